'use strict';
// A save that cannot be written (its folder gone read-only or full): the console and the players are told, the
// server keeps trying, and says once when a write succeeds again.
const test = require('node:test');
const assert = require('node:assert/strict');
const fs = require('node:fs');
const os = require('node:os');
const path = require('node:path');
const { start, ask, next } = require('../test-support/helpers');

/** The system notices (system channel messages) a socket receives, as texts; `arrived(n)` resolves once there are n. */
function notices(socket) {
  const texts = [];
  const waiting = [];
  socket.on('Chat:Message', (m) => {
    if (!m.data?.channelId?.startsWith('System::') || m.data.senderId !== '') return;
    texts.push(JSON.parse(m.data.message.content).content);
    for (const w of waiting.filter((x) => texts.length >= x.n)) w.resolve();
  });
  const arrived = (n) => new Promise((resolve) => (texts.length >= n ? resolve() : waiting.push({ n, resolve })));
  return { texts, arrived };
}

test('a save that cannot be written is said at once on the console and in the game, tried again, and its return said once', async (t) => {
  const dir = fs.mkdtempSync(path.join(os.tmpdir(), 'devserver-faults-'));
  t.after(() => fs.rmSync(dir, { recursive: true, force: true }));
  const data = path.join(dir, 'data');
  const save = path.join(data, 'world.json');
  const lines = [];
  const { server, login, loginAs } = await start(t, { save, log: (l) => lines.push(l), saveRetryMs: 20 });
  const { socket } = await login();
  const heard = notices(socket);
  const failures = [];
  const thirdFailure = new Promise((resolve) => {
    const failed = server.saveFailed.bind(server);
    server.saveFailed = (e) => {
      failures.push(e);
      failed(e);
      if (failures.length === 3) resolve();
    };
  });

  // The folder of the save is no folder any more: no write can go there (as on a read-only or full disk, for root too).
  fs.rmSync(data, { recursive: true });
  fs.writeFileSync(data, 'not a folder');
  const gold = server.world.users.S1100001.profile.gold;
  assert.equal((await ask(socket, 'Package:PurchasePackage', { packageId: 101, amount: 1 })).data.rewards[0].amount, 5000);
  await heard.arrived(1);
  assert.match(heard.texts[0], /遊戲進度目前無法存檔/);
  const warnings = () => lines.filter((l) => l.startsWith('WARNING: the save'));
  assert.equal(warnings().length, 1);
  assert.match(warnings()[0], /progress is NOT being saved/);

  // A player who comes in meanwhile is told once its chat has loaded.
  const other = await loginAs('S1100002');
  const otherHeard = notices(other.socket);
  await ask(other.socket, 'Chat:GetLoginMessageHistory', '');
  await otherHeard.arrived(1);
  assert.match(otherHeard.texts[0], /遊戲進度目前無法存檔/);

  await thirdFailure;
  assert.equal(warnings().length, 1, 'the failures after the first are not said again');
  assert.equal(heard.texts.length, 1);

  fs.rmSync(data);
  fs.mkdirSync(data);
  await heard.arrived(2);
  assert.match(heard.texts[1], /遊戲進度已恢復存檔/);
  assert.equal(lines.filter((l) => l.includes('is written again')).length, 1);
  assert.equal(JSON.parse(fs.readFileSync(save, 'utf8')).users.S1100001.profile.gold, gold + 5000, 'the change made while it failed is saved');
  assert.deepEqual(fs.readdirSync(data), ['world.json'], 'no temporary file is left of the failed writes');

  // Written again, it stays quiet.
  await ask(socket, 'Package:PurchasePackage', { packageId: 101, amount: 1 });
  await server.close();
  assert.equal(heard.texts.length, 2);
  assert.equal(warnings().length, 1);
});
