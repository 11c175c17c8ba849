using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>Anchor presets: where a node sits in its parent, or which way it stretches.</summary>
public enum AnchorPreset
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
    /// <summary>Full width along the top edge.</summary>
    StretchTop,
    /// <summary>Full width through the middle.</summary>
    StretchMiddle,
    StretchBottom,
    /// <summary>Full height along the left edge.</summary>
    StretchLeft,
    /// <summary>Full height through the centre.</summary>
    StretchCenter,
    StretchRight,
    /// <summary>Both ways: the whole parent.</summary>
    StretchAll,
}

/// <summary>
/// Short, deterministic construction of UI trees in code:
/// <c>UI.Panel("Header").Anchor(AnchorPreset.StretchTop).Height(120).Children(UI.Text("Title", "標題").Out(out var title))</c>.
/// Every call returns the builder; it converts to its <see cref="Node"/>.
/// </summary>
public static partial class UI
{
    /// <summary>A bare node (a container).</summary>
    public static UiBuilder Node(string name = "Node") => new(new Node(name));

    /// <summary>A top-level canvas scaled from the 720×1280 reference layout.</summary>
    public static UiBuilder Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var b = new UiBuilder(new Node(name));
        b.Node.AddComponent(new Canvas { SortingOrder = sortingOrder });
        b.Node.AddComponent<CanvasScaler>();
        return b;
    }

    /// <summary>A container; give it a background with <see cref="UiBuilder.Color"/> or <see cref="UiBuilder.Sprite"/>.</summary>
    public static UiBuilder Panel(string name = "Panel") => new(new Node(name));

    public static UiBuilder Image(string name = "Image", Color? color = null, Sprite? sprite = null, ImageType type = ImageType.Simple)
    {
        var b = new UiBuilder(new Node(name));
        var image = b.Node.AddComponent<Image>();
        image.Color = color ?? Core.Color.White;
        image.Sprite = sprite;
        image.Type = sprite != null && type == ImageType.Simple && !sprite.Border.IsZero ? ImageType.Sliced : type;
        return b;
    }

    public static UiBuilder RawImage(string name, ITexture? texture)
    {
        var b = new UiBuilder(new Node(name));
        b.Node.AddComponent(new RawImage { Texture = texture });
        return b;
    }

    public static UiBuilder Text(string name, string text = "", float size = 24, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var b = new UiBuilder(new Node(name));
        var t = b.Node.AddComponent<Text>();
        t.Settings = t.Settings with { FontSize = size, Alignment = alignment };
        t.Color = color ?? Core.Color.White;
        t.Value = text;
        t.RaycastTarget = false;
        return b;
    }
}

public sealed class UiBuilder(Node node)
{
    public Node Node { get; } = node;

    public static implicit operator Node(UiBuilder b) => b.Node;

    // ---- rect transform

    public UiBuilder Name(string name) { Node.Name = name; return this; }
    public UiBuilder Tag(string tag) { Node.Tag = tag; return this; }

    /// <summary>Anchors and pivot from a preset (the pivot follows the anchor unless <paramref name="setPivot"/> is false).</summary>
    public UiBuilder Anchor(AnchorPreset preset, bool setPivot = true)
    {
        var (min, max) = AnchorsOf(preset);
        Node.AnchorMin = min;
        Node.AnchorMax = max;
        if (setPivot) Node.Pivot = new Vector2(min.X == max.X ? min.X : 0.5f, min.Y == max.Y ? min.Y : 0.5f);
        if (min.X != max.X) Node.SizeDelta = Node.SizeDelta with { X = 0 };
        if (min.Y != max.Y) Node.SizeDelta = Node.SizeDelta with { Y = 0 };
        return this;
    }

