using System.Globalization;
using Engine.Animation;
using Engine.Core;
using Engine.Storage;
using Engine.Ui;
using Game.Core;
using Game.Core.Resources;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Ui.Figures;
using R3;

namespace Game.Ui.Common;

public enum LoadFromFileHeroImageType
{
    card = 0,
    icon = 1,
    gacha = 2,
}

public enum LoadFromFileHeroRarityImageType
{
    fomation = 0,
    heroItem = 1,
    rareColor = 2,
    heroRare = 3,
    heroList = 4,
}

/// <summary>
/// What the screens show of a hero, from its id, rarity, class, camp, gender and pose: the keys of its
/// skill, bond and story texts, its frame and type sprites, the paths of its pictures and the bundles
/// of its figures. Every name rule lives here once. Hero ids come from the server: a path built from an
/// id that would leave the asset folder is refused (logged) and nothing is loaded.
/// </summary>
public static class HeroUtility
{
    public const string FrameHero = "FrameHero", IconHeroRare = "IconHeroRare", IconHeroType = "IconHeroType", IconHero = "IconHero";
    public const string SkillIcon = "SkillIcon", CampsiteHero = "CampsiteHero";

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
    static string Two(int n) => n.ToString("00", CultureInfo.InvariantCulture);

    // ---------------- colours ----------------

    public static string GetRarityColorString(int rarity) => rarity switch
    {
        0 => "66AAFF",
        1 => "DD88FF",
        2 => "FF9933",
        3 => "33EEEE",
        _ => "FFFFFF",
    };

    public static string GetRarityColorString(HeroRarity rarity) => GetRarityColorString((int)rarity);

    public static Color GetRarityColor(int rarity) => Color.Hex("#" + GetRarityColorString(rarity) + "FF");

    /// <summary>Atlases are fetched on demand by the sprite helpers; nothing to do up front.</summary>
    public static void LoadAllAtlas() { }

    // ---------------- text keys ----------------

    public static string GetSkillName(string heroId, HeroRarity rarity) => Localization.Get($"{heroId}_{rarity}_skill_name");
    public static string GetSkillContent(string heroId, HeroRarity rarity) => Localization.Get($"{heroId}_{rarity}_active_content");
    public static string GetURSkillContent(string heroId, int awakening) => Localization.Get($"{heroId}_{N(awakening)}_URSkill_content");
    public static string GetNormalAttackName(string heroId) => Localization.Get($"{heroId}_NormalAttack_name");
    public static string GetNormalAttackContent(string heroId) => Localization.Get($"{heroId}_NormalAttack_content");
    public static string GetHolyAttackName(string heroId) => Localization.Get($"{heroId}_HolyAttack_name");
    public static string GetHolyAttackContent(string heroId) => Localization.Get($"{heroId}_HolyAttack_content");
    public static string GetPassiveSkillName(string heroId, string star) => Localization.Get($"{heroId}_passive{star}_name");
    public static string GetPassiveSkillContent(string heroId, string star) => Localization.Get($"{heroId}_passive{star}_content");
    public static string GetAwakeSkillName(string heroId, int star) => Localization.Get($"{heroId}_{N(star)}_AwakeSkill_name");
    public static string GetAwakeSkillContent(string heroId, int star) => Localization.Get($"{heroId}_{N(star)}_AwakeSkill_content");
    public static string GetSpKizunaName(string heroId) => Localization.Get($"{heroId}_spkizuna_name");
    public static string GetSpKizunaDesc(string heroId) => Localization.Get($"{heroId}_spkizuna_desc");
    public static string GetKizunaName(string heroId, string relationHeroId) => Localization.Get($"{heroId}_kizuna_{relationHeroId}_name");
    public static string GetKizunaDesc(string heroId, string relationHeroId) => Localization.Get($"{heroId}_kizuna_{relationHeroId}_desc");
    public static string GetHeroStory(string heroId) => Localization.Get($"{heroId}_HeroStory");

    // ---------------- sprites ----------------

