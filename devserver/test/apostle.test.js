'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { start, ask } = require('../test-support/helpers');
const { giveItem, refusal } = require('../test-support/modes');

/**
 * Builds a player with no companion history. The seeded record and items are removed before the
 * first request, so that Apostle:GetRecord has to create the record the tests then work on.
 */
async function companion(t) {
  const s = await start(t);
  // The clock is frozen before the login and the first request, so the new record's regeneration
  // starts at exactly 12:00 and later times can be compared to the second.
  await s.control('POST', 'clock', { set: '2026-03-10T12:00:00.000Z', frozen: true });
  const { socket } = await s.login();
  // The rules start from a new player: without the seeded companion record and the companion items.
  const seeded = s.server.world.users.S1100001;
  // The user object is edited in the server's own world, so this must happen before GetRecord;
  // done later it would wipe the record that rec describes.
  delete seeded.apostle;
  seeded.items = seeded.items.filter((i) => !['1007007', '1010001', '1007010'].includes(i.itemId));
  const rec = (await ask(socket, 'Apostle:GetRecord', '')).data;
  // The returned ask is already bound to this socket and takes only an event and a payload, unlike
  // the imported one. state is a function so that each call reads the live record, while rec stays
  // the answer of the first request.
  return { ...s, rec, state: () => s.server.world.users.S1100001.apostle, ask: (event, payload) => ask(socket, event, payload) };
}

test('talks cost energy and give the line\'s exp; energy regenerates by whole periods up to the maximum; gifts take the item', async (t) => {
  const { server, rec, ask, state, control } = await companion(t);
  // A new record holds both companions at level 1 with relationship level 1 and chapter 0, where
  // chapter 0 means that none is unlocked yet.
  assert.deepEqual(rec.apostles.map((a) => [a.apostleId, a.level, a.exp, a.relationshipLevel, a.chapter]), [['A1', 1, 0, 1, 0], ['A2', 1, 0, 1, 0]]);
  assert.equal(rec.userRecord.energy, 10);

  const talk = (await ask('Apostle:FinishTalk', { apostleId: 'A1', conversationId: 'C1' })).data;
  assert.deepEqual([talk.userRecord.energy, talk.userApostle.exp], [9, 5]);
  assert.equal(refusal(await ask('Apostle:FinishTalk', { apostleId: 'A1', conversationId: 'C7' })), 'Apostle_TalkNotOpen', 'C7 opens at level 4');
  // Energy is set directly and lastRegenTime is left at 12:00. The clock has not moved since, so
  // no period has passed and the talk finds nothing to spend.
  state().system.energy = 0;
  assert.equal(refusal(await ask('Apostle:FinishTalk', { apostleId: 'A1', conversationId: 'C1' })), 'ApostleEnergyNotEnough');
  // 1800 s a point: 65 minutes give two and keep the 5 minutes towards the third.
  await control('POST', 'clock', { advanceMs: 65 * 60 * 1000 });
  const after = (await ask('Apostle:GetRecord', '')).data.userRecord;
  // Two periods of 30 minutes move lastRegenTime from 12:00 to 13:00, not to the current 13:05.
  // Storing the current time would lose the 5 minutes already counted towards the next point.
  assert.deepEqual([after.energy, after.lastRegenTime], [2, '2026-03-10T13:00:00.000Z']);
  // A day is 48 periods, far more than the 8 points still missing, so the next request shows the
  // cap of 10 and not 50.
  await control('POST', 'clock', { advanceMs: 24 * 3600 * 1000 });
  assert.equal((await ask('Apostle:GetRecord', '')).data.userRecord.energy, 10);

  assert.equal(refusal(await ask('Apostle:SendGift', { apostleId: 'A1', itemId: '1010001' })), 'Apostle_GiftNotOwned');
  assert.equal(refusal(await ask('Apostle:SendGift', { apostleId: 'A1', itemId: '1001003' })), 'Apostle_GiftNotTaken', 'taken from level 3');
  giveItem(server, 'S1100001', '1010001', 10);
  // Six gifts of 20 and the talk's 5 make 125 of the 200 that level 2 needs; four more pass it by 5.
  const a1 = () => state().apostles.find((a) => a.apostleId === 'A1');
  for (let i = 0; i < 6; i++) await ask('Apostle:SendGift', { apostleId: 'A1', itemId: '1010001' });
  assert.deepEqual([a1().level, a1().exp], [1, 125]);
  // Four more gifts bring 125 to 205. Level 2 takes 200 of it and the remaining 5 carry over, so
  // exp counts within the level and is not a running total.
  for (let i = 0; i < 4; i++) await ask('Apostle:SendGift', { apostleId: 'A1', itemId: '1010001' });
  assert.deepEqual([a1().level, a1().exp], [2, 5]);
  // The tenth gift uses up the stack. The entry itself has to be gone from the list, not left
  // behind with amount 0.
  assert.equal(server.world.users.S1100001.items.some((s) => s.itemId === '1010001'), false);
  // Level 10 is well past the level 3 that this gift asks for, so with one in stock the refusal
  // can only come from the level cap.
  Object.assign(a1(), { level: 10 });
  giveItem(server, 'S1100001', '1001003', 1);
  assert.equal(refusal(await ask('Apostle:SendGift', { apostleId: 'A1', itemId: '1001003' })), 'Apostle_TopLevel');
});

