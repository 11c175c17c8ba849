'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverAt, request, assertRefusedAs: refused } = require('../test-support/requests');

const STAR = '665f0a1b2c3d4e5f6075a001';
const GUILD = `Guild::${STAR}`;
const T0 = Date.parse('2026-03-10T12:00:00.000Z');

/**
 * Every test starts from its own server with the clock at T0, so messages and waiting times do not
 * carry over.
 */
const world = () => serverAt(T0);

/**
 * The channel type is the part before the first '::', so 'Guild::' followed by an id gives
 * 'Guild'.
 */
const text = (channelId, content, contentType = 'TEXT') => ({ channelId, message: { content, contentType, channelType: channelId.split('::')[0] } });
/**
 * Seconds count from T0 and not from the previous call: at(server, 2) and then at(server, 10) are
 * 8 s apart.
 */
const at = (server, seconds) => {
  server.world.clock.frozenMs = T0 + seconds * 1000;
};


test('chat refusals: members only, read-only system, 200 code points, one public text per 10 s, the own id of a private channel', () => {
  const server = world();
  // One code point above the limit of 200.
  const long = '字'.repeat(201);
  // S1100001 is outside the guild, so it can neither write nor read there, and the private channel
  // in the third row belongs to two other users. The length limit applies to the message inside a
  // REFERENCE too.
  const cases = [
    ['S1100001', 'Chat:SendMessage', text(GUILD, '嗨'), 'ChatChannelNotJoined'],
    ['S1100001', 'Chat:GetChannelMessages', { channelId: GUILD }, 'ChatChannelNotJoined'],
    ['S1100001', 'Chat:SendMessage', text('Private::S1100002::S1100004', '嗨'), 'ChatChannelNotJoined'],
    ['S1100002', 'Chat:SendMessage', text('System::S1', '嗨'), 'ChatChannelReadOnly'],
    ['S1100002', 'Chat:SendMessage', text(GUILD, long), 'ChatMessageTooLong'],
    ['S1100002', 'Chat:SendMessage', text(GUILD, JSON.stringify({ message: long, referenceSenderId: 'S1100004' }), 'REFERENCE'), 'ChatMessageTooLong'],
    ['S1100002', 'Chat:SendMessage', text(GUILD, '', 'TEXT'), 'Bad request: content'],
    ['S1100002', 'Chat:SendMessage', text(GUILD, 'x', 'TOP_ANNOUNCEMENT'), 'Bad request: contentType'],
    ['S1100002', 'Chat:SendMessage', text(GUILD, '{bad', 'CUSTOM'), 'Bad request: content'],
    ['S1100001', 'Chat:JoinPrivateChannel', { user1Id: 'S1100002', user2Id: 'S1100004' }, 'userId does not match the logged-in user'],
    ['S1100001', 'Chat:JoinPrivateChannel', { user1Id: 'S1100001', user2Id: 'S1100001' }, 'Bad request: user2Id'],
  ];
  for (const [userId, event, payload, message] of cases) refused(server, userId, event, payload, message);
});

test('200 code points pass; on the server channels a text waits 10 s while stickers and custom contents do not', () => {
  const server = world();
  const emoji = '😀'.repeat(200); // 400 UTF-16 units, 200 code points
  assert.equal(request(server, 'Chat:SendMessage', text(GUILD, emoji), 'S1100002').error, undefined);
  // This text starts the 10 s wait that the next steps run into.
  assert.equal(request(server, 'Chat:SendMessage', text('Server::S1', '大家好'), 'S1100002').error, undefined);
  at(server, 2);
  assert.equal(request(server, 'Chat:SendMessage', text('Server::S1', 'Sticker_0_1', 'STICKER'), 'S1100002').error, undefined, 'a sticker 2 s after a text');
  // The wait is shared by the server channels: the text went to Server, yet ServerArea refuses the
  // next one. A REFERENCE counts as a text.
  refused(server, 'S1100002', 'Chat:SendMessage', text('ServerArea::S1', '又是我'), 'ChatSendTooOften');
  refused(server, 'S1100002', 'Chat:SendMessage', text('Server::S1', JSON.stringify({ message: '引用' }), 'REFERENCE'), 'ChatSendTooOften');
  assert.equal(request(server, 'Chat:SendMessage', text(GUILD, '公會裡不限'), 'S1100002').error, undefined);
  // Passing at exactly 10 s shows that the sticker at 2 s and the refused texts did not restart
  // the wait; otherwise it would last until second 12.
  at(server, 10);
  assert.equal(request(server, 'Chat:SendMessage', text('ServerArea::S1', '十秒後'), 'S1100002').error, undefined);
});

