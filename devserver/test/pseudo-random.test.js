'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const path = require('node:path');
const fs = require('node:fs');
const { generate, valueMultiplier } = require('../lib/pseudoRandom');

// The cases the client's tests read too: both sides roll the same refining multipliers.
const cases = JSON.parse(fs.readFileSync(path.join(__dirname, '..', '..', 'tests', 'shared', 'pseudo-random.json'), 'utf8'));

test('the refining generator gives the shared values', () => {
  // Strict equality without a tolerance, because client and server must agree on every digit. The
  // seed is printed as JSON so that blanks or control characters in it show in a failure.
  for (const c of cases.generate) assert.equal(generate(c.seed, c.counter), c.value, `${JSON.stringify(c.seed)} ${c.counter} ${c.note}`);
});

test('the refining roll gives the shared multipliers', () => {
  // The weights belong to each case, so the roll is checked against more than one table only if
  // the shared file holds several.
  for (const c of cases.multiplier) assert.equal(valueMultiplier(c.seed, c.k, c.weights), c.multiplier, `${c.note}`);
});
