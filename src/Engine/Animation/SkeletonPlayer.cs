using System.Numerics;

namespace Engine.Animation;

/// <summary>A keyed event of an animation, as it fires.</summary>
public sealed record SkeletonEvent(string Name, int Int, float Float, string? String, float Time);

/// <summary>
/// One animation on a track: playing (the track's current entry) or queued behind it. Listeners
/// added right after setting or queuing it still get its <see cref="Start"/>: notifications of
/// changes made outside an update are delivered at the start of the next update.
/// </summary>
public sealed class TrackEntry
{
    internal double Time, DelayLeft;
    internal bool Begun, Done;

    internal TrackEntry(SkeletonPlayer player, int track, AnimationData? data, bool loop, float mix)
    {
        Player = player;
        TrackIndex = track;
        Data = data;
        Loop = loop;
        MixDuration = mix;
    }

    public SkeletonPlayer Player { get; }
    public int TrackIndex { get; }
    /// <summary>Null for the empty animation that fades a track out.</summary>
    public AnimationData? Data { get; }
    public string Animation => Data?.Name ?? "<empty>";
    public bool IsEmpty => Data == null;
    public bool Loop { get; set; }
    /// <summary>Queued: seconds after the previous entry started when this one takes over. Current: postpones its start.</summary>
    public float Delay { get; set; }
    public float MixDuration { get; set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Seconds played since it became current (delay excluded).</summary>
    public float TrackTime => (float)Time;
    /// <summary>Length of one pass of its animation (for the empty animation: its mix).</summary>
    public float Duration => Data?.Duration ?? MixDuration;
    /// <summary>Where in its animation it is: wraps when looping, stays at the end when not.</summary>
    public float AnimationTime => Duration <= 0 ? 0 : Loop ? (float)(Time % Duration) : (float)Math.Min(Time, Duration);
    /// <summary>A non-looping entry that played to its end (it holds the last frame until replaced).</summary>
    public bool IsComplete => Done;
    public bool IsEnded { get; internal set; }
    public TrackEntry? Next { get; internal set; }

    public event Action<TrackEntry>? Start, Interrupt, End, Complete;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    internal void Raise(SkeletonPlayer.Kind kind, SkeletonEvent? e)
    {
        switch (kind)
        {
            case SkeletonPlayer.Kind.Start: Start?.Invoke(this); break;
            case SkeletonPlayer.Kind.Interrupt: Interrupt?.Invoke(this); break;
            case SkeletonPlayer.Kind.End: End?.Invoke(this); break;
            case SkeletonPlayer.Kind.Complete: Complete?.Invoke(this); break;
            case SkeletonPlayer.Kind.Event: Event?.Invoke(this, e!); break;
        }
    }

    public override string ToString() => $"{TrackIndex}:{Animation}{(Loop ? " loop" : "")}";
}

/// <summary>A bone, posed each update: its setup transform plus what the playing animations key.</summary>
public sealed class Bone
{
    internal Bone(BoneData data) { Data = data; }

    internal int PoseStamp;

    public BoneData Data { get; }
    public string Name => Data.Name;
    public Bone? Parent { get; internal set; }
    /// <summary>Position relative to the parent bone.</summary>
    public Vector2 Local { get; internal set; }
    /// <summary>Rotation relative to the parent bone, degrees counter-clockwise.</summary>
    public float LocalRotation { get; internal set; }
    public Vector2 LocalScale { get; internal set; } = Vector2.One;
    /// <summary>The product of the scales down to this bone (never mirrored).</summary>
    public Vector2 WorldScale { get; internal set; } = Vector2.One;
    /// <summary>Rotation in skeleton space, degrees counter-clockwise; negated when the skeleton is flipped.</summary>
    public float WorldRotation { get; internal set; }
    /// <summary>Position in skeleton space (origin at the skeleton's root, y up), mirrored when the skeleton is flipped.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Bone space to skeleton space (mirrored when the skeleton is flipped).</summary>
    public Matrix3x2 World { get; internal set; } = Matrix3x2.Identity;

    internal Matrix3x2 Unflipped = Matrix3x2.Identity;
}

/// <summary>A slot shows its attachment; a slot with none, or taken out of the draw order, shows nothing.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone? bone)
    {
        Data = data;
        Bone = bone;
        Attachment = data.Attachment ?? data.Name;
        SetupColor = data.Color is { } c && Core.Color.TryParseHex(c, out var parsed) ? parsed : Core.Color.White;
        Color = SetupColor;
    }

