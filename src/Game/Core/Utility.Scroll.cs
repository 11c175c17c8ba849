using Engine.Input;
using Engine.Ui;
using Game.Ui.Common;

namespace Game.Core;

public static partial class Utility
{
    /// <summary>
    /// Lets drags and wheel turns on a child with a pointer trigger move the scroll view it lies in,
    /// for as long as the trigger lives; nothing when either is missing.
    /// </summary>
    public static void ObservableEventTriggerAddScroll(ScrollRect? scrollRect, ObservablePointerTrigger? trigger)
    {
        if (scrollRect == null || trigger == null || trigger.Node == null || trigger.Node.IsDestroyed) return;
        DragForwarding.To(scrollRect, trigger, trigger);
    }
}
