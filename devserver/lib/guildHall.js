'use strict';
// The guild hall: building levels from each building's own level table, the hall-level rewards, worship
// (free ones first, then the worship row's gem price) with its daily boxes, the active-point boxes, and
// the shop, whose offer is drawn per guild each day. Counters of the day start again on the first request
// of a new day. The handlers are the Guild module's (its events), kept here beside their rules.

const G = require('./guilds');
const { ownValue } = require('./payload');

const GUILD_COIN = { assetType: 'ITEM', assetId: '1005004' };
// The alchemy court has no level table: it cannot be raised.
const BUILDINGS = {
  HALL: { field: 'hallLevel', table: 'GuildMainTowerLevelSetting' },
  ALCHEMY_COURT: { field: 'alchemyCourtLevel', table: null },
  SHOP: { field: 'shopLevel', table: 'GuildShopLevelSetting' },
  WORSHIP: { field: 'worshipLevel', table: 'GuildWorshipLevelSetting' },
};

const setting = (ctx) => ctx.settings.table('GuildSetting').at(-1) || {};

function ownGuild(ctx) {
  const own = G.ownMembership(ctx);
  if (ctx.params.guildId !== undefined && ctx.params.guildId !== own.guild.guildId) ctx.refuse('Guild_NotMember');
  return own;
}

function worshipRow(ctx, guild) {
  return ctx.settings.row('GuildWorshipLevelSetting', { level: guild.worshipLevel }) || ctx.refuse('Guild_NoWorship');
}

/** The member's claimed active-point boxes of today. */
function activeRewards(ctx, member) {
  if (!ctx.clock.isToday(Date.parse(member.lastGetActiveRewardTime) || 0)) member.activeRewards = [];
  return (member.activeRewards ||= []);
}

function levelRewards(user) {
  return ((user.guildState ||= {}).levelRewards ||= []);
}

function levelRewardRecord(ctx) {
  return { id: `glr-${ctx.userId}`, userId: ctx.userId, rewarded: levelRewards(ctx.user) };
}

function shopUnlocked(ctx, guild) {
  if (guild.hallLevel < (setting(ctx).unlockShopLevel || 0)) ctx.refuse('GuildShopLocked');
}

/**
 * Today's offer of the guild's shop: `shopItemLimit` items of the shop level's pool, drawn without repeats by the
 * world's random on the first look of the day. A new offer starts the members' purchases again.
 */
function shopOffer(ctx, guild) {
  const today = ctx.clock.dayStart();
  const held = (guild.shopRecords ||= [])[0];
  if (held && held.day === today) return held;
  const row = ctx.settings.row('GuildShopLevelSetting', { level: guild.shopLevel });
  const pool = row ? [...ctx.settings.rows('GuildShopPoolSetting', { poolId: row.shopPool })] : [];
  const items = [];
  while (items.length < (row?.shopItemLimit ?? 0) && pool.length > 0) items.push(pool.splice(ctx.random.int(0, pool.length - 1), 1)[0].uniqueId);
  const offer = { id: held?.id ?? ctx.newId(), guildId: guild.guildId, items, day: today };
  guild.shopRecords = [offer];
  for (const m of guild.members) m.shopPurchased = [];
  return offer;
}

const shopRecordOut = ({ id, guildId, items }) => ({ id, guildId, items });

