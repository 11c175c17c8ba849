using System.Collections;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Social.Mail;

/// <summary>
/// The mail box inside the mail main page: the list of a filter, the shown mail with its expiry, rewards and
/// buttons, and claim-all and delete-all. Every reply of the six mail events is the whole mail box; it redraws
/// the list and the shown mail, so a claim swaps the claim button for delete at once. A claim holds until its
/// answer, so a second tap sends nothing.
/// </summary>
public sealed partial class MailPage(UIManager uiManager, NodeSocket socket, IServiceProvider diContainer, UserMailManager userMailManager, PendingRequests pending)
    : PageContainer(uiManager)
{
    public enum pageMailType { All = 0, Guild = 1, Operate = 2 }

    static readonly string[] ReplyEvents =
    [
        UserMailManager.AllMail, UserMailManager.ReadMail, UserMailManager.ClaimMail,
        UserMailManager.ClaimAllMail, UserMailManager.DeleteMail, UserMailManager.DeleteAllMail,
    ];

    public readonly UserMailManager userMailManager = userMailManager;
    public UiTemplate? commonConfirmPopup, mailCell, itemIconController;
    public TabBar? tabBar;
    public Node? layoutGroup, mailReward, itemIconContent, deleteMailGroup, claimItemButton, mailGroup, noMailImage;
    public Text? mailTitleUI, mailContentUI, mailTimerUI;
    public UIScrollModule? scrollModule;
    public string nowMailID = "";
    public UserMail? mail;
    public readonly List<ItemIconController> rewardList = new();
    public pageMailType nowMailType = pageMailType.All;
    /// <summary>The zone the times are shown in; the player's own.</summary>
    public TimeZoneInfo zone = TimeZoneInfo.Local;

    IDisposable? _claimHold, _claimAllHold;

    protected override void Start()
    {
        base.Start();
        tabBar?.curTabbar?.Subscribe(cell =>
        {
            if (cell == null) return;
            Setup((pageMailType)cell.index);
            if (!IsListed(nowMailID)) ShowFirst();
        }).AddTo(tabBar);
        RebuildLayout();
        foreach (var name in ReplyEvents)
            socket.SubscribeResponseFor<UserMailResponse>(name).Subscribe(r => { if (r != null && !IsGone) OnMailUpdate(r.mailList ?? []); }).AddTo(this);
        userMailManager.EmitFetchUserMail();
    }

    public void Setup(pageMailType type)
    {
        nowMailType = type;
        var list = MailRules.Listed(userMailManager.userMail.Values, type).Cast<object?>().ToList();
        if (scrollModule != null && mailCell != null)
        {
            if (scrollModule.objectList.Count > 0) scrollModule.UpdateData(list, null, true, true);
            else scrollModule.SetData(5, mailCell, list, OnCellUpdate, 1, false, null);
        }
        mailGroup?.SetActive(list.Count > 0);
        noMailImage?.SetActive(list.Count == 0);
        RebuildLayout();
    }

    public void OnCellUpdate(Node cell, object? data)
    {
        if (data is UserMail m) cell.GetComponent<MailCell>()?.Setup(m, this);
    }

    /// <summary>A reply's mail box: the list again, and the shown mail again while the list holds it, else the first one.</summary>
    public void OnMailUpdate(UserMail[] mails)
    {
        userMailManager.OnMailUpdate(mails);
        Setup(nowMailType);
        if (IsListed(nowMailID)) OnMailUpdate(nowMailID);
        else ShowFirst();
    }

    // The shown mail is always one of the filter's rows: a mail of another type beside the guild list read as one of it.
    bool IsListed(string mailId) => scrollModule?.dataList.Any(d => d is UserMail m && m.mailId == mailId) ?? false;

    /// <summary>Shows the first mail of the list, as a tap on its cell does.</summary>
    public void ShowFirst()
    {
        if (scrollModule?.dataList.FirstOrDefault() is UserMail { mailId: { } id }) OnMailUpdate(id);
    }

    /// <summary>Shows one mail of the box.</summary>
    public void OnMailUpdate(string mailId)
    {
        if (userMailManager.userMail.TryGetValue(mailId, out var shown))
        {
            foreach (var cell in scrollModule?.objectList ?? []) cell.GetComponent<MailCell>()?.HightLightUpdate(mailId);
            nowMailID = mailId;
            mail = shown;
            if (mailTitleUI != null) mailTitleUI.Value = RichText.Escape(shown.mailTitle);
            if (mailContentUI != null) mailContentUI.Value = RichText.Escape(shown.mailContent);
            if (mailTimerUI != null) mailTimerUI.Value = MailRules.ExpiryText(shown, zone);
            var hasRewards = MailRules.ShowsRewards(shown);
            mailReward?.SetActive(hasRewards);
            if (hasRewards) ShowRewards(shown);
            var (claim, delete) = MailRules.Buttons(shown);
            deleteMailGroup?.SetActive(delete);
            claimItemButton?.SetActive(claim);
            if (MailRules.ShouldRead(shown) && shown.mailId != null) userMailManager.EmitReadMail(shown.mailId);
        }
        if (Node.ActiveInHierarchy) StartRoutine(RebuildAtEndOfFrame());
    }

    void ShowRewards(UserMail shown)
    {
        foreach (var icon in rewardList) icon.Node.Destroy();
        rewardList.Clear();
        if (itemIconController == null || itemIconContent == null) return;
        foreach (var reward in shown.rewardList ?? [])
        {
            if (reward == null) continue;
            var icon = itemIconController.Instantiate(diContainer, itemIconContent).GetComponent<ItemIconController>();
            if (icon == null) continue;
            icon.Setup(new ItemData(reward), null, null, 1, 1, true, true);
            rewardList.Add(icon);
        }
    }

    IEnumerator RebuildAtEndOfFrame()
    {
        yield return null;
        RebuildLayout();
    }

    void RebuildLayout()
    {
        if (layoutGroup != null) LayoutRebuilder.ForceRebuild(layoutGroup);
    }

    public void OnClaimeItem()
    {
        if (_claimHold != null || string.IsNullOrEmpty(nowMailID)) return;
        var claimed = userMailManager.userMail.GetValueOrDefault(nowMailID);
        _claimHold = Hold(UserMailManager.ClaimMail, () => _claimHold = null, Rewards(claimed is { claimed: false } ? [claimed] : []));
        userMailManager.EmitClaimMail(nowMailID);
    }

    public void OnClaimeAllItem()
    {
        if (_claimAllHold != null) return;
        // What the server claims: every mail with rewards not yet claimed nor expired.
        var now = Game.Core.GameTime.Instance.ServerTime;
        var claimable = userMailManager.userMail.Values.Where(m => MailRules.HasRewards(m) && !m.claimed && !m.isExpired && (m.expireTime == default || m.expireTime > now));
        _claimAllHold = Hold(UserMailManager.ClaimAllMail, () => _claimAllHold = null, Rewards(claimable));
        userMailManager.EmitClaimAllMail();
    }

    static List<ItemData> Rewards(IEnumerable<UserMail> mails) =>
        mails.SelectMany(m => m.rewardList ?? []).Where(r => r != null).Select(r => new ItemData(r!)).ToList();

    /// <summary>Holds a claim until its answer: the reward popup shows what it gave, a refusal its alert.</summary>
    IDisposable Hold(string eventName, Action released, List<ItemData> rewards) =>
        pending.OnClaim(diContainer, uiManager, eventName, () => IsGone ? [] : rewards, _ => released()).AddTo(this);

    public void OnDeleteMail()
    {
        if (!string.IsNullOrEmpty(nowMailID)) userMailManager.EmitDeleteMail(nowMailID);
    }

    public void OnDeleteAllMail()
    {
        var template = commonConfirmPopup ?? diContainer.GetKeyedService<UiTemplate>(InjectedObjectID.CommonConfirmPopup);
        if (template == null) return;
        uiManager.ShowPopup<CommonConfirmPopup>(template, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true)
            .Setup(Localization.Get("MailPage_ConfirmPopupTitle"), Localization.Get("MailPage_DeleteMailPopupContent"), userMailManager.EmitDeleteAllMail,
                null, true, true, 20, 600, 380);
    }
}

