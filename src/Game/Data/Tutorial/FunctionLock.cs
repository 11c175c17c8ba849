namespace Game.Data.Tutorial;

/// <summary>The functions that unlock as the player progresses; the names form the keys "Func_name_" + name.</summary>
public enum FunctionLock
{
    ClanTower = 0,
    MultiBoss = 1,
    ChapterHard = 2,
    ChapterAutoBattle = 3,
    StageMainGame = 4,
    MiniGame = 5,
    Gallery = 6,
    BattleTimeScale3 = 7,
    SkipBattle = 8,
    Campsite = 9,
    Title = 10,
}
