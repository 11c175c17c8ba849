'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const fs = require('node:fs');
const path = require('node:path');
const power = require('../lib/power');
const { serverWith, request, player } = require('../test-support/requests');

// The cases the client's tests read too: both sides compute the same power to the last digit.
const shared = JSON.parse(fs.readFileSync(path.join(__dirname, '..', '..', 'tests', 'shared', 'power.json'), 'utf8'));

test('the battle power of the shared cases', () => {
  const demo = serverWith().settings.byName;
  for (const c of shared.cases) {
    const tables = { ...demo, ...c.tables };
    assert.equal(power.formationPower(tables, c.player, power.profileFormation(c.player)), c.power, c.note);
  }
});

test('the profile power is the server\'s: computed at reset and after every request that moves it', () => {
  const server = serverWith();
  const tables = server.settings.byName;
  assert.equal(player(server).profile.power, power.userPower(tables, player(server)));
  // A request that moves the power (a level of a position) pushes the profile with the new power.
  const before = player(server).profile.power;
  player(server).formations[0].formationPosition[0].positionGrade.heroLevel += 5;
  const out = request(server, 'Soul:List', '');
  const update = out.pushes.find((p) => p.event === 'UserProfileUpdate');
  assert.ok(update && update.data.power > before, 'the profile update carries the new power');
  assert.equal(player(server).profile.power, update.data.power);
  assert.equal(request(server, 'Soul:List', '').pushes.length, 0, 'nothing moved: no update');
  // A reset that sets a profile keeps its power.
  const kept = serverWith({ users: { S1100001: { profile: { ...player(server).profile, power: 7 } } } });
  assert.equal(player(kept).profile.power, 7);
});

test('a missing hero row gives that hero no stats; the rest of the team still counts', () => {
  const c = shared.cases[0];
  const tables = { ...serverWith().settings.byName, ...c.tables };
  const p = JSON.parse(JSON.stringify(c.player));
  p.formations[0].formationPosition[1].heroId = 'nobody';
  assert.equal(power.formationPower(tables, p, power.profileFormation(p)), c.power);
});
