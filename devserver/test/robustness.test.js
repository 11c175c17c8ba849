'use strict';
/**
 * Sends a server malformed, oversized and overflowing input and checks that it answers or refuses
 * while its world, log and connection hold up. The first three tests start a server, connect a
 * socket and read the state back through `control`; the last hands requests to a `serverWith`
 * server through `refused`. Where two readings of the world are compared, the clock is frozen
 * before the first, so that only the requests could make them differ.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { start, next, WAIT_MS } = require('../test-support/helpers');
const { serverWith, assertRefusedAs: refused } = require('../test-support/requests');

// Sends a Socket.IO event packet as text, so any JSON can be sent, and resolves with the
// first of the answer names that arrives.
function askRaw(socket, event, json, answers) {
  return new Promise((resolve, reject) => {
    const timer = setTimeout(() => reject(new Error(`no answer to ${event} ${json.slice(0, 40)}`)), WAIT_MS);
    // Whichever answer comes first takes down the listeners for the other names too, so none is
    // left to catch the answer of a later call on the same socket. `handlers` is declared below
    // but read only once an answer arrives.
    const done = (name) => (payload) => {
      clearTimeout(timer);
      for (const n of answers) socket.off(n, handlers[n]);
      resolve({ name, payload });
    };
    const handlers = Object.fromEntries(answers.map((n) => [n, done(n)]));
    for (const n of answers) socket.once(n, handlers[n]);
    // Writing to the engine skips the client's encoder: 2 marks an event packet, followed by an
    // array of name and argument. Without `json` the array holds the name alone, as in
    // 2["Soul:List"].
    socket.io.engine.write(json === undefined ? `2${JSON.stringify([event])}` : `2["${event}",${json}]`);
  });
}

/**
 * Valid JSON, 20,000 characters long: code that recurses once per level would go 10,000 calls
 * deep.
 */
const DEEP = '['.repeat(10000) + ']'.repeat(10000);
/**
 * `undefined` means no argument at all, unlike the text 'null'. The 400,000 character string stays
 * below the 1 MB limit that a later test exceeds.
 */
const PAYLOADS = [
  undefined, 'null', '42', '"text"', '[]', '{}', '{"userId":5}', '{"userId":{"length":1}}', '{"userId":["S1100001"]}',
  '{"token":12,"accountId":[],"prefix":{}}', '{"__proto__":{"polluted":1},"constructor":{"prototype":{"polluted":1}},"userId":"S1100001"}',
  DEEP, JSON.stringify('x'.repeat(400000)),
];
// One handler of each kind: the login, a fetch that checks a field, a fetch without fields,
// one answered by a push, and a canned reply.
const KINDS = [
  ['User:Login', ['User:Login', 'error']],
  ['Hero:GetUserAllHero', ['Hero:GetUserAllHero', 'error']],
  ['Soul:List', ['Soul:List', 'error']],
  ['GetUserItemList', ['UserItemUpdate', 'error']],
  ['MonthCard:GetAllRecord', ['MonthCard:GetAllRecord', 'error']],
];

test('bad payloads to every kind of handler are answered or refused; the server, the world and the log stay sound', async (t) => {
  const { login, control } = await start(t);
  const { socket } = await login();
  // The clock stands still: only the payloads may change the world (the user tick's stamina would).
  await control('POST', 'clock', { frozen: true });
  const before = JSON.stringify((await control('GET', 'world')).body.world.users);
  for (const [event, answers] of KINDS) {
    for (const json of PAYLOADS) {
      // One request at a time, since an answer is matched by its event name alone.
      const { name, payload } = await askRaw(socket, event, json, answers);
      const label = `${event} ${String(json).slice(0, 40)}`;
      // The key order is compared too, so refusals, pushes and canned replies must share one
      // envelope.
      assert.deepEqual(Object.keys(payload), ['system', 'event', 'status', 'data', 'error', 'serverTime'], label);
      if (name === 'error') assert.match(payload.error, /^(Bad request|Invalid login token|userId does not match)/, label);
      // Holds for handlers that need no fields as well, so the nesting alone gets it refused.
      if (json === DEEP) assert.equal(payload.error, 'Bad request', label);
    }
  }
  // The server runs in this process, so a prototype changed by the `__proto__` or `constructor`
  // payload would show on a fresh object here.
  assert.equal({}.polluted, undefined);
  assert.equal(JSON.stringify((await control('GET', 'world')).body.world.users), before);
  const log = await control('GET', 'log');
  assert.equal(log.status, 200);
  // The long string went out once per kind, five times in all, which is 2,000,000 characters if
  // kept whole.
  assert.ok(JSON.stringify(log.body).length < 300000, 'long payloads are cut in the log');
  // Thirteen payloads went to Soul:List, and the expected count includes the refused DEEP.
  assert.equal((await control('POST', 'wait', { event: 'Soul:List', count: PAYLOADS.length })).status, 200);
  const hero = await askRaw(socket, 'Hero:GetUserAllHero', '{"userId":"S1100001"}', ['Hero:GetUserAllHero']);
  assert.equal(hero.payload.data.length, 16);
});

