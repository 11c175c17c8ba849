/*
 * Builds the node trees of the multi-player boss mode in code. A `Build` makes a root node, adds
 * its page, popup or bar component, then fills that component's fields with the nodes it creates
 * and binds buttons to its handlers, so the component has to exist before anything is wired to it.
 * The trees come out blank: captions that depend on data are empty strings, and alternative groups
 * start hidden for the component to switch on. Repeated pieces such as menu cells and list bars
 * are held as templates and instantiated later. `MultiBossParts` supplies the shared rows, menus,
 * check boxes and lock figure.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.Players;
using Game.Ui.Figures;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Modes.MultiBoss;

// The multi-player boss's trees: the boss page (tabs across the top, the boss in the middle with its lock, the rewards
// and the team or solo buttons below), the unlock page, the lobby with its three slots, and the popups.

static class MultiBossParts
{
    /// <summary>
    /// Asks the container for the template registered under this key. `GetKeyedService` gives null
    /// when there is none, so a field that receives the result can be null; the lobby tests for
    /// that before it instantiates the currency holder.
    /// </summary>
    public static UiTemplate? Template(TemplateContext ctx, string id) => ctx.Services.GetKeyedService<UiTemplate>(id);

    /// <summary>A select-menu cell: a steel tab, gold when chosen, dimmed when locked.</summary>
    public static Node Cell(TemplateContext ctx, float width = 180, float height = 60)
    {
        var cell = PopupParts.SelectTab("SelectMenuCell", "", width, height);
        // The dimming panel starts inactive and is stored in the cell's `OnLockImage`. The lock
        // mark is made a child of this panel, so switching the one node shows or hides both.
        cell.OnLockImage = Themed.Panel("Lock", PanelStyle.Dim).Fill().Active(false).Under(cell.Node).Node;
        Themed.Label("LockMark", "鎖", TextRole.Caption, TextAnchor.MiddleRight).Fill().Stretch(0, 0, 8, 0).Under(cell.OnLockImage);
        return cell.Node;
    }

    /// <summary>A row of menu cells.</summary>
    public static SelectMenu Menu(Node parent, string name, float top, float height, float insetX = 20)
    {
        // The row hangs from the parent's top edge. Since y grows upward, the positive `top` is
        // negated: 110 puts the row's upper edge 110 units below the parent's. The width follows
        // the parent, less `insetX` on either side.
        var row = UI.Row(name, spacing: 10, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -top).Height(height).InsetX(insetX, insetX)
            .Under(parent).Node;
        var menu = row.AddComponent<SelectMenu>();
        // The menu has no cells when it is returned. With this flag off, the first selection is
        // left to the code that fills the menu.
        menu.selectFirstOnStart = false;
        return menu;
    }

    /// <summary>
    /// Uses one vector for both anchor and pivot, so `pos` is measured between matching corners.
    /// For example, anchor (1, 1) with position (-60, -90) puts the box's top right corner 60 units
    /// left of and 90 below the parent's top right corner. The box starts unticked.
    /// </summary>
    public static Toggle Check(Node parent, string name, string label, Vector2 anchor, Vector2 pos, float width = 220)
    {
        var node = UI.Toggle(name, false, label, null, UiTheme.TextSize.Body).Anchor(anchor.X, anchor.Y).Pivot(anchor.X, anchor.Y).Pos(pos.X, pos.Y).Size(width, 56).Under(parent).Node;
        // Recolours the toggle's texts after it is built; inactive ones are included so that a
        // text which is shown later has the same colour.
        foreach (var t in node.GetComponentsInChildren<Text>(includeInactive: true)) t.Color = UiTheme.Colors.Text;
        return node.GetComponent<Toggle>()!;
    }

    /// <summary>
    /// Has the same placement as `Menu` but returns the bare row without a `SelectMenu`, for
    /// content that isn't chosen from, such as reward icons.
    /// </summary>
    public static Node Row(Node parent, string name, float top, float height, float spacing = 12, float inset = 20) =>
        UI.Row(name, spacing: spacing, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -top).Height(height).InsetX(inset, inset)
            .Under(parent).Node;

    /// <summary>A row of small buttons along the bottom, <paramref name="bottom"/> above it; "?" buttons are narrow.</summary>
    public static void SmallButtons(Node parent, Component owner, float bottom, float height, params (string name, string label, Action action)[] buttons)
    {
        // The row is measured from the bottom edge, so `bottom` is used as it stands, without the
        // sign change that the top-anchored rows need.
        var row = UI.Row("SmallButtons", spacing: 12, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, bottom).Height(height)
            .InsetX(20, 20).Under(parent).Node;
        foreach (var (name, label, action) in buttons)
        {
            // The label alone decides the width. Three worded buttons and one "?" come to 3 * 170
            // + 80 + 3 * 12 = 626 units, which has to fit in the parent's width less the 40 units
            // of inset.
            var width = label == "?" ? 80 : 170;
            var b = PopupParts.Button(name, label, ButtonStyle.Secondary, width, height - 4);
            // The width is given to the layout element as well as to the button, so the row's
            // layout works with the same figure as the button's own size.
            b.AddComponent<LayoutElement>().PreferredWidth = width;
            b.SetParent(row);
            Clicks.Bind(b, action, owner);
        }
    }

    /// <summary>
    /// `Stretch` takes its margins as left, bottom, right, top, so `bottom` goes second and `top`
    /// fourth, the reverse of this method's own parameter order.
    /// </summary>
    public static Node Column(Node parent, string name, float top, float bottom) =>
        UI.Column(name, spacing: 10).Fill().Stretch(24, bottom, 24, top).Under(parent).Node;

    /// <summary>The lock over a locked boss: a shield that shatters ("animation").</summary>
    public static SkeletonData LockSkeleton { get; } = BuildLock();

    /// <summary>
    /// Runs once, when the class's static state is set up, and the resulting skeleton data is
    /// shared by the lock figures built from it. The theme's colours are read at that moment, so a
    /// later change to them wouldn't reach the lock.
    /// </summary>
    static SkeletonData BuildLock()
    {
        var rig = new FigureRig("MultiBossLock", 200, 220);
        // Shackle and body get separate bones so that the shackle can lift and turn while the body
        // only grows. The keyhole hangs on the body bone and therefore scales with it.
        rig.Bone("shackle", "root", 0, 60).Bone("body", "root", 0, 0);
        rig.Part("shackle", "shackle", PartShape.Ring, 0, 10, 110, 120, UiTheme.Colors.GoldLight);
        rig.Part("body", "body", PartShape.Box, 0, 0, 150, 120, UiTheme.Colors.GoldDark);
        rig.Part("hole", "body", PartShape.Ellipse, 0, 6, 26, 34, UiTheme.Colors.Night);
        // The shackle rises 40 units in the first 0.3 s, then turns by 40 degrees until 0.8 s,
        // while the body swells to 1.4 times its size. The parts keep full opacity up to 0.5 s and
        // fade to nothing at 0.8 s. A part added to the rig must also be listed in `Tint`, or it
        // stays visible when the clip ends.
        rig.Clip("animation", 0.8f).Move("shackle", (0, 0, 0), (0.3f, 0, 40)).Rotate("shackle", (0.3f, 0), (0.8f, 40))
            .Scale("body", (0, 1, 1), (0.5f, 1.2f, 1.2f), (0.8f, 1.4f, 1.4f))
            .Tint(["shackle", "body", "hole"], (0, Color.White), (0.5f, Color.White), (0.8f, Color.White.WithAlpha(0))).Done();
        return rig.Data;
    }
}

public sealed partial class MultiBossPage
{
    /// <summary>
    /// Lays the page out from the header downwards and from the bottom edge upwards. Below the
    /// header the tabs start at 16, the stage runs from 120 to 680 and the rewards from 690 to 840,
    /// so a change in one height means moving the blocks after it.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(MultiBossPage));
        var page = ctx.Add<MultiBossPage>(root);
        // `Header` returns the title text, so the header bar itself is reached through that text's
        // parent; the currency display is then attached to the bar.
        var header = PageParts.Header(root, page, Localization.Get("MultiBossPage_Title", "多人討伐")).Node.Parent!;
        page.currencyNavbar = ModeParts.Currencies(ctx, header);
        page.countDownBubbleTemplate = new UiTemplate(nameof(CommonCountDownBubble), CommonCountDownBubble.Build);
        page.bossSelectMenu = MultiBossParts.Menu(root, "BossSelectMenu", PageParts.HeaderHeight + 16, 70);
        // The lambda runs for each tab that is instantiated, not here, so it works only with the
        // nodes it creates and doesn't touch the page.
        page.bossSelectMenuCellPrefab = new UiTemplate("MultiBossTabCell", c =>
        {
            var node = MultiBossParts.Cell(c, 200, 70);
            var tab = node.AddComponent<MultiBossTabButton>();
            var cell = node.GetComponent<SelectMenuCell>()!;
            // The tab button shares the cell's own text instead of adding a second one, so a name
            // written through `nameLabel` and one written through the cell land on the same label.
            tab.nameLabel = cell.normalText;
            // The difficulty hangs below the tab: its lower edge is 26 units under the cell's and
            // it is 24 high, which leaves a gap of 2. With the menu ending 86 units below the
            // header, the label reaches down to 112, just short of the stage at 120.
            tab.diffcultyLabel = Themed.Label("Difficulty", "", TextRole.Caption, TextAnchor.LowerCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, -26)
                .Height(24).Under(node).Node.GetComponent<Text>();
            return node;
        });

        var stage = UI.Node("Stage").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 120).Size(680, 560).Under(root).Node;
        Themed.Image("Aura", new MaskArt(MaskShape.Glow, Color.Hex("#8A3A4A").Fade(0.6f))).Fill().Under(stage);
        // Only a mounting point for the boss figure, hence the token size of 10 by 10. It stays
        // empty here.
        page.bossSpineHolder = UI.Node("BossSpineHolder").Anchor(AnchorPreset.Center).Pos(0, -10).Size(10, 10).Under(stage).Node;
        page.bossName = ModeParts.Label(stage, "BossName", "", TextRole.Title, new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(400, 56));

        // Created after the boss holder and the name, so that as a later sibling it covers them.
        // The dimming panel, lock and hint are all its children, and the `FadeGroup` lets them
        // fade together as one.
        page.bossLockGroup = UI.Node("BossLockGroup").Fill().Under(stage).Node;
        page.bossLockGroup.AddComponent<FadeGroup>();
        Themed.Panel("LockDim", PanelStyle.Dim).Fill().Under(page.bossLockGroup);
        page.lockHolder = UI.Node("LockSpine").Anchor(AnchorPreset.Center).Size(200, 220).Under(page.bossLockGroup).Node;
        // With no starting animation the lock rests closed until something plays its "animation"
        // clip. It isn't a raycast target, so it takes no pointer hits itself.
        page.lockSpine = page.lockHolder.AddComponent(new FigureGraphic(MultiBossParts.LockSkeleton) { RaycastTarget = false, StartingAnimation = null });
        Themed.Label("LockHint", Localization.Get("MultiBossPage_LockHint", "完成單人解鎖戰後開放"), TextRole.Heading, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Bottom)
            .Pivot(0.5f, 0).Pos(0, 60).Size(500, 50).Under(page.bossLockGroup);

        var rewards = Themed.Panel("BossRewards", PanelStyle.Inset).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 690).Height(150).InsetX(40, 40)
            .Under(root).Node;
        Themed.Label("RewardCaption", Localization.Get("MultiBossPage_Reward", "討伐獎勵"), TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1)
            .Pos(0, -6).Height(30).InsetX(16, 16).Under(rewards);
        // The top margin of 36 clears the caption, which starts at 6 and is 30 high. That leaves
        // 150 - 36 - 6 = 108 units of height for the icons.
        page.bossRewardRow = UI.Row("BossRewardScrollview", spacing: 16, alignment: TextAnchor.MiddleCenter).Fill().Stretch(10, 6, 10, 36).Under(rewards).Node;
        page.itemIconController = MultiBossParts.Template(ctx, InjectedObjectID.ItemIconController);
        page.commonDescriptionPopup = MultiBossParts.Template(ctx, InjectedObjectID.CommonDescriptionPopup);

        var bottom = UI.Node("Buttons").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 40).Height(250).Under(root).Node;
        // The team and solo groups fill the same area, so they are alternatives: showing one means
        // hiding the other. The team group is the one visible at first.
        page.teamButtonGroup = UI.Node("TeamButtonGroup").Fill().Under(bottom).Node;
        // The two team buttons are 300 wide and centred at -165 and 165, which leaves 30 units
        // between them.
        Clicks.Bind(ModeParts.Button(page.teamButtonGroup, "JoinTeamButton", Localization.Get("MultiBossPage_Join", "加入隊伍"), ButtonStyle.Primary, 300, 90,
            new Vector2(0.5f, 1), new Vector2(-165, 0)), page.OnClickJoinTeamButton, page);
        Clicks.Bind(ModeParts.Button(page.teamButtonGroup, "CreateTeamButton", Localization.Get("MultiBossPage_Create", "建立隊伍"), ButtonStyle.Confirm, 300, 90,
            new Vector2(0.5f, 1), new Vector2(165, 0)), page.OnClickCreateTeamButton, page);
        // Starts hidden because it occupies the same spot as the team buttons.
        page.soloButtonGroup = UI.Node("SoloButtonGroup").Fill().Active(false).Under(bottom).Node;
        Clicks.Bind(ModeParts.Button(page.soloButtonGroup, "SoloUnlockButton", Localization.Get("MultiBossPage_Solo", "單人解鎖"), ButtonStyle.Primary, 360, 90,
            new Vector2(0.5f, 1), new Vector2(0, 0)), page.OnClickSoloUnlockButton, page);
        // These hang on the shared bottom node and not on either group, so they stay in place when
        // the page switches between team and solo.
        MultiBossParts.SmallButtons(bottom, page, 0, 80,
            ("EditTeamButton", Localization.Get("MultiBossPage_Edit", "編輯隊伍"), page.OnClickEditTeamButton),
            ("TodayHarvestButton", Localization.Get("MultiBossPage_Harvest", "今日收穫"), page.OnClickTodayHarvestButton),
            ("HandBookButton", Localization.Get("MultiBossPage_HandBook", "圖鑑"), page.OnClickHandBookButton),
            ("HelpButton", "?", page.OnClickHelpButton));
        return root;
    }
}

public sealed partial class MultiBossUnlockPage
{
    /// <summary>
    /// Stacks an information panel, three battle cards, the rewards and the battle button. The
    /// cards are kept as two parallel arrays, which the page's code can index by battle.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(MultiBossUnlockPage));
        var page = ctx.Add<MultiBossUnlockPage>(root);
        // The title is created blank and kept in a field for the page to fill; its parent is the
        // header bar that receives the currencies.
        var title = PageParts.Header(root, page, "");
        page.titleText = title;
        page.currencyNavbar = ModeParts.Currencies(ctx, title.Node.Parent!);
        var info = Themed.Panel("Info", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 20).Height(150).InsetX(30, 30).Under(root).Node;
        // Nothing the server sends holds a server-wide unlock count or the first player to unlock: those lines stay hidden.
        page.serverUnlockedCountText = ModeParts.Label(info, "ServerUnlockedCountText", "", TextRole.Body, new Vector2(0, 1), new Vector2(20, -14), new Vector2(600, 40), TextAnchor.MiddleLeft);
        page.serverUnlockedCountText.Node.SetActive(false);
        page.firstUnlockPlayerNameText = ModeParts.Label(info, "FirstUnlockPlayerNameText", "", TextRole.Body, new Vector2(0, 1), new Vector2(20, -56), new Vector2(600, 40), TextAnchor.MiddleLeft);
        page.firstUnlockPlayerNameText.Node.SetActive(false);
        // The hint takes the middle 120 units of the 150-unit panel, the same space as the two
        // hidden lines above. Showing either of those again would put it across the hint, so the
        // hint would have to move or shrink first.
        page.unlockHintText = ModeParts.Label(info, "UnlockHintText", "", TextRole.Secondary, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(600, 120), TextAnchor.MiddleLeft);
        var battles = UI.Row("UnlockBattles", spacing: 14, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 200)
            .Height(560).InsetX(20, 20).Under(root).Node;
        var holders = new List<Node>();
        var texts = new List<Text>();
        // Both lists grow once per pass, so after the copy to arrays entry i of the holders and
        // entry i of the texts belong to the same card. Three cards and two gaps need 3 * 210 + 2
        // * 14 = 658 units of width.
        for (int i = 0; i < 3; i++)
        {
            var card = Themed.Panel("UnlockBattle" + i, PanelStyle.Card).Size(210, 560).Under(battles).Node;
            card.AddComponent<LayoutElement>().PreferredWidth = 210;
            // The figure's mounting point is 90 units above the card's lower edge, which keeps its
            // feet clear of the requirement text: that starts at 20 and is 56 high, so it ends at
            // 76.
            holders.Add(UI.Node("BossSpineHolder").Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 90).Size(10, 10).Under(card).Node);
            texts.Add(ModeParts.Label(card, "RequirementText", "", TextRole.Body, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(190, 56)));
            // The array index is zero-based but the printed battle number starts at 1. The
            // invariant culture keeps the number's format independent of the device's language.
            ModeParts.Label(card, "BattleNumber", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), TextRole.Title, new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(80, 56));
        }
        page.bossSpineHolders = holders.ToArray();
        page.requirementTexts = texts.ToArray();
        ModeParts.Label(root, "RewardCaption", Localization.Get("MultiBossUnlockPage_Reward", "解鎖獎勵"), TextRole.Secondary, new Vector2(0.5f, 0), new Vector2(0, 330), new Vector2(300, 36));
        // The row covers 200 to 320 units above the bottom edge, between the battle button, which
        // ends at 156, and the caption at 330.
        page.rewardHolder = UI.Row("RewardHolder", spacing: 14, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 200).Height(120)
            .InsetX(40, 40).Under(root).Node;
        page.itemIconController = MultiBossParts.Template(ctx, InjectedObjectID.ItemIconController);
        Clicks.Bind(ModeParts.Button(root, "BattleButton", Localization.Get("MultiBossUnlockPage_Battle", "挑戰"), ButtonStyle.Primary, 320, 96, new Vector2(0.5f, 0),
            new Vector2(0, 60)), page.OnClickBattleButton, page);
        return root;
    }
}

public sealed partial class MultiBossLobbyPage
{
    /// <summary>
    /// Builds the whole lobby, including its two context menus, which stay in the tree as hidden
    /// nodes instead of being instantiated on demand. Players are represented twice: a fixed slot
    /// and a block that sits in it, both made by `BuildSlot`.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(MultiBossLobbyPage));
        var page = ctx.Add<MultiBossLobbyPage>(root);
        var header = PageParts.Header(root, page, Localization.Get("MultiBossLobbyPage_Title", "討伐隊伍")).Node.Parent!;
        page.comsumeGroup = UI.Node("ComsumeGroup").Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-16, 0).Size(220, 60).Under(header).Node;
        // The currency holder is optional. With no template registered the group stays empty and
        // `comsumeCurrencyHolder` isn't assigned here.
        if (MultiBossParts.Template(ctx, InjectedObjectID.CurrencyHolder) is { } holder)
        {
            var h = holder.Instantiate(ctx.Services, page.comsumeGroup);
            // Pinning anchors and pivot to the middle of the right edge makes the holder grow to
            // the left, whatever width its content takes.
            h.AnchorMin = h.AnchorMax = h.Pivot = new Vector2(1, 0.5f);
            // Inactive children are searched too, so the component is found even if the template
            // starts hidden.
            page.comsumeCurrencyHolder = h.GetComponentInChildren<CurrencyHolder>(includeInactive: true);
        }

        var info = Themed.Panel("TeamInfo", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 14).Height(80).InsetX(20, 20).Under(root).Node;
        page.permissionText = ModeParts.Label(info, "PermissionText", "", TextRole.Body, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(240, 50), TextAnchor.MiddleLeft);
        page.powerLimitText = ModeParts.Label(info, "PowerLimitText", "", TextRole.Number, new Vector2(0, 0.5f), new Vector2(270, 0), new Vector2(180, 50), TextAnchor.MiddleLeft);
        page.lobbySettingBtn = ModeParts.Button(info, "LobbySettingButton", Localization.Get("MultiBossLobbyPage_Setting", "設定"), ButtonStyle.Secondary, 130, 60,
            new Vector2(1, 0.5f), new Vector2(-12, 0));
        Clicks.Bind(page.lobbySettingBtn, page.OnClickLobbySetting, page);

        var slots = UI.Node("PlayerGroup").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 110).Height(520).InsetX(10, 10).Under(root).Node;
        // The coordinator needs two things besides its services before it can work: the layer to
        // drag on, set below, and the list of drop bases, which the loop fills.
        var drag = slots.AddComponent(new CommonDragDrop(ctx.Services));
        page.PlayerGroupDragDrop = drag;
        // The layer belongs to the root and not to a slot, and it is created after the slot area,
        // so content placed in it isn't confined to a slot and lies above the slots.
        drag.dragTF = UI.Node("DragLayer").Fill().Under(root).Node;
        // The three lists are extended together, so index i means the same slot in each of them.
        // Slots must be added in order, because `BuildSlot` also stamps the number i + 1 on the
        // slot and its block.
        for (int i = 0; i < 3; i++)
        {
            var (slot, block) = BuildSlot(ctx, page, slots, i);
            drag.commonDragDropBases.Add(slot.dragDropBase!);
            page.playerBases.Add(slot);
            page.playerBlocks.Add(block);
        }
        // The rows below the slots are placed by fixed offsets from the header: slots 110 to 630,
        // notice 640 to 694, check boxes 710 to 780, energy 790 to 860. Hiding the notice
        // therefore leaves a gap and doesn't pull the rest up.
        page.noticeBar = Themed.Panel("NoticeBar", PanelStyle.Toast).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 640).Height(54).InsetX(40, 40)
            .Under(root).Node;
        Themed.Label("NoticeText", Localization.Get("MultiBossLobbyPage_Notice", "隊伍未滿，可邀請好友或公會成員"), TextRole.Secondary, TextAnchor.MiddleCenter).Fill().Under(page.noticeBar);

        page.checkBoxGroup = UI.Node("CheckBoxGroup").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 710).Height(70).InsetX(30, 30).Under(root).Node;
        page.supportCheckBox = MultiBossParts.Check(page.checkBoxGroup, "SupportCheckBox", Localization.Get("MultiBossLobbyPage_Support", "協助模式"), new Vector2(0, 0.5f), Vector2.Zero);
        // Placed at 230 because the check box to its left is 220 units wide, which leaves a gap of
        // 10.
        Clicks.Bind(ModeParts.Button(page.checkBoxGroup, "SupportHelpButton", "?", ButtonStyle.Secondary, 56, 56, new Vector2(0, 0.5f), new Vector2(230, 0)), page.OnClickSupportHowToPlay, page);
        page.autoReadyCheckBox = MultiBossParts.Check(page.checkBoxGroup, "AutoReadyCheckBox", Localization.Get("MultiBossLobbyPage_AutoReady", "自動準備"), new Vector2(1, 0.5f), Vector2.Zero);
        var energy = UI.Node("EnergyRow").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 790).Height(70).InsetX(30, 30).Under(root).Node;
        // Wider than the default 220 because its label is the longest of the three check boxes
        // here, and it shares the row only with the amount button.
        page.comsumeCheckBox = MultiBossParts.Check(energy, "ComsumeCheckBox", Localization.Get("MultiBossLobbyPage_AutoEnergy", "自動使用討伐能量"), new Vector2(0, 0.5f), Vector2.Zero, 360);
        Clicks.Bind(ModeParts.Button(energy, "AutoUseSettingButton", Localization.Get("MultiBossLobbyPage_AutoUse", "數量"), ButtonStyle.Secondary, 120, 56, new Vector2(1, 0.5f),
            Vector2.Zero), page.OnClickAutoUseSetting, page);

        MultiBossParts.SmallButtons(root, page, 160, 70,
            ("EditTeamButton", Localization.Get("MultiBossPage_Edit", "編輯隊伍"), page.OnClickEditTeam),
            ("TodayHarvestButton", Localization.Get("MultiBossPage_Harvest", "今日收穫"), page.OnClickTodayHarvest),
            ("HandBookButton", Localization.Get("MultiBossPage_HandBook", "圖鑑"), page.OnClickHandBook),
            ("HowToPlayButton", "?", page.OnClickHowToPlay));
        page.inviteBtn = ModeParts.Button(root, "InviteButton", Localization.Get("MultiBossLobbyPage_Invite", "招募"), ButtonStyle.Secondary, 220, 90, new Vector2(0, 0), new Vector2(40, 50));
        Clicks.Bind(page.inviteBtn, page.OnClickInviteButton, page);
        var start = ModeParts.Button(root, "StartButton", Localization.Get("MultiBossLobbyPage_Start", "開始討伐"), ButtonStyle.Primary, 340, 90, new Vector2(1, 0), new Vector2(-40, 50));
        page.startBtn = start.GetComponent<CommonButton>();
        Clicks.Bind(start, page.OnClickStartBattleButton, page);
        // Ready is centred on the same line as start, which keeps to the right corner. On a page
        // narrower than 1100 units the two overlap (start begins at width - 380, ready ends at
        // width / 2 + 170), so there they can't be shown side by side.
        page.readyBtn = ModeParts.Button(root, "ReadyButton", "", ButtonStyle.Primary, 340, 90, new Vector2(0.5f, 0), new Vector2(0, 50));
        // The caption is blank and its text component is kept, so the page can change the wording
        // without rebuilding the button.
        page.readyBtnLabel = page.readyBtn.GetComponentInChildren<Text>();
        Clicks.Bind(page.readyBtn, page.OnClickReadyButton, page);

        // This and the two menus below are created late and under the root, so they lie above the
        // slots and buttons. They start inactive and keep their state between openings.
        page.presetMessagePopupGO = Themed.Panel("PresetMessagePopup", PanelStyle.Bubble).Anchor(AnchorPreset.Center).Size(400, 300).Active(false).Under(root).Node;
        page.adjustOrderPopupGO = Themed.Panel("AdjustOrderPopup", PanelStyle.Dark).Anchor(AnchorPreset.Center).Size(200, 230).Active(false).Under(root).Node;
        // Lets the menu's background take pointer hits, so a tap in the gaps between its buttons
        // doesn't fall through to the slot underneath.
        page.adjustOrderPopupGO.GetComponent<ThemedImage>()!.RaycastTarget = true;
        var order = page.adjustOrderPopupGO.AddComponent<MultiBossAdjustOrderPopup>();
        page.adjustOrderPopup = order;
        // The menu is as tall as the two orders it offers (the block's own is hidden).
        page.adjustOrderPopupGO.AddComponent(new VerticalLayoutGroup
        {
            Padding = Padding.All(12), Spacing = 8, ChildAlignment = TextAnchor.UpperCenter, ControlChildWidth = false, ControlChildHeight = false,
            ChildForceExpandWidth = false, ChildForceExpandHeight = false,
        });
        // Replaces the height of 230 given above with what the visible buttons need: two give 12 +
        // 62 + 8 + 62 + 12 = 156 units, three give 226. Hidden buttons don't count in the layout.
        // The width stays at 200, which is the 176-unit button plus the padding.
        page.adjustOrderPopupGO.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        var orderColumn = page.adjustOrderPopupGO;
        // Makes one order button inside the menu. Each call has its own `k`, so each click handler
        // keeps its own number; these run from 1 to 3, like the `order` values given to the
        // blocks.
        Node OrderButton(string name, string label, int k)
        {
            var b = PopupParts.Button(name, label, ButtonStyle.Secondary, 176, 62);
            b.SetParent(orderColumn);
            Clicks.Bind(b, () => page.OnClickAdjustOrderButton(k), page);
            return b;
        }
        order.firstBattleButton = OrderButton("FirstBattleButton", Localization.Get("MultiBossLobby_Order1", "第一戰"), 1);
        order.secondBattleButton = OrderButton("SecondBattleButton", Localization.Get("MultiBossLobby_Order2", "第二戰"), 2);
        order.lastBattleButton = OrderButton("LastBattleButton", Localization.Get("MultiBossLobby_Order3", "第三戰"), 3);

        // Has a fixed size, unlike the order menu: two buttons and their gap take 62 + 8 + 62 =
        // 132 of the 136 units left inside the margins. A third button would need a taller panel.
        page.privilegePopupGO = Themed.Panel("PrivilegePopup", PanelStyle.Dark).Anchor(AnchorPreset.Center).Size(220, 160).Active(false).Under(root).Node;
        page.privilegePopupGO.GetComponent<ThemedImage>()!.RaycastTarget = true;
        var privilege = ctx.Add<MultiBossLobbyPrivilegePopup>(page.privilegePopupGO);
        page.privilegePopup = privilege;
        var menu = UI.Column("Menu", spacing: 8).Fill().Stretch(12, 12, 12, 12).Under(page.privilegePopupGO).Node;
        var infoBtn = PopupParts.Button("PlayerInfoButton", Localization.Get("btn_check", "查看"), ButtonStyle.Secondary, 196, 62);
        infoBtn.SetParent(menu);
        // The handlers belong to the popup component, while the binding is tied to the page.
        Clicks.Bind(infoBtn, privilege.OnClickPlayerInfoButton, page);
        var kick = PopupParts.Button("KickButton", Localization.Get("MultiBossLobby_Kick", "踢出"), ButtonStyle.Danger, 196, 62);
        kick.SetParent(menu);
        Clicks.Bind(kick, privilege.OnClickKickButton, page);

        page.commonDescriptionPopup = MultiBossParts.Template(ctx, InjectedObjectID.CommonDescriptionPopup);
        page.commonConfirmPopup = MultiBossParts.Template(ctx, InjectedObjectID.CommonConfirmPopup);
        return root;
    }

    /// <summary>
    /// Builds one place in the team as two layers. The slot is the fixed frame with its drop base
    /// and its "waiting" view; the block carries the player's details and is a child of the slot's
    /// cell node, so it can be moved to another slot by itself.
    /// </summary>
    static (MultiBossLobbyPlayerBlockBase slot, MultiBossLobbyPlayerBlock block) BuildSlot(TemplateContext ctx, MultiBossLobbyPage page, Node parent, int i)
    {
        const float W = 228;
        // Anchor and pivot share the value 0, 0.5 or 1, so the slots sit flush left, centred and
        // flush right at any width. The division must be done in floating point: with integers the
        // second slot would land on the first. Without overlap the area has to be at least 3 * 228
        // = 684 units wide.
        var slotNode = Themed.Panel("PlayerBlockBase" + (i + 1), PanelStyle.Inset).Anchor(i / 2f, 1).Pivot(i / 2f, 1).Pos(0, 0).Size(W, 510).Under(parent).Node;
        var slot = ctx.Add<MultiBossLobbyPlayerBlockBase>(slotNode);
        var drop = slotNode.AddComponent<CommonDragDropBase>();
        // Numbering starts at 1 and matches the block's initial `order`, so at the start each
        // block's order equals the number of the slot it sits in.
        drop.index = i + 1;
        drop.cellTf = UI.Node("Cell").Fill().Under(slotNode).Node;
        slot.dragDropBase = drop;
        // The empty view belongs to the slot and not to the block, so it stays where it is when a
        // block is moved.
        slot.emptyGroup = UI.Node("EmptyGroup").Fill().Under(slotNode).Node;
        Themed.Label("EmptyText", Localization.Get("MultiBossLobby_Empty", "等待加入"), TextRole.Secondary, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center).Pos(0, 60)
            .Size(200, 40).Under(slot.emptyGroup);
        slot.addButton = ModeParts.Button(slot.emptyGroup, "AddButton", "+", ButtonStyle.Secondary, 110, 110, new Vector2(0.5f, 0.5f), new Vector2(0, -40));
        Clicks.Bind(slot.addButton, slot.OnClickInviteButton, slot);
        slot.bottomBar = Themed.Panel("BottomBar", PanelStyle.Header).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(10).Under(slotNode).Node;

        var blockNode = UI.Node("MultiBossLobbyPlayerBlock" + (i + 1)).Fill().Under(drop.cellTf).Node;
        var block = ctx.Add<MultiBossLobbyPlayerBlock>(blockNode);
        block.order.Value = i + 1;
        var cell = blockNode.AddComponent<CommonDragDropCell>();
        block.dragDropCell = cell;
        // The link goes both ways: the cell knows its base and the base knows its cell. Code that
        // moves a block has to update both sides, or the two will disagree on who sits where.
        cell.cellBase = drop;
        drop.cell.Value = cell;
        block.occupiedGroup = Themed.Panel("OccupiedGroup", PanelStyle.Card).Fill().Under(blockNode).Node;
        // The block's node has no graphic of its own, so the card has to accept pointer hits for
        // the trigger added below to have something to receive.
        block.occupiedGroup.GetComponent<ThemedImage>()!.RaycastTarget = true;
        cell.trigger = blockNode.AddComponent<ObservablePointerTrigger>();
        var orderMark = Themed.Image("OrderImage", new EmblemArt(MaskShape.Shield, UiTheme.Colors.GoldDark, UiTheme.Colors.Gold)).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(8, -8)
            .Size(56, 62).Under(block.occupiedGroup).Node;
        block.orderText = Themed.Label("OrderText", "", TextRole.Heading, TextAnchor.MiddleCenter).Fill().Under(orderMark).Node.GetComponent<Text>();
        var avatar = UI.Node("PlayerIconSlot").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -70).Size(130, 130).Under(block.occupiedGroup).Node;
        block.playerIcon = PlayerIcon.Build(ctx, avatar, 130);
        block.playerName = ModeParts.Label(block.occupiedGroup, "PlayerName", "", TextRole.Heading, new Vector2(0.5f, 1), new Vector2(0, -212), new Vector2(W - 20, 44));
        block.PowerGroup = UI.Node("PowerGroup").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -260).Size(W - 20, 40).Under(block.occupiedGroup).Node;
        block.powerText = ModeParts.Label(block.PowerGroup, "PowerText", "", TextRole.Number, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(W - 20, 40));
        // The three tags are 42 high and 50 units apart, so they leave gaps of 8 and don't move up
        // when one is hidden. The lowest ends at 462, inside the 510-unit slot.
        block.leaderTag = Tag(block.occupiedGroup, "LeaderTag", Localization.Get("MultiBossLobby_Leader", "隊長"), UiTheme.Colors.Gold, -320);
        block.ReadyLabel = Tag(block.occupiedGroup, "ReadyLabel", Localization.Get("MultiBossLobby_Ready", "已準備"), Color.Hex("#4AB87A"), -370);
        block.helpLabel = Tag(block.occupiedGroup, "HelpLabel", Localization.Get("MultiBossLobby_Helper", "協助"), Color.Hex("#4A9AE0"), -420);
        var adjust = ModeParts.Button(block.occupiedGroup, "AdjustButton", "⇅", ButtonStyle.Secondary, 64, 56, new Vector2(1, 1), new Vector2(-8, -8));
        block.adjustButton = adjust.GetComponent<CommonButton>();
        // Both groups are empty nodes that start hidden and are only handed to the block as
        // fields.
        block.baseEmptyGroup = UI.Node("BaseEmptyGroup").Fill().Active(false).Under(blockNode).Node;
        block.bottomEmptyGroup = UI.Node("BottomEmptyGroup").Fill().Active(false).Under(blockNode).Node;
        return (slot, block);
    }

    /// <summary>
    /// Returns the panel and not the label, so one switch hides the background together with its
    /// text. The tag starts hidden, and the colour applies to the text only.
    /// </summary>
    static Node Tag(Node parent, string name, string text, Color color, float y)
    {
        var tag = Themed.Panel(name, PanelStyle.Toast).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, y).Size(150, 42).Active(false).Under(parent).Node;
        var label = Themed.Label("Text", text, TextRole.Body, TextAnchor.MiddleCenter).Fill().Under(tag).Node.GetComponent<Text>()!;
        label.Color = color;
        return tag;
    }
}

public sealed partial class MultiBossLobbySettingPopup
{
    /// <summary>
    /// Offers the same access and power settings as the popup that creates a team, but with neither
    /// check box ticked, so the current settings have to be written into them by the popup's code.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<MultiBossLobbySettingPopup>(ctx, nameof(MultiBossLobbySettingPopup), 640, 520, Localization.Get("MultiBossLobbySettingPopup_Title", "隊伍設定"));
        popup.publicCheckBox = MultiBossParts.Check(panel, "PublicCheckBox", Localization.Get("MultiBossDifficultySelectPopupEveryone", "所有人"), new Vector2(0, 1), new Vector2(60, -90));
        popup.privateCheckBox = MultiBossParts.Check(panel, "PrivateCheckBox", Localization.Get("MultiBossDifficultySelectPopupOnlyInvite", "僅限邀請"), new Vector2(1, 1), new Vector2(-60, -90));
        ModeParts.Label(panel, "PowerCaption", Localization.Get("MultiBossLobbySettingPopup_Power", "戰力限制"), TextRole.Secondary, new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(300, 36));
        popup.combatLimitMenu = MultiBossParts.Menu(panel, "CombatLimitMenu", 216, 60, 16);
        // Narrow cells of 112 units, so that several limits fit side by side in the 640-unit
        // panel: five of them with their gaps take 5 * 112 + 4 * 10 = 600 of the 608 units inside
        // the insets.
        popup.selectMenuCell = new UiTemplate("MultiBossMenuCell", c => MultiBossParts.Cell(c, 112, 60));
        Clicks.Bind(PopupParts.BottomButton(panel, "ConfirmButton", Localization.Get("btn_confirm", "確定"), ButtonStyle.Primary), popup.OnClickConfirmButton, popup);
        return root;
    }
}

public sealed partial class MultiBossDifficultySelectPopup
{
    /// <summary>
    /// Collects what a new team needs: the boss, who may join and the power limit. The two menus
    /// are of the same kind but use separate cell templates, because their labels differ in length.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<MultiBossDifficultySelectPopup>(ctx, nameof(MultiBossDifficultySelectPopup), 660, 640,
            Localization.Get("MultiBossDifficultySelectPopup_Title", "建立隊伍"));
        ModeParts.Label(panel, "BossCaption", Localization.Get("MultiBossDifficultySelectPopup_Boss", "討伐目標"), TextRole.Secondary, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(300, 36));
        popup.bossSelectMenu = MultiBossParts.Menu(panel, "BossSelectMenu", 110, 64, 16);
        popup.publicCheckBox = MultiBossParts.Check(panel, "PublicCheckBox", Localization.Get("MultiBossDifficultySelectPopupEveryone", "所有人"), new Vector2(0, 1), new Vector2(60, -200));
        popup.privateCheckBox = MultiBossParts.Check(panel, "PrivateCheckBox", Localization.Get("MultiBossDifficultySelectPopupOnlyInvite", "僅限邀請"), new Vector2(1, 1), new Vector2(-60, -200));
        // A new team starts out public. The value is set without notifying, so no change handler
        // runs while the tree is still being built.
        popup.publicCheckBox.SetIsOnWithoutNotify(true);
        ModeParts.Label(panel, "PowerCaption", Localization.Get("MultiBossLobbySettingPopup_Power", "戰力限制"), TextRole.Secondary, new Vector2(0.5f, 1), new Vector2(0, -280), new Vector2(300, 36));
        popup.combatLimitMenu = MultiBossParts.Menu(panel, "CombatLimitMenu", 320, 60, 16);
        popup.selectMenuCell = new UiTemplate("MultiBossMenuCell", c => MultiBossParts.Cell(c, 112, 60));
        // A boss's name and difficulty on one line: the power limits' narrow cells wrapped it inside a word.
        popup.bossMenuCell = new UiTemplate("MultiBossMenuCell", c => MultiBossParts.Cell(c, 200, 64));
        Clicks.Bind(PopupParts.BottomButton(panel, "CreateButton", Localization.Get("MultiBossPage_Create", "建立隊伍"), ButtonStyle.Primary), popup.OnClickCreateButton, popup);
        return root;
    }
}

public sealed partial class MultiBossJoinTeamPopup
{
    /// <summary>
    /// The menu filters nothing by itself here; it, the room list and the bar template are handed
    /// to the popup, which fills the list.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<MultiBossJoinTeamPopup>(ctx, nameof(MultiBossJoinTeamPopup), 680, 1000, Localization.Get("MultiBossPage_Join", "加入隊伍"));
        popup.selectMenu = MultiBossParts.Menu(panel, "SelectMenu", 70, 64, 16);
        popup.selectMenuCellPrefab = new UiTemplate("MultiBossMenuCell", c => MultiBossParts.Cell(c, 200, 64));
        // The well leaves 130 units at the bottom for the buttons, which end at 106, and 150 at
        // the top for the menu, which ends at 134. In the 1000-unit panel that makes it 720 high,
        // enough for four room bars of 150 with their gaps.
        var well = Themed.Panel("RoomWell", PanelStyle.Inset).Fill().Stretch(20, 130, 20, 150).Under(panel).Node;
        popup.roomList = MultiBossParts.Column(well, "RoomBarScrollModule", 8, 8);
        popup.multiBossRoomBar = MultiBossParts.Template(ctx, InjectedObjectID.MultiBossRoomBar);
        Clicks.Bind(ModeParts.Button(panel, "RefreshButton", Localization.Get("MultiBossJoinTeamPopup_Refresh", "重新整理"), ButtonStyle.Secondary, 220, 76, new Vector2(0, 0),
            new Vector2(40, 30)), popup.OnClickRefreshButton, popup);
        Clicks.Bind(ModeParts.Button(panel, "CreateButton", Localization.Get("MultiBossPage_Create", "建立隊伍"), ButtonStyle.Primary, 240, 76, new Vector2(1, 0),
            new Vector2(-40, 30)), popup.OnClickCreateButton, popup);
        return root;
    }
}

public sealed partial class MultiBossRoomBar
{
    /// <summary>
    /// One row of the room list. The root has a fixed size, and the preferred height repeats it for
    /// the column's layout.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(MultiBossRoomBar), PanelStyle.Card).Size(620, 150).Node;
        root.AddComponent<LayoutElement>().PreferredHeight = 150;
        var bar = ctx.Add<MultiBossRoomBar>(root);
        bar.roomTitle = ModeParts.Label(root, "RoomTitle", "", TextRole.Heading, new Vector2(0, 1), new Vector2(16, -8), new Vector2(300, 40), TextAnchor.MiddleLeft);
        bar.playerName = ModeParts.Label(root, "PlayerName", "", TextRole.Secondary, new Vector2(0, 1), new Vector2(16, -50), new Vector2(220, 34), TextAnchor.MiddleLeft);
        bar.powerText = ModeParts.Label(root, "PowerText", "", TextRole.Number, new Vector2(0, 1), new Vector2(16, -88), new Vector2(220, 34), TextAnchor.MiddleLeft);
        for (int i = 0; i < 3; i++)
        {
            var slot = UI.Node("PlayerIcon" + (i + 1)).Anchor(0, 0.5f).Pivot(0, 0.5f).Pos(250 + i * 96, 0).Size(86, 86).Under(root).Node;
            // The icons are written into an array by index and the array isn't created here, so
            // the component must already hold one with at least three places. Slot i starts at 250
            // + i * 96, which leaves 10 units between the 86-unit icons.
            bar.playerIcons[i] = PlayerIcon.Build(ctx, slot, 86);
        }
        var join = ModeParts.Button(root, "JoinButton", Localization.Get("MultiBossRoomBar_Join", "加入"), ButtonStyle.Primary, 120, 70, new Vector2(1, 0.5f), new Vector2(-14, 0));
        bar.joinBtn = join.GetComponent<CommonButton>();
        Clicks.Bind(join, bar.OnClickJoinButton, bar);
        return root;
    }
}

public sealed partial class MultiBossInvitePopup
{
    /// <summary>
    /// One list serves both tabs, friends first and guild second; that order is what a tab index
    /// refers to.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<MultiBossInvitePopup>(ctx, nameof(MultiBossInvitePopup), 660, 960, Localization.Get("MultiBossInvitePopup_Title", "邀請"));
        popup.tabBar = ModeParts.Tabs(panel, 70, [Localization.Get("MultiBossInvitePopup_Friends", "好友"), Localization.Get("MultiBossInvitePopup_Guild", "公會")], 200, 60);
        var well = Themed.Panel("InviteWell", PanelStyle.Inset).Fill().Stretch(20, 30, 20, 150).Under(panel).Node;
        popup.inviteList = MultiBossParts.Column(well, "InviteScrollView", 8, 8);
        // Shares the well with the list and starts hidden, so it has to be shown when the list
        // turns out empty and hidden again when it doesn't.
        popup.emptyObj = Themed.Label("EmptyObj", Localization.Get("MultiBossInvitePopup_Empty", "目前沒有可邀請的玩家"), TextRole.Secondary, TextAnchor.MiddleCenter).Fill()
            .Active(false).Under(well).Node;
        // The row is built directly from `InviteBlock.Build` and not looked up in the container,
        // so this template is never null.
        popup.inviteBlockPrefab = new UiTemplate("InviteBlock", InviteBlock.Build);
        return root;
    }
}

public sealed partial class InviteBlock
{
    /// <summary>
    /// Lays out one player: the icon takes 14 to 110 units from the left, the texts start at 124,
    /// the name hangs from the top edge and the power stands on the bottom edge.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(InviteBlock), PanelStyle.Card).Size(600, 120).Node;
        root.AddComponent<LayoutElement>().PreferredHeight = 120;
        var block = ctx.Add<InviteBlock>(root);
        var slot = UI.Node("PlayerIconSlot").Anchor(0, 0.5f).Pivot(0, 0.5f).Pos(14, 0).Size(96, 96).Under(root).Node;
        block.playerIcon = PlayerIcon.Build(ctx, slot, 96);
        block.playerNameText = ModeParts.Label(root, "PlayerNameText", "", TextRole.Heading, new Vector2(0, 1), new Vector2(124, -14), new Vector2(260, 40), TextAnchor.MiddleLeft);
        block.playerPowerText = ModeParts.Label(root, "PlayerPowerText", "", TextRole.Number, new Vector2(0, 0), new Vector2(124, 14), new Vector2(260, 36), TextAnchor.MiddleLeft);
        block.inviteButton = ModeParts.Button(root, "InviteButton", Localization.Get("MultiBossInvitePopup_Invite", "邀請"), ButtonStyle.Primary, 150, 66, new Vector2(1, 0.5f), new Vector2(-14, 0));
        Clicks.Bind(block.inviteButton, block.OnClickInvite, block);
        // Has the same place and size as the invite button and calls the same handler, so only one
        // of the two should be visible. The click itself doesn't say which was pressed; the
        // handler has to know that from the block's state.
        block.supportButton = ModeParts.Button(root, "SupportButton", Localization.Get("MultiBossInvitePopup_Support", "請求協助"), ButtonStyle.Secondary, 150, 66, new Vector2(1, 0.5f),
            new Vector2(-14, 0));
        Clicks.Bind(block.supportButton, block.OnClickInvite, block);
        return root;
    }
}

public sealed partial class MultiBossAutoUsePopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<MultiBossAutoUsePopup>(ctx, nameof(MultiBossAutoUsePopup), 600, 520, Localization.Get("MultiBossAutoUsePopup_Title", "自動使用"));
        popup.itemIcon = ModeParts.ItemIcon(ctx, panel, "ItemIcon", 1, new Vector2(0.5f, 1), new Vector2(0, -70));
        popup.itemNameText = ModeParts.Label(panel, "ItemNameText", "", TextRole.Heading, new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(400, 40));
        // Allows markup in the item's name, so tags in the string are rendered and not printed as
        // text.
        popup.itemNameText.RichText = true;
        popup.amountText = ModeParts.Label(panel, "AmountText", "", TextRole.Secondary, new Vector2(0.5f, 1), new Vector2(0, -244), new Vector2(400, 36));
        var fieldArea = UI.Node("FieldArea").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 110).Height(140).InsetX(60, 60).Under(panel).Node;
        // Reuses the number field of the confirm popup; only the input itself is kept, and the
        // second value it returns isn't needed here.
        var (field, _) = CommonConfirmPopup.NumberField(fieldArea);
        popup.inputField = field;
        var confirm = PopupParts.BottomButton(panel, "ConfirmButton", Localization.Get("btn_confirm", "確定"), ButtonStyle.Primary);
        // The button's component is kept apart from its node: the click is bound to the node,
        // while the popup can change the button's state through this field.
        popup.confirmBtn = confirm.GetComponent<CommonButton>();
        Clicks.Bind(confirm, popup.OnClickConfirmBtn, popup);
        return root;
    }
}

public sealed partial class MultiBossTodayHarvestPopup
{
    public static Node Build(TemplateContext ctx)
    {
        // Five full-size icons and their gaps fill the row with a margin to spare on either side.
        var (root, panel, popup, _) = PopupParts.Titled<MultiBossTodayHarvestPopup>(ctx, nameof(MultiBossTodayHarvestPopup), 680, 560,
            Localization.Get("MultiBossTodayHarvestPopup_Title", "今日收穫"));
        popup.descText = PopupParts.BodyText(panel, "DescText", 30, 430, 30, 70);
        popup.tabBarMenu = MultiBossParts.Menu(panel, "TabBarMenu", 150, 60, 16);
        popup.tabBarMenuCellPrefab = new UiTemplate("MultiBossMenuCell", c => MultiBossParts.Cell(c, 200, 60));
        // The insets leave 680 - 2 * 24 = 632 units. Five icons with four gaps of 8 have 600 of
        // them to share, so an icon can be at most 120 wide; the tighter spacing than the default
        // 12 serves this.
        popup.itemRow = MultiBossParts.Row(panel, "ItemScrollview", 250, 160, spacing: 8, inset: 24);
        popup.itemIconController = MultiBossParts.Template(ctx, InjectedObjectID.ItemIconController);
        return root;
    }
}

public sealed partial class MultiBossHandBookPopup
{
    /// <summary>
    /// Three pages occupy the same rectangle behind three tabs, in the order record, strategy,
    /// introduction. Only the record page starts active, in line with the first tab, and a change
    /// of tab has to hide one page and show another.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<MultiBossHandBookPopup>(ctx, nameof(MultiBossHandBookPopup), 660, 900, Localization.Get("MultiBossPage_HandBook", "圖鑑"));
        popup.tabBar = ModeParts.Tabs(panel, 70, [Localization.Get("MultiBossHandBook_Record", "紀錄"), Localization.Get("MultiBossHandBook_Strategy", "攻略"),
            Localization.Get("MultiBossHandBook_Intro", "介紹")], 190, 60);
        popup.recordPage = UI.Node("RecordPage").Fill().Stretch(20, 30, 20, 150).Under(panel).Node;
        ModeParts.Label(popup.recordPage, "FirstKillCaption", Localization.Get("MultiBossHandBook_FirstKill", "首殺獎勵"), TextRole.Secondary, new Vector2(0.5f, 1), new Vector2(0, 0),
            new Vector2(300, 36));
        popup.rewardRow = MultiBossParts.Row(popup.recordPage, "RewardScrollview", 50, 140);
        popup.strategyPage = UI.Node("StrategyPage").Fill().Stretch(20, 30, 20, 150).Active(false).Under(panel).Node;
        // No extra margins at top and bottom, since the page node already keeps 150 units clear
        // above for the tabs and 30 below.
        popup.skillList = MultiBossParts.Column(popup.strategyPage, "SkillScrollView", 0, 0);
        popup.introPage = UI.Node("IntroPage").Fill().Stretch(20, 30, 20, 150).Active(false).Under(panel).Node;
        popup.introText = PopupParts.BodyText(popup.introPage, "DescLabel", 10, 10, 10, 10);
        popup.itemIconController = MultiBossParts.Template(ctx, InjectedObjectID.ItemIconController);
        // The row template for the skill list; like the icon template it is null when nothing is
        // registered under its key.
        popup.multiBossSkillDescBar = MultiBossParts.Template(ctx, InjectedObjectID.MultiBossSkillDescBar);
        return root;
    }
}

public sealed partial class MultiBossSkillDescBar
{
    /// <summary>
    /// One row of the skill list. The icon ends at 96 and both texts start at 110; the name takes
    /// 10 to 46 units from the top and the description the lowest 60, which leaves 4 between them
    /// in the 110-unit bar.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(MultiBossSkillDescBar), PanelStyle.Card).Size(600, 110).Node;
        root.AddComponent<LayoutElement>().PreferredHeight = 110;
        var bar = ctx.Add<MultiBossSkillDescBar>(root);
        bar.icon = Themed.Image("Icon", new EmblemArt(MaskShape.Hexagon, Color.Hex("#8A3A4A"), UiTheme.Colors.GoldDark, "技")).Anchor(0, 0.5f).Pivot(0, 0.5f).Pos(12, 0).Size(84, 84)
            .Under(root).Node.GetComponent<ThemedImage>();
        bar.nameLabel = ModeParts.Label(root, "NameLabel", "", TextRole.Heading, new Vector2(0, 1), new Vector2(110, -10), new Vector2(470, 36), TextAnchor.MiddleLeft);
        bar.descLabel = ModeParts.Label(root, "DescLabel", "", TextRole.Secondary, new Vector2(0, 0), new Vector2(110, 10), new Vector2(470, 50), TextAnchor.UpperLeft);
        return root;
    }
}
