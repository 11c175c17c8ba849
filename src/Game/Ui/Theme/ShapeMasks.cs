using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace Game.Ui.Theme;

/// <summary>Outline shapes of procedural art; each is a white mask tinted when drawn.</summary>
/// <summary>The shapes of the masks; <see cref="DropTurned"/> is the drop upside down (an order's arrow turned over).</summary>
public enum MaskShape { Circle, Diamond, Star, Hexagon, Shield, Drop, Glow, Check, DropTurned }

/// <summary>
/// White, anti-aliased masks of the shapes the renderer has no primitive for, made once per
/// renderer from their outline and drawn tinted like any picture.
/// </summary>
public static class ShapeMasks
{
    public const int Size = 96;
    const int Samples = 3;

    static readonly ConditionalWeakTable<IRenderer, Dictionary<MaskShape, ITexture>> Cache = new();

    public static ITexture Get(IRenderer renderer, MaskShape shape)
    {
        var byShape = Cache.GetOrCreateValue(renderer);
        lock (byShape)
        {
            if (!byShape.TryGetValue(shape, out var texture))
                byShape[shape] = texture = renderer.CreateTexture("mask_" + shape, Size, Size, Render(shape));
            return texture;
        }
    }

    /// <summary>The mask's pixels (RGBA, white with the coverage as alpha).</summary>
    public static byte[] Render(MaskShape shape)
    {
        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float cover;
            if (shape == MaskShape.Glow)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f) / Size, new Vector2(0.5f));
                cover = Math.Clamp(1 - d * 2, 0, 1);
                cover *= cover;
            }
            else
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                for (int sx = 0; sx < Samples; sx++)
                {
                    var p = new Vector2((x + (sx + 0.5f) / Samples) / Size, (y + (sy + 0.5f) / Samples) / Size);
                    if (Inside(shape, p)) hits++;
                }
                cover = hits / (float)(Samples * Samples);
            }
            int i = (y * Size + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = (byte)MathF.Round(cover * 255);
        }
        return pixels;
    }

    /// <summary>Whether a point of the unit square (y down) lies inside the shape.</summary>
    public static bool Inside(MaskShape shape, Vector2 p)
    {
        var c = p - new Vector2(0.5f);
        switch (shape)
        {
            case MaskShape.Circle:
                return c.LengthSquared() <= 0.25f * 0.98f;
            case MaskShape.Diamond:
                return MathF.Abs(c.X) + MathF.Abs(c.Y) <= 0.49f;
            case MaskShape.Hexagon:
            {
                float ax = MathF.Abs(c.X), ay = MathF.Abs(c.Y);
                return ay <= 0.43f && ax * 0.866f + ay * 0.5f <= 0.43f;
            }
            case MaskShape.Shield:
            {
                if (c.Y < 0.08f) return MathF.Abs(c.X) <= 0.42f && c.Y >= -0.46f;
                // The lower part narrows to a point.
                float half = 0.42f * (1 - (c.Y - 0.08f) / 0.41f);
                return MathF.Abs(c.X) <= half;
            }
            case MaskShape.DropTurned:
                return Inside(MaskShape.Drop, new Vector2(p.X, 1 - p.Y));
            case MaskShape.Drop:
            {
                if (c.Y >= 0.05f) return new Vector2(c.X, c.Y - 0.1f).LengthSquared() <= 0.36f * 0.36f;
                float half = 0.36f * (c.Y + 0.47f) / 0.52f;
                return c.Y >= -0.47f && MathF.Abs(c.X) <= half;
            }
            case MaskShape.Star:
                return InStar(c, 5, 0.49f, 0.2f);
            case MaskShape.Check:
                return NearSegment(p, new(0.14f, 0.52f), new(0.4f, 0.78f), 0.085f) || NearSegment(p, new(0.4f, 0.78f), new(0.88f, 0.22f), 0.085f);
            default:
                return false;
        }
    }

    static bool NearSegment(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.DistanceSquared(p, a + ab * t) <= radius * radius;
    }

    static bool InStar(Vector2 c, int points, float outer, float inner)
    {
        // Even-odd test against the star polygon, first point straight up.
        Span<Vector2> poly = stackalloc Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            poly[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r + 0.03f);
        }
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            if ((poly[i].Y > c.Y) != (poly[j].Y > c.Y) &&
                c.X < (poly[j].X - poly[i].X) * (c.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }
}
