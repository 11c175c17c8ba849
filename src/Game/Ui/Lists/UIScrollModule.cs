using Engine.Core;

namespace Game.Ui.Lists;

public sealed class UIScrollModule : Component
{
    /// <summary>Closing screens call this on every list they hold; the cells stay with the list.</summary>
    public void RecyclePool() { }
}
