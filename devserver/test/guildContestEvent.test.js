'use strict';
/**
 * Runs the guild contest on a frozen clock and checks who may act in it, what is pushed to whom
 * and which channels a connection hears. A shared helper builds a server at a given time, keeps
 * one guild out of the contest and returns the event id with a short way to send requests. Players
 * enter a stage, move between neighbouring regions and fight the boss there, while ticks carry the
 * event through its phases. Later tests cover the gather position a guild's managers set, and how
 * leaving a guild ends the channel subscriptions.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverAt, request, connection, assertRefusedAs: refused } = require('../test-support/requests');

const STAR = '665f0a1b2c3d4e5f6075a001';

// Ready from 20:00 UTC, attack 20:10-20:40.
const ATTACK = Date.parse('2026-03-10T20:15:00.000Z');
const STAGE = 'boss1';

function contest(ms = ATTACK) {
  const server = serverAt(ms);
  // Keeps this guild out of the contest, so that its player S1100015 can be refused as not taking
  // part. It is set before the first tick and request, so the contest never meets the earlier
  // level.
  server.world.guilds.find((g) => g.guildName === '晨光旅團').hallLevel = 1;
  server.runTicks();
  const id = request(server, 'GuildContestEvent:GetCurrentEventRecord', '', 'S1100002').data.eventRecordId;
  // The payload is spread last, so a test can replace the default stage name. The result is the
  // whole reply, with its pushes, not just the data.
  const ask = (userId, event, payload = {}) => request(server, `GuildContestEvent:${event}`, { eventRecordId: id, stageName: STAGE, ...payload }, userId);
  return { server, id, ask };
}

test('contest refusals: taking-part guilds, the stage, neighbours, bosses in the own region, other guilds only', () => {
  const { server, id, ask } = contest();
  // Both players must stand in the stage for the cases below. S1100004 is then refused as a target
  // for being in the challenger's guild, not for being absent, while S1100003 stays out to give
  // the not-in-stage case.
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
  // An hour before the ready phase the event already has an id to ask for, but its stages cannot
  // be entered yet.
  const before = contest(Date.parse('2026-03-10T19:00:00.000Z'));
  refused(before.server, 'S1100002', 'GuildContestEvent:EnterStage', { eventRecordId: before.id, stageName: STAGE }, 'GuildContestEvent_NotOpen');
});

test('the enter reply carries an empty userId and the push to the others the entrant\'s; bosses fall to attacks and end the stage', () => {
  const { server, id, ask } = contest();
  // Puts a second player in the event channel, so that there is someone to receive the entrant's
  // push.
  request(server, 'GuildContestEvent:JoinChannel', { eventRecordId: id }, 'S1100004');
  assert.equal(ask('S1100004', 'EnterStage').data.userId, '');
  const entered = ask('S1100002', 'EnterStage');
  assert.equal(entered.data.userId, '');
  assert.deepEqual(entered.pushes.filter((p) => p.event === 'GuildContestEventSystem:EnterStage').map((p) => p.data.userId), ['S1100002']);
  // The refusals above show that area4 cannot be reached directly from where a player enters, so
  // the way to the boss in area6 goes through area1.
  for (const region of ['area1', 'area4', 'area6']) {
    ask('S1100002', 'MoveRegion', { region });
    server.world.clock.frozenMs += 10000;
  }
  let out;
  // Twenty attacks a minute apart run from 20:15:30 to 20:35:30, inside the attack phase that ends
  // at 20:40. Each reply replaces the last, so the boss has to fall on the twentieth attack for
  // the check below to find its death.
  for (let i = 0; i < 20; i++) {
    server.world.clock.frozenMs += 60000;
    out = ask('S1100002', 'ChallengeBoss', { region: 'area6' });
  }
  assert.ok(out.pushes.some((p) => p.event === 'GuildContestEventSystem:BossDeath' && p.data.lastHitGuildId === '665f0a1b2c3d4e5f6075a001'));
  assert.equal(server.world.guildContest[id].stages[STAGE].bosses[0].health, 0);
  // A boss with no health left counts as no boss, so the same region is now refused.
  refused(server, 'S1100002', 'GuildContestEvent:ChallengeBoss', { eventRecordId: id, stageName: STAGE, region: 'area6' }, 'GuildContestEvent_NoBoss');
});

test('a clock move through the contest sends each phase push once', () => {
  const { server, id } = contest(Date.parse('2026-03-10T19:00:00.000Z'));
  request(server, 'GuildContestEvent:JoinChannel', { eventRecordId: id }, 'S1100002');
  // Moves the clock, runs the ticks and keeps the sends for this event's own channel, as short
  // names without the system prefix.
  const step = (iso) => {
    server.world.clock.frozenMs = Date.parse(iso);
    return server.runTicks().filter((s) => s.channel === `GuildContestEvent:${id}`).map((s) => s.event.split(':')[1]);
  };
  assert.deepEqual(step('2026-03-10T19:55:00.000Z'), ['StartPreReadyPhase']);
  // One jump passes the ready phase, the attack phase and the end. The phases skipped over are
  // still pushed, in their order.
  const rest = step('2026-03-10T21:00:00.000Z');
  assert.deepEqual(rest.filter((e) => e !== 'EndAttackPhase'), ['StartReadyPhase', 'StartAttackPhase', 'EndEvent']);
  // EndAttackPhase comes six times in the same jump, so it is counted apart from the single
  // pushes.
  assert.equal(rest.filter((e) => e === 'EndAttackPhase').length, 6);
  assert.deepEqual(step('2026-03-10T21:10:00.000Z'), []);
});

test('an event first asked for in its attack phase shows its stages attacking, whatever ticks came before', () => {
  const server = serverAt(Date.parse('2026-03-10T12:00:00.000Z'));
  // The clock moves from noon into the attack phase before any tick or contest request, so the
  // event is first drawn up when it is already under way.
  server.world.clock.frozenMs = Date.parse('2026-03-10T20:15:00.000Z');
  server.runTicks();
  const id = request(server, 'GuildContestEvent:GetCurrentEventRecord', '', 'S1100002').data.eventRecordId;
  const state = request(server, 'GuildContestEvent:GetEventState', { eventRecordId: id }, 'S1100002').data;
  // The set reduces the statuses to their distinct values, so one stage with another status fails
  // the check, and so does an empty list.
  assert.deepEqual([...new Set(state.stageStates.map((s) => s.status))], [2]);
  // The occupied event is held to the same rule, with cities in place of stages.
  const war = request(server, 'GuildOccupiedEvent:GetCurrentEventRecord', '', 'S1100002').data.eventRecordId;
  const cities = request(server, 'GuildOccupiedEvent:GetEventState', { eventRecordId: war }, 'S1100002').data.cityStates;
  assert.deepEqual([...new Set(cities.map((c) => c.status))], [2]);
});

test('the gather position names a region of the stage map, set and cleared by a manager, read by the guild', () => {
  const { server, id, ask } = contest();
  const gather = (userId, payload) => [userId, 'GuildContestEvent:SetGatheredPosition', { eventRecordId: id, stageName: STAGE, ...payload }];
  // The list mixes names that plain objects inherit, a one-item array that JavaScript would turn
  // into a valid key, an unknown area and values that are not strings. A lookup by key alone would
  // let some of them through.
  for (const region of ['constructor', '__proto__', 'toString', ['area4'], 'area99', '', 4, null])
    refused(server, ...gather('S1100002', { region }), 'Bad request: region');
  for (const stageName of ['constructor', '__proto__', [STAGE]]) refused(server, ...gather('S1100002', { stageName, region: 'area4' }), 'GuildContestEvent_StageNotFound');
  // Stage and region are valid here, so the refusal comes from the player's position alone.
  refused(server, ...gather('S1100004', { region: 'area4' }), 'Guild_NoRight');

  const set = ask('S1100002', 'SetGatheredPosition', { region: 'area4' });
  assert.deepEqual(set.data, { eventRecordId: id, stageName: STAGE, region: 'area4', guildId: STAR });
  assert.deepEqual(set.pushes.map((p) => [p.event, p.data.region]), [['GuildContestEventSystem:SetGatheredPosition', 'area4']]);
  // The request names no stage or region; the reply fills them in from what the reader's guild has
  // set.
  const read = (userId) => request(server, 'GuildContestEvent:GetGatheredPosition', { eventRecordId: id, stageName: '', region: '' }, userId).data;
  assert.deepEqual([read('S1100004').stageName, read('S1100004').region], [STAGE, 'area4'], 'a member reads the guild\'s');
  assert.equal(read('S1100014').region, '', 'another guild has none');

  // A vice clears what the president set, so the position belongs to the guild and not to the
  // manager who chose it.
  const unset = ask('S1100003', 'UnsetGatheredPosition', { region: 'area4' });
  assert.deepEqual([unset.data.region, unset.pushes.map((p) => p.event)], ['', ['GuildContestEventSystem:UnsetGatheredPosition']]);
  assert.equal(read('S1100004').region, '');
});

test('the event channel is a guild member\'s; leaving a stage leaves its channel, the player still standing in it', () => {
  const { server, id } = contest();
  refused(server, 'S1100001', 'GuildContestEvent:JoinChannel', { eventRecordId: id }, 'Guild_NotMember');
  // A lasting connection is needed here because the channels are kept on its session from one
  // request to the next.
  const president = connection(server, 'S1100002');
  assert.equal(president.run('GuildContestEvent:JoinChannel', { eventRecordId: id }).error, undefined);
  president.run('GuildContestEvent:EnterStage', { eventRecordId: id, stageName: STAGE });
  assert.deepEqual(president.session.channels, [`GuildContestEvent:${id}`, `GuildContestEvent:${id}:${STAGE}`]);
  // An unknown stage is refused, and the connection keeps its channels, so the proper leave that
  // follows still has one to drop.
  assert.equal(president.run('GuildContestEvent:LeaveStage', { eventRecordId: id, stageName: 'constructor' }).error, 'GuildContestEvent_StageNotFound');
  president.run('GuildContestEvent:LeaveStage', { eventRecordId: id, stageName: STAGE });
  assert.deepEqual(president.session.channels, [`GuildContestEvent:${id}`]);
  // Leaving a stage ends the pushes but not the player's presence in the stage.
  assert.ok(server.world.guildContest[id].stages[STAGE].players.some((p) => p.userId === 'S1100002'));
});

test('a member who leaves or is kicked leaves the guild events\' channels on every connection; the others stay', () => {
  const { server, id } = contest();
  const heard = [];
  const conn = (userId, name) => {
    // A hand-made connection whose socket writes down what it is sent. It must be added to the
    // server's sockets, or a push to a channel would not find it.
    const c = { socket: { id: name, emit: (event) => heard.push([name, event]) }, session: { userId } };
    server.sockets.add(c);
    return c;
  };
  const leaver = conn('S1100004', 'leaver');
  // A second connection of the same player, which never sends the leave itself but must lose its
  // channels as well.
  const second = conn('S1100004', 'leaver again');
  const kicked = conn('S1100009', 'kicked');
  const stays = conn('S1100003', 'stays');
  // Running the handler gives just a result. Delivering it is a separate step, which applies it to
  // the connections.
  const ask = (c, event, payload = {}) => server.deliver(server.run(c.session, event, payload, server.handlerOf(event)), c, event);
  for (const c of [leaver, second, kicked, stays]) ask(c, 'GuildContestEvent:JoinChannel', { eventRecordId: id });
  // Leaves this connection in two channels, the event's and the stage's, and both have to go.
  ask(leaver, 'GuildContestEvent:EnterStage', { eventRecordId: id, stageName: STAGE });
  const memberId = (userId) => server.world.guilds.find((g) => g.guildId === STAR).members.find((m) => m.userId === userId).guildMemberId;
  ask(leaver, 'Guild:KickMember', { memberId: memberId('S1100004') });
  // The kicked player sends nothing; its channels end through the president's request.
  ask(conn('S1100002', 'president'), 'Guild:KickMember', { memberId: memberId('S1100009') });
  assert.equal(server.world.guilds.find((g) => g.guildId === STAR).members.some((m) => ['S1100004', 'S1100009'].includes(m.userId)), false);
  assert.deepEqual([leaver, second, kicked].map((c) => c.session.channels), [[], [], []]);
  assert.deepEqual(stays.session.channels, [`GuildContestEvent:${id}`]);
  // Empties the same array the sockets write to, so the final check sees just the push that
  // follows.
  heard.length = 0;
  server.pushToChannel({ event: 'GuildContestEventSystem:Phase', data: {} }, `GuildContestEvent:${id}`);
  assert.deepEqual(heard, [['stays', 'GuildContestEventSystem:Phase']]);
});

test('a gather position comes from a guild taking part, and not after the contest has ended', () => {
  const { server, id } = contest();
  const gather = (userId) => [userId, 'GuildContestEvent:SetGatheredPosition', { eventRecordId: id, stageName: STAGE, region: 'area4' }];
  refused(server, ...gather('S1100015'), 'GuildContestEvent_NotTakingPart');
  // One minute after the attack phase ends. The tick lets the contest close before the request is
  // tried again.
  server.world.clock.frozenMs = Date.parse('2026-03-10T20:41:00.000Z');
  server.runTicks();
  refused(server, ...gather('S1100002'), 'GuildContestEvent_NotOpen');
});
