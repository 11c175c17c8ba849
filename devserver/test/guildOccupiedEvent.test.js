'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverAt, request, connection, assertRefusedAs: refused } = require('../test-support/requests');

/**
 * The guild of S1100002, S1100003 and S1100004. The first two may act for it as managers, while
 * S1100004 is refused with Guild_NoRight.
 */
const STAR = '665f0a1b2c3d4e5f6075a001';
/**
 * The guild S1100014 declares for. It stands second in declaredBy because war() sends its
 * declaration after STAR's.
 */
const IRON = '665f0a1b2c3d4e5f6114a001';
// Declarations until 20:00 UTC, ready until 20:10, attack until 20:40.
const MORNING = Date.parse('2026-03-10T12:00:00.000Z');
const CITY = 'Small Camp 1';

/**
 * Jumps the clock to an absolute time and returns the sends of the second tick run. Whatever was
 * still due at the old time is sent by the first run and dropped, so a test sees just what the
 * jump caused.
 */
function moveTo(server, iso) {
  server.runTicks();
  server.world.clock.frozenMs = Date.parse(iso);
  return server.runTicks();
}

/** Both guilds declare on the city; the clock goes to the attack phase and both presidents enter. */
function war(seed = 1) {
  // The clock still stands at MORNING when this returns. A caller that needs a later phase moves
  // the clock and sends EnterCity itself.
  const server = serverAt(MORNING);
  // Fixed before the first request, so that two wars with the same seed draw the same numbers.
  server.world.random = { seed };
  const id = request(server, 'GuildOccupiedEvent:GetCurrentEventRecord', '', 'S1100002').data.eventRecordId;
  request(server, 'GuildOccupiedEvent:DeclareWar', { eventRecordId: id, cityName: CITY }, 'S1100002');
  request(server, 'GuildOccupiedEvent:DeclareWar', { eventRecordId: id, cityName: CITY }, 'S1100014');
  // The payload is spread last, so a caller can add fields or override the city. A refusal comes
  // back as out.error and is not asserted here, so callers that depend on success have to check
  // it.
  const ask = (userId, event, payload = {}) => request(server, `GuildOccupiedEvent:${event}`, { eventRecordId: id, cityName: CITY, ...payload }, userId);
  return { server, id, ask };
}

