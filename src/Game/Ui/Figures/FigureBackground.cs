using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Ui.Theme;

namespace Game.Ui.Figures;

/// <summary>
/// A character's large background figure where its downloaded one is missing: a node filling its parent with a
/// backdrop picture and the generated figure standing on it, playing "idle" (and "encounter" when asked).
/// </summary>
public static class FigureBackground
{
    /// <summary>The share of the parent's height the figure stands tall, and of its width it may take.</summary>
    public const float HeightShare = 0.6f, WidthShare = 0.92f;
    /// <summary>Where the feet stand, as a share of the parent's height from the bottom.</summary>
    public const float FloorShare = 0.16f;

    /// <summary>
    /// The background node <paramref name="name"/>, its figure fitted into a parent of <paramref name="size"/> (layout units),
    /// its feet <paramref name="floor"/> of the height up and as tall as <paramref name="height"/> of it.
    /// </summary>
    public static Node Create(string name, FigureLook look, Vector2 size, Art? backdrop = null, float floor = FloorShare, float height = HeightShare)
    {
        var root = new Node(name);
        root.Stretch();
        if (backdrop != null)
        {
            var back = new Node("Backdrop");
            back.SetParent(root);
            back.Stretch();
            back.AddComponent(new ThemedImage { Art = backdrop, RaycastTarget = false });
        }
        var figure = FigureGenerator.CreateNode(look);
        var data = FigureGenerator.Skeleton(look);
        float scale = MathF.Min(size.Y * height / data.Height, size.X * WidthShare / data.Width);
        figure.AnchorMin = figure.AnchorMax = new Vector2(0.5f, floor);
        // A beast's tail reaches back to the left: it stands a little to the right of the middle.
        figure.AnchoredPosition = look.Kind == FigureKind.God ? new Vector2(data.Width * 0.06f * scale, 0) : Vector2.Zero;
        figure.LocalScale = new Vector2(scale, scale);
        figure.SetParent(root);
        return root;
    }

    /// <summary>The figure's animation player under a background node.</summary>
    public static SkeletonGraphic? Skeleton(Node background) => background.GetComponentInChildren<SkeletonGraphic>(includeInactive: true);
}
