using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Screens.Guild;

/// <summary>
/// What the hall's two box bars (the guild's active points, its blessings) share: boxes set up from their rows, the
/// claimed marks, the preview of a box, and the floating labels of what a claim gave.
/// </summary>
static class GuildActivePointBar
{
    /// <summary>The bar over <paramref name="rows"/> in their order: a reached box claims, any other opens the preview.</summary>
    public static void Setup<TRow>(TreasureRewardProgressBarStyle2? bar, IReadOnlyList<TRow> rows, Func<TRow, int> step,
        Action<TreasureRewardProgressCellStyle2> onUnclaimed, Action<TreasureRewardProgressCellStyle2> onPreview)
    {
        if (bar == null || rows.Count == 0) return;
        var steps = rows.Select(step).ToArray();
        bar.SetupProgressBar(steps, rows.Cast<object?>().ToList(), GuildActivePointRules.BarMaximum(steps), true, onUnclaimed, onPreview, onPreview);
    }

    /// <summary>Marks claimed the boxes whose row <paramref name="claimed"/> names (a box not reached yet keeps its look).</summary>
    public static void MarkClaimed<TRow>(TreasureRewardProgressBarStyle2? bar, Func<TRow, bool> claimed)
    {
        if (bar == null) return;
        foreach (var cell in bar.rewardProgressCells)
            if (cell.setting is TRow row && claimed(row)) cell.SetClaimed();
    }

    /// <summary>The preview of a box's rewards, and whether the bar has reached it.</summary>
    public static void OpenPreview(ScreenOpener screens, TreasureRewardProgressBarStyle2 bar, TreasureRewardProgressCellStyle2 cell, RewardSetting[]? rewards, bool activePoint)
    {
        var items = (rewards ?? []).Select(r => r.ToItemData()).ToList();
        var achieved = bar.currentProgress >= cell.progress;
        screens.OpenPopup(InjectedObjectID.GuildBlessingRewardPreview, n => ScreenSetup.Call<GuildBlessingRewardPreview>(n, p =>
        {
            if (activePoint) p.SetUpActivePoint(items, cell.progress, achieved);
            else p.SetUpBlessing(items, cell.progress, achieved);
        }));
    }

    /// <summary>Floats one label per item up over <paramref name="owner"/>.</summary>
    public static void ShowLabels(ScreenOpener screens, IServiceProvider services, Component owner, ItemData[] items)
    {
        if (items.Length == 0 || screens.Template(InjectedObjectID.ItemListLabelGroup) is not { } template) return;
        if (template.Instantiate(services, owner.Node).GetComponent<ItemListLabelGroup>() is { } group) owner.StartRoutine(group.ShowLabels(items, null));
    }
}
