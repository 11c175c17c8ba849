'use strict';
// The campaign tower's level conditions are the server's to judge: a team over the level's hero limit is refused,
// and a battle won without the level's win condition is a loss naming the condition, with nothing granted.

const test = require('node:test');
const assert = require('node:assert/strict');
const { serverWithTables, demoRows, request, player } = require('../test-support/requests');
const { strengthen } = require('../test-support/modes');

const ALL = [0, 1, 2, 3, 4];
const DEATH = 10; // ActionDisplayType.Death

/** The veteran, strong, before its first tower level, whose condition is `cond`. */
function firstLevelWith(t, cond, tables = {}) {
  const rows = demoRows('TowerLevelConditionSetting').map((r) => (r.towerLevel === 1 ? { ...r, teamCondition: 0, teamConParam: 0, ...cond } : r));
  const server = serverWithTables(t, { TowerLevelConditionSetting: rows, ...tables });
  player(server).tower = null;
  strengthen(server, 'S1100001');
  return server;
}

const lastAction = (log) => log.roundLogs.at(-1).actions.at(-1);

test('a won battle that misses the win condition is lost, its end naming the condition; one that meets it is won', (t) => {
  for (const [cond, reason] of [
    [{ winCondition: 1, winConParam: 100 }, 'HPRemain::100'], // no team ends above all of its life
    [{ winCondition: 2, winConParam: 0 }, 'Round::0'],
    [{ winCondition: 3, winConParam: 0 }, 'DeathCountBelow::0'],
    [{ winCondition: 1, winConParam: 0 }, null],
    [{ winCondition: 2, winConParam: 15 }, null],
    [{ winCondition: 3, winConParam: 99 }, null],
    [{ winCondition: 0, winConParam: 0 }, null],
  ]) {
    const server = firstLevelWith(t, cond);
    const gems = player(server).profile.gems;
    const out = request(server, 'Tower:Battle', { teamId: '0', heroIndex: ALL });
    assert.equal(out.error, undefined);
    const { log, rewards } = out.data;
    const label = JSON.stringify(cond);
    assert.equal(log.isWin, reason === null, label);
    assert.equal(lastAction(log).executor, reason ?? 'Atk Win', label);
    assert.equal(player(server).tower.record.level, reason === null ? 1 : 0, label);
    assert.equal(rewards.length > 0, reason === null, label);
    if (reason) assert.equal(player(server).profile.gems, gems, `${label}: nothing granted`);
  }
});

test('all survive: a battle won with a hero down is lost; one won with every hero standing is won', (t) => {
  // The first level's enemies hit six times as hard: the team at level 60 wins unhurt, at level 1 with a hero down.
  const enemies = demoRows('TowerLevelEnemySetting').map((e) => (e.towerLevel === 1 ? { ...e, stat: { ...e.stat, atk: e.stat.atk * 6 } } : e));
  const outcomes = [60, 1].map((level) => {
    const server = firstLevelWith(t, { winCondition: 4, winConParam: 0 }, { TowerLevelEnemySetting: enemies });
    strengthen(server, 'S1100001', level);
    const { log } = request(server, 'Tower:Battle', { teamId: '0', heroIndex: ALL }).data;
    const ours = new Set(log.attackTeam.heroes.map((h) => h.serialId));
    const down = log.roundLogs.flatMap((r) => r.actions).some((a) => a.displayType === DEATH && ours.has(a.executor));
    return [down, log.isWin, lastAction(log).executor, player(server).tower.record.level];
  });
  assert.deepEqual(outcomes, [[false, true, 'Atk Win', 1], [true, false, 'AllServive::', 0]]);
});

test("a team over the level's hero limit is refused before the battle; one within it fights", (t) => {
  const server = firstLevelWith(t, { teamCondition: 1, teamConParam: 3 });
  const before = structuredClone(player(server));
  assert.equal(request(server, 'Tower:Battle', { teamId: '0', heroIndex: ALL }).error, 'CampaignTowerWinConditionNotMeet');
  assert.deepEqual(player(server), before);
  assert.equal(request(server, 'Tower:Battle', { teamId: '0', heroIndex: [0, 1, 2] }).error, undefined);
});
