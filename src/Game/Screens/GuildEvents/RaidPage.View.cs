/*
 * Builds the raid hub as two trees: the page with its header, and the menu, which the page keeps
 * as a template until Setup instantiates it under its own node. The menu is built in its state
 * before the entry, with a transparent panel and the cards shifted right. The tweens that bring it
 * in are stored as delegates on the menu and its buttons, and PlayEntry and ButtonsIn run them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.GuildEvents;

// The hub: a header over the menu, whose four banners slide in one after another.

public sealed partial class RaidPage
{
    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(RaidPage));
        var page = ctx.Add<RaidPage>(root);
        PageParts.Header(root, page, Localization.Get("RaidPage_Title", "公會討伐"));
        // Without this template Setup returns before making a menu, so it must be set before Setup
        // runs.
        page.menuPrefab = new UiTemplate(nameof(RaidMenu), BuildMenu);
        return root;
    }

    /// <summary>
    /// The order matters twice: it is the order the banners slide in, and the menu's named button
    /// fields are assigned by index, so moving a row would attach the wrong click handler.
    /// </summary>
    static readonly (string name, string key, string label, string glyph, MaskShape shape, string color)[] Entries =
    [
        ("GuildEventRaceButton", "RaidPage_Race", "飛艇競速", "艇", MaskShape.Drop, "#2B9BB0"),
        ("GuildOccupiedEventButton", "RaidPage_Boss", "公會首領", "首", MaskShape.Shield, "#C8423B"),
        ("AuctionButton", "RaidPage_Auction", "公會拍賣", "拍", MaskShape.Diamond, "#D8902E"),
        ("BackupEventButton", "RaidPage_ComingSoon", "敬請期待", "？", MaskShape.Hexagon, "#6B6F78"),
    ];

    /// <summary>The menu: four banners down the page, each sliding in from the right.</summary>
    public static Node BuildMenu(TemplateContext ctx)
    {
        var root = UI.Node(nameof(RaidMenu)).Fill().Stretch(0, 0, 0, PageParts.HeaderHeight).Node;
        var menu = root.AddComponent<RaidMenu>();
        var panel = UI.Node("Panel").Fill().Under(root).Node;
        // The panel stays invisible until panelTween runs, even if the cards have moved.
        panel.AddComponent<FadeGroup>().Alpha = 0;
        menu.panelTween = () => panel.GetComponent<FadeGroup>()?.FadeTo(1, 0.3f);
        for (int i = 0; i < Entries.Length; i++)
        {
            var (name, key, label, glyph, shape, color) = Entries[i];
            // Tops fall at -40, -310, -580 and -850; with cards 240 high that leaves 30 between
            // them.
            var y = -40 - i * 270;
            var card = Themed.Panel(name, PanelStyle.Card).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(720, y).Size(640, 240).Under(panel).Node;
            var button = card.AddComponent<RaidMenuButton>();
            button.button = PopupParts.Tappable(card);
            Themed.Image("Emblem", new EmblemArt(shape, Color.Hex(color), UiTheme.Colors.Gold, glyph)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(30, 0).Size(180, 180).Under(card);
            Themed.Label("Name", Localization.Get(key, label), TextRole.Title, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(240, 20).Size(370, 64).Under(card);
            button.eventTimeText = Themed.Label("EventTimeText", "", TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(240, -44).Size(370, 40)
                .Under(card).Node.GetComponent<Text>();
            // Added last so that it covers the card's content, and without raycast so that taps
            // still reach the card beneath.
            button.lockGroup = Themed.Panel("LockGroup", PanelStyle.Dim).Fill().Raycast(false).Active(false).Under(card).Node;
            var target = new Vector2(0, y);
            // Card and target are declared inside the loop, so each delegate moves its own card.
            // ButtonsIn waits the same ButtonSlide after the last one starts.
            button.tweenAniamtor = () => card.MoveAnchored(target, RaidPage.ButtonSlide);
            menu.menuButtons.Add(button);
        }
        (menu.guildEventRaceButton, menu.guildOccupiedEventButton, menu.auctionButton, menu.backupEventButton) =
            (menu.menuButtons[0], menu.menuButtons[1], menu.menuButtons[2], menu.menuButtons[3]);
        return root;
    }
}
