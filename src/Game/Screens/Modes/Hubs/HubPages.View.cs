using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Modes.Hubs;

// The hubs' trees. A hub page is its backdrop and its top bar; its menu, made on the perspective layer above the
// pages, is a panel of large buttons below the top bar; a button is a card with its emblem and name, a red dot,
// and its lock cover with the reason.

public sealed partial class CampaignPage
{
    public static Node Build(TemplateContext ctx)
    {
        Node root = UI.Node(nameof(CampaignPage)).Stretch();
        var page = ctx.Add<CampaignPage>(root);
        HubMenus.Backdrop(root);
        PageParts.Header(root, page, Localization.Get("CampaignPage_Title", "遠征"));
        page.menuPrefab = new UiTemplate("CampaignMenu", BuildMenu);
        return root;
    }

    static readonly (string name, string key, string label, string glyph, string hex)[] Buttons =
    [
        ("ClanTowerButton", "CampaignPage_ClanTower", "氏族之塔", "塔", "#7A6BC4"), ("TowerButton", "CampaignPage_Tower", "試煉之塔", "層", "#C48A4A"),
        ("MultiBossButton", "CampaignPage_MultiBoss", "共鬥魔王", "魔", "#C4564A"), ("MazeButton", "CampaignPage_Maze", "迷宮", "迷", "#4A9AC4"),
        ("FrontlineButton", "CampaignPage_Frontline", "前線", "戰", "#6A8A5A"), ("PetMazeButton", "CampaignPage_PetMaze", "神獸迷宮", "獸", "#5A7A9A"),
    ];

    public static Node BuildMenu(TemplateContext ctx)
    {
        var (root, grid, panel) = HubMenus.Frame("CampaignMenu", 2, new Vector2(320, 300));
        var menu = root.AddComponent<CampaignMenu>();
        menu.panelTween = panel;
        menu.menuButtons = Buttons.Select(b => HubMenus.Button(grid, b.name, Localization.Get(b.key, b.label), b.glyph, Color.Hex(b.hex))).ToArray();
        (menu.clanTowerButton, menu.towerButton, menu.multiBossButton, menu.mazeButton, menu.frontlineButton, menu.petMazeButton) =
            (menu.menuButtons[0], menu.menuButtons[1], menu.menuButtons[2], menu.menuButtons[3], menu.menuButtons[4], menu.menuButtons[5]);
        return root;
    }
}

public sealed partial class AreaPage
{
    public static Node Build(TemplateContext ctx)
    {
        Node root = UI.Node(nameof(AreaPage)).Stretch();
        var page = ctx.Add<AreaPage>(root);
        HubMenus.Backdrop(root);
        PageParts.Header(root, page, Localization.Get("AreaPage_Title", "區域"));
        page.menuPrefab = new UiTemplate("AreaMenu", BuildMenu);
        return root;
    }

    public static Node BuildMenu(TemplateContext ctx)
    {
        var (root, grid, panel) = HubMenus.Frame("AreaMenu", 1, new Vector2(560, 280));
        var menu = root.AddComponent<AreaMenu>();
        menu.panelTween = panel;
        menu.fateButton = HubMenus.Button(grid, "FateButton", Localization.Get("AreaPage_Fate", "命運星盤"), "星", Color.Hex("#5A6AC4"));
        menu.monsterGodButton = HubMenus.Button(grid, "MonsterGodButton", Localization.Get("AreaPage_MonsterGod", "神獸"), "獸", Color.Hex("#C47A4A"));
        menu.titleButton = HubMenus.Button(grid, "TitleButton", Localization.Get("AreaPage_Title_Button", "稱號"), "冠", Color.Hex("#B89A3A"));
        menu.menuButtons = [menu.fateButton, menu.monsterGodButton, menu.titleButton];
        return root;
    }
}

static class HubMenus
{
    /// <summary>A hub page's backdrop, under its top bar and its menu.</summary>
    public static void Backdrop(Node page) =>
        Themed.Image("Backdrop", new PanelArt(new ShapeStyle { Top = UiTheme.Colors.PanelTop, Bottom = UiTheme.Colors.NightDeep, Radius = 0 })).Stretch().Under(page);

    /// <summary>The menu: its panel of buttons below the page's top bar, on a root that leaves the rest of the screen clear.</summary>
    public static (Node root, Node grid, EntranceTween panel) Frame(string name, int columns, Vector2 cell)
    {
        var root = UI.Node(name).Stretch().Node;
        var panel = UI.Node("MenuPanel").Anchor(AnchorPreset.Center).Pos(0, -40).Size(columns * cell.X + (columns - 1) * 24 + 40, 1040).Under(root).Node;
        var grid = UI.Grid("Buttons", cell, new Vector2(24, 26), columns).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -20)
            .Size(columns * cell.X + (columns - 1) * 24, 1000).Under(panel).Node;
        return (root, grid, panel.AddComponent(new EntranceTween { from = new System.Numerics.Vector2(0, -60), fromScale = 0.96f }));
    }

    /// <summary>
    /// A menu button: its card, emblem and name, the red dot, and the lock cover, which dims the card and shows the lock
    /// and its reason in a row under the name, clear of the emblem and the name.
    /// </summary>
    public static CampaignMenuButton Button(Node parent, string name, string label, string glyph, Color color)
    {
        var slot = UI.Node(name + "Slot").Under(parent).Node;
        var node = Themed.Panel(name, PanelStyle.Card).Fill().Under(slot).Node;
        var widget = node.AddComponent<CampaignMenuButton>();
        var face = UI.Node("Face").Fill().Under(node).Node;
        Themed.Image("Glow", new MaskArt(MaskShape.Glow, color.Fade(0.6f))).Anchor(AnchorPreset.Center).Pos(0, 36).Size(260, 200).Under(face);
        Themed.Image("Emblem", new EmblemArt(MaskShape.Hexagon, color, UiTheme.Colors.Darker(color, 0.5f), glyph)).Anchor(AnchorPreset.Center).Pos(0, 36).Size(130, 130).Under(face);
        var text = Themed.Label("Name", label, TextRole.Heading, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 58).Height(44).Under(face).Node;
        text.GetComponent<Text>()!.FontSize = UiTheme.TextSize.Heading;
        widget.button = PopupParts.Tappable(node);
        var lockGroup = Themed.Panel("LockGroup", PanelStyle.Dim).Fill().Active(false).Under(node).Node;
        var lockRow = UI.Row("LockRow", 6, TextAnchor.MiddleCenter, controlSize: true).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 12).Height(40).Under(lockGroup).Node;
        Themed.Image("LockIcon", new EmblemArt(MaskShape.Shield, UiTheme.Colors.PanelTop, UiTheme.Colors.PanelEdge, "鎖")).Layout(preferredWidth: 34, preferredHeight: 34).Under(lockRow);
        widget.lockText = Themed.Label("LockText", "", TextRole.Body, TextAnchor.MiddleCenter).Under(lockRow)
            .Node.GetComponent<Text>();
        widget.lockGroup = lockGroup;
        widget.notice = Themed.Image("Notice", new MaskArt(MaskShape.Circle, UiTheme.Colors.Notice, Color.White.Fade(0.9f))).Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f)
            .Pos(-14, -14).Size(28, 28).Active(false).Under(node).Node;
        widget.tweenAniamtor = node.AddComponent(new EntranceTween { from = new System.Numerics.Vector2(0, -60) });
        return widget;
    }
}
