'use strict';
// Hero visits: three a day, each hero once a day, of heroes whose visit the campaign progress (and the server day) unlocks.

const { unlocked } = require('../economy');

const LIMIT = 3;

/** Today's record {id, userId, visitCount, visitResetTime, vistedList}, started afresh after the daily reset. */
function visitRecord(ctx) {
  const next = new Date(ctx.clock.nextDay()).toISOString();
  let r = ctx.user.visit;
  if (!r) r = ctx.user.visit = { id: ctx.newId(), userId: ctx.userId, visitCount: 0, visitResetTime: next, vistedList: [] };
  else if (r.visitResetTime !== next) Object.assign(r, { visitCount: 0, visitResetTime: next, vistedList: [] });
  return r;
}

function serverDay(ctx) {
  const server = (ctx.world.servers?.servers || []).find((s) => s.serverPrefix === ctx.user.user.serverPrefix);
  return server?.releaseDate ? ctx.clock.daysSince(Date.parse(server.releaseDate)) + 1 : 1;
}

module.exports = {
  'Visit:GetUserRecord': (ctx) => visitRecord(ctx),

  'Visit:VisitHero': (ctx) => {
    const row = ctx.settings.row('VisitSetting', { heroId: ctx.text('heroId', 40) });
    if (!row) ctx.refuse('Visit_NotFound');
    if (!unlocked(ctx.user.profile, row) || serverDay(ctx) < (row.afterServerDay || 0)) ctx.refuse('Visit_Locked');
    const r = visitRecord(ctx);
    if (r.visitCount >= LIMIT) ctx.refuse('Visit_LimitReached');
    if (r.vistedList.includes(row.heroId)) ctx.refuse('Visit_VisitedToday');
    r.visitCount += 1;
    r.vistedList.push(row.heroId);
    ctx.grant(row.rewards || []);
    return r;
  },
};
