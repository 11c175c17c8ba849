using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Data.Progression;
using Game.Ui.Common;
using Game.Ui.Figures;
using Game.Ui.Theme;

namespace Game.Screens.Heroes.MonsterGods;

/// <summary>
/// The pictures of a monster god. The downloaded pictures are not shipped: each is the generated creature of the id
/// at its rarity, shown only when the path built from the id is a safe one (an id that would leave the picture
/// folder shows nothing).
/// </summary>
public static class MonsterGodArt
{
    static Art? Figure(string path, string? id, MonsterGodRarity rarity, bool bust)
    {
        if (string.IsNullOrEmpty(path) || string.IsNullOrEmpty(id)) return null;
        var look = FigureLook.God(id, rarity);
        return new FigureArt(look, bust ? FigureCrop.Bust(FigureGenerator.Skeleton(look), FigureKind.God) : null);
    }

    /// <summary>The avatar: the head and neck.</summary>
    public static Art? Avatar(string? id, MonsterGodRarity rarity) => Figure(MonsterGodUtility.LoadIconImageFromFile(id), id, rarity, true);

    /// <summary>The big picture: the whole creature.</summary>
    public static Art? Big(string? id, MonsterGodRarity rarity) => Figure(MonsterGodUtility.LoadBigImageFromFile(id), id, rarity, false);

    /// <summary>The black-and-white stand pose of a god not owned (drawn grey by its image).</summary>
    public static Art? StandPoseBW(string? id, MonsterGodRarity rarity) => Figure(MonsterGodUtility.LoadBWStandPoseFromFile(id), id, rarity, false);

    /// <summary>A picture on an image: the art, grey or not; the image hides without one.</summary>
    public static void Show(ThemedImage? image, Art? art, bool grey = false)
    {
        if (image == null) return;
        image.Art = art;
        image.Grey = grey;
        image.Node.SetActive(art != null);
    }

    /// <summary>
    /// The animated figure ("GodBG{id}") under <paramref name="parent"/>, replacing one shown before; none when the
    /// bundle path of the id is refused.
    /// </summary>
    public static Node? Spine(Node parent, string? id, MonsterGodRarity rarity, float scale = 1)
    {
        foreach (var old in parent.Children.ToArray())
            if (old.GetComponent<FigureGraphic>() != null) old.Destroy();
        if (string.IsNullOrEmpty(id) || !HeroUtility.IsSafeAssetPath($"/Spines/God/{id}/GodBG{id}")) return null;
        var node = FigureGenerator.CreateNode(FigureLook.God(id, rarity));
        node.Name = "GodBG" + id;
        node.AnchorMin = node.AnchorMax = new System.Numerics.Vector2(0.5f, 0);
        node.LocalScale = new System.Numerics.Vector2(scale, scale);
        node.SetParent(parent);
        return node;
    }

    /// <summary>The red dot of a pending upgrade.</summary>
    public static readonly Art Dot = new MaskArt(MaskShape.Circle, UiTheme.Colors.Notice, UiTheme.Colors.Darker(UiTheme.Colors.Notice, 0.5f));

    /// <summary>A rarity badge: the rarity's name on its colour.</summary>
    public static Art Rarity(MonsterGodRarity rarity)
    {
        var c = MonsterGodUtility.RarityColor(rarity) with { A = 255 };
        return new EmblemArt(MaskShape.Shield, c, UiTheme.Colors.Darker(c, 0.5f), rarity.ToString(), Color.White, 0.8f);
    }

    /// <summary>The backdrop of the monster-god pages: a deep sky with a glow behind the figure.</summary>
    public static readonly Art Backdrop = new LayeredArt(
        new PanelArt(new ShapeStyle { Top = Color.Hex("#16223A"), Bottom = Color.Hex("#070B14") }),
        new MaskArt(MaskShape.Glow, Color.Hex("#3FA7C9").Fade(0.25f)));
}
