using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>A part of a texture drawn as a picture: its source rect in texture pixels and its 9-slice borders.</summary>
public sealed class Sprite
{
    public Sprite(ITexture texture, Rect? rect = null, Borders border = default, string? name = null, float pixelsPerUnit = 1)
    {
        Texture = texture;
        Source = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
        Name = name ?? texture.Name;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 1;
    }

    public string Name { get; }
    public ITexture Texture { get; }
    /// <summary>Source rect in texture pixels (top-left origin).</summary>
    public Rect Source { get; }
    public Borders Border { get; }
    /// <summary>Texture pixels per layout unit (sizes and borders divide by it).</summary>
    public float PixelsPerUnit { get; }
    public bool IsValid => Texture.IsValid;

    /// <summary>The whole texture as one sprite.</summary>
    public static Sprite Of(ITexture texture, Borders border = default) => new(texture, null, border);
    /// <summary>Size in layout units.</summary>
    public Vector2 Size => Source.Size / PixelsPerUnit;

    public override string ToString() => Name;
}
