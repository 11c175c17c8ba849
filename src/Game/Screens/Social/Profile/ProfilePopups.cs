using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Guild;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.Players;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Social.Profile;

/// <summary>
/// The player's own profile: level and experience, power, guild, server, the description and id, the leader's figure,
/// and the ways to change name, description, avatar, border and leader. A refused change is put back by the account
/// manager; this popup says why.
/// </summary>
public sealed partial class PlayerInfoPopup(IServiceProvider diContainer, GameAccountManager gameAccountManager, UserGuildManager userGuildManager,
    UserLevelSettingManager userLevelSettingManager, UserHeroManager userHeroManager, HeroSettingManager heroSettingManager) : PopupContainer(diContainer), IRedirectSetup
{
    public const string NotAvailable = "N/A";

    public UiTemplate? playerInfoExchangePopup, playerInfoEditNamePopup, playerInfoEditDescPopup;
    public HeroSpineLoader? heroSpineLoader;
    public Node? editAvatarButtonNotice;
    public PlayerIcon? playerIcon;
    public PlayerTitleIcon? rankIcon;
    public Text? nameText, levelText, levelExpText, detailText_BattlePower, detailText_Guild, detailText_Server, detailText_Server_Time,
        detailText_ServerArea, detailText_ServerArea_Time, descText, idText;
    public Image? levelExpBar;
    bool _subscribed;

    UserProfile? Profile => gameAccountManager.currentUserProfile;

    public void Setup()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            gameAccountManager.onIconSeenListUpdate.Subscribe(_ => UpdateNotice()).AddTo(this);
            gameAccountManager.OnUserProfileUpdated.Subscribe(OnProfileUpdated).AddTo(this);
            Observable.Interval(TimeSpan.FromSeconds(1), Loop.TimeProvider).Subscribe(_ => ShowClock()).AddTo(this);
            socket.SubscribeResponseFor<UserProfileResult>(GameAccountManager.UpdateNameEvent).Subscribe(r => { if (r != null) HandleUpdateName(r); }).AddTo(this);
            socket.SubscribeResponseFor<UserProfileResult>(GameAccountManager.UpdateDescriptionEvent).Subscribe(r => { if (r != null) HandleUpdateDescription(r); }).AddTo(this);
            socket.SubscribeResponseFor<UserProfileResult>(GameAccountManager.UpdateIconEvent).Subscribe(r => { if (r != null) HandleUpdateIcon(r); }).AddTo(this);
            socket.SubscribeResponseFor<UserProfileResult>(GameAccountManager.UpdateIconBorderEvent).Subscribe(r => { if (r != null) HandleUpdateIconBorder(r); }).AddTo(this);
            // An "error" or no answer: the change is already put back; the server's reason or the time-out is told.
            // A refused name is said by the name popup, which stays open for it.
            gameAccountManager.OnProfileEditRefused.Subscribe(r =>
            {
                if (!r.AnsweredFalse && !IsRemoved && r.EventName != GameAccountManager.UpdateNameEvent) RequestAlert.Show(uiManager, r.Request);
            }).AddTo(this);
        }
        SetSpine();
        UpdateNotice();
        var p = Profile;
        if (p == null) return;
        playerIcon?.Setup(p);
        if (rankIcon != null)
        {
            rankIcon.Node.SetActive(p.titleLevel != 0);
            if (p.titleLevel != 0) rankIcon.SetTitle(p.titleLevel);
        }
        if (nameText != null) nameText.Value = RichText.Escape(p.name);
        if (levelText != null) levelText.Value = Localization.Format("PlayerInfo_Level_Format", p.level);
        var (exp, fill) = ProfileRules.Experience(userLevelSettingManager, p.level, p.exp);
        if (levelExpText != null) levelExpText.Value = exp;
        if (levelExpBar != null) levelExpBar.FillAmount = fill;
        if (detailText_BattlePower != null) detailText_BattlePower.Value = p.power.ToString(CultureInfo.InvariantCulture);
        if (detailText_Guild != null)
            detailText_Guild.Value = userGuildManager.currentGuildData.CurrentValue is { } guild ? RichText.Escape(guild.guildName) : NotAvailable;
        if (detailText_Server != null) detailText_Server.Value = gameAccountManager.currentUser?.serverPrefix ?? p.serverPrefix ?? "";
        ShowClock();
        if (descText != null) descText.Value = DescriptionText(p);
        if (idText != null) idText.Value = p.userId ?? "";
    }

    /// <summary>The device's zone the area lines are in (a fixed one in tests).</summary>
    public TimeZoneInfo zone = TimeZoneInfo.Local;

    void ShowClock()
    {
        var (server, area, areaTime) = ProfileRules.Clock(GameTime.Instance.ServerTime, zone);
        if (detailText_Server_Time != null) detailText_Server_Time.Value = server;
        if (detailText_ServerArea != null) detailText_ServerArea.Value = area;
        if (detailText_ServerArea_Time != null) detailText_ServerArea_Time.Value = areaTime;
    }

    void UpdateNotice() => editAvatarButtonNotice?.SetActive(userHeroManager.CheckNewHeroIcon());

    void OnProfileUpdated(UserProfile p)
    {
        if (IsRemoved) return;
        if (nameText != null) nameText.Value = RichText.Escape(p.name);
        if (descText != null) descText.Value = DescriptionText(p);
        playerIcon?.Setup(p);
        SetSpine();
    }

    // An empty description reads as the default line wherever the profile is drawn from.
    static string DescriptionText(UserProfile p) =>
        string.IsNullOrEmpty(p.description) ? Localization.Get("PlayerInfo_Description_Default") : RichText.Escape(p.description);

    // A player without a leader yet (a new player) stands with the default hero, not in an empty box.
    public void SetSpine() => heroSpineLoader?.SetSpine(Ranking.RankingRules.FigureHero(Profile?.leaderId, heroSettingManager), true);

    /// <summary>The title badge opens the title page, where the title is earned; the profile makes way for it.</summary>
    public void OnClickTitleBadge()
    {
        OnClose();
        new ScreenOpener(_diContainer, uiManager).OpenPage(InjectedObjectID.TitlePage, n => ScreenSetup.Call<ITitlePage>(n, p => p.Setup()));
    }

    public void OnClickEditAvatarBtn() => Open<PlayerInfoExchangePopup>(playerInfoExchangePopup, InjectedObjectID.PlayerInfoExchangePopup, p => p.Setup(PlayerInfoExchangePopup.TableTag.Icon));
    public void OnClickEditNameBtn() => Open<PlayerInfoEditNamePopup>(playerInfoEditNamePopup, InjectedObjectID.PlayerInfoEditNamePopup, p => p.Setup());
    public void OnClickEditDescriptionBtn() => Open<PlayerInfoEditDescPopup>(playerInfoEditDescPopup, InjectedObjectID.PlayerInfoEditDescPopup, p => p.Setup());

    void Open<T>(UiTemplate? template, string id, Action<T> setup) where T : class
    {
        template ??= _diContainer.GetKeyedService<UiTemplate>(id);
        if (template == null) return;
        setup(uiManager.ShowPopup<T>(template, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true));
    }

    /// <summary>Copies the id and says so: nothing else on screen would change.</summary>
    public void OnClickCopyIdBtn()
    {
        Node.Loop?.GetService<Engine.Input.InputSystem>()?.Source.SetClipboard(idText?.Value ?? "");
        uiManager.ShowAlert(Localization.Get("PlayerInfo_Copied", "已複製"), 2);
    }

    public void HandleUpdateName(UserProfileResult r) => Refused(r, "PlayerProfile_Error_UpdateName");
    public void HandleUpdateDescription(UserProfileResult r) => Refused(r, "PlayerProfile_Error_UpdateDesc");
    public void HandleUpdateIcon(UserProfileResult r) => Refused(r, "PlayerProfile_Error_UpdateIcon");
    public void HandleUpdateIconBorder(UserProfileResult r) => Refused(r, "PlayerProfile_Error_UpdateIconBorder");

    void Refused(UserProfileResult r, string key)
    {
        if (!r.result && !IsRemoved) uiManager.ShowAlert(Localization.Get(key), 2);
    }
}

