'use strict';
// Guilds: create, search, join (room by the hall's member limit, the server's power against the
// might rule, an hour after an own leave), applications and invitations, positions, kicks, disband,
// information updates, and the hall (building levels, worship, shop, active-point and hall-level
// rewards) priced from the guild tables. A change made by one member reaches the others only when
// their screens ask again: no push, no unasked reply.

const G = require('../guilds');
const { liteProfile } = require('../pvp');

const NAME_MAX = 12;
const DESCRIPTION_MAX = 100;
const ICON_MAX = 11;
const MIGHT_RULE_STEP = 10000;
const MIGHT_RULE_MAX = 10000000;
const REJOIN_COOLDOWN_MS = 3600 * 1000;
const BUILDINGS = { HALL: 'hallLevel', ALCHEMY_COURT: 'alchemyCourtLevel', SHOP: 'shopLevel', WORSHIP: 'worshipLevel' };
const BUILDING_TYPES = { HALL: 0, ALCHEMY_COURT: 1, SHOP: 2, WORSHIP: 3 };

const setting = (ctx) => ctx.settings.table('GuildSetting').at(-1) || {};
const guildState = (user) => (user.guildState ||= {});

/** A guild name: trimmed, 1 to 12 characters, no control characters, no other guild's. */
function guildName(ctx, raw, except = null) {
  if (typeof raw !== 'string') ctx.refuse('Bad request: guildName');
  const name = raw.trim();
  const length = [...name].length;
  if (length > NAME_MAX) ctx.refuse('GuildNameTooLong');
  if (length < 1 || /\p{Cc}/u.test(name)) ctx.refuse('GuildNameInvalid');
  if (G.guilds(ctx).some((g) => g !== except && g.guildName === name)) ctx.refuse('GuildNameUsed');
  return name;
}

function description(ctx, raw, name = 'description') {
  if (typeof raw !== 'string') ctx.refuse(`Bad request: ${name}`);
  if ([...raw].length > DESCRIPTION_MAX) ctx.refuse('GuildDescriptionTooLong');
  return raw;
}

/** An hour after the player's own leave, no guild takes the player: by application or by invitation. */
function notCoolingDown(ctx) {
  const left = guildState(ctx.user).leftAt;
  if (left != null && ctx.clock.nowMs() - left < REJOIN_COOLDOWN_MS) ctx.refuse('GuildJoinCooldown');
}

function notInGuild(ctx, userId = ctx.userId) {
  if (G.membership(ctx, userId)) ctx.refuse(userId === ctx.userId ? 'Guild_AlreadyInGuild' : 'Guild_TargetInGuild');
}

function roomIn(ctx, guild) {
  if (!G.hasRoom(ctx, guild)) ctx.refuse('Guild_Full');
}

/** The member of the own guild a request names. */
function memberOfOwn(ctx, guild) {
  const member = guild.members.find((m) => m.guildMemberId === ctx.text('memberId', 64));
  return member || ctx.refuse('Guild_MemberNotFound');
}

/** An application or invitation by its record id. */
function requestRecord(ctx, status) {
  const id = ctx.text('memberId', 64);
  return G.requests(ctx).find((r) => r.guildMemberId === id && r.memberStatus === status) || ctx.refuse('Guild_RequestNotFound');
}

function dropRequest(ctx, record) {
  ctx.world.guildRequests = G.requests(ctx).filter((r) => r !== record);
}

function searchEntry(ctx, g) {
  return {
    guildId: g.guildId, serverPrefix: g.serverPrefix, guildName: g.guildName, guildIcon: g.guildIcon, guildFund: g.guildFund,
    todayActivePoint: g.dailyActivePoint, lastWorshipTime: g.lastWorshipTime, totalWorship: g.dailyWorship, description: g.description,
    descriptionShort: g.descriptionShort, autoAccept: g.autoAccept, mightRule: g.mightRule, hallLevel: g.hallLevel,
    alchemyCourtLevel: g.alchemyCourtLevel, shopLevel: g.shopLevel, worshipLevel: g.worshipLevel, status: g.guildStatus,
    members: g.members.map((m) => G.memberOut(ctx, m)),
  };
}

