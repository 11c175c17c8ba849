'use strict';
// Quest and achievement progress. A module that serves a counted action calls
// `countAction` with the action's game system and sub-system names (as the quest and
// achievement rows name them: "Battle", "BattleWin"); the day's and the week's quests
// of that pair and the achievement history move on. `achievementProgress` computes an
// achievement's progress by the rules the client shows it with (the cases both sides
// are tested on are in test/cases/achievement-progress.json).

// A user's quest state: {day, daily: {questId: {count, isClaimed}}, activityPoint, claimedPoints,
// week, weekly: {...}, weeklyActivityPoint, achievements: [ids claimed], history: [AchievementHistory], heroHistory: [UserHeroHistory]}.

/** The user's quest state, with the day's and the week's quests started afresh after their reset. */
function questState(ctx, user = ctx.user) {
  const q = (user.quests ??= {});
  const day = ctx.clock.dayStart();
  if (q.day !== day) Object.assign(q, { day, daily: {}, activityPoint: 0, claimedPoints: [] });
  const week = ctx.clock.weekStart();
  if (q.week !== week) Object.assign(q, { week, weekly: {}, weeklyActivityPoint: 0 });
  q.achievements ??= [];
  q.history ??= [];
  q.heroHistory ??= [];
  return q;
}

const { AssetType } = require('./assets');
const { hasPassed } = require('./economy');
const { HARD } = require('./stages');

const INCREASE_BY_LEVEL = 2; // RewardSetting.amountType DailyQuestIncreaseByLevel: amount × the player's level

/**
 * Gives quest rewards: activity points go to the day's and the week's counters, the rest to the player; a
 * reward that grows with the level gives its amount times the player's level.
 */
function grantQuestRewards(ctx, rewards) {
  const q = questState(ctx);
  const rest = [];
  for (const r of rewards) {
    const type = typeof r.assetType === 'string' ? AssetType[r.assetType] : r.assetType;
    if (type === AssetType.DAILY_ACTIVITY_POINT) q.activityPoint += r.amount;
    else if (type === AssetType.WEEKLY_ACTIVITY_POINT) q.weeklyActivityPoint += r.amount;
    else if (r.amountType === INCREASE_BY_LEVEL) rest.push({ ...r, amountType: 0, amount: r.amount * Math.max(1, ctx.user.profile.level || 0) });
    else rest.push(r);
  }
  return ctx.grant(rest);
}

/** Whether the player may see a daily or weekly quest: past its battle, at its level, account day, guild and tower floor (the client's rule). */
function questUnlocked(ctx, row) {
  const u = row.unlockParam || {};
  const p = ctx.user.profile;
  if (u.BattleId && u.BattleId !== '0') {
    const parts = u.BattleId.replaceAll('H', '').split('-').map(Number);
    if (!Number.isInteger(parts[0]) || !Number.isInteger(parts.at(-1))) return false;
    if (!hasPassed(p, parts[0], parts.at(-1), u.BattleId.startsWith('H'))) return false;
  }
  if ((p.level || 0) < (u.UserLv || 0)) return false;
  if (u.CreateUserDay && (!p.createTime || ctx.clock.daysSince(Date.parse(p.createTime)) < u.CreateUserDay)) return false;
  if (u.IsJoinGuild && !p.joinGuild) return false;
  return (ctx.user.tower?.level || 0) >= (u.TowerFloor || 0);
}

const matches = (row, gameSystem, subGameSystem) => row.gameSystem === gameSystem && (row.subGameSystem || '') === (subGameSystem || '');