test('city war refusals: managers declare in the declaration phase, taking-part guilds enter, moves to neighbours after the cooldown', () => {
  const { server, id, ask } = war();
  // The default city is one nobody has declared on. S1100002 is therefore refused because its
  // guild already has a declaration elsewhere, not because this city is taken.
  const decl = (userId, cityName = 'Small Camp 2') => [userId, 'GuildOccupiedEvent:DeclareWar', { eventRecordId: id, cityName }];
  const cases = [
    [...decl('S1100004'), 'Guild_NoRight'],
    [...decl('S1100002'), 'GuildOccupiedEvent_AlreadyDeclared'],
    [...decl('S1100001'), 'Guild_NotMember'],
    ['S1100002', 'GuildOccupiedEvent:DeclareWar', { eventRecordId: 'old', cityName: CITY }, 'GuildOccupiedEvent_NotFound'],
    ['S1100002', 'GuildOccupiedEvent:EnterCity', { eventRecordId: id, cityName: CITY }, 'GuildOccupiedEvent_NotOpen'],
    ['S1100002', 'GuildOccupiedEvent:GiveUpCity', { eventRecordId: id, cityName: 'Small Camp 3' }, 'GuildOccupiedEvent_NotYourCity'],
  ];
  // These run at 12:00, in the declaration phase, which is why EnterCity gets NotOpen. S1100004
  // gets NoRight although its guild has already declared, so the right is checked before the
  // earlier declaration.
  for (const [userId, event, payload, message] of cases) refused(server, userId, event, payload, message);

  // Thirty seconds into the attack phase, so entering is open and declaring is closed.
  moveTo(server, '2026-03-10T20:10:30.000Z');
  refused(server, 'S1100015', 'GuildOccupiedEvent:EnterCity', { eventRecordId: id, cityName: CITY }, 'GuildOccupiedEvent_NotTakingPart');
  refused(server, 'S1100002', 'GuildOccupiedEvent:DeclareWar', { eventRecordId: id, cityName: 'Small Camp 2' }, 'GuildOccupiedEvent_NotDeclarationTime');
  const entered = ask('S1100002', 'EnterCity');
  // The entrant's own reply leaves userId empty; the push checked below carries the id. A
  // declaring guild starts at area0.
  assert.deepEqual([entered.data.userId, entered.data.region], ['', 'area0']);
  const mate = ask('S1100014', 'EnterCity');
  assert.deepEqual(mate.pushes.filter((p) => p.event === 'GuildOccupiedEventSystem:EnterCity').map((p) => p.data.userId), ['S1100014']);
  refused(server, 'S1100002', 'GuildOccupiedEvent:MoveRegion', { eventRecordId: id, cityName: CITY, region: 'area4' }, 'GuildEvent_NotNeighbour');
  ask('S1100002', 'MoveRegion', { region: 'area2' });
  // area5 does border area2, as the same move passes ten seconds later, so the cooldown is the one
  // reason for this refusal.
  refused(server, 'S1100002', 'GuildOccupiedEvent:MoveRegion', { eventRecordId: id, cityName: CITY, region: 'area5' }, 'GuildEvent_MoveCooldown');
  // S1100002 is at area2 while S1100014 has not left area0.
  refused(server, 'S1100002', 'GuildOccupiedEvent:ChallengePlayer', { eventRecordId: id, cityName: CITY, targetUserId: 'S1100014' }, 'GuildEvent_NotSameRegion');
  server.world.clock.frozenMs += 10000;
  ask('S1100002', 'MoveRegion', { region: 'area5' });
  // Lets the move cooldown run out, so that the next refusal comes from the door standing at area5
  // and not from the time.
  server.world.clock.frozenMs += 10000;
  refused(server, 'S1100002', 'GuildOccupiedEvent:MoveRegion', { eventRecordId: id, cityName: CITY, region: 'area7' }, 'GuildEvent_DoorClosed');
  refused(server, 'S1100002', 'GuildOccupiedEvent:AttackPillar', { eventRecordId: id, cityName: CITY, region: '' }, 'GuildOccupiedEvent_NoPillar');
  ask('S1100002', 'AttackDoor', { region: 'area5' });
  // The clock has not moved since the first blow, so the construction cooldown is still running.
  refused(server, 'S1100002', 'GuildOccupiedEvent:AttackDoor', { eventRecordId: id, cityName: CITY, region: 'area5' }, 'GuildEvent_ConstructionCooldown');
});

/** The two presidents meet at area2 and fight until one falls; returns the fights' records. */
function fightOut(seed) {
  const { server, id, ask } = war(seed);
  moveTo(server, '2026-03-10T20:10:30.000Z');
  ask('S1100002', 'EnterCity');
  ask('S1100014', 'EnterCity');
  // A challenge needs both players in one region, so each walks one step from area0.
  ask('S1100002', 'MoveRegion', { region: 'area2' });
  ask('S1100014', 'MoveRegion', { region: 'area2' });
  const fights = [];
  for (let i = 0; i < 20; i++) {
    // At most 20 rounds of 31 seconds take 620 seconds, from 20:10:30 to 20:20:50, which stays
    // inside the attack phase.
    server.world.clock.frozenMs += 31000;
    const out = ask('S1100002', 'ChallengePlayer', { targetUserId: 'S1100014' });
    // A fallen player is back at area0, out of the other's region, so the next challenge is
    // refused and ends the loop.
    if (out.error) break;
    // A push without a winner is recorded under its userId, so the entry for
    // PlayerWithZeroTroopPoint names the player who fell.
    fights.push(...out.pushes.filter((p) => p.event.startsWith('GuildOccupiedEventSystem:')).map((p) => [p.event, p.data.winnerUserId ?? p.data.userId]));
  }
  return { server, id, fights };
}

