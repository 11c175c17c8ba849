namespace Game.Screens.Store.Gacha;

/// <summary>What a tap on the wish list did. <see cref="Chosen"/>: the astrology gacha's one hero, tapped again (in the grid
/// or its slot), which nothing removes; <see cref="EmptySlot"/>: a slot holding no hero.</summary>
public enum WishTap { Added, Removed, Replaced, Unchanged, Full, Fixed, Chosen, EmptySlot }

/// <summary>
/// The wish list's selection, in the order picked. The hero gacha's list holds up to <c>capacity</c> heroes, the
/// obtained (fixed) ones among them never removed; the astrology gacha's holds exactly one, which a tap on another
/// hero replaces. Every change makes a new list, so that observers of the value see it.
/// </summary>
public sealed class WishListSelection(bool astrology, int capacity, IEnumerable<string> fixedIds)
{
    readonly HashSet<string> _fixed = new(fixedIds, StringComparer.Ordinal);

    public bool Astrology { get; } = astrology;
    public int Capacity { get; } = capacity;
    public IReadOnlyList<string> Selected { get; private set; } = [];

    public bool IsFixed(string heroId) => _fixed.Contains(heroId);

    public bool Contains(string heroId) => Selected.Contains(heroId, StringComparer.Ordinal);

    /// <summary>Starts from <paramref name="ids"/> (duplicates and empty ids dropped, cut to the capacity; one at most for astrology).</summary>
    public void Reset(IEnumerable<string> ids) =>
        Selected = ids.Where(id => !string.IsNullOrEmpty(id)).Distinct(StringComparer.Ordinal).Take(Astrology ? 1 : Math.Max(Capacity, 0)).ToList();

    /// <summary>A tap on a grid cell's hero.</summary>
    public WishTap TapCell(string heroId)
    {
        if (Astrology)
        {
            if (Contains(heroId)) return WishTap.Chosen;
            Selected = [heroId];
            return WishTap.Replaced;
        }
        if (IsFixed(heroId)) return WishTap.Fixed;
        if (Contains(heroId)) return Remove(heroId);
        if (Selected.Count >= Capacity) return WishTap.Full;
        Selected = [.. Selected, heroId];
        return WishTap.Added;
    }

    /// <summary>A tap on selected slot <paramref name="index"/>: it removes a hero from the hero gacha's list only.</summary>
    public WishTap TapSlot(int index)
    {
        if (index < 0) return WishTap.Unchanged;
        if (index >= Selected.Count) return WishTap.EmptySlot;
        if (Astrology) return WishTap.Chosen;
        var heroId = Selected[index];
        return IsFixed(heroId) ? WishTap.Fixed : Remove(heroId);
    }

    WishTap Remove(string heroId)
    {
        Selected = Selected.Where(id => id != heroId).ToList();
        return WishTap.Removed;
    }

    /// <summary>The alert a tap shows, if any.</summary>
    public static string? AlertKey(WishTap tap) => tap switch
    {
        WishTap.Full => "NormalGachaWishListIsFulledAlert",
        WishTap.Fixed => "NormalGachaWishListHeroRecruitedAlert",
        WishTap.Chosen => "GachaWishListAstrologyChosenAlert",
        WishTap.EmptySlot => "GachaWishListEmptySlotAlert",
        _ => null,
    };
}
