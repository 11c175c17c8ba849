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

test('gallery claims go one level up to a row the hero has reached; the horoscope one level for its costs', () => {
  const server = serverWith();
  // 1001 (SSR, star 3) holds level 2 (SSR star 3); level 3 asks for star 5
  assertRefused(server, 'Gallery:ClaimHero', { heroId: '1001', level: 3 }, 'Gallery_NotReached');
  assertRefused(server, 'Gallery:ClaimHero', { heroId: '1001', level: 4 }, 'Gallery_NotNextLevel');
  assertRefused(server, 'Gallery:ClaimHero', { heroId: '1301', level: 1 }, 'HeroNotOwned'); // shards only
  assert.deepEqual(ok(server, 'Gallery:ClaimHero', { heroId: '1002', level: 1 }).data, { heroId: '1002', level: 1 });
  assert.equal(ok(server, 'Gallery:GetUserRecord', '').data.records.length, 3);

  const costs = [{ assetType: 'GOLD', assetId: '0', amount: 20000 }, { assetType: 'ITEM', assetId: '1005001', amount: 2 }];
  assertRefused(server, 'Horoscope:LevelUp', { currentLevel: 0, desiredLevel: 1, costs }, 'Horoscope_StateChanged');
  assertRefused(server, 'Horoscope:LevelUp', { currentLevel: 1, desiredLevel: 3, costs }, 'Bad request: desiredLevel');
  assertRefused(server, 'Horoscope:LevelUp', { currentLevel: 1, desiredLevel: 2, costs: costs.slice(1) }, 'Bad request: costs');
  const up = ok(server, 'Horoscope:LevelUp', { currentLevel: 1, desiredLevel: 2, costs });
  assert.equal(up.data.profile.level, 2);
  const update = up.pushes.find((p) => p.event === 'UserProfileUpdate');
  assert.ok(update && update.data.power === player(server).profile.power && update.data.gold === 58000 - 20000, 'the power follows the bonus');
  const top = serverWith({ users: { S1100001: { horoscope: { id: 'h', settingId: 'H1', level: 10 } } } });
  assertRefused(top, 'Horoscope:LevelUp', { currentLevel: 10, desiredLevel: 11, costs: [] }, 'Horoscope_LevelMax');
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
