using System.Collections;
using Engine.Core;
using Engine.Ui;
using Game.Ui;

namespace Game.Screens.GuildEvents.Demo;

/// <summary>
/// Keeps a list filled as its popup opens at its top until the opening has ended: while the popup grows into place the
/// view pulls its content back and forth, and the list would glide on from that pull.
/// </summary>
static class ListTop
{
    public const float Hold = UIManager.PopupFadeTime + 0.1f;

    public static void Keep(Component owner, ScrollRect? scroll)
    {
        if (scroll != null) owner.StartRoutine(Keeping(scroll));
    }

    static IEnumerator Keeping(ScrollRect scroll)
    {
        for (float t = 0; t < Hold && !scroll.IsDestroyed; t += scroll.Node.Loop?.Time.UnscaledDeltaTime ?? Hold)
        {
            scroll.StopMovement();
            scroll.VerticalNormalizedPosition = 1;
            yield return null;
        }
    }
}
