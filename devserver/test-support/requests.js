'use strict';
// One request at a time against a server held in this process (no socket): what its handler
// answers, with the world as the server keeps it. For tables of accepted and refused requests.

const assert = require('node:assert/strict');
const fs = require('node:fs');
const os = require('node:os');
const path = require('node:path');
const { DevServer } = require('../lib/devserver');
const { cleanPayload } = require('../lib/payload');
const { WORLD_DIR, SETTINGS_DIR } = require('./helpers');

/** A server on the seed world; `world` replaces top-level keys and, under `users`, a user's keys. */
function serverWith(world) {
  const server = new DevServer({ worldDir: WORLD_DIR, settingsDir: SETTINGS_DIR, log: () => {} });
  if (world) server.reset(world);
  return server;
}

/**
 * A server on the seed world whose settings tables are the demo tables with `tables` ({name: rows})
 * in place of theirs, in a folder removed after the test `t`.
 */
function serverWithTables(t, tables, world) {
  const dir = fs.mkdtempSync(path.join(os.tmpdir(), 'devserver-tables-'));
  t.after(() => fs.rmSync(dir, { recursive: true, force: true }));
  for (const f of fs.readdirSync(SETTINGS_DIR)) {
    const name = f.replace(/\.json$/, '');
    if (Object.hasOwn(tables, name)) fs.writeFileSync(path.join(dir, f), JSON.stringify(tables[name]));
    else fs.symlinkSync(path.join(SETTINGS_DIR, f), path.join(dir, f));
  }
  const server = new DevServer({ worldDir: WORLD_DIR, settingsDir: dir, log: () => {} });
  if (world) server.reset(world);
  return server;
}

/** The rows of a demo table. */
const demoRows = (name) => JSON.parse(fs.readFileSync(path.join(SETTINGS_DIR, `${name}.json`), 'utf8'));

/** Runs one request as `userId`: {error} for a refusal, else {data, pushes: [{event, data}]}. */
function request(server, event, payload, userId = 'S1100001') {
  const handler = server.handlerOf(event);
  assert.ok(handler, `no handler of ${event}`);
  const out = server.run({ userId }, event, cleanPayload(payload), handler);
  if (out.error !== undefined) return { error: out.error };
  return { data: out.data, pushes: out.sends.map((s) => ({ event: s.event, data: s.data })) };
}

/** Requests as `userId` on one session kept across them, so that its channel joins stay as a connection's do: {error} or {data, sends}. */
function connection(server, userId) {
  const session = { userId };
  const run = (event, payload) => {
    const out = server.run(session, event, cleanPayload(payload), server.handlerOf(event));
    return out.error !== undefined ? { error: out.error } : { data: out.data, sends: out.sends };
  };
  return { session, run };
}

/** Asserts the request is refused with `message` (a text or a pattern) and leaves the world exactly as it was. */
function assertRefused(server, event, payload, message, label = `${event} ${JSON.stringify(payload)}`) {
  const before = JSON.stringify(server.world);
  const out = request(server, event, payload);
  if (message instanceof RegExp) assert.match(out.error ?? '', message, label);
  else assert.equal(out.error, message, label);
  assert.equal(JSON.stringify(server.world), before, `${label}: the world changed`);
}

/** As assertRefused, for a request of `userId`. */
function assertRefusedAs(server, userId, event, payload, message) {
  const before = JSON.stringify(server.world);
  assert.equal(request(server, event, payload, userId).error, message, `${userId} ${event} ${JSON.stringify(payload).slice(0, 80)}`);
  assert.equal(JSON.stringify(server.world), before, `${event}: the world changed`);
}

/** A server on the seed world with its clock frozen at `ms`. */
function serverAt(ms) {
  const server = serverWith();
  server.world.clock = { offsetMs: 0, frozenMs: ms };
  return server;
}

const player = (server) => server.world.users.S1100001;
const stack = (server, itemId) => player(server).items.find((s) => s.itemId === itemId)?.amount || 0;
const hero = (server, heroId) => player(server).heroes.find((h) => h.heroId === heroId);

module.exports = { serverWith, serverAt, serverWithTables, demoRows, request, connection, assertRefused, assertRefusedAs, player, stack, hero };
