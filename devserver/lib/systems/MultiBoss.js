'use strict';
// The multi-player boss. Teams of up to three live in the world; every change is answered to the sender
// and pushed, under the same event, to the team's other members. A stage is open to a player past its
// campaign battle who has won its solo unlock battles (`unlockIndex` at least the stage's index), to create or
// join a team; the unlock battles of a stage are fought past its campaign battle, once the earlier stages are unlocked. The leader starts a team battle, which needs every member ready and fewer helpers than members; each member's team fights the boss
// (the enemy rows of battle "MB" + stage id) and the boss falls when one of them wins; the members who are
// not helpers pay `consumeForBattle` stamina and, on a kill, get the stage's normal rewards. Stamina (the
// BP asset) regenerates `regenAmount` every `regenPeriod` minutes up to `maxAutoRegen`. An invited user
// who is not connected (a demo user) accepts at once and is ready. The mode opens at the level the levels table
// (GameSystemReqiureLevelSetting) names, as the client's lock does: team and unlock requests of a player below it are refused. A team has at most two
// helpers; a member who fights readies only with the stamina of a battle.

const assets = require('../assets');
const pvp = require('../pvp');
const { regenerate } = require('../regen');
const { SLOTS, teams, slotOf, teamOfUser, view } = require('../multiBossTeams');

const POSITIONS = ['p1', 'p2', 'p3', 'none'];
const VISIBILITY = ['PUBLIC', 'PRIVATE'];
const PENDING = 0;
const PRIVATE = 1;
const SUCCESS = 0;
const FAIL = 1;
const MINUTE = 60 * 1000;
const POWER_LIMITS = [0, 100000, 1000000, 10000000, 100000000];
const MAX_HELPERS = 2;

const setting = (ctx) => ctx.settings.table('MultiBossSetting')[0];

/** The user's MultiBossUserProfile, made on first use with full stamina, regenerated to now. */
function profile(ctx, user = ctx.user) {
  const s = setting(ctx);
  const state = (user.multiBoss ??= {});
  const p = (state.profile ??= {
    id: ctx.newId(), userId: user.user.userId, stamina: s.maxStamina, staminaLastRegenAt: ctx.clock.iso(), lastUpdate: ctx.clock.iso(),
    createTime: ctx.clock.iso(), unlockIndex: 0, progressIndex: 0, firstPassRewardClaimed: [], unlockRewardClaimed: [],
  });
  regenerate(ctx, p, { valueKey: 'stamina', timeKey: 'staminaLastRegenAt', max: s.maxAutoRegen, periodMs: s.regenPeriod * MINUTE, amount: s.regenAmount });
  return p;
}

// The stamina is an asset: items and purchases that give BP add to it.
assets.addRule('BP', {
  owned: (user) => user.multiBoss?.profile?.stamina ?? 0,
  add: (ctx, user, n) => {
    const p = profile(ctx, user);
    p.stamina = Math.max(p.stamina, Math.min(setting(ctx).maxStamina, p.stamina + n));
    p.lastUpdate = ctx.clock.iso();
  },
});

const stageRow = (ctx, stageId) => ctx.settings.row('MultiBossStageSetting', { stageId });
const unlockRows = (ctx, stageId) => [...ctx.settings.rows('MultiBossUnlockStageSetting', { stageId })].sort((a, b) => a.index - b.index);

/** Whether the user's campaign (normal and hard) is past the stage's unlock battles. */
function campaignPast(user, row) {
  const p = user.profile;
  const past = (c, b, chapter, battle) => c === 0 || chapter > c || (chapter === c && battle > b);
  return past(row.unlockChapter, row.unlockBattle, p.chapter || 0, p.battleIndex || 0)
    && past(row.unlockHChapter, row.unlockHBattle, p.HChapter || 0, p.HBattleIndex || 0);
}

function stageOpen(ctx, user, row) {
  return campaignPast(user, row) && (!unlockRows(ctx, row.stageId).length || profile(ctx, user).unlockIndex >= row.index);
}

/** Whether the stage's unlock battles may be fought: the campaign past it, and every earlier stage with unlock battles unlocked. */
function unlockable(ctx, user, row) {
  if (!campaignPast(user, row)) return false;
  const unlocked = profile(ctx, user).unlockIndex;
  return ctx.settings.table('MultiBossStageSetting').every((s) => s.index >= row.index || !unlockRows(ctx, s.stageId).length || unlocked >= s.index);
}

const members = (team) => SLOTS.filter((n) => team[`member${n}Id`]).map((n) => team[`member${n}Id`]);

