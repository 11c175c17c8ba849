'use strict';
// Bench: does a request cost more as the world grows? Times a read ("Hero:GetUserAllHero") and a write
// ("UserProfile:UpdateTutorialProgress") of the player over Socket.IO on the seed world, then again once the
// world holds global arena replays of other players up to 20 MB, with the world saved to a file as ./play
// runs it. Prints the medians and their ratios; exits 1 when a ratio is over 2.
// Not part of the tests: `node bench/world-size.js [--rounds N] [--mb N]`.

const fs = require('node:fs');
const os = require('node:os');
const path = require('node:path');
const { DevServer } = require('../lib/devserver');
const { connect, login, timed, at } = require('./clients');
const { serialize } = require('../lib/save');

const arg = (name, fallback) => {
  const i = process.argv.indexOf(`--${name}`);
  return i > 0 ? Number(process.argv[i + 1]) : fallback;
};
const ROUNDS = arg('rounds', 400);
const TARGET_BYTES = arg('mb', 20) * 1e6;
const LIMIT = 2;

const tmp = fs.mkdtempSync(path.join(os.tmpdir(), 'devserver-bench-'));
const save = path.join(tmp, 'world.json');

const stats = (xs) => ({ median: at(xs, 0.5), p99: at(xs, 0.99), max: Math.max(...xs) });

/** Median times of the read and the write over ROUNDS rounds each (long enough for the save to be written meanwhile). */
async function measure(socket, userId) {
  const read = [];
  const write = [];
  for (let i = 0; i < ROUNDS; i++) {
    read.push(await timed(socket, 'Hero:GetUserAllHero', { userId }));
    write.push(await timed(socket, 'UserProfile:UpdateTutorialProgress', { key: 'Msg_Avg1_0', progress: String(i) }));
  }
  return { read: stats(read), write: stats(write) };
}

async function main() {
  const server = new DevServer({
    contentDir: tmp, worldDir: path.join(__dirname, '..', 'world'), settingsDir: path.join(__dirname, '..', '..', 'content', 'ConfigData'),
    save, log: () => {},
  });
  await server.listen(0);
  server.world.clock = { offsetMs: 0, frozenMs: Date.parse('2026-03-10T12:00:00.000Z') };
  const player = await login(server, server.playerId);

  await measure(player, server.playerId); // warm-up
  const seedBytes = serialize(server.world).length;
  const before = await measure(player, server.playerId);

  // One real battle's replay, copied as if many players had each fought once, until the world is TARGET_BYTES.
  const fighter = server.world.users.S1100002;
  fighter.profile.level = Math.max(fighter.profile.level, 30);
  const battle = server.run({ userId: 'S1100002' }, 'GlobalArena:BattleStart', {}, server.handlerOf('GlobalArena:BattleStart'));
  if (battle.error !== undefined) throw new Error(`the battle was refused: ${battle.error}`);
  const replays = server.world.globalArena.replays;
  const one = replays.at(-1);
  const copies = Math.ceil((TARGET_BYTES - seedBytes) / JSON.stringify(one).length);
  for (let i = 0; i < copies; i++) replays.push({ ...structuredClone(one), userId: `B${String(i).padStart(7, '0')}`, replayIndex: 1 });
  server.save();
  const grownBytes = serialize(server.world).length;

  await measure(player, server.playerId); // warm-up
  const after = await measure(player, server.playerId);
  player.close();
  await server.close();
  const savedBytes = fs.statSync(save).size;

  const ratios = { read: after.read.median / before.read.median, write: after.write.median / before.write.median };
  const ms = (x) => `${x.median.toFixed(2)} ms (p99 ${x.p99.toFixed(1)}, max ${x.max.toFixed(1)})`;
  console.log(`world ${(seedBytes / 1e6).toFixed(2)} MB -> ${(grownBytes / 1e6).toFixed(2)} MB (${replays.length} replays; save ${(savedBytes / 1e6).toFixed(2)} MB)`);
  for (const k of ['read', 'write']) {
    console.log(`${k}, median of ${ROUNDS}: seed ${ms(before[k])}, grown ${ms(after[k])}, ratio ${ratios[k].toFixed(2)} (limit ${LIMIT})`);
  }
  fs.rmSync(tmp, { recursive: true, force: true });
  process.exitCode = Object.values(ratios).some((r) => r > LIMIT) ? 1 : 0;
}

main().catch((e) => {
  console.error(e);
  fs.rmSync(tmp, { recursive: true, force: true });
  process.exit(2);
});
