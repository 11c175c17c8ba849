using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Effects;

/// <summary>
/// Blurs what lies behind the popups. Put it on a node of the popup layer just below the popups that
/// want the blur: while it is on, the first frame captures everything drawn before this node into a
/// render texture (<see cref="UiSystem.DrawSubtree"/> up to this node), blurs it with a horizontal then a
/// vertical box blur (<see cref="Downsample"/> shrinks the blurred picture, <see cref="Strength"/> is the
/// box radius in its pixels), and keeps it; the frames after that draw the kept picture over the screen
/// while what lies below stands still, and capture again when it changed (a page opened in the same frame as
/// its popup, laid out, bound or filled after; see <see cref="Node.DrawVersion"/>). Every switch,
/// <see cref="Refresh"/> and setting change captures again on the next frame. Without working shaders it draws nothing.
/// </summary>
public sealed class BlurPass : Graphic
{
    const int MaxRadius = 32;

    int _count, _downsample = 1, _strength = 5;
    bool _on, _captureDue;
    IShader? _horizontal, _vertical;
    IRenderer? _shaderOwner;
    IRenderTexture? _capture, _work, _blurred;
    ITexture? _picture, _shown;
    (int w, int h) _size, _screen;
    // The blur made on the processor: the copy read back (then the blurred picture), the blur across and its sums.
    byte[] _pixels = [], _across = [], _mean = [];
    int[] _wrapX = [], _wrapY = [];
    int _meanSpan;

    public BlurPass() { RaycastTarget = false; }

    public bool IsOn => _on;
    /// <summary>How many holders want the blur (popups that blur their background).</summary>
    public int BlurCount => _count;
    /// <summary>Frames that captured the background (for tests and diagnostics).</summary>
    public int Captures { get; private set; }

    /// <summary>Divisor of the blurred picture's width and height (1 or more).</summary>
    public int Downsample { get => _downsample; set { var v = Math.Max(1, value); if (v != _downsample) { _downsample = v; _captureDue = true; } } }

    /// <summary>Box radius of each of the two passes, in pixels of the blurred picture (0..32).</summary>
    public int Strength { get => _strength; set { var v = Math.Clamp(value, 0, MaxRadius); if (v != _strength) { _strength = v; _captureDue = true; } } }

    /// <summary>Switches the blur on or off; either way the next frame it runs takes a new capture.</summary>
    public void SetActive(bool on)
    {
        if (on != _on)
        {
            // While on, changes anywhere are counted, so that a change below is seen.
            if (on) Node.AddWatcher();
            else Node.RemoveWatcher();
        }
        _on = on;
        _captureDue = true;
    }

    int _capturedBelow;
    List<ProbedDraw>? _capturedOf, _probed;
    readonly List<Node> _siblings = [];

    // What lies below this node in draw order, as a sum of the versions of what is drawn before it: the canvases below its
    // own, and at each level up, the siblings drawn before its branch (which, where and whether active).
    int BelowVersion(UiSystem ui)
    {
        var hash = new HashCode();
        for (var n = Node; n.Parent is { } p; n = p)
        {
            if (p == ui.Loop.Root)
            {
                foreach (var c in ui.Canvases())
                {
                    if (c.Node == n) break;
                    hash.Add(c.Node);
                    hash.Add(c.Node.DrawVersion);
                }
                break;
            }
            UiSystem.OrderedChildren(p, _siblings);
            foreach (var s in _siblings)
            {
                if (s == n) break;
                hash.Add(s);
                hash.Add(s.DrawVersion);
                hash.Add(s.ActiveSelf);
            }
        }
        _siblings.Clear();
        return hash.ToHashCode();
    }

    /// <summary>One more holder: on while any holder remains, capturing again at every change.</summary>
    public void AddBlur() => SetActive(++_count > 0);

    public void RemoveBlur() => SetActive((_count = Math.Max(0, _count - 1)) > 0);

    /// <summary>Captures the background again on the next frame.</summary>
    public void Refresh() => _captureDue = true;

    /// <summary>Whether the blur is made on the processor (null: where reading back is cheap; tests compare the two ways).</summary>
    internal bool? OnProcessor { get; set; }

    protected internal override Rect DrawBounds => Node.Loop is { } loop ? new Rect(0, 0, loop.ScreenSize.X, loop.ScreenSize.Y) : Node.WorldBounds;

    // Once captured, the blurred picture is drawn opaque over the whole screen: what lies below need not be drawn again.
    protected internal override bool CoversOpaquely(Rect screen) =>
        _on && !_captureDue && Node.Loop?.GetService<UiSystem>() is { } ui && BelowVersion(ui) == _capturedBelow && _shown != null
        && _screen == ((int)screen.Width, (int)screen.Height) && _horizontal is { IsValid: true } && _vertical is { IsValid: true } && DrawColor.A == 255;

    // It shows what is drawn below it, which a picture of its subtree would freeze.
    protected internal override bool CanBeKept => false;

