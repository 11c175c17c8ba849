using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Data.Tutorial;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Figures;
using Game.Ui.Images;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Store.Gacha;

/// <summary>A draw button: its text, and the cost's icon and amount.</summary>
public sealed class GachaDrawButton(UserItemManager userItemManager) : Component
{
    public CommonButton? commonButton;
    public Text? descLabel, amountLabel;
    public Image? currencyIcon;

    public void Setup(string descMsg, ItemData costData)
    {
        if (descLabel != null) descLabel.Value = descMsg;
        if (amountLabel != null) amountLabel.Value = costData.amount.ToString(CultureInfo.InvariantCulture);
        var name = userItemManager.GetAtlasIconName(costData);
        name = string.IsNullOrEmpty(name) ? costData.asset_type.ToString() : name.Split('.')[0];
        UiSprites.Load("ItemIcon", name, currencyIcon);
    }
}

/// <summary>One wish slot: the wished hero's portrait with its obtained mark, or an empty frame.</summary>
public sealed class GachaWishListItemIcon(HeroFigures? figures = null) : Component
{
    public ThemedImage? heroImage;
    public Node? getMark, emptyMark;
    public string? HeroId { get; private set; }

    public void Setup(string heroId)
    {
        HeroId = heroId;
        if (heroImage != null && figures != null) heroImage.Art = figures.Portrait(heroId);
        heroImage?.Node.SetActive(true);
        emptyMark?.SetActive(false);
        SetGet(false);
    }

    public void SetEmpty()
    {
        HeroId = null;
        heroImage?.Node.SetActive(false);
        emptyMark?.SetActive(true);
        SetGet(false);
    }

    public void SetGet(bool obtained) => getMark?.SetActive(obtained);
}

/// <summary>
/// What the normal, astrology and friendship sub pages share: the two draw buttons, the draw with its cost check and the page's
/// blocker, the first extra reward and the probability popup.
/// </summary>
public abstract class GachaSubPage(GachaManager gachaManager, UserItemManager userItemManager, UIManager uiManager, IServiceProvider services) : Component
{
    public const string DrawButtonTextKey = "GachaDrawButtonText";

    protected readonly GachaManager gachaManager = gachaManager;
    protected readonly UIManager uiManager = uiManager;
    protected readonly ScreenOpener screens = new(services, uiManager);

    /// <summary>A toast of the draw page, in the page's place for them above the pity line, which the screen's middle covered.</summary>
    protected void Toast(string text) => uiManager.ShowAlert(text, 2, Node.GetComponentInParent<GachaMainPage>()?.alertHolder);

    public GachaDrawButton? oneDrawButton, tenDrawButton;
    public CurrencyHolder? bonusCurrencyHolder;
    public ItemInfoBubble? infoBubble;
    public GachaSetting? gachaSetting;
    /// <summary>The page's blockers, given by the page before <see cref="Setup"/>.</summary>
    public GachaDrawHold? drawHold;

    protected abstract string NotEnoughCostKey { get; }
    protected abstract string ProbabilityKey { get; }

    public virtual void Setup(GachaSetting setting)
    {
        gachaSetting = setting;
        oneDrawButton?.Setup(Localization.Format(DrawButtonTextKey, 1), GachaRules.DrawCost(setting, 1));
        tenDrawButton?.Setup(Localization.Format(DrawButtonTextKey, 10), GachaRules.DrawCost(setting, 10));
        ShowAffordable();
        if (!_itemsWatched)
        {
            _itemsWatched = true;
            userItemManager.onUserItemUpdataList.Subscribe(_ => ShowAffordable()).AddTo(this);
        }
        var bonus = setting.extraRewards is { Length: > 0 } extra ? extra[0] : null;
        bonusCurrencyHolder?.Node.SetActive(bonus != null);
        if (bonus != null && bonusCurrencyHolder != null)
        {
            bonusCurrencyHolder.Setup(bonus.ToItemData());
            // The bonus's icon is a picture: its amount and icon say what it is.
            if (bonusCurrencyHolder.iconButton?.GetComponent<CommonButton>() is { } iconButton) iconButton.Enabled = false;
        }
    }

    bool _itemsWatched;

    public void ShowItemInfo(Node at, ItemData item)
    {
        if (infoBubble == null) return;
        infoBubble.Show(at, System.Numerics.Vector3.Zero, null, true);
        infoBubble.Setup(item);
    }

    /// <summary>Each draw button enabled while the player holds its cost.</summary>
    public void ShowAffordable()
    {
        if (gachaSetting == null) return;
        oneDrawButton?.commonButton?.SetEnable(userItemManager.CheckEnoughCost(GachaRules.DrawCost(gachaSetting, 1)));
        tenDrawButton?.commonButton?.SetEnable(userItemManager.CheckEnoughCost(GachaRules.DrawCost(gachaSetting, 10)));
    }