test('one seed gives one city fight; a player without troops goes back to its start and revives after the refill', () => {
  const a = fightOut(3);
  // The second call builds its own server, so equal lists show that the outcome depends on the
  // seed and not on shared state.
  assert.deepEqual(fightOut(3).fights, a.fights);
  const fallen = a.fights.find(([e]) => e === 'GuildOccupiedEventSystem:PlayerWithZeroTroopPoint');
  assert.ok(fallen, 'someone fell');
  const city = a.server.world.occupiedWar.events[a.id].cities[CITY];
  const down = city.players.find((p) => p.userId === fallen[1]);
  assert.deepEqual([down.troopPoints, down.region], [0, 'area0']);
  // When the loop ended on a refusal, the fall is already 31 seconds old and this jump makes it
  // 92. The revival has to fall between the two, since moveTo drops the sends of its first tick
  // run.
  const back = moveTo(a.server, new Date(a.server.world.clock.frozenMs + 61000).toISOString()).filter((s) => s.event === 'GuildOccupiedEventSystem:PlayerRespawned');
  assert.deepEqual(back.map((s) => s.data.member.userId), [fallen[1]]);
  assert.equal(a.server.world.occupiedWar.events[a.id].cities[CITY].players.find((p) => p.userId === fallen[1]).troopPoints, 10);
});

test('a clock move through the day sends each phase push once to the joined connections and the city goes to its pillar holder', () => {
  const { server, id } = war();
  request(server, 'GuildOccupiedEvent:JoinChannel', { eventRecordId: id }, 'S1100002');
  // Matches the event's channel exactly. The city's channel has the city name appended, so its
  // sends are left out.
  const phases = (sends) => sends.filter((s) => s.channel === `GuildOccupiedEvent:${id}`).map((s) => s.event.split(':')[1]);
  assert.deepEqual(phases(moveTo(server, '2026-03-10T20:05:00.000Z')), ['StartReadyPhase']);
  // One jump crosses both 20:10 and 20:40, and the phases passed on the way must still be sent in
  // order. EndAttackPhase comes ten times, so it is counted apart.
  const rest = phases(moveTo(server, '2026-03-10T21:00:00.000Z'));
  assert.deepEqual(rest.filter((e) => e !== 'EndAttackPhase'), ['StartAttackPhase', 'EndEvent']);
  assert.equal(rest.filter((e) => e === 'EndAttackPhase').length, 10);
  assert.deepEqual(phases(moveTo(server, '2026-03-10T21:30:00.000Z')), []);
  assert.equal(server.world.auctions.length, 2, 'a GUILD_OCCUPIED auction for each declaring guild');
});

test('a standing door stops attackers from passing to its far side, never the holder; once broken it lets everyone through', () => {
  const { server, id, ask } = war();
  const city = server.world.occupiedWar.events[id].cities[CITY];
  // Turns IRON from an attacker into the holder by editing the world directly, which leaves STAR
  // as the one declaring guild. This is done before the clock reaches the attack phase.
  city.declaredBy = city.declaredBy.filter((g) => g !== IRON);
  city.occupiedBy = IRON;
  city.pillar.occupiedBy = IRON;
  moveTo(server, '2026-03-10T20:10:30.000Z');
  // Walks region by region and returns the first refusal with its region, or 'ok'. The clock moves
  // ten seconds after each accepted step, so the next step is clear of the move cooldown.
  const walk = (userId, regions) => {
    for (const region of regions) {
      const out = ask(userId, 'MoveRegion', { region });
      if (out.error) return `${region}: ${out.error}`;
      server.world.clock.frozenMs += 10000;
    }
    return 'ok';
  };
  assert.equal(ask('S1100014', 'EnterCity').data.region, 'area13');
  // The holder starts at area13, behind the doors, and passes between area7 and area5 in both
  // directions while the door stands.
  assert.equal(walk('S1100014', ['area9', 'area7', 'area5', 'area7']), 'ok');
  ask('S1100002', 'EnterCity');
  assert.equal(walk('S1100002', ['area2', 'area5', 'area7']), 'area7: GuildEvent_DoorClosed');
  refused(server, 'S1100014', 'GuildOccupiedEvent:AttackDoor', { eventRecordId: id, cityName: CITY, region: 'area5' }, 'GuildOccupiedEvent_NoDoor');
  let broken = [];
  for (let i = 0; i < 20 && broken.length === 0; i++) {
    // Waits out the construction cooldown before each blow. The walks took 60 seconds, so 20 blows
    // end by 20:18:10 at the latest, still in the attack phase.
    server.world.clock.frozenMs += 20000;
    broken = ask('S1100002', 'AttackDoor', { region: 'area5' }).pushes.filter((p) => p.event === 'GuildOccupiedEventSystem:DoorDestroyed');
  }
  assert.deepEqual(broken.map((p) => p.data.region), ['area5']);
  assert.equal(walk('S1100002', ['area7']), 'ok');
});

