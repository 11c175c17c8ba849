'use strict';
// Runs requests through the server's own request path (draft, refusal, pushes) without a socket:
// the way the handler tables test each rule and check that a refusal leaves the world unchanged.

const assert = require('node:assert/strict');
const { DevServer } = require('../lib/devserver');
const { WORLD_DIR, SETTINGS_DIR } = require('./helpers');

/** A server on the seed world (with `overrides` as a reset takes them); `request` runs one event as a user. */
function requests(overrides) {
  const server = new DevServer({ worldDir: WORLD_DIR, settingsDir: SETTINGS_DIR, log: () => {} });
  if (overrides) server.reset(overrides);
  const request = (event, payload, userId = 'S1100001') => {
    const h = server.handlers.get(event);
    if (!h) throw new Error(`no handler of ${event}`);
    const out = server.run({ userId }, event, payload, h.handler);
    return { error: out.error ?? null, data: out.data ?? null, pushes: (out.sends || []).map((s) => ({ event: s.event, data: s.data })) };
  };
  /** A request that must be refused with `message` (a text or a pattern) and leave the world exactly as it was. */
  const refused = (event, payload, message, userId) => {
    const before = JSON.stringify(server.world);
    const out = request(event, payload, userId);
    assert.ok(out.error !== null, `${event} should be refused (${JSON.stringify(payload).slice(0, 200)})`);
    if (message instanceof RegExp) assert.match(out.error, message, event);
    else if (message) assert.equal(out.error, message, event);
    assert.equal(JSON.stringify(server.world), before, `${event}: a refusal changes nothing`);
    return out.error;
  };
  const ok = (event, payload, userId) => {
    const out = request(event, payload, userId);
    assert.equal(out.error, null, `${event}: ${out.error}`);
    return out;
  };
  return { server, request, refused, ok, user: (id = 'S1100001') => server.world.users[id], tables: server.settings.byName };
}

module.exports = { requests };
