using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Storage;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.MainPage;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Home;

// The home character: which one stands there and how it is framed, the touch, view mode, and the
// developer list of downloaded backgrounds.
public sealed partial class MainPageBg
{
    /// <summary>The stored zoom setting; none when absent, empty or unreadable.</summary>
    public ZoomSetting? mainPageSetting =>
        MainPageSetting.ReadZoomSetting(playerPrefsManager.LoadString(MainPageSetting.PlayerPrefsData.MainPageZoomKey, ""));

    /// <summary>Shows a home character; without an id, the stored one (the zoom setting's when there is one).</summary>
    public void SetHeroBg(string? heroId)
    {
        var (id, pose, skin) = HomeCharacterChoice(heroId);
        if (!string.IsNullOrEmpty(heroId)) currentHeroId = id;
        characterCanvas?.SetHeroSpine(id, pose, skin, CharacterCanvasControl.Type.MainPage,
            data =>
            {
                currentHeroId = id;
                playerPrefsManager.SaveString(true, MainPageSetting.PlayerPrefsData.MainPageHeroKey, id);
                if (data.heroGameObject != null) SetDefaultSpineScale(data.heroGameObject, true);
            },
            data =>
            {
                heroAnimation = data.heroBgSpine?.GetComponentInChildren<SkeletonGraphic>(includeInactive: true);
                // The canvas shows a new character transparent; one without a background picture to wait for comes in now.
                if (data.heroBgSpine is { } shown && shown.GetComponent<SkeletonGraphicBackground>() == null && UiFx.FadeAlpha(shown) == 0)
                    UiFx.TweenFadeAlpha(shown, 1f, 0.3f, Utility.EaseInOutCurve);
            });
    }

    /// <summary>The character, pose and skin to show for an id (empty: the stored choice, then "1207").</summary>
    public (string heroId, int pose, string skinId) HomeCharacterChoice(string? heroId)
    {
        if (!string.IsNullOrEmpty(heroId)) return (heroId, 1, "0");
        var id = playerPrefsManager.LoadString(MainPageSetting.PlayerPrefsData.MainPageHeroKey, MainPageSetting.DefaultHeroId);
        int pose = 1;
        var skin = "0";
        if (mainPageSetting is { } setting)
        {
            id = setting.HeroId ?? id;
            pose = setting.poseId;
            skin = setting.skinId ?? "0";
        }
        return (string.IsNullOrEmpty(id) ? MainPageSetting.DefaultHeroId : id, pose, skin);
    }

    /// <summary>The framing: the stored one when it is for the character shown and asked for, else the default.</summary>
    public void SetDefaultSpineScale(Node obj, bool loadFromSetting)
    {
        obj.Pivot = HeroBG_pivot;
        if (loadFromSetting && mainPageSetting is { } setting && setting.HeroId == currentHeroId)
        {
            obj.LocalScale = new Vector2(setting.Scale!.x, setting.Scale.y);
            obj.AnchoredPosition = new Vector2(setting.Position!.x, setting.Position.y);
            return;
        }
        obj.LocalScale = HeroBG_defaultScale;
        obj.AnchoredPosition = HeroBG_defaultPos;
    }

    /// <summary>A touch on the character plays "touch" once; further taps wait for it to end.</summary>
    public void OnClickPetBg()
    {
        if (heroAnimation is not { IsRemoved: false } skeleton || isHeroClicked) return;
        // Without "touch" there is nothing to wait for: the next tap may try again.
        if (!skeleton.HasAnimation("touch")) return;
        isHeroClicked = true;
        var touch = skeleton.SetAnimation(0, "touch", false);
        touch.MixDuration = 0.2f;
        touch.Complete += _ =>
        {
            isHeroClicked = false;
            skeleton.SetAnimation(0, "idle", true);
        };
    }

    /// <summary>View mode: the menus go, the character takes its default framing and plays "encounter" once.</summary>
    public void OnClickZoomButton()
    {
        FadeOut();
        if (heroAnimation is not { IsRemoved: false } skeleton) return;
        var obj = characterCanvas?._GetData(CharacterCanvasControl.Type.MainPage).heroGameObject;
        if (obj is { IsDestroyed: false }) SetDefaultSpineScale(obj, false);
        if (!skeleton.HasAnimation("encounter")) return;
        var background = skeleton.Node.GetComponentInParent<HeroBG>();
        background?.OnChangeAnimation("encounter");
        var encounter = skeleton.SetAnimation(0, "encounter", false);
        encounter.Complete += _ =>
        {
            background?.OnChangeAnimation("idle");
            isHeroClicked = false;
            skeleton.SetAnimation(0, "idle", true);
        };
    }

    /// <summary>Names of the hero background files already downloaded under "/Spines/Heros/".</summary>
    public void GatherHeroesBGList()
    {
        HeroBGs.Clear();
        if (!SafePath.TryCombine(Config.PersistentAssetsDirectory, "Spines/Heros", out var folder) || !Directory.Exists(folder)) return;
        var extension = "." + Config.AssetsBundleExtension;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "HeroBG*" + extension, SearchOption.AllDirectories))
            {
                var name = Path.GetFileName(file);
                HeroBGs.Add(name["HeroBG".Length..^extension.Length]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Warning($"MainPageBg: the hero backgrounds could not be listed ({e.Message})");
        }
    }

    /// <summary>Downloads one hero background file and shows it once it is there; the shown id changes only then.</summary>
    public void SetHeroBgOdd(string heroId)
    {
        if (heroId == currentHeroId || downloadAssetManager == null) return;
        if (HeroBackgroundPath(heroId) is not { } path)
        {
            Logger.Warning($"MainPageBg: refused hero id '{heroId}' for a background download");
            return;
        }
        downloadAssetManager.DownloadOddFile(path).Take(1).Subscribe(ok =>
        {
            if (ok && !IsGone) SetHeroBg(heroId);
        }).AddTo(this);
    }

    /// <summary>"/Spines/Heros/" + the id's first four characters + "/HeroBG" + id + the bundle extension; null for an id that could leave that folder.</summary>
    public static string? HeroBackgroundPath(string heroId)
    {
        if (string.IsNullOrEmpty(heroId) || heroId.IndexOfAny(['/', '\\', '\0']) >= 0 || heroId.Contains("..", StringComparison.Ordinal)) return null;
        var folder = heroId.Length > 4 ? heroId[..4] : heroId;
        var relative = "Spines/Heros/" + folder + "/HeroBG" + heroId + "." + Config.AssetsBundleExtension;
        return SafePath.TryCombine(Config.PersistentAssetsDirectory, relative, out _) ? "/" + relative : null;
    }

    // The backdrop lives on the character canvas, behind the character, and shows with the page.
    void AddBackdrop()
    {
        if (characterCanvas == null || _backdrop != null) return;
        _backdrop = UI.Node("MainPageBackdrop").Stretch().Add(new CachedArtImage { Art = new HomeBackdropArt() }).Node;
        _backdrop.SetParent(characterCanvas.Node, 0);
        _backdrop.SetActive(IsActiveAndEnabled);
    }

    void ShowCharacter(bool show)
    {
        if (characterCanvas is not { IsRemoved: false } canvas) return;
        _backdrop?.SetActive(show);
        // The chooser took the character over (it sets the figure up before this page steps aside): it stays.
        if (!show && _chooserOpen) return;
        if (!show) canvas.HideHero(CharacterCanvasControl.Type.MainPage);
        else if (canvas._GetData(CharacterCanvasControl.Type.MainPage).heroGameObject is { IsDestroyed: false } hero) hero.SetActive(true);
    }
}
