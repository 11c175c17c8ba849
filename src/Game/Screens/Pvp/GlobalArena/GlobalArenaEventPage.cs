using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;

namespace Game.Screens.Pvp.GlobalArena;

/// <summary>The cross-server week's notice page: sample reward bands and a sample ranking, fixed content.</summary>
public sealed class GlobalArenaEventPage : PageContainer
{
    public GlobalArenaEventPage(UIManager uiManager) : base(uiManager) => pageSignature = PageSignature.GlobalArenaEventPage;

    static readonly RewardData Sample = new(AssetType.ITEM, "1001001", 0);

    public UiTemplate? globalArenaEventRewardBar, globalArenaRankingBar;
    public Node? rewardPanel, rankingPanel;
    public UIScrollModule? rewardBarScrollModule, rankingBarScrollModule;
    public GlobalArenaEventRewardBar? userRewardBar;
    public GlobalArenaEventRankingBar? userRankingBar;
    /// <summary>The two panels' buttons; the one of the panel shown is disabled, as tapping it again would change nothing.</summary>
    public CommonButton? rewardTab, rankingTab;

    void ShowTab(bool reward)
    {
        rewardTab?.SetEnable(!reward);
        rankingTab?.SetEnable(reward);
    }

    protected override void Start()
    {
        base.Start();
        SetReward();
    }

    static RewardData[] Samples(int n) => Enumerable.Repeat(Sample, n).ToArray();

    public void SetReward()
    {
        rankingPanel?.SetActive(false);
        rewardPanel?.SetActive(true);
        ShowTab(reward: true);
        var elements = new List<object?>();
        for (int r = 1; r <= 3; r++) elements.Add((r, r, Samples(6)));
        elements.Add((4, 100, Samples(3)));
        for (int from = 101; from <= 4901; from += 100) elements.Add((from, from + 99, Samples(3)));
        globalArenaEventRewardBar ??= new UiTemplate(nameof(GlobalArenaEventRewardBar), GlobalArenaEventRewardBar.Build);
        rewardBarScrollModule?.SetData(4, globalArenaEventRewardBar, elements, (n, d) =>
        {
            if (d is ValueTuple<int, int, RewardData[]> e) n.GetComponent<GlobalArenaEventRewardBar>()?.SetData(e.Item1, e.Item2, e.Item3);
        }, 1, false);
        userRewardBar?.SetData(50, 50, Samples(3));
    }

    public void SetRanking()
    {
        rewardPanel?.SetActive(false);
        rankingPanel?.SetActive(true);
        ShowTab(reward: false);
        var elements = Enumerable.Range(1, 49).Select(r => (object?)(r, Samples(r <= 3 ? 6 : 3))).ToList();
        globalArenaRankingBar ??= new UiTemplate(nameof(GlobalArenaEventRankingBar), GlobalArenaEventRankingBar.Build);
        rankingBarScrollModule?.SetData(4, globalArenaRankingBar, elements, (n, d) =>
        {
            if (d is ValueTuple<int, RewardData[]> e) n.GetComponent<GlobalArenaEventRankingBar>()?.SetData(e.Item1, e.Item2);
        }, 1, false);
        userRankingBar?.SetData(50, Samples(3));
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(GlobalArenaEventPage));
        var page = ctx.Add<GlobalArenaEventPage>(root);
        PageParts.Header(root, page, Localization.Get("GlobalArenaEventPage_Title", "跨服競技週"));
        var tabs = UI.Row("Tabs", spacing: 16, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 16).Height(70)
            .Under(root).Node;
        var tabButtons = PvpParts.Buttons(tabs,
            [("RewardTab", "GlobalArenaEventPage_Reward", "排名獎勵", page.SetReward), ("RankingTab", "GlobalArenaEventPage_Ranking", "排行榜", page.SetRanking)], page, 240, 64);
        (page.rewardTab, page.rankingTab) = (tabButtons[0].GetComponent<CommonButton>(), tabButtons[1].GetComponent<CommonButton>());
        var reward = UI.Node("RewardPanel").Fill().Stretch(0, 0, 0, PageParts.HeaderHeight + 100).Under(root).Node;
        page.rewardPanel = reward;
        page.rewardBarScrollModule = ModeParts.List(ctx, reward, "RewardBarScrollModule", 16, 170, 16, 0, new Vector2(660, 120), new Vector2(0, 8));
        page.userRewardBar = PvpParts.OwnRow<GlobalArenaEventRewardBar>(GlobalArenaEventRewardBar.Build(ctx), reward, "UserRewardBar", 30);
        var ranking = UI.Node("RankingPanel").Fill().Stretch(0, 0, 0, PageParts.HeaderHeight + 100).Active(false).Under(root).Node;
        page.rankingPanel = ranking;
        page.rankingBarScrollModule = ModeParts.List(ctx, ranking, "RankingBarScrollModule", 16, 170, 16, 0, new Vector2(660, 120), new Vector2(0, 8));
        page.userRankingBar = PvpParts.OwnRow<GlobalArenaEventRankingBar>(GlobalArenaEventRankingBar.Build(ctx), ranking, "UserRankingBar", 30);
        return root;
    }
}

