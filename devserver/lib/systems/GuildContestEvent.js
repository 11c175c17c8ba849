'use strict';
// The guild contest, one a day from the row's `everydayStartTime` (seconds of the UTC day): guilds of hall
// level 2 and more take part. In the ready or attack phase their members enter a stage of
// `GuildContestEventStageSetting` (the own reply with an empty `userId`, the push to the others with the
// entrant's), all stages on the contest map of content/Data/GuildEventMaps.json; they move to neighbouring
// regions after the cooldown and, in the attack phase, challenge other guilds' players in their region and
// the stage's two bosses (the fake and the real one, health out of 100). Troop points, healths, damage
// rankings and respawns are the server's. Phase pushes go to the connections joined to the event, changes to
// those in the stage; a stage whose bosses have all fallen ends its attack phase at once.

const G = require('../guilds');
const F = require('../guildBattlefield');
const A = require('../auctions');
const { ownValue } = require('../payload');

const { DAY_MS, dayOf } = F;
const MIN_HALL_LEVEL = 2;
const FULL = 100;
/**
 * With a health of 100, a boss falls at the twentieth hit, counted over all players of the stage.
 */
const BOSS_DAMAGE = 5;
/**
 * The order of these numbers matters: a stage at `ATTACK` or below is still running, anything
 * above has ended. `NOT_ALL_BOSS_DEFEATED` and `ALL_BOSS_DEFEATED` are outcomes of a single stage;
 * the event's own status goes from `ATTACK` to `END`.
 */
const PRE_READY = 0;
const READY = 1;
const ATTACK = 2;
const NOT_ALL_BOSS_DEFEATED = 3;
const ALL_BOSS_DEFEATED = 4;
const END = 5;
const PUSH = 'GuildContestEventSystem:';

/**
 * Only a row with `isTesting` strictly false counts, the first if there are several. Without one
 * this is null, so `tick` does nothing and the current event is refused.
 */
const setting = (ctx) => ctx.settings.table('GuildContestEventSetting').find((r) => r.isTesting === false) || null;
const map = () => F.stageMap();
/**
 * Two audiences: the event channel hears phases, boss deaths and ends of stages; the stage channel
 * hears what players do inside one stage.
 */
const eventChannel = (id) => `GuildContestEvent:${id}`;
const stageChannel = (id, stage) => `GuildContestEvent:${id}:${stage}`;

const times = (ctx, day) => F.dailyTimes(setting(ctx), day);

/**
 * Each boundary belongs to the phase it opens. With a start at 1000, `readyEnd` 2000 and `end`
 * 3000, the time 1999 is ready, 2000 is attack and 3000 is the end.
 */
function statusAt(ctx, day, ms) {
  const t = times(ctx, day);
  return ms < t.start ? PRE_READY : ms < t.readyEnd ? READY : ms < t.end ? ATTACK : END;
}

/**
 * Finds the contest of the day holding `ms`, or creates and stores it on the first request; `ms`
 * chooses the day and nothing else. The guilds taking part are fixed at that creation, so a guild
 * reaching the hall level later is not in this contest. The stored status starts before the ready
 * phase, whatever the time, and `sync` or `tick` brings it up to date.
 */
function eventOf(ctx, ms = ctx.clock.nowMs()) {
  const day = dayOf(ms);
  const all = (ctx.world.guildContest ||= {});
  const id = `gce${day}`;
  return (all[id] ||= {
    record: { eventRecordId: id, groupId: 'S1', startTime: new Date(times(ctx, day).start).toISOString(), status: PRE_READY, isTesting: false },
    day, ended: false, gathered: {},
    takingPart: G.guilds(ctx).filter((g) => (g.hallLevel ?? 0) >= MIN_HALL_LEVEL).map((g) => g.guildId),
    stages: Object.fromEntries(ctx.settings.table('GuildContestEventStageSetting').map((s) => [s.stageName, {
      stageName: s.stageName, status: PRE_READY, players: [], damageRankings: [],
      bosses: ['BossPart', 'BossReal'].map((type) => ({ region: F.regionOf(map(), type), health: FULL })),
    }])),
  });
}

/** The event's and its running stages' status at the present time: an event first asked for after its phases began (a clock moved before any tick) is not left before its start. */
function sync(ctx, event) {
  event.record.status = statusAt(ctx, event.day, ctx.clock.nowMs());
  // A stage that has its outcome keeps it, so one whose bosses fell early stays ended while the
  // event is still in its attack phase.
  for (const s of Object.values(event.stages)) if (s.status <= ATTACK) s.status = event.record.status;
  return event;
}

