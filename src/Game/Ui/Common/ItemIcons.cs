/*
 * Fills four kinds of icon with art: an item or currency, a hero soul, a character skin and a
 * player avatar. Each kind extends IconBase, whose Start wires the taps and long presses and reads
 * the action fields only when a press arrives. ItemIconUtility picks the kind by asset type and
 * calls its long Setup, which first applies scale and alpha through the inherited three-argument
 * Setup. The item, soul and skin icons then look up a setting and build sprite names from ids and
 * rarity numbers. These numbers are offset differently per kind, so a frame number from one kind
 * does not carry over to another.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui.Theme;

namespace Game.Ui.Common;

/// <summary>The icon of an item or a currency: base, picture, rarity frame and amount.</summary>
public partial class UserItemIconController : IconBase
{
    public const string ItemAtlas = "ItemIcon";

    readonly ItemSettingManager itemSettingManager;
    readonly GadgetSettingManager gadgetSettingManager;
    public Image? itemBaseImage, itemImage, frameImage, extraMarkOffImage, extraMarkOnImage;
    public Node? extraMarkOff, extraMarkOn;
    public Text? amountText;
    public Component? tweenAnimator;
    public bool isClickable = true;
    /// <summary>
    /// The caller's own object, not a copy: UpdateAmount writes the new amount into it, so other
    /// holders of the same object see the change.
    /// </summary>
    public ItemData? itemData;
    public string? defaultSoundStr;
    public string? id;

    public UserItemIconController(ItemSettingManager itemSettingManager, GadgetSettingManager gadgetSettingManager)
    {
        this.itemSettingManager = itemSettingManager;
        this.gadgetSettingManager = gadgetSettingManager;
    }

    protected override void Start()
    {
        base.Start();
        UiSprites.Load(FrameAtlas, "marker_ex_0", extraMarkOffImage);
        UiSprites.Load(FrameAtlas, "marker_ex_01", extraMarkOnImage);
    }

    public void Setup(ItemData? itemData, Action? onLongPointerDownAction, Action? onClickAction, float scaleX, float scaleY, bool showAmount, bool isInitAlpha)
    {
        Setup(scaleX, scaleY, isInitAlpha);
        // Both actions are stored before the null check, so an empty slot still answers a tap when
        // the caller gives it an action.
        _onLongPointerDownAction = onLongPointerDownAction;
        _onClickAction = onClickAction;
        if (itemData == null)
        {
            empty?.Node.SetActive(true);
            content?.SetActive(false);
            return;
        }
        empty?.Node.SetActive(false);
        content?.SetActive(true);
        selected?.Node.SetActive(false);
        this.itemData = itemData;
        id = itemData.asset_id;
        // Undoes what an earlier item may have left on a reused icon: the 0.9 scale of an avatar
        // border and the old sprite.
        if (itemImage != null)
        {
            itemImage.Node.LocalScale = Vector2.One;
            itemImage.Sprite = null;
        }
        SetPicture(itemData);
        if (amountText != null)
        {
            // The text is written even when showAmount is false, so a caller that later activates
            // the node shows the right amount.
            amountText.Value = "x" + CarryOverCurrency.CarryOverItem(itemData.amount, "0");
            amountText.Node.SetActive(showAmount);
        }
    }

    /// <summary>
    /// Currencies have a fixed sprite and frame number here, such as "Gold" with frame 2; other
    /// types go through a setting. A null frame number leaves the base and frame images untouched.
    /// </summary>
    void SetPicture(ItemData data)
    {
        switch (data.asset_type)
        {
            case AssetType.GEM: Picture("GEM", 5); break;
            case AssetType.GOLD: Picture("Gold", 2); break;
            case AssetType.USER_EXP: Picture("mission_AccountExp", 3); break;
            case AssetType.USER_ENERGY: Picture("Stamina", null); break;
            case AssetType.DAILY_ACTIVITY_POINT: Picture("mission_ActivityExp", 3); break;
            case AssetType.REAL_MONEY: Picture("StarCoin", null); break;
            case AssetType.GUILD_COIN: Picture("Item_1005004", null); break;
            case AssetType.FD_POINT: Picture("CurrencyIcon_friendPoint", null); break;
            case AssetType.APOSTLE_ENERGY: Picture("APOSTLE_ENERGY", 4); break;
            case AssetType.PROFILE_ICON_BORDER:
            {
                var border = data.asset_id ?? "";
                // Sprite names use two digits: id "7" loads "Frame_Avatar_07", while "12" stays as
                // it is. The setting lookup below uses the unpadded id, and frame 1 stands in when
                // there is no setting.
                if (border.Length == 1) border = "0" + border;
                UiSprites.Load("IconHeroFrame", "Frame_Avatar_" + border, itemImage);
                if (itemImage != null) itemImage.Node.LocalScale = new Vector2(0.9f, 0.9f);
                _SetFrame(gadgetSettingManager.GetSetting(data.asset_id) is { } gadget ? (int)gadget.rarity : 1);
                break;
            }
            default:
            {
                var setting = itemSettingManager.GetSetting(data.asset_id);
                var path = setting?.iconPath;
                // Keeps the part of the path before its first dot, so "potion.png" gives "potion".
                // Without a setting or path, or when the path starts with a dot, the asset type's
                // name is the sprite name.
                var sprite = string.IsNullOrEmpty(path) ? data.asset_type.ToString() : path.Split('.')[0];
                if (sprite.Length == 0) sprite = data.asset_type.ToString();
                Picture(sprite, setting != null ? (int)setting.rarity : null);
                break;
            }
        }
    }

    void Picture(string sprite, int? frame)
    {
        UiSprites.Load(ItemAtlas, sprite, itemImage);
        if (frame is { } f) _SetFrame(f);
    }

    /// <summary>Shows <paramref name="amount"/> as the item's amount.</summary>
    public override void UpdateAmount(long amount)
    {
        // No item has been set, or Reset has dropped it, so there is no amount to change.
        if (itemData == null) return;
        itemData.amount = amount;
        if (amountText != null) amountText.Value = "x" + CarryOverCurrency.CarryOverItem(amount, "0");
    }

    /// <summary>The base and frame sprites of a rarity frame number.</summary>
    public void _SetFrame(int rarity)
    {
        // The zero is part of the sprite name, so this fits one-digit numbers: 4 gives
        // "frame_item_base_04".
        var n = rarity.ToString(CultureInfo.InvariantCulture);
        UiSprites.Load(FrameAtlas, "frame_item_base_0" + n, itemBaseImage);
        UiSprites.Load(FrameAtlas, "frame_item_frame_0" + n, frameImage);
    }

    public void SetFrameVisible(bool isVisible)
    {
        itemBaseImage?.Node.SetActive(isVisible);
        frameImage?.Node.SetActive(isVisible);
    }

    /// <summary>
    /// Drops the item and both actions only; the images, the amount text and id stay until the next
    /// Setup.
    /// </summary>
    public void Reset()
    {
        itemData = null;
        _onClickAction = null;
        _onLongPointerDownAction = null;
        isClickable = true;
    }
}

/// <summary>The icon of a hero soul: the hero's picture in a round frame of the hero's rarity.</summary>
public partial class HeroSpirit : IconBase
{
    public const string SoulAtlas = "Frame_Item_HeroSoul";

    readonly HeroSettingManager heroSettingManager;
    public Image? icon, iconImage, itemBase, itemFrame, baseImg, mask, frame, effect;
    public Node? spiritGroup;

    public HeroSpirit(HeroSettingManager heroSettingManager) => this.heroSettingManager = heroSettingManager;

    protected override void Start()
    {
        base.Start();
        // The base and mask are the same for every soul, so they load once here and not in Setup.
        UiSprites.Load(SoulAtlas, "Itemframe_herosoul_base_00", baseImg);
        UiSprites.Load(SoulAtlas, "Itemframe_herosoul_mask", mask);
    }

    /// <summary>The hero id a soul id names: seven characters starting with "109" lose that prefix.</summary>
    public static string HeroIdOf(string spiritId) =>
        spiritId.Length == 7 && spiritId.StartsWith("109", StringComparison.Ordinal) ? spiritId[3..] : spiritId;

    /// <summary>
    /// An inactive soul has its effect hidden and its picture greyed; showItemFrame adds the
    /// ordinary item frame around the round one.
    /// </summary>
    public void Setup(string? spiritId, bool isActive, Action? onClickAction, bool showItemFrame, float scaleX, float scaleY, bool isInitAlpha)
    {
        Setup(scaleX, scaleY, isInitAlpha);
        _onClickAction = onClickAction;
        if (string.IsNullOrEmpty(spiritId))
        {
            empty?.Node.SetActive(true);
            content?.SetActive(false);
            return;
        }
        empty?.Node.SetActive(false);
        content?.SetActive(true);
        var heroId = HeroIdOf(spiritId);
        HeroUtility.LoadHeroIcon(heroId, icon);
        // The round frame is numbered rarity + 1 and the item frame one higher. A rarity value of
        // 2 gives round frame 03 and item frame 04; an unknown hero gets 01 and 02.
        int r = heroSettingManager.GetSetting(heroId) is { } setting ? (int)setting.rarity + 1 : 1;
        var rs = r.ToString(CultureInfo.InvariantCulture);
        UiSprites.Load(SoulAtlas, "Itemframe_herosoul_fram_0" + rs, frame);
        UiSprites.Load(SoulAtlas, "Itemframe_herosoul_fram_0" + rs + "_effect", effect);
        // Must follow the loads above, because HasLook inspects what the image holds now; an image
        // with neither sprite nor art is hidden.
        frame?.Node.SetActive(HasLook(frame));
        effect?.Node.SetActive(HasLook(effect) && isActive);
        if (iconImage is ThemedImage grey) grey.Grey = !isActive;
        var rb = (r + 1).ToString(CultureInfo.InvariantCulture);
        UiSprites.Load(FrameAtlas, "frame_item_base_0" + rb, itemBase);
        UiSprites.Load(FrameAtlas, "frame_item_frame_0" + rb, itemFrame);
        itemBase?.Node.SetActive(showItemFrame);
        itemFrame?.Node.SetActive(showItemFrame);
        if (showItemFrame && spiritGroup != null) spiritGroup.LocalScale = new Vector2(0.9f, 0.9f);
    }

    /// <summary>Whether the image shows something now: a sprite, or the stand-in art.</summary>
    static bool HasLook(Image? image) => image != null && (image.Sprite != null || image is ThemedImage { Art: not null });
}

/// <summary>The icon of a character skin.</summary>
public partial class SkinItemIcon : IconBase
{
    readonly CharacterSkinSettingManager characterSkinSettingManager;
    public Image? icon, baseImg, frame;

    public SkinItemIcon(CharacterSkinSettingManager characterSkinSettingManager) => this.characterSkinSettingManager = characterSkinSettingManager;

    public void Setup(string characterId, string skinId, float scaleX, float scaleY, bool isInitAlpha)
    {
        Setup(scaleX, scaleY, isInitAlpha);
        // Setting key and sprite name share the same joined id: character "1001" with skin "2"
        // looks up "1001_2" and loads "skinIcon_1001_2".
        var setting = characterSkinSettingManager.GetSetting(characterId + "_" + skinId);
        // An unknown skin keeps whatever the images already show; only scale and alpha have been
        // applied by then.
        if (setting == null) return;
        // Skin frames start two above the rarity value, so 1 gives frame 03.
        var n = ((int)setting.rarity + 2).ToString(CultureInfo.InvariantCulture);
        UiSprites.Load(FrameAtlas, "frame_item_base_0" + n, baseImg);
        UiSprites.Load(FrameAtlas, "frame_item_frame_0" + n, frame);
        UiSprites.Load("SkinIcon", "skinIcon_" + characterId + "_" + skinId, icon);
    }
}

/// <summary>The icon of a player avatar, shown by the player icon widget.</summary>
public partial class PlayerIconItemIcon : IconBase
{
    public IPlayerIcon? playerIcon;

    public void Setup(int useIcon, int border, float scaleX, float scaleY, bool isInitAlpha)
    {
        Setup(scaleX, scaleY, isInitAlpha);
        // The level passed on is always 0. Without a widget, Setup only scales the icon and resets
        // its alpha.
        playerIcon?.Setup(useIcon, border, 0);
    }
}
