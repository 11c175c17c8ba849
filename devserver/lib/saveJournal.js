'use strict';
// The save's journal: each change a request makes is appended beside the save (FILE.journal.N) and flushed to disk
// before the request is answered, so that no kill loses what a player was shown; the whole save is rewritten from
// the world in the background, and the journal files it covers are removed once it is renamed in place. At start
// the save is read and the journal files left beside it are replayed over it, in order.
//
// A change is a list of operations [path, value] (set the value at the path) or [path] (remove the key), each
// value the final one of its request: replaying a journal over a save that already holds some of its changes
// gives the same world, so a save renamed in place before its journal files were removed loses and doubles nothing.

const fs = require('node:fs');
const path = require('node:path');
const { parentsOf } = require('./journal');

// An array written at more keys than this (a splice, a sort) is written whole.
const WHOLE_ARRAY_AT = 16;
const skipToken = (key, value) => (key === 'token' ? undefined : value);
const isObject = (v) => v !== null && typeof v === 'object';

/** Every path from `root` to `o` through the links the write journal keeps, checked against the world as it is. */
function pathsTo(root, o, memo) {
  if (o === root) return [[]];
  const known = memo.get(o);
  if (known) return known;
  memo.set(o, []); // a loop of links leads nowhere
  const out = [];
  for (const parent of parentsOf(o)) {
    const up = pathsTo(root, parent, memo);
    if (!up.length) continue;
    const keys = [];
    if (Array.isArray(parent)) for (let i = parent.indexOf(o); i >= 0; i = parent.indexOf(o, i + 1)) keys.push(String(i));
    else for (const k of Object.keys(parent)) if (parent[k] === o) keys.push(k);
    for (const base of up) for (const k of keys) out.push([...base, k]);
  }
  memo.set(o, out);
  return out;
}

/**
 * The journal line of a request's writes (`written`: object -> keys, from the write journal) on `world`, or null when
 * nothing of the world changed: each written key that is still in the world with its value now, shallow paths first
 * and none below another one set. Login tokens are left out, as in the save.
 */
function changeLine(world, written) {
  const memo = new Map();
  const ops = new Map(); // path text -> [path, value text?]
  const put = (p, holder, key) => {
    if (p.includes('token')) return;
    const has = Object.prototype.hasOwnProperty.call(holder, key);
    const text = has ? JSON.stringify(holder[key], skipToken) : undefined;
    // An array keeps its place for a value JSON leaves out, as the save's text does.
    if (text === undefined && !Array.isArray(holder)) ops.set(JSON.stringify(p), [p]);
    else ops.set(JSON.stringify(p), [p, text ?? 'null']);
  };
  for (const [target, keys] of written) {
    const paths = pathsTo(world, target, memo);
    for (const p of paths) {
      if (Array.isArray(target) && keys.size > WHOLE_ARRAY_AT && p.length) {
        const holder = valueAt(world, p.slice(0, -1));
        if (holder) put(p, holder, p[p.length - 1]);
        continue;
      }
      for (const k of keys) if (typeof k === 'string') put([...p, k], target, k);
    }
  }
  if (!ops.size) return null;
  const sorted = [...ops.values()].sort((a, b) => a[0].length - b[0].length);
  const set = new Set();
  const kept = [];
  for (const op of sorted) {
    const p = op[0];
    let under = false;
    for (let i = 1; i < p.length && !under; i++) under = set.has(JSON.stringify(p.slice(0, i)));
    if (under) continue;
    set.add(JSON.stringify(p));
    kept.push(op.length === 1 ? `[${JSON.stringify(p)}]` : `[${JSON.stringify(p)},${op[1]}]`);
  }
  return `[${kept.join(',')}]\n`;
}

function valueAt(root, p) {
  let o = root;
  for (const k of p) {
    if (!isObject(o) || !Object.prototype.hasOwnProperty.call(o, k)) return undefined;
    o = o[k];
  }
  return o;
}

/** Replays one change over the world; an operation whose holder is gone is skipped (a later change removed it). */
function applyChange(world, ops) {
  if (!Array.isArray(ops)) throw new Error('a change is not a list');
  for (const op of ops) {
    if (!Array.isArray(op) || !Array.isArray(op[0]) || !op[0].length || !op[0].every((k) => typeof k === 'string')) throw new Error('an operation without its path');
    const p = op[0];
    const holder = valueAt(world, p.slice(0, -1));
    if (!isObject(holder)) continue;
    const key = p[p.length - 1];
    if (op.length === 1) delete holder[key];
    else if (Array.isArray(holder) && key === 'length') {
      if (Number.isInteger(op[1]) && op[1] >= 0) holder.length = op[1];
    } else Object.defineProperty(holder, key, { value: op[1], writable: true, enumerable: true, configurable: true });
  }
}

