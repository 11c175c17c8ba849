'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const path = require('node:path');
const { start, ask } = require('../test-support/helpers');
const { achievementProgress } = require('../lib/quests');

/**
 * The table holds three things used together: the players, the rarities of heroes, and the cases
 * that name a player and an achievement row.
 */
const CASES = require(path.join(__dirname, 'cases', 'achievement-progress.json'));

test('achievement progress follows the shared case table', () => {
  for (const c of CASES.cases) {
    const p = CASES.players[c.player];
    // achievementProgress is called directly with plain data, without a server. A case player
    // without a formation becomes an empty list, since the function takes a list of formations.
    const data = {
      formations: p.formation ? [p.formation] : [], heroes: p.heroes, souls: p.souls, monsterGods: p.monsterGods,
      horoscopeLevel: p.horoscopeLevel, titleLevel: p.titleLevel, history: p.history, heroHistory: p.heroHistory,
      // An own-property check, so a hero id that happens to match an inherited name is not found.
      // A hero outside the table has the rarity null.
      heroRarity: (heroId) => (Object.hasOwn(CASES.heroRarities, heroId) ? CASES.heroRarities[heroId] : null),
    };
    assert.equal(achievementProgress(data, c.row), c.progress, c.name);
  }
});

test('the login counts for the daily quest; a claim needs its count, once; activity points unlock their rewards once a day', async (t) => {
  const { login, control } = await start(t);
  // The clock is set and frozen before the login, because the login is what counts for DQ1 and
  // must fall on a known day.
  await control('POST', 'clock', { set: '2025-03-03T10:00:00.000Z', frozen: true });
  const { socket } = await login();
  const list = (await ask(socket, 'DailyQuest:GetDailyQuestList', '')).data;
  assert.deepEqual(list.dailyQuestList.map((q) => [q.questId, q.count, q.isClaimed]), [['DQ1', 1, false], ['DQ2', 0, false], ['DQ3', 0, false], ['DQ4', 0, false]]);

  assert.equal((await ask(socket, 'DailyQuest:ClaimReward', { questId: 'DQ2' })).error, 'Quest_NotComplete');
  // DQ4 has a count of 0 as well, so this also fixes the order of the checks: the lock is reported
  // before the missing count.
  assert.equal((await ask(socket, 'DailyQuest:ClaimReward', { questId: 'DQ4' })).error, 'Quest_Locked', 'a guild quest for a player in no guild');
  // DQ1 is ready and DQ2 is not. The refusal must leave DQ1 unclaimed, which the single claim of
  // DQ1 further down depends on.
  assert.equal((await ask(socket, 'DailyQuest:ClaimMultiReward', { questIdList: ['DQ1', 'DQ2'] })).error, 'Quest_NotComplete', 'all or nothing');
  assert.equal((await ask(socket, 'DailyQuest:ClaimPointReward', '')).error, 'Quest_NoPointReward');
  const gold = (await control('GET', 'world')).body.world.users.S1100001.profile.gold;
  const claimed = (await ask(socket, 'DailyQuest:ClaimReward', { questId: 'DQ1' })).data;
  // Claiming DQ1 brings 20 activity points, enough for the first point reward and no more: the
  // second attempt below finds nothing.
  assert.deepEqual([claimed.dailyQuestList[0].isClaimed, claimed.dailyActivePointRecord.activityPoint], [true, 20]);
  assert.ok((await control('GET', 'world')).body.world.users.S1100001.profile.gold > gold, 'the quest reward is granted');
  assert.equal((await ask(socket, 'DailyQuest:ClaimReward', { questId: 'DQ1' })).error, 'Quest_Claimed');
  assert.deepEqual((await ask(socket, 'DailyQuest:ClaimPointReward', '')).data.rewards, [{ assetType: 1, assetId: '0', amount: 5000 }, { assetType: 10, assetId: '1001002', amount: 1 }]);
  assert.equal((await ask(socket, 'DailyQuest:ClaimPointReward', '')).error, 'Quest_NoPointReward');

  // From 10:00 to 10:00 the next day, which crosses the daily reset. DQ1 then shows 0 and not 1,
  // as an open session does not count as a new login.
  await control('POST', 'clock', { advanceMs: 24 * 3600 * 1000 });
  const tomorrow = (await ask(socket, 'DailyQuest:GetDailyQuestList', '')).data;
  assert.deepEqual([tomorrow.dailyQuestList[0].count, tomorrow.dailyQuestList[0].isClaimed, tomorrow.dailyActivePointRecord.activityPoint], [0, false, 0]);
});

