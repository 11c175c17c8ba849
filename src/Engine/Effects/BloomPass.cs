using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Effects;

/// <summary>
/// Lets the bright parts of what lies below it glow. Put it on a full-screen node of a canvas above the layers
/// it treats: every frame it runs, it takes everything drawn before this node at a quarter of the screen's size, each
/// texel the mean of the middle of its four by four pixels (copied from the target drawn into; where the renderer
/// cannot, copied at full size or drawn again by <see cref="UiSystem.DrawSubtree"/> up to this node, and read so),
/// keeps what is brighter than <see cref="Threshold"/>, spreads it with a horizontal then a vertical box blur as wide as
/// <see cref="Scatter"/> asks, and lays it over the screen, <see cref="Intensity"/> strong. Where reading the quarter-size
/// picture back is cheap (a rasterizer on the processor), the bright parts are kept and spread on the processor, and the glow is laid only where
/// it shows; there what lies below is read at full size, only where the frame's layers say it may have changed, and its
/// means taken there too. Elsewhere each step is a shader pass and the glow is laid over the whole screen. Headless,
/// without working shaders, or at no intensity it draws nothing.
/// </summary>
public sealed class BloomPass : Graphic
{
    const int Downsample = 4;
    const int MaxRadius = 12;
    /// <summary>The side, in texels of the quarter-size picture, of the cells the glow is laid over by.</summary>
    const int Cell = 4;

    IShader? _bright, _horizontal, _vertical, _glow;
    IRenderer? _shaderOwner;
    IRenderTexture? _capture, _small, _work;
    ITexture? _spread;
    (int w, int h) _screen;
    // The glow made on the processor: the quarter-size picture read back (this frame's and the one it was made of), its
    // working sums, the spread picture uploaded and the cells it shows in.
    byte[] _below = [], _keptBelow = [], _spreadPixels = [], _mean = [];
    // What lies below at quarter size, as read from the screen (kept where the frame's layers say nothing changed), the
    // pixels read for it, and the frame of the layers it was read in (none: unknown).
    byte[] _screenBelow = [], _pixels = [];
    int _readAt = int.MinValue;
    int[] _lit = [], _litNext = [], _across = [], _columns = [], _wrapX = [], _wrapY = [];
    readonly float[] _keep = new float[256];
    bool[] _rowLit = [], _cells = [];
    // The faintest spread texel that shows (see FaintestShown), and the one the cells were marked at.
    int _faint = 1, _cellsFaint = 1;
    int _meanSpan;
    float _keepOf = float.NaN;
    // The size and settings the light in _lit and the spread were made at.
    (int w, int h, float threshold, int radius) _litOf;
    (float threshold, int radius) _spreadOf;

    public BloomPass() { RaycastTarget = false; }

    public bool IsOn { get; set; } = true;
    /// <summary>The brightness (0..1, of a pixel's brightest channel) above which it glows.</summary>
    public float Threshold { get; set; } = 0.74f;
    /// <summary>How strongly the glow is laid over the picture (0: none).</summary>
    public float Intensity { get; set; } = 0.13f;
    /// <summary>How far the glow spreads, 0..1.</summary>
    public float Scatter { get; set; } = 0.7f;

    /// <summary>Frames that laid the glow (for tests and diagnostics).</summary>
    public int Passes { get; private set; }

    /// <summary>Frames whose picture below was the one before it, whose glow was kept (for tests and diagnostics).</summary>
    public int Kept { get; private set; }

    /// <summary>The part of the screen the last frame laid the glow over, 0..1 (for tests and diagnostics).</summary>
    public float LaidShare { get; private set; }

    /// <summary>The part of the screen the last frame read of what lies below, 0..1 (for tests and diagnostics).</summary>
    public float ReadShare { get; private set; }

    /// <summary>The spread picture made on the processor, and the cells it glows in (for tests).</summary>
    internal (byte[] pixels, bool[] cells) SpreadPicture => (_spreadPixels, _cells);

