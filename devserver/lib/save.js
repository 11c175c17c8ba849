'use strict';
// The world's save file: written whole to a temporary name and renamed over the
// old one, so a crash leaves the old save or the new one, never half a file.
// A save that cannot be read is moved aside and the seed world is used; one that reads but holds
// records of the wrong shape is copied aside and the server does not start, so it is never overwritten.

const fs = require('node:fs');
const path = require('node:path');
const { journalFiles, readJournal, applyChange, syncFolder, writeAll } = require('./saveJournal');
const { shapeFaults } = require('./saveShape');

/** The world as saved: login tokens are issued per run and never written. */
function serialize(world) {
  return JSON.stringify(world, (key, value) => (key === 'token' ? undefined : value));
}

const stamp = () => new Date().toISOString().replace(/[:.]/g, '-');

/** Removes the temporary files that a write killed half-way left beside the save (those of processes still running stay). */
function removeStaleTemps(file, print) {
  const dir = path.dirname(file);
  const prefix = `${path.basename(file)}.tmp-`;
  if (!fs.existsSync(dir)) return;
  for (const name of fs.readdirSync(dir)) {
    if (!name.startsWith(prefix)) continue;
    const pid = Number(name.slice(prefix.length).split('-')[0]);
    if (Number.isInteger(pid) && pid > 0 && pid !== process.pid && running(pid)) continue;
    fs.rmSync(path.join(dir, name), { force: true });
    print(`removed ${name}, left by an interrupted write of the save`);
  }
}

function running(pid) {
  try {
    process.kill(pid, 0);
    return true;
  } catch (e) {
    return e.code === 'EPERM';
  }
}

/**
 * The saved world with the changes of its journal replayed over it, as {world, replayed} (the number of changes), or
 * null when there is none or it is unreadable (then moved to FILE.corrupt-TIME, its journal with it). The journal of a
 * save that is gone (deleted to start over) is removed. A save of the wrong shape (against the seed world `seed`), or
 * whose journal cannot be read, is copied to FILE.damaged-TIME (as replayed) and throws, naming each user and key.
 */
function readSave(file, print, seed) {
  removeStaleTemps(file, print);
  const journal = journalFiles(file);
  if (!fs.existsSync(file)) {
    for (const f of journal) fs.rmSync(f.file, { force: true });
    if (journal.length) print(`removed the journal of the save ${file}, which is gone: the world starts over`);
    return null;
  }
  let world;
  try {
    world = JSON.parse(fs.readFileSync(file, 'utf8'));
    if (!world || typeof world !== 'object' || !world.users || typeof world.users !== 'object') throw new Error('not a saved world');
  } catch (e) {
    const time = stamp();
    const aside = `${file}.corrupt-${time}`;
    fs.renameSync(file, aside);
    // Its journal holds changes of that save, which mean nothing over the seed world.
    for (const f of journal) fs.renameSync(f.file, `${f.file}.corrupt-${time}`);
    print(`save ${file} is unreadable (${e.message}); moved it to ${aside} and started from the seed world`);
    return null;
  }
  const damaged = (faults, copyOf) => {
    const copy = `${file}.damaged-${stamp()}`;
    copyOf(copy);
    return new Error(`save ${file} is damaged: ${faults.join('; ')}. A copy is kept at ${copy}; the save is left as it is and the server does not start: repair or remove it`);
  };
  let replayed = 0;
  if (journal.length) {
    try {
      const { changes, torn } = readJournal(file);
      for (const change of changes) applyChange(world, change);
      replayed = changes.length;
      print(`the save's journal gave ${replayed} changes since the save was last written whole${torn ? '; its last line, cut off by a stop in the middle of its write, was never answered and is left out' : ''}`);
    } catch (e) {
      throw damaged([e.message], (copy) => fs.copyFileSync(file, copy));
    }
  }
  const faults = shapeFaults(world, seed);
  if (faults.length) throw damaged(faults, (copy) => (replayed ? fs.writeFileSync(copy, JSON.stringify(world)) : fs.copyFileSync(file, copy)));
  return { world, replayed };
}

/** Throws unless the file at `fd` holds exactly `size` bytes. */
function checkSize(fd, size, file) {
  const { size: actual } = fs.fstatSync(fd);
  if (actual !== size) throw Object.assign(new Error(`${file} holds ${actual} of its ${size} bytes`), { code: 'ENOSPC' });
}

