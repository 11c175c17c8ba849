'use strict';
// What the arenas, the maze and the multi-player boss share: the battle team of a player or of a bot,
// the profiles other players see of either, one simulated battle on the world's random, the level
// gates of the game systems, and the log line of a client value the server does not take.

const { simulate, teamFromFormation, teamFromStage } = require('./battle');

const NORMAL = 0;
const ARENA = 1;

/** The formation a user fights with: its ARENA team, else NORMAL team `teamId` (0), else its first formation. */
function fightingFormation(user, teamId = 0) {
  const formations = user.formations || [];
  return (
    formations.find((f) => f.formationType === ARENA) ||
    formations.find((f) => f.formationType === NORMAL && f.teamId === teamId) ||
    formations[0] ||
    null
  );
}

/** The simulator's team of a formation of `user`, or null when no hero stands on it. */
function playerTeam(ctx, user, formation = fightingFormation(user)) {
  if (!formation || !(formation.formationPosition || []).some((p) => p.heroId)) return null;
  return teamFromFormation({ formation, heroes: user.heroes || [], monsterGods: user.monsterGods }, ctx.settings.byName);
}

/** A team of enemy rows ({heroId, level, star, position, stat} as the bot and boss tables hold them). */
function rowsTeam(ctx, teamId, rows) {
  const EnemySetting = rows.map((r) => ({ ...r, battleId: teamId, enemyId: r.id ?? '' }));
  return teamFromStage({ ...ctx.settings.byName, EnemySetting }, teamId, { gods: [] });
}

const botRow = (ctx, botId) => ctx.settings.row('BotSetting', { botId });

function botTeam(ctx, botId) {
  return rowsTeam(ctx, botId, ctx.settings.rows('BotTeamDetail', { botId }));
}

/** The team of an opponent: a bot id or a user id; null when it is neither or has no hero placed. */
function opponentTeam(ctx, id) {
  if (botRow(ctx, id)) return botTeam(ctx, id);
  const user = ctx.userOf(id);
  return user ? playerTeam(ctx, user) : null;
}

function fight(ctx, attack, defense, battleId = '') {
  return simulate(attack, defense, { tables: ctx.settings.byName, random: () => ctx.random.float(), battleId });
}

const LITE_KEYS = ['userId', 'level', 'vipLevel', 'chapter', 'battleIndex', 'HChapter', 'HBattleIndex', 'name', 'description', 'power',
  'icon', 'iconBorder', 'titleLevel', 'leaderId', 'joinGuild', 'serverPrefix', 'guildInfo', 'lastUpdate'];

/**
 * The moment a player was last in the game, as other players' screens show it: now while connected, else the later of
 * the last login and the profile's last change.
 */
function lastSeen(ctx, user) {
  if (ctx.online(user.user?.userId)) return ctx.clock.iso();
  const times = [user.user?.lastLoginTime, user.profile?.lastUpdate].filter((t) => typeof t === 'string' && Number.isFinite(Date.parse(t)));
  return times.sort((a, b) => Date.parse(b) - Date.parse(a))[0] ?? null;
}

/** The UserProfileLite of a user; with the request's context, its `lastUpdate` is when the player was last in the game. */
function liteProfile(user, ctx = null) {
  const lite = Object.fromEntries(LITE_KEYS.map((k) => [k, user.profile[k] ?? null]));
  if (ctx) lite.lastUpdate = lastSeen(ctx, user);
  return lite;
}

/** The UserProfileLite a screen shows of a bot. */
function botLite(row, serverPrefix) {
  return {
    ...Object.fromEntries(LITE_KEYS.map((k) => [k, null])),
    userId: row.botId, level: row.level, vipLevel: 0, chapter: 0, battleIndex: 0, HChapter: 0, HBattleIndex: 0, name: row.name,
    description: '', power: row.power, icon: row.icon, iconBorder: 0, titleLevel: row.titleGrade, leaderId: row.leader, joinGuild: false,
    serverPrefix,
  };
}

/** The lite profile of a bot id or a user id; null for neither. */
function liteOf(ctx, id) {
  const row = botRow(ctx, id);
  if (row) return botLite(row, ctx.user?.profile.serverPrefix ?? '');
  const user = ctx.userOf(id);
  return user ? liteProfile(user, ctx) : null;
}

const powerOf = (ctx, id) => liteOf(ctx, id)?.power ?? 0;

/** The user level that opens a game system (GameSystemReqiureLevelSetting), 0 when the table has none. */
function requiredLevel(ctx, systemKey) {
  return ctx.settings.row('GameSystemReqiureLevelSetting', { systemKey })?.requireLevel ?? 0;
}

/** Refuses with `message` when the player's level is below `level`. */
function checkLevel(ctx, level, message) {
  if ((ctx.user.profile.level || 0) < level) ctx.refuse(message);
}

/** Logs a value the client sent that differs from the server's own, which is the one used. */
function noteMismatch(ctx, what, client, server) {
  if (client === undefined || JSON.stringify(client) === JSON.stringify(server)) return;
  ctx.print(`${ctx.event}: the client's ${what} ${JSON.stringify(client)} is not the server's ${JSON.stringify(server)}; the server's is used`);
}

/** The guild a user belongs to, or null. */
function guildOf(ctx, userId) {
  return (ctx.world.guilds || []).find((g) => (g.members || []).some((m) => m.userId === userId)) || null;
}

/** The other users that can be met in battle: every user but the logged-in one. */
function otherUserIds(ctx) {
  return Object.keys(ctx.world.users).filter((id) => id !== ctx.userId && ctx.world.users[id].profile).sort();
}

module.exports = {
  fightingFormation, playerTeam, rowsTeam, botRow, botTeam, opponentTeam, fight, liteProfile, botLite, liteOf, powerOf,
  requiredLevel, checkLevel, noteMismatch, guildOf, otherUserIds, NORMAL,
};
