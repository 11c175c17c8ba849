'use strict';
// What the guild, chat and ranking modules share: the guilds of the world, their members with the
// profiles screens show, positions and rights, and a member record as the wire carries it.
// world.guilds holds each guild with its ACTIVE members; world.guildRequests the applications
// (WAITING_GUILD_ACCPET) and invitations (WAITING_USER_ACCPET), which are no members yet.

const { userPower } = require('./power');
const { liteProfile } = require('./pvp');

const PRESIDENT = 0;
const VICE = 1;
const ELITE = 2;
const BASIC = 3;
const ACTIVE = 0;
const WAITING_GUILD_ACCPET = 1;
const WAITING_USER_ACCPET = 2;
// GuildMessType of the guild's log records.
const GUILD_CREATE = 0;
const GUILD_PRESIDENT = 1;
const GUILD_VICE = 2;
const GUILD_ELITE = 3;
const GUILD_JOIN = 4;
const GUILD_QUIT = 5;
const GUILD_LV_UP = 6;

const guilds = (ctx) => (ctx.world.guilds ||= []);
const requests = (ctx) => (ctx.world.guildRequests ||= []);

function guildById(ctx, guildId) {
  return guilds(ctx).find((g) => g.guildId === guildId) || null;
}

/** The user's membership: {guild, member}, or null when the user is in no guild. */
function membership(ctx, userId = ctx.userId) {
  for (const guild of guilds(ctx)) {
    const member = (guild.members || []).find((m) => m.userId === userId);
    if (member) return { guild, member };
  }
  return null;
}

/** The own membership, refused without one. */
function ownMembership(ctx) {
  return membership(ctx) || ctx.refuse('Guild_NotMember');
}

/** The own membership in the guild the request names, with a manager's position (president or vice). */
function managerOf(ctx, guildId) {
  const own = ownMembership(ctx);
  if (guildId !== undefined && own.guild.guildId !== guildId) ctx.refuse('Guild_NotMember');
  if (own.member.positionType > VICE) ctx.refuse('Guild_NoRight');
  return own;
}

function hallRow(ctx, level) {
  return ctx.settings.row('GuildMainTowerLevelSetting', { level }) || { memberLimit: 0, viceLimit: 0, elitLimit: 0 };
}

const hasRoom = (ctx, guild) => guild.members.length < hallRow(ctx, guild.hallLevel).memberLimit;

/** The power the server knows of a user (its NORMAL team's), or the profile's when it has no formations. */
function serverPower(ctx, user) {
  if (!user) return 0;
  return user.formations?.length ? userPower(ctx.settings.byName, user) : user.profile?.power ?? 0;
}

/**
 * The player a record names, as UserWithProfile with what others may see of its profile; null for a user the world
 * does not hold. Its `lastLoginTime` is the player's last moment in the game, which the member lists show as the
 * online status: now while the player is connected.
 */
function userData(ctx, userId) {
  const user = ctx.userOf(userId);
  if (!user?.user) return null;
  const { serverPrefix, name, accountId } = user.user;
  const lastLoginTime = ctx.online(userId) ? ctx.clock.iso() : user.user.lastLoginTime;
  return { userId, serverPrefix, name, accountId, profile: user.profile ? liteProfile(user, ctx) : null, lastLoginTime };
}

/** The guild's counters of the day, started again on a new day: the day's worships count from the last worship's day. */
function freshDay(ctx, guild) {
  if (ctx.clock.isToday(Date.parse(guild.lastWorshipTime) || 0)) return;
  // The worship record is the day's, as its count is: kept past the day, it named blessings beside a count of none.
  guild.dailyWorship = 0;
  guild.worshipMsg = [];
}

/** The member's worship counters and claimed worship boxes, started again each day. */
function worshipRecord(ctx, member) {
  const r = (member.worshipRecord ||= { id: ctx.newId(), rewarded: [], dailyWorshipCount: 0, weeklyWorshipCount: 0, day: 0 });
  if (!ctx.clock.isToday(r.day || 0)) Object.assign(r, { rewarded: [], dailyWorshipCount: 0, day: ctx.clock.nowMs() });
  return r;
}

