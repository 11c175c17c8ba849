'use strict';
// The occupied-city war, one event a day from the row's `everydayStartTime` (seconds of the UTC day): until
// then guild managers declare war on a city (one a day) or give one up; then the ready phase, the attack
// phase, the end. Declaring and occupying guilds' members enter a city in the ready or attack phase (the own
// reply with an empty `userId`, the push to the others with the entrant's), move to neighbouring regions of
// the city's map after the cooldown, and in the attack phase challenge other guilds' players in their region,
// break the door and the pillar (health on a scale of 100) or repair the own pillar. Troop points, healths,
// rankings and respawns are the server's. Phase pushes go to the connections joined to the event, changes to
// those in the city. At the end each city goes to its pillar's holder and every taking-part guild gets a
// GUILD_OCCUPIED auction.

const G = require('../guilds');
const F = require('../guildBattlefield');
const A = require('../auctions');
const { ownValue } = require('../payload');

const { DAY_MS, dayOf } = F;
const WAR_DECLARATION = 0;
const READY = 1;
const ATTACKING = 2;
const END = 3;
const FULL = 100;
const PUSH = 'GuildOccupiedEventSystem:';

/**
 * Gives null when the table has no row for the asked `isTesting` value. The handlers and `tick`
 * pass no second argument, so they work from the row where it is false.
 */
const setting = (ctx, testing = false) => ctx.settings.table('GuildOccupiedEventSetting').find((r) => r.isTesting === testing) || null;
const cities = (ctx) => ctx.settings.table('GuildOccupiedEventCitySetting');
const eventChannel = (id) => `GuildOccupiedEvent:${id}`;
const cityChannel = (id, city) => `GuildOccupiedEvent:${id}:${city}`;

const times = (ctx, day) => F.dailyTimes(setting(ctx), day);

/**
 * Each boundary belongs to the phase it opens. With start 1000, readyEnd 2000 and end 3000, ms 999
 * is the declaration, 1000 is ready, 2000 is attacking and 3000 is the end. `tick` counts a
 * boundary as crossed on the same terms, so the two agree at the exact millisecond.
 */
function statusAt(ctx, day, ms) {
  const t = times(ctx, day);
  return ms < t.start ? WAR_DECLARATION : ms < t.readyEnd ? READY : ms < t.end ? ATTACKING : END;
}

/** The event of the day of `ms`, made when first needed; yesterday's owners hold their cities. */
function eventOf(ctx, ms = ctx.clock.nowMs()) {
  const day = dayOf(ms);
  // `events` is keyed by event id and `owners` by city name. Only `owners` carries a holding from
  // one day's event into the next.
  const war = (ctx.world.occupiedWar ||= { events: {}, owners: {} });
  const id = `gow${day}`;
  // Later calls get the same stored object, so what the handlers change on it persists. `declared`
  // maps a city name to guild ids, `gathered` maps `city:guild` to a region. The status set here
  // is only a starting value, which `sync` or `tick` corrects.
  return (war.events[id] ||= {
    record: { eventRecordId: id, groupId: 'S1', startTime: new Date(times(ctx, day).start).toISOString(), status: WAR_DECLARATION, isTesting: false },
    day, ended: false, declared: {}, gathered: {},
    cities: Object.fromEntries(cities(ctx).map((c) => [c.cityName, newCity(ctx, c, war.owners[c.cityName] ?? '')])),
  });
}

/**
 * Two holders are kept per city. `occupiedBy` decides who defends and changes only when the city
 * is given up or the war ends; `pillar.occupiedBy` follows the fighting and changes whenever the
 * pillar falls. Doors come from the map's regions of type DOOR, one each, at full health.
 */
function newCity(ctx, row, occupiedBy) {
  const map = F.cityMap(row.mapId);
  return {
    cityName: row.cityName, mapId: row.mapId, status: WAR_DECLARATION, occupiedBy, declaredBy: [], players: [],
    doors: Object.keys(map).filter((r) => map[r].type === 'DOOR').map((region) => ({ region, health: FULL })),
    pillar: { health: FULL, occupiedBy, occupiedRequiredEndTime: new Date(0).toISOString() }, damageRankings: [],
  };
}

