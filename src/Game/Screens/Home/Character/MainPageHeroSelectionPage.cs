using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core.MainPage;
using Game.Data.Progression;
using Game.Net;
using Game.Screens.Heroes;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Screens.Home.Character;

/// <summary>
/// The home character chooser: the pose page over the home character itself, on the shared character canvas. Every
/// change of character, pose or skin is stored at once with its framing; two more buttons exchange the character
/// (the character popup) and adjust its framing (the zoom controller). On leaving, the home page takes the character.
/// </summary>
public sealed partial class MainPageHeroSelectionPage(UIManager uiManager, IServiceProvider diContainer, CharacterPoseConversationSettingManager poseSettingManager,
    CharacterPoseUnlockSettinggManager characterPoseUnlockSettinggManager, UserPoseSkinManager userPoseSkinManager, UserHeroManager userHeroManager,
    HeroSettingManager heroSettingManager, GameAccountManager gameAccountManager, UserItemManager userItemManager, PlayerPrefsManager playerPrefsManager,
    UserMonsterGodManager userMonsterGodManager, CharacterSkinSettingManager characterSkinSettingManager)
    : MonsterGodPosePage(uiManager, diContainer, poseSettingManager, characterPoseUnlockSettinggManager, userPoseSkinManager, userHeroManager, heroSettingManager,
        gameAccountManager, userItemManager), IHomeCharacterChooser
{
    public const float FadeSeconds = 0.3f, ScrollSeconds = 0.3f, ZoomMax = 1.1f;
    public static readonly Vector2 HeroBG_defaultScale = new(0.315f, 0.315f);
    public static readonly Vector2 HeroBG_defaultPos = new(0, 230);
    public static readonly Vector2 HeroBG_pivot = new(0.5f, 0.78f);

    readonly PlayerPrefsManager playerPrefsManager = playerPrefsManager;
    readonly CharacterSkinSettingManager characterSkinSettingManager = characterSkinSettingManager;
    public readonly UserMonsterGodManager userMonsterGodManager = userMonsterGodManager;

    public UiTemplate? zoomController, heroSelectionPopup;
    public List<Node> HideUIList = new();
    /// <summary>The home's picture behind the character while the page is open (the home page hides its own).</summary>
    public Game.Ui.Theme.Art? backdrop;
    public CharacterCanvasControl? characterCanvas;
    public Node? heroBg;
    public string currentHeroId = "";
    public Action<Node?>? OnChangeAction;
    public ZoomSetting? zoomSetting;
    Node? _backdropNode;

    public void Setup(ZoomSetting mainPageSetting, Node? heroBg, Action<Node?> changeAction)
    {
        zoomSetting = mainPageSetting;
        Setup(mainPageSetting.HeroId ?? MainPageSetting.DefaultHeroId, heroBg, changeAction);
    }

    public void Setup(string heroId, Node? heroBg, Action<Node?> changeAction)
    {
        currentHeroId = heroId;
        this.heroBg = heroBg;
        OnChangeAction = changeAction;
        characterCanvas = CharacterCanvasControl.FindOrCreate(Loop);
        ShowBackdrop();
        if (zoomSetting == null)
        {
            Setup(heroId, 1, "0");
            return;
        }
        Setup(heroId, zoomSetting.poseId, zoomSetting.skinId ?? "0");
        if ((zoomSetting.skinId ?? "0") != "0" || selectMenu == null) return;
        selectMenu.StopAllRoutines();
        var pose = zoomSetting.poseId;
        if (selectMenu.cells.LastOrDefault(c => c.id == pose || c.id == 1) is not { } cell) return;
        selectMenu.selectingCell.OnNext(cell);
        selectMenu.currCell = cell;
        if (selectMenu.scrollRect is { } scroll) selectMenu.StartRoutine(ScrollViewFocusFunctions.ScrollToItem(scroll, cell.Node, ScrollSeconds));
    }

    /// <summary>Shows the hero on the shared character canvas, framed and stored as the home character.</summary>
    public override void SetHeroBG(string heroId, int pose, string skinId)
    {
        if (characterCanvas == null) return;
        characterCanvas.SetHeroSpine(heroId, pose, skinId, CharacterCanvasControl.Type.MainPage, data =>
        {
            if (IsGone || data.heroGameObject is not { IsDestroyed: false } obj) return;
            currentHeroId = heroId;
            SetDefaultSpineScale(obj, true);
            heroBg = obj;
            characterSpine = obj;
            characterSpineName = obj.Name;
            var setting = new ZoomSetting
            {
                HeroId = heroId, skinId = skinId, poseId = pose,
                Scale = new ZoomSetting.Vector { x = obj.LocalScale.X, y = obj.LocalScale.Y },
                Position = new ZoomSetting.Vector { x = obj.AnchoredPosition.X, y = obj.AnchoredPosition.Y },
            };
            playerPrefsManager.SaveString(true, MainPageSetting.PlayerPrefsData.MainPageHeroKey, heroId);
            playerPrefsManager.SaveString(true, MainPageSetting.PlayerPrefsData.MainPageZoomKey, MainPageSetting.WriteZoomSetting(setting));
            zoomSetting = setting;
            var skeleton = obj.GetComponentInChildren<SkeletonGraphic>(includeInactive: true);
            if (selectMenu?.currCell is { isLocked: true } && skeleton != null) skeleton.TimeScale = 0;
            encounterBtn?.SetActive(skeleton?.HasAnimation(Game.Ui.Figures.FigureClips.Encounter) == true);
            OnChangePose?.Invoke();
        }, data =>
        {
            // The canvas brings a new character in transparent; one without a picture to wait for comes in now.
            if (data.heroBgSpine is { } shown && shown.GetComponent<SkeletonGraphicBackground>() == null && UiFx.FadeAlpha(shown) == 0)
                UiFx.TweenFadeAlpha(shown, 1f, FadeSeconds, Game.Core.Utility.EaseInOutCurve);
        });
    }

    /// <summary>The framing of a character just shown: the chosen one's own when asked and known, else the default.</summary>
    public void SetDefaultSpineScale(Node spineObj, bool LoadFromSetting)
    {
        spineObj.Pivot = HeroBG_pivot;
        var stored = MainPageSetting.ReadZoomSetting(playerPrefsManager.LoadString(MainPageSetting.PlayerPrefsData.MainPageZoomKey, ""));
        var setting = !LoadFromSetting ? null
            : zoomSetting?.HeroId == currentHeroId ? zoomSetting
            : stored?.HeroId == currentHeroId ? stored : null;
        if (setting?.Scale is { } scale && setting.Position is { } position)
        {
            spineObj.LocalScale = new Vector2(scale.x, scale.y);
            spineObj.AnchoredPosition = new Vector2(position.x, position.y);
            return;
        }
        spineObj.LocalScale = HeroBG_defaultScale;
        spineObj.AnchoredPosition = HeroBG_defaultPos;
    }

    /// <summary>The character popup's choice: a character id, or a character id followed by a skin id.</summary>
    public void SelectCharacter(string settingId)
    {
        switch (ChooserChoice.Of(settingId, characterSkinSettingManager.GetCharacterSkinSetting))
        {
            case { skinId: "0" } hero:
                selectContent?.SetActive(true);
                Setup(hero.characterId, 1, "0");
                break;
            case { } skin:
                Setup(skin.characterId, 1, skin.skinId);
                selectContent?.SetActive(false);
                break;
        }
    }

    /// <summary>The framing editor over the character; the page's controls step aside until it is gone.</summary>
    public void OnClickAdjustButton()
    {
        var groups = HideUIList.Where(n => !n.IsDestroyed).Select(UiFx.Fade).ToList();
        foreach (var group in groups)
        {
            group.Interactable = false;
            group.BlocksInput = false;
            group.FadeTo(0, FadeSeconds).SetLink(group.Node);
        }
        if (zoomController == null || heroBg is not { IsDestroyed: false } character) return;
        var node = zoomController.Instantiate(diContainer, Node);
        if (node.GetComponentInChildren<HeroBGZoomController>(includeInactive: true) is not { } controller) return;
        controller.Setup(zoomSetting, character, HeroBG_defaultScale.X, ZoomMax, HeroBG_defaultScale, HeroBG_defaultPos, playerPrefsManager);
        controller.Disposables.Add(Disposable.Create(() =>
        {
            foreach (var group in groups.Where(g => !g.IsRemoved))
                group.FadeTo(1, FadeSeconds).SetLink(group.Node).OnComplete(() =>
                {
                    group.Interactable = true;
                    group.BlocksInput = true;
                });
            // The editor stored the framing on confirm: the page goes on from it.
            zoomSetting = MainPageSetting.ReadZoomSetting(playerPrefsManager.LoadString(MainPageSetting.PlayerPrefsData.MainPageZoomKey, "")) ?? zoomSetting;
        }));
    }

    /// <summary>The list of characters to choose from.</summary>
    public void OnClickChangeButton()
    {
        if (heroSelectionPopup == null) return;
        var popup = uiManager.ShowPopup<MainPageHeroSelectionPopup>(heroSelectionPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true);
        popup.Setup(SelectCharacter, zoomSetting);
    }

    void ShowBackdrop()
    {
        if (backdrop == null || characterCanvas == null || _backdropNode is { IsDestroyed: false }) return;
        _backdropNode = UI.Node("MainPageHeroSelectionBackdrop").Stretch().Add(new Game.Ui.Theme.ThemedImage { Art = backdrop }).Node;
        _backdropNode.SetParent(characterCanvas.Node, 0);
    }

    protected override void OnDestroy()
    {
        if (_backdropNode is { IsDestroyed: false } back) back.Destroy();
        OnChangeAction?.Invoke(heroBg);
        base.OnDestroy();
    }
}

/// <summary>A choice of the character popup: a character and one of its skins ("0" for its own look).</summary>
public readonly record struct ChooserChoice(string characterId, string skinId)
{
    /// <summary>
    /// Fewer than five characters are a character id; longer, the first four are the character and the rest its skin,
    /// which must be one of its skin rows (none when it is not).
    /// </summary>
    public static ChooserChoice? Of(string settingId, Func<string, List<CharacterSkinSetting>> skinsOf)
    {
        if (settingId.Length < 5) return new ChooserChoice(settingId, "0");
        var id = settingId[..CharacterRules.CharacterIdLength];
        var skin = settingId[CharacterRules.CharacterIdLength..];
        return skinsOf(id).FirstOrDefault(r => r.skinId == skin) is { } row ? new ChooserChoice(row.characterId ?? id, row.skinId ?? skin) : null;
    }
}
