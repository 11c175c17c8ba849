'use strict';
/**
 * Takes a guild boss event through its span on a frozen clock: opening, preparation, fighting, end
 * and the opening of the next one. Asking for the lobby opens the event, joining during
 * preparation makes the player's record, and that record's id is what the challenges need. The
 * clock is moved by hand, with ticks run before and after, so the phase pushes and rewards come
 * from known instants. The tests check scores against the battle log, the order in which refusals
 * apply, and that the end is paid out once.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverAt, request, assertRefusedAs: refused } = require('../test-support/requests');
/**
 * The server's own set of damage kinds, so the recount of a battle log below sorts entries the
 * same way as the server.
 */
const { DAMAGE_KINDS } = require('../lib/battle/records');

const STAR = '665f0a1b2c3d4e5f6075a001';
const IRON = '665f0a1b2c3d4e5f6114a001';
const T0 = Date.parse('2026-03-10T12:00:00.000Z');
const MIN = 60 * 1000;

const join = (server, userId, guildId = STAR) => request(server, 'GuildBossEvent:Join', { guildId }, userId);
/**
 * The first call on a server with no event ahead also opens one, so when it is called fixes the
 * times of the event.
 */
const lobby = (server, userId, guildId = STAR) => request(server, 'GuildBossEvent:Lobby', { guildId }, userId).data;
/**
 * Gives undefined for a player who has not joined. The lobby refuses other guilds' players, so a
 * player outside the default guild has to be read with its own guild id.
 */
const own = (server, userId, guildId = STAR) => lobby(server, userId, guildId).opponents.find((o) => o.userId === userId);

function moveTo(server, ms) {
  // Handles what is due at the old time first and drops those sends, so the returned list holds
  // just what the move itself caused.
  server.runTicks();
  server.world.clock.frozenMs = ms;
  return server.runTicks();
}

/** A server whose event opened at T0 (preparation T0 + 5 min, start T0 + 10 min), moved to `offsetMs` after its start. */
function fightingAt(offsetMs, joiners = [['S1100002', STAR], ['S1100004', STAR], ['S1100014', IRON]]) {
  const server = serverAt(T0);
  // Opens the event at T0. Without this the event would open at a later moment and the offsets
  // below would no longer match its phases.
  lobby(server, 'S1100002');
  // Preparation runs from minute 5 to minute 10, so minute 6 is a time when a join makes a record.
  moveTo(server, T0 + 6 * MIN);
  for (const [userId, guildId] of joiners) join(server, userId, guildId);
  moveTo(server, T0 + 10 * MIN + offsetMs);
  return server;
}

test('an event opens from the clock when none is ahead, and a join outside its preparation-to-end span makes no record', () => {
  const server = serverAt(T0);
  const first = lobby(server, 'S1100002');
  // Counted from opening at 12:00: preparation after 5 minutes, start after 10, and the end 48
  // hours after the start.
  assert.deepEqual(
    [first.eventRecord.prepTime, first.eventRecord.startTime, first.eventRecord.endTime, first.nextStartTime],
    ['2026-03-10T12:05:00.000Z', '2026-03-10T12:10:00.000Z', '2026-03-12T12:10:00.000Z', '2026-03-10T12:10:00.000Z']);
  // A join before preparation is not refused. It answers with the guild id alone, and the lobby
  // still lists no one.
  assert.deepEqual(join(server, 'S1100002').data, { guildId: STAR });
  assert.deepEqual(lobby(server, 'S1100002').opponents, []);
  moveTo(server, T0 + 6 * MIN);
  join(server, 'S1100002');
  // Joining again during preparation keeps the one record.
  join(server, 'S1100002');
  assert.equal(lobby(server, 'S1100002').opponents.length, 1);
});