test('a message is stored, then sent to every member of the channel, the sender too; a custom content names its sender', () => {
  const server = world();
  const out = request(server, 'Chat:SendMessage', text(GUILD, '<color=#FF0000>集合</color>'), 'S1100004');
  // The second message goes through server.run directly because its sends name their receivers. It
  // is stored like the first, which is why the history below ends with both.
  const to = server.run({ userId: 'S1100004' }, 'Chat:SendMessage', text(GUILD, '再一次'), server.handlerOf('Chat:SendMessage')).sends.map((s) => s.to);
  assert.deepEqual(to, ['S1100002', 'S1100003', 'S1100004', 'S1100009', 'S1100010']);
  assert.equal(out.pushes.length, 5);
  // Colour tags in a plain text reach the members exactly as typed.
  assert.deepEqual(out.pushes[0].data.message, { content: '<color=#FF0000>集合</color>', contentType: 'TEXT', channelType: 'Guild' });
  // A take of 0 still returns messages, with the newest at the end.
  const history = request(server, 'Chat:GetChannelMessages', { channelId: GUILD, take: 0 }, 'S1100002').data.messages;
  assert.deepEqual(history.slice(-2).map((m) => m.content), ['<color=#FF0000>集合</color>', '再一次']);
});

/**
 * The inner content is turned into a string of its own before the outer object is, so a reader has
 * to parse twice.
 */
const custom = (type, inner) => JSON.stringify({ type, content: JSON.stringify(inner) });
const TEAM = '665f0a1b2c3d4e5f6076b001';

test('clients post only the five custom shapes, each naming its own sender, team, guild or a stored replay', () => {
  const server = world();
  // The invite names the sender's own team: S1100002 leads the seed team here.
  Object.assign(server.world.multiBoss.teams[0], { leaderId: 'S1100002', member1Id: 'S1100002' });
  const name = server.world.users.S1100002.user.name;
  // One link id fills both regionKey and linkId. The name defaults to the sender's own, and one
  // refused case passes a foreign one.
  const region = (key, linkId, userName = name) => custom(1, { key, userName, regionKey: linkId, linkId });
  // Type 1 is posted in the guild channel, types 3 and 4 in a server channel. The refused cases
  // below start from these payloads.
  const accepted = [
    ['Chat:SendMessage', text(GUILD, region('GuildEventOccupied_Chat_GatherPosition', 'GuildEventOccupied_map_3_North'), 'CUSTOM')],
    ['Chat:SendMessage', text('Server::S1', custom(3, { userName: name, teamId: TEAM, battleId: '1' }), 'CUSTOM')],
    ['Chat:SendMessage', text('Server::S1', custom(4, { guildId: STAR, guildName: '星辰', recruitmentMessage: '歡迎' }), 'CUSTOM')],
  ];
  for (const [event, payload] of accepted) assert.equal(request(server, event, payload, 'S1100002').error, undefined, payload.message.content);
  // Several rows change a single thing in an accepted payload: the key, the user name, the region,
  // the team id or the guild id. The region message that passes in the guild is refused on
  // Server::S1, so the channel matters as well. The last replay link has three parts instead of
  // four, and a text of blanks counts as no content.
  const refusedCases = [
    text(GUILD, custom(0, {}), 'CUSTOM'),
    text(GUILD, JSON.stringify({ type: 0, content: '<color=#ff0000>系統公告</color>' }), 'CUSTOM'),
    text(GUILD, custom(6, {}), 'CUSTOM'),
    text(GUILD, region('MultiBossInviteChatMessage', 'GuildEventOccupied_map_3_North'), 'CUSTOM'),
    text(GUILD, region('GuildEventOccupied_Chat_GatherPosition', 'GuildEventOccupied_map_3_North', '系統管理員'), 'CUSTOM'),
    text(GUILD, region('GuildEventOccupied_Chat_GatherPosition', 'GuildEventOccupied_map_3_<b>'), 'CUSTOM'),
    text('Server::S1', region('GuildEventOccupied_Chat_GatherPosition', 'GuildEventOccupied_map_3_North'), 'CUSTOM'),
    text('Server::S1', custom(3, { userName: name, teamId: '665f0a1b2c3d4e5f6076b0ff', battleId: '1' }), 'CUSTOM'),
    text('Server::S1', custom(4, { guildId: '665f0a1b2c3d4e5f6075a0ff', guildName: 'x', recruitmentMessage: 'y' }), 'CUSTOM'),
    text('Server::S1', custom(5, { userName: 'a', oppName: 'b', link: 'S1100002|1|0|0' }), 'CUSTOM'),
    text('Server::S1', custom(5, { userName: 'a', oppName: 'b', link: 'S1100002|1|0' }), 'CUSTOM'),
    text('Server::S1', 'Sticker_3_0', 'STICKER'),
    text('Server::S1', 'sticker_smile', 'STICKER'),
    text(GUILD, '   ', 'TEXT'),
  ];
  for (const payload of refusedCases) refused(server, 'S1100002', 'Chat:SendMessage', payload, 'Bad request: content');
  // These types are refused for the type itself, so the error names contentType rather than
  // content.
  for (const type of ['INVITE', 'SYSTEM', 'TOP_ANNOUNCEMENT']) refused(server, 'S1100002', 'Chat:SendMessage', text(GUILD, 'x', type), 'Bad request: contentType');
  // The sender's own text has only two characters here; the 400 quoted ones make it too long.
  refused(server, 'S1100002', 'Chat:SendMessage', text(GUILD, JSON.stringify({ message: '引用', referenceMessage: '字'.repeat(400) }), 'REFERENCE'), 'ChatMessageTooLong');
});

