using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// Something a UI node shows. The UI system calls <see cref="OnDraw"/> in draw order with the
/// renderer and the alpha of the fade groups above; a graphic that is a raycast target catches the
/// pointer inside its rect. <see cref="Color"/> is the base colour that tweens and screens set;
/// <see cref="StateTint"/> is what buttons and toggles multiply in for their pressed and disabled looks.
/// </summary>
public abstract class Graphic : Component, IDrawnExtent
{
    static readonly Dictionary<Type, bool> BoundsByRect = new();
    Color _color = Color.White;

    public Color Color { get => _color; set { if (_color != value) { _color = value; SetVisualDirty(); OnColorChanged(); } } }

    /// <summary>Alpha of <see cref="Color"/> on its own, for fades.</summary>
    public float Alpha { get => _color.Alpha; set => Color = _color.WithAlpha(Math.Clamp(value, 0, 1)); }

    /// <summary>Multiplied into <see cref="Color"/> when drawing (selectable transitions).</summary>
    public Color StateTint { get => _stateTint; set { if (_stateTint != value) { _stateTint = value; SetVisualDirty(); } } }
    Color _stateTint = Color.White;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour drawn: base colour times the state tint.</summary>
    public Color DrawColor => StateTint == Color.White ? _color : _color.Multiply(StateTint);

    protected virtual void OnColorChanged() { }

    /// <summary>Draws in screen pixels. Use <see cref="UiDrawContext.Resolve"/> on every colour and <see cref="UiDrawContext.Place"/> on every rect.</summary>
    protected internal abstract void OnDraw(UiDrawContext ctx);

    /// <summary>Screen bounds used to skip drawing what lies outside the clip; the rect by default.</summary>
    protected internal virtual Rect DrawBounds => Node.WorldBounds;

    /// <summary>
    /// What <see cref="DrawBounds"/> covers, in the node's local space, so that a whole subtree outside the
    /// clip can be skipped. The rect by default; a graphic that widens <see cref="DrawBounds"/> without saying
    /// it here is never skipped with its subtree.
    /// </summary>
    public virtual Rect? LocalDrawExtent => DrawBoundsIsTheRect(GetType()) ? Node.LocalRect : null;

    /// <summary>Whether this graphic gives bounds of its own (a figure, a text) instead of its rect.</summary>
    internal bool DeclaresDrawBounds => !DrawBoundsIsTheRect(GetType());

