'use strict';
// One local server for every demo account: an account login names its demo user, two players are in at once, the
// server hands out the address a player on another machine reached it at, and the saves once kept per user are
// taken into the one save.
const test = require('node:test');
const assert = require('node:assert/strict');
const fs = require('node:fs');
const http = require('node:http');
const os = require('node:os');
const path = require('node:path');
const { start, ask } = require('../test-support/helpers');

/**
 * `t.after` removes the folder when the test ends, passed or failed, so callers leave their files
 * in it.
 */
function tmpDir(t) {
  const dir = fs.mkdtempSync(path.join(os.tmpdir(), 'devserver-accounts-'));
  t.after(() => fs.rmSync(dir, { recursive: true, force: true }));
  return dir;
}

test('an account login names the demo user it logs in; one naming none gets the server\'s player; two players are in at once', async (t) => {
  const { server, base, control, connect } = await start(t, { user: 'S1100006' });
  // Each call is a new HTTP login, so the token in the returned account is the one a following
  // `User:Login` sends. The id is encoded because it goes into a query string.
  const accountOf = async (userId) => (await (await fetch(`${base}/api/auth/accounts/cnlogin?userId=${encodeURIComponent(userId)}&accessToken=x`)).json()).account;
  const accountIdOf = (id) => server.world.users[id].account.id;
  // The last three ids name no demo user and get the player set by the `user` option, S1100006.
  // `__proto__` is among them because a plain object answers to that key without having a user
  // under it.
  for (const [asked, id] of [['S1100001', 'S1100001'], ['S1100002', 'S1100002'], ['p1', 'S1100006'], ['__proto__', 'S1100006'], ['S9999999', 'S1100006']]) {
    assert.equal((await accountOf(asked)).id, accountIdOf(id), asked);
  }

  const sockets = {};
  // The sockets stay open after the loop; the hook that `start` registered closes them. That is
  // why both users can still be online at the check below.
  for (const id of ['S1100001', 'S1100002']) {
    const account = await accountOf(id);
    const socket = await connect();
    const reply = await ask(socket, 'User:Login', { prefix: 'S1', token: account.token, accountId: account.id, deviceId: id, deviceType: 'desktop', platformType: 'ANDROID' });
    assert.equal(reply.data.userId, id);
    sockets[id] = socket;
  }
  assert.ok(server.isOnline('S1100001') && server.isOnline('S1100002'), 'both are in');
  // Each acts as himself: the president's guild answers him, not the veteran.
  const guildId = server.world.guilds[0].guildId;
  assert.ok(Array.isArray((await ask(sockets.S1100002, 'Guild:GetGuildUserData', { guildId })).data));
  assert.equal((await ask(sockets.S1100001, 'Guild:GetGuildUserData', { guildId })).error, 'Guild_NotMember');
  // The control channel's second login still hands out a demo user's login.
  assert.equal((await control('POST', 'login', { userId: 'S1100003' })).body.login.userId, 'S1100003');
});

test('a server that other machines join hands out the address it was asked at; one on this machine only, its own', async (t) => {
  const { DevServer } = require('../lib/devserver');
  const { WORLD_DIR, SETTINGS_DIR } = require('../test-support/helpers');
  // The connection goes to the loopback address while the `Host` header says something else, so a
  // player on another machine is imitated without any second machine or address.
  const serverList = (port, host) => new Promise((resolve, reject) => {
    http.get({ host: '127.0.0.1', port, path: '/api/auth/servers', headers: { Host: host } }, (res) => {
      let body = '';
      res.on('data', (d) => (body += d));
      res.on('end', () => resolve(JSON.parse(body)));
    }).on('error', reject);
  });
  // PORT stands for the port the system hands out, known only after `listen(0)`. The first row
  // echoes the asked address; in the second the header has a space and a slash, so it cannot be a
  // host and the loopback address is given; in the third the server listens on loopback alone and
  // ignores the header.
  for (const [listen, asked, domain] of [
    ['0.0.0.0', '192.168.7.20:PORT', 'http://192.168.7.20:PORT'],
    ['0.0.0.0', 'bad host/x', 'http://127.0.0.1:PORT'],
    ['127.0.0.1', '192.168.7.20:PORT', 'http://127.0.0.1:PORT'],
  ]) {
    // Built directly, since `start` passes no `host` option on.
    const server = new DevServer({ contentDir: tmpDir(t), worldDir: WORLD_DIR, settingsDir: SETTINGS_DIR, host: listen, log: () => {} });
    const port = await server.listen(0);
    t.after(() => server.close());
    const list = await serverList(port, asked.replace('PORT', port));
    assert.equal(list.serverDomain, domain.replace('PORT', port), `${listen} asked as ${asked}`);
    assert.equal(list.assetUrl, `${domain.replace('PORT', port)}/files/`);
    assert.equal(server.baseUrl, `http://127.0.0.1:${port}`, 'this machine reaches it at its loopback address');
  }
});