test('guild boss refusals: guild, joining, start, cooldowns, own guild, protection and targets without points', () => {
  const server = fightingAt(MIN);
  const mine = own(server, 'S1100002');
  const mate = own(server, 'S1100004');
  const iron = own(server, 'S1100014', IRON);
  // Gives the player, event and payload in the order the refusal helper takes them. The request
  // helper takes the player last, so its calls drop the first item with slice(1) and add the
  // player at the end.
  const challenge = (userId, from, target) => [userId, 'GuildBossEvent:UserChallenge',
    { memberRecordId: from.memberRecordId, targetUserId: target.userId, targetMemberRecordId: target.memberRecordId }];
  // Has to run before the next line, which gives this target its first points.
  refused(server, ...challenge('S1100002', mine, iron), 'GuildBossEvent_TargetNoScore');
  request(server, 'GuildBossEvent:BossChallenge', { memberRecordId: iron.memberRecordId }, 'S1100014');
  // Starts the boss cooldown of S1100002, which one of the cases below relies on.
  request(server, 'GuildBossEvent:BossChallenge', { memberRecordId: mine.memberRecordId }, 'S1100002');
  const cases = [
    ['S1100002', 'GuildBossEvent:Lobby', { guildId: IRON }, 'Guild_NotMember'],
    ['S1100001', 'GuildBossEvent:Join', { guildId: STAR }, 'Guild_NotMember'],
    ['S1100003', 'GuildBossEvent:BossChallenge', { memberRecordId: mine.memberRecordId }, 'GuildBossEvent_NotJoined'],
    ['S1100002', 'GuildBossEvent:BossChallenge', { memberRecordId: mine.memberRecordId }, 'GuildBossEvent_Cooldown'],
    [...challenge('S1100002', mine, mate), 'GuildBossEvent_SameGuild'],
    ['S1100002', 'GuildBossEvent:UserChallenge', { memberRecordId: mine.memberRecordId, targetUserId: 'S1100004', targetMemberRecordId: iron.memberRecordId }, 'GuildBossEvent_TargetNotFound'],
  ];
  for (const [userId, event, payload, message] of cases) refused(server, userId, event, payload, message);
  // Gives the target its protection and starts the cooldown of S1100004 for challenging players.
  request(server, ...challenge('S1100004', mate, iron).slice(1), 'S1100004');
  // S1100002 is still in its boss cooldown, yet the answer is about protection, so the two kinds
  // of challenge have separate cooldowns.
  refused(server, ...challenge('S1100002', mine, iron), 'GuildBossEvent_TargetProtected');
  // The target is protected here too, but the challenger's own cooldown is the reason given, so
  // that is checked first.
  refused(server, ...challenge('S1100004', mate, own(server, 'S1100014', IRON)), 'GuildBossEvent_Cooldown');
  // Two minutes on, the protection is over.
  server.world.clock.frozenMs += 2 * MIN;
  assert.ok(request(server, ...challenge('S1100002', mine, own(server, 'S1100014', IRON)).slice(1), 'S1100002').data);

  // A second server is stopped in preparation: the player has joined and has a record, but the
  // boss cannot be fought before the start.
  const early = serverAt(T0);
  lobby(early, 'S1100002');
  moveTo(early, T0 + 6 * MIN);
  join(early, 'S1100002');
  refused(early, 'S1100002', 'GuildBossEvent:BossChallenge', { memberRecordId: own(early, 'S1100002').memberRecordId }, 'GuildBossEvent_NotStarted');
});

