'use strict';
// The world's seeded random (mulberry32). Its whole state is one 32-bit number
// kept in the world (`random.state`), so a saved world continues its sequence and
// two worlds with one seed draw the same numbers.

class Random {
  /** @param {{seed: number, state?: number}} state the world's `random`; `state` starts from the seed */
  constructor(state) {
    if (!Number.isInteger(state.state)) state.state = seedState(state.seed);
    this.state = state;
  }

  /** The next 32-bit unsigned integer. */
  next() {
    let t = (this.state.state = (this.state.state + 0x6d2b79f5) >>> 0);
    t = Math.imul(t ^ (t >>> 15), t | 1);
    t ^= t + Math.imul(t ^ (t >>> 7), t | 61);
    return (t ^ (t >>> 14)) >>> 0;
  }

  /** A float in [0, 1). */
  float() {
    return this.next() / 4294967296;
  }

  /** An integer in [min, max], both included. */
  int(min, max) {
    if (!Number.isInteger(min) || !Number.isInteger(max) || max < min) throw new Error(`random.int(${min}, ${max})`);
    return min + Math.floor(this.float() * (max - min + 1));
  }

  /** True with probability p. */
  chance(p) {
    return this.float() < p;
  }

  /**
   * One entry of `list`, each as likely as its weight (`weight(entry)`, by default its
   * `weight` field); entries of weight 0 or less are never picked. Null for no positive weight.
   */
  pick(list, weight = (x) => x.weight) {
    let total = 0;
    for (const x of list) total += Math.max(Number(weight(x)) || 0, 0);
    if (total <= 0) return null;
    let r = this.float() * total;
    for (const x of list) {
      const w = Math.max(Number(weight(x)) || 0, 0);
      if (r < w) return x;
      r -= w;
    }
    return list.findLast((x) => Number(weight(x)) > 0);
  }
}

function seedState(seed) {
  const n = Number(seed);
  return (Number.isFinite(n) ? Math.trunc(n) : 0) >>> 0;
}

module.exports = { Random, seedState };