test('the saves once kept per user are taken into the one save, each user with his own progress and guild, and moved aside', async (t) => {
  const dir = tmpDir(t);
  // The file the last server is opened on. The per-user saves lie in the same folder under the
  // names `world-<userId>.json`.
  const save = path.join(dir, 'world.json');
  // Three worlds, each played by one user alone.
  const played = {};
  for (const [file, id, change] of [
    ['world.json', 'S1100006', (w) => (w.users.S1100006.profile.gold = 111)],
    ['world-S1100001.json', 'S1100001', (w) => (w.users.S1100001.profile.gold = 222)],
    ['world-S1100002.json', 'S1100002', (w) => {
      // This world changes a guild besides the user, so taking over only the `users` entry would
      // lose the 4444.
      w.users.S1100002.profile.gold = 333;
      w.guilds[0].guildFund = 4444;
    }],
  ]) {
    const s = await start(t, { save: path.join(dir, file) });
    change(s.server.world);
    s.server.save();
    // The file is read only after `close`, when the server is done with it, and the next server
    // starts on files nobody holds.
    await s.server.close();
    played[id] = JSON.parse(fs.readFileSync(path.join(dir, file), 'utf8'));
  }
  // The veteran's server was killed after its last answer: its journal holds it.
  fs.writeFileSync(path.join(dir, 'world-S1100001.json.journal.1'), '[[["users","S1100001","profile","gold"],2222]]\n');
  // The expected copy gets the journal's value too. It was read from the file with 222, and
  // without this the comparison at the end would fail against the replayed 2222.
  played.S1100001.users.S1100001.profile.gold = 2222;
  const lines = [];
  const { server } = await start(t, { save, log: (l) => lines.push(l) });
  const gold = (id) => server.world.users[id].profile.gold;
  assert.deepEqual([gold('S1100006'), gold('S1100001'), gold('S1100002')], [111, 2222, 333]);
  assert.equal(server.world.guilds[0].guildFund, 4444, 'the president\'s guild as he left it');
  // One line for each per-user file, hence two; `world.json` is the save itself and is not taken
  // over from anywhere.
  assert.equal(lines.filter((l) => l.startsWith('took S11000')).length, 2, lines.join('\n'));
  const names = fs.readdirSync(dir).sort();
  // The server is still running here, with its lock beside the save. With two `.taken-` names and
  // nothing else, the journal is no longer a file of its own.
  assert.deepEqual(names.filter((n) => !n.includes('.taken-')), ['world.json', 'world.json.lock']);
  assert.equal(names.filter((n) => n.includes('.taken-')).length, 2, 'the per-user saves are kept aside');
  // Read from disk with no `save()` call on this server, so the takeover itself must have written
  // the result.
  assert.deepEqual(JSON.parse(fs.readFileSync(save, 'utf8')).users.S1100001, played.S1100001.users.S1100001, 'the one save holds them');
});

test('the veteran and the guild president play the guild and the raid together: an invitation each, accepted', async (t) => {
  const { server, loginAs } = await start(t);
  const veteran = server.world.users.S1100001.profile;
  // The home page opens the guild from level 26 and the multi-player boss above level 32.
  assert.ok(veteran.level > 32, `the veteran is at level ${veteran.level}`);
  const president = (await loginAs('S1100002')).socket;
  const player = (await loginAs('S1100001')).socket;
  const guildId = server.world.guilds[0].guildId;

  const invited = await ask(president, 'Guild:InviteUser', { guildId, inviteUserId: 'S1100001' });
  // `ask` resolves for a refusal as well, so a null `error` is what tells an accepted request; the
  // answer is printed when it is not.
  assert.equal(invited.error, null, JSON.stringify(invited));
  const joined = await ask(player, 'Guild:AccpetInvite', { memberId: invited.data.guildMemberId });
  assert.equal(joined.error, null, JSON.stringify(joined));
  assert.ok(server.world.guilds[0].members.some((m) => m.userId === 'S1100001'), 'the veteran is a member');

  const created = await ask(president, 'MultiBoss:CreateTeam', { battleId: '1', visibility: 'PRIVATE', requiredPower: 0 });
  assert.equal(created.error, null, JSON.stringify(created));
  const { teamId } = created.data.team;
  const asked = await ask(president, 'MultiBoss:Invite', { userId: 'S1100001', teamId, team: null });
  assert.equal(asked.error, null, JSON.stringify(asked));
  // The server runs in this process, so its world can be read directly; `teamId` from the reply
  // finds the team just made.
  const team = server.world.multiBoss.teams.find((x) => x.teamId === teamId);
  // Either outcome passes: the veteran already holds one of the three member places, or he is
  // listed as invited.
  assert.ok(['member1Id', 'member2Id', 'member3Id'].some((k) => team[k] === 'S1100001') || team.invited.includes('S1100001'), JSON.stringify(team));
  // And the seed's open team is there to join too.
  assert.ok(server.world.multiBoss.teams.some((x) => x.visibility === 0 && x.leaderId !== 'S1100002'));
});
