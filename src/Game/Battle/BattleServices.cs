using Game.Core.Resources;
using Game.Data.Economy;
using R3;

namespace Game.Battle;

// What the battle scene takes from the player-data and economy managers. Each is a small interface here,
// so that the scene does not wait on those managers being built; the managers implement them and replace
// the stand-ins below in the container.

/// <summary>The player's equipped hero skins (the pose and skin manager).</summary>
public interface IEquippedSkins
{
    /// <summary>The skin equipped on a hero, as stored on this device: a skin number, "0" or empty for none.</summary>
    string LocalLoadSkinEquipped(string heroId);
}

/// <summary>The function locks of the tutorial progression (the process lock manager).</summary>
public interface IFunctionLocks
{
    /// <summary>Whether the function is unlocked.</summary>
    bool CheckFunctionActive(FunctionLock functionLock);
}

/// <summary>Hero background skeletons (the hero display helpers).</summary>
public interface IHeroBackgroundSpines
{
    /// <summary>The background skeleton bundle of a hero in a pose and skin; emits once, or ends without a value when there is none.</summary>
    Observable<AssetBundleRes> GetHeroBGSpine(string heroId, int pose, string skinId);
}

/// <summary>Stand-in until the pose and skin manager is bound: no hero wears a skin.</summary>
public sealed class NoEquippedSkins : IEquippedSkins
{
    public string LocalLoadSkinEquipped(string heroId) => "";
}

/// <summary>Stand-in until the process lock manager is bound: every function is still locked.</summary>
public sealed class NoFunctionsUnlocked : IFunctionLocks
{
    public bool CheckFunctionActive(FunctionLock functionLock) => false;
}

/// <summary>Stand-in until the hero display helpers are bound: no background skeletons.</summary>
public sealed class NoHeroBackgroundSpines : IHeroBackgroundSpines
{
    public Observable<AssetBundleRes> GetHeroBGSpine(string heroId, int pose, string skinId) => Observable.Empty<AssetBundleRes>();
}
