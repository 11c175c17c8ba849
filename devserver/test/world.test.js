'use strict';
/**
 * Checks what holds the world together below the game modules: the save file, the clock with its
 * reset moments, the seeded random numbers and the start of the server process. The save tests
 * start a server on a temporary path, close it, and start another on the same path to see what was
 * carried over, moved aside or refused. Closing first matters, as a running server holds a lock
 * file beside its save. Clock and random are also tested directly, without a server.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const fs = require('node:fs');
const os = require('node:os');
const path = require('node:path');
const { start, ask } = require('../test-support/helpers');
const { Clock, dayStart, weekStart, monthStart, nextMonth } = require('../lib/clock');
const { Random } = require('../lib/random');

/**
 * Gives each test a directory of its own and removes it, with whatever the server left there, when
 * the test ends.
 */
function tmpDir(t) {
  const dir = fs.mkdtempSync(path.join(os.tmpdir(), 'devserver-save-'));
  t.after(() => fs.rmSync(dir, { recursive: true, force: true }));
  return dir;
}

/**
 * A handler made for the tests: it draws a number and grants that much gold, so one request moves
 * both the random sequence and the profile, and its answer tells by how much.
 */
const Draw = {
  'Test:Draw': (ctx) => {
    const n = ctx.random.int(1, 1e6);
    ctx.grant([{ assetType: 1, assetId: '0', amount: n }]);
    return n;
  },
};
/**
 * Handlers belong to the running server, not to the saved world, so this has to be repeated for
 * every server started.
 */
const serve = (server) => server.handlers.set('Test:Draw', { handler: Draw['Test:Draw'], system: 'Test' });

test('a save keeps changes, the clock and the random sequence across a restart; tokens are not saved', async (t) => {
  // The directory 'data' does not exist yet; the server has to create it.
  const save = path.join(tmpDir(t), 'data', 'world.json');
  const first = await start(t, { save });
  serve(first.server);
  const { socket } = await first.login();
  const a = (await ask(socket, 'Test:Draw', {})).data;
  await first.control('POST', 'clock', { advanceMs: 86400000 });
  // Read while the server is still running, so the lock file is expected beside the save until
  // close.
  const saved = fs.readFileSync(save, 'utf8');
  assert.ok(!saved.includes(first.server.world.users.S1100001.account.token));
  assert.deepEqual(fs.readdirSync(path.dirname(save)), ['world.json', 'world.json.lock'], 'no temporary file stays behind');
  await first.server.close();
  assert.deepEqual(fs.readdirSync(path.dirname(save)), ['world.json'], 'the lock goes with the server');

  const second = await start(t, { save });
  serve(second.server);
  // The seed world's 58000 gold plus the first draw, which shows that the grant was saved.
  assert.equal(second.server.world.users.S1100001.profile.gold, 58000 + a);
  // The clock was moved by 86400000 ms, one day; the bound leaves ten seconds of slack.
  assert.ok(second.server.clock.nowMs() - Date.now() > 86390000, 'the clock kept its shift');
  const b = (await ask((await second.login()).socket, 'Test:Draw', {})).data;

  // A third server without a save draws twice in one run. Its numbers must equal the draw before
  // and the draw after the restart, so the sequence neither began again nor skipped a step.
  const straight = await start(t);
  serve(straight.server);
  const s = (await straight.login()).socket;
  assert.deepEqual([(await ask(s, 'Test:Draw', {})).data, (await ask(s, 'Test:Draw', {})).data], [a, b], 'the saved world continues its sequence');
});

