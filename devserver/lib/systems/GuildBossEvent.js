'use strict';
// The guild boss event. When no event is coming or running, one opens from the clock: preparation in five
// minutes, the start five minutes later, the end `duration` seconds after the start; the bosses of event
// index 1 and 2 take turns. Members of guilds of the required hall level (and of the required user level)
// join from the preparation to the end, one member record each. In the fighting time a member challenges
// the boss (the simulator fights the member's NORMAL team against the boss's enemy row; the damage is the
// sum of the hits on the boss, the score that damage times the bonus section's multiplier) or a player of
// another guild (not within the target's protection, a target with points only; a win takes a share of
// the target's score), each within the row's cooldowns, and each challenge goes bare to the event's other
// participants. The phase pushes go once each to the members of the guilds that may take part; at the
// end each ranked guild gets its rank's fund and active points and a GUILD_BOSS auction.

const G = require('../guilds');
const auctions = require('../auctions');
const pvp = require('../pvp');
const { normalFormation } = require('../battle');
const { DAMAGE_KINDS } = require('../battle/records');
const RULES = require('../../world/rules/guildBossEvent.json');

const PREP_AFTER_MS = 5 * 60 * 1000;
const START_AFTER_MS = 10 * 60 * 1000;
const IDLE = 0;
const PREPARING = 1;
const STARTED = 2;
const ENDED = 3;
const EPOCH = new Date(0).toISOString();

const setting = (ctx) => ctx.settings.table('GuildBossEventSetting')[0] || null;
const row = (ctx) => setting(ctx) || ctx.refuse('GuildBossEvent_NotOpen');
const events = (ctx) => (ctx.world.guildBossEvents ||= []);
const ms = (iso) => Date.parse(iso);
const when = (iso) => (ms(iso) > 0 ? iso : null);

/** The multiplier of the bonus section holding `seconds` since the start (both ends inclusive, the first in table order), 1 outside. */
function multiplierAt(ctx, seconds) {
  const section = (row(ctx).damageBonusSection || []).find((s) => s.from <= seconds && seconds <= s.to);
  return section?.multiplier ?? 1;
}

/** The guilds whose members may take part: hall level at least the row's. */
function eligibleGuilds(ctx) {
  const s = setting(ctx);
  return (ctx.world.guilds || []).filter((g) => (g.hallLevel ?? 0) >= (s?.requiredGuildLevel ?? 0));
}

function pushToEligible(ctx, name) {
  for (const guild of eligibleGuilds(ctx)) for (const m of guild.members || []) ctx.pushTo(m.userId, name, null);
}

/** Ranks by score, then damage, then id. */
function rankBy(list, id) {
  [...list].sort((a, b) => b.score - a.score || b.damage - a.damage || (a[id] < b[id] ? -1 : a[id] > b[id] ? 1 : 0)).forEach((x, i) => (x.ranking = i + 1));
}

/** The guild rows of an event: the sums of their members. */
function guildRows(event) {
  const rows = [];
  for (const m of event.members) {
    let g = rows.find((r) => r.guildId === m.guildId);
    if (!g) {
      g = { guildRecordId: event.guildRecordIds[m.guildId], guildId: m.guildId, damage: 0, score: 0, ranking: 0, guildName: m.guildName, involverCount: 0 };
      rows.push(g);
    }
    g.damage += m.damage;
    g.score += m.score;
    g.involverCount++;
  }
  rankBy(rows, 'guildId');
  return rows;
}

/** Moves every event through its phases up to now (each push once, the end's rewards once), then opens the next one when none is ahead. */
function advance(ctx) {
  const s = setting(ctx);
  if (!s) return;
  const now = ctx.clock.nowMs();
  for (const event of events(ctx)) {
    const r = event.record;
    if (r.status < PREPARING && now >= ms(r.prepTime)) {
      r.status = PREPARING;
      pushToEligible(ctx, 'GuildBossEventSystem:EventPrep');
    }
    if (r.status < STARTED && now >= ms(r.startTime)) {
      r.status = STARTED;
      pushToEligible(ctx, 'GuildBossEventSystem:EventStart');
    }
    if (r.status < ENDED && now > ms(r.endTime)) {
      r.status = ENDED;
      finish(ctx, event);
      pushToEligible(ctx, 'GuildBossEventSystem:EventEnd');
    }
  }
  if (!events(ctx).some((e) => now <= ms(e.record.endTime))) {
    const k = events(ctx).length;
    const start = now + START_AFTER_MS;
    events(ctx).push({
      record: {
        eventRecordId: ctx.newId(), prepTime: new Date(now + PREP_AFTER_MS).toISOString(), startTime: new Date(start).toISOString(),
        endTime: new Date(start + s.duration * 1000).toISOString(), eventIndex: (k % 2) + 1, status: IDLE,
      },
      members: [], guildRecordIds: {},
    });
  }
}

