'use strict';
// The world's save file: written whole to a temporary name and renamed over the
// old one, so a crash leaves the old save or the new one, never half a file.
// A save that cannot be read is moved aside and the seed world is used; one that reads but holds
// records of the wrong shape is copied aside and the server does not start, so it is never overwritten.

const fs = require('node:fs');
const path = require('node:path');

/** The world as saved: login tokens are issued per run and never written. */
function serialize(world) {
  return JSON.stringify(world, (key, value) => (key === 'token' ? undefined : value));
}

const stamp = () => new Date().toISOString().replace(/[:.]/g, '-');

// The balances a profile holds: numbers, or absent.
const BALANCES = ['gems', 'gold', 'exp', 'ap', 'vipExp', 'realMoney', 'pvpCoin', 'level'];
const isRecord = (v) => v !== null && typeof v === 'object' && !Array.isArray(v);
const kindOf = (v) => (v === null ? 'null' : Array.isArray(v) ? 'list' : typeof v === 'object' ? 'record' : typeof v);
const KIND_NAMES = { record: 'a record', list: 'a list', number: 'a number', string: 'a text', boolean: 'true or false' };

// What the world makes at run time beside what the seed files hold: the top-level keys and the users' modules.
const WORLD_KINDS = {
  airshipRace: 'record', auctions: 'list', battlePass: 'record', chat: 'record', clock: 'record', globalArena: 'record',
  guildBossEvents: 'list', guildContest: 'record', guildRequests: 'list', guilds: 'list', localArena: 'record', multiBoss: 'record',
  nextId: 'number', occupiedWar: 'record', orders: 'list', player: 'string', random: 'record', replies: 'record', servers: 'record',
  threeDayArena: 'record', users: 'record',
};
const USER_KINDS = {
  account: 'record', battlePass: 'list', battlePassBenefits: 'record', battles: 'record', chatState: 'record', formations: 'list',
  gacha: 'record', gearValueSeeds: 'list', guildState: 'record', heroes: 'list', items: 'list', localArena: 'record', monthCards: 'list',
  multiBoss: 'record', packageTriggers: 'record', packages: 'list', paymentEvent: 'record', profile: 'record', quests: 'record',
  rankingLike: 'record', sideStory: 'record', store: 'record', threeDayArena: 'record', urEvent: 'record', user: 'record', vip: 'record',
};

/** The kinds of the keys of `records` (the seed's), added to `known`; a key the seed holds as null may hold anything. */
function kindsOf(records, known) {
  const kinds = { ...known };
  for (const record of records) {
    for (const [key, value] of Object.entries(record || {})) if (value !== null && !(key in known)) kinds[key] ??= kindOf(value);
  }
  return kinds;
}

/** The kind every element of the seed's lists under `key` has (records, numbers, ...), or null when they differ or there are none. */
function elementKindsOf(records) {
  const kinds = {};
  for (const record of records) {
    for (const [key, value] of Object.entries(record || {})) {
      if (!Array.isArray(value)) continue;
      for (const e of value) kinds[key] = kinds[key] === undefined || kinds[key] === kindOf(e) ? kindOf(e) : null;
    }
  }
  return kinds;
}

/** The faults of one record's keys against their kinds, and of the elements of its lists (no null, the seed's kind). */
function keyFaults(record, kinds, elementKinds, prefix) {
  const faults = [];
  for (const [key, value] of Object.entries(record)) {
    const want = kinds[key];
    if (want && kindOf(value) !== want) {
      faults.push(`${prefix}${key} is ${JSON.stringify(value)?.slice(0, 60)}, not ${KIND_NAMES[want]}`);
      continue;
    }
    if (!Array.isArray(value)) continue;
    const element = elementKinds[key];
    value.forEach((e, i) => {
      if (e === null || (element && kindOf(e) !== element)) faults.push(`${prefix}${key}[${i}] is ${JSON.stringify(e)?.slice(0, 60)}, not ${KIND_NAMES[element] || 'a value'}`);
    });
  }
  return faults;
}

/**
 * What is wrong with the save's shape, as "user ID: field ..." or "field ..." lines (none for a sound save): every
 * top-level key and every user's module of the kind the seed world (`seed`) and the rules give it, no list holding
 * null or an element of another kind than the seed's, the users' core records and balances.
 */