function log(ctx, guild, messId, member, param) {
  (guild.records ||= []).unshift({ id: ctx.newId(), guildId: guild.guildId, guildMemberId: member.guildMemberId, messId, param, datetime: ctx.clock.iso() });
  guild.records.length = Math.min(guild.records.length, setting(ctx).recordLimit || 50);
}

const nameOf = (ctx, userId) => ctx.userOf(userId)?.user?.name ?? userId;

// ---------------- the hall ----------------

function worshipRow(ctx, guild) {
  return ctx.settings.row('GuildWorshipLevelSetting', { level: guild.worshipLevel }) || ctx.refuse('Guild_NoWorship');
}

/** The player's worship counters, started again each day. */
function worshipRecord(ctx, member) {
  const r = (member.worshipRecord ||= { id: ctx.newId(), rewarded: [], dailyWorshipCount: 0, weeklyWorshipCount: 0, day: 0 });
  if (!ctx.clock.isToday(r.day || 0)) Object.assign(r, { rewarded: [], dailyWorshipCount: 0, day: ctx.clock.nowMs() });
  return r;
}

function levelRewards(user) {
  return (user.guildState ||= {}).levelRewards ||= [];
}

function levelRewardRecord(ctx) {
  return { id: `glr-${ctx.userId}`, userId: ctx.userId, rewarded: levelRewards(ctx.user) };
}

/** The shop's offer of the guild's shop level: the pool's items, `shopItemLimit` of them in table order. */
function shopOffer(ctx, guild) {
  const row = ctx.settings.row('GuildShopLevelSetting', { level: guild.shopLevel });
  const pool = row ? ctx.settings.rows('GuildShopPoolSetting', { poolId: row.shopPool }) : [];
  return { id: `gs-${guild.guildId}`, guildId: guild.guildId, items: pool.slice(0, row?.shopItemLimit ?? 0).map((p) => p.uniqueId) };
}

const GUILD_COIN = { assetType: 'ITEM', assetId: '1005004' };

