'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
/**
 * Without a user id, request acts as the same user that player(server) reads. Its result carries
 * the answer in data or error and the events sent out in pushes, and each test builds a server of
 * its own so that names and gems start fresh.
 */
const { serverWith, request, assertRefused, assertRefusedAs, player } = require('../test-support/requests');

test("a new name is 1 to 12 characters once trimmed, without control characters, and no other user's", () => {
  const server = serverWith();
  // The empty string already fails the payload check, while three spaces pass it and are refused
  // only once trimming leaves nothing. That is why the two get different messages.
  for (const [name, message] of [
    ['', 'Bad request: name'],
    ['   ', 'PlayerProfile_Error_UpdateName'],
    ['一二三四五六七八九十壹貳參', 'PlayerProfile_Error_NameTooLong'], // 13
    ['tab\there', 'PlayerProfile_Error_NameInvalidChar'],
    ['zero\u200bwidth', 'PlayerProfile_Error_NameInvalidChar'],
    ['星月', 'PlayerProfile_Error_NameTaken'], // S1100002's
    [42, 'Bad request: name'],
  ]) assertRefused(server, 'UserProfile:UpdateName', { name }, message);

  // Taken before the rename, so the charge is checked as a difference and does not depend on the
  // starting balance.
  const gems = player(server).profile.gems;
  // Two spaces on each side make 16 characters as sent. The name is accepted only because it is
  // trimmed before it is counted.
  const out = request(server, 'UserProfile:UpdateName', { name: '  星辰旅人一二三四五六七八  ' }); // 12 once trimmed
  assert.deepEqual(out.data, { result: true, name: '星辰旅人一二三四五六七八' });
  assert.equal(player(server).profile.gems, gems - 300, 'a named player pays for a new name');
  assert.equal(player(server).profile.name, '星辰旅人一二三四五六七八');
  // The name is held twice, in the profile and in the user record, and a rename has to change
  // both.
  assert.equal(player(server).user.name, '星辰旅人一二三四五六七八');
  assert.deepEqual(out.pushes.map((p) => [p.event, p.data.name]), [['UserProfileUpdate', '星辰旅人一二三四五六七八']]);
  // The check for taken names must leave out the caller, or this would be refused as a duplicate
  // of itself.
  assert.equal(request(server, 'UserProfile:UpdateName', { name: '星辰旅人一二三四五六七八' }).data.name, '星辰旅人一二三四五六七八'); // one's own name again
  assert.equal(player(server).profile.gems, gems - 300, 'one\'s own name again costs nothing');
});

test('a name or description is free while empty, else 300 gems; 299 gems are refused and nothing changes', () => {
  const server = serverWith();
  player(server).profile.name = '';
  // One gem below the price: on this same balance a free change passes and a paid one is refused.
  player(server).profile.gems = 299;
  assert.equal(request(server, 'UserProfile:UpdateName', { name: '新人' }).data.result, true);
  assert.equal(player(server).profile.gems, 299, 'the first name is free');
  assert.equal(request(server, 'UserProfile:UpdateDescription', { description: '你好' }).data.result, true);
  assert.equal(player(server).profile.gems, 299, 'the first description is free');
  // Both texts are filled by now, so the 299 gems that were enough above no longer are.
  assertRefused(server, 'UserProfile:UpdateName', { name: '老手' }, 'PlayerInfoEditName_Warning_NotEnoughGems');
  assertRefused(server, 'UserProfile:UpdateDescription', { description: '再見' }, 'PlayerInfoEditName_Warning_NotEnoughGems');
  player(server).profile.gems = 300;
  // The text being replaced decides the price, not the new one: clearing a filled description
  // costs 300 too, and 300 - 300 leaves 0.
  const out = request(server, 'UserProfile:UpdateDescription', { description: '' });
  assert.deepEqual([out.data, player(server).profile.gems, player(server).profile.description], [{ result: true }, 0, '']);
  assert.deepEqual(out.pushes.map((p) => p.event), ['UserProfileUpdate']);
});

test('avatar, border and leader: only what the player owns; a refusal changes nothing', () => {
  const server = serverWith();
  const me = player(server);
  const owned = me.heroes.find((h) => (h.star || 0) >= 1).heroId;
  // Being in the hero list is not enough to own a hero: this record has no star, so choosing it as
  // leader is refused below.
  me.heroes.push({ heroId: '9999', star: 0 });
  // Owned borders are stored as strings while the request sends a number, so border 2 must match
  // '2'.
  me.gadget.border = ['2'];
  // The two icon rows fail at different points: 0 is no valid id at all, while 424242 is well
  // formed but not owned.
  for (const [event, payload, message] of [
    ['UserProfile:UpdateIcon', { iconId: 424242 }, 'PlayerProfile_Error_UpdateIcon'],
    ['UserProfile:UpdateIcon', { iconId: 0 }, 'Bad request: iconId'],
    ['UserProfile:UpdateIconBorder', { borderId: 3 }, 'PlayerProfile_Error_UpdateIconBorder'],
    ['UserProfile:UpdateLeaderId', { leaderId: '424242' }, 'PlayerProfile_Error_UpdateLeaderId'],
    ['UserProfile:UpdateLeaderId', { leaderId: '9999' }, 'PlayerProfile_Error_UpdateLeaderId'], // owned without a star
    ['UserProfile:UpdateDescription', { description: '字'.repeat(101) }, 'PlayerProfile_Error_UpdateDesc'],
    ['UserProfile:UpdateDescription', { description: 'a\u0007b' }, 'PlayerProfile_Error_UpdateDesc'],
  ]) assertRefused(server, event, payload, message);
  // The same hero id serves as the icon in number form and as the leader in string form.
  assert.equal(request(server, 'UserProfile:UpdateIcon', { iconId: Number(owned) }).data.result, true);
  assert.equal(request(server, 'UserProfile:UpdateIconBorder', { borderId: 2 }).data.result, true);
  // Border 0 is accepted although the owned list holds only '2', so going back to it needs no
  // ownership.
  assert.equal(request(server, 'UserProfile:UpdateIconBorder', { borderId: 0 }).data.result, true);
  assert.equal(request(server, 'UserProfile:UpdateLeaderId', { leaderId: owned }).data.result, true);
  const { profile } = player(server);
  assert.deepEqual([profile.icon, profile.iconBorder, profile.leaderId], [Number(owned), 0, owned]);
});