/** The event's and its cities' status at the present time: an event first asked for after its phases began (a clock moved before any tick) is not left in the declaration. */
function sync(ctx, event) {
  event.record.status = statusAt(ctx, event.day, ctx.clock.nowMs());
  // Once `tick` has closed the event its cities keep END, even if the clock is later set back; the
  // record's status still follows the clock.
  if (!event.ended) for (const c of Object.values(event.cities)) c.status = event.record.status;
  return event;
}

function current(ctx) {
  const event = eventOf(ctx);
  // The request has to name the event of the present UTC day, so an id kept from yesterday is
  // refused after midnight.
  if (ctx.params.eventRecordId !== event.record.eventRecordId) ctx.refuse('GuildOccupiedEvent_NotFound');
  return sync(ctx, event);
}

function cityOf(ctx, event, name = ctx.params.cityName) {
  // Callers use the result without a check, so this relies on `ctx.refuse` throwing rather than
  // returning.
  return ownValue(event.cities, name) || ctx.refuse('GuildOccupiedEvent_CityNotFound');
}

const cityOut = (c) => ({ cityName: c.cityName, status: c.status, occupiedBy: c.occupiedBy, declaredBy: c.declaredBy,
  players: c.players.map(F.playerOut), doors: c.doors, pillar: c.pillar, damageRankings: c.damageRankings });

/** The own player in the city of the request, during the attack phase. */
function fighter(ctx, event, city) {
  if (event.record.status !== ATTACKING) ctx.refuse('GuildOccupiedEvent_NotAttacking');
  return city.players.find((p) => p.userId === ctx.userId) || ctx.refuse('GuildOccupiedEvent_NotInCity');
}

function spawnOf(city, player) {
  const map = F.cityMap(city.mapId);
  // The side is read from the city's holder, not the pillar's: a guild that takes the pillar
  // during the attack still spawns as an attacker until the war ends. A map without the wanted
  // spawn region falls back to `area0`.
  return F.regionOf(map, player.guildId === city.occupiedBy ? 'DEFENSE_SPAWN_POINT' : 'ATTACK_SPAWN_POINT') || 'area0';
}

/**
 * One cooldown is shared by door attacks, pillar attacks and pillar repairs. It both checks and
 * starts the cooldown, so callers make their own refusals first; otherwise a refused action would
 * cost the player the wait. With a 5 second duration, an action at ms 10000 blocks until 14999 and
 * the next passes at 15000.
 */
function constructionCooled(ctx, player, r) {
  const now = ctx.clock.nowMs();
  if (player.constructionCooldownEndMs && now < player.constructionCooldownEndMs) ctx.refuse('GuildEvent_ConstructionCooldown');
  player.constructionCooldownEndMs = now + r.constructionActionCooldownDuration * 1000;
}

/**
 * Without `except` the push also reaches the player who acted. `data` is spread last, so a key in
 * it named `eventRecordId` or `cityName` would replace the one given here.
 */
const toCity = (ctx, event, city, name, data, except = null) =>
  ctx.toChannel(cityChannel(event.record.eventRecordId, city.cityName), PUSH + name, { eventRecordId: event.record.eventRecordId, cityName: city.cityName, ...data }, { except });

function rankPillar(city) {
  // Sorts in place and numbers from 1. Equal damage is ordered by guild id and still gets separate
  // ranks: 40, 40 and 20 become ranks 1, 2 and 3.
  city.damageRankings.sort((a, b) => b.damage - a.damage || a.guildId.localeCompare(b.guildId)).forEach((d, i) => (d.rank = i + 1));
}

/**
 * A guild has one mark per city: a new region replaces the earlier one and null removes it. The
 * reply then carries an empty region, the same value the reading handlers give for a guild without
 * a mark.
 */
function gather(ctx, event, city, region) {
  const { guild } = G.managerOf(ctx);
  const key = `${city.cityName}:${guild.guildId}`;
  if (region === null) delete event.gathered[key];
  else event.gathered[key] = region;
  return { eventRecordId: event.record.eventRecordId, stageName: city.cityName, region: region ?? '', guildId: guild.guildId };
}