/// <summary>One row of the mail list: its title, creation time, highlight and gift or read mark.</summary>
public sealed partial class MailCell : Component
{
    public Node? hightLight, giftIcon, readedIcon;
    public Text? titleText, timeText;
    public MailPage? mailPage;
    public string mailID = "";

    public void Setup(UserMail mail, MailPage page)
    {
        mailID = mail.mailId ?? "";
        mailPage = page;
        HightLightUpdate(page.nowMailID);
        if (titleText != null) titleText.Value = RichText.Escape(mail.mailTitle);
        var icon = MailRules.IconOf(mail);
        giftIcon?.SetActive(icon == MailRules.CellIcon.Gift);
        readedIcon?.SetActive(icon == MailRules.CellIcon.Read);
        if (timeText != null) timeText.Value = MailRules.LocalTime(mail.createTime, page.zone);
    }

    /// <summary>The open mail's row is highlighted and takes no tap: it would only show what is already shown.</summary>
    public void HightLightUpdate(string id)
    {
        var open = id == mailID && mailID.Length > 0;
        hightLight?.SetActive(open);
        if (Node.GetComponent<CommonButton>() is { } button) button.isDisabled = open;
    }

    public void OnClickMail()
    {
        if (mailPage != null && !string.IsNullOrEmpty(mailID)) mailPage.OnMailUpdate(mailID);
    }
}

/// <summary>The mail screens' component of the original layout; it has no behaviour.</summary>
public sealed class MailManager : Component;

/// <summary>The mail main page: the title, its one tab and the mail page of that tab.</summary>
public sealed partial class MailMainPage(UIManager uiManager, IServiceProvider diContainer) : PageContainer(uiManager), Game.Core.MainPage.IRedirectSetup
{
    public enum TabBarPage { MailPage = 0 }

    public TabBar? leftBar;
    public Node? pageContainer;
    public UiTemplate? mailPage;
    public Text? titleText;
    public Node? nowPage;
    public TabBarPage nowTabBarPage;

    public void Setup() { }

    protected override void Start()
    {
        leftBar?.curTabbar?.Subscribe(cell => { if (cell != null) SwitchPage(cell.index); }).AddTo(leftBar);
        if (titleText != null) titleText.Value = Localization.Get("MailPage_Title", "信箱");
    }

    public void SwitchPage(int page)
    {
        nowPage?.Destroy();
        nowPage = null;
        if (page == (int)TabBarPage.MailPage && mailPage != null && pageContainer != null)
        {
            nowPage = mailPage.Instantiate(diContainer, pageContainer);
            var mails = nowPage.GetComponent<MailPage>();
            mails?.Setup(MailPage.pageMailType.All);
            mails?.ShowFirst();
        }
        nowTabBarPage = (TabBarPage)page;
    }
}