/** Counts `n` of an action for the user's daily and weekly quests and the achievement history. */
function countAction(ctx, gameSystem, subGameSystem = '', params = [], n = 1, user = ctx.user) {
  const q = questState(ctx, user);
  for (const [table, list] of [['DailyQuestSettings', q.daily], ['WeeklyQuestSettings', q.weekly]]) {
    for (const row of ctx.settings.table(table)) {
      if (!matches(row, gameSystem, subGameSystem)) continue;
      const record = (list[row.questId] ??= { count: 0, isClaimed: false });
      record.count += n;
    }
  }
  const key = `${gameSystem}|${subGameSystem || ''}`;
  const [param1 = '', param2 = '', param3 = '', param4 = ''] = params.map(String);
  const entry = q.history.find((h) => h.gameSystemKey === key && h.param1 === param1 && h.param2 === param2 && h.param3 === param3 && h.param4 === param4);
  if (entry) entry.count += n;
  else q.history.push({ gameSystemKey: key, param1, param2, param3, param4, count: n });
}

/**
 * Counts fought battles for the quests: each log a "Battle" win or loss, and one of `system` too where the
 * quest tables name that mode's own wins ("Tower").
 */
function countBattles(ctx, logs, system = null) {
  for (const log of logs) {
    const sub = log.isWin ? 'BattleWin' : 'BattleLose';
    countAction(ctx, 'Battle', sub);
    if (system) countAction(ctx, system, sub);
  }
}

/** The best values each hero ever reached: the stored ones raised to what the heroes hold now. */
function heroHistory(ctx, user = ctx.user) {
  const q = questState(ctx, user);
  for (const hero of user.heroes || []) {
    if (!(hero.star > 0)) continue;
    let h = q.heroHistory.find((x) => x.heroId === hero.heroId);
    if (!h) q.heroHistory.push((h = { heroId: hero.heroId, maxStar: 0, maxMight: 0, rarity: hero.rarity, maxAwakening: 0 }));
    h.maxStar = Math.max(h.maxStar, hero.star || 0);
    h.maxMight = Math.max(h.maxMight, Math.round(hero.might || 0));
    h.maxAwakening = Math.max(h.maxAwakening, hero.awakening || 0);
    h.rarity = Math.max(h.rarity ?? 0, hero.rarity ?? 0);
  }
  return q.heroHistory;
}

const asInt = (text) => (/^[+-]?\d+$/.test(String(text ?? '').trim()) ? Number.parseInt(String(text).trim(), 10) : null);

/**
 * An achievement's progress from the player's data, by the client's rules.
 * @param {object} data {formations: [current formation(s)], heroes, souls, monsterGods: [records], horoscopeLevel,
 *   titleLevel, history: [AchievementHistory], heroHistory: [UserHeroHistory], heroRarity: (heroId) => number|null}
 *   With several formations the best of them counts.
 * @param {object} row the AchievementSetting row
 */
function achievementProgress(data, row) {
  const p1 = asInt(row.param1);
  const p2 = asInt(row.param2);
  const best = (f) => Math.max(0, ...(data.formations || []).map(f));
  const positions = (formation) => (formation?.formationPosition || []).filter(Boolean);
  const gears = (formation) => positions(formation).flatMap((p) => p.positionGrade?.userGears || []);
  const countOf = (list, value, p) => (p === null ? 0 : list.filter((x) => value(x) >= p).length);
  switch (`${row.gameSystem}|${row.subGameSystem}`) {
    case 'Gear|EquipGearRarity':
      return best((f) => countOf(gears(f), (g) => g.rarityRank, p1));
    case 'Gear|EquipGearUpgrade':
      return best((f) => countOf(gears(f), (g) => g.upgradeRank, p1));
    case 'Soul|Equip': {
      const souls = new Map((data.souls || []).map((s) => [s.userSoulId, s]));
      const equipped = (f) => positions(f).flatMap((p) => ['p1UserSoulId', 'p2UserSoulId', 'p3UserSoulId', 'p4UserSoulId'].map((k) => p.userSoulSlot?.[k]))
        .filter((id) => id && souls.has(id)).map((id) => souls.get(id));
      return best((f) => countOf(equipped(f), (s) => s.rank, p1));
    }
    case 'Hero|GradeUpHero':
      return countOf(data.heroHistory || [], (h) => h.maxStar, p2);
    case 'Hero|OrgRarity':
      return countOf((data.heroes || []).filter((h) => data.heroRarity(h.heroId) !== null), (h) => data.heroRarity(h.heroId) + 1, p1);
    case 'MonsterGod|Skin':
      return 0;
    case 'MonsterGod|OwnMonsterGodStar':
      return countOf(data.monsterGods || [], (g) => g.star, p1);
    case 'MonsterGod|TalentTargetLevel':
      return countOf(data.monsterGods || [], (g) => g.talentGrade, p1);
    case 'Horoscope|Level':
      return data.horoscopeLevel == null ? 0 : Math.trunc(data.horoscopeLevel / 5);
    case 'Formation|Level':
      return best((f) => countOf(positions(f).map((p) => p.positionGrade).filter(Boolean), (g) => g.heroLevel, p1));
    case 'Title|Rank':
      if (p1 !== null) return (data.titleLevel || 0) >= p1 ? 1 : 0;
      break;
  }
  return historyProgress(data.history || [], row);
}

