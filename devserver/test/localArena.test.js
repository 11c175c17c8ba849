'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { start, ask: askOn } = require('../test-support/helpers');
const fs = require('node:fs');
const path = require('node:path');
const { strengthen, setProfile, refusal } = require('../test-support/modes');
const { serverWithTables, demoRows, request } = require('../test-support/requests');
const { unitCost, maxAmount } = require('../lib/arenaPurchase');

const T0 = '2026-03-10T12:00:00.000Z'; // a game day from 2026-03-09 21:00 to 2026-03-10 21:00

/**
 * Starts a server and freezes its clock at T0 before the login, so everything the player does
 * falls at one known moment. The returned ask speaks for the logged-in player; other players need
 * their own socket and askOn.
 */
async function arena(t, opts = {}) {
  const s = await start(t, opts);
  await s.control('POST', 'clock', { set: T0, frozen: true });
  const { socket } = await s.login();
  return { ...s, socket, ask: (event, payload = []) => askOn(socket, event, payload) };
}

test('a win over an offered better rank swaps the ranks, pays the win row and keeps a replay for both sides', async (t) => {
  const { server, ask, loginAs } = await arena(t);
  strengthen(server, 'S1100001');
  // Asking for the record puts the player on the ladder. Seven entries are there already, so the
  // new one gets rank 8.
  const first = (await ask('LocalArena:GetUserRecord')).data;
  assert.equal(first.currentRanking, 8, 'a new player takes the bottom rank');
  const offer = (await ask('LocalArena:OpponentList')).data.opponentList;
  // The offer is the four ranks directly above the player's: 4 to 7 for rank 8. An entry is either
  // a bot, known by botId, or a user.
  assert.deepEqual(offer.map((o) => [o.rank, o.botId || o.userId]), [[4, 'S1100002'], [5, 'BOT2'], [6, 'S1100003'], [7, 'BOT1']]);
  // The profile may not hold this coin before the first reward, so a missing amount counts as 0.
  const coinsBefore = server.world.users.S1100001.profile.pvpCoin || 0;

  const won = (await ask('LocalArena:BattleStart', { currentRank: 8, opponentRank: 6 })).data;
  assert.equal(won.win, true);
  assert.equal(won.log.isWin, true);
  assert.deepEqual([won.log.userDetail.name, won.log.opponentDetail.name], ['見習英雄', '風行者'], 'the log names both players for the cut-scene');
  assert.equal(won.claimRewardId, 1);
  assert.deepEqual(won.otherRewardList, [2], 'the other win-table rows are listed, not granted');
  assert.equal(server.world.users.S1100001.profile.pvpCoin, coinsBefore + 10);
  assert.deepEqual([won.userRecord.battleCount, won.userRecord.highestRank], [1, 6]);
  const ranks = (await ask('LocalArena:RankList')).data.rankList;
  // These are ranks 5 to 8. The winner takes rank 6 and the beaten player gets the winner's old
  // rank 8, while the bots at 5 and 7 keep theirs: a swap, not a shift of everyone in between.
  assert.deepEqual(ranks.slice(4).map((r) => r.userId), ['BOT2', 'S1100001', 'BOT1', 'S1100003']);

  const replays = (await ask('LocalArena:ReplayList')).data.replayLists;
  // The rank difference is the old rank less the new one: 8 - 6 = 2.
  assert.deepEqual(replays.map((r) => [r.replayId, r.opponentId, r.battleResult, r.rankDiff]), [[won.replayId, 'S1100003', 1, 2]]);
  assert.equal(replays[0].log, undefined, 'the list leaves the logs out');
  const detail = (await ask('LocalArena:ReplayDetail', { replayId: won.replayId, userId: 'S1100001' })).data;
  assert.deepEqual(detail.log, won.log);
  assert.deepEqual([detail.userInfo.name, detail.opponentInfo.name], ['見習英雄', '風行者']);
  const defender = await loginAs('S1100003');
  const theirs = (await askOn(defender.socket, 'LocalArena:ReplayList', [])).data.replayLists;
  assert.deepEqual(theirs.map((r) => r.replayId), [won.replayId]);
  // The userId here is the attacker's, whoever asks. The defender sends the same payload as the
  // attacker and is given the same log.
  const asked = { replayId: won.replayId, userId: 'S1100001' };
  assert.deepEqual((await askOn(defender.socket, 'LocalArena:ReplayDetail', asked)).data.log, won.log, 'the defender replays it');
  const stranger = await loginAs('S1100004');
  // The stranger gets the same code as for a replay that does not exist, so the answer does not
  // tell whether there is one.
  assert.equal(refusal(await askOn(stranger.socket, 'LocalArena:ReplayDetail', asked)), 'LocalArena_ReplayNotFound', 'one who did not fight does not');
});