/// <summary>What the name and description popups share: the price (free while the value is empty, else 300 gems) and the input.</summary>
public abstract partial class PlayerInfoEditPopup(IServiceProvider diContainer, GameAccountManager gameAccountManager) : PopupContainer(diContainer)
{
    public readonly GameAccountManager gameAccountManager = gameAccountManager;
    public InputField? inputField;
    public Node? freeText;
    public CurrencyHolder? currencyHolder;
    public int targetCost;

    protected abstract string? Stored { get; }
    protected abstract int Max { get; }

    public void Setup()
    {
        var stored = Stored;
        targetCost = ProfileRules.PriceOf(stored);
        freeText?.SetActive(targetCost == 0);
        currencyHolder?.Node.SetActive(targetCost > 0);
        if (targetCost > 0)
        {
            currencyHolder?.Setup(new ItemData(AssetType.GEM, "", targetCost));
            inputField?.SetTextWithoutNotify(stored ?? "");
        }
    }

    protected string Input => InputLimits.Cap(inputField?.Value, Max);
    protected long Gems => gameAccountManager.currentUserProfile?.gems ?? 0;

    /// <summary>Shows the warning and keeps the popup open; false when there is none.</summary>
    protected bool Warned(string? key)
    {
        if (key == null) return false;
        uiManager.ShowAlert(Localization.Get(key), 2);
        return true;
    }
}

