using System.Globalization;
using Game.Core;
using Game.Core.Records;

namespace Game.Data.Progression;

/// <summary>
/// An amount of one asset. Held by reference; every operation returns new objects and leaves its
/// arguments as they were.
/// </summary>
public class ItemData
{
    public AssetType asset_type { get; set; }
    public string? asset_id { get; set; }
    public long amount { get; set; }

    public ItemData() { }

    public ItemData(AssetType assetType, string? assetId, long amount)
    {
        asset_type = assetType;
        asset_id = assetId;
        this.amount = amount;
    }

    public ItemData(ItemData copy) : this(copy.asset_type, copy.asset_id, copy.amount) { }

    /// <summary>Fails with an <see cref="ArgumentException"/> when the cost's type text names no asset type.</summary>
    public ItemData(CostData cost) : this(AssetTypeNames.Parse(cost.assetType), cost.assetId, cost.amount) { }

    public ItemData(RewardData reward) : this(reward.assetType, reward.assetId, reward.amount) { }

    public ItemData(RewardSetting reward) : this(reward.assetType, reward.assetId, reward.amount) { }

    bool SameAsset(ItemData other) => asset_type == other.asset_type && string.Equals(asset_id, other.asset_id, StringComparison.Ordinal);

    /// <summary>One entry with the summed amount for the same asset, else copies of both in order.</summary>
    public static ItemData[] operator +(ItemData a, ItemData b) =>
        a.SameAsset(b)
            ? [new ItemData(a.asset_type, a.asset_id, a.amount + b.amount)]
            : [new ItemData(a), new ItemData(b)];

    public static ItemData operator *(ItemData a, int n) => new(a.asset_type, a.asset_id, a.amount * n);

    /// <summary>
    /// Copies of <paramref name="a"/> (not merged among themselves), then each entry of
    /// <paramref name="b"/> added to the first entry of the same asset or appended as a copy.
    /// </summary>
    public static ItemData[] Combine(IEnumerable<ItemData> a, IEnumerable<ItemData>? b)
    {
        ArgumentNullException.ThrowIfNull(a);
        var list = a.Select(x => new ItemData(x)).ToList();
        if (b != null)
        {
            foreach (var entry in b)
            {
                var same = list.FirstOrDefault(x => x.SameAsset(entry));
                if (same != null) same.amount += entry.amount;
                else list.Add(new ItemData(entry));
            }
        }
        return list.ToArray();
    }

    /// <summary>True for no sequence or when nothing in it has a positive amount.</summary>
    public static bool IsEmpty(IEnumerable<ItemData?>? items) => items == null || !items.Any(x => x != null && x.amount > 0);

    /// <summary>
    /// The localization key of the asset's name; for a hero shard the finished text, since it
    /// combines two localized texts.
    /// </summary>
    public string GetName()
    {
        var id = asset_id ?? "";
        return asset_type switch
        {
            AssetType.HERO or AssetType.ITEM => (asset_type + "_name_" + id).ToLowerInvariant(),
            AssetType.HERO_SHARD => Localization.Format("item_name_hero_shard", Localization.Get("hero_name_" + id)),
            AssetType.PROFILE_ICON_BORDER => "PlayerIconBorder_" + id,
            _ => "common_itemName_" + asset_type,
        };
    }

    /// <summary>The name as shown: the text of <see cref="GetName"/>'s key, or a hero shard's finished text as it stands.</summary>
    public string ShownName() => asset_type == AssetType.HERO_SHARD ? GetName() : Localization.Get(GetName());

    /// <summary>
    /// The name of a reward row of a type without a rule of its own: its item's text, or, for a currency such as the
    /// energy (id "0", no item), the asset type's own name rather than the bare key.
    /// </summary>
    public static string OtherRewardName(AssetType type, string? id) =>
        Localization.Exists("item_name_" + id) || !Localization.Exists("common_itemName_" + type)
            ? Localization.Get("item_name_" + id)
            : Localization.Get("common_itemName_" + type);

    /// <summary>The localization key of the asset's description.</summary>
    public string GetDescription() =>
        asset_type == AssetType.ITEM
            ? (asset_type + "_desc_" + (asset_id ?? "")).ToLowerInvariant()
            : "common_itemDesc_" + asset_type;

    /// <summary>
    /// The localized name, followed by "x" and the amount when <paramref name="showAmount"/> and the
    /// amount is above 1. <paramref name="addColorCode"/> is accepted for callers and changes nothing.
    /// </summary>
    public string GetLocalizatedName(bool showAmount, bool addColorCode)
    {
        _ = addColorCode;
        var name = ShownName();
        return showAmount && amount > 1 ? name + "x" + amount.ToString(CultureInfo.InvariantCulture) : name;
    }

    public override string ToString() => $"{asset_type}:{asset_id}x{amount}";
}
