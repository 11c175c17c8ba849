/*
 * Plays back a sweep line by line and then offers the next one. Setup resets the texts and starts
 * CountUp, which adds a BlitzResultCell per sweep, moves the totals through UpdateItemBubble and
 * starts ScrollToBottom after each line. The buttons stay hidden until CountUp ends. Sweeping
 * again goes out through onClickAction, and its answer can call Setup on this same open popup, so
 * Setup replaces the earlier subscription, lines and count-up. BlitzRestoreStaminalPopup stands
 * apart from this flow and shows fixed texts.
 */
using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Formation;

/// <summary>
/// The result of a sweep: one line per sweep, 0.1 s apart, while the material's count climbs from what the
/// player had when the sweep was sent; then the buttons to leave or to sweep again with the stamina left.
/// </summary>
public class BlitzResultPopup : PopupContainer
{
    /// <summary>
    /// KeyStageBonus is, despite its name, the key of the sweep-again button's text.
    /// </summary>
    public const string KeyTitle = "FormationBlitzResultPopup_Title", KeyBlitzTips = "FormationBlitzResultPopup_Tips", KeyItemName = "item_name_",
        KeyResultAmount = "FormationBlitzResultPopup_ResultAmount", KeyEnd = "FormationBlitzResultPopup_End", KeyClose = "FormationBlitzResultPopup_Close",
        KeyStageBonus = "FormationBlitzResultPopup_BlitzAgain";
    public const float LineInterval = 0.1f;

    readonly GameAccountManager gameAccountManager;
    readonly UserItemManager userItemManager;
    public UiTemplate? blitzResultCell;
    public Text? titleText, tipsText, staminaText, endText, closeBtnText, againBtnText, itemNameText, itemAmountText, resultAmountText;
    public ScrollRect? scrollView;
    public Node? content, buttonGroup, itemIcon, closeButton, againButton;
    public ItemIconController? bubbleItem;
    public Action<int, BlitzSetting>? onClickAction;
    public BlitzSetting? setting;
    public string requireItemId = "";
    public int requireAmount;
    public IDisposable? apUpdate;
    Routine? _countUp;

    public BlitzResultPopup(IServiceProvider diContainer, GameAccountManager gameAccountManager, UserItemManager userItemManager) : base(diContainer)
    {
        this.gameAccountManager = gameAccountManager;
        this.userItemManager = userItemManager;
    }

    public int remainStamina => gameAccountManager.currentUserProfile?.ap ?? 0;

    protected override void Start()
    {
        base.Start();
        Clicks.Bind(closeButton, OnClose, this);
        Clicks.Bind(againButton, OnClickBltizAgain, this);
    }