test('a torn or corrupt save is moved aside with a message and the seed world is used', async (t) => {
  // The first text breaks off in the middle; the other two are valid JSON but not a record, and
  // are treated the same way.
  for (const text of ['{"users": {"S1100001": {"profile": {"gold": 1', 'null', '[1, 2]']) {
    const dir = tmpDir(t);
    const save = path.join(dir, 'world.json');
    fs.writeFileSync(save, text);
    const lines = [];
    const { server } = await start(t, { save, log: (l) => lines.push(l) });
    assert.equal(server.world.users.S1100001.profile.gold, 58000, text);
    assert.ok(lines.some((l) => l.includes('unreadable') && l.includes('seed world')), text);
    const aside = fs.readdirSync(dir).filter((f) => f.startsWith('world.json.corrupt-'));
    assert.equal(aside.length, 1);
    // The file set aside keeps the exact text, so nothing of the old save is lost when the seed
    // world takes its place.
    assert.equal(fs.readFileSync(path.join(dir, aside[0]), 'utf8'), text);
    assert.equal(JSON.parse(fs.readFileSync(save, 'utf8')).users.S1100001.profile.gold, 58000, 'the seed world is saved in its place');
  }
});

test('a save of the wrong shape at any depth names the path of the key, is copied aside, and the server does not start over it', async (t) => {
  const dir = tmpDir(t);
  const save = path.join(dir, 'world.json');
  const first = await start(t, { save });
  await first.control('POST', 'clock', { advanceMs: 1000 });
  await first.server.close();
  // Taken after the close, this is a complete and valid save; each case below damages a copy of it
  // in one place.
  const good = JSON.parse(fs.readFileSync(save, 'utf8'));
  // Writes a damaged save, expects the start to fail with every text in says, and checks that the
  // save is untouched and copied aside once. The optional journal is put beside the save as a
  // further source of damage.
  const refused = async (text, says, journal) => {
    fs.writeFileSync(save, text);
    // A journal line is a list of changes, each a path of keys and the new value:
    // [["chat","messages"],null] sets chat.messages to null.
    if (journal) fs.writeFileSync(`${save}.journal.1`, journal);
    await assert.rejects(start(t, { save }), (e) => says.every((s) => e.message.includes(s)) && e.message.includes('does not start'), says.join('; '));
    assert.equal(fs.readFileSync(save, 'utf8'), text, 'the save is not overwritten');
    const copies = fs.readdirSync(dir).filter((f) => f.startsWith('world.json.damaged-'));
    assert.equal(copies.length, 1, 'a copy is kept beside it');
    // The copies go before the next case, which again expects exactly one.
    for (const f of copies) fs.rmSync(path.join(dir, f));
    // A journal left here would be applied to the next save written to this path.
    fs.rmSync(`${save}.journal.1`, { force: true });
  };
  // Each entry is a function that damages the world, followed by the texts the error must contain.
  // Where one damage causes several faults, all are expected: an empty profile lacks both its
  // level and its chapter, and a bad list of heroes is reported for each index.
  for (const [damage, ...says] of [
    [(w) => (w.users.S1100001.user = {}), 'users.S1100001.user.userId is missing', 'users.S1100001.user.name is missing'],
    [(w) => (w.chat.messages = null), 'chat.messages is null, not a list'],
    [(w) => (w.guilds[0].members = null), 'guilds[0].members is null, not a list'],
    [(w) => (w.users.S1100001.profile = {}), 'users.S1100001.profile.level is missing', 'users.S1100001.profile.chapter is missing'],
    [(w) => (w.users.S1100002.heroes[0].star = 'x'), 'users.S1100002.heroes[0].star is "x", not a number'],
    [(w) => delete w.guilds[0].members[1].userId, 'guilds[0].members[1].userId is missing'],
    [(w) => (w.users.S1100001.user = null), 'users.S1100001.user is null, not a record'],
    [(w) => (w.users.S1100002.profile = null), 'users.S1100002.profile is null, not a record'],
    [(w) => (w.users.S1100001.profile.gems = '1200'), 'users.S1100001.profile.gems is "1200", not a number'],
    [(w) => (w.users.S1100003.items[0].amount = '5'), 'users.S1100003.items[0].amount is "5", not a number'],
    [(w) => (w.random = 'x'), 'random is "x", not a record'],
    [(w) => (w.servers = null), 'servers is null, not a record'],
    [(w) => (w.guilds = {}), 'guilds is {}, not a list'],
    [(w) => (w.orders = 7), 'orders is 7, not a list'],
    [(w) => (w.users.S1100001.quests = 5), 'users.S1100001.quests is 5, not a record'],
    [(w) => (w.users.S1100001.gacha = 'x'), 'users.S1100001.gacha is "x", not a record'],
    [(w) => (w.users.S1100002.store = []), 'users.S1100002.store is [], not a record'],
    [(w) => (w.users.S1100001.heroes = [null, 5]), 'users.S1100001.heroes[0] is null, not a record; users.S1100001.heroes[1] is 5, not a record'],
    [(w) => w.guilds.push(null), `guilds[${good.guilds.length}] is null, not a record`],
  ]) {
    // Cloned for each case, so damage does not add up from one to the next.
    const world = structuredClone(good);
    damage(world);
    await refused(JSON.stringify(world), says);
  }
  // The damage a change of the journal brings is refused the same way: nothing of it reaches a handler.
  await refused(JSON.stringify(good), ['chat.messages is null, not a list'], '[[["chat","messages"],null]]\n');
});

