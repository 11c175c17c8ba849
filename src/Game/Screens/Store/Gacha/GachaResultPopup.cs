/*
 * Shows drawn items as slots that pop in one by one. Build creates the panel, the bonus row, the
 * reward grid and the two templates; Setup then instantiates one holder or slot per item at zero
 * scale. After that Setup starts two routines, one that grows the nodes in turn and one that
 * rebuilds the layouts a frame later. Setup needs the templates and slot nodes to be in place,
 * because without them its loops stop at once.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using Game.Screens.Store;

namespace Game.Screens.Store.Gacha;

/// <summary>The kind of icon a reward of the gacha result popup gets.</summary>
public enum GachaRewardIcon { None, Hero, Talisman, Spirit, Item }

/// <summary>
/// The items of a draw (and the bonus, and the point-track rewards claimed with it) as slots that pop in one after
/// another, bonus cells first. A tap on the background runs the close action, if any, and closes the popup.
/// </summary>
public sealed partial class GachaResultPopup : PopupContainer
{
    /// <summary>
    /// Pops last longer than the interval between them, so they overlap. With no bonus, the tenth
    /// slot starts after roughly 0.1 + 9 * 0.05 = 0.55 seconds and is done by about 0.75.
    /// </summary>
    public const float FirstDelay = 0.1f, PopDuration = 0.2f;

    readonly ItemIconUtility itemIconUtility;
    readonly ItemSettingManager itemSettingManager;

    public UiTemplate? currencyHolder, extensionSlot;
    public Node? BonusRewardSlot, RewardSlot;
    /// <summary>
    /// The nodes ForceRebuildLayout rebuilds, in this order; Build sets the bonus row and the
    /// reward grid.
    /// </summary>
    public Node[] layoutGroup = [];
    public float iconAniInterval = 0.05f;
    /// <summary>The pop-in: over to 120 percent at 70 percent of the time, settling at full size.</summary>
    public Curve animationCurve = PopCurve();
    /// <summary>
    /// Holds the reward slots only; PlayAnimation reads the bonus cells from the children of
    /// BonusRewardSlot.
    /// </summary>
    public readonly List<ExtensionSlot> slots = new();

    public GachaResultPopup(IServiceProvider diContainer, ItemIconUtility itemIconUtility, ItemSettingManager itemSettingManager) : base(diContainer)
    {
        this.itemIconUtility = itemIconUtility;
        this.itemSettingManager = itemSettingManager;
    }

    /// <summary>
    /// With a PopDuration of 0.2 the peak of 1.2 comes at 0.14 seconds, and the last 0.06 bring the
    /// node back to 1.
    /// </summary>
    public static Curve PopCurve() => Curve.Linear((0, 0), (0.7f, 1.2f), (1, 1));

    /// <summary>Which icon a reward gets: heroes, talismans and spirits their own, other items the item icon, anything else none.</summary>
    public static GachaRewardIcon IconOf(ItemData item, Func<string, ItemSetting?> itemSetting) => item.asset_type switch
    {
        AssetType.HERO or AssetType.HERO_SHARD => GachaRewardIcon.Hero,
        AssetType.TALISMAN => GachaRewardIcon.Talisman,
        AssetType.ITEM => itemSetting(item.asset_id ?? "")?.itemType == ItemType.SPIRIT ? GachaRewardIcon.Spirit : GachaRewardIcon.Item,
        _ => GachaRewardIcon.None,
    };

    /// <summary>
    /// Fills both areas and starts the animation. Call it once per popup: cells and slots are added
    /// to what is already there, not replaced.
    /// </summary>
    public void Setup(List<ItemData> rewards, List<ItemData>? bonusRewards = null, Action? closeAction = null)
    {
        // A null close action keeps whatever handler the popup already has.
        if (closeAction != null) onFullPageBtnClicked = closeAction;
        animationCurve = PopCurve();
        var bonus = bonusRewards ?? [];
        // Hides the row when there is no bonus, including when the list is null.
        BonusRewardSlot?.SetActive(bonus.Count > 0);
        foreach (var item in bonus)
        {
            // Leaves the loop, since a missing template or parent would be missing for the
            // remaining items too.
            if (currencyHolder == null || BonusRewardSlot == null) break;
            var holder = currencyHolder.Instantiate(_diContainer, BonusRewardSlot).GetComponentInChildren<CurrencyHolder>(includeInactive: true);
            if (holder == null) continue;
            // A bonus cell is display only, so the holder's background and its add button are
            // switched off.
            if (holder.bg != null) holder.bg.Enabled = false;
            holder.addButton?.SetActive(false);
            holder.Setup(item);
            // Starts at zero so that PlayAnimation can grow it; without that routine the cell
            // would stay invisible.
            holder.Node.LocalScale = Vector2.Zero;
        }
        foreach (var item in rewards)
        {
            if (extensionSlot == null || RewardSlot == null) break;
            var slot = extensionSlot.Instantiate(_diContainer, RewardSlot).GetComponentInChildren<ExtensionSlot>(includeInactive: true);
            if (slot == null) continue;
            slot.SetAmount(item.amount);
            slot.SetName(item);
            // A reward without an icon still gets its slot, name and amount; only the picture is
            // absent, and the log records which item it was.
            if (IconOf(item, itemSettingManager.GetSetting) == GachaRewardIcon.None)
                Logger.Error("GachaResultPopup: no icon for " + JsonSerializer.Serialize(new { item.asset_type, item.asset_id, item.amount }));
            else
            {
                // The slot writes the amount under the name: the icon says none of its own, a hero's shards keeping their mark.
                var icon = itemIconUtility.CreateIconObject(item, slot.objectLoader ?? slot.Node, 0.9f, 0.9f, null, true);
                if (icon is UserItemIconController user) user.Setup(item, null, null, 0.9f, 0.9f, false, true);
                else if (icon is HeroIconController hero) hero.amountText?.Node.SetActive(false);
            }
            slot.Node.LocalScale = Vector2.Zero;
            slots.Add(slot);
        }
        StartRoutine(PlayAnimation());
        StartRoutine(ForceRebuildLayout());
    }

    /// <summary>
    /// Grows the bonus cells first and then the reward slots, starting one per interval without
    /// waiting for the previous one to finish.
    /// </summary>
    public IEnumerator PlayAnimation()
    {
        yield return new WaitForSeconds(FirstDelay);
        // Gathered after the delay and copied to a list, so changes to the row's children during
        // the later waits don't disturb the loop.
        var targets = (BonusRewardSlot?.Children ?? []).Concat(slots.Select(s => s.Node)).ToList();
        foreach (var node in targets)
        {
            // The popup's cells may be destroyed between two steps; such a node is passed over
            // without using up an interval.
            if (node.IsDestroyed) continue;
            node.ScaleTo(Vector2.One, PopDuration).SetEase(animationCurve);
            yield return new WaitForSeconds(iconAniInterval);
        }
    }

    /// <summary>
    /// Waits a frame after Setup has added the cells, then rebuilds the layouts so they account for
    /// the new children.
    /// </summary>
    IEnumerator ForceRebuildLayout()
    {
        yield return null;
        foreach (var rect in layoutGroup) LayoutRebuilder.ForceRebuild(rect);
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(GachaResultPopup)).Fill().Node;
        var popup = ctx.Add<GachaResultPopup>(root);
        Themed.Image("Glow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Anchor(AnchorPreset.Center).Size(820, 760).Under(root);
        var panel = Themed.Panel("Popup", PanelStyle.Dark).Anchor(AnchorPreset.Center).Size(660, 620).Under(root).Node;
        // The with expression copies the dark style, so the gold edge applies to this panel and
        // leaves the theme's style unchanged.
        panel.GetComponent<ThemedImage>()!.Art = new PanelArt(UiTheme.Style(PanelStyle.Dark) with { Edge = UiTheme.Colors.Gold, EdgeWidth = 2.5f });
        // Lets the panel catch taps itself, so a tap on it does not count as one on the background
        // behind.
        panel.GetComponent<ThemedImage>()!.RaycastTarget = true;
        PopupParts.Title(panel).Value = Localization.Get("GachaResultPopupTitle", "獲得獎勵");
        var bonus = UI.Row("BonusRewardSlot", spacing: 12, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -52).Height(64).InsetX(20, 20).Under(panel).Node;
        popup.BonusRewardSlot = bonus;
        // Five columns take 5 * 120 + 4 * 6 = 624 of the 630 width. The height follows the
        // content: two rows need 2 * 190 + 6 = 386, more than the 370 given at first.
        var rewards = UI.Grid("RewardSlot", new Vector2(120, 190), new Vector2(6, 6), columns: 5).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -124).Size(630, 370)
            .Fit(FitMode.Unconstrained, FitMode.PreferredSize).Under(panel).Node;
        rewards.GetComponent<GridLayoutGroup>()!.ChildAlignment = TextAnchor.UpperCenter;
        popup.RewardSlot = rewards;
        popup.layoutGroup = [bonus, rewards];
        Themed.Label("TapToClose", Localization.Get("GachaResultPopupTapToClose", "點擊空白處關閉"), TextRole.Caption, TextAnchor.MiddleCenter)
            .Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 14).Size(400, 30).Under(panel);
        // Setup instantiates these two templates once per item, the slot for rewards and the
        // currency holder for bonuses.
        popup.extensionSlot = StoreParts.Template(ctx, InjectedObjectID.ExtensionSlot, ExtensionSlot.Build);
        popup.currencyHolder = StoreParts.Template(ctx, InjectedObjectID.CurrencyHolder, CurrencyHolder.Build);
        return root;
    }
}
