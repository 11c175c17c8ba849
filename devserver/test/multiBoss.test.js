'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { start, ask, next, recordAll } = require('../test-support/helpers');
const { strengthen, setProfile, refusal } = require('../test-support/modes');

const SEED_TEAM = '665f0a1b2c3d4e5f6076b001'; // S1100003's team on stage 1

/** Opens stage 1 for the user: past its campaign battle, its unlock battles won. */
function openStage(server, userId) {
  // Cloned so that the two users don't share one object. Without the copy, stamina spent by one
  // would also leave the other's profile.
  const multiBoss = structuredClone(server.world.users.S1100002.multiBoss);
  // The clone still carries S1100002's identity, so both ids are rewritten before it is stored.
  Object.assign(multiBoss.profile, { id: `mb-${userId}`, userId });
  server.world.users[userId].multiBoss = multiBoss;
  const p = server.world.users[userId].profile;
  // Raises the campaign just for users who are behind it, so a user already in chapter 2 or later
  // keeps its own progress.
  if ((p.chapter || 0) < 2) setProfile(server, userId, { chapter: 2, battleIndex: 1 });
}

/**
 * Gives the seed team to S1100002 (leader, ready) with S1100003 (ready, helper), and lifts the demo player above
 * the mode's opening level with stage 1 open, as these tests were written for.
 */
function leaderTeam(server) {
  const team = server.world.multiBoss.teams.find((t) => t.teamId === SEED_TEAM);
  // Changes the stored team in place. The third place isn't touched: the tests rely on it being
  // free for the next member to join.
  Object.assign(team, { leaderId: 'S1100002', member1Id: 'S1100002', isMember1Ready: true, isMember1Helper: false,
    member2Id: 'S1100003', isMember2Ready: true, isMember2Helper: true });
  setProfile(server, 'S1100001', { level: 40 });
  openStage(server, 'S1100001');
}

/**
 * The user ids by place, with an empty string for a free one, so a comparison checks the order as
 * well as who is in the team.
 */
const members = (team) => [team.member1Id, team.member2Id, team.member3Id];

