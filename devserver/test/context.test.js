'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { start, next, ask, recordAll } = require('../test-support/helpers');

// Handlers a test adds beside the modules' own.
function serve(server, handlers) {
  // The system given here comes back as the system field of the reply. An event that already has a
  // handler gets this one instead.
  for (const [event, handler] of Object.entries(handlers)) server.handlers.set(event, { handler, system: 'Test' });
}

const GOLD = (amount) => ({ assetType: 1, assetId: '0', amount });

test('a refusal or a fault after changes leaves the world as it was and sends none of the pushes', async (t) => {
  const lines = [];
  const { server, login, control } = await start(t, { log: (l) => lines.push(l) });
  serve(server, {
    'Test:Refuse': (ctx) => {
      // A grant, a direct write to the profile and a push all come before the refusal, so each
      // kind of change has to be undone or dropped.
      ctx.grant([GOLD(500)]);
      ctx.user.profile.name = 'changed';
      ctx.push('Test:Pushed', 1);
      ctx.refuse('Test_Refused');
    },
    'Test:Throw': (ctx) => {
      // Empties the existing array in place, so putting back only replaced fields would not bring
      // the heroes back.
      ctx.user.heroes.length = 0;
      ctx.broadcast('Test:Pushed', 2);
      throw new Error('boom');
    },
    'Test:Short': (ctx) => ctx.pay([GOLD(1), { asset_type: 0, asset_id: '', amount: 999999 }], 'GachaNormalNotEnoughCostAlert'),
  });
  const { socket } = await login();
  // A stopped clock: the once-a-second step would otherwise change the world between the two readings.
  await control('POST', 'clock', { frozen: true });
  // The world is kept as text, since a later change to a shared object could not alter it.
  const before = JSON.stringify((await control('GET', 'world')).body.world);
  // Recording starts after the login, so the login's own events stay out of the list checked at
  // the end.
  const seen = recordAll(socket);

  const refused = await ask(socket, 'Test:Refuse', {});
  assert.deepEqual([refused.system, refused.event, refused.status, refused.data, refused.error], ['Test', 'Refuse', 'error', null, 'Test_Refused']);
  // The client gets a general message, while the thrown text "boom" shows up in the server's log.
  assert.equal((await ask(socket, 'Test:Throw', {})).error, 'Server error');
  assert.ok(lines.some((l) => l.includes('error in the handler of Test:Throw') && l.includes('boom')), 'the fault is logged');
  // The single gold could be paid but the 999999 could not. The comparison with the first reading
  // then shows that the gold was not taken on its own.
  assert.equal((await ask(socket, 'Test:Short', {})).error, 'GachaNormalNotEnoughCostAlert');

  assert.equal(JSON.stringify((await control('GET', 'world')).body.world), before);
  // One error reply for each request and nothing else: neither the handlers' own pushes nor a
  // profile update for the undone grant.
  assert.deepEqual(seen.map((e) => e.event), ['error', 'error', 'error']);
});

test('a reply comes first, then the noted updates once per user, then the handler pushes; pushes reach the right connections', async (t) => {
  const { server, login, loginAs } = await start(t);
  serve(server, {
    'Test:Buy': (ctx, p) => {
      // The two gold entries add up to 150, and the 25 items are the whole stack, which brings it
      // to 0.
      ctx.pay([GOLD(100), GOLD(50), { assetType: 'ITEM', assetId: '1001001', amount: 25 }]);
      // One asset is spelled in camel case and the other with underscores. Both are accepted, and
      // the reply gives both back in camel case.
      const got = ctx.grant([{ assetType: 0, assetId: '0', amount: 10 }, { asset_type: 10, asset_id: '1002001', amount: 2 }]);
      ctx.pushTo(p.friend, 'Test:Gift', { from: ctx.userId });
      ctx.broadcast('Test:News', 'all');
      // With others set, the sender is left out; the broadcast before it reaches the sender as
      // well.
      ctx.broadcast('Test:Others', 'others', { others: true });
      ctx.push('Test:Done', true);
      return { got };
    },
  });
  const player = await login();
  const friend = await loginAs('S1100002');
  assert.equal(friend.reply.data.userId, 'S1100002');
  const stranger = await loginAs('S1100003');
  // Recording starts once all three are logged in, so no login traffic gets into the lists.
  const [a, b, c] = [player, friend, stranger].map((x) => recordAll(x.socket));

  // The listeners are set before the request goes out, or a quick answer could be missed. Each
  // waits for the last event its client should get, so the lists are complete once all three have
  // resolved.
  const last = [next(player.socket, 'Test:Done'), next(friend.socket, 'Test:Others'), next(stranger.socket, 'Test:Others')];
  player.socket.emit('Test:Buy', { friend: 'S1100002' });
  await Promise.all(last);

  // Both the payment and the grant changed the profile, yet a single update carries the two
  // changes.
  assert.deepEqual(a.map((e) => e.event), ['Test:Buy', 'UserProfileUpdate', 'UserItemUpdate', 'Test:News', 'Test:Done']);
  assert.deepEqual(a[0].payload.data.got, [{ assetType: 0, assetId: '0', amount: 10 }, { assetType: 10, assetId: '1002001', amount: 2 }]);
  const profile = a[1].payload.data;
  assert.deepEqual([profile.gold, profile.gems, profile.user.userId], [58000 - 150, 1210, 'S1100001']);
  // The amounts sent are new totals, not differences. The emptied stack is still sent, with 0, so
  // that the client hears it is gone, and the 2 granted items bring the other stack to 5.
  assert.deepEqual(a[2].payload.data, [
    { userId: 'S1100001', itemId: '1001001', amount: 0 },
    { userId: 'S1100001', itemId: '1002001', amount: 5 },
  ]);
  assert.ok(!server.world.users.S1100001.items.some((s) => s.itemId === '1001001'), 'a stack paid to 0 is gone');
  assert.deepEqual(b.map((e) => [e.event, e.payload.data]), [['Test:Gift', { from: 'S1100001' }], ['Test:News', 'all'], ['Test:Others', 'others']]);
  assert.deepEqual(c.map((e) => e.event), ['Test:News', 'Test:Others']);
});