public sealed partial class PlayerInfoEditNamePopup(IServiceProvider diContainer, GameAccountManager gameAccountManager) : PlayerInfoEditPopup(diContainer, gameAccountManager)
{
    protected override string? Stored => gameAccountManager.currentUserProfile?.name;
    protected override int Max => ProfileRules.NameMax;

    IDisposable? _waiting;

    /// <summary>True while the new name waits for the server.</summary>
    public bool IsRenaming => _waiting != null;

    /// <summary>
    /// Sends a name that passes the checks (a long one is refused whole, never cut) and waits: an answer closes the
    /// popup, a refusal says why and leaves it open for another try.
    /// </summary>
    public void OnClickConfirmButton()
    {
        if (_waiting != null) return;
        var input = inputField?.Value ?? "";
        if (Warned(ProfileRules.CheckName(input, Stored, Gems, targetCost))) return;
        if (_diContainer.GetService<PendingRequests>() is { } pending)
            _waiting = pending.Wait(GameAccountManager.UpdateNameEvent, r =>
            {
                _waiting = null;
                if (IsRemoved) return;
                if (r.IsReplied) OnClose();
                else uiManager.ShowAlert(Game.Screens.Home.UsernameInputPopup.RefusalText(r), 2);
            }, joint: true).AddTo(this);
        gameAccountManager.UpdateName(input);
        if (_waiting == null) OnClose();
    }
}

public sealed partial class PlayerInfoEditDescPopup(IServiceProvider diContainer, GameAccountManager gameAccountManager) : PlayerInfoEditPopup(diContainer, gameAccountManager)
{
    protected override string? Stored => gameAccountManager.currentUserProfile?.description;
    protected override int Max => ProfileRules.DescriptionMax;

    public void OnClickConfirmButton()
    {
        if (Warned(ProfileRules.CheckDescription(Gems, targetCost))) return;
        gameAccountManager.UpdateDescription(Input);
        OnClose();
    }
}