/** The history rule: the counts of the row's action whose first `paramCount` parameters match the row's. */
function historyProgress(history, row) {
  const key = `${row.gameSystem}|${row.subGameSystem}`;
  const n = row.paramCount;
  if (!(n >= 0 && n <= 4)) return 0;
  const fields = ['param1', 'param2', 'param3', 'param4'].slice(0, n);
  return history.filter((h) => h.gameSystemKey === key && fields.every((f) => String(h[f] ?? '') === String(row[f] ?? ''))).reduce((s, h) => s + h.count, 0);
}

/**
 * The achievement history with what the account itself shows counted in: its levels gained ("Profile|LevelUp", the
 * level less one) and its stage wins ("Battle|BattleWin", at least one win per campaign stage passed). A counted
 * history starts with the world, so an account made at level 50 with every stage cleared would read 0 of 5 otherwise.
 */
function achievementHistory(ctx, user = ctx.user) {
  const q = questState(ctx, user);
  const p = user.profile || {};
  const passed = ctx.settings.table('BattleSetting').filter((stage) => {
    const chapter = ctx.settings.row('ChapterSetting', { chapterId: stage.chapterId });
    return chapter && hasPassed(p, chapter.index, stage.index, chapter.difficulty === HARD);
  }).length;
  for (const [key, atLeast] of [['Profile|LevelUp', Math.max(0, (p.level || 1) - 1)], ['Battle|BattleWin', passed]]) {
    const plain = (h) => h.gameSystemKey === key && !h.param1 && !h.param2 && !h.param3 && !h.param4;
    const counted = q.history.filter((h) => h.gameSystemKey === key).reduce((n, h) => n + h.count, 0);
    if (counted >= atLeast) continue;
    const entry = q.history.find(plain);
    if (entry) entry.count += atLeast - counted;
    else q.history.push({ gameSystemKey: key, param1: '', param2: '', param3: '', param4: '', count: atLeast - counted });
  }
  return q.history;
}

/** What `achievementProgress` reads, from a user's state in the world. */
function progressData(ctx, user = ctx.user) {
  return {
    formations: (user.formations || []).filter((f) => f.formationType === 0),
    heroes: user.heroes || [],
    souls: user.souls || [],
    monsterGods: user.monsterGods?.records || [],
    horoscopeLevel: user.horoscope ? user.horoscope.level : null,
    titleLevel: user.profile.titleLevel || 0,
    history: achievementHistory(ctx, user),
    heroHistory: heroHistory(ctx, user),
    heroRarity: (heroId) => {
      const row = ctx.settings.row('HeroSettings', { heroId });
      return row ? row.rarity : null;
    },
  };
}

module.exports = { questState, grantQuestRewards, questUnlocked, countAction, countBattles, heroHistory, achievementHistory, achievementProgress, historyProgress, progressData };
