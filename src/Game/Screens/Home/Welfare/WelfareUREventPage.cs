using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Home.Welfare;

/// <summary>
/// The UR event: one switch button per event, a point track whose last step is the skin, and the event's quests by
/// kind. It shows the player's record and every reward the manager reports; its claim buttons stay disabled and the
/// track claims nothing, so the page sends no claim. No welfare row leads here.
/// </summary>
public sealed partial class WelfareUREventPage : PageContainer, IRedirectSetup
{
    public const int VisibleRows = 10;
    public const float TrackScale = 0.6f, SkinStepScale = 1.5f, PreviewOffset = 50;

    readonly IServiceProvider _services;
    readonly WelfareManager welfareManager;
    readonly UrEventManager urEventManager;

    // ---- set by the template
    public Node? switchSkinGroupContent;
    public UiTemplate? welfareURPageBtn, welfareURMissionRow, characterSkinPreviewPopup;
    public TreasureRewardProgressBarCustom? missionRewardProgressBar;
    public TabBar? missionTabBar;
    public UIScrollModule? missionScrollModule;
    public Text? pointText;

    // ---- state
    public readonly List<WelfareURPageBtn> eventButtons = new();
    public int currMissionIndex;
    public string currEventId = "";
    public List<UrEventQuestSetting> currQuests = new();
    public List<int> questTypeList = new();
    public UrEventRecord? urEventRecord;
    bool _started;

    public WelfareUREventPage(UIManager uiManager, IServiceProvider services, WelfareManager welfareManager, UrEventManager urEventManager) : base(uiManager)
    {
        _services = services;
        this.welfareManager = welfareManager;
        this.urEventManager = urEventManager;
        pageSignature = PageSignature.WelfareUREventPage;
    }

