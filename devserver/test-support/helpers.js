'use strict';
// Starts a server in this process on a free port, with a throw-away content folder.

const fs = require('node:fs');
const os = require('node:os');
const path = require('node:path');
const { io } = require('socket.io-client');
const { DevServer } = require('../lib/devserver');

const TOKEN = 'test-token';
const WAIT_MS = 10000; // only guards against hangs

function makeContent(files) {
  const dir = fs.mkdtempSync(path.join(os.tmpdir(), 'devserver-content-'));
  for (const [name, data] of Object.entries(files)) {
    fs.mkdirSync(path.dirname(path.join(dir, name)), { recursive: true });
    fs.writeFileSync(path.join(dir, name), data);
  }
  return dir;
}

async function start(t, opts = {}) {
  const contentDir = makeContent(opts.files || {});
  const server = new DevServer({
    contentDir,
    worldDir: path.join(__dirname, '..', 'world'),
    token: 'token' in opts ? opts.token : TOKEN,
    log: () => {},
  });
  await server.listen(0);
  const base = server.baseUrl;
  const clients = [];
  t.after(async () => {
    for (const c of clients) c.close();
    await server.close();
    fs.rmSync(contentDir, { recursive: true, force: true });
  });

  const control = async (method, route, body, token = TOKEN) => {
    const res = await fetch(`${base}/_control/${route}`, {
      method,
      headers: { Authorization: `Bearer ${token}`, 'Content-Type': 'application/json' },
      body: body === undefined ? undefined : JSON.stringify(body),
    });
    return { status: res.status, body: await res.json() };
  };

  const connect = async () => {
    const socket = io(base, { reconnection: false, transports: ['websocket'] });
    clients.push(socket);
    await new Promise((resolve, reject) => {
      socket.once('connect', resolve);
      socket.once('connect_error', reject);
    });
    return socket;
  };

  /** Account login over HTTP, then "User:Login" on a new socket; resolves with the socket. */
  const login = async () => {
    const info = await (await fetch(`${base}/api/auth/accounts/cnlogin?userId=p1&accessToken=x`)).json();
    const socket = await connect();
    const reply = next(socket, 'User:Login');
    socket.emit('User:Login', { prefix: 'S1', token: info.account.token, accountId: info.account.id, deviceId: 'd', deviceType: 'desktop', platformType: 'ANDROID' });
    return { socket, reply: await reply, info };
  };

  return { server, base, control, connect, login, contentDir };
}

/** The payload of the next arrival of `event` on the socket. */
function next(socket, event) {
  return new Promise((resolve, reject) => {
    const timer = setTimeout(() => reject(new Error(`no ${event} within ${WAIT_MS} ms`)), WAIT_MS);
    socket.once(event, (payload) => {
      clearTimeout(timer);
      resolve(payload);
    });
  });
}

/** Every event the socket receives, in order. */
function recordAll(socket) {
  const seen = [];
  socket.onAny((event, payload) => seen.push({ event, payload }));
  return seen;
}

module.exports = { start, next, recordAll, makeContent, TOKEN, WAIT_MS };