/** Sends `data` under this request's event to the team's members other than the sender (and `also`). */
function tellOthers(ctx, team, data, also = []) {
  for (const id of new Set([...members(team), ...also])) if (id !== ctx.userId) ctx.pushTo(id, ctx.event, data);
}

const levelOpen = (ctx, user) => (user.profile.level || 0) >= pvp.requiredLevel(ctx, 'MultiBoss');

function mustBeOpen(ctx) {
  if (!levelOpen(ctx, ctx.user)) ctx.refuse('MultiBoss_Locked');
}

/** The team of the request's `teamId`, which the player must be a member of. */
function ownTeam(ctx) {
  mustBeOpen(ctx);
  const teamId = ctx.text('teamId', 40);
  const team = teams(ctx).find((t) => t.teamId === teamId);
  if (!team || !slotOf(team, ctx.userId)) ctx.refuse('MultiBoss_NotInTeam');
  return team;
}

function leadersTeam(ctx) {
  const team = ownTeam(ctx);
  if (team.leaderId !== ctx.userId) ctx.refuse('MultiBoss_NotLeader');
  return team;
}

function enumParam(ctx, field, names) {
  const i = names.indexOf(ctx.params[field]);
  if (i < 0) ctx.refuse(`Bad request: ${field}`);
  return i;
}

function place(team, n, userId) {
  team[`member${n}Id`] = userId;
  team[`isMember${n}Ready`] = false;
  team[`isMember${n}Helper`] = false;
}

function remove(ctx, team, userId) {
  place(team, slotOf(team, userId), '');
  if (team.leaderId === userId) team.leaderId = members(team)[0] || '';
  if (!members(team).length) teams(ctx).splice(teams(ctx).indexOf(team), 1);
}

/** Puts the user into the team: at `position` when free, at the first free place for "none". */
function join(ctx, team, user, position = 'none') {
  const userId = user.user.userId;
  if (team.status !== PENDING) ctx.refuse('MultiBoss_TeamBattling');
  if (teamOfUser(ctx, userId)) ctx.refuse('MultiBoss_AlreadyInTeam');
  if (team.visibility === PRIVATE && !team.invited.includes(userId)) ctx.refuse('MultiBoss_TeamPrivate');
  if (!stageOpen(ctx, user, stageRow(ctx, team.battleId))) ctx.refuse('MultiBoss_StageLocked');
  if ((user.profile.power || 0) < team.requiredPower) ctx.refuse('MultiBoss_PowerNotEnough');
  const free = SLOTS.filter((n) => !team[`member${n}Id`]);
  if (!free.length) ctx.refuse('MultiBoss_TeamFull');
  const n = position === 'none' ? free[0] : POSITIONS.indexOf(position) + 1;
  if (!free.includes(n)) ctx.refuse('MultiBoss_PositionTaken');
  place(team, n, userId);
  team.invited = team.invited.filter((id) => id !== userId);
  return n;
}

function invite(ctx, team, userId) {
  const user = ctx.userOf(userId);
  if (!user || userId === ctx.userId || teamOfUser(ctx, userId) || !levelOpen(ctx, user)) return false;
  if (!team.invited.includes(userId)) team.invited.push(userId);
  if (ctx.online(userId)) {
    ctx.pushTo(userId, 'MultiBoss:InviteToTeam', { userId: ctx.userId, teamId: team.teamId, team: view(team) });
    return true;
  }
  // A demo user who is not connected accepts at once, if the team takes it.
  const free = SLOTS.some((n) => !team[`member${n}Id`]);
  if (!free || (user.profile.power || 0) < team.requiredPower || team.status !== PENDING || !stageOpen(ctx, user, stageRow(ctx, team.battleId))) return false;
  const n = join(ctx, team, user);
  team[`isMember${n}Ready`] = true;
  const data = { message: 'joined', userId, teamId: team.teamId, team: view(team) };
  for (const id of members(team)) if (id !== userId) ctx.pushTo(id, 'MultiBoss:JoinTeam', data);
  return true;
}

function ownGuild(ctx) {
  const guildId = ctx.text('guildId', 40);
  const guild = pvp.guildOf(ctx, ctx.userId);
  if (!guild || guild.guildId !== guildId) ctx.refuse('MultiBoss_NotInGuild');
  return guild;
}

