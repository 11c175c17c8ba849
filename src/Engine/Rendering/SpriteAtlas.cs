using System.Text.Json;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A texture holding many sprites, with their frames in a JSON file beside the picture
/// ("icons.png" and "icons.json"):
/// <c>{"frames": {"icon_gem": {"x": 0, "y": 0, "w": 64, "h": 64, "border": [0, 0, 0, 0]}}}</c>
/// ("border" is left, top, right, bottom and may be left out). A missing picture, a missing or
/// broken frame file and an unknown sprite name never throw: the sprite draws as a placeholder
/// named "atlas/sprite", logged once.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    readonly Dictionary<string, (Rect source, Borders border)> _frames;
    readonly IRenderer _renderer;

    SpriteAtlas(IRenderer renderer, string name, ITexture texture, Dictionary<string, (Rect, Borders)> frames)
    {
        _renderer = renderer;
        Name = name;
        Texture = texture;
        _frames = frames;
    }

    public string Name { get; }
    public ITexture Texture { get; }
    public bool IsValid => Texture.IsValid;
    public IReadOnlyCollection<string> SpriteNames => _frames.Keys;

    /// <summary>Loads the picture and the frame file of the same name with ".json".</summary>
    public static SpriteAtlas Load(IRenderer renderer, string picturePath)
    {
        var name = Path.GetFileNameWithoutExtension(picturePath);
        var texture = renderer.LoadTexture(picturePath);
        var json = Path.ChangeExtension(picturePath, ".json");
        string? text = null;
        try { if (File.Exists(json)) text = File.ReadAllText(json); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (text == null) EngineLog.WarningOnce("atlas:" + name, $"atlas frames not found: {json}");
        return FromJson(renderer, name, texture, text ?? "");
    }

    /// <summary>An atlas over a loaded texture and the text of its frame file.</summary>
    public static SpriteAtlas FromJson(IRenderer renderer, string name, ITexture texture, string framesJson)
    {
        var frames = new Dictionary<string, (Rect, Borders)>(StringComparer.Ordinal);
        if (framesJson.Length > 0)
        {
            try
            {
                using var doc = JsonDocument.Parse(framesJson);
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("frames", out var list) && list.ValueKind == JsonValueKind.Object)
                    foreach (var f in list.EnumerateObject())
                        if (ReadFrame(f.Value) is { } frame) frames[f.Name] = frame;
            }
            catch (JsonException e)
            {
                EngineLog.WarningOnce("atlas:" + name, $"atlas {name}: frame file is broken ({e.Message})");
            }
        }
        return new SpriteAtlas(renderer, name, texture, frames);
    }

    static (Rect, Borders)? ReadFrame(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        float Get(string key) => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : 0;
        var rect = new Rect(Get("x"), Get("y"), Get("w"), Get("h"));
        if (rect.Width <= 0 || rect.Height <= 0) return null;
        var border = Borders.None;
        if (e.TryGetProperty("border", out var b) && b.ValueKind == JsonValueKind.Array && b.GetArrayLength() == 4)
        {
            var v = b.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.Number ? x.GetSingle() : 0).ToArray();
            border = new Borders(v[0], v[1], v[2], v[3]);
        }
        return (rect, border);
    }

    public bool TryGetSprite(string spriteName, out Sprite sprite)
    {
        if (Texture.IsValid && _frames.TryGetValue(spriteName, out var f))
        {
            sprite = new Sprite(Texture, f.source, f.border, spriteName);
            return true;
        }
        sprite = null!;
        return false;
    }

    /// <summary>The named sprite, or a placeholder named "atlas/sprite" (logged once).</summary>
    public Sprite GetSprite(string spriteName)
    {
        if (TryGetSprite(spriteName, out var sprite)) return sprite;
        var full = Name + "/" + spriteName;
        if (Texture.IsValid) EngineLog.WarningOnce("texture:" + full, $"sprite not in atlas: {full}");
        return new Sprite(_renderer.MissingTexture(full), new Rect(0, 0, 1, 1), Borders.None, spriteName);
    }

    public void Dispose() => Texture.Dispose();
}

public static class SpriteDrawing
{
    /// <summary>Draws a sprite stretched into <paramref name="dest"/>, or 9-sliced by its borders when <paramref name="sliced"/>.</summary>
    public static void DrawSprite(this IRenderer renderer, Sprite sprite, Rect dest, Color tint, bool sliced = false)
    {
        if (sliced && !sprite.Border.IsZero) renderer.DrawNineSlice(sprite.Texture, sprite.Source, dest, sprite.Border, tint);
        else renderer.DrawTexture(sprite.Texture, sprite.Source, dest, tint);
    }
}