    /// <summary>
    /// Fills the popup for <paramref name="count"/> sweeps of <paramref name="setting"/> and starts the count-up from
    /// <paramref name="before"/>, the material's count when the sweep was sent (the count now, less the sweeps' gain, when not known).
    /// </summary>
    public void Setup(BlitzSetting setting, int count, string itemId, int amount, Action<int, BlitzSetting>? callback, long? before = null)
    {
        this.setting = setting;
        requireItemId = itemId;
        requireAmount = amount;
        onClickAction = callback;
        // The handler below holds this call's setting. If the earlier subscription stayed, both
        // would write the button text at each profile update, one of them for the old row.
        apUpdate?.Dispose();
        apUpdate = gameAccountManager.OnUserProfileUpdated.Subscribe(_ =>
        {
            FormationUi.SetText(staminaText, Num(remainStamina));
            FormationUi.SetText(againBtnText, Again(Math.Max(SweepMath.Affordable(setting, remainStamina), 1)));
        }).AddTo(this);
        FormationUi.SetText(staminaText, Num(remainStamina));
        // The count at this moment, or 0 without an entry. It feeds the icon and the fallback
        // start below, not the climbing total.
        var owned = userItemManager.GetUserItemById(itemId)?.amount ?? 0;
        BlitzParts.ClearList(content);
        FormationUi.SetText(titleText, Localization.Get(KeyTitle, "探索"));
        if (count > 0) FormationUi.SetText(tipsText, BlitzParts.Format(Localization.Get(KeyBlitzTips, "你已成功探索{0}次"), count));
        FormationUi.SetText(endText, "");
        endText?.Node.SetActive(false);
        FormationUi.SetText(closeBtnText, Localization.Get(KeyClose, "退出"));
        FormationUi.SetText(againBtnText, Again(SweepMath.Affordable(setting, remainStamina)));
        // Hidden until the last line is out, so a repeat cannot be tapped while lines are still
        // coming.
        buttonGroup?.SetActive(false);
        var perSweep = SweepMath.PerSweep(setting);
        // Without a known count the start is worked back from the present one: 50 owned after 4
        // sweeps of 10 starts at 10, while 30 owned gives -10, held at 0. The floor matters
        // because UpdateItemBubble treats a negative start as unknown. The cast to long keeps the
        // product from overflowing int.
        var start = before ?? Math.Max(0, owned - (long)count * perSweep);
        UpdateItemBubble(0, start);
        if (count > 0)
        {
            // A count-up still running would add its lines to the new list and overwrite the
            // totals, so it is stopped before the next one starts.
            if (_countUp is { IsDone: false }) StopRoutine(_countUp);
            _countUp = StartRoutine(CountUp(count, perSweep, start));
        }
        else buttonGroup?.SetActive(true);
        FormationUi.SetText(itemNameText, Localization.Get(KeyItemName + itemId, "材料 I"));
        BlitzParts.ShowMaterial(bubbleItem, new ItemData(AssetType.ITEM, itemId, owned));
    }

    static string Again(int times) => BlitzParts.Format(Localization.Get(KeyStageBonus, "再探索{0}次"), times);

    /// <summary>
    /// Shows one line per turn together with its total. From 12 with 3 a sweep, four turns show 15,
    /// 18, 21 and 24, with gains of 3, 6, 9 and 12. The totals come from the loop and not from the
    /// backpack, so a backpack update during the run does not make them jump.
    /// </summary>
    IEnumerator CountUp(int count, int perSweep, long before)
    {
        for (var i = 1; i <= count; i++)
        {
            UpdateItemBubble((long)i * perSweep, before);
            if (blitzResultCell != null && content != null && setting != null)
                blitzResultCell.Instantiate(_diContainer, content).GetComponent<BlitzResultCell>()?.Setup(setting, i);
            // The scroll starts after the wait, when the new line has had time to be laid out, and
            // runs beside this loop without holding it up.
            yield return new WaitForSeconds(LineInterval);
            StartRoutine(ScrollToBottom());
        }
        yield return null;
        // The material is there once the last line reaches the amount needed.
        var done = SweepMath.RunningCount(before, count, perSweep) >= requireAmount;
        // The text is written in either case but shown just when the need is met; the buttons come
        // back both ways.
        FormationUi.SetText(endText, Localization.Get(KeyEnd, "已獲得足夠進階材料，探索停止"));
        endText?.Node.SetActive(done);
        buttonGroup?.SetActive(true);
    }

    /// <summary>The material line: the count after <paramref name="itemCount"/> gained on top of <paramref name="owned"/>, and the gain.</summary>
    public void UpdateItemBubble(long itemCount, long owned)
    {
        var amount = itemCount + owned;
        // A negative start means the count is unknown: with no gain yet, the backpack's count is
        // shown and the gain line is left alone. Otherwise 12 owned and 6 gained against a need of
        // 20 shows 18/20 and a gain of 6.
        if (itemCount == 0 && owned < 0) amount = userItemManager.GetUserItemById(requireItemId)?.amount ?? 0;
        FormationUi.SetText(itemAmountText, BlitzPopup.AmountText(amount, requireAmount));
        if (owned >= 0) FormationUi.SetText(resultAmountText, BlitzParts.Format(Localization.Get(KeyResultAmount, "本次探索獲得個數 : <#66eeee>{0}"), itemCount));
    }

