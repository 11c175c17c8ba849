'use strict';
// Chat. Channel ids are "<Type>::<id>": "System::S1", "ServerArea::S1", "Server::S1" of the server prefix,
// "Guild::<guildId>" of the own guild, "Private::<userId>::<userId>" of two players (the ids in order).
// A message is stored, then sent as "Chat:Message" to every connection of the channel's members, the
// sender's too; the store keeps the last 200 messages of each channel (reads give the last 100). One length
// rule for typed text (a TEXT, or a REFERENCE's text): 1 to 200 code points, not blank, the overlay's input
// cap. On ServerArea and Server a sender posts one TEXT or REFERENCE per 10 s across both, counted in whole
// seconds as the overlay counts. A sender posts at most 5 messages of any kind within 10 s on Guild and
// private channels, and as many on the server channels (the overlay has no cool-down on stickers, custom
// contents, Guild and private channels): enough to talk and too few to flood. The reads of one player are
// bounded too.
// A sticker is one of the built-in names; a quote is at most 1 KB. Clients send only the five custom
// shapes, each with its fields: the two position sentences with their link ids (in the guild channel),
// an invite to the sender's own team, a recruitment of the sender's own guild, a share of a stored replay
// the sender fought in; a position call and an invite name the sender by its own name, a recruitment is
// stored with the guild's own name and a replay with the names and the side of the stored replay. Anything
// else is refused whole. A block
// (either way) keeps two players from opening a private channel and from writing in one they have.

const G = require('../guilds');
const { teamOfUser } = require('../multiBossTeams');
const { blockedEitherWay } = require('../friends');

const TEXT_MAX = 200;
const PUBLIC_INTERVAL_MS = 10 * 1000;
const HISTORY_READ = 100;
const STORED_PER_CHANNEL = 200;
const GROUP_WINDOW_MS = 10 * 1000;
const GROUP_BURST = 5;
// Reads of one player within READ_WINDOW_MS: a screen reads a few channels at a time.
const READ_WINDOW_MS = 10 * 1000;
const READ_BURST = 30;
const SENT_TYPES = ['TEXT', 'STICKER', 'REFERENCE', 'CUSTOM'];
const REFERENCE_MAX_BYTES = 1024;
const STICKER = /^Sticker_[0-2]_[0-7]$/;
const REGION_KEYS = ['GuildEventOccupied_Chat_GatherPosition', 'GuildEventOccupied_Chat_SelfPosition'];
const HEX_ID = /^[0-9a-f]{24}$/;
const OCCUPIED_LINK = /^GuildEventOccupied_map_[0-9]{1,18}_[A-Za-z0-9]{1,32}$/;
const CONTEST_LINK = /^GuildEventContest_[A-Za-z0-9]{1,32}_[A-Za-z0-9]{1,32}$/;
const REPLAY_LINK = /^([A-Za-z0-9]{1,32})\|([0-9]{1,9})\|([0-9]{1,9})\|([01])$/;

const chat = (ctx) => (ctx.world.chat ||= { messages: [], privates: [] });
const chatState = (user) => (user.chatState ||= { hidden: [], lastPublicMs: null });

/** Refuses a sender who posted GROUP_BURST messages within the last GROUP_WINDOW_MS, counted in `field` (the server channels apart). */
function groupRate(ctx, now, field, { count = true } = {}) {
  const state = chatState(ctx.user);
  const recent = (state[field] || []).filter((ms) => now - ms < GROUP_WINDOW_MS && ms <= now);
  if (recent.length >= GROUP_BURST) ctx.refuse('ChatSendTooOften');
  if (count) state[field] = [...recent, now];
}

const rateField = (channelType) => (channelType === 'Guild' || channelType === 'Private' ? 'recentGroupMs' : 'recentPublicMs');

/** Stores the message, keeping the last STORED_PER_CHANNEL of each channel. */
function store(ctx, record) {
  const c = chat(ctx);
  c.messages.push(record);
  const seen = new Map();
  const kept = [];
  for (let i = c.messages.length - 1; i >= 0; i--) {
    const m = c.messages[i];
    const n = (seen.get(m.channelId) || 0) + 1;
    seen.set(m.channelId, n);
    if (n <= STORED_PER_CHANNEL) kept.push(m);
  }
  if (kept.length < c.messages.length) c.messages = kept.reverse();
}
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
  if (n < 1 || text.trim() === '') ctx.refuse('Bad request: content');
  if (n > TEXT_MAX) ctx.refuse('ChatMessageTooLong');
}

const isText = (value, max) => typeof value === 'string' && codePoints(value) <= max;

/**
 * A custom content of one of the five shapes a client may post, checked against the sender and the channel;
 * returns the inner record to store in place of the sent one, or null to store it as sent.
 */