    static bool DrawBoundsIsTheRect(Type t)
    {
        lock (BoundsByRect)
        {
            if (BoundsByRect.TryGetValue(t, out var byRect)) return byRect;
            var getter = t.GetProperty(nameof(DrawBounds), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetMethod!;
            byRect = getter.DeclaringType == typeof(Graphic);
            BoundsByRect[t] = byRect;
            return byRect;
        }
    }

    /// <summary>
    /// Whether the next draw of this graphic paints every pixel of <paramref name="screen"/> opaquely, at full alpha and
    /// unclipped: then nothing drawn before it can show, and the frame starts with it. False unless a graphic knows.
    /// </summary>
    protected internal virtual bool CoversOpaquely(Rect screen) =>
        OpaqueArea() is { } a && a.X <= screen.X && a.Y <= screen.Y && a.XMax >= screen.XMax && a.YMax >= screen.YMax;

    /// <summary>
    /// Where on the screen the next draw of this graphic paints every pixel opaquely, at full alpha and unclipped (a
    /// panel's body within its rounded corners), or null: what is drawn before it there cannot show. Null unless a
    /// graphic knows.
    /// </summary>
    protected internal virtual Rect? OpaqueArea() => null;

    /// <summary>This graphic's node's rect on the screen, <paramref name="inset"/> pixels in all round, or null when it is turned (for <see cref="OpaqueArea"/>).</summary>
    protected Rect? UnturnedBounds(float inset = 0)
    {
        if (UiMath.IsRotated(Node)) return null;
        var b = Node.WorldBounds;
        return b.Width > 2 * inset && b.Height > 2 * inset ? new Rect(b.X + inset, b.Y + inset, b.Width - 2 * inset, b.Height - 2 * inset) : null;
    }

    /// <summary>Tells the culling of subtrees that what this graphic draws changed its extent (not needed for moves and resizes).</summary>
    protected void SetExtentDirty() => Node?.MarkDrawnExtentDirty();

    /// <summary>
    /// Says that this graphic will draw differently: a picture kept of a subtree it is in (<see cref="BufferedContainer"/>)
    /// is drawn anew. The colour, the state tint and the engine's own graphics' settings say so themselves; a graphic
    /// whose look follows other state (a field of its own, the clock) calls it whenever that changes.
    /// </summary>
    protected void SetVisualDirty() => Node?.InvalidateDrawing();

    /// <summary>
    /// Whether a picture kept of a subtree may show this graphic as drawn once. False for a graphic that shows what
    /// lies outside the subtree (a blur of what is drawn below it): a container holding one draws its subtree directly.
    /// </summary>
    protected internal virtual bool CanBeKept => true;

    /// <summary>
    /// Where this graphic, drawn directly to <paramref name="screen"/>, is one texture whatever shapes a probe records of
    /// it (a still art shown from a picture kept of it); null: it draws as the probe records. What a picture of its part
    /// saves is weighed on that.
    /// </summary>
    protected internal virtual Rect? OneTextureOn(IRenderer screen, UiDrawContext ctx) => null;

    /// <summary>
    /// For a graphic that cannot be kept because it reads the screen below it: how far from a pixel it draws, in screen
    /// pixels, what lies below can change that pixel (a glow spreads the light within its blur). What lies further than
    /// that inside an opaque graphic drawn over it changes nothing that shows. Infinite: anywhere on the screen.
    /// </summary>
    protected internal virtual float ReadReach => float.PositiveInfinity;

    /// <summary>
    /// Whether this graphic moves on by itself every frame (<see cref="Node.InvalidateMotion"/>): a still picture of
    /// the screen below a popup shows it as it stood, so the check of that picture leaves it out.
    /// </summary>
    protected internal virtual bool Moves => false;

    /// <summary>Whether a screen point hits this graphic (inside its rect by default).</summary>
    public virtual bool HitTest(Vector2 screenPoint)
    {
        var local = Node.WorldToLocal(screenPoint);
        if (local is not { } p) return false;
        var r = Node.LocalRect;
        return p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;
    }

    /// <summary>Tells layout that this graphic's preferred size changed.</summary>
    protected void SetLayoutDirty() => LayoutRebuilder.MarkDirty(Node);

    internal void DrawWithEffects(UiDrawContext ctx, List<IGraphicEffect> effects)
    {
        if (effects.Count == 0)
        {
            OnDraw(ctx);
            return;
        }
        Span<Vector2> offsets = stackalloc Vector2[8];
        foreach (var effect in effects)
        {
            int n = effect.GetOffsets(offsets);
            for (int i = 0; i < n; i++)
            {
                ctx.Offset = Vector2.TransformNormal(offsets[i], Node.LocalToWorld);
                ctx.EffectColor = effect.EffectColor;
                ctx.EffectUsesGraphicAlpha = effect.UseGraphicAlpha;
                OnDraw(ctx);
            }
        }
        ctx.Offset = Vector2.Zero;
        ctx.EffectColor = null;
        OnDraw(ctx);
    }
}

/// <summary>What a graphic draws with: the renderer, the inherited alpha, and the offset and colour of a shadow or outline copy.</summary>
public sealed class UiDrawContext
{
    internal UiDrawContext(IRenderer renderer, UiSystem? ui) { Renderer = renderer; Ui = ui; }

