using Game.Core;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui.Common;
using R3;

namespace Game.Screens.Home.Events;

/// <summary>The skin event's rules without a screen: a step's state, the figure and preview paths, the claim's two halves.</summary>
public static class SkinEventRules
{
    /// <summary>
    /// A step's state from the hero's star and the player's record alone: claimed when the record lists its reward id
    /// (what a claim sends and the server records), claimable when the star reaches its requirement, locked otherwise.
    /// Recomputed on every hero update and record, so a claimed step never turns claimable again.
    /// </summary>
    public static RewardProgressState StateOf(SkinEventRewardSetting step, int star, IEnumerable<int>? claimRecord)
    {
        if (claimRecord?.Contains(step.rewardId) == true) return RewardProgressState.CLAIMED;
        return star >= step.require ? RewardProgressState.UNCLAIMED : RewardProgressState.DISABLED;
    }

    /// <summary>A hero id's folder: the id when shorter than 5 characters, else its first four.</summary>
    public static string ShortId(string heroId) => heroId.Length < 5 ? heroId : heroId[..4];

    /// <summary>
    /// The hero's figure bundle: its first pose's background figure when that file exists, else the level-one figure of
    /// its folder. Both go through the guarded asset path check; an id that would leave the asset folder gives "".
    /// </summary>
    public static string FigurePath(string heroId, Func<string, bool> exists)
    {
        var path = HeroUtility.GetHeroBGSpinePath(heroId, 1, "0");
        if (path.Length > 0 && exists(path)) return path;
        var shortId = ShortId(heroId);
        var fallback = $"/Spines/Heros/{shortId}/HeroBG{shortId}_Lv1.{Config.AssetsBundleExtension}";
        return HeroUtility.IsSafeAssetPath(fallback) ? fallback : "";
    }

    /// <summary>The preview's skin id of a skin reward: "1001::1" becomes "1001_Lv1".</summary>
    public static string PreviewSkinId(string? assetId) => (assetId ?? "").Replace("::", "_Lv", StringComparison.Ordinal);

    /// <summary>The preview's figure bundle of a skin id; "" for an id that would leave the asset folder.</summary>
    public static string PreviewPath(string skinId)
    {
        var path = $"/Spines/Heros/{ShortId(skinId)}/HeroBG{skinId}.{Config.AssetsBundleExtension}";
        return HeroUtility.IsSafeAssetPath(path) ? path : "";
    }

    public static string SkinNameKey(string skinId) => "character_skin_name_" + skinId.Replace("_Lv", "_", StringComparison.Ordinal);
}

/// <summary>
/// One claim of a step: the reply and, with a story, the story's end. The rewards open once both have come, in either
/// order, and only once; a claim that fails (refused or timed out) opens nothing and reports it once.
/// </summary>
public sealed class SkinClaim(bool hasStory, Action<List<ItemData>> showRewards, Action failed)
{
    bool _storyEnded = !hasStory, _replied, _done;
    List<ItemData>? _rewards;

    public bool IsDone => _done;

    public void Replied(RewardSetting[]? rewards)
    {
        if (_done) return;
        _replied = true;
        _rewards = (rewards ?? []).Where(r => r != null).Select(r => r.ToItemData()).ToList();
        TryOpen();
    }

    /// <summary>The story ended, or could not play.</summary>
    public void StoryEnded()
    {
        _storyEnded = true;
        TryOpen();
    }

    /// <summary>The request ended: without a reply it failed.</summary>
    public void Ended()
    {
        if (_replied || _done) return;
        _done = true;
        failed();
    }

    void TryOpen()
    {
        if (_done || !_replied || !_storyEnded) return;
        _done = true;
        showRewards(_rewards ?? []);
    }
}

/// <summary>
/// Places a character figure from its bundle in a holder. A missing bundle, a failed load or a refused path places the
/// skeleton stand-in instead (the failure logged), drawn as the character's figure card, so the screen always shows one.
/// </summary>
public static class SkinFigures
{
    /// <summary>A figure's scale in its holder: a full figure about 470 by 750 layout units.</summary>
    public const float FigureScale = 0.28f;

    /// <summary>
    /// Loads <paramref name="path"/> into <paramref name="holder"/>; <paramref name="characterId"/> names the stand-in and gives its
    /// card; <paramref name="placed"/> runs once the figure or the stand-in is in place.
    /// </summary>
    public static IDisposable Load(Engine.Core.Node holder, string path, string characterId, Game.Core.Resources.ResourceManager? resources,
        Action<Engine.Core.Node>? placed = null, float scale = FigureScale)
    {
        void Place(Engine.Core.Node figure)
        {
            if (holder.IsDestroyed) return;
            foreach (var old in holder.Children.ToArray()) old.Destroy();
            figure.SetParent(holder);
            // The figure stands on the holder's floor, at the holder's scale of figures.
            figure.AnchorMin = figure.AnchorMax = figure.Pivot = new System.Numerics.Vector2(0.5f, 0);
            figure.AnchoredPosition = System.Numerics.Vector2.Zero;
            figure.LocalScale = new System.Numerics.Vector2(scale, scale);
            foreach (var skeleton in figure.GetComponentsInChildren<Engine.Animation.SkeletonGraphic>(includeInactive: true)) skeleton.RaycastTarget = false;
            placed?.Invoke(figure);
        }
        if (resources == null || path.Length == 0)
        {
            Place(StandIn(characterId));
            return Disposable.Empty;
        }
        var shown = false;
        return resources.LoadAssetBundleAsync(path).Subscribe(bundle =>
        {
            if (shown) return;
            shown = true;
            Place(bundle.GetSpinePrefab(null)?.Instantiate() ?? StandIn(characterId));
        }, result =>
        {
            if (result.IsFailure) Logger.Error("[Error] Load Asset : $" + path + " \n" + result.Exception?.StackTrace);
            if (!shown) Place(StandIn(characterId));
            shown = true;
        });
    }

    /// <summary>The skeleton stand-in of a character (its animations play unseen) under its figure card.</summary>
    public static Engine.Core.Node StandIn(string characterId)
    {
        var node = HomeCharacterStandIn.Create(characterId);
        foreach (var skeleton in node.GetComponentsInChildren<Engine.Animation.SkeletonGraphic>(includeInactive: true)) skeleton.Color = Engine.Core.Color.Clear;
        var heroId = SkinEventRules.ShortId(characterId);
        var name = Localization.Exists("hero_name_" + heroId) ? Localization.Get("hero_name_" + heroId) : "";
        var art = new Game.Ui.Theme.FigureCardArt(name.Length > 0 ? name[..1] : "英", Game.Ui.Theme.ArtCatalog.Hue(heroId));
        Game.Ui.Theme.Themed.Image("FigureCard", art).Fill().Under(node);
        return node;
    }
}
