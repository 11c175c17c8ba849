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
    readonly List<SkeletonGraphic> _running = new();
    readonly List<BoneFollower> _runningFollowers = new();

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
        // Copied, as an update may start or stop another skeleton; the copy is kept from frame to frame.
        _running.Clear();
        _running.AddRange(_graphics);
        foreach (var g in _running)
        {
            try { g.Player.Update(dt); }
            catch (Exception e) { EngineErrors.Report(e, g); }
            // A skeleton posed otherwise draws anew (pictures kept of subtrees it is in); its motion is no change to a still
            // background. One held still (its clip at its end, its clock stopped) draws as it did.
            if (g.Player.TakePoseChange()) g.Node?.InvalidateMotion();
        }
        _running.Clear();
        _runningFollowers.Clear();
        _runningFollowers.AddRange(_followers);
        foreach (var f in _runningFollowers) f.Follow();
        _runningFollowers.Clear();
    }
}
