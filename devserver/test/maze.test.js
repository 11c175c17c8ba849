'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { start, ask } = require('../test-support/helpers');
const { strengthen, setProfile, refusal } = require('../test-support/modes');

/**
 * Builds the state the maze tests start from: a seeded server, a frozen clock, a logged-in demo
 * player S1100001, and helpers bound to that player's socket. The returned `ask` takes just an
 * event and a payload, unlike the imported one, which needs the socket first.
 */
async function maze(t) {
  const s = await start(t, { seed: 3 });
  // The clock is frozen before the login, so the daily counters tested below can't roll over in
  // the middle of a test.
  await s.control('POST', 'clock', { set: '2026-03-10T12:00:00.000Z', frozen: true });
  const { socket } = await s.login();
  // The run starts from these powers, the world files' (the server keeps each profile's power current after its requests).
  for (const id of Object.keys(s.server.world.users)) setProfile(s.server, id, { power: require(`../world/users/${id}/profile.json`).power });
  // Level 20 passes the maze's level gate. The second test lowers it to 17 to be refused, and puts
  // it back.
  setProfile(s.server, 'S1100001', { level: 20 });
  strengthen(s.server, 'S1100001');
  const a = (event, payload = '') => ask(socket, event, payload);
  // Places count from 1 and double as the star: with a record at level 0, place 3 sends
  // `nextOpponents[2]`, star 3, level 1. Pass the record from the latest reply, because an older
  // one sends a level already won and is refused. An opponent goes by its `botId`, or by its
  // `userId` when it has none.
  const battle = (rec, place) => {
    const o = rec.nextOpponents[place - 1];
    return a('Maze:Battle', { userTeamId: '0', opponentId: o.botId || o.userId, star: place, level: rec.level + 1 });
  };
  // `ask` comes after the spread so that it wins over a same-named member of `s`. `record` is a
  // function so that each call reads the maze record the server holds at that moment, not one
  // captured at setup.
  return { ...s, ask: a, battle, record: () => s.server.world.users.S1100001.maze };
}

