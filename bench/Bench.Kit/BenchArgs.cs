using System.Globalization;

namespace Bench.Kit;

/// <summary>
/// The switches every page bench reads: <c>--headless</c> (no window: draws are recorded, not drawn),
/// <c>--frames N</c> and the like, and <c>--hide a b c</c>, the names of nodes left out of the picture to see what they cost.
/// </summary>
public sealed class BenchArgs(string[] args)
{
    public bool Headless => Has("--headless");

    public bool Has(string flag) => args.Contains(flag);

    public string? Value(string name) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault();

    public int Int(string name, int fallback) => Value(name) is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;

    /// <summary>The names after <c>--hide</c>, up to the next switch.</summary>
    public IReadOnlySet<string> Hide { get; } = args.SkipWhile(a => a != "--hide").Skip(1).TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).ToHashSet();
}
