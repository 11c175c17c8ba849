'use strict';
// The guild boss event: one event per cycle of the settings row's `duration`, counted from a reset
// moment; each opens with ten minutes of preparation, fights until an hour before the cycle ends, and
// alternates its boss (event index 1 and 2). Members of guilds of the required level join from the
// preparation to the end; in the fighting time a member challenges the boss or a player of another
// guild within the row's cooldowns; the damage is the member's power scaled by the row's bonus section.
// Each challenge is broadcast bare to the event's other participants. At the end the guilds are
// ranked by score, get their rank's fund and active points, and a GUILD_BOSS auction each.

const G = require('../guilds');
const { serverPower } = require('../guilds');
const auctions = require('../auctions');

const EPOCH_MS = Date.UTC(2026, 0, 1, 21);
const PREP_MS = 10 * 60 * 1000;
const IDLE_MS = 60 * 60 * 1000;
const IDLE = 0;
const PREPARING = 1;
const STARTED = 2;
const ENDED = 3;

const row = (ctx) => ctx.settings.table('GuildBossEventSetting')[0] || ctx.refuse('GuildBossEvent_NotOpen');
const events = (ctx) => (ctx.world.guildBossEvents ||= {});

/** The event of cycle `k`: its record as the wire carries it, in milliseconds. */
function cycle(ctx, k) {
  const duration = (ctx.settings.table('GuildBossEventSetting')[0]?.duration ?? 86400) * 1000;
  const prep = EPOCH_MS + k * duration;
  return { k, prep, start: prep + PREP_MS, end: prep + duration - IDLE_MS, next: prep + duration };
}

function cycleAt(ctx, ms) {
  const duration = (ctx.settings.table('GuildBossEventSetting')[0]?.duration ?? 86400) * 1000;
  return cycle(ctx, Math.floor((ms - EPOCH_MS) / duration));
}

/** The held state of cycle `c`, made when first needed. */
function eventOf(ctx, c) {
  const id = `gbe${String(c.k).padStart(6, '0')}`;
  return (events(ctx)[id] ||= {
    record: {
      eventRecordId: id, prepTime: new Date(c.prep).toISOString(), startTime: new Date(c.start).toISOString(),
      endTime: new Date(c.end).toISOString(), eventIndex: (c.k % 2) + 1, status: IDLE,
    },
    members: [], guilds: [], rewarded: false,
  });
}

/** The running event (from preparation to end), or null. */
function current(ctx) {
  const now = ctx.clock.nowMs();
  const c = cycleAt(ctx, now);
  return now >= c.prep && now <= c.end ? { c, event: eventOf(ctx, c) } : null;
}

function lobby(ctx, guildId) {
  const now = ctx.clock.nowMs();
  const c = cycleAt(ctx, now);
  const running = now >= c.prep && now <= c.end ? eventOf(ctx, c) : null;
  const last = events(ctx)[`gbe${String(c.k - 1).padStart(6, '0')}`] || null;
  const event = running || null;
  return {
    nextStartTime: new Date(now > c.end ? c.next + PREP_MS : c.start).toISOString(),
    eventRecord: event?.record ?? null,
    lastEventResultRecord: last?.record ?? null,
    opponents: event ? event.members : [],
    guilds: event ? event.guilds : [],
    displayUsers: event ? event.members.filter((m) => m.guildId === guildId).slice(0, 5).map(({ userId, guildName, displayName }) => ({ userId, guildName, displayName })) : [],
  };
}

function ownMember(ctx, event) {
  const id = ctx.text('memberRecordId', 64);
  const member = event.members.find((m) => m.memberRecordId === id);
  if (!member || member.userId !== ctx.userId) ctx.refuse('GuildBossEvent_NotJoined');
  return member;
}

function fighting(ctx) {
  const running = current(ctx) || ctx.refuse('GuildBossEvent_NotOpen');
  if (ctx.clock.nowMs() < running.c.start) ctx.refuse('GuildBossEvent_NotStarted');
  return running;
}

function cooled(ctx, since, seconds, message) {
  if (since && ctx.clock.nowMs() - Date.parse(since) < seconds * 1000) ctx.refuse(message);
}

/** The member's damage: its power scaled by the bonus section of the seconds since the start. */
function damageOf(ctx, c, user) {
  const seconds = (ctx.clock.nowMs() - c.start) / 1000;
  const section = (row(ctx).damageBonusSection || []).find((s) => seconds >= s.from && seconds < s.to);
  return Math.max(1, Math.floor((serverPower(ctx, user) / 10) * (section?.multiplier ?? 1)));
}

function addScore(event, member, damage, score) {
  member.damage += damage;
  member.score += score;
  const guild = event.guilds.find((g) => g.guildId === member.guildId);
  if (guild) {
    guild.damage += damage;
    guild.score += score;
  }
  rank(event);
}

function rank(event) {
  [...event.guilds].sort((a, b) => b.score - a.score || a.guildId.localeCompare(b.guildId)).forEach((g, i) => (g.ranking = i + 1));
  [...event.members].sort((a, b) => b.score - a.score || a.userId.localeCompare(b.userId)).forEach((m, i) => (m.ranking = i + 1));
}

/** Sends `event` bare to every participant of the event but the sender. */
function toOthers(ctx, event, name, data) {
  for (const m of event.members) if (m.userId !== ctx.userId) ctx.pushBare(m.userId, name, data);
}

