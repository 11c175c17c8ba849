using Game.Ui;

namespace Game.Battle.Scene;

/// <summary>Who ends a battle: one handler per kind of battle, the newbie tutorial's, the replay's, or none (the sequence goes on).</summary>
public enum BattleEndHandler
{
    None,
    OnNewbieTutorialBattleEnd,
    Replay,
    OnTestBattleEnd,
    OnClanTowerEnd,
    OnMultiBossEnd,
    OnMultiBossUnlockEnd,
    OnLocalArenaEnd,
    OnGlobalArenaEnd,
    OnGlobalArenaReplayEnd,
    OnMazeEnd,
    OnCampaignTowerEnd,
    OnGuildBossEnd,
    OnGuildEventBossEnd,
    OnSideStoryEnd,
    OnNormalEnd,
}

/// <summary>What the end of a battle depends on.</summary>
/// <param name="last">The last battle of the sequence.</param>
/// <param name="skipEnd">The player skipped (a lost battle, or the only one).</param>
/// <param name="unreadAfterStory">The stage has a story after it that the player has not read.</param>
/// <param name="replayPage">The page a global-arena replay was started from.</param>
public readonly record struct BattleEndCase(
    BattleType battleType,
    bool last,
    bool skipEnd,
    string? reason,
    bool tutorialRunning = false,
    bool isReplay = false,
    string? battleSerialId = null,
    string? battleId = null,
    bool unreadAfterStory = false,
    PageSignature replayPage = PageSignature.Null);

/// <summary>The handler that ends a battle, the requests it sends (in order) and the page of the main scene it returns to.</summary>
public sealed record BattleEndRoute(BattleEndHandler handler, IReadOnlyList<string> requests, PageSignature redirectPage)
{
    public static readonly BattleEndRoute GoesOn = new(BattleEndHandler.None, [], PageSignature.Null);
}

/// <summary>The routing of a battle's end, by battle type, outcome, skip and tutorial; no state of its own.</summary>
public static class BattleEndRouting
{
    public const string AtkWin = "Atk Win", DefWin = "Def Win", OverRoundLimit = "Over round limit";
    public const string NormalBattleEndEvent = "Battle:NormalBattleEnd", AvgReadEvent = Game.Data.Economy.UserAvgRecordManager.Read;
    /// <summary>The newbie tutorial's stage after which the player goes back to the home page.</summary>
    public const string TutorialHomeStage = "1-3";

    public static BattleEndRoute Route(BattleEndCase c)
    {
        var skipOrLast = c.skipEnd || c.last;
        if (c.tutorialRunning)
        {
            if (c.battleSerialId == "Tutor") return new(BattleEndHandler.OnNewbieTutorialBattleEnd, [], PageSignature.MainPage);
            return new(BattleEndHandler.OnNewbieTutorialBattleEnd, [NormalBattleEndEvent],
                c.battleId == TutorialHomeStage ? PageSignature.MainPage : PageSignature.StageSelectionPage);
        }
        // A replay leaves the main scene's page as it was.
        if (c.isReplay) return new(BattleEndHandler.Replay, [], PageSignature.Null);

        (BattleEndHandler handler, PageSignature page)? route = c.battleType switch
        {
            BattleType.TestBattle => (BattleEndHandler.OnTestBattleEnd, PageSignature.MainPage),
            // A skip ends a clan-tower battle only when it was lost: nothing else would lead on from it.
            BattleType.ClanTower when skipOrLast => (BattleEndHandler.OnClanTowerEnd, PageSignature.ClanTowerPage),
            BattleType.MultiBoss when skipOrLast => (BattleEndHandler.OnMultiBossEnd, PageSignature.MultiBossPage),
            BattleType.MultiBossUnlock when skipOrLast => (BattleEndHandler.OnMultiBossUnlockEnd, PageSignature.MultiBossPage),
            BattleType.LocalArena when skipOrLast => (BattleEndHandler.OnLocalArenaEnd, PageSignature.LocalArenaPage),
            BattleType.GlobalArena when skipOrLast => (BattleEndHandler.OnGlobalArenaEnd, PageSignature.GlobalArenaPage),
            BattleType.GlobalArenaReplay when skipOrLast => (BattleEndHandler.OnGlobalArenaReplayEnd, c.replayPage),
            BattleType.Maze => (BattleEndHandler.OnMazeEnd, PageSignature.MazePage),
            BattleType.CampaignTower => (BattleEndHandler.OnCampaignTowerEnd, PageSignature.CampaignTower),
            BattleType.GuildBoss when skipOrLast => (BattleEndHandler.OnGuildBossEnd, PageSignature.GuildBossMainPage),
            BattleType.GuildEventBoss => (BattleEndHandler.OnGuildEventBossEnd, PageSignature.GuildEventBossPage),
            BattleType.SideStory => (BattleEndHandler.OnSideStoryEnd, PageSignature.AdventureMainPage),
            BattleType.None or BattleType.Normal or BattleType.GuildEventBossChallenge when skipOrLast => (BattleEndHandler.OnNormalEnd, PageSignature.StageSelectionPage),
            _ => null,
        };
        if (route is not { } r) return BattleEndRoute.GoesOn;
        string[] requests = r.handler == BattleEndHandler.OnNormalEnd && c.reason == AtkWin
            ? c.unreadAfterStory ? [AvgReadEvent, NormalBattleEndEvent] : [NormalBattleEndEvent]
            : [];
        return new(r.handler, requests, r.page);
    }

    /// <summary>Only "Atk Win" is a win; every other reason (the round limit among them) is a defeat.</summary>
    public static bool IsWin(string? reason) => reason == AtkWin;
}
