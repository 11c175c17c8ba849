/*
 * Builds the sweep list for one needed material and carries a sweep from the tap to its answer.
 * Setup stores the requirement and makes one BlitzMissionCell per row; the cell's buttons call
 * back into StartBlitzAction, which checks stamina, emits through UserBlitzManager and records the
 * count owned in _sentAt. The answer reaches BlitzResult, which opens or reuses a BlitzResultPopup
 * and hands it StartBlitzAction, so a repeat takes the same path. Profile and backpack updates
 * rerun Setup. Each Build makes its node tree and fills the component's fields, and BlitzParts
 * holds the pieces the popups share.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Formation;

/// <summary>
/// The sweep popup of a missing material: every sweep row of the material with its rewards, its stamina and a
/// sweep count that covers the shortage. The server applies a sweep; the answer opens the result popup.
/// </summary>
public class BlitzPopup : PopupContainer
{
    public const string KeyTitle = "FormationBlitzPopup_Title", KeyBlitzTips = "FormationBlitzPopup_Tips",
        KeyBlitzRemainStamina = "FormationBlitzPopup_RemainStamina", KeyItemName = "item_name_", KeyItemAmount = "FormationBlitzPopup_ItemAmount";
    public const string StaminaItemId = "1004001";

    readonly BlitzManager blitzManager;
    readonly UserBlitzManager userBlitzManager;
    readonly GameAccountManager gameAccountManager;
    readonly UserItemManager userItemManager;
    public string itemIconController = InjectedObjectID.ItemIconController;
    public string restoreStaminalPopup = InjectedObjectID.BlitzRestoreStaminalPopup;
    public string resultPopup = InjectedObjectID.FormationBlitzResultPopup;
    public string itemUsePopup = InjectedObjectID.ItemUsePopup;
    public UiTemplate? blitzCell;
    public Text? titleText, tipsText, staminaText, itemNameText, itemAmountText;
    public ScrollRect? scrollView;
    public Node? content, staminaHolder, itemIcon, emptyText;
    public ItemIconController? bubbleItem;
    /// <summary>
    /// Null until the first Setup, and Refresh does nothing while it is. Later updates reuse this
    /// object to work out again what is missing.
    /// </summary>
    public ItemData? requirement;
    /// <summary>
    /// The row and count of the last sweep sent. BlitzResult shows these and not values from the
    /// answer, so they are set together with _sentAt.
    /// </summary>
    public BlitzSetting? resultSetting;
    public int resultCount;
    // The material's count when this popup sent its sweep, or none while it has none out.
    long? _sentAt;

    public BlitzPopup(IServiceProvider diContainer, BlitzManager blitzManager, UserBlitzManager userBlitzManager, GameAccountManager gameAccountManager,
        UserItemManager userItemManager) : base(diContainer)
    {
        this.blitzManager = blitzManager;
        this.userBlitzManager = userBlitzManager;
        this.gameAccountManager = gameAccountManager;
        this.userItemManager = userItemManager;
    }

    /// <summary>
    /// Read from the profile at each use, so a check made at the tap sees the current value.
    /// Without a profile it counts as 0.
    /// </summary>
    int Stamina => gameAccountManager.currentUserProfile?.ap ?? 0;

    /// <summary>
    /// Either update redraws the rows with new offered counts and colours. AddTo ties the
    /// subscriptions to this component; without it a destroyed popup would go on receiving updates
    /// and answers.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        gameAccountManager.OnUserProfileUpdated.Subscribe(_ => Refresh()).AddTo(this);
        userItemManager.onBackpackUpdated.Subscribe(_ => Refresh()).AddTo(this);
        userBlitzManager.onBlitzResponse.Subscribe(BlitzResult).AddTo(this);
    }

    void Refresh()
    {
        if (requirement != null) Setup(requirement);
    }

    public void Setup(ItemData requirement)
    {
        this.requirement = requirement;
        if (staminaText != null) staminaText.Value = Stamina.ToString(CultureInfo.InvariantCulture);
        var rows = blitzManager.FindSettingByItemId(requirement.asset_id ?? "");
        var owned = userItemManager.GetUserItemCount(requirement);
        BlitzParts.ClearList(content);
        // Zero or negative once the player owns enough: needing 10 and owning 12 gives -2. It is
        // passed on unclamped, so SweepMath.Offered decides the count for a material no longer
        // short.
        var missing = requirement.amount - owned;
        // A material no stage drops: the popup says there is no way to get it, not an empty list under no title.
        var any = rows is { Length: > 0 };
        if (titleText != null) titleText.Value = any ? Localization.Get(KeyTitle, "探索") : Localization.Get("item_source_title", "獲取途徑");
        if (tipsText != null) tipsText.Value = any ? Localization.Get(KeyBlitzTips, "探索足夠材料時自動停止") : "";
        emptyText?.SetActive(!any);
        // A null result skips the rows and the scroll check. An empty array makes no rows but
        // still runs the check, which turns off scrolling that a longer list had switched on.
        if (rows != null)
        {
            foreach (var row in rows)
            {
                if (blitzCell == null || content == null) break;
                var cell = blitzCell.Instantiate(_diContainer, content).GetComponent<BlitzMissionCell>();
                cell?.Setup(row, SweepMath.Offered(missing, row, Stamina), StartBlitzAction);
            }
            StartRoutine(FitScroll());
        }
        if (itemNameText != null) itemNameText.Value = Localization.Get(KeyItemName + requirement.asset_id, "材料 I");
        if (itemAmountText != null) itemAmountText.Value = AmountText(owned, requirement.amount);
        BlitzParts.ShowMaterial(bubbleItem, requirement);
    }

    /// <summary>"owned/needed", red while short, cyan once enough.</summary>
    public static string AmountText(long owned, long needed) =>
        (owned < needed ? "<#ff7777>" : "<#66eeee>") + owned.ToString(CultureInfo.InvariantCulture) + "</color>/" + needed.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Waits one frame before measuring, so that rows made just now can be laid out first. Content
    /// 900 high in a view of 600 scrolls; content of 400 does not.
    /// </summary>
    System.Collections.IEnumerator FitScroll()
    {
        yield return null;
        if (scrollView != null && content != null) scrollView.Vertical = content.Size.Y > scrollView.ViewSize.Y;
    }

    public bool IsEnoughStamina(BlitzSetting setting, int times) => SweepMath.IsEnoughStamina(setting, times, Stamina);

    /// <summary>Sends the sweep, or opens the stamina popup when the stamina does not pay for it; nothing while a sweep is out.</summary>
    public void StartBlitzAction(int times, BlitzSetting setting)
    {
        // Checked at the tap because stamina may have changed since the row was drawn, and because
        // a repeat from the result popup comes in here too.
        if (!IsEnoughStamina(setting, times))
        {
            ShowAddStamina();
            return;
        }
        // One sweep at a time: a tap during a pending sweep is dropped. A second send would
        // overwrite resultSetting, resultCount and _sentAt, which the first answer still needs.
        if (setting.id == null || userBlitzManager.IsPending) return;
        // Taken before the send, so this sweep's gain cannot be in it; the result popup counts up
        // from here. With 12 owned, 4 sweeps of 3 climb from 12 to 24.
        var before = requirement == null ? 0 : userItemManager.GetUserItemCount(requirement);
        // A send that returns false leaves the result fields and _sentAt as they were, so
        // BlitzResult does not wait for an answer to this tap.
        if (!userBlitzManager.EmitStartBlitz(setting.id, times)) return;
        Logger.DebugFormat("on click blitz {0}", times);
        resultSetting = setting;
        resultCount = times;
        _sentAt = before;
    }

    public void ShowAddStamina()
    {
        // A player who holds none has no entry to look up, so one with amount 0 is made and the
        // use popup still opens on the stamina item.
        var item = userItemManager.GetUserItemById(StaminaItemId) ?? new UserItem(gameAccountManager.currentUser?.userId, StaminaItemId, 0);
        uiManager.ShowPopup<IItemUsePopup>(itemUsePopup)?.Setup(item);
    }

    public void OnClickAddStamina() => ShowAddStamina();

    /// <summary>The answer of a sweep: only the popup that sent it opens the result; a refusal shows its text.</summary>
    public void BlitzResult(BlitzClaimResponse response)
    {
        // No recorded count means this popup sent nothing, and the answer is ignored. A recorded 0
        // is a real count and passes, which is why the field is nullable.
        if (_sentAt is not { } before) return;
        // Cleared before the outcome is looked at, so a refusal also ends the wait and a second
        // answer to the same sweep is ignored.
        _sentAt = null;
        if (!response.status)
        {
            uiManager.ShowAlert(Localization.Get(response.msg), 2, Node);
            return;
        }
        if (resultSetting == null || requirement == null) return;
        // A sweep again from the result shows its answer in that result, one popup over the sweep's.
        var open = uiManager.popupCanvas.Children.Select(c => c.GetComponent<BlitzResultPopup>()).OfType<BlitzResultPopup>()
            .FirstOrDefault(p => p.Node.ActiveInHierarchy && !p.IsClosing);
        (open ?? uiManager.ShowPopup<BlitzResultPopup>(resultPopup))?.Setup(resultSetting, resultCount, requirement.asset_id ?? "", (int)requirement.amount, StartBlitzAction, before);
    }

    /// <summary>
    /// Texts are built empty and filled by Setup. Measured from the panel's top, the item bubble
    /// and stamina counter start at 80, the tips line covers 238 to 272 and the list begins at 280,
    /// so moving one means checking the next.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel) = BlitzParts.Frame(nameof(BlitzPopup), 660, 980);
        var popup = ctx.Add<BlitzPopup>(root);
        popup.titleText = BlitzParts.Title(panel);
        BlitzParts.CloseButton(panel, popup);
        var (bubble, name, amount) = BlitzParts.ItemBubble(ctx, panel, -80);
        popup.itemIcon = bubble.Node;
        popup.bubbleItem = bubble;
        popup.itemNameText = name;
        popup.itemAmountText = amount;
        popup.staminaHolder = BlitzParts.Stamina(panel, out var stamina, -80);
        popup.staminaText = stamina;
        Clicks.Bind(popup.staminaHolder.FindDeep("AddButton"), popup.OnClickAddStamina, popup);
        popup.tipsText = Themed.Label("TipsText", "", TextRole.Secondary).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(34).InsetX(30, 30).Pos(0, -238).Under(panel).Node.GetComponent<Text>();
        var well = Themed.Panel("ListWell", PanelStyle.Inset).Fill().Stretch(24, 30, 24, 280).Under(panel).Node;
        var scroll = UI.ScrollView("ScrollView", vertical: true, spacing: 12).Fill().Stretch(10, 10, 10, 10).Under(well).Node;
        popup.scrollView = scroll.GetComponent<ScrollRect>();
        popup.content = popup.scrollView!.Content;
        popup.content!.GetComponent<VerticalLayoutGroup>()!.Padding = new Padding(6, 6, 6, 6);
        popup.blitzCell = new UiTemplate(nameof(BlitzMissionCell), BlitzMissionCell.Build);
        popup.emptyText = Themed.Label("EmptyText", Localization.Get("item_source_none", "暫無獲取途徑"), TextRole.Secondary, TextAnchor.MiddleCenter).Fill().Active(false)
            .Under(well).Node;
        return root;
    }
}

/// <summary>One sweep row: its stage, rewards, the stamina of one sweep and of the offered count, and the two sweep buttons.</summary>
public class BlitzMissionCell : Component
{
    public const string KeyBlitzRemainStamina = "FormationBlitzCell_ConsumeStamina", KeyBlitzStartOneBtn = "FormationBlitzCell_StartOneBtn",
        KeyBlitzStartAllBtn = "FormationBlitzCell_StartAllBtn", KeyMissionName = "FormationBlitzPopup_MissionName_";

    readonly IServiceProvider diContainer;
    public readonly UIManager uiManager;
    readonly GameAccountManager gameAccountManager;
    public string itemIconController = InjectedObjectID.ItemIconController;
    public Node? rewardContainer, startOneButton, startAllButton;
    public Text? missionNameText, staminaOneText, staminaALLText, startOneLabel, startAllLabel;
    public Action<int, BlitzSetting>? onClickAction;
    public BlitzSetting? setting;
    public int blitzTimes;

    public BlitzMissionCell(IServiceProvider diContainer, UIManager uiManager, GameAccountManager gameAccountManager)
    {
        this.diContainer = diContainer;
        this.uiManager = uiManager;
        this.gameAccountManager = gameAccountManager;
    }

    int Stamina => gameAccountManager.currentUserProfile?.ap ?? 0;

    /// <summary>
    /// The handlers read the callback and the setting at the tap, so it does not matter whether
    /// Start or Setup runs first.
    /// </summary>
    protected override void Start()
    {
        Clicks.Bind(startOneButton, OnClickStartone, this);
        Clicks.Bind(startAllButton, OnClickStartAll, this);
    }

    /// <summary>
    /// Meant to run once per cell: reward icons are added without emptying the container, so a
    /// second call would show them twice. On a refresh the popup makes new cells, which is also how
    /// a changed offer reaches blitzTimes.
    /// </summary>
    public void Setup(BlitzSetting setting, int times, Action<int, BlitzSetting> callback)
    {
        this.setting = setting;
        blitzTimes = times;
        onClickAction = callback;
        if (rewardContainer != null && ScreenTemplates.TryGet(diContainer, itemIconController) is { } template)
            foreach (var reward in setting.fixedRewards ?? [])
                template.Instantiate(diContainer, rewardContainer).GetComponent<ItemIconController>()?.Setup(
                    new ItemData(reward.assetType, reward.assetId, reward.amount), null, null, 0.8f, 0.8f, true, true);
        // Stage 3 of chapter 2 gives "FormationBlitzPopup_MissionName_3_2": stage first, then
        // chapter.
        var key = string.Format(CultureInfo.InvariantCulture, "{0}{1}_{2}", KeyMissionName, setting.stage, setting.chapter);
        if (missionNameText != null) missionNameText.Value = BlitzParts.Format(Localization.Get(key, "{0}"), setting.name);
        if (staminaOneText != null) staminaOneText.Value = StaminaText(setting.stamina, SweepMath.IsEnoughStamina(setting, 1, Stamina));
        // The two costs are coloured separately. At 6 stamina a sweep with 4 offered and 10 left,
        // the single cost shows 6 in the normal colour and this one 24 in red.
        if (staminaALLText != null) staminaALLText.Value = StaminaText(times * setting.stamina, SweepMath.IsEnoughStamina(setting, times, Stamina));
        if (startOneLabel != null) startOneLabel.Value = Localization.Get(KeyBlitzStartOneBtn, "探索1次");
        if (startAllLabel != null) startAllLabel.Value = BlitzParts.Format(Localization.Get(KeyBlitzStartAllBtn, "探索{0}次"), times);
    }

    static string StaminaText(int stamina, bool affordable) =>
        (affordable ? "" : "<#FF7777>") + BlitzParts.Format(Localization.Get(KeyBlitzRemainStamina, "{0}"), stamina);

    public void OnClickStartone()
    {
        if (setting != null) onClickAction?.Invoke(1, setting);
    }

    public void OnClickStartAll()
    {
        if (setting != null) onClickAction?.Invoke(blitzTimes, setting);
    }

    public bool IsEnoughStamina(BlitzSetting setting, int times) => SweepMath.IsEnoughStamina(setting, times, Stamina);

    public static Node Build(TemplateContext ctx)
    {
        var cell = Themed.Panel(nameof(BlitzMissionCell), PanelStyle.Card).Size(560, 196).Layout(preferredHeight: 196).Node;
        var c = ctx.Add<BlitzMissionCell>(cell);
        var ribbon = Themed.Panel("NameRibbon", PanelStyle.Header).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(14, -12).Size(300, 40).Under(cell).Node;
        c.missionNameText = Themed.Label("MissionNameText", "", TextRole.ButtonLabelOnGold).Fill().Stretch(12, 0, 12, 0).Under(ribbon).Node.GetComponent<Text>();
        c.missionNameText!.BestFit = true;
        c.missionNameText.MinSize = 14;
        c.missionNameText.MaxSize = UiTheme.TextSize.Body;
        c.rewardContainer = UI.Row("RewardContainer", spacing: 4, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(10, 12).Size(300, 120).Under(cell).Node;
        var one = FormationUi.Button("StartOneButton", "", ButtonStyle.Secondary, 200, 58).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-16, -20).Under(cell).Node;
        c.startOneButton = one;
        c.startOneLabel = one.FindDeep("Label")?.GetComponent<Text>();
        c.staminaOneText = StaminaLine(cell, "StaminaOneText", -82);
        var all = FormationUi.Button("StartAllButton", "", ButtonStyle.Primary, 200, 58).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-16, -110).Under(cell).Node;
        c.startAllButton = all;
        c.startAllLabel = all.FindDeep("Label")?.GetComponent<Text>();
        c.staminaALLText = StaminaLine(cell, "StaminaALLText", -170);
        return cell;
    }

    static Text StaminaLine(Node cell, string name, float y)
    {
        var line = UI.Node(name + "Line").Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-16, y).Size(200, 24).Under(cell).Node;
        Themed.Image("Icon", BlitzParts.StaminaArt).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(34, 0).Size(22, 22).Under(line);
        var text = Themed.Label(name, "", TextRole.Caption, TextAnchor.MiddleLeft).Fill().Stretch(62, 0, 0, 0).Under(line).Node.GetComponent<Text>()!;
        text.Color = UiTheme.Colors.TextSecondary;
        return text;
    }
}

/// <summary>The pieces the sweep popups share: the frame, the material bubble, the stamina counter.</summary>
static class BlitzParts
{
    /// <summary>Empties a list: its rows hide at once and go a moment later.</summary>
    public static void ClearList(Node? content)
    {
        if (content == null) return;
        // Loops over a copy, so a change to the child list cannot disturb it. Hiding comes first
        // because Destroy waits 0.1 s, and by then new rows may already stand in the same
        // container.
        foreach (var child in content.Children.ToArray())
        {
            child.SetActive(false);
            child.Destroy(0.1f);
        }
    }

    /// <summary>The material's icon in the item bubble, without its own amount (the bubble's line shows it).</summary>
    public static void ShowMaterial(ItemIconController? bubble, ItemData item)
    {
        if (bubble == null) return;
        bubble.Setup(item, null, null, 0.8f, 0.8f, true, true);
        // Done after Setup, so the amount ends up hidden whatever Setup did to it.
        bubble.userItemIconController?.amountText?.Node.SetActive(false);
    }

    /// <summary>A text of the tables with its values filled in; the text itself when it does not fit them.</summary>
    public static string Format(string format, params object?[] args)
    {
        // A placeholder without a value, such as "{1}" with one argument, throws FormatException,
        // and the text is then shown as written. A text with no placeholder passes through and the
        // values are left out.
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format; }
    }

    public static readonly Art StaminaArt = new EmblemArt(MaskShape.Drop, Color.Hex("#67D34F"), Color.Hex("#2D6E22"), "體");

    public static (Node root, Node panel) Frame(string name, float width, float height)
    {
        var root = UI.Node(name).Fill().Node;
        var panel = Themed.Panel("Popup", PanelStyle.Dark).Anchor(AnchorPreset.Center).Size(width, height).Under(root).Node;
        // The panel takes taps itself, so one that misses its controls does not fall through to
        // what lies behind.
        panel.GetComponent<ThemedImage>()!.RaycastTarget = true;
        return (root, panel);
    }

    public static Text Title(Node panel)
    {
        var ribbon = Themed.Panel("TitleRibbon", PanelStyle.Header).Anchor(AnchorPreset.Top).Pos(0, -6).Size(360, 58).Under(panel).Node;
        var text = Themed.Label("TitleText", "", TextRole.ButtonLabelOnGold).Fill().Stretch(16, 0, 16, 0).Under(ribbon).Node.GetComponent<Text>()!;
        text.FontSize = UiTheme.TextSize.Heading;
        return text;
    }

    public static Node CloseButton(Node panel, PopupContainer popup)
    {
        var close = FormationUi.Button("CloseBtn", "✕", ButtonStyle.Close, 56, 56).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(14, 14).Under(panel).Node;
        Clicks.Bind(close, popup.OnClose, popup);
        return close;
    }

    /// <summary>The material: its icon, name and the owned/needed line, in a card at <paramref name="y"/>.</summary>
    public static (ItemIconController icon, Text name, Text amount) ItemBubble(TemplateContext ctx, Node panel, float y)
    {
        var card = Themed.Panel("ItemBubble", PanelStyle.Card).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(24, y).Size(380, 140).Under(panel).Node;
        ItemIconController? icon = null;
        if (ScreenTemplates.TryGet(ctx.Services, InjectedObjectID.ItemIconController) is { } template)
        {
            var node = template.Instantiate(ctx.Services, card);
            // Anchor and pivot both sit at the middle of the left edge, so the icon stays centred
            // in height whatever its size. It starts 10 in from the edge and the texts start at
            // 130.
            node.AnchorMin = node.AnchorMax = new Vector2(0, 0.5f);
            node.Pivot = new Vector2(0, 0.5f);
            node.AnchoredPosition = new Vector2(10, 0);
            icon = node.GetComponent<ItemIconController>();
        }
        var name = Themed.Label("ItemNameText", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(130, -22).Size(240, 40).Under(card).Node.GetComponent<Text>()!;
        var amount = Themed.Label("ItemAmountText", "", TextRole.Number, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(130, -74).Size(240, 40).Under(card).Node.GetComponent<Text>()!;
        amount.FontSize = UiTheme.TextSize.Heading;
        return (icon!, name, amount);
    }

    /// <summary>The stamina counter with its plus button, at the panel's top right.</summary>
    public static Node Stamina(Node panel, out Text value, float y)
    {
        // The number is inset 52 on both sides: the icon covers 6 to 50 from the left and the
        // button the same span from the right. The button is left unbound; callers find it by the
        // name "AddButton" to bind or hide it, so a rename must reach them too.
        var holder = Themed.Panel("StaminaHolder", PanelStyle.Inset).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-24, y).Size(210, 56).Under(panel).Node;
        Themed.Image("StaminaIcon", StaminaArt).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(6, 0).Size(44, 44).Under(holder);
        value = Themed.Label("StaminaText", "", TextRole.Number, TextAnchor.MiddleCenter).Fill().Stretch(52, 0, 52, 0).Under(holder).Node.GetComponent<Text>()!;
        value.FontSize = UiTheme.TextSize.Heading;
        FormationUi.Button("AddButton", "+", ButtonStyle.Confirm, 44, 44).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-6, 0).Under(holder);
        return holder;
    }
}
