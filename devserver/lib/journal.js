'use strict';
// A write journal over the world. Requests see the world through proxies that note every write
// (the key, whether it was there and its old value) before making it, so a refused or failed
// request is undone by replaying its notes backwards: the cost of a request follows what it
// touches, not the size of the world. Objects placed into the world are stored bare (the proxies
// they came through are taken off), and frozen ones (table rows) as copies, so that the world
// holds only plain, writable data.

const targetOf = new WeakMap(); // proxy -> object
const proxyOf = new WeakMap(); // object -> proxy
// object -> the object (or Set of objects) it was read from or placed into: the way up from a write to the
// world's root, for the save's kept texts. A link that is no longer true only costs a text made again.
const parentOf = new WeakMap();

function link(child, parent) {
  const p = parentOf.get(child);
  if (p === parent) return;
  if (p === undefined) parentOf.set(child, parent);
  else if (p instanceof Set) p.add(parent);
  else parentOf.set(child, new Set([p, parent]));
}

/** The objects `o` was read from or placed into (none for the root and for what was never reached). */
function parentsOf(o) {
  const p = parentOf.get(o);
  return p === undefined ? [] : p instanceof Set ? p : [p];
}

/** The notes of the running request: a flat list of [object, key, had, old] quadruples; null outside one. */
let notes = null;
/** Called with each object written while a request runs (for the save's dirty parts). */
let onWrite = null;

const isObject = (v) => v !== null && typeof v === 'object';
const has = (o, k) => Object.prototype.hasOwnProperty.call(o, k);

function note(t, k) {
  if (!notes) return;
  const had = has(t, k);
  notes.push(t, k, had, had ? t[k] : undefined);
  if (onWrite) onWrite(t);
}

/** The object itself when `v` is a proxy of this journal, else `v`. */
function bare(v) {
  return (isObject(v) && targetOf.get(v)) || v;
}

/**
 * The value as it is stored: proxies taken off, frozen objects copied, through the parts of the
 * value that are not in the world yet (an object already in the world is stored as it is).
 */
function settle(v, parent, seen = new Set()) {
  if (!isObject(v)) return v;
  const settled = settleOne(v, seen);
  link(settled, parent);
  return settled;
}

function settleOne(v, seen) {
  const t = targetOf.get(v);
  if (t) return t;
  if (Object.isFrozen(v)) return settleOne(structuredClone(v), seen);
  if (proxyOf.has(v) || seen.has(v)) return v;
  seen.add(v);
  if (Array.isArray(v)) {
    for (let i = 0; i < v.length; i++) {
      const c = v[i];
      if (isObject(c)) {
        const s = settle(c, v, seen);
        if (s !== c) v[i] = s;
      }
    }
  } else {
    for (const k of Object.keys(v)) {
      const c = v[k];
      if (isObject(c)) {
        const s = settle(c, v, seen);
        if (s !== c) v[k] = s;
      }
    }
  }
  return v;
}

const handler = {
  get(t, k) {
    const v = t[k];
    if (typeof k === 'symbol' || !isObject(v)) return v;
    link(bare(v), t);
    return wrap(v);
  },
  set(t, k, v) {
    v = settle(v, t);
    if (notes) {
      if (Array.isArray(t)) {
        const len = t.length;
        if (k === 'length') {
          // A shorter length drops elements without a write of their own: note them first.
          for (let i = Number(v); i < len; i++) if (has(t, i)) note(t, String(i));
        } else if (isIndex(k) && Number(k) >= len) note(t, 'length');
      }
      note(t, k);
    }
    t[k] = v;
    return true;
  },
  deleteProperty(t, k) {
    if (has(t, k)) note(t, k);
    return delete t[k];
  },
  defineProperty(t, k, desc) {
    if (Array.isArray(t) && isIndex(k) && Number(k) >= t.length) note(t, 'length');
    note(t, k);
    if ('value' in desc) desc = { ...desc, value: settle(desc.value, t) };
    return Reflect.defineProperty(t, k, desc);
  },
};

function isIndex(k) {
  return typeof k === 'string' && /^(0|[1-9][0-9]*)$/.test(k);
}

/** The journalled view of a world object (objects that are frozen, and plain values, as they are). */
function wrap(v) {
  if (!isObject(v) || targetOf.has(v)) return v;
  let p = proxyOf.get(v);
  if (!p) {
    if (Object.isFrozen(v)) return v;
    p = new Proxy(v, handler);
    proxyOf.set(v, p);
    targetOf.set(p, v);
  }
  return p;
}

/**
 * Runs `fn` with the writes through the journalled view noted; returns {value} or {error}, and
 * the undo that puts every noted write back (latest first). Runs do not nest.
 */
function record(fn, written = null) {
  if (notes) throw new Error('a journalled run is already running');
  const mine = (notes = []);
  onWrite = written;
  let out;
  try {
    out = { value: fn() };
  } catch (error) {
    out = { error };
  } finally {
    notes = null;
    onWrite = null;
  }
  out.changed = mine.length > 0;
  // The objects written and, for each, its keys written (before an undo, which empties the notes).
  out.written = () => {
    const byObject = new Map();
    for (let i = 0; i < mine.length; i += 4) {
      let keys = byObject.get(mine[i]);
      if (!keys) byObject.set(mine[i], (keys = new Set()));
      keys.add(mine[i + 1]);
    }
    return byObject;
  };
  out.undo = () => {
    for (let i = mine.length - 4; i >= 0; i -= 4) {
      const [t, k, had, old] = [mine[i], mine[i + 1], mine[i + 2], mine[i + 3]];
      if (had) t[k] = old;
      else delete t[k];
    }
    mine.length = 0;
  };
  return out;
}

/** A plain deep copy of world data (through its proxies), for records that must not share parts. */
function copy(v) {
  return v === undefined ? undefined : JSON.parse(JSON.stringify(v));
}

module.exports = { wrap, bare, record, copy, parentsOf };