test('the log keeps nothing of connections that are not logged in and drops its oldest entries', async (t) => {
  const { connect, login, control } = await start(t);
  const stranger = await connect();
  const big = 'y'.repeat(8000);
  for (let i = 0; i < 20; i++) stranger.emit('Soul:List', big);
  // Nothing is awaited since the first emit, so no refusal can arrive before this listener is set.
  const refusal = next(stranger, 'error');
  stranger.emit('Soul:List', '');
  assert.equal((await refusal).error, 'Not logged in');
  const entries = (await control('GET', 'log')).body.entries;
  // One entry of counters stands for the whole visit: neither the Soul:List requests nor their
  // 8,000 character payloads appear.
  assert.deepEqual(entries.map((e) => [e.kind, e.event, e.payload]), [['connection', 'strangers', { connected: 1, disconnected: 0, dropped: 0 }]]);

  const { socket } = await login();
  // The index is the payload, so the entries that survive can be told apart.
  for (let i = 0; i < 2100; i++) socket.emit('Maze:Lobby', i);
  await control('POST', 'script', { event: 'Test:Marker', reply: { data: 1 } });
  const marker = next(socket, 'Test:Marker');
  socket.emit('Test:Marker', '');
  // Packets on one socket keep their order, so the marker's answer shows that the 2,100 requests
  // before it have arrived.
  await marker;
  const all = (await control('GET', 'log')).body.entries;
  assert.equal(all.length, 2000);
  // The marker's own entry is last; before it comes the final Maze:Lobby, sent with i = 2099.
  assert.deepEqual(all.at(-2).payload, 2099);
  assert.ok(all[0].seq > 1, 'the oldest entries are gone');
});

test('numbers past 2^53 and costs summed past it are bad requests; a payload over 1 MB is refused and the connection stays', async (t) => {
  const { login, control } = await start(t);
  const { socket } = await login();
  const world = async () => JSON.stringify((await control('GET', 'world')).body.world);
  // A stopped clock: the once-a-second step would otherwise change the world between the readings.
  await control('POST', 'clock', { frozen: true });
  const before = await world();
  // A real grade id, so that the amounts are what gets the request refused.
  const grade = (await control('GET', 'world')).body.world.users.S1100001.formations.find((f) => f.formationType === 0).formationPosition[0].positionGrade.formationGradeId;
  const item = (amount) => `{"assetType":"ITEM","assetId":"1001001","amount":${amount}}`;
  // 9007199254740992 is 2^53, one more than the largest safe integer. In the last case each 2^52
  // is safe alone, but three add up to 1.5 times 2^53, so only a check on the sum can catch it.
  for (const [items, error] of [
    [item('9007199254740992'), 'Bad request'],
    [item('1e21'), 'Bad request'],
    [[1, 2, 3].map(() => item(2 ** 52)).join(','), 'Bad request: amount'],
  ]) {
    const { name, payload } = await askRaw(socket, 'Formation:LevelUp', `{"formationGradeId":${grade},"items":[${items}]}`, ['Formation:LevelUp', 'error']);
    assert.deepEqual([name, payload.error], ['error', error], items.slice(0, 60));
  }
  // The padding alone is 1,126,400 characters, past the 1,048,576 bytes of 1 MB.
  const big = await askRaw(socket, 'Hero:GetUserAllHero', JSON.stringify({ userId: 'S1100001', pad: 'x'.repeat(1100 * 1024) }), ['Hero:GetUserAllHero', 'error']);
  assert.deepEqual([big.name, big.payload.error], ['error', 'Bad request: payload too large']);
  const hero = await askRaw(socket, 'Hero:GetUserAllHero', '{"userId":"S1100001"}', ['Hero:GetUserAllHero', 'error']);
  assert.equal(hero.payload.data.length, 16, 'the same connection is still served');
  assert.equal(await world(), before);
});

test('a name a client sends finds only what the server holds under it: not "constructor", "__proto__" nor an array that reads as the name', () => {
  const server = serverWith();
  // A plain object inherits `constructor` and `__proto__`, so a bare lookup would find something
  // under them. An array used as a key turns into text, so ['HALL'] would reach the entry for
  // HALL.
  const cases = [
    ['S1100001', 'UserMonsterGod:TalentLevelUp', { monsterGodId: '2001', talentType: 'constructor', currentLevel: 0, desiredLevel: 1 }, 'Bad request: talentType'],
    ['S1100001', 'UserMonsterGod:TalentLevelUp', { monsterGodId: '2001', talentType: ['INITIAL'], currentLevel: 0, desiredLevel: 1 }, 'Bad request: talentType'],
    ['S1100002', 'Guild:BuilingLvUp', { guildId: '665f0a1b2c3d4e5f6075a001', buildingType: '__proto__' }, 'Bad request: buildingType'],
    ['S1100002', 'Guild:BuilingLvUp', { guildId: '665f0a1b2c3d4e5f6075a001', buildingType: ['HALL'] }, 'Bad request: buildingType'],
    ['S1100001', 'Payment:CreateTransaction', { productType: 'constructor', productId: '102' }, 'Payment_ProductNotFound'],
  ];
  for (const [userId, event, payload, error] of cases) refused(server, userId, event, payload, error);
});