/** The simulator's team of one unlock battle: the player's formation positions placed where asked. */
function unlockTeam(ctx, entries, limit, used) {
  if (!Array.isArray(entries) || entries.length < 1 || entries.length > limit) ctx.refuse('MultiBoss_HeroLimit');
  const positions = (ctx.user.formations || []).flatMap((f) => f.formationPosition || []);
  const placed = [];
  for (const e of entries) {
    const pos = e && typeof e.positionId === 'string' ? positions.find((p) => p.id === e.positionId && p.heroId) : null;
    if (!pos || !Number.isInteger(e.position) || e.position < 0 || e.position > 5) ctx.refuse('Bad request: team');
    if (placed.some((p) => p.positionType === e.position) || used.has(pos.heroId)) ctx.refuse('Bad request: team');
    if (!ctx.owned({ assetType: 'HERO', assetId: pos.heroId, amount: 1 })) ctx.refuse('MultiBoss_HeroNotOwned');
    used.add(pos.heroId);
    placed.push({ ...pos, positionType: e.position });
  }
  return pvp.playerTeam(ctx, ctx.user, { id: '', formationPosition: placed });
}

const bossTeam = (ctx, battleId) => pvp.rowsTeam(ctx, battleId, ctx.settings.rows('MultiBossBattleSetting', { battleId }));

