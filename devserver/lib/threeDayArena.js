'use strict';
// The three-day arena: an event over the local arena's ladder that runs for `duration` days from a server's
// opening and ends at `endTime` seconds into its last day. The ladder as it stands at an event's end is kept
// (world.threeDayArena.finalRanks: {endTime, ids} in rank order), before any later change of the ranks, so
// that the personal reward goes by the rank held at the end and not by a climb after it.

const DAY_MS = 24 * 3600 * 1000;
const DEFAULT_RELEASE = '2025-01-01T00:00:00.000Z';

/** The event of the server with that prefix: {startMs, endMs}. */
function windowOf(ctx, prefix) {
  const s = ctx.settings.table('ThreeDayArenaSetting')[0] || { duration: 3, endTime: 75600 };
  const server = (ctx.world.servers?.servers || []).find((x) => x.serverPrefix === prefix);
  const start = Date.parse(server?.releaseDate ?? DEFAULT_RELEASE);
  const midnight = start - (start % DAY_MS);
  return { startMs: start, endMs: midnight + s.duration * DAY_MS + s.endTime * 1000 };
}

const kept = (ctx) => ((ctx.world.threeDayArena ??= {}).finalRanks ??= []);

/** Keeps the ladder for every event that has ended by now and is not kept yet (the servers' and `also`'s). */
function keepEndedRanks(ctx, also = []) {
  const { ladder, holderId } = require('./ladder');
  const now = ctx.clock.nowMs();
  const prefixes = new Set([...(ctx.world.servers?.servers || []).map((s) => s.serverPrefix), ...also]);
  for (const prefix of prefixes) {
    const endTime = new Date(windowOf(ctx, prefix).endMs).toISOString();
    if (now >= windowOf(ctx, prefix).endMs && !kept(ctx).some((k) => k.endTime === endTime))
      kept(ctx).push({ endTime, ids: ladder(ctx).ranks.map(holderId) });
  }
}

/** The user's rank at the end of its server's event (the bottom one after the kept ladder when it held none), or null before the end. */
function finalRank(ctx, user) {
  const prefix = user.profile.serverPrefix;
  keepEndedRanks(ctx, [prefix]);
  const endTime = new Date(windowOf(ctx, prefix).endMs).toISOString();
  const final = kept(ctx).find((k) => k.endTime === endTime);
  if (!final) return null;
  const at = final.ids.indexOf(user.user.userId);
  return at >= 0 ? at + 1 : final.ids.length + 1;
}

module.exports = { windowOf, keepEndedRanks, finalRank };