function customInner(ctx, type, inner, channelType) {
  const own = ctx.user.user.name;
  const bad = () => ctx.refuse('Bad request: content');
  switch (type) {
    case 1:
    case 2: {
      const link = type === 1 ? OCCUPIED_LINK : CONTEST_LINK;
      if (channelType !== 'Guild' || !REGION_KEYS.includes(inner.key) || inner.userName !== own) bad();
      if (typeof inner.linkId !== 'string' || !link.test(inner.linkId) || inner.regionKey !== inner.linkId) bad();
      return null;
    }
    case 3: {
      const team = teamOfUser(ctx, ctx.userId);
      if (inner.userName !== own || typeof inner.teamId !== 'string' || !HEX_ID.test(inner.teamId) || !team || team.teamId !== inner.teamId) bad();
      if (!isText(inner.battleId, 32)) bad();
      return null;
    }
    case 4: {
      const own = G.membership(ctx);
      if (!own || inner.guildId !== own.guild.guildId || !isText(inner.recruitmentMessage, TEXT_MAX)) bad();
      return { guildId: own.guild.guildId, guildName: own.guild.guildName, recruitmentMessage: inner.recruitmentMessage };
    }
    case 5: {
      const m = typeof inner.link === 'string' ? REPLAY_LINK.exec(inner.link) : null;
      if (!m) bad();
      const replays = ctx.world.globalArena?.replays || [];
      const replay = replays.find((r) => r.userId === m[1] && r.seasonId === Number(m[2]) && r.replayIndex === Number(m[3]));
      if (!replay) bad();
      // The sender's side first, as the sharer's client writes it.
      const defended = replay.opponentId === ctx.userId;
      if (!defended && replay.userId !== ctx.userId) bad();
      const [mine, theirs] = defended ? [replay.opponentInfo, replay.userInfo] : [replay.userInfo, replay.opponentInfo];
      const link = [replay.userId, replay.seasonId, replay.replayIndex, defended ? 1 : 0].join('|');
      return { userName: mine?.name ?? '', oppName: theirs?.name ?? '', link };
    }
    default:
      bad();
  }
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
function content(ctx, type, raw, channelType) {
  if (typeof raw !== 'string') ctx.refuse('Bad request: content');
  if (type === 'TEXT') {
    typedText(ctx, raw);
    return raw;
  }
  if (type === 'STICKER') {
    if (!STICKER.test(raw)) ctx.refuse('Bad request: content');
    return raw;
  }
  if (type === 'REFERENCE') {
    if (Buffer.byteLength(raw, 'utf8') > REFERENCE_MAX_BYTES) ctx.refuse('ChatMessageTooLong');
    typedText(ctx, parse(ctx, raw).message);
    return raw;
  }
  const wrapper = parse(ctx, raw);
  if (!Number.isInteger(wrapper.type) || typeof wrapper.content !== 'string') ctx.refuse('Bad request: content');
  const stored = customInner(ctx, wrapper.type, parse(ctx, wrapper.content), channelType);
  return stored ? JSON.stringify({ type: wrapper.type, content: JSON.stringify(stored) }) : raw;
}

/** Refuses a player's read past READ_BURST within READ_WINDOW_MS, before the read's work. */
function readRate(ctx) {
  if (!ctx.allowRate('Chat:read', READ_BURST, READ_WINDOW_MS)) ctx.refuse('ChatReadTooOften');
}

function history(ctx, channelId) {
  return chat(ctx).messages.filter((m) => m.channelId === channelId).slice(-HISTORY_READ);
}

module.exports = {
  'Chat:ChannelListAndJoin': (ctx) => {
    readRate(ctx);
    const hidden = chatState(ctx.user).hidden;
    return { channels: ownChannels(ctx).map((channelId) => ({ channelId, hidden: hidden.includes(channelId) })) };
  },

  'Chat:GetLoginMessageHistory': (ctx) => {
    readRate(ctx);
    return { chatHistory: ownChannels(ctx).flatMap((id) => history(ctx, id)) };
  },

  'Chat:GetChannelMessages': (ctx) => {
    readRate(ctx);
    const channelId = channelOf(ctx, ctx.params.channelId);
    return { channelId, messages: history(ctx, channelId), cursor: null };
  },

  'Chat:SendMessage': (ctx) => {
    const channelId = channelOf(ctx, ctx.params.channelId);
    const message = ctx.params.message;
    if (!message || typeof message !== 'object') ctx.refuse('Bad request: message');
    const [channelType] = channelId.split('::');
    if (channelType === 'System') ctx.refuse('ChatChannelReadOnly');
    // A sender over the rate is refused before the message is read; the message counts once it is accepted.
    groupRate(ctx, ctx.clock.nowMs(), rateField(channelType), { count: false });
    if (channelType === 'Private' && membersOf(ctx, channelId).some((id) => id !== ctx.userId && blockedEitherWay(ctx.user, ctx.userOf(id)))) ctx.refuse('FriendBlocked');
    const type = message.contentType;
    if (!SENT_TYPES.includes(type)) ctx.refuse('Bad request: contentType');
    const text = content(ctx, type, message.content, channelType);
    const now = ctx.clock.nowMs();
    if ((channelType === 'Server' || channelType === 'ServerArea') && (type === 'TEXT' || type === 'REFERENCE')) {
      const state = chatState(ctx.user);
      const seconds = (ms) => Math.floor(ms / 1000);
      if (state.lastPublicMs != null && seconds(now) - seconds(state.lastPublicMs) < PUBLIC_INTERVAL_MS / 1000) ctx.refuse('ChatSendTooOften');
      state.lastPublicMs = now;
    }
    groupRate(ctx, now, rateField(channelType));
    const record = { chatRecordId: ctx.newId(), senderId: ctx.userId, channelId, content: text, contentType: type, createTime: ctx.clock.iso() };
    store(ctx, record);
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
    if (blockedEitherWay(ctx.user, ctx.userOf(other))) ctx.refuse('FriendBlocked');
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
