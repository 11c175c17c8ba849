using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.MainPage;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Heroes.Horoscope;

/// <summary>
/// The account-wide chart of levels in pages of five: one press raises as many levels of the page as the player's
/// holdings cover, in one request. A refusal or a lost reply frees the button again and says so.
/// </summary>
public sealed partial class HoroscopePage(UIManager uiManager, IServiceProvider diContainer, HoroscopeManager horoscopeManager,
    HoroscopeLevelSettingManager horoscopeLevelSettingManager, UserItemManager userItemManager, GameAccountManager gameAccountManager,
    TotlePowerManager totlePowerManager, NodeSocket socket) : PageContainer(uiManager), IRedirectSetup
{
    public const string RefusedKey = "Horoscope_LevelUpFailed";
    public const float ClickAnimationTime = 0.5f, ClickAnimation2Time = 0.3f, ClickAnimation2Hold = 0.2f;

    readonly IServiceProvider diContainer = diContainer;
    readonly PendingRequests? _pending = diContainer.GetService<PendingRequests>();

    public int horoscopeNowLevel, horoscopeUILevel, lastLevel, maxLevelup;
    public bool isRedirect, buttonLock;
    public List<CostData> costDatas = new();
    public readonly List<HoroscopeCostCell> horoscopeCosts = new();

    public List<Node> horoscopeObj = new();
    public Art? activeTexture, normalTexture;
    public List<Text> statsText = new();
    public UiTemplate? astrolabeAnimation, astrolabeAnimation2, horoscopeCostCell, horoscopeInfoPopup, commonRedirectPopup, commonDescriptionPopup;
    public Node? target, horoscopeTarget;
    public Text? levelText;
    public CommonButton? levelUPButton;
    IDisposable? _wait;
    bool _started;

    /// <summary>Reads the level and shows its page.</summary>
    public void Setup()
    {
        buttonLock = false;
        horoscopeNowLevel = horoscopeManager.horoscopeProfile?.level ?? 0;
        horoscopeUILevel = HoroscopeRules.PageOf(horoscopeNowLevel);
        if (levelText != null) levelText.Value = "LV\n" + (horoscopeUILevel + 1).ToString(CultureInfo.InvariantCulture);
        lastLevel = HoroscopeRules.LastLevel(horoscopeLevelSettingManager.ConfigMap.Values);
        if (lastLevel == horoscopeNowLevel)
        {
            levelUPButton?.SetEnable(false);
            UpdateUI(4);
            return;
        }
        levelUPButton?.SetEnable(true);
        updateText(horoscopeUILevel * HoroscopeRules.PageSize);
        UpdateUI(horoscopeNowLevel - horoscopeUILevel * HoroscopeRules.PageSize);
        CheckMaxItemLevel();
    }

    protected override void Start()
    {
        _started = true;
        socket.SubscribeResponseFor<DataProfile>(HoroscopeManager.LevelUpEvent).Subscribe(data =>
        {
            if (data?.profile != null) StartRoutine(OnEmitProfile(data));
        }).AddTo(this);
        // The walk follows the holdings: items by their push, gold by the profile's.
        userItemManager.onUserItemUpdataList.Subscribe(_ => Recheck()).AddTo(this);
        gameAccountManager.OnUserProfileUpdated.Subscribe(_ => Recheck()).AddTo(this);
    }

    void Recheck()
    {
        if (_started && lastLevel != horoscopeNowLevel) CheckMaxItemLevel();
    }

    HoroscopeLevelSetting? Row(int level) => horoscopeLevelSettingManager.GetSetting(level.ToString(CultureInfo.InvariantCulture));

    /// <summary>The cost walk of one press, and its cost cells. A level without its row disables the button.</summary>
    public void CheckMaxItemLevel()
    {
        var walk = HoroscopeRules.CheckMaxItemLevel(horoscopeNowLevel, lastLevel, Row,
            cost => cost.TryToItemData() is { } item ? userItemManager.GetUserItemCount(item) : 0);
        maxLevelup = walk.maxLevelup;
        isRedirect = walk.isRedirect;
        costDatas = walk.costDatas.ToList();
        if (walk.missingRow)
        {
            Logger.Error($"horoscope: no row of level {horoscopeNowLevel + 1}; the level-up is off");
            levelUPButton?.SetEnable(false);
        }
        foreach (var cell in horoscopeCosts) cell.Node.Destroy();
        horoscopeCosts.Clear();
        if (horoscopeCostCell == null || horoscopeTarget == null) return;
        foreach (var cost in costDatas)
        {
            var node = horoscopeCostCell.Instantiate(diContainer, horoscopeTarget);
            if (node.GetComponentInChildren<HoroscopeCostCell>(includeInactive: true) is not { } cell) continue;
            cell.Setup(cost, userItemManager, item => ItemDetail.Show(diContainer, uiManager, item, cell.Node));
            horoscopeCosts.Add(cell);
        }
    }

    /// <summary>The node texts of the page starting at <paramref name="base"/>; a node whose next level has no row disables the button.</summary>
    public void updateText(int @base)
    {
        var texts = HoroscopeRules.NodeTexts(@base, Row, StatName);
        for (int a = 0; a < statsText.Count && a < texts.Length; a++) statsText[a].Value = texts[a] ?? "";
        if (texts.Take(statsText.Count).Any(t => t == null))
        {
            Logger.Error($"horoscope: a level row of page {@base / HoroscopeRules.PageSize + 1} is missing; the level-up is off");
            levelUPButton?.SetEnable(false);
        }
    }

    static string StatName(string name) => HoroscopeRules.StatName(name);

    /// <summary>Nodes below <paramref name="index"/> show reached.</summary>
    public void UpdateUI(int index)
    {
        for (int k = 0; k < horoscopeObj.Count; k++) SetReached(k, k < index);
    }

    void SetReached(int k, bool reached)
    {
        if (horoscopeObj.ElementAtOrDefault(k)?.GetComponent<ThemedImage>() is { } image) image.Art = reached ? activeTexture : normalTexture;
    }

    public void OnClickLevelUP()
    {
        if (isRedirect)
        {
            if (costDatas.FirstOrDefault()?.TryToItemData() is { } item && commonRedirectPopup != null)
                uiManager.ShowPopup<CommonRedirectPopup>(commonRedirectPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true).Setup(item);
            return;
        }
        if (buttonLock || maxLevelup <= 0) return;
        buttonLock = true;
        // A refusal or no answer frees the button and says why; the reply sets the page up again.
        _wait?.Dispose();
        _wait = _pending?.Wait(HoroscopeManager.LevelUpEvent, result =>
        {
            _wait = null;
            if (result.IsReplied || IsGone) return;
            buttonLock = false;
            uiManager.ShowAlert(Localization.Get(result.Error ?? RefusedKey, Localization.Get(RefusedKey, "升級失敗")), 2);
        })?.AddTo(this);
        horoscopeManager.EmitLevelUp(horoscopeNowLevel, horoscopeNowLevel + maxLevelup, costDatas.Select(c => new CostData(c)).ToArray());
    }

    /// <summary>The reply: the reached nodes light one after the other, the stat gains show, the page is set up again.</summary>
    public IEnumerator OnEmitProfile(DataProfile data)
    {
        horoscopeManager.OnEmitProfile(data);
        int oldLevel = horoscopeNowLevel;
        int gained = data.profile!.level - horoscopeNowLevel;
        int first = horoscopeNowLevel % HoroscopeRules.PageSize;
        for (int i = 0; i < gained; i++)
        {
            int n = first + i;
            if (n >= horoscopeObj.Count) break;
            if (n == HoroscopeRules.PageSize - 1)
            {
                StartRoutine(ClickAnimation(n));
                yield return ClickAnimation2(n);
            }
            else yield return ClickAnimation(n);
            yield return null;
        }
        maxLevelup = 0;
        var now = horoscopeLevelSettingManager.GetRewardSettingSetting(data.profile.level).bonusStats ?? new HoroscopeBonusStats();
        var before = horoscopeLevelSettingManager.GetRewardSettingSetting(oldLevel).bonusStats ?? new HoroscopeBonusStats();
        uiManager.ShowBattlePowerBar(now.CompareStatsToDictionary(before));
        Setup();
        totlePowerManager.powerChange.OnNext(true);
    }

    /// <summary>A copy of the node's reached star, twice its size, settles onto it; then the node shows reached.</summary>
    public IEnumerator ClickAnimation(int index)
    {
        var copy = Effect(astrolabeAnimation, index, 2);
        if (copy != null)
        {
            copy.ScaleTo(1f, ClickAnimationTime).SetEase(Ease.OutQuad).SetLink(copy);
            UiFx.Fade(copy).Alpha = 0.3f;
            UiFx.Fade(copy).FadeTo(1, ClickAnimationTime).SetLink(copy);
        }
        yield return new WaitForSeconds(ClickAnimationTime);
        SetReached(index, true);
        copy?.Destroy();
    }

    /// <summary>A flash over the last node of the page.</summary>
    public IEnumerator ClickAnimation2(int index)
    {
        var copy = Effect(astrolabeAnimation2, index, 1);
        copy?.ScaleTo(1.8f, ClickAnimation2Time + ClickAnimation2Hold).SetEase(Ease.OutQuad).SetLink(copy);
        yield return new WaitForSeconds(ClickAnimation2Time);
        SetReached(index, true);
        yield return new WaitForSeconds(ClickAnimation2Hold);
        copy?.Destroy();
    }

    Node? Effect(UiTemplate? template, int index, float scale)
    {
        if (template == null || target == null || horoscopeObj.ElementAtOrDefault(index) is not { } node) return null;
        var copy = template.Instantiate(diContainer, target);
        copy.AnchorMin = node.AnchorMin;
        copy.AnchorMax = node.AnchorMax;
        copy.Pivot = node.Pivot;
        copy.AnchoredPosition = node.AnchoredPosition;
        copy.SizeDelta = node.SizeDelta;
        copy.LocalScale = node.LocalScale * scale;
        if (copy.GetComponent<ThemedImage>() is { } image && image.Art == null) image.Art = activeTexture;
        return copy;
    }

    /// <summary>The bonuses of the current level, with their monster-god part.</summary>
    public void OnInfoClick()
    {
        if (horoscopeInfoPopup == null) return;
        var stats = horoscopeLevelSettingManager.GetRewardSettingSetting(horoscopeNowLevel).bonusStats ?? new HoroscopeBonusStats();
        uiManager.ShowPopup<HoroscopeInfoPopup>(horoscopeInfoPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true).Setup(stats, stats);
    }

    public void OnClickHelpButton()
    {
        if (commonDescriptionPopup == null) return;
        // A help text: read and closed, with no choice to cancel.
        uiManager.ShowPopup<CommonDescriptionPopup>(commonDescriptionPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true)
            .SetText(Localization.Get("Horoscope_Help_Content", "消耗星辰碎片與金幣點亮星盤，每個節點都會提升全隊的屬性。"), Localization.Get("Horoscope_Help_Title", "星盤說明"));
    }
}

/// <summary>One cost of a press: the asset's icon without its amount, and held / needed (red when short).</summary>
public sealed partial class HoroscopeCostCell : Component
{
    public const float IconScale = 0.52f;

    public ItemIconController? icon;
    public Text? amountText;

    /// <summary>The cost's icon and amounts; a tap on the icon runs <paramref name="onTap"/> with the item (its detail).</summary>
    public void Setup(CostData cost, UserItemManager items, Action<ItemData>? onTap = null)
    {
        var item = cost.TryToItemData();
        if (item == null) return;
        icon?.Setup(item, null, onTap == null ? null : () => onTap(item), IconScale, IconScale, false, true);
        if (amountText != null) amountText.Value = HoroscopeRules.CostText(items.GetUserItemCount(item), cost.amount, items.CheckEnoughCost(cost));
    }
}
