/*
 * Shows one talisman, or an empty slot, as an icon. Build makes the tree with rarity 0 art and the
 * identify, inherit and equip marks inactive; the public Setup then fills it from a record, and
 * the ITalismanIcon overload reaches that same method by wrapping a bare id in a new record. The
 * inherit and equip marks are not part of Setup: they share one corner and are switched by
 * SetCanEquip and SetCanInherit.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Heroes.Talisman;

/// <summary>
/// A talisman wherever an item can show: frames of its rarity, the identify mark while unidentified, and the marks
/// the inheritance list sets (can equip, can inherit). The item-icon factory shows an unidentified rarity-0 one by its id.
/// </summary>
public sealed partial class TalismanItemIcon : IconBase, ITalismanIcon
{
    public ThemedImage? itemBase, frame, icon;
    public Text? amountText, rarityText;
    public Node? canIdentifyGroup, canInheritGroup, canEquipGroup;
    public string? id;
    /// <summary>
    /// Setup writes this and id together, and only when it is given a record.
    /// </summary>
    public UserTalisman? userTalisman;

    /// <summary>An empty slot without a record; else the record's frames and its identify mark. <paramref name="showInfo"/> is not used.</summary>
    public void Setup(UserTalisman? userTalisman, Action? onClickAction, float scaleX, float scaleY, bool showInfo, bool isInitAlpha)
    {
        // This is another overload, not recursion; it applies the scale and the initial alpha to
        // filled and empty slots alike.
        Setup(scaleX, scaleY, isInitAlpha);
        if (userTalisman != null)
        {
            empty?.Node.SetActive(false);
            content?.SetActive(true);
            id = userTalisman.id;
            this.userTalisman = userTalisman;
            // Clears a selection that an earlier use of the same icon may have left.
            SetSelected(false);
            canIdentifyGroup?.SetActive(!userTalisman.identified);
            // The rarity picks a pair of sprites, one for behind the charm and one for over it;
            // the charm image itself stays as Build set it.
            var (baseSprite, frameSprite) = TalismanRules.FrameSprites(userTalisman.rarity);
            UiSprites.Load(FrameAtlas, baseSprite, itemBase);
            UiSprites.Load(FrameAtlas, frameSprite, frame);
        }
        else
        {
            empty?.Node.SetActive(true);
            content?.SetActive(false);
        }
        // Assigned for both branches, so an empty slot can carry a tap action too, and null
        // replaces the previous one.
        _onClickAction = onClickAction;
    }

    /// <summary>The factory's talisman: unidentified, rarity 0, named by its asset id.</summary>
    void ITalismanIcon.Setup(string? talismanId, Action? onClickAction, float scaleX, float scaleY, bool showInfo, bool isInitAlpha) =>
        Setup(talismanId == null ? null : new UserTalisman(talismanId, 0, false, false), onClickAction, scaleX, scaleY, showInfo, isInitAlpha);

    /// <summary>
    /// Swaps the two marks: true shows equip, false shows inherit. Since false does not hide both,
    /// an icon that should carry neither must not get this call.
    /// </summary>
    public void SetCanEquip(bool canEquip)
    {
        canEquipGroup?.SetActive(canEquip);
        canInheritGroup?.SetActive(!canEquip);
    }

    /// <summary>
    /// The mirror of SetCanEquip: true here leaves the same marks as SetCanEquip(false), and the
    /// later of the two calls wins.
    /// </summary>
    public void SetCanInherit(bool canInherit)
    {
        canInheritGroup?.SetActive(canInherit);
        canEquipGroup?.SetActive(!canInherit);
    }
}

public sealed partial class TalismanItemIcon
{
    /// <summary>The talisman's charm on the frame of its rarity, with its marks.</summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, group) = IconParts.Root(nameof(TalismanItemIcon));
        var icon = ctx.Add<TalismanItemIcon>(root);
        var content = IconParts.Parts(icon, group);
        // Base, charm and frame are added in drawing order, which puts the charm between the two
        // sprites that Setup loads.
        icon.itemBase = IconParts.Image("ItemBase", content, ArtCatalog.ItemBase(0));
        icon.icon = IconParts.Image("Icon", content, TalismanArt.Charm, 18);
        icon.frame = IconParts.Image("Frame", content, ArtCatalog.ItemFrame(0));
        icon.amountText = IconParts.Amount(content);
        icon.rarityText = Themed.Label("RarityText", "", TextRole.Caption, TextAnchor.UpperLeft).Fill().Stretch(8, 4, 4, 6).Under(content).Node.GetComponent<Text>();
        icon.canIdentifyGroup = Mark(content, "CanIdentifyGroup", Localization.Get("Talisman_Unidentified", "未鑑定"), UiTheme.Colors.Warning, AnchorPreset.Bottom);
        icon.canInheritGroup = Mark(content, "CanInheritGroup", Localization.Get("Talisman_CanInherit", "傳承"), UiTheme.Colors.Info, AnchorPreset.TopLeft);
        icon.canEquipGroup = Mark(content, "CanEquipGroup", Localization.Get("Talisman_CanEquip", "裝備"), UiTheme.Colors.Positive, AnchorPreset.TopLeft);
        IconParts.Marks(icon, group);
        return root;
    }

    static Node Mark(Node parent, string name, string label, Color color, AnchorPreset corner)
    {
        // Bottom gives a centred tag, 84 wide and 6 above the edge. Any other value gets the
        // top-left layout, 52 wide with offsets of 4, so a further corner needs its own pivot and
        // offset.
        var bottom = corner == AnchorPreset.Bottom;
        var tag = Themed.Panel(name, PanelStyle.Card).Anchor(corner).Pivot(bottom ? 0.5f : 0, bottom ? 0 : 1).Pos(bottom ? 0 : 4, bottom ? 6 : -4)
            .Size(bottom ? 84 : 52, 26).Active(false).Under(parent).Node;
        tag.GetComponent<ThemedImage>()!.Art = new PanelArt(new ShapeStyle { Top = UiTheme.Colors.Lighter(color, 0.1f), Bottom = UiTheme.Colors.Darker(color, 0.35f), Radius = 8 });
        var text = Themed.Label("Label", label, TextRole.Caption, TextAnchor.MiddleCenter).Fill().Under(tag).Node.GetComponent<Text>()!;
        text.FontSize = 15;
        return tag;
    }
}
