using Engine.Core;
using Engine.Rendering;

namespace Game.Core.Resources;

/// <summary>A named part of a texture, with the fixed borders of a sliced drawing.</summary>
public sealed class Sprite(string name, ITexture texture, Rect rect, Borders border = default)
{
    public string name { get; } = name;
    public ITexture texture { get; } = texture;
    /// <summary>The part of the texture, in texture pixels from its top-left corner.</summary>
    public Rect rect { get; } = rect;
    public Borders border { get; } = border;

    public override string ToString() => $"Sprite({name})";
}

/// <summary>A packed texture and its named sprites, in the atlas's order.</summary>
public sealed class SpriteAtlas
{
    readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);
    readonly List<Sprite> _sprites = [];

    public SpriteAtlas(string name, ITexture texture, IEnumerable<Sprite> sprites)
    {
        this.name = name;
        this.texture = texture;
        foreach (var sprite in sprites)
        {
            _sprites.Add(sprite);
            _byName.TryAdd(sprite.name.Replace("(Clone)", "", StringComparison.Ordinal), sprite);
        }
    }

    public string name { get; }
    public ITexture texture { get; }
    public int spriteCount => _sprites.Count;
    public IReadOnlyList<Sprite> GetSprites() => _sprites;

    /// <summary>The sprite of that name ("(Clone)" ignored), or null.</summary>
    public Sprite? GetSprite(string spriteName) =>
        _byName.TryGetValue(spriteName.Replace("(Clone)", "", StringComparison.Ordinal), out var s) ? s : null;

    public override string ToString() => $"SpriteAtlas({name})";
}

/// <summary>How a texture repeats outside its edges.</summary>
public enum TextureWrapMode { Repeat = 0, Clamp = 1, Mirror = 2 }

/// <summary>How a texture is sampled.</summary>
public enum FilterMode { Point = 0, Bilinear = 1, Trilinear = 2 }
