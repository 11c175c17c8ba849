using System.Reflection;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;

namespace Crawler;

/// <summary>
/// What a screen still moves into place (rows sliding in one after another, a panel fading in): a tween that ends.
/// A state is judged once these have ended, not on whichever frame of them the screen's answer left it at; what loops
/// for ever (a glow, a spin) never ends and is not waited for.
/// </summary>
public static class Entrances
{
    static readonly FieldInfo TweensOf = typeof(Tweens).GetField("_tweens", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new InvalidOperationException("the tweens keep their list elsewhere now");

    public static bool Running(GameLoop loop)
    {
        var tweens = (List<Tween>)TweensOf.GetValue(Tweens.For(loop))!;
        foreach (var t in tweens)
            if (t.IsActive && t.Parent == null && t.IsPlaying && !double.IsInfinity(t.FullDuration)) return true;
        return false;
    }

    /// <summary>
    /// The motion a control is in (a note shrinking to its ring): of the tweens that play once on its node or inside it,
    /// the one with the most still to play, as (seconds played, seconds in all); null when it is still.
    /// </summary>
    public static (double Played, double Whole)? MotionOf(Node node)
    {
        if (node.Loop is not { } loop) return null;
        var tweens = Tweens.For(loop);
        (double Played, double Whole)? longest = null;
        foreach (var n in node.DescendantsAndSelf())
            foreach (var t in tweens.Find(n))
                if (t.IsPlaying && !t.IsBackwards && double.IsFinite(t.FullDuration) && t.FullDuration > 0
                    && (longest == null || t.FullDuration - t.Position > longest.Value.Whole - longest.Value.Played))
                    longest = (t.Position, t.FullDuration);
        return longest;
    }

    /// <summary>
    /// Whether a clip that plays once is still playing on screen (a count-down before a game, a figure's entrance): the
    /// screen waits for its end to go on, as a player does. A clip that loops (an idle pose) never ends and is not one.
    /// </summary>
    public static bool Playing(GameLoop loop)
    {
        foreach (var node in loop.Root.DescendantsAndSelf())
        {
            if (!node.ActiveInHierarchy || node.GetComponent<SkeletonGraphic>() is not { Enabled: true } figure) continue;
            if (figure.Player.TimeScale <= 0) continue;
            foreach (var track in figure.Player.Tracks)
                if (!track.Loop && !track.IsEmpty && !track.IsComplete && !track.IsEnded && track.TimeScale > 0 && track.Duration > 0) return true;
        }
        return false;
    }
}
