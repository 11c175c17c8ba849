using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// A skeleton on a node: it owns a <see cref="SkeletonPlayer"/>, advanced once per frame on scaled time
/// while the node is active. Skeleton space has its origin at the node's pivot, one unit per node unit.
/// Without a description it plays "idle" (1 s per loop).
/// </summary>
public class SkeletonGraphic : Component
{
    SkeletonPlayer _player;

    public SkeletonGraphic() : this(null) { }

    public SkeletonGraphic(SkeletonData? data)
    {
        _player = new SkeletonPlayer(data);
        StartIdle();
    }

    public SkeletonPlayer Player => _player;
    public SkeletonData Data => _player.Data;

    /// <summary>The animation looped on track 0 when a skeleton is given (null: none).</summary>
    public string? StartingAnimation { get; set; } = "idle";

    /// <summary>Swaps the skeleton: a new player, idling when it can.</summary>
    public void SetData(SkeletonData? data)
    {
        _player = new SkeletonPlayer(data);
        StartIdle();
        OnSkeletonChanged();
    }

    void StartIdle()
    {
        if (StartingAnimation is { } idle && _player.HasAnimation(idle)) _player.SetAnimation(0, idle, true);
    }

    protected virtual void OnSkeletonChanged() { }

    public float TimeScale { get => _player.TimeScale; set => _player.TimeScale = value; }
    public bool FlipX { get => _player.FlipX; set => _player.FlipX = value; }

    public TrackEntry SetAnimation(int track, string name, bool loop) => _player.SetAnimation(track, name, loop);
    public TrackEntry AddAnimation(int track, string name, bool loop, float delay = 0) => _player.AddAnimation(track, name, loop, delay);
    public bool HasAnimation(string name) => _player.HasAnimation(name);
    public Bone? FindBone(string name) => _player.FindBone(name);

    /// <summary>A bone's position in world space (the canvas space of the node tree).</summary>
    public Vector2 BoneToWorld(Bone bone) => Vector2.Transform(bone.Position, Node.LocalToWorld);

    protected internal override void OnEnable() => Skeletons.For(Loop).Add(this);
    protected internal override void OnDisable() => Skeletons.For(Loop).Remove(this);
}
