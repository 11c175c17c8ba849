'use strict';
// Stamina regenerates with the server's time, whatever reads or changes it: the login, the user tick's push and a
// potion see the points waited for, and a potion over the cap loses none of them.

const test = require('node:test');
const assert = require('node:assert/strict');
const { serverAt, request, player } = require('../test-support/requests');
const RULES = require('../world/rules/stages.json');

const T0 = Date.parse('2026-03-10T08:00:00.000Z');
const PERIOD = RULES.staminaRecovery.minutes * 60000;
const iso = (ms) => new Date(ms).toISOString();

/** The veteran (level 20, a cap of 100) at `ap`, its last point `waited` ms before the frozen clock. */
function veteranAt(ap, waited) {
  const server = serverAt(T0);
  const p = player(server).profile;
  Object.assign(p, { level: 20, exp: 34220, ap, apRecoveryTime: iso(T0 - waited) });
  assert.equal(server.settings.row('UserLevelSetting', { level: p.level }).staminaMax, 100);
  return server;
}

const login = (server) => {
  const { account, user } = player(server);
  return request(server, 'User:Login', { accountId: account.id, token: account.token, prefix: user.serverPrefix });
};

test('the login answers the stamina regenerated since the last point, keeping the part of a period waited', () => {
  const server = veteranAt(80, 2 * PERIOD + 60000);
  const { profile } = login(server).data;
  assert.equal(profile.ap, 80 + 2 * RULES.staminaRecovery.amount);
  assert.equal(profile.apRecoveryTime, iso(T0 - 60000));
});

test('the user tick adds each point when it is due and pushes the profile; before that, and at the cap, it sends nothing', () => {
  const server = veteranAt(98, 0);
  server.runTicks(); // starts the count
  const moveTo = (ms) => {
    server.world.clock.frozenMs = ms;
    return server.runTicks().filter((s) => s.event === 'UserProfileUpdate' && s.to === 'S1100001');
  };
  assert.deepEqual(moveTo(T0 + PERIOD - 1000), []);
  const [push] = moveTo(T0 + PERIOD);
  assert.deepEqual([push.to, push.data.ap, push.data.apRecoveryTime], ['S1100001', 99, iso(T0 + PERIOD)]);
  assert.equal(moveTo(T0 + 5 * PERIOD)[0].data.ap, 100);
  assert.deepEqual(moveTo(T0 + 9 * PERIOD), [], 'nothing regenerates at the cap');
  assert.equal(player(server).profile.ap, 100);
});

test('a stamina potion over the cap first adds the points waited for; over the cap the next point waits until it is below', () => {
  const server = veteranAt(90, 5 * PERIOD + 120000);
  player(server).items.push({ userId: 'S1100001', itemId: '1004001', amount: 2 });
  const gain = server.settings.row('ItemUsageSetting', { itemId: '1004001' }).reward.amount;
  assert.equal(request(server, 'UseItem', { itemId: '1004001', amount: 1, choices: [] }).error, undefined);
  assert.equal(player(server).profile.ap, 90 + 5 + gain);
  // Above the cap no time is counted: a day later a login still answers the same stamina.
  server.world.clock.frozenMs = T0 + 24 * 3600000;
  assert.equal(login(server).data.profile.ap, 90 + 5 + gain);
});
