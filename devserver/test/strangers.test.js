'use strict';
// Connections that never log in, on loopback: held to small messages, and summed up in the control log.
const test = require('node:test');
const assert = require('node:assert/strict');
const { once } = require('node:events');
const { io } = require('socket.io-client');
const { start, ask, next } = require('../test-support/helpers');

/**
 * forceNew gives each call its own connection, where the client would otherwise share one per
 * address. Without reconnection a dropped socket stays dropped. The socket is listed before it
 * connects, so the cleanup closes it even if the connect fails.
 */
const open = async (base, clients, transports = ['websocket']) => {
  const socket = io(base, { reconnection: false, transports, forceNew: true });
  clients.push(socket);
  await once(socket, 'connect');
  return socket;
};

test('a thousand strangers take one entry of the control log, and a player\'s entries stay', async (t) => {
  const { base, control, login } = await start(t);
  const clients = [];
  t.after(() => clients.forEach((c) => c.close()));
  const { socket } = await login();
  await ask(socket, 'Soul:List', '');
  // Ten batches of 100, each awaited, so that the thousand do not all connect at once.
  for (let batch = 0; batch < 10; batch++) await Promise.all(Array.from({ length: 100 }, () => open(base, clients)));
  // Empties the cleanup list, as the test closes these sockets itself.
  const strangers = clients.splice(0);
  // The listeners go on before the closing, or a disconnect could be missed and the wait would
  // never end.
  const gone = strangers.map((c) => once(c, 'disconnect'));
  await control('POST', 'script', { event: 'Test:Marker', reply: { data: 1 } });
  for (const c of strangers) c.close();
  await Promise.all(gone);
  const entries = (await control('GET', 'log')).body.entries;
  // The strangers entry stands before the player's own connect entry because the player's socket
  // was counted there first.
  assert.deepEqual(entries.map((e) => [e.kind, e.event]), [
    ['http', 'GET api/auth/accounts/cnlogin'], ['connection', 'strangers'], ['connection', 'connect'], ['socket', 'User:Login'], ['socket', 'Soul:List'],
  ]);
  assert.equal(entries[1].payload.connected, 1001, 'the player\'s connection too, until it logged in');
  // The strangers' goodbyes come in as their sockets close on the server: wait for the last one.
  const summary = () => control('GET', 'log').then((r) => r.body.entries[1].payload);
  // Each request is a round trip, which gives the server time to handle more of the closes.
  while ((await summary()).disconnected < 1000) await ask(socket, 'Soul:List', '');
  assert.deepEqual(await summary(), { connected: 1001, disconnected: 1000, dropped: 0 });
});

test('a stranger\'s message over the small limit drops it before it is read; a player\'s goes on to the size check', async (t) => {
  const { base, control, login, server } = await start(t);
  const clients = [];
  t.after(() => clients.forEach((c) => c.close()));
  const parsed = [];
  // The original is kept bound and still called, so the wrapper only records which events get as
  // far as onEvent.
  const onEvent = server.onEvent.bind(server);
  server.onEvent = (conn, event, payload) => {
    parsed.push(event);
    onEvent(conn, event, payload);
  };

  // Over a websocket the frame is refused as it comes (never buffered whole); over polling the message is dropped when it is whole.
  for (const [size, transports] of [[20 * 1024, ['websocket']], [2 * 1024 * 1024, ['websocket']], [20 * 1024, ['polling']]]) {
    const stranger = await open(base, clients, transports);
    const dropped = once(stranger, 'disconnect');
    stranger.emit('Soul:List', 'y'.repeat(size));
    const [reason] = await dropped;
    // The reason depends on the transport and on how the client notices the loss, so several are
    // accepted.
    assert.match(reason, /server disconnect|transport close|transport error/, `${size} ${transports}`);
  }
  const small = await open(base, clients);
  const refusal = next(small, 'error');
  small.emit('Soul:List', 'y'.repeat(1000));
  assert.equal((await refusal).error, 'Not logged in', 'a small message is answered');
  assert.deepEqual(parsed, ['Soul:List'], 'the large ones were never parsed');
  // Three large senders and the small one connected, and the three are gone. Only the polling
  // message counts as dropped, since the two websocket frames were refused before they were whole.
  assert.deepEqual((await control('GET', 'log')).body.entries[0].payload, { connected: 4, disconnected: 3, dropped: 1 });

  const { socket } = await login();
  // Ten characters over one mebibyte: refused with an answer, and the connection stays open.
  const big = await ask(socket, 'Soul:List', 'y'.repeat(1024 * 1024 + 10));
  assert.equal(big.error, 'Bad request: payload too large', 'a player is held to the request limit only');
  assert.ok(socket.connected);
});
