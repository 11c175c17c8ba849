'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const path = require('node:path');
const { spawn } = require('node:child_process');
const { once } = require('node:events');
const { WAIT_MS } = require('../test-support/helpers');

const SERVER = path.join(__dirname, '..', 'server.js');

function run(t, args) {
  const child = spawn(process.execPath, [SERVER, ...args], { stdio: ['pipe', 'pipe', 'pipe'] });
  t.after(() => child.exitCode === null && child.kill('SIGKILL'));
  const port = () => new Promise((resolve, reject) => {
    let out = '';
    const timer = setTimeout(() => reject(new Error(`no port line: ${out}`)), WAIT_MS);
    child.once('exit', () => {
      clearTimeout(timer);
      reject(new Error(`exited before its port line: ${out}`));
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
  return { child, port };
}

test('prints the port it took on one line, answers there, and stops on SIGTERM', async (t) => {
  const a = run(t, ['--port', '0', '--content', 'no-such-folder', '--token', 'T']);
  const b = run(t, ['--port', '0', '--token', 'T']);
  const [pa, pb] = await Promise.all([a.port(), b.port()]);
  assert.notEqual(pa, pb);
  const res = await fetch(`http://127.0.0.1:${pa}/_control/log`, { headers: { Authorization: 'Bearer T' } });
  assert.deepEqual(await res.json(), { ok: true, entries: [] });
  for (const { child } of [a, b]) {
    child.kill('SIGTERM');
    const [code] = await once(child, 'exit');
    assert.equal(code, 0);
  }
});

test('with --exit-on-stdin-close it stops when its parent closes stdin', async (t) => {
  const { child, port } = run(t, ['--port', '0', '--exit-on-stdin-close']);
  await port();
  child.stdin.end();
  const [code] = await once(child, 'exit');
  assert.equal(code, 0);
});

test('refuses an unknown argument, a seed that is no integer and a user the world does not have', async (t) => {
  for (const args of [['--frobnicate'], ['--seed', 'x'], ['--user', 'S1999999']]) {
    const { child } = run(t, args);
    const [code] = await once(child, 'exit');
    assert.equal(code, 2, args.join(' '));
  }
});
