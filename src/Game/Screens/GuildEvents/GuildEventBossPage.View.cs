/*
 * Builds the nodes of the guild boss event page, of the player markers on its stage and of its
 * ranking rows. GuildEventBossPage.Build adds the page component first, then creates the sections
 * in drawing order, storing the nodes that change later in the page's fields and binding the
 * buttons to the page's handlers. GuildEventBossParts holds the shared helpers: labels that shrink
 * to fit, the rank medal, and the link between a tab bar and its list. That link runs through the
 * bar's curTabbar value, which SelectTab writes and the subscription made by FollowTabs answers.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Images;
using Game.Ui.Lists;
using Game.Ui.Common.Players;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.GuildEvents;

// The boss event page, back to front: the header, the countdown and time bar, the boss stage with the markers before
// it, the message lines with the two challenge buttons, and the ranking with the own line at the bottom.

static class GuildEventBossParts
{
    /// <summary>
    /// Looks the template up by its key in the service container and gives null when none is
    /// registered under that id, so the result has to be treated as optional.
    /// </summary>
    public static UiTemplate? Template(TemplateContext ctx, string id) => ctx.Services.GetKeyedService<UiTemplate>(id);

    /// <summary>
    /// A ModeParts label whose text shrinks to fit its box, for names and numbers of unknown
    /// length.
    /// </summary>
    public static Text Label(Node parent, string name, string text, TextRole role, Vector2 anchor, Vector2 pos, Vector2 size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = ModeParts.Label(parent, name, text, role, anchor, pos, size, alignment);
        label.BestFit = true;
        label.MinSize = 12;
        // Taken from the font size the role has just set, so a long text can shrink down to 12 but
        // a short one does not grow beyond its role's size.
        label.MaxSize = label.FontSize;
        return label;
    }

    /// <summary>A row's rank: the medal or badge, and the number over it.</summary>
    public static (ThemedImage icon, Text text) Rank(Node row, float x, float size)
    {
        // The pivot is in the middle, so x is the centre of the medal. It starts with the art for
        // ranks without a medal of their own.
        var icon = Themed.Image("RankingIcon", RankMedals.Other).Anchor(AnchorPreset.Left).Pivot(0.5f, 0.5f).Pos(x, 0).Size(size, size).Under(row).Node.GetComponent<ThemedImage>()!;
        // The number gets the same square as the medal and is added after it, so it is drawn on
        // top. With x 44 and size 50, both cover 19 to 69.
        var text = Label(row, "RankingText", "", TextRole.Number, new Vector2(0, 0.5f), new Vector2(x - size / 2, 0), new Vector2(size, size));
        text.Node.Pivot = new Vector2(0, 0.5f);
        return (icon, text);
    }

    /// <summary>Runs <paramref name="onTab"/> with each tab chosen for the owner's life, then chooses the first when none is.</summary>
    public static void FollowTabs(TabBar? bar, Action<int> onTab, Component owner)
    {
        // A subscription to a reactive property receives the current value at once, so a tab that
        // is already chosen reaches onTab here. Null means that no tab is chosen and is passed
        // over. AddTo ends the subscription together with the owner.
        bar?.curTabbar?.Subscribe(c =>
        {
            if (c != null) onTab(c.index);
        }).AddTo(owner);
        // Choosing the first cell sends its index through the subscription above, so the first
        // list is shown without a separate call. A bar without cells is left alone.
        if (bar is { cells.Count: > 0 } b && b.curTabbar?.Value == null) b.curTabbar!.Value = b.cells[0];
    }

    /// <summary>
    /// Lights the tab of <paramref name="index"/> when another one is lit (a list chosen in code, not by a tap); true when it
    /// changed, and the bar's follower then shows that list.
    /// </summary>
    public static bool SelectTab(TabBar? bar, int index)
    {
        // With no tab lit the comparison is false, so any index counts as a change.
        if (bar?.curTabbar is not { } current || current.Value?.index == index) return false;
        // Matches the cell's own index, not its place in the list. An index that no cell has
        // leaves the lit tab as it is.
        if (bar.cells.FirstOrDefault(c => c.index == index) is not { } cell) return false;
        // Assigning the value runs the followers before this method returns, so a caller that gets
        // true need not show the list again. With tab 0 lit, asking for 1 runs onTab(1) and
        // returns true; asking for 1 once more returns false and runs nothing.
        current.Value = cell;
        return true;
    }

    /// <summary>The boss's place: a glow with the figure, and the picture that stands for an unknown boss.</summary>
    public static Art UnknownBossArt { get; } = new EmblemArt(MaskShape.Shield, UiTheme.Colors.PanelTop, UiTheme.Colors.PanelEdge, "?", UiTheme.Colors.TextMuted);
}

public sealed partial class GuildEventBossPage
{
    /// <summary>
    /// Build reads MatePlaces once per marker, so this must not exceed the number of places there;
    /// a ninth marker would index past the end.
    /// </summary>
    public const int MarkerCount = 8;

    /// <summary>
    /// Where the markers stand (their feet, from the stage's top), in rows 80 apart down the stage: the guild mates
    /// filled in order, a pair beside the boss first; the player in the third row in front of the boss. Markers of
    /// one row stand far enough apart that their title, name and guild lines never meet, and each row keeps its
    /// figures to the side of the names and title badges of the row behind (outer and inner columns in turn).
    /// </summary>
    public static readonly Vector2 PlayerPlace = new(0, -460);

    /// <summary>
    /// Index i is the place of otherPlayerPrefabs[i], so the order here decides which spots fill
    /// first. A value is the bottom edge of the marker's node; the figure itself stands 44 higher,
    /// above its name and guild lines. The last row at 540 stays 20 inside the stage, which is 560
    /// high.
    /// </summary>
    public static readonly Vector2[] MatePlaces =
    [
        new(-250, -300), new(250, -300),
        new(-130, -380), new(130, -380),
        new(-250, -460), new(250, -460),
        new(-130, -540), new(130, -540),
    ];

    /// <summary>
    /// The sections are stacked by hand, 10 apart. Measured from the header's lower edge, the
    /// countdown spans 10 to 120, the stage 130 to 690, the messages and buttons 700 to 830, and
    /// the ranking takes the rest from 840. Changing one height means moving all the sections below
    /// it.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(GuildEventBossPage));
        var page = ctx.Add<GuildEventBossPage>(root);
        // The two header buttons hang on the parent of the node that PageParts.Header returns,
        // beside that node and not inside it.
        var header = PageParts.Header(root, page, Localization.Get("GuildEventBossPageTitle", "公會首領")).Node.Parent!;
        Clicks.Bind(ModeParts.Button(header, "HelpButton", "?", ButtonStyle.Secondary, 64, 60, new Vector2(1, 0.5f), new Vector2(-16, 0)), page.OnClickHelpButton, page);
        Clicks.Bind(ModeParts.Button(header, "LogButton", Localization.Get("GuildEventBossPage_Log", "戰況"), ButtonStyle.Secondary, 120, 60, new Vector2(1, 0.5f),
            new Vector2(-92, 0)), page.OnClickLogButton, page);

        // The countdown: before the start its countdown, after it the time left, the bar of the bonus phases and the phase.
        var count = Themed.Panel("CountDownGroup", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 10).Height(110).InsetX(20, 20)
            .Under(root).Node;
        page.countDownGroup = count;
        page.eventStartCountDownText = GuildEventBossParts.Label(count, "EventStartCountDownText", "", TextRole.Number, new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(400, 50));
        page.eventRemainTimeText = GuildEventBossParts.Label(count, "EventRemainTimeText", "", TextRole.Number, new Vector2(0, 1), new Vector2(20, -8), new Vector2(220, 50), TextAnchor.MiddleLeft);
        page.bossPhaseText = GuildEventBossParts.Label(count, "BossPhaseText", "", TextRole.Heading, new Vector2(1, 1), new Vector2(-20, -8), new Vector2(260, 50), TextAnchor.MiddleRight);
        var track = Themed.Panel("TimeBarTrack", PanelStyle.BarTrack).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 14).Height(30).InsetX(20, 20).Under(count).Node;
        page.timeBar = CommonProcessBar.Fill(track, PanelStyle.BarFill);
        page.timeBar.FillAmount = 1;
        // Each split is used as a horizontal anchor, a fraction of the track's width: 0.5 would
        // stand in the middle. The marks therefore keep their place on the bar whatever the
        // screen's width.
        foreach (var split in GuildEventBossRules.TimeBarSplit)
            Themed.Panel("Split", PanelStyle.Header).Anchor(split, 0).Pivot(0.5f, 0).Size(3, 30).Under(track);

        // The boss stage.
        var stage = UI.Node("Stage").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 130).Height(560).InsetX(0, 0).Under(root).Node;
        Themed.Image("Aura", new MaskArt(MaskShape.Glow, Color.Hex("#8A3A4A").Fade(0.5f))).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, 0).Size(520, 420).Under(stage);
        page.bossNameText = GuildEventBossParts.Label(stage, "BossNameText", "", TextRole.Title, new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(420, 56));
        var bossPanel = UI.Node("BossPanel").Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(0, -230).Size(300, 300).Under(stage).Node;
        page.bossPanel = bossPanel;
        var spineHolder = UI.Node("BossSpine").Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 0).Size(10, 10).Under(bossPanel).Node;
        // The boss uses the same loader as the players' figures, at nearly three times their scale
        // of 0.45.
        spineHolder.LocalScale = new Vector2(1.3f, 1.3f);
        page.bossSpineLoader = ctx.Add<HeroSpineLoader>(spineHolder);
        var icon = UI.Node("BossIcon").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(24, -4).Size(80, 80).Under(stage).Node;
        // Fully transparent at first, so the empty icon draws nothing until its colour is given
        // some alpha; it also takes no taps.
        var iconImage = icon.AddComponent(new Image { RaycastTarget = false, Color = Color.White.WithAlpha(0) });
        page.bossIcon = icon.AddComponent(new ImageFromFile { awakeLoad = false, resizeBytexture = false, ui1 = iconImage });
        // Has the same centre as BossPanel, as the unknown icon below has the same place as
        // BossIcon. Each pair is one spot with two pictures, so showing the known boss means
        // hiding these two.
        page.unknownBossImage = Themed.Image("UnknownBossImage", GuildEventBossParts.UnknownBossArt).Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(0, -230).Size(260, 280)
            .Under(stage).Node;
        page.unknownBossIcon = Themed.Image("UnknownBossIcon", new EmblemArt(MaskShape.Circle, UiTheme.Colors.Well, UiTheme.Colors.WellEdge, "?", UiTheme.Colors.TextMuted))
            .Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(24, -4).Size(80, 80).Under(stage).Node;

        // The markers: the player's in the middle, guild mates' to both sides.
        var markers = UI.Node("Markers").Fill().Under(stage).Node;
        page.playerPrefab = GuildEventBossPlayerPrefab.Build(ctx, markers, "PlayerPrefab", PlayerPlace);
        for (int i = 0; i < MarkerCount; i++)
        {
            // The names run from OtherPlayerPrefab0 to OtherPlayerPrefab7, with the number equal
            // to the index in both MatePlaces and otherPlayerPrefabs.
            var marker = GuildEventBossPlayerPrefab.Build(ctx, markers, "OtherPlayerPrefab" + i, MatePlaces[i]);
            // Mate markers start hidden, so a place without a guild mate stays empty; the player's
            // own marker is left active.
            marker.Node.SetActive(false);
            page.otherPlayerPrefabs.Add(marker);
        }
        // The markers run to the boss's place in their own parent.
        bossPanel.SetParent(markers);

        var notStart = Themed.Panel("EventNotStartPanel", PanelStyle.Toast).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 10).Size(560, 60).Under(stage).Node;
        page.eventNotStartPanel = notStart;
        GuildEventBossParts.Label(notStart, "NotStartText", Localization.Get("GuildEventBossPage_NotStart", "首領尚未現身，請做好準備"), TextRole.Body, new Vector2(0.5f, 0.5f),
            Vector2.Zero, new Vector2(420, 50));
        var start = ModeParts.Button(notStart, "EventStartButton", "▶", ButtonStyle.Secondary, 56, 50, new Vector2(1, 0.5f), new Vector2(-6, 0));
        page.eventStartButton = start;
        Clicks.Bind(start, page.OnClickEventStartButton, page);

        // The messages and the two challenges.
        var actions = UI.Node("Actions").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 700).Height(130).InsetX(20, 20).Under(root).Node;
        var messages = Themed.Panel("MessageGroup", PanelStyle.Inset).Anchor(AnchorPreset.StretchLeft).Pivot(0, 0.5f).Pos(0, 0).Width(320).Under(actions).Node;
        page.messageGroup = messages;
        page.messageText = PopupParts.BodyText(messages, "MessageText", 12, 8, 12, 8, TextRole.Secondary);
        page.messageText.FontSize = UiTheme.TextSize.Small;
        // Both challenge buttons share one anchor and are 160 wide, so the x values -180 and 0
        // leave 20 between them.
        page.challengeButton = ChallengeButton(page, actions, "ChallengeButton", Localization.Get("GuildEventBossPage_Challenge", "挑戰"), -180, ButtonStyle.Confirm,
            out page.userChallengeButtonImage, out page.userChallengeCountDownText, page.OnClickChallengeButton);
        page.battleButton = ChallengeButton(page, actions, "BattleButton", Localization.Get("GuildEventBossPage_Battle", "討伐"), 0, ButtonStyle.Primary,
            out page.bossChallengeButtonImage, out page.bossChallengeCountDownText, page.OnClickBattleButton);
        // Stands at the same anchor and x as the battle button and is wider, so the two cover each
        // other whenever both are active.
        page.teamEditButton = ModeParts.Button(actions, "TeamEditButton", Localization.Get("GuildEventBossPage_TeamEdit", "編輯隊伍"), ButtonStyle.Secondary, 220, 90,
            new Vector2(1, 0.5f), new Vector2(0, 0));
        Clicks.Bind(page.teamEditButton, page.OnClickTeamEditButton, page);

        // The ranking.
        var ranking = Themed.Panel("Ranking", PanelStyle.Dark).Fill().Stretch(20, 20, 20, PageParts.HeaderHeight + 840).Under(root).Node;
        page.rankingTabBar = ModeParts.Tabs(ranking, 8, [Localization.Get("GuildEventBossPage_PlayerTab", "個人排名"), Localization.Get("GuildEventBossPage_GuildTab", "公會排名")], 200, 52,
            "RankingTabBar");
        // The 64 below clears the own line, which reaches from 8 to 8 + 52 = 60 above the panel's
        // edge. The row size of 640 by 64 repeats the one in GuildEventBossRankingBar.Build.
        page.rankingScrollModule = ModeParts.List(ctx, ranking, "RankingScrollModule", 12, 64, 12, 70, new Vector2(640, 64), new Vector2(0, 6));
        page.guildEventBossRankingBar = GuildEventBossParts.Template(ctx, InjectedObjectID.GuildEventBossRankingBar);
        // Centred on the list (its insets: 64 below, 70 above), shown while it has no row.
        page.rankingEmptyText = GuildEventBossParts.Label(ranking, "RankingEmptyText", Localization.Get("GuildEventBossPage_RankingEmpty", "尚無排名"), TextRole.Secondary,
            new Vector2(0.5f, 0.5f), new Vector2(0, -3), new Vector2(400, 44));
        var own = Themed.Panel("MyRank", PanelStyle.Card).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 8).Height(52).InsetX(12, 12).Under(ranking).Node;
        page.myRankTitleText = GuildEventBossParts.Label(own, "MyRankTitleText", "", TextRole.Secondary, new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(180, 44), TextAnchor.MiddleLeft);
        page.myRankText = GuildEventBossParts.Label(own, "MyRankText", "", TextRole.Number, new Vector2(0, 0.5f), new Vector2(210, 0), new Vector2(160, 44), TextAnchor.MiddleLeft);
        page.myScoreText = GuildEventBossParts.Label(own, "MyScoreText", "", TextRole.Number, new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(200, 44), TextAnchor.MiddleRight);

        // The start effect, over everything.
        var effect = UI.Node("EventStartEffect").Anchor(AnchorPreset.Center).Size(720, 200).Active(false).Under(root).Node;
        // A banner only: taps go on to the stage beneath it.
        Themed.Panel("Band", PanelStyle.Header).Fill().Raycast(false).Under(effect);
        GuildEventBossParts.Label(effect, "Text", Localization.Get("GuildEventBossPage_StartEffect", "首領戰開始！"), TextRole.Display, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(680, 160)).Color = UiTheme.Colors.TextOnGold;
        // The banner is built inactive and last, so it lies over the other sections once the page
        // switches it on.
        page.eventStartEffect = effect;
        return root;
    }

    /// <summary>
    /// The out arguments write straight into the page's fields, which therefore have to stay
    /// fields: a property cannot be passed as out. The image is null if the button's node carries
    /// no Image.
    /// </summary>
    static Node ChallengeButton(GuildEventBossPage page, Node parent, string name, string label, float x, ButtonStyle style, out Image? image, out Text? countDown, Action click)
    {
        // The button sits 14 above the middle of the strip, which makes room for the countdown
        // text hung beneath it.
        var button = ModeParts.Button(parent, name, label, style, 160, 90, new Vector2(1, 0.5f), new Vector2(x, 14));
        image = button.GetComponent<Image>();
        countDown = GuildEventBossParts.Label(button, "CountDownText", "", TextRole.Caption, new Vector2(0.5f, 0), new Vector2(0, -30), new Vector2(160, 28));
        Clicks.Bind(button, click, page);
        return button;
    }
}

public sealed partial class GuildEventBossPlayerPrefab
{
    /// <summary>
    /// The node is anchored to its parent's top and pivots on its bottom edge, so pos gives the
    /// spot where the marker stands. A taller marker would grow upwards and keep that spot.
    /// </summary>
    public static GuildEventBossPlayerPrefab Build(TemplateContext ctx, Node parent, string name, Vector2 pos)
    {
        var node = UI.Node(name).Anchor(AnchorPreset.Top).Pivot(0.5f, 0).Pos(pos.X, pos.Y).Size(120, 170).Under(parent).Node;
        var marker = ctx.Add<GuildEventBossPlayerPrefab>(node);
        marker.myT = node;
        // The shadow's centre and the figure's base share the height 44, so the figure stands on
        // its shadow; moving one means moving the other. The space below is for the texts: the
        // name line covers 20 to 44, with the guild line under it.
        Themed.Image("Shadow", new MaskArt(MaskShape.Circle, UiTheme.Colors.Shadow)).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0.5f).Pos(0, 44).Size(90, 24).Under(node);
        var holder = UI.Node("HeroSpine").Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 44).Size(10, 10).Under(node).Node;
        holder.LocalScale = new Vector2(0.45f, 0.45f);
        marker.heroSpineLoader = ctx.Add<HeroSpineLoader>(holder);
        marker.nameText = GuildEventBossParts.Label(node, "NameText", "", TextRole.Caption, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(140, 24));
        marker.guildText = GuildEventBossParts.Label(node, "GuildText", "", TextRole.Caption, new Vector2(0.5f, 0), new Vector2(0, -2), new Vector2(140, 22));
        marker.guildText.Color = UiTheme.Colors.TextSecondary;
        marker.playerTitleIcon = PlayerTitleIcon.Build(node, 34);
        // The title icon is moved from its default place to the marker's bottom centre. The height
        // of 32 used next is the middle of the name line, so the icon stands to the left of the
        // name.
        marker.playerTitleIcon.Node.AnchorMin = marker.playerTitleIcon.Node.AnchorMax = new Vector2(0.5f, 0);
        marker.playerTitleIcon.Node.AnchoredPosition = new Vector2(-62, 32);
        return marker;
    }
}

public sealed partial class GuildEventBossRankingBar
{
    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(GuildEventBossRankingBar), PanelStyle.Card).Size(640, 64).Node;
        // Equals the height of the node and the row height that the page gives its ranking list.
        root.AddComponent<LayoutElement>().PreferredHeight = 64;
        var bar = ctx.Add<GuildEventBossRankingBar>(root);
        (bar.rankingIcon, bar.rankingText) = GuildEventBossParts.Rank(root, 44, 50);
        // What differs between a player row and a guild row sits in two groups that fill the same
        // row, so switching between them takes one SetActive on each group. The medal, the rank
        // number and the score hang on the root and serve both.
        var user = UI.Node("UserGroup").Fill().Under(root).Node;
        bar.userGroup = user;
        bar.playerTitleIcon = PlayerTitleIcon.Build(user, 40);
        bar.playerTitleIcon.Node.AnchorMin = bar.playerTitleIcon.Node.AnchorMax = new Vector2(0, 0.5f);
        bar.playerTitleIcon.Node.AnchoredPosition = new Vector2(110, 0);
        bar.userNameText = GuildEventBossParts.Label(user, "UserNameText", "", TextRole.Body, new Vector2(0, 0.5f), new Vector2(140, 0), new Vector2(280, 48), TextAnchor.MiddleLeft);
        // Starts hidden, so a new row has the player form until it is switched.
        var guild = UI.Node("GuildGroup").Fill().Active(false).Under(root).Node;
        bar.guildGroup = guild;
        bar.guildnameText = GuildEventBossParts.Label(guild, "GuildnameText", "", TextRole.Body, new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(250, 48), TextAnchor.MiddleLeft);
        // Covers 350 to 470; the score, 150 wide and 16 from the right edge of the 640 row, begins
        // at 474. A wider text here would run into it.
        bar.involveText = GuildEventBossParts.Label(guild, "InvolveText", "", TextRole.Secondary, new Vector2(0, 0.5f), new Vector2(350, 0), new Vector2(120, 48), TextAnchor.MiddleLeft);
        bar.scoreText = GuildEventBossParts.Label(root, "ScoreText", "", TextRole.Number, new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(150, 48), TextAnchor.MiddleRight);
        return root;
    }
}
