/*
 * Builds the node trees for the race lobby, its three popups and their list rows, and stores the
 * nodes that change later in the fields of the page, popup or bar component. Each template returns
 * a root; the popups wrap the row methods in a UiTemplate so that their lists can make rows from
 * them, while the ranking popup also calls its row method directly for the player's own bar. The
 * shared helpers place nodes by offset from an anchor, with y growing upwards. The sky art at the
 * end paints the lobby's backdrop, one instance for each layer.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.Players;
using Game.Ui.Lists;
using Game.Ui.Theme;

namespace Game.Screens.GuildEvents.Race;

/// <summary>The race screens' templates.</summary>
public static class RaceViews
{
    /// <summary>
    /// The member and rank sizes each serve twice, as the size of the row's panel and as the cell
    /// size of its list, so changing one here keeps rows and cells in step.
    /// </summary>
    public static readonly Vector2 MemberBarSize = new(600, 96), RankBarSize = new(640, 120), TargetCellSize = new(300, 40), RankUnitSize = new(250, 36);

    /// <summary>
    /// Member rows and ranking rows all hold this same array, and both start their icon on index 3,
    /// the plain circle. Reordering or shortening it therefore affects both kinds of row, and
    /// writing to an element would show in every bar that reads it.
    /// </summary>
    static readonly Art[] RankArts =
    [
        new EmblemArt(MaskShape.Shield, Color.Hex("#E8B54A"), UiTheme.Colors.GoldLight),
        new EmblemArt(MaskShape.Shield, Color.Hex("#B3BBD2"), UiTheme.Colors.Text),
        new EmblemArt(MaskShape.Shield, Color.Hex("#B07A45"), UiTheme.Colors.GoldLight),
        new EmblemArt(MaskShape.Circle, Color.Hex("#2D3757"), UiTheme.Colors.PanelEdge),
    ];

    /// <summary>
    /// Makes an empty label and returns its Text, so the caller must fill Value, either at once for
    /// a fixed caption or later through a component field. The offset counts from the chosen
    /// anchor, by default the parent's centre.
    /// </summary>
    public static Text Text(Node parent, string name, float x, float y, float w, float h, TextRole role = TextRole.Body, TextAnchor align = TextAnchor.MiddleLeft,
        AnchorPreset anchor = AnchorPreset.Center)
    {
        var text = Themed.Label(name, "", role, align).Anchor(anchor).Pos(x, y).Size(w, h).Under(parent).Node.GetComponent<Text>()!;
        text.RichText = true;
        text.BestFit = true;
        text.MinSize = 14;
        // Best fit picks a size between 14 and this cap. Title text gets the Heading cap as well,
        // so a Title label here grows no larger than a Heading one.
        text.MaxSize = role is TextRole.Title or TextRole.Heading ? UiTheme.TextSize.Heading : UiTheme.TextSize.Body;
        return text;
    }

    public static CommonButton Button(Node parent, string name, string label, ButtonStyle style, float x, float y, float w, float h, Action click, Component owner,
        AnchorPreset anchor = AnchorPreset.Center)
    {
        var node = PopupParts.Button(name, label, style, w, h);
        // This node never joins the tree; it only turns the preset into AnchorMin and AnchorMax
        // values, which are copied to the button that PopupParts has already built.
        var holder = UI.Node("x").Anchor(anchor).Node;
        node.AnchorMin = holder.AnchorMin;
        node.AnchorMax = holder.AnchorMax;
        node.AnchoredPosition = new Vector2(x, y);
        node.SetParent(parent);
        Clicks.Bind(node, click, owner);
        return node.GetComponent<CommonButton>()!;
    }

    /// <summary>
    /// Centres a single column of cells by padding the list with half the spare width: a 620 view
    /// with 600 cells gives (620 - 600) / 2 = 10, and 680 with 640 gives 20. The cast drops a half
    /// unit, and a cell wider than the view would make the padding negative. Spacing applies
    /// between rows only.
    /// </summary>
    public static UIScrollModule List(TemplateContext ctx, Node parent, string name, Vector2 view, Vector2 cell, float x, float y, float spacing = 8)
    {
        var list = UIScrollModule.Build(ctx, name, view, cell, new Vector2(0, spacing), new Padding((int)((view.X - cell.X) / 2), 0, 4, 4));
        // Both anchors sit on the parent's centre, so x and y are offsets from there and the list
        // keeps its own size when the parent's changes.
        list.Node.AnchorMin = list.Node.AnchorMax = new Vector2(0.5f, 0.5f);
        list.Node.AnchoredPosition = new Vector2(x, y);
        list.Node.SetParent(parent);
        return list;
    }

    /// <summary>A caption over its value, in a card (the lobby's record).</summary>
    static Text Stat(Node parent, string name, string caption, float x, float y)
    {
        // Inside the 96-high card the caption covers y 6 to 38 and the value -38 to 2, so the two
        // lines don't overlap. Only the value's Text is returned, since the caption is set once
        // here.
        var card = Themed.Panel(name + "Card", PanelStyle.Inset).Pos(x, y).Size(300, 96).Under(parent).Node;
        Text(card, name + "Caption", 0, 22, 280, 32, TextRole.Secondary, TextAnchor.MiddleCenter).Value = caption;
        return Text(card, name, 0, -18, 280, 40, TextRole.Heading, TextAnchor.MiddleCenter);
    }

    // ---------------- the lobby ----------------

    public static Node MainPage(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(GuildEventRaceMainPage));
        // The page component has to exist before the header and the buttons below, because they
        // take it as owner and bind its click methods.
        var page = ctx.Add<GuildEventRaceMainPage>(root);
        page.pageSignature = PageSignature.GuildEventRaceMainPage;
        // The sky goes in before the stars and everything else: layer 0 is opaque and fills the
        // root, so adding it later would cover what came before.
        Themed.Image("Sky", new BakedArt("race-sky-0", new RaceSkyArt(0), 360, 640)).Fill().Under(root);
        Themed.Image("Stars", new BakedArt("race-sky-1", new RaceSkyArt(1), 360, 640)).Fill().Under(root);
        var title = PageParts.Header(root, page, Localization.Get("GuildEventRaceMainPageTitle", "飛艇競速"));
        // Header returns the title's text, not the bar it sits in, so the bar is reached through
        // the title's parent. This relies on the title being a direct child of the bar.
        var header = title.Node.Parent!;
        page.currencyNavbar = ModeParts.Currencies(ctx, header);

        var ship = UI.Node("ShipShow").Pos(0, 300).Size(480, 300).Under(root).Node;
        Themed.Image("Ship", new AirshipArt(Color.Hex("#E8B54A"))).Fill().Under(ship);
        page.guildNameText = Text(root, "GuildNameText", 0, 120, 600, 56, TextRole.Title, TextAnchor.MiddleCenter);

        // The four cards form a two by two grid: centres at x ±160 with a width of 300 leave a gap
        // of 20, and centres at y ±56 with a height of 96 leave 16.
        var record = UI.Node("Record").Pos(0, -60).Size(640, 230).Under(root).Node;
        page.layoutGroup.Add(record);
        page.onBoardNumText = Stat(record, "OnBoardNumText", Localization.Get("GuildEventRaceMainPage_OnBoard", "登艦人數"), -160, 56);
        page.speedText = Stat(record, "SpeedText", Localization.Get("GuildEventRaceMainPage_SpeedRate", "速度倍率"), 160, 56);
        page.cheerNumText = Stat(record, "CheerNumText", Localization.Get("GuildEventRaceMainPage_Cheer", "應援加成"), -160, -56);
        page.powerText = Stat(record, "PowerText", Localization.Get("GuildEventRaceMainPage_Power", "總戰力"), 160, -56);

        Text(root, "CountdownCaption", 0, -220, 600, 36, TextRole.Secondary, TextAnchor.MiddleCenter).Value = Localization.Get("GuildEventRaceMainPage_StartIn", "距離開賽");
        page.countdownText = Text(root, "CountdownText", 0, -262, 600, 50, TextRole.Title, TextAnchor.MiddleCenter);

        // Only this button is kept in a field of the page; the cheer, member list and help buttons
        // are reached through their click handlers alone.
        page.onBoardBtn = Button(root, "OnBoardBtn", Localization.Get("GuildEventRaceMainPage_Board", "登艦"), ButtonStyle.Primary, 0, -370, 300, 80, page.OnClickReadyButton, page);
        Button(root, "CheerButton", Localization.Get("GuildEventRaceMainPage_CheerButton", "應援"), ButtonStyle.Secondary, -170, -480, 220, 70, page.OnClickCheerButton, page);
        Button(root, "MemberListButton", Localization.Get("GuildEventRaceMainPage_MemberList", "登艦名單"), ButtonStyle.Secondary, 170, -480, 220, 70, page.OnClickMemberList, page);
        // Anchored to the top right corner, so the negative offsets move it in from the right edge
        // and down from the top.
        Button(root, "HelpButton", "?", ButtonStyle.Secondary, -50, -150, 60, 60, page.OnClickHelpButton, page, AnchorPreset.TopRight);
        return root;
    }

    // ---------------- popups ----------------

    public static Node MemberListPopup(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildEventRaceMemberListPopup>(ctx, nameof(GuildEventRaceMemberListPopup), 660, 1000,
            Localization.Get("GuildEventRaceMemberListPopup_Title", "登艦名單"));
        // Only the method is stored here; a row is built when the template is instantiated.
        popup.memberBarPrefab = new UiTemplate(nameof(GuildEventRaceMemberBar), MemberBar);
        popup.memberlistScrollview = List(ctx, panel, "MemberlistScrollview", new Vector2(620, 860), MemberBarSize, 0, -30)
            .SayWhenEmpty(Localization.Get("GuildEventRaceMemberListPopup_Empty", "尚無成員登艦"));
        return root;
    }

    public static Node MemberBar(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(GuildEventRaceMemberBar), PanelStyle.Card).Size(MemberBarSize.X, MemberBarSize.Y).Node;
        var bar = root.AddComponent<GuildEventRaceMemberBar>();
        bar.tempRankingIcons = RankArts;
        bar.rankIcon = Themed.Image("RankIcon", RankArts[3]).Anchor(AnchorPreset.Left).Pos(24, 0).Size(64, 64).Under(root).Node.GetComponent<ThemedImage>();
        // Shares the icon's offset and width and is added after it, so the number is drawn on top
        // of the emblem.
        bar.rankText = Text(root, "RankText", 24, 0, 64, 40, TextRole.Heading, TextAnchor.MiddleCenter, AnchorPreset.Left);
        bar.playerTitleIcon = TitleIcon(root, 56, 130);
        bar.nameText = Text(root, "NameText", 170, 0, 260, 40, TextRole.Heading, TextAnchor.MiddleLeft, AnchorPreset.Left);
        bar.powerText = Text(root, "PowerText", -20, 0, 140, 40, TextRole.Body, TextAnchor.MiddleRight, AnchorPreset.Right);
        return root;
    }

    /// <summary>A member's title badge at <paramref name="x"/> from a row's left edge.</summary>
    static PlayerTitleIcon TitleIcon(Node row, float size, float x)
    {
        var icon = PlayerTitleIcon.Build(row, size);
        // Replaces whatever anchors Build left with the middle of the row's left edge, which is
        // what makes x a distance from that edge.
        icon.Node.AnchorMin = icon.Node.AnchorMax = new Vector2(0, 0.5f);
        icon.Node.AnchoredPosition = new Vector2(x, 0);
        return icon;
    }

    public static Node SupportPopup(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildEventRaceSupportPopup>(ctx, nameof(GuildEventRaceSupportPopup), 660, 1000,
            Localization.Get("GuildEventRaceSupportPopup_Title", "飛艇應援"));
        popup.memberBarPrefab = new UiTemplate(nameof(GuildEventRaceSupportBar), SupportBar);
        popup.cheerSpeedBoostText = Text(panel, "CheerSpeedBoostText", 0, 390, 600, 40, TextRole.Heading, TextAnchor.MiddleCenter);
        // The 600 by 72 cell is written out again as the panel size in SupportBar; change both
        // together or rows will no longer match their cells.
        popup.memberlistScrollview = List(ctx, panel, "MemberlistScrollview", new Vector2(620, 560), new Vector2(600, 72), 0, 60);
        Text(panel, "CostCaption", -150, -300, 160, 40, TextRole.Secondary, TextAnchor.MiddleRight).Value = Localization.Get("GuildEventRaceSupportPopup_Cost", "花費");
        popup.cheerCostText = Text(panel, "CheerCostText", 20, -300, 160, 40);
        Text(panel, "RewardCaption", -150, -345, 160, 40, TextRole.Secondary, TextAnchor.MiddleRight).Value = Localization.Get("GuildEventRaceSupportPopup_Reward", "獲得");
        popup.cheerRewardText = Text(panel, "CheerRewardText", 20, -345, 160, 40);
        // Uses the lobby cheer button's localization key, so a changed translation shows in both
        // places.
        popup.cheerBtn = Button(panel, "CheerBtn", Localization.Get("GuildEventRaceMainPage_CheerButton", "應援"), ButtonStyle.Primary, 0, -420, 260, 76, popup.OnClickCheerBtn, popup);
        return root;
    }

    public static Node SupportBar(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(GuildEventRaceSupportBar), PanelStyle.Inset).Size(600, 72).Node;
        var bar = root.AddComponent<GuildEventRaceSupportBar>();
        // The image is the row panel's own background, handed over with two tints; which tint a
        // row gets is not decided here.
        bar.bgImage = root.GetComponent<Image>();
        bar.bgColors = [Color.White, Color.Hex("#C8D2F0")];
        bar.playerTitleIcon = TitleIcon(root, 50, 44);
        bar.playerNameText = Text(root, "PlayerNameText", 90, 0, 300, 40, TextRole.Body, TextAnchor.MiddleLeft, AnchorPreset.Left);
        bar.contributeText = Text(root, "ContributeText", -20, 0, 200, 40, TextRole.Body, TextAnchor.MiddleRight, AnchorPreset.Right);
        return root;
    }

    public static Node RankingPopup(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildEventRaceRankingPopup>(ctx, nameof(GuildEventRaceRankingPopup), 700, 1060,
            Localization.Get("GuildEventRaceRankingPopup_Title", "競速排行"));
        popup.guildEventRaceRankingPopupBar = new UiTemplate(nameof(GuildEventRaceRankingPopupBar), RankingBar);
        popup.rankingScrollModule = List(ctx, panel, "RankingScrollModule", new Vector2(680, 760), RankBarSize, 0, 60);
        // The player's own bar is an ordinary ranking row built outside the list. The list spans y
        // -320 to 440, and this 120-high bar at -400 spans -460 to -340, which leaves 20 between
        // them.
        var own = RankingBar(ctx);
        own.Name = "PlayerRankingBar";
        own.AnchoredPosition = new Vector2(0, -400);
        own.SetParent(panel);
        popup.playerRankingBar = own.GetComponent<GuildEventRaceRankingPopupBar>();
        return root;
    }

    /// <summary>
    /// Serves both the scrolling rows and the player's fixed bar, so a layout change here shows in
    /// both.
    /// </summary>
    public static Node RankingBar(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(GuildEventRaceRankingPopupBar), PanelStyle.Card).Size(RankBarSize.X, RankBarSize.Y).Node;
        var bar = ctx.Add<GuildEventRaceRankingPopupBar>(root);
        bar.rankingSprites = RankArts;
        bar.rankingIcon = Themed.Image("RankingIcon", RankArts[3]).Anchor(AnchorPreset.Left).Pos(16, 0).Size(64, 64).Under(root).Node.GetComponent<ThemedImage>();
        bar.rankingText = Text(root, "RankingText", 16, 0, 64, 40, TextRole.Heading, TextAnchor.MiddleCenter, AnchorPreset.Left);
        bar.guildIcon = Themed.Image("GuildIcon", ArtCatalog.GuildEmblemPlaceholder).Anchor(AnchorPreset.Left).Pos(92, 0).Size(76, 76).Under(root).Node.GetComponent<ThemedImage>();
        bar.guildnameText = Text(root, "GuildnameText", 180, 24, 200, 40, TextRole.Heading, TextAnchor.MiddleLeft, AnchorPreset.Left);
        bar.involveText = Text(root, "InvolveText", 320, -24, 80, 34, TextRole.Secondary, TextAnchor.MiddleLeft, AnchorPreset.Left);
        bar.scoreText = Text(root, "ScoreText", 180, -24, 130, 34, TextRole.Body, TextAnchor.MiddleLeft, AnchorPreset.Left);
        var icons = new List<ItemIconController>();
        for (var i = 0; i < 2; i++)
        {
            var icon = ItemIconController.Build(ctx);
            icon.AnchorMin = icon.AnchorMax = new Vector2(1, 0.5f);
            // Offsets run from the row's right edge: the first icon lands at -150 and the second
            // at -150 + 96 = -54.
            icon.AnchoredPosition = new Vector2(-150 + i * 96, 0);
            icon.SetParent(root);
            icons.Add(icon.GetComponent<ItemIconController>()!);
        }
        bar.icons = icons.ToArray();
        return root;
    }
}

/// <summary>The race's sky: a night gradient with stars, a planet on the lobby and the far layers of the race page.</summary>
public sealed class RaceSkyArt(int layer) : Art
{
    /// <summary>
    /// Scatters 28 stars by modular arithmetic instead of a random source, so the sky is the same
    /// on every run. Positions are fractions from 0 to 0.99 and sizes run from 6 to 14: star 3 gets
    /// x 0.11, y 0.59 and size 6 + 21 % 9 = 9. No two stars share an x or a y, as 37 and 53 have no
    /// common factor with 100.
    /// </summary>
    static readonly (float x, float y, float size)[] Stars =
        Enumerable.Range(0, 28).Select(i => ((i * 37 % 100) / 100f, (i * 53 % 100) / 100f, 6f + i * 7 % 9)).ToArray();

    /// <summary>
    /// Only the gradient layer fills its whole rectangle; a star layer must report false because
    /// what lies behind it shows between the stars.
    /// </summary>
    public override bool Opaque => layer == 0;

    public override void Draw(in ArtCanvas c)
    {
        var d = c.Dest;
        var r = c.Renderer;
        if (layer == 0)
        {
            const int Bands = 16;
            // Approximates the gradient with flat bands, each one unit taller than its share so
            // that rounding leaves no seams. At height 640 a band starts every 40 units and is 41
            // tall. The blend stops at 15/16, just short of the second colour.
            for (var i = 0; i < Bands; i++)
                r.FillRect(new Rect(d.X, d.Y + d.Height * i / Bands, d.Width, d.Height / Bands + 1),
                    c.Paint(Color.Lerp(Color.Hex("#0B0E28"), Color.Hex("#3B2A6B"), i / (float)Bands)));
            return;
        }
        // Both factors rise with the layer number: layer 1 passes 0.65 and 0.19, layer 2 passes
        // 0.8 and 0.23.
        Art.StarField(c, Stars, 0.5f + layer * 0.15f, 0.15f + layer * 0.04f);
    }
}
