'use strict';
// Month cards: bought through Payment (lib/payment.js makes the card record), they pay their
// daily reward once a game day while they last.

const cards = (ctx) => ctx.user.monthCards || [];

/** The client's MonthCardRecord; `dailyClaimed` is whether today's reward was taken. */
const wire = (ctx, c) => ({
  id: c.id, userId: c.userId, monthCardId: c.monthCardId, purchaseTime: c.purchaseTime, expiryTime: c.expiryTime,
  dailyClaimed: !!c.lastClaimTime && ctx.clock.isToday(Date.parse(c.lastClaimTime)),
});

module.exports = {
  'MonthCard:GetAllRecord': (ctx) => cards(ctx).map((c) => wire(ctx, c)),

  // The card bought last.
  'MonthCard:GetRecord': (ctx) => {
    const last = [...cards(ctx)].sort((a, b) => Date.parse(b.purchaseTime) - Date.parse(a.purchaseTime))[0];
    if (!last) ctx.refuse('MonthCard_NotPurchased');
    return wire(ctx, last);
  },

  'MonthCard:ClaimDaily': (ctx) => {
    const cardId = ctx.text('cardId', 100);
    const card = cards(ctx).find((c) => c.monthCardId === cardId);
    if (!card || Date.parse(card.expiryTime) <= ctx.clock.nowMs()) ctx.refuse('MonthCard_NotActive');
    if (card.lastClaimTime && ctx.clock.isToday(Date.parse(card.lastClaimTime))) ctx.refuse('MonthCard_Claimed');
    const row = ctx.settings.row('MonthCardSetting', { monthCardId: cardId });
    if (!row) ctx.refuse('MonthCard_NotActive');
    card.lastClaimTime = ctx.clock.iso();
    ctx.grant(row.dailyRewards || []);
    return wire(ctx, card);
  },
};