test('the holder repairs its own pillar up to full, at the pillar, in the attack phase, after the construction cooldown', () => {
  const { server, id, ask } = war();
  const city = server.world.occupiedWar.events[id].cities[CITY];
  city.declaredBy = city.declaredBy.filter((g) => g !== IRON);
  city.occupiedBy = IRON;
  city.pillar.occupiedBy = IRON;
  const repair = ['GuildOccupiedEvent:RepairPillar', { eventRecordId: id, cityName: CITY }];
  moveTo(server, '2026-03-10T20:05:00.000Z');
  // The holder can enter in the ready phase already; at() below relies on this entry to find the
  // player.
  ask('S1100014', 'EnterCity');
  refused(server, 'S1100014', ...repair, 'GuildOccupiedEvent_NotAttacking');
  moveTo(server, '2026-03-10T20:10:30.000Z');
  ask('S1100002', 'EnterCity');
  // Puts a player straight into a region, past the rules on neighbours, doors and cooldowns. The
  // player must have entered the city, or find returns undefined and the assignment throws.
  const at = (userId, region) => (server.world.occupiedWar.events[id].cities[CITY].players.find((p) => p.userId === userId).region = region);
  at('S1100014', 'area9');
  refused(server, 'S1100014', ...repair, 'GuildOccupiedEvent_NoPillar');
  at('S1100014', 'area12');
  at('S1100002', 'area12');
  // Standing at the pillar is not enough: the attacker gets the same refusal as a holder in the
  // wrong region.
  refused(server, 'S1100002', ...repair, 'GuildOccupiedEvent_NoPillar');
  // One repair adds 3, so 95 becomes 98, and the second would give 101 but stops at 100.
  server.world.occupiedWar.events[id].cities[CITY].pillar.health = 95;
  const first = ask('S1100014', 'RepairPillar');
  assert.deepEqual([first.data.userId, first.pushes.map((p) => [p.event, p.data.pillarHealth])], ['S1100014', [['GuildOccupiedEventSystem:RepairPillar', 98]]]);
  refused(server, 'S1100014', ...repair, 'GuildEvent_ConstructionCooldown');
  server.world.clock.frozenMs += 20000;
  assert.equal(ask('S1100014', 'RepairPillar').pushes[0].data.pillarHealth, 100, 'never above full');
});

test('the gather position names a region of the city map, set and cleared by a manager, read by the guild and in the event state', () => {
  const { server, id, ask } = war();
  const gather = (userId, payload) => [userId, 'GuildOccupiedEvent:SetGatheredPosition', { eventRecordId: id, cityName: CITY, ...payload }];
  // The first three names exist on every plain object, and ['area2'] turns into 'area2' when used
  // as a key, so a bare lookup in the map would accept them. An empty region is refused too;
  // clearing has its own request.
  for (const region of ['constructor', '__proto__', 'hasOwnProperty', ['area2'], 'area99', '', 2, null])
    refused(server, ...gather('S1100002', { region }), 'Bad request: region');
  for (const cityName of ['constructor', '__proto__', [CITY]]) refused(server, ...gather('S1100002', { cityName, region: 'area2' }), 'GuildOccupiedEvent_CityNotFound');
  refused(server, ...gather('S1100004', { region: 'area2' }), 'Guild_NoRight');

  const set = ask('S1100002', 'SetGatheredPosition', { region: 'area2' });
  assert.deepEqual(set.data, { eventRecordId: id, stageName: CITY, region: 'area2', guildId: STAR });
  assert.deepEqual(set.pushes.map((p) => [p.event, p.data.region]), [['GuildOccupiedEventSystem:SetGatheredPosition', 'area2']]);
  const read = (userId) => ask(userId, 'GetGatheredPosition').data.region;
  assert.deepEqual([read('S1100004'), read('S1100014')], ['area2', ''], 'the own guild\'s only');
  assert.deepEqual(request(server, 'GuildOccupiedEvent:GetEventState', { eventRecordId: id }, 'S1100004').data.gatheredPosition, { cityName: CITY, region: 'area2' });

  // Another manager clears what S1100002 set, so the position belongs to the guild and not to
  // whoever set it.
  const unset = ask('S1100003', 'UnsetGatheredPosition');
  assert.deepEqual([unset.data.region, unset.pushes.map((p) => p.event)], ['', ['GuildOccupiedEventSystem:UnsetGatheredPosition']]);
  assert.equal(read('S1100004'), '');
});

