using System.Globalization;

namespace Game.Desktop;

/// <summary>The command line of the executable. Unknown arguments are ignored (later options such as --server come through here).</summary>
public sealed record DesktopOptions
{
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    /// <summary>Exit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>Save the last frame as PNG here before exiting.</summary>
    public string? Screenshot { get; init; }
    public bool DebugLog { get; init; }

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0) { inline = arg[(eq + 1)..]; arg = arg[..eq]; }
            string? Value() => inline ?? (i + 1 < args.Count ? args[++i] : null);
            switch (arg)
            {
                case "--data-dir": o = o with { DataDir = Value() }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--frames":
                    o = o with { Frames = int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : o.Frames };
                    break;
                case "--screenshot": o = o with { Screenshot = Value() }; break;
                case "--debug-log": o = o with { DebugLog = true }; break;
#if DEBUG
#endif
            }
        }
        return o;
    }
}
