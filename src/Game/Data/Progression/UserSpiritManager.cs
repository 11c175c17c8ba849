/*
 * Keeps the player's spirit collection as the server last described it and answers questions about
 * it from memory. Requests go out over the socket without touching the stored profile; state
 * changes when a reply arrives, so Register must run before the first request for its answer to be
 * seen. Profile and reset replies bring a whole profile that replaces the stored one, while
 * perform and unlock replies bring single records that are merged into it. Both paths then publish
 * the profile to subscribers. Scores, stars and stats are computed from that profile and the
 * setting tables at the time of the call.
 */
using System.Text.Json.Serialization;
using Engine.Core;
using Game.Core;
using Game.Core.Records;
using Game.Net;
using Game.Settings;
using R3;

namespace Game.Data.Progression;

public class UserSpiritProfile
{
    public string? id { get; set; }
    public string? profileId { get; set; }
    public string? userId { get; set; }
    public List<UserSpiritChapterRecord>? chapters { get; set; }
    public List<UserSpiritSkill>? skillList { get; set; }
    public List<UserSpiritEntry>? spiritEntries { get; set; }
}

public class UserSpiritChapterRecord
{
    public string? id { get; set; }
    public string? recordId { get; set; }
    public string? userId { get; set; }
    public int chapter { get; set; }
    public int score { get; set; }
}

public class UserSpiritEntry
{
    public string? id { get; set; }
    public string? userId { get; set; }
    public string? userSpiritEntryId { get; set; }
    public int chapter { get; set; }
    public int star { get; set; }

    /// <summary>The part of <see cref="userSpiritEntryId"/> after its first "-" (up to a further "-"); null without one.</summary>
    [JsonIgnore]
    public string? entryId
    {
        get
        {
            // A null id takes the same path as one without a dash. For "u7-e12-x" the dash is at
            // 2, the rest is "e12-x", its own dash is at 3, and the result is "e12"; "u7-e12"
            // gives "e12" as well.
            var dash = userSpiritEntryId?.IndexOf('-') ?? -1;
            if (dash < 0) return null;
            var rest = userSpiritEntryId![(dash + 1)..];
            var end = rest.IndexOf('-');
            return end < 0 ? rest : rest[..end];
        }
    }
}

public class UserSpiritSkill
{
    public string? id { get; set; }
    public string? skillId { get; set; }
    public string? userId { get; set; }
    public int chapter { get; set; }
}

public class SpiritPerformSpiritEntryQuery
{
    public string? spiritEntryId { get; set; }
    public int star { get; set; }
    public CostData[]? costs { get; set; }
}

public class SpiritSkillUnlockQuery
{
    public string? skillId { get; set; }
    public CostData[]? costs { get; set; }
}

public class SpititSkillResetQuery
{
    public string? skillId { get; set; }
}

public class SpiritChapterResetQuery
{
    public int chapter { get; set; }
}

/// <summary>
/// Either part may be missing: the profile and the returned costs are handled independently of each
/// other.
/// </summary>
public class UserSpiritResponse
{
    public UserSpiritProfile? userSpiritProfile { get; set; }
    public CostData[]? returnCosts { get; set; }
}

/// <summary>
/// Carries just the records an action changed; a null part leaves the matching list of the stored
/// profile as it was.
/// </summary>
public class SpiritActionResponse
{
    public UserSpiritChapterRecord? chapterRecord { get; set; }
    public UserSpiritEntry? spiritEntryRecord { get; set; }
    public UserSpiritSkill? skill { get; set; }
}

/// <summary>
/// The spirit collection book: the player's profile as the server reports it (one profile, the first of the
/// map), the five spirit requests and their replies merged into it, the questions of the collection page and
/// the player-wide stats of every completed star level.
/// </summary>
public sealed class UserSpiritManager
{
    public const string ProfileEvent = "UserSpirit:Profile";
    public const string PerformSpiritEntryEvent = "UserSpirit:PerformSpiritEntry";
    public const string SpiritSkillUnlockEvent = "UserSpirit:SpiritSkillUnlock";
    public const string SkillResetEvent = "UserSpirit:SkillReset";
    public const string ChapterResetEvent = "UserSpirit:ChapterReset";

