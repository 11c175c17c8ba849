'use strict';
// Login of a user of an account on a server.

const { withoutLogin } = require('../context');
const { fullProfile, userRecord } = require('../world');
const { countAction } = require('../quests');
const { pushReconnect } = require('../multiBossTeams');
const { regenerateAp, apDue } = require('../stages');
const { AssetType, grant } = require('../assets');

/**
 * Friendship points an older save kept as the item stack "0" (before they had their place on the friend record) are
 * moved there, so that they count again and no screen reads them as another currency.
 */
function moveStrayFriendPoints(ctx, user) {
  const stray = (user.items || []).find((s) => s.itemId === '0');
  if (!stray) return;
  user.items.splice(user.items.indexOf(stray), 1);
  if (stray.amount > 0) grant(ctx, user, [{ assetType: AssetType.FD_POINT, assetId: '0', amount: stray.amount }]);
}

module.exports = {
  // Stamina regenerates with the server's time: each user's next point is added (and pushed) when it is due.
  tick(ctx) {
    for (const user of Object.values(ctx.world.users)) if (user.profile && apDue(ctx, user)) regenerateAp(ctx, user);
  },

  'User:Login': withoutLogin((ctx) => {
    const p = ctx.params;
    const state = Object.values(ctx.world.users).find((u) => u.account && u.account.id === p.accountId) || null;
    if (typeof p.token !== 'string' || !state || p.token !== state.account.token) ctx.refuse('Invalid login token');
    const prefix = p.prefix;
    if (!(ctx.world.servers?.servers || []).some((s) => s.serverPrefix === prefix)) ctx.refuse(`Server not found: ${prefix}`);
    const user = Object.values(ctx.world.users).find((u) => u.user?.accountId === p.accountId && u.user.serverPrefix === prefix);
    if (!user) ctx.refuse(`No user on server ${prefix}`);
    user.user.lastLoginTime = ctx.clock.iso();
    // A demo account that has never logged in (the new player) is made at its first login.
    for (const k of ['createTime', 'lastUpdate', 'apRecoveryTime']) user.profile[k] ||= ctx.clock.iso();
    regenerateAp(ctx, user, { push: false }); // the answer carries the profile
    moveStrayFriendPoints(ctx, user);
    countAction(ctx, 'Profile', 'Login', [], 1, user);
    ctx.session.userId = user.user.userId;
    pushReconnect(ctx);
    const u = userRecord(user);
    return { userId: u.userId, serverPrefix: u.serverPrefix, name: u.name, accountId: u.accountId, profile: fullProfile(user), lastLoginTime: u.lastLoginTime };
  }),
};
