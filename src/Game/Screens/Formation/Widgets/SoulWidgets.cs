/*
 * Fills the widgets that show souls and what is done with them: a framed icon, a cell that opens a
 * soul's card, lines for sets, skills, stats and costs, and cells for picking souls as materials
 * or for recycling. Setup writes one record into nullable child references and skips those that
 * are null, so a partly assembled cell still works. The widgets nest: the level-up cell and the
 * recycle cell drive a SoulIconController, which in turn drives a SoulSlotController holding the
 * soul and its tap action. Taps leave through callbacks handed down to that socket, or through
 * UIManager, which opens the card or page that is then set up through its interface or component.
 */
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Formation.Widgets;

/// <summary>A soul in an item frame, for lists: the socket widget inside a frame of the soul's rank.</summary>
public class SoulIconController : IconBase, ISoulIcon
{
    /// <summary>
    /// activate holds the soul's picture and frame. childButtonBlocker is a transparent image that
    /// takes the taps meant for the socket's button while it is active, and selection is the mark
    /// of a chosen icon.
    /// </summary>
    public Node? activate, childButtonBlocker, selection;
    public Image? baseImage, border;
    public SoulSlotController? soulSlotController;

    /// <summary>
    /// Shows a soul, or hides the picture when data is null. In the null case the method stops
    /// early and the socket keeps its soul and tap action, hidden until the next Setup with data.
    /// </summary>
    public void Setup(UserSoul? data, bool displayIsLocked, bool longPressShowInfo, float scaleX, float scaleY, bool isInitAlpha)
    {
        Setup(scaleX, scaleY, isInitAlpha);
        activate?.SetActive(data != null);
        if (data == null) return;
        // The lock mark needs both displayIsLocked and a locked soul; the number, stars and level
        // are switched on here whatever the caller asks.
        soulSlotController?.Setup(data, true, true, true, displayIsLocked, longPressShowInfo);
        // A soul's rank goes into the sprite name directly, without the conversion gear rarities
        // need: rank 5 loads "frame_item_base_05".
        var rank = data.rank.ToString("00", CultureInfo.InvariantCulture);
        UiSprites.Load(FrameAtlas, "frame_item_base_" + rank, baseImage);
        UiSprites.Load(FrameAtlas, "frame_item_frame_" + rank, border);
    }

    /// <summary>The item-icon factory's form: no selection, no blocker, a tap shows the soul's card.</summary>
    public void ShowInfoOnTap()
    {
        selection?.SetActive(false);
        childButtonBlocker?.SetActive(false);
        // SetClick also enables the socket's button, which is built disabled. ShowInfo looks up
        // the socket's soul at the time of the tap, so a later Setup with another soul needs no
        // new callback.
        soulSlotController?.SetClick(() => soulSlotController.ShowInfo());
    }

    /// <summary>
    /// Works by inversion: the icon is clickable while the blocker is off.
    /// </summary>
    public void SetClickable(bool isClickable) => childButtonBlocker?.SetActive(!isClickable);

    /// <summary>
    /// This hides the base class's member and does not override it, so a call through a variable
    /// typed as IconBase does not arrive here.
    /// </summary>
    public new void SetSelected(bool isSelected) => selection?.SetActive(isSelected);

