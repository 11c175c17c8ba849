using System.Numerics;
using Engine.Core;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Data.Tutorial;
using Game.Net;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Screens.Home;

// The home page's buttons. A locked feature shows its two-second alert; otherwise the page or popup opens
// and gets its set-up call.
public sealed partial class MainPageBg
{
    public const int StoreTriggerPackage = 0, StoreTopUp = 5, WelfareOnce = 1;

    void Alert(string key) => uiManager.ShowAlert(Localization.Get(key), 2);

    /// <summary>The level a game system opens at, by the one rule every screen reads.</summary>
    int OpenLevel(string systemKey) => (_locks ??= _services.GetService(typeof(ProcessLockManager)) as ProcessLockManager)?.OpenLevel(systemKey) ?? 0;

    ProcessLockManager? _locks;

    /// <summary>Whether a feature is open, as its button, its lock overlay and its handler show it.</summary>
    public bool IsOpen(HomeFeature feature) => MainPageRules.IsUnlocked(feature, Profile, OpenLevel);

    /// <summary>Shows the lock alert (with the level that opens the feature) and answers false when the feature is locked.</summary>
    bool Unlocked(HomeFeature feature)
    {
        if (IsOpen(feature)) return true;
        if (MainPageRules.LockAlertKey(feature) is { } key) uiManager.ShowAlert(Localization.Format(key, MainPageRules.OpenLevel(feature, OpenLevel) ?? 0), 2);
        return false;
    }

    static Action<Node> Setup() => node => ScreenSetup.Call<IRedirectSetup>(node, p => p.Setup());

    public void OnClickPlayerInfoBar() => _screens.OpenPopup(InjectedObjectID.PlayerInfoPopup, Setup());

    public void OnClickCurrencyPlusBtn(AssetType assetType)
    {
        switch (assetType)
        {
            case AssetType.USER_ENERGY:
                var item = userItemManager.GetUserItemById(EnergyItemId) ?? new UserItem(gameAccountManager.currentUser?.userId, EnergyItemId, 0);
                _screens.OpenPopup(InjectedObjectID.ItemUsePopup, n => ScreenSetup.Call<IItemUsePopup>(n, p => p.Setup(item)));
                break;
            case AssetType.GEM:
                _screens.OpenPage(InjectedObjectID.StorePage, n => ScreenSetup.Call<IStorePage>(n, p => p.Setup(StoreTopUp, false)));
                break;
        }
    }

    public void OnClickMainStoryButton() => OpenStageSelection();

    public void OnClickAreaButton() => _screens.OpenPage(InjectedObjectID.AreaPage, Setup());

    public void OnClickCampaignButton()
    {
        if (Unlocked(HomeFeature.Campaign)) _screens.OpenPage(InjectedObjectID.CampaignPage, Setup());
    }

    public void OnClickRaidButton()
    {
        if (Unlocked(HomeFeature.Raid)) _screens.OpenPage(InjectedObjectID.RaidPage, Setup());
    }

    public void OnClickPvpButton()
    {
        if (Unlocked(HomeFeature.Pvp)) _screens.OpenPage(InjectedObjectID.PvpEntryPage, n => ScreenSetup.Call<IPvpEntryPageRedirect>(n, p => p.Setup()));
    }

    /// <summary>Asks for the player's guild membership; the answer opens the guild or the join popup. A refusal or no answer opens nothing.</summary>
    public void OnClickGuildButton()
    {
        if (!Unlocked(HomeFeature.Guild)) return;
        if (userGuildManager == null || _guildWait != null) return;
        _guildWait = _pending.Wait("Guild:GetUserMemberData", result =>
        {
            _guildWait = null;
            if (!result.IsReplied || IsGone) return;
            if (userGuildManager.IsInGuild()) _screens.OpenPage(InjectedObjectID.GuildMainPage, Setup());
            else _screens.OpenGuildJoinPopup();
        });
        userGuildManager.EmitGetUserMemberData(gameAccountManager.currentUser?.userId ?? "");
    }

    public void OnClickSupportButton() => _screens.OpenPage(InjectedObjectID.SupportPage, Setup());

    public void OnClickFormationButton() =>
        _screens.OpenPage(InjectedObjectID.FormationMainPage, n => ScreenSetup.Call<IFormationMainPageRedirect>(n, p => p.Setup(false)));

    public void OnClickItemBackpackButton() =>
        _screens.OpenPage(InjectedObjectID.ItemBackpackPage, n => ScreenSetup.Call<IItemBackpackPage>(n, p => p.Setup(0)));

    public void OnClickStoreButton() =>
        _screens.OpenPage(InjectedObjectID.StorePage, n => ScreenSetup.Call<IStorePage>(n, p => p.Setup(StoreTriggerPackage, false)));

    public void OnClickGachaButton() =>
        _screens.OpenPage(InjectedObjectID.GachaMainPage, n => ScreenSetup.Call<IGachaMainPage>(n, p => p.Setup(-1)));

    public void OnClickBonusEventButton() =>
        _screens.OpenPage(InjectedObjectID.WelfarePage, n => ScreenSetup.Call<IWelfarePage>(n, p => p.Setup(WelfareOnce)));

    public void OnClickQuestButton() => _screens.OpenPage(InjectedObjectID.QuestPage);

    public void OnClickFriend() => _screens.OpenPage(InjectedObjectID.FriendMainPage, Setup());