    public IRenderer Renderer { get; internal set; }
    public UiSystem? Ui { get; }
    /// <summary>Product of the fade groups above.</summary>
    public float Alpha { get; internal set; } = 1;
    /// <summary>Screen offset of the copy being drawn (shadow, outline), zero for the graphic itself.</summary>
    public Vector2 Offset { get; internal set; }
    /// <summary>Set while drawing a shadow or outline copy: every colour becomes this one.</summary>
    public Color? EffectColor { get; internal set; }
    internal bool EffectUsesGraphicAlpha;

    public bool IsEffectPass => EffectColor != null;

    /// <summary>The colour to draw for one of the graphic's own colours.</summary>
    public Color Resolve(Color color)
    {
        if (EffectColor is { } e)
        {
            float a = e.Alpha * (EffectUsesGraphicAlpha ? color.Alpha : 1f) * Alpha;
            return e.WithAlpha(a);
        }
        return Alpha >= 1f ? color : color.Fade(Alpha);
    }

    /// <summary>A screen rect moved by the current copy's offset.</summary>
    public Rect Place(Rect screen) => Offset == Vector2.Zero ? screen : screen with { X = screen.X + Offset.X, Y = screen.Y + Offset.Y };
}

/// <summary>Draws extra copies of the graphics of its node (shadows, outlines).</summary>
public interface IGraphicEffect
{
    Color EffectColor { get; }
    bool UseGraphicAlpha { get; }
    /// <summary>Writes the copies' offsets in layout units (y up); returns how many.</summary>
    int GetOffsets(Span<Vector2> offsets);
}

/// <summary>A drop shadow: one copy of the node's graphics, offset and recoloured, drawn behind them.</summary>
public class Shadow : Component, IGraphicEffect
{
    Color _color = new(0, 0, 0, 128);
    Vector2 _distance = new(1, -1);
    bool _useAlpha = true;

    public Color EffectColor { get => _color; set { if (_color != value) { _color = value; Node?.InvalidateDrawing(); } } }
    /// <summary>In layout units, y up: (1, -1) is one unit right and one down.</summary>
    public Vector2 EffectDistance { get => _distance; set { if (_distance != value) { _distance = value; Node?.InvalidateDrawing(); } } }
    public bool UseGraphicAlpha { get => _useAlpha; set { if (_useAlpha != value) { _useAlpha = value; Node?.InvalidateDrawing(); } } }

    public virtual int GetOffsets(Span<Vector2> offsets)
    {
        offsets[0] = EffectDistance;
        return 1;
    }
}

/// <summary>An outline: four copies at the corners of the effect distance.</summary>
public sealed class Outline : Shadow
{
    public override int GetOffsets(Span<Vector2> offsets)
    {
        var d = EffectDistance;
        offsets[0] = new Vector2(d.X, d.Y);
        offsets[1] = new Vector2(d.X, -d.Y);
        offsets[2] = new Vector2(-d.X, d.Y);
        offsets[3] = new Vector2(-d.X, -d.Y);
        return 4;
    }
}

/// <summary>Clips the node's children (and their pointer hits) to the node's rect.</summary>
public interface IClipper
{
    /// <summary>The clip rect in screen pixels.</summary>
    Rect ClipRect { get; }
}

/// <summary>
/// A node whose children are drawn somewhere other than where they are laid out (a picture of them turned in
/// space, say): hit tests of its children use the point mapped back onto their layout.
/// </summary>
public interface IPointerRemap
{
    /// <summary>Where a screen point lands on the children's layout (screen pixels); null when it misses them.</summary>
    System.Numerics.Vector2? MapToChildren(System.Numerics.Vector2 screenPoint);

    /// <summary>Where a point of the children's layout is drawn on the screen (the way back of <see cref="MapToChildren"/>).</summary>
    System.Numerics.Vector2 MapFromChildren(System.Numerics.Vector2 layoutPoint);

