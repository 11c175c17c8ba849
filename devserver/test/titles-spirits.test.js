'use strict';
// The title, tactic and spirit requests: one table of accepted and refused requests per event.
// The seed player (level 20, power 13222, 12 talent stones "1005001") can promote to rank 2 only
// (rank 3 wants 27000 power), holds 3 tactic points (Sharpen levels 1 and 2), has entry E1 activated
// (star 0, chapter 1 at 10 points) and the spirits of E1 and E3 ("1009001" ×3, "1009002" ×2), not of E2.
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverWith, serverWithTables, demoRows, request, assertRefused, player, stack } = require('../test-support/requests');

/**
 * Taken from a new server at each call, so what a test did to its own player does not reach the
 * next seed.
 */
const seedProfile = () => player(serverWith()).profile;
/**
 * The keys given replace those of the seed player whole, and the others keep their seeded values.
 */
const withUser = (keys) => serverWith({ users: { S1100001: keys } });
/**
 * Spreads the seed profile first, because a profile with only the changed fields would lose the
 * rest.
 */
const withProfile = (fields, more = {}) => withUser({ profile: { ...seedProfile(), ...fields }, ...more });
/**
 * The shape of a cost in a request and of a returned cost in an answer, so the same helper builds
 * both.
 */
const item = (id, amount = 1) => ({ assetType: 'ITEM', assetId: id, amount });

/**
 * For requests that must succeed: the failure message names the event, the payload and the error,
 * and the whole answer is returned so that data and pushes can be checked.
 */
function ok(server, event, payload) {
  const out = request(server, event, payload);
  assert.equal(out.error, undefined, `${event} ${JSON.stringify(payload)}: ${out.error}`);
  return out;
}

/** Runs every refused row (each on a fresh server unless it names one). */
function refusals(event, rows) {
  // The second column is a function, called only when its row runs, so no row sees the state of
  // another. The label appears only in a failure message.
  for (const [label, make, payload, message] of rows) assertRefused(make(), event, payload, message, `${event}: ${label}`);
}

test('UserTitle:UpgradeTitle: the next rank, its level, power and items; the rank points', () => {
  // The level and power rows sit one below their bounds, 9 of 10 and 11999 of 12000. Rank 13 is
  // the next number after 12 but has no row, and gets the same answer as a skipped rank. The last
  // row leaves the seed's 13222 power in place, short of 27000.
  refusals('UserTitle:UpgradeTitle', [
    ['two ranks up', serverWith, { titleRank: 3 }, 'TitleRankNotNext'],
    ['the rank held', serverWith, { titleRank: 1 }, 'TitleRankNotNext'],
    ['no such rank', () => withUser({ title: { titleRank: 12, titleAbilityPoint: 0, titleAbilities: [] } }), { titleRank: 13 }, 'TitleRankNotNext'],
    ['not a number', serverWith, { titleRank: 'two' }, 'Bad request: titleRank'],
    ['level 9 of 10', () => withProfile({ level: 9 }), { titleRank: 2 }, 'TitleLevelNotReached'],
    ['power 11999 of 12000', () => withProfile({ power: 11999 }), { titleRank: 2 }, 'TitlePowerNotReached'],
    ['no stones', () => withProfile({}, { items: [] }), { titleRank: 2 }, 'TitleItemNotEnough'],
    ['rank 3 wants 27000 power', () => withUser({ title: { titleRank: 2, titleAbilityPoint: 0, titleAbilities: [] } }), { titleRank: 3 }, 'TitlePowerNotReached'],
  ]);

  const server = serverWith();
  const out = ok(server, 'UserTitle:UpgradeTitle', { titleRank: 2 });
  // Rank 2 brings one ability point on top of the 3 still unspent.
  assert.deepEqual([out.data.titleRank, out.data.titleAbilityPoint], [2, 3 + 1]);
  assert.equal(stack(server, '1005001'), 12 - 4);
  // The profile keeps its own copy of the rank, which has to move with the title record.
  assert.equal(player(server).profile.titleLevel, 2);
  // The order counts: the profile push comes first, and the next check reads its power from
  // position 0.
  assert.deepEqual(out.pushes.map((p) => p.event), ['UserProfileUpdate', 'UserItemUpdate']);
  assert.ok(out.pushes[0].data.power > seedProfile().power, 'the rank bonuses raise the power');
});

