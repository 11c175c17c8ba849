'use strict';
// The user's monster gods, the gods placed on each team and the activated resonances: a god rises a
// star or a rarity for the shards of its enhancement row, its three talents rise for their table costs
// up to the bounds of its talent grade, a team takes distinct owned gods, and a resonance opens once
// every member god has its star.

const { sameCosts } = require('../assets');
const { monsterGod } = require('../power');
const { ownValue } = require('../payload');

const RARITIES = ['R', 'SR', 'SSR', 'SSR1', 'SSR2', 'UR1', 'UR2', 'UR3', 'NONE'];
const TALENTS = { INITIAL: [0, 'initialTalentValue'], INTERMEDIATE: [1, 'intermediateTalentValue'], ADVANCED: [2, 'advancedTalentValue'] };

const gods = (ctx) => (ctx.user.monsterGods ||= { records: [], profiles: [], resonance: { activatedResonance: [] } });
const records = (ctx) => (gods(ctx).records ||= []);
const activated = (ctx) => ((gods(ctx).resonance ||= { activatedResonance: [] }).activatedResonance ||= []);

/** The user's record of the god (a star-0 one holds shards only), or refuses. */
function recordOf(ctx, id) {
  const god = typeof id === 'string' && records(ctx).find((g) => g.monsterGodId === id);
  if (!god) ctx.refuse('MonsterGod_NotOwned');
  return god;
}

const rarityOf = (ctx, name) => {
  const r = RARITIES.indexOf(ctx.params[name]);
  if (r < 0) ctx.refuse(`Bad request: ${name}`);
  return r;
};

// The talents open at this player level, as the info page's talent tab.
const TALENT_USER_LEVEL = 20;

/** The enhancement row of the record's next step: its next star, else (stars full) its next rarity. */
function nextStep(ctx, god) {
  const original = ctx.settings.row('MonsterGodSetting', { monsterGodId: god.monsterGodId });
  if (!original) return null;
  const rows = ctx.settings.table('MonsterGodEnhancementSetting').filter((r) => r.originalRarity === original.rarity && r.requiredStar === god.star);
  return rows.find((r) => r.targetRarity === god.rarity && r.star === god.star + 1) || rows.find((r) => r.targetRarity === god.rarity + 1) || null;
}

const resonanceReply = (ctx) => ({ userMonsterGodResonanceProfile: { activatedResonance: [...activated(ctx)] } });

module.exports = {
  'UserMonsterGod:GetUserRecords': (ctx) => records(ctx),
  'UserMonsterGod:GetAllProfile': (ctx) => gods(ctx).profiles || [],
  'UserMonsterGod:GetUserResonanceProfile': (ctx) => resonanceReply(ctx),

  // The next step of the stored record (its next star, else its next rarity) for the step's shards: the
  // query names that step, star 0 to 1 unlocks the god.
  // A god of the table without a record has no shards yet: its unlock is short of shards, not of the god.
  'UserMonsterGod:Enhancement': (ctx) => {
    const id = ctx.params.monsterGodId;
    const stored = typeof id === 'string' && records(ctx).find((g) => g.monsterGodId === id);
    const god = stored || (typeof id === 'string' && monsterGod(ctx.settings.byName, null, id)) || ctx.refuse('MonsterGod_NotOwned');
    const row = nextStep(ctx, god);
    if (!row) ctx.refuse('MonsterGod_NotNextStep');
    if (rarityOf(ctx, 'originalRarity') !== god.rarity) ctx.refuse('Bad request: originalRarity');
    if (rarityOf(ctx, 'targetRarity') !== row.targetRarity || ctx.int('star', 0, 100) !== row.star) ctx.refuse('MonsterGod_NotNextStep');
    const cost = [{ assetType: 'GOD_SHARD', assetId: god.monsterGodId, amount: row.costAmount }];
    if (!sameCosts(ctx.params.costs, cost)) ctx.refuse('Bad request: costs');
    ctx.pay(cost, 'MonsterGod_NotEnoughShard');
    if (!stored) records(ctx).push(god);
    god.rarity = row.targetRarity;
    god.star = row.star;
    return { userMonsterGod: god };
  },

  // Levels of one talent up to the first bound of its type in the god's talent grade (and the system's cap),
  // each level for the type's cost row, all paid at once.
  'UserMonsterGod:TalentLevelUp': (ctx) => {
    const god = recordOf(ctx, ctx.params.monsterGodId);
    if (!(god.star > 0)) ctx.refuse('MonsterGod_NotOwned');
    if (!((ctx.user.profile?.level || 0) >= TALENT_USER_LEVEL)) ctx.refuse('MonsterGodEnhancement_Block20');
    const talent = ownValue(TALENTS, ctx.params.talentType);
    if (!talent) ctx.refuse('Bad request: talentType');
    const [type, field] = talent;
    const current = god[field] || 0;
    if (ctx.params.currentLevel !== current) ctx.refuse('MonsterGod_StateChanged');
    const desired = ctx.int('desiredLevel', current + 1, 1e4);
    const bound = ctx.settings.row('MonsterGodTalentSetting', { grade: god.talentGrade || 0 })?.upperBounds?.find((b) => b.type === type)?.level ?? 0;
    const cap = ctx.settings.table('MonsterGodSystemSetting')[0]?.talentMaxLevel ?? bound;
    if (desired > bound || desired > cap) ctx.refuse('MonsterGod_TalentMax');
    const levels = desired - current;
    const costs = (ctx.settings.row('MonsterGodTalentLevelupCostSetting', { talentType: type })?.costs || []).map((c) => ({ ...c, amount: c.amount * levels }));
    if (!sameCosts(ctx.params.costs, costs)) ctx.refuse('Bad request: costs');
    ctx.pay(costs, 'MonsterGod_NotEnoughCost');
    god[field] = desired;
    return { userMonsterGod: god };
  },

  // A team (by its number) takes up to three distinct gods the user owns.
  'UserMonsterGod:SetProfile': (ctx) => {
    const team = ctx.params.formationId;
    if (typeof team !== 'string' || !(ctx.user.formations || []).some((f) => String(f.teamId) === team)) ctx.refuse('Bad request: formationId');
    const slots = ['slot1', 'slot2', 'slot3'].map((k) => ctx.params[k] ?? '');
    if (slots.some((s) => typeof s !== 'string')) ctx.refuse('Bad request: slot');
    const placed = slots.filter(Boolean);
    if (new Set(placed).size !== placed.length) ctx.refuse('MonsterGod_Repeated');
    for (const id of placed) if (!(recordOf(ctx, id).star > 0)) ctx.refuse('MonsterGod_NotOwned');
    const profile = { formationId: team, slot1: slots[0], slot2: slots[1], slot3: slots[2] };
    const profiles = (gods(ctx).profiles ||= []);
    const i = profiles.findIndex((p) => p.formationId === team);
    if (i >= 0) profiles[i] = profile;
    else profiles.push(profile);
    return profile;
  },

  'UserMonsterGod:ActivateResonance': (ctx) => {
    const id = ctx.text('resonanceSettingId', 100);
    const row = ctx.settings.row('MonsterGodResonanceSetting', { settingId: id });
    if (!row) ctx.refuse('Bad request: resonanceSettingId');
    if (activated(ctx).includes(id)) ctx.refuse('MonsterGod_ResonanceActivated');
    const tables = ctx.settings.byName;
    for (const m of row.monsterGods || []) if ((monsterGod(tables, gods(ctx), m.monsterGodId)?.star || 0) < m.star) ctx.refuse('MonsterGod_ResonanceNotMet');
    activated(ctx).push(id);
    return resonanceReply(ctx);
  },
};
