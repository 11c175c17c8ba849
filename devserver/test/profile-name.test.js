'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverWith, request, assertRefused, player } = require('../test-support/requests');

test("a new name is 1 to 12 characters once trimmed, without control characters, and no other user's", () => {
  const server = serverWith();
  for (const [name, message] of [
    ['', 'Bad request: name'],
    ['   ', 'PlayerProfile_Error_UpdateName'],
    ['一二三四五六七八九十壹貳參', 'PlayerProfile_Error_UpdateName'], // 13
    ['tab\there', 'PlayerProfile_Error_UpdateName'],
    ['zero\u200bwidth', 'PlayerProfile_Error_UpdateName'],
    ['星月', 'PlayerProfile_Error_NameTaken'], // S1100002's
    [42, 'Bad request: name'],
  ]) assertRefused(server, 'UserProfile:UpdateName', { name }, message);

  const gems = player(server).profile.gems;
  const out = request(server, 'UserProfile:UpdateName', { name: '  星辰旅人一二三四五六七八  ' }); // 12 once trimmed
  assert.deepEqual(out.data, { result: true, name: '星辰旅人一二三四五六七八' });
  assert.equal(player(server).profile.gems, gems - 300, 'a named player pays for a new name');
  assert.equal(player(server).profile.name, '星辰旅人一二三四五六七八');
  assert.equal(player(server).user.name, '星辰旅人一二三四五六七八');
  assert.deepEqual(out.pushes.map((p) => [p.event, p.data.name]), [['UserProfileUpdate', '星辰旅人一二三四五六七八']]);
  assert.equal(request(server, 'UserProfile:UpdateName', { name: '星辰旅人一二三四五六七八' }).data.name, '星辰旅人一二三四五六七八'); // one's own name again
  assert.equal(player(server).profile.gems, gems - 300, 'one\'s own name again costs nothing');
});

test('a name or description is free while empty, else 300 gems; 299 gems are refused and nothing changes', () => {
  const server = serverWith();
  player(server).profile.name = '';
  player(server).profile.gems = 299;
  assert.equal(request(server, 'UserProfile:UpdateName', { name: '新人' }).data.result, true);
  assert.equal(player(server).profile.gems, 299, 'the first name is free');
  assert.equal(request(server, 'UserProfile:UpdateDescription', { description: '你好' }).data.result, true);
  assert.equal(player(server).profile.gems, 299, 'the first description is free');
  assertRefused(server, 'UserProfile:UpdateName', { name: '老手' }, 'PlayerInfoEditName_Warning_NotEnoughGems');
  assertRefused(server, 'UserProfile:UpdateDescription', { description: '再見' }, 'PlayerInfoEditName_Warning_NotEnoughGems');
  player(server).profile.gems = 300;
  const out = request(server, 'UserProfile:UpdateDescription', { description: '' });
  assert.deepEqual([out.data, player(server).profile.gems, player(server).profile.description], [{ result: true }, 0, '']);
  assert.deepEqual(out.pushes.map((p) => p.event), ['UserProfileUpdate']);
});

test('avatar, border and leader: only what the player owns; a refusal changes nothing', () => {
  const server = serverWith();
  const me = player(server);
  const owned = me.heroes.find((h) => (h.star || 0) >= 1).heroId;
  me.heroes.push({ heroId: '9999', star: 0 });
  me.gadget.border = ['2'];
  for (const [event, payload, message] of [
    ['UserProfile:UpdateIcon', { iconId: 424242 }, 'PlayerProfile_Error_UpdateIcon'],
    ['UserProfile:UpdateIcon', { iconId: 0 }, 'Bad request: iconId'],
    ['UserProfile:UpdateIconBorder', { borderId: 3 }, 'PlayerProfile_Error_UpdateIconBorder'],
    ['UserProfile:UpdateLeaderId', { leaderId: '424242' }, 'PlayerProfile_Error_UpdateLeaderId'],
    ['UserProfile:UpdateLeaderId', { leaderId: '9999' }, 'PlayerProfile_Error_UpdateLeaderId'], // owned without a star
    ['UserProfile:UpdateDescription', { description: '字'.repeat(101) }, 'PlayerProfile_Error_UpdateDesc'],
    ['UserProfile:UpdateDescription', { description: 'a\u0007b' }, 'PlayerProfile_Error_UpdateDesc'],
  ]) assertRefused(server, event, payload, message);
  assert.equal(request(server, 'UserProfile:UpdateIcon', { iconId: Number(owned) }).data.result, true);
  assert.equal(request(server, 'UserProfile:UpdateIconBorder', { borderId: 2 }).data.result, true);
  assert.equal(request(server, 'UserProfile:UpdateIconBorder', { borderId: 0 }).data.result, true);
  assert.equal(request(server, 'UserProfile:UpdateLeaderId', { leaderId: owned }).data.result, true);
  const { profile } = player(server);
  assert.deepEqual([profile.icon, profile.iconBorder, profile.leaderId], [Number(owned), 0, owned]);
});