function writeSave(file, text) {
  fs.mkdirSync(path.dirname(file), { recursive: true });
  const tmp = `${file}.tmp-${process.pid}`;
  const bytes = Buffer.isBuffer(text) ? text : Buffer.from(text);
  try {
    const fd = fs.openSync(tmp, 'w');
    try {
      writeAll(fd, bytes);
      fs.fsyncSync(fd);
      checkSize(fd, bytes.length, tmp);
    } finally {
      fs.closeSync(fd);
    }
    fs.renameSync(tmp, file);
  } catch (e) {
    // A half-written file on a full disk would only take the space the next try needs.
    fs.rmSync(tmp, { force: true });
    throw e;
  }
  syncFolder(path.dirname(file));
}

/**
 * Writes the pieces (buffers, in order) beside the save and, when `stillNewest()` says no later write has
 * finished meanwhile, renames the file over the save; resolves with whether it did. The writing runs off the
 * main thread.
 */
async function writeSaveInBackground(file, pieces, stillNewest) {
  await fs.promises.mkdir(path.dirname(file), { recursive: true });
  const tmp = `${file}.tmp-${process.pid}-background`;
  try {
    const handle = await fs.promises.open(tmp, 'w');
    try {
      let rest = pieces.filter((p) => p.length);
      while (rest.length) {
        const { bytesWritten } = await handle.writev(rest.slice(0, 512));
        let n = bytesWritten;
        let i = 0;
        while (i < rest.length && n >= rest[i].length) n -= rest[i++].length;
        if (!(bytesWritten > 0)) throw Object.assign(new Error('a write of the save stopped short (no space left?)'), { code: 'ENOSPC' });
        rest = i < rest.length ? [rest[i].subarray(n), ...rest.slice(i + 1)] : [];
      }
      await handle.sync();
      const { size } = await handle.stat();
      const want = pieces.reduce((sum, p) => sum + p.length, 0);
      if (size !== want) throw Object.assign(new Error(`${tmp} holds ${size} of its ${want} bytes`), { code: 'ENOSPC' });
    } finally {
      await handle.close();
    }
    if (!stillNewest()) {
      await fs.promises.rm(tmp, { force: true });
      return false;
    }
    fs.renameSync(tmp, file);
    syncFolder(path.dirname(file));
    return true;
  } catch (e) {
    fs.rmSync(tmp, { force: true });
    throw e;
  }
}

// The saves this process holds: a second server of this process on one of them is refused as well.
const heldLocks = new Set();
process.on('exit', () => {
  for (const lock of heldLocks) fs.rmSync(lock, { force: true });
});

/**
 * What a process is, where /proc tells: its id with the moment it started (in clock ticks since boot) and the boot it
 * started in, which no later process shares, whatever id it is given. Null where there is no /proc.
 */
function identityOf(pid) {
  try {
    const stat = fs.readFileSync(`/proc/${pid}/stat`, 'utf8');
    // The command's name, in parentheses, may hold spaces: the fields are counted after its closing one.
    const start = stat.slice(stat.lastIndexOf(')') + 2).split(' ')[19];
    const boot = fs.readFileSync('/proc/sys/kernel/random/boot_id', 'utf8').trim();
    return start && boot ? `${pid} ${start} ${boot}` : null;
  } catch {
    return null;
  }
}

/**
 * Whether the server that wrote the lock's text still runs: the same process (its id, start and boot) where the lock
 * names them; for a lock of an id alone, a running process of that id that is a node program.
 */
function holderRuns(text) {
  const [pidText, start] = text.trim().split(/\s+/);
  const pid = Number(pidText);
  if (!Number.isInteger(pid) || pid <= 0 || pid === process.pid || !running(pid)) return null;
  const now = identityOf(pid);
  if (start !== undefined && now !== null) return now === text.trim() ? pid : null;
  return reusedPid(pid) ? null : pid;
}

/**
 * Takes the save's lock (FILE.lock, holding this process's id, start and boot), so that two servers never write one
 * save over each other; throws with a sentence naming the process that holds it while that one runs. A lock left by a
 * server that was killed (its process gone, or its id taken since by another program) is taken over. Returns the
 * function that lets go of it.
 */
function lockSave(file) {
  fs.mkdirSync(path.dirname(file), { recursive: true });
  const lock = `${file}.lock`;
  const mine = identityOf(process.pid) ?? String(process.pid);
  for (let attempt = 0; ; attempt++) {
    if (heldLocks.has(lock)) throw locked(file, process.pid);
    try {
      fs.writeFileSync(lock, `${mine}\n`, { flag: 'wx' });
      heldLocks.add(lock);
      return () => {
        if (!heldLocks.delete(lock)) return;
        try {
          if (fs.readFileSync(lock, 'utf8').trim() === mine) fs.rmSync(lock, { force: true });
        } catch {
          // gone already
        }
      };
    } catch (e) {
      if (e.code !== 'EEXIST' || attempt >= 3) throw e;
    }
    let text;
    try {
      text = fs.readFileSync(lock, 'utf8');
    } catch (e) {
      if (e.code === 'ENOENT') continue; // let go of meanwhile
      throw e;
    }
    const pid = holderRuns(text);
    if (pid !== null) throw locked(file, pid);
    fs.rmSync(lock, { force: true }); // left by a server that is gone
  }
}

