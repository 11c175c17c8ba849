'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverWith, request, assertRefused, player } = require('../test-support/requests');
const { records } = require('../lib/battle');

const { ActionDisplayType: A } = records;
const start = (battleId, extra = {}) => ({ battleId, battleType: '0', formationType: 'NORMAL', teamId: 0, ...extra });

test('a stage battle is refused for an unknown or locked stage, another battle or formation type, or no team', () => {
  const server = serverWith();
  for (const [payload, message] of [
    [start('X-9'), 'Battle_StageNotFound'],
    [start(''), 'Bad request: battleId'],
    [start('6-3'), 'Battle_StageLocked'], // the player is at 6-2
    [start('7-1'), 'Battle_StageLocked'],
    [start('6-2', { battleType: '1' }), 'Bad request: battleType'],
    [start('6-2', { battleType: 0 }), 'Bad request: battleType'],
    [start('6-2', { formationType: 'ARENA' }), 'Bad request: formationType'],
    [start('6-2', { teamId: 5 }), 'Battle_TeamEmpty'],
    [start('6-2', { teamId: -1 }), 'Bad request: teamId'],
  ]) assertRefused(server, 'Battle:NormalBattle', payload, message);

  // A team whose positions are all empty.
  const s2 = serverWith();
  for (const p of player(s2).formations[1].formationPosition) p.heroId = '';
  assertRefused(s2, 'Battle:NormalBattle', start('6-2', { teamId: 1 }), 'Battle_TeamEmpty');
});

test('a stage battle simulates the team against the stage and keeps the result pending', () => {
  const server = serverWith();
  const out = request(server, 'Battle:NormalBattle', start('6-2'));
  const { record, log } = out.data;
  assert.equal(record.battleId, '6-2');
  assert.equal(record.battleResult, log.isWin);
  assert.deepEqual(record.heroList.map((h) => h.heroId).sort(), ['1001', '1002', '1101', '1203', '2001']);
  assert.deepEqual(player(server).battles.pending, { id: record.id, battleId: '6-2', isWin: log.isWin, createTime: record.createTime });

  // The attacking side is the formation, the defending side the stage's enemies, in the stage's background.
  assert.equal(log.battleId, '6-2');
  assert.equal(log.background, 'bg_battle_6');
  assert.deepEqual(log.attackTeam.heroes.map((h) => h.heroInfo.heroId).sort(), ['1001', '1002', '1101', '1203', '2001']);
  assert.deepEqual(log.defenseTeam.heroes.map((h) => h.position).sort(), [0, 1, 2]);
  assert.equal(log.attackTeam.gods[0].godInfo.godId, '5001');

  // Serial ids are unique; round 0 comes first; each round ends with both sides' states.
  const ids = [...log.attackTeam.heroes, ...log.defenseTeam.heroes, ...log.attackTeam.gods, ...(log.defenseTeam.gods || [])].map((u) => u.serialId);
  assert.equal(new Set(ids).size, ids.length);
  assert.equal(log.roundLogs[0].round, 0);
  for (const round of log.roundLogs) assert.ok(round.attackTeamState && round.defenseTeamState, `round ${round.round} end states`);
  const actions = log.roundLogs.flatMap((r) => r.actions || []);
  for (const a of actions) {
    if (a.displayType === A.BattleEnd) continue;
    assert.ok(Array.isArray(a.state), `action ${a.displayType} has states`);
    if (a.displayType === A.GodSkill || a.displayType === A.GodSPRegen) assert.ok(a.teamState?.length > 0, 'team states on god actions');
  }
  const ends = actions.filter((a) => a.displayType === A.BattleEnd);
  assert.equal(ends.length, 1);
  assert.equal(actions.at(-1), ends[0]);
  assert.equal(ends[0].executor, log.isWin ? 'Atk Win' : 'Def Win');

  // A second attempt counts and replaces the pending battle.
  const again = request(server, 'Battle:NormalBattle', start('6-2'));
  assert.equal(again.data.record.challengeCount, 2);
  assert.equal(player(server).battles.pending.id, again.data.record.id);
});

test('the long stage lasts to the round limit and ends by it', () => {
  const server = serverWith();
  const { log } = request(server, 'Battle:NormalBattle', start('D-2')).data;
  const last = log.roundLogs.at(-1);
  assert.equal(last.round, records.MAX_ROUNDS ?? 15);
  assert.equal(last.actions.at(-1).displayType, A.BattleEnd);
  assert.equal(last.actions.at(-1).executor, 'Over round limit');
});
