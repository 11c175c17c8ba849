'use strict';
// Poses and skins of the user's heroes and monster gods: records {characterId, poseId,
// skinId, obtained}, one per character, skin and pose (poses belong to skin "0"). A pose
// unlocks by the unlock table's rules and item; a skin by its price in the skin table, when the
// skin store offers it.

const RARITY = ['R', 'SR', 'SSR', 'UR'];
const GOD_RARITY = ['R', 'SR', 'SSR', 'SSR1', 'SSR2', 'UR1', 'UR2', 'UR3'];
const HERO = 0;
const MONSTER_GOD = 1;

const records = (ctx) => (ctx.user.poses ||= []);

function record(ctx, characterId, skinId, poseId) {
  const list = records(ctx);
  let r = list.find((x) => x.characterId === characterId && x.skinId === skinId && x.poseId === poseId);
  if (!r) list.push((r = { characterId, poseId, skinId, obtained: false }));
  if (r.obtained) ctx.refuse('PoseAlreadyOwned');
  r.obtained = true;
  return r;
}

/** The unlock row of a hero pose when the hero meets it: its effective rarity, stars and awakening. */
function heroPoseRow(ctx, characterId, poseId) {
  const hero = (ctx.user.heroes || []).find((h) => h.heroId === characterId);
  const setting = ctx.settings.row('HeroSettings', { heroId: characterId });
  if (!hero || !(hero.star > 0) || !setting) ctx.refuse('HeroNotOwned');
  const row = ctx.settings.row('CharacterPoseUnlockSetting', { characterType: HERO, originRarity: RARITY[setting.rarity], poseId });
  if (!row) ctx.refuse('PoseNotAvailable');
  const required = Math.max(RARITY.indexOf(String(row.rarityRequirement).toUpperCase()), 0);
  const rarity = hero.awakening > 0 ? 3 : hero.rarity;
  if (rarity < required || hero.star < row.starRequirement || (hero.awakening || 0) < row.awakeningRequirement) ctx.refuse('PoseRequirementNotMet');
  return row;
}

function godPoseRow(ctx, characterId, poseId) {
  const god = (ctx.user.monsterGods?.records || []).find((g) => g.monsterGodId === characterId);
  if (!god) ctx.refuse('MonsterGodNotOwned');
  const row = ctx.settings.row('CharacterPoseUnlockSetting', { characterType: MONSTER_GOD, originRarity: GOD_RARITY[god.rarity], poseId });
  if (!row) ctx.refuse('PoseNotAvailable');
  if (god.star < row.starRequirement) ctx.refuse('PoseRequirementNotMet');
  return row;
}

module.exports = {
  'Pose:GetRecord': (ctx) => records(ctx),

  'Pose:UnlockPose': (ctx) => {
    const characterId = ctx.text('characterId', 40);
    const poseId = ctx.int('poseId', 1, 99);
    const type = ctx.text('characterType', 10);
    if (type !== 'HERO' && type !== 'GOD') ctx.refuse('Bad request: characterType');
    const row = type === 'HERO' ? heroPoseRow(ctx, characterId, poseId) : godPoseRow(ctx, characterId, poseId);
    const r = record(ctx, characterId, '0', poseId);
    if (row.unlockItemId && row.unlockItemAmount > 0) ctx.pay([{ assetType: 'ITEM', assetId: row.unlockItemId, amount: row.unlockItemAmount }], 'PoseItemNotEnough');
    return r;
  },

  'Pose:UnlockSkin': (ctx) => {
    const characterId = ctx.text('characterId', 40);
    const skinId = ctx.text('skinId', 20);
    const row = skinId !== '0' && ctx.settings.row('CharacterSkinSetting', { characterId, skinId });
    // The skin store is the only way to a skin: one it does not offer for a price cannot be bought.
    if (!row || !row.showInShop || !(row.unlockCost?.amount > 0)) ctx.refuse('SkinNotAvailable');
    const r = record(ctx, characterId, skinId, 0);
    ctx.pay([row.unlockCost], 'SkinCostNotEnough');
    return r;
  },
};
