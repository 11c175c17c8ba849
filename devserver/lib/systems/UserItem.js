'use strict';
// Item stacks and their use. The list has no reply of its own: the stacks arrive as the
// inventory push. Using an item takes its stacks and grants what its usage rows give:
// Random items one row per use (drawn with the world's random), Fixed items every row,
// Chosen items the row the player picked (a soul box: one of the souls of its rank). The new
// stacks and profile follow as pushes, then the rewards as the reward-popup push.

const USAGE = { Random: 0, Chosen: 1, Fixed: 2 };
const SOULBOX = 6;
const SOUL_ASSET = 12;
const POSITIONS = ['p1', 'p2', 'p3', 'p4'];

/**
 * The rewards a choose-one box offers: its rows' rewards; a soul box offers, under each position,
 * one soul of every soul type of the rank its first row names ("rank::position::type").
 */
function chosenRewards(ctx, setting, rows) {
  if (setting.itemType !== SOULBOX) return rows.map((r) => r.reward);
  const star = String(rows[0].reward.assetId);
  const types = ctx.settings.rows('SoulSkillSetting', { rank: star }).map((r) => r.typeId);
  return POSITIONS.flatMap((p) => types.map((t) => ({ assetType: SOUL_ASSET, assetId: `${star}::${p}::${t}`, amount: 1 })));
}

/** The rewards of `amount` uses of an item with these usage rows; refuses a missing or foreign choice. */
function useRewards(ctx, setting, rows, amount) {
  const chosen = rows.filter((r) => r.usageType === USAGE.Chosen);
  if (chosen.length) {
    const choices = ctx.list('choices', 1);
    const choice = choices[0];
    const reward = choice && typeof choice.id === 'string' && chosenRewards(ctx, setting, chosen).find((r) => r.assetId === choice.id);
    if (choices.length !== 1 || !reward || choice.amount !== amount) ctx.refuse('Bad request: choices');
    return Array.from({ length: amount }, () => reward);
  }
  const rewards = rows.filter((r) => r.usageType === USAGE.Fixed).flatMap((r) => Array(amount).fill(r.reward));
  const random = rows.filter((r) => r.usageType === USAGE.Random);
  if (random.length) for (let i = 0; i < amount; i++) rewards.push(random[ctx.random.int(0, random.length - 1)].reward);
  return rewards;
}

module.exports = {
  GetUserItemList: (ctx) => ctx.push('UserItemUpdate', ctx.user.items || []),

  UseItem: (ctx) => {
    const itemId = ctx.text('itemId', 40);
    const setting = ctx.settings.row('ItemSetting', { itemId });
    const rows = ctx.settings.rows('ItemUsageSetting', { itemId });
    if (!setting || !rows.length) ctx.refuse('ItemCannotBeUsed');
    const amount = ctx.int('amount', 1, Math.max(setting.maxUsage || 1, 1));
    if ((ctx.user.profile.level || 0) < (setting.usableLevel || 0)) ctx.refuse('ItemUsableLevelNotReached');
    const consume = amount * Math.max(setting.consumeAmount || 1, 1);
    const rewards = useRewards(ctx, setting, rows, amount);
    ctx.pay([{ assetType: 'ITEM', assetId: itemId, amount: consume }], 'ItemNotEnough');
    const rewardList = ctx.grant(rewards);
    ctx.profileChanged();
    ctx.push('UserItem:UseItemRewardPopup', { itemId, rewardList });
  },
};
