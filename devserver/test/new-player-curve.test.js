'use strict';
// The new player's way from the tutorial on: the tutorial's draw brings a partner it does not own, the first clear of
// every stage, in order, reaches each chapter's level gate, and through chapter 6 the team climbs with the potions it earns.

const test = require('node:test');
const assert = require('node:assert/strict');
const { serverWith, request } = require('../test-support/requests');
const stages = require('../lib/stages');
const { TUTORIAL_STEPS } = require('../lib/economy');

const NEW_PLAYER = 'S1100006';
const start = (battleId) => ({ battleId, battleType: '0', formationType: 'NORMAL', teamId: 0 });
const levelOf = (settings, exp) => Math.max(...settings.table('UserLevelSetting').filter((r) => r.totalExp <= exp).map((r) => r.level));

/** The normal stages in the order they are played: chapter by chapter index, stage by stage index. */
function normalStages(settings) {
  const chapters = settings.table('ChapterSetting').filter((c) => c.difficulty === 0 && c.index > 0).sort((a, b) => a.index - b.index);
  return chapters.flatMap((c) => settings.rows('BattleSetting', { chapterId: c.chapterId }).sort((a, b) => a.index - b.index)
    .map((s) => ({ battleId: s.battleId, chapterId: c.chapterId, index: c.index })));
}

test("every normal stage's gate is a player level that the first clears of the stages before it reach", () => {
  const { settings } = serverWith();
  const gates = settings.table('ChapterUnlockRequirement');
  let exp = 0;
  const faults = [];
  let gated = 0;
  for (const s of normalStages(settings)) {
    const gate = gates.find((g) => g.chapterId === s.battleId);
    if (gate) {
      gated++;
      if (gate.userLevel <= 0 || gate.heroQuality > 0 || gate.eqLevel > 0 || gate.eqQuality > 0 || gate.eqValue > 0) faults.push(`${s.battleId}: not a level gate`);
      else if (levelOf(settings, exp) < gate.userLevel) faults.push(`${s.battleId}: level ${gate.userLevel}, reached ${levelOf(settings, exp)} (${exp} exp)`);
    }
    exp += stages.winGrant(s.battleId, s.chapterId).exp;
  }
  assert.ok(gated > 0, 'the demo chapters have level gates');
  assert.deepEqual(faults, []);
});

/** The new player just before the tutorial's draw (the main page reached), as the tutorial leaves it. */
function atTheDraw(server) {
  const p = server.world.users[NEW_PLAYER].profile;
  p.tutorialProgress = Object.fromEntries(TUTORIAL_STEPS.slice(0, TUTORIAL_STEPS.indexOf('Msg_Main_Page') + 1).map((k) => [k, '1']));
  return server.world.users[NEW_PLAYER];
}

test("the tutorial's draw is a hero the new player does not own; later draws may be any", () => {
  const server = serverWith();
  const user = atTheDraw(server);
  const owned = new Set(user.heroes.filter((h) => h.star > 0).map((h) => h.heroId));
  const pool = server.settings.rows('GachaRewardGroup', { groupId: 'NORMAL1' }).map((r) => r.assetId);
  assert.ok(pool.some((id) => owned.has(id)), 'the pool holds heroes the new player owns');
  const snapshot = structuredClone(user);
  // Many draws from one moving random: each from the state just before the tutorial's draw.
  const drawn = new Set();
  for (let i = 0; i < 40; i++) {
    server.world.users[NEW_PLAYER] = structuredClone(snapshot);
    const out = request(server, 'Gacha:Draw', { gachaId: '1001', count: 1 }, NEW_PLAYER);
    assert.equal(out.error, undefined);
    const [hero] = out.data.gachaRewards;
    assert.ok(!owned.has(hero.assetId), `drew ${hero.assetId}, already owned`);
    assert.ok(server.world.users[NEW_PLAYER].heroes.some((h) => h.heroId === hero.assetId && h.star === 1 && !h.itemValue), 'a new hero, not shards');
    drawn.add(hero.assetId);
  }
  assert.ok(drawn.size > 1, 'still a draw among the heroes not owned');
  // Once the step is done, a draw is the whole pool's again.
  server.world.users[NEW_PLAYER] = structuredClone(snapshot);
  server.world.users[NEW_PLAYER].profile.tutorialProgress.Msg_Gacha_First_Draw = '1';
  server.world.users[NEW_PLAYER].items.find((s) => s.itemId === '1008001').amount = 200;
  const later = [];
  for (let i = 0; i < 20; i++) later.push(...request(server, 'Gacha:Draw', { gachaId: '1001', count: 10 }, NEW_PLAYER).data.gachaRewards.map((r) => r.assetId));
  assert.ok(later.some((id) => owned.has(id)), 'later draws keep the whole pool');
});

