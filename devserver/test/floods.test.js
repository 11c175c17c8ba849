'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { start, ask } = require('../test-support/helpers');
const { serverAt, request } = require('../test-support/requests');

const T0 = Date.parse('2026-03-10T12:00:00.000Z');
const GUILD = 'Guild::665f0a1b2c3d4e5f6075a001';
/**
 * The channel type is the part of the id before the first double colon, so Server::S1 gives
 * Server. The n % 8 gives eight sends in a row eight different stickers, so no two of them repeat
 * the same content.
 */
const sticker = (channelId, n) => ({ channelId, message: { content: `Sticker_0_${n % 8}`, contentType: 'STICKER', channelType: channelId.split('::')[0] } });

test('a connection that never logged in is refused before its request is read or run', async (t) => {
  const { server, connect, login } = await start(t);
  let runs = 0;
  // Keeps the real method bound to its server before it is replaced, so the counting wrapper can
  // pass calls on with the right this.
  const run = server.run.bind(server);
  server.run = (...args) => {
    runs++;
    return run(...args);
  };
  const stranger = await connect();
  for (const event of ['Hero:GetUserAllHero', 'Chat:GetChannelMessages', 'MonthCard:GetAllRecord']) {
    const answer = await ask(stranger, event, { channelId: GUILD });
    assert.deepEqual([answer.status, answer.error], ['error', 'Not logged in'], event);
  }
  assert.equal(runs, 0, 'no request of the stranger was run');
  const { socket } = await login();
  assert.notEqual((await ask(socket, 'MonthCard:GetAllRecord', '')).error, 'Not logged in');
  // Shows that the wrapper does see the requests of a logged-in player; without this, the count of
  // 0 above would prove nothing.
  assert.ok(runs > 0);
});

test('stickers take the sender rate on every channel kind; other senders are not held by it', () => {
  const server = serverAt(T0);
  for (const channelId of ['Server::S1', 'ServerArea::S1', GUILD, 'Private::S1100002::S1100004']) {
    server.reset();
    // The previous pass left the clock ten seconds on, so it goes back to T0 after the reset.
    server.world.clock = { offsetMs: 0, frozenMs: T0 };
    request(server, 'Chat:JoinPrivateChannel', { user1Id: 'S1100002', user2Id: 'S1100004' }, 'S1100002');
    const mine = () => server.world.chat.messages.filter((m) => m.channelId === channelId && m.senderId === 'S1100002').length;
    // The demo world may already hold messages of this sender, so the stored messages are compared
    // as a difference.
    const before = mine();
    const sent = Array.from({ length: 8 }, (_, i) => request(server, 'Chat:SendMessage', sticker(channelId, i), 'S1100002').error ?? null);
    // Eight sends at one instant: five pass and three are refused. The difference of 5 below shows
    // that the refused ones are not stored.
    assert.deepEqual(sent, [null, null, null, null, null, 'ChatSendTooOften', 'ChatSendTooOften', 'ChatSendTooOften'], channelId);
    assert.equal(mine() - before, 5, channelId);
    // Sent at the same instant, while S1100002 is still held, so the rate is counted per sender
    // and not per channel.
    assert.equal(request(server, 'Chat:SendMessage', sticker(channelId, 0), 'S1100004').error, undefined, `${channelId}: another sender`);
    server.world.clock.frozenMs = T0 + 10000;
    assert.equal(request(server, 'Chat:SendMessage', sticker(channelId, 1), 'S1100002').error, undefined, `${channelId}: 10 s later`);
  }
});

test("a player's chat reads are bounded within 10 s, without writing the world; another player reads on", () => {
  const server = serverAt(T0);
  const reads = [
    ['Chat:GetChannelMessages', { channelId: GUILD }],
    ['Chat:GetLoginMessageHistory', ''],
    ['Chat:ChannelListAndJoin', ''],
  ];
  // One read of each kind goes before the snapshot, so whatever a first read may write is not
  // mistaken for the counting.
  const answers = Array.from({ length: 3 }, (_, i) => request(server, ...reads[i], 'S1100002').error ?? null);
  const before = JSON.stringify(server.world);
  // With the three reads above this makes 40 at one instant. The kinds take turns, so the limit of
  // 30 is reached by their sum, about ten of each, and is shared between them.
  answers.push(...Array.from({ length: 37 }, (_, i) => request(server, ...reads[i % 3], 'S1100002').error ?? null));
  assert.deepEqual(answers.slice(0, 30), Array(30).fill(null));
  assert.deepEqual(answers.slice(30), Array(10).fill('ChatReadTooOften'));
  // The comparison covers the refused reads as well as the answered ones.
  assert.equal(JSON.stringify(server.world), before, 'counting reads writes nothing');
  assert.equal(request(server, 'Chat:GetChannelMessages', { channelId: GUILD }, 'S1100004').error, undefined, 'another player');
  server.world.clock.frozenMs = T0 + 10000;
  assert.equal(request(server, 'Chat:GetChannelMessages', { channelId: GUILD }, 'S1100002').error, undefined, '10 s later');
});
