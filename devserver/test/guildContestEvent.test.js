'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverAt, request, assertRefusedAs: refused } = require('../test-support/requests');

// Ready from 20:00 UTC, attack 20:10-20:40.
const ATTACK = Date.parse('2026-03-10T20:15:00.000Z');
const STAGE = 'boss1';

function contest(ms = ATTACK) {
  const server = serverAt(ms);
  server.world.guilds.find((g) => g.guildName === '晨光旅團').hallLevel = 1;
  server.runTicks();
  const id = request(server, 'GuildContestEvent:GetCurrentEventRecord', '', 'S1100002').data.eventRecordId;
  const ask = (userId, event, payload = {}) => request(server, `GuildContestEvent:${event}`, { eventRecordId: id, stageName: STAGE, ...payload }, userId);
  return { server, id, ask };
}

test('contest refusals: taking-part guilds, the stage, neighbours, bosses in the own region, other guilds only', () => {
  const { server, id, ask } = contest();
  ask('S1100002', 'EnterStage');
  ask('S1100004', 'EnterStage');
  const cases = [
    ['S1100001', 'GuildContestEvent:EnterStage', { eventRecordId: id, stageName: STAGE }, 'Guild_NotMember'],
    ['S1100002', 'GuildContestEvent:EnterStage', { eventRecordId: id, stageName: 'none' }, 'GuildContestEvent_StageNotFound'],
    ['S1100002', 'GuildContestEvent:EnterStage', { eventRecordId: 'old', stageName: STAGE }, 'GuildContestEvent_NotFound'],
    ['S1100002', 'GuildContestEvent:MoveRegion', { eventRecordId: id, stageName: STAGE, region: 'area4' }, 'GuildEvent_NotNeighbour'],
    ['S1100002', 'GuildContestEvent:ChallengeBoss', { eventRecordId: id, stageName: STAGE, region: 'area4' }, 'GuildContestEvent_NoBoss'],
    ['S1100002', 'GuildContestEvent:ChallengePlayer', { eventRecordId: id, stageName: STAGE, targetUserId: 'S1100004' }, 'GuildEvent_TargetNotFound'],
    ['S1100015', 'GuildContestEvent:EnterStage', { eventRecordId: id, stageName: STAGE }, 'GuildContestEvent_NotTakingPart'],
    ['S1100003', 'GuildContestEvent:MoveRegion', { eventRecordId: id, stageName: STAGE, region: 'area1' }, 'GuildContestEvent_NotInStage'],
  ];
  for (const [userId, event, payload, message] of cases) refused(server, userId, event, payload, message);
  const before = contest(Date.parse('2026-03-10T19:00:00.000Z'));
  refused(before.server, 'S1100002', 'GuildContestEvent:EnterStage', { eventRecordId: before.id, stageName: STAGE }, 'GuildContestEvent_NotOpen');
});

test('the enter reply carries an empty userId and the push to the others the entrant\'s; bosses fall to attacks and end the stage', () => {
  const { server, id, ask } = contest();
  request(server, 'GuildContestEvent:JoinChannel', { eventRecordId: id }, 'S1100004');
  assert.equal(ask('S1100004', 'EnterStage').data.userId, '');
  const entered = ask('S1100002', 'EnterStage');
  assert.equal(entered.data.userId, '');
  assert.deepEqual(entered.pushes.filter((p) => p.event === 'GuildContestEventSystem:EnterStage').map((p) => p.data.userId), ['S1100002']);
  for (const region of ['area1', 'area4', 'area6']) {
    ask('S1100002', 'MoveRegion', { region });
    server.world.clock.frozenMs += 10000;
  }
  let out;
  for (let i = 0; i < 20; i++) {
    server.world.clock.frozenMs += 60000;
    out = ask('S1100002', 'ChallengeBoss', { region: 'area6' });
  }
  assert.ok(out.pushes.some((p) => p.event === 'GuildContestEventSystem:BossDeath' && p.data.lastHitGuildId === '665f0a1b2c3d4e5f6075a001'));
  assert.equal(server.world.guildContest[id].stages[STAGE].bosses[0].health, 0);
  refused(server, 'S1100002', 'GuildContestEvent:ChallengeBoss', { eventRecordId: id, stageName: STAGE, region: 'area6' }, 'GuildContestEvent_NoBoss');
});

test('a clock move through the contest sends each phase push once', () => {
  const { server, id } = contest(Date.parse('2026-03-10T19:00:00.000Z'));
  request(server, 'GuildContestEvent:JoinChannel', { eventRecordId: id }, 'S1100002');
  const step = (iso) => {
    server.world.clock.frozenMs = Date.parse(iso);
    return server.runTicks().filter((s) => s.channel === `GuildContestEvent:${id}`).map((s) => s.event.split(':')[1]);
  };
  assert.deepEqual(step('2026-03-10T19:55:00.000Z'), ['StartPreReadyPhase']);
  const rest = step('2026-03-10T21:00:00.000Z');
  assert.deepEqual(rest.filter((e) => e !== 'EndAttackPhase'), ['StartReadyPhase', 'StartAttackPhase', 'EndEvent']);
  assert.equal(rest.filter((e) => e === 'EndAttackPhase').length, 6);
  assert.deepEqual(step('2026-03-10T21:10:00.000Z'), []);
});

test('an event first asked for in its attack phase shows its stages attacking, whatever ticks came before', () => {
  const server = serverAt(Date.parse('2026-03-10T12:00:00.000Z'));
  server.world.clock.frozenMs = Date.parse('2026-03-10T20:15:00.000Z');
  server.runTicks();
  const id = request(server, 'GuildContestEvent:GetCurrentEventRecord', '', 'S1100002').data.eventRecordId;
  const state = request(server, 'GuildContestEvent:GetEventState', { eventRecordId: id }, 'S1100002').data;
  assert.deepEqual([...new Set(state.stageStates.map((s) => s.status))], [2]);
  const war = request(server, 'GuildOccupiedEvent:GetCurrentEventRecord', '', 'S1100002').data.eventRecordId;
  const cities = request(server, 'GuildOccupiedEvent:GetEventState', { eventRecordId: war }, 'S1100002').data.cityStates;
  assert.deepEqual([...new Set(cities.map((c) => c.status))], [2]);
});
