'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { start, ask } = require('../test-support/helpers');

const DAY = 24 * 3600 * 1000;
const PROFILE = require('../world/users/S1100001/profile.json');
const HEROES = require('../world/users/S1100001/heroes.json');

// The player these tests were written for (the demo player moves on): level 12, stage 2-3.
const AT = { level: 12, exp: 17000, chapter: 2, battleIndex: 3 };

/**
 * Starts a server, lays the level and stage above over S1100001 in the given world and logs in.
 * The reset and the clock come before the login, so the session opens on the patched world at the
 * stopped time. The result keeps what start() gave, such as control and server, beside the socket.
 */
async function player(t, world) {
  const s = await start(t, { seed: 7 });
  const users = { ...(world?.users || {}) };
  // Later spreads win: the saved profile, then AT, then the caller's profile fields. A test that
  // passes level 4 gets 4, not 12, while the user's other keys, such as mails or heroes, go
  // through as given.
  users.S1100001 = { ...(users.S1100001 || {}), profile: { ...PROFILE, ...AT, ...(users.S1100001?.profile || {}) } };
  await s.control('POST', 'reset', { world: { ...(world || {}), users } });
  await s.control('POST', 'clock', { set: '2025-03-03T10:00:00.000Z', frozen: true });
  const { socket } = await s.login();
  return { ...s, socket };
}

test('visits: three a day of unlocked heroes, each once; the daily reset gives them back', async (t) => {
  const { socket, control, server } = await player(t);
  const visit = (heroId) => ask(socket, 'Visit:VisitHero', { heroId });
  assert.equal((await visit('1201')).error, 'Visit_Locked', 'chapter 2 battle 3 is not past 2-6');
  assert.equal((await visit('9999')).error, 'Visit_NotFound');
  assert.equal((await visit('1101')).data.visitCount, 1);
  assert.equal((await visit('1101')).error, 'Visit_VisitedToday');
  assert.deepEqual((await ask(socket, 'Visit:GetUserRecord', '')).data.vistedList, ['1101']);
  // Writes the running server's world directly. The count stands at 3 but 1101 is left out of the
  // list, so the next refusal can come from the limit alone and not from an earlier visit to the
  // same hero.
  Object.assign(server.world.users.S1100001.visit, { visitCount: 3, vistedList: ['1102', '1103', '1104'] });
  assert.equal((await visit('1101')).error, 'Visit_LimitReached');
  // The stopped clock moves on by exactly 24 hours, a span that holds one daily reset whatever
  // hour it falls on.
  await control('POST', 'clock', { advanceMs: DAY });
  assert.equal((await ask(socket, 'Visit:GetUserRecord', '')).data.visitCount, 0);
  assert.equal((await visit('1101')).data.visitCount, 1);
});

test('side stories: the simulator fights the story heroes; a won story is claimed once', async (t) => {
  const { socket } = await player(t);
  // Claiming is tried before a battle was won, to show that the claim depends on a stored win and
  // not on the story being open.
  assert.equal((await ask(socket, 'SideStory:Claim', { id: 'SS1' })).error, 'SideStory_NotWon');
  assert.equal((await ask(socket, 'SideStory:Battle', { teamId: 0, sideStoryId: 'SS2' })).error, 'SideStory_Locked');
  assert.equal((await ask(socket, 'SideStory:Battle', { teamId: 7, sideStoryId: 'SS1' })).error, 'SideStory_NoTeam');
  // The outcome rests on the seed given in player(): another seed, or another demo team, can lose
  // this fight and break the claim steps that follow.
  const log = (await ask(socket, 'SideStory:Battle', { teamId: 0, sideStoryId: 'SS1' })).data.log;
  assert.equal(log.isWin, true, 'the demo team wins with seed 7');
  // The defence team has to come from the story's own heroes. Ids are sorted because the order of
  // the units is not part of what is checked.
  assert.deepEqual(log.defenseTeam.heroes.map((u) => u.heroInfo.heroId).sort(), ['1003', '1302']);
  const claimed = (await ask(socket, 'SideStory:Claim', { id: 'SS1' })).data;
  assert.deepEqual([claimed.record, claimed.rewards], ['SS1', [{ assetType: 0, assetId: '0', amount: 50 }]]);
  assert.equal((await ask(socket, 'SideStory:Claim', { id: 'SS1' })).error, 'SideStory_Completed');
  assert.deepEqual((await ask(socket, 'SideStory:GetUserRecord', '')).data.records, ['SS1']);
  assert.equal((await ask(socket, 'SideStory:Battle', { teamId: 0, sideStoryId: 'SS1' })).error, 'SideStory_Completed');
  // SS2 was not won either, yet the answer is the lock and not SideStory_NotWon, so the lock is
  // checked first. Claiming SS1 does not open it.
  assert.equal((await ask(socket, 'SideStory:Claim', { id: 'SS2' })).error, 'SideStory_Locked');
});

