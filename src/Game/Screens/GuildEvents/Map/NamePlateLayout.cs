using System.Numerics;
using Engine.Core;

namespace Game.Screens.GuildEvents.Map;

/// <summary>
/// Where the name plates of map markers go so that none covers another nor what the map shows at its nodes (their name
/// plates, health bars and region names): each plate keeps its own place when that is free, else takes the nearest free
/// place one plate below, beside or above it. Plates earlier in the list keep their place first, so the order is the
/// priority (the own marker first, then the others in a stable order).
/// </summary>
public static class NamePlateLayout
{
    /// <summary>Room left between two plates.</summary>
    public const float Gap = 2;

    /// <summary>
    /// The places a plate tries, in plates (x, y): nearest first, below before above, as the plates hang under their
    /// figures; half a plate sideways too, so plates of markers that stand a little apart still pack (a whole guild
    /// gathered on one node).
    /// </summary>
    static readonly Vector2[] Steps = BuildSteps();

    static Vector2[] BuildSteps()
    {
        var steps = new List<Vector2>();
        for (var dx = -6; dx <= 6; dx++)
            for (var dy = -12; dy <= 4; dy++)
                steps.Add(new Vector2(dx / 2f, dy));
        // Below costs a plate's height, above half again, sideways a little more than below.
        static float Cost(Vector2 s) => MathF.Abs(s.X) * 1.2f + (s.Y < 0 ? -s.Y : s.Y * 1.5f);
        return [.. steps.OrderBy(Cost).ThenBy(s => s.Y).ThenBy(s => MathF.Abs(s.X)).ThenBy(s => s.X)];
    }

    /// <summary>
    /// Fills <paramref name="offsets"/> with the move of each plate from <paramref name="plates"/> (its own place, y up).
    /// <paramref name="placed"/> is scratch room of at least as many rects; <paramref name="fixedParts"/> is what stays where it
    /// is and no plate may cover. A plate with no free place among the tries keeps its own.
    /// </summary>
    public static void Place(ReadOnlySpan<Rect> plates, Span<Vector2> offsets, Span<Rect> placed, ReadOnlySpan<Rect> fixedParts = default)
    {
        for (var i = 0; i < plates.Length; i++)
        {
            var plate = plates[i];
            var offset = Vector2.Zero;
            foreach (var step in Steps)
            {
                var move = new Vector2(step.X * (plate.Width + Gap), step.Y * (plate.Height + Gap));
                var at = new Rect(plate.X + move.X, plate.Y + move.Y, plate.Width, plate.Height);
                if (!OverlapsAny(at, placed[..i]) && !OverlapsAny(at, fixedParts))
                {
                    offset = move;
                    break;
                }
            }
            offsets[i] = offset;
            placed[i] = new Rect(plate.X + offset.X, plate.Y + offset.Y, plate.Width, plate.Height);
        }
    }

    static bool OverlapsAny(Rect r, ReadOnlySpan<Rect> others)
    {
        foreach (var o in others)
            if (r.Overlaps(o)) return true;
        return false;
    }
}

/// <summary>
/// Keeps the name plates of a set of markers apart: lays them out again whenever a marker moved, came or went, and
/// leaves them as they are on frames where nothing moved.
/// </summary>
public sealed class NamePlateDeclutter
{
    readonly List<GuildEventContestPlayer> _markers = new();
    readonly List<Rect> _fixed = new(), _lastFixed = new();
    Rect[] _plates = [], _placed = [];
    Vector2[] _offsets = [], _last = [];
    int _lastCount = -1;

    /// <summary>How many times the plates were laid out (for tests).</summary>
    public int Layouts { get; private set; }

    /// <summary>
    /// Lays the plates of <paramref name="first"/> (when set) and <paramref name="others"/> out, first things first, off the
    /// labels of <paramref name="nodes"/>.
    /// </summary>
    public void Update(GuildEventContestPlayer? first, IReadOnlyList<GuildEventContestPlayer> others, IEnumerable<GuildEventNode>? nodes = null)
    {
        _fixed.Clear();
        foreach (var node in nodes ?? []) node.CollectLabels(_fixed);
        _markers.Clear();
        if (first is { plate: not null } && first.Node.ActiveInHierarchy) _markers.Add(first);
        foreach (var m in others)
            if (m.plate != null && m.Node.ActiveInHierarchy) _markers.Add(m);
        var n = _markers.Count;
        if (_plates.Length < n)
        {
            var size = Math.Max(n, _plates.Length * 2);
            _plates = new Rect[size];
            _placed = new Rect[size];
            _offsets = new Vector2[size];
            _last = new Vector2[size];
        }
        var moved = n != _lastCount || !_fixed.SequenceEqual(_lastFixed);
        for (var i = 0; i < n; i++)
        {
            var at = _markers[i].MarkerPosition;
            if (at != _last[i]) moved = true;
            _last[i] = at;
        }
        if (!moved) return;
        _lastCount = n;
        _lastFixed.Clear();
        _lastFixed.AddRange(_fixed);
        for (var i = 0; i < n; i++) _plates[i] = _markers[i].PlateHome;
        NamePlateLayout.Place(_plates.AsSpan(0, n), _offsets.AsSpan(0, n), _placed.AsSpan(0, n), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_fixed));
        for (var i = 0; i < n; i++) _markers[i].SetPlateOffset(_offsets[i]);
        Layouts++;
    }
}
