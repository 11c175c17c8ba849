'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { start, ask } = require('../test-support/helpers');
const { strengthen, setProfile, refusal } = require('../test-support/modes');

async function globalArena(t, opts) {
  const s = await start(t, opts);
  // Frozen before the login, so that the season and the day of the quests stay the same through
  // the whole test. The date lies inside season 15.
  await s.control('POST', 'clock', { set: '2026-03-10T12:00:00.000Z', frozen: true });
  const { socket } = await s.login();
  // Replaces any ask that start returned with one bound to the logged-in socket. Requests without
  // arguments send an empty string.
  return { ...s, ask: (event, payload = '') => ask(socket, event, payload) };
}

test('a battle is matched by the server\'s ELO, moves both ELOs, counts for the daily quests and keeps a replay by its key', async (t) => {
  const lines = [];
  const { server, ask } = await globalArena(t, { log: (l) => lines.push(l) });
  const record = (await ask('GlobalArena:UserRecord')).data;
  assert.deepEqual(record.currentSeason, { seasonId: 15, startTime: '2026-03-01T21:00:00.000Z', endTime: '2026-04-01T21:00:00.000Z' });
  assert.deepEqual([record.rankRecord.elo, record.currentRankGroup, record.rankGroupRecord.maxRankGroup], [1000, 3, 3]);
  // One level short: 29 is refused and 30, set just below, is enough.
  setProfile(server, 'S1100001', { level: 29 });
  assert.equal(refusal(await ask('GlobalArena:BattleStart', { currentElo: 1000 })), 'GlobalArena_LevelNotEnough');

  setProfile(server, 'S1100001', { level: 30 });
  strengthen(server, 'S1100001');
  // The nearest ELO is S1100005's, the same as the player's; the others have 1000 (BOT2 too).
  const users = server.world.users;
  // Must come before the clone in the next step, which copies this ELO to the opponent and so
  // makes the two equal.
  users.S1100001.globalArena.elo = 1090;
  // A deep copy, because the battle adds to one record and subtracts from the other; with a shared
  // object both changes would land on the same ELO. The replay counter is put to 1 in the copy.
  users.S1100005.globalArena = { ...structuredClone(users.S1100001.globalArena), nextReplayIndex: 1 };
  // The ELO sent is wrong on purpose. The battle is still matched and scored from the server's
  // 1090, and the mismatch is only logged.
  const battle = (await ask('GlobalArena:BattleStart', { currentElo: 2500 })).data;
  assert.ok(lines.some((l) => l.includes("GlobalArena:BattleStart: the client's currentElo 2500 is not the server's 1090")));
  assert.deepEqual([battle.opponentInfo.userId, battle.beforeUserElo, battle.beforeOpponentElo, battle.beforeUserRankGroup], ['S1100005', 1090, 1090, 3]);
  // The figures below count on a win: a loss at equal ELO would turn the sign of delta.
  assert.equal(battle.log.isWin, true);
  const delta = 16; // 32 × (1 − 0.5)
  // The winner gains what the loser gives up: 1106 against 1074.
  assert.deepEqual([battle.rankRecord.elo, server.world.users.S1100005.globalArena.elo], [1090 + delta, 1090 - delta]);
  const opponentId = 'S1100005';

  const list = (await ask('GlobalArena:ReplayList', { type: 'OWN' })).data;
  // The type is sent as text and comes back as a number, OWN being 0.
  assert.equal(list.type, 0);
  const replay = list.replayList[0];
  assert.deepEqual([replay.userId, replay.seasonId, replay.replayIndex, replay.opponentId, replay.eloDiff], ['S1100001', 15, 1, opponentId, delta]);
  assert.deepEqual((await ask('GlobalArena:ReplayDetail', { userId: 'S1100001', seasonId: 15, replayIndex: 1 })).data.replayDetail.actionLog, battle.log);
  // Each key has one part changed (index, user, season), so all three parts have to match for a
  // replay to be found.
  for (const key of [{ userId: 'S1100001', seasonId: 15, replayIndex: 2 }, { userId: 'S1100002', seasonId: 15, replayIndex: 1 }, { userId: 'S1100001', seasonId: 14, replayIndex: 1 }]) {
    assert.equal(refusal(await ask('GlobalArena:ReplayDetail', key)), 'GlobalArena_ReplayNotFound');
  }
  assert.equal(refusal(await ask('GlobalArena:ReplayList', { type: 'MINE' })), 'Bad request: type');

  // Quest 1: one battle; quest 2: three battles; each once a day.
  assert.equal((await ask('GlobalArena:ClaimDailyQuest', { rewardId: 1 })).data.dailyRewardRecord.claimedQuest[0], 1);
  assert.equal(refusal(await ask('GlobalArena:ClaimDailyQuest', { rewardId: 1 })), 'GlobalArena_QuestClaimed');
  // One battle has been fought today and this quest asks for three.
  assert.equal(refusal(await ask('GlobalArena:ClaimDailyQuest', { rewardId: 2 })), 'GlobalArena_QuestNotDone');
});