    public static Node Build(TemplateContext ctx)
    {
        var size = UiTheme.Metrics.IconSize;
        var root = UI.Node("SoulIconController").Size(size, size).Node;
        var icon = ctx.Add<SoulIconController>(root);
        var group = UI.Node("Group").Fill().Fade().Under(root).Node;
        icon.canvasGroup = group.GetComponent<FadeGroup>();
        var activate = UI.Node("Activate").Fill().Under(group).Node;
        icon.activate = activate;
        // The base class's content and this class's activate are one node, so switching either
        // switches the other.
        icon.content = activate;
        icon.baseImage = Themed.Image("BaseImage", ArtCatalog.ItemBase(0)).Fill().Under(activate).Node.GetComponent<ThemedImage>();
        // The socket takes 84 percent of the icon, which leaves a rim for the frame: an icon of
        // 100 units would get a socket of 84. This Build returns a node without a parent, so it is
        // centred and attached by hand.
        var slot = SoulSlotController.Build(ctx, size * 0.84f);
        slot.AnchorMin = slot.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
        slot.SetParent(activate);
        icon.soulSlotController = slot.GetComponent<SoulSlotController>();
        icon.border = Themed.Image("Border", ArtCatalog.ItemFrame(0)).Fill().Under(activate).Node.GetComponent<ThemedImage>();
        // The frame covers the socket, so it must let taps through or the socket's button would
        // not get them.
        icon.border!.RaycastTarget = false;
        // Left active, so the socket of a fresh icon takes no tap until SetClickable(true),
        // ShowInfoOnTap or the level-up cell turns the blocker off.
        var blocker = Themed.Image("ChildButtonBlocker", null, raycast: true).Fill().Under(group).Node;
        blocker.GetComponent<ThemedImage>()!.Color = Color.Clear;
        icon.childButtonBlocker = blocker;
        icon.selection = Themed.Image("Selection", ArtCatalog.Selection).Fill().Stretch(-4, -4, -4, -4).Active(false).Under(group).Node;
        return root;
    }
}

/// <summary>A soul of a position in the detail view: a tap opens its card with the hero-page buttons.</summary>
public class FormationSoulCell(UIManager uiManager) : Component
{
    /// <summary>
    /// What the last Setup was given; OnClickBtn passes the soul and its slot on to the card.
    /// </summary>
    public UserSoul? _userSoul;
    public UserSoulSlot? _userSoulSlot;
    public SoulSlotController? _soulSlotController;

    /// <summary>
    /// The socket widget comes from the caller and is filled here without lock mark or long press,
    /// since a tap on this cell already opens the card.
    /// </summary>
    public void Setup(UserSoul userSoul, SoulSlotController soulSlotController, UserSoulSlot? userSoulSlot)
    {
        _userSoul = userSoul;
        _userSoulSlot = userSoulSlot;
        _soulSlotController = soulSlotController;
        soulSlotController.Setup(userSoul, true, true, true, false, false);
    }

    public void OnClickBtn()
    {
        // The soul is tested first, so a cell without one does not open the popup at all. If the
        // popup does not offer the expected interface, the method ends without setting it up.
        if (_userSoul == null || uiManager.ShowPopup<IFormationSoulInfoBubble>(InjectedObjectID.FormationSoulInfoBubble) is not { } bubble) return;
        bubble.Setup(_userSoul, _userSoulSlot, null, FormationPositionType.NONE);
        // Unlike the socket's own ShowInfo, which asks for no buttons, this card gets the
        // hero-page ones.
        bubble.ButtonSetup(FormationSoulInfoBubbleButtons.HeroPage);
    }
}

/// <summary>A soul type of the set table: its picture, name, how many are worn and the four-piece skill.</summary>
public class SoulSetTableCell : Component
{
    public Art[] tmpSprites = FormationArt.SoulTypePictures;
    public Image? icon;
    public Text? nameText, amountText, descText;
    public CommonButton? btn;
    /// <summary>
    /// The id of the last Setup as received, even when it matches no picture.
    /// </summary>
    public string? currentTypeId;

