using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Animation;

/// <summary>
/// A skeleton on a UI node: it owns a <see cref="SkeletonPlayer"/>, advanced once per frame on scaled time
/// while the node is active. A skeleton whose skins have attachments is drawn part by part, each slot's
/// attachment at its bone's animated position, rotation and scale (<see cref="SkeletonDrawing"/>); one
/// without draws the current skin's picture over the node's rect (aspect kept), or a placeholder panel with
/// the skeleton's name when there is no picture. Both are mirrored with <see cref="FlipX"/> and tinted by
/// <see cref="Graphic.Color"/>. Skeleton space has its origin at the node's pivot, one unit per layout
/// unit. Without a description it plays "idle" (1 s per loop).
/// </summary>
public class SkeletonGraphic : Graphic
{
    SkeletonPlayer _player;
    ITexture? _picture;
    string? _picturePath;
    readonly Dictionary<string, ITexture> _parts = new(StringComparer.Ordinal);

    public SkeletonGraphic() : this(null) { }

    public SkeletonGraphic(SkeletonData? data)
    {
        _player = new SkeletonPlayer(data);
        StartIdle();
    }

    public SkeletonPlayer Player => _player;

    /// <summary>The picture drawn last (a placeholder handle when the skin has none or it failed to load).</summary>
    public ITexture? Picture => _picture;
    public SkeletonData Data => _player.Data;

    /// <summary>The animation looped on track 0 when a skeleton is given (null: none).</summary>
    public string? StartingAnimation { get; set; } = "idle";

    /// <summary>Swaps the skeleton: a new player, idling when it can.</summary>
    public void SetData(SkeletonData? data)
    {
        ReleaseParts();
        _player = new SkeletonPlayer(data);
        StartIdle();
        OnSkeletonChanged();
        SetVisualDirty();
    }

    void StartIdle()
    {
        if (StartingAnimation is { } idle && _player.HasAnimation(idle)) _player.SetAnimation(0, idle, true);
    }

    protected virtual void OnSkeletonChanged() { }

    public float TimeScale { get => _player.TimeScale; set => _player.TimeScale = value; }
    public bool FlipX { get => _player.FlipX; set { if (_player.FlipX != value) { _player.FlipX = value; SetVisualDirty(); } } }

    public TrackEntry SetAnimation(int track, string name, bool loop) => _player.SetAnimation(track, name, loop);
    public TrackEntry AddAnimation(int track, string name, bool loop, float delay = 0) => _player.AddAnimation(track, name, loop, delay);
    public bool HasAnimation(string name) => _player.HasAnimation(name);
    public Bone? FindBone(string name) => _player.FindBone(name);

    /// <summary>A bone's position in world space (screen pixels under a canvas).</summary>
    public Vector2 BoneToWorld(Bone bone) => Vector2.Transform(bone.Position, Node.LocalToWorld);

    protected internal override bool Moves => true;

    protected internal override void OnEnable() => Skeletons.For(Loop).Add(this);
    protected internal override void OnDisable() => Skeletons.For(Loop).Remove(this);

    protected internal override void OnDestroy()
    {
        ReleasePicture();
        ReleaseParts();
    }

    /// <summary>Skeleton space to screen pixels.</summary>
    public Matrix3x2 SkeletonToScreen => Node.LocalToWorld;

    protected internal override Rect DrawBounds =>
        Data.HasAttachments ? SkeletonDrawing.Bounds(_player, SkeletonToScreen) ?? Node.WorldBounds : Node.WorldBounds;

    protected internal override void OnDraw(UiDrawContext ctx)
    {
        if (Data.HasAttachments)
        {
            var toScreen = SkeletonToScreen * Matrix3x2.CreateTranslation(ctx.Offset);
            var painter = new Painter(this, ctx, DrawColor);
            SkeletonDrawing.Draw(ctx.Renderer, _player, toScreen, ref painter);
            return;
        }
        var color = ctx.Resolve(DrawColor);
        if (color.A == 0 && !ctx.IsEffectPass) return;
        var dest = ctx.Place(Node.WorldBounds);
        if (dest.Width <= 0 || dest.Height <= 0) return;
        var picture = PictureFor(ctx.Renderer);
        var source = new Rect(0, 0, Math.Max(picture.Width, 1), Math.Max(picture.Height, 1));
        if (picture.IsValid) dest = Image.Fit(dest, source.Size);
        if (FlipX) source = source with { Width = -source.Width };
        ctx.Renderer.DrawTexture(picture, source, dest, color);
    }

    readonly struct Painter(SkeletonGraphic graphic, UiDrawContext ctx, Color tint) : ISkeletonPainter
    {
        public SkeletonPart? Picture(AttachmentData attachment) => graphic.PartPicture(ctx.Renderer, attachment);
        public Color Paint(Color c) => ctx.Resolve(c.Multiply(tint));
    }

    ITexture PictureFor(IRenderer renderer)
    {
        var path = PictureKey();
        if (_picture != null && path == _picturePath) return _picture;
        ReleasePicture();
        _picturePath = path;
        return _picture = (path != null ? LoadPicture(renderer, path) : null) ?? renderer.MissingTexture(Data.Name);
    }

    /// <summary>Names the current skin's picture; a new name makes the graphic load it again.</summary>
    protected virtual string? PictureKey() => Data.PicturePath(_player.Skin);

    /// <summary>Loads the picture a key names (a file by default); null draws the placeholder.</summary>
    protected virtual ITexture? LoadPicture(IRenderer renderer, string key) => renderer.LoadTexture(key);

    void ReleasePicture()
    {
        _picture?.Dispose();
        _picture = null;
    }

    /// <summary>The picture of an attachment (the whole of its texture, loaded once per key); null when it names none.</summary>
    protected virtual SkeletonPart? PartPicture(IRenderer renderer, AttachmentData attachment)
    {
        if (PartKey(attachment) is not { } key) return null;
        if (!_parts.TryGetValue(key, out var texture))
        {
            texture = LoadPicture(renderer, key) ?? renderer.MissingTexture(key);
            _parts[key] = texture;
        }
        return new SkeletonPart(texture, new Rect(0, 0, Math.Max(texture.Width, 1), Math.Max(texture.Height, 1)));
    }

    /// <summary>Names an attachment's picture (a file beside the description by default); null draws nothing for it.</summary>
    protected virtual string? PartKey(AttachmentData attachment) => Data.PicturePath(attachment.Picture);

    /// <summary>Whether the graphic frees the pictures it loaded (false for pictures shared beyond it).</summary>
    protected virtual bool OwnsPictures => true;

    void ReleaseParts()
    {
        if (OwnsPictures)
            foreach (var t in _parts.Values) t.Dispose();
        _parts.Clear();
    }
}
