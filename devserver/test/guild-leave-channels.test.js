'use strict';
// A member who leaves the guild (leaves, is kicked, or the guild is disbanded) hears none of its events' pushes
// any more, on every connection; the members who stay go on hearing them.
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverAt, request } = require('../test-support/requests');
const { cleanPayload } = require('../lib/payload');
const A = require('../lib/auctions');
const G = require('../lib/guilds');

const STAR = '665f0a1b2c3d4e5f6075a001';
const PRESIDENT = 'S1100002';
const LEAVER = 'S1100004';
const STAYS = 'S1100003';

/**
 * Runs what is due at the old time before the clock jumps, then what is due at the new one.
 * Without the first run, steps of both moments would fall together at the later time.
 */
function moveTo(server, iso) {
  server.runTicks();
  server.world.clock.frozenMs = Date.parse(iso);
  return server.runTicks();
}

// Each guild event: the server at a moment it runs, the request that joins its channel (none for the events that
// reach the guild's members as they are at each push), and a push of the event.
const EVENTS = {
  'auction bids': () => {
    const server = serverAt(Date.parse('2026-03-10T12:00:00.000Z'));
    server.runTicks();
    // Opens a guild auction through a handler given on the spot, so that no boss has to be fought
    // first. It runs as the president, and the record is then found by the guild's id.
    server.run({ userId: PRESIDENT }, 'open', null, (ctx) => A.create(ctx, { sourceType: A.GUILD_BOSS, sourceId: 'e', guild: G.guildById(ctx, STAR) }));
    const auction = server.world.auctions.find((a) => a.auctionRecord.guildId === STAR);
    const auctionRecordId = auction.auctionRecord.auctionRecordId;
    const bid = { auctionRecordId, auctionItemId: auction.auctionItems[0].auctionItemId, bidAmount: 50 };
    // A real bid while someone of the guild is there to make it; the auction's own end push otherwise.
    const push = (ask, stayer) => (stayer ? ask(stayer, 'Auction:BidItem', bid) : server.deliver({ sends: server.run({ userId: null }, 'end', null, Object.assign((ctx) => {
      // After a disband no member is left to bid, so the push is sent to the auction's channel by
      // name. A connection that was not taken out of the channel would record it.
      ctx.toChannel(`${G.GUILD_AUCTION_CHANNEL}${auctionRecordId}`, 'AuctionSystem:EndAuctionItem', {});
    }, { withoutLogin: true })).sends }, null));
    // The event and its payload as a pair, which the test spreads into ask.
    return { server, join: ['Auction:JoinChannel', { auctionRecordId }], push };
  },
  'guild contest': () => {
    const server = serverAt(Date.parse('2026-03-10T20:15:00.000Z'));
    server.world.guilds.find((g) => g.guildId === STAR).hallLevel = 1;
    server.runTicks();
    const eventRecordId = request(server, 'GuildContestEvent:GetCurrentEventRecord', '', PRESIDENT).data.eventRecordId;
    // Goes straight to the channel and ignores the arguments, so it works the same after a
    // disband.
    const push = () => server.pushToChannel({ event: 'GuildContestEventSystem:EndAttackPhase', data: {} }, `GuildContestEvent:${eventRecordId}`);
    return { server, join: ['GuildContestEvent:JoinChannel', { eventRecordId }], push };
  },
  'occupied city war': () => {
    const server = serverAt(Date.parse('2026-03-10T12:00:00.000Z'));
    const eventRecordId = request(server, 'GuildOccupiedEvent:GetCurrentEventRecord', '', PRESIDENT).data.eventRecordId;
    const push = () => server.pushToChannel({ event: 'GuildOccupiedEventSystem:StartReadyPhase', data: {} }, `GuildOccupiedEvent:${eventRecordId}`);
    return { server, join: ['GuildOccupiedEvent:JoinChannel', { eventRecordId }], push };
  },
  'airship race': () => {
    const server = serverAt(Date.parse('2026-03-10T20:10:00.000Z'));
    // A fixed seed makes the race run alike for each way out of the guild.
    server.world.random = { seed: 7 };
    for (const userId of [PRESIDENT, LEAVER, STAYS]) request(server, 'AirshipRacing:OnBoard', { guildId: STAR }, userId);
    moveTo(server, '2026-03-10T20:35:00.000Z');
    // There is nothing to join: the push comes from the ticks one second later, after the member
    // is out.
    return { server, join: null, push: () => moveTo(server, '2026-03-10T20:35:01.000Z') };
  },
  'guild boss': () => {
    const t0 = Date.parse('2026-03-10T12:00:00.000Z');
    const server = serverAt(t0);
    request(server, 'GuildBossEvent:Lobby', { guildId: STAR }, PRESIDENT);
    // Six minutes after the lobby opens, the three join; the push is what the ticks send at minute
    // ten, with the departure in between.
    moveTo(server, new Date(t0 + 6 * 60 * 1000).toISOString());
    for (const userId of [PRESIDENT, LEAVER, STAYS]) request(server, 'GuildBossEvent:Join', { guildId: STAR }, userId);
    return { server, join: null, push: () => moveTo(server, new Date(t0 + 10 * 60 * 1000).toISOString()) };
  },
  'guild chat': () => {
    const server = serverAt(Date.parse('2026-03-10T12:00:00.000Z'));
    const message = { channelId: `Guild::${STAR}`, message: { content: '集合', contentType: 'TEXT', channelType: 'Guild' } };
    // After a disband nobody can write, so nothing is sent and the test then merely confirms
    // silence.
    const push = (ask, stayer) => (stayer ? ask(stayer, 'Chat:SendMessage', message) : null);
    return { server, join: ['Chat:ChannelListAndJoin', ''], push };
  },
};