    public static void LoadNormalAttackIcon(string id, Image? picture) => UiSprites.Load(SkillIcon, "Skillicon_Hero_NormalAttack", picture);
    public static void LoadHolyAttackIcon(string id, Image? picture) => UiSprites.Load(SkillIcon, "Skillicon_Hero_HolyAttack", picture);
    public static void LoadAwakeSkillIcon(string id, Image? picture) => UiSprites.Load(SkillIcon, "Skillicon_Hero_AwakeSkill", picture);
    public static void LoadPassiveIcon(string id, string star, Image? picture) => UiSprites.Load(SkillIcon, "Skillicon_Hero_Passive" + star, picture);

    /// <summary>The (atlas, sprite) of a rarity frame of that kind; null for a kind outside the enumeration.</summary>
    public static (string atlas, string sprite)? HeroRaritySprite(LoadFromFileHeroRarityImageType imageType, HeroRarity type) => imageType switch
    {
        LoadFromFileHeroRarityImageType.fomation => (FrameHero, "frame_hero_formarion_frame_" + Two((int)type + 1)),
        LoadFromFileHeroRarityImageType.heroItem => (FrameHero, "frame_heroitem_frame_" + Two((int)type + 1)),
        LoadFromFileHeroRarityImageType.rareColor => (FrameHero, "frame_heroitem_frame_rarecolor_" + Two((int)type + 1)),
        LoadFromFileHeroRarityImageType.heroRare => (IconHeroRare, "icon_heroRare_" + type),
        LoadFromFileHeroRarityImageType.heroList => (FrameHero, "frame_hero_list_rare_" + N((int)type)),
        _ => null,
    };

    public static void LoadHeroRarityImageFromFile(LoadFromFileHeroRarityImageType imageType, HeroRarity type, Image? picture)
    {
        if (HeroRaritySprite(imageType, type) is { } s) UiSprites.Load(s.atlas, s.sprite, picture);
    }

    static string Small(bool isSmall) => isSmall ? "_s" : "";

    public static void LoadHeroTypeImageFromFile(HeroType type, Image? picture, bool isSmall) =>
        UiSprites.Load(IconHeroType, "icon_herotype_class_" + N((int)type + 1) + Small(isSmall), picture);

    public static void LoadHeroTypeAvatarImageFromFile(HeroType type, Image? picture) =>
        UiSprites.Load(IconHeroType, "icon_heroavatar_faction_" + Two((int)type + 1), picture);

    public static void LoadHeroFactionImageFromFile(Campsite camp, Image? picture, bool isSmall) =>
        UiSprites.Load(IconHeroType, "icon_herotype_faction_" + N((int)camp + 1) + Small(isSmall), picture);

    public static void LoadHeroFactionAvatarImageFromFile(Campsite camp, Image? picture) =>
        UiSprites.Load(IconHeroType, "icon_heroavatar_faction_" + Two((int)camp + 1), picture);

    public static void LoadHeroSmallFlagFactionImageFromFile(Campsite camp, Image? picture) =>
        UiSprites.Load(IconHeroType, "icon_herotype_smallflag_faction_" + N((int)camp + 1), picture);

    public static void LoadHeroGenderImageFromFile(HeroGender heroGender, Image? picture) =>
        UiSprites.Load(IconHeroType, "icon_herotype_category_" + N((int)heroGender + 1), picture);

    public static void LoadHeroGenderAvatarImageFromFile(HeroGender gender, Image? picture) =>
        UiSprites.Load(IconHeroType, "icon_heroavatar_category_" + Two((int)gender + 1), picture);

    public static void LoadHeroCampsiteImageFromFile(string heroId, Image? picture)
    {
        if (heroId.Length > 4) Logger.Debug("[Warning]LoadHeroCampsiteImageFromFile heroId is invalid :" + heroId);
        UiSprites.Load(CampsiteHero, "heroimage_campsite_" + heroId, picture);
    }

    /// <summary>The hero's head icon of the icon atlas.</summary>
    public static void LoadHeroIcon(string heroId, Image? picture) => UiSprites.Load(IconHero, heroId, picture);

    // ---------------- picture paths ----------------

    /// <summary>The relative path of a hero picture; empty (logged) when the id would lead out of the asset folder.</summary>
    public static string LoadHeroImageFromFile(string heroId, LoadFromFileHeroImageType kind) => Guarded(kind == LoadFromFileHeroImageType.gacha
        ? $"/Images/GachaHeros/heroimage_gacha_{heroId}.png"
        : $"/Images/Heros/{heroId}/{kind}.png");