test('the seed world, and the world after a round of requests, pass the start-up check of a save', async (t) => {
  const { shapeFaults } = require('../lib/save');
  const { loadWorld } = require('../lib/world');
  const seed = loadWorld(path.join(__dirname, '..', 'world'));
  // The world is checked against the seed as its model; the clone keeps the two apart.
  assert.deepEqual(shapeFaults(structuredClone(seed), seed), []);
  const { server, login } = await start(t);
  const { socket } = await login();
  // These requests go through several modules that keep data in the world, so the check also meets
  // records made by play and not just those of the seed.
  for (const [event, payload] of [['Gacha:Draw', { gachaId: 'NORMAL1', drawCount: 1 }], ['Package:PurchasePackage', { packageId: 101, amount: 1 }],
    ['Payment:CreateTransaction', { productId: '401', productType: 'Package' }], ['DailyQuest:GetDailyQuestList', ''], ['Store:GetUserData', '']]) {
    await ask(socket, event, payload);
  }
  // The trip through JSON gives the world the form it has when read from a save, where undefined
  // values are gone.
  assert.deepEqual(shapeFaults(JSON.parse(JSON.stringify(server.world)), seed), []);
});

test('temporary files a killed write left beside the save are removed at start', async (t) => {
  const dir = tmpDir(t);
  const save = path.join(dir, 'world.json');
  // A pid above the kernel's limit is never a running process.
  fs.writeFileSync(`${save}.tmp-99999999`, '{"users": {');
  const lines = [];
  await start(t, { save, log: (l) => lines.push(l) });
  // There was no save before, so the start also wrote one; what remains is that file and its lock.
  assert.deepEqual(fs.readdirSync(dir), ['world.json', 'world.json.lock']);
  assert.ok(lines.some((l) => l.includes('world.json.tmp-99999999')));
});

test('the clock moves the daily reset; envelopes carry its time', async (t) => {
  const { login, control } = await start(t);
  const { socket } = await login();
  // One second before the daily reset at 21:00 UTC, and frozen so that the second cannot pass by
  // itself.
  const set = await control('POST', 'clock', { set: '2025-03-05T20:59:59.000Z', frozen: true });
  assert.deepEqual(set.body, { ok: true, now: '2025-03-05T20:59:59.000Z', frozen: true });
  const before = await ask(socket, 'Soul:List', '');
  assert.equal(before.serverTime, '2025-03-05T20:59:59.000Z');
  await control('POST', 'clock', { advanceMs: 1000 });
  // A local clock is frozen at the time the envelope carried, so the day is worked out from what a
  // client receives.
  const clock = new Clock({ frozenMs: Date.parse((await ask(socket, 'Soul:List', '')).serverTime) });
  assert.equal(clock.iso(), '2025-03-05T21:00:00.000Z');
  // Just one second lies between the two envelopes, but the reset at 21:00 is between them, so it
  // counts as a full day.
  assert.equal(clock.daysSince(Date.parse(before.serverTime)), 1, 'one reset passed');
  assert.equal(clock.isToday(Date.parse(before.serverTime)), false);
  // A step backwards and an unreadable date are both answered with status 400.
  assert.equal((await control('POST', 'clock', { advanceMs: -1 })).status, 400);
  assert.equal((await control('POST', 'clock', { set: 'yesterday' })).status, 400);
});