module.exports = {
  // A manager raises a building to the next row of its own table, for that row's fund, once the guild level it asks is met.
  'Guild:BuilingLvUp': (ctx) => {
    const { guild, member } = G.managerOf(ctx, ctx.params.guildId);
    const type = ctx.params.buildingType;
    const { field, table } = ownValue(BUILDINGS, type) || ctx.refuse('Bad request: buildingType');
    if (!table) ctx.refuse('GuildBuildingNoLevels');
    const next = ctx.settings.row(table, { level: guild[field] + 1 });
    if (!next) ctx.refuse('GuildBuildingMaxLevel');
    if (guild.hallLevel < (next.requireGuildLevel || 0)) ctx.refuse('GuildBuildingNeedHallLevel');
    const cost = next.fundCost || 0;
    // The fund the screen showed: a higher price of the table is refused.
    if (cost > ctx.int('fund')) ctx.refuse('GuildFundCostChanged');
    if (guild.guildFund < cost) ctx.refuse('GuildFundNotEnough');
    guild.guildFund -= cost;
    guild[field] += 1;
    G.record(ctx, guild, G.GUILD_LV_UP, member, [type, String(guild[field])]);
    return G.guildOut(ctx, guild);
  },

  'Guild:GetGuildLevelRewardRecord': (ctx) => levelRewardRecord(ctx),

  'Guild:ClaimGuildLevelReward': (ctx) => {
    const { guild } = G.ownMembership(ctx);
    const level = ctx.int('level', 1, 1000);
    const row = ctx.settings.row('GuildMainTowerLevelSetting', { level });
    if (!row) ctx.refuse('Bad request: level');
    if (level > guild.hallLevel) ctx.refuse('GuildLevelRewardNotReached');
    if (levelRewards(ctx.user).includes(level)) ctx.refuse('GuildLevelRewardTaken');
    ctx.grant(row.rewards || []);
    levelRewards(ctx.user).push(level);
    return levelRewardRecord(ctx);
  },

  // Worships of the day: the free ones first, then the row's gem cost each, up to the row's daily most. Each earns
  // the row's guild coins and raises the guild's worships, fund and active points of the day.
  'Guild:Worship': (ctx) => {
    const { guild, member } = ownGuild(ctx);
    const count = ctx.int('count', 1, 1000);
    const row = worshipRow(ctx, guild);
    const record = G.worshipRecord(ctx, member);
    if (record.dailyWorshipCount + count > row.maxActivePoint) ctx.refuse('GuildWorshipLimit');
    const free = Math.max(0, row.dailyFree - record.dailyWorshipCount);
    const gems = Math.max(0, count - free) * row.gemCost;
    if (gems > ctx.int('gemCost')) ctx.refuse('GuildWorshipCostChanged');
    ctx.pay(gems > 0 ? [{ assetType: 'GEM', assetId: '0', amount: gems }] : [], 'GuildWorshipGemNotEnough');
    ctx.grant([{ ...GUILD_COIN, amount: count * row.pointGain }]);
    record.dailyWorshipCount += count;
    record.weeklyWorshipCount += count;
    G.freshDay(ctx, guild);
    guild.guildFund += row.fundGain * count;
    guild.dailyWorship += count;
    guild.lastWorshipTime = ctx.clock.iso();
    const points = row.activePoint * count;
    guild.dailyActivePoint += points;
    guild.weeklyActivePoint += points;
    member.dailyActivePoint += points;
    member.weeklyActivePoint += points;
    (guild.worshipMsg ||= []).unshift({ id: ctx.newId(), guildMemberId: member.guildMemberId, guildId: guild.guildId, worshipValue: count });
    return { guild: G.guildOut(ctx, guild), worshipRecord: record };
  },

  'Guild:GetWorshipMsg': (ctx) => {
    const { guild } = ownGuild(ctx);
    G.freshDay(ctx, guild);
    return guild.worshipMsg || [];
  },

  // A box of the worship bar, once a day per member, when the guild's worships of the day reach it.
  'Guild:GetWorshipReward': (ctx) => {
    const { guild, member } = ownGuild(ctx);
    const index = ctx.int('index', 0, 100);
    const row = ctx.settings.row('GuildWorshipRewardSetting', { settingId: worshipRow(ctx, guild).dailyWorshipRewardSetting, index });
    if (!row) ctx.refuse('Bad request: index');
    const record = G.worshipRecord(ctx, member);
    if (record.rewarded.includes(String(index))) ctx.refuse('GuildWorshipRewardTaken');
    G.freshDay(ctx, guild);
    if (guild.dailyWorship < row.requireWorship) ctx.refuse('GuildWorshipRewardNotReached');
    record.rewarded.push(String(index));
    ctx.grant(row.rewards);
    return { guild: G.guildOut(ctx, guild), worshipRecord: record };
  },

  // A box of the active-point bar, once a day per member, when the guild's active points of the day reach it.
  'Guild:GetActiveReward': (ctx) => {
    const { guild, member } = ownGuild(ctx);
    const row = ctx.settings.row('GuildActiveRewardSetting', { id: ctx.text('id', 64) }) || ctx.refuse('Bad request: id');
    const claimed = activeRewards(ctx, member);
    if (claimed.includes(row.id)) ctx.refuse('GuildActiveRewardTaken');
    if (guild.dailyActivePoint < row.requireActivePoint) ctx.refuse('GuildActivePointNotEnough');
    claimed.push(row.id);
    member.lastGetActiveRewardTime = ctx.clock.iso();
    return { rewards: ctx.grant(row.rewards), member: G.memberOut(ctx, member) };
  },

  'Guild:GetShopItems': (ctx) => {
    const { guild } = G.ownMembership(ctx);
    shopUnlocked(ctx, guild);
    return shopRecordOut(shopOffer(ctx, guild));
  },

  // One of today's offers, once per member, for its pool row's guild coins.
  'Guild:PurchaseShopItem': (ctx) => {
    const { guild, member } = G.ownMembership(ctx);
    const uniqueId = ctx.text('uniqueId', 64);
    shopUnlocked(ctx, guild);
    if (!shopOffer(ctx, guild).items.includes(uniqueId)) ctx.refuse('Bad request: uniqueId');
    if ((member.shopPurchased ||= []).includes(uniqueId)) ctx.refuse('GuildShopSoldOut');
    const row = ctx.settings.row('GuildShopPoolSetting', { uniqueId });
    ctx.pay([{ ...GUILD_COIN, amount: row.cost }], 'GuildCoinNotEnough');
    ctx.grant([row.item]);
    member.shopPurchased.push(uniqueId);
    return G.memberOut(ctx, member);
  },
};
