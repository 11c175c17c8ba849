using System.Globalization;
using Engine.Animation;
using Engine.Core;

namespace Game.Ui.Figures;

/// <summary>
/// Writes a figure's skeleton description in code: bones, parts (a slot with one attachment of the
/// default skin, drawn in the order added) and clips.
/// </summary>
public sealed class FigureRig
{
    readonly SkeletonData _data;
    readonly SkinData _skin = new() { Name = "default" };

    public FigureRig(string name, float width, float height)
    {
        _data = new SkeletonData { Name = name, Width = width, Height = height };
        _data.Skins.Add(_skin);
        _data.Bones.Add(new BoneData { Name = "root" });
    }

    public SkeletonData Data => _data;

    public FigureRig Bone(string name, string parent, float x, float y, float rotation = 0)
    {
        _data.Bones.Add(new BoneData { Name = name, Parent = parent, X = x, Y = y, Rotation = rotation });
        return this;
    }

    public bool HasBone(string name) => _data.Bones.Exists(b => b.Name == name);

    /// <summary>A part on a bone: a <paramref name="shape"/> of w×h centred at (x, y) of the bone, turned, tinted.</summary>
    public FigureRig Part(string slot, string bone, PartShape shape, float x, float y, float w, float h, Color color, float rotation = 0, Color? slotColor = null)
    {
        _data.Slots.Add(new SlotData { Name = slot, Bone = bone, Attachment = slot, Color = slotColor?.ToString() });
        _skin.Attachments[slot] = new AttachmentData
        {
            Picture = shape.ToString(), X = x, Y = y, Width = w, Height = h, Rotation = rotation, Color = color.ToString(),
        };
        return this;
    }

    public IEnumerable<string> SlotNames => _data.Slots.Select(s => s.Name);

    public FigureClip Clip(string name, float duration) => new(this, name, duration);

    internal void Add(AnimationData clip) => _data.Animations[clip.Name] = clip;
}

/// <summary>How a channel moves from one key to the next.</summary>
public enum KeyCurve { Smooth, Linear, In, Out, Step }

/// <summary>
/// One clip: per bone, channels of rotation, position and scale keyed at times (each with its curve into
/// the key), slot tints and events. <see cref="Done"/> samples the channels densely so that the skeleton's
/// straight lines between keys follow the curves.
/// </summary>
public sealed class FigureClip
{
    const float Step = 1f / 30f;

    readonly FigureRig _rig;
    readonly AnimationData _clip;
    readonly Dictionary<string, Channel> _rotation = new(), _x = new(), _y = new(), _scaleX = new(), _scaleY = new();
    readonly Dictionary<string, List<(float t, Color c)>> _tints = new();

    internal FigureClip(FigureRig rig, string name, float duration)
    {
        _rig = rig;
        _clip = new AnimationData { Name = name, Duration = duration };
    }

    public float Duration => _clip.Duration;

    sealed class Channel(float rest)
    {
        public readonly List<(float t, float v, KeyCurve c)> Keys = new();
        public float Rest = rest;

        public float Sample(float time)
        {
            if (Keys.Count == 0) return Rest;
            if (time <= Keys[0].t) return Keys[0].v;
            for (int i = 1; i < Keys.Count; i++)
            {
                var b = Keys[i];
                if (time > b.t) continue;
                var a = Keys[i - 1];
                var u = b.t > a.t ? (time - a.t) / (b.t - a.t) : 1f;
                return float.Lerp(a.v, b.v, Ease(b.c, u));
            }
            return Keys[^1].v;
        }
    }

    static float Ease(KeyCurve c, float u) => c switch
    {
        KeyCurve.Linear => u,
        KeyCurve.In => u * u,
        KeyCurve.Out => 1 - (1 - u) * (1 - u),
        KeyCurve.Step => u >= 1 ? 1 : 0,
        _ => u * u * (3 - 2 * u),
    };