test('newbie skin event: it starts at its level and runs for its duration; the target hero\'s stars unlock the rewards once', async (t) => {
  // Level 4 is one short of the level that starts the event, so no record exists. Reward 1 is a
  // real reward, claimed in a later test, and is still answered as not found here.
  const low = await player(t, { users: { S1100001: { profile: { ...PROFILE, level: 4 } } } });
  assert.equal((await ask(low.socket, 'NewbieSkinEvent:GetUserData', '')).data.userRecord, null);
  assert.equal((await ask(low.socket, 'NewbieSkinEvent:Claim', { rewardId: 1 })).error, 'SkinEvent_NotFound');

  const { socket, control } = await player(t);
  const record = (await ask(socket, 'NewbieSkinEvent:GetUserData', '')).data.userRecord;
  // The process value 3 is the target hero's stars. The expiry is the frozen start plus seven
  // days: 3 March 10:00 gives 10 March 10:00.
  assert.deepEqual([record.process, record.expiryTime], [3, '2025-03-10T10:00:00.000Z']);
  const claim = (rewardId) => ask(socket, 'NewbieSkinEvent:Claim', { rewardId });
  // Reward 2 is taken before reward 1, so the steps need no order among themselves.
  assert.deepEqual((await claim(2)).data.userRecord.claimRecord, [2]);
  assert.equal((await claim(2)).error, 'SkinEvent_Claimed');
  assert.equal((await claim(3)).error, 'SkinEvent_NotReached', '3 stars of 5');
  // This lands on the expiry instant itself, which already counts as expired. Reward 1 is reached
  // and still untaken, so nothing but the time can refuse it.
  await control('POST', 'clock', { advanceMs: 7 * DAY });
  assert.equal((await claim(1)).error, 'SkinEvent_Expired');
});

test('newbie skin event: reaching its level starts it and sends its mail once, naming the skin it gives', async (t) => {
  // The total experience of the level 5 row, sent as one mail reward, carries a level 4 player
  // with 0 experience to level 5 in a single claim.
  const need = require('../../content/ConfigData/UserLevelSetting.json').find((r) => r.level === 5).totalExp;
  const gift = {
    mailId: 'm1', userId: 'S1100001', mailType: 0, settingId: '', mailTitle: '經驗', mailContent: '', rewardList: [{ assetType: 2, assetId: '0', amount: need }],
    isNew: true, isRead: false, claimed: false, isExpired: false, expireTime: '2099-01-01T00:00:00.000Z', lastUpdate: '2025-01-01T00:00:00.000Z', createTime: '2025-01-01T00:00:00.000Z',
  };
  const { socket, server } = await player(t, { users: { S1100001: { profile: { ...PROFILE, ...AT, level: 4, exp: 0 }, mails: [gift] } } });
  // Counts the event's mails by settingId. The gift has another settingId, so it does not disturb
  // the count of 0 before and 1 after.
  const mails = () => (server.world.users.S1100001.mails || []).filter((m) => m.settingId === 'mail_skin_1');
  assert.equal(mails().length, 0);
  const box = (await ask(socket, 'Mail:ClaimMail', 'm1')).data;
  assert.equal(server.world.users.S1100001.profile.level >= 5, true);
  assert.equal(mails().length, 1, 'the mail comes with the level');
  assert.match(mails()[0].mailContent, /夏日假期/);
  assert.ok(box.mailList.length >= 1);
  // Reading the event data after the level-up must find the record already there and must not send
  // the mail again, which the count below confirms.
  assert.ok((await ask(socket, 'NewbieSkinEvent:GetUserData', '')).data.userRecord);
  assert.equal(mails().length, 1, 'once');
});