    protected internal override void OnDraw(UiDrawContext ctx)
    {
        if (!_on || ctx.IsEffectPass || ctx.Ui is not { } ui || ctx.Renderer.IsProbe) return;
        var r = ctx.Renderer;
        if (!EnsureShaders(r)) return;
        int width = r.Width, height = r.Height;
        if (width <= 0 || height <= 0) return;
        var small = (Math.Max(1, width / _downsample), Math.Max(1, height / _downsample));
        if (_work == null || _screen != (width, height) || _size != small)
        {
            ReleaseTargets();
            _work = r.CreateRenderTexture(small.Item1, small.Item2);
            _blurred = r.CreateRenderTexture(small.Item1, small.Item2);
            (_screen, _size) = ((width, height), small);
            _captureDue = true;
        }
        if (!_captureDue && BelowVersion(ui) != _capturedBelow) _captureDue = true;
        // Checked, a capture kept is one of the screen below as it is drawn now.
        if (!_captureDue && ui.CheckKeptPictures && _capturedOf != null)
        {
            ui.ProbeBelow(Node, _probed ??= []);
            if (BufferedContainer.Difference(_capturedOf, _probed, BufferedContainer.PlaceTolerance) is { } difference)
            {
                ui.ReportStale(Node, "the blurred capture of what lies below: " + difference);
                _captureDue = true;
            }
        }
        if (_captureDue) Capture(r, ui);
        if (_shown != null) r.DrawTexture(_shown, new Rect(0, 0, _size.w, _size.h), new Rect(0, 0, width, height), ctx.Resolve(DrawColor));
    }

    void Capture(IRenderer r, UiSystem ui)
    {
        _captureDue = false;
        _capturedBelow = BelowVersion(ui);
        if (ui.CheckKeptPictures) ui.ProbeBelow(Node, _capturedOf ??= []);
        else _capturedOf = null;
        Captures++;
        var screen = new Rect(0, 0, _screen.w, _screen.h);
        // On a rasterizer on the processor the picture is read back at the blur's size and blurred there: a shader pass of
        // a box blur costs such a renderer a round of every pixel times its taps, twice; a running sum costs a few adds.
        bool onProcessor = OnProcessor ?? r.ReadBackIsCheap;
        // What lies below is drawn into the target already, unless the frame started at this pass (its picture covered the
        // screen until a change below was seen): copied then, not drawn a second time.
        IRenderTexture? below = ui.LastCover != this && r.CopyTargetInto(onProcessor ? _work! : Full(r), screen) ? (onProcessor ? _work : _capture) : null;
        if (below == null)
        {
            r.BeginRenderTexture(Full(r), ui.ClearColor);
            try
            {
                ui.DrawSubtree(r, ui.Loop.Root, stopBefore: Node);
                below = onProcessor && r.CopyTargetInto(_work!, screen) ? _work : _capture;
            }
            finally { r.EndRenderTexture(); }
        }
        if (below == _work && BlurOnProcessor(r)) return;
        // The passes read the copy at the blur's size as they would read the full capture at its texels' centres.
        var into = below == _work ? _work! : _blurred!;
        var across = below == _work ? _blurred! : _work!;
        Pass(r, _horizontal!, below!, across);
        Pass(r, _vertical!, across, into);
        _shown = into;
    }

    IRenderTexture Full(IRenderer r)
    {
        if (_capture == null || _capture.Width != _screen.w || _capture.Height != _screen.h)
        {
            _capture?.Dispose();
            _capture = r.CreateRenderTexture(_screen.w, _screen.h);
        }
        return _capture;
    }

