'use strict';
// What the server answered is on disk before the answer: kills right after replies, a full file system under the
// save, and the journal replayed over a save that already holds part of it.
const test = require('node:test');
const assert = require('node:assert/strict');
const fs = require('node:fs');
const os = require('node:os');
const path = require('node:path');
const { spawnSync } = require('node:child_process');
const { start, ask, TOKEN, WAIT_MS } = require('../test-support/helpers');
const { serialize } = require('../lib/save');
const { tmpDir, run, login, ROOT } = require('../test-support/processes');

const VETERAN = 'S1100001';

/** The world a server process holds, through its control channel. */
async function worldAt(port) {
  const res = await fetch(`http://127.0.0.1:${port}/_control/world`, { headers: { Authorization: `Bearer ${TOKEN}` } });
  return (await res.json()).world;
}

/** Sends one request and kills the server the moment its answer arrives; resolves with the answer. */
function askThenKill(socket, server, event, payload) {
  return new Promise((resolve) => {
    const done = (answer) => {
      server.child.kill('SIGKILL');
      socket.off(event, done);
      socket.off('error', done);
      resolve(answer);
    };
    socket.once(event, done);
    socket.once('error', done);
    socket.emit(event, payload);
  });
}

test('thirty grants, each killed the moment its answer comes, are all in the world at the next start', async (t) => {
  const save = path.join(tmpDir(t), 'world.json');
  const args = ['--save', save, '--user', VETERAN, '--token', TOKEN, '--seed', '3', '--content', path.join(ROOT, 'content')];
  const stage = (p) => `${p.chapter}-${p.battleIndex}`;
  const grants = [
    ...Array.from({ length: 14 }, () => ['draw']),
    ...[101, 501, 501, 501, 501, 501].map((id) => ['purchase', id]),
    ...Array.from({ length: 10 }, () => ['stage']),
  ];
  const answered = { draws: 0, purchases: {}, stages: [] };
  for (const [kind, id] of grants) {
    const server = run(t, args);
    const port = await server.port;
    const socket = await login(t, port);
    if (kind === 'draw') {
      const a = await askThenKill(socket, server, 'Gacha:Draw', { gachaId: '1001', count: 1 });
      assert.ok(a.data?.gachaRewards?.length, JSON.stringify(a));
      answered.draws++;
    } else if (kind === 'purchase') {
      const a = await askThenKill(socket, server, 'Package:PurchasePackage', { packageId: id, amount: 1 });
      assert.ok(a.data?.userRecord, JSON.stringify(a));
      answered.purchases[id] = (answered.purchases[id] || 0) + 1;
    } else {
      // The battle is fought until won; the kill falls on the answer of the won battle's end.
      const battleId = stage((await worldAt(port)).users[VETERAN].profile);
      let fought;
      for (let tries = 0; tries < 5; tries++) {
        fought = await ask(socket, 'Battle:NormalBattle', { battleId, battleType: '0', formationType: 'NORMAL', teamId: 0 });
        if (!fought.data || fought.data.log.isWin) break;
        await ask(socket, 'Battle:NormalBattleEnd', { battleId });
      }
      assert.ok(fought.data?.log.isWin, `${battleId} is won within five tries: ${JSON.stringify(fought).slice(0, 200)}`);
      const a = await askThenKill(socket, server, 'Battle:NormalBattleEnd', { battleId });
      assert.ok(a.data?.expGain > 0, JSON.stringify(a));
      answered.stages.push(battleId);
    }
    await server.exited;
  }

  const after = run(t, args);
  const user = (await worldAt(await after.port)).users[VETERAN];
  assert.equal(user.gacha.records.find((r) => r.gachaId === '1001').gachaCount, answered.draws);
  assert.equal(user.gacha.tracks[0].point, answered.draws);
  assert.deepEqual(Object.fromEntries(user.packages.map((p) => [p.packageId, p.purchaseCount])), answered.purchases);
  assert.equal(new Set(answered.stages).size, 10, 'each stage won moved the progress on');
  assert.notEqual(stage(user.profile), answered.stages.at(-1), 'the last stage won is passed');
});

/**
 * A folder on a file system with `free` bytes left for the save: a small tmpfs where the tests run as root, else a
 * seam that cuts every write into that folder short once `free` bytes have gone in, as a full disk does.
 */