    /// <summary>
    /// Shows one soul type and its worn count. The id is used twice over: as a number to find the
    /// picture and as text inside the localization keys.
    /// </summary>
    public void Setup(string typeId, int amount)
    {
        currentTypeId = typeId;
        // Type ids count from 1 and the pictures from 0, so "1" takes entry 0. An id that is no
        // number, is below 1 or lies past the last picture leaves the icon as it was, while the
        // texts are still written.
        if (int.TryParse(typeId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n - 1 >= 0 && n - 1 < tmpSprites.Length && icon is ThemedImage picture)
            picture.Art = tmpSprites[n - 1];
        // For the id "3" the keys are "SoulName_Type_3" and, below, "SoulSkill_Type_3_All".
        if (nameText != null) nameText.Value = Localization.Get("SoulName_Type_" + typeId);
        if (amountText != null) amountText.Value = amount.ToString(CultureInfo.InvariantCulture);
        if (descText != null) descText.Value = Localization.Get("SoulSkill_Type_" + typeId + "_All");
    }

    public static Node Build(TemplateContext ctx)
    {
        var row = Themed.Panel("SoulSetTableCell", PanelStyle.Card).Size(600, 110).Node;
        var cell = row.AddComponent<SoulSetTableCell>();
        cell.icon = Themed.Image("Icon").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(14, 0).Size(80, 80).Under(row).Node.GetComponent<ThemedImage>();
        cell.nameText = Themed.Label("NameText", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(110, -12).Size(300, 36).Under(row).Node.GetComponent<Text>();
        cell.amountText = Themed.Label("AmountText", "", TextRole.Number, TextAnchor.MiddleRight).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-20, -12).Size(80, 36).Under(row).Node.GetComponent<Text>();
        // The inset of 52 starts the description under the name line, which ends at 12 + 36 = 48.
        cell.descText = Themed.Label("DescText", "", TextRole.Secondary, TextAnchor.UpperLeft).Fill().Stretch(110, 10, 20, 52).Under(row).Node.GetComponent<Text>();
        cell.btn = row.AddComponent(new CommonButton { scaler = true });
        // The button sits on the panel itself, so the panel's image has to receive the taps.
        row.GetComponent<ThemedImage>()!.RaycastTarget = true;
        return row;
    }
}

/// <summary>A set-effect line: its two finished texts, bright when the set is active.</summary>
public class SoulSetSlotCell : Component
{
    public Color Ability_Activate = UiTheme.Colors.Positive, Ability_Deactivate = UiTheme.Colors.TextMuted;
    public Text? setName, setValue;

    /// <summary>
    /// Despite their names, both keys are written as they come with no localization lookup, so the
    /// caller passes text that is ready to show.
    /// </summary>
    public void Setup(string key1, string key2, bool isActivate)
    {
        var color = isActivate ? Ability_Activate : Ability_Deactivate;
        if (setName != null) { setName.Value = key1; setName.Color = color; }
        if (setValue != null) { setValue.Value = key2; setValue.Color = color; }
    }
}

/// <summary>The type skill line: the skill's text when four souls share a type, else the hint.</summary>
public class SoulAbilitySlotCell : Component
{
    public Color Ability_Activate = UiTheme.Colors.Positive, Ability_Num_Activate = UiTheme.Colors.GoldLight, Ability_Deactivate = UiTheme.Colors.TextMuted;
    public Text? descText;

    /// <summary>
    /// Does not count souls itself: the caller decides whether a type skill is active and passes
    /// null when it is not, which brings up the hint in the muted colour.
    /// </summary>
    public void Setup(SoulSkillSetting? typeSkill)
    {
        if (descText == null) return;
        descText.Value = typeSkill != null ? typeSkill.displayDesc : Localization.Get("FormationSoulPage_Need4ToActivateSkill");
        descText.Color = typeSkill != null ? Ability_Activate : Ability_Deactivate;
    }
}

/// <summary>A stat of a soul: its name and "+" value.</summary>
public class SoulAttrSlotCell : Component
{
    public Image? bg, icon;
    public Text? attrName, attrValue;

    /// <summary>
    /// Shows the stat's base value without any level bonus; SoulAttrUpgradeSlotCell is the one that
    /// adds the multiplier times the level.
    /// </summary>
    public void Setup(StatModify statModify)
    {
        if (attrName != null) attrName.Value = Localization.Get(statModify.statType.ToString());
        if (attrValue != null) attrValue.Value = "+" + statModify.value.ToString(CultureInfo.InvariantCulture);
    }

