using Game.Core;
using Game.Data.Modes;
using Game.Net.Records;
using Game.Settings;

namespace Game.Screens.Modes.MultiBoss;

/// <summary>What the lobby shows for one team record, and what it must do about it.</summary>
public sealed class LobbyUpdate
{
    /// <summary>The player's own place in the record (the one kept from before when the record is empty).</summary>
    public TeamMember member = new();
    public TeamDetail detail = new();
    /// <summary>Slot 1, 2, 3 held by someone; null when the record is empty (the slots stay as they were).</summary>
    public bool[]? occupied;
    /// <summary>The player was removed: leave the lobby with the kick alert.</summary>
    public bool kicked;
    /// <summary>A leader who is not ready readies at once.</summary>
    public bool sendReady;
    /// <summary>The automatic-ready timer: restart it (true), stop it (false), or leave it (null).</summary>
    public bool? autoReadyTimer;
    /// <summary>The leader's automatic start: restart its 30 s (true) or stop it (false).</summary>
    public bool autoStartTimer;
    public bool isPrivate;
    public int powerIndex = -1;
    public bool showInvite, showStart, showReady, readyShowsUnReady, showCheckBoxes, showNotice, showSettings, startEnabled;
}

/// <summary>
/// The multi-player boss's rules: a stage's lock, the lobby's one reducer from a team record to its view and requests,
/// the stamina check before a battle, the team settings' changes, and the unlock battles' team lists.
/// </summary>
public static class MultiBossRules
{
    /// <summary>A reply's rewards as a battle's result page lists them.</summary>
    public static Game.Data.Progression.RewardSetting[] ResultRewards(Game.Core.Records.RewardData[] rewards) =>
        rewards.Where(r => r != null).Select(r => new Game.Data.Progression.RewardSetting { assetType = r.assetType, assetId = r.assetId, amount = r.amount }).ToArray();

    /// <summary>A boss is shown by its hero's name: its id is no word for the player.</summary>
    public static string BossName(string? bossId) => string.IsNullOrEmpty(bossId) ? "" : Localization.Get("hero_name_" + bossId);

    /// <summary>A stage as the team screens name it: its boss's name and its difficulty's word.</summary>
    public static string StageName(string? bossId, string? difficulty) =>
        (BossName(bossId) + " " + (string.IsNullOrEmpty(difficulty) ? "" : Localization.Get("MultiBossPage_difficulty_" + difficulty))).Trim();

    /// <summary>A team's power limit as the settings offer it ("不限" for none); a value they do not offer in figures.</summary>
    public static string PowerLimitText(IReadOnlyList<long> values, IReadOnlyList<string> tags, long power)
    {
        var i = PowerIndex(values, power);
        return i >= 0 && i < tags.Count ? tags[i] : NumberHelper.SimplifyAsChinese(power, "0.0");
    }

    public const float AutoSeconds = 30;

    /// <summary>Locked with no profile yet; else when the stage has unlock battles and the profile's unlock index is below the stage's.</summary>
    public static bool IsStageLocked(MultiBossUserProfile? profile, MultiBossStageSetting? stage, int unlockBattles) =>
        profile == null || (stage != null && unlockBattles > 0 && profile.unlockIndex < stage.index);

    /// <summary>
    /// One team record (or none) to the lobby's view: the member's own place, the slots, the buttons, the ready rule (a
    /// leader always readies itself; a member re-applies automatic ready) and the leader's automatic start.
    /// </summary>
    public static LobbyUpdate Reduce(MultiBossTeamRedisRecord? record, string myId, TeamMember previous, bool isLeaveLobby, bool isBattleStart, bool autoReadyOn,
        IReadOnlyList<long> powerValues)
    {
        var update = new LobbyUpdate { detail = MultiBossManager.TeamStatusChecker(record) };
        if (record == null)
        {
            update.member = previous;
            update.kicked = !isLeaveLobby && !isBattleStart;
        }
        else
        {
            var member = MultiBossManager.SearchTeamMember(record, myId);
            update.member = member;
            update.occupied = [!string.IsNullOrEmpty(record.member1Id), !string.IsNullOrEmpty(record.member2Id), !string.IsNullOrEmpty(record.member3Id)];
            if (member.isLeader) update.sendReady = !member.isReady;
            else update.autoReadyTimer = autoReadyOn && !member.isReady;
            update.isPrivate = record.visibility == MultiBossTeamVisibility.PRIVATE;
            update.powerIndex = PowerIndex(powerValues, record.requiredPower);
            update.showInvite = update.showStart = member.isLeader;
            update.showReady = !member.isLeader;
            update.readyShowsUnReady = member.isReady;
            update.showCheckBoxes = !member.isLeader;
        }
        var leader = update.member.isLeader;
        update.showNotice = leader && !update.detail.IsTeamFull();
        update.showSettings = leader;
        update.startEnabled = update.detail.IsAllowBattle();
        update.autoStartTimer = leader && record != null && update.detail.IsTeamFull() && update.detail.IsAllowBattle();
        return update;
    }

    /// <summary>The index of a power limit among the limit values; −1 for another value.</summary>
    public static int PowerIndex(IReadOnlyList<long> values, long power)
    {
        for (int i = 0; i < values.Count; i++)
            if (values[i] == power) return i;
        return -1;
    }

    /// <summary>What the stamina check before a ready or a start decides.</summary>
    public enum EnergyCheck { Enough, UseItem, NotEnough }

    /// <summary>Enough stamina passes; short of it, an item is used only with automatic use on, a count left and an item owned.</summary>
    public static EnergyCheck CheckEnergy(int stamina, int consumeForBattle, bool autoUse, int autoCount, long ownedItems) =>
        stamina >= consumeForBattle ? EnergyCheck.Enough
        : autoUse && autoCount > 0 && ownedItems >= 1 ? EnergyCheck.UseItem
        : EnergyCheck.NotEnough;

    /// <summary>The settings popup's confirm: the visibility and the power to send, each only when it differs from the record.</summary>
    public static (MultiBossTeamVisibility? visibility, long? power) SettingsChanges(MultiBossTeamRedisRecord record, bool publicOn, int powerIndex,
        IReadOnlyList<long> powerValues)
    {
        var visibility = publicOn ? MultiBossTeamVisibility.PUBLIC : MultiBossTeamVisibility.PRIVATE;
        long power = powerIndex >= 0 && powerIndex < powerValues.Count ? powerValues[powerIndex] : 0;
        return (visibility != record.visibility ? visibility : null, power != record.requiredPower ? power : null);
    }

    /// <summary>
    /// The unlock battles' teams as the server takes them: for each team, its members with a hero, each by the id of the
    /// formation position that holds that hero and the place it was put in.
    /// </summary>
    public static MultiBossTeamHeroPos[][] UnlockTeams(IEnumerable<IEnumerable<UserFormationPosition>> teams, IEnumerable<UserFormationPosition> formation)
    {
        var positions = formation.ToList();
        return teams.Select(team => team.Where(m => !string.IsNullOrEmpty(m.heroId)).Select(m => new MultiBossTeamHeroPos
        {
            positionId = positions.FirstOrDefault(p => p.heroId == m.heroId)?.id,
            position = m.positionType,
        }).ToArray()).ToArray();
    }

    /// <summary>The stage number written as its id ("1" for 1).</summary>
    public static string StageId(int number) => number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
