/*
 * Binds one BonusEventData to a reusable cell and keeps its time display current. Setup clears
 * what the last row left, stores the data and action, fills banner and rewards, and draws the time
 * state once; EverySecond then redraws it through UpdateRemainTime, which takes its decision from
 * RowTimeView.Of. Both Setup and OnEnable can start that tick, and _timer keeps them from starting
 * it twice. WelfareBanners supplies the banner art for each event type.
 */
using System.Collections;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Images;
using Game.Ui.Theme;

namespace Game.Screens.Home.Welfare;

/// <summary>
/// One row of the welfare list: the event's banner (its downloaded picture, or the theme's stand-in), up to three
/// rewards, the time left, and a locked panel before the start or after the end. Tapping it runs the page's action.
/// </summary>
public sealed partial class WelfarePageScrollCell(IServiceProvider services, GameTime? gameTime = null) : Component
{
    public const int MaxRewards = 3;
    public const float RewardScale = 0.63f;

    public ThemedImage? bgImage;
    public ImageFromFile? bg;
    public Node? rewardGroup, rewardItemsTransform;
    public Node? remainTimeObj, lockedPanel;
    public Text? remainTimeLabel, lockedPanelMsg, debugText;
    public CommonButton? commonButton;
    public Node[] layoutGroup = [];
    public readonly List<ItemIconController> rewardIcons = new();

    public BonusEventData? Data { get; private set; }
    Action? _action;
    Routine? _timer;

    GameTime Clock => gameTime ?? GameTime.Instance;

    protected override void Awake()
    {
        // Attached once; _action is replaced by each Setup, so reusing the cell does not stack up
        // click handlers.
        if (commonButton != null) commonButton.onClick += OnClickCommonButton;
    }

    public void Setup(BonusEventData data, Action action)
    {
        ClearUp();
        Data = data;
        _action = action;
        if (bgImage != null) bgImage.Art = WelfareBanners.StandIn(data.eventType);
        if (bg != null && !string.IsNullOrEmpty(data.bgPath)) bg.LoadTex(data.bgPath);
        if (debugText != null) debugText.Value = data.eventType + " : " + data.eventId;
        // Nulls are dropped before the count, so a list of null, A, B, C, D shows A, B and C.
        var rewards = data.rewardList?.Where(r => r != null).Take(MaxRewards).ToList() ?? [];
        rewardGroup?.SetActive(rewards.Count > 0);
        if (rewardItemsTransform != null)
        {
            var ctx = new TemplateContext(services);
            foreach (var reward in rewards)
            {
                var icon = EventParts.RewardIcon(ctx, rewardItemsTransform, RewardScale);
                icon.Setup(reward, null, null, RewardScale, RewardScale, true, true);
                rewardIcons.Add(icon);
            }
        }
        UpdateRemainTime();
        // An inactive cell gets no timer here; OnEnable starts it later, as Data is then set and
        // _timer is null.
        _timer = IsActiveAndEnabled ? StartRoutine(EverySecond()) : null;
        if (IsActiveAndEnabled) StartRoutine(RebuildLayout());
    }

    /// <summary>Forgets the row: its data, its action, its timer and its reward icons.</summary>
    public void ClearUp()
    {
        Data = null;
        _action = null;
        StopRoutine(_timer);
        _timer = null;
        rewardIcons.Clear();
        // Looped over a copy, because destroying a child changes the list being walked.
        if (rewardItemsTransform != null) foreach (var child in rewardItemsTransform.Children.ToArray()) child.DestroyNow();
    }

    protected override void OnEnable()
    {
        if (Data != null && _timer == null) _timer = StartRoutine(EverySecond());
    }

    /// <summary>
    /// OnEnable starts a new tick only while this is null.
    /// </summary>
    protected override void OnDisable() => _timer = null;

    IEnumerator EverySecond()
    {
        while (true)
        {
            // Waits first, as Setup has already drawn the current state.
            yield return new WaitForSeconds(1);
            UpdateRemainTime();
        }
    }

    IEnumerator RebuildLayout()
    {
        yield return null;
        foreach (var group in layoutGroup) LayoutRebuilder.ForceRebuild(group);
    }

    /// <summary>The locked panel and the remaining-time line for the server time now.</summary>
    public void UpdateRemainTime()
    {
        if (Data == null) return;
        // Before the start the row is locked with the start time, after the end it is locked with
        // the finish text, and between them it is open. With 90 seconds left the line is formatted
        // from 90; a row with no end, such as the daily login, has the line hidden.
        var view = RowTimeView.Of(Data, Clock.ServerTime);
        lockedPanel?.SetActive(view.Locked);
        if (lockedPanelMsg != null) lockedPanelMsg.Value = view.LockedText;
        remainTimeObj?.SetActive(view.RemainShown);
        if (remainTimeLabel != null) remainTimeLabel.Value = view.RemainText;
    }

    public void OnClickCommonButton() => _action?.Invoke();
}

/// <summary>The stand-ins of the welfare banners: each event's title and emblem in its own colour.</summary>
public static class WelfareBanners
{
    static readonly Dictionary<BonusEventType, (string title, string subtitle, string glyph, string color)> Looks = new()
    {
        [BonusEventType.Event_UR] = ("UR 之路", "集齊任務，迎接 UR 造型", "UR", "#4BACC6"),
        [BonusEventType.Event_DailyBonus] = ("每日體力補給", "準時登入，免費領取體力", "體", "#4F9A5A"),
        [BonusEventType.Event_DailyLogin] = ("每月登入獎勵", "每天登入，月曆好禮領不完", "簽", "#B8923C"),
        [BonusEventType.Event_GlobalArena] = ("跨服競技週", "週末決戰，爭奪榮耀", "跨", "#8064A2"),
        [BonusEventType.Event_GuildRank] = ("公會週排行", "與公會夥伴一同衝榜", "會", "#4F81BD"),
        [BonusEventType.Event_Spring] = ("新春慶典", "簽到、任務與限定商店", "春", "#C0504D"),
        [BonusEventType.Event_GuildOccupiedEvent] = ("佔城戰", "攻下城池，贏得獎賞", "城", "#9B5A3C"),
        [BonusEventType.Event_LocalArena] = ("三日競技場", "三天內衝上排名", "競", "#C0504D"),
        [BonusEventType.Event_Novice] = ("新手任務", "完成任務，快速成長", "新", "#4BACC6"),
        [BonusEventType.Event_Skin] = ("新手造型活動", "培養英雄，贏取限定造型", "衣", "#D96AA7"),
        [BonusEventType.Event_SevenDaysLogin] = ("七日登入", "新手七天，每天登入領取好禮", "七", "#F79646"),
    };

    public static Art StandIn(BonusEventType type)
    {
        // A type with no entry, such as Event_Newbie7, takes the general title, an empty subtitle
        // and the colour #56638F.
        var (title, subtitle, glyph, color) = Looks.TryGetValue(type, out var look) ? look : ("活動", "", "活", "#56638F");
        // Keys are made from the enum name, for example Welfare_Banner_Event_UR, so renaming a
        // member changes its keys.
        return new BannerArt(Localization.Get("Welfare_Banner_" + type, title), glyph, Color.Hex(color), Localization.Get("Welfare_BannerText_" + type, subtitle), 0.22f);
    }
}