test('UserTitle: a rank the profile holds without a title record is the title, its points those of every rank up to it', () => {
  const server = serverWith();
  // This player has titleLevel 3 in the profile and no title record, so the answer is derived:
  // rank 3 with the 3 points of ranks 1 to 3 and nothing learned.
  const seen = request(server, 'UserTitle:GetMyTitle', {}, 'S1100002');
  assert.equal(server.world.users.S1100002.profile.titleLevel, 3);
  assert.deepEqual(seen.data, { titleRank: 3, titleAbilityPoint: 3, titleAbilities: [] });
  assert.equal(server.world.users.S1100002.title, undefined, 'reading stores nothing');
  // A refused request stores nothing either; a learned level keeps the rank with its points less the price.
  assert.equal(request(server, 'UserTitle:UpgradeTitleAbility', { titleAbilityName: 'Sharpen', groupId: 'G1', level: 2 }, 'S1100002').error, 'TacticSkill_NotNextLevel');
  assert.equal(server.world.users.S1100002.title, undefined);
  // The first accepted change writes the title record: the derived 3 points less 1 for Sharpen
  // level 1 leave 2, and the rank stays 3.
  const learned = request(server, 'UserTitle:UpgradeTitleAbility', { titleAbilityName: 'Sharpen', groupId: 'G1', level: 1 }, 'S1100002');
  assert.equal(learned.error, undefined);
  assert.deepEqual([server.world.users.S1100002.title.titleRank, learned.data.titleAbilityPoint], [3, 2]);
  // With no title to derive, reading answers null, while learning and resetting answer
  // TitleNotFound for the same player.
  assert.equal(request(server, 'UserTitle:GetMyTitle', {}, 'S1100006').data, null);
});

test('UserTitle:UpgradeTitleAbility: the next level of a known skill in an open group for its points', () => {
  // Rank 3 with 12 points and nothing learned, so that a refusal cannot come from a lack of
  // points.
  const rich = () => withUser({ title: { titleRank: 3, titleAbilityPoint: 12, titleAbilities: [] } });
  const up = (name, groupId, level) => ({ titleAbilityName: name, groupId, level });
  // Each row breaks one condition. In the last one Sharpen-2 is already at level 3, so the path is
  // open and only the price of 2 against 1 point refuses it. Level 6 of Sharpen lies past the top
  // level 5 and is answered like a skipped level.
  refusals('UserTitle:UpgradeTitleAbility', [
    ['a level skipped', rich, up('Sharpen', 'G1', 2), 'TacticSkill_NotNextLevel'],
    ['level 0', rich, up('Sharpen', 'G1', 0), 'Bad request: level'],
    ['another group', rich, up('Sharpen', 'G2', 1), 'Bad request: titleAbilityName'],
    ['an unknown skill', rich, up('Sharpen-9', 'G1', 1), 'Bad request: titleAbilityName'],
    ['its skill below level 3', rich, up('Sharpen-1', 'G1', 1), 'TacticSkill_RequiredSkill'],
    ['its group needs 5 points in G1', rich, up('Command', 'G3', 1), 'TacticSkill_GroupLocked'],
    ['past the top level', () => withUser({ title: { titleRank: 3, titleAbilityPoint: 12, titleAbilities: [{ titleAbilityName: 'Sharpen', level: 5 }] } }),
      up('Sharpen', 'G1', 6), 'TacticSkill_NotNextLevel'],
    ['1 point of 2', () => withUser({ title: { titleRank: 1, titleAbilityPoint: 1, titleAbilities: [{ titleAbilityName: 'Sharpen-2', level: 3 }, { titleAbilityName: 'Sharpen', level: 1 }] } }),
      up('Sharpen-2-2', 'G1', 1), 'TacticSkill_NotEnoughPoint'],
  ]);
  assert.equal(request(serverWith(), 'UserTitle:UpgradeTitleAbility', up('Sharpen', 'G1', 1), 'S1100006').error, 'TitleNotFound');

  // The seed's 3 points buy Sharpen 1 and 2, and no third level.
  const seed = serverWith();
  // Level n of Sharpen costs n points: 3 - 1 = 2, then 2 - 2 = 0, and level 3 would want 3 more.
  assert.deepEqual(ok(seed, 'UserTitle:UpgradeTitleAbility', up('Sharpen', 'G1', 1)).data, { titleAbilityPoint: 2, titleAbility: { titleAbilityName: 'Sharpen', level: 1 } });
  assert.deepEqual(ok(seed, 'UserTitle:UpgradeTitleAbility', up('Sharpen', 'G1', 2)).data.titleAbilityPoint, 0);
  assertRefused(seed, 'UserTitle:UpgradeTitleAbility', up('Sharpen', 'G1', 3), 'TacticSkill_NotEnoughPoint');

  // 1 + 2 + 3 points in G1 open its path and G3.
  const server = rich();
  // The levels must be bought in rising order. Together they cost 6, which is over the 5 points
  // that G3 wants in G1, and level 3 of Sharpen is what Sharpen-1 asks for.
  for (let level = 1; level <= 3; level++) ok(server, 'UserTitle:UpgradeTitleAbility', up('Sharpen', 'G1', level));
  ok(server, 'UserTitle:UpgradeTitleAbility', up('Sharpen-1', 'G1', 1));
  // Sharpen took 6, Sharpen-1 took 2 and Command takes 3, so 1 of the 12 points is left.
  assert.deepEqual(ok(server, 'UserTitle:UpgradeTitleAbility', up('Command', 'G3', 1)).data, { titleAbilityPoint: 12 - 6 - 2 - 3, titleAbility: { titleAbilityName: 'Command', level: 1 } });
  // One entry per skill in the order first learned: a higher level updates the entry and adds no
  // second one.
  assert.deepEqual(player(server).title.titleAbilities.map((a) => [a.titleAbilityName, a.level]), [['Sharpen', 3], ['Sharpen-1', 1], ['Command', 1]]);
});