/** The end of an event: guild rewards by rank and a GUILD_BOSS auction for each guild that took part. */
function finish(ctx, event) {
  if (event.rewarded) return;
  event.rewarded = true;
  event.record.status = ENDED;
  for (const g of event.guilds) {
    const reward = ctx.settings.table('GuildBossEventGuildRankGuildRewardSetting')
      .find((r) => r.eventIndex === event.record.eventIndex && r.fromRank <= g.ranking && (r.toRank === -1 || g.ranking <= r.toRank));
    const guild = G.guildById(ctx, g.guildId);
    if (!guild) continue;
    if (reward) guild.fund = (guild.fund ?? 0) + reward.guildFund;
    auctions.create(ctx, { sourceType: auctions.GUILD_BOSS, sourceId: event.record.eventRecordId, guild });
  }
}

module.exports = {
  'GuildBossEvent:Lobby': (ctx) => {
    const { guild } = G.ownMembership(ctx);
    if (ctx.params.guildId !== guild.guildId) ctx.refuse('Guild_NotMember');
    return lobby(ctx, guild.guildId);
  },

  'GuildBossEvent:Join': (ctx) => {
    const { guild } = G.ownMembership(ctx);
    if (ctx.params.guildId !== guild.guildId) ctx.refuse('Guild_NotMember');
    const running = current(ctx) || ctx.refuse('GuildBossEvent_NotOpen');
    const setting = row(ctx);
    if ((guild.hallLevel ?? 0) < setting.requiredGuildLevel) ctx.refuse('GuildBossEvent_GuildLevelNotEnough');
    if ((ctx.user.profile?.level ?? 0) < setting.requiredUserLevel) ctx.refuse('GuildBossEvent_LevelNotEnough');
    const { event } = running;
    if (!event.members.some((m) => m.userId === ctx.userId)) {
      const epoch = new Date(0).toISOString();
      event.members.push({
        userId: ctx.userId, memberRecordId: ctx.newId(), damage: 0, score: 0, power: serverPower(ctx, ctx.user), guildId: guild.guildId,
        guildName: guild.guildName, displayName: ctx.user.user?.name ?? '', ranking: 0, lastBossChallengeTime: epoch,
        lastUserChallengeTime: epoch, lastChallengeByTime: epoch, lastChallengeBy: '',
      });
      if (!event.guilds.some((g) => g.guildId === guild.guildId))
        event.guilds.push({ guildRecordId: ctx.newId(), guildId: guild.guildId, damage: 0, score: 0, ranking: 0, guildName: guild.guildName, involverCount: 0 });
      event.guilds.find((g) => g.guildId === guild.guildId).involverCount++;
      rank(event);
    }
    return { guildId: guild.guildId };
  },

  'GuildBossEvent:BossChallenge': (ctx) => {
    const { c, event } = fighting(ctx);
    const member = ownMember(ctx, event);
    const epoch = Date.parse(member.lastBossChallengeTime) > 0 ? member.lastBossChallengeTime : null;
    cooled(ctx, epoch, row(ctx).bossChallengeCooldown, 'GuildBossEvent_Cooldown');
    const damage = damageOf(ctx, c, ctx.user);
    member.lastBossChallengeTime = ctx.clock.iso();
    addScore(event, member, damage, damage);
    const res = { userId: ctx.userId, damage, score: damage, lastBossChallengeTime: member.lastBossChallengeTime, battleLog: null };
    toOthers(ctx, event, 'GuildBossEvent:BossChallengeBroadcast', res);
    return res;
  },

  'GuildBossEvent:UserChallenge': (ctx) => {
    const { event } = fighting(ctx);
    const member = ownMember(ctx, event);
    const target = event.members.find((m) => m.memberRecordId === ctx.params.targetMemberRecordId && m.userId === ctx.params.targetUserId);
    if (!target) ctx.refuse('GuildBossEvent_TargetNotFound');
    if (target.guildId === member.guildId) ctx.refuse('GuildBossEvent_SameGuild');
    const setting = row(ctx);
    cooled(ctx, Date.parse(member.lastUserChallengeTime) > 0 ? member.lastUserChallengeTime : null, setting.userChallengeCooldown, 'GuildBossEvent_Cooldown');
    cooled(ctx, Date.parse(target.lastChallengeByTime) > 0 ? target.lastChallengeByTime : null, setting.userProtectionCooldown, 'GuildBossEvent_TargetProtected');
    const own = serverPower(ctx, ctx.user);
    const other = serverPower(ctx, ctx.userOf(target.userId));
    const won = ctx.random.float() < own / Math.max(1, own + other);
    const score = won ? Math.max(1, Math.floor(target.score / 10)) : 0;
    const now = ctx.clock.iso();
    member.lastUserChallengeTime = now;
    Object.assign(target, { lastChallengeByTime: now, lastChallengeBy: ctx.userId });
    addScore(event, member, 0, score);
    if (score) addScore(event, target, 0, -Math.min(score, target.score));
    const res = { userId: ctx.userId, targetUserId: target.userId, damage: 0, score, lastUserChallengeTime: now, battleLog: null };
    toOthers(ctx, event, 'GuildBossEvent:UserChallengeBroadcast', res);
    return res;
  },

  // Each phase push once, for every event whose preparation, start or end the span crosses.
  tick(ctx, fromMs, toMs) {
    if (!ctx.settings.table('GuildBossEventSetting')[0]) return;
    for (let k = cycleAt(ctx, fromMs).k; k <= cycleAt(ctx, toMs).k; k++) {
      const c = cycle(ctx, k);
      const crossed = (ms) => fromMs < ms && ms <= toMs;
      if (crossed(c.prep)) {
        eventOf(ctx, c).record.status = PREPARING;
        ctx.broadcast('GuildBossEventSystem:EventPrep', null);
      }
      if (crossed(c.start)) {
        eventOf(ctx, c).record.status = STARTED;
        ctx.broadcast('GuildBossEventSystem:EventStart', null);
      }
      if (crossed(c.end)) {
        finish(ctx, eventOf(ctx, c));
        ctx.broadcast('GuildBossEventSystem:EventEnd', null);
      }
    }
  },
};