test('refusals: the offer, the battle count, refreshes, purchases beyond the table, the daily reward, unknown replays, the level', async (t) => {
  const { server, ask } = await arena(t);
  strengthen(server, 'S1100001');
  // An offer must exist before the cases run. It covers ranks 4 to 7, so rank 1 is a valid number
  // that was not offered.
  await ask('LocalArena:OpponentList');
  // A payload of the wrong shape is refused as a bad request naming the field; a well-formed one
  // that breaks an arena rule gets a LocalArena code. A batch of 6 is already the wrong shape,
  // while 5 passes that check. The purchase fails because no battle has been used yet, so there is
  // none to give back.
  const cases = [
    ['LocalArena:BattleStart', { currentRank: 8, opponentRank: 1 }, 'LocalArena_OpponentNotOffered'],
    ['LocalArena:BattleStart', { currentRank: 8, opponentRank: 'x' }, 'Bad request: opponentRank'],
    ['LocalArena:BatchBattle', { amount: 6 }, 'Bad request: amount'],
    ['LocalArena:PurchaseBattleCount', { amount: 1, cost: [{ assetType: 'GEM', assetId: '0', amount: 20 }] }, 'LocalArena_PurchaseLimit'],
    ['LocalArena:ReplayDetail', { replayId: 99, userId: 'S1100001' }, 'LocalArena_ReplayNotFound'],
    ['LocalArena:OpponentDetail', { opponentIdList: 'S1100002' }, 'Bad request: opponentIdList'],
  ];
  for (const [event, payload, error] of cases) assert.equal(refusal(await ask(event, payload)), error, `${event} ${JSON.stringify(payload)}`);

  // refusal gives null when the request was accepted, so the first claim succeeds and just the
  // second is turned down.
  assert.equal(refusal(await ask('LocalArena:RankReward')), null);
  assert.equal(refusal(await ask('LocalArena:RankReward')), 'LocalArena_RankRewardClaimed');
  for (let i = 0; i < 10; i++) await ask('LocalArena:RefreshOpponent');
  assert.equal(refusal(await ask('LocalArena:RefreshOpponent')), 'LocalArena_RefreshLimit');

  setProfile(server, 'S1100001', { level: 9 });
  // The rank comes from the stored offer, so the level is what stops this battle and not a rank
  // outside the offer.
  const offered = server.world.users.S1100001.localArena.offered[0];
  assert.equal(refusal(await ask('LocalArena:BattleStart', { currentRank: 8, opponentRank: offered })), 'LocalArena_LevelNotEnough');
});

test('purchase price and count follow the table the client shares', () => {
  const { cases } = JSON.parse(fs.readFileSync(path.join(__dirname, 'cases', 'arena-purchase.json'), 'utf8'));
  for (const c of cases) {
    // The case file keeps each tier as a pair of purchase count and price; this turns the pairs
    // into the row shape that unitCost reads.
    const rows = c.tiers.map(([purchaseCount, amount]) => ({ purchaseCount, costList: [{ assetType: 'GEM', assetId: '0', amount }] }));
    const unit = unitCost(rows, c.purchaseBattle);
    // A case may have no price at all, written as null in the file. maxAmount is still called then
    // and has to cope with a missing unit.
    assert.equal(unit ? unit.amount : null, c.unit, c.name);
    assert.equal(maxAmount(unit, c.owned, c.limit, c.battleCount), c.max, c.name);
  }
});

