'use strict';
// Chat. Channel ids are "<Type>::<id>": "System::S1", "ServerArea::S1", "Server::S1" of the server prefix,
// "Guild::<guildId>" of the own guild, "Private::<userId>::<userId>" of two players (the ids in order).
// A message is stored, then sent as "Chat:Message" to every connection of the channel's members, the
// sender's too. One length rule for typed text (a TEXT, or a REFERENCE's text): at most 200 code points,
// the overlay's input cap. On ServerArea and Server a sender posts one TEXT or REFERENCE per 10 s across
// both; stickers and custom contents are free. A custom content names its sender as the sender's own name.

const G = require('../guilds');

const TEXT_MAX = 200;
const PUBLIC_INTERVAL_MS = 10 * 1000;
const HISTORY_KEPT = 100;
const SENT_TYPES = ['TEXT', 'STICKER', 'REFERENCE', 'CUSTOM'];

const chat = (ctx) => (ctx.world.chat ||= { messages: [], privates: [] });
const chatState = (user) => (user.chatState ||= { hidden: [], lastPublicMs: null });
const prefixOf = (ctx) => ctx.user.user.serverPrefix;
const privateId = (a, b) => `Private::${[a, b].sort().join('::')}`;

/** The channel ids the user reads and writes. */
function ownChannels(ctx) {
  const prefix = prefixOf(ctx);
  const ids = [`System::${prefix}`, `ServerArea::${prefix}`, `Server::${prefix}`];
  const own = G.membership(ctx);
  if (own) ids.push(`Guild::${own.guild.guildId}`);
  ids.push(...chat(ctx).privates.filter((p) => p.split('::').slice(1).includes(ctx.userId)));
  return ids;
}

function channelOf(ctx, id) {
  if (typeof id !== 'string' || !ownChannels(ctx).includes(id)) ctx.refuse('ChatChannelNotJoined');
  return id;
}

/** The users whose connections get a channel's messages. */
function membersOf(ctx, channelId) {
  const [type, ...rest] = channelId.split('::');
  if (type === 'Private') return rest;
  if (type === 'Guild') return (G.guildById(ctx, rest[0])?.members || []).map((m) => m.userId);
  return Object.keys(ctx.world.users).filter((id) => ctx.world.users[id].profile && ctx.world.users[id].user?.serverPrefix === rest[0]);
}

const codePoints = (text) => (typeof text === 'string' ? [...text].length : -1);

function typedText(ctx, text) {
  const n = codePoints(text);
  if (n < 1) ctx.refuse('Bad request: content');
  if (n > TEXT_MAX) ctx.refuse('ChatMessageTooLong');
}

function parse(ctx, json) {
  try {
    const value = JSON.parse(json);
    if (value && typeof value === 'object' && !Array.isArray(value)) return value;
  } catch {
    // refused below
  }
  return ctx.refuse('Bad request: content');
}

/** The content as stored: checked by its type; a custom content's `userName` is the sender's. */
function content(ctx, type, raw) {
  if (typeof raw !== 'string') ctx.refuse('Bad request: content');
  if (type === 'TEXT') {
    typedText(ctx, raw);
    return raw;
  }
  if (type === 'STICKER') {
    if (codePoints(raw) < 1 || raw.length > 64) ctx.refuse('Bad request: content');
    return raw;
  }
  if (type === 'REFERENCE') {
    typedText(ctx, parse(ctx, raw).message);
    return raw;
  }
  const wrapper = parse(ctx, raw);
  if (!Number.isInteger(wrapper.type) || typeof wrapper.content !== 'string') ctx.refuse('Bad request: content');
  if (wrapper.type === 0) return raw;
  const inner = parse(ctx, wrapper.content);
  if ('userName' in inner) inner.userName = ctx.user.user.name;
  return JSON.stringify({ type: wrapper.type, content: JSON.stringify(inner) });
}

function history(ctx, channelId) {
  return chat(ctx).messages.filter((m) => m.channelId === channelId).slice(-HISTORY_KEPT);
}

module.exports = {
  'Chat:ChannelListAndJoin': (ctx) => {
    const hidden = chatState(ctx.user).hidden;
    return { channels: ownChannels(ctx).map((channelId) => ({ channelId, hidden: hidden.includes(channelId) })) };
  },

  'Chat:GetLoginMessageHistory': (ctx) => ({ chatHistory: ownChannels(ctx).flatMap((id) => history(ctx, id)) }),

  'Chat:GetChannelMessages': (ctx) => {
    const channelId = channelOf(ctx, ctx.params.channelId);
    return { channelId, messages: history(ctx, channelId), cursor: null };
  },

  'Chat:SendMessage': (ctx) => {
    const channelId = channelOf(ctx, ctx.params.channelId);
    const message = ctx.params.message;
    if (!message || typeof message !== 'object') ctx.refuse('Bad request: message');
    const [channelType] = channelId.split('::');
    if (channelType === 'System') ctx.refuse('ChatChannelReadOnly');
    const type = message.contentType;
    if (!SENT_TYPES.includes(type)) ctx.refuse('Bad request: contentType');
    const text = content(ctx, type, message.content);
    const now = ctx.clock.nowMs();
    if ((channelType === 'Server' || channelType === 'ServerArea') && (type === 'TEXT' || type === 'REFERENCE')) {
      const state = chatState(ctx.user);
      if (state.lastPublicMs != null && now - state.lastPublicMs < PUBLIC_INTERVAL_MS) ctx.refuse('ChatSendTooOften');
      state.lastPublicMs = now;
    }
    const record = { chatRecordId: ctx.newId(), senderId: ctx.userId, channelId, content: text, contentType: type, createTime: ctx.clock.iso() };
    chat(ctx).messages.push(record);
    const members = membersOf(ctx, channelId);
    if (channelType === 'Private') {
      for (const id of members) {
        const state = ctx.userOf(id) && chatState(ctx.userOf(id));
        if (state) state.hidden = state.hidden.filter((h) => h !== channelId);
      }
    }
    const push = { channelId, senderId: ctx.userId, message: { content: text, contentType: type, channelType }, chatRecordId: record.chatRecordId };
    for (const id of members) ctx.pushTo(id, 'Chat:Message', push);
  },

  // Opens (or names again) the private channel of the login and another player, for both of them.
  'Chat:JoinPrivateChannel': (ctx) => {
    if (ctx.params.user1Id !== ctx.userId) ctx.refuse('userId does not match the logged-in user');
    const other = ctx.text('user2Id', 64);
    if (other === ctx.userId || !ctx.userOf(other)?.profile) ctx.refuse('Bad request: user2Id');
    const channelId = privateId(ctx.userId, other);
    if (!chat(ctx).privates.includes(channelId)) chat(ctx).privates.push(channelId);
    const joined = { channelId, type: 'Private', userId: ctx.userId };
    ctx.pushTo(ctx.userId, 'Chat:JoinChannel', joined);
    ctx.pushTo(other, 'Chat:JoinChannel', joined);
  },

  'Chat:JoinChannel': (ctx) => {
    const channelId = channelOf(ctx, ctx.params.channelId);
    return { channelId, type: channelId.split('::')[0], userId: ctx.userId };
  },

  'Chat:HideChannel': (ctx) => {
    const channelId = channelOf(ctx, ctx.params.channelId);
    if (!channelId.startsWith('Private::')) ctx.refuse('Bad request: channelId');
    const state = chatState(ctx.user);
    if (!state.hidden.includes(channelId)) state.hidden.push(channelId);
    return { channelId };
  },
};