test('reset moments: days from 21:00 UTC, weeks from Sunday 21:00, months from the 1st at 21:00', () => {
  const at = (iso) => Date.parse(iso);
  const iso = (ms) => new Date(ms).toISOString();
  // The first two rows lie on either side of a daily reset, where the exact moment already belongs
  // to the new day. The third is a Sunday one hour before the weekly reset, so its week began on
  // 23 February. The fourth is 1 March before 21:00: it still counts as February, and its next
  // month starts that same evening. The fifth reaches back over the new year.
  const cases = [
    // [now, day start, week start, month start, next month]
    ['2025-03-05T20:59:59.000Z', '2025-03-04T21:00:00.000Z', '2025-03-02T21:00:00.000Z', '2025-03-01T21:00:00.000Z', '2025-04-01T21:00:00.000Z'],
    ['2025-03-05T21:00:00.000Z', '2025-03-05T21:00:00.000Z', '2025-03-02T21:00:00.000Z', '2025-03-01T21:00:00.000Z', '2025-04-01T21:00:00.000Z'],
    ['2025-03-02T20:00:00.000Z', '2025-03-01T21:00:00.000Z', '2025-02-23T21:00:00.000Z', '2025-03-01T21:00:00.000Z', '2025-04-01T21:00:00.000Z'],
    ['2025-03-01T20:59:00.000Z', '2025-02-28T21:00:00.000Z', '2025-02-23T21:00:00.000Z', '2025-02-01T21:00:00.000Z', '2025-03-01T21:00:00.000Z'],
    ['2025-01-01T10:00:00.000Z', '2024-12-31T21:00:00.000Z', '2024-12-29T21:00:00.000Z', '2024-12-01T21:00:00.000Z', '2025-01-01T21:00:00.000Z'],
  ];
  for (const [now, day, week, month, next] of cases) {
    assert.deepEqual([dayStart(at(now)), weekStart(at(now)), monthStart(at(now)), nextMonth(at(now))].map(iso), [day, week, month, next], now);
  }
});

test('one seed, one sequence; ints stay in range and weighted picks follow the weights', () => {
  // Two generators with the same seed must agree number by number; seed 8 below shows that the
  // seed matters.
  const a = new Random({ seed: 7 });
  const b = new Random({ seed: 7 });
  const seq = Array.from({ length: 5 }, () => a.next());
  assert.deepEqual(Array.from({ length: 5 }, () => b.next()), seq);
  const c = new Random({ seed: 8 });
  assert.notDeepEqual(Array.from({ length: 5 }, () => c.next()), seq);
  const r = new Random({ seed: 1 });
  const counts = { a: 0, b: 0, none: 0 };
  // The seed is fixed, so the counts are the same in every run and the test cannot fail by chance.
  for (let i = 0; i < 4000; i++) {
    const n = r.int(3, 5);
    assert.ok(n >= 3 && n <= 5 && Number.isInteger(n));
    const f = r.float();
    assert.ok(f >= 0 && f < 1);
    // With weights 3 and 1, about 3000 of the 4000 picks should be a and 1000 b. The entry of
    // weight 0 sits between them and must never come up.
    counts[r.pick([{ k: 'a', weight: 3 }, { k: 'none', weight: 0 }, { k: 'b', weight: 1 }]).k]++;
  }
  assert.equal(counts.none, 0);
  // Looser than the expected three to one, to leave room for the spread of the draws.
  assert.ok(counts.a > 2 * counts.b && counts.b > 0, JSON.stringify(counts));
  // When no entry has any weight there is nothing to pick, and the answer is null, not the first
  // entry.
  assert.equal(r.pick([{ weight: 0 }]), null);
});