    /// <summary>
    /// Reads the copy at the blur's size back and blurs it as the two passes do: each texel the mean of the 2·radius+1
    /// beside it, across then down, wrapped round the edges as the passes' reads are, each step kept in whole colour steps.
    /// </summary>
    bool BlurOnProcessor(IRenderer r)
    {
        var (w, h) = _size;
        int n = w * h;
        if (_pixels.Length != n * 4) (_pixels, _across) = (new byte[n * 4], new byte[n * 3]);
        if (!r.ReadPixels(_work!, _pixels)) return false;
        int radius = _strength, span = 2 * radius + 1;
        if (_meanSpan != span)
        {
            _mean = new byte[255 * span + 1];
            for (int sum = 0; sum < _mean.Length; sum++) _mean[sum] = (byte)((sum * 2 + span) / (span * 2));
            _meanSpan = span;
        }
        var wrapX = Wrap(ref _wrapX, w, radius);
        var wrapY = Wrap(ref _wrapY, h, radius);
        // In bands on the processors: rows across, then columns down; each band's sums are its own.
        int bands = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        Parallel.For(0, bands, band =>
        {
            var (px, across, mean) = (_pixels, _across, _mean);
            for (int y = h * band / bands, end = h * (band + 1) / bands; y < end; y++)
            {
                int row = y * w, r0 = 0, g0 = 0, b0 = 0;
                for (int i = 0; i < span; i++)
                {
                    int t = (row + wrapX[i]) * 4;
                    r0 += px[t]; g0 += px[t + 1]; b0 += px[t + 2];
                }
                for (int x = 0, o = row * 3; x < w; x++, o += 3)
                {
                    across[o] = mean[r0]; across[o + 1] = mean[g0]; across[o + 2] = mean[b0];
                    int add = (row + wrapX[x + span]) * 4, drop = (row + wrapX[x]) * 4;
                    r0 += px[add] - px[drop]; g0 += px[add + 1] - px[drop + 1]; b0 += px[add + 2] - px[drop + 2];
                }
            }
        });
        int stride = w * 3;
        Parallel.For(0, bands, band =>
        {
            var (px, across, mean) = (_pixels, _across, _mean);
            // Down: the band's columns' running sums at once, row by row.
            int j0 = w * band / bands * 3, j1 = w * (band + 1) / bands * 3;
            var columns = new int[j1 - j0];
            for (int i = 0; i < span; i++)
                for (int j = j0, from = wrapY[i] * stride; j < j1; j++) columns[j - j0] += across[from + j];
            for (int y = 0; y < h; y++)
            {
                for (int j = j0, o = (y * w + j0 / 3) * 4; j < j1; j += 3, o += 4)
                {
                    int c = j - j0;
                    px[o] = mean[columns[c]]; px[o + 1] = mean[columns[c + 1]]; px[o + 2] = mean[columns[c + 2]]; px[o + 3] = 255;
                }
                for (int j = j0, add = wrapY[y + span] * stride, drop = wrapY[y] * stride; j < j1; j++) columns[j - j0] += across[add + j] - across[drop + j];
            }
        });
        var px = _pixels;
        if (_picture == null || _picture.Width != w || _picture.Height != h)
        {
            _picture?.Dispose();
            _picture = r.CreateTexture("blur-picture", w, h, px);
        }
        else r.UpdateTexture(_picture, new Rect(0, 0, w, h), px);
        _shown = _picture;
        return true;
    }

    /// <summary>The place, wrapped into 0..n−1, of each index from −radius to n+radius, at index + radius.</summary>
    static int[] Wrap(ref int[] table, int n, int radius)
    {
        int length = n + 2 * radius + 1;
        if (table.Length != length) table = new int[length];
        for (int i = 0; i < length; i++) table[i] = ((i - radius) % n + n) % n;
        return table;
    }

    void Pass(IRenderer r, IShader shader, IRenderTexture from, IRenderTexture to) =>
        ShaderPass.Run(r, shader, from, to, s =>
        {
            s.SetVector2("texelSize", new Vector2(1f / to.Width, 1f / to.Height));
            s.SetFloat("radius", _strength);
        });

    bool EnsureShaders(IRenderer r)
    {
        if (_shaderOwner != r)
        {
            ReleaseShaders();
            _shaderOwner = r;
            _horizontal = r.LoadShader("BoxBlurHorizontal", null, BoxBlurSource("vec2(1.0, 0.0)"));
            _vertical = r.LoadShader("BoxBlurVertical", null, BoxBlurSource("vec2(0.0, 1.0)"));
        }
        return _horizontal!.IsValid && _vertical!.IsValid;
    }

    /// <summary>
    /// A box blur along one axis: the mean of 2·radius+1 texels, written opaque. <paramref name="paired"/>, for a source
    /// of the target's own size drawn with bilinear filtering: two neighbouring texels are read in one sample between
    /// them (their mean), which takes half the reads for the same sum.
    /// </summary>
    internal static string BoxBlurSource(string direction, bool paired = false) => $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 texelSize;
        uniform float radius;
        out vec4 finalColor;
        void main()
        {
            int r = int(clamp(radius, 0.0, {{MaxRadius}}.0));
            vec2 step = {{direction}} * texelSize;
            vec3 sum = vec3(0.0);
        {{(paired ? PairedTaps : SingleTaps)}}
            finalColor = vec4(sum / float(2 * r + 1), 1.0) * colDiffuse * fragColor;
        }
        """;

    const string SingleTaps = """
            for (int i = -r; i <= r; i++)
                sum += texture(texture0, fragTexCoord + step * float(i)).rgb;
        """;

    const string PairedTaps = """
            sum += texture(texture0, fragTexCoord).rgb;
            int i = 1;
            for (; i + 1 <= r; i += 2)
            {
                vec2 pair = step * (float(i) + 0.5);
                sum += 2.0 * (texture(texture0, fragTexCoord + pair).rgb + texture(texture0, fragTexCoord - pair).rgb);
            }
            if (i == r)
                sum += texture(texture0, fragTexCoord + step * float(r)).rgb + texture(texture0, fragTexCoord - step * float(r)).rgb;
        """;

    protected internal override void OnDestroy()
    {
        if (_on) Node.RemoveWatcher();
        _on = false;
        ReleaseTargets();
        ReleaseShaders();
    }

    void ReleaseTargets()
    {
        _capture?.Dispose();
        _work?.Dispose();
        _blurred?.Dispose();
        _picture?.Dispose();
        _capture = _work = _blurred = null;
        _picture = _shown = null;
        _screen = default;
    }

    void ReleaseShaders()
    {
        _horizontal?.Dispose();
        _vertical?.Dispose();
        _horizontal = _vertical = null;
        _shaderOwner = null;
    }
}
