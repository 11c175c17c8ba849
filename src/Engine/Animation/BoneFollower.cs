using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Engine.Animation;

/// <summary>
/// Keeps its node's pivot on a bone of a skeleton graphic, every frame after the skeletons are posed
/// (position only, unless <see cref="FollowScale"/>). Nothing moves while the bone cannot be found.
/// </summary>
public sealed class BoneFollower : Component
{
    public SkeletonGraphic? Skeleton { get; set; }
    public string? BoneName { get; set; }
    /// <summary>Also takes the bone's scale as the node's local scale.</summary>
    public bool FollowScale { get; set; }

    /// <summary>Binds to a bone and moves there at once.</summary>
    public BoneFollower Bind(SkeletonGraphic skeleton, string bone, bool followScale = false)
    {
        Skeleton = skeleton;
        BoneName = bone;
        FollowScale = followScale;
        Follow();
        return this;
    }

    public bool IsValid => Skeleton is { IsRemoved: false } && BoneName != null && Skeleton.Player.FindBone(BoneName) != null;

    protected internal override void OnEnable() => Skeletons.For(Loop).Add(this);
    protected internal override void OnDisable() => Skeletons.For(Loop).Remove(this);

    internal void Follow()
    {
        if (IsRemoved || Skeleton is not { IsRemoved: false } skeleton || BoneName == null) return;
        if (skeleton.Player.FindBone(BoneName) is not { } bone) return;
        var world = skeleton.BoneToWorld(bone);
        var parent = Node.Parent;
        var local = parent != null && parent.WorldToLocal(world) is { } l ? l : world;
        Node.LocalPosition = local;
        if (FollowScale) Node.LocalScale = bone.WorldScale;
    }
}