// The ways out of the guild: the member's own leave, a kick by the president, the president's disband.
const LEAVES = {
  // The same request as a kick: who asks makes the difference, the member for itself or the
  // president.
  leave: (ask, c) => ask(c.leaver, 'Guild:KickMember', { memberId: c.memberId(LEAVER) }),
  kick: (ask, c) => ask(c.president, 'Guild:KickMember', { memberId: c.memberId(LEAVER) }),
  disband: (ask, c) => ask(c.president, 'Guild:DisbandGuild', { guildId: STAR }),
};

for (const [name, make] of Object.entries(EVENTS)) {
  test(`${name}: a member out of the guild hears no more of it on any connection; one who stays does`, () => {
    for (const [way, leave] of Object.entries(LEAVES)) {
      // A new server for each way out, because a member who is gone or a guild that is disbanded
      // could not be used again.
      const { server, join, push } = make();
      const heard = [];
      const conn = (userId, label) => {
        const c = { socket: { id: label, emit: (event) => heard.push([label, event]) }, session: { userId } };
        server.sockets.add(c);
        return c;
      };
      const ask = (c, event, payload) => {
        const out = server.run(c.session, event, cleanPayload(payload), server.handlerOf(event));
        // Asserted here because a join or a leave that failed unnoticed would make the later
        // silence mean nothing.
        assert.equal(out.error, undefined, `${way}: ${event} ${out.error}`);
        server.deliver(out, c, event);
      };
      const c = {
        leaver: conn(LEAVER, 'leaver'), again: conn(LEAVER, 'leaver again'), stays: conn(STAYS, 'stays'), president: conn(PRESIDENT, 'president'),
        // Looked up when called, which must be before the leave: afterwards the member is not in
        // the list and the lookup would throw.
        memberId: (userId) => G.guildById({ world: server.world }, STAR).members.find((m) => m.userId === userId).guildMemberId,
      };
      // Both connections of the leaver join, so leaving has to clear them both, including the one
      // that did not send the request. The president does not join.
      if (join) for (const k of ['leaver', 'again', 'stays']) ask(c[k], ...join);
      leave(ask, c);
      // Pushes caused by joining and leaving do not count. The array is emptied in place because
      // the emit functions hold this very one.
      heard.length = 0;
      const stayer = way === 'disband' ? null : c.stays;
      push(ask, stayer);
      // Events whose names start with User or Package are set aside, as they are not the guild
      // event's own pushes. What remains is reduced to the labels that heard something.
      const listeners = [...new Set(heard.filter(([, event]) => !/^User|^Package/.test(event)).map(([label]) => label))];
      assert.ok(!listeners.includes('leaver') && !listeners.includes('leaver again'), `${way}: ${JSON.stringify(heard)}`);
      // The counterpart of the check above: without it, a push that reached nobody would pass as
      // well.
      if (stayer) assert.ok(listeners.includes('stays'), `${way}: the member who stays hears it: ${JSON.stringify(heard)}`);
    }
  });
}