// One run carried from step to step: the replies' records feed the next battle, so the steps can't
// be reordered. The level goes 0, 1, 2, 3 by battles and is then set to 9 by hand to reach the
// end.
test('a run: the opponents by star, stars and their rewards, the bonus choice, treasures once, the shop, the last round', async (t) => {
  const { server, ask, battle, record } = await maze(t);
  const rec = (await ask('Maze:Lobby')).data.userRecord;
  assert.deepEqual([rec.level, rec.star, rec.nextOpponents.map((o) => o.star), rec.shopItems], [0, 0, [1, 2, 3], ['MSH1', 'MSH2', 'MSH3']]);
  assert.equal(rec.power, 15230);

  const first = (await battle(rec, 3)).data;
  assert.equal(first.isWin, true);
  assert.deepEqual([first.userRecord.level, first.userRecord.star, first.userRecord.score], [1, 3, 300]);
  assert.deepEqual(first.starRewards, [{ assetType: 0, assetId: '0', amount: 60 }, { assetType: 10, assetId: '1005001', amount: 3 }], 'the 3-star step');
  const second = (await battle(first.userRecord, 1)).data;
  // A 1-star win on top of 3 stars makes 4. The 3-star step was already paid by the first battle
  // and no further step is reached, so the star rewards are empty.
  assert.deepEqual([second.userRecord.level, second.userRecord.star, second.starRewards], [2, 4, []]);
  // Round 2 offers three bonuses; the next battle waits for the choice.
  const choices = second.userRecord.statBonusChoices;
  assert.equal(choices.length, 3);
  assert.equal(refusal(await battle(second.userRecord, 1)), 'Maze_ChooseBonusFirst');
  assert.equal(refusal(await ask('Maze:BonusStatsSelect', { bonusId: 'none' })), 'Maze_BonusNotOffered');
  const chosen = (await ask('Maze:BonusStatsSelect', { bonusId: choices[0] })).data.userRecord;
  // Choosing empties the offer and adds one claimed bonus, which is what lets the next battle
  // through.
  assert.deepEqual([chosen.statBonusChoices, chosen.statBonusClaimed.length], [[], 1]);

  // The treasure index is measured against the rounds won: at level 2 treasure 3 is not reached,
  // and the next win makes it claimable.
  assert.equal(refusal(await ask('Maze:Treasure', { treasureLevelIndex: 3 })), 'Maze_TreasureNotReached');
  const third = (await battle(chosen, 1)).data;
  assert.equal(third.userRecord.level, 3);
  const treasure = (await ask('Maze:Treasure', { treasureLevelIndex: 3 })).data;
  assert.deepEqual([treasure.rewards[0], treasure.userRecord.rewardClaimedIndices], [{ assetType: 0, assetId: '0', amount: 60 }, [3]]);
  assert.equal(refusal(await ask('Maze:Treasure', { treasureLevelIndex: 3 })), 'Maze_TreasureClaimed');
  // At level 3, index 4 is not reached either, yet the answer is a bad request: whether the index
  // names a treasure is checked before the level.
  assert.equal(refusal(await ask('Maze:Treasure', { treasureLevelIndex: 4 })), 'Bad request: treasureLevelIndex');

  // Read after the battles because won rounds pay gold too. An earlier reading would spoil the
  // exact difference of 10000 below.
  const gold = server.world.users.S1100001.profile.gold;
  // The costs sent must equal the shop's current price, so 1 gold against 10000 is refused and
  // nothing is sold. The next request sends the right price and succeeds.
  assert.equal(refusal(await ask('Maze:PurchaseItem', { shopItemId: 'MSH1', costs: [{ assetType: 'GOLD', assetId: '0', amount: 1 }] })), 'Maze_CostChanged');
  const bought = (await ask('Maze:PurchaseItem', { shopItemId: 'MSH1', costs: [{ assetType: 'GOLD', assetId: '0', amount: 10000 }] })).data;
  assert.deepEqual(bought.userRecord.purchasedShopItems, ['MSH1']);
  assert.equal(server.world.users.S1100001.profile.gold, gold - 10000);
  assert.equal(refusal(await ask('Maze:PurchaseItem', { shopItemId: 'MSH1' })), 'Maze_ItemSold');
  assert.equal(refusal(await ask('Maze:PurchaseItem', { shopItemId: 'MSH9' })), 'Maze_ItemNotOffered');

  // Jumps to the last round by writing the live record. The offer has to be emptied as well, or
  // the battle would be refused until a bonus is chosen.
  Object.assign(record(), { level: 9, statBonusChoices: [] });
  const last = (await battle(record(), 1)).data;
  assert.deepEqual([last.userRecord.level, last.userRecord.nextOpponents], [10, []]);
  // Written out by hand because `battle` reads an entry of `nextOpponents`, which is empty now.
  // The end of the run is reported before the opponent is looked at.
  assert.equal(refusal(await ask('Maze:Battle', { userTeamId: '0', opponentId: 'BOT1', star: 1, level: 11 })), 'Maze_Cleared');
});

