using System.Text.Json.Serialization;
using Game.Data.Progression;

namespace Game.Net.Records;

public class Account
{
    public string? id { get; set; }
    public string? loginId { get; set; }
    /// <summary>The login token presented by the user login; never logged.</summary>
    public string? token { get; set; }
    /// <summary>Prefix of the server last played; may be empty.</summary>
    public string? lastLoginServer { get; set; }
    public User[]? users { get; set; }
}

public class LoginInfo
{
    public Account? account { get; set; }
}

public class User
{
    public string? userId { get; set; }
    public string? serverPrefix { get; set; }
    public string? name { get; set; }
    public string? accountId { get; set; }
    public DateTime lastLoginTime { get; set; }
}

/// <summary>The data of the user login reply.</summary>
public class UserWithProfile
{
    public string? userId { get; set; }
    public string? serverPrefix { get; set; }
    public string? name { get; set; }
    public string? accountId { get; set; }
    public UserProfile? profile { get; set; }
    public DateTime lastLoginTime { get; set; }

    /// <summary>A new user with the ids and name; <see cref="User.lastLoginTime"/> stays the default.</summary>
    public User AsUser() => new() { userId = userId, serverPrefix = serverPrefix, name = name, accountId = accountId };
}

/// <summary>What other players see of a player; also the base of the player's own profile.</summary>
public class UserProfileLite
{
    public string? userId { get; set; }
    public int level { get; set; }
    public int vipLevel { get; set; }
    public int chapter { get; set; }
    public int battleIndex { get; set; }
    public int HChapter { get; set; }
    public int HBattleIndex { get; set; }
    public string? name { get; set; }
    public string? description { get; set; }
    public long power { get; set; }
    public int icon { get; set; }
    public int iconBorder { get; set; }
    /// <summary>0 means none.</summary>
    public int titleLevel { get; set; }
    public string? leaderId { get; set; }
    public bool joinGuild { get; set; }
    public string? serverPrefix { get; set; }
    public GuildInfoLite? guildInfo { get; set; }
    public DateTime lastUpdate { get; set; }
}

/// <summary>
/// The player's own full profile. Its "lastUpdate" key fills the hiding <see cref="lastUpdate"/>;
/// the base part's field of the same name stays the default. Its own fields are written after the base part's.
/// </summary>
public class UserProfile : UserProfileLite
{
    [JsonPropertyOrder(1)] public string? id { get; set; }
    [JsonPropertyOrder(1)] public User? user { get; set; }
    [JsonPropertyOrder(1)] public long gems { get; set; }
    [JsonPropertyOrder(1)] public long gold { get; set; }
    [JsonPropertyOrder(1)] public long exp { get; set; }
    [JsonPropertyOrder(1)] public int realMoney { get; set; }
    [JsonPropertyOrder(1)] public int vipExp { get; set; }
    [JsonPropertyOrder(1)] public int pvpCoin { get; set; }
    [JsonPropertyOrder(1)] public int ap { get; set; }
    [JsonPropertyOrder(1)] public DateTime apRecoveryTime { get; set; }
    [JsonPropertyOrder(1)] public UserSoul[]? userSouls { get; set; }
    [JsonPropertyOrder(1)] public Dictionary<string, string>? tutorialProgress { get; set; }
    [JsonPropertyOrder(1)] public DateTime createTime { get; set; }
    [JsonPropertyOrder(1)] public new DateTime lastUpdate { get; set; }

    /// <summary>True past the given battle: a later chapter, or the same chapter with a later battle.</summary>
    public bool HasCompletedChapter(int requiredChapter, int requiredBattleIndex) =>
        chapter > requiredChapter || (chapter == requiredChapter && battleIndex > requiredBattleIndex);
}

public class GuildInfoLite
{
    public string? guildId { get; set; }
    public string? guildName { get; set; }
}

/// <summary>Ids of the player's unlocked icons, borders, chat bubbles and stickers.</summary>
public class UserGadget
{
    public string[] icon { get; set => field = value ?? []; } = [];
    public string[] border { get; set => field = value ?? []; } = [];
    public string[] bubble { get; set => field = value ?? []; } = [];
    public string[] sticker { get; set => field = value ?? []; } = [];
}

/// <summary>The parameter of the user login; carries the account token.</summary>
public class LoginUserData
{
    public string? prefix { get; set; }
    public string? token { get; set; }
    public string? accountId { get; set; }
    public string? deviceId { get; set; }
    public string? deviceType { get; set; }
    public string? platformType { get; set; }

    public LoginUserData() { }

    public LoginUserData(string? prefix, string? token, string? accountId, string? deviceId, string? deviceType, string? platformType)
    {
        this.prefix = prefix;
        this.token = token;
        this.accountId = accountId;
        this.deviceId = deviceId;
        this.deviceType = deviceType;
        this.platformType = platformType;
    }

    // Keeps the token out of any log line that prints the record.
    public override string ToString() => $"LoginUserData {{ prefix = {prefix}, accountId = {accountId}, deviceType = {deviceType}, platformType = {platformType} }}";
}