    /// <summary>
    /// The node the remapper draws itself, kept from drawing where it is laid out (by a fade group at 0, say): what is
    /// seen of it is the remapper's picture.
    /// </summary>
    Node? DrawnChild { get; }
}

/// <summary>Clips the subtree below to this node's rect. Nested clips intersect.</summary>
public sealed class RectMask : Component, IClipper
{
    /// <summary>Insets of the clip inside the rect, in layout units.</summary>
    public (float Left, float Bottom, float Right, float Top) Padding { get => _padding; set { if (_padding != value) { _padding = value; Node?.InvalidateDrawing(); } } }
    (float Left, float Bottom, float Right, float Top) _padding;

    public Rect ClipRect
    {
        get
        {
            var b = Node.WorldBounds;
            var (l, bo, r, t) = Padding;
            if (l == 0 && bo == 0 && r == 0 && t == 0) return b;
            float s = UiMath.ScaleOf(Node);
            return b.Inset(l * s, t * s, r * s, bo * s);
        }
    }
}

/// <summary>
/// Clips the subtree below to the rect of this node's graphic; with <see cref="ShowMaskGraphic"/>
/// off the graphic itself is not drawn. Clipping is by rectangle (the sprite's shape is not used).
/// </summary>
public sealed class Mask : Component, IClipper
{
    bool _show = true;
    public bool ShowMaskGraphic { get => _show; set { if (_show != value) { _show = value; Node?.InvalidateDrawing(); } } }
    public Rect ClipRect => Node.WorldBounds;
}

/// <summary>
/// Fades a whole subtree and decides whether it takes pointer input. <see cref="Alpha"/> multiplies
/// down the tree. With <see cref="Interactable"/> off, nodes below still catch the pointer but
/// receive no events and widgets show disabled; with <see cref="BlocksInput"/> off, the pointer
/// passes through the subtree to what lies below it.
/// </summary>
public sealed class FadeGroup : Component
{
    float _alpha = 1;

    public float Alpha
    {
        get => _alpha;
        set
        {
            value = Math.Clamp(value, 0, 1);
            if (_alpha == value) return;
            _alpha = value;
            Node?.InvalidateDrawing();
        }
    }
    public bool Interactable { get; set; } = true;
    public bool BlocksInput { get; set; } = true;
    /// <summary>This group's alpha and switches do not combine with groups above.</summary>
    public bool IgnoreParentGroups { get => _ignoreParents; set { if (_ignoreParents != value) { _ignoreParents = value; Node?.InvalidateDrawing(); } } }
    bool _ignoreParents;

    /// <summary>Whether the node takes input: no active fade group at or above it has <see cref="Interactable"/> off.</summary>
    public static bool AllowsInteraction(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (n.GetComponent<FadeGroup>() is { Enabled: true } g)
            {
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    /// <summary>The product of the alphas of the fade groups at and above the node.</summary>
    public static float AlphaOf(Node node)
    {
        float a = 1;
        for (var n = node; n != null; n = n.Parent)
        {
            if (n.GetComponent<FadeGroup>() is { Enabled: true } g)
            {
                a *= g.Alpha;
                if (g.IgnoreParentGroups) break;
            }
        }
        return a;
    }
}

public static class UiMath
{
    /// <summary>Screen pixels per layout unit at this node (vertical scale of its transform).</summary>
    public static float ScaleOf(Node node)
    {
        var m = node.LocalToWorld;
        return MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
    }

    public static float ScaleXOf(Node node)
    {
        var m = node.LocalToWorld;
        return MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
    }

    /// <summary>Whether the node's transform to the screen turns it (draws need a rotation).</summary>
    public static bool IsRotated(Node node)
    {
        var m = node.LocalToWorld;
        return MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f;
    }

    /// <summary>Screen rotation in degrees, clockwise.</summary>
    public static float ScreenRotation(Node node)
    {
        var m = node.LocalToWorld;
        return MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
    }

    /// <summary>Maps a rect given in the node's local space (y up) to screen pixels (its bounds).</summary>
    public static Rect LocalToScreen(Node node, Rect local)
    {
        var m = node.LocalToWorld;
        var a = Vector2.Transform(new Vector2(local.X, local.Y), m);
        var b = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
        return Rect.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }
}
