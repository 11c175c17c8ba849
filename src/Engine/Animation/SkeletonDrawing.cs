using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>The picture of one part: a texture and the part of it to show (texture pixels).</summary>
public readonly record struct SkeletonPart(ITexture Texture, Rect Source);

/// <summary>What a skeleton is drawn with: each attachment's picture and the colour each part's tint becomes.</summary>
public interface ISkeletonPainter
{
    /// <summary>The attachment's picture; null leaves the part out.</summary>
    SkeletonPart? Picture(AttachmentData attachment);
    /// <summary>The colour drawn for a part's tint (slot colour times attachment colour).</summary>
    Color Paint(Color tint);
}

/// <summary>
/// Draws a posed skeleton part by part: every visible slot's attachment, in slot order, as a quad placed
/// by its bone's position, rotation and scale. Parts that follow each other on one texture (a figure's parts
/// share one page) go to the renderer as one batch, in their order, so the picture is the same as drawn one by
/// one. Shared by the skeleton graphic and by pictures that show a skeleton's pose outside a node tree.
/// </summary>
public static class SkeletonDrawing
{
    [ThreadStatic] static TexturedQuad[]? _batch;

    /// <summary>The attachments drawn, in order, with the quad each lands on (skeleton space).</summary>
    public static IEnumerable<(Slot slot, AttachmentData attachment)> Parts(SkeletonPlayer player)
    {
        foreach (var slot in player.Slots)
            if (PartOf(player, slot) is { } a) yield return (slot, a);
    }

    static AttachmentData? PartOf(SkeletonPlayer player, Slot slot) =>
        !slot.IsVisible || slot.Bone == null ? null : player.Data.FindAttachment(player.Skin, slot.Attachment!);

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
        var painter = new FuncPainter(picture, paint);
        Draw(renderer, player, toScreen, ref painter);
    }

    /// <summary>Draws the parts with a painter (a struct painter draws without allocating).</summary>
    public static void Draw<T>(IRenderer renderer, SkeletonPlayer player, Matrix3x2 toScreen, ref T painter) where T : ISkeletonPainter
    {
        Span<Vector2> c = stackalloc Vector2[4];
        var batch = _batch ??= new TexturedQuad[64];
        int count = 0;
        ITexture? texture = null;
        var slots = player.Slots;
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (PartOf(player, slot) is not { } a) continue;
            var tint = slot.Color;
            if (a.Color is { } hex && Color.TryParseHex(hex, out var ac)) tint = tint.Multiply(ac);
            if (tint.A == 0) continue;
            var color = painter.Paint(tint);
            if (color.A == 0 || painter.Picture(a) is not { } part) continue;
            Corners(slot.Bone!, a, toScreen, c);
            if (texture != part.Texture || count == batch.Length)
            {
                Flush(renderer, texture, batch, count);
                count = 0;
                texture = part.Texture;
            }
            var source = part.Source;
            // A mirrored part would wind the other way round (and be culled): draw it from its other side, its
            // picture read right to left. A negative width flips the same region (it is not a region to the left).
            var cross = (c[1].X - c[0].X) * (c[3].Y - c[0].Y) - (c[1].Y - c[0].Y) * (c[3].X - c[0].X);
            batch[count++] = cross < 0
                ? new TexturedQuad(source with { Width = -source.Width }, c[3], c[2], c[1], c[0], color)
                : new TexturedQuad(source, c[0], c[1], c[2], c[3], color);
        }
        Flush(renderer, texture, batch, count);
    }

    static void Flush(IRenderer renderer, ITexture? texture, TexturedQuad[] batch, int count)
    {
        if (texture == null || count == 0) return;
        if (count == 1)
        {
            var q = batch[0];
            renderer.DrawQuad(texture, q.Source, q.P0, q.P1, q.P2, q.P3, q.Tint);
        }
        else renderer.DrawQuads(texture, batch.AsSpan(0, count));
    }

    /// <summary>The screen box around every part drawn, or null when none is.</summary>
    public static Rect? Bounds(SkeletonPlayer player, Matrix3x2 toScreen)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        bool any = false;
        var slots = player.Slots;
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (PartOf(player, slot) is not { } a) continue;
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

    readonly struct FuncPainter(Func<AttachmentData, SkeletonPart?> picture, Func<Color, Color> paint) : ISkeletonPainter
    {
        public SkeletonPart? Picture(AttachmentData attachment) => picture(attachment);
        public Color Paint(Color tint) => paint(tint);
    }
}