test('the 10 s of the server channels are whole seconds, as the overlay counts them', () => {
  const server = world();
  server.world.clock.frozenMs = T0 + 900;
  assert.equal(request(server, 'Chat:SendMessage', text('Server::S1', '第一'), 'S1100002').error, undefined);
  // Compared in milliseconds, 9100 would fall short of 10 s and this text would be refused.
  server.world.clock.frozenMs = T0 + 10_000; // 9.1 s later, but the 10th whole second
  assert.equal(request(server, 'Chat:SendMessage', text('Server::S1', '第二'), 'S1100002').error, undefined);
});

test('a private channel opens for both, is listed for both and answers a join with the joiner', () => {
  const server = world();
  const opened = request(server, 'Chat:JoinPrivateChannel', { user1Id: 'S1100001', user2Id: 'S1100002' }, 'S1100001');
  const id = 'Private::S1100001::S1100002';
  // Opening the channel gives two equal pushes, and userId in both is the player who opened it.
  assert.deepEqual(opened.pushes, [
    { event: 'Chat:JoinChannel', data: { channelId: id, type: 'Private', userId: 'S1100001' } },
    { event: 'Chat:JoinChannel', data: { channelId: id, type: 'Private', userId: 'S1100001' } },
  ]);
  // When the other player joins, the answer carries that player's id instead.
  assert.deepEqual(request(server, 'Chat:JoinChannel', { channelId: id }, 'S1100002').data, { channelId: id, type: 'Private', userId: 'S1100002' });
  const channels = request(server, 'Chat:ChannelListAndJoin', '', 'S1100002').data.channels.map((c) => c.channelId);
  // The private channel comes after the fixed ones and the guild, so the checks below can read it
  // with at(-1).
  assert.deepEqual(channels, ['System::S1', 'ServerArea::S1', 'Server::S1', GUILD, id]);
  assert.deepEqual(request(server, 'Chat:HideChannel', { channelId: id }, 'S1100002').data, { channelId: id });
  // Hiding leaves the channel in the list and only sets its flag.
  assert.equal(request(server, 'Chat:ChannelListAndJoin', '', 'S1100002').data.channels.at(-1).hidden, true);
  // The other player writes, and this clears the flag for the one who had hidden the channel.
  request(server, 'Chat:SendMessage', text(id, '在嗎'), 'S1100001');
  assert.equal(request(server, 'Chat:ChannelListAndJoin', '', 'S1100002').data.channels.at(-1).hidden, false, 'a new message shows it again');
});

