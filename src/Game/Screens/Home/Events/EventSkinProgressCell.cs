using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Home.Events;

/// <summary>
/// A step of the skin event's track: the step's first reward (a skin shows the placeholder hero icon), and below it the
/// step's state: the hero at the star it needs while locked, the claim button when reached, the "got" mark once claimed.
/// </summary>
public sealed partial class EventSkinProgressCell(IServiceProvider diContainer, UserSkinEventManager userSkinEventManager) : TreasureRewardProgressCellCustom(diContainer)
{
    public ItemIconController? rewardItem;
    public Node? mainPrize, tempHeroIcon, tempHeroIconGet, reqGroup;
    public CommonButton? movieButton, claimButton;
    public HeroIconController? heroIcon;
    public Text? reqText;
    public SkinEventRewardSetting? rewardSetting;
    bool _isSkin;

    /// <summary>The tint of the skin's picture once claimed, as a claimed item's icon is dimmed.</summary>
    public static readonly Color ClaimedTint = new(110, 110, 120);

    protected override void Awake()
    {
        if (claimButton != null) claimButton.onClick += () => unclaimedRewardAction?.Invoke(this);
        if (movieButton != null) movieButton.onClick += () => unclaimedRewardAction?.Invoke(this);
    }

    public override void Setup(int step, object? setting, float displayScaleX, float displayScaleY)
    {
        rewardSetting = setting as SkinEventRewardSetting;
        var first = rewardSetting?.rewards?.FirstOrDefault(r => r != null);
        base.Setup(step, first == null ? null : new[] { first.ToItemData() }, displayScaleX, displayScaleY);
        var isSkin = _isSkin = first?.assetType == AssetType.SKIN;
        if (first != null) rewardItem?.Setup(first.ToItemData(), null, null, displayScaleX, displayScaleY, true, true);
        rewardItem?.Node.SetActive(!isSkin);
        tempHeroIcon?.SetActive(isSkin);
        mainPrize?.SetActive(isSkin);
        if (rewardSetting != null && userSkinEventManager.GetEventTargetHeroSetting(rewardSetting.eventId) is { } hero)
        {
            heroIcon?.Setup(hero.heroId, rewardSetting.require, hero.rarity, 0, 0.6f, 0.6f, true);
            heroIcon?.HideAllTags();
        }
        movieButton?.Node.SetActive(false);
        if (reqText != null) reqText.Value = step.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows a state as the page computed it from the star and the record.</summary>
    public void Apply(RewardProgressState state)
    {
        rewardProgressState = state;
        noticePoint?.SetActive(state == RewardProgressState.UNCLAIMED);
        switch (state)
        {
            case RewardProgressState.UNCLAIMED: ShowCanClaim(); break;
            case RewardProgressState.CLAIMED: ShowClaimed(); break;
            default: ShowDisabled(); break;
        }
    }

    public override void SetCanClaim()
    {
        base.SetCanClaim();
        if (rewardProgressState == RewardProgressState.UNCLAIMED) ShowCanClaim();
    }

    public override void SetClaimed()
    {
        base.SetClaimed();
        if (rewardProgressState == RewardProgressState.CLAIMED) ShowClaimed();
    }

    public override void SetDisabled()
    {
        base.SetDisabled();
        ShowDisabled();
    }

    // The skin's own picture and its glow stand for the reward: dimmed and without the glow once it is claimed.
    void ShowSkin(bool claimed)
    {
        if (!_isSkin) return;
        if (tempHeroIcon?.GetComponent<ThemedImage>() is { } picture) picture.Color = claimed ? ClaimedTint : Color.White;
        mainPrize?.SetActive(!claimed);
    }

    void ShowCanClaim()
    {
        ShowSkin(false);
        rewardItem?.SetClaimed(false);
        rewardItem?.tick?.SetActive(false);
        tempHeroIconGet?.SetActive(false);
        heroIcon?.Node.SetActive(false);
        claimButton?.Node.SetActive(true);
        reqText?.Node.SetActive(true);
        if (reqText != null) reqText.Value = Localization.Get("EventSkinPageReqWatchMovie");
    }

    void ShowClaimed()
    {
        ShowSkin(true);
        rewardItem?.SetClaimed(true);
        rewardItem?.tick?.SetActive(false); // the step's own "got" mark stands in its place
        tempHeroIconGet?.SetActive(true);
        heroIcon?.Node.SetActive(false);
        claimButton?.Node.SetActive(false);
        reqText?.Node.SetActive(false);
    }

    void ShowDisabled()
    {
        ShowSkin(false);
        rewardItem?.SetClaimed(false);
        rewardItem?.tick?.SetActive(false);
        tempHeroIconGet?.SetActive(false);
        heroIcon?.Node.SetActive(true);
        reqText?.Node.SetActive(true);
        if (reqText != null) reqText.Value = Localization.Format("EventSkinPageReqHeroStar", rewardSetting?.require ?? progress);
        claimButton?.Node.SetActive(false);
    }

    /// <summary>While the claim waits for its answer the button takes no tap.</summary>
    public void SetClaiming(bool claiming) => claimButton?.SetEnable(!claiming);

    public void OnClickClaimButton() => unclaimedRewardAction?.Invoke(this);

    public void OnClickMovieButton() => unclaimedRewardAction?.Invoke(this);
}