test('the city state shows its players, doors and pillar; leaving a city leaves its channel and tells the others; the event channel is a member\'s', () => {
  const { server, id, ask } = war();
  refused(server, 'S1100001', 'GuildOccupiedEvent:JoinChannel', { eventRecordId: id }, 'Guild_NotMember');
  refused(server, 'S1100002', 'GuildOccupiedEvent:GetEventCityState', { eventRecordId: id, cityName: 'toString' }, 'GuildOccupiedEvent_CityNotFound');
  moveTo(server, '2026-03-10T20:10:30.000Z');
  // A kept connection, because the test reads the channels its session gathers over several
  // requests.
  const president = connection(server, 'S1100002');
  president.run('GuildOccupiedEvent:JoinChannel', { eventRecordId: id });
  president.run('GuildOccupiedEvent:EnterCity', { eventRecordId: id, cityName: CITY });
  ask('S1100014', 'EnterCity');
  // S1100004 has not entered the city and can still read its state.
  const state = ask('S1100004', 'GetEventCityState').data;
  assert.deepEqual(state.players.map((p) => [p.userId, p.region, p.troopPoints]), [['S1100002', 'area0', 10], ['S1100014', 'area0', 10]]);
  assert.deepEqual([state.cityName, state.status, state.declaredBy, state.doors.map((d) => [d.region, d.health]), state.pillar.health],
    [CITY, 2, [STAR, IRON], [['area5', 100], ['area6', 100]], 100]);

  assert.deepEqual(president.session.channels, [`GuildOccupiedEvent:${id}`, `GuildOccupiedEvent:${id}:${CITY}`]);
  const left = president.run('GuildOccupiedEvent:LeaveCity', { eventRecordId: id, cityName: CITY });
  // The send excludes the leaver, so only the others in the city's channel hear of it.
  assert.deepEqual(left.sends.map((s) => [s.event, s.data.userId, s.channel, s.except]),
    [['GuildOccupiedEventSystem:LeaveCity', 'S1100002', `GuildOccupiedEvent:${id}:${CITY}`, 'S1100002']]);
  assert.deepEqual(president.session.channels, [`GuildOccupiedEvent:${id}`]);
});

test("a gather position comes from a guild in the city's war, and not after the war has ended", () => {
  const { server, id } = war();
  const gather = (userId) => [userId, 'GuildOccupiedEvent:SetGatheredPosition', { eventRecordId: id, cityName: CITY, region: 'area2' }];
  refused(server, ...gather('S1100016'), 'GuildOccupiedEvent_NotTakingPart');
  moveTo(server, '2026-03-10T20:15:00.000Z');
  // slice(1) drops the leading user id, because request takes it last while refused takes it
  // first.
  assert.equal(request(server, ...gather('S1100002').slice(1), 'S1100002').error, undefined, 'a declaring guild in the attack phase');
  moveTo(server, '2026-03-10T20:41:00.000Z');
  // IRON declared on this city, so the refusal can come only from the attack phase having ended at
  // 20:40.
  refused(server, ...gather('S1100014'), 'GuildOccupiedEvent_NotOpen');
});
