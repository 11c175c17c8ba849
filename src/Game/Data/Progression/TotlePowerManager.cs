using R3;

namespace Game.Data.Progression;

/// <summary>
/// The battle power of the current team. For now only the notice that a source of power changed: the
/// formation and hero managers fire it after each change that can move the power.
/// </summary>
public sealed class TotlePowerManager
{
    /// <summary>Fires true whenever a power source changed.</summary>
    public Subject<bool> powerChange { get; } = new();
}
