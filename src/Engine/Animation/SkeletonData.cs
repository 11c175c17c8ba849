using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Animation;

/// <summary>
/// A skeleton's description, read from a small JSON file of ours:
/// <code>
/// { "width": 300, "height": 400,
///   "bones": [ { "name": "root" }, { "name": "head", "parent": "root", "y": 320, "rotation": 0, "scaleX": 1, "scaleY": 1 } ],
///   "slots": [ { "name": "body", "bone": "root", "attachment": "body", "color": "#FFFFFFFF" } ],
///   "skins": [ { "name": "default", "picture": "hero.png",
///                "attachments": { "body": { "picture": "body.png", "x": 0, "y": 40, "width": 80, "height": 120, "rotation": 0 } } } ],
///   "animations": {
///     "idle":   { "duration": 1.2 },
///     "attack": { "duration": 0.8,
///                 "events": [ { "time": 0.4, "name": "Hit", "int": 1, "float": 0.5, "string": "x" } ],
///                 "bones": { "head": [ { "time": 0, "x": 0, "y": 0 }, { "time": 0.4, "x": 30, "y": 0, "rotation": 20, "scaleX": 1.2 } ] },
///                 "slots": { "body": [ { "time": 0, "color": "#FFFFFFFF" }, { "time": 0.8, "color": "#FFFFFF00" } ] } } } }
/// </code>
/// Bone positions are relative to the parent bone, y up, rotations in degrees counter-clockwise; animation
/// keys offset the position and the rotation and multiply the scale (straight lines between keys). A skin
/// with attachments draws each visible slot's attachment at its bone; one without draws its single picture.
/// Pictures are paths relative to the description's folder.
/// </summary>
public sealed class SkeletonData
{
    /// <summary>What any animation lasts on a skeleton without a description.</summary>
    public const float FallbackDuration = 1f;

    static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    readonly Dictionary<string, AnimationData> _fallbackAnimations = new();

    public string Name { get; set; } = "skeleton";
    public float Width { get; set; } = 200;
    public float Height { get; set; } = 200;
    public List<BoneData> Bones { get; set; } = new();
    public List<SlotData> Slots { get; set; } = new();
    public List<SkinData> Skins { get; set; } = new();
    public Dictionary<string, AnimationData> Animations { get; set; } = new();

    /// <summary>Where the description was read from; pictures are found beside it.</summary>
    [JsonIgnore] public string? Folder { get; private set; }

    /// <summary>
    /// No description: it knows every animation name, each 1 s long and ending with the event
    /// "&lt;Name&gt;End" (first letter upper-cased: "attack" ends with "AttackEnd"), so flows that wait
    /// for completions or end events go on. It lists one animation, "idle".
    /// </summary>
    [JsonIgnore] public bool IsFallback { get; private set; }

    public static SkeletonData CreateFallback(string name = "skeleton")
    {
        var data = new SkeletonData { Name = name, IsFallback = true };
        data.Bones.Add(new BoneData { Name = "root" });
        data.Animations["idle"] = FallbackAnimation("idle");
        return data;
    }

    public static SkeletonData Parse(string json, string name = "skeleton", string? folder = null)
    {
        var data = JsonSerializer.Deserialize<SkeletonData>(json, Json) ?? throw new JsonException("empty skeleton description");
        data.Name = name;
        data.Folder = folder;
        foreach (var (key, anim) in data.Animations)
        {
            anim.Name = key;
            anim.Events.Sort((a, b) => a.Time.CompareTo(b.Time));
            foreach (var keys in anim.Bones.Values) keys.Sort((a, b) => a.Time.CompareTo(b.Time));
            foreach (var keys in anim.Slots.Values) keys.Sort((a, b) => a.Time.CompareTo(b.Time));
        }
        if (data.Bones.Count == 0) data.Bones.Add(new BoneData { Name = "root" });
        return data;
    }

