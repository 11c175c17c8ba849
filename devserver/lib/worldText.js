'use strict';
// The save's text of the world, made from kept encoded texts of its parts three levels below the root (each
// user's records, each guild's lists, each stored replay or message, ...): after a request only the parts on
// the way from its writes up to the root are turned into text again, and the file is written from the pieces,
// so a large world is neither turned into text nor encoded whole for every save. The text is what `serialize`
// gives (login tokens left out).

const { bare, parentsOf } = require('./journal');

// Parts at this level keep their encoded text; the levels above are walked for each save (a few keys each).
const KEPT_LEVEL = 3;
const skipToken = (key, value) => (key === 'token' ? undefined : value);

class WorldText {
  constructor() {
    this.reset();
  }

  /** Forgets every kept text (after writes that did not go through the journal). */
  reset() {
    this.texts = new WeakMap();
  }

  /** Drops the kept texts of `o` and of every part it lies in. */
  changed(o) {
    const stack = [o];
    const seen = new Set();
    while (stack.length) {
      const x = stack.pop();
      if (seen.has(x)) continue;
      seen.add(x);
      this.texts.delete(x);
      for (const p of parentsOf(x)) stack.push(p);
    }
  }

  /** The world's text as a list of buffers, in order. */
  pieces(world) {
    const out = { list: [], text: '' };
    this.emit(bare(world), 0, out);
    if (out.text) out.list.push(Buffer.from(out.text));
    return out.list;
  }

  /** The world's text. */
  of(world) {
    return Buffer.concat(this.pieces(world)).toString('utf8');
  }

  /** Adds the value's text; false (adding nothing) for a value that an object leaves out. */
  emit(v, level, out) {
    if (v === null || typeof v !== 'object' || typeof v.toJSON === 'function') {
      const s = JSON.stringify(v, skipToken);
      if (s === undefined) return false;
      out.text += s;
      return true;
    }
    v = bare(v);
    if (level >= KEPT_LEVEL) {
      let kept = this.texts.get(v);
      if (!kept) this.texts.set(v, (kept = Buffer.from(JSON.stringify(v, skipToken))));
      if (out.text) out.list.push(Buffer.from(out.text));
      out.text = '';
      out.list.push(kept);
      return true;
    }
    if (Array.isArray(v)) {
      out.text += '[';
      for (let i = 0; i < v.length; i++) {
        if (i) out.text += ',';
        if (!this.emit(v[i], level + 1, out)) out.text += 'null';
      }
      out.text += ']';
      return true;
    }
    out.text += '{';
    let first = true;
    for (const k of Object.keys(v)) {
      const value = v[k];
      if (k === 'token' || value === undefined || typeof value === 'function' || typeof value === 'symbol') continue;
      out.text += `${first ? '' : ','}${JSON.stringify(k)}:`;
      this.emit(value, level + 1, out);
      first = false;
    }
    out.text += '}';
    return true;
  }
}

module.exports = { WorldText };
