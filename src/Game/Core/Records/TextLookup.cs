using System.Globalization;

namespace Game.Core.Records;

/// <summary>Where record helpers get their player-facing texts from.</summary>
public interface ITextSource
{
    /// <summary>The text of a localization key; a missing key comes back as the key.</summary>
    string Get(string key);

    /// <summary>The text of a key used as a composite format string; any formatting error yields the key.</summary>
    string Format(string key, params object?[] args);
}

/// <summary>
/// The text source the records use for display names. Until the localization table is wired in
/// at start-up, keys come back as themselves, which is also what a missing key shows.
/// </summary>
public static class TextLookup
{
    public static ITextSource Source { get; set; } = new KeyTextSource();

    public static string Get(string key) => Source.Get(key);
    public static string Format(string key, params object?[] args) => Source.Format(key, args);

    /// <summary>Answers every key with itself (trimmed), formatting the key text with the arguments.</summary>
    public sealed class KeyTextSource : ITextSource
    {
        public string Get(string key) => string.IsNullOrEmpty(key) ? "" : key.Trim();

        public string Format(string key, params object?[] args)
        {
            try { return string.Format(CultureInfo.InvariantCulture, Get(key), args); }
            catch (FormatException) { return key; }
        }
    }
}
