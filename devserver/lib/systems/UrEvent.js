'use strict';
// The UR event: a quest is done when the named hero reaches the star (or rarity) it asks for;
// claiming its reward earns its points, and point targets give rewards of their own, each once.

const QUEST = { HeroFixRarityToXStar: 0, HeroRarityToXRarity: 1 };

const state = (ctx) => (ctx.user.urEvent ??= { claimed: [], targets: [] });

function done(ctx, q) {
  const hero = (ctx.user.heroes || []).find((h) => h.heroId === q.prarm1 && h.star > 0);
  const need = Number(q.prarm2);
  if (!hero || !Number.isFinite(need)) return false;
  if (q.questType === QUEST.HeroFixRarityToXStar) return hero.star >= need;
  if (q.questType === QUEST.HeroRarityToXRarity) return hero.rarity >= need;
  return false;
}

const open = (ctx, q) => ctx.clock.nowMs() >= Date.parse(q.startTime) && ctx.clock.nowMs() <= Date.parse(q.endTime);

// {eventId, questId, ...}: the client's UrEventUserQuestRecord.
function questRecord(ctx, q, isClaimed) {
  return { id: `${ctx.userId}-${q.id}`, userId: ctx.userId, eventId: q.eventId, questId: q.questId, isClaimed, lastUpdate: ctx.clock.iso(), createTime: q.startTime };
}

const quests = (ctx, eventId) => ctx.settings.rows('UrEventQuestSettings', { eventId });
const points = (ctx, eventId) =>
  quests(ctx, eventId).filter((q) => state(ctx).claimed.includes(q.id)).reduce((s, q) => s + (q.rewardPoint || 0), 0);
const asSettings = (rewards) => rewards.map((r) => ({ ...r, amountType: 0, minAmount: 0, maxAmount: 0 }));

module.exports = {
  // The quests done (claimed or not) and, as point records, the quests whose reward was claimed.
  'UrEvent:GetUserRecord': (ctx) => {
    const eventId = ctx.text('eventId', 50);
    const claimed = state(ctx).claimed;
    const list = quests(ctx, eventId);
    return {
      userQuestRecord: list.filter((q) => claimed.includes(q.id) || done(ctx, q)).map((q) => questRecord(ctx, q, claimed.includes(q.id))),
      userPointRecord: list.filter((q) => claimed.includes(q.id)).map((q) => questRecord(ctx, q, true)),
    };
  },

  'UrEvent:ClaimReward': (ctx) => {
    const q = ctx.settings.row('UrEventQuestSettings', { eventId: ctx.text('eventId', 50), questId: ctx.text('questId', 50) });
    if (!q) ctx.refuse('UrEvent_NotFound');
    if (!open(ctx, q)) ctx.refuse('UrEvent_Closed');
    const s = state(ctx);
    if (s.claimed.includes(q.id)) ctx.refuse('UrEvent_Claimed');
    if (!done(ctx, q)) ctx.refuse('UrEvent_NotDone');
    s.claimed.push(q.id);
    return { rewardList: asSettings(ctx.grant(q.rewardList || [])) };
  },

  'UrEvent:ClaimPointReward': (ctx) => {
    const eventId = ctx.text('eventId', 50);
    const targetPoint = ctx.int('targetPoint', 0, 1e9);
    const row = ctx.settings.row('UrEventQuestPointRewardSettings', { eventId, targetPoint });
    if (!row) ctx.refuse('UrEvent_NotFound');
    const s = state(ctx);
    if (s.targets.includes(row.id)) ctx.refuse('UrEvent_Claimed');
    if (points(ctx, eventId) < targetPoint) ctx.refuse('UrEvent_NotEnoughPoint');
    s.targets.push(row.id);
    return { rewardList: asSettings(ctx.grant(row.rewardList || [])) };
  },
};
