'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { start, next, recordAll } = require('../test-support/helpers');

/**
 * The shape `Date.prototype.toISOString` gives for four-digit years: milliseconds are required and
 * the zone is always Z.
 */
const ISO_MS_Z = /^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$/;

// A reply to an earlier event arrives before the reply to a later one on the same
// connection, so a scripted marker proves that nothing came for what was sent before it.
async function nothingBefore(socket, control, seen) {
  // `once` lets the marker's script be used up by this one call, so a later call starts from the
  // same state.
  await control('POST', 'script', { event: 'Test:Marker', once: true, reply: { data: 'marker' } });
  // The listener is in place before the event is sent, so the reply cannot slip by. The other
  // tests here keep the same order.
  const marker = next(socket, 'Test:Marker');
  socket.emit('Test:Marker', '');
  await marker;
  // `seen` goes on filling while the marker is awaited, so it is filtered only now. The marker
  // itself is dropped because the recorder hears it too.
  return seen.filter((e) => e.event !== 'Test:Marker');
}

test('User:Login answers in the envelope with the user, profile and souls', async (t) => {
  const { login } = await start(t);
  const { reply } = await login();
  // This pins the exact set of envelope fields and their order; an added or missing field fails.
  assert.deepEqual(Object.keys(reply), ['system', 'event', 'status', 'data', 'error', 'serverTime']);
  assert.equal(reply.system, 'User');
  assert.equal(reply.event, 'Login');
  assert.equal(reply.error, null);
  assert.match(reply.serverTime, ISO_MS_Z);
  assert.equal(reply.data.userId, 'S1100001');
  assert.equal(reply.data.profile.user.userId, 'S1100001');
  // The expected count is read from the demo data, so adding a soul there does not break this
  // test.
  assert.equal(reply.data.profile.userSouls.length, require('../world/users/S1100001/souls.json').length);
  assert.match(reply.data.lastLoginTime, ISO_MS_Z);
});

test('a refused login is the "error" event naming the request; other events need a login', async (t) => {
  const { connect } = await start(t);
  // This connects without logging in, which both refusals below need.
  const socket = await connect();
  const err = next(socket, 'error');
  socket.emit('User:Login', { prefix: 'S1', token: 'wrong', accountId: 'x' });
  const e = await err;
  // The request's name is split at the colon into `system` and `event`, which is how a client can
  // tell which request a shared "error" event belongs to.
  assert.deepEqual([e.system, e.event, e.status, e.data, e.error], ['User', 'Login', 'error', null, 'Invalid login token']);
  assert.match(e.serverTime, ISO_MS_Z);

  // `next` stands for one event, so a second refusal needs a new one. The same socket is used
  // again: a refused login does not close the connection.
  const err2 = next(socket, 'error');
  socket.emit('Soul:List', '');
  assert.equal((await err2).error, 'Not logged in');
});

test('initial fetches answer from the world; the item list comes as the inventory push', async (t) => {
  const { login } = await start(t);
  const { socket } = await login();
  // Each row is an event, its payload and a check on the data. They run one at a time, each reply
  // awaited before the next request goes out.
  const asks = [
    ['Hero:GetUserAllHero', { userId: 'S1100001' }, (d) => d.length === 16 && d[0].heroId === '1001'],
    ['Formation:GetUserAllFormation', { userId: 'S1100001' }, (d) => d[0].formationPosition.length === 6],
    ['Soul:List', '', (d) => d.userSouls.length === require('../world/users/S1100001/souls.json').length],
    ['UserProfile:GetGadgetInfo', '', (d) => Array.isArray(d.icon)],
    ['UserMonsterGod:GetUserResonanceProfile', [], (d) => Array.isArray(d.userMonsterGodResonanceProfile.activatedResonance)],
    ['MonthCard:GetAllRecord', '', (d) => Array.isArray(d) && d.length === 0],
  ];
  for (const [event, payload, check] of asks) {
    const r = next(socket, event);
    socket.emit(event, payload);
    const data = (await r).data;
    assert.ok(check(data), `${event}: ${JSON.stringify(data)}`);
  }
  // The listener is on the push's name, not the request's, because the answer to GetUserItemList
  // arrives as UserItemUpdate.
  const items = next(socket, 'UserItemUpdate');
  socket.emit('GetUserItemList', '');
  assert.equal((await items).data.length, require('../world/users/S1100001/items.json').length);

  const refused = next(socket, 'error');
  // The id is not the login's, and the refusal's `event` is only the part after the colon.
  socket.emit('Hero:GetUserAllHero', { userId: 'S1999999' });
  assert.equal((await refused).event, 'GetUserAllHero');
});

