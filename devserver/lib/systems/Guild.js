'use strict';
// Guilds: create, search, join (room by the hall's member limit, the server's power against the
// might rule, an hour after an own leave), applications and invitations, positions, kicks, disband,
// information updates; the hall (building levels, worship, shop, active-point and hall-level
// rewards, lib/guildHall.js) priced from the guild tables. A change made by one member reaches the others only when
// their screens ask again: no push, no unasked reply.

const G = require('../guilds');
const { liteProfile, requiredLevel } = require('../pvp');

const NAME_MAX = 12;
const DESCRIPTION_MAX = 100;
const ICON_MAX = 11;
const MIGHT_RULE_STEP = 10000;
const MIGHT_RULE_MAX = 10000000;
const REJOIN_COOLDOWN_MS = 3600 * 1000;

/**
 * The last row of the table is the one in force. With an empty table the object is bare, so the
 * costs read from it are undefined and the `filter(Boolean)` at each payment leaves nothing to
 * pay.
 */
const setting = (ctx) => ctx.settings.table('GuildSetting').at(-1) || {};
/**
 * Reading it creates the object on the user, so a mere cooldown check also writes an empty
 * `guildState`.
 */
const guildState = (user) => (user.guildState ||= {});

/** A guild name: trimmed, 1 to 12 characters, no control characters, no other guild's. */
function guildName(ctx, raw, except = null) {
  // `ctx.refuse` is relied on not to return: the `trim` below needs a string, and the checks in
  // this file follow each other without `else`.
  if (typeof raw !== 'string') ctx.refuse('Bad request: guildName');
  const name = raw.trim();
  // Spreading counts code points, not UTF-16 units, so a name of 12 emoji outside the basic plane
  // passes although its `length` is 24.
  const length = [...name].length;
  if (length > NAME_MAX) ctx.refuse('GuildNameTooLong');
  if (length < 1 || /\p{Cc}/u.test(name)) ctx.refuse('GuildNameInvalid');
  // The comparison is exact after trimming, so names differing only in case can stand side by
  // side. `except` takes the guild being renamed out of the search, or sending its own present
  // name would be refused.
  if (G.guilds(ctx).some((g) => g !== except && g.guildName === name)) ctx.refuse('GuildNameUsed');
  return name;
}

/**
 * Unlike a name, the text is neither trimmed nor checked for control characters; it is stored as
 * sent. `name` only tells the refusal which request field was wrong.
 */
function description(ctx, raw, name = 'description') {
  if (typeof raw !== 'string') ctx.refuse(`Bad request: ${name}`);
  if ([...raw].length > DESCRIPTION_MAX) ctx.refuse('GuildDescriptionTooLong');
  return raw;
}

/** An hour after the player's own leave, no guild takes the player: by application or by invitation. */
function notCoolingDown(ctx) {
  const left = guildState(ctx.user).leftAt;
  // Leaving at time T refuses until T + 3,599,999 ms and lets the player in from T + 3,600,000 on.
  // A player who never left has no `leftAt` and passes.
  if (left != null && ctx.clock.nowMs() - left < REJOIN_COOLDOWN_MS) ctx.refuse('GuildJoinCooldown');
}

/** Whether the user's level has opened the guild (GameSystemReqiureLevelSetting's "Guild"), where the home page opens it. */
const guildOpen = (ctx, user) => (user?.profile?.level || 0) >= requiredLevel(ctx, 'Guild');

/**
 * The refusal depends on whose membership is in the way: the caller's own, or that of the
 * applicant or invited player passed in.
 */
function notInGuild(ctx, userId = ctx.userId) {
  if (G.membership(ctx, userId)) ctx.refuse(userId === ctx.userId ? 'Guild_AlreadyInGuild' : 'Guild_TargetInGuild');
}

/**
 * Called when a request is made and again when it is accepted, because the guild can fill up while
 * the request waits.
 */
function roomIn(ctx, guild) {
  if (!G.hasRoom(ctx, guild)) ctx.refuse('Guild_Full');
}

/** The member of the own guild a request names. */
function memberOfOwn(ctx, guild) {
  // The request carries the member record's id, not the user's, and the search stays inside the
  // given guild, so a member of another guild is not found.
  const member = guild.members.find((m) => m.guildMemberId === ctx.text('memberId', 64));
  return member || ctx.refuse('Guild_MemberNotFound');
}

