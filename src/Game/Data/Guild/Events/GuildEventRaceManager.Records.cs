using System.Text.Json.Serialization;
using Game.Net.Records;
using Game.Core.Records;
using Game.Settings;

namespace Game.Data.Guild.Events;

/// <summary>A guild's race record: who boarded its ship and who cheered for it.</summary>
public class AirshipRacingGuildRecord
{
    public class AirshipRacingOnBoardRecord
    {
        public string? userId { get; set; }
    }

    public string? guildId { get; set; }
    public AirshipRacingOnBoardRecord[]? airshipRacingOnBoardRecords { get; set; }
    public AirshipRacingOnBoardRecord[]? airshipRacingCheerRecords { get; set; }
}

/// <summary>Declared by the race's wire; not used.</summary>
public class RaceActionData
{
    public int targetShipId { get; set; }
    public int count { get; set; }
}

// The race's wire records. Race times are seconds counted from the race start, as the server counts them.
public sealed partial class GuildEventRaceManager
{
    public class GuildIdQuery
    {
        public string? guildId { get; set; }
        public GuildIdQuery() { }
        public GuildIdQuery(string? guildId) => this.guildId = guildId;
    }

    /// <summary>The cheer; the server charges and grants its own row and refuses a request that names others.</summary>
    public class CheerQuery
    {
        public string? guildId { get; set; }
        public CostData[]? costs { get; set; }
        public CostData[]? rewards { get; set; }
    }

    public class CheerResponse
    {
        public RewardData[]? rewardData { get; set; }
    }

    public class UseItemQuery
    {
        public string? guildId { get; set; }
        public string? targetGuildId { get; set; }
        public string? itemId { get; set; }
        public int amount { get; set; }
    }

    public class JoinObservationResponse
    {
        public AirshipRacingGuildRecord? guildRecord { get; set; }
    }

    public class OnBoardResponse { }

    public class StartCountDownBoardCast
    {
        public int seconds { get; set; }
    }

    public class AirshipRaceDataBoardCast
    {
        public AirshipRaceShipData[]? shipData { get; set; }
        public int time { get; set; }
        /// <summary>The own guild's entry of <see cref="shipData"/>.</summary>
        [JsonIgnore] public AirshipRaceShipData? myShipData { get; set; }
        /// <summary>The player's entry of the own ship's users.</summary>
        [JsonIgnore] public AirshipRaceMemberData? myUser { get; set; }
    }

    public class AirshipRaceShipData
    {
        public class OnUseItem
        {
            public string? itemId { get; set; }
            public int fromTime { get; set; }
            public int toTime { get; set; }
            // A slowing item used on this ship carries a negative boost.
            [WireSigned] public int speedBoost { get; set; }
        }

        public string? guildId { get; set; }
        public int hp { get; set; }
        public float speed { get; set; }
        /// <summary>Percent; below 0 while slowed.</summary>
        [WireSigned] public float speedBoost { get; set; }
        /// <summary>Distance travelled.</summary>
        public float location { get; set; }
        public bool isShieldsUp { get; set; }
        public AirshipRaceMemberData[]? users { get; set; }
        public int trackNumber { get; set; }
        public OnUseItem[]? onUseItems { get; set; }
        public AirshipBossMeetUpData? bossMeetUp { get; set; }
        public int rank { get; set; }
        /// <summary>Race time taken; above 0 once finished.</summary>
        public float duration { get; set; }

        [JsonIgnore] public int displayUserNum { get; set; }
        [JsonIgnore] public int displayOnUseSpeedBoostItem { get; set; }
        [JsonIgnore] public int displayNumOfSpeedDownCountDown { get; set; }
        [JsonIgnore] public List<(string userId, int amount)> userIdWithSpeedReduceItem { get; set; } = new();
        [JsonIgnore] public List<(string userId, int amount)> userIdWithShieldItem { get; set; } = new();
    }

    public class AirshipRaceMemberData
    {
        public string? userId { get; set; }
        public int hp { get; set; }
        public AirshipItemData[]? items { get; set; }
        /// <summary>Seconds until a member who fell off revives; 0 while on board.</summary>
        public int deadTimeRemaining { get; set; }
        public float damage { get; set; }
        [JsonIgnore] public Dictionary<ItemEffectType, AirshipItemData> itemsDictionary { get; set; } = new();
    }

    public class AirshipItemData
    {
        public string? itemId { get; set; }
        public int amount { get; set; }
    }

    public class AirshipBossMeetUpData
    {
        public class Interval
        {
            public float fromTime { get; set; }
            public float toTime { get; set; }
        }

        public Interval[]? meetUpRemainingTime { get; set; }
        public int count { get; set; }
        public float[]? damages { get; set; }
        public bool onBossMeetUp { get; set; }
    }

    public class AirshipRankListDataBoardCast
    {
        public AirshipRaceShipData[]? rankList { get; set; }
    }

    public class RaceShipFinishBroadcast
    {
        public string? guildId { get; set; }
        public float duration { get; set; }
        public int rank { get; set; }
    }

    public class RaceUseItemBroadcast
    {
        public class Data
        {
            public ItemData? item { get; set; }
            public bool isTargetShieldsUp { get; set; }
        }

        public class ItemData
        {
            public string? guildId { get; set; }
            public string? targetGuildId { get; set; }
            public string? itemId { get; set; }
            public int amount { get; set; }
            [JsonIgnore] public ItemEffectType itemEffectType { get; set; }
        }

        public Data[]? data { get; set; }
    }

    public class RaceUseItemTargetBroadcast
    {
        public string? guildId { get; set; }
        public string? targetGuildId { get; set; }
        public string? itemId { get; set; }
        public int amount { get; set; }
        public ItemEffectType itemEffectType { get; set; }
        /// <summary>Race second after which the missile has landed.</summary>
        [JsonIgnore] public int destoryAtTime { get; set; }
    }

    public class RaceShipEndBroadcast { }
}

/// <summary>The player's race items; a kind the player has none of holds an empty record.</summary>
public sealed class GuildEventRaceUserData
{
    public GuildEventRaceManager.AirshipItemData missileData = new();
    public GuildEventRaceManager.AirshipItemData boostData = new();
    public GuildEventRaceManager.AirshipItemData laserData = new();
    public GuildEventRaceManager.AirshipItemData shieldData = new();

    /// <summary>
    /// Takes the member's stock, each item by its kind (a later item of one kind wins); a kind without an item
    /// becomes empty. Without a member the stock stays as it was.
    /// </summary>
    public void UpdateNum(GuildEventRaceManager.AirshipRaceMemberData? data, AirshipRacingItemSettingManager airshipRacingItemSettingManager)
    {
        if (data == null) return;
        GuildEventRaceManager.AirshipItemData? missile = null, boost = null, laser = null, shield = null;
        foreach (var item in data.items ?? [])
        {
            switch (GuildEventRaceManager.EffectOf(airshipRacingItemSettingManager, item.itemId))
            {
                case ItemEffectType.DAMAGE: missile = item; break;
                case ItemEffectType.SPEED_BOOST: boost = item; break;
                case ItemEffectType.SPEED_REDUCE: laser = item; break;
                case ItemEffectType.SHIELD: shield = item; break;
            }
        }
        missileData = missile ?? new();
        boostData = boost ?? new();
        laserData = laser ?? new();
        shieldData = shield ?? new();
    }
}
