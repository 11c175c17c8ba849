'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverWith, serverWithTables, demoRows, request, assertRefused, player } = require('../test-support/requests');
const { Clock } = require('../lib/clock');
const RULES = require('../world/rules/stages.json');

/**
 * `extra` is spread last, so a case can override any default, such as the team.
 */
const start = (battleId, extra = {}) => ({ battleId, battleType: '0', formationType: 'NORMAL', teamId: 0, ...extra });
/**
 * Returns the profile in the world itself. Writing to it sets up a case, and a comparison with an
 * earlier state needs a clone.
 */
const profile = (server) => player(server).profile;
const MINUTE = 60000;
/**
 * Reads the time through the world's own clock instead of `Date.now()`, so times written into a
 * profile agree with what the server takes as now.
 */
const nowMs = (server) => new Clock(server.world.clock).nowMs();

/** A server whose player has just fought `battleId` with that outcome. */
function afterBattle(battleId, isWin, edit) {
  const server = serverWith();
  profile(server).apRecoveryTime = new Date(nowMs(server)).toISOString(); // no regeneration in between
  edit?.(profile(server), server);
  // The outcome is written in directly, so tests of a battle's end do not depend on how a fight
  // turns out. It replaces the player's whole battle record.
  player(server).battles = { pending: { id: 'b1', battleId, isWin }, challengeCount: {} };
  return server;
}

test('a stage battle is only the current stage, with stamina, an open hard mode and a met requirement', () => {
  const server = serverWith(); // the player is at 6-2, level 20
  for (const [payload, message] of [
    [start('6-3'), 'Battle_StageLocked'], // no skipping
    [start('6-1'), 'Battle_StageLocked'], // no replays
    [start('7-1'), 'Battle_StageLocked'],
    [start('H1-1'), 'ChapterHardLockedTips'],
    [start('6-2', { teamId: 7 }), 'Battle_TeamEmpty'], // not a team of the player
  ]) assertRefused(server, 'Battle:NormalBattle', payload, message);

  // A won stage costs 5 stamina, so 4 is just too little. The recovery time is set to now, because
  // regeneration since an older one could lift it to 5.
  profile(server).ap = 4;
  profile(server).apRecoveryTime = new Date(nowMs(server)).toISOString();
  assertRefused(server, 'Battle:NormalBattle', start('6-2'), 'Battle_NotEnoughAp');

  // Hard progress is its own; the requirement of H1-1 (four gears at level rank 5) holds the team back.
  Object.assign(profile(server), { level: 60, HChapter: 1, HBattleIndex: 1, ap: 50 });
  assertRefused(server, 'Battle:NormalBattle', start('H1-1'), 'BattleUnlockRequirementTips');
  // 3-1 asks for a player level.
  const gate = server.settings.row('ChapterUnlockRequirement', { chapterId: '3-1' });
  // Chapter and stage are moved to 3-1 so that it is the current stage; otherwise the stage lock
  // would refuse first. The level is one short of what the row asks.
  Object.assign(profile(server), { chapter: 3, battleIndex: 1, level: gate.userLevel - 1 });
  assertRefused(server, 'Battle:NormalBattle', start('3-1'), 'BattleUnlockRequirementTips');
});

test('a talent gate counts the positions of the talent, and it decides before a level', (t) => {
  const rows = demoRows('ChapterUnlockRequirement');
  // Adds a gate on the player's current stage: three positions with a talent of at least 2. The
  // gear conditions are zero, so they hold nothing back.
  rows.push({ chapterId: '6-2', heroQuality: 2, qualityCount: 3, userLevel: 1, eqLevel: 0, eqLevelCount: 0, eqQuality: 0, eqQualityCount: 0, eqValue: 0, eqValueCount: 0 });
  const server = serverWithTables(t, { ChapterUnlockRequirement: rows });
  const cells = player(server).formations[0].formationPosition.filter((p) => p.positionGrade);
  // With every position at 1 none counts. Raising exactly three to 2 then meets the gate, so the
  // limit itself is enough.
  for (const p of cells) p.positionGrade.heroTalent = 1;
  assertRefused(server, 'Battle:NormalBattle', start('6-2'), 'BattleUnlockRequirementTips');
  for (const p of cells.slice(0, 3)) p.positionGrade.heroTalent = 2;
  assert.equal(request(server, 'Battle:NormalBattle', start('6-2')).error, undefined);
});