    public SlotData Data { get; }
    public string Name => Data.Name;
    public Bone? Bone { get; }
    public string? Attachment { get; set; }
    public bool InDrawOrder { get; set; } = true;
    public bool IsVisible => Attachment != null && InDrawOrder;
    public Core.Color SetupColor { get; }
    /// <summary>The tint in force: the setup colour, or what a playing animation keys.</summary>
    public Core.Color Color { get; internal set; }
}

/// <summary>
/// The skeletal-animation runtime: tracks of animations (set, queue with delay and mix, empty, clear),
/// keyed events, completions, bones, slots, skins, flip and time scale. Plain C#: it advances only
/// when <see cref="Update"/> is called (the skeleton graphic does so once per frame).
/// <para>
/// A looping entry completes at the end of every pass; one that does not loop completes once and
/// holds its last frame. The mix of an entry only shortens the wait of the entry queued behind it;
/// poses switch at once.
/// </para>
/// </summary>
public sealed class SkeletonPlayer
{
    internal enum Kind { Start, Interrupt, End, Complete, Event }

    const double Eps = 1e-6;

    readonly List<TrackEntry?> _tracks = new();
    readonly Queue<(Kind kind, TrackEntry entry, SkeletonEvent? e)> _pending = new();
    readonly List<Bone> _bones = new();
    readonly Dictionary<string, Bone> _boneByName = new();
    readonly List<Slot> _slots = new();
    bool _draining, _flipX;
    int _poseStamp;

    public SkeletonPlayer(SkeletonData? data = null)
    {
        Data = data ?? SkeletonData.CreateFallback();
        foreach (var b in Data.Bones)
        {
            var bone = new Bone(b);
            _bones.Add(bone);
            _boneByName.TryAdd(b.Name, bone);
        }
        foreach (var bone in _bones)
            if (bone.Data.Parent is { } p && _boneByName.TryGetValue(p, out var parent) && parent != bone) bone.Parent = parent;
        foreach (var s in Data.Slots)
            _slots.Add(new Slot(s, s.Bone != null && _boneByName.TryGetValue(s.Bone, out var bone) ? bone : null));
        Skin = Data.Skins.Count > 0 ? Data.Skins[0] : null;
        Pose();
    }

    public SkeletonData Data { get; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Mirrors the skeleton horizontally (bone positions included).</summary>
    public bool FlipX
    {
        get => _flipX;
        set { if (_flipX == value) return; _flipX = value; Pose(); }
    }
    /// <summary>The mix new entries get.</summary>
    public float DefaultMix { get; set; }

    public SkinData? Skin { get; private set; }
    public event Action? SkinChanged;

    /// <summary>Shows another skin; false (and no change) when the description has none of that name.</summary>
    public bool SetSkin(string name)
    {
        var skin = Data.FindSkin(name);
        if (skin == null) return false;
        if (skin == Skin) return true;
        Skin = skin;
        SkinChanged?.Invoke();
        return true;
    }

    public IEnumerable<string> AnimationNames => Data.Animations.Keys;
    public bool HasAnimation(string name) => Data.HasAnimation(name);
    public float GetDuration(string name) => Data.GetDuration(name);

    public IReadOnlyList<Bone> Bones => _bones;
    public Bone? FindBone(string name) => _boneByName.GetValueOrDefault(name);
    public IReadOnlyList<Slot> Slots => _slots;
    public Slot? FindSlot(string name) => _slots.Find(s => s.Name == name);

    /// <summary>Every entry's notifications, after the entry's own listeners.</summary>
    public event Action<TrackEntry>? Start, Interrupt, End, Complete;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    // ---------- tracks ----------

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    /// <summary>The current entries, by track.</summary>
    public IEnumerable<TrackEntry> Tracks => _tracks.Where(t => t != null)!;

    /// <summary>Plays an animation on a track now, replacing what plays there and dropping what was queued.</summary>
    public TrackEntry SetAnimation(int track, string name, bool loop) => SetEntry(track, NewEntry(track, Data.Resolve(name), loop));

    /// <summary>
    /// Queues an animation on a track. With <paramref name="delay"/> &gt; 0 it takes over that many seconds
    /// after the previous entry started; with 0 or less, when the previous one ends (a looping one: at its next
    /// completion) minus the mix, plus <paramref name="delay"/>. On an empty track it starts at once, after the delay.
    /// </summary>
    public TrackEntry AddAnimation(int track, string name, bool loop, float delay = 0) => AddEntry(track, NewEntry(track, Data.Resolve(name), loop), delay);

    /// <summary>Fades the track out over <paramref name="mixDuration"/>, after which it is cleared.</summary>
    public TrackEntry SetEmptyAnimation(int track, float mixDuration) => SetEntry(track, NewEntry(track, null, false, mixDuration));

    public TrackEntry AddEmptyAnimation(int track, float mixDuration, float delay = 0) => AddEntry(track, NewEntry(track, null, false, mixDuration), delay);

    public void ClearTrack(int track)
    {
        var current = GetCurrent(track);
        if (current == null) return;
        _tracks[track] = null;
        current.Next = null;
        EndEntry(current);
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++) ClearTrack(i);
    }

