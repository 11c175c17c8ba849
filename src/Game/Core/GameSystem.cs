/*
 * Gives the game's systems fixed integer ids and, for some of them, a companion enum of finer
 * events or measures. A companion shares its system's name plus a suffix, but nothing in the types
 * ties the two together, so callers must pair them correctly. Companion values restart at zero in
 * each enum and mean nothing without the system id.
 */
namespace Game.Core;

/// <summary>Numeric ids of the game systems; passed as integers, and by name in a few settings rows and requests.</summary>
public enum GameSystem
{
    /// <summary>
    /// Zero is also the default of an unset GameSystem, so a forgotten assignment reads as this
    /// system.
    /// </summary>
    Profile = 0,
    Item = 1,
    Quest = 2,
    Gear = 3,
    GearMaster = 4,
    Soul = 5,
    Guild = 6,
    Battle = 7,
    Team = 8,
    Friend = 9,
    Mail = 10,
    Shop = 11,
    Hero = 12,
    Chat = 13,
    AirshipRacing = 14,
    MultiBoss = 15,
    User = 16,
    Tower = 17,
    MiniGame = 18,
    Maze = 19,
    ClanTowerDailyTrial = 20,
    GlobalArena = 21,
    LocalArena = 22,
    GuildBoss = 23,
    Visit = 24,
    GuildBossEvent = 25,
    GuildOccupiedEvent = 26,
    GuildContestEvent = 27,
    Apostle = 28,
    MonthCard = 29,
    BattlePass = 30,
    Mainline = 31,
    MonsterGod = 32,
    Horoscope = 33,
    Formation = 34,
    Title = 35,
    DailyQuest = 36,
    Auction = 37,
    VIP = 38,
}

/// <summary>
/// Values follow position, AddItem 0 to Login 10; inserting a member before AddGold would move it
/// from 2 to 3 and renumber those after it.
/// </summary>
public enum ProfileSubSystem { AddItem, DeductItem, AddGold, DeductGold, AddGem, DeductGem, AddAp, DeductAp, AddExp, LevelUp, Login }

public enum MultiBossSubSystem { BattleWin, BattleLose, Swap, Complete, FirstComplete }

public enum AirshipRacingSubSystem { Cheer }

public enum GearMasterSubSystem { LevelUp, RarityUp, ValueUp, UpgradeRank }

public enum SoulSubSystem { CreateSoul, LevelUp, Awaken, Recycle, Merge, Equip }

public enum ChatSubSystem { SendMessage }

public enum BattleSubSystem { BattleWin, BattleLose }

public enum MailSubSystem { Receive, Claim }

public enum GearSubSystem { CreateGear, Forging, Swaping, LevelRankUp, RarityRankUp, ValueRankUp, UpgradeRankUp, EquipGearRarity, EquipGearUpgrade }

/// <summary>
/// Count is 6, matching the number of members before it only while it stays last.
/// </summary>
public enum HeroSubSystem { CreateHero, GradeUpHero, RarityUpHero, AwakeningUpHero, OrgRarity, TalentLevel, Count }

public enum HoroscopeSubSystem { Level }

public enum MonsterGodSubSystem { Skin, OwnMonsterGodStar, TalentTargetLevel }

public enum FormationSubSystem { Level }

public enum TitleSubSystem { Rank }

public enum ApostleSubSystem { ObeyLevel, RelationshipLevel }

public enum TowerSubSystem { BattleWin }

/// <summary>
/// BattleWin is 0 here as in the tower, battle and multi-boss enums, so only the system id
/// separates them.
/// </summary>
public enum MazeSubSystem { BattleWin }

public enum AuctionSubSystem { ReduceGem }
