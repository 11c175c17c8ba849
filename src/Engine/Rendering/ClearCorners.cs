namespace Engine.Rendering;

/// <summary>
/// How far in from each corner of a picture every pixel is clear, along both sides (in shares of the side): the corner
/// triangles a soft glow or an oval leaves clear, which its quad need not fill. A pixel drawn beside the clear part
/// reads the picture within a texel of where it falls, so the triangles stop a texel short of the nearest pixel drawn.
/// </summary>
public readonly record struct ClearCorners(float TopLeft, float TopRight, float BottomRight, float BottomLeft)
{
    // Corners cut by less than this leave out too little to be worth the octagon's triangles.
    const float Least = 0.05f;
    // Pictures larger than this are not read for their corners: one put in each frame (a glow's spread) would cost more.
    const int MostPixels = 256 * 256;

    public bool Any => TopLeft > 0 || TopRight > 0 || BottomRight > 0 || BottomLeft > 0;

    /// <summary>The share of the picture's rectangle the four triangles take.</summary>
    public float Share => (TopLeft * TopLeft + TopRight * TopRight + BottomRight * BottomRight + BottomLeft * BottomLeft) / 2;

    /// <summary>The clear corners of <paramref name="w"/>×<paramref name="h"/> RGBA pixels, rows from the top.</summary>
    public static ClearCorners Of(ReadOnlySpan<byte> rgba, int w, int h)
    {
        if (w < 4 || h < 4 || (long)w * h > MostPixels || rgba.Length < w * h * 4) return default;
        // Of each pixel not clear, its centre's distance from each corner along the two sides, summed: the least of each.
        float tl = 2, tr = 2, br = 2, bl = 2;
        for (int y = 0; y < h; y++)
        {
            float b = (y + 0.5f) / h;
            int row = y * w * 4;
            for (int x = 0; x < w; x++)
            {
                if (rgba[row + x * 4 + 3] == 0) continue;
                float a = (x + 0.5f) / w;
                tl = MathF.Min(tl, a + b);
                tr = MathF.Min(tr, 1 - a + b);
                br = MathF.Min(br, 2 - a - b);
                bl = MathF.Min(bl, a + 1 - b);
            }
        }
        float margin = 1f / w + 1f / h + 1e-3f;
        static float Cut(float least, float margin) => least - margin is var k && k >= Least ? MathF.Min(k, 0.5f) : 0;
        return new ClearCorners(Cut(tl, margin), Cut(tr, margin), Cut(br, margin), Cut(bl, margin));
    }
}
