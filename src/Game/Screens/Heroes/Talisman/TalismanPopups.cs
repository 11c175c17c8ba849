/*
 * Builds the talisman popups in code and handles their buttons. Each popup class is split in two:
 * one half holds the fields and click handlers, the other a static Build that makes the node tree,
 * fills those fields and returns the root. TalismanParts supplies the shared pieces: icons, text
 * lines, bubbles and check box rows. Control starts in TalismanInheritPopup, whose Setup must
 * follow its showing; from there equipping is published to the caller's subject, inheriting opens
 * the refine popup, and decomposing opens a confirm popup whose button is bound by the opener.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Heroes.Talisman;

// The talisman popups and their bubbles. Their contents are the templates' own sample texts: only the inheritance
// popup's buttons and the refine popup's confirm do anything.

/// <summary>A talisman chosen in the inheritance list: equip it into an empty slot, or inherit onto the one in use, or decompose it.</summary>
public sealed partial class TalismanInheritPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    /// <summary>The room left beside the single bubble when there is no talisman in use.</summary>
    public const float SingleInset = 185;

    /// <summary>
    /// Filled by Build from keyed services; when one is missing it stays null and the matching
    /// button does nothing.
    /// </summary>
    public UiTemplate? talismanRefinePopup, talismanDecomposeConfirmPopup;
    public HorizontalLayoutGroup? layoutGroup;
    public Node? currTalismanBubble, targetTalismanBubble, equipButton, inheritButton, decomposeButton;
    public UserTalisman? targetTalisman, currTalisman;
    /// <summary>
    /// Belongs to the inheritance sub-page, so this popup only publishes on it and must not dispose
    /// it.
    /// </summary>
    public Subject<UserTalisman>? onEquip;

    /// <summary>
    /// Whether currTalisman is null decides the whole layout: with one in use two bubbles and the
    /// inherit button show, without one a single bubble and the equip button. Until this runs,
    /// onEquip is null and an equip press has no effect.
    /// </summary>
    public void Setup(UserTalisman targetTalisman, UserTalisman? currTalisman, Subject<UserTalisman> onEquip)
    {
        this.targetTalisman = targetTalisman;
        this.currTalisman = currTalisman;
        this.onEquip = onEquip;
        var inUse = currTalisman != null;
        if (layoutGroup != null)
        {
            // Changes only the left side and assigns the padding back as a whole; the rebuild then
            // applies it at once. Two bubbles of 300 with the spacing of 16 take 616, so they need
            // the inset at 0, while a single bubble starts at 185.
            layoutGroup.Padding = layoutGroup.Padding with { Left = inUse ? 0 : SingleInset };
            LayoutRebuilder.ForceRebuild(layoutGroup.Node);
        }
        currTalismanBubble?.SetActive(inUse);
        // Equip and inherit exclude each other, so one of the two is visible at a time; the
        // decompose button is left visible in both cases.
        equipButton?.SetActive(!inUse);
        inheritButton?.SetActive(inUse);
    }

    public void OnClickEquip()
    {
        // Does not close the popup itself: the main page's OnEquip receives the talisman, stores
        // it and closes the popups.
        if (targetTalisman != null) onEquip?.OnNext(targetTalisman);
    }

    public void OnClickInherit()
    {
        // Opens the preview without passing either talisman, and the slot is not changed by it.
        if (talismanRefinePopup != null) uiManager.ShowPopup<PopupContainer>(talismanRefinePopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true);
    }

    /// <summary>Asks to confirm; its confirm closes both popups.</summary>
    public void OnClickDecompose()
    {
        if (talismanDecomposeConfirmPopup == null) return;
        var confirm = uiManager.ShowPopup<TalismanDecomposeConfirmPopup>(talismanDecomposeConfirmPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true);
        // The handler is bound here and not in the confirm popup's Build, because it has to close
        // this popup as well as that one. The confirm popup, lying on top, closes first. No
        // talisman is removed from any list.
        Clicks.Bind(confirm.confirmButton, () =>
        {
            confirm.OnClose();
            OnClose();
        }, confirm);
    }
}

/// <summary>The refine preview: its confirm shows a battle-power bar for two seconds, then closes.</summary>
public sealed partial class TalismanRefinePopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    /// <summary>
    /// The first two are the figures handed to the battle-power bar; the last is the wait in
    /// seconds before the popup closes.
    /// </summary>
    public const float SampleValue = 123456, SampleBonus = 123, BarSeconds = 2;

    public UiTemplate? commonBattlePowerBar;
    public TalismanRefineBlock? curBlock, newBlock;
    public Node? confirmButton;

    public void Setup() { }

    public void OnClickConfirm() => StartRoutine(ShowPower());

    /// <summary>
    /// Waits one frame, adds the bar under this popup's node, then waits and closes. With no
    /// template, or no bar component in it, the wait and the close still follow.
    /// </summary>
    IEnumerator ShowPower()
    {
        yield return null;
        if (commonBattlePowerBar?.Instantiate(_diContainer, Node).GetComponentInChildren<CommonBattlePowerBar>(includeInactive: true) is { } bar)
            bar.Setup(SampleValue, SampleBonus);
        yield return new WaitForSeconds(BarSeconds);
        OnClose();
    }
}

public sealed partial class TalismanIdentifyPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public TalismanItemIcon? itemIcon;
    public Text? nameText, descText, amountText, contentText;
    public Node? cancelButton, confirmButton;

    public void OnClickConfirm() { }
}

public sealed partial class TalismanDecomposeAllPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    /// <summary>
    /// Filled by Build in the order of Choices, so position i here belongs to choice i.
    /// </summary>
    public List<Toggle> checkboxs = new();
    public Node? decomposeButton;
}

public sealed partial class TalismanDecomposeConfirmPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public Text? gainValueText;
    public Node? confirmButton;
}

public sealed partial class TalismanDetailPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public TalismanDetailBubble? detailBubble;
}

public sealed partial class TalismanOverallPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public TalismanOverallBubble? overallBubble;
}

/// <summary>
/// Holds references only; TalismanDetailPopup.Build creates the node and fills them.
/// </summary>
public sealed class TalismanDetailBubble : Component
{
    public TalismanItemIcon? itemIcon;
    public Text? nameText, levelText, reqText, decomposeRewardValueText;
}

/// <summary>The overall view of a talisman; it gathers the talent lines under <see cref="upgradeTalentsParent"/> when it starts.</summary>
public sealed class TalismanOverallBubble : Component
{
    public TalismanItemIcon? itemIcon;
    public Text? nameText, levelText, overallTalentText;
    public Node? upgradeTalentsParent;
    /// <summary>
    /// Empty until Start has run, and still empty afterwards if there is no parent.
    /// </summary>
    public List<Text> upgradeTalentTexts = new();

    protected override void Start()
    {
        // Takes in every Text at any depth below the parent, hidden ones included, so a label
        // added there for another purpose would be counted as a talent line.
        if (upgradeTalentsParent != null) upgradeTalentTexts = upgradeTalentsParent.GetComponentsInChildren<Text>(includeInactive: true).ToList();
    }
}

/// <summary>One side of the refine preview; it gathers its check boxes when it starts.</summary>
public sealed class TalismanRefineBlock : Component
{
    public TalismanItemIcon? itemIcon;
    public ThemedImage? factionIcon;
    public Text? nameText, levelText;
    public Node? checkBoxParent;
    /// <summary>
    /// Replaced as a whole in Start, so a reference to the list taken earlier would stay empty.
    /// </summary>
    public List<Toggle> checkBoxs = new();

    protected override void Start()
    {
        // Runs after Block has added the rows, which is why Block sets only checkBoxParent and
        // leaves the list alone.
        if (checkBoxParent != null) checkBoxs = checkBoxParent.GetComponentsInChildren<Toggle>(includeInactive: true).ToList();
    }
}

// ---------------- templates ----------------

static class TalismanParts
{
    /// <summary>A talisman icon from its template, placed at (x, y) from the parent's top centre.</summary>
    public static TalismanItemIcon Icon(TemplateContext ctx, Node parent, float x, float y, float scale = 1)
    {
        var node = TalismanItemIcon.Build(ctx);
        // Both anchors at the parent's top centre make x count from the middle and negative y go
        // downward.
        node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 1);
        node.AnchoredPosition = new Vector2(x, y);
        node.LocalScale = new Vector2(scale);
        node.SetParent(parent);
        var icon = node.GetComponent<TalismanItemIcon>()!;
        // Gives the icon a sample talisman and no click action; a caller wanting another look
        // calls Setup again, as the identify popup does.
        icon.Setup(new UserTalisman("0", 2, true, true), null, scale, scale, true, true);
        return icon;
    }

    /// <summary>
    /// The top pivot makes y the distance to the line's upper edge: y = -160 with height 36 covers
    /// 160 to 196 below the parent's top. The width follows the parent, less the two margins.
    /// </summary>
    public static Text Line(Node parent, string name, string text, TextRole role, float y, float height = 36, TextAnchor anchor = TextAnchor.MiddleLeft, float left = 28, float right = 28) =>
        Themed.Label(name, text, role, anchor).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, y).Height(height).InsetX(left, right).Under(parent).Node.GetComponent<Text>()!;

    /// <summary>A bubble: a card with a talisman icon, its name, its level and the lines below.</summary>
    public static (Node bubble, TalismanItemIcon icon, Text name, Text level) Bubble(TemplateContext ctx, Node parent, string name, float width, float height)
    {
        var bubble = Themed.Panel(name, PanelStyle.Card).Size(width, height).Under(parent).Node;
        // A layout group sizes its children by their preferred size, so the same width and height
        // are repeated here to hold the bubble's size inside the inheritance popup's row.
        bubble.AddComponent(new LayoutElement { PreferredWidth = width, PreferredHeight = height });
        // The icon is placed from the top centre, so this puts it 80 from the left edge at any
        // width: a width of 300 gives x = -70 and 540 gives x = -190.
        var icon = Icon(ctx, bubble, -width / 2 + 80, -22, 0.9f);
        // Name and level both start 150 from the left edge, to the right of the icon, and end 16
        // before the right one. In a bubble 300 wide that leaves 134 for the text.
        var title = Themed.Label("NameText", Localization.Get("Talisman_SampleName", "青玉護符"), TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0, 1)
            .Pos(150, -30).Height(40).InsetX(150, 16).Under(bubble).Node.GetComponent<Text>()!;
        var level = Themed.Label("LevelText", "Lv.1", TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0, 1)
            .Pos(150, -76).Height(32).InsetX(150, 16).Under(bubble).Node.GetComponent<Text>()!;
        return (bubble, icon, title, level);
    }

    /// <summary>A bubble filling a popup's panel from below its title.</summary>
    public static (Node bubble, TalismanItemIcon icon, Text name, Text level) PanelBubble(TemplateContext ctx, Node panel, string name, float width, float height)
    {
        var parts = Bubble(ctx, panel, name, width, height);
        // No layout group places a bubble that sits directly in a panel, so it is anchored here to
        // the top centre, 64 down to clear the title. The detail bubble then ends at 64 + 360 =
        // 424 in a panel of 460, the overall one at 64 + 460 = 524 in 560.
        parts.bubble.AnchorMin = parts.bubble.AnchorMax = new Vector2(0.5f, 1);
        parts.bubble.Pivot = new Vector2(0.5f, 1);
        parts.bubble.AnchoredPosition = new Vector2(0, -64);
        return parts;
    }

    /// <summary>A check box row; <paramref name="width"/> defaults to the parent's width less a margin (a stretched parent has none).</summary>
    public static Node Toggle(TemplateContext ctx, Node parent, string label, float y, float? width = null)
    {
        var toggle = CommonSelectionPopup.BuildToggle(ctx);
        toggle.AnchorMin = toggle.AnchorMax = new Vector2(0.5f, 1);
        toggle.Pivot = new Vector2(0.5f, 1);
        toggle.AnchoredPosition = new Vector2(0, y);
        // An explicit width wins. Otherwise a parent with a SizeDelta of 520 gives 520 - 60 = 460,
        // and one without a positive width gives 440.
        toggle.SizeDelta = new Vector2(width ?? (parent.SizeDelta.X > 0 ? parent.SizeDelta.X - 60 : 440), 52);
        // The toggle template must contain a Text, otherwise this line throws.
        toggle.GetComponentInChildren<Text>()!.Value = label;
        toggle.SetParent(parent);
        return toggle;
    }

    /// <summary>
    /// The length matters to the callers: the inheritance popup wraps its index with a fixed 3, and
    /// the refine blocks read the first two entries.
    /// </summary>
    public static readonly string[] SampleTalents = ["攻擊 +2%", "生命 +3%", "暴擊 +1%"];
}

public sealed partial class TalismanInheritPopup
{
    /// <summary>
    /// Builds both bubbles and all three buttons regardless of the slot; Setup later hides what
    /// does not apply.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<TalismanInheritPopup>(ctx, nameof(TalismanInheritPopup), 680, 560, Localization.Get("Talisman_Inherit_Title", "法寶傳承"));
        var row = UI.Row("LayoutGroup", spacing: 16, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -60).Height(330).InsetX(24, 24).Under(panel).Node;
        popup.layoutGroup = row.GetComponent<HorizontalLayoutGroup>();
        // Added before the target bubble, and the row lays out its children in order, so the
        // talisman in use stands on the left.
        var (current, _, _, _) = TalismanParts.Bubble(ctx, row, "CurrTalismanBubble", 300, 320);
        TalismanParts.Line(current, "Using", Localization.Get("Talisman_InUse", "裝備中"), TextRole.Caption, -120, 30, TextAnchor.MiddleLeft, 24, 24).Color = UiTheme.Colors.Positive;
        var (target, _, _, _) = TalismanParts.Bubble(ctx, row, "TargetTalismanBubble", 300, 320);
        for (int i = 0; i < TalismanParts.SampleTalents.Length; i++)
        {
            TalismanParts.Line(current, "Talent" + i, TalismanParts.SampleTalents[i], TextRole.Body, -160 - i * 40, 36, TextAnchor.MiddleLeft, 24, 24);
            // Shifts the samples by one so that the two bubbles differ: i = 0, 1, 2 reads entries
            // 1, 2, 0. The rows begin at 160, 200 and 240 below the top, and the last ends at 276
            // in a bubble 320 high.
            TalismanParts.Line(target, "Talent" + i, TalismanParts.SampleTalents[(i + 1) % 3], TextRole.Body, -160 - i * 40, 36, TextAnchor.MiddleLeft, 24, 24);
        }
        popup.currTalismanBubble = current;
        popup.targetTalismanBubble = target;

        var buttons = UI.Row("Buttons", spacing: 24, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 28).Height(72).Under(panel).Node;
        popup.decomposeButton = Button(buttons, "DecomposeButton", Localization.Get("Talisman_Decompose", "分解"), ButtonStyle.Danger, popup.OnClickDecompose, popup);
        popup.equipButton = Button(buttons, "EquipButton", Localization.Get("Talisman_Equip", "裝備"), ButtonStyle.Primary, popup.OnClickEquip, popup);
        popup.inheritButton = Button(buttons, "InheritButton", Localization.Get("Talisman_InheritAction", "傳承"), ButtonStyle.Primary, popup.OnClickInherit, popup);
        // GetKeyedService returns null for an unregistered key instead of throwing, which the
        // click handlers check for.
        popup.talismanRefinePopup = ctx.Services.GetKeyedService<UiTemplate>(InjectedObjectID.TalismanRefinePopup);
        popup.talismanDecomposeConfirmPopup = ctx.Services.GetKeyedService<UiTemplate>(InjectedObjectID.TalismanDecomposeConfirmPopup);
        return root;
    }

    internal static Node Button(Node row, string name, string label, ButtonStyle style, Action click, Component owner)
    {
        var button = PopupParts.Button(name, label, style, 200, 70);
        // The row sizes its children by preferred width, so the button's width of 200 is stated
        // again for it.
        button.AddComponent<LayoutElement>().PreferredWidth = 200;
        button.SetParent(row);
        // The popup is passed as the owner of the click binding, along with one of its own
        // handlers.
        Clicks.Bind(button, click, owner);
        return button;
    }
}

public sealed partial class TalismanRefinePopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<TalismanRefinePopup>(ctx, nameof(TalismanRefinePopup), 680, 620, Localization.Get("Talisman_Refine_Title", "法寶精煉"));
        // The blocks are 300 wide and centred at -170 and 170, so they span -320 to -20 and 20 to
        // 320. The gap of 40 between them is exactly the width of the arrow added below; a wider
        // block would run under it.
        popup.curBlock = Block(ctx, panel, "CurBlock", -170, Localization.Get("Talisman_Refine_Current", "目前"));
        popup.newBlock = Block(ctx, panel, "NewBlock", 170, Localization.Get("Talisman_Refine_New", "精煉後"));
        Themed.Label("Arrow", "▶", TextRole.Title, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -200).Size(40, 50).Under(panel);
        popup.confirmButton = PopupParts.BottomButton(panel, "ConfirmButton", Localization.Get("Talisman_Refine_Confirm", "精煉"), ButtonStyle.Primary);
        Clicks.Bind(popup.confirmButton, popup.OnClickConfirm, popup);
        // May be null when no such template is registered; ShowPower then skips the bar.
        popup.commonBattlePowerBar = ctx.Services.GetKeyedService<UiTemplate>(InjectedObjectID.CommonBattlePowerBar);
        return root;
    }

    /// <summary>
    /// Builds one side of the preview, the same for both except for its name, position and caption.
    /// The parts are placed at fixed depths, the check box area ending at 262 + 150 = 412 in a card
    /// 420 high, so another row needs a taller card.
    /// </summary>
    static TalismanRefineBlock Block(TemplateContext ctx, Node panel, string name, float x, string caption)
    {
        var node = Themed.Panel(name, PanelStyle.Card).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(x, -64).Size(300, 420).Under(panel).Node;
        var block = node.AddComponent<TalismanRefineBlock>();
        TalismanParts.Line(node, "Caption", caption, TextRole.Secondary, -14, 30, TextAnchor.MiddleCenter);
        block.itemIcon = TalismanParts.Icon(ctx, node, 0, -104);
        block.factionIcon = Themed.Image("FactionIcon", ArtCatalog.FactionBadge(1)).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-16, -52).Size(44, 44).Under(node).Node.GetComponent<ThemedImage>();
        block.nameText = TalismanParts.Line(node, "NameText", Localization.Get("Talisman_SampleName", "青玉護符"), TextRole.Heading, -180, 40, TextAnchor.MiddleCenter);
        block.levelText = TalismanParts.Line(node, "LevelText", "Lv.1", TextRole.Secondary, -222, 30, TextAnchor.MiddleCenter);
        var boxes = UI.Node("CheckBoxParent").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -262).Height(150).InsetX(10, 10).Under(node).Node;
        // Keeps the horizontal value that the stretching and insets produced and sets only the
        // height.
        boxes.SizeDelta = new Vector2(boxes.SizeDelta.X, 150);
        // The width of 260 is given because the parent is stretched and has no width of its own to
        // derive it from. The rows start at 0 and 60 and are 52 high, so the second ends at 112 of
        // the 150 available.
        for (int i = 0; i < 2; i++) TalismanParts.Toggle(ctx, boxes, TalismanParts.SampleTalents[i], -i * 60, 260);
        block.checkBoxParent = boxes;
        return block;
    }
}

public sealed partial class TalismanIdentifyPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<TalismanIdentifyPopup>(ctx, nameof(TalismanIdentifyPopup), 600, 520, Localization.Get("Talisman_Identify_Title", "鑑定法寶"));
        popup.itemIcon = TalismanParts.Icon(ctx, panel, 0, -122);
        // Replaces the identified sample that TalismanParts.Icon has just set with an unidentified
        // one, so the order of these two lines matters.
        popup.itemIcon.Setup(new UserTalisman("0", 0, false, false), null, 1, 1, true, true);
        popup.nameText = TalismanParts.Line(panel, "NameText", Localization.Get("Talisman_Unknown", "未鑑定的法寶"), TextRole.Heading, -200, 40, TextAnchor.MiddleCenter);
        popup.descText = TalismanParts.Line(panel, "DescText", Localization.Get("Talisman_Identify_Desc", "鑑定後可得知法寶的屬性。"), TextRole.Secondary, -246, 34, TextAnchor.MiddleCenter);
        popup.amountText = TalismanParts.Line(panel, "AmountText", Localization.Format("resources_own_amount", 0), TextRole.Caption, -286, 30, TextAnchor.MiddleCenter);
        popup.contentText = TalismanParts.Line(panel, "ContentText", Localization.Get("Talisman_Identify_Cost", "鑑定需要鑑定符 ×1"), TextRole.Body, -326, 36, TextAnchor.MiddleCenter);
        var (confirm, cancel) = CommonSelectionPopup.ButtonRow(panel, Localization.Get("Talisman_Identify", "鑑定"), Localization.Get("Common_Cancel", "取消"));
        popup.confirmButton = confirm;
        popup.cancelButton = cancel;
        Clicks.Bind(confirm, popup.OnClickConfirm, popup);
        // Cancelling needs no handler of its own: it goes straight to the popup's OnClose.
        Clicks.Bind(cancel, popup.OnClose, popup);
        return root;
    }
}

public sealed partial class TalismanDecomposeAllPopup
{
    /// <summary>
    /// The position is also the suffix of the localization key: entry 0 goes with
    /// Talisman_DecomposeAll_0. Reordering the array without the keys would pair a text with the
    /// wrong key.
    /// </summary>
    static readonly string[] Choices = ["一階法寶", "二階法寶", "三階法寶", "未鑑定法寶"];

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<TalismanDecomposeAllPopup>(ctx, nameof(TalismanDecomposeAllPopup), 600, 520, Localization.Get("Talisman_DecomposeAll_Title", "一鍵分解"));
        var list = UI.Node("Checkboxs").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -70).Height(280).InsetX(40, 40).Under(panel).Node;
        // Gives the list a positive width before the loop, since Toggle reads SizeDelta.X from its
        // parent: 520 makes rows of 460, where a width of 0 would fall back to 440. 520 is also
        // the panel's 600 less the two insets of 40.
        list.SizeDelta = new Vector2(520, 280);
        // Steps of 64 leave 12 between rows 52 high; the fourth starts at 192 and ends at 244,
        // within the list's 280. A fifth would end at 308 and overflow it.
        for (int i = 0; i < Choices.Length; i++) popup.checkboxs.Add(TalismanParts.Toggle(ctx, list, Localization.Get("Talisman_DecomposeAll_" + i, Choices[i]), -i * 64).GetComponent<Toggle>()!);
        popup.decomposeButton = PopupParts.BottomButton(panel, "DecomposeButton", Localization.Get("Talisman_Decompose", "分解"), ButtonStyle.Danger);
        return root;
    }
}

public sealed partial class TalismanDecomposeConfirmPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<TalismanDecomposeConfirmPopup>(ctx, nameof(TalismanDecomposeConfirmPopup), 560, 380, Localization.Get("Talisman_DecomposeConfirm_Title", "確認分解"));
        TalismanParts.Line(panel, "Question", Localization.Get("Talisman_DecomposeConfirm_Text", "分解後可獲得："), TextRole.Body, -80, 40, TextAnchor.MiddleCenter);
        popup.gainValueText = TalismanParts.Line(panel, "GainValueText", Localization.Get("Talisman_DecomposeConfirm_Gain", "精華 × 120"), TextRole.Number, -134, 50, TextAnchor.MiddleCenter);
        popup.gainValueText.Color = UiTheme.Colors.GoldLight;
        // Left without a click handler here; TalismanInheritPopup.OnClickDecompose binds it each
        // time it shows this popup.
        popup.confirmButton = PopupParts.BottomButton(panel, "ConfirmButton", Localization.Get("Talisman_Decompose", "分解"), ButtonStyle.Danger);
        return root;
    }
}

public sealed partial class TalismanDetailPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<TalismanDetailPopup>(ctx, nameof(TalismanDetailPopup), 600, 460, Localization.Get("Talisman_Detail_Title", "法寶詳情"));
        var (node, icon, name, level) = TalismanParts.PanelBubble(ctx, panel, "DetailBubble", 540, 360);
        // The component goes on the bubble's own node, and the icon, name and level made by
        // PanelBubble are handed to it, so the popup reaches its texts through detailBubble.
        var bubble = node.AddComponent<TalismanDetailBubble>();
        (bubble.itemIcon, bubble.nameText, bubble.levelText) = (icon, name, level);
        // The lines start at 160, below the icon and the level text, which ends at 76 + 32 = 108.
        bubble.reqText = TalismanParts.Line(node, "ReqText", Localization.Get("Talisman_Detail_Req", "裝備需求：英雄等級 20"), TextRole.Body, -160, 36);
        bubble.decomposeRewardValueText = TalismanParts.Line(node, "DecomposeRewardValueText", Localization.Get("Talisman_Detail_Decompose", "分解可得：精華 × 120"), TextRole.Secondary, -206, 34);
        popup.detailBubble = bubble;
        return root;
    }
}

public sealed partial class TalismanOverallPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<TalismanOverallPopup>(ctx, nameof(TalismanOverallPopup), 600, 560, Localization.Get("Talisman_Overall_Title", "法寶總覽"));
        var (node, icon, name, level) = TalismanParts.PanelBubble(ctx, panel, "OverallBubble", 540, 460);
        var bubble = node.AddComponent<TalismanOverallBubble>();
        (bubble.itemIcon, bubble.nameText, bubble.levelText) = (icon, name, level);
        // Added to the bubble and not to UpgradeTalentsParent, so the gathering in Start does not
        // count it among the talent lines.
        bubble.overallTalentText = TalismanParts.Line(node, "OverallTalentText", Localization.Get("Talisman_Overall_Talent", "總天賦：攻擊 +5%"), TextRole.Body, -160, 36);
        // Starts at 204, 8 below the end of the overall line (160 + 36). Its height of 200 holds
        // five rows at steps of 40; the three samples end at 116.
        var talents = UI.Node("UpgradeTalentsParent").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -204).Height(200).Under(node).Node;
        for (int i = 0; i < TalismanParts.SampleTalents.Length; i++)
            TalismanParts.Line(talents, "UpgradeTalent" + i, "・" + TalismanParts.SampleTalents[i], TextRole.Secondary, -i * 40, 36);
        // Only the parent is handed over; TalismanOverallBubble.Start collects the lines from it,
        // so they must be added to this node.
        bubble.upgradeTalentsParent = talents;
        popup.overallBubble = bubble;
        return root;
    }
}
