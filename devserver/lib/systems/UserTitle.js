'use strict';
// The user's title rank and title abilities. A promotion goes to the next rank only, when the
// player's level, battle power (the profile's `power`, the server's own) and items reach the
// rank's row; it takes the items and grants the rank's tactic points. The tactic points buy
// title abilities one level at a time, in groups that open with the points spent on the group
// before them; a reset of groups gives their points back.

const { titleRecord } = require('../power');

const skillRow = (ctx, name) => ctx.settings.row('TitleAbilitySetting', { titleAbilityName: name });
const groupRow = (ctx, id) => ctx.settings.row('TitleAbilityGroupSetting', { groupId: id });
const requiredGroup = (group) => (group?.requiredPointInGroup?.groupId ? group.requiredPointInGroup : null);
const requiredSkill = (row) => (row.requiredCertainTitleAbilityLevel?.titleAbilityName ? row.requiredCertainTitleAbilityLevel : null);
const levelOf = (title, name) => (title.titleAbilities || []).find((a) => a.titleAbilityName === name)?.level || 0;

/** The points of every level up to the learned one. */
const spentOn = (row, level) => (row?.requiredTitleAbilityPointEachLevel || []).filter((p) => p.level <= level).reduce((sum, p) => sum + p.pointsRequired, 0);

function spentInGroup(ctx, title, groupId) {
  return (title.titleAbilities || []).reduce((sum, a) => {
    const row = skillRow(ctx, a.titleAbilityName);
    return row?.groupId === groupId ? sum + spentOn(row, a.level) : sum;
  }, 0);
}

/** The group and the groups it opens, one after the other (each once). */
function unlockSequence(ctx, groupId) {
  const out = [];
  let id = groupId;
  while (id && !out.includes(id)) {
    out.push(id);
    id = ctx.settings.table('TitleAbilityGroupSetting').find((g) => requiredGroup(g)?.groupId === id)?.groupId;
  }
  return out;
}

/** The title record a request changes: a copy of a rank seen only in the profile, kept once the request is done. */
const ownTitle = (ctx) => titleRecord(ctx.settings.byName, ctx.user) || { titleRank: 0, titleAbilityPoint: 0, titleAbilities: [] };

module.exports = {
  'UserTitle:GetMyTitle': (ctx) => titleRecord(ctx.settings.byName, ctx.user),

  'UserTitle:UpgradeTitle': (ctx) => {
    const title = ownTitle(ctx);
    const rank = ctx.int('titleRank', 1, 1000);
    const row = ctx.settings.row('TitleUpgradeSetting', { titleRank: rank });
    if (rank !== title.titleRank + 1 || !row) ctx.refuse('TitleRankNotNext');
    const profile = ctx.user.profile;
    if ((profile.level || 0) < row.requiredLevel) ctx.refuse('TitleLevelNotReached');
    if ((profile.power || 0) < row.requiredPower) ctx.refuse('TitlePowerNotReached');
    ctx.pay((row.requiredItems || []).map((r) => ({ assetType: 'ITEM', assetId: r.item, amount: r.count })), 'TitleItemNotEnough');
    title.titleRank = rank;
    title.titleAbilityPoint = (title.titleAbilityPoint || 0) + (row.obtainedTitleAbilityPoint || 0);
    ctx.user.title = title;
    profile.titleLevel = rank;
    ctx.profileChanged();
    return title;
  },

  // One more level of an ability: its group open, its required ability learned, the level's price in points.
  'UserTitle:UpgradeTitleAbility': (ctx) => {
    const title = titleRecord(ctx.settings.byName, ctx.user) || ctx.refuse('TitleNotFound');
    const name = ctx.text('titleAbilityName', 100);
    const row = skillRow(ctx, name);
    if (!row || row.groupId !== ctx.params.groupId) ctx.refuse('Bad request: titleAbilityName');
    const level = ctx.int('level', 1, 1000);
    if (level !== levelOf(title, name) + 1 || level > row.maxLevel) ctx.refuse('TacticSkill_NotNextLevel');
    const need = requiredGroup(groupRow(ctx, row.groupId));
    if (need && spentInGroup(ctx, title, need.groupId) < need.point) ctx.refuse('TacticSkill_GroupLocked');
    const skill = requiredSkill(row);
    if (skill && levelOf(title, skill.titleAbilityName) < Math.max(1, skill.level)) ctx.refuse('TacticSkill_RequiredSkill');
    const price = (row.requiredTitleAbilityPointEachLevel || []).find((p) => p.level === level);
    if (!price) ctx.refuse('TacticSkill_NotNextLevel');
    if ((title.titleAbilityPoint || 0) < price.pointsRequired) ctx.refuse('TacticSkill_NotEnoughPoint');
    title.titleAbilityPoint -= price.pointsRequired;
    const abilities = (title.titleAbilities ||= []);
    const learned = abilities.find((a) => a.titleAbilityName === name);
    if (learned) learned.level = level;
    else abilities.push({ titleAbilityName: name, level });
    ctx.user.title = title;
    return { titleAbilityPoint: title.titleAbilityPoint, titleAbility: { titleAbilityName: name, level } };
  },

  // The groups' abilities are forgotten and their points come back; a group goes only with the groups it opens.
  'UserTitle:ResetTitleAbility': (ctx) => {
    const title = titleRecord(ctx.settings.byName, ctx.user) || ctx.refuse('TitleNotFound');
    const ids = ctx.list('groupIds', 100);
    if (!ids.length || ids.some((id) => typeof id !== 'string' || !groupRow(ctx, id))) ctx.refuse('Bad request: groupIds');
    if (ids.some((id) => unlockSequence(ctx, id).some((g) => !ids.includes(g)))) ctx.refuse('Bad request: groupIds');
    const reset = (title.titleAbilities || []).filter((a) => ids.includes(skillRow(ctx, a.titleAbilityName)?.groupId));
    if (!reset.length) ctx.refuse('Title_NothingToReset');
    title.titleAbilityPoint = (title.titleAbilityPoint || 0) + reset.reduce((sum, a) => sum + spentOn(skillRow(ctx, a.titleAbilityName), a.level), 0);
    title.titleAbilities = (title.titleAbilities || []).filter((a) => !reset.includes(a));
    ctx.user.title = title;
    return title;
  },
};
