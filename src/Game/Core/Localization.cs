using System.Globalization;
using System.Text;

namespace Game.Core;

/// <summary>
/// The table of player-facing texts, one pack per language. The built-in copy is read on first use;
/// <see cref="Load"/> reads the downloaded copy, whose texts override the built-in ones. A missing
/// text shows as its key (or the caller's fallback), and is reported: once per key in the debug log, and on
/// every lookup to <see cref="TextMissing"/>.
/// </summary>
public sealed class Localization
{
    /// <summary>The texts of one language by row index.</summary>
    public sealed class Language : Dictionary<int, string>
    {
        public Language(string key) => Key = key;

        public string Key { get; }

        /// <summary>The pack this one replaced: texts of rows that the newer copy does not have are still found there.</summary>
        internal Language? Previous { get; set; }

        public bool IsDefault => Key == Config.Data.LangDefault;
        public bool IsUsing => Key == language;

        internal bool TryGetText(int row, out string text)
        {
            for (var pack = this; pack != null; pack = pack.Previous)
                if (pack.TryGetValue(row, out text!)) return true;
            text = "";
            return false;
        }
    }

    public const string BuiltinName = Config.ResourceAssetsDirectory + "/Localization";
    public const string DownloadedPath = "/Data/Localization.csv";

    /// <summary>The key of the current language; "en" until the table exists, then the build's default language.</summary>
    public static string language = "en";

    /// <summary>The language keys present in <see cref="Packs"/>, rebuilt after every read.</summary>
    public static string[] knownLanguages = [];

    static Localization? _instance;

    /// <summary>The table; made, and the built-in copy read, on first use.</summary>
    public static Localization Instance => _instance ??= new Localization(readBuiltin: true);

    /// <summary>Replaces the table (tests and tools); null makes a fresh one on next use.</summary>
    public static void UseInstance(Localization? instance) => _instance = instance;

    public Dictionary<string, Language> Packs { get; } = new();
    public Dictionary<string, int> Keys { get; } = new();

    Language?[] _langs = [];
    int _nextRow;
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>
    /// Raised on every lookup whose text the table lacks (the key or the caller's fallback is shown in its
    /// place), with the table and the trimmed key. Tests watch it to fail a screen that shows a key.
    /// </summary>
    public static event Action<Localization, string>? TextMissing;

    /// <summary>Whether this table holds the game's own texts (the built-in or the downloaded copy was read), not a hand-made one.</summary>
    public bool HoldsGameTexts { get; set; }

    /// <summary>A table in the build's default language, with the built-in copy read when asked.</summary>
    public Localization(bool readBuiltin)
    {
        language = Config.Data.LangDefault;
        if (readBuiltin) ReadBuiltin();
    }

    void ReadBuiltin()
    {
        byte[]? bytes;
        try { bytes = Config.Builtin.ReadAllBytes(BuiltinName); }
        catch (IOException e) { Logger.LogException(e); return; }
        if (bytes == null || bytes.Length == 0) return;
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        Read(reader, BuiltinName);
        HoldsGameTexts = true;
    }

    /// <summary>Reads the downloaded copy when it exists.</summary>
    public void Load()
    {
        var path = Config.PersistentAssetsDirectory + DownloadedPath;
        if (!File.Exists(path)) return;
        try
        {
            using var reader = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            Read(reader, path);
            HoldsGameTexts = true;
        }
        catch (IOException e) { Logger.LogException(e); }
        catch (UnauthorizedAccessException e) { Logger.LogException(e); }
    }

    /// <summary>Reads one copy of the table; rows read before an error stay in the table.</summary>
    public void Read(TextReader reader, string source = "table")
    {
        try
        {
            var csv = new LocalizationCsv(reader);
            var header = csv.ReadRow();
            if (header == null) return;
            ReadHeader(header);
            List<string>? row;
            while ((row = csv.ReadRow()) != null)
            {
                if (row.Count == 0 || row[0].Length == 0) continue;
                var index = _nextRow++;
                for (var i = 1; i < row.Count && i < _langs.Length; i++)
                    _langs[i]!.Add(index, row[i].Replace("\\n", "\n"));
                Keys[row[0]] = index;
            }
        }
        catch (Exception e) when (e is IOException or DecoderFallbackException or ObjectDisposedException)
        {
            Logger.Error("Localization: reading " + source + " failed");
            Logger.LogException(e);
        }
        finally
        {
            knownLanguages = Packs.Keys.ToArray();
        }
    }

    void ReadHeader(List<string> header)
    {
        _langs = new Language?[header.Count];
        for (var i = 1; i < header.Count; i++)
        {
            var key = header[i].Length == 0 ? i.ToString(CultureInfo.InvariantCulture) : header[i];
            var lang = new Language(key);
            if (Packs.TryGetValue(key, out var previous)) lang.Previous = previous;
            _langs[i] = lang;
            Packs[key] = lang;
        }
    }

    /// <summary>Empties the table and forgets the header.</summary>
    public void Clear()
    {
        Packs.Clear();
        Keys.Clear();
        _langs = [];
        _nextRow = 0;
        knownLanguages = [];
    }

    /// <summary>The pack of the current language, else the first language column of the last header read.</summary>
    public Language? Current
    {
        get
        {
            if (Packs.TryGetValue(language, out var pack)) return pack;
            return _langs.Length >= 2 ? _langs[1] : null;
        }
    }

    /// <summary>The text of a key in a pack, or the trimmed key itself; "" for an empty key.</summary>
    public string Get(Language? pack, string? key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        var trimmed = key.Trim();
        if (pack != null && Keys.TryGetValue(trimmed, out var row) && pack.TryGetText(row, out var text)) return text;
        ReportMissing(trimmed);
        return trimmed;
    }

    void ReportMissing(string key)
    {
        if (_reported.Add(key)) Logger.Warning("Localization: no text for \"" + key + "\"");
        TextMissing?.Invoke(this, key);
    }

    /// <summary>The text of a key in the current language, or the key itself.</summary>
    public static string Get(string? key) => Instance.Get(Instance.Current, key);

    /// <summary>
    /// The text of a key when the table has it, else <paramref name="default"/>; an empty result gives the key.
    /// A key the table lacks is reported like any missing text: the fallback only keeps the screen readable.
    /// </summary>
    public static string Get(string key, string? @default)
    {
        string? result;
        if (Exists(key)) result = Instance.Get(Instance.Current, key);
        else
        {
            if (!string.IsNullOrWhiteSpace(key)) Instance.ReportMissing(key.Trim());
            result = @default;
        }
        return string.IsNullOrEmpty(result) ? key : result;
    }

    /// <summary>The text of a key in a given language, or <paramref name="default"/> when the table lacks that language.</summary>
    public static string? Get(string lang, string key, string? @default) =>
        Instance.Packs.TryGetValue(lang, out var pack) ? Instance.Get(pack, key) : @default;

    public static bool Exists(string? key) => key != null && Instance.Keys.ContainsKey(key.Trim());

    /// <summary>The first of the keys that is not empty and exists, trimmed; "" when none.</summary>
    public static string Key(params string?[] keys)
    {
        foreach (var key in keys)
            if (!string.IsNullOrEmpty(key) && Exists(key)) return key.Trim();
        return "";
    }

    /// <summary>The text of a key used as a composite format; the key itself when formatting fails.</summary>
    public static string Format(string key, params object?[] param)
    {
        try { return string.Format(CultureInfo.InvariantCulture, Get(key), param); }
        catch (FormatException) { return key; }
    }
}
