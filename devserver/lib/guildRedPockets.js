'use strict';
// The guild's red pockets: a member sends an own granted, unsent red pocket (within 24 hours of its grant) or creates and sends an
// achievement one the server finds reached (once; a daily one once a day). Members claim one share each,
// at most `redPocketLimit` pockets a day, until the pocket's `expired` time (24 hours after it was sent; then it
// leaves the guild's list); each share is drawn from the world's random out of what the pocket
// still holds (`netBalance`) over the shares left of its row's `numOfReleases`, the last one taking the rest.
// Sending tells every connected member ("Guild:SendRedPocket").
// The handlers are the Guild module's (its events), kept here beside their rules.

const G = require('./guilds');
const assets = require('./assets');

const ACHIEVEMENT = 0;
const DAILY = 1;
const EXPIRE_MS = 24 * 3600 * 1000;

const rows = (ctx) => ctx.settings.table('GuildRedPocketSettings');
const rowOf = (ctx, id) => rows(ctx).find((r) => r.redPocketId === id) || null;
const owned = (user) => (user.redPockets ||= []);
const limit = (ctx) => (ctx.settings.table('GuildSetting').at(-1) || {}).redPocketLimit ?? 20;

/** The player's progress toward an achievement row; rules the server does not follow count 0. */
function progress(user, row) {
  const p = Number.parseInt(row.param1, 10) || 0;
  const heroes = user.heroes || [];
  const sub = row.subGameSystem;
  switch (row.gameSystem) {
    case 'VIP': return (user.profile?.vipLevel ?? 0) >= p ? 1 : 0;
    case 'Title': return sub === 'Rank' && (user.profile?.titleLevel ?? 0) >= p ? 1 : 0;
    case 'Hero':
      if (sub === 'Count') return heroes.length;
      if (sub === 'GradeUpHero') return heroes.filter((h) => (h.star ?? 0) >= p).length;
      if (sub === 'OrgRarity') return heroes.filter((h) => (h.rarity ?? 0) + 1 >= p).length;
      if (sub === 'TalentLevel') return heroes.filter((h) => (h.heroPotential || []).some((t) => (t.heroTalent ?? 0) >= p)).length;
      return 0;
    default: return 0;
  }
}

const reached = (user, row) => row.guildRedPocketType === ACHIEVEMENT && progress(user, row) >= row.count;

/** The next claim's share of `balance` gems with `left` shares to go: at least 1, leaving 1 for each later share; the last takes all. */
function share(ctx, balance, left) {
  if (left <= 1) return balance;
  const most = Math.min(balance - (left - 1), Math.floor((2 * balance) / left) - 1);
  return ctx.random.int(1, Math.max(1, most));
}

function ownGuild(ctx) {
  const own = G.ownMembership(ctx);
  if (ctx.params.guildId !== own.guild.guildId) ctx.refuse('Guild_NotMember');
  return own;
}

/** Sends `record` (owned by the player) into the guild: a new guild red pocket, told to every member online. */
function send(ctx, guild, record, row) {
  const amount = row.getReward?.amount ?? 0;
  const pocket = {
    guildRedPocketId: ctx.newId(), userHaveRedPocketId: record.userHaveRedPocketId, redPocketId: row.redPocketId, userId: ctx.userId,
    guildId: guild.guildId, guildData: null, netBalance: amount, expired: new Date(ctx.clock.nowMs() + EXPIRE_MS).toISOString(),
    memberGotRedPocket: [],
  };
  (guild.guildRedPocket ||= []).push(pocket);
  record.canUse = false;
  record.redPocketData = pocket;
  for (const m of guild.members) ctx.pushTo(m.userId, 'Guild:SendRedPocket', pocket);
  return { memberRedPocket: record, guildRedPocket: pocket };
}

// A granted red pocket (asset RED_POCKET, id = its row) becomes an owned, unsent pocket, told to its owner.
assets.addRule('RED_POCKET', {
  owned: (user, item) => owned(user).filter((r) => r.redPocketId === item.assetId && r.canUse).length,
  add(ctx, user, n, item) {
    if (n < 0) throw new Error('red pockets are sent, not paid');
    const granted = [];
    for (let i = 0; i < n; i++) {
      const record = { userHaveRedPocketId: ctx.newId(), userId: user.user.userId, redPocketId: String(item.assetId), canUse: true,
        expireTime: ctx.clock.nowMs() + EXPIRE_MS, redPocketData: null, createTimeMs: ctx.clock.nowMs() };
      owned(user).push(record);
      granted.push(record);
    }
    if (granted.length) ctx.pushTo(user.user.userId, 'UserRedPocket', { userHaveRedPocket: granted });
  },
});

