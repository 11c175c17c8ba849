using System.Globalization;

namespace Game.Screens.Modes.ClanTower;

/// <summary>The state of a point of the chapter path.</summary>
public enum StageState
{
    Completed = 0,
    Current = 1,
    Lock = 2,
    OnBattle = 3,
}

/// <summary>The clan tower's arithmetic: the group of five chapters shown, each point's state, the boss chapters, the refresh counts.</summary>
public static class ClanTowerRules
{
    public const int GroupSize = 5;

    /// <summary>The camp is done: every chapter cleared, or, right after a won battle not yet in the lobby, every chapter but that one.</summary>
    public static bool IsStageFinish(int currentIndex, int chapterCount, bool beforeUpdate) =>
        currentIndex >= chapterCount || (beforeUpdate && currentIndex + 1 >= chapterCount);

    /// <summary>The first chapter index of the group shown: a finished camp shows its last group.</summary>
    public static int GroupBase(int currentIndex, bool finished) => GroupSize * ((currentIndex - (finished ? 1 : 0)) / GroupSize);

    /// <summary>The state of point k (chapter index base + k) of the group.</summary>
    public static StageState PointState(int stage, int currentIndex, bool finished) =>
        stage < currentIndex ? StageState.Completed
        : stage == currentIndex ? (finished ? StageState.Lock : StageState.Current)
        : StageState.Lock;

    /// <summary>Whether arrow k (between points k and k + 1) shows as passed.</summary>
    public static bool ArrowOn(int k, int groupBase, int currentIndex, bool finished) => !finished && k + groupBase + 1 <= currentIndex;

    /// <summary>The chapter fought after <paramref name="currentIndex"/> cleared ones is a boss chapter (its clear gives a treasure).</summary>
    public static bool IsBoss(int currentIndex) => (currentIndex + 1) % GroupSize == 0;

    /// <summary>The next boss chapter, whose treasure the preview shows.</summary>
    public static int PreviewChapter(int currentIndex) => GroupSize * (currentIndex / GroupSize) + GroupSize;

    /// <summary>The count the refresh text shows and which refresh object is visible: free first, then paid.</summary>
    public static (int shown, bool freeShown, bool paidShown) RefreshDisplay(int free, int paid) =>
        (free > 0 ? free : paid > 0 ? paid : 0, free > 0, paid > 0 && free <= 0);

    /// <summary>The tutorial's step to go back to when a run ended inside the guided battle set-up, else none.</summary>
    public static int? TutorialResetStep(int lastCompleted) => lastCompleted is >= 2 and <= 10 ? 1 : null;

    /// <summary>The name of log i of a chapter's battle.</summary>
    public static string BattleLogId(string? chapterSettingId, int i) => chapterSettingId + "_" + i.ToString(CultureInfo.InvariantCulture);
}
