'use strict';
// The user's souls. A soul reward names its soul as "rank::position::type" (position "p1" to "p4"):
// each one granted is a new soul record at level 1.

const assets = require('../assets');

const POSITIONS = { p1: 1, p2: 2, p3: 3, p4: 4 };

/** The soul a reward's asset id names, or null. */
function parseSoulId(assetId) {
  const parts = String(assetId).split('::');
  if (parts.length !== 3) return null;
  const rank = Number(parts[0]);
  const position = POSITIONS[parts[1]];
  if (!Number.isInteger(rank) || rank < 1 || !position || !parts[2]) return null;
  return { rank, soulPosition: position, typeId: parts[2] };
}

assets.addRule('SOUL', {
  owned: (user, item) => {
    const soul = parseSoulId(item.assetId);
    return soul ? (user.souls || []).filter((s) => s.rank === soul.rank && s.soulPosition === soul.soulPosition && s.typeId === soul.typeId).length : 0;
  },
  add: (ctx, user, n, item) => {
    const soul = parseSoulId(item.assetId);
    if (!soul || n < 0) throw new Error(`souls are granted by "rank::position::type", not ${item.assetId} × ${n}`);
    const souls = (user.souls ||= []);
    for (let i = 0; i < n; i++) {
      souls.push({ userSoulId: ctx.newId(), ...soul, level: 1, exp: 0, createTime: ctx.clock.iso(), soulRandomEffects: [], isLocked: false });
    }
  },
});

module.exports = {
  'Soul:List': (ctx) => ({ userSouls: ctx.user.souls || [] }),
};