test('every team change reaches the other members\' connections; a member who logs in again is told its team', async (t) => {
  const { server, login, loginAs, connect, control } = await start(t);
  leaderTeam(server);
  const player = await login();
  const leader = await loginAs('S1100002');
  for (const id of ['S1100001', 'S1100002', 'S1100003']) strengthen(server, id);
  // Recording starts after both logins and before the first change, so the lists compared at the
  // end hold this test's traffic and not what the logins sent.
  const pushes = recordAll(leader.socket);
  const toPlayer = recordAll(player.socket);

  const joined = await ask(player.socket, 'MultiBoss:JoinTeam', { teamId: SEED_TEAM, position: 'none' });
  assert.deepEqual(members(joined.data.team), ['S1100002', 'S1100003', 'S1100001'], 'the server picks the free place');
  const ready = await ask(player.socket, 'MultiBoss:Ready', { teamId: SEED_TEAM, position: 'p3' });
  // Places are sent as `p1` to `p3` but come back counted from 0, so `p3` is 2 here and `p1` is 0
  // in the kick below.
  assert.equal(ready.data.position, 2);
  // Each member moves: the player from third to first, the leader from first to second, the helper
  // from second to third. The player's ready flag and the helper's flag must move along with them.
  const swap = { teamId: SEED_TEAM, position1UserId: 'S1100001', position2UserId: 'S1100002', position3UserId: 'S1100003' };
  const swapped = (await ask(leader.socket, 'MultiBoss:PositionSwap', swap)).data.team;
  assert.deepEqual([members(swapped), swapped.isMember1Ready, swapped.isMember3Helper], [['S1100001', 'S1100002', 'S1100003'], true, true], 'flags follow the members');
  // This limit and the private setting stay in force to the end of the test. The player's return
  // after the kick has to get past both.
  await ask(leader.socket, 'MultiBoss:SetPower', { teamId: SEED_TEAM, power: 100000 });
  await ask(leader.socket, 'MultiBoss:Visibility', { teamId: SEED_TEAM, visibility: 'PRIVATE' });

  // A function, because the values are read again after the battle. The optional chaining turns a
  // missing profile into `undefined`, so the comparison fails with a readable list instead of a
  // thrown error.
  const stamina = () => ['S1100001', 'S1100002', 'S1100003'].map((id) => server.world.users[id].multiBoss?.profile?.stamina);
  const before = JSON.stringify(server.world);
  // The swap put the player first, but the lead stays with `leaderId` and not with the first
  // place.
  assert.equal(refusal(await ask(player.socket, 'MultiBoss:Battle', { teamId: SEED_TEAM })), 'MultiBoss_NotLeader', 'a ready member in the first place');
  assert.equal(JSON.stringify(server.world), before, 'nobody paid');
  // The listener has to be in place before the leader's request goes out, or the push could arrive
  // unheard and the wait below would not end.
  const pushedBattle = next(player.socket, 'MultiBoss:Battle');
  const battle = (await ask(leader.socket, 'MultiBoss:Battle', { teamId: SEED_TEAM })).data;
  assert.equal(battle.battleLogs.length, 3, 'each member fights the boss');
  assert.ok(battle.battleLogs.every((l) => l.battleId === 'MB1'));
  // One winning member is enough: the result is 0 if any log is a win, and 1 if all three are
  // lost.
  assert.equal(battle.battleResult, battle.battleLogs.some((l) => l.isWin) ? 0 : 1);
  const theirs = (await pushedBattle).data;
  assert.deepEqual(theirs.battleLogs, battle.battleLogs);
  // Both fighters go from 10 to 9. The helper S1100003 keeps 10 although it has a battle log as
  // well.
  assert.deepEqual(stamina(), [9, 9, 10], 'the helper pays no stamina');
  // Each member hears what it was paid and its own stamina after the battle.
  const paid = battle.battleResult === 0 ? [{ assetType: 1, assetId: '0', amount: 5000 }] : [];
  assert.deepEqual([battle.rewards, battle.record.stamina, theirs.rewards, theirs.record.stamina], [paid, 9, paid, 9]);

  const kicked = next(player.socket, 'MultiBoss:Kick');
  // A null refusal means the request was accepted. The place is `p1` because the swap moved the
  // player there.
  assert.equal(refusal(await ask(leader.socket, 'MultiBoss:Kick', { teamId: SEED_TEAM, userId: 'S1100001', position: 'p1' })), null);
  // Waits for the push, so the kick is in the player's recording before the lists are compared.
  await kicked;
  // Each connection had each change once: its own request's reply or the other's push.
  const events = (seen) => seen.filter((e) => e.event.startsWith('MultiBoss:')).map((e) => e.event);
  const changes = ['MultiBoss:JoinTeam', 'MultiBoss:Ready', 'MultiBoss:PositionSwap', 'MultiBoss:SetPower', 'MultiBoss:Visibility',
    'MultiBoss:Battle', 'MultiBoss:Kick'];
  assert.deepEqual(events(pushes), changes);
  // Battle appears once here although the player also sent one that was refused, so a refusal
  // doesn't count as a change.
  assert.deepEqual(events(toPlayer), changes);
  const kick = toPlayer.at(-1).payload.data;
  // A kick empties the place and moves nobody up: the first place becomes an empty string.
  assert.deepEqual([kick.userId, kick.position, members(kick.team)], ['S1100001', 0, ['', 'S1100002', 'S1100003']]);

  // Back in through an invitation (the team is private now, and asks for 100000 power); a second login of the player is told its team.
  server.world.users.S1100001.profile.power = 200000;
  const invited = next(player.socket, 'MultiBoss:InviteToTeam');
  await ask(leader.socket, 'MultiBoss:Invite', { userId: 'S1100001', teamId: SEED_TEAM, team: null });
  // The `userId` in the push is the one who invites, not the one invited.
  assert.equal((await invited).data.userId, 'S1100002');
  await ask(player.socket, 'MultiBoss:JoinTeam', { teamId: SEED_TEAM, position: 'none' });
  const l = (await control('POST', 'login', { userId: 'S1100001' })).body.login;
  const again = await connect();
  const reconnected = next(again, 'MultiBoss:ReconnectRequired');
  // Plain `emit` rather than `ask`: what the test waits for is not the login's own reply but the
  // `MultiBoss:ReconnectRequired` event, whose listener is set just before.
  again.emit('User:Login', { prefix: l.prefix, token: l.token, accountId: l.accountId, deviceId: 'd', deviceType: 'desktop', platformType: 'ANDROID' });
  const reconnect = await reconnected;
  // The returning player got the first place, the one the kick had left free.
  assert.deepEqual([reconnect.data.teamId, members(reconnect.data.team)], [SEED_TEAM, ['S1100001', 'S1100002', 'S1100003']]);
});