    /// <summary>The blur's radius in pixels of the quarter-size picture.</summary>
    public int Radius => (int)MathF.Round(1 + Math.Clamp(Scatter, 0, 1) * (MaxRadius - 1));

    protected internal override Rect DrawBounds => Node.Loop is { } loop ? new Rect(0, 0, loop.ScreenSize.X, loop.ScreenSize.Y) : Node.WorldBounds;

    // It shows what is drawn below it, which a picture of its subtree would freeze.
    protected internal override bool CanBeKept => false;

    // A pixel's glow is laid from the spread texels either side of it, each spread from the texels within the blur's
    // radius, each the mean of pixels of its own cell of the screen.
    protected internal override float ReadReach => (Radius + 2) * Downsample;

    protected internal override void OnDraw(UiDrawContext ctx)
    {
        if (!IsOn || Intensity <= 0 || ctx.IsEffectPass || ctx.Ui is not { } ui) return;
        var r = ctx.Renderer;
        if (r.IsHeadless || !EnsureShaders(r)) return;
        int width = r.Width, height = r.Height;
        if (width <= 0 || height <= 0) return;
        int sw = Math.Max(1, width / Downsample), sh = Math.Max(1, height / Downsample);
        if (_small == null || _screen != (width, height))
        {
            ReleaseTargets();
            _small = r.CreateRenderTexture(sw, sh);
            _work = r.CreateRenderTexture(sw, sh);
            _screen = (width, height);
        }
        Passes++;
        var tint = ctx.Resolve(DrawColor);
        _faint = FaintestShown(Intensity, tint);
        if (r.ReadBackIsCheap && ReadBelow(r, ui, sw, sh) && _spread is { IsValid: true })
        {
            if (_cellsFaint != _faint) MarkCells(sw, sh);
            Lay(r, _spread!, _cells, tint);
            return;
        }
        _readAt = int.MinValue;
        ReadShare = 1;
        var below = Below(r, ui);
        if (below == _work && r.ReadBackIsCheap && Read(r, sw, sh) && _spread is { IsValid: true })
        {
            if (_cellsFaint != _faint) MarkCells(sw, sh);
            Lay(r, _spread!, _cells, tint);
            return;
        }
        ShaderPass.Run(r, _bright!, below, _small, s => s.SetFloat("threshold", Math.Clamp(Threshold, 0, 0.99f)));
        ShaderPass.Run(r, _horizontal!, _small, _work!, s => BlurUniforms(s, _work!));
        ShaderPass.Run(r, _vertical!, _work!, _small, s => BlurUniforms(s, _small));
        Lay(r, _small, null, tint);
    }

    /// <summary>What lies below this node: copied at quarter size where the renderer can (into the work picture), else at full size.</summary>
    IRenderTexture Below(IRenderer r, UiSystem ui)
    {
        // At quarter size the copy writes a sixteenth of the pixels a copy at full size writes, and its texels are what the
        // bright pass read of that one.
        if (r.CopyTargetInto(_work!, new Rect(0, 0, _screen.w, _screen.h))) return _work!;
        if (_capture == null || _capture.Width != _screen.w || _capture.Height != _screen.h)
        {
            _capture?.Dispose();
            _capture = r.CreateRenderTexture(_screen.w, _screen.h);
        }
        // What lies below is drawn already: copied where the renderer can, drawn again where it cannot.
        if (!r.CopyTargetInto(_capture))
        {
            r.BeginRenderTexture(_capture, ui.ClearColor);
            try { ui.DrawSubtree(r, ui.Loop.Root, stopBefore: Node); }
            finally { r.EndRenderTexture(); }
        }
        return _capture;
    }

