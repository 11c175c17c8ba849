/*
 * Builds in code the node trees of the wish wheel and of its record popup, and fills the record
 * list. DailyWish.Build creates the page component early, then hands it each slot, clip, image and
 * text, which the rest of DailyWish drives once records and spin replies arrive. Children are
 * added in drawing order, so moving a step can change what covers what or which node takes a tap.
 * The record popup works in two steps: Build sets its list and bar template, then Setup turns the
 * drawn settings into rows, each shown by a DailyWishRecordBar.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;

namespace Game.Screens.Store.DailyWish;

// The wheel's tree: twelve slots on a ring round the wish button, the light that runs over them, the spins left
// below, the record and help buttons in the corners, and the item bubble over everything.
public sealed partial class DailyWish
{
    /// <summary>
    /// Radius runs from the wheel's centre to a slot's centre. The wheel's side is therefore 2 *
    /// 205 + 104 = 514, which just holds the top slot: 205 + 52 = 257, half of 514.
    /// </summary>
    public const float Radius = 205, SlotSize = 104;

    public static Node Build(TemplateContext ctx, Node parent)
    {
        var root = UI.Node(nameof(DailyWish)).Fill().Stretch(0, 0, 0, 92).Active(false).Under(parent).Node;
        var page = ctx.Add<DailyWish>(root);
        Themed.Label("Title", Localization.Get("DailyWish_Title", "每日許願"), TextRole.Title, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -16).Height(56).Under(root);
        var wheel = UI.Node("Wheel").Anchor(AnchorPreset.Center).Pos(0, 30).Size(2 * Radius + SlotSize, 2 * Radius + SlotSize).Under(root).Node;
        Themed.Image("Ring", new MaskArt(MaskShape.Circle, Color.Hex("#2B2F45"), Color.Hex("#E8B54A").Fade(0.6f))).Fill().Under(wheel);
        Themed.Image("Glow", new MaskArt(MaskShape.Glow, Color.Hex("#E8B54A").Fade(0.35f))).Anchor(AnchorPreset.Center).Size(420, 420).Under(wheel);
        // Both arrays share one order: index i holds the slot with id i + 1. OnSpin finds a slot's
        // index by its id and gives that index to the light as Target, so reordering one array
        // alone would stop the light on the wrong slot.
        var positions = new Vector2[DailyWishRules.Slots];
        var slots = new DailyWishItemIcon[DailyWishRules.Slots];
        var lightNode = UI.Node("WishEffect").Fill().Active(false).Under(wheel).Node;
        var light = lightNode.AddComponent<WheelLight>();
        // Seconds for the whole run, whichever slot is drawn: Target 0 takes 24 steps and Target 3
        // takes 27 in the same time.
        light.Duration = 2.4f;
        for (int i = 0; i < DailyWishRules.Slots; i++)
        {
            // Slot 1 at the top, going round clockwise.
            var angle = MathF.PI / 2 - i * 2 * MathF.PI / DailyWishRules.Slots;
            // Subtracting the angle gives the clockwise order: i = 0 is at 90 degrees, (0, 205),
            // and i = 3 at 0 degrees, (205, 0), on the right.
            positions[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * Radius;
            slots[i] = Slot(ctx, wheel, i, positions[i]);
        }
        light.slotPositions = positions;
        light.light = Themed.Image("Light", new MaskArt(MaskShape.Glow, Color.Hex("#FFE9A8"))).Anchor(AnchorPreset.Center).Size(SlotSize + 40, SlotSize + 40).Under(lightNode).Node;
        // Ring is child 0 and Glow child 1, so index 2 keeps the light above them and beneath the
        // slots.
        lightNode.SetSiblingIndex(2);
        page.wishEffect = light;
        page.dailyWishItemIcons = slots;

        // The button reaches 100 from the centre, while the nearest slot corner is about 135 away,
        // so it takes no taps meant for a slot.
        var button = Themed.Image("WishButton", new MaskArt(MaskShape.Circle, Color.Hex("#E8B54A"), Color.Hex("#8A5A12")), raycast: true).Anchor(AnchorPreset.Center).Size(200, 200).Under(wheel).Node;
        page.wishButtonImg = button.GetComponent<ThemedImage>();
        PopupParts.Tappable(button);
        Clicks.Bind(button, page.OnClickWishButton, page);
        var text = Themed.Image("WishTextImg", new EmblemArt(MaskShape.Star, Color.Hex("#FFF4D6"), Color.Hex("#B07A1E"), "願")).Anchor(AnchorPreset.Center).Size(120, 120).Under(button).Node;
        page.wishTextImg = text.GetComponent<ThemedImage>();
        // Starts empty; SetupSpinButton writes the spins left whenever the user record changes.
        page.wishRemainText = Themed.Label("WishRemainText", "", TextRole.Heading, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 60).Size(480, 50).Under(root).Node.GetComponent<Text>();

        var record = PopupParts.Button("RecordButton", Localization.Get("DailyWish_RecordButton", "紀錄"), ButtonStyle.Secondary, 120, 56);
        Corner(record, root, new Vector2(0, 0), new Vector2(24, 24));
        Clicks.Bind(record, page.OnClickRecordButton, page);
        var help = PopupParts.Button("HelpButton", "?", ButtonStyle.Secondary, 64, 56);
        Corner(help, root, new Vector2(1, 0), new Vector2(-24, 24));
        Clicks.Bind(help, page.OnClickHelpButton, page);

        var bubble = ItemInfoBubble.Build(ctx);
        // Joins the root after everything else, so the bubble and its closers lie over the wheel
        // and the corner buttons.
        bubble.SetParent(root);
        bubble.SetActive(false);
        page.infoBubble = bubble.GetComponent<ItemInfoBubble>();
        var closer = Themed.Image("BubbleCloser", new MaskArt(MaskShape.Circle, Color.Clear), raycast: true).Fill().Under(bubble).Node;
        // Index 0 puts the closer behind the bubble's own content, where it catches the taps that
        // land outside it.
        closer.SetSiblingIndex(0);
        Clicks.Bind(closer, () => page.infoBubble?.OnClose(), page);
        // The bubble lies over the slot it tells of and has no control of its own: a tap on it, the slot tapped again,
        // closes it too.
        var over = UI.Image("BubbleCloser", Color.Clear).Fill().Under(page.infoBubble!.popup!).Node;
        Clicks.Bind(over, () => page.infoBubble?.OnClose(), page);
        return root;
    }

    /// <summary>
    /// Anchors and pivot share one corner, so the offset is measured from the parent's corner to
    /// the same corner of the node. It has to point inwards, hence -24 for the button on the right.
    /// </summary>
    static void Corner(Node node, Node parent, Vector2 corner, Vector2 at)
    {
        node.AnchorMin = node.AnchorMax = node.Pivot = corner;
        node.AnchoredPosition = at;
        node.SetParent(parent);
    }

    static DailyWishItemIcon Slot(TemplateContext ctx, Node wheel, int i, Vector2 at)
    {
        var node = UI.Node("Slot" + (i + 1)).Anchor(AnchorPreset.Center).Pos(at.X, at.Y).Size(SlotSize, SlotSize).Under(wheel).Node;
        var slot = node.AddComponent<DailyWishItemIcon>();
        // Ids start at 1 and match the setting keys, the draw record and the reply's rewardId. The
        // id is set here as well as in Setup because a slot without a usable setting row is
        // skipped there, yet SetupRewardIcons still reads its id.
        slot.id = i + 1;
        // Added before the plate and 36 larger than the slot, so the glow shows as a rim of 18 on
        // each side.
        slot.jackpotEffect = Themed.Image("JackpotEffect", new MaskArt(MaskShape.Glow, Color.Hex("#FF7AD9").Fade(0.8f))).Anchor(AnchorPreset.Center).Size(SlotSize + 36, SlotSize + 36)
            .Active(false).Under(node).Node;
        Themed.Panel("Plate", PanelStyle.Card).Fill().Under(node);
        var icon = ItemIconController.Build(ctx);
        icon.SetParent(node);
        icon.AnchorMin = icon.AnchorMax = icon.Pivot = new Vector2(0.5f, 0.5f);
        icon.AnchoredPosition = new Vector2(0, 8);
        slot.itemIcon = icon.GetComponent<ItemIconController>();
        slot.amountText = Themed.Label("AmountText", "", TextRole.Number, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 2).Height(28).Under(node).Node.GetComponent<Text>();
        var burstNode = UI.Node("RewardEffect").Anchor(AnchorPreset.Center).Size(SlotSize + 60, SlotSize + 60).Active(false).Under(node).Node;
        var burst = burstNode.AddComponent<SlotBurst>();
        // The reward popup waits for this clip after the wheel's, so a normal spin takes about 2.4
        // + 0.6 = 3 seconds from reply to reward.
        burst.Duration = 0.6f;
        burst.ring = Themed.Image("Ring", new MaskArt(MaskShape.Circle, Color.Clear, Color.Hex("#FFE9A8"))).Fill().Under(burstNode).Node.GetComponent<ThemedImage>();
        slot.rewardEffect = burst;
        return slot;
    }
}

/// <summary>The rewards drawn today, newest first, three rows in view.</summary>
public sealed class DailyWishRecordPopup(IServiceProvider services) : PopupContainer(services)
{
    public const int VisibleRows = 3;

    public UIScrollModule? scroll;
    public UiTemplate? recordBar;
    public List<ItemData> Items { get; private set; } = new();

    public void Setup(List<DailyWishRewardSetting> rewardSetting)
    {
        // Keeps the caller's order and takes just the first reward of each setting; settings
        // without rewards give no row. Items is filled before the null check, so it is set even
        // when there is no list to show it.
        Items = rewardSetting.Where(r => r.rewards is { Length: > 0 }).Select(r => r.rewards![0].ToItemData()).ToList();
        if (scroll == null || recordBar == null) return;
        scroll.SetData(VisibleRows, recordBar, Items.Cast<object?>().ToList(), (node, data) =>
        {
            if (data is ItemData item) node.GetComponentInChildren<DailyWishRecordBar>(includeInactive: true)?.Setup(item);
        });
        scroll.ResetScrollViewPosition();
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<DailyWishRecordPopup>(ctx, nameof(DailyWishRecordPopup), 600, 640, Localization.Get("DailyWishRecordPopup_Title", "許願紀錄"));
        PopupParts.Close(panel, popup);
        var well = Themed.Panel("ListWell", PanelStyle.Inset).Fill().Stretch(24, 30, 24, 80).Under(panel).Node;
        // The list is wider than a bar by the 8 of padding on each side, and its 500 of height
        // holds the three visible rows, 3 * 140 = 420, with their gaps.
        var list = UIScrollModule.Build(ctx, "RecordList", new Vector2(DailyWishRecordBar.Width + 16, 500), new Vector2(DailyWishRecordBar.Width, DailyWishRecordBar.Height),
            new Vector2(0, 10), new Padding(8, 8, 10, 10));
        list.Node.SetParent(well);
        list.Node.AnchorMin = list.Node.AnchorMax = list.Node.Pivot = new Vector2(0.5f, 0.5f);
        list.Node.AnchoredPosition = Vector2.Zero;
        popup.scroll = list;
        popup.recordBar = StoreParts.Template(ctx, InjectedObjectID.DailyWishRecordBar, DailyWishRecordBar.Build);
        return root;
    }
}

/// <summary>One drawn reward with its amount and name.</summary>
public sealed class DailyWishRecordBar : Component
{
    /// <summary>
    /// The popup sizes its list and cells from these too, so a wider bar also needs a wider popup.
    /// </summary>
    public const float Width = 520, Height = 140;

    public ItemIconController? itemicon;
    public Text? nameText;

    public void Setup(ItemData itemData)
    {
        itemicon?.Setup(itemData, null, null, 0.8f, 0.8f, true, true);
        if (nameText != null) nameText.Value = itemData.GetLocalizatedName(false, false);
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(DailyWishRecordBar), PanelStyle.Card).Size(Width, Height).Node;
        var bar = ctx.Add<DailyWishRecordBar>(root);
        var icon = ItemIconController.Build(ctx);
        icon.SetParent(root);
        icon.AnchorMin = icon.AnchorMax = icon.Pivot = new Vector2(0, 0.5f);
        icon.AnchoredPosition = new Vector2(16, 0);
        bar.itemicon = icon.GetComponent<ItemIconController>();
        // The name starts at 150, to the right of the icon, and ends at 500, inside the bar's 520.
        bar.nameText = Themed.Label("NameText", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(150, 0).Size(350, 50).Under(root).Node.GetComponent<Text>();
        return root;
    }
}