const claimsToday = (ctx, member) => (member.redPocketClaimDay === ctx.clock.dayStart() ? member.obtainedRedPocket ?? 0 : 0);

module.exports = {
  'Guild:GetUserHaveRedPocket': (ctx) => ({ userHaveRedPocket: owned(ctx.user) }),

  'Guild:UseRedPocket': (ctx) => {
    const { guild } = ownGuild(ctx);
    const id = ctx.text('userHaveRedPocketId', 64);
    const record = owned(ctx.user).find((r) => r.userHaveRedPocketId === id);
    if (!record || record.userId !== ctx.userId) ctx.refuse('Guild_RedPocketNotFound');
    if (!record.canUse) ctx.refuse('Guild_RedPocketUsed');
    // A granted pocket is sent within its own 24 hours (a record without a time, 0, does not lapse).
    if (record.expireTime > 0 && ctx.clock.nowMs() >= record.expireTime) ctx.refuse('Guild_RedPocketExpired');
    const row = rowOf(ctx, record.redPocketId) || ctx.refuse('Guild_RedPocketNotFound');
    return send(ctx, guild, record, row);
  },

  'Guild:CreateAndUseRedPocket': (ctx) => {
    const { guild } = ownGuild(ctx);
    const row = rowOf(ctx, ctx.text('redPocketId', 64));
    if (!row || !reached(ctx.user, row)) ctx.refuse('Guild_RedPocketNotReached');
    const earlier = owned(ctx.user).filter((r) => r.redPocketId === row.redPocketId);
    if (earlier.some((r) => row.resetType !== DAILY || ctx.clock.isToday(r.createTimeMs ?? 0))) ctx.refuse('Guild_RedPocketUsed');
    const record = {
      userHaveRedPocketId: ctx.newId(), userId: ctx.userId, redPocketId: row.redPocketId, canUse: true,
      expireTime: ctx.clock.nowMs() + EXPIRE_MS, redPocketData: null, createTimeMs: ctx.clock.nowMs(),
    };
    owned(ctx.user).push(record);
    return send(ctx, guild, record, row);
  },

  'Guild:GetRedPocketReward': (ctx) => {
    const { guild, member } = ownGuild(ctx);
    const pocket = (guild.guildRedPocket || []).find((p) => p.guildRedPocketId === ctx.params.guildRedPocketId) || ctx.refuse('Guild_RedPocketNotFound');
    if (!G.pocketOpen(ctx, pocket)) ctx.refuse('Guild_RedPocketExpired');
    const claims = pocket.memberGotRedPocket || [];
    const left = Math.min((rowOf(ctx, pocket.redPocketId)?.numOfReleases || 1) - claims.length, pocket.netBalance);
    if (pocket.netBalance <= 0 || left <= 0) ctx.refuse('Guild_RedPocketEmpty');
    if (claims.some((c) => c.userId === ctx.userId)) ctx.refuse('Guild_RedPocketClaimed');
    const today = claimsToday(ctx, member);
    if (today >= limit(ctx)) ctx.refuse('Guild_RedPocketLimit');
    const reward = share(ctx, pocket.netBalance, left);
    pocket.netBalance -= reward;
    const claim = { userId: ctx.userId, reward };
    pocket.memberGotRedPocket = [...claims, claim];
    member.obtainedRedPocket = today + 1;
    member.obtainedRedPocketValue = (member.obtainedRedPocketValue ?? 0) + reward;
    member.redPocketClaimDay = ctx.clock.dayStart();
    const owner = ctx.userOf(pocket.userId);
    const ownerRecord = owner && owned(owner).find((r) => r.userHaveRedPocketId === pocket.userHaveRedPocketId);
    if (ownerRecord) ownerRecord.redPocketData = pocket;
    const rewards = ctx.grant([{ assetType: 'GEM', assetId: '0', amount: reward }]);
    ctx.profileChanged();
    return { rewards, guildRedPocket: claim, gotRedPocketRecord: pocket };
  },
};