test('weekly quests and achievements: counted actions move them on; claims need their progress, once', async (t) => {
  const { login, control, server } = await start(t);
  const { socket } = await login();
  await ask(socket, 'WeeklyQuest:GetWeeklyQuestList', '');
  // A function rather than a stored reference, so each use gets the player's current quest record
  // even if a request has replaced it.
  const quests = () => server.world.users.S1100001.quests;
  // Ten wins written straight into the history. They serve two checks: they do not count towards
  // WQ1, whose claim is still refused, and they are not added on top of the campaign wins read
  // later.
  quests().history.push({ gameSystemKey: 'Battle|BattleWin', param1: '', param2: '', param3: '', param4: '', count: 10 });
  assert.equal((await ask(socket, 'WeeklyQuest:ClaimReward', { questId: 'WQ1' })).error, 'Quest_NotComplete');
  assert.equal((await ask(socket, 'WeeklyQuest:ClaimReward', { questId: 'nope' })).error, 'Quest_NotFound');
  // The progress is set by hand to the count that completes the quest, so the claim is tested
  // without fighting twenty battles.
  quests().weekly.WQ1 = { count: 20, isClaimed: false };
  assert.equal((await ask(socket, 'WeeklyQuest:ClaimReward', { questId: 'WQ1' })).data.weeklyQuestList[0].isClaimed, true);
  assert.equal((await ask(socket, 'WeeklyQuest:ClaimReward', { questId: 'WQ1' })).error, 'Quest_Claimed');

  // The veteran as he was at level 20, short of the third level achievement's twenty levels.
  server.world.users.S1100001.profile.level = 20;
  const rows = (await ask(socket, 'Achievement:GetAchievementList', '')).data.achievementList;
  assert.equal(rows.length, 6);
  const history = (await ask(socket, 'Achievement:GetUserHistory', '')).data;
  // The veteran's 45 campaign stages passed are 45 wins at least, the 10 counted in this world among them.
  assert.equal(history.userHistory.find((h) => h.gameSystemKey === 'Battle|BattleWin').count, 45);
  assert.equal(history.userHistory.find((h) => h.gameSystemKey === 'Profile|LevelUp').count, 19, 'level 20: nineteen levels gained');
  // Heroes the player already has appear in the hero history although no hero was raised in this
  // test.
  assert.ok(history.userHeroHistory.some((h) => h.heroId === '1001' && h.maxStar > 0), 'the heroes are in the hero history');
  const ac = (id) => ask(socket, 'Achievement:ClaimReward', { achievementId: id });
  assert.ok((await ac('AC2-1')).data.achievementList.find((a) => a.achievementId === 'AC2-1').isClaimed);
  assert.equal((await ac('AC2-1')).error, 'Achievement_Claimed');
  // Level 20 means 19 levels gained from level 1, one short of this row's 20.
  assert.equal((await ac('AC1-3')).error, 'Achievement_NotComplete', '19 levels gained of 20');
  // Of the three claims only the first was granted, so one record is stored and the refused ones
  // left none.
  assert.equal((await control('GET', 'world')).body.world.users.S1100001.quests.achievements.length, 1);
});

const PLAYER = 'S1100001';
const SEED_PROFILE = require('../world/users/S1100001/profile.json');

/** The player at `profile`, logged in at `at` (frozen); `refused` checks a refusal that leaves the world as it was. */
async function questSession(t, { at = '2025-03-05T10:00:00.000Z', profile = {} } = {}) {
  const s = await start(t);
  // The whole seed profile is sent with the test's changes laid over it, so fields that a test
  // does not mention keep their seed values.
  await s.control('POST', 'reset', { world: { users: { [PLAYER]: { profile: { ...SEED_PROFILE, ...profile } } } } });
  await s.control('POST', 'clock', { set: at, frozen: true });
  // Login comes last: it counts for DQ1, and that has to happen in the reset world and at the time
  // just set.
  const { socket } = await s.login();
  const world = async () => (await s.control('GET', 'world')).body.world;
  const refused = async (event, payload, error) => {
    // The player's record is compared as text before and after, so any changed, added or dropped
    // field shows. Only this player's record is covered.
    const before = JSON.stringify((await world()).users[PLAYER]);
    const a = await ask(socket, event, payload);
    assert.deepEqual([a.status, a.error], ['error', error], `${event} ${JSON.stringify(payload)}`);
    assert.equal(JSON.stringify((await world()).users[PLAYER]), before, `${event} changed nothing`);
  };
  // quests() reaches into the running server, so tests can write progress through it. world() asks
  // the control interface and serves for reading.
  return { ...s, socket, world, refused, quests: () => s.server.world.users[PLAYER].quests };
}

