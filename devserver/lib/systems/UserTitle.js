'use strict';
// The user's title rank and title abilities. A promotion goes to the next rank only, when the
// player's level, battle power (the profile's `power`, the server's own) and items reach the
// rank's row; it takes the items and grants the rank's tactic points.

module.exports = {
  'UserTitle:GetMyTitle': (ctx) => ctx.user.title,

  'UserTitle:UpgradeTitle': (ctx) => {
    const title = (ctx.user.title ||= { titleRank: 0, titleAbilityPoint: 0, titleAbilities: [] });
    const rank = ctx.int('titleRank', 1, 1000);
    const row = ctx.settings.row('TitleUpgradeSetting', { titleRank: rank });
    if (rank !== title.titleRank + 1 || !row) ctx.refuse('TitleRankNotNext');
    const profile = ctx.user.profile;
    if ((profile.level || 0) < row.requiredLevel) ctx.refuse('TitleLevelNotReached');
    if ((profile.power || 0) < row.requiredPower) ctx.refuse('TitlePowerNotReached');
    ctx.pay((row.requiredItems || []).map((r) => ({ assetType: 'ITEM', assetId: r.item, amount: r.count })), 'TitleItemNotEnough');
    title.titleRank = rank;
    title.titleAbilityPoint = (title.titleAbilityPoint || 0) + (row.obtainedTitleAbilityPoint || 0);
    profile.titleLevel = rank;
    ctx.profileChanged();
    return title;
  },
};