test('refusals: the level, stage locks, private teams, power, places, the leader\'s rights, the swap ids, readiness, helpers and stamina', async (t) => {
  const { server, login, loginAs } = await start(t);
  leaderTeam(server);
  // `leaderTeam` has just opened stage 1 for the player. Removing the record again closes it, so
  // the stage locks can be tested first and lifted later with `openStage`.
  delete server.world.users.S1100001.multiBoss;
  // The level the levels table opens the mode at, as the client's lock and its level-up popup read it.
  const opens = server.settings.row('GameSystemReqiureLevelSetting', { systemKey: 'MultiBoss' }).requireLevel;
  // One level short of the gate, with a campaign that is far enough for stage 1 but not for stage
  // 2. Once the level is raised, stage 1 is held back by its unlock battles alone.
  Object.assign(server.world.users.S1100001.profile, { level: opens - 1, chapter: 2, battleIndex: 3 }); // short of the stages' unlock battles
  const player = await login();
  const leader = await loginAs('S1100002');
  const p = (event, payload) => ask(player.socket, event, payload);
  const l = (event, payload) => ask(leader.socket, event, payload);
  const create = { battleId: '1', visibility: 'PUBLIC', requiredPower: 0 };

  // The gate covers each of these entry points, and it answers before the stage is looked at,
  // which would refuse the player as well.
  for (const [event, payload] of [['MultiBoss:CreateTeam', create], ['MultiBoss:JoinTeam', { teamId: SEED_TEAM, position: 'none' }],
    ['MultiBoss:ListInvites', { guildId: '' }], ['MultiBoss:UnlockStageBattle', { stageId: '1', teamId: 0, p1Team: [], p2Team: [], p3Team: [] }]])
    assert.equal(refusal(await p(event, payload)), 'MultiBoss_Locked', `${event} below level ${opens}`);
  // Exactly the required level is enough: the refusals that follow are about stages and no longer
  // about the level.
  server.world.users.S1100001.profile.level = opens;

  assert.equal(refusal(await p('MultiBoss:CreateTeam', create)), 'MultiBoss_StageLocked', 'stage 1 needs its unlock battles');
  assert.equal(refusal(await p('MultiBoss:CreateTeam', { ...create, battleId: '2' })), 'MultiBoss_StageLocked', 'stage 2 needs chapter 2, battle 6');
  assert.equal(refusal(await p('MultiBoss:CreateTeam', { ...create, battleId: '9' })), 'Bad request: battleId');
  assert.equal(refusal(await p('MultiBoss:JoinTeam', { teamId: SEED_TEAM, position: 'none' })), 'MultiBoss_StageLocked', 'nor joins a team of it');
  openStage(server, 'S1100001');
  assert.equal(refusal(await p('MultiBoss:CreateTeam', { ...create, visibility: 'OPEN' })), 'Bad request: visibility');
  assert.equal(refusal(await l('MultiBoss:CreateTeam', create)), 'MultiBoss_AlreadyInTeam');

  assert.equal(refusal(await l('MultiBoss:SetPower', { teamId: SEED_TEAM, power: 999999 })), 'Bad request: power', 'one of the five limits');
  assert.equal(refusal(await l('MultiBoss:CreateTeam', { ...create, requiredPower: 5 })), 'Bad request: requiredPower');
  // 1000000 is among the limits and 999999 is not, so the number has to match one of them and not
  // merely lie in their range. The high limit also sets up the refusal of the join below, and is
  // then taken back to 0.
  assert.equal(refusal(await l('MultiBoss:SetPower', { teamId: SEED_TEAM, power: 1000000 })), null);
  assert.equal(refusal(await p('MultiBoss:JoinTeam', { teamId: SEED_TEAM, position: 'none' })), 'MultiBoss_PowerNotEnough');
  await l('MultiBoss:SetPower', { teamId: SEED_TEAM, power: 0 });
  assert.equal(refusal(await p('MultiBoss:JoinTeam', { teamId: SEED_TEAM, position: 'p1' })), 'MultiBoss_PositionTaken');
  assert.equal(refusal(await p('MultiBoss:JoinTeam', { teamId: SEED_TEAM, position: 'p9' })), 'Bad request: position');
  await l('MultiBoss:Visibility', { teamId: SEED_TEAM, visibility: 'PRIVATE' });
  assert.equal(refusal(await p('MultiBoss:JoinTeam', { teamId: SEED_TEAM, position: 'none' })), 'MultiBoss_TeamPrivate');
  await l('MultiBoss:Visibility', { teamId: SEED_TEAM, visibility: 'PUBLIC' });
  // The same join goes through once the level, the stage, the power limit and the visibility have
  // each been cleared. It fills the last place, which is why the next user finds the team full.
  assert.equal(refusal(await p('MultiBoss:JoinTeam', { teamId: SEED_TEAM, position: 'none' })), null);
  const third = await loginAs('S1100004');
  assert.equal(refusal(await ask(third.socket, 'MultiBoss:JoinTeam', { teamId: SEED_TEAM, position: 'none' })), 'MultiBoss_TeamFull');

  assert.equal(refusal(await p('MultiBoss:Kick', { teamId: SEED_TEAM, userId: 'S1100002', position: 'p1' })), 'MultiBoss_NotLeader');
  assert.equal(refusal(await p('MultiBoss:Visibility', { teamId: SEED_TEAM, visibility: 'PRIVATE' })), 'MultiBoss_NotLeader');
  // S1100004 takes the place of S1100001, who is a member. A swap may reorder the three members
  // but not bring in someone else.
  const badSwap = { teamId: SEED_TEAM, position1UserId: 'S1100004', position2UserId: 'S1100002', position3UserId: 'S1100003' };
  assert.equal(refusal(await l('MultiBoss:PositionSwap', badSwap)), 'MultiBoss_SwapNotMembers');
  assert.equal(refusal(await ask(third.socket, 'MultiBoss:Ready', { teamId: SEED_TEAM, position: 'p1' })), 'MultiBoss_NotInTeam');

  // The leader kicks only the member at the sent place.
  assert.equal(refusal(await l('MultiBoss:Kick', { teamId: SEED_TEAM, userId: 'S1100001', position: 'p2' })), 'MultiBoss_PositionChanged');
  // The player has joined but not declared itself ready, and the leader can't start without it.
  assert.equal(refusal(await l('MultiBoss:Battle', { teamId: SEED_TEAM })), 'MultiBoss_NotAllReady');
  await p('MultiBoss:GetProfile', '');
  server.world.users.S1100001.multiBoss.profile.stamina = 0;
  assert.equal(refusal(await p('MultiBoss:Ready', { teamId: SEED_TEAM, position: 'p3' })), 'MultiBoss_StaminaNotEnough', 'a fighter readies with stamina');
  await p('MultiBoss:Help', { teamId: SEED_TEAM, isHelper: true });
  assert.equal(refusal(await p('MultiBoss:Ready', { teamId: SEED_TEAM, position: 'p3' })), null, 'a helper needs none');
  // S1100003 and the player are helpers already, so a third would leave nobody to fight.
  assert.equal(refusal(await l('MultiBoss:Help', { teamId: SEED_TEAM, isHelper: true })), 'MultiBoss_TooManyHelpers', 'two helpers at most');
  assert.equal(server.world.multiBoss.teams[0].isMember1Helper, false);
  // The player is a fighter again with no stamina, so the next battle is refused for the whole
  // team although the leader has enough.
  await p('MultiBoss:Help', { teamId: SEED_TEAM, isHelper: false });
  assert.equal(refusal(await l('MultiBoss:Battle', { teamId: SEED_TEAM })), 'MultiBoss_StaminaNotEnough', 'a member short of stamina');
  assert.equal(refusal(await p('MultiBoss:ClaimFirstpassReward', { stageId: '1' })), 'MultiBoss_StageNotCleared');

  // Leaving gives the place back; the leader's leave hands the lead on.
  await l('MultiBoss:LeaveTeam', { teamId: SEED_TEAM, position: 'p1' });
  const team = server.world.multiBoss.teams.find((x) => x.teamId === SEED_TEAM);
  assert.deepEqual([team.leaderId, members(team)], ['S1100003', ['', 'S1100003', 'S1100001']]);
});

