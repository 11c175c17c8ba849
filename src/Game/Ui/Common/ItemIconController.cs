using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Ui.Common;

/// <summary>
/// The pooled host that screens place wherever an item must be shown: it builds the icon of the
/// item's asset type inside itself and acts on it (selection, claimed mark, appear animation).
/// </summary>
public partial class ItemIconController : IconBase
{
    readonly ItemIconUtility itemIconUtility;
    readonly IServiceProvider services;
    /// <summary>Parent of the inner icon; its own picture is hidden when the host starts.</summary>
    public Image? placeHolder;
    public IconBase? iconBase;
    public ItemData? itemData;
    public Component? tweenAnimator;
    internal Pool? pool;
    /// <summary>
    /// The icon is a picture of what its panel describes (the item of a detail box): it takes no tap, and a tap on it
    /// falls to the panel. Set once, by the panel's template.
    /// </summary>
    public bool isPicture;

    public ItemIconController(ItemIconUtility itemIconUtility, IServiceProvider services)
    {
        this.itemIconUtility = itemIconUtility;
        this.services = services;
    }

    /// <summary>The inner icon when it is an item or currency icon.</summary>
    public UserItemIconController? userItemIconController => iconBase as UserItemIconController;

    protected override void Start()
    {
        base.Start();
        if (placeHolder != null) placeHolder.Enabled = false;
    }

    public void Setup(ItemData? itemData, Action? onLongPointerDownAction, Action? onClickAction, float scaleX, float scaleY, bool showAmount, bool isInitAlpha)
    {
        this.itemData = itemData;
        DestroyInner();
        float sx = scaleX, sy = scaleY;
        if (Vector2.DistanceSquared(Node.LocalScale, Vector2.One) >= 1e-10f)
        {
            Node.LocalScale = new Vector2(scaleX, scaleY);
            sx = sy = 1;
        }
        if (itemData?.asset_type == AssetType.RED_POCKET)
        {
            Logger.Debug("hide RED_POCKET item.");
            // A pooled host stays with its screen, hidden, and goes back with the rest; only a free-standing one is destroyed.
            if (pool != null) Node.SetActive(false);
            else Node.Destroy();
            return;
        }
        // A tap the screen gives no meaning opens the item's detail; a picture and an empty slot take none.
        var picture = isPicture || itemData == null && onClickAction == null && onLongPointerDownAction == null;
        var inner = itemIconUtility.CreateIconObject(itemData, placeHolder?.Node ?? Node, sx, sy, onClickAction, isInitAlpha);
        iconBase = inner;
        inner._onClickAction = picture ? null : onClickAction ?? inner._onClickAction ?? (itemData is { } shown ? ShowDetail(shown) : null);
        inner._onLongPointerDownAction = onLongPointerDownAction;
        PassTaps(picture);
        if (inner is UserItemIconController item) item.amountText?.Node.SetActive(showAmount);
        trigger = inner.trigger ?? inner.Node.GetOrAddComponent<Engine.Input.ObservablePointerTrigger>();
        inner.trigger = trigger;
        longPressTrigger = inner.longPressTrigger;
        empty = inner.empty;
        content = inner.content;
        selected = inner.selected;
        claimed = inner.claimed;
        currAnim = inner.currAnim;
    }

    Action ShowDetail(ItemData item) => () =>
    {
        if (services.GetService<UIManager>() is { } uiManager) ItemDetail.Show(services, uiManager, item, Node);
    };

    // A picture lets the pointer through to what lies below it, so that it is neither a control nor a dead spot.
    void PassTaps(bool through)
    {
        Node.GetOrAddComponent<FadeGroup>().BlocksInput = !through;
    }

    public override void UpdateAmount(long amount) => iconBase?.UpdateAmount(amount);

    /// <summary>Destroys the inner icon and forgets it.</summary>
    public void Reset()
    {
        DestroyInner();
        itemData = null;
    }

    void DestroyInner()
    {
        if (iconBase != null && !iconBase.Node.IsDestroyed) iconBase.Node.Destroy();
        iconBase = null;
    }

    /// <summary>The item-icon pool: 80 hosts at first, doubling whenever it runs out; each hand-out starts empty.</summary>
    public sealed class Pool(Func<Node> create, Node group, int initialSize) : ComponentPool<ItemIconController>(create, group, initialSize)
    {
        protected override void OnSpawned(ItemIconController item)
        {
            item.pool = this;
            item.Reset();
        }
    }
}

/// <summary>The second pool class of the same shape; nothing registers it.</summary>
public partial class UserItemIconController
{
    public sealed class Pool(Func<Node> create, Node group, int initialSize) : ComponentPool<ItemIconController>(create, group, initialSize)
    {
        protected override void OnSpawned(ItemIconController item) => item.Reset();
    }
}