function current(ctx) {
  const event = eventOf(ctx);
  // Only the present day's contest is served: an id kept from yesterday is refused once the day
  // has turned.
  if (ctx.params.eventRecordId !== event.record.eventRecordId) ctx.refuse('GuildContestEvent_NotFound');
  return sync(ctx, event);
}

/**
 * The name comes from the request unless given; withdrawing a gathering mark passes the stored
 * one.
 */
const stageOf = (ctx, event, name = ctx.params.stageName) => ownValue(event.stages, name) || ctx.refuse('GuildContestEvent_StageNotFound');
/**
 * The short form for the list of all stages; `stageOut` is the full state of one stage with its
 * players, boss healths and rankings.
 */
const stageInfo = (s) => ({ stageName: s.stageName, status: s.status, auctionBonusMultiplier: 1, damageBonusMultiplier: 1,
  realBossRegion: F.regionOf(map(), 'BossReal'), fakeBossRegion: F.regionOf(map(), 'BossPart') });
const stageOut = (s) => ({ stageName: s.stageName, status: s.status, players: s.players.map(F.playerOut), bosses: s.bosses, damageRankings: s.damageRankings });
/**
 * The event id and stage name are put before `data`, so equal keys in `data` would win. `except`
 * leaves out one user, usually the sender, who gets the reply instead; null sends to the whole
 * stage.
 */
const toStage = (ctx, event, stage, name, data, except = null) =>
  ctx.toChannel(stageChannel(event.record.eventRecordId, stage.stageName), PUSH + name, { eventRecordId: event.record.eventRecordId, stageName: stage.stageName, ...data }, { except });
const startRegion = () => F.regionOf(map(), 'StartNode') || 'area0';

function own(ctx, event, stage, phases = [READY, ATTACK]) {
  // Both statuses are tested because they can differ: a stage with both bosses down is closed
  // while the event's attack phase goes on. The player returned is the stored object, so callers
  // change the contest through it.
  if (!phases.includes(event.record.status) || stage.status > ATTACK) ctx.refuse('GuildContestEvent_NotOpen');
  return stage.players.find((p) => p.userId === ctx.userId) || ctx.refuse('GuildContestEvent_NotInStage');
}

/**
 * Goes to the event channel, so players outside this stage learn of its end too. Callers must make
 * sure the stage is still running, as nothing here prevents a second end.
 */
function endStage(ctx, event, stage, status) {
  stage.status = status;
  ctx.toChannel(eventChannel(event.record.eventRecordId), PUSH + 'EndAttackPhase', { eventRecordId: event.record.eventRecordId, stageName: stage.stageName, status });
}

function gather(ctx, event, stageName, region) {
  const { guild } = G.managerOf(ctx);
  // A null region withdraws the mark. There is one mark per guild for the whole event, so marking
  // a region in another stage replaces the earlier one.
  if (region === null) delete event.gathered[guild.guildId];
  else event.gathered[guild.guildId] = { stageName, region };
  return { eventRecordId: event.record.eventRecordId, stageName, region: region ?? '', guildId: guild.guildId };
}

