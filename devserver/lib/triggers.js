'use strict';
// Triggered packages: an event of the game (today a level reached) offers one player the packages of a
// "PackageOnceTriggerSetting" row for 24 hours, at most `totalConut` times per row. The offer is the
// player's Trigger record of each package with its `expiryTime`; "PackageUserData" tells the client.

const { packageRow, recordOf, recordsOf } = require('./packages');

const OFFER_MS = 24 * 3600 * 1000;
const TRIGGER = 3;

/** Offers the packages now: each gets a fresh record (its limit whole again) that expires in 24 hours. */
function offer(ctx, packageIds, user = ctx.user) {
  const now = ctx.clock.nowMs();
  const records = [];
  for (const packageId of packageIds) {
    const row = packageRow(ctx, packageId);
    if (!row || row.packageType !== TRIGGER) continue;
    let record = recordOf(user, packageId);
    if (!record) recordsOf(user).push((record = { id: ctx.newId(), userId: user.user.userId, packageId, packageType: TRIGGER, purchaseTotal: 0, purchaseTime: 0 }));
    Object.assign(record, { purchaseCount: 0, purchaseLimit: row.purchaseLimit, lastResetTime: now, expiryTime: now + OFFER_MS });
    records.push(record);
  }
  if (records.length) ctx.pushTo(user.user.userId, 'PackageUserData', records);
  return records;
}

/** The level went from `from` to `to`: every active "LevelUp" row whose `param1` was passed offers its packages. */
function onLevelUp(ctx, user, from, to) {
  const counts = (user.packageTriggers ??= {});
  for (const row of ctx.settings.table('PackageOnceTriggerSetting')) {
    if (!row.active || row.subGameSystem !== 'LevelUp' || !(row.param1 > from && row.param1 <= to)) continue;
    const key = String(row.triggerId);
    if ((counts[key] || 0) >= (row.totalConut || 0)) continue;
    counts[key] = (counts[key] || 0) + 1;
    offer(ctx, row.packageGroupList || [], user);
  }
}

module.exports = { offer, onLevelUp, OFFER_MS };
