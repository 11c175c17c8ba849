using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.Ui;
using R3;

namespace Game.Ui;

/// <summary>
/// A flat rectangle turned about a vertical axis and seen from in front: where its points land on screen, and
/// back. Screen pixels, y down; the eye looks at the axis at the rectangle's middle height.
/// </summary>
public readonly record struct PerspectiveProjection(Rect Flat, float AxisX, float YawDegrees, float Distance)
{
    float Sin => MathF.Sin(YawDegrees * MathF.PI / 180);
    float Cos => MathF.Cos(YawDegrees * MathF.PI / 180);
    float Axis => Flat.X + AxisX * Flat.Width;
    float Middle => Flat.Y + Flat.Height / 2;

    /// <summary>Where a point of the flat rectangle is drawn.</summary>
    public Vector2 Project(Vector2 flat)
    {
        float dx = flat.X - Axis;
        float k = Distance / (Distance + dx * Sin);
        return new Vector2(Axis + dx * Cos * k, Middle + (flat.Y - Middle) * k);
    }

    /// <summary>The flat point drawn at a screen point; null behind the eye.</summary>
    public Vector2? Unproject(Vector2 screen)
    {
        float dX = screen.X - Axis;
        float denominator = Cos * Distance - dX * Sin;
        if (denominator <= 1e-3f) return null;
        float dx = dX * Distance / denominator;
        float k = Distance / (Distance + dx * Sin);
        if (k <= 0) return null;
        return new Vector2(Axis + dx, Middle + (screen.Y - Middle) / k);
    }
}

/// <summary>
/// Draws its content turned in space: the content (the child <see cref="content"/>, kept invisible under a fade
/// group at alpha 0) is laid out and hit-tested flat, drawn each frame into a render target, and that picture is
/// laid onto the turned plane in narrow vertical strips (each a skewed quad), so the picture stays true across it.
/// Taps are mapped back from the turned picture onto the content.
/// </summary>
public sealed class PerspectiveView : Graphic, IPointerRemap
{
    public const int DefaultStrips = 24;

    /// <summary>The child drawn turned; its fade group's alpha stays 0 so that it never draws flat.</summary>
    public Node? content;
    /// <summary>Degrees the plane turns; positive takes the right side away from the eye.</summary>
    public float yaw = 16;
    /// <summary>Where the axis stands across the content, 0 (left edge) to 1 (right edge).</summary>
    public float axis;
    /// <summary>The eye's distance in layout units.</summary>
    public float distance = 1500;
    public int strips = DefaultStrips;
    IRenderTexture? _picture;

    public PerspectiveView() => RaycastTarget = false;

    /// <summary>The projection of the content as it stands now (screen pixels).</summary>
    public PerspectiveProjection? Projection
    {
        get
        {
            if (content is not { IsDestroyed: false } c) return null;
            var flat = c.WorldBounds;
            if (flat.Width <= 0 || flat.Height <= 0) return null;
            return new PerspectiveProjection(flat, axis, yaw, distance * UiMath.ScaleOf(Node));
        }
    }

    public Vector2? MapToChildren(Vector2 screenPoint) => Projection is { } p ? p.Unproject(screenPoint) : screenPoint;

    public Vector2 MapFromChildren(Vector2 layoutPoint) => Projection is { } p ? p.Project(layoutPoint) : layoutPoint;

    public Node? DrawnChild => content;

    protected override void OnDraw(UiDrawContext ctx)
    {
        if (ctx.IsEffectPass || ctx.Ui is not { } ui || content is not { IsDestroyed: false, ActiveSelf: true } c || Projection is not { } projection) return;
        var r = ctx.Renderer;
        if (r.Width <= 0 || r.Height <= 0) return;
        if (_picture == null || _picture.Width != r.Width || _picture.Height != r.Height)
        {
            _picture?.Dispose();
            _picture = r.CreateRenderTexture(r.Width, r.Height);
        }
        var fade = UiFx.Fade(c);
        r.BeginRenderTexture(_picture, Color.Clear);
        // Shown for this one draw and hidden again: not a change of the tree, so no kept picture is remade for it.
        using (Node.UnseenChanges())
        {
            try
            {
                fade.Alpha = 1;
                ui.DrawSubtree(r, c);
            }
            finally
            {
                fade.Alpha = 0;
                r.EndRenderTexture();
            }
        }
        var flat = projection.Flat;
        var shift = ctx.Place(flat).Position - flat.Position;
        var tint = ctx.Resolve(DrawColor);
        int n = Math.Max(1, strips);
        for (int i = 0; i < n; i++)
        {
            float x0 = flat.X + flat.Width * i / n, x1 = flat.X + flat.Width * (i + 1) / n;
            var source = new Rect(x0, flat.Y, x1 - x0, flat.Height);
            r.DrawQuad(_picture, source,
                projection.Project(new Vector2(x0, flat.YMax)) + shift, projection.Project(new Vector2(x0, flat.Y)) + shift,
                projection.Project(new Vector2(x1, flat.Y)) + shift, projection.Project(new Vector2(x1, flat.YMax)) + shift, tint);
        }
    }

