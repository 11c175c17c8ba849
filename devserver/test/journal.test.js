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

/**
 * A deep copy that shares no object with the world, so later writes to the world cannot reach it.
 */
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

/**
 * Builds new objects on every call, since the writes change them in place. The ids p, q and r are
 * what the array writes act on: in the splice case [p, q, r] grows to [p, q, r, x], loses p and
 * then q, and ends as [y, r, x].
 */
function fixture() {
  return { top: 1, list: ['c', 'a', 'b'], users: { a: { profile: { gold: 10, gems: 2 }, items: [{ id: 'p', amount: 1 }, { id: 'q', amount: 2 }, { id: 'r', amount: 3 }] } } };
}

for (const [name, write] of Object.entries(WRITES)) {
  test(`the journal puts back every write: ${name}`, () => {
    const world = fixture();
    const before = snapshot(world);
    // Writes made through the wrapped view inside record are noted as they happen. The result
    // tells whether anything changed and gives undo, which puts the old state back.
    const out = journal.record(() => write(journal.wrap(world)));
    assert.equal(out.error, undefined);
    assert.ok(out.changed);
    // Without this check, a journal that dropped the writes would pass the comparison after undo
    // as well.
    assert.notDeepEqual(world, before, 'the writes reach the world itself');
    out.undo();
    assert.deepEqual(world, before);
    // Object.keys of an array gives only the indexes it really holds, here 0, 1 and 2, so a hole
    // shows up as a missing key.
    assert.deepEqual(Object.keys(world.users.a.items), Object.keys(before.users.a.items), 'no hole and no extra element is left');
  });
}

test('the world holds no proxies and no frozen rows after a write, and a read changes nothing', () => {
  const world = fixture();
  // Frozen at every level, as a shared table row would be: a write that reached the row or its
  // nested reward would throw in strict mode.
  const row = Object.freeze({ id: 'row', rewards: Object.freeze([Object.freeze({ amount: 1 })]) });
  // Turning the view into text reads every field through it, so reading at any depth must not
  // count as a change.
  const read = journal.record(() => JSON.stringify(journal.wrap(world)));
  assert.equal(read.changed, false);
  journal.record(() => {
    const w = journal.wrap(world);
    // The view of the profile sits inside a new plain object inside a new array, so storing it has
    // to look into nested values to swap the view for the real object.
    w.users.a.kept = [{ inner: w.users.a.profile }, row];
    w.users.a.kept[1].rewards[0].amount = 2;
  });
  const kept = world.users.a.kept;
  assert.equal(kept[0].inner, world.users.a.profile, 'the object itself is stored, not its view');
  assert.equal(Object.isFrozen(kept[1]), false, 'a table row is stored as a copy that can change');
  assert.equal(row.rewards[0].amount, 1, 'the table row stays as it was');
  // structuredClone throws on a proxy, so a view left anywhere in the world would fail here.
  assert.deepEqual(structuredClone(world).users.a.kept[1].rewards, [{ amount: 2 }], 'the world can be copied: no proxy in it');
});

test('a refused request and a failing handler leave the world exactly as it was, and none of their pushes go', () => {
  const server = serverWith();
  // Text is compared instead of structure because it also shows the order of keys: a deleted field
  // put back at the end of its object would make a difference.
  const before = JSON.stringify(server.world);
  // Touches the caller's own data, another user's, a list shared by all, the id and random sources
  // and the push queue, so an undo limited to the calling user would not be enough.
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
  // The thrown message does not reach the client: the reply is the general error, while a refusal
  // above passes its own code on.
  const failed = server.run({ userId: 'S1100001' }, 'Test:Throw', {}, (ctx) => { spoil(ctx); throw new Error('broken'); });
  assert.deepEqual(failed, { error: 'Server error' });
  assert.equal(JSON.stringify(server.world), before);
});

