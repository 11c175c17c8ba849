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

/** What is wrong with the saved users' records, as "user ID: field ..." lines (none for a sound save). */
function shapeFaults(world) {
  const faults = [];
  for (const [id, state] of Object.entries(world.users)) {
    if (!isRecord(state)) {
      faults.push(`user ${id}: is ${JSON.stringify(state)}, not a record`);
      continue;
    }
    for (const key of ['account', 'user', 'profile']) {
      if (Object.hasOwn(state, key) && !isRecord(state[key])) faults.push(`user ${id}: ${key} is ${JSON.stringify(state[key])}, not a record`);
    }
    for (const key of ['items', 'heroes', 'formations']) {
      if (Object.hasOwn(state, key) && !Array.isArray(state[key])) faults.push(`user ${id}: ${key} is not a list`);
    }
    if (isRecord(state.profile)) {
      for (const key of BALANCES) {
        const v = state.profile[key];
        if (v !== undefined && !Number.isFinite(v)) faults.push(`user ${id}: profile.${key} is ${JSON.stringify(v)}, not a number`);
      }
    }
    if (Array.isArray(state.items)) {
      state.items.forEach((stack, i) => {
        if (!isRecord(stack) || !Number.isFinite(stack.amount)) faults.push(`user ${id}: items[${i}].amount is ${JSON.stringify(stack?.amount)}, not a number`);
      });
    }
  }
  if (Object.hasOwn(world, 'orders') && !Array.isArray(world.orders)) faults.push('orders is not a list');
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
 * A save of the wrong shape is copied to FILE.damaged-TIME and throws, naming each user and field.
 */
function readSave(file, print) {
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
  const faults = shapeFaults(world);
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
  const fd = fs.openSync(tmp, 'w');
  try {
    fs.writeSync(fd, text);
    fs.fsyncSync(fd);
  } finally {
    fs.closeSync(fd);
  }
  fs.renameSync(tmp, file);
}

/**
 * Writes the pieces (buffers, in order) beside the save and, when `stillNewest()` says no later write has
 * finished meanwhile, renames the file over the save; resolves with whether it did. The writing runs off the
 * main thread.
 */
async function writeSaveInBackground(file, pieces, stillNewest) {
  await fs.promises.mkdir(path.dirname(file), { recursive: true });
  const tmp = `${file}.tmp-${process.pid}-background`;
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
}

/** The saved world with what the seed world has and the save lacks (keys and users added since). */
function withSeedDefaults(saved, seed) {
  const world = { ...seed, ...saved, users: { ...saved.users } };
  for (const [id, state] of Object.entries(seed.users)) world.users[id] = { ...state, ...world.users[id] };
  return world;
}

module.exports = { serialize, readSave, writeSave, writeSaveInBackground, withSeedDefaults, shapeFaults };
