'use strict';
// The static settings tables (content/ConfigData/*.json), the same files the client
// downloads. Read once at start and frozen; a missing or unreadable table is empty.

const fs = require('node:fs');
const path = require('node:path');

class Settings {
  /** @param {string|null} dir folder of the tables; null gives no tables */
  constructor(dir, print = () => {}) {
    this.tables = new Map(); // name without ".json" -> frozen rows
    this.indexes = new Map(); // "table\0field,field" -> Map(key -> rows)
    if (!dir || !fs.existsSync(dir)) return;
    for (const file of fs.readdirSync(dir).sort()) {
      if (!file.endsWith('.json')) continue;
      try {
        const rows = JSON.parse(fs.readFileSync(path.join(dir, file), 'utf8'));
        this.tables.set(path.basename(file, '.json'), deepFreeze(Array.isArray(rows) ? rows : [rows]));
      } catch (e) {
        print(`settings table ${file} is unreadable, using none: ${e.message}`);
      }
    }
  }

  /** Every table by name ({HeroSettings: rows, ...}), as the battle simulator takes them. */
  get byName() {
    return (this.named ||= Object.freeze(Object.fromEntries(this.tables)));
  }

  /** Every row of the table, in file order ([] when there is no such table). */
  table(name) {
    return this.tables.get(name) || [];
  }

  /** The rows whose fields equal `match` ({field: value, ...}; compared as text), through a cached index. */
  rows(name, match) {
    const fields = Object.keys(match).sort();
    const id = `${name}\0${fields}`;
    let index = this.indexes.get(id);
    if (!index) {
      index = new Map();
      for (const row of this.table(name)) {
        const k = keyOf(row, fields);
        if (!index.has(k)) index.set(k, []);
        index.get(k).push(row);
      }
      this.indexes.set(id, index);
    }
    return index.get(keyOf(match, fields)) || [];
  }

  /** The first row whose fields equal `match`, or null. */
  row(name, match) {
    return this.rows(name, match)[0] || null;
  }
}

function keyOf(obj, fields) {
  return fields.map((f) => String(obj[f])).join('\0');
}

function deepFreeze(v) {
  if (v && typeof v === 'object' && !Object.isFrozen(v)) {
    Object.freeze(v);
    for (const x of Object.values(v)) deepFreeze(x);
  }
  return v;
}

module.exports = { Settings };
