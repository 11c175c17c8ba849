using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>The picture of one part: a texture and the part of it to show (texture pixels).</summary>
public readonly record struct SkeletonPart(ITexture Texture, Rect Source);

/// <summary>
/// Draws a posed skeleton part by part: every visible slot's attachment, in slot order, as a quad placed
/// by its bone's position, rotation and scale. Shared by the skeleton graphic and by pictures that show a
/// skeleton's pose outside a node tree.
/// </summary>
public static class SkeletonDrawing
{
    /// <summary>The attachments drawn, in order, with the quad each lands on (skeleton space).</summary>
    public static IEnumerable<(Slot slot, AttachmentData attachment)> Parts(SkeletonPlayer player)
    {
        foreach (var slot in player.Slots)
        {
            if (!slot.IsVisible || slot.Bone == null) continue;
            if (player.Data.FindAttachment(player.Skin, slot.Attachment!) is { } a) yield return (slot, a);
        }
    }

    /// <summary>The four corners (bottom-left, top-left, top-right, bottom-right) of an attachment after <paramref name="toScreen"/>.</summary>
    public static void Corners(Bone bone, AttachmentData a, Matrix3x2 toScreen, Span<Vector2> corners)
    {
        var m = Matrix3x2.CreateRotation(a.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(a.X, a.Y) * bone.World * toScreen;
        float hw = a.Width / 2, hh = a.Height / 2;
        corners[0] = Vector2.Transform(new Vector2(-hw, -hh), m);
        corners[1] = Vector2.Transform(new Vector2(-hw, hh), m);
        corners[2] = Vector2.Transform(new Vector2(hw, hh), m);
        corners[3] = Vector2.Transform(new Vector2(hw, -hh), m);
    }

    /// <summary>
    /// Draws the parts. <paramref name="picture"/> gives an attachment's picture (null: the part is left out);
    /// <paramref name="paint"/> turns each part's tint (slot colour times attachment colour) into the colour drawn.
    /// </summary>
    public static void Draw(IRenderer renderer, SkeletonPlayer player, Matrix3x2 toScreen, Func<AttachmentData, SkeletonPart?> picture, Func<Color, Color> paint)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        foreach (var (slot, a) in Parts(player))
        {
            var tint = slot.Color;
            if (a.Color is { } hex && Color.TryParseHex(hex, out var ac)) tint = tint.Multiply(ac);
            if (tint.A == 0) continue;
            var color = paint(tint);
            if (color.A == 0 || picture(a) is not { } part) continue;
            Corners(slot.Bone!, a, toScreen, c);
            var source = part.Source;
            // A mirrored part would wind the other way round (and be culled): draw it from its other side, its
            // picture read right to left. A negative width flips the same region (it is not a region to the left).
            var cross = (c[1].X - c[0].X) * (c[3].Y - c[0].Y) - (c[1].Y - c[0].Y) * (c[3].X - c[0].X);
            if (cross < 0) renderer.DrawQuad(part.Texture, source with { Width = -source.Width }, c[3], c[2], c[1], c[0], color);
            else renderer.DrawQuad(part.Texture, source, c[0], c[1], c[2], c[3], color);
        }
    }

    /// <summary>The screen box around every part drawn, or null when none is.</summary>
    public static Rect? Bounds(SkeletonPlayer player, Matrix3x2 toScreen)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        bool any = false;
        foreach (var (slot, a) in Parts(player))
        {
            Corners(slot.Bone!, a, toScreen, c);
            foreach (var p in c)
            {
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
            any = true;
        }
        return any ? Rect.FromMinMax(x0, y0, x1, y1) : null;
    }
}
