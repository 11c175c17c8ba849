using Engine.Core;
using Engine.Tweening;

namespace Engine.Animation;

/// <summary>
/// Advances the loop's live skeleton graphics once per frame at <see cref="FramePhase.Animate"/> (after the
/// tweens, so a tweened node is where it ends up), then moves the bone followers.
/// </summary>
public sealed class Skeletons : IFrameSystem
{
    readonly List<SkeletonGraphic> _graphics = new();
    readonly List<BoneFollower> _followers = new();

    public static Skeletons For(GameLoop loop) => loop.GetOrAddService(l =>
    {
        Tweens.For(l);
        var s = new Skeletons();
        l.AddSystem(FramePhase.Animate, s);
        return s;
    });

    internal void Add(SkeletonGraphic g) { if (!_graphics.Contains(g)) _graphics.Add(g); }
    internal void Remove(SkeletonGraphic g) => _graphics.Remove(g);
    internal void Add(BoneFollower f) { if (!_followers.Contains(f)) _followers.Add(f); }
    internal void Remove(BoneFollower f) => _followers.Remove(f);

    void IFrameSystem.OnFrame(GameLoop loop)
    {
        var dt = loop.Time.DeltaTime;
        foreach (var g in _graphics.ToArray())
        {
            try { g.Player.Update(dt); }
            catch (Exception e) { EngineErrors.Report(e, g); }
        }
        foreach (var f in _followers.ToArray()) f.Follow();
    }
}
