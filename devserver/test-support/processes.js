'use strict';
// Server processes for the tests of the save: started on a free port, killed when the test ends.

const fs = require('node:fs');
const os = require('node:os');
const path = require('node:path');
const { spawn } = require('node:child_process');
const { once } = require('node:events');
const { io } = require('socket.io-client');
const { next, WAIT_MS } = require('./helpers');

const ROOT = path.join(__dirname, '..', '..');
const SERVER = path.join(__dirname, '..', 'server.js');

function tmpDir(t) {
  const dir = fs.mkdtempSync(path.join(os.tmpdir(), 'devserver-process-'));
  t.after(() => fs.rmSync(dir, { recursive: true, force: true }));
  return dir;
}

/** A server process; `port` resolves with the port of its first line, or rejects with what it said when it exits first. */
function run(t, args, script = SERVER) {
  const child = spawn(process.execPath, [script, '--port', '0', ...args], { stdio: ['pipe', 'pipe', 'pipe'] });
  t.after(() => child.exitCode === null && child.signalCode === null && child.kill('SIGKILL'));
  let out = '';
  let err = '';
  child.stderr.on('data', (d) => (err += d));
  const exited = once(child, 'exit').then(([code]) => code);
  const port = new Promise((resolve, reject) => {
    const timer = setTimeout(() => reject(new Error(`no port line: ${out} ${err}`)), WAIT_MS);
    exited.then((code) => {
      clearTimeout(timer);
      reject(Object.assign(new Error(`exited ${code} before its port line: ${err}`), { code, stderr: err }));
    });
    child.stdout.on('data', (d) => {
      out += d;
      const m = /^devserver listening on http:\/\/127\.0\.0\.1:(\d+)\n/.exec(out);
      if (m) {
        clearTimeout(timer);
        resolve(Number(m[1]));
      }
    });
  });
  port.catch(() => {});
  return { child, port, exited, stderr: () => err };
}

/** Logs the account's player (or the demo account `userId` names) in on the server at `port`; resolves with the socket. */
async function login(t, port, userId = 'p1') {
  const base = `http://127.0.0.1:${port}`;
  const info = await (await fetch(`${base}/api/auth/accounts/cnlogin?userId=${userId}&accessToken=x`)).json();
  const socket = io(base, { reconnection: false, transports: ['websocket'] });
  t.after(() => socket.close());
  await once(socket, 'connect');
  const reply = next(socket, 'User:Login');
  socket.emit('User:Login', { prefix: 'S1', token: info.account.token, accountId: info.account.id, deviceId: 'd', deviceType: 'desktop', platformType: 'ANDROID' });
  await reply;
  return socket;
}

module.exports = { tmpDir, run, login, ROOT, SERVER };
