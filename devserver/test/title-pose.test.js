'use strict';
/**
 * Checks the unlocking of character poses and skins through requests to a server in the same
 * process. One table of refused requests runs first, then the accepted ones on the same server,
 * which also show what each unlock costs. Poses are paid for in items and skins in gems, so both
 * balances are read afterwards.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverWith, request, assertRefused, player, stack } = require('../test-support/requests');

/**
 * A seeded profile takes the place of the whole one, so the usual profile is spread first and only
 * the given fields change; more adds other keys of the same user.
 */
const withProfile = (fields, more = {}) => serverWith({ users: { S1100001: { profile: { ...player(serverWith()).profile, ...fields }, ...more } } });

test('poses unlock by the unlock row and its item, skins by their price; what is owned is refused', () => {
  const server = serverWith();
  assert.equal(request(server, 'Pose:GetRecord', []).data.length, 8);
  // All rows share one server, and the accepted requests below still find the seed's 1200 gems and
  // 12 stones. UnlockPose takes characterType as a text, UnlockSkin as a number.
  for (const [event, payload, message] of [
    ['Pose:UnlockPose', { characterId: '1001', poseId: 1, characterType: 'HERO' }, 'PoseAlreadyOwned'],
    ['Pose:UnlockPose', { characterId: '1001', poseId: 2, characterType: 'HERO' }, 'PoseRequirementNotMet'], // five stars
    ['Pose:UnlockPose', { characterId: '1202', poseId: 1, characterType: 'HERO' }, 'PoseNotAvailable'], // no UR rows
    ['Pose:UnlockPose', { characterId: '1301', poseId: 1, characterType: 'HERO' }, 'HeroNotOwned'],
    ['Pose:UnlockPose', { characterId: '2001', poseId: 1, characterType: 'GOD' }, 'PoseAlreadyOwned'],
    ['Pose:UnlockPose', { characterId: '1101', poseId: 1, characterType: 'PET' }, 'Bad request: characterType'],
    ['Pose:UnlockPose', { characterId: '1101', poseId: 1, characterType: 1 }, 'Bad request: characterType'], // a number, not the text
    ['Pose:UnlockPose', { characterId: '1001', poseId: 9, characterType: 'HERO' }, 'PoseNotAvailable'],
    ['Pose:UnlockPose', { characterId: '2001', poseId: 2, characterType: 'GOD' }, 'PoseNotAvailable'], // no SR row of pose 2
    ['Pose:UnlockPose', { characterId: '9999', poseId: 2, characterType: 'HERO' }, 'HeroNotOwned'],
    ['Pose:UnlockSkin', { characterId: '1202', skinId: '1', characterType: 0 }, 'PoseAlreadyOwned'],
    ['Pose:UnlockSkin', { characterId: '1002', skinId: '1', characterType: 0 }, 'SkinNotAvailable'], // not in the shop
    ['Pose:UnlockSkin', { characterId: '2001', skinId: '1', characterType: 0 }, 'SkinNotAvailable'],
    ['Pose:UnlockSkin', { characterId: '1001', skinId: '9', characterType: 0 }, 'SkinNotAvailable'],
    ['Pose:UnlockSkin', { characterId: '1001', skinId: '0', characterType: 0 }, 'SkinNotAvailable'],
  ]) assertRefused(server, event, payload, message);
  // 100 gems against a price of 980.
  assertRefused(withProfile({ gems: 100 }), 'Pose:UnlockSkin', { characterId: '1001', skinId: '1', characterType: 0 }, 'SkinCostNotEnough');

  // A pose record carries skinId "0", the id that UnlockSkin refuses above.
  assert.deepEqual(request(server, 'Pose:UnlockPose', { characterId: '1101', poseId: 1, characterType: 'HERO' }).data,
    { characterId: '1101', poseId: 1, skinId: '0', obtained: true });
  const skin = request(server, 'Pose:UnlockSkin', { characterId: '1001', skinId: '1', characterType: 0 });
  assert.deepEqual([skin.data.obtained, player(server).profile.gems], [true, 1200 - 980]);
  // A count of one shows that the unlock did not add a second record beside the one for this skin.
  assert.equal(player(server).poses.filter((r) => r.characterId === '1001' && r.skinId === '1').length, 1); // the record, now obtained

  // The same request as the accepted one below, on a server without items, so that only the
  // missing stones can refuse it.
  assertRefused(serverWith({ users: { S1100001: { items: [] } } }), 'Pose:UnlockPose', { characterId: '1001', poseId: 3, characterType: 'HERO' }, 'PoseItemNotEnough');
  const third = request(server, 'Pose:UnlockPose', { characterId: '1001', poseId: 3, characterType: 'HERO' }); // SSR at three stars, for 5 talent stones
  assert.deepEqual([third.data, stack(server, '1005001')], [{ characterId: '1001', poseId: 3, skinId: '0', obtained: true }, 12 - 5]);
  assert.ok(third.pushes.some((p) => p.event === 'UserItemUpdate'));
  assertRefused(server, 'Pose:UnlockPose', { characterId: '1001', poseId: 3, characterType: 'HERO' }, 'PoseAlreadyOwned');

  // Pose 2 was refused above for want of five stars. The raised hero goes into a new server, where
  // the stones are 12 again; the first server has 7 left, too few for the price of 10.
  const starred = serverWith({ users: { S1100001: { heroes: player(server).heroes.map((h) => (h.heroId === '1001' ? { ...h, star: 5 } : h)) } } });
  request(starred, 'Pose:UnlockPose', { characterId: '1001', poseId: 2, characterType: 'HERO' });
  assert.equal(stack(starred, '1005001'), 12 - 10);
});