/** An application or invitation by its record id. */
function requestRecord(ctx, status) {
  // The status must match as well as the id, so an invitation cannot be answered as an application
  // or the other way round. Nothing here checks who is asking: each caller must test the manager's
  // right or the record's `userId` itself.
  const id = ctx.text('memberId', 64);
  return G.requests(ctx).find((r) => r.guildMemberId === id && r.memberStatus === status) || ctx.refuse('Guild_RequestNotFound');
}

function dropRequest(ctx, record) {
  // Compares by identity, so `record` has to be the object found in `G.requests`, not a copy. The
  // list is replaced rather than changed in place; an array fetched earlier still holds the
  // record.
  ctx.world.guildRequests = G.requests(ctx).filter((r) => r !== record);
}

/**
 * Several fields go out under other names than they are stored: `dailyActivePoint` as
 * `todayActivePoint`, `dailyWorship` as `totalWorship`, `guildStatus` as `status`.
 */
function searchEntry(ctx, g) {
  return {
    guildId: g.guildId, serverPrefix: g.serverPrefix, guildName: g.guildName, guildIcon: g.guildIcon, guildFund: g.guildFund,
    todayActivePoint: g.dailyActivePoint, lastWorshipTime: g.lastWorshipTime, totalWorship: g.dailyWorship, description: g.description,
    descriptionShort: g.descriptionShort, autoAccept: g.autoAccept, mightRule: g.mightRule, hallLevel: g.hallLevel,
    alchemyCourtLevel: g.alchemyCourtLevel, shopLevel: g.shopLevel, worshipLevel: g.worshipLevel, status: g.guildStatus,
    members: g.members.map((m) => G.memberOut(ctx, m)),
  };
}

/**
 * The number passed is the kind of entry: 0 on creation, 1 on a change of president, 2 on a vice's
 * appointment, 4 on an admission by any of the three ways, 5 on a leave or a kick. Dismissing a
 * vice writes no entry.
 */
const log = G.record;

/**
 * Falls back to the id when the user or its name is absent, so a log entry still tells whom it is
 * about.
 */
const nameOf = (ctx, userId) => ctx.userOf(userId)?.user?.name ?? userId;

