using Engine.Core;
using Game.Core;

namespace Game.Ui;

/// <summary>Calls a screen's set-up on a freshly opened node through the interface of that call.</summary>
public static class ScreenSetup
{
    /// <summary>Runs <paramref name="call"/> on the node's (or a child's) <typeparamref name="T"/>; a screen without one is opened without its set-up, logged.</summary>
    public static void Call<T>(Node node, Action<T> call) where T : class
    {
        var target = node.GetComponent<T>() ?? node.GetComponentInChildren<T>(includeInactive: true);
        if (target == null)
        {
            Logger.Warning($"{node.Name} has no {typeof(T).Name}; it is opened without its set-up");
            return;
        }
        call(target);
    }
}