/** The new player's team after the tutorial: the partner of its draw dragged into the free cell, the tutorial done. */
function afterTheTutorial(server) {
  const user = atTheDraw(server);
  const drawn = request(server, 'Gacha:Draw', { gachaId: '1001', count: 1 }, NEW_PLAYER).data.gachaRewards[0].assetId;
  user.formations[0].formationPosition.find((p) => !p.heroId).heroId = drawn;
  user.profile.tutorialProgress.Msg_End = '1';
  return user;
}

/** Spends every experience potion the player holds on its team, the lowest hero first, as far as its level allows. */
function levelTheTeam(server, user) {
  const potions = server.settings.table('HeroLevelExpCostSettings').map((r) => r.expCost.assetId).reverse();
  const owned = (id) => user.items.find((s) => s.itemId === id)?.amount || 0;
  for (;;) {
    const below = user.formations[0].formationPosition.filter((p) => p.heroId && p.positionGrade.heroLevel < user.profile.level)
      .sort((a, b) => a.positionGrade.heroLevel - b.positionGrade.heroLevel);
    const potion = potions.find((id) => owned(id) > 0);
    if (!below.length || !potion) return;
    const out = request(server, 'Formation:LevelUp', { formationGradeId: below[0].formationGradeId, items: [{ assetType: 'ITEM', assetId: potion, amount: 1 }] }, NEW_PLAYER);
    assert.equal(out.error, undefined);
  }
}

const team = (user) => user.formations[0].formationPosition.filter((p) => p.heroId);

test('the new player climbs through chapter 6: each stage cleared once in a few rounds, its heroes levelled by the potions its clears and chapter rewards bring', () => {
  const server = serverWith();
  const user = afterTheTutorial(server);
  const chapters = server.settings.table('ChapterSetting').filter((c) => c.difficulty === 0 && c.index > 0 && c.index <= 6).sort((a, b) => a.index - b.index);
  const startPower = user.profile.power;
  const rounds = [];
  for (const c of chapters) {
    const stagesOf = server.settings.rows('BattleSetting', { chapterId: c.chapterId }).sort((a, b) => a.index - b.index);
    for (const s of stagesOf) {
      user.profile.ap = 100; // stamina is not what this walk is about
      levelTheTeam(server, user);
      const out = request(server, 'Battle:NormalBattle', start(s.battleId), NEW_PLAYER);
      assert.equal(out.error, undefined, `${s.battleId} at level ${user.profile.level}: ${out.error}`);
      assert.equal(out.data.log.isWin, true, `${s.battleId} lost at level ${user.profile.level}, heroes ${team(user).map((p) => p.positionGrade.heroLevel)}`);
      rounds.push(out.data.log.roundLogs.length);
      request(server, 'Battle:NormalBattleEnd', { battleId: s.battleId }, NEW_PLAYER);
    }
    for (const count of new Set([2, 4, stagesOf.length])) request(server, 'Chapter:ClaimChapterProgressReward', { chapterId: c.chapterId, count }, NEW_PLAYER);
  }
  assert.deepEqual([user.profile.chapter, user.profile.battleIndex], [7, 1]);
  // Battles of a few rounds, not the round limit.
  assert.ok(Math.max(...rounds) <= 10, `the longest battle took ${Math.max(...rounds)} rounds`);
  assert.ok(rounds.reduce((a, b) => a + b, 0) / rounds.length <= 7, 'battles take a few rounds');
  // What the climb reaches: the player near level 15, its heroes within a few levels of it, their power grown by half at least.
  levelTheTeam(server, user);
  assert.ok(user.profile.level >= 14, `level ${user.profile.level} after chapter 6`);
  assert.ok(team(user).every((p) => p.positionGrade.heroLevel >= user.profile.level - 3), `heroes ${team(user).map((p) => p.positionGrade.heroLevel)} at level ${user.profile.level}`);
  assert.ok(user.profile.power >= 1.5 * startPower, `power ${startPower} to ${user.profile.power}`);
});

