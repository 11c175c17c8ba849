using System.Text.Json;
using Engine.Core;
using Game.Data.Progression;
using Game.Ui.Common;

namespace Crawler;

/// <summary>
/// The player's assets as the local server's world holds them, and the currency bars held against them: the server
/// decides every count, so a bar that reads otherwise (a claim added twice, a spend not taken off) is wrong.
/// </summary>
sealed partial class GameTarget
{
    // The profile's fields by the asset they keep, as the server keeps them.
    static readonly (string Asset, string Field)[] ProfileFields =
        [("GEM", "gems"), ("GOLD", "gold"), ("USER_EXP", "exp"), ("USER_ENERGY", "ap"), ("VIP_EXP", "vipExp"), ("PVP_COIN", "pvpCoin"), ("REAL_MONEY", "realMoney")];

    // An auction item's status while it takes bids (pending or bidding); any higher is closed.
    const int OpenLot = 1;

    string? PlayerId => _game.Get<IUserAccount>().currentUser?.userId;

    public IReadOnlyDictionary<string, long>? Purse()
    {
        if (PlayerId is not { } id) return null;
        JsonElement world;
        try { world = _server.GetWorldAsync().GetAwaiter().GetResult(); }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or TaskCanceledException) { return null; }
        if (!world.TryGetProperty("users", out var users) || !users.TryGetProperty(id, out var user)) return null;
        var purse = new Dictionary<string, long>(StringComparer.Ordinal);
        if (user.TryGetProperty("profile", out var profile))
            foreach (var (asset, field) in ProfileFields)
                if (profile.TryGetProperty(field, out var v) && v.TryGetInt64(out var n)) purse[asset] = n;
        if (user.TryGetProperty("items", out var items) && items.ValueKind == JsonValueKind.Array)
            foreach (var stack in items.EnumerateArray())
                if (stack.TryGetProperty("itemId", out var item) && stack.TryGetProperty("amount", out var amount) && amount.TryGetInt64(out var a))
                    purse["ITEM:" + item.GetString()] = purse.GetValueOrDefault("ITEM:" + item.GetString()) + a;
        if (user.TryGetProperty("heroes", out var heroes) && heroes.ValueKind == JsonValueKind.Array)
            foreach (var hero in heroes.EnumerateArray())
                if (hero.TryGetProperty("heroId", out var h) && hero.TryGetProperty("itemValue", out var shards) && shards.TryGetInt64(out var s))
                    purse["HERO_SHARD:" + h.GetString()] = s;
        // The gems of the player's leading bids on items still open, held by the server until he is outbid or buys out.
        long held = 0;
        if (world.TryGetProperty("auctions", out var auctions) && auctions.ValueKind == JsonValueKind.Array)
            foreach (var auction in auctions.EnumerateArray())
                if (auction.TryGetProperty("auctionItems", out var lots) && lots.ValueKind == JsonValueKind.Array)
                    foreach (var lot in lots.EnumerateArray())
                        if (lot.TryGetProperty("status", out var status) && status.TryGetInt32(out var st) && st <= OpenLot
                            && lot.TryGetProperty("currentMaxBid", out var bid) && bid.TryGetProperty("userId", out var bidder) && bidder.ValueKind == JsonValueKind.String
                            && bidder.GetString() == id && bid.TryGetProperty("amount", out var amount) && amount.TryGetInt64(out var a))
                            held += a;
        purse[Crawl.Held + "GEM"] = held;
        return purse;
    }

    // What a player is told of when it changes: not the experience toward VIP levels nor the money paid in.
    public bool Counted(string asset) => asset is not ("VIP_EXP" or "REAL_MONEY");

    // An item by the name the game gives it (a reward slot's), when the text table has one.
    public string NameOf(string asset) =>
        asset.StartsWith("ITEM:", StringComparison.Ordinal) && Game.Core.Localization.Exists("item_name_" + asset[5..]) ? Game.Core.Localization.Get("item_name_" + asset[5..]) : asset;

    // The key of the asset a bar's holder shows, as the purse keys it; null for what the purse does not hold.
    static string? KeyOf(int assetType, string? assetId) => (AssetType)assetType switch
    {
        AssetType.GEM => "GEM",
        AssetType.GOLD => "GOLD",
        AssetType.USER_ENERGY => "USER_ENERGY",
        AssetType.PVP_COIN => "PVP_COIN",
        AssetType.GUILD_COIN => "ITEM:1005004",
        AssetType.ITEM when !string.IsNullOrEmpty(assetId) => "ITEM:" + assetId,
        _ => null,
    };

    public IEnumerable<(string Asset, Node Icon)> BarIcons()
    {
        foreach (var node in _loop.Root.DescendantsAndSelf())
        {
            if (!node.ActiveInHierarchy || node.GetComponent<CurrencyNavbar>() is not { Enabled: true } bar) continue;
            foreach (var pair in bar.currencyPairList)
                if (pair.isUser && pair.currencyHolder is { icon.Node: { ActiveInHierarchy: true } icon } holder && KeyOf(holder.assetType, holder.assetId) is { } key)
                    yield return (key, icon);
        }
    }

    public IEnumerable<string> CountsAgainstWorld(IReadOnlyDictionary<string, long> purse)
    {
        foreach (var node in _loop.Root.DescendantsAndSelf())
        {
            if (!node.ActiveInHierarchy || node.GetComponent<CurrencyNavbar>() is not { Enabled: true } bar) continue;
            foreach (var pair in bar.currencyPairList)
            {
                var holder = pair.currencyHolder;
                if (!pair.isUser || holder.Node is not { ActiveInHierarchy: true } || holder.amountText is not { } text || string.IsNullOrWhiteSpace(text.Value)) continue;
                if (KeyOf(holder.assetType, holder.assetId) is not { } key) continue;
                long held = purse.GetValueOrDefault(key);
                var shown = Crawl.AmountsIn(text.Value).FirstOrDefault();
                if (shown == null || Crawl.Reads(shown, held)) continue;
                yield return $"the bar shows \"{text.Value}\" of {key} where the server holds {held} at {text.Node.Path}";
            }
        }
    }
}
