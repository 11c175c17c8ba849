namespace Game.Core;

/// <summary>Which server a developer build talks to; shipped builds keep the first value.</summary>
public enum LocalServerSetting
{
    Remote = 0,
    Local = 1,
}

/// <summary>
/// The stored build settings, shipped among the built-in resources as "ConfigData". Only
/// <see cref="BuildVersion"/> and <see cref="LangDefault"/> of the original fields are read; the
/// deployment settings after them (server-list hosts, device platform text, scrambling keys) are
/// kept here so that no host or key is a literal in code.
/// </summary>
public sealed class ConfigData
{
    public string AppVersion { get; set; } = "1.0";
    public string BuildVersion { get; set; } = "1.0.0.0";
    public string LangDefault { get; set; } = "cn";
    public bool LangAbleChange { get; set; } = true;
    public bool LangEveryStart { get; set; }
    public float FontLineSpacing { get; set; } = 1f;
    public float VolumeBgm { get; set; } = 1f;
    public float VolumeSfx { get; set; } = 0.7f;
    public float VolumeVoice { get; set; } = 0.8f;
    public bool apiPostShouldRetry { get; set; }
    public int apiPostRetry { get; set; } = 30;
    public bool apiGetShouldRetry { get; set; } = true;
    public int apiGetRetry { get; set; } = 30;
    public bool dlKeepSession { get; set; } = true;
    public int dlMulti { get; set; } = 8;
    public bool dlAllUnzip { get; set; } = true;
    public LocalServerSetting localServerSetting { get; set; }

    // ---- deployment settings ----

    /// <summary>The five server-list hosts, asked in parallel at start-up; the first is the initial API host.</summary>
    public string[] MainDomains { get; set; } = DefaultMainDomains.ToArray();

    /// <summary>The platform text of the device data sent at login; the server reads it, so it stays "ANDROID".</summary>
    public string DevicePlatform { get; set; } = "ANDROID";

    /// <summary>Second key (16 ASCII characters) of the scrambled-texture header decoder; must match the asset pipeline.</summary>
    public string TextureKey { get; set; } = DefaultTextureKey;

    /// <summary>Block order of scrambled bundles: four words of sixteen 4-bit source positions, lowest nibble first.</summary>
    public ulong[] BundlePermutationTable { get; set; } = DefaultBundlePermutationTable.ToArray();

    public static readonly IReadOnlyList<string> DefaultMainDomains =
    [
        "serverlist-1.game.invalid",
        "serverlist-2.game.invalid",
        "serverlist-3.game.invalid",
        "serverlist-4.game.invalid",
        "serverlist-5.game.invalid",
    ];

    public const string DefaultTextureKey = "t7Kq2WmZ9xRv4NbE";

    public static readonly IReadOnlyList<ulong> DefaultBundlePermutationTable =
    [
        0x5A3F18C04E92D7B6UL,
        0x0F1E2D3C4B5A6978UL,
        0xC3A5E7092B4D6F18UL,
        0x8D6E4F2A1B3C0597UL,
    ];
}