function shapeFaults(world, seed = { users: {} }) {
  const seedUsers = Object.values(seed.users || {});
  const faults = keyFaults(world, kindsOf([seed], WORLD_KINDS), elementKindsOf([seed]), '');
  if (!isRecord(world.users)) return faults;
  const userKinds = kindsOf(seedUsers, USER_KINDS);
  const userElements = elementKindsOf(seedUsers);
  for (const [id, state] of Object.entries(world.users)) {
    if (!isRecord(state)) {
      faults.push(`user ${id}: is ${JSON.stringify(state)}, not a record`);
      continue;
    }
    faults.push(...keyFaults(state, userKinds, userElements, `user ${id}: `));
    if (isRecord(state.profile)) {
      for (const key of BALANCES) {
        const v = state.profile[key];
        if (v !== undefined && !Number.isFinite(v)) faults.push(`user ${id}: profile.${key} is ${JSON.stringify(v)}, not a number`);
      }
    }
    if (Array.isArray(state.items)) {
      state.items.forEach((stack, i) => {
        if (isRecord(stack) && !Number.isFinite(stack.amount)) faults.push(`user ${id}: items[${i}].amount is ${JSON.stringify(stack?.amount)}, not a number`);
      });
    }
  }
  return faults;
}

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
 * The saved world, or null when there is none or it is unreadable (then moved to FILE.corrupt-TIME).
 * A save of the wrong shape (against the seed world `seed`) is copied to FILE.damaged-TIME and throws, naming each user and field.
 */
function readSave(file, print, seed) {
  removeStaleTemps(file, print);
  if (!fs.existsSync(file)) return null;
  let world;
  try {
    world = JSON.parse(fs.readFileSync(file, 'utf8'));
    if (!world || typeof world !== 'object' || !world.users || typeof world.users !== 'object') throw new Error('not a saved world');
  } catch (e) {
    const aside = `${file}.corrupt-${stamp()}`;
    fs.renameSync(file, aside);
    print(`save ${file} is unreadable (${e.message}); moved it to ${aside} and started from the seed world`);
    return null;
  }
  const faults = shapeFaults(world, seed);
  if (faults.length) {
    const copy = `${file}.damaged-${stamp()}`;
    fs.copyFileSync(file, copy);
    throw new Error(`save ${file} is damaged: ${faults.join('; ')}. A copy is kept at ${copy}; the save is left as it is and the server does not start: repair or remove it`);
  }
  return world;
}

function writeSave(file, text) {
  fs.mkdirSync(path.dirname(file), { recursive: true });
  const tmp = `${file}.tmp-${process.pid}`;
  try {
    const fd = fs.openSync(tmp, 'w');
    try {
      fs.writeSync(fd, text);
      fs.fsyncSync(fd);
    } finally {
      fs.closeSync(fd);
    }
    fs.renameSync(tmp, file);
  } catch (e) {
    // A half-written file on a full disk would only take the space the next try needs.
    fs.rmSync(tmp, { force: true });
    throw e;
  }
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
      let rest = pieces;
      while (rest.length) {
        const { bytesWritten } = await handle.writev(rest.slice(0, 512));
        let n = bytesWritten;
        let i = 0;
        while (i < rest.length && n >= rest[i].length) n -= rest[i++].length;
        rest = i < rest.length ? [rest[i].subarray(n), ...rest.slice(i + 1)] : [];
      }
      await handle.sync();
    } finally {
      await handle.close();
    }
    if (!stillNewest()) {
      await fs.promises.rm(tmp, { force: true });
      return false;
    }
    fs.renameSync(tmp, file);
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
 * Takes the save's lock (FILE.lock, holding this process's id), so that two servers never write one save over each
 * other; throws with a sentence naming the process that holds it while that one runs. A lock left by a server that
 * was killed (its process gone) is taken over. Returns the function that lets go of it.
 */
function lockSave(file) {
  fs.mkdirSync(path.dirname(file), { recursive: true });
  const lock = `${file}.lock`;
  for (let attempt = 0; ; attempt++) {
    if (heldLocks.has(lock)) throw locked(file, process.pid);
    try {
      fs.writeFileSync(lock, `${process.pid}\n`, { flag: 'wx' });
      heldLocks.add(lock);
      return () => {
        if (!heldLocks.delete(lock)) return;
        try {
          if (Number(fs.readFileSync(lock, 'utf8').trim()) === process.pid) fs.rmSync(lock, { force: true });
        } catch {
          // gone already
        }
      };
    } catch (e) {
      if (e.code !== 'EEXIST' || attempt >= 3) throw e;
    }
    let pid;
    try {
      pid = Number(fs.readFileSync(lock, 'utf8').trim());
    } catch (e) {
      if (e.code === 'ENOENT') continue; // let go of meanwhile
      throw e;
    }
    if (Number.isInteger(pid) && pid > 0 && pid !== process.pid && running(pid) && !reusedPid(pid)) throw locked(file, pid);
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

/** The saved world with what the seed world has and the save lacks (keys and users added since). */
function withSeedDefaults(saved, seed) {
  const world = { ...seed, ...saved, users: { ...saved.users } };
  for (const [id, state] of Object.entries(seed.users)) world.users[id] = { ...state, ...world.users[id] };
  return world;
}

module.exports = { serialize, lockSave, readSave, writeSave, writeSaveInBackground, withSeedDefaults, shapeFaults };