test('quest claims refuse what is missing, locked, unfinished or taken, and change nothing', async (t) => {
  // The early campaign position is what locks WQ1 here: the same quest with the same count is
  // claimed by the unchanged player in the test above.
  const s = await questSession(t, { profile: { chapter: 1, battleIndex: 3 } });
  await ask(s.socket, 'WeeklyQuest:GetWeeklyQuestList', '');
  // WQ1 is complete, so its refusal can only come from the lock. DQ2 is likewise complete but
  // already taken.
  s.quests().weekly.WQ1 = { count: 20, isClaimed: false };
  s.quests().daily.DQ2 = { count: 3, isClaimed: true };
  // A list naming DQ1 twice is refused as a bad request, since it could otherwise pay one quest
  // twice. An empty list is refused in the same way.
  for (const [event, payload, error] of [
    ['DailyQuest:ClaimReward', { questId: 'nope' }, 'Quest_NotFound'],
    ['DailyQuest:ClaimReward', {}, 'Bad request: questId'],
    ['DailyQuest:ClaimReward', { questId: 'DQ3' }, 'Quest_NotComplete'],
    ['DailyQuest:ClaimReward', { questId: 'DQ4' }, 'Quest_Locked'],
    ['DailyQuest:ClaimReward', { questId: 'DQ2' }, 'Quest_Claimed'],
    ['DailyQuest:ClaimMultiReward', { questIdList: [] }, 'Bad request: questIdList'],
    ['DailyQuest:ClaimMultiReward', { questIdList: ['DQ1', 'DQ1'] }, 'Bad request: questIdList'],
    ['DailyQuest:ClaimMultiReward', { questIdList: ['DQ1', 'DQ3'] }, 'Quest_NotComplete'],
    ['DailyQuest:ClaimPointReward', '', 'Quest_NoPointReward'],
    ['WeeklyQuest:ClaimReward', { questId: 'WQ1' }, 'Quest_Locked'],
    ['WeeklyQuest:ClaimReward', { questId: 'WQ9' }, 'Quest_NotFound'],
    ['Achievement:ClaimReward', { achievementId: 'nope' }, 'Achievement_NotFound'],
  ]) await s.refused(event, payload, error);
});

test('a reward growing with the level gives amount × level; activity rewards come one at a time, the lowest first', async (t) => {
  const s = await questSession(t, { profile: { level: 45 } });
  const gold = () => s.server.world.users[PLAYER].profile.gold;
  const before = gold();
  await ask(s.socket, 'DailyQuest:ClaimReward', { questId: 'DQ1' }); // the login counted it: 2000 gold by level, 20 points
  // 2000 × 45 = 90000 gold for a player of level 45.
  assert.equal(gold(), before + 2000 * 45);
  // 45 points reach two rewards at once. Each request takes one, 5000 before 10000, and the third
  // finds nothing left.
  s.quests().activityPoint = 45;
  const point = async () => (await ask(s.socket, 'DailyQuest:ClaimPointReward', '')).data.rewards[0].amount;
  assert.deepEqual([await point(), await point()], [5000, 10000]);
  await s.refused('DailyQuest:ClaimPointReward', '', 'Quest_NoPointReward');
});

test('daily records and points start again at the daily reset, weekly ones at Sunday\'s, on the server clock', async (t) => {
  // Wednesday 2025-03-05 10:00: the week began on Sunday 2025-03-02 21:00.
  const s = await questSession(t);
  const q = () => s.quests();
  await ask(s.socket, 'DailyQuest:ClaimReward', { questId: 'DQ1' });
  await ask(s.socket, 'WeeklyQuest:GetWeeklyQuestList', '');
  // Marked as claimed so that both the count and the flag can be seen to last through the week and
  // to be cleared at its end.
  q().weekly.WQ2 = { count: 5, isClaimed: true };
  const daily = async () => (await ask(s.socket, 'DailyQuest:GetDailyQuestList', '')).data;
  const weekly = async () => (await ask(s.socket, 'WeeklyQuest:GetWeeklyQuestList', '')).data.weeklyQuestList.find((r) => r.questId === 'WQ2');
  const at = (iso) => s.control('POST', 'clock', { set: iso });

  // One second before the daily reset at 21:00 UTC the claim and its 20 points still stand.
  await at('2025-03-05T20:59:59.000Z');
  assert.deepEqual([(await daily()).dailyQuestList[0].isClaimed, (await daily()).dailyActivePointRecord.activityPoint], [true, 20]);
  // The moment of the reset already belongs to the new day, so 21:00:00 itself shows cleared
  // records.
  await at('2025-03-05T21:00:00.000Z');
  assert.deepEqual([(await daily()).dailyQuestList[0].isClaimed, (await daily()).dailyActivePointRecord.activityPoint], [false, 0]);
  assert.deepEqual([(await weekly()).count, (await weekly()).isClaimed], [5, true], 'the week goes on');

  // The same boundary for the week: 2025-03-09 is a Sunday, and the weekly records last until
  // 20:59:59 and are gone at 21:00:00.
  await at('2025-03-09T20:59:59.000Z');
  assert.equal((await weekly()).isClaimed, true);
  await at('2025-03-09T21:00:00.000Z');
  assert.deepEqual([(await weekly()).count, (await weekly()).isClaimed], [0, false]);
});

