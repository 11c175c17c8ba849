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

module.exports = { waitFor, connect, login };
