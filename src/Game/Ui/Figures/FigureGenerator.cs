using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Ui.Theme;

namespace Game.Ui.Figures;

/// <summary>
/// Procedural figures: a hero or a monster god made from its look, the same every time for an id. Screens
/// show one where the downloaded skeleton bundle is missing. The figure's node carries a
/// <see cref="FigureGraphic"/> playing "idle"; its skeleton space has its feet at the node's pivot.
/// </summary>
public static class FigureGenerator
{
    static readonly ConcurrentDictionary<FigureLook, SkeletonData> Built = new(), Stills = new();

    /// <summary>The skeleton of a look (made once per look and shared: treat it as read-only).</summary>
    public static SkeletonData Skeleton(FigureLook look) =>
        Built.GetOrAdd(look, s => s.Kind == FigureKind.God ? GodFigure.Build(s) : HeroFigure.Build(s));

    /// <summary>
    /// The skeleton of a look in its rest pose only, without clips: what a still picture needs (a hero's picture in a
    /// long list costs no clip sampling). Shared as <see cref="Skeleton"/> is.
    /// </summary>
    public static SkeletonData Still(FigureLook look) =>
        Built.TryGetValue(look, out var full) ? full
            : Stills.GetOrAdd(look, s => s.Kind == FigureKind.God ? GodFigure.Build(s) : HeroFigure.Build(s, withClips: false));

    /// <summary>A node showing the figure, named after its look (<see cref="FigureLook.Name"/>).</summary>
    public static Node CreateNode(FigureLook look)
    {
        var node = new Node(look.Name) { Pivot = new Vector2(0.5f, 0) };
        var data = Skeleton(look);
        node.SizeDelta = new Vector2(data.Width, data.Height);
        node.AddComponent(new FigureGraphic(data) { RaycastTarget = false });
        return node;
    }

    /// <summary>The procedural picture of a figure's part; null for a part that names a picture file.</summary>
    public static SkeletonPart? PartPicture(IRenderer renderer, AttachmentData attachment) =>
        PartShapes.Of(attachment) is { } shape ? FigureParts.Get(renderer, shape, attachment.Width, attachment.Height) : null;

    /// <summary>A template whose instances are fresh figure nodes.</summary>
    public static UiTemplate Template(FigureLook look) => new(look.Name, _ => CreateNode(look));
}

/// <summary>The shape an attachment names, read once per attachment (parts are drawn every frame).</summary>
static class PartShapes
{
    static readonly ConditionalWeakTable<AttachmentData, object> Shapes = new();
    static readonly object None = new();

    public static PartShape? Of(AttachmentData attachment)
    {
        var found = Shapes.GetValue(attachment, a => Enum.TryParse<PartShape>(a.Picture, out var s) ? s : None);
        return found is PartShape shape ? shape : null;
    }
}

/// <summary>A skeleton graphic whose parts are the procedural part pictures (shared per renderer).</summary>
public sealed class FigureGraphic(SkeletonData data) : SkeletonGraphic(data)
{
    // Each part's picture, looked up once: parts are drawn every frame.
    readonly Dictionary<AttachmentData, SkeletonPart?> _pictures = new(ReferenceEqualityComparer.Instance);
    IRenderer? _renderer;

    protected override SkeletonPart? PartPicture(IRenderer renderer, AttachmentData attachment)
    {
        if (renderer != _renderer)
        {
            _pictures.Clear();
            _renderer = renderer;
        }
        if (!_pictures.TryGetValue(attachment, out var picture))
            _pictures[attachment] = picture = FigureGenerator.PartPicture(renderer, attachment) ?? base.PartPicture(renderer, attachment);
        return picture;
    }

    protected override void OnSkeletonChanged() => _pictures.Clear();
}

/// <summary>Which part of a figure a still picture shows, in skeleton units around the figure.</summary>
public readonly record struct FigureCrop(float X, float Y, float Width, float Height)
{
    /// <summary>The whole figure.</summary>
    public static FigureCrop Whole(SkeletonData data) => new(-data.Width / 2, 0, data.Width, data.Height);

    /// <summary>The head and shoulders (a god: the whole creature, whose head and body both tell it apart).</summary>
    public static FigureCrop Bust(SkeletonData data, FigureKind kind) =>
        kind == FigureKind.God ? Whole(data) : new(-55, data.Height * 0.5f, 110, 110);

    /// <summary>A hero's face and hair, filling a square icon (a god: its bust).</summary>
    public static FigureCrop Portrait(SkeletonData data, FigureKind kind) =>
        kind == FigureKind.God ? Bust(data, kind) : new(-42, data.Height * 0.6f, 92, 92);

    /// <summary>A hero from the knees up in a portrait card of about 3 : 4.</summary>
    public static FigureCrop Card(SkeletonData data) => new(-78, data.Height * 0.2f, 156, data.Height * 0.86f);
}

/// <summary>A still of a figure at the first frame of a clip, cropped and fitted into the picture's rectangle.</summary>
public sealed class FigureArt : Art
{
    readonly SkeletonPlayer _player;
    readonly FigureCrop _crop;

    public FigureArt(FigureLook look, FigureCrop? crop = null, string clip = FigureClips.Idle)
    {
        Look = look;
        // The rest pose is the first frame of "idle": a still of it needs no clips.
        var data = clip == FigureClips.Idle ? FigureGenerator.Still(look) : FigureGenerator.Skeleton(look);
        _crop = crop ?? FigureCrop.Whole(data);
        _player = new SkeletonPlayer(data);
        if (_player.HasAnimation(clip)) _player.SetAnimation(0, clip, false);
        _player.Update(0);
    }

    public FigureLook Look { get; }

    public override void Draw(in ArtCanvas c)
    {
        var d = c.Dest;
        if (d.Width <= 0 || d.Height <= 0 || _crop.Width <= 0 || _crop.Height <= 0) return;
        float k = MathF.Min(d.Width / _crop.Width, d.Height / _crop.Height);
        // Skeleton space (y up) to screen (y down), the crop's centre on the picture's centre.
        var centre = new Vector2(_crop.X + _crop.Width / 2, _crop.Y + _crop.Height / 2);
        var toScreen = Matrix3x2.CreateTranslation(-centre) * Matrix3x2.CreateScale(k, -k) * Matrix3x2.CreateTranslation(d.Center);
        var renderer = c.Renderer;
        var painter = new Painter(renderer, c.Paint);
        renderer.PushClip(d);
        SkeletonDrawing.Draw(renderer, _player, toScreen, ref painter);
        renderer.PopClip();
    }

    readonly struct Painter(IRenderer renderer, Func<Color, Color> paint) : ISkeletonPainter
    {
        public SkeletonPart? Picture(AttachmentData attachment) => FigureGenerator.PartPicture(renderer, attachment);
        public Color Paint(Color tint) => paint(tint);
    }
}
