'use strict';
// Socket clients of the benches: a connection, a logged-in demo user, and the first of some replies.
const { io } = require('socket.io-client');
const { demoLogin } = require('../lib/world');

function waitFor(socket, names) {
  return new Promise((resolve) => {
    const done = (name) => (payload) => {
      for (const n of names) socket.off(n, handlers[n]);
      resolve({ name, payload });
    };
    const handlers = Object.fromEntries(names.map((n) => [n, done(n)]));
    for (const n of names) socket.on(n, handlers[n]);
  });
}

async function connect(server) {
  const socket = io(server.baseUrl, { reconnection: false, transports: ['websocket'] });
  await new Promise((resolve, reject) => {
    socket.once('connect', resolve);
    socket.once('connect_error', reject);
  });
  return socket;
}

async function login(server, userId) {
  const l = demoLogin(server.world, userId);
  const socket = await connect(server);
  const answer = waitFor(socket, ['User:Login', 'error']);
  socket.emit('User:Login', { prefix: l.prefix, token: l.token, accountId: l.accountId, deviceId: userId, deviceType: 'desktop', platformType: 'ANDROID' });
  if ((await answer).name !== 'User:Login') throw new Error(`${userId} could not log in`);
  return socket;
}

/** The time one request takes to its answer, in ms; a refusal throws. */
async function timed(socket, event, payload) {
  const t0 = process.hrtime.bigint();
  const answer = waitFor(socket, [event, 'error']);
  socket.emit(event, payload);
  const { name, payload: reply } = await answer;
  if (name === 'error') throw new Error(`${event} was refused: ${reply.error}`);
  return Number(process.hrtime.bigint() - t0) / 1e6;
}

/** The `q` quantile of the times. */
const at = (xs, q) => [...xs].sort((a, b) => a - b)[Math.min(xs.length - 1, Math.floor(xs.length * q))];

module.exports = { waitFor, connect, login, timed, at };
