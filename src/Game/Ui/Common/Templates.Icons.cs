/*
 * Builds the node trees of the icons and stores the nodes and images in the fields of the
 * controller attached to each root. An icon with the shared parts takes a root and fading group
 * from Root, attaches its controller, adds its own layers to a content node, and calls Marks last
 * so that selection, claimed overlay and tick lie over the content. HeroIconController makes its
 * empty slot and content itself, and ItemIconController is a plain host that uses the shared size
 * alone. Layers lie in the order they are added, so moving a line changes what covers what.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Ui.Theme;

namespace Game.Ui.Common;

/// <summary>The parts every icon template shares: the fading group, the empty slot, the marks over the content.</summary>
static class IconParts
{
    /// <summary>
    /// The host built by ItemIconController takes this size too, so the host and the icons made
    /// through Root stay equally large when the metric changes.
    /// </summary>
    public const float Size = UiTheme.Metrics.IconSize;

    /// <summary>The icon's root (taking taps) and its fading group that holds everything.</summary>
    public static (Node root, Node group) Root(string name)
    {
        var root = UI.Node(name).Size(Size, Size).Node;
        // The image sits on the root, beside the pointer trigger and outside the child group that
        // fades, so fading the group leaves the tap area in place.
        var hit = root.AddComponent<ThemedImage>();
        hit.Color = Color.White;
        root.AddComponent<ObservablePointerTrigger>();
        var group = UI.Node("Group").Fill().Fade().Under(root).Node;
        return (root, group);
    }

    /// <summary>
    /// The same inset goes on all four sides: 10 makes the layer 20 units narrower and lower than
    /// its parent, while -4 lets it stand out 4 units past each edge. Leave art null for a layer
    /// whose picture is not known while building.
    /// </summary>
    public static ThemedImage Image(string name, Node parent, Art? art = null, float inset = 0) =>
        Themed.Image(name, art).Fill().Stretch(inset, inset, inset, inset).Under(parent).Node.GetComponent<ThemedImage>()!;

    /// <summary>Wires the shared parts onto the icon: slot, content node, selection, claimed overlay and tick.</summary>
    public static Node Parts(IconBase icon, Node group)
    {
        // The group has to be the node returned by Root, since that is the one given a fade
        // component. The empty slot is a sibling of the content and not its child, so either can
        // be shown with the other hidden.
        icon.canvasGroup = group.GetComponent<FadeGroup>();
        icon.empty = Image("Empty", group, ArtCatalog.EmptySlot);
        icon.empty.Node.SetActive(false);
        var content = UI.Node("Content").Fill().Under(group).Node;
        icon.content = content;
        return content;
    }

    /// <summary>The marks drawn over the content: selection frame, claimed overlay with its stamp, tick.</summary>
    public static void Marks(IconBase icon, Node group)
    {
        // The negative inset puts the frame 4 units outside the icon on each side, around the
        // picture and not over its edge.
        icon.selected = Image("Selected", group, ArtCatalog.Selection, -4);
        icon.selected.Node.SetActive(false);
        var claimed = UI.Node("Claimed").Fill().Under(group).Node;
        // The dark layer is translucent, alpha 170 at the top and 190 at the bottom out of 255, so
        // the content shows through at about a third to a quarter. It and the stamp are children
        // of one node, which lets a single switch show or hide both.
        Image("Dim", claimed, new PanelArt(new ShapeStyle { Top = new Color(6, 8, 14, 170), Bottom = new Color(6, 8, 14, 190), Radius = UiTheme.Metrics.IconRadius }));
        // The stamp keeps to the upper part: the amount in the lower corner stays readable under it.
        var stamp = Themed.Label("Stamp", "已領取", TextRole.Number, TextAnchor.MiddleCenter).Fill().Stretch(0, 40, 0, 4).Under(claimed).Node.GetComponent<Text>()!;
        stamp.Color = UiTheme.Colors.GoldLight;
        stamp.Node.Rotation = 12;
        icon.claimed = claimed;
        claimed.SetActive(false);
        // The tick hangs on the group and not on the claimed overlay, so it can be shown without
        // the dimming. With its pivot in its own top-right corner, the 36-unit square ends 4 units
        // inside the icon's corner.
        var tick = Themed.Image("Tick", new LayeredArt(new MaskArt(MaskShape.Circle, UiTheme.Colors.Positive, UiTheme.Colors.Darker(UiTheme.Colors.Positive, 0.5f)), new MaskArt(MaskShape.Check, Color.White, share: 0.62f)))
            .Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-4, -4).Size(36, 36).Under(group).Node;
        icon.tick = tick;
        tick.SetActive(false);
    }

    /// <summary>An amount in the lower-right corner, outlined.</summary>
    public static Text Amount(Node parent, string name = "Amount")
    {
        var text = Themed.Label(name, "", TextRole.Number, TextAnchor.LowerRight).Fill().Stretch(6, 4, 8, 4).Under(parent).Node.GetComponent<Text>()!;
        // Set after the label is made, because the label first takes its size from the text role.
        text.FontSize = 22;
        return text;
    }
}

public partial class UserItemIconController
{
    public static Node Build(TemplateContext ctx)
    {
        // The controller must be on the root before Parts and Marks run, since both write into its
        // fields. The layers then go from back to front: base, picture, frame, the two extra
        // marks, amount, and last the shared marks.
        var (root, group) = IconParts.Root("UserItemIconController");
        var icon = ctx.Add<UserItemIconController>(root);
        var content = IconParts.Parts(icon, group);
        icon.itemBaseImage = IconParts.Image("ItemBase", content, ArtCatalog.ItemBase(0));
        // The picture has a fixed 88-unit square in the centre, unlike the base and frame, which
        // stretch with the icon. It gets no art here.
        icon.itemImage = Themed.Image("ItemImage").Anchor(AnchorPreset.Center).Size(88, 88).Under(content).Node.GetComponent<ThemedImage>();
        icon.frameImage = IconParts.Image("Frame", content, ArtCatalog.ItemFrame(0));
        // Both marks take the same spot and start hidden, so they would overlap if shown together.
        // Each is kept twice: the node for switching it on or off, the image for changing its art.
        icon.extraMarkOff = Mark("ExtraMarkOff", content, out var off);
        icon.extraMarkOn = Mark("ExtraMarkOn", content, out var on);
        icon.extraMarkOffImage = off;
        icon.extraMarkOnImage = on;
        icon.amountText = IconParts.Amount(content);
        IconParts.Marks(icon, group);
        return root;
    }

    /// <summary>
    /// Returns the node and hands out its image, so the caller need not look the component up
    /// again. The mark hangs 6 units in from the top-left corner of its parent.
    /// </summary>
    static Node Mark(string name, Node parent, out ThemedImage image)
    {
        var node = Themed.Image(name).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(6, -6).Size(38, 22).Under(parent).Node;
        image = node.GetComponent<ThemedImage>()!;
        node.SetActive(false);
        return node;
    }
}

public partial class ItemIconController
{
    /// <summary>The host: a tappable square with the holder of the inner icon.</summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node("ItemIconController").Size(IconParts.Size, IconParts.Size).Node;
        var host = ctx.Add<ItemIconController>(root);
        // Here the fade component is on the root itself, so a fade covers the holder, the tick and
        // whatever is placed under the host later.
        host.canvasGroup = root.AddComponent(new FadeGroup());
        var holder = Themed.Image("PlaceHolder", ArtCatalog.EmptySlot).Fill().Under(root).Node;
        host.placeHolder = holder.GetComponent<ThemedImage>();
        // The host has its own tick, a child of the root and not of the holder. Its art, size and
        // place repeat those in IconParts.Marks, so a change to one has to be made in the other
        // for them to keep matching.
        var tick = Themed.Image("Tick", new LayeredArt(new MaskArt(MaskShape.Circle, UiTheme.Colors.Positive, UiTheme.Colors.Darker(UiTheme.Colors.Positive, 0.5f)), new MaskArt(MaskShape.Check, Color.White, share: 0.62f)))
            .Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-4, -4).Size(36, 36).Under(root).Node;
        host.tick = tick;
        tick.SetActive(false);
        return root;
    }
}

public partial class HeroSpirit
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, group) = IconParts.Root("HeroSpirit");
        var icon = ctx.Add<HeroSpirit>(root);
        var content = IconParts.Parts(icon, group);
        icon.itemBase = IconParts.Image("ItemBase", content, ArtCatalog.ItemBase(0));
        // The soul layers share this node so that they can be hidden together while the item base
        // and item frame, which hang on the content, stay. Within it the picture has the largest
        // inset, 18, and lies under the mask and the soul frame.
        var spirits = UI.Node("SpiritGroup").Fill().Under(content).Node;
        icon.spiritGroup = spirits;
        icon.baseImg = IconParts.Image("Base", spirits, null, 10);
        icon.effect = IconParts.Image("Effect", spirits, null, -4);
        icon.icon = IconParts.Image("Icon", spirits, null, 18);
        // Two fields point at one image: a change of art or colour through either is seen through
        // both.
        icon.iconImage = icon.icon;
        icon.mask = IconParts.Image("Mask", spirits, null, 10);
        icon.frame = IconParts.Image("SoulFrame", spirits, null, 6);
        icon.itemFrame = IconParts.Image("ItemFrame", content, ArtCatalog.ItemFrame(0));
        // The portrait is round: a circle of the picture inside the soul frame.
        ((ThemedImage)icon.icon).Art = null;
        IconParts.Marks(icon, group);
        return root;
    }
}

public partial class SkinItemIcon
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, group) = IconParts.Root("SkinItemIcon");
        var icon = ctx.Add<SkinItemIcon>(root);
        var content = IconParts.Parts(icon, group);
        // Base and frame start with the same index, 2, so that they match before any other art is
        // set.
        icon.baseImg = IconParts.Image("Base", content, ArtCatalog.ItemBase(2));
        icon.icon = IconParts.Image("Icon", content, null, 8);
        icon.frame = IconParts.Image("Frame", content, ArtCatalog.ItemFrame(2));
        IconParts.Marks(icon, group);
        return root;
    }
}

public partial class PlayerIconItemIcon
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, group) = IconParts.Root("PlayerIconItemIcon");
        var icon = root.AddComponent<PlayerIconItemIcon>();
        var content = IconParts.Parts(icon, group);
        // This base is not kept in a field, because its art is fixed when the icon is built.
        IconParts.Image("Base", content, ArtCatalog.ItemBase(4));
        var avatar = Players.PlayerIcon.Build(ctx, content, 100, "Avatar");
        // Anchors at both corners make the avatar follow the content's size, and the delta of -12
        // keeps it 12 units smaller in width and height. This replaces the fixed size the avatar
        // was built with.
        avatar.Node.AnchorMin = Vector2.Zero;
        avatar.Node.AnchorMax = Vector2.One;
        avatar.Node.SizeDelta = new Vector2(-12, -12);
        avatar.levelGroup?.SetActive(false); // an item shows the avatar, not a player's level
        // The avatar is the picture of an item here, so a tap on it must not lead to a player's
        // profile.
        avatar.SetOnClickOpenUserProfilePopup(false);
        icon.playerIcon = avatar;
        IconParts.Marks(icon, group);
        return root;
    }
}

public partial class HeroIconController
{
    public static Node Build(TemplateContext ctx)
    {
        // Parts is not called here because the empty slot needs a group of its own around it. The
        // fade group, empty slot and content that Parts would set are therefore set by hand below,
        // and a field added to Parts has to be added here as well.
        var (root, group) = IconParts.Root("HeroIconController");
        var icon = ctx.Add<HeroIconController>(root);
        icon.canvasGroup = group.GetComponent<FadeGroup>();
        var emptyGroup = UI.Node("EmptyGroup").Fill().Under(group).Node;
        icon.empty = IconParts.Image("Empty", emptyGroup, ArtCatalog.EmptySlot);
        icon.emptyGroup = emptyGroup;
        emptyGroup.SetActive(false);
        var content = UI.Node("Content").Fill().Under(group).Node;
        icon.content = content;
        icon.itemBase = IconParts.Image("ItemBase", content, ArtCatalog.ItemBase(0));
        icon.heroIcon = IconParts.Image("HeroIcon", content, null, 6);
        // The avatar takes the same place as the hero picture with a larger inset, 14 against 6,
        // and starts hidden so that the two do not show at once.
        icon.avatar = IconParts.Image("Avatar", content, null, 14);
        icon.avatar.Node.SetActive(false);
        icon.frame = IconParts.Image("Frame", content, ArtCatalog.ItemFrame(2));
        // Each tag is 30 units high: the first covers 6 to 36 below the top edge and the second
        // starts at 40, leaving a gap of 4.
        icon.heroType = Tag("HeroType", content, new Vector2(6, -6));
        icon.campsite = Tag("Campsite", content, new Vector2(6, -40));
        icon.gender = Themed.Image("Gender").Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-6, -6).Size(28, 28).Under(content).Node.GetComponent<ThemedImage>();
        var stars = HeroStarListBase.Build(7, 17);
        stars.Name = "HeroStar";
        // Equal anchors fix the star row to one point, the middle of the bottom edge, so it keeps
        // its own width however wide the icon is.
        stars.AnchorMin = stars.AnchorMax = new Vector2(0.5f, 0);
        stars.Pivot = new Vector2(0.5f, 0);
        stars.AnchoredPosition = new Vector2(0, 5);
        stars.SetParent(content);
        icon.heroStar = stars.GetComponent<HeroStarListBase>();
        // The shard mark and its amount hang on one node, so the amount text can be seen only
        // while this group is active. The mark sits in the same corner as the gender picture and
        // covers most of it when shown.
        var shards = UI.Node("ShardGroup").Fill().Under(content).Node;
        Themed.Image("ShardMark", new MaskArt(MaskShape.Diamond, UiTheme.Colors.Info, UiTheme.Colors.Darker(UiTheme.Colors.Info, 0.5f)))
            .Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-6, -6).Size(26, 26).Under(shards);
        icon.amountText = IconParts.Amount(shards, "ShardAmount");
        shards.SetActive(false);
        icon.shardGroup = shards;
        // The pivot at the top of the label and the offset of -4 hang the name just below the
        // icon, outside its square. It belongs to the group and not to the content, so it fades
        // with the icon but stays when the content is hidden.
        var name = Themed.Label("Name", "", TextRole.Secondary, TextAnchor.UpperCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 1).Height(26).Pos(0, -4).Under(group).Node;
        icon.nameText = name.GetComponent<Text>();
        name.SetActive(false);
        icon.inTeam = UI.Node("InTeam").Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(4, 24).Size(52, 24).Under(content).Node;
        UiTheme.Panel(UI.Node("InTeamBg").Fill().Under(icon.inTeam).Node, PanelStyle.Header);
        Themed.Label("InTeamLabel", "出戰", TextRole.ButtonLabelOnGold, TextAnchor.MiddleCenter).Fill().Under(icon.inTeam).Node.GetComponent<Text>()!.FontSize = 16;
        icon.inTeam.SetActive(false);
        IconParts.Marks(icon, group);
        return root;
    }

    /// <summary>
    /// Makes a 30-unit image without art at an offset from the top-left corner; a negative y goes
    /// down from the top edge.
    /// </summary>
    static ThemedImage Tag(string name, Node parent, Vector2 pos) =>
        Themed.Image(name).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(pos.X, pos.Y).Size(30, 30).Under(parent).Node.GetComponent<ThemedImage>()!;
}