    public static string LoadHeroSkinCardImageFromFile(string heroId, string skinId) => Guarded($"/Images/HeroSkin/card_{heroId}S{skinId}.png");

    /// <summary>Whether a path built from server ids stays inside the asset folder.</summary>
    public static bool IsSafeAssetPath(string path) =>
        path.Length > 1 && path[0] == '/' && SafePath.TryCombine(Config.PersistentAssetsDirectory, path[1..], out _);

    static string Guarded(string path)
    {
        if (IsSafeAssetPath(path)) return path;
        Logger.Warning("hero path refused: " + path);
        return "";
    }

    // ---------------- potentials ----------------

    /// <summary>Talent slot to the hero's potential of that slot (the later entry of a slot wins); empty without a hero or potentials.</summary>
    public static Dictionary<int, UserHeroPotential> GetHeroPotentialRecord(UserHero? userHero)
    {
        var map = new Dictionary<int, UserHeroPotential>();
        foreach (var p in userHero?.heroPotential ?? [])
            if (p != null) map[p.heroTalent] = p;
        return map;
    }

    // ---------------- figures ----------------

    static readonly string[] StandPoses = ["_StandPose", "_Pose2"];
    static readonly string[] LevelPoses = ["_Lv1", "_Lv1A", "_Lv2", "_Lv2A", "_Lv3"];

    static string Bundle(string path) => path + "." + Config.AssetsBundleExtension;

    /// <summary>The bundle path of the hero's battle figure: "Hero{id}", or "Hero{id}_Lv1" when the plain one exists nowhere.</summary>
    public static string GetHeroSpinePath(string heroId, ResourceManager? resources = null)
    {
        var path = Bundle($"/Spines/Heros/{heroId}/Hero{heroId}");
        if (!IsSafeAssetPath(path)) return "";
        var rm = resources ?? ResourceManager.Instance;
        return rm.IsExistEx(ResourceManager.FullPath(path)) ? path : Bundle($"/Spines/Heros/{heroId}/Hero{heroId}_Lv1");
    }

    /// <summary>Loads the hero's battle figure bundle; a failed load (or a refused id) ends the stream in an error.</summary>
    public static Observable<AssetBundleRes> GetHeroSpine(string heroId, ResourceManager? resources = null)
    {
        var path = GetHeroSpinePath(heroId, resources);
        if (path.Length == 0)
        {
            Logger.Warning("hero skeleton refused for id " + heroId);
            return Observable.Throw<AssetBundleRes>(new UnsafePathException(heroId, "hero id leads out of the asset folder"));
        }
        return (resources ?? ResourceManager.Instance).LoadAssetBundleAsync(path);
    }

    public static string GetHeroBGSpineName(string heroId, int poseId, string skinId)
    {
        string suffix;
        if (skinId != "0") suffix = "_S0" + skinId;
        else
        {
            var poses = heroId.StartsWith('2') ? StandPoses : LevelPoses;
            suffix = poses[Math.Clamp(poseId - 1, 0, poses.Length - 1)];
        }
        return "HeroBG" + heroId + suffix;
    }

    public static string GetHeroBGSpinePath(string heroId, int poseId, string skinId)
    {
        var folder = skinId == "0" ? heroId : heroId + "_S0" + skinId;
        return Guarded(Bundle("/Spines/Heros/" + folder + "/" + GetHeroBGSpineName(heroId, poseId, skinId)));
    }

    /// <summary>Loads the background figure bundle; a failure is logged and the stream ends without a value.</summary>
    public static Observable<AssetBundleRes> GetHeroBGSpine(string heroId, int poseId, string skinId, ResourceManager? resources = null)
    {
        var path = GetHeroBGSpinePath(heroId, poseId, skinId);
        if (path.Length == 0) return Observable.Empty<AssetBundleRes>();
        return (resources ?? ResourceManager.Instance).LoadAssetBundleAsync(path).Catch<AssetBundleRes, Exception>(e =>
        {
            // The demo ships no figure bundles: every caller stands the generated figure in, so this is no error.
            Logger.Debug($"hero {heroId}: no background figure bundle at {path} ({e.Message}); the generated figure stands in");
            return Observable.Empty<AssetBundleRes>();
        });
    }