// The two spreads come first, so a handler below with the same key would replace theirs.
module.exports = {
  ...require('../guildRedPockets'),
  ...require('../guildHall'),

  'Guild:GetGuildData': (ctx) => G.guildOut(ctx, G.guildById(ctx, ctx.text('guildId', 64)) || ctx.refuse('Guild_NotFound')),

  'Guild:GetGuildUserData': (ctx) => {
    // The guild comes from the caller's membership; the id in the request only has to agree with
    // it, which keeps member lists from outsiders.
    const { guild } = G.ownMembership(ctx);
    if (ctx.params.guildId !== guild.guildId) ctx.refuse('Guild_NotMember');
    return guild.members.map((m) => G.memberOut(ctx, m));
  },

  // Every record of the own user; of another user, only its guild.
  'Guild:GetUserMemberData': (ctx) => {
    const userId = ctx.text('userId', 64);
    if (!ctx.userOf(userId)) ctx.refuse('Bad request: userId');
    const own = G.membership(ctx, userId);
    const member = own ? [G.memberOut(ctx, own.member, true)] : [];
    // There is no filter on status: applications and invitations both go out. A guildless player
    // with two applications and one invitation gets three records, whereas asking about somebody
    // else yields one at most.
    if (userId === ctx.userId) member.push(...G.requests(ctx).filter((r) => r.userId === userId).map((r) => G.memberOut(ctx, r, true)));
    const worship = own && userId === ctx.userId ? G.worshipRecord(ctx, own.member) : null;
    return { member, worshipRecord: worship };
  },

  'Guild:GuildCreate': (ctx) => {
    notInGuild(ctx);
    const name = guildName(ctx, ctx.params.guildName);
    const text = description(ctx, ctx.params.description ?? '');
    const icon = ctx.int('guildIcon', 0, ICON_MAX);
    // Paying comes after the name, text and icon have passed and before the guild exists, so bad
    // input costs nothing and an unpaid guild is not stored.
    ctx.pay([setting(ctx).createGuildCost].filter(Boolean), 'GuildCreateCostNotEnough');
    const now = ctx.clock.iso();
    const guild = {
      guildId: ctx.newId(), serverPrefix: ctx.user.user.serverPrefix, guildName: name, guildIcon: icon, guildFund: 0, dailyActivePoint: 0,
      weeklyActivePoint: 0, lastWeeklyActivePoint: 0, lastWorshipTime: now, dailyWorship: 0, description: text, descriptionShort: '',
      autoAccept: false, mightRule: 0, hallLevel: 1, alchemyCourtLevel: 1, shopLevel: 1, worshipLevel: 1, guildStatus: true,
      members: [], notices: [], records: [], shopRecords: [], guildRedPocket: [], worshipMsg: [], guildCount: 0,
    };
    G.guilds(ctx).push(guild);
    const founder = G.admit(ctx, guild, ctx.userId, G.newMember(ctx, guild, ctx.userId, G.PRESIDENT, G.ACTIVE));
    // Set on the record that `G.admit` returns, so the founder is president whatever position the
    // admission leaves there.
    founder.positionType = G.PRESIDENT;
    log(ctx, guild, 0, founder, [ctx.user.user.name]);
    return { guildData: G.guildOut(ctx, guild), memberData: G.memberOut(ctx, founder), guildCount: G.guilds(ctx).length };
  },

  'Guild:SearchGuild': (ctx) => {
    // The search is trimmed as names are, then matched case-sensitively anywhere in the name. The
    // number of results has no limit.
    const search = typeof ctx.params.searchName === 'string' ? ctx.params.searchName.trim() : '';
    return G.guilds(ctx).filter((g) => g.guildName.includes(search)).map((g) => searchEntry(ctx, g));
  },

  'Guild:GetGuildWaitUserData': (ctx) => {
    const { guild } = G.managerOf(ctx, ctx.params.guildId);
    // Lists applications only; the invitations this guild has sent are left out.
    return G.requests(ctx).filter((r) => r.guildId === guild.guildId && r.memberStatus === G.WAITING_GUILD_ACCPET).map((r) => G.memberOut(ctx, r));
  },

  'Guild:JoinGuild': (ctx) => {
    notInGuild(ctx);
    const guild = G.guildById(ctx, ctx.text('guildId', 64)) || ctx.refuse('Guild_NotFound');
    notCoolingDown(ctx);
    roomIn(ctx, guild);
    // Power equal to the rule is enough: a rule of 50000 admits a power of 50000 and refuses
    // 49999.
    if (G.serverPower(ctx, ctx.user) < (guild.mightRule || 0)) ctx.refuse('GuildJoinMightNotEnough');
    // Only a second application to the same guild is a duplicate. Applications to other guilds may
    // wait at the same time, and a waiting invitation from this guild does not stop an
    // application.
    if (G.requests(ctx).some((r) => r.userId === ctx.userId && r.guildId === guild.guildId && r.memberStatus === G.WAITING_GUILD_ACCPET)) {
      ctx.refuse('GuildJoinAlreadyApplied');
    }
    const record = G.newMember(ctx, guild, ctx.userId, G.BASIC, G.WAITING_GUILD_ACCPET);
    // The record is built before this choice because both ways use it: stored to wait for a
    // manager, or handed straight to the admission without entering the request list.
    if (!guild.autoAccept) {
      G.requests(ctx).push(record);
      return G.memberOut(ctx, record, true);
    }
    const member = G.admit(ctx, guild, ctx.userId, record);
    log(ctx, guild, 4, member, [ctx.user.user.name]);
    return G.memberOut(ctx, member, true);
  },

  'Guild:AccpetMember': (ctx) => {
    const record = requestRecord(ctx, G.WAITING_GUILD_ACCPET);
    // The right is checked against the guild named in the record, not one named by the client, so
    // a manager cannot accept another guild's applicant.
    const { guild } = G.managerOf(ctx, record.guildId);
    // Repeats the checks made at the application, since the applicant may have joined elsewhere
    // meanwhile.
    notInGuild(ctx, record.userId);
    roomIn(ctx, guild);
    const member = G.admit(ctx, guild, record.userId, record);
    log(ctx, guild, 4, member, [nameOf(ctx, record.userId)]);
    return G.memberOut(ctx, member);
  },

  'Guild:RejectMember': (ctx) => {
    const record = requestRecord(ctx, G.WAITING_GUILD_ACCPET);
    // Called for its refusal only, so it has to stand before the request is dropped.
    G.managerOf(ctx, record.guildId);
    dropRequest(ctx, record);
    return { success: true };
  },

  'Guild:InviteUser': (ctx) => {
    const { guild } = G.managerOf(ctx, ctx.params.guildId);
    const target = ctx.text('inviteUserId', 64);
    // A user without a profile is treated like an unknown one, and inviting oneself is refused
    // here rather than by the membership check below.
    if (!ctx.userOf(target)?.profile || target === ctx.userId) ctx.refuse('Bad request: inviteUserId');
    // A player whose guild is still locked could never see the invitation.
    if (!guildOpen(ctx, ctx.userOf(target))) ctx.refuse('Guild_TargetLocked');
    notInGuild(ctx, target);
    roomIn(ctx, guild);
    // Blocks only a second waiting invitation from this guild; invitations from other guilds and
    // the target's own applications do not count.
    if (G.requests(ctx).some((r) => r.userId === target && r.guildId === guild.guildId && r.memberStatus === G.WAITING_USER_ACCPET)) {
      ctx.refuse('GuildInviteAlreadySent');
    }
    const record = G.newMember(ctx, guild, target, G.BASIC, G.WAITING_USER_ACCPET);
    G.requests(ctx).push(record);
    return G.memberOut(ctx, record);
  },

  'Guild:AccpetInvite': (ctx) => {
    const record = requestRecord(ctx, G.WAITING_USER_ACCPET);
    // An invitation addressed to someone else gets the same answer as an unknown id.
    if (record.userId !== ctx.userId) ctx.refuse('Guild_RequestNotFound');
    notInGuild(ctx);
    // The cooldown is checked at acceptance, not when the invitation is sent, so an invitation may
    // arrive during the hour and be used after it.
    notCoolingDown(ctx);
    const guild = G.guildById(ctx, record.guildId) || ctx.refuse('Guild_NotFound');
    roomIn(ctx, guild);
    const member = G.admit(ctx, guild, ctx.userId, record);
    log(ctx, guild, 4, member, [ctx.user.user.name]);
    return G.memberOut(ctx, member, true);
  },

  'Guild:RejectInvite': (ctx) => {
    const record = requestRecord(ctx, G.WAITING_USER_ACCPET);
    if (record.userId !== ctx.userId) ctx.refuse('Guild_RequestNotFound');
    dropRequest(ctx, record);
    return { success: true };
  },

  // The own record is a leave (not the president's); the president kicks anyone, a vice elite and basic members.
  'Guild:KickMember': (ctx) => {
    const { guild, member: own } = G.ownMembership(ctx);
    const target = memberOfOwn(ctx, guild);
    if (target === own) {
      if (own.positionType === G.PRESIDENT) ctx.refuse('GuildPresidentCannotLeave');
      // Stamped only on an own leave; a kicked member can join another guild at once.
      guildState(ctx.user).leftAt = ctx.clock.nowMs();
    } else if (!(own.positionType === G.PRESIDENT || (own.positionType === G.VICE && target.positionType >= G.ELITE))) {
      // The test above compares positions as numbers: it needs elite and basic at `ELITE` or
      // higher, and vice and president below. A vice acting on another vice or the president ends
      // here, as does an elite or basic member acting on anyone else.
      ctx.refuse('Guild_NoRight');
    }
    // `target` is still held after it is taken out, which the clearing of its guild info and the
    // log entry below depend on.
    guild.members = guild.members.filter((m) => m !== target);
    G.setGuildInfo(ctx, target.userId, null);
    log(ctx, guild, 5, target, [nameOf(ctx, target.userId)]);
    return { success: true };
  },

  // The president appoints an elite or basic member vice within the hall's vice limit, or dismisses a vice.
  'Guild:TriggerVice': (ctx) => {
    const { guild, member: own } = G.ownMembership(ctx);
    if (own.positionType !== G.PRESIDENT) ctx.refuse('Guild_NoRight');
    const target = memberOfOwn(ctx, guild);
    if (target === own) ctx.refuse('Guild_NoRight');
    // One request serves both ways, so sending it twice undoes it. A dismissed vice becomes basic,
    // even one who was elite before the appointment.
    if (target.positionType === G.VICE) target.positionType = G.BASIC;
    else {
      // Counted before the appointment, hence `>=`: with a limit of 2 and two vices in place, a
      // third is refused.
      if (guild.members.filter((m) => m.positionType === G.VICE).length >= G.hallRow(ctx, guild.hallLevel).viceLimit) ctx.refuse('GuildViceFull');
      target.positionType = G.VICE;
      log(ctx, guild, 2, target, [nameOf(ctx, target.userId)]);
    }
    return G.memberOut(ctx, target);
  },

  // The presidency goes from the president to a vice only; the two swap positions.
  'Guild:ChangePresident': (ctx) => {
    const { guild, member: own } = G.ownMembership(ctx);
    if (own.positionType !== G.PRESIDENT) ctx.refuse('Guild_NoRight');
    const target = memberOfOwn(ctx, guild);
    if (target === own) ctx.refuse('Guild_NoRight');
    if (target.positionType !== G.VICE) ctx.refuse('GuildChangePresidentNotVice');
    // The right side is read in full before either position is written, so the old president
    // receives the target's former vice position. The number of vices stays the same, which is why
    // the vice limit is not checked.
    [own.positionType, target.positionType] = [target.positionType, G.PRESIDENT];
    log(ctx, guild, 1, target, [nameOf(ctx, target.userId)]);
    return G.memberOut(ctx, target);
  },

  'Guild:DisbandGuild': (ctx) => {
    const { guild, member } = G.ownMembership(ctx);
    if (ctx.params.guildId !== guild.guildId) ctx.refuse('Guild_NotMember');
    if (member.positionType !== G.PRESIDENT) ctx.refuse('Guild_NoRight');
    ctx.world.guilds = G.guilds(ctx).filter((g) => g !== guild);
    // Waiting applications and invitations go with the guild, or they would name one that can no
    // longer be found.
    ctx.world.guildRequests = G.requests(ctx).filter((r) => r.guildId !== guild.guildId);
    // The members lose their guild info but get no `leftAt`, so a disband starts no cooldown for
    // them.
    for (const m of guild.members) G.setGuildInfo(ctx, m.userId, null);
    return { success: true };
  },

  // A manager's change of the fields sent with a value; a rename costs `changeNameCost`.
  'Guild:UpdateInfo': (ctx) => {
    const { guild } = G.managerOf(ctx, ctx.params.guildId);
    const p = ctx.params;
    // Tested against null so that icon 0 counts as a value; the two texts below are taken only
    // when truthy.
    if (p.icon != null) guild.guildIcon = ctx.int('icon', 0, ICON_MAX);
    if (p.des) guild.description = description(ctx, p.des, 'des');
    if (p.desForJoin) guild.descriptionShort = description(ctx, p.desForJoin, 'desForJoin');
    if (p.autoAccept != null) {
      if (typeof p.autoAccept !== 'boolean') ctx.refuse('Bad request: autoAccept');
      guild.autoAccept = p.autoAccept;
    }
    if (p.mightRule != null) {
      // The recruiting field's range, in its steps of ten thousand.
      const mightRule = ctx.int('mightRule', 0, MIGHT_RULE_MAX);
      // 30000 passes and 25000 is refused, since 25000 leaves a remainder of 5000.
      if (mightRule % MIGHT_RULE_STEP !== 0) ctx.refuse('Bad request: mightRule');
      guild.mightRule = mightRule;
    }
    if (p.guildName) {
      const name = guildName(ctx, p.guildName, guild);
      // Sending the present name, also with blanks around it, changes nothing and costs nothing.
      if (name !== guild.guildName) {
        ctx.pay([setting(ctx).changeNameCost].filter(Boolean), 'GuildRenameCostNotEnough');
        guild.guildName = name;
        // Guild info is kept for each member apart from the guild, so it has to be set anew to
        // follow the rename.
        for (const m of guild.members) G.setGuildInfo(ctx, m.userId, guild);
      }
    }
    return G.guildOut(ctx, guild);
  },

  'Guild:GetWithoutGuildUsers': (ctx) => {
    // Called for its refusal only: any guild member may ask, not just managers.
    G.ownMembership(ctx);
    // Leaves out users without a profile and those whose guild is still locked, who could not be
    // invited either. Sorting by id keeps the order the same between requests.
    return Object.keys(ctx.world.users).filter((id) => id !== ctx.userId && ctx.world.users[id].profile && guildOpen(ctx, ctx.world.users[id]) && !G.membership(ctx, id))
      .sort().map((id) => liteProfile(ctx.world.users[id], ctx));
  },
};