test('stamina regenerates by the period up to its automatic cap; a stage opens after its three unlock battles, whose reward comes once', async (t) => {
  const { server, login, control } = await start(t);
  delete server.world.users.S1100001.multiBoss; // its first stage not unlocked yet
  setProfile(server, 'S1100001', { level: 40 });
  // Frozen before the login, because the regeneration below is checked to the exact timestamp.
  await control('POST', 'clock', { set: '2026-03-10T12:00:00.000Z', frozen: true });
  const { socket } = await login();
  const profile = (await ask(socket, 'MultiBoss:GetProfile', '')).data;
  assert.equal(profile.stamina, 10);
  Object.assign(server.world.users.S1100001.multiBoss.profile, { stamina: 7, staminaLastRegenAt: '2026-03-10T11:00:00.000Z' });
  // 60 minutes at 30 minutes a point: two points, and the clock of the third starts from the second.
  const regen = (await ask(socket, 'MultiBoss:GetProfile', '')).data;
  // From 7 at 11:00, two periods give 9, and the stored time moves by those two periods to 12:00.
  // With a time left at 11:00, the next request would grant the same points again.
  assert.deepEqual([regen.stamina, regen.staminaLastRegenAt], [9, '2026-03-10T12:00:00.000Z']);
  // A full day is 48 periods of 30 minutes, but regeneration stops at the cap of 10.
  await control('POST', 'clock', { set: '2026-03-11T12:00:00.000Z' });
  assert.equal((await ask(socket, 'MultiBoss:GetProfile', '')).data.stamina, 10);

  // Places without a hero are dropped. What is collected is the id of the formation place, not the
  // hero's id, since the request names heroes by their place.
  const positions = server.world.users.S1100001.formations[0].formationPosition.filter((x) => x.heroId).map((x) => x.id);
  // The index in the list becomes the position in the battle, so the order of the ids matters.
  const team = (ids) => ids.map((positionId, i) => ({ positionId, position: i }));
  // The base that the refused cases vary: three teams with one different hero each.
  const body = { stageId: '1', teamId: 0, p1Team: team(positions.slice(0, 1)), p2Team: team(positions.slice(1, 2)), p3Team: team(positions.slice(2, 3)) };
  // Four heroes in the first team are too many, and an empty third team fails with the same error.
  // Sending the first team's hero again in the second is a bad request, so a hero fights in one
  // team at most.
  const refusals = [
    [{ ...body, p1Team: team(positions.slice(0, 4)) }, 'MultiBoss_HeroLimit'],
    [{ ...body, p2Team: team(positions.slice(0, 1)) }, 'Bad request: team'],
    [{ ...body, p3Team: [{ positionId: '665f0a1b2c3d4e5f60720201', position: 0 }] }, 'Bad request: team'],
    [{ ...body, p3Team: [] }, 'MultiBoss_HeroLimit'],
    [{ ...body, stageId: '9' }, 'Bad request: stageId'],
  ];
  for (const [payload, error] of refusals) assert.equal(refusal(await ask(socket, 'MultiBoss:UnlockStageBattle', payload)), error);

  // Heroes 1001 | 1202 | 1002 and 1101 against one, one and two weak enemies.
  const strong = { ...body, p1Team: team([positions[0]]), p2Team: team([positions[4]]), p3Team: team(positions.slice(1, 3)) };
  const first = (await ask(socket, 'MultiBoss:UnlockStageBattle', strong)).data;
  // One request fights all three battles, and the logs come back in the order of the teams.
  assert.deepEqual(first.logs.map((l) => l.battleId), ['MBB1', 'MBB2', 'MBB3']);
  assert.ok(first.logs.every((l) => l.isWin), 'the demo player wins all three');
  // The index counts the stages unlocked, so winning the battles of stage 1 makes it 1.
  assert.equal(first.record.unlockIndex, 1);
  assert.deepEqual(first.rewards, [{ assetType: 0, assetId: '0', amount: 50 }]);
  assert.deepEqual((await ask(socket, 'MultiBoss:UnlockStageBattle', strong)).data.rewards, [], 'the unlock reward comes once');
  const created = await ask(socket, 'MultiBoss:CreateTeam', { battleId: '1', visibility: 'PRIVATE', requiredPower: 100000 });
  // The visibility goes in as the word `PRIVATE` and comes back as the number 1.
  assert.deepEqual([created.data.team.leaderId, created.data.team.visibility, created.data.team.requiredPower], ['S1100001', 1, 100000]);
});