    public static Node Build(TemplateContext ctx)
    {
        var row = UI.Node("SoulAttrSlotCell").Size(280, 40).Node;
        var cell = row.AddComponent<SoulAttrSlotCell>();
        cell.bg = Themed.Image("Bg", new PanelArt(new ShapeStyle { Top = new Color(255, 255, 255, 14), Bottom = new Color(255, 255, 255, 6), Radius = 8 })).Fill().Under(row).Node.GetComponent<ThemedImage>();
        cell.icon = Themed.Image("Icon", new MaskArt(MaskShape.Diamond, UiTheme.Colors.Gold)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(10, 0).Size(14, 14).Under(row).Node.GetComponent<ThemedImage>();
        // In a 280 wide row the name runs from 32 to 170 and the value from 120 to 270. Their
        // boxes overlap by 50, but they are aligned to opposite sides and meet just when both
        // texts are long.
        cell.attrName = Themed.Label("AttrName", "", TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(32, 0, 110, 0).Under(row).Node.GetComponent<Text>();
        cell.attrValue = Themed.Label("AttrValue", "", TextRole.Body, TextAnchor.MiddleRight).Fill().Stretch(120, 0, 10, 0).Under(row).Node.GetComponent<Text>();
        return row;
    }
}

/// <summary>A soul stat before and after a level-up: the change marks show only while the value changes.</summary>
public class SoulAttrUpgradeSlotCell : Component
{
    public Image? bg, icon;
    public Text? attrName, attrCurrValue, attrFinalValue;
    /// <summary>
    /// Nodes shown while the new level changes the value. The final value's text is not rewritten
    /// when nothing changes, so hiding an old one depends on its node being in this list.
    /// </summary>
    public readonly List<Node> changeObjects = new();
    /// <summary>
    /// The value at the level given to Setup, the baseline UpdateFinalValue compares with.
    /// </summary>
    public float currentValue;
    public StatModify? currentStatModify;

    /// <summary>
    /// Fixes the baseline: a value of 10 with a multiplier of 2 at level 3 gives 16. The closing
    /// call compares that level with itself and so hides the change marks.
    /// </summary>
    public void Setup(StatModify statModify, int level)
    {
        currentStatModify = statModify;
        if (attrName != null) attrName.Value = Localization.Get(statModify.statType.ToString());
        currentValue = statModify.value + statModify.multiplier * level;
        if (attrCurrValue != null) attrCurrValue.Value = currentValue.ToString(CultureInfo.InvariantCulture);
        UpdateFinalValue(level);
    }

    /// <summary>
    /// Call it after Setup, as often as the target level moves; before Setup it does nothing.
    /// Continuing the example, level 5 gives 20, which differs from 16, so the marks appear and the
    /// final text reads "20".
    /// </summary>
    public void UpdateFinalValue(int newLevel)
    {
        if (currentStatModify == null) return;
        var value = currentStatModify.value + currentStatModify.multiplier * newLevel;
        // An exact comparison is enough here because both sides come from the same formula, so an
        // equal level gives an equal value. With a multiplier of 0 no level counts as a change.
        var changed = value != currentValue;
        foreach (var o in changeObjects) o.SetActive(changed);
        if (changed && attrFinalValue != null) attrFinalValue.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A cost of the soul screens: its item icon and a name.</summary>
public class SoulItemCell : Component
{
    public ItemIconController? itemIcon;
    public Text? itemName;

    /// <summary>
    /// Turns the cost into item data once and uses it for both the icon and the name. The icon gets
    /// no tap callback and is shown at full scale.
    /// </summary>
    public void Setup(CostData costData)
    {
        var item = costData.ToItemData();
        itemIcon?.Setup(item, null, null, 1, 1, true, true);
        if (itemName != null) itemName.Value = item.GetLocalizatedName(false, false);
    }

    public static Node Build(TemplateContext ctx)
    {
        var cell = UI.Node("SoulItemCell").Size(130, 160).Node;
        var c = cell.AddComponent<SoulItemCell>();
        // The item icon is optional: without a registered template itemIcon stays null and the
        // cell shows the name alone.
        if (ScreenTemplates.TryGet(ctx.Services, InjectedObjectID.ItemIconController) is { } template)
        {
            var icon = template.Instantiate(ctx.Services, cell);
            // Hangs the icon from the top centre of the 160 high cell; the name takes the bottom
            // 30, which leaves 130 for the icon.
            icon.AnchorMin = icon.AnchorMax = new System.Numerics.Vector2(0.5f, 1);
            icon.Pivot = new System.Numerics.Vector2(0.5f, 1);
            c.itemIcon = icon.GetComponent<ItemIconController>();
        }
        c.itemName = Themed.Label("ItemName", "", TextRole.Caption, TextAnchor.LowerCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(30).Under(cell).Node.GetComponent<Text>();
        return cell;
    }
}

/// <summary>A soul to choose in a list: its socket widget, name, level and a name colour by rank.</summary>
public class SoulSelectionSlotCell : Component
{
    public Color rarity_R = UiTheme.Colors.Rarity.R, rarity_SR = UiTheme.Colors.Rarity.SR, rarity_SSR = UiTheme.Colors.Rarity.SSR, rarity_UR = UiTheme.Colors.Rarity.UR;
    public Node? Selection;
    public SoulSlotController? soulSlot;
    public Text? nameLabel, descLabel;

    /// <summary>
    /// showLevel affects the level on the socket alone; the description line gives the level either
    /// way.
    /// </summary>
    public void Setup(UserSoul userSoul, bool showLevel = true)
    {
        soulSlot?.Setup(userSoul, true, true, showLevel, false, false);
        if (nameLabel != null)
        {
            nameLabel.Value = userSoul.displayname;
            // Ranks 1 to 3 share one colour, and 4, 5 and 6 have their own. Any other rank, such
            // as 0 or 7, gives null and leaves the label in the colour it already had.
            Color? color = userSoul.rank switch
            {
                >= 1 and <= 3 => rarity_R,
                4 => rarity_SR,
                5 => rarity_SSR,
                6 => rarity_UR,
                _ => null,
            };
            if (color is { } c) nameLabel.Color = c;
        }
        if (descLabel != null) descLabel.Value = Localization.Format("FormationSoulEditPage_StrengthLevel", userSoul.level);
    }

    /// <summary>Marks the cell chosen; a chosen cell takes no tap, as a chosen tab.</summary>
    public void SetSelected(bool isSelected)
    {
        Selection?.SetActive(isSelected);
        // Switches the trigger on this cell's own node. Where there is none, the selection mark is
        // the one thing that changes.
        if (Node.GetComponent<Engine.Input.ObservablePointerTrigger>() is { } trigger) trigger.Enabled = !isSelected;
    }
}

/// <summary>A level-up material: a soul, or an item with the soul icon's selection over it.</summary>
public class SoulLevelUpCell : Component
{
    public SoulIconController? soulIconController;
    public ItemIconController? itemIconController;

    /// <summary>
    /// Switches the cell to a soul: the item icon goes off and the soul icon takes both picture and
    /// tap. The frame's border is hidden here and in SetupItem alike, so changing between the two
    /// needs no restoring.
    /// </summary>
    public void SetupSoul(UserSoul userSoul, bool isSelected, Action? onClickCallback)
    {
        if (soulIconController == null) return;
        soulIconController.activate?.SetActive(true);
        soulIconController.border?.Node.SetActive(false);
        itemIconController?.Node.SetActive(false);
        // Drawn at 0.8 scale, with the lock mark allowed and a long press opening the soul's card,
        // so a tap stays free for choosing.
        soulIconController.Setup(userSoul, true, true, 0.8f, 0.8f, true);
        soulIconController.SetSelected(isSelected);
        // The icon is built with its blocker on, so it has to be cleared for the callback set next
        // to be reached. A null callback turns the socket's button off.
        soulIconController.childButtonBlocker?.SetActive(false);
        soulIconController.soulSlotController?.SetClick(onClickCallback);
    }

    /// <summary>
    /// Switches the cell to an item. Without an item icon the method still updates the selection
    /// mark and then stops.
    /// </summary>
    public void SetupItem(ItemData itemData, bool isSelected, Action? onClickCallback)
    {
        if (soulIconController != null)
        {
            // Hides the soul's picture but not the whole icon: the selection mark is a sibling of
            // activate and must stay visible over the item.
            soulIconController.activate?.SetActive(false);
            soulIconController.border?.Node.SetActive(false);
            soulIconController.SetSelected(isSelected);
            // The soul icon lies over the item icon only for its selection mark: the item takes the tap.
            soulIconController.childButtonBlocker?.SetActive(false);
        }
        if (itemIconController == null) return;
        itemIconController.Node.SetActive(true);
        itemIconController.Setup(itemData, null, onClickCallback, 0.8f, 0.8f, true, true);
        // Cleared after Setup, so an amount written during that call does not stay on the cell.
        if (itemIconController.userItemIconController?.amountText is { } amount) amount.Value = "";
    }

    /// <summary>
    /// The item icon is attached before the soul icon, which puts the soul icon, and with it the
    /// selection mark, on top. Keep that order.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var cell = UI.Node("SoulLevelUpCell").Size(UiTheme.Metrics.IconSize, UiTheme.Metrics.IconSize).Node;
        var c = cell.AddComponent<SoulLevelUpCell>();
        if (ScreenTemplates.TryGet(ctx.Services, InjectedObjectID.ItemIconController) is { } template)
        {
            var item = template.Instantiate(ctx.Services, cell);
            item.AnchorMin = item.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
            c.itemIconController = item.GetComponent<ItemIconController>();
            // Starts hidden, so a new cell shows the soul side until SetupItem is called.
            item.SetActive(false);
        }
        var soul = SoulIconController.Build(ctx);
        soul.AnchorMin = soul.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
        soul.SetParent(cell);
        c.soulIconController = soul.GetComponent<SoulIconController>();
        return cell;
    }
}

/// <summary>A chosen soul of the recycle page, with its remove button.</summary>
public class FormationSoulRecyclePageSelectedCell : Component
{
    public SoulIconController? soulIcon;
    public Node? removeBtn;

    /// <summary>
    /// Passing null empties the place: the icon and its remove button disappear together. A soul is
    /// shown at full scale with its lock mark but without the long-press card.
    /// </summary>
    public void Setup(UserSoul? userSoul)
    {
        soulIcon?.Node.SetActive(userSoul != null);
        removeBtn?.SetActive(userSoul != null);
        if (userSoul != null) soulIcon?.Setup(userSoul, true, false, 1, 1, true);
    }
}

/// <summary>A line of the set info card: the rank stars and the set's text, bright when active.</summary>
public class FormationSoulSetInfoBubbleCell : Component
{
    public readonly List<Node> stars = new();
    public Text? descText;
    public Color activeColor = UiTheme.Colors.Positive, deactiveColor = UiTheme.Colors.TextMuted;

    public void Setup(int rank, string desc, bool isActive)
    {
        // Lights the first stars up to the rank: of five stars, rank 3 shows three. A rank above
        // the count shows them all and 0 shows none. This runs before the text check, so the stars
        // work without a label.
        for (var i = 0; i < stars.Count; i++) stars[i].SetActive(i < rank);
        if (descText == null) return;
        descText.Value = desc;
        descText.Color = isActive ? activeColor : deactiveColor;
    }
}

/// <summary>Kept for the merge page's template; nothing uses it.</summary>
public class SoulMergeBarCell : Component
{
    public Image? icon;
    public Node? selection;

    public void Setup() { }

    public void OnClick() { }
}

/// <summary>The soul entry: a tap opens the hero tab page on its soul tab.</summary>
public class Soul(UIManager uiManager) : PageContainer(uiManager)
{
    public void Setup(UserSoul userSoul) { }

    public void OnClickSoul()
    {
        // If the page cannot be shown there is nothing to set up, so the tap ends here.
        if (uiManager.ShowPage(InjectedObjectID.HeroTabBarPage) is not { } page) return;
        // The cast gives the bare null a type, so the compiler can pick the Setup that takes a
        // UserFormationPosition; the page then opens on the soul tab with no position given.
        page.GetComponent<HeroTabBarPage>()?.Setup(HeroTabBarPage.TabBarPage.BattleSoulPage, (UserFormationPosition?)null);
    }
}