test('every level of every demo tactic skill adds to what the level below gives, after the floor', () => {
  const { skillStats } = require('../lib/power');
  const tables = serverWith().settings.byName;
  // Guards the table data as well as the code: an increase so small that the floor swallows it
  // would sell a level that gives nothing.
  for (const row of demoRows('TitleAbilitySetting')) {
    // Percentages and plain values are added into one number only to compare neighbouring levels;
    // a stat may carry just one of the two, hence the zeros.
    const sum = (level) => skillStats(tables, row.titleAbilityName, level).reduce((s, b) => s + (b.percentageIncrease || 0) + (b.valueIncrease || 0), 0);
    // Level 1 is compared with level 0, so the first level has to give something too.
    for (let level = 1; level <= row.maxLevel; level++) assert.ok(sum(level) > sum(level - 1), `${row.titleAbilityName} level ${level} adds nothing`);
  }
});

test('UserTitle:ResetTitleAbility: known groups with the groups they open; their points back, their skills cleared', () => {
  // The points spent here are 6 for Sharpen (1 + 2 + 3), 3 for Command and 3 for Bulwark (1 + 2),
  // with 1 unspent.
  const learned = () => withUser({ title: { titleRank: 3, titleAbilityPoint: 1, titleAbilities: [
    { titleAbilityName: 'Sharpen', level: 3 }, { titleAbilityName: 'Command', level: 1 }, { titleAbilityName: 'Bulwark', level: 2 }] } });
  // G1 cannot be reset alone, because the points spent in it are what opened G3. In the second row
  // one unknown group spoils the whole list, though G2 is known.
  refusals('UserTitle:ResetTitleAbility', [
    ['G1 without G3, which it opens', learned, { groupIds: ['G1'] }, 'Bad request: groupIds'],
    ['an unknown group', learned, { groupIds: ['G2', 'G9'] }, 'Bad request: groupIds'],
    ['no group', learned, { groupIds: [] }, 'Bad request: groupIds'],
    ['not a text', learned, { groupIds: [2] }, 'Bad request: groupIds'],
    ['nothing learned', () => withUser({ title: { titleRank: 3, titleAbilityPoint: 4, titleAbilities: [] } }), { groupIds: ['G1', 'G2', 'G3'] }, 'Title_NothingToReset'],
  ]);
  assert.equal(request(serverWith(), 'UserTitle:ResetTitleAbility', { groupIds: ['G2'] }, 'S1100006').error, 'TitleNotFound');

  const server = learned();
  const out = ok(server, 'UserTitle:ResetTitleAbility', { groupIds: ['G1', 'G3'] }).data;
  // The one unspent point plus 6 and 3 gives 10; Bulwark, in G2, keeps its level.
  assert.deepEqual([out.titleAbilityPoint, out.titleAbilities], [1 + 6 + 3, [{ titleAbilityName: 'Bulwark', level: 2 }]]);
  // G1 and G3 are empty by now and may still be named, as G2 has something to give back. Only
  // Bulwark's 3 points return, and the rank is untouched.
  const all = ok(server, 'UserTitle:ResetTitleAbility', { groupIds: ['G1', 'G2', 'G3'] }).data;
  assert.deepEqual([all.titleAbilityPoint, all.titleAbilities, all.titleRank], [10 + 3, [], 3]);
});