    /// <summary>
    /// Makes the background figure under <paramref name="parent"/> from the pose's template (whatever the skin); null
    /// for a missing bundle, an error when the bundle lacks the template. With the background picture the figure stays
    /// transparent until the picture is in place.
    /// </summary>
    public static Observable<Node?> GetHeroBGSpineObject(string heroId, int poseId, string skinId, Node parent, bool withBackgroundImage,
        ResourceManager? resources = null) =>
        GetHeroBGSpine(heroId, poseId, skinId, resources).SelectMany(bundle =>
        {
            if (bundle.Get == null) return Observable.Return<Node?>(null);
            var name = GetHeroBGSpineName(heroId, poseId, "0");
            if (bundle.GetSpinePrefab(name) is not { } template)
                return Observable.Throw<Node?>(new InvalidOperationException($"bundle {bundle.name} holds no {name}"));
            var copy = template.Instantiate(null, parent);
            foreach (var skeleton in copy.GetComponentsInChildren<SkeletonGraphic>(includeInactive: true)) skeleton.RaycastTarget = false;
            if (withBackgroundImage)
            {
                copy.GetOrAddComponent<FadeGroup>().Alpha = 0;
                SkeletonGraphicBackground.AddBackgroundImage(copy, (TextureRes?)null, showSpine: true, resources: resources);
            }
            return Observable.Return<Node?>(copy);
        });
}

/// <summary>
/// Hero figures for the loaders: the battle figure and the large background figure of a hero come from its
/// downloaded skeleton bundle, and from the figure generator where the bundle cannot be loaded (the demo ships none).
/// </summary>
public sealed class HeroSpines(ResourceManager? resources = null, HeroFigures? figures = null) : IHeroSpines
{
    readonly HeroFigures _figures = figures ?? new HeroFigures();

    public Observable<AssetBundleRes> GetHeroSpine(string heroId) =>
        HeroUtility.GetHeroSpine(heroId, resources).Catch<AssetBundleRes, Exception>(e =>
        {
            Logger.Debug($"hero {heroId}: no skeleton bundle ({e.Message}); the generated figure shows");
            return Observable.Return(AssetBundleRes.StandIn(StandInPrefix + heroId));
        });

    const string StandInPrefix = "Hero";

    public Node? CreateSpine(AssetBundleRes bundle)
    {
        if (bundle.Get == null)
        {
            var id = bundle.name.StartsWith(StandInPrefix, StringComparison.Ordinal) ? bundle.name[StandInPrefix.Length..] : bundle.name;
            return FigureGenerator.CreateNode(_figures.Look(id));
        }
        return bundle.GetSpinePrefab(null)?.Instantiate();
    }

    public void Unload(AssetBundleRes bundle)
    {
        if (bundle.Get != null) (resources ?? ResourceManager.Instance).Unload(bundle);
    }

    public Observable<Node> LoadBackground(string heroId, int poseId, string skinId)
    {
        if (resources == null) return Observable.Return(_figures.Background(heroId, poseId, skinId));
        return Observable.Create<Node>(observer =>
        {
            var shown = false;
            return HeroUtility.GetHeroBGSpine(heroId, poseId, skinId, resources).Take(1).Subscribe(bundle =>
            {
                // The pose's template serves every skin; the skin's bundle carries the skin's pictures.
                var template = bundle.Get == null ? null : bundle.GetSpinePrefab(HeroUtility.GetHeroBGSpineName(heroId, poseId, "0"));
                if (template == null)
                {
                    Logger.Warning($"hero {heroId}: background bundle {bundle.name} holds no figure; the generated figure shows");
                    Unload(bundle);
                    return;
                }
                var node = template.Instantiate();
                node.AddComponent(new ReleaseOnDestroy(() => Unload(bundle)));
                shown = true;
                observer.OnNext(node);
            }, _ =>
            {
                if (!shown) observer.OnNext(_figures.Background(heroId, poseId, skinId));
                observer.OnCompleted();
            });
        });
    }

    sealed class ReleaseOnDestroy(Action release) : Component
    {
        protected override void OnDestroy() => release();
    }
}