module.exports = {
  ...require('../guildRedPockets'),

  'Guild:GetGuildData': (ctx) => G.guildOut(ctx, G.guildById(ctx, ctx.text('guildId', 64)) || ctx.refuse('Guild_NotFound')),

  'Guild:GetGuildUserData': (ctx) => {
    const { guild } = G.ownMembership(ctx);
    if (ctx.params.guildId !== guild.guildId) ctx.refuse('Guild_NotMember');
    return guild.members.map((m) => G.memberOut(ctx, m));
  },

  // Every record of the own user; of another user, only its guild.
  'Guild:GetUserMemberData': (ctx) => {
    const userId = ctx.text('userId', 64);
    if (!ctx.userOf(userId)) ctx.refuse('Bad request: userId');
    const own = G.membership(ctx, userId);
    const member = own ? [G.memberOut(ctx, own.member, true)] : [];
    if (userId === ctx.userId) member.push(...G.requests(ctx).filter((r) => r.userId === userId).map((r) => G.memberOut(ctx, r, true)));
    const worship = own && userId === ctx.userId ? worshipRecord(ctx, own.member) : null;
    return { member, worshipRecord: worship };
  },

  'Guild:GuildCreate': (ctx) => {
    notInGuild(ctx);
    const name = guildName(ctx, ctx.params.guildName);
    const text = description(ctx, ctx.params.description ?? '');
    const icon = ctx.int('guildIcon', 0, ICON_MAX);
    ctx.pay([setting(ctx).createGuildCost].filter(Boolean), 'GuildCreateCostNotEnough');
    const now = ctx.clock.iso();
    const guild = {
      guildId: ctx.newId(), serverPrefix: ctx.user.user.serverPrefix, guildName: name, guildIcon: icon, guildFund: 0, dailyActivePoint: 0,
      weeklyActivePoint: 0, lastWeeklyActivePoint: 0, lastWorshipTime: now, dailyWorship: 0, description: text, descriptionShort: '',
      autoAccept: false, mightRule: 0, hallLevel: 1, alchemyCourtLevel: 1, shopLevel: 1, worshipLevel: 1, guildStatus: true,
      members: [], notices: [], records: [], shopRecords: [], guildRedPocket: [], worshipMsg: [], guildCount: 0,
    };
    G.guilds(ctx).push(guild);
    const founder = G.admit(ctx, guild, ctx.userId, G.newMember(ctx, guild, ctx.userId, G.PRESIDENT, G.ACTIVE));
    founder.positionType = G.PRESIDENT;
    log(ctx, guild, 0, founder, [ctx.user.user.name]);
    return { guildData: G.guildOut(ctx, guild), memberData: G.memberOut(ctx, founder), guildCount: G.guilds(ctx).length };
  },

  'Guild:SearchGuild': (ctx) => {
    const search = typeof ctx.params.searchName === 'string' ? ctx.params.searchName.trim() : '';
    return G.guilds(ctx).filter((g) => g.guildName.includes(search)).map((g) => searchEntry(ctx, g));
  },

  'Guild:GetGuildWaitUserData': (ctx) => {
    const { guild } = G.managerOf(ctx, ctx.params.guildId);
    return G.requests(ctx).filter((r) => r.guildId === guild.guildId && r.memberStatus === G.WAITING_GUILD_ACCPET).map((r) => G.memberOut(ctx, r));
  },

  'Guild:JoinGuild': (ctx) => {
    notInGuild(ctx);
    const guild = G.guildById(ctx, ctx.text('guildId', 64)) || ctx.refuse('Guild_NotFound');
    notCoolingDown(ctx);
    roomIn(ctx, guild);
    if (G.serverPower(ctx, ctx.user) < (guild.mightRule || 0)) ctx.refuse('GuildJoinMightNotEnough');
    if (G.requests(ctx).some((r) => r.userId === ctx.userId && r.guildId === guild.guildId && r.memberStatus === G.WAITING_GUILD_ACCPET)) {
      ctx.refuse('GuildJoinAlreadyApplied');
    }
    const record = G.newMember(ctx, guild, ctx.userId, G.BASIC, G.WAITING_GUILD_ACCPET);
    if (!guild.autoAccept) {
      G.requests(ctx).push(record);
      return G.memberOut(ctx, record, true);
    }
    const member = G.admit(ctx, guild, ctx.userId, record);
    log(ctx, guild, 4, member, [ctx.user.user.name]);
    return G.memberOut(ctx, member, true);
  },

  'Guild:AccpetMember': (ctx) => {
    const record = requestRecord(ctx, G.WAITING_GUILD_ACCPET);
    const { guild } = G.managerOf(ctx, record.guildId);
    notInGuild(ctx, record.userId);
    roomIn(ctx, guild);
    const member = G.admit(ctx, guild, record.userId, record);
    log(ctx, guild, 4, member, [nameOf(ctx, record.userId)]);
    return G.memberOut(ctx, member);
  },

  'Guild:RejectMember': (ctx) => {
    const record = requestRecord(ctx, G.WAITING_GUILD_ACCPET);
    G.managerOf(ctx, record.guildId);
    dropRequest(ctx, record);
    return { success: true };
  },

  'Guild:InviteUser': (ctx) => {
    const { guild } = G.managerOf(ctx, ctx.params.guildId);
    const target = ctx.text('inviteUserId', 64);
    if (!ctx.userOf(target)?.profile || target === ctx.userId) ctx.refuse('Bad request: inviteUserId');
    notInGuild(ctx, target);
    roomIn(ctx, guild);
    if (G.requests(ctx).some((r) => r.userId === target && r.guildId === guild.guildId && r.memberStatus === G.WAITING_USER_ACCPET)) {
      ctx.refuse('GuildInviteAlreadySent');
    }
    const record = G.newMember(ctx, guild, target, G.BASIC, G.WAITING_USER_ACCPET);
    G.requests(ctx).push(record);
    return G.memberOut(ctx, record);
  },

  'Guild:AccpetInvite': (ctx) => {
    const record = requestRecord(ctx, G.WAITING_USER_ACCPET);
    if (record.userId !== ctx.userId) ctx.refuse('Guild_RequestNotFound');
    notInGuild(ctx);
    notCoolingDown(ctx);
    const guild = G.guildById(ctx, record.guildId) || ctx.refuse('Guild_NotFound');
    roomIn(ctx, guild);
    const member = G.admit(ctx, guild, ctx.userId, record);
    log(ctx, guild, 4, member, [ctx.user.user.name]);
    return G.memberOut(ctx, member, true);
  },

  'Guild:RejectInvite': (ctx) => {
    const record = requestRecord(ctx, G.WAITING_USER_ACCPET);
    if (record.userId !== ctx.userId) ctx.refuse('Guild_RequestNotFound');
    dropRequest(ctx, record);
    return { success: true };
  },

  // The own record is a leave (not the president's); the president kicks anyone, a vice elite and basic members.
  'Guild:KickMember': (ctx) => {
    const { guild, member: own } = G.ownMembership(ctx);
    const target = memberOfOwn(ctx, guild);
    if (target === own) {
      if (own.positionType === G.PRESIDENT) ctx.refuse('GuildPresidentCannotLeave');
      guildState(ctx.user).leftAt = ctx.clock.nowMs();
    } else if (!(own.positionType === G.PRESIDENT || (own.positionType === G.VICE && target.positionType >= G.ELITE))) {
      ctx.refuse('Guild_NoRight');
    }
    guild.members = guild.members.filter((m) => m !== target);
    G.setGuildInfo(ctx, target.userId, null);
    log(ctx, guild, 5, target, [nameOf(ctx, target.userId)]);
    return { success: true };
  },

  // The president appoints an elite or basic member vice within the hall's vice limit, or dismisses a vice.
  'Guild:TriggerVice': (ctx) => {
    const { guild, member: own } = G.ownMembership(ctx);
    if (own.positionType !== G.PRESIDENT) ctx.refuse('Guild_NoRight');
    const target = memberOfOwn(ctx, guild);
    if (target === own) ctx.refuse('Guild_NoRight');
    if (target.positionType === G.VICE) target.positionType = G.BASIC;
    else {
      if (guild.members.filter((m) => m.positionType === G.VICE).length >= G.hallRow(ctx, guild.hallLevel).viceLimit) ctx.refuse('GuildViceFull');
      target.positionType = G.VICE;
      log(ctx, guild, 2, target, [nameOf(ctx, target.userId)]);
    }
    return G.memberOut(ctx, target);
  },

  // The presidency goes from the president to a vice only; the two swap positions.
  'Guild:ChangePresident': (ctx) => {
    const { guild, member: own } = G.ownMembership(ctx);
    if (own.positionType !== G.PRESIDENT) ctx.refuse('Guild_NoRight');
    const target = memberOfOwn(ctx, guild);
    if (target === own) ctx.refuse('Guild_NoRight');
    if (target.positionType !== G.VICE) ctx.refuse('GuildChangePresidentNotVice');
    [own.positionType, target.positionType] = [target.positionType, G.PRESIDENT];
    log(ctx, guild, 1, target, [nameOf(ctx, target.userId)]);
    return G.memberOut(ctx, target);
  },

  'Guild:DisbandGuild': (ctx) => {
    const { guild, member } = G.ownMembership(ctx);
    if (ctx.params.guildId !== guild.guildId) ctx.refuse('Guild_NotMember');
    if (member.positionType !== G.PRESIDENT) ctx.refuse('Guild_NoRight');
    ctx.world.guilds = G.guilds(ctx).filter((g) => g !== guild);
    ctx.world.guildRequests = G.requests(ctx).filter((r) => r.guildId !== guild.guildId);
    for (const m of guild.members) G.setGuildInfo(ctx, m.userId, null);
    return { success: true };
  },

  // A manager's change of the fields sent with a value; a rename costs `changeNameCost`.
  'Guild:UpdateInfo': (ctx) => {
    const { guild } = G.managerOf(ctx, ctx.params.guildId);
    const p = ctx.params;
    if (p.icon != null) guild.guildIcon = ctx.int('icon', 0, ICON_MAX);
    if (p.des) guild.description = description(ctx, p.des, 'des');
    if (p.desForJoin) guild.descriptionShort = description(ctx, p.desForJoin, 'desForJoin');
    if (p.autoAccept != null) {
      if (typeof p.autoAccept !== 'boolean') ctx.refuse('Bad request: autoAccept');
      guild.autoAccept = p.autoAccept;
    }
    if (p.mightRule != null) {
      // The recruiting field's range, in its steps of ten thousand.
      const mightRule = ctx.int('mightRule', 0, MIGHT_RULE_MAX);
      if (mightRule % MIGHT_RULE_STEP !== 0) ctx.refuse('Bad request: mightRule');
      guild.mightRule = mightRule;
    }
    if (p.guildName) {
      const name = guildName(ctx, p.guildName, guild);
      if (name !== guild.guildName) {
        ctx.pay([setting(ctx).changeNameCost].filter(Boolean), 'GuildRenameCostNotEnough');
        guild.guildName = name;
        for (const m of guild.members) G.setGuildInfo(ctx, m.userId, guild);
      }
    }
    return G.guildOut(ctx, guild);
  },

  // ---- the hall ----

  'Guild:BuilingLvUp': (ctx) => {
    const { guild } = G.managerOf(ctx, ctx.params.guildId);
    const type = ctx.params.buildingType;
    if (!Object.hasOwn(BUILDINGS, type)) ctx.refuse('Bad request: buildingType');
    const field = BUILDINGS[type];
    const next = ctx.settings.row('GuildBuildingSettings', { buildingType: BUILDING_TYPES[type], level: guild[field] + 1 });
    if (!next) ctx.refuse('GuildBuildingMaxLevel');
    if (type !== 'HALL' && guild[field] + 1 > guild.hallLevel) ctx.refuse('GuildBuildingNeedHallLevel');
    // The fund the screen showed: a higher price of the table is refused.
    if (next.fund > ctx.int('fund')) ctx.refuse('GuildFundCostChanged');
    if (guild.guildFund < next.fund) ctx.refuse('GuildFundNotEnough');
    guild.guildFund -= next.fund;
    guild[field] += 1;
    if (type === 'HALL') log(ctx, guild, 6, G.ownMembership(ctx).member, [String(guild.hallLevel)]);
    return G.guildOut(ctx, guild);
  },

  // Worships of the day: the free ones first, then the row's gem cost each, up to the row's daily most.
  'Guild:Worship': (ctx) => {
    const { guild, member } = G.ownMembership(ctx);
    if (ctx.params.guildId !== guild.guildId) ctx.refuse('Guild_NotMember');
    const count = ctx.int('count', 1, 100);
    const row = worshipRow(ctx, guild);
    const record = worshipRecord(ctx, member);
    if (record.dailyWorshipCount + count > row.maxActivePoint) ctx.refuse('GuildWorshipLimit');
    const paid = Math.max(0, record.dailyWorshipCount + count - Math.max(row.dailyFree, record.dailyWorshipCount));
    const gems = paid * row.gemCost;
    const costs = gems > 0 ? [{ assetType: 'GEM', assetId: '0', amount: gems }] : [];
    if (gems > ctx.int('gemCost')) ctx.refuse('GuildWorshipCostChanged');
    ctx.pay(costs, 'GuildWorshipGemNotEnough');
    record.dailyWorshipCount += count;
    record.weeklyWorshipCount += count;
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

  'Guild:GetWorshipMsg': (ctx) => G.ownMembership(ctx).guild.worshipMsg || [],

  'Guild:GetWorshipReward': (ctx) => {
    const { guild, member } = G.ownMembership(ctx);
    const index = ctx.int('index', 0, 100);
    const row = ctx.settings.row('GuildWorshipRewardSetting', { settingId: worshipRow(ctx, guild).dailyWorshipRewardSetting, index });
    if (!row) ctx.refuse('Bad request: index');
    const record = worshipRecord(ctx, member);
    if (record.rewarded.includes(String(index))) ctx.refuse('GuildWorshipRewardTaken');
    if (guild.dailyWorship < row.requireWorship) ctx.refuse('GuildWorshipRewardNotReached');
    record.rewarded.push(String(index));
    ctx.grant(row.rewards);
    return { guild: G.guildOut(ctx, guild), worshipRecord: record };
  },

  'Guild:GetActiveReward': (ctx) => {
    const { member } = G.ownMembership(ctx);
    const row = ctx.settings.row('GuildActiveRewardSetting', { id: ctx.text('id', 64) }) || ctx.refuse('Bad request: id');
    if (!ctx.clock.isToday(Date.parse(member.lastGetActiveRewardTime) || 0)) member.activeRewards = [];
    if (member.activeRewards.includes(row.id)) ctx.refuse('GuildActiveRewardTaken');
    if (member.dailyActivePoint < row.requireActivePoint) ctx.refuse('GuildActivePointNotEnough');
    member.activeRewards.push(row.id);
    member.lastGetActiveRewardTime = ctx.clock.iso();
    return { rewards: ctx.grant(row.rewards), member: G.memberOut(ctx, member) };
  },

  'Guild:GetShopItems': (ctx) => shopOffer(ctx, G.ownMembership(ctx).guild),

  'Guild:PurchaseShopItem': (ctx) => {
    const { guild, member } = G.ownMembership(ctx);
    const uniqueId = ctx.text('uniqueId', 64);
    if (guild.hallLevel < (setting(ctx).unlockShopLevel || 0)) ctx.refuse('GuildShopLocked');
    if (!shopOffer(ctx, guild).items.includes(uniqueId)) ctx.refuse('Bad request: uniqueId');
    if (member.shopPurchased.includes(uniqueId)) ctx.refuse('GuildShopSoldOut');
    const row = ctx.settings.row('GuildShopPoolSetting', { uniqueId });
    ctx.pay([{ ...GUILD_COIN, amount: row.cost }], 'GuildCoinNotEnough');
    ctx.grant([row.item]);
    member.shopPurchased.push(uniqueId);
    return G.memberOut(ctx, member);
  },

  'Guild:GetGuildLevelRewardRecord': (ctx) => levelRewardRecord(ctx),

  'Guild:ClaimGuildLevelReward': (ctx) => {
    const { guild } = G.ownMembership(ctx);
    const level = ctx.int('level', 1, 1000);
    if (level > guild.hallLevel) ctx.refuse('GuildLevelRewardNotReached');
    if (levelRewards(ctx.user).includes(level)) ctx.refuse('GuildLevelRewardTaken');
    ctx.grant(G.hallRow(ctx, level).rewards || []);
    levelRewards(ctx.user).push(level);
    return levelRewardRecord(ctx);
  },

  'Guild:GetWithoutGuildUsers': (ctx) => {
    G.ownMembership(ctx);
    return Object.keys(ctx.world.users).filter((id) => id !== ctx.userId && ctx.world.users[id].profile && !G.membership(ctx, id))
      .sort().map((id) => liteProfile(ctx.world.users[id]));
  },
};