    readonly NodeSocket socket;
    readonly OnceLog _log = new();
    readonly SpiritEntrySettingManager entrySettingManager;
    readonly SpiritSkillSettingManager skillSettingManager;
    // Entry id to its rows in table order.
    readonly TableIndex<SpiritEntrySetting, Dictionary<string, List<SpiritEntrySetting>>> _entryRows;

    public UserSpiritManager(NodeSocket socket, SpiritEntrySettingManager entrySettingManager, SpiritSkillSettingManager skillSettingManager)
    {
        this.socket = socket;
        this.entrySettingManager = entrySettingManager;
        this.skillSettingManager = skillSettingManager;
        // Groups the table by entry so that GetTotalStat finds all star rows of an entry with one
        // lookup. Ids compare ordinally, so upper and lower case count as different entries.
        _entryRows = new(entrySettingManager, rows =>
        {
            var byEntry = new Dictionary<string, List<SpiritEntrySetting>>(StringComparer.Ordinal);
            foreach (var row in rows)
            {
                // A null key would make the dictionary throw, so rows without an entry id are left
                // out of the index.
                if (row.entryId == null) continue;
                if (!byEntry.TryGetValue(row.entryId, out var list)) byEntry[row.entryId] = list = new();
                list.Add(row);
            }
            return byEntry;
        });
    }

