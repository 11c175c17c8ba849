using System.Text.Json;
using Engine.Core;
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Net;
using Game.Net.Records;
using Game.Tests.Net;
using Game.Tests.Screens.Home;
using Game.Tests.TestHost;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Screens.Social;

/// <summary>
/// A logged-in player (S1100001 of server S1) with the real social managers on a fake wire: lite profiles answered
/// from <see cref="Profiles"/>, everything the screens sent readable by name.
/// </summary>
sealed class SocialWorld : IDisposable
{
    public const string Own = HomeWorld.UserId;
    public readonly ScreenHost Host;
    public readonly Dictionary<string, UserProfileLite> Profiles = new();
    readonly HomeWorld _home = new();

    public SocialWorld(Action<ScreenHostOptions>? more = null, Engine.Rendering.IRenderer? renderer = null, UserProfile? profile = null)
    {
        if (profile != null) _home.Profile = profile;
        Host = _home.Host(o =>
        {
            // No downloaded skeletons: every figure is the generated one, at once.
            o.AddServices(s => s.AddSingleton<IHeroSpines>(new Game.Tests.Screens.Modes.ClanTower.FigureSpines()));
            more?.Invoke(o);
        }, renderer);
        Host.Wire.OnEmit = Answer;
        Host.Get<UserProfileLiteManager>().Register();
        Host.Get<UserFriendManager>().Register();
        Host.Get<UserMailManager>().Register();
        Host.Get<UserRankingManager>().Register();
    }

    IEnumerable<(string, object?)> Answer(string name, JsonElement payload)
    {
        if (name == UserProfileLiteManager.GetProfileListEvent && payload.ValueKind == JsonValueKind.Object)
        {
            var ids = payload.GetProperty("userIds").EnumerateArray().Select(e => e.GetString()).ToList();
            yield return (name, NetHost.Envelope(Profiles.Values.Where(p => ids.Contains(p.userId)).ToArray(), name: name));
        }
    }

    public UserProfileLite Player(string id, string name, long power = 1000, string? guild = null, int level = 30, DateTime? lastUpdate = null)
    {
        var p = new UserProfileLite
        {
            userId = id, name = name, power = power, level = level, icon = 1203, serverPrefix = "S1", leaderId = "1203",
            guildInfo = guild == null ? null : new GuildInfoLite { guildId = "g" + guild, guildName = guild }, lastUpdate = lastUpdate ?? new DateTime(2025, 3, 1),
        };
        Profiles[id] = p;
        return p;
    }

    /// <summary>A player the profile requests are answered with.</summary>
    public UserProfileLite Add(UserProfileLite p)
    {
        Profiles[p.userId!] = p;
        return p;
    }

    /// <summary>Puts the profiles into the cache, as a "UserProfile:GetProfileList" reply.</summary>
    public void Cache(params UserProfileLite[] profiles) => Host.Reply(UserProfileLiteManager.GetProfileListEvent, profiles);

    public List<JsonElement> Sent(string name) => Host.Wire.Sent.Where(s => s.name == name).Select(s => s.payload).ToList();

    /// <summary>The text of the alert shown last, or null.</summary>
    public string? Alert => Host.Loop.Root.DescendantsAndSelf().LastOrDefault(n => n.ActiveInHierarchy && n.GetComponent<CommonAlertBar>() != null)
        ?.GetComponent<CommonAlertBar>()!.contentText?.Value;

    public T Page<T>(string id) where T : PageContainer => Host.Push<T>(id);

    public void Dispose() => Host.Dispose();
}