test('UserSpirit:PerformSpiritEntry: star 0 activates, then the next star; one of each required spirit, recomputed and taken', () => {
  // One of each id, in the order given.
  const spirits = (...ids) => ids.map((id) => item(id));
  // E1 at its highest star, 3. The rest of the seed's spirit record is spread in, because the key
  // is replaced whole.
  const topE1 = () => withUser({ spirit: { ...player(serverWith()).spirit, spiritEntries: [{ id: 'x', userId: 'S1100001', userSpiritEntryId: 'S1100001-E1', chapter: 1, star: 3 }] } });
  // A star beyond the table answers Spirit_NoStar, as does an unknown entry, while a gap below it
  // answers Spirit_NotNextStar. The costs sent must match the table's in both kind and amount
  // before the player's own stock matters: E2 is asked for with the right spirits, of which
  // 1009003 is not held.
  refusals('UserSpirit:PerformSpiritEntry', [
    ['E1 is active already', serverWith, { spiritEntryId: 'E1', star: 0, costs: spirits('1009001') }, 'Spirit_NotNextStar'],
    ['a star skipped', serverWith, { spiritEntryId: 'E1', star: 2, costs: spirits('1009001') }, 'Spirit_NotNextStar'],
    ['E2 not active', serverWith, { spiritEntryId: 'E2', star: 1, costs: spirits('1009002', '1009003') }, 'Spirit_NotNextStar'],
    ['another spirit', serverWith, { spiritEntryId: 'E1', star: 1, costs: spirits('1009002') }, 'Bad request: costs'],
    ['two of it', serverWith, { spiritEntryId: 'E1', star: 1, costs: [item('1009001', 2)] }, 'Bad request: costs'],
    ['no costs', serverWith, { spiritEntryId: 'E1', star: 1 }, 'Bad request: costs'],
    ['a spirit not held', serverWith, { spiritEntryId: 'E2', star: 0, costs: spirits('1009002', '1009003') }, 'Spirit_NotEnoughSpirit'],
    ['no such entry', serverWith, { spiritEntryId: 'E9', star: 0, costs: [] }, 'Spirit_NoStar'],
    ['past the top star', topE1, { spiritEntryId: 'E1', star: 4, costs: spirits('1009001') }, 'Spirit_NoStar'],
    ['a negative star', serverWith, { spiritEntryId: 'E1', star: -1, costs: [] }, 'Bad request: star'],
  ]);

  const server = serverWith();
  const up = ok(server, 'UserSpirit:PerformSpiritEntry', { spiritEntryId: 'E1', star: 1, costs: spirits('1009001') }).data;
  // Star 1 of E1 adds 20 to the 10 points the chapter already had.
  assert.deepEqual([up.spiritEntryRecord.star, up.chapterRecord.score], [1, 10 + 20]);
  assert.equal(stack(server, '1009001'), 2);
  // Star 0 of an entry not yet activated creates its record, with an id made of the user id and
  // the entry id. It adds 10 to the chapter's 30.
  const made = ok(server, 'UserSpirit:PerformSpiritEntry', { spiritEntryId: 'E3', star: 0, costs: spirits('1009002', '1009001') }).data;
  assert.deepEqual([made.spiritEntryRecord.userSpiritEntryId, made.spiritEntryRecord.star, made.chapterRecord.score], ['S1100001-E3', 0, 40]);
  // 1009001 went from 3 to 2 for E1 and to 1 for E3; 1009002 went from 2 to 1.
  assert.deepEqual([stack(server, '1009001'), stack(server, '1009002')], [1, 1]);
});