test("the new player's first name, at the tutorial's naming step, is free and finishes that step; a second rename is charged", () => {
  const server = serverWith();
  // Each property read looks the user up again, so me.profile after a request shows the new state,
  // and writing me.profile.gems still reaches the current record.
  const me = new Proxy({}, { get: (_, k) => server.world.users.S1100006[k] }); // the world is replaced by each change
  const gems = me.profile.gems;
  // This check and the next rule out other reasons for a free rename: the name is not empty, and a
  // charge would be refused for lack of gems.
  assert.ok(me.profile.name, 'the new account holds the name it was made with');
  assert.ok(gems < 300, 'too few gems for a paid rename');
  assert.equal(request(server, 'UserProfile:UpdateTutorialProgress', { key: 'Msg_Avg4', progress: '1' }, 'S1100006').error, undefined);

  const out = request(server, 'UserProfile:UpdateName', { name: '晨星' }, 'S1100006');
  assert.deepEqual(out.data, { result: true, name: '晨星' });
  assert.deepEqual([me.profile.name, me.user.name, me.profile.gems], ['晨星', '晨星', gems]);
  // The rename itself records the finished step, and that record is what makes the next rename
  // cost gems.
  assert.equal(me.profile.tutorialProgress.Player_Enter_Name, '1');
  assert.equal(out.pushes[0].data.tutorialProgress.Player_Enter_Name, '1', 'the profile push carries the finished step');

  assertRefusedAs(server, 'S1100006', 'UserProfile:UpdateName', { name: '暮星' }, 'PlayerInfoEditName_Warning_NotEnoughGems');
  me.profile.gems = 300;
  assert.equal(request(server, 'UserProfile:UpdateName', { name: '暮星' }, 'S1100006').data.result, true);
  assert.equal(me.profile.gems, 0);
});

test('the first name may keep the name the account was made with, and its refusals are those of any name', () => {
  const server = serverWith();
  const me = new Proxy({}, { get: (_, k) => server.world.users.S1100006[k] }); // the world is replaced by each change
  assertRefusedAs(server, 'S1100006', 'UserProfile:UpdateName', { name: '星月' }, 'PlayerProfile_Error_NameTaken');
  assertRefusedAs(server, 'S1100006', 'UserProfile:UpdateName', { name: 'a\u0007b' }, 'PlayerProfile_Error_NameInvalidChar');
  const name = me.profile.name;
  // Sending the unchanged name still has to finish the naming step, so the server may not skip the
  // request as a change of nothing.
  assert.equal(request(server, 'UserProfile:UpdateName', { name }, 'S1100006').data.result, true);
  assert.equal(me.profile.tutorialProgress.Player_Enter_Name, '1');
});

test('a player past the naming step pays for a rename even without the naming step in the progress', () => {
  const server = serverWith();
  const me = player(server);
  // The naming step is absent from this progress. The test rests on that: a missing
  // Player_Enter_Name alone must not make a rename free.
  assert.deepEqual(Object.keys(me.profile.tutorialProgress), ['Msg_End']);
  me.profile.gems = 299;
  assertRefused(server, 'UserProfile:UpdateName', { name: '老手' }, 'PlayerInfoEditName_Warning_NotEnoughGems');
});

test('every random name of the name popup is a name the server takes', () => {
  const fs = require('node:fs');
  const path = require('node:path');
  const list = (f) => JSON.parse(fs.readFileSync(path.join(__dirname, '..', '..', 'content', 'Data', f), 'utf8')).randName;
  const server = serverWith();
  const [a, b] = [list('randnameA.conf'), list('randnameB.conf')];
  for (const first of a) for (const second of b) {
    // Each accepted name finishes the naming step, so the progress is emptied every round.
    // Otherwise the next pair would be charged and could fail for want of gems rather than for its
    // characters.
    server.world.users.S1100006.profile.tutorialProgress = {};
    const out = request(server, 'UserProfile:UpdateName', { name: first + second }, 'S1100006');
    assert.equal(out.error, undefined, `${first + second}: ${out.error}`);
  }
});
