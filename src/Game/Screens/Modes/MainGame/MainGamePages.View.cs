/*
 * Builds the node trees of the side-content hub and stores the nodes that change later in fields
 * of the components they belong to. Each Build creates a root, attaches its component and fills
 * that component's fields; the page logic then shows, hides or fills those nodes. Texts that
 * depend on data start empty, and lock covers and empty-list notes start hidden. The list
 * sub-pages take their cell sizes from the constants of the row they show, so a row and its cell
 * change together.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Modes.MainGame;

// The side-content hub's trees: the page (its top bar, the three tabs, the sub-page's place, the cover over the
// visit tab), the mini-game cards, the side-story list and its bar, the visit list with its camp tabs and a block.

public sealed partial class MainGameMainPage
{
    /// <summary>
    /// Offsets from the top of the page. The body starts 78 units below the top of the tabs (90 -
    /// 12), which is the room the tab strip has.
    /// </summary>
    public const float TabTop = PageParts.HeaderHeight + 12, BodyTop = PageParts.HeaderHeight + 90;

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(MainGameMainPage));
        var page = ctx.Add<MainGameMainPage>(root);
        PageParts.Header(root, page, Localization.Get("MainGameMainPage_Title", "冒險"));
        // Tab order is a contract: the page casts the chosen cell's index to MainGameSubPage and
        // uses it to index subPages, so labels, enum values and templates must line up.
        page.tabBar = ModeParts.Tabs(root, TabTop, [Localization.Get("MainGameMainPage_Tab_MiniGame", "小遊戲"),
            Localization.Get("MainGameMainPage_Tab_SideStory", "支線故事"), Localization.Get("MainGameMainPage_Tab_Visit", "英雄拜訪")], 200, 62, "TabBar");
        page.pageContainer = UI.Node("PageContainer").Fill().Stretch(0, 0, 0, BodyTop).Under(root).Node;
        // Index 2 is the third label above, the visit tab; moving the tabs means changing this
        // index too.
        var visitTab = page.tabBar.cells[2].Node;
        // Lies over the tab as its child and starts hidden. The page's OnEnable shows it below
        // VisitLevel: level 22 is covered, level 23 is not, and a missing profile counts as level
        // 0.
        var cover = Themed.Panel("LockVisitButton", PanelStyle.Dim).Fill().Active(false).Under(visitTab).Node;
        Themed.Image("Lock", new EmblemArt(MaskShape.Shield, UiTheme.Colors.PanelTop, UiTheme.Colors.PanelEdge, "鎖")).Anchor(AnchorPreset.Center).Size(40, 40).Under(cover);
        PopupParts.Tappable(cover);
        // A tap on the cover shows the locked alert; the cover has its own binding, separate from
        // the tab's selection.
        Clicks.Bind(cover, page.OnClickVisitLocked, page);
        page.LockVisitButton = cover;
        // Same order as the tabs. A template that is not found leaves null in its slot, and
        // SwitchPage then clears the old sub-page and shows nothing in its place.
        page.subPages =
        [
            ScreenTemplates.TryGet(ctx.Services, InjectedObjectID.MainGameSubPageMiniGame),
            ScreenTemplates.TryGet(ctx.Services, InjectedObjectID.MainGameSubPageSideStory),
            ScreenTemplates.TryGet(ctx.Services, InjectedObjectID.MainGameSubPageVisit),
        ];
        return root;
    }
}

public sealed partial class MainGameSubPageMiniGame
{
    public static Node Build(TemplateContext ctx)
    {
        Node root = UI.Node(nameof(MainGameSubPageMiniGame)).Stretch();
        // Has to exist before the table below, which takes its click handlers from this instance.
        var page = ctx.Add<MainGameSubPageMiniGame>(root);
        (string key, string label, string glyph, string hex, Action click)[] games =
        [
            ("MainGameSubPageMiniGame_Game1", "節奏挑戰", "節", "#C46A8A", page.OnClickMiniGame1),
            ("MainGameSubPageMiniGame_Game2", "音符連擊", "音", "#6A8AC4", page.OnClickMiniGame2),
        ];
        // Cards are 390 high and start every 420 units, leaving a gap of 30: the first runs from
        // 30 to 420 below the top, the second starts at 450. ToArray matters, since Select is
        // lazy: without it, going through blocks again for the icons would build a second set of
        // cards.
        var blocks = games.Select((g, i) =>
        {
            var card = Themed.Panel("MiniGame" + (i + 1) + "Block", PanelStyle.Card).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -30 - i * 420).Height(390)
                .InsetX(30, 30).Under(root).Node;
            Themed.Image("Art", new EmblemArt(MaskShape.Circle, Color.Hex(g.hex), UiTheme.Colors.Darker(Color.Hex(g.hex), 0.5f), g.glyph)).Anchor(0, 0.5f).Pivot(0, 0.5f)
                .Pos(30, 30).Size(220, 220).Under(card);
            // The art spans 30 to 250 from the left edge, so the text column at 290 clears it by
            // 40.
            ModeParts.Label(card, "Name", Localization.Get(g.key, g.label), TextRole.Title, new Vector2(0, 1), new Vector2(290, -40), new Vector2(330, 56), TextAnchor.MiddleLeft);
            ModeParts.Label(card, "RewardCaption", Localization.Get("MainGameSubPageMiniGame_Reward", "最高可獲得"), TextRole.Secondary, new Vector2(0, 1), new Vector2(290, -120),
                new Vector2(200, 34), TextAnchor.MiddleLeft);
            // Left without an item here; Setup fills it with the top reward tier of the game.
            var icon = ModeParts.ItemIcon(ctx, card, "RewardIcon", 0.8f, new Vector2(0, 1), new Vector2(290, -160));
            Clicks.Bind(ModeParts.Button(card, "PlayButton", Localization.Get("MainGameSubPageMiniGame_Play", "開始"), ButtonStyle.Primary, 200, 76, new Vector2(1, 0),
                new Vector2(-30, 30)), g.click, page);
            return (card, icon);
        }).ToArray();
        // Setup switches both blocks on or off with the mini-game lock.
        page.miniGame1Block = blocks[0].card;
        page.miniGame2Block = blocks[1].card;
        // Position decides the game: Setup gives icon i the reward of gameType i + 1, so the cards
        // must stay in game order.
        page.rewardIcons = blocks.Select(b => b.icon).ToArray();
        // Shown by Setup only when neither card is active, so it can occupy the middle of the
        // page.
        page.hintsText = ModeParts.Label(root, "HintsText", Localization.Get("MainGameSubPageMiniGame_Hints", "通關第 7 章後開放小遊戲"), TextRole.Secondary, new Vector2(0.5f, 0.5f),
            Vector2.Zero, new Vector2(560, 60));
        return root;
    }
}

public sealed partial class MainGameSubPageSideStory
{
    public static Node Build(TemplateContext ctx)
    {
        Node root = UI.Node(nameof(MainGameSubPageSideStory)).Stretch();
        var page = ctx.Add<MainGameSubPageSideStory>(root);
        page.barScrollview = ModeParts.List(ctx, root, "BarScrollview", 14, 20, 14, 10, new Vector2(MainGameSideStroyBar.Width, MainGameSideStroyBar.Height), new Vector2(0, 12));
        // Falls back to the bar's own Build when no template is registered, so the field is set
        // either way; Fill returns early while it is null.
        page.mainGameSideStoryBarPrefab = ScreenTemplates.TryGet(ctx.Services, InjectedObjectID.MainGameSideStoryBar) ?? new UiTemplate(nameof(MainGameSideStroyBar), MainGameSideStroyBar.Build);
        // Fill shows this and hides the list when there are no stories, and does the reverse
        // otherwise.
        page.noDataGroup = MainGameParts.NoData(root, Localization.Get("MainGameSubPageSideStory_Empty", "目前沒有可進行的支線故事"));
        return root;
    }
}

public sealed partial class MainGameSideStroyBar
{
    /// <summary>
    /// Used both for the bar's panel and for the list's cells, which keeps rows from overlapping or
    /// drifting apart.
    /// </summary>
    public const float Width = 680, Height = 170;

    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(MainGameSideStroyBar), PanelStyle.Card).Size(Width, Height).Node;
        // The bar takes no constructor arguments, so it is added directly, while the sub-pages go
        // through the context to get their services.
        var bar = root.AddComponent<MainGameSideStroyBar>();
        // Kept as a ThemedImage because SetData replaces the art only on that type. An icon key
        // made of digits alone, such as "1023", asks for a hero portrait; any other key leaves
        // this emblem in place.
        bar.heroIcon = Themed.Image("HeroIcon", new EmblemArt(MaskShape.Hexagon, UiTheme.Colors.Bronze, UiTheme.Colors.GoldDark, "傳")).Anchor(0, 0.5f).Pivot(0, 0.5f).Pos(20, 0)
            .Size(120, 120).Under(root).Node.GetComponent<ThemedImage>();
        bar.title = ModeParts.Label(root, "Title", "", TextRole.Heading, new Vector2(0, 1), new Vector2(160, -20), new Vector2(320, 44), TextAnchor.MiddleLeft);
        bar.content = ModeParts.Label(root, "Content", "", TextRole.Secondary, new Vector2(0, 1), new Vector2(160, -72), new Vector2(320, 70), TextAnchor.UpperLeft);
        // Gets its action per row from RegisterGoButtonCallback, which drops the previous
        // subscription first, so a reused row does not start an earlier story as well.
        bar.goButton = ModeParts.Button(root, "GoButton", Localization.Get("MainGameSideStoryBar_Go", "前往"), ButtonStyle.Primary, 150, 70, new Vector2(1, 0.5f), new Vector2(-24, 0))
            .GetComponent<CommonButton>();
        return root;
    }
}

public sealed partial class MainGameSubPageVisit
{
    public static Node Build(TemplateContext ctx)
    {
        Node root = UI.Node(nameof(MainGameSubPageVisit)).Stretch();
        var page = ctx.Add<MainGameSubPageVisit>(root);
        page.remainCountText = ModeParts.Label(root, "RemainCountText", "", TextRole.Body, new Vector2(1, 1), new Vector2(-24, -8), new Vector2(300, 40), TextAnchor.MiddleRight);
        // The first tab stands for all camps and the other four for one camp each.
        page.tabBar = ModeParts.Tabs(root, 56, [Localization.Get("CampsiteTab_All", "全部"), Localization.Get("Campsite_OLYMPUS", "奧林帕斯"),
            Localization.Get("Campsite_THEBES", "底比斯"), Localization.Get("Campsite_OCEAN", "海洋"), Localization.Get("Campsite_UNDERWORLD", "冥界")], 124, 56, "CampTabBar");
        // Two blocks side by side with the gap of 12 take 672 units (2 × 330 + 12).
        page.blockScrollview = ModeParts.List(ctx, root, "BlockScrollview", 14, 20, 14, 130, new Vector2(MainGameVisitBlock.Width, MainGameVisitBlock.Height), new Vector2(12, 12), 2);
        // Uses the block's own Build when no template is registered, as the side-story list does
        // for its bar.
        page.mainGameVisitBlockPrefab = ScreenTemplates.TryGet(ctx.Services, InjectedObjectID.MainGameVisitBlock) ?? new UiTemplate(nameof(MainGameVisitBlock), MainGameVisitBlock.Build);
        page.noDataGroup = MainGameParts.NoData(root, Localization.Get("MainGameSubPageVisit_Empty", "這個陣營沒有可拜訪的英雄"));
        return root;
    }
}

public sealed partial class MainGameVisitBlock
{
    public const float Width = 330, Height = 260;

    /// <summary>
    /// Unlocked and locked contents are two groups filling the same area, of which one is meant to
    /// show at a time. The hero icon sits outside both, so it stays visible in either state.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(MainGameVisitBlock), PanelStyle.Card).Size(Width, Height).Node;
        var block = ctx.Add<MainGameVisitBlock>(root);
        block.heroIcon = ModeParts.HeroIcon(ctx, root, "HeroIcon", IconScale, new Vector2(0, 1), new Vector2(16, -16));
        var unlocked = UI.Node("UnlockedGroup").Fill().Under(root).Node;
        block.nameText = ModeParts.Label(unlocked, "NameText", "", TextRole.Heading, new Vector2(0, 1), new Vector2(126, -20), new Vector2(190, 40), TextAnchor.MiddleLeft);
        // Not kept in a field because its text does not depend on the hero; the amount beside it
        // does, and is kept.
        ModeParts.Label(unlocked, "ShardCaption", Localization.Get("MainGameVisitBlock_Shard", "碎片"), TextRole.Caption, new Vector2(0, 1), new Vector2(126, -66), new Vector2(80, 30), TextAnchor.MiddleLeft);
        block.itemAmountValue = ModeParts.Label(unlocked, "ItemAmountValue", "", TextRole.Number, new Vector2(0, 1), new Vector2(200, -66), new Vector2(110, 30), TextAnchor.MiddleLeft);
        block.goButton = ModeParts.Button(unlocked, "GoButton", Localization.Get("MainGameVisitBlock_Go", "拜訪"), ButtonStyle.Primary, 200, 70, new Vector2(0.5f, 0), new Vector2(0, 20))
            .GetComponent<CommonButton>();
        block.unlockedGroup = unlocked;
        // Starts hidden while the unlocked group starts visible, so a new block looks unlocked
        // until the groups are switched. The name has its own label here because the other one
        // disappears with its group.
        var locked = UI.Node("LockedGroup").Fill().Active(false).Under(root).Node;
        block.lockedNameText = ModeParts.Label(locked, "LockedNameText", "", TextRole.Heading, new Vector2(0, 1), new Vector2(126, -20), new Vector2(190, 40), TextAnchor.MiddleLeft);
        // Sits 96 to 140 above the bottom edge, just clear of the condition text, which ends at 86
        // (22 + 64).
        Themed.Image("Lock", new EmblemArt(MaskShape.Shield, UiTheme.Colors.PanelTop, UiTheme.Colors.PanelEdge, "鎖")).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 96).Size(44, 44).Under(locked);
        block.lockedConditionText = ModeParts.Label(locked, "LockedConditionText", "", TextRole.Secondary, new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(300, 64));
        block.lockedGroup = locked;
        return root;
    }
}

/// <summary>
/// Shared by the side-story and visit sub-pages so that their empty lists look alike.
/// </summary>
static class MainGameParts
{
    /// <summary>The word a sub page shows in place of an empty list: a blank emblem over the reason, hidden until needed.</summary>
    public static Node NoData(Node root, string text)
    {
        // Returned inactive, and the caller must keep the node to be able to show it. In its
        // height of 200, the emblem takes the top 96 and the text the bottom 60, which leaves 44
        // between them.
        var empty = UI.Node("NoDataGroup").Anchor(AnchorPreset.Center).Size(460, 200).Active(false).Under(root).Node;
        Themed.Image("Glyph", new EmblemArt(MaskShape.Hexagon, UiTheme.Colors.PanelEdge, UiTheme.Colors.WellEdge, "空", UiTheme.Colors.TextMuted)).Anchor(AnchorPreset.Top).Pivot(0.5f, 1)
            .Size(96, 96).Under(empty);
        Themed.Label("Text", text, TextRole.Secondary, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(60).Under(empty);
        return empty;
    }
}