    /// <summary>
    /// Reads what lies below at full size and takes each texel's mean of the middle of its four by four pixels on the
    /// processor, as the copy at quarter size holds it: one wait for the draws below, where a copy read back waits for
    /// them and then for the copy. Where the frame's layers tell what may have changed below since the frame this read
    /// last, only that is read, the texels around it kept as they were read (a breathing figure over a backdrop drawn
    /// from its kept picture: the figure's band). The glow is made from them as <see cref="Read"/> makes it. False where
    /// the renderer cannot read what is drawn, or the screen is no whole number of texels.
    /// </summary>
    bool ReadBelow(IRenderer r, UiSystem ui, int sw, int sh)
    {
        if (_screen.w != sw * Downsample || _screen.h != sh * Downsample) return false;
        int size = sw * sh * 4;
        var change = ui.BelowChanged;
        bool fresh = _screenBelow.Length != size, whole = fresh || change is not { } c || c.Since != _readAt;
        _readAt = int.MinValue;
        int tx0 = 0, ty0 = 0, tx1 = sw, ty1 = sh;
        if (!whole)
        {
            var a = change!.Value.Area;
            tx0 = Math.Clamp((int)MathF.Floor(a.X / Downsample), 0, sw);
            ty0 = Math.Clamp((int)MathF.Floor(a.Y / Downsample), 0, sh);
            tx1 = Math.Clamp((int)MathF.Ceiling(a.XMax / Downsample), tx0, sw);
            ty1 = Math.Clamp((int)MathF.Ceiling(a.YMax / Downsample), ty0, sh);
        }
        else if (fresh)
        {
            _screenBelow = new byte[size];
            for (int i = 3; i < size; i += 4) _screenBelow[i] = 255;
        }
        int w = (tx1 - tx0) * Downsample, h = (ty1 - ty0) * Downsample;
        bool changed = fresh;
        ReadShare = w * h / (float)(_screen.w * _screen.h);
        if (w > 0 && h > 0)
        {
            if (_pixels.Length < w * h * 4) _pixels = new byte[w * h * 4];
            if (!r.ReadTargetPixels(new Rect(tx0 * Downsample, ty0 * Downsample, w, h), _pixels)) return false;
            changed |= Quarter(_pixels, w, tx0, ty0, tx1, ty1, sw);
        }
        _readAt = change?.Now ?? int.MinValue;
        var of = (Math.Clamp(Threshold, 0, 0.99f), Math.Min(Radius, MaxRadius));
        if (!changed && _spread != null && _spreadOf == of)
        {
            Kept++;
            return true;
        }
        MakeSpread(r, _screenBelow, sw, sh, of);
        return true;
    }

    /// <summary>
    /// The texels <paramref name="tx0"/>..<paramref name="tx1"/> by <paramref name="ty0"/>..<paramref name="ty1"/> of
    /// <see cref="_screenBelow"/> (<paramref name="sw"/> wide, RGBA rows from the top) from the pixels read of them (BGRA
    /// rows from the bottom, <paramref name="w"/> wide), each the rounded mean of its middle two by two, as a bilinear
    /// read at its centre takes it. True when one of them changed.
    /// </summary>
    bool Quarter(byte[] pixels, int w, int tx0, int ty0, int tx1, int ty1, int sw)
    {
        bool changed = false;
        var below = _screenBelow;
        int row = w * 4, rows = (ty1 - ty0) * Downsample;
        for (int ty = ty0; ty < ty1; ty++)
        {
            // The texel's middle rows, counted from the top of the part read, stored from its bottom.
            int upper = rows - 1 - ((ty - ty0) * Downsample + 1), lower = upper - 1;
            int top = upper * row + 4, next = lower * row + 4;
            for (int tx = tx0, o = (ty * sw + tx0) * 4; tx < tx1; tx++, o += 4, top += Downsample * 4, next += Downsample * 4)
                for (int ch = 0; ch < 3; ch++)
                {
                    int from = 2 - ch;
                    var v = (byte)((pixels[top + from] + pixels[top + 4 + from] + pixels[next + from] + pixels[next + 4 + from] + 2) >> 2);
                    if (below[o + ch] == v) continue;
                    below[o + ch] = v;
                    changed = true;
                }
        }
        return changed;
    }