/// <summary>Makes the icon of an item by its asset type, through the icon templates of the container.</summary>
public sealed class ItemIconUtility(IServiceProvider services, HeroSettingManager heroSettingManager, ItemSettingManager itemSettingManager)
{
    public readonly HeroSettingManager heroSettingManager = heroSettingManager;
    public readonly ItemSettingManager itemSettingManager = itemSettingManager;
    IUserSouls? userSoulManager => services.GetService<IUserSouls>();

    /// <summary>The icon for the item under <paramref name="parent"/>; any failure gives an empty slot and an error log.</summary>
    public IconBase CreateIconObject(ItemData? data, Node parent, float scaleX, float scaleY, Action? onClickAction, bool isInitAlpha)
    {
        if (data != null)
        {
            try
            {
                return Build(data, parent, scaleX, scaleY, onClickAction, isInitAlpha);
            }
            catch (Exception e)
            {
                Logger.Error("ItemIconUtility Catch exception for " + JsonSerializer.Serialize(new { data.asset_type, data.asset_id, data.amount }));
                Logger.LogException(e);
            }
        }
        // The empty slot is built from its own builder, so that it never depends on the registry.
        var slot = new UiTemplate(InjectedObjectID.UserItemIconController, UserItemIconController.Build).Instantiate(services, parent)
            .GetComponentInChildren<UserItemIconController>(includeInactive: true)!;
        slot.Setup(null, null, onClickAction, scaleX, scaleY, true, isInitAlpha);
        return slot;
    }

    IconBase Build(ItemData data, Node parent, float sx, float sy, Action? onClick, bool isInitAlpha)
    {
        var id = data.asset_id ?? "";
        switch (data.asset_type)
        {
            case AssetType.GOD:
            case AssetType.GOD_SHARD:
            {
                var god = Make<IconBase>(InjectedObjectID.MonsterGodIconController, parent);
                ((IMonsterGodIcon)god).Setup(id, data.asset_type == AssetType.GOD_SHARD, 0, data.amount, sx, sy, true);
                return god;
            }
            case AssetType.HERO:
            case AssetType.HERO_SHARD:
            {
                var hero = Make<HeroIconController>(InjectedObjectID.HeroIconController, parent);
                var rarity = heroSettingManager.GetSetting(id)?.rarity ?? HeroRarity.R;
                hero.Setup(id, 0, rarity, 0, sx, sy, true);
                hero.HideAllTags();
                if (data.asset_type == AssetType.HERO_SHARD) hero.SetShard((int)data.amount);
                return hero;
            }
            case AssetType.TALISMAN:
            {
                var talisman = Make<IconBase>(InjectedObjectID.TalismanItemIcon, parent);
                ((ITalismanIcon)talisman).Setup(id, null, sx, sy, true, true);
                return talisman;
            }
            case AssetType.SOUL:
            {
                var soul = Make<IconBase>(InjectedObjectID.SoulIconController, parent);
                var userSoul = userSoulManager?.userSoulMap.GetValueOrDefault(id);
                var soulIcon = (ISoulIcon)soul;
                soulIcon.Setup(userSoul, false, false, sx, sy, true);
                soulIcon.ShowInfoOnTap();
                return soul;
            }
            case AssetType.PROFILE_ICON:
            {
                var player = Make<PlayerIconItemIcon>(InjectedObjectID.PlayerIconItemIcon, parent);
                player.Setup(int.Parse(id, System.Globalization.CultureInfo.InvariantCulture), 0, sx, sy, true);
                return player;
            }
            case AssetType.SKIN:
            {
                var parts = id.Split("::");
                var skin = Make<SkinItemIcon>(InjectedObjectID.SkinItemIcon, parent);
                skin.Setup(parts[0], parts.Length > 1 ? parts[1] : "", sx, sy, true);
                return skin;
            }
        }
        if (itemSettingManager.GetSetting(id) is { itemType: ItemType.SPIRIT } spirit)
        {
            var soul = Make<HeroSpirit>(InjectedObjectID.HeroSpirit, parent);
            soul.Setup(spirit.itemId, true, onClick, true, sx, sy, true);
            return soul;
        }
        var item = Make<UserItemIconController>(InjectedObjectID.UserItemIconController, parent);
        item.Setup(data, null, onClick, sx, sy, true, isInitAlpha);
        return item;
    }

    T Make<T>(string templateId, Node parent) where T : class
    {
        var template = services.GetRequiredKeyedService<UiTemplate>(templateId);
        var node = template.Instantiate(services, parent);
        var icon = node.GetComponentInChildren<T>(includeInactive: true);
        if (icon == null)
        {
            node.Destroy();
            throw new InvalidOperationException($"template {templateId} carries no {typeof(T).Name}");
        }
        return icon;
    }
}
