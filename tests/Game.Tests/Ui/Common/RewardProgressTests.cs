/*
 * Exercises three styles of reward progress bar: a basic one, one with reward icons and one with
 * animated boxes. Each test instantiates a bar from its template on a shared canvas, sets up the
 * steps, then moves the progress and marks cells as claimed. Setup comes first because it creates
 * the cells, and progress decides which of them can be claimed. The checks read cell states,
 * positions, texts and callbacks directly from the bar.
 */
using Engine.Core;
using Engine.Ui;
using Game.Data.Progression;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Ui.Common;
using Game.Ui.Lists;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Ui.Common;

[Collection(CoreStatics.Name)]
public sealed class RewardProgressTests : IDisposable
{
    readonly LocalizationScope _texts = WidgetTexts.Install();
    readonly ScreenHost _host;
    readonly Node _canvas;

    public RewardProgressTests()
    {
        _host = WidgetWorld.Host(more: o => o.AddServices(s => s.AddSingleton<UIMemoryPool>()));
        _canvas = UI.Canvas("Bars").Node;
        _host.Loop.Add(_canvas);
        _host.RunFrames(1);
    }

    public void Dispose()
    {
        // The host goes first and the texts last, the reverse of their creation, so the texts are
        // still installed while the host shuts down.
        _host.Dispose();
        _texts.Dispose();
    }

    T Bar<T>(Func<TemplateContext, Node> build) where T : Component
    {
        var bar = new UiTemplate("bar", build).Instantiate(_host.Services, _canvas).GetComponent<T>()!;
        _host.RunFrames(1);
        return bar;
    }

    /// <summary>
    /// Turns each cell's horizontal position into a share of the group's width, 0 at the start and
    /// 1 at the end, so the expected places don't depend on the bar's size.
    /// </summary>
    static float[] Places<T>(RewardProgressBarBase<T> bar) where T : Component =>
        bar.rewardProgressCells.Select(c => c.Node.AnchoredPosition.X / bar.progressGroup!.Size.X).ToArray();

    /// <summary>
    /// A max of -1 means the last step is the maximum. Steps that don't start at 0 get an extra
    /// origin cell, so three steps give four places; steps starting at 0 get none. By proportion,
    /// step 5 of 20 sits at 0.25; otherwise cells are spread evenly, so it sits at 0.5 and the last
    /// step at 1 even with a maximum of 40.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 20, 30 }, -1, false, new[] { 0f, 1 / 3f, 2 / 3f, 1f }, 30)]
    [InlineData(new[] { 10, 20, 30 }, -1, true, new[] { 0f, 1 / 3f, 2 / 3f, 1f }, 30)]
    [InlineData(new[] { 0, 5, 20 }, -1, true, new[] { 0f, 0.25f, 1f }, 20)]
    [InlineData(new[] { 0, 5, 20 }, 40, false, new[] { 0f, 0.5f, 1f }, 40)]
    public void Basic_cells_sit_along_the_bar_with_an_origin(int[] steps, int max, bool byProportion, float[] places, int expectedMax)
    {
        var bar = Bar<TreasureRewardProgressBar>(TreasureRewardProgressBar.Build);
        bar.SetupProgressBar(steps, max, byProportion, null, null);
        Assert.Equal(expectedMax, bar.maxProgress);
        Assert.Equal(places, Places(bar), new FloatNear(0.001f));
        Assert.True(bar.rewardProgressCells[0].initProgressPoint!.ActiveSelf);
        Assert.False(bar.rewardProgressCells[0].rewardProgressPointText!.Node.ActiveSelf);
    }

    sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }

    [Fact]
    public void Basic_progress_is_capped_and_claims_stick_until_the_progress_drops()
    {
        var bar = Bar<TreasureRewardProgressBar>(TreasureRewardProgressBar.Build);
        bar.SetupProgressBar([10, 20, 30], -1, true, null, null);
        // Index 0 is the added origin cell, so the steps 10, 20 and 30 start at index 1.
        var (c10, c20, c30) = (bar.rewardProgressCells[1], bar.rewardProgressCells[2], bar.rewardProgressCells[3]);
        bar.UpdateProgress(15);
        // At progress 15 step 20 is not reached, so claiming it has no effect and it stays
        // disabled.
        c20.SetClaimed();
        Assert.Equal(RewardProgressState.DISABLED, c20.rewardProgressState);
        c10.SetClaimed();
        // A claimed cell must not fall back to claimable, or its reward would be offered again.
        c10.SetCanClaim();
        Assert.Equal(RewardProgressState.CLAIMED, c10.rewardProgressState);
        Assert.True(c10.claimedRewardBtn!.Node.ActiveSelf);
        Assert.False(c10.noticePoint!.ActiveSelf);
        // 45 is capped at the maximum of 30, in the text as well as the fill. Step 30 becomes
        // claimable while the claim on step 10 survives the update.
        bar.UpdateProgress(45);
        Assert.Equal("<color=#44ffaa>30</color>/30", bar.rewardCurrentProgressTxt!.Value);
        Assert.Equal(1, bar.rewardProgressSlider!.FillAmount);
        Assert.Equal(RewardProgressState.CLAIMED, c10.rewardProgressState);
        Assert.Equal(RewardProgressState.UNCLAIMED, c30.rewardProgressState);
        Assert.True(c30.noticePoint!.ActiveSelf);
        // Falling below step 10 clears its claim, so the cell is disabled rather than still
        // claimed.
        bar.UpdateProgress(5);
        Assert.Equal(RewardProgressState.DISABLED, c10.rewardProgressState);
    }

    [Fact]
    public void Basic_buttons_call_back_with_their_cell()
    {
        var tapped = new List<(string, int)>();
        var bar = Bar<TreasureRewardProgressBar>(TreasureRewardProgressBar.Build);
        bar.SetupProgressBar([10, 20], -1, true, c => tapped.Add(("unclaimed", c.progress)), c => tapped.Add(("claimed", c.progress)));
        bar.UpdateProgress(20);
        bar.rewardProgressCells[2].SetClaimed();
        _host.RunFrames(2);
        _host.Click(bar.rewardProgressCells[1].unClaimedRewardBtn!.Node);
        _host.RunSeconds(0.3f);
        _host.Click(bar.rewardProgressCells[2].claimedRewardBtn!.Node);
        Assert.Equal([("unclaimed", 10), ("claimed", 20)], tapped);
        // A claimed button stays enabled here because a callback for claimed cells was given.
        Assert.False(bar.rewardProgressCells[2].claimedRewardBtn!.isDisabled);
    }

    [Fact]
    public void A_claimed_box_without_a_callback_takes_no_tap()
    {
        var bar = Bar<TreasureRewardProgressBar>(TreasureRewardProgressBar.Build);
        bar.SetupProgressBar([10, 20], -1, true, _ => { }, null);
        bar.UpdateProgress(20);
        bar.rewardProgressCells[2].SetClaimed();
        // The null callback disables only the claimed button; the reachable, unclaimed cell next
        // to it keeps its own callback and stays enabled.
        Assert.True(bar.rewardProgressCells[2].claimedRewardBtn!.isDisabled);
        Assert.False(bar.rewardProgressCells[1].unClaimedRewardBtn!.isDisabled);
    }

    [Fact]
    public void The_icon_style_shows_the_first_reward_writes_the_whole_progress_and_previews_whatever_the_state()
    {
        var bar = Bar<TreasureRewardProgressBarCustom>(TreasureRewardProgressBarCustom.Build);
        var previews = new List<int>();
        var rewards = new List<object?> { new[] { new ItemData(AssetType.GOLD, "", 100) }, new[] { new ItemData(AssetType.GEM, "", 5), new ItemData(AssetType.GOLD, "", 1) } };
        bar.SetupProgressBar([10, 30], rewards, -1, true, 0.6f, 0.6f, null, null, null, null, c => previews.Add(c.progress));
        // This style adds no origin cell: two steps give two cells, so indexes match the steps
        // directly. The second step has two rewards, and its icon shows the first of them, the
        // gem.
        Assert.Equal(2, bar.rewardProgressCells.Length);
        Assert.Equal(AssetType.GEM, bar.rewardProgressCells[1].rewardDisplayPos!.GetComponentInChildren<ItemIconController>()!.itemData!.asset_type);
        bar.UpdateProgress(45);
        // The text shows the uncapped 45, while the fill and the stored progress stop at the last
        // step, 30.
        Assert.Equal("45", bar.rewardCurrentProgressTxt!.Value);
        Assert.Equal(1, bar.rewardProgressSlider!.FillAmount);
        Assert.Equal(30, bar.currentProgress);
        _host.RunFrames(2);
        // One cell is claimed and the other is not, yet both taps must reach the preview callback,
        // the only one supplied.
        bar.rewardProgressCells[0].SetClaimed();
        _host.Click(bar.rewardProgressCells[0].rewardBtn!.Node);
        _host.RunSeconds(0.3f);
        _host.Click(bar.rewardProgressCells[1].rewardBtn!.Node);
        Assert.Equal([10, 30], previews);
    }

    [Fact]
    public void The_box_style_plays_the_box_of_each_state()
    {
        var bar = Bar<TreasureRewardProgressBarStyle2>(TreasureRewardProgressBarStyle2.Build);
        bar.SetupProgressBar([5, 10, 15], [null, null, null], -1, true, null, null, null);
        bar.UpdateProgress(12);
        bar.rewardProgressCells[0].SetClaimed();
        // Name of the animation playing on track 0 of a cell's box, or null when nothing plays
        // there.
        string? Box(int i) => bar.rewardProgressCells[i].boxSkeletonGraphic!.Player.GetCurrent(0)?.Animation;
        // Progress 12 covers all three states: step 5 is claimed, step 10 is reached but
        // unclaimed, and step 15 is out of reach.
        Assert.Equal(new string?[] { "Unlocked", "On", "Locked" }, new[] { Box(0), Box(1), Box(2) });
        Assert.True(bar.rewardProgressCells[1].noticePoint!.ActiveSelf);
        Assert.Equal("12", bar.rewardCurrentProgressTxt!.Value);
    }
}