test('newbie skin event: claims refuse what is not the event\'s, unreached, taken or expired and change nothing; the last step gives the skin', async (t) => {
  const { socket, control, server } = await player(t);
  // The player's whole saved state as one string, so a refused claim that touched rewards, heroes
  // or the record would show up in the comparison.
  const world = async () => JSON.stringify((await control('GET', 'world')).body.world.users.S1100001);
  const claim = (payload) => ask(socket, 'NewbieSkinEvent:Claim', payload);
  await ask(socket, 'NewbieSkinEvent:GetUserData', '');
  assert.equal((await claim({ rewardId: 1 })).error, null);
  // Reward 1 was just taken, 3 needs five stars and 99 does not exist. The last two payloads, with
  // the id absent or not a number, must fail as bad requests before the event is consulted.
  for (const [payload, error] of [
    [{ rewardId: 1 }, 'SkinEvent_Claimed'],
    [{ rewardId: 3 }, 'SkinEvent_NotReached'],
    [{ rewardId: 99 }, 'SkinEvent_NotFound'],
    [{}, 'Bad request: rewardId'],
    [{ rewardId: 'x' }, 'Bad request: rewardId'],
  ]) {
    const before = await world();
    const a = await claim(payload);
    assert.deepEqual([a.status, a.error], ['error', error], JSON.stringify(payload));
    assert.equal(await world(), before, `${JSON.stringify(payload)} changed nothing`);
  }
  // Raises the target hero in the live world, so the claim that was refused for stars a moment ago
  // now passes.
  server.world.users.S1100001.heroes.find((h) => h.heroId === '1001').star = 5;
  const last = (await claim({ rewardId: 3 })).data;
  // The claim record lists 1 and 3 with 2 skipped. The asset id 1001::1 joins the hero and the
  // skin, which the next check looks up as characterId 1001 and skinId 1.
  assert.deepEqual([last.userRecord.claimRecord, last.rewards[0].assetId], [[1, 3], '1001::1']);
  assert.ok(server.world.users.S1100001.poses.some((p) => p.characterId === '1001' && p.skinId === '1' && p.obtained), 'the skin is owned');
  await control('POST', 'clock', { advanceMs: 7 * DAY });
  // Reward 2 was reached and left unclaimed on purpose, so expiry is the one reason left to refuse
  // it.
  assert.equal((await claim({ rewardId: 2 })).error, 'SkinEvent_Expired');
});

test('UR event: a quest is done by its hero\'s stars or rarity; its points unlock the point rewards; each claim once', async (t) => {
  // Copies the changed hero instead of editing it, because require() hands the same HEROES array
  // to later users of the module.
  const heroes = HEROES.map((h) => (h.heroId === '1202' ? { ...h, star: 3 } : h));
  const { socket } = await player(t, { users: { S1100001: { heroes } } });
  const record = (await ask(socket, 'UrEvent:GetUserRecord', { eventId: 'UR1' })).data;
  // The record lists quests that are done, claimed or not. Quest 2 wants five stars and is absent.
  assert.deepEqual(record.userQuestRecord.map((q) => [q.questId, q.isClaimed]), [['1', false], ['10', false]], 'star 3 of 5 does not do quest 2');
  const claim = (questId) => ask(socket, 'UrEvent:ClaimReward', { eventId: 'UR1', questId });
  const point = (targetPoint) => ask(socket, 'UrEvent:ClaimPointReward', { eventId: 'UR1', targetPoint });
  assert.equal((await claim('2')).error, 'UrEvent_NotDone');
  // Quest 1 is done by now but unclaimed, and the points are still short: points come with the
  // claim, not with doing the quest. After the claim below the same request succeeds.
  assert.equal((await point(10)).error, 'UrEvent_NotEnoughPoint');
  assert.equal((await claim('1')).data.rewardList[0].amount, 50);
  assert.equal((await claim('1')).error, 'UrEvent_Claimed');
  assert.equal((await point(10)).data.rewardList[0].assetId, '1202');
  assert.equal((await point(10)).error, 'UrEvent_Claimed');
  // 15 is not one of the point steps, so it is unknown rather than out of reach.
  assert.equal((await point(15)).error, 'UrEvent_NotFound');
  const after = (await ask(socket, 'UrEvent:GetUserRecord', { eventId: 'UR1' })).data;
  // Point rewards are recorded under a questId as well, here 1, and not under the targetPoint 10
  // that the request named.
  assert.deepEqual(after.userPointRecord.map((q) => [q.questId, q.isClaimed]), [['1', true]]);
});