test('scripts: once before always, silent, error in the reply, raw payloads and pushes after the reply', async (t) => {
  const { login, control } = await start(t);
  const { socket } = await login();
  const seen = recordAll(socket);
  // The lasting script is registered first but must be served last: the `once` scripts go ahead of
  // it, in the order they were added.
  await control('POST', 'script', { event: 'Gacha:Draw', reply: { data: { n: 'always' } } });
  // A push with `data` is wrapped in the envelope, while one with `raw` is sent as it stands.
  await control('POST', 'script', { event: 'Gacha:Draw', once: true, reply: { data: { n: 'first' } }, push: [{ event: 'UserItemUpdate', data: [] }, { event: 'RaceData', raw: { lap: 1 } }] });
  await control('POST', 'script', { event: 'Gacha:Draw', once: true, reply: { data: null, error: 'Not enough gems' } });
  // A null `reply` means silence. That differs from the script before it, whose reply is sent with
  // null data and an error.
  await control('POST', 'script', { event: 'Gacha:Draw', once: true, reply: null });

  // Four requests give five recorded events: the first brings its reply and two pushes, the second
  // the error, the third nothing, the fourth the lasting reply. The scripted error comes under
  // Gacha:Draw itself, not as an "error" event.
  for (let i = 0; i < 4; i++) socket.emit('Gacha:Draw', { times: 1 });
  const got = await nothingBefore(socket, control, seen);
  // The raw push has no `data`, so its `lap` is read instead; fields that are absent become null
  // to keep the rows comparable.
  assert.deepEqual(
    got.map((e) => [e.event, e.payload.data ?? e.payload.lap ?? null, e.payload.error ?? null]),
    [
      ['Gacha:Draw', { n: 'first' }, null],
      ['UserItemUpdate', [], null],
      ['RaceData', 1, null],
      ['Gacha:Draw', null, 'Not enough gems'],
      ['Gacha:Draw', { n: 'always' }, null],
    ],
  );
  assert.deepEqual(Object.keys(got[2].payload), ['lap'], 'raw payloads carry no envelope');
});

test('an event nobody scripted gets no reply and is logged in order', async (t) => {
  const { login, control } = await start(t);
  const { socket } = await login();
  // Recording starts after the login, so its reply is not among the events that must be absent.
  const seen = recordAll(socket);
  socket.emit('Nobody:Serves', '');
  socket.emit('Nobody:Either', 'm1');
  assert.deepEqual(await nothingBefore(socket, control, seen), []);
  // The log also holds other kinds of entries, so only socket ones are kept. The login and the
  // marker are among them, since the log lists events whether or not a script answers.
  const log = (await control('GET', 'log')).body.entries.filter((e) => e.kind === 'socket');
  assert.deepEqual(
    log.map((e) => [e.event, e.payload]),
    [
      ['User:Login', log[0].payload],
      ['Nobody:Serves', ''],
      ['Nobody:Either', 'm1'],
      ['Test:Marker', ''],
    ],
  );
  assert.equal(log[0].payload.deviceType, 'desktop');
});

test('push, wait, disconnect and reset', async (t) => {
  const { login, control, server } = await start(t);
  const { socket } = await login();

  const pushed = next(socket, 'UserProfileUpdate');
  const r = await control('POST', 'push', { event: 'UserProfileUpdate', data: { gems: 7 } });
  // `delivered` counts the sockets reached, here the one that logged in.
  assert.deepEqual(r.body, { ok: true, delivered: 1 });
  assert.equal((await pushed).data.gems, 7);

  const refusal = next(socket, 'error');
  // Push takes a list as well as a single entry. An entry with `error` reaches the client as the
  // "error" event, not under Guild:Join.
  await control('POST', 'push', [{ event: 'Guild:Join', error: 'Guild is full' }]);
  assert.equal((await refusal).error, 'Guild is full');

  // The wait is started but not awaited yet: it answers only after two Chat:Send events, which are
  // sent next. Awaiting it here would hold the test up until the wait timed out.
  const waiting = control('POST', 'wait', { event: 'Chat:Send', count: 2 });
  socket.emit('Chat:Send', { text: 'a' });
  socket.emit('Chat:Send', { text: 'b' });
  const w = await waiting;
  assert.equal(w.status, 200);
  assert.deepEqual(w.body.entries.map((e) => e.payload.text), ['a', 'b']);
  // Nothing sends this event, so one millisecond is enough to reach the timeout, which answers
  // 408.
  const late = await control('POST', 'wait', { event: 'Never:Sent', timeoutMs: 1 });
  assert.equal(late.status, 408);

  const gone = next(socket, 'disconnect');
  assert.deepEqual((await control('POST', 'disconnect')).body, { ok: true, disconnected: 1 });
  await gone;

  // The world, the scripts and the log are all changed before the reset, so the checks below show
  // each being restored.
  server.world.users.S1100001.profile.gems = 1;
  await control('POST', 'script', { event: 'X:Y', reply: { data: 1 } });
  // The given world is laid over the demo one: `orders` is the new list, while the gems are back
  // at their demo value of 1200.
  await control('POST', 'reset', { world: { orders: [{ id: 'o1' }] } });
  const world = (await control('GET', 'world')).body.world;
  assert.equal(world.users.S1100001.profile.gems, 1200);
  assert.deepEqual(world.orders, [{ id: 'o1' }]);
  assert.equal(server.scripts.size, 0);
  // The log is still empty although the world was read after the reset, so that read leaves no
  // entry.
  assert.deepEqual((await control('GET', 'log')).body.entries, []);
});

test('the control channel needs the start token and answers JSON', async (t) => {
  const { control } = await start(t);
  // The fourth argument replaces the right token. A wrong one gives 401, while an unknown path
  // with the right token gives 404.
  assert.equal((await control('GET', 'log', undefined, 'wrong')).status, 401);
  assert.equal((await control('GET', 'nothing')).status, 404);
  // The script lacks its `event`, which is refused with 400 and a JSON body instead of being
  // stored.
  const bad = await control('POST', 'script', { reply: { data: 1 } });
  assert.equal(bad.status, 400);
  assert.equal(bad.body.ok, false);
  assert.equal((await control('POST', 'http', { servers: 'sideways' })).status, 400);

  // Started without a token, the server has no control channel at all: a path that worked before
  // now gives 404, not 401.
  const off = await start(t, { token: null });
  assert.equal((await off.control('GET', 'log')).status, 404);
});