test('a dry run answers with the state the request made, and the world stays as it was', () => {
  const server = serverWith();
  // dryRun looks the handler up by its event name, so it has to be registered, while run is given
  // the handler directly.
  server.handlers.set('Test:Gold', { handler: (ctx) => { ctx.user.profile.gold += 7; return { profile: ctx.user.profile }; }, system: 'Test' });
  const gold = server.world.users.S1100001.profile.gold;
  const before = JSON.stringify(server.world);
  const out = server.dryRun({ event: 'Test:Gold', payload: {} });
  // The handler returns the live profile, which is put back after the run. The answer must
  // therefore be copied before the undo, or it would show the old gold.
  assert.equal(out.reply.data.profile.gold, gold + 7);
  assert.equal(JSON.stringify(server.world), before);
});

test('changes are saved together a moment later, in one write off the request path; closing writes what is pending', async (t) => {
  // Only setTimeout is faked, so the delayed save waits for tick while the file writes themselves
  // run for real.
  t.mock.timers.enable({ apis: ['setTimeout'] });
  const dir = fs.mkdtempSync(path.join(os.tmpdir(), 'devserver-journal-'));
  t.after(() => fs.rmSync(dir, { recursive: true, force: true }));
  const save = path.join(dir, 'world.json');
  const server = new DevServer({ worldDir: WORLD_DIR, settingsDir: SETTINGS_DIR, save, log: () => {} });
  const saved = () => JSON.parse(fs.readFileSync(save, 'utf8')).users.S1100001.profile.gold;
  const handler = (ctx) => { ctx.user.profile.gold += 1; return {}; };
  const gold = server.world.users.S1100001.profile.gold;
  const writes = server.writeSeq;
  for (let i = 0; i < 50; i++) server.run({ userId: 'S1100001' }, 'Test:Gold', cleanPayload({}), handler);
  // The file can already be read here, so the server wrote a first save when it started. The count
  // of writes was taken after that one.
  assert.equal(saved(), gold, 'no request writes the save itself');
  t.mock.timers.tick(1000);
  // The tick only starts the write. Its promise has to be awaited before the file is read, or the
  // old content could still be there.
  await server.writing;
  assert.equal(server.writeSeq - writes, 1, 'one write for all of them');
  assert.equal(saved(), gold + 50);
  server.run({ userId: 'S1100001' }, 'Test:Gold', cleanPayload({}), handler);
  // The faked timer is not moved on this time, so the last change can reach the file only through
  // close.
  await server.close();
  assert.equal(saved(), gold + 51, 'the change pending at close is written');
  assert.deepEqual(fs.readdirSync(dir), ['world.json'], 'no temporary file stays behind');
});

