using System.Text.Json.Serialization;
using Game.Data.Progression;

namespace Game.Core.Records;

/// <summary>A cost; unlike <see cref="RewardData"/> its asset type travels as the member name ("GEM").</summary>
public class CostData
{
    public string? assetType { get; set; }
    public string? assetId { get; set; }
    public int amount { get; set; }

    public CostData() { }

    public CostData(string? assetType, string? assetId, int amount)
    {
        this.assetType = assetType;
        this.assetId = assetId;
        this.amount = amount;
    }

    public CostData(CostData copy) : this(copy.assetType, copy.assetId, copy.amount) { }

    /// <summary>The parsed asset type; fails with an <see cref="ArgumentException"/> for text that names none.</summary>
    [JsonIgnore]
    public AssetType assetTypeAsEnum => AssetTypeNames.Parse(assetType);

    public ItemData ToItemData() => new(this);

    /// <summary>As <see cref="ToItemData"/>, but null when the type text names no asset type.</summary>
    public ItemData? TryToItemData() =>
        AssetTypeNames.TryParse(assetType, out var type) ? new ItemData(type, assetId, amount) : null;

    /// <summary>
    /// Copies of <paramref name="a"/>, then each cost of <paramref name="b"/> added to the cost with
    /// the same type and id texts (exact comparison) or appended as a copy. The inputs stay unchanged.
    /// </summary>
    public static CostData[] Combine(IEnumerable<CostData> a, IEnumerable<CostData>? b)
    {
        ArgumentNullException.ThrowIfNull(a);
        var list = a.Select(x => new CostData(x)).ToList();
        if (b != null)
        {
            foreach (var cost in b)
            {
                var same = list.FirstOrDefault(x =>
                    string.Equals(x.assetId, cost.assetId, StringComparison.Ordinal)
                    && string.Equals(x.assetType, cost.assetType, StringComparison.Ordinal));
                if (same != null) same.amount += cost.amount;
                else list.Add(new CostData(cost));
            }
        }
        return list.ToArray();
    }

    public override string ToString() => $"{assetType}:{assetId}x{amount}";
}