    public UiBuilder Anchor(Vector2 min, Vector2 max) { Node.AnchorMin = min; Node.AnchorMax = max; return this; }
    public UiBuilder Anchor(float x, float y) => Anchor(new Vector2(x, y), new Vector2(x, y));
    public UiBuilder Pivot(float x, float y) { Node.Pivot = new Vector2(x, y); return this; }
    /// <summary>The anchored position (layout units, y up: negative y is down).</summary>
    public UiBuilder Pos(float x, float y) { Node.AnchoredPosition = new Vector2(x, y); return this; }
    /// <summary>The size delta (the size itself when the anchors meet).</summary>
    public UiBuilder Size(float width, float height) { Node.SizeDelta = new Vector2(width, height); return this; }
    public UiBuilder Width(float width) { Node.SizeDelta = Node.SizeDelta with { X = width }; return this; }
    public UiBuilder Height(float height) { Node.SizeDelta = Node.SizeDelta with { Y = height }; return this; }
    /// <summary>Stretches over the parent with insets (left, bottom, right, top).</summary>
    public UiBuilder Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0) { Node.Stretch(left, bottom, right, top); return this; }
    public UiBuilder Fill() => Stretch();

    /// <summary>Keeps the anchors and insets the left and right edges from them (for anchors that stretch across).</summary>
    public UiBuilder InsetX(float left, float right)
    {
        Node.SizeDelta = Node.SizeDelta with { X = -(left + right) };
        Node.AnchoredPosition = Node.AnchoredPosition with { X = left - (left + right) * Node.Pivot.X };
        return this;
    }

    /// <summary>Keeps the anchors and insets the bottom and top edges from them (for anchors that stretch up and down).</summary>
    public UiBuilder InsetY(float bottom, float top)
    {
        Node.SizeDelta = Node.SizeDelta with { Y = -(bottom + top) };
        Node.AnchoredPosition = Node.AnchoredPosition with { Y = bottom - (bottom + top) * Node.Pivot.Y };
        return this;
    }
    public UiBuilder Scale(float scale) { Node.LocalScale = new Vector2(scale, scale); return this; }
    public UiBuilder Rotation(float degrees) { Node.Rotation = degrees; return this; }
    public UiBuilder ZOrder(int z) { Node.ZOrder = z; return this; }
    public UiBuilder Active(bool active) { Node.SetActive(active); return this; }

    // ---- graphics

    /// <summary>Sets the colour of the node's graphic, adding an image when it has none.</summary>
    public UiBuilder Color(Color color)
    {
        (Node.GetComponent<Graphic>() ?? Node.AddComponent<Image>()).Color = color;
        return this;
    }

    /// <summary>Shows a sprite (sliced when it has borders), adding an image when there is none.</summary>
    public UiBuilder Sprite(Sprite? sprite, ImageType? type = null)
    {
        var image = Node.GetComponent<Image>() ?? Node.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = type ?? (sprite != null && !sprite.Border.IsZero ? ImageType.Sliced : ImageType.Simple);
        return this;
    }

    /// <summary>Whether the node's graphic catches the pointer.</summary>
    public UiBuilder Raycast(bool target)
    {
        if (Node.GetComponent<Graphic>() is { } g) g.RaycastTarget = target;
        return this;
    }

    /// <summary>Adds a fade group.</summary>
    public UiBuilder Fade(float alpha = 1, bool interactable = true, bool blocksInput = true)
    {
        Node.AddComponent(new FadeGroup { Alpha = alpha, Interactable = interactable, BlocksInput = blocksInput });
        return this;
    }

    /// <summary>Clips the children to this node's rect.</summary>
    public UiBuilder Clip() { Node.GetOrAddComponent<RectMask>(); return this; }

    // ---- components

    public UiBuilder Add<T>(Action<T>? configure = null) where T : Component, new()
    {
        var c = Node.AddComponent<T>();
        configure?.Invoke(c);
        return this;
    }

    public UiBuilder Add<T>(T component, Action<T>? configure = null) where T : Component
    {
        Node.AddComponent(component);
        configure?.Invoke(component);
        return this;
    }

    /// <summary>Adds a component made through a template context (its services injected).</summary>
    public UiBuilder Add<T>(TemplateContext ctx, Action<T>? configure = null, params object[] args) where T : Component
    {
        var c = ctx.Add<T>(Node, args);
        configure?.Invoke(c);
        return this;
    }

    /// <summary>Configures a component the node already has.</summary>
    public UiBuilder With<T>(Action<T> configure) where T : Component
    {
        configure(Node.GetComponent<T>() ?? throw new InvalidOperationException($"'{Node.Name}' has no {typeof(T).Name}"));
        return this;
    }

    // ---- tree

    public UiBuilder Children(params UiBuilder?[] children)
    {
        foreach (var c in children)
            if (c != null) c.Node.SetParent(Node);
        return this;
    }

    public UiBuilder Children(IEnumerable<UiBuilder> children) => Children(children.ToArray());

    public UiBuilder Child(Node child) { child.SetParent(Node); return this; }

    /// <summary>Joins <paramref name="parent"/> as its last child.</summary>
    public UiBuilder Under(Node parent) { Node.SetParent(parent); return this; }

    // ---- capture

    public UiBuilder Out(out Node node) { node = Node; return this; }

    /// <summary>Captures a component of this node.</summary>
    public UiBuilder Out<T>(out T component) where T : class
    {
        component = Node.GetComponent<T>() ?? throw new InvalidOperationException($"'{Node.Name}' has no {typeof(T).Name}");
        return this;
    }

    public static (Vector2 min, Vector2 max) AnchorsOf(AnchorPreset preset) => preset switch
    {
        AnchorPreset.TopLeft => (new(0, 1), new(0, 1)),
        AnchorPreset.Top => (new(0.5f, 1), new(0.5f, 1)),
        AnchorPreset.TopRight => (new(1, 1), new(1, 1)),
        AnchorPreset.Left => (new(0, 0.5f), new(0, 0.5f)),
        AnchorPreset.Center => (new(0.5f, 0.5f), new(0.5f, 0.5f)),
        AnchorPreset.Right => (new(1, 0.5f), new(1, 0.5f)),
        AnchorPreset.BottomLeft => (new(0, 0), new(0, 0)),
        AnchorPreset.Bottom => (new(0.5f, 0), new(0.5f, 0)),
        AnchorPreset.BottomRight => (new(1, 0), new(1, 0)),
        AnchorPreset.StretchTop => (new(0, 1), new(1, 1)),
        AnchorPreset.StretchMiddle => (new(0, 0.5f), new(1, 0.5f)),
        AnchorPreset.StretchBottom => (new(0, 0), new(1, 0)),
        AnchorPreset.StretchLeft => (new(0, 0), new(0, 1)),
        AnchorPreset.StretchCenter => (new(0.5f, 0), new(0.5f, 1)),
        AnchorPreset.StretchRight => (new(1, 0), new(1, 1)),
        _ => (Vector2.Zero, Vector2.One),
    };
}
