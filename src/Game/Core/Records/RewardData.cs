using Game.Data.Progression;

namespace Game.Core.Records;

/// <summary>A reward in settings rows and server records; the asset type travels as its number.</summary>
public class RewardData
{
    public AssetType assetType { get; set; }
    public string? assetId { get; set; }
    public int amount { get; set; }

    public RewardData() { }

    public RewardData(AssetType assetType, string? assetId, int amount)
    {
        this.assetType = assetType;
        this.assetId = assetId;
        this.amount = amount;
    }

    public ItemData ToItemData() => new(this);
}
