'use strict';
// The world's save file: written whole to a temporary name and renamed over the
// old one, so a crash leaves the old save or the new one, never half a file.
// A save that cannot be read is moved aside and the seed world is used.

const fs = require('node:fs');
const path = require('node:path');

/** The world as saved: login tokens are issued per run and never written. */
function serialize(world) {
  return JSON.stringify(world, (key, value) => (key === 'token' ? undefined : value));
}

/** The saved world, or null when there is none or it is unreadable (then moved to FILE.corrupt-TIME). */
function readSave(file, print) {
  if (!fs.existsSync(file)) return null;
  try {
    const world = JSON.parse(fs.readFileSync(file, 'utf8'));
    if (!world || typeof world !== 'object' || !world.users || typeof world.users !== 'object') throw new Error('not a saved world');
    return world;
  } catch (e) {
    const aside = `${file}.corrupt-${new Date().toISOString().replace(/[:.]/g, '-')}`;
    fs.renameSync(file, aside);
    print(`save ${file} is unreadable (${e.message}); moved it to ${aside} and started from the seed world`);
    return null;
  }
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

/** The saved world with what the seed world has and the save lacks (keys and users added since). */
function withSeedDefaults(saved, seed) {
  const world = { ...seed, ...saved, users: { ...saved.users } };
  for (const [id, state] of Object.entries(seed.users)) world.users[id] = { ...state, ...world.users[id] };
  return world;
}

module.exports = { serialize, readSave, writeSave, withSeedDefaults };