    /// <summary>The event buttons, then the first event.</summary>
    public void Setup()
    {
        foreach (var b in eventButtons) b.Node.Destroy();
        eventButtons.Clear();
        var ids = UrEventRules.EventIds(urEventManager.GetAllQuestSettingList());
        if (welfareURPageBtn != null && switchSkinGroupContent != null)
            foreach (var id in ids)
            {
                var button = welfareURPageBtn.Instantiate(_services, switchSkinGroupContent).GetComponentInChildren<WelfareURPageBtn>(includeInactive: true)!;
                button.Setup(id, id, OncClickURPageBtn);
                eventButtons.Add(button);
            }
        if (ids.Count > 0) PageUpdate(ids[0]);
    }

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        EventParts.Follow(missionTabBar, index =>
        {
            currMissionIndex = index;
            ReloadMissionPage(index);
        }, this, currMissionIndex);
        urEventManager.userUrEventRecord.Subscribe(record =>
        {
            urEventRecord = record;
            if (currEventId.Length > 0) PageUpdate(currEventId);
        }).AddTo(this);
        urEventManager.claimedRewards.Subscribe(rewards =>
        {
            if (rewards != null) ShowRewards(rewards.Where(r => r != null).Select(r => r.ToItemData()).ToList());
        }).AddTo(this);
    }

    public void OncClickURPageBtn(string id)
    {
        if (id != currEventId) PageUpdate(id);
    }

    /// <summary>Shows an event: its quests, the kinds they hold, the buttons' look, the track and the current kind's list.</summary>
    public void PageUpdate(string eventId)
    {
        currEventId = eventId;
        currQuests = urEventManager.GetQuestSettingList(eventId);
        questTypeList = currQuests.Select(q => (int)q.questType).Distinct().ToList();
        if (missionTabBar != null)
            for (int i = 0; i < missionTabBar.cells.Count; i++) missionTabBar.cells[i].Node.SetActive(questTypeList.Contains(i));
        SwitchSkin();
    }

    public void SwitchSkin()
    {
        foreach (var button in eventButtons) button.ChangeStatus(currEventId);
        ReloadMissionTreasure();
        ReloadMissionPage(currMissionIndex);
    }

    public void SwitchMissionTab(int index)
    {
        if (missionTabBar?.curTabbar != null && index >= 0 && index < missionTabBar.cells.Count) missionTabBar.curTabbar.Value = missionTabBar.cells[index];
    }

    /// <summary>The point track: the event's point steps, the largest being the skin; it claims nothing.</summary>
    public void ReloadMissionTreasure()
    {
        if (missionRewardProgressBar == null) return;
        var steps = urEventManager.GetQuestPointRewardSettingList(currEventId);
        var points = urEventManager.GetUrEventQuestPoint(currEventId);
        if (pointText != null) pointText.Value = points.ToString(CultureInfo.InvariantCulture);
        if (steps.Count == 0) return;
        var top = steps.Max(s => s.targetPoint);
        var rewards = steps.Select(s => (object?)(s.rewardList ?? []).Where(r => r != null).Select(r => r.ToItemData()).ToArray()).ToList();
        missionRewardProgressBar.SetupProgressBar(steps.Select(s => s.targetPoint).ToArray(), rewards, -1, true, TrackScale, TrackScale,
            cell =>
            {
                if (cell is not WelfareURProgressCell ur) return;
                ur.ExtraSetup();
                if (cell.progress == top) ur.TEMP_setImage(1, 1, 1);
                else ur.TEMP_setImage(0, 0.4f, 0.4f);
            },
            null, null, null, cell => PreviewStep(cell, cell.progress == top));
        foreach (var cell in missionRewardProgressBar.rewardProgressCells)
            if (cell.progress == top && cell is WelfareURProgressCell ur) ur.ScaleDisplay(SkinStepScale, SkinStepScale);
        missionRewardProgressBar.UpdateProgress(points);
    }

    void PreviewStep(TreasureRewardProgressCellCustom cell, bool isSkin)
    {
        if (isSkin)
        {
            characterSkinPreviewPopup ??= _services.GetKeyedService<UiTemplate>(InjectedObjectID.CharacterSkinPreviewPopup);
            if (characterSkinPreviewPopup != null)
                uiManager.ShowPopup<CharacterSkinPreviewPopup>(characterSkinPreviewPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true).Setup(null);
            return;
        }
        if (cell.GetRewardSetting() is not { Length: > 0 } rewards) return;
        ItemDetail.Show(_services, uiManager, rewards[0], cell.rewardDisplayPos ?? cell.Node, PreviewOffset);
    }

    /// <summary>The quests of kind <paramref name="tabIndex"/> by order id; each row shows its record, its claim disabled.</summary>
    public void ReloadMissionPage(int tabIndex)
    {
        if (missionScrollModule == null || welfareURMissionRow == null) return;
        missionScrollModule.SleepCells();
        var rows = UrEventRules.QuestsOfKind(currQuests, tabIndex).Cast<object?>().ToList();
        if (missionScrollModule.objectList.Count > 0) missionScrollModule.UpdateData(rows, OnMissionRowUpdate, true, true);
        else missionScrollModule.SetData(VisibleRows, welfareURMissionRow, rows, OnMissionRowUpdate);
    }

    public void OnMissionRowUpdate(Node cell, object? data)
    {
        if (data is not UrEventQuestSetting quest || cell.GetComponentInChildren<WelfareURMissionRow>(includeInactive: true) is not { } row) return;
        row.Setup(quest, (eventId, questId) => urEventManager.EmitClaimReward(eventId, questId));
        row.UpdateBtnStatus(false, SearchUserQuestRecord(quest));
    }

    public bool SearchUserQuestRecord(UrEventQuestSetting quest) => UrEventRules.IsClaimed(urEventRecord, quest.eventId, quest.questId);

    void ShowRewards(List<ItemData> rewards) => CommonRewardPopup.Open(_services, uiManager, rewards);
}

/// <summary>An event's switch button: its label, and the selected or plain look.</summary>
public sealed partial class WelfareURPageBtn : Component
{
    public CommonButton? button;
    public Text? label;
    public ThemedImage? image;
    /// <summary>The looks: 0 not selected, 1 selected.</summary>
    public Art[] statusImages = [];
    public string cacheId = "";
    public bool selected;
    Action<string>? _click;