    TrackEntry NewEntry(int track, AnimationData? data, bool loop, float? mix = null)
    {
        if (track < 0) throw new ArgumentOutOfRangeException(nameof(track));
        return new TrackEntry(this, track, data, loop, mix ?? DefaultMix);
    }

    TrackEntry SetEntry(int track, TrackEntry entry)
    {
        if (GetCurrent(track) is { } current)
        {
            current.Next = null;
            Emit(Kind.Interrupt, current);
            EndEntry(current);
        }
        MakeCurrent(track, entry);
        return entry;
    }

    TrackEntry AddEntry(int track, TrackEntry entry, float delay)
    {
        var last = GetCurrent(track);
        if (last == null)
        {
            entry.Delay = Math.Max(0, delay);
            entry.DelayLeft = entry.Delay;
            MakeCurrent(track, entry);
            return entry;
        }
        while (last.Next != null) last = last.Next;
        if (delay <= 0) delay = (float)Math.Max(0, EndOf(last) - entry.MixDuration + delay);
        entry.Delay = delay;
        last.Next = entry;
        return entry;
    }

    // When the entry behind `e` would take over, in e's track time.
    static double EndOf(TrackEntry e)
    {
        var d = e.Duration;
        if (d <= 0 || !e.Loop) return Math.Max(0, d);
        return (Math.Floor(e.Time / d + Eps) + 1) * d;
    }

    void MakeCurrent(int track, TrackEntry entry)
    {
        while (_tracks.Count <= track) _tracks.Add(null);
        _tracks[track] = entry;
        Emit(Kind.Start, entry);
    }

    void EndEntry(TrackEntry e)
    {
        if (e.IsEnded) return;
        e.IsEnded = true;
        Emit(Kind.End, e);
    }

    // ---------- update ----------

    /// <summary>Advances every track by <paramref name="delta"/> seconds (times the time scales), firing what happens on the way.</summary>
    public void Update(float delta)
    {
        Drain();
        var dt = Math.Max(0, delta) * (double)TimeScale;
        for (int i = 0; i < _tracks.Count; i++)
            if (_tracks[i] is { } e) AdvanceTrack(i, e, dt);
        Drain();
        Pose();
    }

    void AdvanceTrack(int track, TrackEntry e, double dt)
    {
        var d = dt * e.TimeScale;
        while (true)
        {
            if (e.DelayLeft > 0)
            {
                var used = Math.Min(d, e.DelayLeft);
                e.DelayLeft -= used;
                d -= used;
                if (e.DelayLeft > Eps) return;
                e.DelayLeft = 0;
            }
            var from = e.Time;
            var to = from + d;
            var next = e.Next;
            if (next != null && to >= next.Delay - Eps)
            {
                var at = Math.Max(next.Delay, from);
                Play(e, from, at);
                if (_tracks[track] != e) return;
                var rest = e.TimeScale > 0 ? (to - at) / e.TimeScale : 0;
                e.Next = null;
                EndEntry(e);
                MakeCurrent(track, next);
                Drain();
                if (_tracks[track] != next) return;
                e = next;
                d = rest * e.TimeScale;
                continue;
            }
            Play(e, from, to);
            if (_tracks[track] == e && e.IsEmpty && e.Time >= e.MixDuration - Eps && e.Next == null)
            {
                _tracks[track] = null;
                EndEntry(e);
                Drain();
            }
            return;
        }
    }