test('a block either way keeps two players from opening a private channel and from writing in the one they have', () => {
  const server = world();
  const id = 'Private::S1100001::S1100002';
  // The channel has to exist before the block, since opening it is refused afterwards.
  request(server, 'Chat:JoinPrivateChannel', { user1Id: 'S1100001', user2Id: 'S1100002' }, 'S1100001');
  assert.equal(request(server, 'Chat:SendMessage', text(id, '在嗎'), 'S1100002').error, undefined);
  request(server, 'Friend:BlockFriend', { friendId: 'S1100001' }, 'S1100002');
  // The block works both ways: the player who set it cannot write either, and stickers are no
  // exception.
  for (const userId of ['S1100001', 'S1100002']) {
    refused(server, userId, 'Chat:SendMessage', text(id, '還在嗎'), 'FriendBlocked');
    refused(server, userId, 'Chat:SendMessage', text(id, 'Sticker_0_1', 'STICKER'), 'FriendBlocked');
  }
  // Each call names the caller as user1Id, so the refusal comes from the block and not from a
  // foreign id.
  refused(server, 'S1100001', 'Chat:JoinPrivateChannel', { user1Id: 'S1100001', user2Id: 'S1100002' }, 'FriendBlocked');
  refused(server, 'S1100002', 'Chat:JoinPrivateChannel', { user1Id: 'S1100002', user2Id: 'S1100001' }, 'FriendBlocked');
  request(server, 'Friend:UnblockFriend', { friendId: 'S1100001' }, 'S1100002');
  assert.equal(request(server, 'Chat:SendMessage', text(id, '和好了'), 'S1100001').error, undefined, 'nothing held after the unblock');
});

test('a shared replay carries the names and the side of the stored replay, from one who fought in it; a recruitment names the sender\'s guild', () => {
  const server = world();
  const info = (name) => ({ name, serverPrefix: 'S1', level: 1, icon: '', iconBorder: '', power: 1, titleLevel: 0, leaderId: '' });
  // S1100002 owns the stored replay and S1100004 is the opponent. The world gets just this one
  // replay, with season 3 and index 7 as the middle parts of the link.
  server.world.globalArena = { replays: [{ userId: 'S1100002', seasonId: 3, replayIndex: 7, opponentId: 'S1100004', userInfo: info('星月'), opponentInfo: info('墨染青衣') }] };
  // Sends false names and a side flag chosen by the caller, then returns either the error or the
  // inner content as it was pushed. The two parses undo the two layers made by custom().
  const share = (userId, swap) => {
    const out = request(server, 'Chat:SendMessage', text(GUILD, custom(5, { userName: '冒名', oppName: '路人', link: `S1100002|3|7|${swap}` }), 'CUSTOM'), userId);
    return out.error ?? JSON.parse(JSON.parse(out.pushes[0].data.message.content).content);
  };
  // The sender claimed side 1 and two false names, but the stored replay decides: its owner gets
  // flag 0 and the real names.
  assert.deepEqual(share('S1100002', 1), { userName: '星月', oppName: '墨染青衣', link: 'S1100002|3|7|0' });
  // For the opponent the names change places and the flag becomes 1, although 0 was sent. The link
  // still starts with the replay's owner.
  assert.deepEqual(share('S1100004', 0), { userName: '墨染青衣', oppName: '星月', link: 'S1100002|3|7|1' }, 'the defender shares its own side');
  // S1100003 may write in this guild channel, so the refusal comes from the replay alone.
  assert.equal(share('S1100003', 0), 'Bad request: content', 'a member who fought in neither side');

  // The guild id is the sender's own but the name is false. The guild's real name replaces it,
  // while the recruitment message stays as written.
  const post = request(server, 'Chat:SendMessage', text('Server::S1', custom(4, { guildId: STAR, guildName: '官方公會', recruitmentMessage: '歡迎' }), 'CUSTOM'), 'S1100004');
  const stored = JSON.parse(post.pushes[0].data.message.content);
  assert.deepEqual([stored.type, JSON.parse(stored.content)], [4, { guildId: STAR, guildName: '星辰之約', recruitmentMessage: '歡迎' }]);
  // The history holds the corrected content too, not what the client sent.
  assert.equal(request(server, 'Chat:GetChannelMessages', { channelId: 'Server::S1' }, 'S1100002').data.messages.at(-1).content, post.pushes[0].data.message.content);
});

