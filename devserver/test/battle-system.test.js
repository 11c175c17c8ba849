'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverWith, request, assertRefused, player, stack } = require('../test-support/requests');
const { records } = require('../lib/battle');
const RULES = require('../world/rules/stages.json');

const { ActionDisplayType: A } = records;
/**
 * A valid request for a stage battle. battleType is the string '0', and extra comes last so that a
 * case can spoil one field at a time.
 */
const start = (battleId, extra = {}) => ({ battleId, battleType: '0', formationType: 'NORMAL', teamId: 0, ...extra });

test('a stage battle is refused for an unknown or locked stage, another battle or formation type, or no team', () => {
  const server = serverWith();
  // The payload cases are told apart by their message: a malformed field gives a bad request,
  // while a well-formed but impossible choice gives a Battle_ refusal. The number 0 fails where
  // the string '0' passes, so types are not converted.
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
  // This team exists but has no heroes, unlike team 5 above. Both must give the same refusal, or a
  // battle would start with nobody on one side.
  for (const p of player(s2).formations[1].formationPosition) p.heroId = '';
  assertRefused(s2, 'Battle:NormalBattle', start('6-2', { teamId: 1 }), 'Battle_TeamEmpty');
});

test('a stage battle simulates the team against the stage and keeps the result pending', () => {
  const server = serverWith();
  const out = request(server, 'Battle:NormalBattle', start('6-2'));
  const { record, log } = out.data;
  assert.equal(record.battleId, '6-2');
  assert.equal(record.battleResult, log.isWin);
  // Sorted on both sides, because the test fixes who fights and not in which order they are
  // listed.
  assert.deepEqual(record.heroList.map((h) => h.heroId).sort(), ['1001', '1002', '1101', '1202', '1203']);
  // The pending entry is what the later claim reads. It holds exactly these four fields, and its
  // id ties it to the record sent to the client.
  assert.deepEqual(player(server).battles.pending, { id: record.id, battleId: '6-2', isWin: log.isWin, createTime: record.createTime });

  // The attacking side is the formation, the defending side the stage's enemies, in the stage's background.
  assert.equal(log.battleId, '6-2');
  assert.equal(log.background, 'bg_battle_6');
  assert.deepEqual(log.attackTeam.heroes.map((h) => h.heroInfo.heroId).sort(), ['1001', '1002', '1101', '1202', '1203']);
  assert.deepEqual(log.defenseTeam.heroes.map((h) => h.position).sort(), [0, 1, 2]);
  assert.equal(log.attackTeam.gods[0].godInfo.godId, '2001');

  // Serial ids are unique; round 0 comes first; each round ends with both sides' states.
  const ids = [...log.attackTeam.heroes, ...log.defenseTeam.heroes, ...log.attackTeam.gods, ...(log.defenseTeam.gods || [])].map((u) => u.serialId);
  assert.equal(new Set(ids).size, ids.length);
  assert.equal(log.roundLogs[0].round, 0);
  for (const round of log.roundLogs) assert.ok(round.attackTeamState && round.defenseTeamState, `round ${round.round} end states`);
  const actions = log.roundLogs.flatMap((r) => r.actions || []);
  for (const a of actions) {
    // The closing action carries no unit states, so it is left out of the check that the other
    // actions must pass.
    if (a.displayType === A.BattleEnd) continue;
    assert.ok(Array.isArray(a.state), `action ${a.displayType} has states`);
    if (a.displayType === A.GodSkill || a.displayType === A.GodSPRegen) assert.ok(a.teamState?.length > 0, 'team states on god actions');
  }
  // Exactly one closing action may exist and it has to be the very last one, so the log ends there
  // with no action after the result.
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
  // This is a third kind of ending besides the two win texts: neither side was beaten when the
  // rounds ran out.
  assert.equal(last.actions.at(-1).executor, 'Over round limit');
});

const end = (battleId) => ({ battleId });

