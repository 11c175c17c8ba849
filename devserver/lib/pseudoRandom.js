'use strict';
// The seeded generator of gear refining, the same algorithm as the client's: the client rolls the
// multipliers with a seed it draws and sends both; the server repeats the rolls from the seed.
// Every step is 32-bit two's complement with wrap-around (Math.imul, | 0).

const SEED_LENGTH = 64;
const SEED_PATTERN = /^[A-Z0-9]{64}$/;

/** The hash of the seed's UTF-16 code units OR-ed with the counter, stirred `counter` times. */
function generate(seed, counter) {
  counter |= 0;
  let h = 0;
  for (let i = 0; i < seed.length; i++) h = ((Math.imul(h, 31) + seed.charCodeAt(i)) | 0) | counter;
  for (let i = 0; i < counter; i++) {
    const t = Math.imul(h, 31);
    h = ((t + counter) | 0) | t;
  }
  return h >= 0 ? h : -h | 0;
}

/**
 * The multiplier of the k-th refining use of `seed`: rows in the order their multiplier first occurs
 * (a later row of one multiplier replaces its weight in place), the hash's truncating remainder by the
 * total weight (the hash when the total is 0) against the running total; 1 when no row is picked.
 */
function valueMultiplier(seed, k, weightRows) {
  const rows = [];
  for (const row of weightRows) {
    const same = rows.find((r) => r.multiplier === row.multiplier);
    if (same) same.weight = row.weight | 0;
    else rows.push({ multiplier: row.multiplier, weight: row.weight | 0 });
  }
  let total = 0;
  for (const r of rows) total = (total + r.weight) | 0;
  const hash = generate(seed, k);
  const rem = total === 0 ? hash : (hash % total) | 0;
  let running = 0;
  for (const r of rows) {
    running = (running + r.weight) | 0;
    if (rem < running) return r.multiplier;
  }
  return 1;
}

module.exports = { SEED_LENGTH, SEED_PATTERN, generate, valueMultiplier };