/** The event coming or running, or null. */
const ahead = (ctx) => events(ctx).find((e) => e.record.status < ENDED) || null;
const lastEnded = (ctx) => [...events(ctx)].reverse().find((e) => e.record.status === ENDED) || null;

/** The end of an event: each ranked guild's fund and active points of its rank's row, and a GUILD_BOSS auction for it. */
function finish(ctx, event) {
  for (const g of guildRows(event)) {
    const guild = G.guildById(ctx, g.guildId);
    if (!guild) continue;
    const reward = ctx.settings.table('GuildBossEventGuildRankGuildRewardSetting')
      .find((r) => r.eventIndex === event.record.eventIndex && r.fromRank <= g.ranking && (r.toRank === -1 || g.ranking <= r.toRank));
    if (reward) {
      guild.guildFund = (guild.guildFund ?? 0) + reward.guildFund;
      guild.dailyActivePoint = (guild.dailyActivePoint ?? 0) + reward.activePoint;
      guild.weeklyActivePoint = (guild.weeklyActivePoint ?? 0) + reward.activePoint;
    }
    auctions.create(ctx, { sourceType: auctions.GUILD_BOSS, sourceId: event.record.eventRecordId, guild });
  }
}

function lobby(ctx, guildId) {
  const event = ahead(ctx);
  const last = lastEnded(ctx);
  if (event) rankBy(event.members, 'userId');
  return {
    nextStartTime: event?.record.startTime ?? new Date(ctx.clock.nowMs()).toISOString(),
    eventRecord: event?.record ?? null,
    lastEventResultRecord: last?.record ?? null,
    opponents: event ? event.members : [],
    guilds: event ? guildRows(event) : [],
    displayUsers: event
      ? event.members.filter((m) => m.guildId === guildId && m.userId !== ctx.userId).map(({ userId, guildName, displayName }) => ({ userId, guildName, displayName }))
      : [],
  };
}

/** The running event in its fighting time (start to end), refused otherwise. */
function fighting(ctx) {
  const event = ahead(ctx);
  const now = ctx.clock.nowMs();
  if (!event || now < ms(event.record.prepTime) || now > ms(event.record.endTime)) ctx.refuse('GuildBossEvent_NotOpen');
  if (now < ms(event.record.startTime)) ctx.refuse('GuildBossEvent_NotStarted');
  return event;
}

function ownMember(ctx, event) {
  const id = ctx.text('memberRecordId', 64);
  const member = event.members.find((m) => m.memberRecordId === id);
  if (!member || member.userId !== ctx.userId) ctx.refuse('GuildBossEvent_NotJoined');
  return member;
}

function cooled(ctx, since, seconds, message) {
  if (when(since) && ctx.clock.nowMs() - ms(since) < seconds * 1000) ctx.refuse(message);
}

/** The team a user fights with here: its NORMAL team 0. */
function normalTeam(ctx, userId) {
  const user = ctx.userOf(userId) || ctx.refuse('GuildBossEvent_TargetNotFound');
  return pvp.playerTeam(ctx, user, normalFormation(user.formations, userId, 0)) || ctx.refuse('GuildBossEvent_NoTeam');
}

/** The boss's team: the enemy row of the rules with the hero of the event's boss row. */
function bossTeam(ctx, eventIndex) {
  const boss = ctx.settings.row('GuildBossEventBossSetting', { eventIndex });
  if (!boss) ctx.refuse('GuildBossEvent_NotOpen');
  return pvp.rowsTeam(ctx, `GBE${eventIndex}`, [{ ...RULES.bossEnemy, id: `GBE${eventIndex}-1`, heroId: boss.bossId }]);
}

/** The sum of the hits the log lands on the defending team. */
function damageOn(log) {
  const defenders = new Set(log.defenseTeam.heroes.map((h) => h.serialId));
  let sum = 0;
  for (const round of log.roundLogs)
    for (const action of round.actions)
      for (const info of action.infos) if (defenders.has(info.targetSerialId) && DAMAGE_KINDS.has(info.skillType)) sum += info.amount;
  return sum;
}

/** Sends `name` bare to every participant of the event but the sender. */
function toOthers(ctx, event, name, data) {
  for (const m of event.members) if (m.userId !== ctx.userId) ctx.pushBare(m.userId, name, data);
}

function checked(handler) {
  return (ctx) => {
    advance(ctx);
    return handler(ctx);
  };
}

