'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { once } = require('node:events');
const { run } = require('../test-support/processes');

test('prints the port it took on one line, answers there, and stops on SIGTERM', async (t) => {
  // Port 0 lets the system pick a free port, so both servers can run at once. The content folder
  // does not exist, and the server must start all the same.
  const a = run(t, ['--port', '0', '--content', 'no-such-folder', '--token', 'T']);
  const b = run(t, ['--port', '0', '--token', 'T']);
  const [pa, pb] = await Promise.all([a.port, b.port]);
  assert.notEqual(pa, pb);
  const res = await fetch(`http://127.0.0.1:${pa}/_control/log`, { headers: { Authorization: 'Bearer T' } });
  assert.deepEqual(await res.json(), { ok: true, entries: [] });
  for (const { child } of [a, b]) {
    // The exit event arrives asynchronously, so listening after the kill is early enough. Code 0
    // means the process ended by itself; one killed by the signal would report null.
    child.kill('SIGTERM');
    const [code] = await once(child, 'exit');
    assert.equal(code, 0);
  }
});

test('with --exit-on-stdin-close it stops when its parent closes stdin', async (t) => {
  const { child, port } = run(t, ['--port', '0', '--exit-on-stdin-close']);
  // Waiting for the port ensures that the server is up before stdin closes.
  await port;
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