test('every won battle counts for the battle quests: normal and hard stages, the tower, the clan tower and the maze', () => {
  const { serverWith, request, player } = require('../test-support/requests');
  const { strengthen, setProfile } = require('../test-support/modes');
  // The modes and the quests start without stored records, so the fights below begin from the
  // first steps and the counters from nothing.
  const server = serverWith({ users: { S1100001: { tower: null, clanTower: null, maze: null, quests: null } } });
  strengthen(server, 'S1100001');
  setProfile(server, 'S1100001', { level: 60, chapter: 6, battleIndex: 2, HChapter: 1, HBattleIndex: 1, ap: 200 });
  // Reads the four counters that a win may move: DQ2, WQ1, WQ3 and the battle history. The
  // fallbacks to 0 are needed because the quest record starts as null.
  const counts = () => {
    const q = player(server).quests || {};
    const won = (q.history || []).find((h) => h.gameSystemKey === 'Battle|BattleWin')?.count || 0;
    return [q.daily?.DQ2?.count || 0, q.weekly?.WQ1?.count || 0, q.weekly?.WQ3?.count || 0, won];
  };
  // Sends one fight and checks that the counters rise by exactly the battles won. logsOf picks the
  // battle logs out of an answer, as each mode returns them in its own form. WQ3 may move only for
  // the tower.
  const fought = (event, payload, logsOf, { tower = false } = {}) => {
    const before = counts();
    const out = request(server, event, payload);
    assert.equal(out.error, undefined, `${event}: ${out.error}`);
    const wins = logsOf(out.data).filter((l) => l.isWin).length;
    // Without a win the comparison below would expect no change and pass without testing anything.
    assert.ok(wins > 0, `${event} is won`);
    assert.deepEqual(counts(), [before[0] + wins, before[1] + wins, before[2] + (tower ? wins : 0), before[3] + wins], event);
  };
  // A stage counts once its end is claimed, normal and hard alike.
  for (const battleId of ['6-2', 'H1-1']) {
    // The won battle is put in place by hand, so the request only has to claim its end.
    player(server).battles = { pending: { id: `b-${battleId}`, battleId, isWin: true }, challengeCount: {} };
    // The answer is not read here: one claimed stage stands for one won battle.
    fought('Battle:NormalBattleEnd', { battleId }, () => [{ isWin: true }]);
  }
  fought('Tower:Battle', { teamId: '0', heroIndex: [0, 1, 2, 3, 4] }, (d) => [d.log], { tower: true });
  const lobby = request(server, 'ClanTower:Lobby', '').data;
  // The chapter already done on the open campsite. The fight must be for the one after it, hence
  // done + 1.
  const done = lobby.userData.chapterRecord.find((c) => c.campsite === lobby.campsite).chapterIndex;
  // The lobby gives the campsite as an index, while the battle request takes its name.
  const camp = ['OLYMPUS', 'THEBES', 'OCEAN', 'UNDERWORLD'][lobby.campsite];
  // Two teams fight and the answer holds several logs. Each won log counts for itself, so a single
  // request can move the counters by more than one.
  fought('ClanTower:ChapterBattle', { teamId: [0, 1], campsite: camp, chapterIndex: done + 1 }, (d) => d.logs);
  // The maze offers its opponents by the powers the world files hold.
  for (const id of Object.keys(server.world.users)) setProfile(server, id, { power: require(`../world/users/${id}/profile.json`).power });
  const rec = request(server, 'Maze:Lobby', '').data.userRecord;
  const o = rec.nextOpponents[0];
  // An opponent is either a bot or a user, so whichever id is present is sent. The level asked for
  // is the one after the player's recorded level.
  fought('Maze:Battle', { userTeamId: '0', opponentId: o.botId || o.userId, star: 1, level: rec.level + 1 }, (d) => [d.log]);
});
