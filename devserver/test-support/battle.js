'use strict';
// Fixtures for battle tests: the demo settings tables, the demo player's NORMAL team and a small
// seeded random.

const fs = require('node:fs');
const path = require('node:path');

const CONFIG_DIR = path.join(__dirname, '..', '..', 'content', 'ConfigData');
const WORLD_DIR = path.join(__dirname, '..', 'world', 'users', 'S1100001');

let tables = null;
/** Every table of content/ConfigData by its file name, read once. */
function demoTables() {
  if (!tables) {
    tables = {};
    for (const file of fs.readdirSync(CONFIG_DIR).sort()) {
      if (file.endsWith('.json')) tables[path.basename(file, '.json')] = JSON.parse(fs.readFileSync(path.join(CONFIG_DIR, file), 'utf8'));
    }
  }
  return tables;
}

const world = (name) => JSON.parse(fs.readFileSync(path.join(WORLD_DIR, `${name}.json`), 'utf8'));

/** The demo player's formation input for teamFromFormation: NORMAL team 0 with its gods. */
function demoPlayer() {
  const formation = world('formations').find((f) => f.formationType === 0 && f.teamId === 0);
  return { formation, heroes: world('heroes'), monsterGods: world('monsterGods') };
}

/** A small seeded random in [0, 1) (mulberry32). */
function seededRandom(seed) {
  let a = seed >>> 0;
  return () => {
    a = (a + 0x6d2b79f5) >>> 0;
    let t = a;
    t = Math.imul(t ^ (t >>> 15), t | 1);
    t ^= t + Math.imul(t ^ (t >>> 7), t | 61);
    return ((t ^ (t >>> 14)) >>> 0) / 4294967296;
  };
}

module.exports = { demoTables, demoPlayer, seededRandom };
