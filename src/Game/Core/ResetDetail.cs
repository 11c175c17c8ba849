namespace Game.Core;

/// <summary>How a limited offer's counters reset.</summary>
public enum ResetType
{
    Never = 0,
    Daily = 1,
    Weekly = 2,
    Monthly = 3,
    SubReset = 4,
}

/// <summary>The reset part of package and store settings rows.</summary>
public sealed class ResetDetail
{
    public ResetType resetType { get; set; }
    public int resetPeriod { get; set; }
    public int resetMaxLimit { get; set; }
}
