using System.Globalization;
using Engine.Storage;
using Game.Settings;

namespace Game.Screens.Modes.Stages;

/// <summary>The display state of a stage point or boss icon on the map.</summary>
public enum StageState
{
    Completed = 0,
    Current = 1,
    Lock = 2,
    OnBattle = 3,
}

/// <summary>What the battle and auto buttons do, checked in this order.</summary>
public enum BattleButtonCheck
{
    /// <summary>An animation or a battle start is under way: the tap does nothing.</summary>
    Ignored,
    AllClear,
    Locked,
    NoStamina,
    Go,
}

/// <summary>The chapter the map shows and what its entry ends with.</summary>
/// <param name="Chapter">The chapter shown; null when no row exists (an empty chapter with no stages).</param>
/// <param name="BattleIndex">The current stage's index; <see cref="StageRules.AllClearIndex"/> for a cleared chapter.</param>
/// <param name="ShowChapterClear">The last battle cleared this chapter: the clear banner is due.</param>
/// <param name="HaveNextChapter">After the banner the map moves on to the next chapter.</param>
/// <param name="ConsumedWin">The remembered win was used up (the page clears it).</param>
public readonly record struct ChapterChoice(ChapterSetting? Chapter, int BattleIndex, bool ShowChapterClear, bool HaveNextChapter, bool ConsumedWin);

/// <summary>The campaign map's rules: which chapter and stage it shows, stage states, the background, the bonus box and its popup's bar.</summary>
public static class StageRules
{
    /// <summary>The stage index of a fully cleared chapter: no stage row exists for it.</summary>
    public const int AllClearIndex = 99;
    /// <summary>Stamina one battle costs.</summary>
    public const int StaminaCost = 5;
    public const string BackgroundFolder = "/CommonBg/";
    public const string FallbackBackground = "/CommonBg/001.png";

    /// <summary>A chapter's id: n for a normal chapter, "H" + n for a hard one.</summary>
    public static string ChapterId(ChapterDifficulty difficulty, int n) =>
        (difficulty == ChapterDifficulty.HARD ? "H" : "") + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A stage's id: the chapter's id, "-" and the 1-based index.</summary>
    public static string BattleId(string? chapterId, int index) => chapterId + "-" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>A chapter's stages: its stage rows numbered from 1 without a gap (0 for a chapter without rows).</summary>
    public static int StageCount(Func<string, bool> hasStage, string? chapterId)
    {
        if (string.IsNullOrEmpty(chapterId)) return 0;
        var n = 0;
        while (n < AllClearIndex - 1 && hasStage(BattleId(chapterId, n + 1))) n++;
        return n;
    }

    /// <summary>
    /// The profile's progress in a difficulty. A progress of 0 (hard chapters before the first hard battle) names
    /// the first chapter's first stage, as the server reads it.
    /// </summary>
    public static (int chapter, int battleIndex) Progress(Game.Net.Records.UserProfile? profile, ChapterDifficulty difficulty)
    {
        var (c, b) = difficulty == ChapterDifficulty.HARD ? (profile?.HChapter ?? 0, profile?.HBattleIndex ?? 0) : (profile?.chapter ?? 0, profile?.battleIndex ?? 0);
        return (Math.Max(1, c), Math.Max(1, b));
    }

    /// <summary>
    /// The chapter to show for a difficulty. When the progress stands at a chapter's first stage (or past the last
    /// chapter) and the remembered last battle was won in this difficulty, that battle cleared the previous chapter:
    /// it is shown all clear, with the banner and, when the progress chapter exists, the move on to it.
    /// </summary>
    public static ChapterChoice Choose(Func<string, ChapterSetting?> chapters, int chapter, int battleIndex, ChapterDifficulty difficulty,
        bool isWinLastBattle, ChapterDifficulty lastBattleDifficulty)
    {
        var setting = chapters(ChapterId(difficulty, chapter));
        if ((battleIndex == 1 || setting == null) && isWinLastBattle && lastBattleDifficulty == difficulty)
            return new(chapters(ChapterId(difficulty, chapter - 1)), AllClearIndex, true, setting != null, true);
        if (setting != null) return new(setting, battleIndex, false, false, false);
        return new(chapters(ChapterId(difficulty, chapter - 1)), AllClearIndex, false, false, false);
    }

