'use strict';
// The save against real server processes: the lock two servers meet on, the signals that stop one, and kills
// in the middle of a background write.
const test = require('node:test');
const assert = require('node:assert/strict');
const fs = require('node:fs');
const path = require('node:path');
const { spawn } = require('node:child_process');
const { once } = require('node:events');
const { ask } = require('../test-support/helpers');
const { tmpDir, run, login, ROOT } = require('../test-support/processes');

/** The process id a lock names first. */
const lockPid = (save) => fs.readFileSync(`${save}.lock`, 'utf8').split(/\s+/)[0];

const goldIn = (save) => JSON.parse(fs.readFileSync(save, 'utf8')).users.S1100001.profile.gold;

test('a second server on a save refuses to start and names the process that holds it; a killed server\'s lock is taken over', async (t) => {
  const save = path.join(tmpDir(t), 'devserver', 'world.json');
  const first = run(t, ['--save', save]);
  await first.port;
  const second = run(t, ['--save', save]);
  const refused = await second.port.then(() => null, (e) => e);
  assert.ok(refused, 'the second server started');
  assert.equal(refused.code, 2);
  assert.match(refused.stderr, new RegExp(`in use by another local game server \\(process ${first.child.pid}\\)`));
  assert.match(refused.stderr, /\.\/play is already running on this data directory/);
  assert.equal(lockPid(save), String(first.child.pid), 'the refused server leaves the lock alone');

  first.child.kill('SIGKILL');
  await first.exited;
  assert.ok(fs.existsSync(`${save}.lock`), 'a killed server leaves its lock');
  const third = run(t, ['--save', save]);
  await third.port;
  assert.equal(lockPid(save), String(third.child.pid));
  third.child.kill('SIGTERM');
  assert.equal(await third.exited, 0);
  assert.ok(!fs.existsSync(`${save}.lock`), 'a server that stops lets go of its lock');

  // The id of a killed server taken meanwhile by another program holds nothing, a node program's too: the lock
  // names the process by its start as well.
  if (fs.existsSync(`/proc/${process.pid}/stat`)) {
    const fourth = run(t, ['--save', save]);
    await fourth.port;
    const held = fs.readFileSync(`${save}.lock`, 'utf8').trim().split(' ');
    assert.equal(held.length, 3, 'the lock holds the id, the start and the boot');
    fourth.child.kill('SIGKILL');
    await fourth.exited;
    for (const [program, args] of [['sleep', ['60']], [process.execPath, ['-e', 'setTimeout(() => {}, 60000)']]]) {
      const other = spawn(program, args);
      t.after(() => other.kill('SIGKILL'));
      fs.writeFileSync(`${save}.lock`, `${other.pid} ${held[1]} ${held[2]}\n`);
      const next = run(t, ['--save', save]);
      await next.port;
      assert.equal(lockPid(save), String(next.child.pid), `a lock naming ${path.basename(program)}'s id is taken over`);
      next.child.kill('SIGKILL');
      await next.exited;
    }
  }
});

test('./play on a data directory whose save is held says so and stops before building or starting the client', async (t) => {
  const dataDir = tmpDir(t);
  const holder = run(t, ['--save', path.join(dataDir, 'devserver', 'world.json')]);
  await holder.port;
  const play = spawn('bash', [path.join(ROOT, 'play'), '--data-dir', dataDir], { cwd: ROOT, stdio: ['ignore', 'pipe', 'pipe'] });
  t.after(() => play.exitCode === null && play.kill('SIGKILL'));
  let out = '';
  play.stdout.on('data', (d) => (out += d));
  play.stderr.on('data', (d) => (out += d));
  const [code] = await once(play, 'exit');
  assert.notEqual(code, 0);
  assert.match(out, new RegExp(`in use by another local game server \\(process ${holder.child.pid}\\): \\./play is already running on this data directory`));
  assert.doesNotMatch(out, /local game server at|Build succeeded|Game\.Desktop/, 'neither built nor started');
});

test('SIGHUP (the terminal closed) writes the changes of the last moment before the server exits', async (t) => {
  const save = path.join(tmpDir(t), 'world.json');
  const server = run(t, ['--save', save, '--user', 'S1100001', '--content', path.join(ROOT, 'content')]);
  const socket = await login(t, await server.port);
  const before = goldIn(save);
  const bought = await ask(socket, 'Package:PurchasePackage', { packageId: 101, amount: 1 });
  assert.equal(bought.data?.rewards[0].amount, 5000, JSON.stringify(bought));
  // At once: the background write is due a quarter of a second after the change.
  server.child.kill('SIGHUP');
  assert.equal(await server.exited, 0);
  assert.equal(goldIn(save), before + 5000);
});

test('a server killed in the middle of its background write, again and again, leaves a whole save', async (t) => {
  const dir = tmpDir(t);
  const save = path.join(dir, 'world.json');
  const writer = path.join(__dirname, '..', 'test-support', 'save-writer.js');
  const KILLS = 12;
  let last = -1;
  for (let round = 0; round < KILLS; round++) {
    const child = run(t, ['--save', save], writer);
    await child.port;
    // The writer changes its world and writes it in the background without a pause: the first change it makes to a
    // file other than its journal after starting is one of those writes, and the kill falls on it.
    const watcher = fs.watch(dir);
    t.after(() => watcher.close());
    const written = new Promise((resolve) => watcher.on('change', (kind, name) => name && !name.endsWith('.lock') && !name.includes('.journal.') && resolve(name)));
    child.child.stdin.write('go\n');
    const name = await written;
    child.child.kill('SIGKILL');
    await child.exited;
    watcher.close();
    assert.ok(name.includes('.tmp-'), `the write went to ${name}, not to a temporary file`);
    const world = JSON.parse(fs.readFileSync(save, 'utf8'));
    assert.ok(world.users.S1100001.profile.gold >= last, 'a change written before stays written');
    last = world.users.S1100001.profile.gold;
  }
  // The next start removes what the killed writes left and reads the save.
  const after = run(t, ['--save', save]);
  await after.port;
  assert.deepEqual(fs.readdirSync(dir).sort(), ['world.json', 'world.json.lock']);
  after.child.kill('SIGTERM');
  await after.exited;
});