test('refusals: the level gate, the opponent at its place, the round, the team; changes and resets are counted per day', async (t) => {
  const { server, ask, battle, control } = await maze(t);
  const rec = (await ask('Maze:Lobby')).data.userRecord;
  const o = rec.nextOpponents[1];
  // The valid request here is team 0, the second opponent, star 2, level 1, and each case changes
  // one field of it. The first one sends the second opponent as star 1, so the place and the star
  // have to agree.
  const cases = [
    [{ userTeamId: '0', opponentId: o.botId || o.userId, star: 1, level: 1 }, 'Maze_OpponentNotOffered'],
    [{ userTeamId: '0', opponentId: o.botId || o.userId, star: 2, level: 2 }, 'Bad request: level'],
    [{ userTeamId: '0', opponentId: o.botId || o.userId, star: 4, level: 1 }, 'Bad request: star'],
    [{ userTeamId: '7', opponentId: o.botId || o.userId, star: 2, level: 1 }, 'Maze_NoTeam'],
  ];
  // A refused battle leaves the run at level 0, so level 1 stays the right round for every case of
  // the loop.
  for (const [payload, error] of cases) assert.equal(refusal(await ask('Maze:Battle', payload)), error, JSON.stringify(payload));
  setProfile(server, 'S1100001', { level: 17 });
  assert.equal(refusal(await battle(rec, 2)), 'Maze_LevelNotEnough');
  // Taken after the level is lowered, so the comparison after the loop covers what the requests
  // did and not the test's own change.
  const before = JSON.stringify(server.world);
  // Treasure 3 is not reached at level 0 either, but the player's level is the reason given: that
  // gate comes first.
  for (const [event, payload] of [['Maze:ChangeOpponents', ''], ['Maze:Reset', ''], ['Maze:Treasure', { treasureLevelIndex: 3 }]]) {
    assert.equal(refusal(await ask(event, payload)), 'Maze_LevelNotEnough', event);
  }
  assert.equal(JSON.stringify(server.world), before);
  setProfile(server, 'S1100001', { level: 20 });

  // Three changes a day: the replies count 2, 1, 0 left, and the fourth request is refused.
  for (let i = 0; i < 3; i++) assert.equal((await ask('Maze:ChangeOpponents')).data.userRecord.changeOpponentRemaining, 2 - i);
  assert.equal(refusal(await ask('Maze:ChangeOpponents')), 'Maze_NoChangeLeft');
  // Moves the run off level 0, so that the zero level after the reset shows the reset's work.
  server.world.users.S1100001.maze.level = 4;
  const reset = (await ask('Maze:Reset')).data.userRecord;
  assert.deepEqual([reset.level, reset.star, reset.resetRemaining], [0, 0, 0]);
  assert.equal(refusal(await ask('Maze:Reset')), 'Maze_NoResetLeft');
  // Nine hours later on the same UTC date both allowances are full again, one reset and three
  // changes. The server's day therefore turns somewhere between 12:00 and 21:00 UTC, not at UTC
  // midnight.
  await control('POST', 'clock', { set: '2026-03-10T21:00:00.000Z' });
  const day = (await ask('Maze:Lobby')).data.userRecord;
  assert.deepEqual([day.resetRemaining, day.changeOpponentRemaining], [1, 3]);
});

test('each won round grants the rule file\'s rewards, a star step once; the maze ranking and lite profiles', async (t) => {
  const { server, ask, battle, record } = await maze(t);
  const rec = (await ask('Maze:Lobby')).data.userRecord;
  const gold = server.world.users.S1100001.profile.gold;
  const won = (await battle(rec, 3)).data;
  assert.deepEqual(won.mazeClearRewards, [{ assetType: 1, assetId: '0', amount: 2000 }]);
  // The reply's reward list and the stored gold are both checked, so a reward that is shown but
  // not paid would fail here.
  assert.equal(server.world.users.S1100001.profile.gold, gold + 2000);
  assert.equal(won.starRewards.length, 2, 'the 3-star step');
  // Back below the step (as after a reset) the step is crossed again only by a new run; within one run, once.
  const again = (await battle(won.userRecord, 1)).data;
  assert.deepEqual(again.starRewards, []);

  const rank = (await ask('Ranking:GetRankList', { rankingType: 19 })).data;
  assert.equal(rank.rankingType, 19);
  // Ranks must run 1, 2, 3 and so on in list order, without gaps or shared places.
  assert.deepEqual(rank.rankingList.map((r) => r.rank), rank.rankingList.map((_, i) => i + 1));
  assert.deepEqual(rank.rankingList.slice(0, 2).map((r) => [r.userId, r.value]), [['S1100002', 2700], ['S1100003', 1900]]);
  // The player's own line is compared with the live record, so the ranking must already hold the
  // score of the two battles above.
  assert.deepEqual([rank.userRanking.userId, rank.userRanking.value], ['S1100001', record().score]);
  // The ranking type is accepted by name as well as by number. This compares the lengths of the
  // two lists, not their entries.
  assert.equal((await ask('Ranking:GetRankList', { rankingType: 'RankingMaze' })).data.rankingList.length, rank.rankingList.length);
  assert.equal(refusal(await ask('Ranking:GetRankList', { rankingType: 20 })), 'Bad request: rankingType');

  const lites = (await ask('UserProfile:GetProfileList', { userIds: ['S1100002', 'nobody', 'S1100003'] })).data;
  // The unknown id is dropped without an error, and the profiles found keep the order of the
  // request.
  assert.deepEqual(lites.map((p) => [p.userId, p.name]), [['S1100002', '星月'], ['S1100003', server.world.users.S1100003.profile.name]]);
  assert.equal(lites[0].guildInfo.guildName, '星辰之約');
});

