namespace Game.Ui;

/// <summary>The game's numbered sound effects; value n is the file "Sfx" + n in three digits.</summary>
public enum SoundEffect
{
    None = 0,
    MainSystem = 1,
    SubSystem = 2,
    OpenPopup = 3,
    ClosePopup = 4,
    Select = 5,
    SwitchPage = 6,
    Click = 7,
    CloseButton = 8,
    GetReward = 9,
    Information = 10,
    UseItem = 11,
    Purchase = 12,
    Formation = 13,
    HeroPotential = 14,
    SwitchGear = 15,
    SoulMerge = 16,
    SoulRecycle = 17,
    SoulEquip = 18,
    GearUpgrade = 19,
    GearUpgradeFull = 20,
    GearValueUp = 21,
    GearRarityUpSuccess = 22,
    GearRarityUp = 23,
    GearForging = 24,
    HeroLevelUp = 25,
    HeroAdvance = 26,
    HeroRarityUp = 27,
    HeroAwakeUp = 28,
    Gacha = 29,
    GachaResult = 30,
    HeroGift = 31,
    HeroIntimacyUp = 32,
    HeroIntimacyRankUp = 33,
    HeroIntimacyGameClear = 34,
    HeroIntimacyGet = 35,
    HeroTotalIntimacyRankUp = 36,
    HeroTotalIntimacyDating = 37,
    HeroTotalIntimacyDatingDown = 38,
    HeroTotalIntimacyDatingUp = 39,
    HeroTotalIntimacyDatingEnd = 40,
    HeroTotalIntimacyUnlockCg = 41,
    RedPocket = 42,
    TreasureReward = 43,
    GuildBlessing = 44,
    QuestBottom = 45,
    BattleDefeat = 46,
    BattleVictory = 47,
    PvpBattleEnter = 48,
    PvpRankUp = 49,
    PvpRankDown = 50,
    BattleButton = 51,
    AlertBar = 52,
}

/// <summary>Plays the UI's one-shot sound effects; the sound manager registers one on the loop.</summary>
public interface IUiSoundPlayer
{
    void PlayOneShot(SoundEffect effect);
}

/// <summary>
/// Where the UI's sounds go: the <see cref="IUiSoundPlayer"/> service of the caller's loop. Without
/// one (before the sound manager starts, or in a test that does not listen) UI sounds are silent.
/// </summary>
public static class UiSound
{
    public static void PlayOneShot(Engine.Core.Component source, SoundEffect effect) =>
        source.Node?.Loop?.GetService<IUiSoundPlayer>()?.PlayOneShot(effect);
}
