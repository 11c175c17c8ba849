'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverWith, request, assertRefused, player, stack } = require('../test-support/requests');

const ok = (server, event, payload) => {
  const out = request(server, event, payload);
  assert.equal(out.error, undefined, `${event}: ${out.error}`);
  return out;
};

test('tactic abilities: the next level in an open group for its points; a reset gives the points back', () => {
  const server = serverWith({ users: { S1100001: { title: { titleRank: 3, titleAbilityPoint: 12, titleAbilities: [] } } } });
  const up = (name, groupId, level) => ({ titleAbilityName: name, groupId, level });
  assertRefused(server, 'UserTitle:UpgradeTitleAbility', up('Sharpen', 'G1', 2), 'TacticSkill_NotNextLevel');
  assertRefused(server, 'UserTitle:UpgradeTitleAbility', up('Sharpen', 'G2', 1), 'Bad request: titleAbilityName');
  assertRefused(server, 'UserTitle:UpgradeTitleAbility', up('Vanguard', 'G1', 1), 'TacticSkill_RequiredSkill'); // Sharpen at 3 first
  assertRefused(server, 'UserTitle:UpgradeTitleAbility', up('Command', 'G3', 1), 'TacticSkill_GroupLocked'); // 5 points in G1 first
  for (let level = 1; level <= 3; level++) ok(server, 'UserTitle:UpgradeTitleAbility', up('Sharpen', 'G1', level)); // 1 + 2 + 3 points
  const out = ok(server, 'UserTitle:UpgradeTitleAbility', up('Command', 'G3', 1));
  assert.deepEqual(out.data, { titleAbilityPoint: 12 - 6 - 3, titleAbility: { titleAbilityName: 'Command', level: 1 } });
  assertRefused(server, 'UserTitle:UpgradeTitleAbility', up('Command', 'G3', 2), 'TacticSkill_NotEnoughPoint'); // 6 points, 3 held
  assertRefused(server, 'UserTitle:ResetTitleAbility', { groupIds: ['G1'] }, 'Bad request: groupIds'); // G1 opens G3
  const reset = ok(server, 'UserTitle:ResetTitleAbility', { groupIds: ['G1', 'G3'] }).data;
  assert.deepEqual([reset.titleAbilityPoint, reset.titleAbilities], [12, []]);
  assert.equal(request(server, 'UserTitle:UpgradeTitleAbility', up('Sharpen', 'G1', 1), 'S1100002').error !== undefined, true);
});

test('gallery claims go one level up to a row the hero has reached', () => {
  const server = serverWith();
  // 1001 (SSR, star 3) holds level 2 (SSR star 2); level 3 is SSR star 3, level 4 asks for star 4
  assertRefused(server, 'Gallery:ClaimHero', { heroId: '1001', level: 4 }, 'Gallery_NotNextLevel');
  assert.deepEqual(ok(server, 'Gallery:ClaimHero', { heroId: '1001', level: 3 }).data, { heroId: '1001', level: 3 });
  assertRefused(server, 'Gallery:ClaimHero', { heroId: '1001', level: 4 }, 'Gallery_NotReached');
  assertRefused(server, 'Gallery:ClaimHero', { heroId: '1002', level: 2 }, 'Gallery_NotNextLevel'); // nothing claimed yet
  assertRefused(server, 'Gallery:ClaimHero', { heroId: '1301', level: 1 }, 'HeroNotOwned'); // shards only
  assertRefused(server, 'Gallery:ClaimHero', { heroId: '9999', level: 1 }, 'HeroNotOwned');
  assertRefused(server, 'Gallery:ClaimHero', { heroId: '1002', level: 0 }, 'Bad request: level');
  assert.deepEqual(ok(server, 'Gallery:ClaimHero', { heroId: '1002', level: 1 }).data, { heroId: '1002', level: 1 });
  assert.deepEqual(ok(server, 'Gallery:ClaimHero', { heroId: '1002', level: 2 }).data, { heroId: '1002', level: 2 }); // SR star 2
  assertRefused(server, 'Gallery:ClaimHero', { heroId: '1002', level: 3 }, 'Gallery_NotReached'); // SR star 3 next, 1002 has 2
  assert.deepEqual(ok(server, 'Gallery:GetUserRecord', '').data.records.map((r) => [r.heroId, r.level]), [['1001', 3], ['2001', 1], ['1002', 2]]);
});

