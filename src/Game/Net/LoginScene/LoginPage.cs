using System.Collections;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Resources;
using Game.Core.Sound;
using Game.Net.Assets;
using Game.Net.Login;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Net.LoginScene;

/// <summary>
/// The login screen: the version label, the announcement and repair buttons, the server panel with the
/// start button, the account panel, the download progress and the retry button. It shows what
/// <see cref="LoginFlow"/> decides and hands the player's taps to it; it lives as long as the login scene.
/// </summary>
public sealed partial class LoginPage : PageContainer
{
    public const string LandingTheme = "00_LandingTheme.mp3";
    /// <summary>How long the whole screen takes to fade in once the server list answered.</summary>
    public const float FadeInSeconds = 0.8f;
    /// <summary>Pause of the automatic login before each tap it makes (so each screen is seen).</summary>
    public const float AutoTapDelay = 1.5f;

    readonly IServiceProvider _services;
    readonly LoginFlow _flow;
    readonly DownloadAssetManager downloadAssetManager;
    readonly ScreenTemplateRegistry? _registry;

    // Screen parts, set by the template.
    public Node accountPanel = null!;
    /// <summary>What the account panel says.</summary>
    public Text? accountText;
    public Node userPanel = null!;
    public Node downloadFilePanel = null!;
    public FadeGroup downloadFileGroup = null!;
    public FadeGroup content = null!;
    public CommonButton loginUserButton = null!;
    public CommonButton selectServerButton = null!;
    public CommonButton announcementButton = null!;
    public CommonButton repairButton = null!;
    public CommonButton retryButton = null!;
    public Image downloadBarFill = null!;
    public Text downLoadText = null!;
    public Text downloadFilesText = null!;
    public Text selectedPrefixText = null!;
    public Text appVersionText = null!;

    /// <summary>Confirms the download and taps the start button by itself (demos and screenshots).</summary>
    public bool autoLogin;

    int _filesDone;
    bool _autoTapped;

    public LoginPage(UIManager uiManager, IServiceProvider services, LoginFlow flow, DownloadAssetManager downloadAssetManager) : base(uiManager)
    {
        _services = services;
        _flow = flow;
        this.downloadAssetManager = downloadAssetManager;
        _registry = services.GetService<ScreenTemplateRegistry>();
    }

    public LoginFlow Flow => _flow;

    protected override void Start()
    {
        PlayLandingTheme();
        Bind();
        // Outlives the scene: the alert bar is the UI manager's, on every screen.
        var ui = uiManager;
        if (_services.GetService<LoginDataSteps>() is { } steps) steps.Notice = text => ui.ShowAlert(text, 6);
        _flow.PageOut = PageOut;
        _flow.Start();
    }

    protected override void OnDestroy()
    {
        _flow.Dispose();
        base.OnDestroy();
    }

    // ---------- binding ----------

    void Bind()
    {
        _flow.appVersionText.Subscribe(t => appVersionText.Value = t).AddTo(this);
        _flow.selectedPrefixText.Subscribe(t => selectedPrefixText.Value = t).AddTo(this);
        _flow.AccountPanelVisible.Subscribe(accountPanel.SetActive).AddTo(this);
        _flow.AccountPanelTextKey.Subscribe(key => { if (accountText != null) accountText.Value = Localization.Get(key); }).AddTo(this);
        _flow.UserPanelVisible.Subscribe(userPanel.SetActive).AddTo(this);
        _flow.LoginButtonVisible.Subscribe(loginUserButton.Node.SetActive).AddTo(this);
        _flow.DownloadPanelVisible.Subscribe(downloadFilePanel.SetActive).AddTo(this);
        _flow.DownloadPanelAlpha.Skip(1).Subscribe(a => downloadFileGroup.FadeTo(a, 0.5f)).AddTo(this);
        _flow.LoadingVisible.Subscribe(v => { if (v) uiManager.ShowLoginLoading(); else uiManager.HideLoginLoading(); }).AddTo(this);
        _flow.CanRetry.Subscribe(OnCanRetry).AddTo(this);
        _flow.downloadBarFill.Subscribe(f => downloadBarFill.FillAmount = Math.Clamp(f, 0, 1)).AddTo(this);
        _flow.downLoadText.Subscribe(t => downLoadText.Value = t).AddTo(this);
        downloadAssetManager.downloadedFilesSize.Subscribe(done =>
        {
            if (done == 0) _filesDone = 0;
            ShowFiles();
        }).AddTo(this);
        downloadAssetManager.downloadedFiles.Subscribe(n =>
        {
            _filesDone = n;
            ShowFiles();
        }).AddTo(this);

        _flow.FadeIn.Subscribe(_ => FadeInContent()).AddTo(this);
        _flow.Alerts.Subscribe(a => uiManager.ShowAlert(a.Text, a.Seconds)).AddTo(this);
        _flow.Prompts.Subscribe(ShowPrompt).AddTo(this);
        _flow.DownloadRequests.Subscribe(ShowDownloadPopup).AddTo(this);
        _flow.AnnouncementRequests.Subscribe(ShowAnnouncement).AddTo(this);
        _flow.ServerSelectRequests.Subscribe(ShowServerSelect).AddTo(this);
        _flow.Stage.Where(s => s == LoginStage.Ready).Subscribe(_ => OnReady()).AddTo(this);

        Clicks.Bind(loginUserButton.Node, _flow.OnClickLoginUser, this);
        Clicks.Bind(selectServerButton.Node, _flow.OnClickSelectServerButton, this);
        Clicks.Bind(announcementButton.Node, _flow.OnClickAnnouncementButton, this);
        Clicks.Bind(repairButton.Node, _flow.OnClickDeleteAssetsButton, this);
        Clicks.Bind(retryButton.Node, _flow.Retry, this);
    }

