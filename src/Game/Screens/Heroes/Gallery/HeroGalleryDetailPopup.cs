using R3;
using Microsoft.Extensions.DependencyInjection;
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Screens.Heroes.Gallery;

/// <summary>
/// A hero's gallery level and the next: its icons, the hint of what the next asks, the stat rows, and the button
/// that claims it (unlock for the first level, upgrade after). The top level shows no button.
/// </summary>
public sealed partial class HeroGalleryDetailPopup(IServiceProvider diContainer, HeroSettingManager heroSettingManager, HeroGalleryManager heroGalleryManager)
    : PopupContainer(diContainer)
{
    public const float IconScale = 0.7f;

    public string heroId = "";
    public bool canUpgrade;
    public HeroGallerySetting? nextSetting;
    public GalleryDetailMode mode;
    public Action<bool>? onUnlocked;
    public Text? titleText, heroHintsText, leftHeroName, rightHeroName;
    public HeroIconController? leftHeroIcon, rightHeroIcon;
    public Node? rightHeroIconGroup, unlockButton, upgradeButton;
    public List<StateBar> statBars = new();

    public void Setup(string heroId, HeroGallerySetting[] settings, bool canUpgrade, Action<bool>? onUnlocked)
    {
        this.heroId = heroId;
        this.canUpgrade = canUpgrade;
        this.onUnlocked = onUnlocked;
        (mode, nextSetting) = GalleryRules.Mode(settings);
        var row = heroSettingManager.GetSetting(heroId);
        var name = Localization.Get("hero_name_" + heroId, row?.name ?? heroId);
        // Without a row there is no hero to show: no empty frame.
        leftHeroIcon?.Node.SetActive(settings.Length > 0);
        if (settings.Length > 0) ShowHero(leftHeroIcon, leftHeroName, settings[0], name);
        if (nextSetting != null) ShowHero(rightHeroIcon, rightHeroName, nextSetting, name);
        unlockButton?.SetActive(mode == GalleryDetailMode.Unlock);
        upgradeButton?.SetActive(mode == GalleryDetailMode.Upgrade);
        // A level that cannot be claimed yet: the button looks as dead as it is, the hint in red says why.
        unlockButton?.GetComponent<CommonButton>()?.SetEnable(canUpgrade);
        upgradeButton?.GetComponent<CommonButton>()?.SetEnable(canUpgrade);
        rightHeroIconGroup?.SetActive(nextSetting != null);
        if (heroHintsText != null) heroHintsText.Value = GalleryRules.Hint(mode, settings, canUpgrade, name);

        var stats = settings.Length > 0 ? heroGalleryManager.GetStatDict(settings[0]) : new Dictionary<StatType, float>();
        var next = nextSetting != null ? heroGalleryManager.GetStatDict(nextSetting) : null;
        var entries = stats.ToList();
        for (int i = 0; i < statBars.Count; i++)
        {
            var bar = statBars[i];
            bar.Node.SetActive(i < entries.Count);
            if (i >= entries.Count) continue;
            var (type, value) = entries[i];
            float? after = next != null && next.TryGetValue(type, out var n) ? n : null;
            bar.Setup(StatNames.Of(type), mode == GalleryDetailMode.Unlock ? 0 : value, after);
        }
        if (titleText != null)
            titleText.Value = mode == GalleryDetailMode.Unlock ? Localization.Get(GalleryRules.KeyTitleUnlock, "解鎖圖鑑") : Localization.Get(GalleryRules.KeyTitleUpgrade, "升級圖鑑");
    }

    void ShowHero(HeroIconController? icon, Text? nameText, HeroGallerySetting row, string name)
    {
        var (stars, awakened) = GalleryRules.StarsOf(row);
        icon?.Setup(heroId, stars == 0 ? GalleryRules.MaxStars : stars, row.rarity, awakened, IconScale, IconScale, true);
        icon?.HideAllTags();
        if (nameText != null) nameText.Value = "<" + GalleryRules.NameColor(row.rarity) + ">" + name;
    }

    public void OnClickUnlockButton()
    {
        if (!Claim()) return;
        onUnlocked?.Invoke(false);
    }

    public void OnClickUpgradeButton() => Claim();

    bool Claim()
    {
        if (!canUpgrade || nextSetting == null) return false;
        heroGalleryManager.EmitClaimHeroGallery(heroId, nextSetting.level);
        _diContainer.GetRequiredService<Game.Net.PendingRequests>().AlertOnRefusal(uiManager, HeroGalleryManager.ClaimHero).AddTo(this);
        return true;
    }
}

/// <summary>One stat of the detail popup: its name, the value now and, when there is a next level, its value there.</summary>
public sealed partial class StateBar : Component
{
    public Text? nameText, valueText, nextValueText;
    public Node? arrow;

    public void Setup(string name, float value, float? next)
    {
        if (nameText != null) nameText.Value = name;
        if (valueText != null) valueText.Value = Whole(value);
        arrow?.SetActive(next != null);
        nextValueText?.Node.SetActive(next != null);
        if (nextValueText != null && next is { } n) nextValueText.Value = Whole(n);
    }

    // A gallery row's half points show as such: rounded, a 0.5 defence read as a level that gives nothing.
    static string Whole(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}

/// <summary>Stat names as the screens show them.</summary>
public static class StatNames
{
    public static string Of(StatType type) => Localization.Get(type.ToString(), type switch
    {
        StatType.HP => "生命", StatType.ATK => "攻擊", StatType.PHY_DEF => "物防", StatType.MAG_DEF => "魔防", _ => type.ToString(),
    });
}

/// <summary>
/// The success bubble of a claimed gallery level: the level before and after, with their stats; closing shows the
/// stat gains. Nothing opens it.
/// </summary>
public sealed partial class HeroGalleryUnlockSuccessBubble(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public const string LevelKey = "HeroGallerySuccessBubbleLevel";

    public Text? prevLevelText, nextLevelText;
    public StatCellGroup? prevStats, nextStats;
    Dictionary<StatType, float>? _gain;

    public void Setup(string heroId, int level, Dictionary<StatType, float> prevDict, Dictionary<StatType, float> nextDict)
    {
        if (prevLevelText != null) prevLevelText.Value = string.Format(CultureInfo.InvariantCulture, Localization.Get(LevelKey, "{0}級"), level - 1);
        if (nextLevelText != null) nextLevelText.Value = string.Format(CultureInfo.InvariantCulture, Localization.Get(LevelKey, "{0}級"), level);
        prevStats?.Setup(prevDict, true, CellBGType.ODD);
        nextStats?.Setup(nextDict, true, CellBGType.ODD);
        _gain = nextDict.ToDictionary(kv => kv.Key, kv => kv.Value - prevDict.GetValueOrDefault(kv.Key));
    }

    public override void OnClose()
    {
        if (_gain != null) uiManager.ShowBattlePowerBar(_gain);
        _gain = null;
        base.OnClose();
    }
}