    /// <summary>
    /// Glides from where the list stands to its bottom, position 0. t falls from 1 by five times
    /// the frame time, about 0.2 s in all: starting at 0.5, a frame of 0.05 s brings t to 0.75 and
    /// the position to 0.375. This outlasts LineInterval, so the glides of neighbouring lines can
    /// overlap.
    /// </summary>
    IEnumerator ScrollToBottom()
    {
        yield return null;
        if (scrollView == null) yield break;
        var p0 = scrollView.VerticalNormalizedPosition;
        var t = 1f;
        while (t > 0)
        {
            yield return null;
            t -= 5 * Time.DeltaTime;
            // t can drop below 0 in the last frame; the clamp keeps the position from passing the
            // bottom.
            scrollView.VerticalNormalizedPosition = p0 * Math.Max(t, 0);
        }
        scrollView.VerticalNormalizedPosition = 0;
        if (content != null) scrollView.Vertical = content.Size.Y > scrollView.ViewSize.Y;
    }

    /// <summary>
    /// Sweeps again with all the stamina left; its answer is shown in this popup. Closed first, the answer's popup
    /// opened while this one was closing, and the two put each other away and back so that no tap outside closed them.
    /// </summary>
    public void OnClickBltizAgain()
    {
        // The count is worked out at the tap and not read off the label, so it fits the stamina of
        // that moment. When BlitzPopup opened this popup the callback is its StartBlitzAction,
        // which checks the stamina and drops the tap while a sweep is pending.
        if (setting != null) onClickAction?.Invoke(SweepMath.Affordable(setting, remainStamina), setting);
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// From the bottom, the buttons cover 24 to 104, the end text 112 to 152 and the list starts at
    /// 170. From the top, the tips line covers 238 to 272 and the list starts at 280. Changing one
    /// height means checking its neighbours.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel) = BlitzParts.Frame(nameof(BlitzResultPopup), 660, 1000);
        var popup = ctx.Add<BlitzResultPopup>(root);
        popup.closeOnBlack = true;
        popup.isFullPagebuttonActive = false;
        popup.titleText = BlitzParts.Title(panel);
        var (bubble, name, amount) = BlitzParts.ItemBubble(ctx, panel, -80);
        popup.itemIcon = bubble.Node;
        popup.bubbleItem = bubble;
        popup.itemNameText = name;
        popup.itemAmountText = amount;
        // Stamina is shown here without a way to refill it, so the shared counter's button is
        // looked up by name and hidden.
        BlitzParts.Stamina(panel, out var stamina, -80).FindDeep("AddButton")?.SetActive(false);
        popup.staminaText = stamina;
        // Covers 150 to 210 from the top, under the stamina counter that ends at 136. Its left
        // edge is at 406, 2 past the item bubble, so a wider box would overlap the bubble.
        popup.resultAmountText = Themed.Label("ResultAmountText", "", TextRole.Body).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-24, -150).Size(230, 60).Under(panel).Node.GetComponent<Text>();
        popup.resultAmountText!.BestFit = true;
        popup.resultAmountText.MinSize = 14;
        popup.resultAmountText.MaxSize = UiTheme.TextSize.Body;
        popup.tipsText = Themed.Label("TipsText", "", TextRole.Secondary).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(34).InsetX(30, 30).Pos(0, -238).Under(panel).Node.GetComponent<Text>();
        var well = Themed.Panel("ListWell", PanelStyle.Inset).Fill().Stretch(24, 170, 24, 280).Under(panel).Node;
        var scroll = UI.ScrollView("ScrollView", vertical: true, spacing: 10).Fill().Stretch(10, 10, 10, 10).Under(well).Node;
        popup.scrollView = scroll.GetComponent<ScrollRect>();
        popup.content = popup.scrollView!.Content;
        popup.content!.GetComponent<VerticalLayoutGroup>()!.Padding = new Padding(6, 6, 6, 6);
        popup.blitzResultCell = new UiTemplate(nameof(BlitzResultCell), BlitzResultCell.Build);
        popup.endText = Themed.Label("EndText", "", TextRole.Body).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(40).InsetX(30, 30).Pos(0, 112).Active(false).Under(panel).Node.GetComponent<Text>();
        popup.endText!.Color = UiTheme.Colors.Positive;
        var buttons = UI.Row("ButtonGroup", spacing: 30, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(80).Pos(0, 24).Under(panel).Node;
        popup.buttonGroup = buttons;
        var close = FormationUi.Button("CloseButton", "", ButtonStyle.Secondary, 220, 72).Under(buttons).Node;
        popup.closeButton = close;
        popup.closeBtnText = close.FindDeep("Label")?.GetComponent<Text>();
        var again = FormationUi.Button("AgainButton", "", ButtonStyle.Primary, 220, 72).Under(buttons).Node;
        popup.againButton = again;
        popup.againBtnText = again.FindDeep("Label")?.GetComponent<Text>();
        buttons.SetActive(false);
        return root;
    }
}