module.exports = {
  'GuildContestEvent:GetCurrentEventRecord': (ctx) => {
    // Has to come first, because building the event reads its times from this row.
    if (!setting(ctx)) ctx.refuse('GuildContestEvent_NotOpen');
    return sync(ctx, eventOf(ctx)).record;
  },

  'GuildContestEvent:GetEventState': (ctx) => {
    const event = current(ctx);
    // The rankings of all stages are merged into one list; each entry carries its own `stageName`,
    // which tells them apart. The gathered position is not filled in here and has its own request.
    return { stageStates: Object.values(event.stages).map(stageInfo), damageRankings: Object.values(event.stages).flatMap((s) => s.damageRankings), gatheredPosition: null };
  },

  // The phase pushes are the guilds' business: a player outside any guild does not hear them.
  'GuildContestEvent:JoinChannel': (ctx) => {
    const event = current(ctx);
    G.ownMembership(ctx);
    ctx.joinChannel(eventChannel(event.record.eventRecordId));
    return {};
  },

  'GuildContestEvent:LeaveChannel': (ctx) => {
    // Membership is not asked for, so a player who has left the guild can still stop listening.
    const event = current(ctx);
    ctx.leaveChannel(eventChannel(event.record.eventRecordId));
    return {};
  },

  'GuildContestEvent:GetAllStageMemberByGuildId': (ctx) => {
    const event = current(ctx);
    const { guild } = G.ownMembership(ctx);
    // The stage name is added here because the player's record does not hold it.
    return Object.values(event.stages).flatMap((s) => s.players.filter((p) => p.guildId === guild.guildId).map((p) => ({ ...F.playerOut(p), stageName: s.stageName })));
  },

  'GuildContestEvent:EnterStage': (ctx) => {
    const event = current(ctx);
    const stage = stageOf(ctx, event);
    const { guild } = G.ownMembership(ctx);
    if (![READY, ATTACK].includes(event.record.status)) ctx.refuse('GuildContestEvent_NotOpen');
    // Tests the list fixed when the event was created, not the guild's present hall level.
    if (!event.takingPart.includes(guild.guildId)) ctx.refuse('GuildContestEvent_NotTakingPart');
    // A player stands in one stage at a time.
    for (const other of Object.values(event.stages)) {
      if (other === stage || !other.players.some((p) => p.userId === ctx.userId)) continue;
      // The record goes with its region, troop points and points, so a later return to that stage
      // starts afresh. The push precedes leaving the channel, so the player's own connection is
      // still among the listeners.
      other.players = other.players.filter((p) => p.userId !== ctx.userId);
      toStage(ctx, event, other, 'LeaveStage', { userId: ctx.userId, guildId: guild.guildId });
      ctx.leaveChannel(stageChannel(event.record.eventRecordId, other.stageName));
    }
    let player = stage.players.find((p) => p.userId === ctx.userId);
    // Entering the same stage again keeps the record found, with its region and points; only a
    // newcomer is put at the start region with full troop points. The inner assignment lets
    // `player` name the pushed object itself, so later changes reach the stage.
    if (!player) stage.players.push((player = { userId: ctx.userId, region: startRegion(), guildId: guild.guildId, troopPoints: setting(ctx).maxTroopPoints, points: 0 }));
    ctx.joinChannel(stageChannel(event.record.eventRecordId, stage.stageName));
    toStage(ctx, event, stage, 'EnterStage', F.playerOut(player), ctx.userId);
    // The empty `userId` has to follow the spread, or the player's id would overwrite it.
    return { ...F.playerOut(player), userId: '', eventRecordId: event.record.eventRecordId, stageName: stage.stageName };
  },

  'GuildContestEvent:GetEventStageState': (ctx) => stageOut(stageOf(ctx, current(ctx))),

  'GuildContestEvent:LeaveStage': (ctx) => {
    const event = current(ctx);
    const stage = stageOf(ctx, event);
    // Only the channel is left. The player stays in the stage's list, can still be challenged
    // there, and finds the same region and points on coming back.
    ctx.leaveChannel(stageChannel(event.record.eventRecordId, stage.stageName));
    return {};
  },

  'GuildContestEvent:MoveRegion': (ctx) => {
    const event = current(ctx);
    const stage = stageOf(ctx, event);
    // With the default phases moving is allowed in the ready phase too, whereas both kinds of
    // challenge pass `ATTACK` alone.
    const player = own(ctx, event, stage);
    const moveCooldownEndTime = F.move(ctx, map(), player, ctx.text('region', 32), setting(ctx).moveCooldownDuration);
    // The region is read from the player after `F.move`, so the push and the reply tell where the
    // player stands on the server rather than what was asked.
    const action = { region: player.region, userId: ctx.userId };
    toStage(ctx, event, stage, 'MoveRegion', action, ctx.userId);
    return { eventRecordId: event.record.eventRecordId, stageName: stage.stageName, ...action, moveCooldownEndTime };
  },

  'GuildContestEvent:ChallengePlayer': (ctx) => {
    const event = current(ctx);
    const stage = stageOf(ctx, event);
    const player = own(ctx, event, stage, [ATTACK]);
    const r = setting(ctx);
    const target = stage.players.find((p) => p.userId === ctx.params.targetUserId);
    const { record, winner, fallen } = F.fight(ctx, stage.players, player, target, r, startRegion);
    // Set after the fight, so a challenge that `F.fight` refuses starts no new cooldown. The row's
    // duration is in seconds.
    player.challengeCooldownEndMs = ctx.clock.nowMs() + r.challengePlayerCooldownDuration * 1000;
    toStage(ctx, event, stage, 'ChallengePlayer', record);
    for (const p of fallen) toStage(ctx, event, stage, 'PlayerWithZeroTroopPoint', { region: p.region, userId: p.userId });
    // Announces each full multiple of the step: with a step of 5, the wins 5, 10 and 15. The test
    // for more than 0 is needed because 0 is a multiple of any step.
    if (winner.consecutiveWinCount > 0 && winner.consecutiveWinCount % r.consecutiveWinAnnounceStep === 0)
      toStage(ctx, event, stage, 'PlayerConsecutiveWin', { userId: winner.userId, consecutiveWinCount: winner.consecutiveWinCount });
    return { eventRecordId: event.record.eventRecordId, stageName: stage.stageName, region: player.region, userId: ctx.userId,
      challengeCooldownEndTime: new Date(player.challengeCooldownEndMs).toISOString() };
  },

  'GuildContestEvent:ChallengeBoss': (ctx) => {
    const event = current(ctx);
    const stage = stageOf(ctx, event);
    const player = own(ctx, event, stage, [ATTACK]);
    const r = setting(ctx);
    // The boss must be in the region the request names and the player must stand there too; a
    // client whose view of its own position is out of date gets no boss.
    const boss = stage.bosses.find((b) => b.region === ctx.params.region && b.region === player.region);
    if (!boss || boss.health <= 0) ctx.refuse('GuildContestEvent_NoBoss');
    const now = ctx.clock.nowMs();
    // The first challenge finds no end time and passes; a later one is allowed again from the very
    // millisecond of the end.
    if (player.bossCooldownEndMs && now < player.bossCooldownEndMs) ctx.refuse('GuildEvent_ChallengeCooldown');
    player.bossCooldownEndMs = now + r.challengeBossCooldownDuration * 1000;
    boss.health = Math.max(0, boss.health - BOSS_DAMAGE);
    player.points += r.challengeWinnerPointGain;
    // One entry for each guild and boss region. It is created at the guild's first hit, and its
    // rank of 0 is replaced a few lines below, before anything is sent.
    let entry = stage.damageRankings.find((d) => d.guildId === player.guildId && d.region === boss.region);
    if (!entry) stage.damageRankings.push((entry = { stageName: stage.stageName, region: boss.region, guildId: player.guildId, damage: 0, rank: 0 }));
    entry.damage += BOSS_DAMAGE;
    // Ranks only the entries of the boss just hit. `filter` makes a new array, so the stored order
    // stays, while the ranks are written to the shared entries. Ties are split by guild id:
    // damages of 15, 10 and 10 give ranks 1, 2 and 3.
    stage.damageRankings.filter((d) => d.region === boss.region).sort((a, b) => b.damage - a.damage || a.guildId.localeCompare(b.guildId)).forEach((d, i) => (d.rank = i + 1));
    const cooldown = new Date(player.bossCooldownEndMs).toISOString();
    // Nobody is excepted, so the attacker gets this push besides the reply.
    toStage(ctx, event, stage, 'ChallengeBoss', { region: boss.region, userId: ctx.userId, points: player.points, contructionActionCooldownEndTime: cooldown,
      bossHealth: boss.health, guildId: player.guildId, guildDamage: entry.damage });
    // Reached once for each boss, since a boss without health is refused above. The death is
    // pushed before the end of the stage that may follow from it.
    if (boss.health === 0) {
      ctx.toChannel(eventChannel(event.record.eventRecordId), PUSH + 'BossDeath', { eventRecordId: event.record.eventRecordId, stageName: stage.stageName, region: boss.region, lastHitGuildId: player.guildId });
      if (stage.bosses.every((b) => b.health <= 0)) endStage(ctx, event, stage, ALL_BOSS_DEFEATED);
    }
    return { eventRecordId: event.record.eventRecordId, stageName: stage.stageName, region: boss.region, userId: ctx.userId, points: player.points, contructionActionCooldownEndTime: cooldown };
  },

  // A manager of a guild taking part marks a region until the contest ends.
  'GuildContestEvent:SetGatheredPosition': (ctx) => {
    const event = current(ctx);
    const stage = stageOf(ctx, event);
    if (!ownValue(map(), ctx.params.region)) ctx.refuse('Bad request: region');
    // There is no lower limit, so a mark can be set before the ready phase. `ended` is set by
    // `tick`, the status by the clock; either one closes the marking.
    if (event.ended || event.record.status === END) ctx.refuse('GuildContestEvent_NotOpen');
    if (!event.takingPart.includes(G.managerOf(ctx).guild.guildId)) ctx.refuse('GuildContestEvent_NotTakingPart');
    const out = gather(ctx, event, stage.stageName, ctx.params.region);
    toStage(ctx, event, stage, 'SetGatheredPosition', out, ctx.userId);
    return out;
  },

  'GuildContestEvent:UnsetGatheredPosition': (ctx) => {
    const event = current(ctx);
    // Read before `gather` deletes it, since the stage name is needed for the reply and for the
    // push. Membership is enough to look it up; the manager's right is checked inside `gather`.
    const held = event.gathered[G.ownMembership(ctx).guild.guildId];
    const out = gather(ctx, event, held?.stageName ?? '', null);
    // Without a mark the request is still answered, but nothing is pushed. Unlike the setting of a
    // mark, this push does not leave out the sender.
    if (held) toStage(ctx, event, stageOf(ctx, event, held.stageName), 'UnsetGatheredPosition', out);
    return out;
  },

  'GuildContestEvent:GetGatheredPosition': (ctx) => {
    // Any member of the guild may read the mark; setting and withdrawing it take a manager.
    const event = current(ctx);
    const { guild } = G.ownMembership(ctx);
    const held = event.gathered[guild.guildId];
    return { eventRecordId: event.record.eventRecordId, stageName: held?.stageName ?? '', region: held?.region ?? '', guildId: guild.guildId };
  },

  tick(ctx, fromMs, toMs) {
    if (!setting(ctx)) return;
    // Visits each day the span touches, so a tick over midnight or a clock moved by days handles
    // each contest in turn.
    for (let day = dayOf(fromMs); day <= dayOf(toMs); day += DAY_MS) {
      const t = times(ctx, day);
      // The span excludes its beginning and includes its end. With ticks from 1000 to 2000 and
      // from 2000 to 3000, a boundary at 2000 fires in the first one only, so consecutive ticks
      // neither miss nor repeat a phase.
      const crossed = (ms) => fromMs < ms && ms <= toMs;
      // Skips a day on which none of these boundaries falls in the span and no event is stored
      // yet. Creating one regardless would fix its list of guilds too early.
      if (![t.start, t.readyEnd, t.end].some(crossed) && !ctx.world.guildContest?.[`gce${day}`]) continue;
      // Passing the day instead of the present time gets the contest of the day being visited,
      // which need not be today's.
      const event = eventOf(ctx, day);
      const id = event.record.eventRecordId;
      // Moves the event and its running stages together, then tells the event channel; `end` is
      // the time at which the announced phase is over.
      const phase = (status, name, end) => {
        event.record.status = status;
        for (const s of Object.values(event.stages)) if (s.status <= ATTACK) s.status = status;
        ctx.toChannel(eventChannel(id), PUSH + name, { eventRecordId: id, status, endTime: new Date(end).toISOString() });
      };
      // Separate tests rather than a chain of `else`: a tick that jumps over several boundaries
      // sends each phase in order and leaves the last one standing.
      if (crossed(t.start - setting(ctx).readyDuration * 1000)) phase(PRE_READY, 'StartPreReadyPhase', t.start);
      if (crossed(t.start)) phase(READY, 'StartReadyPhase', t.readyEnd);
      if (crossed(t.readyEnd)) phase(ATTACK, 'StartAttackPhase', t.end);
      for (const stage of Object.values(event.stages))
        for (const p of F.respawned(stage.players, fromMs, toMs, setting(ctx).maxTroopPoints)) toStage(ctx, event, stage, 'PlayerRespawned', { member: F.playerOut(p) });
      if (crossed(t.end) && !event.ended) {
        event.ended = true;
        // Has to run before `phase(END, ...)` below, which would lift running stages above
        // `ATTACK`, so that they would get neither this outcome nor its push. Stages already won
        // keep theirs.
        for (const stage of Object.values(event.stages)) if (stage.status <= ATTACK) endStage(ctx, event, stage, NOT_ALL_BOSS_DEFEATED);
        for (const guildId of event.takingPart) {
          // Only a guild with at least one player still listed in some stage gets an auction, and
          // the check below passes over a guild disbanded since the event was created.
          const took = Object.values(event.stages).some((s) => s.players.some((p) => p.guildId === guildId));
          const guild = G.guildById(ctx, guildId);
          if (took && guild) A.create(ctx, { sourceType: A.GUILD_CONTEST, sourceId: id, guild });
        }
        phase(END, 'EndEvent', t.end);
      }
    }
  },
};