    /// <summary>A draw of <paramref name="count"/>: the full cost checked here, then the blocker and the request.</summary>
    public void OnClickDrawButton(int count)
    {
        if (gachaSetting?.gachaId is not { } id || !CanDraw()) return;
        if (!userItemManager.CheckEnoughCost(GachaRules.DrawCost(gachaSetting, count)))
        {
            Toast(Localization.Get(NotEnoughCostKey));
            return;
        }
        Draw(id, count);
    }

    /// <summary>A check before the cost's, with its own alert; every draw may go on unless a page says otherwise.</summary>
    protected virtual bool CanDraw() => true;

    /// <summary>Raises the blocker and sends the draw through the manager (its own check only).</summary>
    protected void Draw(string gachaId, int count)
    {
        if (drawHold != null) drawHold.Draw(() => gachaManager.EmitDraw(gachaId, count));
        else gachaManager.EmitDraw(gachaId, count);
    }

    public void OnClickProbabilityButton()
    {
        var p = ProbabilityKey;
        screens.OpenPopup(InjectedObjectID.CommonMultiDescriptionPopup, n => ScreenSetup.Call<CommonMultiDescriptionPopup>(n, popup =>
            popup.Setup(Localization.Get($"GachaProbPopup_{p}_title"),
                [Localization.Get($"GachaProbPopup_{p}_subTitle_pool"), Localization.Get($"GachaProbPopup_{p}_subTitle_prob")],
                [Localization.Get($"GachaProbPopup_{p}_subContent_pool"), Localization.Get($"GachaProbPopup_{p}_subContent_prob")])));
    }
}