/// <summary>One sweep's line: its number, the gold and the rewards.</summary>
public class BlitzResultCell : Component
{
    public const string KeyResultTitle = "BlitzResultCell_Title";

    readonly IServiceProvider diContainer;
    public string itemIconController = InjectedObjectID.ItemIconController;
    public Text? titleText, expValueText, goldValue;
    public Node? rewardBox;

    public BlitzResultCell(IServiceProvider diContainer) => this.diContainer = diContainer;

    /// <summary>
    /// Gold and rewards come from the row's setting, the same on each line, and not from the
    /// server's answer; idx counts from 1. Rewards are added without emptying the box, so a cell is
    /// filled once and CountUp makes a new one per sweep.
    /// </summary>
    public void Setup(BlitzSetting setting, int idx)
    {
        if (titleText != null)
        {
            var format = Localization.Get(KeyResultTitle, "第{0}次");
            // A table text whose placeholders do not fit the single value is shown as written; an
            // uncaught exception would break off the count-up that called this.
            try { titleText.Value = string.Format(CultureInfo.InvariantCulture, format, idx); }
            catch (FormatException) { titleText.Value = format; }
        }
        // No sweep gives experience: the line has no experience value.
        expValueText?.Node.SetActive(false);
        if (goldValue != null) goldValue.Value = setting.gold.ToString(CultureInfo.InvariantCulture);
        if (rewardBox != null && ScreenTemplates.TryGet(diContainer, itemIconController) is { } template)
            foreach (var reward in setting.fixedRewards ?? [])
                template.Instantiate(diContainer, rewardBox).GetComponent<ItemIconController>()?.Setup(
                    new ItemData(reward.assetType, reward.assetId, reward.amount), null, null, 0.8f, 0.8f, true, true);
    }

    /// <summary>
    /// Across the 560 width the number covers 12 to 108, the rewards 116 to 386 and the gold 404 to
    /// 544. The experience label lies within the reward area, which does not show because Setup
    /// hides it.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var cell = Themed.Panel(nameof(BlitzResultCell), PanelStyle.Card).Size(560, 128).Layout(preferredHeight: 128).Node;
        var c = ctx.Add<BlitzResultCell>(cell);
        var ribbon = Themed.Panel("TitleRibbon", PanelStyle.Header).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(12, 0).Size(96, 44).Under(cell).Node;
        c.titleText = Themed.Label("TitleText", "", TextRole.ButtonLabelOnGold).Fill().Under(ribbon).Node.GetComponent<Text>();
        c.expValueText = Themed.Label("ExpValueText", "", TextRole.Caption).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(120, 30).Size(120, 26).Under(cell).Node.GetComponent<Text>();
        var gold = UI.Node("Gold").Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-16, 0).Size(140, 40).Under(cell).Node;
        Themed.Image("GoldIcon", new EmblemArt(MaskShape.Circle, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark, "金", UiTheme.Colors.TextOnGold)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(34, 34).Under(gold);
        c.goldValue = Themed.Label("GoldValue", "", TextRole.Number, TextAnchor.MiddleLeft).Fill().Stretch(42, 0, 0, 0).Under(gold).Node.GetComponent<Text>();
        c.rewardBox = UI.Row("RewardBox", spacing: 2, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(116, 0).Size(270, 110).Under(cell).Node;
        return cell;
    }
}