/** A line of the guild's log, newest first, the oldest dropped past the table's `recordLimit`. */
function record(ctx, guild, messId, member, param) {
  (guild.records ||= []).unshift({ id: ctx.newId(), guildId: guild.guildId, guildMemberId: member.guildMemberId, messId, param, datetime: ctx.clock.iso() });
  guild.records.length = Math.min(guild.records.length, (ctx.settings.table('GuildSetting').at(-1) || {}).recordLimit || 50);
}

/** Whether a guild red pocket can still be claimed: its `expired` time has not come (one without a time stays open). */
function pocketOpen(ctx, pocket) {
  const expired = Date.parse(pocket.expired);
  return Number.isNaN(expired) || ctx.clock.nowMs() < expired;
}

/** A guild as "Guild:" replies send it: its members with their players, no nested guild, only the red pockets still open. */
function guildOut(ctx, guild) {
  freshDay(ctx, guild);
  return { ...guild, members: guild.members.map((m) => memberOut(ctx, m)), guildRedPocket: (guild.guildRedPocket || []).filter((p) => pocketOpen(ctx, p)) };
}

/** A member record with its player, and its guild when `withGuild`. */
function memberOut(ctx, member, withGuild = false) {
  const out = { ...member, userData: userData(ctx, member.userId) };
  if (withGuild) {
    const guild = guildById(ctx, member.guildId);
    out.guildData = guild ? guildOut(ctx, guild) : null;
  }
  return out;
}

function newMember(ctx, guild, userId, positionType, memberStatus) {
  const now = ctx.clock.iso();
  return {
    guildMemberId: ctx.newId(), guildId: guild.guildId, userId, serverPrefix: ctx.userOf(userId)?.user?.serverPrefix ?? guild.serverPrefix,
    positionType, mute: false, dailyActivePoint: 0, lastWeeklyActive: 0, weeklyActivePoint: 0, activeRewards: [], shopPurchased: [],
    lastGetActiveTime: now, lastGetActiveRewardTime: now, memberStatus, joinTime: now, obtainedRedPocket: 0, obtainedRedPocketValue: 0,
    worshipRecord: null, gotRedPocket: [],
  };
}

// The channels a member hears while a member, by the beginning of their names: the guild auctions' bids, the contest's
// and the city war's (the event's and its stages' or cities'). The other guild events (the airship race, the boss, the
// guild chat) reach the guild's members as they are at each push.
const GUILD_AUCTION_CHANNEL = 'GuildAuction:';
const GUILD_EVENT_CHANNELS = [GUILD_AUCTION_CHANNEL, 'GuildContestEvent:', 'GuildOccupiedEvent:'];

/** Notes the user's guild in its profile, as lite profiles show it; a user out of its guild leaves the guild events' channels. */
function setGuildInfo(ctx, userId, guild) {
  if (!guild) ctx.leaveChannelsOf(userId, GUILD_EVENT_CHANNELS);
  const user = ctx.userOf(userId);
  if (!user?.profile) return;
  user.profile.joinGuild = !!guild;
  user.profile.guildInfo = guild ? { guildId: guild.guildId, guildName: guild.guildName } : null;
  // Another player's profile changes without a push: its screens read it again when they ask.
  if (user === ctx.user) ctx.profileChanged(user);
}

/** Makes the user an ACTIVE member; its other applications and invitations are dropped. */
function admit(ctx, guild, userId, record) {
  ctx.world.guildRequests = requests(ctx).filter((r) => r.userId !== userId);
  const member = { ...record, memberStatus: ACTIVE, positionType: BASIC, joinTime: ctx.clock.iso() };
  guild.members.push(member);
  setGuildInfo(ctx, userId, guild);
  return member;
}

module.exports = {
  PRESIDENT, VICE, ELITE, BASIC, ACTIVE, WAITING_GUILD_ACCPET, WAITING_USER_ACCPET,
  GUILD_CREATE, GUILD_PRESIDENT, GUILD_VICE, GUILD_ELITE, GUILD_JOIN, GUILD_QUIT, GUILD_LV_UP, freshDay, record, worshipRecord,
  guilds, requests, guildById, membership, ownMembership, managerOf, hallRow, hasRoom, serverPower, userData, guildOut, memberOut, pocketOpen,
  newMember, setGuildInfo, admit, GUILD_EVENT_CHANNELS, GUILD_AUCTION_CHANNEL,
};