module.exports = {
  'GuildBossEvent:Lobby': checked((ctx) => {
    const { guild } = G.ownMembership(ctx);
    if (ctx.params.guildId !== guild.guildId) ctx.refuse('Guild_NotMember');
    return lobby(ctx, guild.guildId);
  }),

  // Answered without a record outside the preparation-to-end span: the page sends one on every opening.
  'GuildBossEvent:Join': checked((ctx) => {
    const { guild } = G.ownMembership(ctx);
    if (ctx.params.guildId !== guild.guildId) ctx.refuse('Guild_NotMember');
    const s = row(ctx);
    if ((guild.hallLevel ?? 0) < s.requiredGuildLevel) ctx.refuse('GuildBossEvent_GuildLevelNotEnough');
    if ((ctx.user.profile?.level ?? 0) < s.requiredUserLevel) ctx.refuse('GuildBossEvent_LevelNotEnough');
    const event = ahead(ctx);
    const now = ctx.clock.nowMs();
    if (event && now >= ms(event.record.prepTime) && now <= ms(event.record.endTime) && !event.members.some((m) => m.userId === ctx.userId)) {
      event.guildRecordIds[guild.guildId] ||= ctx.newId();
      event.members.push({
        userId: ctx.userId, memberRecordId: ctx.newId(), damage: 0, score: 0, power: G.serverPower(ctx, ctx.user), guildId: guild.guildId,
        guildName: guild.guildName, displayName: ctx.user.profile?.name ?? ctx.user.user?.name ?? '', ranking: 0, lastBossChallengeTime: EPOCH,
        lastUserChallengeTime: EPOCH, lastChallengeByTime: EPOCH, lastChallengeBy: '',
      });
      rankBy(event.members, 'userId');
    }
    return { guildId: guild.guildId };
  }),

  'GuildBossEvent:BossChallenge': checked((ctx) => {
    const event = fighting(ctx);
    const member = ownMember(ctx, event);
    cooled(ctx, member.lastBossChallengeTime, row(ctx).bossChallengeCooldown, 'GuildBossEvent_Cooldown');
    const battleId = `GBE${event.record.eventIndex}`;
    const log = pvp.fight(ctx, normalTeam(ctx, ctx.userId), bossTeam(ctx, event.record.eventIndex), battleId);
    const damage = damageOn(log);
    const score = Math.floor(damage * multiplierAt(ctx, Math.floor((ctx.clock.nowMs() - ms(event.record.startTime)) / 1000)));
    member.lastBossChallengeTime = ctx.clock.iso();
    member.damage += damage;
    member.score += score;
    member.power = G.serverPower(ctx, ctx.user);
    rankBy(event.members, 'userId');
    const res = { userId: ctx.userId, damage, score, lastBossChallengeTime: member.lastBossChallengeTime, battleLog: log };
    toOthers(ctx, event, 'GuildBossEvent:BossChallengeBroadcast', res);
    return res;
  }),

  'GuildBossEvent:UserChallenge': checked((ctx) => {
    const event = fighting(ctx);
    const member = ownMember(ctx, event);
    const target = event.members.find((m) => m.memberRecordId === ctx.params.targetMemberRecordId && m.userId === ctx.params.targetUserId);
    if (!target) ctx.refuse('GuildBossEvent_TargetNotFound');
    if (target.guildId === member.guildId) ctx.refuse('GuildBossEvent_SameGuild');
    const s = row(ctx);
    cooled(ctx, member.lastUserChallengeTime, s.userChallengeCooldown, 'GuildBossEvent_Cooldown');
    cooled(ctx, target.lastChallengeByTime, s.userProtectionCooldown, 'GuildBossEvent_TargetProtected');
    if (target.score <= 0) ctx.refuse('GuildBossEvent_TargetNoScore');
    const log = pvp.fight(ctx, normalTeam(ctx, ctx.userId), normalTeam(ctx, target.userId));
    const score = log.isWin ? Math.min(target.score, Math.max(1, Math.floor(target.score * RULES.userChallengeScoreShare))) : 0;
    const now = ctx.clock.iso();
    member.lastUserChallengeTime = now;
    Object.assign(target, { lastChallengeByTime: now, lastChallengeBy: ctx.userId });
    member.score += score;
    target.score -= score;
    rankBy(event.members, 'userId');
    const res = { userId: ctx.userId, targetUserId: target.userId, damage: 0, score, lastUserChallengeTime: now, battleLog: log };
    toOthers(ctx, event, 'GuildBossEvent:UserChallengeBroadcast', res);
    return res;
  }),

  tick(ctx) {
    advance(ctx);
  },
};