test('an invited demo user who is not connected joins at once, ready; a mass invite reaches the guild', async (t) => {
  const { server, login, loginAs } = await start(t);
  leaderTeam(server);
  // The level alone doesn't make S1100005 eligible: the invitation is still refused until its
  // stage is opened a few lines down.
  setProfile(server, 'S1100005', { level: 40 });
  // The result isn't used, but the login is needed: it makes S1100001 the online friend in the
  // list at the end.
  await login();
  const leader = await loginAs('S1100002');
  const seen = recordAll(leader.socket);
  assert.equal(refusal(await ask(leader.socket, 'MultiBoss:Invite', { userId: 'S1100003', teamId: SEED_TEAM, team: null })), 'MultiBoss_CannotInvite', 'already a member');
  assert.equal(refusal(await ask(leader.socket, 'MultiBoss:Invite', { userId: 'S1100005', teamId: SEED_TEAM, team: null })), 'MultiBoss_CannotInvite', 'the stage not open');
  openStage(server, 'S1100005');
  await ask(leader.socket, 'MultiBoss:Invite', { userId: 'S1100005', teamId: SEED_TEAM, team: null });
  // S1100005 never logged in here, and takes the free third place within the invitation itself,
  // without a request of its own. Being ready at once, it doesn't hold up the battle.
  assert.deepEqual([server.world.multiBoss.teams[0].member3Id, server.world.multiBoss.teams[0].isMember3Ready], ['S1100005', true]);
  assert.equal(seen.find((e) => e.event === 'MultiBoss:JoinTeam').payload.data.userId, 'S1100005');
  // The guild id of a mass invite is checked against the leader's guild, while
  // `MultiBoss:ListInvites` just below answers in spite of the id it is sent.
  assert.equal(refusal(await ask(leader.socket, 'MultiBoss:MassInvite', { teamId: SEED_TEAM, guildId: 'elsewhere' })), 'MultiBoss_NotInGuild');
  const list = (await ask(leader.socket, 'MultiBoss:ListInvites', { guildId: 'ignored' })).data;
  assert.deepEqual(list.onlineGuildMembers, [], 'the other guild members are not connected');
  assert.deepEqual(list.onlineFriends, [{ userId: 'S1100001', stamina: 10 }], 'the online friend, with stamina');
});