function fullFolder(t, free) {
  const dir = fs.mkdtempSync(path.join(os.tmpdir(), 'devserver-full-'));
  const mounted = process.getuid?.() === 0 && spawnSync('mount', ['-t', 'tmpfs', '-o', 'size=4m', 'tmpfs', dir]).status === 0;
  t.after(() => {
    if (mounted) spawnSync('umount', ['-l', dir]);
    fs.rmSync(dir, { recursive: true, force: true });
  });
  if (mounted) {
    return {
      dir,
      fill() {
        // Full up to `free` bytes: a filler as large as the space left, less what is to be left.
        const filler = path.join(dir, 'filler');
        const { bavail, bsize } = fs.statfsSync(dir);
        fs.writeFileSync(filler, Buffer.alloc(Math.max(0, bavail * bsize - free)));
      },
      free: () => fs.rmSync(path.join(dir, 'filler')),
    };
  }
  const fds = new Map();
  let left = Infinity;
  const { openSync, writeSync, closeSync } = fs;
  const openAsync = fs.promises.open;
  // The background write's file handle: its writes are cut short the same way.
  fs.promises.open = async (file, ...rest) => {
    const handle = await openAsync(file, ...rest);
    if (!String(file).startsWith(dir)) return handle;
    return {
      async writev(buffers) {
        if (left <= 0) throw Object.assign(new Error('ENOSPC: no space left on device, write'), { code: 'ENOSPC' });
        const whole = Buffer.concat(buffers);
        const { bytesWritten } = await handle.write(whole, 0, Math.min(whole.length, left));
        left -= bytesWritten;
        return { bytesWritten, buffers };
      },
      sync: () => handle.sync(),
      stat: () => handle.stat(),
      close: () => handle.close(),
    };
  };
  fs.openSync = (file, ...rest) => {
    const fd = openSync(file, ...rest);
    if (String(file).startsWith(dir)) fds.set(fd, true);
    return fd;
  };
  fs.closeSync = (fd) => {
    fds.delete(fd);
    return closeSync(fd);
  };
  fs.writeSync = (fd, buffer, offset = 0, length = buffer.length - offset, ...rest) => {
    if (!fds.has(fd)) return writeSync(fd, buffer, offset, length, ...rest);
    if (left <= 0) throw Object.assign(new Error('ENOSPC: no space left on device, write'), { code: 'ENOSPC' });
    const n = writeSync(fd, buffer, offset, Math.min(length, left), ...rest);
    left -= n;
    return n;
  };
  t.after(() => {
    Object.assign(fs, { openSync, writeSync, closeSync });
    fs.promises.open = openAsync;
  });
  return { dir, fill: () => (left = free), free: () => (left = Infinity) };
}

test('a full disk under the save is said, leaves the good save or the new one, never half of one, and what was answered comes back', async (t) => {
  const disk = fullFolder(t, 40 * 1024);
  const { dir } = disk;
  const save = path.join(dir, 'world.json');
  const lines = [];
  const said = (text) => new Promise((resolve, reject) => {
    const until = Date.now() + WAIT_MS; // only guards against a hang
    const look = () => {
      if (lines.some((l) => l.includes(text))) resolve();
      else if (Date.now() > until) reject(new Error(`never said "${text}": ${lines.join('\n')}`));
      else setTimeout(look, 5);
    };
    look();
  });
  const first = await start(t, { save, user: VETERAN, log: (l) => lines.push(l), saveRetryMs: 20 });
  const good = fs.readFileSync(save, 'utf8');
  const { socket } = await first.login();

  // Room for the journal's line of a purchase, not for the whole save: stopped so, the good save stays.
  disk.fill();
  const bought = await ask(socket, 'Package:PurchasePackage', { packageId: 101, amount: 1 });
  assert.equal(bought.data.rewards[0].amount, 5000);
  await said('WARNING: the save');
  await first.server.close();
  assert.equal(fs.readFileSync(save, 'utf8'), good, 'the save that could not be written whole is the good one');
  assert.ok(!fs.readdirSync(dir).some((n) => n.includes('.tmp-')), 'no temporary file is left on the full disk');

  disk.free();
  const second = await start(t, { save, user: VETERAN, log: (l) => lines.push(l), saveRetryMs: 20 });
  const gold = () => second.server.world.users[VETERAN].profile.gold;
  assert.equal(gold(), JSON.parse(good).users[VETERAN].profile.gold + 5000, 'the journal gave the purchase back');

  // Space that comes back while the server runs: written again, and said.
  disk.fill();
  lines.length = 0;
  const again = await ask((await second.login()).socket, 'Package:PurchasePackage', { packageId: 501, amount: 1 });
  assert.ok(again.data, JSON.stringify(again));
  await said('WARNING: the save');
  disk.free();
  await said('is written again');
  assert.equal(JSON.parse(fs.readFileSync(save, 'utf8')).users[VETERAN].profile.gold, gold());
});

test('a journal replayed over a save that already holds its changes, or cut off in its last line, gives the world as answered', async (t) => {
  const dir = tmpDir(t);
  const save = path.join(dir, 'world.json');
  const first = await start(t, { save, user: VETERAN });
  const { socket } = await first.login();
  for (const id of [101, 102]) await ask(socket, 'Package:PurchasePackage', { packageId: id, amount: 1 });
  await ask(socket, 'Gacha:Draw', { gachaId: '1001', count: 10 });
  const journal = fs.readdirSync(dir).filter((n) => n.includes('.journal.')).map((n) => [n, fs.readFileSync(path.join(dir, n))]);
  assert.ok(journal.length, 'the answers were journalled');
  await first.server.close();
  const held = JSON.parse(fs.readFileSync(save, 'utf8'));

  // A stop between the save's rename and the journal's removal; then a line cut off by a kill in its write.
  for (const [name, bytes] of journal) fs.writeFileSync(path.join(dir, name), bytes);
  const [lastName] = journal.at(-1);
  fs.appendFileSync(path.join(dir, lastName), '[[["users","S1100001","profile","gold"],99');
  const lines = [];
  const second = await start(t, { save, user: VETERAN, log: (l) => lines.push(l) });
  assert.deepEqual(JSON.parse(serialize(second.server.world)).users[VETERAN], held.users[VETERAN]);
  assert.ok(lines.some((l) => l.includes('cut off')), lines.join('\n'));
  assert.deepEqual(fs.readdirSync(dir).sort(), ['world.json', 'world.json.lock'], 'the journal went into the save');
});
