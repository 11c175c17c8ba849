namespace Game.Data.Progression;

/// <summary>An item the user owns and how many.</summary>
public class UserItem
{
    public string? userId { get; set; }
    public string? itemId { get; set; }
    public int amount { get; set; }

    public UserItem() { }

    public UserItem(string? userId, string? itemId, int amount)
    {
        this.userId = userId;
        this.itemId = itemId;
        this.amount = amount;
    }
}