test('UserSpirit:SpiritSkillUnlock: the next star at the chapter score, for the table costs', () => {
  // Seeds the score of chapter 1 directly, without the entries that would earn it, and lets a row
  // change other keys of the user as well.
  const scored = (score, more = {}) => withUser({ spirit: { ...player(serverWith()).spirit, chapters: [{ id: 'c', recordId: 'c', userId: 'S1100001', chapter: 1, score }] }, ...more });
  // The request names its own costs, which must equal the table's: one stone for star 1, two for
  // star 2.
  const unlock = (skillId, amount) => ({ skillId, costs: [item('1005001', amount)] });
  // The rows at 60 points are above what both stars want, so the score cannot be the reason there.
  // The first row keeps the seed's 10 points.
  refusals('UserSpirit:SpiritSkillUnlock', [
    ['10 points of 20', serverWith, unlock('100011', 1), 'Spirit_ScoreNotReached'],
    ['star 2 before star 1', () => scored(60), unlock('100012', 2), 'Spirit_SkillNotNext'],
    ['other costs', () => scored(60), unlock('100011', 2), 'Bad request: costs'],
    ['no such skill', () => scored(60), unlock('100099', 1), 'Bad request: skillId'],
    ['no stones', () => scored(60, { items: [], profile: seedProfile() }), unlock('100011', 1), 'Spirit_NotEnoughCost'],
  ]);

  // 30 points lie between the 20 that star 1 wants and the 40 of star 2, so one server shows both
  // outcomes.
  const server = scored(30);
  assert.equal(ok(server, 'UserSpirit:SpiritSkillUnlock', unlock('100011', 1)).data.skill.skillId, '100011');
  assert.equal(stack(server, '1005001'), 11);
  // A star already held has its own answer, different from that of a star out of order.
  assertRefused(server, 'UserSpirit:SpiritSkillUnlock', unlock('100011', 1), 'Spirit_SkillLearned');
  assertRefused(server, 'UserSpirit:SpiritSkillUnlock', unlock('100012', 2), 'Spirit_ScoreNotReached'); // 40 wanted
});