    protected override void OnDestroy()
    {
        _picture?.Dispose();
        _picture = null;
    }

    /// <summary>
    /// A turned panel of <paramref name="width"/> × <paramref name="height"/>: the view node carrying this component and
    /// its content node, where the panel's widgets go.
    /// </summary>
    public static (Node view, Node content) Create(string name, float width, float height, float yaw, float axis)
    {
        var view = new Node(name) { SizeDelta = new Vector2(width, height) };
        var perspective = view.AddComponent(new PerspectiveView { yaw = yaw, axis = axis });
        var inner = new Node("Content");
        inner.SetParent(view);
        inner.Stretch();
        inner.AddComponent(new FadeGroup { Alpha = 0 });
        perspective.content = inner;
        return (view, inner);
    }
}

/// <summary>
/// A page whose menu lives on the UI manager's perspective layer, beside the page rather than inside it: the menu is
/// shown while the page is enabled, hidden while another page covers it, and destroyed after the page's close.
/// </summary>
public abstract class PerspectiveMenuPage(UIManager uiManager) : PageContainer(uiManager)
{
    /// <summary>Seconds between the entrances of two menu buttons.</summary>
    public const float EntranceStep = 0.1f;

    /// <summary>The menu made on the perspective layer, or none.</summary>
    public Node? menuObj;

    /// <summary>Makes the menu from its template on the perspective layer; none (and nothing made) without a layer.</summary>
    protected Node? PlaceMenu(UiTemplate menuPrefab, IServiceProvider diContainer)
    {
        if (uiManager.perspective is not { IsDestroyed: false } layer) return null;
        menuObj?.Destroy();
        menuObj = menuPrefab.Instantiate(diContainer, layer);
        menuObj.SetActive(IsActiveAndEnabled);
        return menuObj;
    }

    /// <summary>
    /// Plays the panel's entrance, then one button's entrance every <see cref="EntranceStep"/> seconds, <paramref name="count"/>
    /// times. A button waiting for its entrance is hidden, so it does not show at rest first and then jump back to come in.
    /// </summary>
    protected void PlayEntrance(EntranceTween? panelTween, IReadOnlyList<EntranceTween?> buttons, int count)
    {
        foreach (var b in buttons.Take(count))
            if (b != null) UiFx.Fade(b.Node).Alpha = 0;
        panelTween?.Play();
        Observable.Interval(TimeSpan.FromSeconds(EntranceStep), Loop.TimeProvider).Take(count).Index().Subscribe(t =>
        {
            if (t < buttons.Count) buttons[t]?.Play();
        }).AddTo(this);
    }

    protected override void OnEnable() => menuObj?.SetActive(true);

    protected override void OnDisable()
    {
        if (menuObj is { IsDestroyed: false } menu) menu.SetActive(false);
    }

    public override IEnumerator OnClosePage(bool destroy = true)
    {
        yield return base.OnClosePage(destroy);
        DestroyMenu();
    }

    protected override void OnDestroy()
    {
        DestroyMenu();
        base.OnDestroy();
    }

    void DestroyMenu()
    {
        if (menuObj is { IsDestroyed: false } menu) menu.Destroy();
        menuObj = null;
    }
}

/// <summary>A widget's entrance: it comes in from an offset, grown from a scale and faded in.</summary>
public sealed class EntranceTween : Component
{
    public Vector2 from = new(120, 0);
    public float fromScale = 0.92f;
    public float duration = 0.35f;
    Vector2? _rest;

    public void Play()
    {
        var rest = _rest ??= Node.AnchoredPosition;
        Node.KillTweens();
        var fade = UiFx.Fade(Node);
        Node.AnchoredPosition = rest + from;
        Node.LocalScale = new Vector2(fromScale);
        fade.Alpha = 0;
        Node.MoveAnchored(rest, duration).SetEase(Ease.OutCubic).SetLink(Node);
        Node.ScaleTo(1f, duration).SetEase(Ease.OutBack).SetLink(Node);
        fade.FadeTo(1, duration * 0.8f).SetLink(Node);
    }
}
