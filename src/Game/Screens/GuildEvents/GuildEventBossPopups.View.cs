/*
 * Builds the node trees for the boss event's popups and list rows, and stores the nodes that
 * change later in fields for the other halves of these partial classes to fill. A popup starts
 * from PopupParts.Titled, which hands back the root, the panel to build in and the popup
 * component; a row starts from a card panel and adds its own component. Lists receive their rows
 * as templates fetched by InjectedObjectID, while the ranking popup also builds one row directly.
 * No event data is read here, so data-driven texts start empty until a Setup, Set or Refresh
 * method runs.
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

namespace Game.Screens.GuildEvents;

// The trees of the boss event's popups and their rows.

public sealed partial class GuildEventBossChallengePopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildEventBossChallengePopup>(ctx, nameof(GuildEventBossChallengePopup), 680, 1000,
            Localization.Get("GuildEventBossChallengePopup_Title", "挑戰其他公會"));
        // The 620 by 130 given here is also the size GuildEventBossChallengeBar.Build gives its
        // root, so the two must change together.
        popup.memberScrollModule = ModeParts.List(ctx, panel, "MemberScrollModule", 16, 24, 16, 80, new Vector2(620, 130), new Vector2(0, 8));
        popup.guildEventBossChallengeBarPrefab = GuildEventBossParts.Template(ctx, InjectedObjectID.GuildEventBossChallengeBar);
        popup.emptyText = GuildEventBossParts.Label(panel, "EmptyText", Localization.Get("GuildEventBossChallengePopup_Empty", "目前沒有可挑戰的其他公會成員"),
            TextRole.Secondary, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 80));
        // Hidden until Refresh has counted the challengeable members, so the message does not show
        // before the list is known to be empty.
        popup.emptyText.Node.SetActive(false);
        return root;
    }
}

public sealed partial class GuildEventBossChallengeBar
{
    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(GuildEventBossChallengeBar), PanelStyle.Card).Size(620, 130).Node;
        // Repeats the panel's height as the preferred height, so a layout group that sizes its
        // children gives the row the same 130.
        root.AddComponent<LayoutElement>().PreferredHeight = 130;
        var bar = ctx.Add<GuildEventBossChallengeBar>(root);
        bar.rankText = GuildEventBossParts.Label(root, "RankText", "", TextRole.Number, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(50, 50));
        var slot = UI.Node("PlayerIconSlot").Anchor(0, 0.5f).Pivot(0, 0.5f).Pos(70, 0).Size(96, 96).Under(root).Node;
        // The icon is built for the same 96 as its slot; resizing one means resizing the other.
        bar.playerIcon = PlayerIcon.Build(ctx, slot, 96);
        bar.playerTitleIcon = PlayerTitleIcon.Build(root, 36);
        // Both anchors go to the top left corner, so the position below is an offset from that
        // corner and the icon does not stretch with the row. The name label uses the same corner
        // and starts further right, at 214.
        bar.playerTitleIcon.Node.AnchorMin = bar.playerTitleIcon.Node.AnchorMax = new Vector2(0, 1);
        bar.playerTitleIcon.Node.AnchoredPosition = new Vector2(190, -26);
        bar.nameText = GuildEventBossParts.Label(root, "NameText", "", TextRole.Heading, new Vector2(0, 1), new Vector2(214, -8), new Vector2(220, 40), TextAnchor.MiddleLeft);
        bar.guildText = GuildEventBossParts.Label(root, "GuildText", "", TextRole.Secondary, new Vector2(0, 0.5f), new Vector2(180, -2), new Vector2(250, 34), TextAnchor.MiddleLeft);
        bar.powerText = GuildEventBossParts.Label(root, "PowerText", "", TextRole.Number, new Vector2(0, 0), new Vector2(180, 10), new Vector2(140, 34), TextAnchor.MiddleLeft);
        // The offset 320 is the power label's 180 plus its width of 140, so widening the power
        // text means moving the score.
        bar.scoreText = GuildEventBossParts.Label(root, "ScoreText", "", TextRole.Number, new Vector2(0, 0), new Vector2(320, 10), new Vector2(130, 34), TextAnchor.MiddleLeft);
        // Starts hidden; Setup shows it only for a member whose id is in the manager's
        // userIdThatChallengedMe.
        bar.fightBeforeIcon = Themed.Image("FightBeforeIcon", new EmblemArt(MaskShape.Shield, Color.Hex("#C8423B"), UiTheme.Colors.GoldDark, "仇"))
            .Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-176, -8).Size(40, 40).Active(false).Under(root).Node;
        var button = ModeParts.Button(root, "BattleButton", "", ButtonStyle.Confirm, 150, 80, new Vector2(1, 0.5f), new Vector2(-14, 0));
        // The button is made with an empty caption, and that caption is kept as coolDownText. One
        // text therefore carries both the challenge wording and the protection time, chosen in
        // Setup.
        bar.coolDownText = button.GetComponentInChildren<Text>();
        Clicks.Bind(button, bar.OnClickBattleButton, bar);
        return root;
    }
}

public sealed partial class GuildEventBossLogPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildEventBossLogPopup>(ctx, nameof(GuildEventBossLogPopup), 660, 900, Localization.Get("GuildEventBossLogPopup_Title", "戰況紀錄"));
        // The order of the captions is a contract with Refresh: index 0 shows the whole history,
        // the other tab the player's own.
        popup.tabBar = ModeParts.Tabs(panel, 70, [Localization.Get("GuildEventBossLogPopup_All", "全部"), Localization.Get("GuildEventBossLogPopup_Mine", "與我相關")], 200, 52);
        var well = Themed.Panel("HistoryWell", PanelStyle.Inset).Fill().Stretch(20, 24, 20, 140).Under(panel).Node;
        var scroll = UI.ScrollView("ScrollRect").Fill().Stretch(12, 12, 12, 12).Under(well).Node;
        popup.scrollRect = scroll.GetComponent<ScrollRect>();
        var text = Themed.Label("HistoryText", "", TextRole.Body, TextAnchor.UpperLeft).Under(popup.scrollRect!.Content!).Node;
        // Makes the text node as tall as its lines need, so the history can grow past the visible
        // area and be scrolled.
        text.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        popup.historyText = text.GetComponent<Text>();
        // Set after the label is made, because the Body role brings its own size and this one has
        // to win.
        popup.historyText!.FontSize = UiTheme.TextSize.Small;
        return root;
    }
}

public sealed partial class GuildEventBossRankingPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildEventBossRankingPopup>(ctx, nameof(GuildEventBossRankingPopup), 680, 1060,
            Localization.Get("GuildEventBossRankingPopup_Title", "首領戰排名"));
        // OnClickRankingTabBar depends on this order: 0 fills the list with players, 1 with
        // guilds.
        popup.rankingTabBar = ModeParts.Tabs(panel, 70, [Localization.Get("GuildEventBossPage_PlayerTab", "個人排名"), Localization.Get("GuildEventBossPage_GuildTab", "公會排名")],
            200, 52, "RankingTabBar");
        // The 170 kept free at the bottom holds the player's own row: it sits 30 up and is 120
        // high, so it ends at 150 and leaves a gap of 20.
        popup.rankingScrollModule = ModeParts.List(ctx, panel, "RankingScrollModule", 16, 170, 16, 140, new Vector2(620, 120), new Vector2(0, 8));
        popup.guildEventBossRankingPopupBar = GuildEventBossParts.Template(ctx, InjectedObjectID.GuildEventBossRankingPopupBar);
        // A second use of the row's Build, outside the list, so the player's own standing stays in
        // view while the list scrolls.
        var own = GuildEventBossRankingPopupBar.Build(ctx);
        own.Name = "PlayerRankingBar";
        own.SetParent(panel);
        // Anchors and pivot all sit at the bottom centre, so the position that follows measures
        // from the panel's lower edge to the row's lower edge.
        own.AnchorMin = own.AnchorMax = own.Pivot = new Vector2(0.5f, 0);
        own.AnchoredPosition = new Vector2(0, 30);
        popup.playerRankingBar = own.GetComponent<GuildEventBossRankingPopupBar>();
        return root;
    }
}

public sealed partial class GuildEventBossRankingPopupBar
{
    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(GuildEventBossRankingPopupBar), PanelStyle.Card).Size(620, 120).Node;
        root.AddComponent<LayoutElement>().PreferredHeight = 120;
        var bar = ctx.Add<GuildEventBossRankingPopupBar>(root);
        // The first podium picture is only a start value, since SetRankingIcon picks the picture
        // for ranks 1 to 3 and hides the icon otherwise. It spans x 15 to 85, the same area as the
        // rank text, so only one of the two may be visible.
        bar.rankingIcon = Themed.Image("RankingIcon", RankMedals.Podium[0]).Anchor(AnchorPreset.Left).Pivot(0.5f, 0.5f).Pos(50, 0).Size(70, 70).Under(root).Node.GetComponent<ThemedImage>();
        bar.rankingText = GuildEventBossParts.Label(root, "RankingText", "", TextRole.Heading, new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(90, 60));
        // With the pivot on the left edge, the 90 wide text runs from x 6 to 96, centred almost
        // exactly over the medal.
        bar.rankingText.Node.Pivot = new Vector2(0, 0.5f);

        // The player and guild panels both fill the row and lie on top of each other;
        // SetPlayerData and SetGuildData each show one and hide the other. New figures belong
        // under the panel of their kind, or they would show for both.
        var player = UI.Node("PlayerPanel").Fill().Under(root).Node;
        bar.playerPanel = player;
        var slot = UI.Node("PlayerIconSlot").Anchor(0, 0.5f).Pivot(0, 0.5f).Pos(104, 0).Size(90, 90).Under(player).Node;
        bar.playerIcon = PlayerIcon.Build(ctx, slot, 90);
        bar.playerTitleIcon = PlayerTitleIcon.Build(player, 34);
        bar.playerTitleIcon.Node.AnchorMin = bar.playerTitleIcon.Node.AnchorMax = new Vector2(0, 1);
        bar.playerTitleIcon.Node.AnchoredPosition = new Vector2(222, -28);
        bar.userNameText = GuildEventBossParts.Label(player, "UserNameText", "", TextRole.Heading, new Vector2(0, 1), new Vector2(244, -10), new Vector2(220, 40), TextAnchor.MiddleLeft);
        bar.playerGuildNameText = GuildEventBossParts.Label(player, "PlayerGuildNameText", "", TextRole.Secondary, new Vector2(0, 0), new Vector2(210, 12), new Vector2(220, 34),
            TextAnchor.MiddleLeft);
        // Anchored to the right edge with a negative offset and right-aligned, so longer numbers
        // grow to the left instead of leaving the row.
        bar.battlePowerText = GuildEventBossParts.Label(player, "BattlePowerText", "", TextRole.Number, new Vector2(1, 0), new Vector2(-16, 12), new Vector2(150, 34), TextAnchor.MiddleRight);
        bar.rankingPointText = GuildEventBossParts.Label(player, "RankingPointText", "", TextRole.Number, new Vector2(1, 1), new Vector2(-16, -10), new Vector2(150, 40), TextAnchor.MiddleRight);

        // Starts inactive so that a fresh row shows one set of figures, the player's, before any
        // data arrives.
        var guild = UI.Node("GuildPanel").Fill().Active(false).Under(root).Node;
        bar.guildPanel = guild;
        // Not kept in a field, because nothing in the row changes it: each guild gets the same
        // emblem.
        Themed.Image("GuildIcon", new EmblemArt(MaskShape.Shield, UiTheme.Colors.PanelTop, UiTheme.Colors.Gold, "會")).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(104, 0)
            .Size(86, 86).Under(guild);
        bar.guildNameText = GuildEventBossParts.Label(guild, "GuildNameText", "", TextRole.Heading, new Vector2(0, 1), new Vector2(210, -10), new Vector2(240, 40), TextAnchor.MiddleLeft);
        bar.guildLevelText = GuildEventBossParts.Label(guild, "GuildLevelText", "", TextRole.Secondary, new Vector2(0, 0), new Vector2(210, 12), new Vector2(100, 34), TextAnchor.MiddleLeft);
        bar.guildPlayerCountText = GuildEventBossParts.Label(guild, "GuildPlayerCountText", "", TextRole.Secondary, new Vector2(0, 0), new Vector2(320, 12), new Vector2(100, 34),
            TextAnchor.MiddleLeft);
        bar.guildRankingPointText = GuildEventBossParts.Label(guild, "GuildRankingPointText", "", TextRole.Number, new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(160, 40),
            TextAnchor.MiddleRight);
        return root;
    }
}

public sealed partial class GuildEventBossResultPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildEventBossResultPopup>(ctx, nameof(GuildEventBossResultPopup), 660, 880, Localization.Get("GuildEventBossResultPopup_Title", "活動結算"));
        popup.descriptionText = PopupParts.BodyText(panel, "DescriptionText", 24, 470, 24, 80);
        // The caption fits between the two areas around it: the description ends 470 above the
        // bottom, and with a panel height of 880 the item list, 470 from the top, begins at 410.
        GuildEventBossParts.Label(panel, "ItemCaption", Localization.Get("GuildEventBossResultPopup_Items", "公會拍賣品"), TextRole.Secondary, new Vector2(0.5f, 0), new Vector2(0, 420),
            new Vector2(300, 36));
        // The 130 at the bottom clears the two buttons, which start at 30 and are 76 high, ending
        // at 106.
        popup.uiScrollModule = ModeParts.List(ctx, panel, "ItemScrollModule", 24, 130, 24, 470, new Vector2(100, 100), new Vector2(10, 10), 5);
        popup.itemIconPrefab = GuildEventBossParts.Template(ctx, InjectedObjectID.ItemIconController);
        // One button serves several events; its handler chooses the ranking popup from the
        // auction's source type stored by Setup.
        Clicks.Bind(ModeParts.Button(panel, "RankingButton", Localization.Get("GuildEventBossResultPopup_Ranking", "查看排名"), ButtonStyle.Secondary, 240, 76, new Vector2(0, 0),
            new Vector2(60, 30)), popup.OnClickRankingButton, popup);
        Clicks.Bind(ModeParts.Button(panel, "AuctionButton", Localization.Get("GuildEventBossResultPopup_Auction", "前往拍賣"), ButtonStyle.Primary, 240, 76, new Vector2(1, 0),
            new Vector2(-60, 30)), popup.OnClickAuction, popup);
        return root;
    }
}