    void ShowFiles() =>
        downloadFilesText.Value = Localization.Format("LoginDownloadFiles", _filesDone, downloadAssetManager.totalDownload);

    void OnCanRetry(bool canRetry)
    {
        retryButton.Node.SetActive(canRetry);
        if (canRetry) ShowContent();
    }

    // A run that stopped before the fade-in (unreachable hosts, a gate) still shows the screen behind what it shows.
    void ShowContent()
    {
        if (content.Alpha < 1 && !content.Node.GetTweens().IsTweening(LoginFlow.LoginFadeInTween)) content.FadeTo(1, FadeInSeconds);
    }

    void FadeInContent()
    {
        content.Alpha = 0;
        content.FadeTo(1, FadeInSeconds).SetId(LoginFlow.LoginFadeInTween);
    }

    void PlayLandingTheme()
    {
        if (SoundManager.Instance is not { } sound) return;
        var resources = _services.GetService<ResourceManager>();
        if (resources != null && !resources.IsExistEx(ResourceManager.FullPath(SoundManager.MusicPath(LandingTheme)))) return;
        sound.PlayBgm(LandingTheme);
    }

    /// <summary>The atlases the first screens after the login draw from.</summary>
    public static readonly string[] SyncedAtlases = ["FrameHero", "IconHeroRare", "IconHeroType", "Frame_Item_HeroSoul"];

    /// <summary>Loads the hero and item frame atlases and holds them while the screen lives (an atlas stays loaded while its subscription does).</summary>
    public void SyncAtlas()
    {
        if (_services.GetService<ResourceManager>() is not { } resources) return;
        foreach (var name in SyncedAtlases) resources.LoadAltasAsync(name).Subscribe(_ => { }).AddTo(this);
    }

    /// <summary>Plays the page-out transition, then loads the main scene; nothing else.</summary>
    public void SkipLogin() => _flow.SkipLogin();

    // ---------- popups ----------

    UiTemplate? Template(string id)
    {
        if (_registry != null && !_registry.IsBuilt(id)) return null;
        return _services.GetKeyedService<UiTemplate>(id);
    }

    T? Open<T>(string id) where T : PopupContainer
    {
        if (Template(id) is not { } template)
        {
            Logger.Warning($"LoginPage: popup {id} is not built");
            return null;
        }
        return uiManager.ShowPopup<T>(template, AnimationType.FadeIn, AnimationType.FadeOut, needAnim: true, moveBackgroundPopup: true);
    }

    void ShowPrompt(LoginPrompt prompt)
    {
        uiManager.HideLoginLoading();
        ShowContent();
        if (Open<CommonConfirmPopup>(InjectedObjectID.CommonConfirmPopup) is not { } popup) return;
        // The gates come without a title: the ribbon then names the popup a notice.
        var title = string.IsNullOrEmpty(prompt.Title) ? Localization.Get("LoginNoticeTitle") : prompt.Title;
        popup.Setup(title, prompt.Text, prompt.Confirm, null, prompt.CloseSelfAfterConfirm, prompt.ShowCancel,
            LoginPrompt.FontSize, LoginPrompt.Width, LoginPrompt.Height);
        popup.confirmBtn?.SetActive(prompt.ShowConfirm);
        if (prompt.ConfirmTextKey != null && popup.confirmBtn?.GetComponentsInChildren<Text>(includeInactive: true).FirstOrDefault() is { } label)
            label.Value = Localization.Get(prompt.ConfirmTextKey);
        popup.closeBtn?.SetActive(prompt.ShowClose);
        // The gates must stay up, and the other prompts wait for a button.
        popup.isFullPagebuttonActive = false;
        if (popup.contextext != null) popup.contextext.RichText = false; // gate and refusal texts come from the server
    }

    void ShowDownloadPopup(long fileSize)
    {
        var popup = Open<LoginDownloadPopup>(InjectedObjectID.LoginDownloadPopup);
        if (popup == null) return;
        popup.Setup(fileSize);
        popup.onConfirmCallback.Take(1).Subscribe(ok =>
        {
            popup.OnClose();
            _flow.AnswerDownload(ok);
        }).AddTo(this);
        if (autoLogin) StartRoutine(AutoTap(() => { if (!popup.IsClosing && !popup.IsRemoved) popup.OnClickConfirmBtn(); }));
    }

    void ShowAnnouncement(AnnouncementSetting[] announcements) =>
        Open<AnnouncementPopup>(InjectedObjectID.AnnouncementPopup)?.Setup(announcements);

    void ShowServerSelect(OrderedDictionary<string, ServerInfo> servers) =>
        Open<ServerSelectPopup>(InjectedObjectID.ServerSelectPopup)?.Setup(servers);

    // ---------- leaving ----------

    // The page-out covers the screen, then the main scene loads; the login's popups go first.
    IEnumerator PageOut(Action loadScene)
    {
        uiManager.CloseAllPopup();
        yield return uiManager.ShowPageOut(loadScene);
    }

    void OnReady()
    {
        if (!autoLogin || _autoTapped) return;
        _autoTapped = true;
        StartRoutine(AutoTap(() =>
        {
            uiManager.CloseAllPopup();
            _flow.OnClickLoginUser();
        }));
    }

    static IEnumerator AutoTap(Action tap)
    {
        yield return new WaitForSeconds(AutoTapDelay);
        tap();
    }
}
