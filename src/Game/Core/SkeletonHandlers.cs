using Engine.Animation;

namespace Game.Core;

public static partial class Utility
{
    public const string FadeoutEvent = "Fadeout", BlinkEvent = "Blink", BlinkSuffix = "_blink";
    /// <summary>How long a one-shot layer takes to fade back out once it completes.</summary>
    public const float LayerFadeOut = 0.1f;

    /// <summary>
    /// On the event "Fadeout", plays the animation its text names once on <paramref name="startIndex"/>,
    /// then fades that track out. Nothing when there is no skeleton.
    /// </summary>
    public static void HandleFadeoutEventOnSpine(SkeletonGraphic? skeleton, int startIndex)
    {
        if (skeleton == null) return;
        var player = skeleton.Player;
        player.Event += (_, e) =>
        {
            if (e.Name != FadeoutEvent || string.IsNullOrEmpty(e.String) || !player.HasAnimation(e.String)) return;
            PlayOnce(player, startIndex, e.String);
        };
    }

    /// <summary>
    /// On the event "Blink", plays "&lt;firing animation&gt;_blink" once on <paramref name="blinkIndex"/> three times
    /// in ten, then fades that track out. Nothing when there is no skeleton.
    /// </summary>
    public static void HandleBlinkOnSpine(SkeletonGraphic? skeleton, int blinkIndex, Random? random = null)
    {
        if (skeleton == null) return;
        var player = skeleton.Player;
        var dice = random ?? Random.Shared;
        player.Event += (entry, e) =>
        {
            if (e.Name != BlinkEvent) return;
            var blink = entry.Animation + BlinkSuffix;
            if (!player.HasAnimation(blink)) return;
            if (dice.Next(0, 10) < 7) return;
            PlayOnce(player, blinkIndex, blink);
        };
    }

    static void PlayOnce(SkeletonPlayer player, int track, string animation)
    {
        var entry = player.SetAnimation(track, animation, false);
        entry.Complete += _ => player.SetEmptyAnimation(track, LayerFadeOut);
    }
}
