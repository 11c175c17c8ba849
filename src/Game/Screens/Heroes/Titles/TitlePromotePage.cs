using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.MainPage;
using Game.Core.Resources;
using Game.Data.Progression;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Figures;
using Game.Ui.Images;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Heroes.Titles;

/// <summary>
/// The celebration of a new rank inside the title page: the rank's badge, the player's name and level, the team
/// power before and after with the difference, the bonuses gained, the home character, and a sequence of banners.
/// </summary>
public sealed partial class TitlePromotePage : Component
{
    public const string KeyNameLevel = "TitlePage_Promote_NameLevelText", NameLevelText = "{0}   {1}級";
    public const string KeyRewardPoint = "TitlePage_Promote_PointReward", RewardPointText = "<color=#66dddd>{0}</color> x {1}";
    public const string KeyServerName = "TitlePage_Promote_ServerName_", ServerNameText = "伺服器名";
    /// <summary>The item whose name the point banner shows (the tactic points).</summary>
    public const string TacticPointItem = "1001";
    public const float FirstWait = 0.5f, FadeTime = 0.3f, ShowTime = 2f;

    readonly GameAccountManager gameAccountManager;
    readonly PlayerPrefsManager playerPrefsManager;
    readonly HeroSettingManager heroSettingManager;
    public Text? promoteMessageText, promotePowerText, popupPowerText, popupPowerBonusText, promoteInfoText, promoteDescText;
    public Image? rankIconS;
    public StatCellGroup? promoteStatGroup;
    public List<Node> popShowList = new();
    public List<Node> hideUIList = new();
    public Node? heroBGHolder;
    public TitleSetting? setting;
    public float nextShowTime;
    /// <summary>The hero figure shown, and the bundle it came from.</summary>
    public Node? heroFigure;
    Routine? _show;
    IDisposable? _figureLoad;

    public TitlePromotePage(GameAccountManager gameAccountManager, PlayerPrefsManager playerPrefsManager, HeroSettingManager heroSettingManager)
    {
        this.heroSettingManager = heroSettingManager;
        this.gameAccountManager = gameAccountManager;
        this.playerPrefsManager = playerPrefsManager;
    }

    /// <summary>The page for a new rank: <paramref name="previous"/> is the rank before, <paramref name="powerBefore"/> and <paramref name="powerAfter"/> the team power around the promotion.</summary>
    public void Setup(TitleSetting setting, TitleSetting? previous, float powerBefore, float powerAfter)
    {
        this.setting = setting;
        foreach (var hidden in hideUIList) hidden.SetActive(false);
        TitleArt.Load(rankIconS, setting.icon);
        foreach (var shown in popShowList) shown.SetActive(false);
        var sequence = popShowList.ToList();

        var profile = gameAccountManager.currentUserProfile;
        // The player's name is the player's own text: its tags must not take effect.
        if (promoteInfoText != null)
            promoteInfoText.Value = HeroScreenTexts.Format(KeyNameLevel, NameLevelText, RichText.Escape(profile?.name ?? ""), profile?.level ?? 0);
        if (promoteDescText != null)
            promoteDescText.Value = Localization.Get(KeyServerName + (profile?.serverPrefix ?? gameAccountManager.currentUser?.serverPrefix ?? ""), ServerNameText);
        if (promoteMessageText != null) promoteMessageText.Value = TitleDetailCell.RankName(setting.titleRank);

        if (_show != null) StopRoutine(_show);
        _show = StartRoutine(showpowerinfo(sequence, true));

        var (after, before, bonus) = TitleRules.PowerTexts(powerBefore, powerAfter);
        if (promotePowerText != null) promotePowerText.Value = after;
        if (popupPowerText != null) popupPowerText.Value = before;
        if (popupPowerBonusText != null) popupPowerBonusText.Value = bonus;

        promoteStatGroup?.Setup(TitleRules.Gains(setting, previous), null, true, CellBGType.NOTSET);
        ShowHero();
    }