    FigureClip Key(Dictionary<string, Channel> channels, string bone, float rest, (float t, float v)[] keys, KeyCurve curve)
    {
        if (!_rig.HasBone(bone)) return this;
        if (!channels.TryGetValue(bone, out var ch)) channels[bone] = ch = new Channel(rest);
        foreach (var (t, v) in keys) ch.Keys.Add((t, v, curve));
        ch.Keys.Sort((a, b) => a.t.CompareTo(b.t));
        return this;
    }

    /// <summary>Degrees added to the bone's rest rotation at the given times.</summary>
    public FigureClip Rotate(string bone, params (float t, float deg)[] keys) => Key(_rotation, bone, 0, keys, KeyCurve.Smooth);
    public FigureClip Rotate(string bone, KeyCurve curve, params (float t, float deg)[] keys) => Key(_rotation, bone, 0, keys, curve);

    /// <summary>An offset from the bone's rest position.</summary>
    public FigureClip Move(string bone, params (float t, float x, float y)[] keys) => Move(bone, KeyCurve.Smooth, keys);

    public FigureClip Move(string bone, KeyCurve curve, params (float t, float x, float y)[] keys)
    {
        Key(_x, bone, 0, keys.Select(k => (k.t, k.x)).ToArray(), curve);
        return Key(_y, bone, 0, keys.Select(k => (k.t, k.y)).ToArray(), curve);
    }

    /// <summary>A scale multiplying the bone's rest scale.</summary>
    public FigureClip Scale(string bone, params (float t, float sx, float sy)[] keys) => Scale(bone, KeyCurve.Smooth, keys);

    public FigureClip Scale(string bone, KeyCurve curve, params (float t, float sx, float sy)[] keys)
    {
        Key(_scaleX, bone, 1, keys.Select(k => (k.t, k.sx)).ToArray(), curve);
        return Key(_scaleY, bone, 1, keys.Select(k => (k.t, k.sy)).ToArray(), curve);
    }

    /// <summary>The tint of slots at the given times (straight lines between).</summary>
    public FigureClip Tint(IEnumerable<string> slots, params (float t, Color c)[] keys)
    {
        foreach (var slot in slots)
        {
            if (!_tints.TryGetValue(slot, out var list)) _tints[slot] = list = new();
            list.AddRange(keys);
            list.Sort((a, b) => a.t.CompareTo(b.t));
        }
        return this;
    }

    public FigureClip Tint(string slot, params (float t, Color c)[] keys) => Tint([slot], keys);

    public FigureClip Event(float time, string name, int i = 0, float f = 0, string? s = null)
    {
        _clip.Events.Add(new EventKey { Time = time, Name = name, Int = i, Float = f, String = s });
        return this;
    }

    /// <summary>Writes the clip into the rig.</summary>
    public FigureRig Done()
    {
        var bones = _rotation.Keys.Concat(_x.Keys).Concat(_y.Keys).Concat(_scaleX.Keys).Concat(_scaleY.Keys).Distinct();
        foreach (var bone in bones)
        {
            var keys = new List<BoneKey>();
            foreach (var t in Times())
                keys.Add(new BoneKey
                {
                    Time = t,
                    Rotation = Get(_rotation, bone, 0, t), X = Get(_x, bone, 0, t), Y = Get(_y, bone, 0, t),
                    ScaleX = Get(_scaleX, bone, 1, t), ScaleY = Get(_scaleY, bone, 1, t),
                });
            _clip.Bones[bone] = keys;
        }
        foreach (var (slot, keys) in _tints)
            _clip.Slots[slot] = keys.Select(k => new SlotKey { Time = k.t, Color = k.c.ToString() }).ToList();
        _clip.Events.Sort((a, b) => a.Time.CompareTo(b.Time));
        _rig.Add(_clip);
        return _rig;
    }

    static float Get(Dictionary<string, Channel> channels, string bone, float rest, float t) =>
        channels.TryGetValue(bone, out var ch) ? ch.Sample(t) : rest;

    IEnumerable<float> Times()
    {
        int n = Math.Max(1, (int)MathF.Ceiling(_clip.Duration / Step));
        for (int i = 0; i <= n; i++) yield return MathF.Min(_clip.Duration, i * Step);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{_clip.Name} ({_clip.Duration} s)");
}