/** The journal files beside the save, oldest first: [{gen, file}]. */
function journalFiles(save) {
  const dir = path.dirname(save);
  const prefix = `${path.basename(save)}.journal.`;
  if (!fs.existsSync(dir)) return [];
  return fs.readdirSync(dir)
    .filter((n) => n.startsWith(prefix) && /^[0-9]+$/.test(n.slice(prefix.length)))
    .map((n) => ({ gen: Number(n.slice(prefix.length)), file: path.join(dir, n) }))
    .sort((a, b) => a.gen - b.gen);
}

/**
 * The changes of the journal files beside the save, in order, as lists of operations. The last line of the last file
 * may have been cut off by a kill in the middle of its write: it was never answered, and is left out (`torn`).
 * Any other line that cannot be read throws, naming the file and line.
 */
function readJournal(save) {
  const files = journalFiles(save);
  const changes = [];
  let torn = false;
  files.forEach(({ file }, f) => {
    const text = fs.readFileSync(file, 'utf8');
    const lines = text.split('\n');
    const complete = text.endsWith('\n');
    if (complete) lines.pop();
    lines.forEach((line, i) => {
      const last = f === files.length - 1 && i === lines.length - 1;
      if (last && !complete) {
        torn = true;
        return;
      }
      try {
        changes.push(JSON.parse(line));
      } catch (e) {
        throw new Error(`the save's journal ${file} cannot be read at its line ${i + 1} (${e.message})`);
      }
    });
  });
  return { files, changes, torn };
}

/** The journal the server appends to: one file per generation; a rewrite of the save moves appends to the next. */
class SaveJournal {
  constructor(save) {
    this.save = save;
    this.gen = (journalFiles(save).at(-1)?.gen ?? 0) + 1;
    this.fd = null;
    this.size = 0;
    // Why the last append failed, while the journal is given up (until a whole save is written).
    this.broken = null;
  }

  get fileName() {
    return `${this.save}.journal.${this.gen}`;
  }

  /** Appends the line and flushes it to disk, or throws, leaving the file as it was before (a full disk). */
  append(line) {
    const bytes = Buffer.from(line);
    const fresh = this.fd === null;
    if (fresh) {
      this.fd = fs.openSync(this.fileName, 'a');
      this.size = fs.fstatSync(this.fd).size;
    }
    try {
      writeAll(this.fd, bytes);
      fs.fdatasyncSync(this.fd);
    } catch (e) {
      // A cut line would stand in front of the next ones: the file goes back to its whole lines.
      try {
        fs.ftruncateSync(this.fd, this.size);
      } catch {
        // left as it is: the line is read as torn at start only if it is the last
      }
      this.closeFile();
      throw e;
    }
    this.size += bytes.length;
    if (fresh) syncFolder(path.dirname(this.save));
  }

  /** Later appends go to a new file; returns the generation of the files up to now. */
  rotate() {
    this.closeFile();
    return this.gen++;
  }

  /** Removes the files of the generations up to `gen`, oldest first (a save that holds their changes is in place). */
  dropThrough(gen) {
    if (gen >= this.gen) this.rotate();
    for (const f of journalFiles(this.save)) if (f.gen <= gen) fs.rmSync(f.file, { force: true });
  }

  /** Removes every file (a whole save of the world as it is now is in place); appends may go on. */
  dropAll() {
    this.dropThrough(this.gen);
    this.broken = null;
  }

  get empty() {
    return !journalFiles(this.save).length;
  }

  closeFile() {
    if (this.fd === null) return;
    try {
      fs.closeSync(this.fd);
    } catch {
      // closed already
    }
    this.fd = null;
  }
}

/** Writes every byte of `buffer` at the file's position, or throws: a write cut short (a full disk) is never taken as done. */
function writeAll(fd, buffer) {
  for (let off = 0; off < buffer.length;) {
    const n = fs.writeSync(fd, buffer, off, buffer.length - off);
    if (!(n > 0)) throw Object.assign(new Error(`a write stopped after ${off} of ${buffer.length} bytes (no space left?)`), { code: 'ENOSPC' });
    off += n;
  }
}

/** Flushes the folder, so that a rename or a new file in it outlives a power cut; a folder that cannot be opened is left. */
function syncFolder(dir) {
  let fd;
  try {
    fd = fs.openSync(dir, 'r');
    fs.fsyncSync(fd);
  } catch {
    // not every file system lets a folder be flushed
  } finally {
    if (fd !== undefined) fs.closeSync(fd);
  }
}

module.exports = { SaveJournal, changeLine, applyChange, readJournal, journalFiles, syncFolder, writeAll };