    // Plays e from track time `from` to `to`: keyed events, then the completion at each end of a pass.
    void Play(TrackEntry e, double from, double to)
    {
        e.Time = to;
        var first = !e.Begun;
        e.Begun = true;
        if (e.Data is not { } data) return;
        var d = data.Duration;
        if (d <= 0)
        {
            if (first)
            {
                Fire(e, data, 0, 0, true);
                e.Done = !e.Loop;
                Emit(Kind.Complete, e);
            }
        }
        else if (!e.Loop)
        {
            if (!e.Done)
            {
                Fire(e, data, from, Math.Min(to, d), first);
                if (to >= d - Eps)
                {
                    e.Done = true;
                    Emit(Kind.Complete, e);
                }
            }
        }
        else
        {
            var pass = Math.Floor(from / d + Eps);
            var last = Math.Floor(to / d + Eps);
            var local = Math.Max(0, from - pass * d);
            var inclusive = first;
            for (; pass < last; pass++)
            {
                Fire(e, data, local, d, inclusive);
                Emit(Kind.Complete, e);
                Drain();
                if (GetCurrent(e.TrackIndex) != e) return;
                local = 0;
                inclusive = true;
            }
            Fire(e, data, local, Math.Max(0, to - last * d), inclusive);
        }
        Drain();
    }

    void Fire(TrackEntry e, AnimationData data, double from, double to, bool inclusive)
    {
        foreach (var k in data.Events)
        {
            if (k.Time > to + Eps) break;
            if (k.Time > from + Eps || inclusive && k.Time >= from - Eps)
                Emit(Kind.Event, e, new SkeletonEvent(k.Name, k.Int, k.Float, k.String, k.Time));
        }
    }

    void Emit(Kind kind, TrackEntry entry, SkeletonEvent? e = null) => _pending.Enqueue((kind, entry, e));

    void Drain()
    {
        if (_draining) return;
        _draining = true;
        try
        {
            while (_pending.TryDequeue(out var p))
            {
                p.entry.Raise(p.kind, p.e);
                switch (p.kind)
                {
                    case Kind.Start: Start?.Invoke(p.entry); break;
                    case Kind.Interrupt: Interrupt?.Invoke(p.entry); break;
                    case Kind.End: End?.Invoke(p.entry); break;
                    case Kind.Complete: Complete?.Invoke(p.entry); break;
                    case Kind.Event: Event?.Invoke(p.entry, p.e!); break;
                }
            }
        }
        finally { _draining = false; }
    }

    // ---------- pose ----------

    void Pose()
    {
        foreach (var bone in _bones)
        {
            var key = BoneSample.Rest;
            foreach (var e in _tracks)
                if (e?.Data is { } data && data.Bones.TryGetValue(bone.Name, out var keys) && keys.Count > 0)
                    key = Sample(keys, e.AnimationTime);
            bone.Local = new Vector2(bone.Data.X, bone.Data.Y) + key.Offset;
            bone.LocalRotation = bone.Data.Rotation + key.Rotation;
            bone.LocalScale = new Vector2(bone.Data.ScaleX, bone.Data.ScaleY) * key.Scale;
        }
        foreach (var slot in _slots)
        {
            var color = slot.SetupColor;
            foreach (var e in _tracks)
                if (e?.Data is { } data && data.Slots.TryGetValue(slot.Name, out var keys) && keys.Count > 0)
                    color = SampleColor(keys, e.AnimationTime);
            slot.Color = color;
        }
        _poseStamp++;
        foreach (var bone in _bones) PoseWorld(bone, 0);
    }

    static readonly Matrix3x2 Mirror = Matrix3x2.CreateScale(-1, 1);

    // What the skeleton showed when last asked (see TakePoseChange).
    Vector2[]? _seenPlace, _seenScale;
    float[]? _seenTurn;
    Core.Color[]? _seenColour;
    string?[]? _seenAttachment;
    bool[]? _seenInOrder;
    SkinData? _seenSkin;
    bool _seenFlip, _seen;