    /// <summary>
    /// Reads the quarter-size copy back and makes the glow from it on the processor: a few passes over a small picture,
    /// where each shader pass costs the renderer a round of its own. The same picture below with the same settings keeps
    /// the glow made of it. False where the renderer cannot read the copy.
    /// </summary>
    bool Read(IRenderer r, int sw, int sh)
    {
        int size = sw * sh * 4;
        if (_below.Length != size) (_below, _keptBelow) = (new byte[size], new byte[size]);
        if (!r.ReadPixels(_work!, _below)) return false;
        var of = (Math.Clamp(Threshold, 0, 0.99f), Math.Min(Radius, MaxRadius));
        if (_spread != null && _spreadOf == of && _below.AsSpan().SequenceEqual(_keptBelow))
        {
            Kept++;
            return true;
        }
        (_below, _keptBelow) = (_keptBelow, _below);
        MakeSpread(r, _keptBelow, sw, sh, of);
        return true;
    }

    // The spread of the light of the quarter-size picture below, uploaded where it changed.
    void MakeSpread(IRenderer r, byte[] below, int sw, int sh, (float threshold, int radius) of)
    {
        var (y, rows) = Spread(below, sw, sh, of.threshold, of.radius);
        if (_spread == null || _spread.Width != sw || _spread.Height != sh)
        {
            _spread?.Dispose();
            _spread = r.CreateTexture("bloom-spread", sw, sh, _spreadPixels);
        }
        else if (rows > 0) r.UpdateTexture(_spread, new Rect(0, y, sw, rows), _spreadPixels.AsSpan(y * sw * 4, rows * sw * 4));
        _spreadOf = of;
    }