/** Whether the process of that id is known to be no server (the id of a killed one taken by another program), where /proc tells. */
function reusedPid(pid) {
  try {
    return !fs.readFileSync(`/proc/${pid}/cmdline`, 'utf8').includes('node');
  } catch {
    return false;
  }
}

function locked(file, pid) {
  return Object.assign(
    new Error(`the save ${file} is in use by another local game server (process ${pid}): ./play is already running on this data directory. `
      + 'Close that game first, or play this one with another --data-dir.'),
    { code: 'SAVE_LOCKED', pid },
  );
}

/**
 * The saves kept per user beside FILE (FILE-ID.json, ./play's before one save held every player) of the world's
 * users, as [{id, file}], the most recently written first.
 */
function userSaves(file, users) {
  const dir = path.dirname(file);
  const ext = path.extname(file);
  const stem = path.basename(file, ext);
  if (!fs.existsSync(dir)) return [];
  return fs.readdirSync(dir)
    .map((name) => ({ name, id: name.startsWith(`${stem}-`) && name.endsWith(ext) ? name.slice(stem.length + 1, name.length - ext.length) : null }))
    .filter(({ id }) => id && Object.hasOwn(users, id) && users[id]?.account)
    .map(({ id, name }) => ({ id, file: path.join(dir, name), ms: fs.statSync(path.join(dir, name)).mtimeMs }))
    .sort((a, b) => b.ms - a.ms);
}

/** Puts a user's own state from a world he played alone into `world`: his records, the guilds he is in there, his orders. */
function takeUser(world, own, id) {
  world.users[id] = own.users[id];
  const hasMember = (g) => (g?.members || []).some((m) => m?.userId === id);
  const guilds = (world.guilds ||= []);
  for (const g of own.guilds || []) {
    const i = guilds.findIndex((x) => x?.guildId === g?.guildId);
    if (!hasMember(g) && !(i >= 0 && hasMember(guilds[i]))) continue;
    if (i >= 0) guilds[i] = g;
    else guilds.push(g);
  }
  world.orders = [...(world.orders || []).filter((o) => o?.userId !== id), ...(own.orders || []).filter((o) => o?.userId === id)];
}

/**
 * The saved world (`saved`, or null when there is none) with the per-user saves beside it taken in, each user's own
 * state from his own save (with no save, the newest of them is the world); null when there are none. `done()`, once
 * the world is written, moves them aside (FILE-ID.json.taken-TIME) and lets go of their locks. A per-user save
 * that a running server holds is left for later.
 */
function takeUserSaves(file, saved, seed, print) {
  const taken = [];
  let world = saved;
  for (const { id, file: own } of userSaves(file, seed.users)) {
    let release;
    try {
      release = lockSave(own);
    } catch (e) {
      if (e.code !== 'SAVE_LOCKED') throw e;
      print(`the save of ${id} alone, ${own}, is in use by a running server: taken in at a later start`);
      continue;
    }
    let read;
    try {
      read = readSave(own, print, seed);
    } catch (e) {
      release();
      throw e;
    }
    if (!read) {
      release();
      continue;
    }
    if (world) takeUser(world, read.world, id);
    else world = read.world;
    taken.push({ id, own, release });
    print(`took ${id}'s progress from ${own}, the save of that player alone, into ${file}`);
  }
  if (!taken.length) return null;
  return {
    world,
    done() {
      for (const { own, release } of taken) {
        fs.renameSync(own, `${own}.taken-${stamp()}`);
        // Its journal was replayed into what was taken.
        for (const f of journalFiles(own)) fs.rmSync(f.file, { force: true });
        release();
      }
    },
  };
}

/** The saved world with what the seed world has and the save lacks (keys and users added since). */
function withSeedDefaults(saved, seed) {
  const world = { ...seed, ...saved, users: { ...saved.users } };
  for (const [id, state] of Object.entries(seed.users)) world.users[id] = { ...state, ...world.users[id] };
  return world;
}

module.exports = { serialize, lockSave, readSave, writeSave, writeSaveInBackground, withSeedDefaults, shapeFaults, takeUserSaves };