    /// <summary>
    /// Whether the skeleton shows otherwise than when last asked (its bones, its slots' colours, attachments and order,
    /// its skin, its mirroring): a skeleton held still (its clip ended, its clock stopped) draws as it did.
    /// </summary>
    internal bool TakePoseChange()
    {
        int b = _bones.Count, n = _slots.Count;
        bool changed = !_seen || _seenSkin != Skin || _seenFlip != _flipX || _seenPlace!.Length != b || _seenColour!.Length != n;
        if (changed || _seenPlace!.Length != b)
        {
            _seenPlace = new Vector2[b]; _seenScale = new Vector2[b]; _seenTurn = new float[b];
            _seenColour = new Core.Color[n]; _seenAttachment = new string?[n]; _seenInOrder = new bool[n];
        }
        for (int i = 0; i < b; i++)
        {
            var bone = _bones[i];
            if (_seenPlace[i] != bone.Local || _seenTurn![i] != bone.LocalRotation || _seenScale![i] != bone.LocalScale) changed = true;
            _seenPlace[i] = bone.Local;
            _seenTurn![i] = bone.LocalRotation;
            _seenScale![i] = bone.LocalScale;
        }
        for (int i = 0; i < n; i++)
        {
            var slot = _slots[i];
            if (_seenColour![i] != slot.Color || !ReferenceEquals(_seenAttachment![i], slot.Attachment) && _seenAttachment[i] != slot.Attachment || _seenInOrder![i] != slot.InDrawOrder) changed = true;
            _seenColour[i] = slot.Color;
            _seenAttachment![i] = slot.Attachment;
            _seenInOrder![i] = slot.InDrawOrder;
        }
        _seenSkin = Skin;
        _seenFlip = _flipX;
        _seen = true;
        return changed;
    }

    void PoseWorld(Bone bone, int depth)
    {
        if (bone.PoseStamp == _poseStamp) return;
        bone.PoseStamp = _poseStamp;
        var local = Matrix3x2.CreateScale(bone.LocalScale)
                  * Matrix3x2.CreateRotation(bone.LocalRotation * MathF.PI / 180f)
                  * Matrix3x2.CreateTranslation(bone.Local);
        if (bone.Parent is { } p && depth < 64)
        {
            PoseWorld(p, depth + 1);
            bone.Unflipped = local * p.Unflipped;
            bone.WorldScale = p.WorldScale * bone.LocalScale;
        }
        else
        {
            bone.Unflipped = local;
            bone.WorldScale = bone.LocalScale;
        }
        var m = bone.Unflipped;
        var rotation = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        bone.World = FlipX ? m * Mirror : m;
        bone.WorldRotation = FlipX ? -rotation : rotation;
        bone.Position = bone.World.Translation;
    }

    readonly record struct BoneSample(Vector2 Offset, float Rotation, Vector2 Scale)
    {
        public static readonly BoneSample Rest = new(Vector2.Zero, 0, Vector2.One);
        public static BoneSample Of(BoneKey k) => new(new Vector2(k.X, k.Y), k.Rotation, new Vector2(k.ScaleX, k.ScaleY));
        public static BoneSample Lerp(BoneSample a, BoneSample b, float t) =>
            new(Vector2.Lerp(a.Offset, b.Offset, t), float.Lerp(a.Rotation, b.Rotation, t), Vector2.Lerp(a.Scale, b.Scale, t));
    }

    static BoneSample Sample(List<BoneKey> keys, float time)
    {
        var (a, b, t) = Bracket(keys, k => k.Time, time);
        return BoneSample.Lerp(BoneSample.Of(a), BoneSample.Of(b), t);
    }

    static Core.Color SampleColor(List<SlotKey> keys, float time)
    {
        var (a, b, t) = Bracket(keys, k => k.Time, time);
        return Core.Color.Lerp(ParseColor(a.Color), ParseColor(b.Color), t);
    }

    static Core.Color ParseColor(string hex) => Core.Color.TryParseHex(hex, out var c) ? c : Core.Color.White;

    // The keys either side of a time and how far between them it is (the end keys hold outside the span).
    static (T a, T b, float t) Bracket<T>(List<T> keys, Func<T, float> timeOf, float time)
    {
        if (time <= timeOf(keys[0])) return (keys[0], keys[0], 0);
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            var tb = timeOf(b);
            if (time > tb) continue;
            var a = keys[i - 1];
            var ta = timeOf(a);
            return (a, b, tb > ta ? (time - ta) / (tb - ta) : 1f);
        }
        return (keys[^1], keys[^1], 0);
    }
}
