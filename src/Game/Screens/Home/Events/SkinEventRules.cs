using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Resources;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui.Common;
using Game.Ui.Figures;
using Game.Ui.Theme;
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

    /// <summary>The skin an event gives: the asset id ("1001::1") of the first skin among its steps' rewards, or null.</summary>
    public static string? EventSkin(IEnumerable<SkinEventRewardSetting> steps, int eventId) =>
        steps.Where(s => s.eventId == eventId).SelectMany(s => s.rewards ?? []).FirstOrDefault(r => r?.assetType == AssetType.SKIN)?.assetId;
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
/// Places a character figure from its bundle in a holder, standing on the holder's floor. A missing bundle, a failed
/// load or a refused path places the stand-in instead (a failed load of a bundle that is there logged): the character's generated figure when its
/// settings row is known, else its figure card, so the screen always shows one.
/// </summary>
public static class SkinFigures
{
    /// <summary>A bundle figure's scale in its holder: a full figure about 470 by 750 layout units.</summary>
    public const float FigureScale = 0.28f;

    /// <summary>
    /// Loads <paramref name="path"/> into <paramref name="holder"/>; <paramref name="characterId"/> names the stand-in and
    /// <paramref name="look"/> gives its generated figure; <paramref name="placed"/> runs once a figure is in place.
    /// </summary>
    public static IDisposable Load(Node holder, string path, string characterId, FigureLook? look, ResourceManager? resources, Action<Node>? placed = null)
    {
        void Place(Node figure, float scale)
        {
            if (holder.IsDestroyed) return;
            foreach (var old in holder.Children.ToArray()) old.Destroy();
            figure.SetParent(holder);
            figure.AnchorMin = figure.AnchorMax = figure.Pivot = new Vector2(0.5f, 0);
            figure.AnchoredPosition = Vector2.Zero;
            figure.LocalScale = new Vector2(scale, scale);
            foreach (var skeleton in figure.GetComponentsInChildren<SkeletonGraphic>(includeInactive: true)) skeleton.RaycastTarget = false;
            placed?.Invoke(figure);
        }
        void PlaceStandIn() => Place(StandIn(characterId, look, out var scale, holder.SizeDelta), scale);
        // A bundle never downloaded is no failure: the stand-in takes its place at once, without an error line.
        if (resources == null || path.Length == 0 || !resources.IsExistEx(ResourceManager.FullPath(path)))
        {
            PlaceStandIn();
            return Disposable.Empty;
        }
        var shown = false;
        return resources.LoadAssetBundleAsync(path).Subscribe(bundle =>
        {
            if (shown) return;
            shown = true;
            if (bundle.GetSpinePrefab(null)?.Instantiate() is { } figure) Place(figure, FigureScale);
            else PlaceStandIn();
        }, result =>
        {
            if (result.IsFailure) Logger.Error("[Error] Load Asset : $" + path + " \n" + result.Exception?.StackTrace);
            if (!shown) PlaceStandIn();
            shown = true;
        });
    }

    /// <summary>
    /// The stand-in of a character: its generated figure fitted to the holder, or, without a settings row, the skeleton
    /// stand-in (its animations play unseen) under the character's figure card.
    /// </summary>
    public static Node StandIn(string characterId, FigureLook? look, out float scale, Vector2 holder)
    {
        if (look != null)
        {
            var figure = FigureGenerator.CreateNode(look);
            var size = figure.SizeDelta;
            scale = size.X > 0 && size.Y > 0 ? MathF.Min(holder.X / size.X, holder.Y / size.Y) * 0.92f : 1;
            return figure;
        }
        scale = FigureScale;
        var node = HomeCharacterStandIn.Create(characterId);
        foreach (var skeleton in node.GetComponentsInChildren<SkeletonGraphic>(includeInactive: true)) skeleton.Color = Color.Clear;
        var heroId = SkinEventRules.ShortId(characterId);
        var name = Localization.Exists("hero_name_" + heroId) ? Localization.Get("hero_name_" + heroId) : "";
        Themed.Image("FigureCard", new FigureCardArt(name.Length > 0 ? name[..1] : "英", ArtCatalog.Hue(heroId))).Fill().Under(node);
        return node;
    }

    /// <summary>The generated figure of a skin: the hero's own, its colours shifted by the skin number.</summary>
    public static FigureLook? SkinLook(HeroSetting? hero, string skinId)
    {
        if (hero == null) return null;
        var at = skinId.IndexOf("_Lv", StringComparison.Ordinal);
        var number = at >= 0 && int.TryParse(skinId.AsSpan(at + 3), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
        return FigureLook.Hero(hero) with { PaletteShift = number % 5 + 1 };
    }
}

/// <summary>The skin event's countdown text, shared by its page and its popup.</summary>
public static class SkinCountdown
{
    public const string RemainTimeKey = "EventSkinPageRemainTime";

    /// <summary>Shows the time left at once and then every second, one second less each time.</summary>
    public static System.Collections.IEnumerator Run(Text? text, long remaining)
    {
        while (true)
        {
            Show(text, remaining);
            remaining--;
            yield return new WaitForSeconds(1);
        }
    }

    public static void Show(Text? text, long seconds)
    {
        if (text != null) text.Value = Localization.Format(RemainTimeKey, Utility.TimeLeftString(Math.Max(0, seconds), false, false, false));
    }
}
