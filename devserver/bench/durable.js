'use strict';
// Bench: what does it cost that a change is on disk before its answer? Times a write of the guild president
// ("UserProfile:UpdateTutorialProgress"), a guild request ("Guild:GetGuildUserData") and a read ("Hero:GetUserAllHero")
// over Socket.IO on the demo world saved to a file, first with the save written only a moment after each change (no
// journal), then with each change journalled and flushed before its answer, in one run. Prints the medians and their
// ratios. Not part of the tests: `node bench/durable.js [--rounds N]`.

const fs = require('node:fs');
const os = require('node:os');
const path = require('node:path');
const { DevServer } = require('../lib/devserver');
const { login, timed, at } = require('./clients');

const arg = (name, fallback) => {
  const i = process.argv.indexOf(`--${name}`);
  return i > 0 ? Number(process.argv[i + 1]) : fallback;
};
const ROUNDS = arg('rounds', 400);
const PRESIDENT = 'S1100002';
const REQUESTS = [
  ['write', 'UserProfile:UpdateTutorialProgress', (i) => ({ key: 'Msg_Avg1_0', progress: String(i) })],
  ['guild', 'Guild:GetGuildUserData', () => ({ guildId: '665f0a1b2c3d4e5f6075a001' })],
  ['read', 'Hero:GetUserAllHero', () => ({ userId: PRESIDENT })],
];


/** The medians and 99th percentiles of each request over ROUNDS rounds on a server saving to a fresh file. */
async function measure(durable) {
  const tmp = fs.mkdtempSync(path.join(os.tmpdir(), 'devserver-bench-'));
  const server = new DevServer({
    contentDir: tmp, worldDir: path.join(__dirname, '..', 'world'), settingsDir: path.join(__dirname, '..', '..', 'content', 'ConfigData'),
    save: path.join(tmp, 'world.json'), user: PRESIDENT, log: () => {}, durable,
  });
  await server.listen(0);
  const socket = await login(server, PRESIDENT);
  const times = Object.fromEntries(REQUESTS.map(([name]) => [name, []]));
  for (let i = 0; i < ROUNDS + 50; i++) {
    for (const [name, event, payload] of REQUESTS) {
      const ms = await timed(socket, event, payload(i));
      if (i >= 50) times[name].push(ms); // the first rounds warm up
    }
  }
  socket.close();
  await server.close();
  fs.rmSync(tmp, { recursive: true, force: true });
  return Object.fromEntries(Object.entries(times).map(([k, xs]) => [k, { median: at(xs, 0.5), p99: at(xs, 0.99) }]));
}

async function main() {
  const before = await measure(false);
  const after = await measure(true);
  const ms = (x) => `${x.median.toFixed(2)} ms (p99 ${x.p99.toFixed(1)})`;
  for (const [name, event] of REQUESTS) {
    console.log(`${name} ${event}, median of ${ROUNDS}: written later ${ms(before[name])}, on disk before the answer ${ms(after[name])}, `
      + `ratio ${(after[name].median / before[name].median).toFixed(2)}`);
  }
}

main().catch((e) => {
  console.error(e);
  process.exit(2);
});
