'use strict';
// Rules and names the economy systems share: the tutorial's step names, the game systems,
// camps and hero classes by name, reset periods, campaign progress and the energy price rule.

const { combine, toItem } = require('./assets');

/** The newbie tutorial's steps in order; the server stores finished steps by these names. */
const TUTORIAL_STEPS = Object.freeze([
  'Msg_Avg1_0', 'Msg_Avg1_1', 'Msg_Avg1_2', 'Msg_Avg1_3', 'Msg_Avg2', 'Tutorial_Battle', 'Msg_Avg3', 'Msg_Avg4', 'Player_Enter_Name', 'Msg_Avg5',
  'Stage_1_1', 'Msg_Avg6', 'Stage_1_2', 'Msg_Avg7', 'Stage_1_3', 'Msg_Avg8', 'Msg_Main_Page', 'Msg_Gacha_Intro', 'Msg_Gacha_First_Draw',
  'Gacha_Result_Point_Back', 'Gacha_Result_Point_Back_To_Main_Page', 'Msg_Avg9', 'Msg_Main_Page2', 'Msg_Team_Edit_Press_Hero_Cell',
  'Msg_Team_Edit_Force_Drag_Hero_To_Cell', 'Msg_Team_Edit_Kizuna_Intro', 'Msg_Team_Edit_Hide_BottomList', 'Msg_Avg10',
  'Msg_Team_Edit_Press_Hero_Detail', 'Msg_Hero_Level_Up_Press', 'Msg_Hero_Formation_Level_Up_Press', 'Msg_Hero_Formation_Level_Up_further_msg',
  'Player_Enter_Upgrade', 'Msg_Formation_Upgrade_Press', 'Msg_Formation_Upgrade_Exit', 'Msg_Avg11', 'Msg_Secretary_Intro',
  'Msg_Secretary_Illustration_Popup', 'Secretary_Page_Press_Dating', 'Secretary_Page_press_Dating_Chapter1', 'Secretary_Page_Mini_Game_Press_A_Point',
  'Secretary_Page_Mini_Game_Press_B_Point', 'Secretary_Page_Mini_Game_Press_C_Point', 'Secretary_Page_Mini_Game_Press_A_Point_Again',
  'Secretary_Page_Mini_Game_Exit', 'Secretary_Page_Dating_Exit', 'Secretary_Page_Exit', 'Msg_Main_Page_To_Stage_Page',
  'Stage_Page_Press_Chapter_Reward_Button', 'Msg_End',
]);

/** GameSystem names by number, as the client's enum. */
const GAME_SYSTEMS = Object.freeze([
  'Profile', 'Item', 'Quest', 'Gear', 'GearMaster', 'Soul', 'Guild', 'Battle', 'Team', 'Friend', 'Mail', 'Shop', 'Hero', 'Chat', 'AirshipRacing',
  'MultiBoss', 'User', 'Tower', 'MiniGame', 'Maze', 'ClanTowerDailyTrial', 'GlobalArena', 'LocalArena', 'GuildBoss', 'Visit', 'GuildBossEvent',
  'GuildOccupiedEvent', 'GuildContestEvent', 'Apostle', 'MonthCard', 'BattlePass', 'Mainline', 'MonsterGod', 'Horoscope', 'Formation', 'Title',
  'DailyQuest', 'Auction', 'VIP',
]);

// The three enums number the same names differently: heroes match camps by name.
/** A hero's faction (HeroSettings.campsite) by number. */
const CAMPSITE = Object.freeze({ 0: 'OLYMPUS', 1: 'THEBES', 2: 'OCEAN', 3: 'UNDERWORLD', 999: 'ALL', 1001: 'UNKNOWN' });
/** The campsite's camps by number (CampsiteType); UNKNOWN (8) is no camp. */
const CAMPSITE_TYPES = Object.freeze(['OLYMPUS', 'OCEAN', 'THEBES', 'UNDERWORLD', 'TANK', 'SUPPORT', 'WARRIOR', 'RANGER']);
/** A hero's class (HeroSettings.heroType) by number. */
const HERO_TYPES = Object.freeze(['TANK', 'WARRIOR', 'RANGER', 'SUPPORT', 'BREAKER', 'ALL', 'UNKNOWN']);

const ResetType = Object.freeze({ Never: 0, Daily: 1, Weekly: 2, Monthly: 3, SubReset: 4 });

/** True when `ms` lies in the current period of the reset type (Never and SubReset: always). */
function inPeriod(clock, resetType, ms) {
  switch (resetType) {
    case ResetType.Daily: return clock.isToday(ms);
    case ResetType.Weekly: return clock.isThisWeek(ms);
    case ResetType.Monthly: return clock.isThisMonth(ms);
    default: return true;
  }
}

/** Past chapter c, battle b: a later chapter, or the same one with a later battle (hard progress with `hard`). */
function hasPassed(profile, chapter, battle, hard = false) {
  const c = (hard ? profile.HChapter : profile.chapter) || 0;
  const b = (hard ? profile.HBattleIndex : profile.battleIndex) || 0;
  return c > chapter || (c === chapter && b > battle);
}

/**
 * Whether the profile's progress unlocks a row with unlockChapter/unlockStage and unlockHChapter/unlockHStage
 * (visits, side stories): a hard requirement, when the row has one, decides alone.
 */
function unlocked(profile, row) {
  if (row.unlockHStage || row.unlockHChapter) return hasPassed(profile, row.unlockHChapter || 0, row.unlockHStage || 0, true);
  return hasPassed(profile, row.unlockChapter || 0, row.unlockStage || 0);
}

/** The amounts of the rewards or costs times `n`, as RewardData. */
function times(list, n) {
  return (list || []).map((x) => ({ ...toItem(x), amount: toItem(x).amount * n }));
}

/**
 * The price of `input` energy purchases after `todayCount` of today: the day's free ones cost
 * nothing, then the k-th paid one costs entry k of the row's costs, the last entry beyond the list.
 * The client computes the same (UserEnergyPurchaseManager.GetCost); test/cases/energy-cost.json pins both.
 */
function energyCost(setting, input, todayCount) {
  const costs = setting.costs || [];
  const out = [];
  for (let i = 0, n = todayCount; i < input; i++, n++) {
    const k = n - (setting.dailyFree || 0);
    if (k < 0 || !costs.length) continue;
    out.push(toItem(costs[Math.min(k, costs.length - 1)]));
  }
  return combine(out);
}

module.exports = { TUTORIAL_STEPS, GAME_SYSTEMS, CAMPSITE, CAMPSITE_TYPES, HERO_TYPES, ResetType, inPeriod, hasPassed, unlocked, times, energyCost };