test('the save text made from kept parts is the whole world\'s text after every kind of request', (t) => {
  const { serialize } = require('../lib/save');
  const dir = fs.mkdtempSync(path.join(os.tmpdir(), 'devserver-journal-'));
  t.after(() => fs.rmSync(dir, { recursive: true, force: true }));
  // worldText.of reuses the text of parts it believes unchanged, while serialize builds everything
  // anew. The two must agree, or a change has been missed and an old part would be saved.
  const server = new DevServer({ worldDir: WORLD_DIR, settingsDir: SETTINGS_DIR, save: path.join(dir, 'world.json'), log: () => {} });
  t.after(() => server.close());
  // The clock is set directly on the world and not in a request, so save is called by hand
  // afterwards.
  server.world.clock = { offsetMs: 0, frozenMs: Date.parse('2026-03-10T12:00:00.000Z') };
  server.save();
  const STAR = '665f0a1b2c3d4e5f6075a001';
  // The order matters: a red pocket has to be put into the guild before another member can collect
  // from it. The null ids are filled in just before their request, because they are read from the
  // world as it stands then.
  const asked = [
    ['S1100001', 'UserProfile:UpdateTutorialProgress', { key: 'Msg_Avg1_0', progress: '1' }],
    ['S1100002', 'Guild:UseRedPocket', { guildId: STAR, userHaveRedPocketId: '665f0a1b2c3d4e5f6077a001' }], // one pocket in the user's list and the guild's
    ['S1100003', 'Guild:GetRedPocketReward', { guildId: STAR, guildRedPocketId: null }],
    ['S1100002', 'Chat:SendMessage', { channelId: `Guild::${STAR}`, message: { content: '嗨', contentType: 'TEXT', channelType: 'Guild' } }],
    ['S1100002', 'GlobalArena:BattleStart', {}],
    ['S1100001', 'Gacha:Draw', { gachaId: 'NORMAL1', drawCount: 1 }],
    ['S1100004', 'Guild:KickMember', { memberId: null }],
    ['S1100001', 'Friend:GetFriendList', {}],
  ];
  const pocketId = () => server.world.guilds.find((g) => g.guildId === STAR).guildRedPocket.at(-1).guildRedPocketId;
  const memberId = () => server.world.guilds.find((g) => g.guildId === STAR).members.find((m) => m.userId === 'S1100004').guildMemberId;
  let kept = 0;
  for (const [userId, event, payload] of asked) {
    if (event === 'Guild:GetRedPocketReward') payload.guildRedPocketId = pocketId();
    if (event === 'Guild:KickMember') payload.memberId = memberId();
    const handler = server.handlerOf(event);
    const out = server.run({ userId }, event, cleanPayload(payload), handler);
    if (out.error === undefined) kept++;
    // Comparing after each request ties an outdated part to the event that caused it.
    assert.equal(server.worldText.of(server.world), serialize(server.world), `after ${event}`);
  }
  // If the requests were refused, nothing would change and the comparisons would pass without
  // testing much, so at least five of the eight must succeed.
  assert.ok(kept >= 5, 'most of the requests changed the world');

  // One record placed in two parts of the world, then written through each of them alone.
  const steps = [
    (ctx) => { const o = { n: 0 }; ctx.user.shared = o; ctx.world.sharedList = [o]; },
    (ctx) => { ctx.world.sharedList[0].n = 1; },
    (ctx) => { ctx.user.shared.n = 2; },
  ];
  // The first step puts one object in two places. Writing n through the list must then renew the
  // user's text as well, so both show 1, and writing through the user must renew the list's, so
  // both show 2.
  for (const [i, step] of steps.entries()) {
    server.run({ userId: 'S1100001' }, 'Test:Shared', {}, (ctx) => { step(ctx); return {}; });
    assert.equal(server.worldText.of(server.world), serialize(server.world), `shared record, step ${i}`);
  }
});

test('a background write that was killed leaves the save as it was, and its temporary file is removed at start', async (t) => {
  const dir = fs.mkdtempSync(path.join(os.tmpdir(), 'devserver-journal-'));
  t.after(() => fs.rmSync(dir, { recursive: true, force: true }));
  const save = path.join(dir, 'world.json');
  const first = new DevServer({ worldDir: WORLD_DIR, settingsDir: SETTINGS_DIR, save, log: () => {} });
  first.world.users.S1100001.profile.gold = 12345;
  first.save();
  await first.close();
  // The leftover is cut off in the middle of its JSON, as a write stopped halfway would leave it,
  // and could not be parsed if it were loaded.
  fs.writeFileSync(`${save}.tmp-99999999-background`, '{"users": {');
  const lines = [];
  const second = new DevServer({ worldDir: WORLD_DIR, settingsDir: SETTINGS_DIR, save, log: (l) => lines.push(l) });
  t.after(() => second.close());
  // This amount was set by the first server alone, so finding it shows the world came from the
  // save and not from the starting world.
  assert.equal(second.world.users.S1100001.profile.gold, 12345);
  // The lock file is there because the second server is still open; after a close only the save
  // remains.
  assert.deepEqual(fs.readdirSync(dir), ['world.json', 'world.json.lock']);
  assert.ok(lines.some((l) => l.includes('interrupted write')));
});
