using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Net.Records;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Guild;

/// <summary>A line of the log in its plain form: a date and a message.</summary>
public sealed record MsgClass(string date, string msg);

/// <summary>The guild's activity log, newest first: who founded it, who rose, joined or left, which building reached which level.</summary>
public sealed class GuildHallActiveLogPage : PageContainer
{
    public const int VisibleCells = 10;

    public readonly UserGuildManager userGuildManager;
    public UiTemplate? newsCell;
    public DynamicUIScroll? dynamicUIScroll;
    public List<GuildRecord> shownRecords = new();

    public GuildHallActiveLogPage(IServiceProvider services, UIManager uiManager, UserGuildManager userGuildManager) : base(uiManager)
    {
        this.userGuildManager = userGuildManager;
        newsCell = new ScreenOpener(services, uiManager).Template(InjectedObjectID.GuildHallActiveLogCell);
        if (userGuildManager.currentGuildData.CurrentValue?.guildId is { } guildId) userGuildManager.EmitGetGuildData(guildId);
    }

    protected override void Start()
    {
        base.Start();
        // The records of each guild reply: the manager stores them just after it publishes the guild.
        userGuildManager.guildActivityRecords.Subscribe(_ => UpdateGuildActiveLogs()).AddTo(this);
    }

    public void UpdateGuildActiveLogs()
    {
        if (userGuildManager.guildActivityRecords.CurrentValue is not { } records || dynamicUIScroll is not { } list || newsCell == null) return;
        shownRecords = GuildHallActiveLogRules.Ordered(records);
        var data = shownRecords.Cast<object?>().ToList();
        if (list.objectList.Count > 0) list.UpdateData(data);
        else list.SetData(VisibleCells, newsCell, data, OnCell);
        StartRoutine(ShowTop(list));
    }

    // The list shows its end once every line is measured; the log reads from its newest line, at the top.
    static IEnumerator ShowTop(DynamicUIScroll list)
    {
        yield return null;
        while (!list.shouldUpdateCell) yield return null;
        list.scrollView.VerticalNormalizedPosition = 1;
        list.OnValueChange(list.scrollView.NormalizedPosition);
    }

    void OnCell(Node go, object data)
    {
        if (data is not CellDataWithSize { data: GuildRecord record } entry || go.GetComponent<GuildHallActiveLogCell>() is not { } cell) return;
        cell.Setup(record, height =>
        {
            entry.size = height;
            dynamicUIScroll?.sizeUpdated.OnNext(entry);
        });
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(GuildHallActiveLogPage));
        var page = ctx.Add<GuildHallActiveLogPage>(root);
        page.pageSignature = PageSignature.GuildHallActiveLogPage;
        PageParts.Header(root, page, Localization.Get("GuildHallActiveLogPageTitle", "公會日誌"));
        var well = Themed.Panel("LogWell", PanelStyle.Dark).Fill().Stretch(20, 30, 20, PageParts.HeaderHeight + 20).Under(root).Node;
        var list = DynamicUIScroll.Build(ctx, "DynamicUIScroll", new Vector2(640, 1060), new Padding(0, 0, 12, 12), 8);
        list.Node.AnchorMin = list.Node.AnchorMax = new Vector2(0.5f, 0.5f);
        list.Node.SetParent(well);
        page.dynamicUIScroll = list;
        return root;
    }
}

/// <summary>
/// One line of the log: its date and sentence. Its height is its sentence's laid-out height, known as soon as the text is
/// set, so it reports it to the list at once: the list measures its lines one after another on one copy of the cell.
/// </summary>
public sealed class GuildHallActiveLogCell : Component
{
    public const float MinHeight = 84, TextPadding = 44;

    public Text? DateText, ContentText;
    public Action<float>? layoutReadyEvent;

    public void Setup(MsgClass data, Action<float>? finishEvent)
    {
        if (DateText != null) DateText.Value = data.date;
        if (ContentText != null) ContentText.Value = data.msg;
        Measure(finishEvent);
    }

    public void Setup(GuildRecord record, Action<float>? finishEvent)
    {
        if (DateText != null) DateText.Value = GuildHallActiveLogRules.ShortDate(record.datetime);
        if (ContentText != null) ContentText.Value = GuildHallActiveLogRules.Sentence(record);
        Measure(finishEvent);
    }

    void Measure(Action<float>? finishEvent)
    {
        layoutReadyEvent = finishEvent;
        var height = Math.Max(MinHeight, (ContentText?.PreferredHeight ?? 0) + TextPadding);
        Node.Size = Node.Size with { Y = height };
        layoutReadyEvent?.Invoke(height);
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(InjectedObjectID.GuildHallActiveLogCell, PanelStyle.Card).Size(600, MinHeight).Node;
        var cell = ctx.Add<GuildHallActiveLogCell>(root);
        cell.DateText = Themed.Label("DateText", "", TextRole.Secondary, TextAnchor.UpperLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(18, -14).Size(130, 34).Under(root).Node.GetComponent<Text>();
        var content = Themed.Label("ContentText", "", TextRole.Body, TextAnchor.UpperLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -14).Height(56).InsetX(156, 18)
            .Under(root).Node.GetComponent<Text>()!;
        content.Wrap = true;
        content.RichText = true;
        cell.ContentText = content;
        return root;
    }
}