test('hero levels matter: the team of the tutorial, left at level 1, loses the boss stage of chapter 6, which the levelled team wins', () => {
  const server = serverWith();
  const user = afterTheTutorial(server);
  Object.assign(user.profile, { level: 15, chapter: 6, battleIndex: 12, ap: 100 });
  const fight = (heroLevel) => {
    for (const p of team(user)) p.positionGrade.heroLevel = heroLevel;
    const out = request(server, 'Battle:NormalBattle', start('6-12'), NEW_PLAYER);
    assert.equal(out.error, undefined);
    return out.data.log.isWin;
  };
  assert.deepEqual([fight(1), fight(12)], [false, true]);
});

test('after the tutorial a new player draws again with what it earns: a ticket bought for gems, the friendship pool for the points of its draws', () => {
  const server = serverWith();
  const user = atTheDraw(server);
  request(server, 'Gacha:Draw', { gachaId: '1001', count: 1 }, NEW_PLAYER);
  user.profile.tutorialProgress.Msg_End = '1';
  const ticket = () => user.items.find((s) => s.itemId === '1008001')?.amount || 0;
  const tickets = ticket();
  // The gem store sells the draw's ticket, and the gems the first chapter's clears and rewards bring buy some.
  const row = server.settings.table('StoreItemPoolSetting').find((r) => r.rewardList.some((x) => x.assetId === '1008001'));
  assert.ok(row, 'a store sells the ticket');
  const store = server.settings.row('StoreSetting', { storeId: row.storeId });
  assert.deepEqual([row.cost[0].assetType, store.level <= user.profile.level], ['GEM', true]);
  user.profile.gems = row.cost[0].amount;
  const bought = request(server, 'Store:PurchaseStore', { storeId: row.storeId, storeItemId: row.storeItemId, amount: 1 }, NEW_PLAYER);
  assert.equal(bought.error, undefined);
  assert.equal(ticket(), tickets + 1);
  assert.equal(request(server, 'Gacha:Draw', { gachaId: '1001', count: 1 }, NEW_PLAYER).error, undefined);
  // Each hero draw brings friend points; the friendship pool is paid with them.
  const friendship = server.settings.table('GachaSetting').find((g) => g.gachaType === 2);
  const draw = request(server, 'Gacha:Draw', { gachaId: friendship.gachaId, count: 1 }, NEW_PLAYER);
  assert.equal(draw.error, undefined, 'the points of two hero draws pay a friendship draw');
  assert.equal(draw.data.gachaRewards.length, 1);
});

test("every memory of the album is a story a new player gets to read: the tutorial's, a stage's it plays as a stage, a side story's", () => {
  const { settings } = serverWith();
  const tutorial = new Set(TUTORIAL_STEPS.length ? settings.table('AVGSetting').map((r) => r.id).filter((id) => /^\d+$/.test(id)) : []);
  // Stage 1-1 is the tutorial's scripted battle: its own stories never play.
  const stages = settings.table('BattleSetting').filter((b) => b.battleId !== '1-1').flatMap((b) => [b.preStory, b.afterStory]).filter(Boolean);
  const side = settings.table('SideStorySetting').map((s) => s.avgId);
  const readable = new Set([...tutorial, ...stages, ...side]);
  const unreadable = settings.table('AVGAlbumSetting').map((a) => a.avgId).filter((id) => !readable.has(id));
  assert.deepEqual(unreadable, []);
});
