'use strict';
// The package mall: which packages a player sees, how many purchases of each are left,
// and the purchase records. A record carries the limit that applies to it (`purchaseLimit`),
// the purchases since `lastResetTime` and that time in milliseconds; the client computes
// what is left from the record the same way: limit - count + refills since the time,
// capped at the row's `resetMaxLimit`.

const { DAY } = require('./clock');
const { AssetType } = require('./assets');
const { ResetType: RESET, inPeriod, hasPassed } = require('./economy');

const NEWBIE = 1;
const TRIGGER = 3;

const packageRow = (ctx, packageId) => ctx.settings.row('MallPackageSetting', { packageId });
const recordsOf = (user) => (user.packages ??= []);
const recordOf = (user, packageId) => recordsOf(user).find((r) => r.packageId === packageId) || null;

/** True for a row paid with real money (its first cost), which only an order can buy. */
function isRealMoney(row) {
  if (row.isFree || !row.cost?.length) return false;
  const t = row.cost[0].assetType;
  return t === AssetType.REAL_MONEY || t === 'REAL_MONEY' || t === String(AssetType.REAL_MONEY);
}

// The moment of the first daily reset after `ms`, and the calendar month of that moment.
const nextReset = (clock, ms) => clock.dayStart(ms) + DAY;
const monthIndex = (ms) => {
  const d = new Date(ms);
  return d.getUTCFullYear() * 12 + d.getUTCMonth();
};

/** Limit refills since `sinceMs` by the row's reset rule; none before the first daily reset has passed. */
function resetCount(ctx, reset, sinceMs) {
  const clock = ctx.clock;
  const now = clock.nowMs();
  const days = clock.daysSince(sinceMs);
  const period = reset?.resetPeriod || 0;
  if (days < 1 || period <= 0) return 0;
  switch (reset.resetType) {
    case RESET.Daily:
      return days >= period ? Math.trunc(days / period) : 0;
    case RESET.Weekly: {
      const weeks = Math.round((clock.weekStart(now) - clock.weekStart(sinceMs)) / (7 * DAY));
      return weeks >= period ? Math.trunc(weeks / period) : 0;
    }
    case RESET.Monthly: {
      const months = monthIndex(nextReset(clock, now)) - monthIndex(nextReset(clock, sinceMs));
      return months > period ? Math.trunc(months / period) : 0;
    }
    default:
      return 0;
  }
}

// The last daily reset at or before the day the server (or the account) reached `days` days, counted from 1.
const dayStartOf = (ctx, iso, days) => ctx.clock.dayStart(Date.parse(iso) + (days - 1) * DAY);

function serverRelease(ctx, user) {
  const server = (ctx.world.servers?.servers || []).find((s) => s.serverPrefix === user.user.serverPrefix);
  return server?.releaseDate || null;
}

/** Purchases of the package left now: -1 for an unlimited one. */
function remainLimit(ctx, row, user = ctx.user) {
  if (!row.purchaseLimit) return -1;
  const reset = row.resetDetail || { resetType: RESET.Never };
  const record = recordOf(user, row.packageId);
  let start;
  let left;
  if (record) {
    start = record.lastResetTime;
    left = record.purchaseLimit - record.purchaseCount;
  } else {
    start = firstStart(ctx, row, user);
    left = row.purchaseLimit;
  }
  left += resetCount(ctx, reset, start) * row.purchaseLimit;
  if (reset.resetType !== RESET.Never) left = Math.min(left, reset.resetMaxLimit);
  return Math.max(left, 0);
}

// Where the limits of a package without a record count from: its server day, account day and time slot.
function firstStart(ctx, row, user) {
  let start = 0;
  const release = serverRelease(ctx, user);
  if (row.afterServerDay && release) start = Math.max(start, dayStartOf(ctx, release, row.afterServerDay));
  if (row.afterAccDay && user.profile.createTime) start = Math.max(start, dayStartOf(ctx, user.profile.createTime, row.afterAccDay));
  const slot = row.timeSlotDetail?.startTime ? Date.parse(row.timeSlotDetail.startTime) : NaN;
  if (slot > start) start = slot;
  return start;
}

// The game day (from 1) of a start time, counted by daily resets up to today.
const dayNumber = (ctx, iso) => ctx.clock.daysSince(Date.parse(iso)) + 1;

/** True when the player may see the package: level, VIP, campaign progress, server and account days, unlock. */
function isShown(ctx, row, user = ctx.user) {
  const p = user.profile;
  if ((p.level || 0) < row.level || (p.vipLevel || 0) < row.vipLevel) return false;
  if (!hasPassed(p, row.chapter, row.battleIndex) || !hasPassed(p, row.HChapter, row.HBattleIndex, true)) return false;
  const release = serverRelease(ctx, user);
  if (row.afterServerDay && (!release || dayNumber(ctx, release) < row.afterServerDay)) return false;
  if (row.afterAccDay && (!p.createTime || dayNumber(ctx, p.createTime) < row.afterAccDay)) return false;
  if (row.unlockedBy && row.unlockedLimit) {
    const record = recordOf(user, row.unlockedBy);
    const by = packageRow(ctx, row.unlockedBy);
    if (!record || !by || !inPeriod(ctx.clock, by.resetDetail?.resetType ?? RESET.Never, record.purchaseTime) || record.purchaseCount < row.unlockedLimit) return false;
  }
  // Newbie and triggered packages are on offer only to a player holding their unexpired record.
  if (row.packageType === NEWBIE || row.packageType === TRIGGER) {
    const record = recordOf(user, row.packageId);
    if (!record || record.expiryTime <= ctx.clock.nowMs()) return false;
  }
  return true;
}

/**
 * Records `amount` purchases of the package (within its limit; the caller checked): the record
 * takes the limit that applies now and starts counting again after a refill.
 */
function recordPurchase(ctx, row, amount, user = ctx.user) {
  const now = ctx.clock.nowMs();
  let record = recordOf(user, row.packageId);
  const left = remainLimit(ctx, row, user);
  if (!record) {
    record = { id: ctx.newId(), userId: user.user.userId, packageId: row.packageId, packageType: row.packageType, purchaseCount: 0,
      lastResetTime: now, purchaseLimit: row.purchaseLimit, purchaseTime: 0, expiryTime: 0, purchaseTotal: 0 };
    recordsOf(user).push(record);
    if (left >= 0) record.purchaseLimit = left;
  } else if (resetCount(ctx, row.resetDetail, record.lastResetTime) > 0) {
    Object.assign(record, { purchaseLimit: left, purchaseCount: 0, lastResetTime: ctx.clock.dayStart(now) });
  }
  record.purchaseCount += amount;
  record.purchaseTotal += amount;
  record.purchaseTime = now;
  return record;
}

module.exports = { packageRow, recordsOf, recordOf, isRealMoney, resetCount, remainLimit, isShown, recordPurchase, RESET };