/// <summary>
/// What the two event bars share: the rank (medal or text) and the reward icons, made once and reused, in a row that
/// scrolls sideways when they are more than it shows.
/// </summary>
public abstract class GlobalArenaEventBarBase(IServiceProvider diContainer) : Component
{
    public Art[] rankingSprites = PvpParts.RankSprites;
    public ThemedImage? rankingIcon;
    public Text? rankingText;
    public ScrollRect? rewardIconScroll;
    public Node? rewardIconGrid;
    public readonly List<ItemIconController> rewardIcons = new();
    const float IconGap = 6, IconViewWidth = 420;

    protected void Show(int from, string text, RewardData[] rewards, float scale)
    {
        PvpParts.ShowRank(rankingIcon, rankingText, rankingSprites, from, text);
        if (rewardIconGrid == null) return;
        PvpParts.ShowIcons(diContainer, rewardIconGrid, rewardIcons, rewards.Select(r => r.ToItemData()).ToList(), scale);
        if (rewardIconGrid.GetComponent<HorizontalLayoutGroup>() is { } row)
        {
            // An icon's slot keeps the unscaled size around its scaled picture: take back the empty margins, so the
            // pictures stand IconGap apart and the first and last reach the ends of the row.
            var shrink = UiTheme.Metrics.IconSize * (1 - scale);
            row.Spacing = IconGap - shrink;
            row.Padding = new Padding(-shrink / 2, -shrink / 2, 0, 0);
        }
        if (rewardIconScroll == null) return;
        // A recycled bar starts at the right end of its own icons, not where the last band was scrolled to.
        LayoutRebuilder.ForceRebuild(rewardIconGrid);
        rewardIconScroll.StopMovement();
        rewardIconScroll.HorizontalNormalizedPosition = 1;
    }

    protected static Node Build<T>(TemplateContext ctx, string name) where T : GlobalArenaEventBarBase
    {
        var node = Themed.Panel(name, PanelStyle.Card).Size(660, 120).Node;
        var bar = ctx.Add<T>(node);
        (bar.rankingIcon, bar.rankingText) = PvpParts.RankSlot(node, 80, 16, 200);
        var scroll = UI.ScrollView("RewardIconScroll", vertical: false, horizontal: true, spacing: IconGap)
            .Anchor(1, 0.5f).Pivot(1, 0.5f).Pos(-12, 0).Size(IconViewWidth, 100).Under(node).Node;
        bar.rewardIconScroll = scroll.GetComponent<ScrollRect>();
        bar.rewardIconGrid = bar.rewardIconScroll!.Content;
        // The icons keep their own size and stand at the right, as few as they are: the row is at least as wide as the view.
        var row = bar.rewardIconGrid!.GetComponent<HorizontalLayoutGroup>()!;
        row.ChildAlignment = TextAnchor.MiddleRight;
        row.ControlChildHeight = row.ChildForceExpandHeight = false;
        bar.rewardIconGrid.AddComponent(new LayoutElement { MinWidth = IconViewWidth });
        // Up and down drags between the icons still move the list of bars.
        scroll.AddComponent<ScrollSupport>();
        return node;
    }
}

public sealed class GlobalArenaEventRewardBar(IServiceProvider diContainer) : GlobalArenaEventBarBase(diContainer)
{
    public void SetData(int from, int to, RewardData[] rewards) =>
        Show(from, from == to ? from.ToString(CultureInfo.InvariantCulture) : Localization.Format("GlobalArenaEventRewardBarRanking", from, to), rewards, 0.65f);

    public static Node Build(TemplateContext ctx) => Build<GlobalArenaEventRewardBar>(ctx, nameof(GlobalArenaEventRewardBar));
}

public sealed class GlobalArenaEventRankingBar(IServiceProvider diContainer) : GlobalArenaEventBarBase(diContainer)
{
    public void SetData(int rank, RewardData[] rewards) => Show(rank, rank.ToString(CultureInfo.InvariantCulture), rewards, 0.52f);

    public static Node Build(TemplateContext ctx) => Build<GlobalArenaEventRankingBar>(ctx, nameof(GlobalArenaEventRankingBar));
}
