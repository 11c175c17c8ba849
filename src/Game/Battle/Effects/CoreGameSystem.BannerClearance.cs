using System.Numerics;
using Engine.Animation;
using Engine.Tweening;
using Engine.Core;
using Engine.Ui;
using Game.Battle.Effects;

namespace Game.Battle.Scene;

// The banners over units and the numbers in the air both follow their units (the banner the head bone,
// the number the unit's place) and both move every frame, so a place chosen once for either goes stale.
// The rule kept every frame: a banner never covers a number. Once the bone followers have put each banner
// at its head, one that covers a number rises to the lowest height where it covers none; when that
// would take it past the top of the field shown it drops below them instead; a banner over a unit at the side
// of the field moves in to stand whole inside it. Numbers are never moved here, so the spread they were given
// among themselves stays as it is.
public partial class CoreGameSystem
{
    /// <summary>Layout units kept free between a banner and a number.</summary>
    public const float BannerGap = 4;

    BannerClearancePass? _bannerClearance;
    readonly List<Rect> _numbersNow = new();

    /// <summary>Runs the pass every frame after the skeletons are posed and the bone followers moved.</summary>
    void StartBannerClearance()
    {
        // The skeletons' system first, so that this one comes after it in the same phase.
        Skeletons.For(Loop);
        _bannerClearance = new BannerClearancePass(this);
        Loop.AddSystem(FramePhase.Animate, _bannerClearance);
    }

    void StopBannerClearance()
    {
        if (_bannerClearance != null && Loop is { } loop) loop.RemoveSystem(FramePhase.Animate, _bannerClearance);
        _bannerClearance = null;
    }

    sealed class BannerClearancePass(CoreGameSystem scene) : IFrameSystem
    {
        public void OnFrame(GameLoop loop)
        {
            if (scene.IsRemoved) return;
            scene.KeepBannersClear();
        }
    }

    /// <summary>The box a number's digits take where they are drawn now, in the numbers' root's space; null when it shows nothing.</summary>
    static Rect? NumberNow(Node number, Matrix3x2 toLocal)
    {
        if (number.IsDestroyed || !number.ActiveInHierarchy || number.GetComponent<BattleText>() is not { _tmp: { } inner }) return null;
        if (number.GetComponent<FadeGroup>() is { Alpha: <= 0.01f }) return null;
        if (inner.GetComponentInChildren<Text>() is not { } label || string.IsNullOrEmpty(label.Value)) return null;
        var box = DrawExtent.TransformBounds(label.Node.WorldBounds, toLocal);
        var size = label.Node.Size;
        float scale = size.X > 0 ? box.Width / size.X : 1;
        float w = label.PreferredWidth * scale, h = label.ResolvedFont.LineHeight(label.FontSize) * scale;
        var c = box.Center;
        return Rect.FromMinMax(c.X - w / 2, c.Y - h / 2, c.X + w / 2, c.Y + h / 2);
    }

    /// <summary>The box a banner's ribbon takes now (its rising inner when it has one), in the numbers' root's space.</summary>
    static Rect BannerNow(Node banner, Matrix3x2 toLocal) =>
        DrawExtent.TransformBounds((banner.Find("Rise") ?? banner).WorldBounds, toLocal);

    /// <summary>Moves every banner that covers a number in the air off it (see the rule above).</summary>
    public void KeepBannersClear()
    {
        _banners.RemoveAll(b => b.IsDestroyed);
        if (_banners.Count == 0 || BattleTextRoot is not { IsDestroyed: false } root || !Matrix3x2.Invert(root.LocalToWorld, out var toLocal)) return;
        _liveNumbers.RemoveAll(n => n.node.IsDestroyed);
        _numbersNow.Clear();
        foreach (var n in _liveNumbers)
            if (NumberNow(n.node, toLocal) is { } r) _numbersNow.Add(r);
        var field = FieldShown();
        foreach (var banner in _banners)
        {
            if (!banner.ActiveInHierarchy || banner.Parent is not { } parent) continue;
            // A banner over a unit at the side of the field moves in to stand whole inside it, then clear of the numbers.
            var box = BannerNow(banner, toLocal);
            var dx = field is { } f ? BannerInside(box, f) : 0;
            var dy = _numbersNow.Count == 0 ? 0 : BannerClearance(box with { X = box.X + dx }, _numbersNow, field);
            if (dx == 0 && dy == 0) continue;
            // The shift is made in the numbers' root's space and carried over to the banner's parent.
            var world = Vector2.Transform(Vector2.Zero, banner.LocalToWorld);
            var here = Vector2.Transform(world, toLocal);
            var there = Vector2.Transform(here + new Vector2(dx, dy), root.LocalToWorld);
            if (parent.WorldToLocal(there) is { } local) banner.LocalPosition = local;
        }
    }

    /// <summary>How far sideways a banner whose box is <paramref name="banner"/> moves to stand inside <paramref name="field"/>: 0 inside; a banner wider than the field keeps its left edge in.</summary>
    public static float BannerInside(Rect banner, Rect field) =>
        banner.X < field.X ? field.X - banner.X
        : banner.XMax > field.XMax ? Math.Max(field.XMax - banner.XMax, field.X - banner.X)
        : 0;

    /// <summary>
    /// How far up (positive) or down a banner whose box is <paramref name="banner"/> moves so that it covers none of
    /// <paramref name="numbers"/> (y up): 0 when it covers none; else the least rise that clears them, unless that takes
    /// it past the top of <paramref name="within"/>, then the least drop that does (the rise when both leave the field).
    /// </summary>
    public static float BannerClearance(Rect banner, IReadOnlyList<Rect> numbers, Rect? within = null)
    {
        float Clear(int way)
        {
            float dy = 0;
            // Each step clears one number; a free place is found within as many steps as there are numbers.
            for (int i = 0; i <= numbers.Count; i++)
            {
                var at = banner with { Y = banner.Y + dy };
                var hit = -1;
                for (int k = 0; k < numbers.Count; k++)
                    if (Grown(numbers[k]).Overlaps(at) && (hit < 0 || (way > 0 ? numbers[k].YMax > numbers[hit].YMax : numbers[k].Y < numbers[hit].Y))) hit = k;
                if (hit < 0) return dy;
                dy = way > 0 ? numbers[hit].YMax + BannerGap - banner.Y : numbers[hit].Y - BannerGap - banner.YMax;
            }
            return dy;
        }
        static Rect Grown(Rect r) => Rect.FromMinMax(r.X - BannerGap, r.Y - BannerGap, r.XMax + BannerGap, r.YMax + BannerGap);

        var up = Clear(1);
        if (up == 0 || within is not { } field || banner.YMax + up <= field.YMax) return up;
        var down = Clear(-1);
        return banner.Y + down >= field.Y ? down : up;
    }
}