/// <summary>
/// Another player's profile, from a player icon, a top player or a friend: the figure, the details, a private chat,
/// and the friend and block actions, each confirmed first when it ends something. Their replies go to the friend
/// manager, whatever page is open, so the friend button is right the next time.
/// </summary>
public sealed partial class UserProfilePopup(IServiceProvider diContainer, UserProfileLiteManager userProfileLiteManager, UserFriendManager userFriendManager,
    PendingRequests pending, HeroSettingManager heroSettingManager) : PopupContainer(diContainer), IUserProfilePopup
{
    public UiTemplate? chatOverlayPerfab;
    public HeroSpineLoader? heroSpineLoader;
    public PlayerIcon? playerIcon;
    public PlayerTitleIcon? playerTitleIcon;
    public Text? nameText, levelText, serverText, battlePowerText, guildNameText, addFriendText;
    /// <summary>Chat, friend and block: none of them is for the player's own profile (a board lists the player too).</summary>
    public Node? actions;
    readonly GameAccountManager? _account = diContainer.GetService<GameAccountManager>();
    public string _currentUserId = "";
    public UserProfileLite? _userProfile;
    SocialRequests? _requests;
    readonly ScreenOpener _screens = new(diContainer, diContainer.GetRequiredService<UIManager>());

    SocialRequests Requests => _requests ??= new SocialRequests(pending, uiManager, this);

    protected override void Start()
    {
        base.Start();
        userProfileLiteManager.receiveUserProfileLites.Subscribe(_ => Setup(_currentUserId)).AddTo(this);
        foreach (var name in new[] { UserFriendManager.RequestFriend, UserFriendManager.Unfriend, UserFriendManager.BlockFriend })
            socket.SubscribeResponseFor<UserFriendManager.FriendRecord>(name).Subscribe(r => { if (r != null) userFriendManager.OnEmitRecord(r); }).AddTo(this);
        // A request to a player who had asked too makes a friend at once: the button follows the record, not the tap.
        userFriendManager.recordUpdate.Subscribe(_ => ShowFriendButton()).AddTo(this);
    }

    public void Setup(string userId)
    {
        _currentUserId = userId;
        actions?.SetActive(userId != _account?.currentUser?.userId);
        _userProfile = userProfileLiteManager.GetUserProfileLite(userId, null);
        if (_userProfile is not { } p)
        {
            if (!string.IsNullOrEmpty(userId)) userProfileLiteManager.EmitGetProfileList([userId]);
            return;
        }
        if (nameText != null) nameText.Value = RichText.Escape(p.name);
        if (levelText != null) levelText.Value = p.level.ToString(CultureInfo.InvariantCulture);
        if (serverText != null) serverText.Value = p.serverPrefix ?? "";
        if (battlePowerText != null) battlePowerText.Value = NumberHelper.SimplifyAsChinese(p.power, "0.0");
        playerIcon?.Setup(p);
        playerTitleIcon?.SetTitle(p);
        if (guildNameText != null) guildNameText.Value = p.guildInfo?.guildName is { Length: > 0 } g ? RichText.Escape(g) : Localization.Get("UserProfilePopup_NoGuild");
        heroSpineLoader?.SetSpine(Ranking.RankingRules.FigureHero(p.leaderId, heroSettingManager), true);
        ShowFriendButton();
    }

    void ShowFriendButton()
    {
        if (addFriendText != null)
            addFriendText.Value = Localization.Get(userFriendManager.IsFriend(_currentUserId) ? "FriendPage_DeleteFriend" : "UserProfilePopupButtonAddFriend");
    }

    public void OnClickChat()
    {
        if (_userProfile == null) return;
        ChatRooms.OpenPrivateRoom(uiManager, _screens, _userProfile);
        OnClose();
    }

    /// <summary>A friend is removed after a confirm; anybody else gets a request.</summary>
    public void OnClickAddFriend()
    {
        var id = _currentUserId;
        if (string.IsNullOrEmpty(id)) return;
        if (userFriendManager.IsFriend(id))
            Confirm(Localization.Get("FriendPage_DeleteFriend"), Localization.Format("UserProfilePopup_ConfirmUnfriend", ShownName),
                () => Requests.Send(UserFriendManager.Unfriend, id, () => userFriendManager.EmitUnfriend(id)));
        else Requests.Send(UserFriendManager.RequestFriend, id, () => userFriendManager.EmitRequestFriend(id), Localization.Get(Friends.AddFriendPage.RequestSentKey));
    }

    public void OnClickBlackList()
    {
        var id = _currentUserId;
        if (string.IsNullOrEmpty(id)) return;
        Confirm(Localization.Get("FriendPage_BlackList"), Localization.Format("UserProfilePopup_ConfirmBlock", ShownName),
            () => Requests.Send(UserFriendManager.BlockFriend, id, () => userFriendManager.EmitBlockFriend(id)));
    }

    string ShownName => RichText.Escape(_userProfile?.name ?? _currentUserId);

    /// <summary>The title badge names the player's title; a player without one shows no badge to tap.</summary>
    public void OnClickTitleBadge()
    {
        if (_userProfile is not { titleLevel: > 0 } p) return;
        uiManager.ShowAlert(Localization.Format("UserProfilePopup_TitleBadge", Heroes.Titles.TitleDetailCell.RankName(p.titleLevel)), 2);
    }

    void Confirm(string title, string text, Action onConfirm) => SocialParts.Confirm(_diContainer, uiManager, title, text, onConfirm);

    public void OnClickPvp() { }
    public void OnClickFormation() { }
    public void OnClickPowerComparation() { }
}

