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

  const out = request(server, 'UserProfile:UpdateName', { name: '  星辰旅人一二三四五六七八  ' }); // 12 once trimmed
  assert.deepEqual(out.data, { name: '星辰旅人一二三四五六七八' });
  assert.equal(player(server).profile.name, '星辰旅人一二三四五六七八');
  assert.equal(player(server).user.name, '星辰旅人一二三四五六七八');
  assert.deepEqual(out.pushes.map((p) => [p.event, p.data.name]), [['UserProfileUpdate', '星辰旅人一二三四五六七八']]);
  assert.equal(request(server, 'UserProfile:UpdateName', { name: '星辰旅人一二三四五六七八' }).data.name, '星辰旅人一二三四五六七八'); // one's own name again
});