test('rank lists by ELO with the player\'s own entry; rank-group rewards once each, from the bottom group up', async (t) => {
  const { server, ask } = await globalArena(t);
  const local = (await ask('GlobalArena:CurrentRankList', { type: 'LOCAL' })).data;
  assert.equal(local.rankType, 0);
  // BOT2 has the same 1000 as the player starts with, so this also pins who comes first in a tie.
  assert.deepEqual(local.rankList.slice(0, 2).map((e) => [e.userId, e.elo, e.rankGroup, e.isBot]), [['BOT3', 1500, 2, true], ['BOT2', 1000, 3, true]]);
  assert.equal(local.myRank.userId, 'S1100001');
  assert.ok(local.rankList.find((e) => e.userId === 'S1100002').formation.length > 0);
  // The list type is accepted as a number as well as by name.
  assert.equal((await ask('GlobalArena:CurrentRankList', { type: 1 })).data.rankType, 1);

  // Group 3 reached: the rewards of groups 4 and 3 (ids 1 and 2) are open, group 2 (id 3) is not.
  assert.deepEqual((await ask('GlobalArena:ClaimRankReward', { rewardId: 1 })).data.rankGroupRecord, { maxRankGroup: 3, claimedRewards: [1] });
  assert.equal(refusal(await ask('GlobalArena:ClaimRankReward', { rewardId: 1 })), 'GlobalArena_RewardClaimed');
  assert.equal(refusal(await ask('GlobalArena:ClaimRankReward', { rewardId: 2 })), null);
  assert.equal(refusal(await ask('GlobalArena:ClaimRankReward', { rewardId: 3 })), 'GlobalArena_RankGroupNotReached');
  // A smaller number is a higher group. Writing it straight into the world opens reward 3 without
  // having to win the battles for it.
  server.world.users.S1100001.globalArena.maxRankGroup = 2;
  assert.equal(refusal(await ask('GlobalArena:ClaimRankReward', { rewardId: 3 })), null);
});

test('a player who keeps fighting keeps only the replays a list shows; the others\' replays and the listed keys stay', () => {
  const { serverAt, request } = require('../test-support/requests');
  const server = serverAt(Date.parse('2026-03-10T12:00:00.000Z'));
  for (const id of ['S1100001', 'S1100002']) {
    setProfile(server, id, { level: 30 });
    strengthen(server, id);
  }
  const fight = (id) => assert.equal(request(server, 'GlobalArena:BattleStart', {}, id).error, undefined);
  // These three fights come first on purpose: their replays are the oldest in the shared list, so
  // a limit counted over all players would push them out before any others.
  for (let i = 0; i < 3; i++) fight('S1100002');
  for (let i = 0; i < 30; i++) fight('S1100001');
  const replays = server.world.globalArena.replays;
  // Thirty fights number the replays 1 to 30 and the newest 20 are kept, stored oldest first: 11
  // to 30.
  assert.deepEqual(replays.filter((r) => r.userId === 'S1100001').map((r) => r.replayIndex), Array.from({ length: 20 }, (_, i) => 11 + i));
  assert.equal(replays.filter((r) => r.userId === 'S1100002').length, 3, "another player's replays are not pushed out");
  const own = request(server, 'GlobalArena:ReplayList', { type: 'OWN' }).data.replayList;
  // The same 20 replays, but the list shows them newest first: 30 down to 11.
  assert.deepEqual(own.map((r) => r.replayIndex), Array.from({ length: 20 }, (_, i) => 30 - i));
  // Both sides of the limit: 10 is the last one dropped and 11 the oldest one kept, still open by
  // its key.
  assert.equal(request(server, 'GlobalArena:ReplayDetail', { userId: 'S1100001', seasonId: 15, replayIndex: 10 }).error, 'GlobalArena_ReplayNotFound');
  assert.ok(request(server, 'GlobalArena:ReplayDetail', { userId: 'S1100001', seasonId: 15, replayIndex: 11 }).data.replayDetail);
});