/// <summary>A player's or a bot's formation, six hero icons by position, with the two buttons its caller labels and wires.</summary>
public sealed partial class PlayerFormationInfoPopup(IServiceProvider diContainer, BotTeamDetailManager BotSettingManager, HeroSettingManager heroSettingManager,
    LocalArenaManager localArenaManager) : PopupContainer(diContainer), IPlayerFormationInfoPopup
{
    public const float IconScale = 0.8f;

    public PlayerIcon? playerIcon;
    public PlayerTitleIcon? playerRank;
    public Text? playerName, playerPower, playerLevel, playerServer;
    public HeroIconController[] heroIconControllers = [];
    public CommonButton? leftButton, rightButton;
    public int rank;

    public int Rank { get => rank; set => rank = value; }
    public CommonButton? LeftButton => leftButton;
    public CommonButton? RightButton => rightButton;
    public Text? PlayerNameText => playerName;
    public Text? PlayerServerText => playerServer;

    public void Setup(string leftBtnText, string rightBtnText)
    {
        if (leftButton?.buttonText != null) leftButton.buttonText.Value = leftBtnText;
        if (rightButton?.buttonText != null) rightButton.buttonText.Value = rightBtnText;
    }

    static string LevelText(int level) => string.Format(CultureInfo.InvariantCulture, Localization.Get("LevelFormat", "Lv.{0}"), level);

    void Head(string? name, long power, int level)
    {
        if (playerName != null) playerName.Value = RichText.Escape(name);
        if (playerPower != null) playerPower.Value = power.ToString(CultureInfo.InvariantCulture);
        if (playerLevel != null) playerLevel.Value = LevelText(level);
        foreach (var icon in heroIconControllers) icon.Node.SetActive(false);
    }

    HeroIconController? At(FormationPositionType position)
    {
        var i = (int)position;
        if (i < 0 || i >= heroIconControllers.Length) return null;
        heroIconControllers[i].Node.SetActive(true);
        return heroIconControllers[i];
    }

    public void SetupByBot(BotSetting botSetting)
    {
        playerIcon?.Setup(botSetting);
        Head(botSetting.name, botSetting.power, botSetting.level);
        if (botSetting.botId != null && BotSettingManager.settingDic.TryGetValue(botSetting.botId, out var rows))
            foreach (var row in rows)
                At(row.position)?.Setup(row.heroId, row.star, heroSettingManager.GetSetting(row.heroId)?.rarity ?? default, 0, IconScale, IconScale);
        playerRank?.SetTitle(botSetting.titleGrade);
    }

    public void SetupByOpponentDetail(OpponentDetail opponentDetail)
    {
        playerIcon?.Setup(opponentDetail);
        Head(opponentDetail.name, opponentDetail.power, opponentDetail.level);
        if (playerServer != null) playerServer.Value = opponentDetail.serverPrefix ?? "";
        foreach (var entry in opponentDetail.formation ?? [])
        {
            var hero = entry.userHeroData;
            At(entry.positionType)?.Setup(entry.heroId, hero?.star ?? 0, hero?.rarity ?? default, hero?.awakening ?? 0, IconScale, IconScale);
        }
        playerRank?.SetTitle(opponentDetail.titleLevel);
    }

    /// <summary>The local arena battle against the shown rank; nothing while an earlier start waits for its answer.</summary>
    public void OnClickBattle()
    {
        if (localArenaManager.battleApiBlock) return;
        localArenaManager.BattleStart(new LocalArenaBattleStart { currentRank = localArenaManager.userDataInfo.Value?.currentRanking ?? 0, opponentRank = rank });
        OnClose();
    }

    public void OnClickCheckFormationButton() { }
    public void OnClickAddFriendButton() { }
}