test('team lists show public teams with room and private ones that invited the player; the energy item adds stamina up to the maximum', async (t) => {
  const { server, login, loginAs } = await start(t);
  setProfile(server, 'S1100001', { level: 40 });
  const player = await login();
  const vet = await loginAs('S1100004');
  // Asks the server again on each call, so the same helper shows the list before and after every
  // change.
  const ids = async () => (await ask(player.socket, 'MultiBoss:ListTeams', '')).data.teams.map((x) => x.teamId);
  const created = (await ask(vet.socket, 'MultiBoss:CreateTeam', { battleId: '1', visibility: 'PRIVATE', requiredPower: 0 })).data.team.teamId;
  assert.deepEqual(await ids(), [SEED_TEAM], 'the private team is hidden');
  await ask(vet.socket, 'MultiBoss:Invite', { userId: 'S1100001', teamId: created, team: null });
  assert.deepEqual(await ids(), [SEED_TEAM, created], 'until it invites the player');
  // Fills the seed team by writing the members straight into the world. That leaves the private
  // team, which stays listed because of its invitation.
  server.world.multiBoss.teams[0].member2Id = 'S1100006';
  server.world.multiBoss.teams[0].member3Id = 'S1100007';
  assert.deepEqual(await ids(), [created], 'a full team is not listed');

  // The regeneration time lies far in the future, so no period has passed and whatever is added to
  // the 8 must come from the item.
  Object.assign(server.world.users.S1100004.multiBoss.profile, { stamina: 8, staminaLastRegenAt: '2099-01-01T00:00:00.000Z' });
  // The result comes under another event name than the request, so the test listens for that name
  // and sends with plain `emit`.
  const used = next(vet.socket, 'UserItem:UseItemRewardPopup');
  vet.socket.emit('UseItem', { itemId: '1004002', amount: 3 });
  await used;
  assert.equal(server.world.users.S1100004.multiBoss.profile.stamina, 10, 'capped at maxStamina');
  assert.equal(server.world.users.S1100004.items.find((i) => i.itemId === '1004002').amount, 2);
});