/// <summary>
/// The hero gacha's sub page: the draw buttons, the pity counter, the wish slots and their unlock, and the point-track
/// box. It shows the records of its own gacha only.
/// </summary>
public sealed class GachaSubPageNormal(GachaManager gachaManager, UserItemManager userItemManager, UIManager uiManager, IServiceProvider services,
    NewbieTutorialManager newbieTutorialManager, TutorManager tutorManager, HeroSettingManager heroSettingManager, PendingRequests pending) : GachaSubPage(gachaManager, userItemManager, uiManager, services)
{
    public const string NotReadyText = "未實裝對應功能";

    public Text? treasureBoxText, ssrCountText, unlockWishlistText;
    public GachaWishListItemIcon[] wishListHeroIcons = [];
    public string[] wishRewardIds = [];
    public UserGachaRecord? userGachaRecord;

    protected override string NotEnoughCostKey => "GachaNormalNotEnoughCostAlert";
    protected override string ProbabilityKey => "normal";

    public override void Setup(GachaSetting setting)
    {
        gachaSetting = setting;
        // A record known from before shows at once; without one the counts stay blank until the reply, never a guess.
        userGachaRecord = null;
        if (ssrCountText != null) ssrCountText.Value = "";
        if (setting.gachaId is { } id && gachaManager.storedUserGachaRecord.TryGetValue(id, out var stored)) SetupWithGachaRecord(stored);
        gachaManager.EmitGetRecord(setting.gachaId ?? "");
        base.Setup(setting);
        SetupWishListCountText();
        UpdateTreasureBox();
    }

    protected override void Start()
    {
        gachaManager.userGachaRecord.Subscribe(record =>
        {
            if (record.record?.gachaId != gachaSetting?.gachaId) return;
            SetupWithGachaRecord(record);
            SetupWishListCountText();
            UpdateTreasureBox();
        }).AddTo(this);
    }

    public void SetupWithGachaRecord(UserGachaRecord r)
    {
        userGachaRecord = r;
        if (gachaSetting == null) return;
        if (ssrCountText != null) ssrCountText.Value = Localization.Format("GachaSubPageNormalSSRCount", GachaRules.PityLeft(gachaSetting, r));
        wishRewardIds = r.record?.wishRewardIds ?? [];
        var slots = GachaRules.WishSlots(gachaSetting.wishItemCount, wishListHeroIcons.Length, r.record);
        for (int i = 0; i < wishListHeroIcons.Length; i++)
        {
            var icon = wishListHeroIcons[i];
            icon.Node.SetActive(i < gachaSetting.wishItemCount);
            if (i >= slots.Count) continue;
            if (slots[i].HeroId is { } hero)
            {
                icon.Setup(hero);
                icon.SetGet(slots[i].Obtained);
            }
            else icon.SetEmpty();
        }
    }

    public void SetupWishListCountText()
    {
        var n = GachaRules.DrawsMade(userGachaRecord);
        unlockWishlistText?.Node.SetActive(userGachaRecord != null && n < GachaRules.WishUnlockDraws);
        if (unlockWishlistText != null) unlockWishlistText.Value = Localization.Format("GachaSubPageNormalWishListUnlockText", GachaRules.WishUnlockDraws - n);
    }

    public (int have, int need, GachaTrackRewardSetting? row) Treasure() =>
        GachaRules.Treasure(userGachaRecord?.trackRecord, step => gachaManager.GetGachaTrackRewardSetting(gachaSetting?.trackId ?? "", step));

    public GachaTrackRewardSetting? GetGachaPointRewardSetting() => Treasure().row;

    public void UpdateTreasureBox()
    {
        var (have, need, _) = Treasure();
        if (treasureBoxText != null)
            treasureBoxText.Value = userGachaRecord == null ? "" : have.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The next track step's rewards and the points still missing for it; nothing without a step.</summary>
    public void OnClickTreasureBoxButton()
    {
        var (have, need, row) = Treasure();
        if (row == null || userGachaRecord == null) return;
        screens.OpenPopup(InjectedObjectID.GachaTreasurePreviewPopup, n => ScreenSetup.Call<GachaTreasurePreviewPopup>(n, p => p.SetData(Math.Max(need - have, 0), row)));
    }

    /// <summary>From 100 draws: the wish list on the gacha's wish heroes, the current wishes selected and the obtained ones fixed.</summary>
    public void OnClickWishListButton()
    {
        if (userGachaRecord == null) return;
        if (!GachaRules.WishUnlocked(userGachaRecord) || gachaSetting?.gachaId is not { } id)
        {
            Toast(Localization.Format("NormalGachaWishListNotUnlockAlert", GachaRules.DrawsMade(userGachaRecord)));
            return;
        }
        List<HeroSetting> Heroes(IEnumerable<string?> ids) => ids.Select(h => heroSettingManager.GetSetting(h ?? "")).OfType<HeroSetting>().ToList();
        var candidates = Heroes(gachaManager.GetGachaWishItemSetting(id).Select(w => w.assetId));
        var selected = Heroes(userGachaRecord?.record?.wishRewardIds ?? []);
        var obtained = Heroes(userGachaRecord?.record?.obtainedWishRewardIds ?? []);
        var setting = gachaSetting;
        screens.OpenPopup(InjectedObjectID.GachaWishListPopup, n => ScreenSetup.Call<GachaWishListPopup>(n, p => p.Setup(setting, candidates, selected, obtained)));
    }

    public void OnClickPreviewButton() => Toast(NotReadyText);

    /// <summary>
    /// Step 18 of the newbie tutorial: the pointer on the one-draw button, whose press draws once (the manager's check only).
    /// The step is finished by the draw's answer; a draw that is refused or not sent shows why and points at the button again.
    /// </summary>
    public void StartTutorial()
    {
        if (newbieTutorialManager.currentStep != TutorNewbieStep.Msg_Gacha_First_Draw || oneDrawButton == null || IsRemoved) return;
        if (tutorManager.OpenTutorDialogPopup() is not { } dialog) return;
        var target = oneDrawButton.Node;
        var p = dialog.ConvertTutorElementPosition(target);
        dialog.CloneTutorElement(target, p);
        dialog.SetPointer(true, new System.Numerics.Vector3(p.X, p.Y, 0), System.Numerics.Vector3.Zero, false, System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero,
            true, new System.Numerics.Vector3(p.X, p.Y + 120, 0), new System.Numerics.Vector3(0, 0, 180), System.Numerics.Vector3.Zero,
            false, System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero, false, System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero);
        dialog.SetClickAction(() =>
        {
            dialog.OnClose();
            TutorialDraw();
        }, false);
    }

    void TutorialDraw()
    {
        if (gachaSetting?.gachaId is not { } id)
        {
            StartTutorial();
            return;
        }
        // Waits before the send, so that an answer in the same frame is not missed; dropped with the page.
        var wait = pending.Wait(GachaManager.draw, result =>
        {
            if (result.IsReplied) newbieTutorialManager.Next();
            else if (!IsRemoved) StartTutorial();
        });
        wait.AddTo(this);
        var sent = drawHold != null ? drawHold.Draw(() => gachaManager.EmitDraw(id, 1)) : gachaManager.EmitDraw(id, 1);
        if (sent) return;
        // Not sent (the manager showed its shortage alert): the lesson stays.
        wait.Dispose();
        StartTutorial();
    }
}

/// <summary>The friendship gacha's sub page: the two draw buttons and the extra reward; no pity, wishes or track.</summary>
public sealed class GachaSubPageFriendship(GachaManager gachaManager, UserItemManager userItemManager, UIManager uiManager, IServiceProvider services)
    : GachaSubPage(gachaManager, userItemManager, uiManager, services)
{
    protected override string NotEnoughCostKey => "GachaFriendshipNotEnoughCostAlert";
    protected override string ProbabilityKey => "Friendship";

    public override void Setup(GachaSetting setting)
    {
        gachaManager.EmitGetRecord(setting.gachaId ?? "");
        base.Setup(setting);
    }
}