    /// <summary>
    /// The bright part of <paramref name="below"/> (RGBA rows from the top), spread across and down by a box of
    /// 2·<paramref name="radius"/>+1 texels that wraps round the edges, into <see cref="_spreadPixels"/>, each step kept in
    /// whole colour steps as the passes' pictures keep it; and the cells the glow shows in into <see cref="_cells"/>.
    /// Where the last spread was made at the same size and settings, only what the texels whose light changed reach is
    /// made again (a breathing figure changes a few dozen of them a frame): the band of rows returned, to upload; none
    /// when no light changed.
    /// </summary>
    internal (int y, int rows) Spread(byte[] below, int sw, int sh, float threshold, int radius)
    {
        int n = sw * sh, span = 2 * radius + 1, stride = sw * 3;
        bool anew = _litOf != (sw, sh, threshold, radius);
        if (_lit.Length != n * 3) (_lit, _litNext, _across) = (new int[n * 3], new int[n * 3], new int[n * 3]);
        if (_spreadPixels.Length != n * 4)
        {
            _spreadPixels = new byte[n * 4];
            for (int i = 3; i < _spreadPixels.Length; i += 4) _spreadPixels[i] = 255;
        }
        if (_rowLit.Length != sh) _rowLit = new bool[sh];
        // The mean of a box, rounded, by its sum: a look-up in place of a division a texel and channel.
        if (_meanSpan != span)
        {
            _mean = new byte[255 * span + 1];
            for (int sum = 0; sum < _mean.Length; sum++) _mean[sum] = (byte)((sum * 2 + span) / (span * 2));
            _meanSpan = span;
        }
        // How much of its colour a texel keeps, by its brightest channel.
        if (_keepOf != threshold)
        {
            for (int level = 0; level < 256; level++) _keep[level] = Math.Clamp((level / 255f - threshold) / (1 - threshold), 0, 1);
            _keepOf = threshold;
        }
        var (lit, old, keep, rowLit) = (_litNext, _lit, _keep, _rowLit);
        // The light of each texel, and the box round the texels whose light changed.
        int x0 = sw, x1 = -1, y0 = sh, y1 = -1;
        for (int y = 0; y < sh; y++)
        {
            bool any = false;
            for (int i = y * sw, end = i + sw; i < end; i++)
            {
                int o = i * 4, t = i * 3, br = below[o], bg = below[o + 1], bb = below[o + 2];
                float k = keep[Math.Max(br, Math.Max(bg, bb))];
                if (k <= 0) lit[t] = lit[t + 1] = lit[t + 2] = 0;
                else
                {
                    lit[t] = (int)MathF.Round(br * k);
                    lit[t + 1] = (int)MathF.Round(bg * k);
                    lit[t + 2] = (int)MathF.Round(bb * k);
                    any = true;
                }
                if (lit[t] != old[t] || lit[t + 1] != old[t + 1] || lit[t + 2] != old[t + 2])
                {
                    int x = i - y * sw;
                    (x0, x1, y0, y1) = (Math.Min(x0, x), Math.Max(x1, x), Math.Min(y0, y), Math.Max(y1, y));
                }
            }
            rowLit[y] = any;
        }
        (_lit, _litNext) = (lit, old);
        _litOf = (sw, sh, threshold, radius);
        if (!anew && y1 < 0) return (0, 0);
        // What the changed texels reach: across, their rows' sums within the radius of them; down, the radius further.
        if (anew) (x0, x1, y0, y1) = (0, sw - 1, 0, sh - 1);
        int ax0 = x0 - radius, ax1 = x1 + radius, oy0 = y0 - radius, oy1 = y1 + radius;
        if (anew || ax1 - ax0 + 1 >= sw) (ax0, ax1) = (0, sw - 1);
        if (anew || oy1 - oy0 + 1 >= sh) (oy0, oy1) = (0, sh - 1);
        var across = _across;
        var mean = _mean;
        // Across: a running sum along each row that changed, its texels' places wrapped once from a table.
        var wrapX = WrapTable(ref _wrapX, sw, radius);
        for (int y = y0; y <= y1; y++)
        {
            int row = y * stride;
            if (!rowLit[y])
            {
                Array.Clear(across, row, stride);
                continue;
            }
            int r0 = 0, g0 = 0, b0 = 0;
            for (int i = -radius; i <= radius; i++)
            {
                int t = row + wrapX[i + radius + 1] * 3;
                r0 += lit[t]; g0 += lit[t + 1]; b0 += lit[t + 2];
            }
            for (int x = 0; x < sw; x++)
            {
                int o = row + x * 3;
                across[o] = mean[r0]; across[o + 1] = mean[g0]; across[o + 2] = mean[b0];
                int add = row + wrapX[x + 2 * radius + 2] * 3, drop = row + wrapX[x + 1] * 3;
                r0 += lit[add] - lit[drop]; g0 += lit[add + 1] - lit[drop + 1]; b0 += lit[add + 2] - lit[drop + 2];
            }
        }
        // Down: the running sums of the columns reached, over the rows reached, rows without light left out of them.
        var wrapY = WrapTable(ref _wrapY, sh, radius);
        int cols = (ax1 - ax0 + 1) * 3;
        if (_columns.Length < cols) _columns = new int[stride];
        var columns = _columns;
        Array.Clear(columns, 0, cols);
        int first = ((ax0 % sw) + sw) % sw;
        void Add(int y, int sign)
        {
            if (!rowLit[y]) return;
            int row = y * stride;
            for (int c = 0, x = first; c < cols; c += 3, x = x + 1 == sw ? 0 : x + 1)
            {
                int a = row + x * 3;
                columns[c] += sign * across[a]; columns[c + 1] += sign * across[a + 1]; columns[c + 2] += sign * across[a + 2];
            }
        }
        for (int i = -radius; i <= radius; i++) Add(((oy0 + i) % sh + sh) % sh, 1);
        var px = _spreadPixels;
        for (int yy = oy0; yy <= oy1; yy++)
        {
            int y = (yy % sh + sh) % sh;
            for (int c = 0, x = first; c < cols; c += 3, x = x + 1 == sw ? 0 : x + 1)
            {
                int o = (y * sw + x) * 4;
                (px[o], px[o + 1], px[o + 2]) = (mean[columns[c]], mean[columns[c + 1]], mean[columns[c + 2]]);
            }
            Add(wrapY[y + 2 * radius + 2], 1);
            Add(wrapY[y + 1], -1);
        }
        MarkCells(sw, sh);
        return oy0 < 0 || oy1 >= sh ? (0, sh) : (oy0, oy1 - oy0 + 1);
    }