test('UserSpirit:SkillReset and ChapterReset give back exactly what the stars took; nothing to reset is refused', () => {
  const skill = (skillId) => ({ id: skillId, skillId, userId: 'S1100001', chapter: 1 });
  // Learned stars and activated entries are seeded directly, so nothing was taken from the
  // player's stacks for them. What a reset returns therefore comes on top of the seed's amounts.
  const full = () => withUser({ spirit: { ...player(serverWith()).spirit,
    skillList: [skill('100011'), skill('100012'), skill('100021')],
    spiritEntries: [{ id: 'a', userId: 'S1100001', userSpiritEntryId: 'S1100001-E1', chapter: 1, star: 1 },
      { id: 'b', userId: 'S1100001', userSpiritEntryId: 'S1100001-E3', chapter: 1, star: 0 }] } });
  refusals('UserSpirit:SkillReset', [
    ['not learned', serverWith, { skillId: '100011' }, 'Spirit_SkillNotLearned'],
    ['no such skill', full, { skillId: 'zz' }, 'Bad request: skillId'],
  ]);
  // Chapter 2 has neither entries nor skills in this seed, so there is nothing to give back.
  refusals('UserSpirit:ChapterReset', [
    ['nothing in chapter 2', full, { chapter: 2 }, 'Spirit_NothingToReset'],
    ['not a number', full, { chapter: 'one' }, 'Bad request: chapter'],
  ]);

  // Every star of spirit skill 01 goes, whichever of its stars is named; skill 02 stays.
  const server = full();
  // The higher star is named, and star 1 goes with it: 1 + 2 stones come back as one summed item.
  const back = ok(server, 'UserSpirit:SkillReset', { skillId: '100012' }).data;
  assert.deepEqual(back.returnCosts, [item('1005001', 1 + 2)]);
  assert.deepEqual(back.userSpiritProfile.skillList.map((s) => s.skillId), ['100021']);
  // The refund is really paid into the stack, 12 + 3 = 15, and not only listed in the answer.
  assert.equal(stack(server, '1005001'), 12 + 3);

  // E1 at star 1 took two 1009001 (stars 0 and 1), E3 one 1009001 and one 1009002; skill 02 one stone.
  const reset = ok(server, 'UserSpirit:ChapterReset', { chapter: 1 }).data;
  // Equal spirits are summed across entries, 2 from E1 and 1 from E3, and the entries' spirits
  // come before the stones of the skills.
  assert.deepEqual(reset.returnCosts, [item('1009001', 3), item('1009002', 1), item('1005001', 1)]);
  // Entries and skills are emptied, but the chapter's own record stays, with its score back at 0.
  assert.deepEqual([reset.userSpiritProfile.spiritEntries, reset.userSpiritProfile.skillList, reset.userSpiritProfile.chapters[0].score], [[], [], 0]);
  assert.deepEqual([stack(server, '1009001'), stack(server, '1009002')], [3 + 3, 2 + 1]);
  // A second reset finds nothing, so the same costs cannot be returned twice.
  assertRefused(server, 'UserSpirit:ChapterReset', { chapter: 1 }, 'Spirit_NothingToReset');
});

test('spirit skills are told apart by their chapter: a star needs the one below in its own chapter, a reset clears only its own', (t) => {
  // The demo table with a chapter 2 whose spirit skill "01" shares its characters with chapter 1's.
  const row = (id, skillId, star) => ({ id, skillId, chapter: 2, star, requiredScore: 20, costs: [item('1005001', star)], stats: [] });
  // The two rows added end in the same characters as 100011 and 100012 and differ only in the
  // chapter part, so a comparison of the ending alone would mix them up.
  const tables = { SpiritSkillSetting: [...demoRows('SpiritSkillSetting'), row('90', '200011', 1), row('91', '200012', 2)] };
  const skill = (skillId, chapter) => ({ id: skillId, skillId, userId: 'S1100001', chapter });
  const server = serverWithTables(t, tables);
  const spirit = player(server).spirit;
  // Both stars are learned in chapter 1 only, and both chapters have 60 points, so the score
  // refuses nothing here. The spirit record is read from the server before the reset so that its
  // other fields can be carried over.
  server.reset({ users: { S1100001: { spirit: { ...spirit, skillList: [skill('100011', 1), skill('100012', 1)],
    chapters: [1, 2].map((chapter) => ({ id: `c${chapter}`, recordId: `c${chapter}`, userId: 'S1100001', chapter, score: 60 })) } } } });
  // Star 1 is learned in chapter 1, but that does not count as the star below in chapter 2.
  assertRefused(server, 'UserSpirit:SpiritSkillUnlock', { skillId: '200012', costs: [item('1005001', 2)] }, 'Spirit_SkillNotNext');
  // Chapter 1's stars of the same ending do not make this one learned, so nothing may be refunded
  // for it.
  assertRefused(server, 'UserSpirit:SkillReset', { skillId: '200011' }, 'Spirit_SkillNotLearned');
  ok(server, 'UserSpirit:SpiritSkillUnlock', { skillId: '200011', costs: [item('1005001', 1)] });
  const back = ok(server, 'UserSpirit:SkillReset', { skillId: '200011' }).data;
  // Only the one stone of chapter 2's star returns, and both stars of chapter 1 remain.
  assert.deepEqual([back.returnCosts, back.userSpiritProfile.skillList.map((s) => s.skillId)], [[item('1005001', 1)], ['100011', '100012']]);
});