test('unlock battles wait for the campaign past the stage and for the earlier stages unlocked', () => {
  // These helpers answer requests without sockets, so the test is synchronous. They are loaded
  // here because the rest of the file works over real connections.
  const { serverWith, request } = require('../test-support/requests');
  const server = serverWith();
  delete server.world.users.S1100001.multiBoss; // its first stage not unlocked yet
  setProfile(server, 'S1100001', { level: 40 });
  const positions = server.world.users.S1100001.formations[0].formationPosition.filter((x) => x.heroId).map((x) => x.id);
  const team = (ids) => ids.map((positionId, i) => ({ positionId, position: i }));
  // The same three teams as the winning ones above. Since just the stage id changes, a refusal
  // can't come from the line-up.
  const body = (stageId) => ({ stageId, teamId: 0, p1Team: team([positions[0]]), p2Team: team([positions[4]]), p3Team: team(positions.slice(1, 3)) });
  const unlock = (stageId) => request(server, 'MultiBoss:UnlockStageBattle', body(stageId));
  const before = JSON.stringify(server.world);
  assert.equal(unlock('2').error, 'MultiBoss_StageLocked', 'stage 1 comes first');
  assert.equal(JSON.stringify(server.world), before);
  // The campaign standing at 1-5 means that battle is not yet won. Being past it takes the next
  // one, as the same pair of checks shows for stage 2: 2-6 is refused and 2-7 is accepted.
  setProfile(server, 'S1100001', { chapter: 1, battleIndex: 5 });
  assert.equal(unlock('1').error, 'MultiBoss_StageLocked', 'the campaign is not past 1-5');
  setProfile(server, 'S1100001', { chapter: 2, battleIndex: 6 });
  // Also a precondition for the rest: with stage 1 unlocked, the campaign is the one thing that
  // still holds back stage 2.
  assert.equal(unlock('1').data.record.unlockIndex, 1);
  assert.equal(unlock('2').error, 'MultiBoss_StageLocked', 'the campaign is not past 2-6');
  setProfile(server, 'S1100001', { chapter: 2, battleIndex: 7 });
  assert.equal(unlock('2').error, undefined);
});