    // The cells the spread picture glows in: every texel that glows enough to change a pixel marks its own.
    void MarkCells(int sw, int sh)
    {
        int cw = (sw + Cell - 1) / Cell, ch = (sh + Cell - 1) / Cell;
        if (_cells.Length != cw * ch) _cells = new bool[cw * ch];
        Array.Clear(_cells);
        _cellsFaint = _faint;
        int faint = _faint;
        var px = _spreadPixels;
        for (int y = 0, o = 0; y < sh; y++)
            for (int x = 0; x < sw; x++, o += 4)
                if (Math.Max(px[o], Math.Max(px[o + 1], px[o + 2])) >= faint) MarkCells(x, y, sw, sh, cw);
    }

    /// <summary>
    /// The faintest level of a spread texel's brightest channel that changes a pixel it is laid over, at
    /// <see cref="Intensity"/> and <paramref name="tint"/>. Fainter, the glow's alpha (its brightest channel) is under half
    /// a colour step: stored in the target's eight bits it is nothing, and blended unrounded the pixel moves by less
    /// than half a step, rounded back to what it was. Laid there, the glow changes nothing and costs its fill.
    /// </summary>
    internal static int FaintestShown(float intensity, Color tint)
    {
        // A margin under the half step, for the shader's arithmetic in floats.
        float step = intensity * Math.Max(tint.R, Math.Max(tint.G, tint.B)) / 255f;
        return step <= 0 ? 256 : (int)Math.Clamp(MathF.Ceiling(0.45f / step), 1, 256);
    }

    // A texel that glows marks its cell, and the cells beside it that a screen pixel's bilinear read reaches it from:
    // a texel further each way, wrapped as the texture is.
    void MarkCells(int x, int y, int sw, int sh, int cw)
    {
        int cx = x / Cell, cy = y / Cell;
        int left = x % Cell == 0 ? (x == 0 ? sw - 1 : x - 1) / Cell : cx, right = x % Cell == Cell - 1 || x == sw - 1 ? (x == sw - 1 ? 0 : x + 1) / Cell : cx;
        int up = y % Cell == 0 ? (y == 0 ? sh - 1 : y - 1) / Cell : cy, down = y % Cell == Cell - 1 || y == sh - 1 ? (y == sh - 1 ? 0 : y + 1) / Cell : cy;
        var cells = _cells;
        cells[cy * cw + cx] = cells[cy * cw + left] = cells[cy * cw + right] = true;
        cells[up * cw + cx] = cells[up * cw + left] = cells[up * cw + right] = true;
        cells[down * cw + cx] = cells[down * cw + left] = cells[down * cw + right] = true;
    }

    /// <summary>The place, wrapped into 0..n−1, of each index from −radius−1 to n+radius, at index + radius + 1.</summary>
    static int[] WrapTable(ref int[] table, int n, int radius)
    {
        int length = n + 2 * radius + 3;
        if (table.Length != length) table = new int[length];
        for (int i = 0; i < length; i++) table[i] = ((i - radius - 1) % n + n) % n;
        return table;
    }