test('the second login: a control call hands out a demo login, pushes by user id reach only its connection', async (t) => {
  const { login, loginAs, control } = await start(t);
  const player = await login();
  const { body } = await control('POST', 'login', {});
  // The keys are compared as a list, so their order is checked too.
  assert.deepEqual(Object.keys(body.login), ['accountId', 'token', 'prefix', 'userId']);
  assert.notEqual(body.login.userId, 'S1100001');
  const demo = await loginAs('S1100004');
  assert.equal(demo.reply.data.profile.name, '墨染青衣');
  assert.equal((await control('POST', 'login', { userId: 'S1999999' })).status, 400);

  const seen = recordAll(player.socket);
  const pushed = next(demo.socket, 'UserProfileUpdate');
  // Two connections are open, and a count of 1 shows that the push went to the named user's alone.
  assert.equal((await control('POST', 'push', { event: 'UserProfileUpdate', data: { gems: 1 }, userId: 'S1100004' })).body.delivered, 1);
  assert.equal((await pushed).data.gems, 1);
  const heroes = await ask(demo.socket, 'Hero:GetUserAllHero', { userId: 'S1100004' });
  assert.ok(heroes.data.every((h) => h.userId === 'S1100004'));
  assert.equal((await ask(demo.socket, 'Hero:GetUserAllHero', { userId: 'S1100001' })).error, 'userId does not match the logged-in user');
  // Neither the push nor the answers to the second login's questions reached the first player.
  assert.deepEqual(seen, []);
});

test('a dry run answers on a copy of the world: nothing changes and the real request then draws the same', async (t) => {
  const { server, login, control } = await start(t);
  serve(server, {
    'Test:Draw': (ctx) => {
      // The order of the two draws is part of the result, so the same pair comes back only from
      // the same point of the random sequence.
      const draws = [ctx.random.int(1, 1000), ctx.random.int(1, 1000)];
      ctx.grant([GOLD(draws[0])]);
      return { draws };
    },
  });
  const before = (await control('GET', 'world')).body.world;
  const dry = (await control('POST', 'dryrun', { event: 'Test:Draw', payload: {} })).body;
  assert.deepEqual([dry.reply.system, dry.reply.event, dry.error], ['Test', 'Draw', null]);
  // The updates a real request would send are listed with the user each is meant for. No client is
  // connected at this point.
  assert.deepEqual(dry.pushes.map((p) => [p.userId, p.event]), [['S1100001', 'UserProfileUpdate']]);
  assert.deepEqual((await control('GET', 'world')).body.world, before);

  const { socket } = await login();
  const real = await ask(socket, 'Test:Draw', {});
  // This holds only while neither the dry run nor the login in between moves the random sequence
  // on.
  assert.deepEqual(real.data, dry.reply.data);
  // An event without a handler fails the control call itself, whereas a handler's refusal comes
  // back in the error field of the body, as the next call shows.
  assert.equal((await control('POST', 'dryrun', { event: 'Nobody:Answers' })).status, 400);
  const refused = (await control('POST', 'dryrun', { event: 'Hero:GetUserAllHero', payload: { userId: 'S1100002' } })).body;
  assert.equal(refused.error, 'userId does not match the logged-in user');
});
