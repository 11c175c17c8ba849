using static Game.Data.Guild.Events.GuildEventRaceManager;

namespace Game.Data.Guild.Events;

/// <summary>One guild's ship as the race page shows it, merged from the race broadcasts.</summary>
public sealed class GuildEventRaceShipData(string? guildId, string? guildName, int memberCount, int trackNumber)
{
    /// <summary>How a ship entered its display slot in the latest merge.</summary>
    public enum ChangeType { Normal = 0, Front = 1, Back = 2 }

    /// <summary>Rank from the latest rank list; 0 until one arrives.</summary>
    public int rank;
    public int lastUpdateTime;
    public string? guildId = guildId;
    public string? guildName = guildName;
    /// <summary>Members on board and not fallen.</summary>
    public int memberCount = memberCount;
    public int joinedMemberCount;
    public float distance;
    public float forwardDistanceX = 200;
    public float backwardDistanceX = 200;
    public float curSpeed;
    public bool isEncounteringBoss;
    public int encounteringBossRemainSecond;
    public int encounteringBossAttackCoolDown;
    public float encounteringBossAccumDamage;
    public AirshipRaceMemberData? encounteringBossRandomUser;
    public RaceShipFinishBroadcast? finishedResult;
    public readonly List<RaceUseItemTargetBroadcast> damageTypeBroadcastFromOtherList = new();
    public readonly List<RaceUseItemTargetBroadcast> damageTypeBroadcastToOtherList = new();
    /// <summary>Missiles in flight sent by the player's ship; -1 on every other ship.</summary>
    public int displayNumOfDamageItemOut;
    public int displayNumOfSpeedItem;
    public int displayShieldUntilTime = -1;
    public int displayNumOfShieldCountDown;
    public int displayNumOfSpeedDownCountDown;
    public int trackNumber = trackNumber;
    public ChangeType changeType;
    public readonly List<string> fallingMemberList = new();

    // Each member's seconds off board at the previous update: a fall is a change from on board to off.
    readonly Dictionary<string, int> _lastDeadTime = new(StringComparer.Ordinal);

    public void Process(AirshipRaceShipData newData, int time, Random random)
    {
        UpdateSpeedAndDistance(newData, time);
        changeType = ChangeType.Normal;
        lastUpdateTime = time;
        memberCount = newData.displayUserNum;
        var users = newData.users ?? [];
        joinedMemberCount = users.Length;
        UpdateFalling(users);
        UpdateBoss(newData, users, time, random);

        damageTypeBroadcastFromOtherList.RemoveAll(m => m.destoryAtTime < time);
        damageTypeBroadcastToOtherList.RemoveAll(m => m.destoryAtTime < time);
        displayNumOfDamageItemOut = damageTypeBroadcastToOtherList.Sum(m => m.amount);

        displayNumOfSpeedItem = newData.displayOnUseSpeedBoostItem;
        displayNumOfSpeedDownCountDown = newData.displayNumOfSpeedDownCountDown;

        displayNumOfShieldCountDown = Math.Max(0, displayShieldUntilTime - time + 1);
        if (displayNumOfShieldCountDown == 0 && newData.isShieldsUp) displayNumOfShieldCountDown = 1;
    }

    /// <summary>
    /// The speed is the distance gained since the previous update, or the broadcast's speed with its boost in whole
    /// steps of ten percent when there is no earlier distance; a second update of the same race second changes nothing.
    /// </summary>
    public void UpdateSpeedAndDistance(AirshipRaceShipData newData, int time)
    {
        if (time > 0 && time == lastUpdateTime) return;
        if (time > 0 && distance > 0) curSpeed = newData.location - distance;
        else curSpeed = newData.speed * (1 + (int)Math.Floor(newData.speedBoost / 10) / 10f);
        distance = newData.location;
    }

    void UpdateFalling(AirshipRaceMemberData[] users)
    {
        foreach (var user in users)
        {
            if (user.userId is not { } id) continue;
            var fell = _lastDeadTime.TryGetValue(id, out var before) && before <= 0 && user.deadTimeRemaining > 0;
            if (fell && !fallingMemberList.Contains(id)) fallingMemberList.Add(id);
            if (user.deadTimeRemaining <= 0) fallingMemberList.Remove(id);
            _lastDeadTime[id] = user.deadTimeRemaining;
        }
    }

    void UpdateBoss(AirshipRaceShipData newData, AirshipRaceMemberData[] users, int time, Random random)
    {
        isEncounteringBoss = newData.bossMeetUp?.onBossMeetUp ?? false;
        if (!isEncounteringBoss)
        {
            encounteringBossAccumDamage = 0;
            return;
        }
        encounteringBossRemainSecond = 0;
        foreach (var interval in newData.bossMeetUp!.meetUpRemainingTime ?? [])
            if (interval.toTime >= time) encounteringBossRemainSecond = (int)interval.toTime - time;
        encounteringBossAttackCoolDown = encounteringBossRemainSecond % 2;
        if (encounteringBossAttackCoolDown == 0) encounteringBossAccumDamage += users.Sum(u => u.damage);
        if (users.Length > 0) encounteringBossRandomUser = users[random.Next(users.Length)];
    }

    /// <summary>
    /// The ranking order: lower rank, then a finished ship before an unfinished one (two finished by their finish
    /// rank), then the larger distance, the higher speed, the lower track.
    /// </summary>
    public static int CompareRank(GuildEventRaceShipData x, GuildEventRaceShipData y)
    {
        if (x.rank != y.rank) return x.rank.CompareTo(y.rank);
        if (x.finishedResult != null || y.finishedResult != null)
        {
            if (x.finishedResult == null) return 1;
            if (y.finishedResult == null) return -1;
            if (x.finishedResult.rank != y.finishedResult.rank) return x.finishedResult.rank.CompareTo(y.finishedResult.rank);
        }
        if (x.distance != y.distance) return y.distance.CompareTo(x.distance);
        if (x.curSpeed != y.curSpeed) return y.curSpeed.CompareTo(x.curSpeed);
        return x.trackNumber.CompareTo(y.trackNumber);
    }
}