    /// <summary>The state of the point (or boss icon) at 0-based path position <paramref name="i"/>.</summary>
    public static StageState StateOf(int i, int currentIndex) =>
        i + 1 == currentIndex ? StageState.Current : i < currentIndex - 1 ? StageState.Completed : StageState.Lock;

    /// <summary>Whether the arrow after path position <paramref name="i"/> is lit.</summary>
    public static bool ArrowOn(int i, int currentIndex) => i < currentIndex - 1;

    /// <summary>
    /// The chapter background's file: "/CommonBg/007.jpg" for a number, "/CommonBg/forest.jpg" for a name; null for
    /// an empty name or one that is not a plain file name (it could leave the folder).
    /// </summary>
    public static string? BackgroundPath(string? background)
    {
        if (string.IsNullOrEmpty(background) || !SafePath.IsPlainName(background)) return null;
        return int.TryParse(background, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? BackgroundFolder + n.ToString("D3", CultureInfo.InvariantCulture) + ".jpg"
            : BackgroundFolder + background + ".jpg";
    }

    /// <summary>
    /// The chapters of a difficulty the player has cleared, as the map shows them: the shown chapter's number − 1
    /// while it has a current stage, its number when it is all clear. Never negative.
    /// </summary>
    public static int ClearedChapters(int shownIndex, bool hasCurrentStage) => Math.Max(0, hasCurrentStage ? shownIndex - 1 : shownIndex);

    /// <summary>The first bonus row of a cleared chapter, in chapter order, that is not claimed yet; null when none.</summary>
    public static ChapterBonusReward? UnclaimedBonus(Func<int, ChapterBonusReward?> rowOfChapter, int clearedChapters, Func<string, bool> isClaimed)
    {
        for (var n = 1; n <= clearedChapters; n++)
            if (rowOfChapter(n) is { settingId: { } id } row && !isClaimed(id)) return row;
        return null;
    }

    /// <summary>The battle button's checks, in order: animation, all clear, unlock requirement, stamina.</summary>
    public static BattleButtonCheck CheckBattle(bool isAnimationPlaying, bool hasCurrentStage, bool isBattleLocked, int ap)
    {
        if (isAnimationPlaying) return BattleButtonCheck.Ignored;
        if (!hasCurrentStage) return BattleButtonCheck.AllClear;
        if (isBattleLocked) return BattleButtonCheck.Locked;
        return ap < StaminaCost ? BattleButtonCheck.NoStamina : BattleButtonCheck.Go;
    }

    /// <summary>The all-clear alert's key of a difficulty.</summary>
    public static string AllClearKey(ChapterDifficulty difficulty) => difficulty == ChapterDifficulty.HARD ? "ChapterAllClearHard" : "ChapterAllClearNormal";

    // The bonus popup's bar: the fill at each cleared-chapter count.
    public static readonly float[] fillAmount = [0, 0.015f, 0.03f, 0.05f, 0.125f, 0.18f, 0.25f, 0.33f, 0.4f, 0.51f, 0.6f, 0.68f, 0.75f, 0.87f];
    public static readonly float[] fillAmount2 = [0, 0.0225f, 0.05f, 0.152f, 0.25f, 0.33f, 0.4f, 0.51f, 0.6f, 0.68f, 0.75f, 0.87f];

    /// <summary>
    /// The bonus popup's bar fill for a count of cleared chapters: the first list below 14 normal chapters, then the
    /// second one round again; hard chapters always round the second. A negative count counts as 0.
    /// </summary>
    public static float BonusFill(ChapterDifficulty difficulty, int clearedChapters)
    {
        var n = Math.Max(0, clearedChapters);
        if (difficulty == ChapterDifficulty.NORMAL)
            return n < fillAmount.Length ? fillAmount[n] : fillAmount2[(n - fillAmount.Length) % fillAmount2.Length];
        return fillAmount2[n % fillAmount2.Length];
    }
}
