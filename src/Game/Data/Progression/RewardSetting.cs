namespace Game.Data.Progression;

/// <summary>A reward nested in settings rows. Property names are the JSON keys of the settings files.</summary>
public class RewardSetting
{
    public AssetType assetType { get; set; }
    public string? assetId { get; set; }
    public AmountType amountType { get; set; }
    public int amount { get; set; }
    public int minAmount { get; set; }
    public int maxAmount { get; set; }

    public ItemData ToItemData() => new(this);
}
