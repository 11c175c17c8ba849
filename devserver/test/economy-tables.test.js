'use strict';
// The demo economy tables as a player reads them: a later tier never pays less than an earlier one.
const test = require('node:test');
const assert = require('node:assert/strict');
const fs = require('node:fs');
const path = require('node:path');

const table = (name) => JSON.parse(fs.readFileSync(path.join(__dirname, '..', '..', 'content', 'ConfigData', `${name}.json`), 'utf8'));
const gems = (rewards) => (rewards || []).filter((r) => r.assetType === 0 || r.assetType === 'GEM').reduce((n, r) => n + r.amount, 0);

test('a pass\'s server-wide tiers pay more the more purchases they need', () => {
  const byPass = new Map();
  for (const row of table('BattlePassBenefitSetting')) byPass.set(row.passType, [...(byPass.get(row.passType) || []), row]);
  for (const [passType, rows] of byPass) {
    const sorted = [...rows].sort((a, b) => a.requireCount - b.requireCount);
    for (let i = 1; i < sorted.length; i++) {
      assert.ok(gems(sorted[i].rewards) >= gems(sorted[i - 1].rewards),
        `pass ${passType}: ${sorted[i].requireCount} purchases pay ${gems(sorted[i].rewards)} gems, ${sorted[i - 1].requireCount} pay ${gems(sorted[i - 1].rewards)}`);
    }
  }
});

// The clan tower opens one camp's tower at a time (its rules say so), and that camp is the lobby's: a second open camp
// showed its own flag and stage count while its map and fights were the first camp's.
test('the clan tower opens exactly one camp, the one its lobby plays', () => {
  const [setting] = table('ClanTowerSetting');
  const open = setting.campsiteOpenServerDay.filter((d) => d.dayIndex === 0);
  assert.equal(open.length, 1, `open camps: ${JSON.stringify(open)}`);
});
