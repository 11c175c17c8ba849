/*
 * Lists the contest stages in a popup and lets the player enter one of them. Setup subscribes to
 * the two managers, asks for the event state, picks one of two row layouts from the event status
 * and gives the list its stage numbers; the list's callback then has each cell fill itself. Later
 * updates only refresh the top-guild ids and redraw the rows, so the layout chosen in Setup stays
 * as it was. A tap on a row's button closes the popup, stops automatic walking and sends the
 * request to enter. The second popup only shows an explanatory text.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild.Events;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.GuildEvents.Contest;

/// <summary>
/// The six stages at a glance: each stage's bonus, the top guild on its real and its decoy boss, and (while the
/// contest runs) a button that enters the stage, or the mark of the stage the player stands in.
/// </summary>
public sealed class GuildEventContestBattlefieldStatusPopup : PopupContainer
{
    public const int VisibleRows = 6;
    /// <summary>
    /// Both the list and the row panels take their size from here. The column positions inside a
    /// row are set apart from it, in the cell's Build.
    /// </summary>
    public static readonly Vector2 CellSize = new(640, 120);

    public readonly GuildEventContestManager guildEventContestManager;
    public readonly UserProfileLiteManager userProfileLiteManager;

    public UiTemplate? cellWithGoTo, cellNoGoTo;
    public Node? titleBarWithGoTo, titleBarNoGoTo;
    public UIScrollModule? uiScrollModule;
    /// <summary>
    /// Index n - 1 belongs to stage n in both arrays. They are replaced as a pair by
    /// _UpdateHighestDamageNames, and a null or empty entry is shown as the "none" text.
    /// </summary>
    public string[] _highestDamageGuildIdReal = new string[GuildEventContestRules.Stages];
    public string[] _highestDamageGuildIdFake = new string[GuildEventContestRules.Stages];

    public GuildEventContestBattlefieldStatusPopup(IServiceProvider diContainer, GuildEventContestManager guildEventContestManager,
        UserProfileLiteManager userProfileLiteManager) : base(diContainer)
    {
        this.guildEventContestManager = guildEventContestManager;
        this.userProfileLiteManager = userProfileLiteManager;
    }

    static List<object?> StageNumbers => Enumerable.Range(1, GuildEventContestRules.Stages).Select(n => (object?)n).ToList();

    /// <summary>
    /// Run this once per popup, after Build has set the templates and title bars: each call adds
    /// another pair of subscriptions, which last as long as the popup.
    /// </summary>
    public void Setup()
    {
        var m = guildEventContestManager;
        m.onEventStateUpdate.Subscribe(_ =>
        {
            // The ids must be renewed before the redraw, because _OnCellUpdate reads them from the
            // arrays.
            _UpdateHighestDamageNames();
            _Refresh();
        }).AddTo(this);
        // A guild name can arrive after its row was drawn. The redraw makes each row look its
        // names up again.
        userProfileLiteManager.receiveGetGuildName.Subscribe(_ => _Refresh()).AddTo(this);
        // Sent after the subscriptions, so that the handler is in place for the update; until then
        // the rows show the state the manager already holds.
        m.EmitGetEventState();
        var status = m.currentEventRecord?.status;
        // Without an event record the status is null, which matches neither value, so the layout
        // with the enter button is chosen.
        var noGoTo = status is GuildContestEventStatus.PRE_READY or GuildContestEventStatus.END;
        titleBarWithGoTo?.SetActive(!noGoTo);
        titleBarNoGoTo?.SetActive(noGoTo);
        _UpdateHighestDamageNames();
        var cell = noGoTo ? cellNoGoTo : cellWithGoTo;
        if (uiScrollModule == null || cell == null) return;
        uiScrollModule.SetData(VisibleRows, cell, StageNumbers, _OnCellUpdate);
        uiScrollModule.ResetScrollViewPosition();
    }

    /// <summary>
    /// Fetches guild ids, not names; the cell turns an id into a name when it is drawn.
    /// </summary>
    public void _UpdateHighestDamageNames() => (_highestDamageGuildIdReal, _highestDamageGuildIdFake) = GuildEventContestRules.TopGuilds(guildEventContestManager.currentEventState);

    /// <summary>
    /// The stage numbers are the same each time. What changes is the data _OnCellUpdate looks up
    /// for them.
    /// </summary>
    public void _Refresh() => uiScrollModule?.UpdateData(StageNumbers, null, true, true);

    public void _OnCellUpdate(Node cell, object? data)
    {
        // The range check protects the n - 1 index below.
        if (data is not int n || n < 1 || n > GuildEventContestRules.Stages) return;
        // Stage 3, for example, becomes "boss3" and takes the ids at index 2. The same string is
        // later used to enter the stage.
        cell.GetComponent<GuildEventContestBattlefieldStatusPopupCell>()?.Setup("boss" + n, _highestDamageGuildIdReal[n - 1], _highestDamageGuildIdFake[n - 1], this);
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildEventContestBattlefieldStatusPopup>(ctx, nameof(GuildEventContestBattlefieldStatusPopup), 680, 1040,
            Localization.Get("GuildEventContestBattlefieldStatusPopupTitle", "戰況"));
        popup.cellWithGoTo = new UiTemplate(InjectedObjectID.GuildEventContestBattlefieldStatusPopupCell, c => GuildEventContestBattlefieldStatusPopupCell.Build(c, true));
        popup.cellNoGoTo = new UiTemplate(InjectedObjectID.GuildEventContestBattlefieldStatusPopupCell_2, c => GuildEventContestBattlefieldStatusPopupCell.Build(c, false));
        // Both bars are built hidden and in the same place; Setup shows exactly one of them.
        popup.titleBarWithGoTo = TitleBar(panel, "TitleBarWithGoTo", true);
        popup.titleBarNoGoTo = TitleBar(panel, "TitleBarNoGoTo", false);
        popup.uiScrollModule = ModeParts.List(ctx, panel, "StageList", 16, 24, 16, 130, CellSize, new Vector2(0, 8));
        return root;
    }

    static Node TitleBar(Node panel, string name, bool withGoTo)
    {
        var bar = UI.Node(name).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -70).Height(50).InsetX(24, 24).Active(false).Under(panel).Node;
        (string key, string text, float x)[] columns =
        [
            ("GuildEventContestBattlefieldStatusPopup_Stage", "關卡", 20),
            ("GuildEventContestBattlefieldStatusPopup_Real", "真首領最高傷害", 200),
            ("GuildEventContestBattlefieldStatusPopup_Fake", "假首領最高傷害", 360),
        ];
        // These x positions start at the bar's left edge. The row's labels stand at 16, 196 and
        // 356 in the cell, so move both sets together to keep the captions over their values.
        foreach (var (key, text, x) in columns)
            ModeParts.Label(bar, key, Localization.Get(key, text), TextRole.Secondary, new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(160, 44), TextAnchor.MiddleLeft);
        if (withGoTo)
            ModeParts.Label(bar, "GoToTitle", Localization.Get("GuildEventContestBattlefieldStatusPopup_GoTo", "前往"), TextRole.Secondary, new Vector2(1, 0.5f),
                new Vector2(-20, 0), new Vector2(100, 44), TextAnchor.MiddleRight);
        return bar;
    }
}

/// <summary>One stage of the battlefield status: its name, bonus, top guilds, and the way in.</summary>
public sealed class GuildEventContestBattlefieldStatusPopupCell : Component
{
    public readonly GuildContestEventStageSettingManager guildContestEventStageSettingManager;
    public readonly GuildEventContestManager guildEventContestManager;
    public readonly UIManager uiManager;
    public readonly UserProfileLiteManager userProfileLiteManager;

    public Text? stageNameText, buffText, realHighestDamageText, fakeHighestDamageText;
    public Node? buffImage, goToGameObject, inStageText;
    public Color stageNameNormalColor = Color.Hex("#C08BFF"), stageNameHardColor = UiTheme.Colors.Warning,
        bonusTextDamageColor = UiTheme.Colors.Negative, bonusTextRewardColor = UiTheme.Colors.Info;
    /// <summary>
    /// Kept for the button, which is bound only once in Build: the tap enters whichever stage the
    /// row was last set up for.
    /// </summary>
    public string _stageName = "";
    public GuildEventContestBattlefieldStatusPopup? _popup;

    public GuildEventContestBattlefieldStatusPopupCell(GuildContestEventStageSettingManager guildContestEventStageSettingManager, GuildEventContestManager guildEventContestManager,
        UIManager uiManager, UserProfileLiteManager userProfileLiteManager)
    {
        this.guildContestEventStageSettingManager = guildContestEventStageSettingManager;
        this.guildEventContestManager = guildEventContestManager;
        this.uiManager = uiManager;
        this.userProfileLiteManager = userProfileLiteManager;
    }

    /// <summary>
    /// Runs again on the same cell at each redraw, so the colour, the bonus and the button must be
    /// set for both outcomes, or a row would keep what an earlier call left.
    /// </summary>
    public void Setup(string stageName, string? realGuildId, string? fakeGuildId, GuildEventContestBattlefieldStatusPopup popup)
    {
        _stageName = stageName;
        _popup = popup;
        var m = guildEventContestManager;
        if (stageNameText != null)
        {
            stageNameText.Value = m.GetStageNameWithDifficulty(stageName);
            // A stage without a setting compares as not hard and gets the normal colour.
            var hard = guildContestEventStageSettingManager.GetSetting(stageName)?.difficulty == GuildContestEventStageDifficulty.HARD;
            stageNameText.Color = hard ? stageNameHardColor : stageNameNormalColor;
        }
        // The pattern also fails when there is no record, so the bonus is hidden both then and
        // during PRE_READY.
        if (m.currentEventRecord is { status: not GuildContestEventStatus.PRE_READY })
        {
            GuildEventContestBossPrefab.ShowBonus(m.GetEventStageInfo(stageName), buffImage, buffText, bonusTextRewardColor, bonusTextDamageColor);
            if (buffImage?.GetComponent<ThemedImage>() is { } tint && buffText != null) tint.Color = buffText.Color;
        }
        else buffImage?.SetActive(false);
        if (realHighestDamageText != null) realHighestDamageText.Value = GuildName(realGuildId);
        if (fakeHighestDamageText != null) fakeHighestDamageText.Value = GuildName(fakeGuildId);
        // Rows built without the enter button have neither the button nor the "in stage" mark, and
        // are finished here.
        if (goToGameObject == null) return;
        // The button and the mark exclude each other: the stage the player is in cannot be entered
        // again from its row.
        var here = m.currentStageName == stageName;
        goToGameObject.SetActive(!here);
        inStageText?.SetActive(here);
    }

    /// <summary>
    /// The name is escaped so that markup characters in it appear as typed instead of formatting
    /// the text.
    /// </summary>
    string GuildName(string? id) => string.IsNullOrEmpty(id)
        ? Localization.Get("GuildEventContestBattlefieldStatusPopup_HighestDamage_None")
        : RichText.Escape(userProfileLiteManager.GetGuildName(id));

    public void OnClickGoToStage()
    {
        _popup?.OnClose();
        // Drops a pending link walk. Otherwise the game page would find the old link when the new
        // stage's state arrives and start walking to it.
        guildEventContestManager.autoMoveTargetLink = "";
        // The copy keeps the loop valid if stopping a walk changes the page list.
        foreach (var page in uiManager.basicUIPageList.ToArray())
            if (page is IContestGamePage game && !page.IsGone) game.StopAutoMove();
        guildEventContestManager.EmitEnterStage(_stageName);
    }

    public static Node Build(TemplateContext ctx, bool withGoTo)
    {
        var row = Themed.Panel(withGoTo ? InjectedObjectID.GuildEventContestBattlefieldStatusPopupCell : InjectedObjectID.GuildEventContestBattlefieldStatusPopupCell_2, PanelStyle.Card)
            .Size(GuildEventContestBattlefieldStatusPopup.CellSize.X, GuildEventContestBattlefieldStatusPopup.CellSize.Y).Node;
        // Added through the context because the cell's constructor needs its managers supplied.
        var cell = ctx.Add<GuildEventContestBattlefieldStatusPopupCell>(row);
        cell.stageNameText = ModeParts.Label(row, "StageNameText", "", TextRole.Body, new Vector2(0, 0.5f), new Vector2(16, 18), new Vector2(170, 44), TextAnchor.MiddleLeft);
        var buff = Themed.Image("BuffImage", new PanelArt(new ShapeStyle { Top = Color.White, Bottom = Color.White, Radius = 10 })).Anchor(0, 0.5f).Pivot(0, 0.5f)
            .Pos(16, -26).Size(150, 36).Active(false).Under(row).Node;
        cell.buffImage = buff;
        cell.buffText = ModeParts.Label(buff, "BuffText", "", TextRole.Body, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(146, 34));
        cell.buffText.Color = UiTheme.Colors.TextDark;
        cell.realHighestDamageText = ModeParts.Label(row, "RealHighestDamageText", "", TextRole.Body, new Vector2(0, 0.5f), new Vector2(196, 0), new Vector2(150, 60), TextAnchor.MiddleLeft);
        cell.fakeHighestDamageText = ModeParts.Label(row, "FakeHighestDamageText", "", TextRole.Body, new Vector2(0, 0.5f), new Vector2(356, 0), new Vector2(150, 60), TextAnchor.MiddleLeft);
        // goToGameObject stays null in this layout, which is what Setup tests to skip the button
        // and the mark.
        if (!withGoTo) return row;
        var go = ModeParts.Button(row, "GoToButton", Localization.Get("GuildEventContestBattlefieldStatusPopup_GoToButton", "前往"), ButtonStyle.Primary, 110, 60,
            new Vector2(1, 0.5f), new Vector2(-14, 0));
        cell.goToGameObject = go;
        Clicks.Bind(go, cell.OnClickGoToStage, cell);
        cell.inStageText = ModeParts.Label(row, "InStageText", Localization.Get("GuildEventContestBattlefieldStatusPopup_InStage", "所在關卡"), TextRole.Body,
            new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(120, 50)).Node;
        cell.inStageText.SetActive(false);
        return row;
    }
}

/// <summary>The reward explanation: all its content is its template's.</summary>
public sealed class GuildEventContestRewardDetailPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, _, _) = PopupParts.Titled<GuildEventContestRewardDetailPopup>(ctx, nameof(GuildEventContestRewardDetailPopup), 640, 820,
            Localization.Get("GuildEventContestRewardDetailPopupTitle", "獎勵說明"));
        var body = PopupParts.BodyText(panel, "ContentText", 28, 36, 28, 90);
        // With best fit off, a long explanation keeps its font size instead of being shrunk into
        // the box.
        body.BestFit = false;
        body.Alignment = TextAnchor.UpperLeft;
        body.Value = Localization.Get("GuildEventContestRewardDetailPopupContent", "");
        return root;
    }
}
