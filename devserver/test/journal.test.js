'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const fs = require('node:fs');
const os = require('node:os');
const path = require('node:path');
const journal = require('../lib/journal');
const { serverWith } = require('../test-support/requests');
const { DevServer } = require('../lib/devserver');
const { cleanPayload } = require('../lib/payload');
const { WORLD_DIR, SETTINGS_DIR } = require('../test-support/helpers');

const snapshot = (v) => JSON.parse(JSON.stringify(v));

// Writes of every shape a handler makes: nested fields, added and deleted keys, the array methods that
// move, drop and grow elements, a shorter length, an index past the end, Object.assign and a sort.
const WRITES = {
  'nested field and new key': (w) => { w.users.a.profile.gold += 5; w.users.a.profile.fresh = { n: 1 }; },
  'delete': (w) => { delete w.users.a.profile.gems; delete w.top; },
  'push, splice, shift, unshift': (w) => { const l = w.users.a.items; l.push({ id: 'x' }); l.splice(0, 1); l.shift(); l.unshift({ id: 'y' }); },
  'shorter length and index past the end': (w) => { w.users.a.items.length = 1; w.list[7] = 'far'; },
  'sort and reverse': (w) => { w.list.sort(); w.list.reverse(); },
  'assign and replace a whole part': (w) => { Object.assign(w.users.a.profile, { gold: 0, gems: 9 }); w.users.b = { profile: w.users.a.profile }; },
  'filter into the same key': (w) => { w.users.a.items = w.users.a.items.filter((s) => s.id !== 'p'); w.users.a.items[0].amount = 99; },
};

function fixture() {
  return { top: 1, list: ['c', 'a', 'b'], users: { a: { profile: { gold: 10, gems: 2 }, items: [{ id: 'p', amount: 1 }, { id: 'q', amount: 2 }, { id: 'r', amount: 3 }] } } };
}

for (const [name, write] of Object.entries(WRITES)) {
  test(`the journal puts back every write: ${name}`, () => {
    const world = fixture();
    const before = snapshot(world);
    const out = journal.record(() => write(journal.wrap(world)));
    assert.equal(out.error, undefined);
    assert.ok(out.changed);
    assert.notDeepEqual(world, before, 'the writes reach the world itself');
    out.undo();
    assert.deepEqual(world, before);
    assert.deepEqual(Object.keys(world.users.a.items), Object.keys(before.users.a.items), 'no hole and no extra element is left');
  });
}

test('the world holds no proxies and no frozen rows after a write, and a read changes nothing', () => {
  const world = fixture();
  const row = Object.freeze({ id: 'row', rewards: Object.freeze([Object.freeze({ amount: 1 })]) });
  const read = journal.record(() => JSON.stringify(journal.wrap(world)));
  assert.equal(read.changed, false);
  journal.record(() => {
    const w = journal.wrap(world);
    w.users.a.kept = [{ inner: w.users.a.profile }, row];
    w.users.a.kept[1].rewards[0].amount = 2;
  });
  const kept = world.users.a.kept;
  assert.equal(kept[0].inner, world.users.a.profile, 'the object itself is stored, not its view');
  assert.equal(Object.isFrozen(kept[1]), false, 'a table row is stored as a copy that can change');
  assert.equal(row.rewards[0].amount, 1, 'the table row stays as it was');
  assert.deepEqual(structuredClone(world).users.a.kept[1].rewards, [{ amount: 2 }], 'the world can be copied: no proxy in it');
});

test('a refused request and a failing handler leave the world exactly as it was, and none of their pushes go', () => {
  const server = serverWith();
  const before = JSON.stringify(server.world);
  const spoil = (ctx) => {
    ctx.user.profile.gold = 0;
    ctx.user.items.splice(0, ctx.user.items.length);
    ctx.world.guilds.push({ guildId: 'g' });
    ctx.userOf('S1100002').profile.name = 'changed';
    ctx.newId();
    ctx.random.int(1, 100);
    ctx.push('Some:Push', {});
  };
  const refused = server.run({ userId: 'S1100001' }, 'Test:Refuse', {}, (ctx) => { spoil(ctx); ctx.refuse('No'); });
  assert.deepEqual(refused, { error: 'No' });
  assert.equal(JSON.stringify(server.world), before);
  const failed = server.run({ userId: 'S1100001' }, 'Test:Throw', {}, (ctx) => { spoil(ctx); throw new Error('broken'); });
  assert.deepEqual(failed, { error: 'Server error' });
  assert.equal(JSON.stringify(server.world), before);
});

test('a dry run answers with the state the request made, and the world stays as it was', () => {
  const server = serverWith();
  server.handlers.set('Test:Gold', { handler: (ctx) => { ctx.user.profile.gold += 7; return { profile: ctx.user.profile }; }, system: 'Test' });
  const gold = server.world.users.S1100001.profile.gold;
  const before = JSON.stringify(server.world);
  const out = server.dryRun({ event: 'Test:Gold', payload: {} });
  assert.equal(out.reply.data.profile.gold, gold + 7);
  assert.equal(JSON.stringify(server.world), before);
});

test('changes are saved together a moment later, the save read back whole; closing writes what is pending', async (t) => {
  const dir = fs.mkdtempSync(path.join(os.tmpdir(), 'devserver-journal-'));
  t.after(() => fs.rmSync(dir, { recursive: true, force: true }));
  const save = path.join(dir, 'world.json');
  const server = new DevServer({ worldDir: WORLD_DIR, settingsDir: SETTINGS_DIR, save, log: () => {} });
  let writes = 0;
  const write = server.save.bind(server);
  server.save = () => { writes++; write(); };
  const handler = (ctx) => { ctx.user.profile.gold += 1; return {}; };
  const gold = server.world.users.S1100001.profile.gold;
  for (let i = 0; i < 50; i++) server.run({ userId: 'S1100001' }, 'Test:Gold', cleanPayload({}), handler);
  assert.equal(writes, 0, 'no request writes the save itself');
  await server.close();
  assert.equal(writes, 1, 'one write for all of them');
  assert.equal(JSON.parse(fs.readFileSync(save, 'utf8')).users.S1100001.profile.gold, gold + 50);
  assert.deepEqual(fs.readdirSync(dir), ['world.json']);
});