module.exports = {
  'GuildOccupiedEvent:GetCurrentEventRecord': (ctx) => {
    if (!setting(ctx)) ctx.refuse('GuildOccupiedEvent_NotOpen');
    return sync(ctx, eventOf(ctx)).record;
  },

  'GuildOccupiedEvent:GetEventState': (ctx) => {
    const event = current(ctx);
    const own = G.membership(ctx)?.guild.guildId;
    // For a player outside any guild `own` is undefined, which no list contains, so the gathered
    // position comes out as null.
    const city = Object.keys(event.declared).find((c) => event.declared[c].includes(own));
    return { cityStates: Object.values(event.cities).map(({ cityName, status, occupiedBy, declaredBy }) => ({ cityName, status, occupiedBy, declaredBy })),
      gatheredPosition: city ? { cityName: city, region: event.gathered[`${city}:${own}`] ?? '' } : null };
  },

  // The phase pushes are the guilds' business: a player outside any guild does not hear them.
  'GuildOccupiedEvent:JoinChannel': (ctx) => {
    const event = current(ctx);
    G.ownMembership(ctx);
    ctx.joinChannel(eventChannel(event.record.eventRecordId));
    return { eventRecordId: event.record.eventRecordId };
  },

  'GuildOccupiedEvent:LeaveChannel': (ctx) => {
    const event = current(ctx);
    ctx.leaveChannel(eventChannel(event.record.eventRecordId));
    return { eventRecordId: event.record.eventRecordId };
  },

  'GuildOccupiedEvent:DeclareWar': (ctx) => {
    const event = current(ctx);
    const city = cityOf(ctx, event);
    const { guild } = G.managerOf(ctx);
    if (event.record.status !== WAR_DECLARATION) ctx.refuse('GuildOccupiedEvent_NotDeclarationTime');
    if (city.occupiedBy === guild.guildId) ctx.refuse('GuildOccupiedEvent_OwnCity');
    // The search covers every city, which is what limits a guild to one declaration. Giving that
    // declaration up takes the guild off the list, so it may declare again while the phase lasts.
    if (Object.values(event.cities).some((c) => c.declaredBy.includes(guild.guildId))) ctx.refuse('GuildOccupiedEvent_AlreadyDeclared');
    city.declaredBy.push(guild.guildId);
    // The declaration is held twice: the city's `declaredBy` decides who may take part, while
    // `event.declared` is what `GetEventState` searches. Both have to change together.
    (event.declared[city.cityName] ||= []).push(guild.guildId);
    return {};
  },

  'GuildOccupiedEvent:GiveUpCity': (ctx) => {
    const event = current(ctx);
    const city = cityOf(ctx, event);
    const { guild } = G.managerOf(ctx);
    if (event.record.status !== WAR_DECLARATION) ctx.refuse('GuildOccupiedEvent_NotDeclarationTime');
    if (city.declaredBy.includes(guild.guildId)) city.declaredBy = city.declaredBy.filter((g) => g !== guild.guildId);
    else if (city.occupiedBy === guild.guildId) {
      // All three places have to be cleared. The end copies the pillar's holder back to the city,
      // so a holder left there would regain it, and the end writes `owners` only for held cities,
      // so an old entry would return the next day.
      city.occupiedBy = '';
      city.pillar.occupiedBy = '';
      delete ctx.world.occupiedWar.owners[city.cityName];
    } else ctx.refuse('GuildOccupiedEvent_NotYourCity');
    // The copy matters: if both names shared one array, the next `DeclareWar` would push its guild
    // id into it twice.
    event.declared[city.cityName] = city.declaredBy.slice();
    return {};
  },

  'GuildOccupiedEvent:EnterCity': (ctx) => {
    const event = current(ctx);
    const city = cityOf(ctx, event);
    const { guild } = G.ownMembership(ctx);
    if (event.record.status !== READY && event.record.status !== ATTACKING) ctx.refuse('GuildOccupiedEvent_NotOpen');
    if (!city.declaredBy.includes(guild.guildId) && city.occupiedBy !== guild.guildId) ctx.refuse('GuildOccupiedEvent_NotTakingPart');
    let player = city.players.find((p) => p.userId === ctx.userId);
    // Only the first entry creates a record. Someone coming back continues with the region, troop
    // points and points they had, because `LeaveCity` leaves the record in `city.players`.
    if (!player) {
      player = { userId: ctx.userId, region: '', guildId: guild.guildId, troopPoints: setting(ctx).maxTroopPoints, points: 0, winCount: 0 };
      // Set after the object is built, since `spawnOf` needs the player's guild id to choose the
      // side.
      player.region = spawnOf(city, player);
      city.players.push(player);
    }
    ctx.joinChannel(cityChannel(event.record.eventRecordId, city.cityName));
    toCity(ctx, event, city, 'EnterCity', F.playerOut(player), ctx.userId);
    return { ...F.playerOut(player), userId: '', eventRecordId: event.record.eventRecordId, cityName: city.cityName };
  },

  'GuildOccupiedEvent:GetEventCityState': (ctx) => cityOut(cityOf(ctx, current(ctx))),

  'GuildOccupiedEvent:LeaveCity': (ctx) => {
    const event = current(ctx);
    const city = cityOf(ctx, event);
    ctx.leaveChannel(cityChannel(event.record.eventRecordId, city.cityName));
    const player = city.players.find((p) => p.userId === ctx.userId);
    if (player) toCity(ctx, event, city, 'LeaveCity', F.playerOut(player), ctx.userId);
    return {};
  },

  'GuildOccupiedEvent:MoveRegion': (ctx) => {
    const event = current(ctx);
    const city = cityOf(ctx, event);
    if (event.record.status !== READY && event.record.status !== ATTACKING) ctx.refuse('GuildOccupiedEvent_NotOpen');
    const player = city.players.find((p) => p.userId === ctx.userId) || ctx.refuse('GuildOccupiedEvent_NotInCity');
    const map = F.cityMap(city.mapId);
    // A standing door closes the way from its region to the region behind it, for the attackers.
    const blocked = (from, to) => player.guildId !== city.occupiedBy && map[from]?.passDoor === to
      && city.doors.some((d) => d.region === from && d.health > 0);
    const moveCooldownEndTime = F.move(ctx, map, player, ctx.text('region', 32), setting(ctx).moveCooldownDuration, blocked);
    const action = { region: player.region, userId: ctx.userId };
    toCity(ctx, event, city, 'MoveRegion', action, ctx.userId);
    return { eventRecordId: event.record.eventRecordId, cityName: city.cityName, ...action, moveCooldownEndTime };
  },

  'GuildOccupiedEvent:ChallengePlayer': (ctx) => {
    const event = current(ctx);
    const city = cityOf(ctx, event);
    const player = fighter(ctx, event, city);
    const r = setting(ctx);
    const target = city.players.find((p) => p.userId === ctx.params.targetUserId);
    const { record, fallen } = F.fight(ctx, city.players, player, target, r, (p) => spawnOf(city, p));
    // Written only after the fight has returned, so a challenge that throws inside `F.fight`
    // leaves the earlier cooldown as it was.
    player.challengeCooldownEndMs = ctx.clock.nowMs() + r.challengeCooldownDuration * 1000;
    toCity(ctx, event, city, 'ChallengePlayer', record);
    for (const p of fallen) toCity(ctx, event, city, 'PlayerWithZeroTroopPoint', { region: p.region, userId: p.userId });
    return { eventRecordId: event.record.eventRecordId, cityName: city.cityName, region: player.region, userId: ctx.userId,
      challengeCooldownEndTime: new Date(player.challengeCooldownEndMs).toISOString() };
  },

  'GuildOccupiedEvent:AttackDoor': (ctx) => {
    const event = current(ctx);
    const city = cityOf(ctx, event);
    const player = fighter(ctx, event, city);
    const r = setting(ctx);
    const door = city.doors.find((d) => d.region === ctx.params.region && d.region === player.region);
    if (!door || door.health <= 0 || player.guildId === city.occupiedBy) ctx.refuse('GuildOccupiedEvent_NoDoor');
    constructionCooled(ctx, player, r);
    // The floor at 0 makes the exact test below work: with 30 damage per attack, health goes 100,
    // 70, 40, 10, 0. Since a door at 0 is refused above and doors are not repaired,
    // `DoorDestroyed` goes out once per door.
    door.health = Math.max(0, door.health - r.doorDamagePerAttack);
    player.points += r.attackDoorPointGain;
    toCity(ctx, event, city, 'AttackDoor', { region: door.region, doorHealth: door.health });
    if (door.health === 0) toCity(ctx, event, city, 'DoorDestroyed', { region: door.region });
    return { eventRecordId: event.record.eventRecordId, cityName: city.cityName, region: door.region, userId: ctx.userId, points: player.points,
      troopPoints: player.troopPoints, contructionActionCooldownEndTime: new Date(player.constructionCooldownEndMs).toISOString() };
  },

  'GuildOccupiedEvent:AttackPillar': (ctx) => {
    const event = current(ctx);
    const city = cityOf(ctx, event);
    const player = fighter(ctx, event, city);
    const r = setting(ctx);
    const map = F.cityMap(city.mapId);
    // Here the pillar's present holder is the side that may not attack, even when another guild
    // holds the city.
    if (player.region !== F.regionOf(map, 'PILLAR') || city.pillar.occupiedBy === player.guildId) ctx.refuse('GuildOccupiedEvent_NoPillar');
    constructionCooled(ctx, player, r);
    city.pillar.health = Math.max(0, city.pillar.health - r.pillarDamagePerAttack);
    player.points += r.attackPillarPointGain;
    let entry = city.damageRankings.find((d) => d.guildId === player.guildId);
    if (!entry) city.damageRankings.push((entry = { guildId: player.guildId, damage: 0, rank: 0 }));
    // Counts the full damage of the attack, not the health actually removed: at 30 per attack,
    // four hits by one guild bring the pillar from 100 to 0 and its total to 120.
    entry.damage += r.pillarDamagePerAttack;
    rankPillar(city);
    toCity(ctx, event, city, 'AttackPillar', { region: player.region, pillarHealth: city.pillar.health, guildId: player.guildId, guildDamage: entry.damage });
    // The fallen pillar changes hands at once, with full health and an empty ranking, so the next
    // capture is counted from nothing. The `AttackPillar` push has already gone out with health 0.
    if (city.pillar.health === 0) {
      const holdUntil = new Date(ctx.clock.nowMs() + r.pillarOccupiedDefendRequiredDuration * 1000).toISOString();
      city.pillar = { health: FULL, occupiedBy: player.guildId, occupiedRequiredEndTime: holdUntil };
      city.damageRankings = [];
      toCity(ctx, event, city, 'PillarDestroyed', { region: player.region, occupiedBy: player.guildId, occupiedRequiredEndTime: holdUntil });
    }
    return { eventRecordId: event.record.eventRecordId, cityName: city.cityName, region: player.region, userId: ctx.userId, points: player.points,
      troopPoints: player.troopPoints, contructionActionCooldownEndTime: new Date(player.constructionCooldownEndMs).toISOString() };
  },

  'GuildOccupiedEvent:RepairPillar': (ctx) => {
    const event = current(ctx);
    const city = cityOf(ctx, event);
    const player = fighter(ctx, event, city);
    const r = setting(ctx);
    const map = F.cityMap(city.mapId);
    if (player.region !== F.regionOf(map, 'PILLAR') || city.pillar.occupiedBy !== player.guildId) ctx.refuse('GuildOccupiedEvent_NoPillar');
    constructionCooled(ctx, player, r);
    // Capped at full health: 95 plus a repair of 10 gives 100. Repairing earns no points and
    // leaves the damage ranking alone, hence the empty guild in the push.
    city.pillar.health = Math.min(FULL, city.pillar.health + r.pillarHealthIncrementPerRepair);
    toCity(ctx, event, city, 'RepairPillar', { region: player.region, pillarHealth: city.pillar.health, guildId: '', guildDamage: 0 });
    return { eventRecordId: event.record.eventRecordId, cityName: city.cityName, region: player.region, userId: ctx.userId, points: player.points,
      troopPoints: player.troopPoints, contructionActionCooldownEndTime: new Date(player.constructionCooldownEndMs).toISOString() };
  },

  // A manager of a guild in the city's war (declaring or holding it) marks a region until the war ends.
  'GuildOccupiedEvent:SetGatheredPosition': (ctx) => {
    const event = current(ctx);
    const city = cityOf(ctx, event);
    const map = F.cityMap(city.mapId);
    if (!ownValue(map, ctx.params.region)) ctx.refuse('Bad request: region');
    if (event.ended || event.record.status === END || city.status === END) ctx.refuse('GuildOccupiedEvent_NotOpen');
    const { guild } = G.managerOf(ctx);
    if (!city.declaredBy.includes(guild.guildId) && city.occupiedBy !== guild.guildId) ctx.refuse('GuildOccupiedEvent_NotTakingPart');
    const out = gather(ctx, event, city, ctx.params.region);
    toCity(ctx, event, city, 'SetGatheredPosition', out, ctx.userId);
    return out;
  },

  'GuildOccupiedEvent:UnsetGatheredPosition': (ctx) => {
    const event = current(ctx);
    const city = cityOf(ctx, event);
    const out = gather(ctx, event, city, null);
    toCity(ctx, event, city, 'UnsetGatheredPosition', out);
    return out;
  },

  'GuildOccupiedEvent:GetGatheredPosition': (ctx) => {
    const event = current(ctx);
    const city = cityOf(ctx, event);
    const { guild } = G.ownMembership(ctx);
    return { eventRecordId: event.record.eventRecordId, stageName: city.cityName, region: event.gathered[`${city.cityName}:${guild.guildId}`] ?? '', guildId: guild.guildId };
  },

  // The phases of each day the span crosses (each push once), the respawns, and the end's occupation.
  tick(ctx, fromMs, toMs) {
    // The respawns below read `maxTroopPoints` from this row, which would throw on null.
    if (!setting(ctx)) return;
    // Days run in ascending order, so owners written at one day's end are in place when a later
    // day's event is first made in the same call.
    for (let day = dayOf(fromMs); day <= dayOf(toMs); day += DAY_MS) {
      const t = times(ctx, day);
      // Open at `fromMs` and closed at `toMs`, so back-to-back ticks see a boundary exactly once.
      // A tick from 900 to 3100 over boundaries 1000, 2000 and 3000 runs all three phases in
      // order.
      const crossed = (ms) => fromMs < ms && ms <= toMs;
      // A day with no boundary in the span is still handled if its event exists, because players
      // may be due to respawn.
      if (![t.start, t.readyEnd, t.end].some(crossed) && !ctx.world.occupiedWar?.events?.[`gow${day}`]) continue;
      const event = eventOf(ctx, day);
      const id = event.record.eventRecordId;
      const phase = (status, name) => {
        event.record.status = status;
        for (const c of Object.values(event.cities)) c.status = status;
        ctx.toChannel(eventChannel(id), PUSH + name, { eventRecordId: id, status, endTime: new Date(status === READY ? t.readyEnd : t.end).toISOString() });
      };
      if (crossed(t.start)) phase(READY, 'StartReadyPhase');
      if (crossed(t.readyEnd)) phase(ATTACKING, 'StartAttackPhase');
      for (const city of Object.values(event.cities))
        for (const p of F.respawned(city.players, fromMs, toMs, setting(ctx).maxTroopPoints))
          toCity(ctx, event, city, 'PlayerRespawned', { member: F.playerOut(p) });
      if (crossed(t.end) && !event.ended) {
        event.ended = true;
        for (const city of Object.values(event.cities)) {
          city.status = END;
          city.occupiedBy = city.pillar.occupiedBy;
          if (city.occupiedBy) ctx.world.occupiedWar.owners[city.cityName] = city.occupiedBy;
          ctx.toChannel(eventChannel(id), PUSH + 'EndAttackPhase', { eventRecordId: id, cityName: city.cityName, status: END });
          // The set gives one auction per city to a guild that both declared war and took the
          // pillar; the filter drops the empty holder of an unheld city.
          for (const guildId of new Set([...city.declaredBy, city.occupiedBy].filter(Boolean))) {
            const guild = G.guildById(ctx, guildId);
            if (guild) A.create(ctx, { sourceType: A.GUILD_OCCUPIED, sourceId: `${id}:${city.cityName}`, guild });
          }
        }
        phase(END, 'EndEvent');
      }
    }
  },
};
