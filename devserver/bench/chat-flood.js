'use strict';
// Bench: does a flood of guild chat slow the other requests? Sends 20,000 guild messages from the guild's
// members and times an unrelated request ("Hero:GetUserAllHero" of the player) before and after, with the
// world saved to a file as ./play runs it. Prints both medians and their ratio; exits 1
// when the ratio is over 1.5. Not part of the tests: `node bench/chat-flood.js [--messages N] [--rounds N]`.

const fs = require('node:fs');
const os = require('node:os');
const path = require('node:path');
const { DevServer } = require('../lib/devserver');
const { waitFor, connect, login } = require('./clients');

const arg = (name, fallback) => {
  const i = process.argv.indexOf(`--${name}`);
  return i > 0 ? Number(process.argv[i + 1]) : fallback;
};
const MESSAGES = arg('messages', 20000);
const ROUNDS = arg('rounds', 31);
const LIMIT = 1.5;
const GUILD = '665f0a1b2c3d4e5f6075a001';
const MEMBERS = ['S1100002', 'S1100003', 'S1100004', 'S1100009', 'S1100010'];
// A sender posts 5 guild messages within 10 s: the bench moves the clock on after each such round.
const PER_WINDOW = 5;
const WINDOW_MS = 10 * 1000;

const tmp = fs.mkdtempSync(path.join(os.tmpdir(), 'devserver-bench-'));
const save = path.join(tmp, 'world.json');

/** The median time of `ROUNDS` unrelated requests, in ms. */
async function unrelated(socket, userId) {
  const times = [];
  for (let i = 0; i < ROUNDS; i++) {
    const t0 = process.hrtime.bigint();
    const answer = waitFor(socket, ['Hero:GetUserAllHero', 'error']);
    socket.emit('Hero:GetUserAllHero', { userId });
    if ((await answer).name !== 'Hero:GetUserAllHero') throw new Error('the unrelated request was refused');
    times.push(Number(process.hrtime.bigint() - t0) / 1e6);
  }
  return times.sort((a, b) => a - b)[Math.floor(times.length / 2)];
}

async function main() {
  const server = new DevServer({
    contentDir: tmp, worldDir: path.join(__dirname, '..', 'world'), settingsDir: path.join(__dirname, '..', '..', 'content', 'ConfigData'),
    save, log: () => {},
  });
  await server.listen(0);
  server.world.clock = { offsetMs: 0, frozenMs: Date.parse('2026-03-10T12:00:00.000Z') };
  const player = await login(server, server.playerId);
  const members = [];
  for (const id of MEMBERS) members.push(await login(server, id));

  await unrelated(player, server.playerId); // warm-up
  const before = await unrelated(player, server.playerId);
  const bytesBefore = fs.statSync(save).size;

  const t0 = Date.now();
  let refused = 0;
  for (let i = 0; i < MESSAGES; i++) {
    if (i > 0 && i % (PER_WINDOW * MEMBERS.length) === 0) server.world.clock.frozenMs += WINDOW_MS;
    const socket = members[i % MEMBERS.length];
    const answer = waitFor(socket, ['Chat:Message', 'error']);
    socket.emit('Chat:SendMessage', { channelId: `Guild::${GUILD}`, message: { content: `第 ${i} 則訊息`, contentType: 'TEXT', channelType: 'Guild' } });
    if ((await answer).name === 'error') refused++;
  }
  const sendMs = Date.now() - t0;

  const after = await unrelated(player, server.playerId);
  const ratio = after / before;
  const stored = server.world.chat.messages.length;
  for (const s of [player, ...members]) s.close();
  await server.close(); // writes what is pending
  console.log(`${MESSAGES} guild messages in ${(sendMs / 1000).toFixed(1)} s (${refused} refused); ` +
    `stored ${stored}; save ${bytesBefore} -> ${fs.statSync(save).size} bytes`);
  console.log(`unrelated request, median of ${ROUNDS}: before ${before.toFixed(2)} ms, after ${after.toFixed(2)} ms, ratio ${ratio.toFixed(2)} (limit ${LIMIT})`);
  fs.rmSync(tmp, { recursive: true, force: true });
  process.exitCode = ratio > LIMIT ? 1 : 0;
}

main().catch((e) => {
  console.error(e);
  fs.rmSync(tmp, { recursive: true, force: true });
  process.exit(2);
});