    /// <summary>Reads a description file; a missing or broken one gives the fallback (logged once).</summary>
    public static SkeletonData Load(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        try
        {
            return Parse(File.ReadAllText(path), name, Path.GetDirectoryName(Path.GetFullPath(path)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            EngineLog.WarningOnce("skeleton:" + path, $"skeleton description not usable, playing the stand-in: {path} ({e.Message})");
            return CreateFallback(name);
        }
    }

    public bool HasAnimation(string name) => IsFallback || Animations.ContainsKey(name);

    public AnimationData? FindAnimation(string name)
    {
        if (Animations.TryGetValue(name, out var a)) return a;
        return IsFallback ? StandIn(name) : null;
    }

    /// <summary>The animation to play for a name: its own, or (logged once when the description lacks it) the 1 s stand-in.</summary>
    internal AnimationData Resolve(string name)
    {
        if (Animations.TryGetValue(name, out var a)) return a;
        if (!IsFallback) EngineLog.WarningOnce($"skeleton:{Name}:{name}", $"skeleton '{Name}' has no animation '{name}'; playing a {FallbackDuration} s stand-in");
        return StandIn(name);
    }

    AnimationData StandIn(string name)
    {
        if (!_fallbackAnimations.TryGetValue(name, out var a)) _fallbackAnimations[name] = a = FallbackAnimation(name);
        return a;
    }

    /// <summary>Length of an animation in seconds; 0 for one it does not have.</summary>
    public float GetDuration(string name) => FindAnimation(name)?.Duration ?? 0;

    public SkinData? FindSkin(string name) => Skins.Find(s => s.Name == name);

    /// <summary>The attachment a skin shows for a name: its own, else the first skin's; null when neither has it.</summary>
    public AttachmentData? FindAttachment(SkinData? skin, string name)
    {
        if (skin != null && skin.Attachments.TryGetValue(name, out var a)) return a;
        return Skins.Count > 0 && Skins[0] != skin && Skins[0].Attachments.TryGetValue(name, out a) ? a : null;
    }

    /// <summary>Whether the skeleton is drawn part by part (some skin has attachments).</summary>
    [JsonIgnore] public bool HasAttachments => Skins.Exists(s => s.Attachments.Count > 0);

    /// <summary>Full path of a picture named relative to the description.</summary>
    public string? PicturePath(string? picture) => picture is { Length: > 0 } p ? Path.Combine(Folder ?? ".", p) : null;

    /// <summary>Full path of a skin's picture, or null when it has none.</summary>
    public string? PicturePath(SkinData? skin) =>
        skin?.Picture is { Length: > 0 } p ? Path.Combine(Folder ?? ".", p) : null;

    static AnimationData FallbackAnimation(string name)
    {
        var end = name.Length > 0 ? char.ToUpperInvariant(name[0]) + name[1..] + "End" : "End";
        return new AnimationData
        {
            Name = name,
            Duration = FallbackDuration,
            Events = { new EventKey { Time = FallbackDuration, Name = end } },
        };
    }
}

public sealed class BoneData
{
    public string Name { get; set; } = "";
    public string? Parent { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;
}

public sealed class SlotData
{
    public string Name { get; set; } = "";
    public string? Bone { get; set; }
    public string? Attachment { get; set; }
    /// <summary>Tint of what the slot shows, "#RRGGBB" or "#RRGGBBAA"; white when absent.</summary>
    public string? Color { get; set; }
}

public sealed class SkinData
{
    public string Name { get; set; } = "default";
    public string? Picture { get; set; }
    /// <summary>What slots show, by attachment name; an attachment the skin lacks is taken from the first skin.</summary>
    public Dictionary<string, AttachmentData> Attachments { get; set; } = new();
}

/// <summary>A picture a slot shows: a rectangle centred at (x, y) in its bone's space, turned by its rotation.</summary>
public sealed class AttachmentData
{
    public string? Picture { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Width { get; set; } = 1;
    public float Height { get; set; } = 1;
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }
    /// <summary>Tint, "#RRGGBB" or "#RRGGBBAA"; white when absent.</summary>
    public string? Color { get; set; }
}

public sealed class AnimationData
{
    [JsonIgnore] public string Name { get; set; } = "";
    public float Duration { get; set; }
    public List<EventKey> Events { get; set; } = new();
    public Dictionary<string, List<BoneKey>> Bones { get; set; } = new();
    public Dictionary<string, List<SlotKey>> Slots { get; set; } = new();
}

public sealed class EventKey
{
    public float Time { get; set; }
    public string Name { get; set; } = "";
    public int Int { get; set; }
    public float Float { get; set; }
    public string? String { get; set; }
}

public sealed class BoneKey
{
    public float Time { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    /// <summary>Degrees added to the setup rotation.</summary>
    public float Rotation { get; set; }
    /// <summary>Multiplies the setup scale.</summary>
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;
}

public sealed class SlotKey
{
    public float Time { get; set; }
    /// <summary>The slot's tint at this time, "#RRGGBB" or "#RRGGBBAA".</summary>
    public string Color { get; set; } = "#FFFFFFFF";
}