test('chapters unlock in order at their levels for their cost; a tap game scores per tap up to its target, finishes and pays its reward once', async (t) => {
  const { server, ask, state } = await companion(t);
  const a1 = () => state().apostles.find((a) => a.apostleId === 'A1');
  // The companion is at chapter 0, so only chapter 1 may come next. This answer comes although the
  // player could not pay either, which shows that the order is checked first.
  assert.equal(refusal(await ask('Apostle:UnlockChapter', { apostleId: 'A1', chapterId: 2 })), 'Apostle_ChapterNotNext');
  assert.equal(refusal(await ask('Apostle:UnlockChapter', { apostleId: 'A1', chapterId: 1 })), 'Apostle_UnlockCostNotEnough');
  // The cost item was stripped by companion(), which is why the unlock above was refused; three of
  // them are enough for chapter 1.
  giveItem(server, 'S1100001', '1007007', 3);
  // The first chapter is the tap game (the tutorial's lesson); the second a story.
  const one = (await ask('Apostle:UnlockChapter', { apostleId: 'A1', chapterId: 1 })).data;
  assert.deepEqual([one.gameRecord.chapter, one.gameRecord.score, one.gameRecord.finished], [1, 0, false]);
  // GetGameRecord answers one record under the plural key gameRecords. The matching id shows that
  // it is the record made by the unlock and not a second one.
  assert.equal((await ask('Apostle:GetGameRecord', { apostleId: 'A1', chapterId: 1 })).data.gameRecords.id, one.gameRecord.id);
  assert.equal(refusal(await ask('Apostle:GetGameRecord', { apostleId: 'A1', chapterId: 3 })), 'Apostle_ChapterLocked');
  assert.equal(refusal(await ask('Apostle:ClaimChapterReward', { apostleId: 'A1', chapterId: 1 })), 'Apostle_ChapterNotFinished');

  // Each scoring tap costs one candy and earns 10; the target is 500.
  const candies = () => server.world.users.S1100001.items.find((i) => i.itemId === '1007010')?.amount ?? 0;
  // The player holds no candies here, yet the answer is about the payload: an oversized count is
  // rejected before the cost is looked at.
  assert.equal(refusal(await ask('Apostle:AddGameScore', { apostleId: 'A1', chapterId: 1, count: 101 })), 'Bad request: count');
  giveItem(server, 'S1100001', '1007010', 10);
  // Four taps earn 4 x 10 = 40 and take 4 of the 10 candies, leaving 6.
  const scored = (await ask('Apostle:AddGameScore', { apostleId: 'A1', chapterId: 1, count: 4 })).data.gameRecord;
  assert.deepEqual([scored.score, scored.finished, candies()], [40, false, 6]);
  // Seven taps need seven candies and six are left. The batch is refused as a whole rather than
  // cut to what the player can pay.
  assert.equal(refusal(await ask('Apostle:AddGameScore', { apostleId: 'A1', chapterId: 1, count: 7 })), 'Apostle_GameCostNotEnough');
  assert.deepEqual([state().games[0].score, candies()], [40, 6], 'a refused batch changes nothing');
  assert.equal(refusal(await ask('Apostle:FinishChapter', { apostleId: 'A1', chapterId: 1 })), 'Apostle_GameNotDone');
  giveItem(server, 'S1100001', '1007010', 100);
  // The score is set close to the target to avoid dozens of taps. The stack now holds 6 + 100 =
  // 106 candies.
  Object.assign(state().games[0], { score: 470 });
  // Three taps are left to the target: a batch of ten pays three.
  const full = (await ask('Apostle:AddGameScore', { apostleId: 'A1', chapterId: 1, count: 10 })).data.gameRecord;
  // From 470 only 3 of the 10 taps count, giving 500 and taking 3 candies, so 106 becomes 103.
  // Charging the full batch would leave 96.
  assert.deepEqual([full.score, full.finished, candies()], [500, true, 103], 'the batch is cut to the taps left');
  // Reaching the target marks the game record as finished, but the relationship level rises from 1
  // to 2 only with this separate request.
  const done = (await ask('Apostle:FinishChapter', { apostleId: 'A1', chapterId: 1 })).data;
  assert.equal(done.userApostle.relationshipLevel, 2);
  assert.equal(refusal(await ask('Apostle:AddGameScore', { apostleId: 'A1', chapterId: 1, count: 1 })), 'Apostle_GameFinished');
  assert.equal(candies(), 103);
  // Read before the claim, because the next line changes the balance that is compared afterwards.
  const gems = server.world.users.S1100001.profile.gems;
  assert.deepEqual((await ask('Apostle:ClaimChapterReward', { apostleId: 'A1', chapterId: 1 })).data.rewards, [{ assetType: 0, assetId: '0', amount: 50 }]);
  assert.equal(server.world.users.S1100001.profile.gems, gems + 50);
  assert.equal(refusal(await ask('Apostle:ClaimChapterReward', { apostleId: 'A1', chapterId: 1 })), 'Apostle_RewardClaimed');

  // Chapter 1 is finished, so the order is right, but the companion is still at level 1 because
  // tapping gave it no exp.
  assert.equal(refusal(await ask('Apostle:UnlockChapter', { apostleId: 'A1', chapterId: 2 })), 'Apostle_LevelNotEnough', 'chapter 2 needs obey level 3');
  Object.assign(a1(), { level: 3 });
  const two = (await ask('Apostle:UnlockChapter', { apostleId: 'A1', chapterId: 2 })).data;
  assert.deepEqual([two.userApostle.chapter, two.gameRecord], [2, null], 'a story chapter has no game record');
  assert.equal(refusal(await ask('Apostle:GetGameRecord', { apostleId: 'A1', chapterId: 2 })), 'Apostle_NotATapGame');
  // A story chapter finishes once both of its stories are read.
  await ask('UserAvg:Read', { avgId: 'avg_apostle_ch2_begin' });
  assert.equal(refusal(await ask('Apostle:FinishChapter', { apostleId: 'A1', chapterId: 2 })), 'Apostle_StoryNotRead');
  // The refused request must leave the relationship level where chapter 1 put it.
  assert.equal(a1().relationshipLevel, 2);
  await ask('UserAvg:Read', { avgId: 'avg_apostle_ch2_end' });
  const finished = (await ask('Apostle:FinishChapter', { apostleId: 'A1', chapterId: 2 })).data;
  assert.equal(finished.userApostle.relationshipLevel, 3);
  assert.equal(refusal(await ask('Apostle:FinishChapter', { apostleId: 'A1', chapterId: 2 })), 'Apostle_ChapterFinished');
  assert.equal((await ask('Apostle:ClaimChapterReward', { apostleId: 'A1', chapterId: 2 })).data.rewards[0].amount, 100);
});