    /// <summary>One banner after the other: the first fades in after a frame and half a second, stays two seconds and fades out; the rest follow without fades.</summary>
    public IEnumerator showpowerinfo(List<Node> list, bool fade)
    {
        yield return null;
        yield return new WaitForSeconds(FirstWait);
        if (list.Count == 0) yield break;
        var shown = list[0];
        list.RemoveAt(0);
        shown.SetActive(true);
        if (fade)
        {
            UiFx.SetFadeAlpha(shown, 0);
            UiFx.TweenFadeAlpha(shown, 1, FadeTime, Utility.EaseInOutCurve);
        }
        if (shown.GetComponentInChildren<CommonAlertBar>(includeInactive: true) is { contentText: { } content } && setting != null)
            content.Value = HeroScreenTexts.Format(KeyRewardPoint, RewardPointText,
                Localization.Get("item_name_" + TacticPointItem, "戰法點"), setting.obtainedTitleAbilityPoint);
        yield return new WaitForSeconds(ShowTime);
        if (fade)
        {
            var hidden = shown;
            UiFx.TweenFadeAlpha(shown, 0, FadeTime, Utility.EaseInOutCurve).OnComplete(() => { if (!hidden.IsDestroyed) hidden.SetActive(false); });
        }
        else shown.SetActive(false);
        if (list.Count > 0) _show = StartRoutine(showpowerinfo(list, false));
    }

    // The home character of the player, in its pose; its generated figure while no figure bundle is there.
    void ShowHero()
    {
        if (heroBGHolder == null) return;
        var (heroId, pose) = TitleRules.HomeHero(playerPrefsManager.LoadString(MainPageSetting.PlayerPrefsData.MainPageHeroKey, MainPageSetting.DefaultHeroId));
        if (heroFigure is { IsDestroyed: false } shown && shown.UserData as string == heroId) return;
        _figureLoad?.Dispose();
        if (heroFigure is { IsDestroyed: false } old) old.Destroy();
        heroFigure = null;
        var holder = heroBGHolder;
        void Show(Node figure)
        {
            figure.UserData = heroId;
            heroFigure = figure;
        }
        var resources = AtlasManager.ResourcesOf(Node.Loop);
        if (resources == null)
        {
            Show(StandIn(LookOf(heroId), holder));
            return;
        }
        var got = false;
        _figureLoad = HeroUtility.GetHeroBGSpine(heroId, pose, "0", resources).Take(1).Subscribe(
            bundle =>
            {
                var name = HeroUtility.GetHeroBGSpineName(heroId, pose, "0");
                if (bundle.GetSpinePrefab(name) is not { } template || holder.IsDestroyed)
                {
                    resources.Unload(bundle);
                    return;
                }
                got = true;
                var figure = template.Instantiate(null, holder);
                foreach (var skeleton in figure.GetComponentsInChildren<SkeletonGraphic>(includeInactive: true)) skeleton.RaycastTarget = false;
                figure.AddComponent(new UnloadOnDestroy(() => resources.Unload(bundle)));
                Show(figure);
            },
            _ =>
            {
                if (!got && !holder.IsDestroyed) Show(StandIn(LookOf(heroId), holder));
            }).AddTo(this);
    }

    /// <summary>The stand-in figure: the hero's generated figure playing "idle", standing in the holder and scaled to fit it.</summary>
    public static Node StandIn(FigureLook look, Node parent)
    {
        var figure = FigureGenerator.CreateNode(look);
        figure.AnchorMin = figure.AnchorMax = new Vector2(0.5f, 0);
        figure.AnchoredPosition = Vector2.Zero;
        var size = parent.Size;
        float k = Math.Min(size.X / Math.Max(figure.SizeDelta.X, 1), size.Y / Math.Max(figure.SizeDelta.Y, 1)) * 0.95f;
        figure.LocalScale = new Vector2(k, k);
        figure.SetParent(parent);
        return figure;
    }

    /// <summary>The figure of a hero: from its settings row, or from the id alone for a hero the table does not have.</summary>
    public FigureLook LookOf(string heroId) =>
        heroSettingManager.GetSetting(heroId) is { } row ? FigureLook.Hero(row) with { Id = heroId }
            : FigureLook.Hero(heroId, Campsite.OLYMPUS, HeroRarity.SSR, HeroType.WARRIOR, HeroGender.F);

    sealed class UnloadOnDestroy(Action release) : Component
    {
        protected override void OnDestroy() => release();
    }

    /// <summary>Closes the page (a tap anywhere on it).</summary>
    public void OnClickClose()
    {
        if (_show != null) StopRoutine(_show);
        _show = null;
        Node.SetActive(false);
        foreach (var hidden in hideUIList) hidden.SetActive(true);
    }
}