test('stamina regenerates by the rule up to the level cap before a battle is refused', () => {
  const server = serverWith();
  const period = RULES.staminaRecovery.minutes * MINUTE;
  const now = nowMs(server);
  // One period and one second have passed, so exactly one portion is due; the extra second keeps
  // the test off the exact edge.
  Object.assign(profile(server), { ap: 4, apRecoveryTime: new Date(now - period - 1000).toISOString() });
  const out = request(server, 'Battle:NormalBattle', start('6-2'));
  assert.equal(out.error, undefined);
  assert.equal(profile(server).ap, 4 + RULES.staminaRecovery.amount);
  // A battle start costs nothing: the stamina goes with a won battle's end.
  assert.equal(player(server).battles.pending.battleId, '6-2');
});

test('a won battle ends once: stamina, the chapter\'s grant, the progress on, the pushes', () => {
  const server = afterBattle('6-2', true);
  // A clone, because ending the battle changes the profile in place.
  const before = structuredClone(profile(server));
  const out = request(server, 'Battle:NormalBattleEnd', { battleId: '6-2' });
  const grant = RULES.chapters['6'];
  assert.deepEqual(out.data, { expGain: grant.exp, rewards: grant.rewards });
  const gold = grant.rewards.find((r) => r.assetType === 1).amount;
  const p = profile(server);
  // The grant's gold and experience are added, 5 stamina is taken, and the stage moves from 6-2 to
  // 6-3.
  assert.deepEqual([p.chapter, p.battleIndex, p.gold, p.exp, p.ap], [6, 3, before.gold + gold, before.exp + grant.exp, before.ap - 5]);
  assert.ok(out.pushes.some((s) => s.event === 'UserProfileUpdate' && s.data.battleIndex === 3));

  // The battle has been used up by now. An empty id is still refused as a bad request, not as a
  // missing battle.
  for (const [payload, message] of [
    [{ battleId: '6-2' }, 'Battle_NoPendingBattle'], // a second claim
    [{ battleId: '' }, 'Bad request: battleId'],
  ]) assertRefused(server, 'Battle:NormalBattleEnd', payload, message);
  // Needs a new server with a battle still pending: the id claimed must be that battle's own.
  assertRefused(afterBattle('6-2', true), 'Battle:NormalBattleEnd', { battleId: '6-3' }, 'Battle_NoPendingBattle');
});

test('a lost battle ends with nothing and costs nothing', () => {
  const server = afterBattle('6-2', false);
  const before = structuredClone(profile(server));
  assert.deepEqual(request(server, 'Battle:NormalBattleEnd', { battleId: '6-2' }).data, { expGain: 0, rewards: [] });
  // Comparing the whole profile also covers stamina and progress. The pending battle is cleared
  // all the same, so a loss cannot be ended again.
  assert.deepEqual(profile(server), before);
  assert.equal(player(server).battles.pending, null);
});