test('maze refusals change nothing: a pending offer, a second treasure, a forged price, a skipped or replayed round', async (t) => {
  const { server, ask, battle, record } = await maze(t);
  const rec = (await ask('Maze:Lobby')).data.userRecord;
  // Puts the run after round 2 with an offer pending, so the right next level is 3. The opponents
  // are left alone, which keeps `rec.nextOpponents` usable for the payloads.
  Object.assign(record(), { level: 2, star: 4, statBonusChoices: ['MB1', 'MB2', 'MB3'], rewardClaimedIndices: [] });
  const o = rec.nextOpponents[0];
  // The first battle is right in every field and fails just for the pending offer. The three after
  // it also meet that offer but answer with a bad request, so level and star are checked earlier.
  // Level 2 replays a round, level 5 skips ahead.
  const cases = [
    ['Maze:Battle', { userTeamId: '0', opponentId: o.botId || o.userId, star: 1, level: 3 }, 'Maze_ChooseBonusFirst'],
    ['Maze:Battle', { userTeamId: '0', opponentId: o.botId || o.userId, star: 1, level: 2 }, 'Bad request: level'],
    ['Maze:Battle', { userTeamId: '0', opponentId: o.botId || o.userId, star: 1, level: 5 }, 'Bad request: level'],
    ['Maze:Battle', { userTeamId: '0', opponentId: o.botId || o.userId, star: 0, level: 3 }, 'Bad request: star'],
    ['Maze:BonusStatsSelect', { bonusId: 'MB4' }, 'Maze_BonusNotOffered'],
    ['Maze:Treasure', { treasureLevelIndex: 3 }, 'Maze_TreasureNotReached'],
    ['Maze:PurchaseItem', { shopItemId: rec.shopItems[0], costs: [{ assetType: 'GOLD', assetId: '0', amount: 0 }] }, 'Maze_CostChanged'],
  ];
  for (const [event, payload, error] of cases) {
    // A fresh snapshot for each request, so a failure names the one event that changed the
    // player's data.
    const before = JSON.stringify(server.world.users.S1100001);
    assert.equal(refusal(await ask(event, payload)), error, `${event} ${JSON.stringify(payload)}`);
    assert.equal(JSON.stringify(server.world.users.S1100001), before, `${event} changed nothing`);
  }
  record().level = 3;
  // A pending offer doesn't hold back a treasure. The claim's reply isn't read here: the second
  // request being refused as claimed shows that the first one took effect.
  await ask('Maze:Treasure', { treasureLevelIndex: 3 });
  assert.equal(refusal(await ask('Maze:Treasure', { treasureLevelIndex: 3 })), 'Maze_TreasureClaimed');
  // Claiming the treasure doesn't settle the offer, so the battle for round 4 still waits for the
  // bonus.
  assert.equal(refusal(await battle(record(), 1)), 'Maze_ChooseBonusFirst');
});