test('each channel keeps its last 200 messages, trimmed when a message is written; reads give the last 100', () => {
  const server = world();
  // Reads the store itself, because a read through the server stops at 100 messages and could not
  // show where the trimming ends.
  const stored = (channelId) => server.world.chat.messages.filter((m) => m.channelId === channelId).map((m) => m.content);
  // A store grown before the limit (a save of 250 guild messages) is trimmed by the next write.
  server.world.chat = { messages: Array.from({ length: 250 }, (_, i) => ({ chatRecordId: `old${i}`, senderId: 'S1100004', channelId: GUILD, content: `舊${i}`, contentType: 'TEXT', createTime: '2026-03-01T00:00:00.000Z' })), privates: [] };
  request(server, 'Chat:SendMessage', text('Server::S1', '公開頻道'), 'S1100002');
  // The write went to another channel, so trimming reaches every channel that is too long: 250
  // messages lose the 50 oldest, and number 50 is now the first.
  assert.deepEqual([stored(GUILD).length, stored(GUILD)[0]], [200, '舊50']);
  const senders = ['S1100002', 'S1100003', 'S1100004', 'S1100009', 'S1100010'];
  // Five senders take turns and the clock moves on 20 s after each five messages. Every sender
  // thus posts once per step and stays clear of the limit on guild messages.
  for (let i = 0; i < 30; i++) {
    at(server, 20 * Math.floor(i / senders.length));
    assert.equal(request(server, 'Chat:SendMessage', text(GUILD, `新${i}`), senders[i % senders.length]).error, undefined);
  }
  const guild = stored(GUILD);
  // 30 new messages push out 30 more old ones, so the first one left moves from 50 to 80.
  assert.deepEqual([guild.length, guild[0], guild.at(-1)], [200, '舊80', '新29']);
  assert.deepEqual(stored('Server::S1'), ['公開頻道']);
  const read = request(server, 'Chat:GetChannelMessages', { channelId: GUILD }, 'S1100002').data.messages;
  // The last 100 are the 30 new messages and 70 old ones, numbers 180 to 249.
  assert.deepEqual([read.length, read[0].content], [100, '舊180']);
});

test('on guild and private channels a sender posts 5 messages of any kind within 10 s; others are not held by it', () => {
  const server = world();
  const id = 'Private::S1100002::S1100004';
  request(server, 'Chat:JoinPrivateChannel', { user1Id: 'S1100002', user2Id: 'S1100004' }, 'S1100002');
  // Gives null for an accepted message, so several results can be compared as one list.
  const send = (payload, userId = 'S1100002') => request(server, 'Chat:SendMessage', payload, userId).error ?? null;
  at(server, 0);
  // A text, a sticker and a private message all count towards the same limit, making three at
  // second 0.
  assert.deepEqual([send(text(GUILD, '一')), send(text(GUILD, 'Sticker_0_1', 'STICKER')), send(text(id, '三'))], [null, null, null]);
  at(server, 9);
  assert.deepEqual([send(text(GUILD, '四')), send(text(id, '五'))], [null, null]);
  // With five messages inside the window the sixth is refused on either channel and for either
  // kind.
  for (const payload of [text(GUILD, '六'), text(id, '六'), text(GUILD, 'Sticker_0_2', 'STICKER')]) refused(server, 'S1100002', 'Chat:SendMessage', payload, 'ChatSendTooOften');
  assert.equal(send(text(GUILD, '我可以'), 'S1100004'), null, 'another sender');
  // The five messages above do not count here, and this sender has not yet posted a text on a
  // server channel.
  assert.equal(send(text('Server::S1', '公開頻道照舊')), null, 'the server channels keep their own rule');
  // A message exactly 10 s old no longer counts. The three from second 0 drop out and the two from
  // second 9 remain, so there is room again.
  at(server, 10);
  assert.equal(send(text(GUILD, '十秒後')), null, 'the first three left the window');
});
