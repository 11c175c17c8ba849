'use strict';
// Bench: does one connection's flood hold another player's request? For each flood (events from a connection
// that never logged in, stickers on the server channel, chat reads) one connection sends all its events at once,
// then the player sends "Hero:GetUserAllHero"; prints the time until the player's answer, beside its time on a
// quiet server, and how many flood events were answered or refused. Exits 1 when a held request takes more than
// 250 ms. Not part of the tests: `node bench/floods.js`.

const fs = require('node:fs');
const os = require('node:os');
const path = require('node:path');
const { DevServer } = require('../lib/devserver');
const { waitFor, connect, login } = require('./clients');

const LIMIT_MS = 250;
const tmp = fs.mkdtempSync(path.join(os.tmpdir(), 'devserver-bench-'));

async function timed(socket, userId) {
  const t0 = process.hrtime.bigint();
  const answer = waitFor(socket, ['Hero:GetUserAllHero', 'error']);
  socket.emit('Hero:GetUserAllHero', { userId });
  await answer;
  return Number(process.hrtime.bigint() - t0) / 1e6;
}

/** Sends `count` events at once from `socket`, then times the player's request; counts the flood's answers by name. */
async function flood(socket, count, event, payload, player, playerId) {
  const seen = {};
  const note = (name) => (seen[name] = (seen[name] || 0) + 1);
  socket.onAny(note);
  for (let i = 0; i < count; i++) socket.emit(event, payload(i));
  const held = await timed(player, playerId);
  // Waits, with an end, for the flood's answers to arrive before counting them.
  for (let i = 0; i < 200 && Object.values(seen).reduce((a, b) => a + b, 0) < count; i++) await new Promise((r) => setTimeout(r, 25));
  socket.offAny(note);
  return { held, seen };
}

async function main() {
  const server = new DevServer({
    contentDir: tmp, worldDir: path.join(__dirname, '..', 'world'), settingsDir: path.join(__dirname, '..', '..', 'content', 'ConfigData'),
    save: path.join(tmp, 'world.json'), log: () => {},
  });
  await server.listen(0);
  const player = await login(server, server.playerId);
  const quiet = [];
  for (let i = 0; i < 21; i++) quiet.push(await timed(player, server.playerId));
  console.log(`quiet: ${quiet.sort((a, b) => a - b)[10].toFixed(2)} ms (median of 21)`);

  const floods = [
    ['3,000 events of a connection that never logged in', await connect(server), 3000, 'Hero:GetUserAllHero', () => ({ userId: 'S1100001' })],
    ['5,000 stickers on the server channel', await login(server, 'S1100002'), 5000, 'Chat:SendMessage',
      (i) => ({ channelId: 'Server::S1', message: { content: `Sticker_0_${i % 8}`, contentType: 'STICKER', channelType: 'Server' } })],
    ['10,000 chat reads', await login(server, 'S1100003'), 10000, 'Chat:GetChannelMessages', () => ({ channelId: 'Server::S1' })],
  ];
  let worst = 0;
  for (const [name, socket, count, event, payload] of floods) {
    const { held, seen } = await flood(socket, count, event, payload, player, server.playerId);
    worst = Math.max(worst, held);
    console.log(`${name}: the player's request answered in ${held.toFixed(1)} ms; the flood's answers ${JSON.stringify(seen)}`);
    socket.close();
  }
  player.close();
  await server.close();
  fs.rmSync(tmp, { recursive: true, force: true });
  process.exitCode = worst > LIMIT_MS ? 1 : 0;
}

main().catch((e) => {
  console.error(e);
  fs.rmSync(tmp, { recursive: true, force: true });
  process.exit(2);
});