    public void OnClickMail() => _screens.OpenPage(InjectedObjectID.MailMainPage);

    public void OnClickRanking() => _screens.OpenPage(InjectedObjectID.MainRankingPage, Setup());

    public void OnClickAlbumPage() => _screens.OpenPage(InjectedObjectID.AlbumMainPage, Setup());

    /// <summary>The companion page, on the first companion of the companion table.</summary>
    public void OnClickSecretaryList()
    {
        var first = apostleSettingManager.ConfigMap.Count > 0 ? apostleSettingManager.ConfigMap.GetAt(0).Key : "";
        _screens.OpenPage(InjectedObjectID.SecretaryPage, n => ScreenSetup.Call<ISecretaryPage>(n, p => p.Setup(first)), OnSecretaryPageShown);
    }

    public void OnClickChatBtn() => _screens.OpenOverlay(InjectedObjectID.ChatOverlay, Setup());

    public void OnClickTempMonsterGod()
    {
        // The monster gods open at the level the levels table (and the level-up popup) names.
        var level = OpenLevel(nameof(GameSystem.MonsterGod));
        if ((Profile?.level ?? 0) < level)
        {
            uiManager.ShowAlert(Localization.Format("GameSystemReqiureLevelLocked", level), 2);
            return;
        }
        _screens.OpenPage(InjectedObjectID.MonsterGodMainPage);
    }

    /// <summary>The home character chooser, over the character itself.</summary>
    public void OnClickChangeHeroButton()
    {
        var heroBg = characterCanvas?._GetData(CharacterCanvasControl.Type.MainPage).heroGameObject;
        var stored = mainPageSetting;
        _chooserOpen = true;
        _screens.OpenPage(InjectedObjectID.MainPageHeroSelectionPage, n => ScreenSetup.Call<IHomeCharacterChooser>(n, p =>
        {
            if (stored != null) p.Setup(stored, heroBg, OnHeroChanged);
            else p.Setup(currentHeroId, heroBg, OnHeroChanged);
        }));
    }

    /// <summary>The framing editor over the home character.</summary>
    public void OnClickMoveButton()
    {
        if (characterCanvas?._GetData(CharacterCanvasControl.Type.MainPage).heroGameObject is not { IsDestroyed: false } heroBg) return;
        var controller = _services.GetRequiredKeyedService<Engine.Ui.UiTemplate>(InjectedObjectID.HeroBGZoomController).Instantiate(_services, Node);
        ScreenSetup.Call<IHomeCharacterFraming>(controller, p => p.Setup(currentHeroId, heroBg, HeroBG_defaultScale.X, 1.1f, HeroBG_defaultScale, HeroBG_defaultPos));
        // The editor's buttons lie over the dock: the menus step aside while the character is framed.
        Fade(Direction.FadeOut);
        StartRoutine(MenusBackAfter(controller));
    }

    System.Collections.IEnumerator MenusBackAfter(Node editor)
    {
        while (!editor.IsDestroyed) yield return null;
        Fade(Direction.FadeIn);
    }

    // The chooser page went away: the home page takes the character it left behind.
    void OnHeroChanged(Node? heroBg)
    {
        _chooserOpen = false;
        if (heroBg is not { IsDestroyed: false }) return;
        heroAnimation = heroBg.GetComponentInChildren<Engine.Animation.SkeletonGraphic>(includeInactive: true);
        currentHeroId = heroBg.Name.Replace("HeroBG", "", StringComparison.Ordinal).Replace("(Clone)", "", StringComparison.Ordinal);
        if (mainPageSetting is { HeroId: { Length: > 0 } stored }) currentHeroId = stored;
    }

    // ---------------- developer controls (only with the developer setting) ----------------

    public void OnClickSettingButton()
    {
        if (_developerControls) _screens.OpenPopup(InjectedObjectID.PostProcessSettingPopup);
    }

    public void OnToggleBloomButton()
    {
        if (!_developerControls) return;
        if (PostProcessVolume.Find(Node.Loop)?.bloom is { } bloom) bloom.active = !bloom.active;
    }

    public void OnClickChangeBgButton()
    {
        if (!_developerControls) return;
        _screens.OpenPopup(InjectedObjectID.MainPageHeroSelectionPopup, n => ScreenSetup.Call<IHomeCharacterList>(n, p => p.SetData(HeroBGs.ToList(), id => SetHeroBg(id))));
    }

    public void OnClickTestAVG(string avgId)
    {
        if (_developerControls && avgManager.HasAVGSetting(avgId)) avgManager.PlayAVGById(avgId, null, null);
    }

    // ---------------- pending payments ----------------

    // One order's rewards in the common reward popup; the collector takes the next order once it closed (or is gone).
    bool ShowPaymentRewards(RewardData[] rewards, Action closed)
    {
        var popup = uiManager.ShowPopup<CommonRewardPopup>(_services.GetRequiredKeyedService<Engine.Ui.UiTemplate>(InjectedObjectID.CommonRewardPopup), AnimationType.FadeIn, AnimationType.FadeOut, true, null, true);
        popup.Setup(rewards.Where(r => r != null).Select(r => r.ToItemData()).ToList(), "");
        var once = false;
        void Done()
        {
            if (once) return;
            once = true;
            closed();
        }
        popup.onCloseDelegate += Done;
        popup.Disposables.Add(R3.Disposable.Create(Done));
        return true;
    }
}
