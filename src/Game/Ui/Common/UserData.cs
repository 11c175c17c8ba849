using Game.Data.Progression;
using Game.Net.Records;
using R3;

namespace Game.Ui.Common;

// What the common widgets read of the user-data managers that later subsystems build. Each manager
// implements the interface named for what it gives; until then tests bind small fakes.

/// <summary>The user's item and currency counts (the user item manager).</summary>
public interface IUserItemCounts
{
    /// <summary>The user's amount of the asset: gems, gold, action points, guild coins and friend points from the profile or backpack, hero and monster-god shards from their records, else the backpack amount of the asset id; 0 when none.</summary>
    long GetUserItemCount(ItemData item);

    UserItem? GetUserItemById(string item_id);

    /// <summary>Pushes true after every change of the backpack.</summary>
    Observable<bool> onBackpackUpdated { get; }

    /// <summary>Pushes, after each item update, the changed items by item id.</summary>
    Observable<Dictionary<string, UserItem>> onUserItemUpdataList { get; }
}

/// <summary>The signed-in user and profile (the game account manager).</summary>
public interface IUserAccount
{
    User? currentUser { get; }

    /// <summary>Experience, action points, level and battle power are read from it.</summary>
    UserProfile? currentUserProfile { get; }

    /// <summary>Pushes the current profile after each change; subscribers get later pushes only.</summary>
    Observable<UserProfile> OnUserProfileUpdated { get; }
}

/// <summary>The total battle power of the current formation (the power manager).</summary>
public interface IBattlePower
{
    /// <summary>Signalled whenever a power source changes.</summary>
    Observable<bool> powerChange { get; }

    float power { get; }

    /// <summary>The power as a compact text (whole number, "0.0" format).</summary>
    string GetPowerSimplify();

    /// <summary>A new record on every read: the power before the last change and the change.</summary>
    PowerData powerData { get; }
}

/// <summary>The power before a change, the power now and the change itself.</summary>
public sealed class PowerData
{
    public float addPower;
    public float originPower;
    public float totlePower;

    /// <summary>Takes <paramref name="power"/> as the power now; the change is counted from <see cref="originPower"/>.</summary>
    public void setPower(float power)
    {
        totlePower = power;
        addPower = power - originPower;
    }
}

/// <summary>The user's souls (the soul manager).</summary>
public interface IUserSouls
{
    IReadOnlyList<UserSoul> userSoulList { get; }
    IReadOnlyDictionary<string, UserSoul> userSoulMap { get; }

    /// <summary>The soul's localized display name.</summary>
    string GetDisplayName(UserSoul soul);
}

/// <summary>The multi-player boss profile (the multi-boss manager): its stamina feeds the currency bar.</summary>
public interface IMultiBossProfile
{
    /// <summary>Empty (null) until the profile has been fetched.</summary>
    ReadOnlyReactiveProperty<MultiBossUserProfile?> multiBossUserProfile { get; }
}

/// <summary>Triggered packages waiting to be offered (the package manager).</summary>
public interface ITriggerPackages
{
    /// <summary>Step routine that offers each triggered package the player has not seen yet.</summary>
    System.Collections.IEnumerator ShowTriggerPackagePopup();
}

/// <summary>Typed access to the preference store with per-user keys (the preferences manager).</summary>
public interface IPlayerPrefs
{
    void SaveBool(bool isBelongToUser, string key, bool value);
    void SaveFloat(bool isBelongToUser, string key, float value);
    int LoadInt(string key, int defaultValue);
    float LoadFloat(string key, float defaultValue);
}
