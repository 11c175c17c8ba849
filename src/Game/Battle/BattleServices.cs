using Game.Core.Resources;
using Game.Data.Economy;
using Game.Data.Tutorial;
using R3;

namespace Game.Battle;

// What the battle scene takes from the player-data and economy managers and the hero display helpers, each
// through a small interface here (faked in tests) that the managers serve.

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

/// <summary>The equipped skins as the pose and skin manager keeps them.</summary>
public sealed class PoseSkinsEquipped(Game.Data.Progression.UserPoseSkinManager skins) : IEquippedSkins
{
    public string LocalLoadSkinEquipped(string heroId) => skins.LocalLoadSkinEquipped(heroId);
}

/// <summary>The function locks as the process lock manager tells them.</summary>
public sealed class ProcessLocks(ProcessLockManager locks) : IFunctionLocks
{
    public bool CheckFunctionActive(FunctionLock functionLock) => locks.CheckFunctionActive(functionLock);
}

/// <summary>The background skeletons of the hero display helpers; none without a resource manager.</summary>
public sealed class HeroBackgroundSpines(ResourceManager? resources = null) : IHeroBackgroundSpines
{
    public Observable<AssetBundleRes> GetHeroBGSpine(string heroId, int pose, string skinId) =>
        resources == null ? Observable.Empty<AssetBundleRes>() : Game.Ui.Common.HeroUtility.GetHeroBGSpine(heroId, pose, skinId, resources);
}