test("a chapter's last stage adds its complete reward and opens the next chapter; a level-up adds its stamina", () => {
  // The player stands on the chapter's last stage with one experience point less than the next
  // level needs, so the chapter's grant brings the level-up in the same step.
  const server = afterBattle('6-12', true, (p, s) => {
    p.battleIndex = 12;
    const next = s.settings.row('UserLevelSetting', { level: p.level + 1 });
    p.exp = next.totalExp - 1;
  });
  const before = structuredClone(profile(server));
  const out = request(server, 'Battle:NormalBattleEnd', { battleId: '6-12' });
  const chapter = server.settings.row('ChapterSetting', { chapterId: '6' });
  assert.ok(chapter.completeReward.length > 0);
  // One reward comes from the chapter's normal grant, the others from completing it.
  assert.equal(out.data.rewards.length, 1 + chapter.completeReward.length);
  const next = server.settings.row('UserLevelSetting', { level: before.level + 1 });
  const p = profile(server);
  // Progress goes to 7-1, not 6-13. Stamina loses the 5 for the battle and gains the new level's
  // bonus.
  assert.deepEqual([p.chapter, p.battleIndex, p.level, p.ap], [7, 1, before.level + 1, before.ap - 5 + next.levelUpStamina]);
  // The reward's item reaches the client as an item update.
  if (chapter.completeReward.some((r) => r.assetType === 10)) assert.ok(out.pushes.some((s) => s.event === 'UserItemUpdate'));
});

test('the demo chapter is fought at any time and its end grants and moves nothing', () => {
  const server = serverWith();
  assert.equal(request(server, 'Battle:NormalBattle', start('D-1')).error, undefined);
  // Cloned after the start, so the comparison covers the battle's end alone.
  const before = structuredClone(profile(server));
  // The battle is set to won, so the empty result comes from the demo chapter and not from a loss.
  player(server).battles.pending.isWin = true;
  assert.deepEqual(request(server, 'Battle:NormalBattleEnd', { battleId: 'D-1' }).data, { expGain: 0, rewards: [] });
  assert.deepEqual(profile(server), before);
});

test('progress rewards: a passed stage once; a count without a row is recorded and grants nothing', () => {
  const server = serverWith();
  const gems = profile(server).gems;
  // The player is at 6-2, so stage 1 is passed and can be claimed, while stage 2 is still refused
  // below.
  assert.equal(request(server, 'Chapter:ClaimChapterProgressReward', { chapterId: '6', count: 1 }).error, undefined);
  assert.equal(profile(server).gems, gems);
  // The first claim paid nothing but was recorded, and that record is what refuses the second.
  assertRefused(server, 'Chapter:ClaimChapterProgressReward', { chapterId: '6', count: 1 }, 'Chapter_ProgressClaimed');
  assertRefused(server, 'Chapter:ClaimChapterProgressReward', { chapterId: '6', count: 2 }, 'Chapter_StageNotPassed');
  assert.deepEqual(request(server, 'Chapter:GetChapterClaimRewardHistory', { chapterId: '6' }).data.map((h) => h.count), [1]);
});

test('the demo user at 2-3 wins its current stage with its team, and the win moves it to 2-4', () => {
  const server = serverWith();
  // The battle is really fought here, with no outcome written in, so changes to the demo team, the
  // stage's enemies or the battle rules can break this test.
  const out = request(server, 'Battle:NormalBattle', start('2-3'), 'S1100007');
  assert.equal(out.data.log.isWin, true);
  const end = request(server, 'Battle:NormalBattleEnd', { battleId: '2-3' }, 'S1100007');
  assert.equal(end.data.expGain, RULES.chapters['2'].exp);
  assert.equal(server.world.users.S1100007.profile.battleIndex, 4);
});

test("the new player's team wins the tutorial's three stages one after the other", () => {
  const server = serverWith();
  // Each battle has to be ended before the next can start, as only the current stage is open. With
  // `i` counting from 0, the stage index after the wins is 2, 3 and 4.
  for (const [i, battleId] of ['1-1', '1-2', '1-3'].entries()) {
    const out = request(server, 'Battle:NormalBattle', start(battleId), 'S1100006');
    // The optional access lets a refused start fail this check with the stage's name instead of
    // throwing on missing data.
    assert.equal(out.data?.log.isWin, true, battleId);
    request(server, 'Battle:NormalBattleEnd', { battleId }, 'S1100006');
    assert.equal(server.world.users.S1100006.profile.battleIndex, i + 2);
  }
});