test('companion energy is the APOSTLE_ENERGY asset: a reward of it adds to the energy record', async (t) => {
  const { server, ask, state } = await companion(t);
  const asset = { assetType: 'APOSTLE_ENERGY', assetId: '0', amount: 1 };
  // Registers a handler for this test alone, so that the grant runs through the normal request
  // path with a real context. The properties are evaluated in order, so owned is counted after the
  // grant: 10 + 5 = 15.
  server.handlers.set('Test:Grant', { system: 'Test', handler: (ctx) => ({ got: ctx.grant([{ ...asset, amount: 5 }]), owned: ctx.owned(asset) }) });
  const answer = (await ask('Test:Grant', {})).data;
  // The type goes in as the name APOSTLE_ENERGY and comes back as its number 27, the form that
  // grant reports.
  assert.deepEqual(answer, { got: [{ assetType: 27, assetId: '0', amount: 5 }], owned: 15 });
  // 15 is above the cap of 10 that regeneration stops at: a reward is added in full and not cut to
  // the maximum.
  assert.equal(state().system.energy, 15);
});

test('the main player starts with a companion record: A1 at level 2 with 6 of 10 energy; A2 is made on the first request', async (t) => {
  // Uses start directly and not companion(), which would delete the seeded record that this test
  // is about.
  const s = await start(t);
  const user = s.server.world.users.S1100001;
  assert.deepEqual([user.apostle.system.energy, user.apostle.apostles.length], [6, 1]);
  // Moves the clock to the seeded regeneration time and freezes it there, so no period has passed
  // and the 6 energy stay 6. On any later time the first request could add points.
  await s.control('POST', 'clock', { set: user.apostle.system.lastRegenTime, frozen: true });
  const { socket } = await s.login();
  const rec = (await ask(socket, 'Apostle:GetRecord', '')).data;
  // The seeded A1 keeps its level 2, and the missing A2 is added after it with the starting values
  // of a new companion.
  assert.deepEqual(rec.apostles.map((a) => [a.apostleId, a.level, a.relationshipLevel, a.chapter]), [['A1', 2, 1, 0], ['A2', 1, 1, 0]]);
  assert.equal(rec.userRecord.energy, 6);
  const owned = (id) => user.items.find((i) => i.itemId === id)?.amount ?? 0;
  assert.deepEqual([owned('1007007'), owned('1010001') > 0, owned('1007010') > 0], [3, true, true]);
});

test('energy regeneration follows the shared case table below the cap, and restarts the period at the cap', async () => {
  const fs = require('node:fs');
  const path = require('node:path');
  const { regenerate } = require('../lib/regen');
  const { cases } = JSON.parse(fs.readFileSync(path.join(__dirname, 'cases', 'apostle-energy.json'), 'utf8'));
  for (const c of cases) {
    const now = Date.parse(c.now);
    const rec = { energy: c.energy, lastRegenTime: c.lastRegenTime };
    regenerate({ clock: { nowMs: () => now, iso: () => new Date(now).toISOString() } }, rec,
      { valueKey: 'energy', timeKey: 'lastRegenTime', max: c.max, periodMs: c.period * 1000, amount: c.amount });
    assert.equal(rec.energy, c.expectEnergy, c.name);
    // At the cap the partial period is dropped and the time becomes now. Below it the table's own
    // time applies, which keeps the remainder.
    const expectTime = c.atCap ? new Date(now).toISOString() : c.expectLastRegen;
    // Both sides pass through Date, so that two spellings of the same instant compare as equal.
    assert.equal(new Date(rec.lastRegenTime).toISOString(), new Date(expectTime).toISOString(), c.name);
  }
});
