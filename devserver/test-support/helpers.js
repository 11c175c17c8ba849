'use strict';
// Starts a server in this process on a free port, with a throw-away content folder.

const fs = require('node:fs');
const os = require('node:os');
const path = require('node:path');
const { io } = require('socket.io-client');
const { DevServer } = require('../lib/devserver');

const TOKEN = 'test-token';
const WORLD_DIR = path.join(__dirname, '..', 'world');
const SETTINGS_DIR = path.join(__dirname, '..', '..', 'content', 'ConfigData');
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
    worldDir: WORLD_DIR,
    settingsDir: SETTINGS_DIR,
    token: 'token' in opts ? opts.token : TOKEN,
    seed: opts.seed,
    save: opts.save,
    user: opts.user,
    log: opts.log || (() => {}),
    saveRetryMs: opts.saveRetryMs,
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

  /** "User:Login" on a new socket with a login {accountId, token, prefix}; resolves with the socket and the reply. */
  const loginWith = async (l) => {
    const socket = await connect();
    const reply = next(socket, 'User:Login');
    socket.emit('User:Login', { prefix: l.prefix, token: l.token, accountId: l.accountId, deviceId: 'd', deviceType: 'desktop', platformType: 'ANDROID' });
    return { socket, reply: await reply };
  };

  /** Account login over HTTP, then "User:Login" on a new socket; resolves with the socket. */
  const login = async () => {
    const info = await (await fetch(`${base}/api/auth/accounts/cnlogin?userId=p1&accessToken=x`)).json();
    const { socket, reply } = await loginWith({ prefix: 'S1', token: info.account.token, accountId: info.account.id });
    return { socket, reply, info };
  };

  /** Logs a second connection in as a demo user, through the control call that hands out its login. */
  const loginAs = async (userId) => loginWith((await control('POST', 'login', { userId })).body.login);

  return { server, base, control, connect, login, loginAs, contentDir };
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

/** Sends one request; resolves with its reply or its refusal (the "error" event), whichever comes first. */
function ask(socket, event, payload) {
  return new Promise((resolve, reject) => {
    const done = (payload) => {
      clearTimeout(timer);
      socket.off(event, done);
      socket.off('error', done);
      resolve(payload);
    };
    const timer = setTimeout(() => reject(new Error(`no answer to ${event} within ${WAIT_MS} ms`)), WAIT_MS);
    socket.once(event, done);
    socket.once('error', done);
    socket.emit(event, payload);
  });
}

/** Every event the socket receives, in order. */
function recordAll(socket) {
  const seen = [];
  socket.onAny((event, payload) => seen.push({ event, payload }));
  return seen;
}

module.exports = { start, next, ask, recordAll, makeContent, TOKEN, WAIT_MS, WORLD_DIR, SETTINGS_DIR };
