'use strict';
// A resource that regenerates `amount` every period up to a cap (companion energy, multi-boss stamina).

/**
 * Adds the whole periods passed since `rec[timeKey]` (an ISO time) to `rec[valueKey]`, up to `max`, and moves
 * the time on by those periods; at or above the cap the time of the next period starts now.
 */
function regenerate(ctx, rec, { valueKey, timeKey, max, periodMs, amount }) {
  if (rec[valueKey] >= max || periodMs <= 0) {
    rec[timeKey] = ctx.clock.iso();
    return;
  }
  const steps = Math.floor((ctx.clock.nowMs() - Date.parse(rec[timeKey])) / periodMs);
  if (steps <= 0) return;
  rec[valueKey] = Math.min(max, rec[valueKey] + steps * amount);
  rec[timeKey] = new Date(Date.parse(rec[timeKey]) + steps * periodMs).toISOString();
}

module.exports = { regenerate };