    /// <summary>Profile id to profile; the player has one, and every question reads the first.</summary>
    public ReactiveDictionary<string, UserSpiritProfile> spiritProfiles { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Fires after a whole profile is stored and after an action reply is merged. In the second
    /// case the value is the same object as before, changed in place, so a subscriber comparing
    /// references sees no difference.
    /// </summary>
    public Subject<UserSpiritProfile> onSpiritProfile { get; } = new();

    /// <summary>What a reset gave back.</summary>
    public Subject<CostData[]> onSpiritResetReward { get; } = new();

    /// <summary>
    /// Null until the first profile reply; the readers below turn that into their own default, and
    /// OnActionReply drops its reply.
    /// </summary>
    UserSpiritProfile? Profile => spiritProfiles.Count > 0 ? spiritProfiles.Values.First() : null;

    public void Register()
    {
        // These three are answered with a whole profile, so a reset needs no local removal of
        // skills or chapters. The subscriptions are not kept or replaced: calling Register twice
        // would handle each reply twice and announce returned costs twice.
        foreach (var name in new[] { ProfileEvent, ChapterResetEvent, SkillResetEvent })
            socket.SubscribeResponseFor<UserSpiritResponse>(name).Subscribe(OnProfileReply);
        foreach (var name in new[] { PerformSpiritEntryEvent, SpiritSkillUnlockEvent })
            socket.SubscribeResponseFor<SpiritActionResponse>(name).Subscribe(OnActionReply);
    }

    public void FetchSpiritProfile() => socket.EmitAction(ProfileEvent, "", true);

    /// <summary>
    /// Sends the request and changes nothing locally; the new star shows in GetUserEntryStar once
    /// OnActionReply has merged the answer.
    /// </summary>
    public void PerformSpiritEntry(string entryId, int star, CostData[] costs) =>
        socket.EmitData(PerformSpiritEntryEvent, new SpiritPerformSpiritEntryQuery { spiritEntryId = entryId, star = star, costs = costs });

    public void SkillUnlock(string skillId, CostData[] costs) =>
        socket.EmitData(SpiritSkillUnlockEvent, new SpiritSkillUnlockQuery { skillId = skillId, costs = costs });

    public void ResetSkill(string skillId) => socket.EmitData(SkillResetEvent, new SpititSkillResetQuery { skillId = skillId });

    public void ResetChapter(int chapter) => socket.EmitData(ChapterResetEvent, new SpiritChapterResetQuery { chapter = chapter });

    void OnProfileReply(UserSpiritResponse? reply)
    {
        if (reply == null) return;
        if (reply.userSpiritProfile is { } profile)
        {
            spiritProfiles[profile.profileId ?? ""] = profile;
            onSpiritProfile.OnNext(profile);
        }
        // Comes after the profile is stored, so a subscriber to the reward already reads the state
        // after the reset. An empty array is still published; null is not.
        if (reply.returnCosts != null) onSpiritResetReward.OnNext(reply.returnCosts);
    }

    void OnActionReply(SpiritActionResponse? reply)
    {
        var profile = Profile;
        if (reply == null || profile == null) return;
        if (reply.chapterRecord is { } chapter)
        {
            var chapters = profile.chapters ??= new();
            // Chapters are matched by number and the score is overwritten, not added: a stored 10
            // and a reply of 25 for chapter 3 leave 25.
            var known = chapters.FirstOrDefault(c => c != null && c.chapter == chapter.chapter);
            if (known != null) known.score = chapter.score;
            else chapters.Add(chapter);
        }
        if (reply.spiritEntryRecord is { } entry)
        {
            var entries = profile.spiritEntries ??= new();
            // Matches on the full id, not the extracted entryId. A known entry takes over just the
            // star and keeps its other fields.
            var known = entries.FirstOrDefault(e => e != null && e.userSpiritEntryId == entry.userSpiritEntryId);
            if (known != null) known.star = entry.star;
            else entries.Add(entry);
        }
        if (reply.skill is { } skill)
        {
            var skills = profile.skillList ??= new();
            // A known skill id is left untouched, since a star belongs to the skill id itself: a
            // higher star comes in as another id, and GetUserSkillStar picks the highest.
            if (!skills.Any(s => s != null && s.skillId == skill.skillId)) skills.Add(skill);
        }
        // Published once after all parts are merged, so subscribers never see a half-applied
        // reply.
        onSpiritProfile.OnNext(profile);
    }

    /// <summary>The star of the entry; -1 when it was never completed (or before the profile).</summary>
    public int GetUserEntryStar(string? entryId) =>
        Profile?.spiritEntries?.FirstOrDefault(e => e != null && e.entryId != null && e.entryId == entryId)?.star ?? -1;

    /// <summary>
    /// Zero stands for a missing profile, a missing record and a real score of 0 alike.
    /// </summary>
    public int GetChapterScore(int chapter) => Profile?.chapters?.FirstOrDefault(c => c != null && c.chapter == chapter)?.score ?? 0;

    public int GetAllChapterScore() => Profile?.chapters?.Where(c => c != null).Sum(c => c.score) ?? 0;

    /// <summary>The highest star learned of a spirit skill; 0 when none.</summary>
    public int GetUserSkillStar(string? spiritSkillId) =>
        Profile?.skillList?
            .Where(s => s != null && skillSettingManager.GetSpiritSkillIdBySkillId(s.skillId) == spiritSkillId)
            .Select(s => skillSettingManager.GetSpiritSkillStarBySkillId(s.skillId))
            .DefaultIfEmpty(0).Max() ?? 0;

    /// <summary>Every completed star level of every entry (the rows up to its star), each stat's value added.</summary>
    public HeroStat GetTotalStat()
    {
        var stat = new HeroStat();
        var profile = Profile;
        if (profile?.spiritEntries == null) return stat;
        foreach (var entry in profile.spiritEntries)
        {
            // An entry whose id yields no entryId, or whose entryId is not in the table, is logged
            // and adds nothing; the other entries still count.
            if (entry?.entryId is not { } entryId || !_entryRows.Value.TryGetValue(entryId, out var rows))
            {
                if (entry != null) _log.Error($"spirits: entry {entry.userSpiritEntryId} has no rows");
                continue;
            }
            // Stars are cumulative: with rows for stars 0 to 3 and an entry at star 2, the rows 0,
            // 1 and 2 are added. A row without stats adds nothing.
            foreach (var row in rows)
                if (row.star <= entry.star)
                    foreach (var s in row.stats ?? []) stat.AddStat(s.statType, s.value);
        }
        return stat;
    }
}