/// <summary>The stamina refill popup: its texts only; nothing opens it and its buttons do nothing.</summary>
public class BlitzRestoreStaminalPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public Text? TitleText, costValueText, ownedText, buyStaminaBtnText, useItemBtnText, itemNameText, itemDescText;

    public void Setup()
    {
        FormationUi.SetText(TitleText, Localization.Get("FormationBBlitzRestoreStamina_Title", "補充體力"));
        FormationUi.SetText(costValueText, "50");
        var buy = Localization.Get("FormationBlitzRestoreStamina_BuyStaminaBtnText", "購買 ({0})");
        // Replace is used and not string.Format, so a stray brace in the table text cannot throw.
        // "購買 ({0})" becomes "購買 (4)", and a text without {0} stays as it is.
        FormationUi.SetText(buyStaminaBtnText, buy.Contains("{0}", StringComparison.Ordinal) ? buy.Replace("{0}", "4", StringComparison.Ordinal) : buy);
        FormationUi.SetText(useItemBtnText, Localization.Get("FormationBlitzRestoreStamina_UseItemBtnText", "使用"));
        FormationUi.SetText(itemNameText, Localization.Get("FormationBlitzRestoreStamina_ItemName", "體力藥水"));
        FormationUi.SetText(itemDescText, Localization.Get("FormationBlitzRestoreStamina_ItemDesc", "使用後可恢復體力"));
    }

    public void OnClickBuyStamina() { }

    public void OnClickUseItem() { }


    /// <summary>
    /// Under the Top anchor, x counts from the panel's middle: the icon covers -225 to -115 and the
    /// texts run from -100 to 200, within the half width of 280. The cost box covers 240 to 360
    /// from the top, and the buttons 30 to 110 from the bottom of the 560 high panel.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel) = BlitzParts.Frame(nameof(BlitzRestoreStaminalPopup), 560, 560);
        var popup = ctx.Add<BlitzRestoreStaminalPopup>(root);
        popup.TitleText = BlitzParts.Title(panel);
        BlitzParts.CloseButton(panel, popup);
        Themed.Image("ItemIcon", new EmblemArt(MaskShape.Drop, Color.Hex("#FF8A4C"), Color.Hex("#8A3A12"), "體")).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(-170, -90).Size(110, 110).Under(panel);
        popup.itemNameText = Themed.Label("ItemNameText", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Top).Pivot(0, 1).Pos(-100, -96).Size(300, 40).Under(panel).Node.GetComponent<Text>();
        popup.itemDescText = Themed.Label("ItemDescText", "", TextRole.Secondary, TextAnchor.UpperLeft).Anchor(AnchorPreset.Top).Pivot(0, 1).Pos(-100, -144).Size(300, 60).Under(panel).Node.GetComponent<Text>();
        var cost = Themed.Panel("Cost", PanelStyle.Inset).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -240).Size(480, 120).Under(panel).Node;
        Themed.Image("GemIcon", new EmblemArt(MaskShape.Diamond, Color.Hex("#4FD8FF"), Color.Hex("#1C5FA8"))).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(20, 18).Size(40, 40).Under(cost);
        popup.costValueText = Themed.Label("CostValueText", "", TextRole.Number, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(70, 18).Size(160, 40).Under(cost).Node.GetComponent<Text>();
        popup.ownedText = Themed.Label("OwnedText", "", TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(20, -28).Size(420, 36).Under(cost).Node.GetComponent<Text>();
        var buttons = UI.Row("Buttons", spacing: 30, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(80).Pos(0, 30).Under(panel).Node;
        var buy = FormationUi.Button("BuyStaminaButton", "", ButtonStyle.Primary, 200, 72).Under(buttons).Node;
        popup.buyStaminaBtnText = buy.FindDeep("Label")?.GetComponent<Text>();
        var use = FormationUi.Button("UseItemButton", "", ButtonStyle.Confirm, 200, 72).Under(buttons).Node;
        popup.useItemBtnText = use.FindDeep("Label")?.GetComponent<Text>();
        Clicks.Bind(buy, popup.OnClickBuyStamina, popup);
        Clicks.Bind(use, popup.OnClickUseItem, popup);
        return root;
    }
}
