using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;

namespace Game.Data.Tutorial;

/// <summary>
/// The two tutorial sections: whether each is complete, the clan-tower section's steps (kept in memory for the
/// run), saving steps (the newbie ones on the server), and the tutorial dialog popup every step opens.
/// </summary>
public sealed class TutorManager(UIManager uiManager, Lazy<NewbieTutorialManager> newbieTutorialManager, ScreenTemplateRegistry templates)
{
    /// <summary>Stays empty: the newbie progress is the server's map and the step machine's current step.</summary>
    public List<TutorStepData> newbie_step { get; } = new();

    /// <summary>The clan-tower steps in the order they were first saved; starts empty in every run.</summary>
    public List<TutorStepData> clanTower_step { get; } = new();

    public bool IsTutorComplete(TutorSection section) => section switch
    {
        TutorSection.Newbie => newbieTutorialManager.Value.currentStep == TutorNewbieStep.Msg_End,
        TutorSection.ClanTower => GetTutorLastStep(TutorSection.ClanTower)?.index == (int)TutorClanTowerStep.Msg_TeamEditPage_8,
        _ => false,
    };

    /// <summary>The clan-tower section's last complete entry in list order (not the highest index); null otherwise.</summary>
    public TutorStepData? GetTutorLastStep(TutorSection section) =>
        section == TutorSection.ClanTower ? clanTower_step.LastOrDefault(s => s.complete) : null;

    public void SaveTutorProcess(TutorSection section, int step)
    {
        if (section != TutorSection.ClanTower) return;
        var entry = clanTower_step.Find(s => s.index == step);
        if (entry != null) entry.complete = true;
        else clanTower_step.Add(new TutorStepData { index = step, complete = true });
    }

    /// <summary>Saves a finished newbie step on the server.</summary>
    public void SaveTutorProcess(TutorNewbieStep step) => newbieTutorialManager.Value.EmitUpdateTutorialProgress(step.ToString(), "1");

    /// <summary>Every entry after <paramref name="goToStep"/> becomes incomplete; entries are never removed.</summary>
    public void ResetTutorProcess(TutorSection section, int goToStep)
    {
        var list = section switch
        {
            TutorSection.Newbie => newbie_step,
            TutorSection.ClanTower => clanTower_step,
            _ => null,
        };
        foreach (var s in list ?? [])
            if (s.index > goToStep) s.complete = false;
    }

    /// <summary>Opens the tutorial dialog popup with its dialog and pointers hidden.</summary>
    public ITutorDialogPopup? OpenTutorDialogPopup()
    {
        var popup = uiManager.ShowPopup<ITutorDialogPopup>(templates.Get(InjectedObjectID.TutorDialogPopup), AnimationType.FadeIn, AnimationType.FadeOut,
            needAnim: true, actionAfterAnimDone: null, moveBackgroundPopup: true);
        popup.InitialSetup();
        return popup;
    }
}

/// <summary>
/// The function-unlock rules: which functions the player's level and campaign progress open. A game system of the
/// levels table (GameSystemReqiureLevelSetting) opens at the level the table names, the one the level-up popup
/// announces: every screen that locks one asks here.
/// </summary>
public sealed class ProcessLockManager(GameAccountManager gameAccountManager, TutorManager tutorManager, ClanTowerManager clanTowerManager,
    CampsiteManager campsiteManager, GameSystemReqiureLevelSettingManager? systemLevels = null)
{
    /// <summary>The level a game system opens at, as the levels table names it; 0 (open) for a system it does not name.</summary>
    public int OpenLevel(string systemKey) => SystemUnlock.OpenLevel(systemLevels, systemKey);

    /// <summary>Whether the player's level has reached the level the game system opens at.</summary>
    public bool IsSystemOpen(string systemKey) => SystemUnlock.IsOpen(systemLevels, systemKey, gameAccountManager.currentUserProfile);

    public bool CheckFunctionActive(FunctionLock func)
    {
        var p = gameAccountManager.currentUserProfile;
        if (p == null) return false;
        return func switch
        {
            // Open from the level at which the unlock check announces it.
            FunctionLock.ClanTower => clanTowerManager.setting is { } s && p.level >= s.requiredUserLevel,
            FunctionLock.MultiBoss => IsSystemOpen(nameof(GameSystem.MultiBoss)),
            FunctionLock.ChapterHard => p.level > 54,
            FunctionLock.ChapterAutoBattle => p.HasCompletedChapter(12, 10),
            FunctionLock.StageMainGame => p.level > 9,
            FunctionLock.MiniGame => p.HasCompletedChapter(7, 10),
            // Past the last stage of the first area's third chapter (3-6), as its lock text names it.
            FunctionLock.Gallery => p.HasCompletedChapter(3, 6),
            FunctionLock.BattleTimeScale3 => p.HasCompletedChapter(6, 3),
            FunctionLock.SkipBattle => p.HasCompletedChapter(4, 10),
            FunctionLock.Campsite => campsiteManager.SystemIsReady(false),
            FunctionLock.Title => p.HasCompletedChapter(6, 3),
            _ => false,
        };
    }

    public ProfileUpdateStatus CheckProfileUpdate(UserProfile cacheProfile)
    {
        var p = gameAccountManager.currentUserProfile;
        return new ProfileUpdateStatus
        {
            levelUpdate = p?.level != cacheProfile.level,
            vipLevelUpdate = p?.vipLevel != cacheProfile.vipLevel,
            chapterUpdate = p?.chapter != cacheProfile.chapter,
            battleIndexUpdate = p?.battleIndex != cacheProfile.battleIndex,
        };
    }

    /// <summary>The clan tower opens when a level-up reaches exactly its required level: its tutorial's first step is saved and <paramref name="callback"/> runs.</summary>
    public void CheckFunctionPopupActive(UserProfile cacheProfile, FunctionLock func, Action? callback)
    {
        if (func != FunctionLock.ClanTower || gameAccountManager.currentUserProfile is not { } p || clanTowerManager.setting is not { } s) return;
        if (p.level == cacheProfile.level || p.level != s.requiredUserLevel) return;
        tutorManager.SaveTutorProcess(TutorSection.ClanTower, (int)TutorClanTowerStep.NewFunctionUnlock);
        callback?.Invoke();
    }
}