    protected override void Awake()
    {
        if (button != null) button.onClick += () =>
        {
            if (!selected) _click?.Invoke(cacheId);
        };
    }

    public void Setup(string id, string btnName, Action<string> clickAction)
    {
        cacheId = id;
        if (label != null) label.Value = btnName;
        _click = clickAction;
    }

    public void ChangeStatus(string id)
    {
        selected = id == cacheId;
        if (image != null && statusImages.Length > 1) image.Art = statusImages[selected ? 1 : 0];
        if (label != null) label.Color = selected ? UiTheme.Colors.TextOnGold : UiTheme.Colors.Text;
    }
}

/// <summary>A quest of the UR event: its text, its rewards, a progress line without figures and a claim button that stays disabled.</summary>
public sealed partial class WelfareURMissionRow(IServiceProvider services) : Component
{
    public const float RewardScale = 0.75f;
    public const string NoProgress = " -- / -- ";

    public Text? contentLabel;
    public Node? rewardGroup;
    public Node? processBar;
    public Text? processText;
    public CommonButton? commonButton;
    public Node? claimedObj, claimedBlock;
    public UrEventQuestSetting? questSetting;
    Action? _claim;

    protected override void Awake()
    {
        if (commonButton != null) commonButton.onClick += () => _claim?.Invoke();
    }

    public void Setup(UrEventQuestSetting quest, Action<string, string> action)
    {
        questSetting = quest;
        if (contentLabel != null) contentLabel.Value = UrEventRules.Description(quest);
        if (rewardGroup != null)
        {
            foreach (var child in rewardGroup.Children.ToArray()) child.DestroyNow();
            var ctx = new TemplateContext(services);
            foreach (var reward in quest.rewardList ?? [])
                if (reward != null) EventParts.RewardIcon(ctx, rewardGroup, RewardScale).Setup(reward.ToItemData(), null, null, RewardScale, RewardScale, true, true);
        }
        _claim = () => action(quest.eventId ?? "", quest.questId ?? "");
    }

    public void UpdateBtnStatus(bool canClaim, bool isClaimed)
    {
        processBar?.SetActive(!isClaimed);
        if (processText != null) processText.Value = NoProgress;
        commonButton?.Node.SetActive(!isClaimed);
        commonButton?.SetEnable(canClaim && !isClaimed);
        claimedObj?.SetActive(isClaimed);
        claimedBlock?.SetActive(isClaimed);
    }
}

/// <summary>A step of the UR point track: the step's reward drawn as a point gem, or as the large skin emblem on the last step.</summary>
public sealed partial class WelfareURProgressCell(IServiceProvider diContainer) : TreasureRewardProgressCellCustom(diContainer)
{
    public Node? displayItem;
    public Text? rewardAmountText;
    /// <summary>The two looks of the step's picture: a point gem, and the skin.</summary>
    public Art[] Temp_Sprite = [];
    public ThemedImage? stepImage;

    /// <summary>Hides the reward icon's base, frame and amount, and writes the amount of the step's first reward below it.</summary>
    public void ExtraSetup()
    {
        if (_itemIcon?.userItemIconController is { } item)
        {
            item.itemBaseImage?.Node.SetActive(false);
            item.frameImage?.Node.SetActive(false);
            item.amountText?.Node.SetActive(false);
        }
        if (rewardAmountText != null) rewardAmountText.Value = GetRewardSetting() is { Length: > 0 } r ? "x" + r[0].amount.ToString(CultureInfo.InvariantCulture) : "";
    }

    /// <summary>Puts look <paramref name="index"/> over the reward at a scale.</summary>
    public void TEMP_setImage(int index, float scaleX, float scaleY)
    {
        if (stepImage == null || index < 0 || index >= Temp_Sprite.Length) return;
        stepImage.Art = Temp_Sprite[index];
        stepImage.Node.LocalScale = new Vector2(scaleX, scaleY);
        _itemIcon?.Node.SetActive(false);
    }

    public void ScaleDisplay(float scaleX, float scaleY)
    {
        if (displayItem != null) displayItem.LocalScale = new Vector2(scaleX, scaleY);
    }
}