test('a won stage battle is claimed once: the rule file\'s rewards and experience, the pushes, the progress moves on', () => {
  const server = serverWith();
  let p = player(server).profile;
  // Only the stage the player stands at can be fought, so the progress is set back to 1-1 before
  // the battle.
  p.chapter = 1;
  p.battleIndex = 1;
  // The numbers are copied out now, because the claim changes the profile and p would show the new
  // values.
  const before = { gold: p.gold, exp: p.exp, level: p.level, items: stack(server, '1001002') };
  const { log } = request(server, 'Battle:NormalBattle', start('1-1')).data;
  // Guards the rest of the test: a lost battle is claimed without rewards, and the later checks
  // would then fail for a confusing reason.
  assert.ok(log.isWin, 'the demo team wins 1-1');
  const out = request(server, 'Battle:NormalBattleEnd', end('1-1'));
  p = player(server).profile;
  const row = RULES.stages['1-1'];
  // The answer is compared with the rule file, while the fixed 500 gold and 2 items below check
  // that the rewards really reach the player.
  assert.equal(out.data.expGain, row.exp);
  assert.deepEqual(out.data.rewards, row.rewards);
  assert.equal(p.gold, before.gold + 500);
  assert.equal(stack(server, '1001002'), before.items + 2);
  assert.equal(p.exp, before.exp + row.exp);
  assert.deepEqual([p.chapter, p.battleIndex], [1, 2]);
  const events = out.pushes.map((s) => s.event);
  assert.ok(events.includes('UserItemUpdate') && events.includes('UserProfileUpdate'), events.join());
  // The push has to carry the values after the claim, so a level-up from the new exp would be
  // visible in it too.
  const profile = out.pushes.find((s) => s.event === 'UserProfileUpdate').data;
  assert.deepEqual([profile.level, profile.exp, profile.ap], [p.level, p.exp, p.ap]);

  // A second claim, and a claim of another stage, are refused and change nothing.
  assertRefused(server, 'Battle:NormalBattleEnd', end('1-1'), 'Battle_NoPendingBattle');
  // The claim moved the player to 1-2, so this battle is allowed. The pending entry is then for
  // 1-2, and a claim that names 1-1 does not match it.
  request(server, 'Battle:NormalBattle', start('1-2'));
  assertRefused(server, 'Battle:NormalBattleEnd', end('1-1'), 'Battle_NoPendingBattle');
  assertRefused(server, 'Battle:NormalBattleEnd', end(''), 'Bad request: battleId');
  // A cleared stage is not fought again.
  assertRefused(server, 'Battle:NormalBattle', start('1-1'), 'Battle_StageLocked');
});

test('a lost stage battle is claimed with no rewards and no experience', () => {
  const server = serverWith();
  const { log } = request(server, 'Battle:NormalBattle', start('D-2')).data;
  assert.equal(log.isWin, false);
  // The whole profile is kept as text, so a change in any of its fields would show, not only in
  // gold or exp.
  const before = JSON.stringify(player(server).profile);
  const out = request(server, 'Battle:NormalBattleEnd', end('D-2'));
  assert.deepEqual(out.data, { expGain: 0, rewards: [] });
  assert.equal(JSON.stringify(player(server).profile), before);
  // A lost battle is used up by its claim as well, and cannot be claimed again.
  assert.equal(player(server).battles.pending, null);
});

test('the last stage of a chapter leads to the first of the next', () => {
  const server = serverWith();
  player(server).profile.chapter = 1;
  player(server).profile.battleIndex = 6;
  request(server, 'Battle:NormalBattle', start('1-6'));
  // Forces the win after the battle, so the test does not depend on how the simulation ends. It
  // must come before the claim, which reads isWin from the pending entry.
  player(server).battles.pending.isWin = true;
  request(server, 'Battle:NormalBattleEnd', end('1-6'));
  const p = player(server).profile;
  // Stage 6 is the last of chapter 1, so the step goes to chapter 2, stage 1. Simply adding one
  // would give 1-7.
  assert.deepEqual([p.chapter, p.battleIndex], [2, 1]);
});