module.exports = {
  'MultiBoss:GetProfile': (ctx) => profile(ctx),

  // Public teams with room, and private ones that invited the player.
  'MultiBoss:ListTeams': (ctx) => ({
    teams: teams(ctx).filter((t) => t.status === PENDING && SLOTS.some((n) => !t[`member${n}Id`])
      && (t.visibility !== PRIVATE || t.invited.includes(ctx.userId))).map((t) => ({
      id: t.teamId, ...view(t), maxVacancy: 3, vacancy: SLOTS.filter((n) => !t[`member${n}Id`]).length, duration: t.duration,
      battleResult: t.battleResult, requiredPower: t.requiredPower,
    })),
  }),

  'MultiBoss:CreateTeam': (ctx) => {
    mustBeOpen(ctx);
    const battleId = ctx.text('battleId', 20);
    const row = stageRow(ctx, battleId);
    if (!row) ctx.refuse('Bad request: battleId');
    const visibility = enumParam(ctx, 'visibility', VISIBILITY);
    const requiredPower = powerLimit(ctx, 'requiredPower');
    if (teamOfUser(ctx, ctx.userId)) ctx.refuse('MultiBoss_AlreadyInTeam');
    if (!stageOpen(ctx, ctx.user, row)) ctx.refuse('MultiBoss_StageLocked');
    const team = {
      teamId: ctx.newId(), battleId, leaderId: ctx.userId, status: PENDING, visibility, requiredPower, invited: [], duration: 0,
      battleResult: FAIL, createTime: ctx.clock.iso(),
    };
    for (const n of SLOTS) place(team, n, n === 1 ? ctx.userId : '');
    teams(ctx).push(team);
    return { message: 'created', teamId: team.teamId, team: view(team) };
  },

  'MultiBoss:JoinTeam': (ctx) => {
    mustBeOpen(ctx);
    const teamId = ctx.text('teamId', 40);
    const position = ctx.params.position ?? 'none';
    if (!POSITIONS.includes(position)) ctx.refuse('Bad request: position');
    const team = teams(ctx).find((t) => t.teamId === teamId);
    if (!team) ctx.refuse('MultiBoss_TeamNotFound');
    join(ctx, team, ctx.user, position);
    const data = { message: 'joined', userId: ctx.userId, teamId, team: view(team) };
    tellOthers(ctx, team, data);
    return data;
  },

  'MultiBoss:LeaveTeam': (ctx) => {
    const team = ownTeam(ctx);
    pvp.noteMismatch(ctx, 'position', ctx.params.position, POSITIONS[slotOf(team, ctx.userId) - 1]);
    remove(ctx, team, ctx.userId);
    const data = { message: 'left', userId: ctx.userId, team: view(team) };
    tellOthers(ctx, team, data);
    return data;
  },

  'MultiBoss:Kick': (ctx) => {
    const team = leadersTeam(ctx);
    const userId = ctx.text('userId', 40);
    const n = slotOf(team, userId);
    if (!n || userId === ctx.userId) ctx.refuse('MultiBoss_NotAMember');
    // Only the member at the sent position goes: a kick aimed at a place someone else now holds changes nothing.
    if (ctx.params.position !== POSITIONS[n - 1]) ctx.refuse('MultiBoss_PositionChanged');
    remove(ctx, team, userId);
    const data = { userId, teamId: team.teamId, team: view(team), position: n - 1 };
    tellOthers(ctx, team, data, [userId]);
    return data;
  },

  'MultiBoss:Ready': (ctx) => setReady(ctx, true),
  'MultiBoss:UnReady': (ctx) => setReady(ctx, false),

  'MultiBoss:Help': (ctx) => {
    const team = ownTeam(ctx);
    const isHelper = ctx.params.isHelper;
    if (typeof isHelper !== 'boolean') ctx.refuse('Bad request: isHelper');
    const n = slotOf(team, ctx.userId);
    const others = SLOTS.filter((k) => k !== n && team[`member${k}Id`] && team[`isMember${k}Helper`]).length;
    if (isHelper && others >= MAX_HELPERS) ctx.refuse('MultiBoss_TooManyHelpers');
    team[`isMember${n}Helper`] = isHelper;
    const data = { userId: ctx.userId, isHelp: isHelper };
    tellOthers(ctx, team, data);
    return data;
  },

  'MultiBoss:Visibility': (ctx) => {
    const team = leadersTeam(ctx);
    team.visibility = enumParam(ctx, 'visibility', VISIBILITY);
    const data = { visibility: team.visibility };
    tellOthers(ctx, team, data);
    return data;
  },

  'MultiBoss:SetPower': (ctx) => {
    const team = leadersTeam(ctx);
    team.requiredPower = powerLimit(ctx, 'power');
    const data = { power: team.requiredPower };
    tellOthers(ctx, team, data);
    return data;
  },

  'MultiBoss:PositionSwap': (ctx) => {
    const team = leadersTeam(ctx);
    const ids = SLOTS.map((n) => {
      const v = ctx.params[`position${n}UserId`] ?? '';
      if (typeof v !== 'string') ctx.refuse(`Bad request: position${n}UserId`);
      return v;
    });
    const sorted = (list) => [...list].sort().join('\n');
    if (sorted(ids) !== sorted(SLOTS.map((n) => team[`member${n}Id`] || ''))) ctx.refuse('MultiBoss_SwapNotMembers');
    const flags = Object.fromEntries(SLOTS.map((n) => [team[`member${n}Id`], [team[`isMember${n}Ready`], team[`isMember${n}Helper`]]]));
    SLOTS.forEach((n, i) => {
      const [ready, helper] = ids[i] ? flags[ids[i]] : [false, false];
      Object.assign(team, { [`member${n}Id`]: ids[i], [`isMember${n}Ready`]: ready, [`isMember${n}Helper`]: helper });
    });
    const data = { message: 'swapped', position1UserId: ids[0], position2UserId: ids[1], position3UserId: ids[2], team: view(team) };
    tellOthers(ctx, team, data);
    return data;
  },

  'MultiBoss:Invite': (ctx) => {
    const team = ownTeam(ctx);
    if (!invite(ctx, team, ctx.text('userId', 40))) ctx.refuse('MultiBoss_CannotInvite');
    return { message: 'invited' };
  },

  'MultiBoss:MassInvite': (ctx) => {
    const team = ownTeam(ctx);
    const guild = ownGuild(ctx);
    for (const m of guild.members || []) invite(ctx, team, m.userId);
    return { message: 'invited' };
  },

  // Online friends and guild members other than the player, with their stamina; the sent guild id is not used.
  'MultiBoss:ListInvites': (ctx) => {
    mustBeOpen(ctx);
    const guild = pvp.guildOf(ctx, ctx.userId);
    const entry = (id) => ({ userId: id, stamina: profile(ctx, ctx.userOf(id)).stamina });
    const online = (ids) => ids.filter((id) => id !== ctx.userId && ctx.userOf(id) && ctx.online(id)).map(entry);
    return {
      onlineFriends: online(ctx.user.friends?.friendIds || []),
      onlineGuildMembers: online((guild?.members || []).map((m) => m.userId)),
    };
  },

  // The leader starts the battle that spends every member's stamina.
  'MultiBoss:Battle': (ctx) => {
    const team = leadersTeam(ctx);
    const row = stageRow(ctx, team.battleId);
    if (team.status !== PENDING) ctx.refuse('MultiBoss_TeamBattling');
    const slots = SLOTS.filter((n) => team[`member${n}Id`]);
    if (!slots.every((n) => team[`isMember${n}Ready`])) ctx.refuse('MultiBoss_NotAllReady');
    if (slots.filter((n) => team[`isMember${n}Helper`]).length >= slots.length) ctx.refuse('MultiBoss_TooManyHelpers');
    const s = setting(ctx);
    const fighters = slots.map((n) => ({ user: ctx.userOf(team[`member${n}Id`]), helper: team[`isMember${n}Helper`] }));
    for (const f of fighters) {
      const stamina = profile(ctx, f.user).stamina;
      if (!f.helper && stamina < s.consumeForBattle) ctx.refuse('MultiBoss_StaminaNotEnough');
    }
    const boss = `MB${row.stageId}`;
    const battleLogs = fighters.map((f) => {
      const mine = pvp.playerTeam(ctx, f.user);
      if (!mine) ctx.refuse('MultiBoss_MemberHasNoTeam');
      return pvp.fight(ctx, mine, bossTeam(ctx, boss), boss);
    });
    const killed = battleLogs.some((l) => l.isWin);
    const paid = new Map();
    for (const f of fighters.filter((x) => !x.helper)) {
      const p = profile(ctx, f.user);
      p.stamina -= s.consumeForBattle;
      p.lastUpdate = ctx.clock.iso();
      if (killed) {
        p.progressIndex = Math.max(p.progressIndex, row.index);
        paid.set(f.user.user.userId, ctx.grant(row.normalRewards, f.user));
      }
    }
    team.duration = battleLogs.reduce((sum, l) => sum + Math.max(0, l.roundLogs.length - 1), 0);
    team.battleResult = killed ? SUCCESS : FAIL;
    for (const n of slots) team[`isMember${n}Ready`] = false;
    // Each member hears what it was paid (a helper, or a boss left standing, nothing) and its stamina after the battle.
    const data = (id) => ({
      duration: team.duration, battleResult: team.battleResult, battleLogs, rewards: paid.get(id) || [], record: profile(ctx, ctx.userOf(id)),
    });
    for (const id of members(team)) if (id !== ctx.userId) ctx.pushTo(id, ctx.event, data(id));
    return data(ctx.userId);
  },

  'MultiBoss:UnlockStageBattle': (ctx) => {
    mustBeOpen(ctx);
    const stageId = ctx.text('stageId', 20);
    const row = ctx.settings.row('MultiBossStageSetting', { stageId, index: Number(stageId) });
    if (!row) ctx.refuse('Bad request: stageId');
    const unlocks = unlockRows(ctx, stageId);
    if (!unlocks.length) ctx.refuse('MultiBoss_NoUnlockBattles');
    if (!unlockable(ctx, ctx.user, row)) ctx.refuse('MultiBoss_StageLocked');
    const used = new Set();
    const logs = unlocks.map((u, i) => {
      const mine = unlockTeam(ctx, ctx.params[`p${i + 1}Team`], u.heroLimit, used);
      return pvp.fight(ctx, mine, bossTeam(ctx, u.battleId), u.battleId);
    });
    const p = profile(ctx);
    let rewards = [];
    if (logs.every((l) => l.isWin)) {
      p.unlockIndex = Math.max(p.unlockIndex, row.index);
      if (!p.unlockRewardClaimed.includes(stageId)) {
        p.unlockRewardClaimed.push(stageId);
        rewards = ctx.grant(row.unlockRewards);
      }
    }
    return { logs, rewards, record: p };
  },

  'MultiBoss:ClaimFirstpassReward': (ctx) => {
    const stageId = ctx.text('stageId', 20);
    const row = stageRow(ctx, stageId);
    if (!row) ctx.refuse('Bad request: stageId');
    const p = profile(ctx);
    if (p.progressIndex < row.index) ctx.refuse('MultiBoss_StageNotCleared');
    if (p.firstPassRewardClaimed.includes(stageId)) ctx.refuse('MultiBoss_RewardClaimed');
    p.firstPassRewardClaimed.push(stageId);
    return { rewards: ctx.grant(row.firstKillRewards), record: p };
  },
};

/** A power limit: one of the five the settings popup offers. */
function powerLimit(ctx, field) {
  const power = ctx.params[field];
  if (!POWER_LIMITS.includes(power)) ctx.refuse(`Bad request: ${field}`);
  return power;
}

function setReady(ctx, ready) {
  const team = ownTeam(ctx);
  const n = slotOf(team, ctx.userId);
  pvp.noteMismatch(ctx, 'position', ctx.params.position, POSITIONS[n - 1]);
  if (team.status !== PENDING) ctx.refuse('MultiBoss_TeamBattling');
  if (ready && !team[`isMember${n}Helper`] && profile(ctx).stamina < setting(ctx).consumeForBattle) ctx.refuse('MultiBoss_StaminaNotEnough');
  team[`isMember${n}Ready`] = ready;
  const data = { position: n - 1, team: view(team) };
  tellOthers(ctx, team, data);
  return data;
}
