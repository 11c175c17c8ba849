'use strict';
// The campsite: eight camps (four factions, four hero classes) with up to four hero slots each.
// A camp takes owned heroes that match it by name (faction or class) and fit its open slots (a hero
// stationed elsewhere moves); a slot opens for the next slot's price. The faction camps open at a campaign battle,
// the class camps at a player level too.

const { CAMPSITE, CAMPSITE_TYPES, HERO_TYPES } = require('../economy');

const SLOT_KEYS = ['slot1', 'slot2', 'slot3', 'slot4'];
const FACTION_CAMPS = 4; // OLYMPUS, OCEAN, THEBES, UNDERWORLD come first

const settingOf = (ctx) => ctx.settings.table('CampsiteSetting')[0] || null;

/** The user's camps, made on first use with the initial slots open. */
function profileOf(ctx) {
  const s = settingOf(ctx);
  return (ctx.user.campsite ||= (() => {
    const profileId = ctx.newId();
    return {
      profileId,
      campsites: CAMPSITE_TYPES.map((_, type) => ({
        id: ctx.newId(), campsiteId: String(type), profileId, campsiteType: type, slotCount: s?.initialSlotCount || 0,
        slot1: '', slot2: '', slot3: '', slot4: '', userCampsiteProfileId: profileId,
      })),
    };
  })());
}

/** The camp named in the request, once the player may use it. */
function campOf(ctx) {
  const type = CAMPSITE_TYPES.indexOf(ctx.text('campsiteType', 16));
  if (type < 0) ctx.refuse('Bad request: campsiteType');
  const s = settingOf(ctx);
  const p = ctx.user.profile;
  // Ready at the required battle itself (the chapter's battle index at least the required one).
  const ready = s && (p.chapter > s.campsiteRequiredChapterIndex || (p.chapter === s.campsiteRequiredChapterIndex && p.battleIndex >= s.campsiteRequiredBattleIndex));
  if (!ready) ctx.refuse('Campsite_Locked');
  if (type >= FACTION_CAMPS && (p.level || 0) < s.heroTypeRequiredUserLevel) ctx.refuse('Campsite_Locked');
  return profileOf(ctx).campsites.find((c) => c.campsiteType === type);
}

const reply = (ctx) => ({ campsiteProfile: profileOf(ctx) });

module.exports = {
  'Campsite:GetProfile': (ctx) => reply(ctx),

  'Campsite:SetCampsite': (ctx) => {
    const camp = campOf(ctx);
    const name = CAMPSITE_TYPES[camp.campsiteType];
    const slots = SLOT_KEYS.map((k) => {
      const v = ctx.params[k];
      if (v != null && typeof v !== 'string') ctx.refuse(`Bad request: ${k}`);
      return v || '';
    });
    const heroes = slots.filter(Boolean);
    if (new Set(heroes).size !== heroes.length) ctx.refuse('Campsite_SameHeroTwice');
    slots.forEach((id, i) => {
      if (id && i >= camp.slotCount) ctx.refuse('Campsite_SlotLocked');
    });
    for (const heroId of heroes) {
      if (!(ctx.user.heroes || []).some((h) => h.heroId === heroId && h.star > 0)) ctx.refuse('Campsite_HeroNotOwned');
      const row = ctx.settings.row('HeroSettings', { heroId });
      if (!row || !row.active || (CAMPSITE[row.campsite] !== name && HERO_TYPES[row.heroType] !== name)) ctx.refuse('Campsite_HeroNotMatched');
    }
    // A hero stationed in another camp moves here: it leaves its old slot.
    for (const other of profileOf(ctx).campsites) {
      if (other !== camp) for (const k of SLOT_KEYS) if (heroes.includes(other[k])) other[k] = '';
    }
    SLOT_KEYS.forEach((k, i) => (camp[k] = slots[i]));
    return reply(ctx);
  },

  'Campsite:UnlockSlot': (ctx) => {
    const camp = campOf(ctx);
    const s = settingOf(ctx);
    if (camp.slotCount >= Math.min(s.maxSlotCount, SLOT_KEYS.length)) ctx.refuse('Campsite_AllSlotsOpen');
    const prices = s.slotUnlockCosts || [];
    const price = prices.length ? [prices[Math.min(Math.max(camp.slotCount - s.initialSlotCount, 0), prices.length - 1)]] : [];
    ctx.checkShownCost(ctx.params.costs ?? [], price, 'Campsite_CostChanged');
    ctx.pay(price, 'Campsite_NotEnoughCost');
    camp.slotCount += 1;
    return reply(ctx);
  },
};