test('the horoscope rises to the end of its page of five for the summed rows; the sent costs are shown, never charged', () => {
  const at = (level, more = {}) => serverWith({ users: { S1100001: { horoscope: { id: 'h', settingId: 'H1', level }, ...more } } });
  const cost = (gold, shards) => [{ assetType: 'GOLD', assetId: '0', amount: gold }, { assetType: 'ITEM', assetId: '1005002', amount: shards }];
  const server = serverWith(); // level 2, 58000 gold, 18 star shards
  const three = cost(6000 + 8000 + 10000, 3 + 4 + 5);
  for (const [payload, message] of [
    [{ currentLevel: 1, desiredLevel: 5, costs: three }, 'Horoscope_StateChanged'],
    [{ currentLevel: 2, desiredLevel: 2, costs: [] }, 'Bad request: desiredLevel'],
    [{ currentLevel: 2, desiredLevel: 6, costs: cost(36000, 18) }, 'Bad request: desiredLevel'], // past the page of five
    [{ currentLevel: 2, desiredLevel: 5, costs: cost(24000, 11) }, 'Horoscope_CostChanged'], // shows less than the rows
    [{ currentLevel: 2, desiredLevel: 5, costs: cost(23999, 12) }, 'Horoscope_CostChanged'],
    [{ currentLevel: 2, desiredLevel: 5, costs: 'free' }, 'Bad request'],
  ]) assertRefused(server, 'Horoscope:LevelUp', payload, message);
  assertRefused(at(2, { items: [] }), 'Horoscope:LevelUp', { currentLevel: 2, desiredLevel: 5, costs: three }, 'Horoscope_NotEnoughCost');
  assertRefused(at(10), 'Horoscope:LevelUp', { currentLevel: 10, desiredLevel: 11, costs: [] }, 'Horoscope_LevelMax');

  // A client that shows more than the price pays the price.
  const up = ok(server, 'Horoscope:LevelUp', { currentLevel: 2, desiredLevel: 5, costs: cost(99999, 99) });
  assert.equal(up.data.profile.level, 5);
  assert.deepEqual([player(server).profile.gold, stack(server, '1005002')], [58000 - 24000, 18 - 12]);
  assert.deepEqual(up.pushes.map((p) => p.event).sort(), ['UserItemUpdate', 'UserProfileUpdate']);
  assert.equal(up.pushes.find((p) => p.event === 'UserProfileUpdate').data.power, player(server).profile.power);
  // The next page starts at level 6.
  assertRefused(server, 'Horoscope:LevelUp', { currentLevel: 5, desiredLevel: 7, costs: cost(26000, 13) }, 'Horoscope_NotEnoughCost');
  assert.equal(ok(server, 'Horoscope:LevelUp', { currentLevel: 5, desiredLevel: 6, costs: cost(12000, 6) }).data.profile.level, 6);
});

test('spirit entries rise a star for their spirits and score their chapter; skills open at the score; resets give back', () => {
  const server = serverWith(); // E1 at star 1, chapter 1 at 10 points, spirits 1009001 ×3
  const spirit = (id, amount = 1) => [{ assetType: 'SPIRIT', assetId: id, amount }];
  assertRefused(server, 'UserSpirit:PerformSpiritEntry', { spiritEntryId: 'E1', star: 3, costs: spirit('1009001') }, 'Spirit_NotNextStar');
  assertRefused(server, 'UserSpirit:PerformSpiritEntry', { spiritEntryId: 'E1', star: 2, costs: spirit('1009002') }, 'Bad request: costs');
  assertRefused(server, 'UserSpirit:SpiritSkillUnlock', { skillId: '100011', costs: [{ assetType: 'ITEM', assetId: '1005001', amount: 1 }] }, 'Spirit_ScoreNotReached');
  const done = ok(server, 'UserSpirit:PerformSpiritEntry', { spiritEntryId: 'E1', star: 2, costs: spirit('1009001') }).data;
  assert.deepEqual([done.spiritEntryRecord.star, done.chapterRecord.score], [2, 30]);
  assert.equal(stack(server, '1009001'), 2);
  const second = ok(server, 'UserSpirit:PerformSpiritEntry', { spiritEntryId: 'E2', star: 1, costs: [...spirit('1009001'), ...spirit('1009002')] }).data;
  assert.equal(second.spiritEntryRecord.userSpiritEntryId, 'S1100001-E2');

  assertRefused(server, 'UserSpirit:SpiritSkillUnlock', { skillId: '100012', costs: [{ assetType: 'ITEM', assetId: '1005001', amount: 2 }] }, 'Spirit_SkillNotNext');
  ok(server, 'UserSpirit:SpiritSkillUnlock', { skillId: '100011', costs: [{ assetType: 'ITEM', assetId: '1005001', amount: 1 }] });
  assertRefused(server, 'UserSpirit:SpiritSkillUnlock', { skillId: '100011', costs: [{ assetType: 'ITEM', assetId: '1005001', amount: 1 }] }, 'Spirit_SkillLearned');
  const back = ok(server, 'UserSpirit:SkillReset', { skillId: '100011' }).data;
  assert.deepEqual(back.returnCosts, [{ assetType: 'ITEM', assetId: '1005001', amount: 1 }]);
  assert.equal(back.userSpiritProfile.skillList.length, 0);

  const reset = ok(server, 'UserSpirit:ChapterReset', { chapter: 1 }).data;
  assert.deepEqual(reset.returnCosts, [{ assetType: 'SPIRIT', assetId: '1009001', amount: 3 }, { assetType: 'SPIRIT', assetId: '1009002', amount: 1 }]);
  assert.deepEqual([reset.userSpiritProfile.spiritEntries.length, reset.userSpiritProfile.chapters[0].score], [0, 0]);
  assert.equal(stack(server, '1009001'), 4); // the world's first star of E1 included
  assertRefused(server, 'UserSpirit:ChapterReset', { chapter: 1 }, 'Spirit_NothingToReset');
  assert.equal(player(server).spirit.skillList.length, 0);
});