    /// <summary>
    /// Lays the spread picture over the screen. Where it is black the glow adds nothing (its alpha is zero there): given
    /// the cells it shows in, only those are laid, a row's neighbours as one rectangle.
    /// </summary>
    void Lay(IRenderer r, ITexture spread, bool[]? cells, Color tint)
    {
        int sw = spread.Width, sh = spread.Height;
        var (width, height) = _screen;
        float fx = width / (float)sw, fy = height / (float)sh;
        r.BeginShader(_glow!);
        _glow!.SetFloat("intensity", Intensity);
        if (cells == null)
        {
            LaidShare = 1;
            r.DrawTexture(spread, new Rect(0, 0, sw, sh), new Rect(0, 0, width, height), tint);
        }
        else
        {
            int cw = (sw + Cell - 1) / Cell, ch = (sh + Cell - 1) / Cell, laid = 0;
            for (int cy = 0; cy < ch; cy++)
                for (int cx = 0; cx < cw; cx++)
                {
                    if (!cells[cy * cw + cx]) continue;
                    int run = cx;
                    while (cx + 1 < cw && cells[cy * cw + cx + 1]) cx++;
                    int x0 = run * Cell, x1 = Math.Min(sw, (cx + 1) * Cell), y0 = cy * Cell, y1 = Math.Min(sh, (cy + 1) * Cell);
                    laid += (x1 - x0) * (y1 - y0);
                    r.DrawTexture(spread, Rect.FromMinMax(x0, y0, x1, y1), Rect.FromMinMax(x0 * fx, y0 * fy, x1 * fx, y1 * fy), tint);
                }
            LaidShare = laid / (float)(sw * sh);
        }
        r.EndShader();
    }

    void BlurUniforms(IShader shader, IRenderTexture to)
    {
        shader.SetVector2("texelSize", new Vector2(1f / to.Width, 1f / to.Height));
        shader.SetFloat("radius", Radius);
    }

    bool EnsureShaders(IRenderer r)
    {
        if (_shaderOwner != r)
        {
            ReleaseShaders();
            _shaderOwner = r;
            _bright = r.LoadShader("BloomBright", null, BrightSource);
            _horizontal = r.LoadShader("BloomBlurHorizontal", null, BlurPass.BoxBlurSource("vec2(1.0, 0.0)", paired: true));
            _vertical = r.LoadShader("BloomBlurVertical", null, BlurPass.BoxBlurSource("vec2(0.0, 1.0)", paired: true));
            _glow = r.LoadShader("BloomGlow", null, GlowSource);
        }
        return _bright!.IsValid && _horizontal!.IsValid && _vertical!.IsValid && _glow!.IsValid;
    }

    // What lies above the threshold, from nothing at the threshold to the full colour at white.
    const string BrightSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float threshold;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float level = max(c.r, max(c.g, c.b));
            float k = clamp((level - threshold) / (1.0 - threshold), 0.0, 1.0);
            finalColor = vec4(c * k, 1.0);
        }
        """;

    // The glow is added to the picture below: blending by alpha, a glow b over a picture d gives d·(1 − a) + b
    // with a the glow's brightest channel, which comes close to d + b where the picture below is dark.
    internal const string GlowSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float intensity;
        out vec4 finalColor;
        void main()
        {
            vec3 b = texture(texture0, fragTexCoord).rgb * intensity * (colDiffuse * fragColor).rgb;
            float a = clamp(max(b.r, max(b.g, b.b)), 0.0, 1.0);
            finalColor = a > 0.0 ? vec4(b / a, a) : vec4(0.0);
        }
        """;

    protected internal override void OnDestroy()
    {
        ReleaseTargets();
        ReleaseShaders();
    }

    void ReleaseTargets()
    {
        _capture?.Dispose();
        _small?.Dispose();
        _work?.Dispose();
        _spread?.Dispose();
        _capture = _small = _work = null;
        _spread = null;
        _screen = default;
        _spreadOf = default;
        _readAt = int.MinValue;
        _litOf = default;
    }

    void ReleaseShaders()
    {
        _bright?.Dispose();
        _horizontal?.Dispose();
        _vertical?.Dispose();
        _glow?.Dispose();
        _bright = _horizontal = _vertical = _glow = null;
        _shaderOwner = null;
    }
}