test('a boss challenge fights the boss: its score is the damage of the log times the section at the elapsed second, edges included', () => {
  // Sections: 0..3600 double, 3600..86400 single; outside them single.
  for (const [seconds, multiplier] of [[0, 2], [3600, 2], [3601, 1], [86400, 1], [86401, 1]]) {
    const server = fightingAt(seconds * 1000);
    const event = 'GuildBossEvent:BossChallenge';
    // Runs the handler directly because the test needs the raw list of sends, with the receiver of
    // each.
    const out = server.run({ userId: 'S1100002' }, event, { memberRecordId: own(server, 'S1100002').memberRecordId }, server.handlerOf(event));
    const { damage, score, battleLog } = out.data;
    const boss = battleLog.defenseTeam.heroes.map((h) => h.serialId);
    // Keeps the entries that hit a boss with a damage kind. Damage the boss deals to the attackers
    // has other targets and falls out.
    const hits = battleLog.roundLogs.flatMap((r) => r.actions.flatMap((a) => a.infos)).filter((i) => boss.includes(i.targetSerialId) && DAMAGE_KINDS.has(i.skillType));
    assert.ok(damage > 0);
    assert.equal(damage, hits.reduce((s, i) => s + i.amount, 0), `${seconds}`);
    // For example, 1000 damage at second 3600 scores 2000, and one second later it scores 1000.
    assert.equal(score, damage * multiplier, `${seconds}`);
    assert.equal(battleLog.defenseTeam.heroes[0].heroInfo.heroId, '1301');
    // The broadcast goes to the two other joiners, one from each guild, and not to the challenger.
    assert.deepEqual(out.sends.filter((s) => s.event === 'GuildBossEvent:BossChallengeBroadcast').map((s) => [s.to, s.bare]).sort(),
      [['S1100004', true], ['S1100014', true]]);
    // Read by a guildmate who has not fought, so the guild's score equals this one challenge. The
    // two players without points still get ranks 2 and 3.
    const after = lobby(server, 'S1100004');
    assert.equal(after.guilds.find((g) => g.guildId === STAR).score, score);
    assert.deepEqual(after.opponents.map((o) => [o.userId, o.ranking]).sort(), [['S1100002', 1], ['S1100004', 2], ['S1100014', 3]]);
  }
});

test('the phase pushes go once to the taking-part guilds, and the end pays each ranked guild once however often the clock passes it', () => {
  const server = fightingAt(MIN);
  // One guild scores and the other does not, which settles the ranking that the payment below
  // depends on.
  request(server, 'GuildBossEvent:BossChallenge', { memberRecordId: own(server, 'S1100014', IRON).memberRecordId }, 'S1100014');
  const guild = (id) => server.world.guilds.find((g) => g.guildId === id);
  const [star, iron] = [guild(STAR).guildFund, guild(IRON).guildFund];
  // The event lasts 172800 seconds, or 48 hours, from its start at minute 10.
  const end = T0 + 10 * MIN + 172800 * 1000;
  const sent = moveTo(server, end + 1000);
  const ends = sent.filter((s) => s.event === 'GuildBossEventSystem:EventEnd').map((s) => s.to);
  // S1100016 never joined in this test but still gets the push, so it reaches guild members and
  // not just those with a record.
  assert.ok(ends.includes('S1100002') && ends.includes('S1100014') && ends.includes('S1100016'));
  assert.equal(new Set(ends).size, ends.length);
  assert.ok(!ends.includes('S1100001'));
  // 鐵血軍團 ranks first (5000), 星辰之約 second (5000 for ranks 1 to 3).
  assert.deepEqual([guild(STAR).guildFund - star, guild(IRON).guildFund - iron], [5000, 5000]);
  assert.equal(server.world.auctions.length, 2);
  // A further move past the end must bring no second push or auction. The next line checks the
  // fund and the auction count as well.
  assert.deepEqual(moveTo(server, end + 2 * MIN).filter((s) => s.event.startsWith('GuildBossEventSystem:') || s.event === 'AuctionSystem:CreateAuction'), []);
  assert.deepEqual([guild(STAR).guildFund - star, server.world.auctions.length], [5000, 2]);
  const after = lobby(server, 'S1100002');
  assert.equal(after.lastEventResultRecord.status, 3);
  assert.equal(after.eventRecord.eventIndex, 2);
  // The next event opens at the first tick after the end, one second late, and its preparation is
  // counted from there: 12:15:01 on 12 March. The lobby call two minutes after the end does not
  // shift it.
  assert.equal(after.eventRecord.prepTime, new Date(end + 1000 + 5 * MIN).toISOString());
});
