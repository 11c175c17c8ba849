/*
 * Shows short messages and item details over the screen: a folding alert, an item box and bubble,
 * an item list and floating gain labels. References to child parts are optional, and an unassigned
 * one is skipped. The alert bar and the label group run on timed routines and destroy their own
 * node at the end, while the popups and the bubble close through their base classes.
 * ItemListLabelGroup creates its ItemListLabel entries below its own node, so its waits must last
 * as long as their animation.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Sound;
using Game.Data.Progression;
using Game.Ui.Theme;

namespace Game.Ui.Common;

/// <summary>A popup with nothing beyond the popup base, for templates that need nothing more.</summary>
public class CommonPopup(IServiceProvider diContainer) : PopupContainer(diContainer);

/// <summary>The short message that <see cref="UIManager.ShowAlert"/> floats over the screen; it folds away and destroys itself.</summary>
public partial class CommonAlertBar : Component, IAlertBar
{
    public const float FoldTime = 0.2f;

    public Text? contentText;
    public HorizontalLayoutGroup? group;
    /// <summary>
    /// The show routine between Setup and its start; null once it has been started.
    /// </summary>
    IEnumerator? _pending;

    public void Setup(string content, float duration) => Setup(content, null, duration);

    public void Setup(string content, ItemData? item, float duration)
    {
        if (contentText != null) contentText.Value = content;
        if (item != null)
        {
            group ??= Node.GetComponent<HorizontalLayoutGroup>();
            if (group != null) group.Enabled = true;
        }
        // On an inactive bar the routine is only stored here, and OnEnable starts it, so the
        // duration counts from when the bar first shows.
        _pending = Show(duration);
        if (IsActiveAndEnabled) StartPending();
    }

    protected override void OnEnable() => StartPending();

    void StartPending()
    {
        if (_pending is not { } routine) return;
        // Cleared before the start so that enabling the bar again does not replay the message.
        _pending = null;
        StartRoutine(routine);
    }

    public IEnumerator Show(float duration)
    {
        UiSound.PlayOneShot(this, SoundEffect.AlertBar);
        yield return new WaitForSeconds(duration);
        // Only the height shrinks, so the bar folds flat. The node is destroyed in the completion
        // callback because doing it at once would cut the fold off; a duration of 2 keeps the bar
        // for about 2.2 seconds.
        Node.ScaleTo(new Vector2(1, 0), FoldTime).OnComplete(() =>
        {
            Node.SetActive(false);
            Node.Destroy();
        });
    }
}

/// <summary>Icon, name, amount and description of one item, placed beside the tapped icon.</summary>
public partial class CommonItemDetailPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public Node? bg;
    public ItemIconController? itemIcon;
    public Text? nameText, amountText, descText;

    /// <summary>
    /// An amount of -1 means none was given and shows the item's own amount; any other value, zero
    /// included, is shown as the owned amount.
    /// </summary>
    public void Setup(ItemData itemData, long amount = -1)
    {
        itemIcon?.Setup(itemData, null, null, 0.6f, 0.6f, true, true);
        if (nameText != null) nameText.Value = itemData.ShownName();
        if (descText != null) descText.Value = Localization.Get(itemData.GetDescription());
        if (amountText != null)
            amountText.Value = amount == -1 ? Localization.Format("resources_amount", itemData.amount) : Localization.Format("resources_own_amount", amount);
    }

    /// <summary>The tapped element's place in the popup layer's coordinates, origin at its centre.</summary>
    public Vector3 ConvertElementPosition(Node targetObj)
    {
        var screen = Vector2.Transform(Vector2.Zero, targetObj.LocalToWorld);
        var loopScreen = Node.Loop?.ScreenSize ?? new Vector2(720, 1280);
        var layer = (uiManager.popupCanvas ?? Node).Size;
        // Scales screen units to layer units and moves the origin to the centre; y is also
        // flipped, as it grows downwards on screen and upwards here. With screen and layer both
        // 720 by 1280, the screen point (180, 320) becomes (-180, 320).
        float x = layer.X * (screen.X / loopScreen.X) - layer.X / 2;
        float y = layer.Y * (1 - screen.Y / loopScreen.Y) - layer.Y / 2;
        return new Vector3(x, y, 0);
    }

    /// <summary>
    /// In order of preference. An x of 0 puts the box to the right and 1 to the left; a y of 0 puts
    /// it above and 1 below.
    /// </summary>
    static readonly Vector2[] Directions = [new(0, 1), new(1, 1), new(0, 0), new(1, 0)];

    /// <summary>Places the box right-and-below, left-and-below, right-and-above or left-and-above the point, the first that fits.</summary>
    public void SetPosition(Vector3 referPos, Vector2 referArea = default)
    {
        if (bg == null) return;
        var size = bg.Size;
        // When no direction fits, the box keeps the position it had.
        foreach (var d in Directions)
        {
            var (fits, pos) = CheckPosition(d, new Vector2(referPos.X, referPos.Y), size, referArea);
            if (!fits) continue;
            bg.AnchoredPosition = pos;
            return;
        }
    }

    (bool fits, Vector2 position) CheckPosition(Vector2 direction, Vector2 pos, Vector2 size, Vector2 referArea)
    {
        var half = size / 2;
        // Half the box plus half the tapped area, so the two touch without overlapping. For a 200
        // by 100 box, a 40 by 40 area at (0, 0) and direction (0, 1), the reach is (120, 70) and
        // the centre (120, -70), so the box spans x 20 to 220 and y -120 to -20.
        var reach = half + referArea / 2;
        float x = direction.X == 0 ? pos.X + reach.X : pos.X - reach.X;
        float y = direction.Y == 0 ? pos.Y + reach.Y : pos.Y - reach.Y;
        var r = Node.LocalRect;
        // The box may touch the left and lower limits but not the right and upper ones: with XMax
        // at 360, a right edge of exactly 360 does not fit.
        bool fits = x - half.X >= r.X && x + half.X < r.XMax && y - half.Y >= r.Y && y + half.Y < r.YMax;
        return (fits, new Vector2(x, y));
    }
}

/// <summary>The small bubble that describes one item with the owned amount.</summary>
public partial class ItemInfoBubble(IUserItemCounts userItemManager) : CommonBubblePopup
{
    public ItemIconController? itemIcon;
    public Text? itemNameText, itemAmountText, itemDescriptionText;

    public void Setup(ItemData itemData)
    {
        itemIcon?.Setup(itemData, null, null, 0.8f, 0.8f, true, true);
        if (itemNameText != null) itemNameText.Value = itemData.GetLocalizatedName(false, false);
        // The owned amount is read once, so a bubble left open needs another Setup to show a
        // changed count.
        if (itemAmountText != null) itemAmountText.Value = Localization.Format("resources_own_amount", userItemManager.GetUserItemCount(itemData));
        if (itemDescriptionText != null) itemDescriptionText.Value = Localization.Get(itemData.GetDescription());
    }
}

/// <summary>A popup that lists items in a grid with a title.</summary>
public partial class ItemListPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public UiTemplate? itemIconPrefab;
    public ItemIconController.Pool? itemIconPool;
    public Lists.UIScrollModule? scrollModule;
    public ItemData[] dataList = [];
    public Text? titleText;
    public Action? onCloseAction;

    public void Setup(ItemData[] itemDatas, string title, Action? onCloseAction)
    {
        dataList = itemDatas;
        if (titleText != null) titleText.Value = Localization.Get(title);
        this.onCloseAction = onCloseAction;
        if (scrollModule == null || itemIconPrefab == null) return;
        var list = ConversionHelper.ToObjectList(itemDatas);
        // Cells of an earlier set-up go back to the pool before the new list is laid out.
        scrollModule.RecyclePool();
        scrollModule.SetData(25, itemIconPrefab, list, ModuleItemIconUpdate, 1, false, null);
    }

    /// <summary>Calls the close action, then closes.</summary>
    public override void OnClose()
    {
        // A repeated close while the popup is already closing stops here, so the close action is
        // not run again.
        if (IsClosing) return;
        onCloseAction?.Invoke();
        base.OnClose();
    }

    public void ModuleItemIconUpdate(Node go, object? data)
    {
        var icon = go.GetComponentInChildren<ItemIconController>(includeInactive: true);
        icon?.Setup(data as ItemData, null, null, 0.7f, 0.7f, true, true);
    }

    public IEnumerator WaitToSetupItems(Action action)
    {
        yield return new WaitForSeconds(0.5f);
        action();
    }
}

/// <summary>Floats one label per gained item up the screen, one after another, then removes itself.</summary>
public partial class ItemListLabelGroup(IServiceProvider diContainer) : Component
{
    readonly IServiceProvider diContainer = diContainer;
    public UiTemplate? labelPrefab;

    /// <summary>
    /// Labels start 0.15 seconds apart, and the 0.15 and 0.6 waits after the last one add up to the
    /// 0.75 its animation takes, so destroying the group does not cut it short. Three items take
    /// about 1.05 seconds; an empty array still waits 0.6 before the callback.
    /// </summary>
    public IEnumerator ShowLabels(ItemData[] items, Action? onComplete)
    {
        for (int i = 0; i < items.Length; i++)
        {
            if (labelPrefab != null)
                labelPrefab.Instantiate(diContainer, Node).GetComponentInChildren<ItemListLabel>(includeInactive: true)?.Setup(items[i], i);
            yield return new WaitForSeconds(0.15f);
        }
        yield return new WaitForSeconds(0.6f);
        onComplete?.Invoke();
        Node.Destroy();
    }
}

/// <summary>One gained item: rises in, holds, rises further while it fades out.</summary>
public partial class ItemListLabel : Component
{
    public const float FIRST_MOVE_DURATION = 0.15f, STOP_MOVE_DURATION = 0.35f, SECOND_MOVE_DURATION = 0.25f;
    /// <summary>
    /// 0.15 + 0.35 + 0.25 = 0.75 seconds. The waits in ShowLabels are written as separate numbers
    /// and must be changed along with these.
    /// </summary>
    public const float TOTLE_ANIMATION_DURATION = FIRST_MOVE_DURATION + STOP_MOVE_DURATION + SECOND_MOVE_DURATION;
    public const float ORG_MOVE_Y = 120, FIRST_Y = 100, SECOND_Y = 140;

    public ItemIconController? itemIconController;
    public FadeGroup? canvasGroup;
    public Text? itemText;

    public void Setup(ItemData item, int index)
    {
        // Each later label sits one label height lower. At height 40, index 2 has an offset of 80:
        // it starts at -100, rises to 20 and leaves towards 60.
        float offset = Node.Size.Y * index;
        Node.LocalPosition = new Vector2(0, FIRST_Y - offset - ORG_MOVE_Y);
        var key = item.asset_type switch
        {
            AssetType.GEM => "common_itemName_GEM",
            AssetType.USER_EXP => "common_itemName_User_Exp",
            AssetType.GOLD => "common_itemName_GOLD",
            _ => null,
        };
        // Gems, experience and gold have fixed name keys; other types are named from their type
        // and id.
        var name = key != null ? Localization.Get(key) : ItemData.OtherRewardName(item.asset_type, item.asset_id);
        if (itemText != null) itemText.Value = name + " x" + item.amount.ToString(CultureInfo.InvariantCulture);
        itemIconController?.Setup(item, null, null, 0.7f, 0.7f, true, true);
        if (canvasGroup == null) return;
        canvasGroup.Alpha = 0;
        canvasGroup.FadeTo(1, FIRST_MOVE_DURATION).SetEase(Ease.Linear);
        Node.MoveLocalY(FIRST_Y - offset, FIRST_MOVE_DURATION).SetEase(Ease.Linear).OnComplete(() =>
        {
            // Begun when the rise ends, so the delay is the hold: the fade and second rise run
            // from about 0.5 to 0.75 seconds.
            canvasGroup.FadeTo(0, SECOND_MOVE_DURATION).SetDelay(STOP_MOVE_DURATION).SetEase(Ease.Linear);
            Node.MoveLocalY(SECOND_Y - offset, SECOND_MOVE_DURATION).SetDelay(STOP_MOVE_DURATION).SetEase(Ease.Linear);
        });
    }
}