test('battles left are the limit less the used ones; a purchase gives used battles back at the tier of the day; a 21:00 UTC reset clears them', async (t) => {
  const lines = [];
  const { server, ask, control } = await arena(t, { log: (l) => lines.push(l) });
  strengthen(server, 'S1100001');
  const gems = server.world.users.S1100001.profile.gems;
  const gem = (amount) => [{ assetType: 'GEM', assetId: '0', amount }];
  const coins = server.world.users.S1100001.profile.pvpCoin || 0;
  const batch = (await ask('LocalArena:BatchBattle', { amount: 3 })).data;
  // battleCount counts the battles used, not those left, so it goes up with each battle and down
  // with a purchase.
  assert.equal(batch.userRecord.battleCount, 3);
  // One entry a battle, as the battles were fought (the client counts them by their entries), and what they granted.
  assert.deepEqual(batch.rewardList, Array(3).fill({ assetType: 18, assetId: '0', amount: 10 }));
  assert.equal(server.world.users.S1100001.profile.pvpCoin, coins + 30);
  // The price would be right, 4 times 20, so it is the amount that is refused: only three battles
  // have been used.
  assert.equal(refusal(await ask('LocalArena:PurchaseBattleCount', { amount: 4, cost: gem(80) })), 'LocalArena_PurchaseLimit', 'no more than the used ones');
  // Two battles cost 40, and a client that expects to pay less is refused instead of being charged
  // more than it showed.
  assert.equal(refusal(await ask('LocalArena:PurchaseBattleCount', { amount: 2, cost: gem(20) })), 'LocalArena_CostChanged');
  // Before any purchase the first tier's 20 gems each.
  const bought = (await ask('LocalArena:PurchaseBattleCount', { amount: 2, cost: gem(40) })).data.userRecord;
  assert.deepEqual([bought.battleCount, bought.purchaseBattle], [1, 2]);
  assert.equal(server.world.users.S1100001.profile.gems, gems - 40);
  // One battle is used and the daily limit is 5, so a batch of 5 would reach 6 and is refused as a
  // whole; a batch of 4 just fits.
  assert.equal(refusal(await ask('LocalArena:BatchBattle', { amount: 5 })), 'LocalArena_BattleCountNotEnough');
  assert.equal((await ask('LocalArena:BatchBattle', { amount: 4 })).data.userRecord.battleCount, 5);
  const { offered } = server.world.users.S1100001.localArena;
  assert.equal(refusal(await ask('LocalArena:BattleStart', { currentRank: 8, opponentRank: offered[0] })), 'LocalArena_BattleCountNotEnough');
  // Two bought so far: still the first tier; the third purchase on costs the second tier's 40 each.
  await ask('LocalArena:PurchaseBattleCount', { amount: 1, cost: gem(20) });
  // The client names more than the real price, so the purchase goes through and the server takes
  // its own price: three were bought before, so two at 40 make 80. The used battles go from 4 to
  // 2.
  await ask('LocalArena:PurchaseBattleCount', { amount: 2, cost: gem(999) });
  assert.equal(server.world.users.S1100001.profile.gems, gems - 40 - 20 - 80);
  assert.ok(lines.some((l) => l.includes("LocalArena:PurchaseBattleCount: the client's cost")), 'the client cost unlike the server cost is logged');

  // One second before the reset the count still stands at 2; at 21:00:00 exactly it is cleared, so
  // the boundary belongs to the new day.
  await control('POST', 'clock', { set: '2026-03-10T20:59:59.000Z' });
  assert.equal((await ask('LocalArena:GetUserRecord')).data.userRecord.battleCount, 2);
  await control('POST', 'clock', { set: '2026-03-10T21:00:00.000Z' });
  const next = (await ask('LocalArena:GetUserRecord')).data.userRecord;
  assert.deepEqual([next.battleCount, next.purchaseBattle, next.refreshCount, next.lastResetTime], [0, 0, 0, '2026-03-10T21:00:00.000Z']);
  // The same rank was refused before the reset for lack of battles. It is accepted now without
  // asking for a new offer, so the reset leaves the stored offer in place.
  assert.equal(refusal(await ask('LocalArena:BattleStart', { currentRank: 8, opponentRank: offered[0] })), null);
});

test('the three-day arena: the event window from the server opening, one personal reward after it ends for a rank that meets it', async (t) => {
  const { server, ask, control } = await arena(t);
  await control('POST', 'clock', { set: '2025-01-02T00:00:00.000Z' });
  const record = (await ask('ThreeDayArena:GetRecord', '')).data;
  // The window opens at the server's opening and closes three days and 21 hours later.
  assert.deepEqual(record, { eventRecord: { startTime: '2025-01-01T00:00:00.000Z', endTime: '2025-01-04T21:00:00.000Z' }, claimedRewardList: [] });
  assert.equal(refusal(await ask('ThreeDayArena:ClaimPersonReward', { rewardId: 1 })), 'ThreeDayArena_EventNotEnded');
  const ranks = server.world.localArena.ranks;
  // The ladder is replaced directly: ten bot entries, the seven already there and the player make
  // 18. The player has made no ladder request in this test, so the existing entries do not hold
  // them yet.
  server.world.localArena.ranks = [...Array.from({ length: 10 }, () => ({ botId: 'BOT1' })), ...ranks, { userId: 'S1100001' }]; // the player at rank 18
  // The clock stands exactly at the end time, which already counts as ended. Rank 18 is enough for
  // reward 1 but not for reward 2.
  await control('POST', 'clock', { set: '2025-01-04T21:00:00.000Z' });
  assert.equal(refusal(await ask('ThreeDayArena:ClaimPersonReward', { rewardId: 2 })), 'ThreeDayArena_RankNotEnough');
  const gold = server.world.users.S1100001.profile.gold;
  assert.deepEqual((await ask('ThreeDayArena:ClaimPersonReward', { rewardId: 1 })).data.rewards, [{ assetType: 1, assetId: '0', amount: 10000 }]);
  assert.equal(server.world.users.S1100001.profile.gold, gold + 10000);
  assert.deepEqual((await ask('ThreeDayArena:GetRecord', '')).data.claimedRewardList, [1]);
  assert.equal(refusal(await ask('ThreeDayArena:ClaimPersonReward', { rewardId: 1 })), 'ThreeDayArena_RewardClaimed');
});