test('a save from before a module took over an event starts, and the module answers the event', async (t) => {
  const save = path.join(tmpDir(t), 'world.json');
  const first = await start(t, { save });
  // Puts a canned reply into the world for an event that a module answers, as an older save would
  // hold it.
  first.server.world.replies['Friend:GetSuggestedFriend'] = { data: ['canned'] };
  // The reply was written into the world directly, not by a request, so the save is asked for
  // here.
  first.server.save();
  await first.server.close();
  assert.ok(JSON.parse(fs.readFileSync(save, 'utf8')).replies['Friend:GetSuggestedFriend'], 'the save holds the old canned reply');
  const lines = [];
  const second = await start(t, { save, log: (line) => lines.push(line) });
  // The canned reply is dropped at the start, so it cannot stand in for the module's answer below.
  assert.equal(second.server.world.replies['Friend:GetSuggestedFriend'], undefined);
  assert.ok(lines.some((l) => l.includes('Friend:GetSuggestedFriend')), 'the drop is said');
  const reply = await ask((await second.login()).socket, 'Friend:GetSuggestedFriend', {});
  assert.notDeepEqual(reply.data, ['canned']);
});

test('the server started without --user hands out the new player; --user names another demo user', async (t) => {
  const { spawn } = require('node:child_process');
  const { once } = require('node:events');
  // Runs server.js as a process of its own, logs in over HTTP and returns the login answer. Port 0
  // lets the system choose a free port, which is then read from the server's output.
  const loginOf = async (args) => {
    const child = spawn(process.execPath, [path.join(__dirname, '..', 'server.js'), '--port', '0', ...args], { stdio: ['pipe', 'pipe', 'ignore'] });
    // If a step below throws, the child would keep running; a null exit code means that it has not
    // exited by itself.
    t.after(() => child.exitCode === null && child.kill('SIGKILL'));
    let out = '';
    // Output may come in pieces, so it is gathered up to the first line break; that line holds the
    // address.
    for await (const chunk of child.stdout) {
      out += chunk;
      if (out.includes('\n')) break;
    }
    const port = /127\.0\.0\.1:(\d+)/.exec(out)[1];
    const info = await (await fetch(`http://127.0.0.1:${port}/api/auth/accounts/cnlogin?userId=p1&accessToken=x`)).json();
    child.kill('SIGTERM');
    // Waiting for the exit keeps the first server from still running when the next one starts.
    await once(child, 'exit');
    return info;
  };
  // The demo users' account ids are read from a server in this process, to tell which user the
  // child handed out.
  const world = (await start(t)).server.world;
  const accountOf = (id) => world.users[id].account.id;
  assert.equal((await loginOf([])).account.id, accountOf('S1100006'));
  assert.equal((await loginOf(['--user', 'S1100001'])).account.id, accountOf('S1100001'));
  const p = world.users.S1100006.profile;
  assert.deepEqual([p.level, p.chapter, p.battleIndex, p.tutorialProgress], [1, 1, 1, {}]);
});

test('a clock given by startMs runs from that moment at every reset, a frozen one stays where it is', async (t) => {
  const { server, control } = await start(t);
  const startMs = Date.parse('2026-06-10T20:34:58.000Z');
  // Done twice, as a second reset must go back to startMs and not carry on from the shift of the
  // first.
  for (let i = 0; i < 2; i++) {
    assert.equal((await control('POST', 'reset', { world: { clock: { startMs } } })).status, 200);
    assert.equal(server.world.clock.frozenMs, null, 'the clock runs');
    // The clock runs on after the reset, so it may be a little past startMs but never before it;
    // five seconds allow for a slow machine.
    const shift = server.clock.nowMs() - startMs;
    assert.ok(shift >= 0 && shift < 5000, `reset ${i} starts the clock at startMs (${shift} ms off)`);
  }
  await control('POST', 'reset', { world: { clock: { offsetMs: 0, frozenMs: startMs } } });
  // A frozen clock does not move, so here the time must match exactly.
  assert.equal(server.clock.nowMs(), startMs);
});
