'use strict';
// The stories the player has read.

module.exports = {
  'UserAvg:GetUserData': (ctx) => ({ userRecord: ctx.user.avg?.records || [] }),

  // Marks a story of the table as read; a story read before answers its record again.
  'UserAvg:Read': (ctx) => {
    const avgId = ctx.text('avgId', 64);
    if (!ctx.settings.row('AVGSetting', { id: avgId })) ctx.refuse('Bad request: avgId');
    const records = ((ctx.user.avg ||= { records: [] }).records ||= []);
    let record = records.find((r) => r.avgId === avgId);
    if (!record) records.push((record = { id: ctx.newId(), userId: ctx.userId, avgId }));
    return { userRecord: record };
  },
};