test('one seed, one clock: the same requests give the same battles, refreshes and maze opponents', async (t) => {
  // Each run starts its own server with the same seed and the same frozen clock, so no state
  // passes from one run to the next.
  const run = async () => {
    const { server, ask } = await arena(t, { seed: 42 });
    setProfile(server, 'S1100001', { level: 40 });
    const out = [];
    out.push((await ask('LocalArena:RefreshOpponent')).data.opponentList);
    // The opponent is taken from the refreshed offer, so a difference in the refresh would also
    // carry over into the battle that follows.
    const rank = out[0][0].rank;
    out.push((await ask('LocalArena:BattleStart', { currentRank: 8, opponentRank: rank })).data.log);
    const maze = (await ask('Maze:Lobby', '')).data.userRecord;
    out.push(maze.nextOpponents, maze.shopItems);
    const o = maze.nextOpponents[2];
    out.push((await ask('Maze:Battle', { userTeamId: '0', opponentId: o.botId || o.userId, star: 3, level: 1 })).data);
    return out;
  };
  // The second run starts after the first has finished, so their requests cannot mix.
  const [a, b] = [await run(), await run()];
  assert.deepEqual(a, b);
});

test('the three-day arena reward goes by the rank at the event\'s end: a climb after it, by a battle or otherwise, changes nothing', (t) => {
  // A reward for rank 7 or better; the player holds rank 8, the bottom one, when the event ends.
  const rows = demoRows('ThreeDayArenaPersonRewardSetting').map((r) => (r.rewardId === 2 ? { ...r, requiredRank: 7 } : r));
  const END = Date.parse('2026-03-11T21:00:00.000Z'); // three days from the opening, 75600 s into the last
  const claim = (server, rewardId) => request(server, 'ThreeDayArena:ClaimPersonReward', { rewardId });
  // Gives a new server with its clock frozen at ms and the player already on the ladder at rank 8.
  // The opening date is set here because END is counted from it; changing one without the other
  // would move the event's end away from END.
  const at = (ms) => {
    const server = serverWithTables(t, { ThreeDayArenaPersonRewardSetting: rows });
    server.world.servers.servers[0].releaseDate = '2026-03-08T00:00:00.000Z';
    server.world.clock = { offsetMs: 0, frozenMs: ms };
    strengthen(server, 'S1100001');
    request(server, 'LocalArena:GetUserRecord', []);
    return server;
  };

  // Kept as the clock passes the end; the climb after it is a change of the ladder by hand.
  const ticked = at(END - 1000);
  ticked.runTicks();
  ticked.world.clock.frozenMs = END;
  // This tick is the first to see the event as over and keeps the ranks as they stand, with the
  // player at 8. It has to run before the ladder is changed below.
  ticked.runTicks();
  // Index 7 holds rank 8: splice takes the player out and unshift puts them in front, at rank 1.
  ticked.world.localArena.ranks.unshift(...ticked.world.localArena.ranks.splice(7, 1));
  assert.equal(claim(ticked, 2).error, 'ThreeDayArena_RankNotEnough', 'rank 1 now, rank 8 at the end');

  // No request and no tick since the end: the first battle that moves the ranks keeps them first.
  const battled = at(END + 3600 * 1000);
  assert.equal(request(battled, 'LocalArena:BattleStart', { currentRank: 8, opponentRank: 6 }).data.win, true);
  // Rank 6 would be good enough for reward 2, which asks for 7 or better. The refusal that follows
  // therefore shows that the claim uses the kept rank 8 and not the current one.
  assert.equal(request(battled, 'LocalArena:GetUserRecord', []).data.currentRanking, 6);
  assert.equal(claim(battled, 2).error, 'ThreeDayArena_RankNotEnough');
  // Reward 1 is still paid, as rank 8 meets its requirement: keeping the ranks holds back only
  // what was not earned by the end.
  assert.deepEqual(claim(battled, 1).data.rewards, [{ assetType: 1, assetId: '0', amount: 10000 }]);
});
