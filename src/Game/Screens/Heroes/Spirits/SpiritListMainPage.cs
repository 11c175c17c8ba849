using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Heroes.Spirits;

/// <summary>The spirit list: one cell per chapter with its score, the score of every chapter together, and the total stats and backpack buttons.</summary>
public sealed partial class SpiritListMainPage : PageContainer
{
    readonly IServiceProvider _diContainer;
    readonly UserSpiritManager userSpiritManager;
    readonly SpiritEntrySettingManager entrySettingManager;
    public UiTemplate? totalStatBubble, backpackPage, chapterCellPrefab;
    public readonly List<SpiritListChapterCell> cells = new();
    public Node? cellContainer;
    public Text? totalScoreText;

    public SpiritListMainPage(IServiceProvider diContainer, UIManager uiManager, UserSpiritManager userSpiritManager, SpiritEntrySettingManager entrySettingManager)
        : base(uiManager)
    {
        _diContainer = diContainer;
        this.userSpiritManager = userSpiritManager;
        this.entrySettingManager = entrySettingManager;
        pageSignature = PageSignature.SpiritListMainPage;
    }

    protected override void Start()
    {
        // One cell per chapter of the entry table, chapter i + 1 in cell i.
        var chapters = entrySettingManager.ConfigMap.Values.Select(r => r.chapter).DefaultIfEmpty(0).Max();
        Template(ref chapterCellPrefab, InjectedObjectID.SpiritListChapterCell);
        for (int i = cells.Count; i < chapters && chapterCellPrefab != null && cellContainer != null; i++)
            if (chapterCellPrefab.Instantiate(_diContainer, cellContainer).GetComponent<SpiritListChapterCell>() is { } cell) cells.Add(cell);
        for (int i = 0; i < cells.Count; i++) cells[i].SetData(i + 1);
        ShowTotal();
        userSpiritManager.onSpiritProfile.Subscribe(_ => ShowTotal()).AddTo(this);
    }

    void ShowTotal()
    {
        if (totalScoreText != null)
            totalScoreText.Value = Localization.Get("SpiritListAllChapterPoint") + userSpiritManager.GetAllChapterScore().ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickTotalStat()
    {
        if (Template(ref totalStatBubble, InjectedObjectID.SpiritListTotalStatBubble) is not { } template) return;
        uiManager.ShowPopup<SpiritListTotalStatBubble>(template, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true).Setup();
    }

    /// <summary>The item backpack on its spirit tab.</summary>
    public void OnClickBackpack()
    {
        var node = uiManager.ShowPage(Template(ref backpackPage, InjectedObjectID.ItemBackpackPage), null, false, true);
        ScreenSetup.Call<IItemBackpackPage>(node, p => p.Setup(2));
    }

    /// <summary>The ranking button does nothing.</summary>
    public void OnClickRanking() { }

    UiTemplate Template(ref UiTemplate? field, string id) => SpiritViews.Template(_diContainer, ref field, id);
}

/// <summary>A chapter of the spirit list: its name and its score over the sum of its entries' scores; a tap opens the chapter.</summary>
public sealed partial class SpiritListChapterCell : Component
{
    readonly IServiceProvider _diContainer;
    readonly UIManager uiManager;
    readonly SpiritEntrySettingManager entrySettingManager;
    readonly UserSpiritManager userSpiritManager;
    public UiTemplate? spiritListChapterPage;
    public Text? titleText, scoreText, totalText;
    public Image? progressBar;
    public List<SpiritEntrySetting> settings = new();
    public int chapter;
    IDisposable? _profile;

    public SpiritListChapterCell(IServiceProvider diContainer, UIManager uiManager, SpiritEntrySettingManager entrySettingManager, UserSpiritManager userSpiritManager)
    {
        _diContainer = diContainer;
        this.uiManager = uiManager;
        this.entrySettingManager = entrySettingManager;
        this.userSpiritManager = userSpiritManager;
    }

    public void SetData(int chapter)
    {
        this.chapter = chapter;
        if (titleText != null) titleText.Value = Localization.Get("SpiritList_chapter_" + chapter.ToString(CultureInfo.InvariantCulture));
        settings = entrySettingManager.GetSpiritEntrySettings(chapter);
        if (crest != null) crest.Art = SpiritArt.ChapterCrest(chapter);
        ShowScore();
        _profile?.Dispose();
        _profile = userSpiritManager.onSpiritProfile.Subscribe(_ => ShowScore()).AddTo(this);
    }

    void ShowScore() => SpiritViews.ShowScore(SpiritRules.Score(settings, userSpiritManager.GetChapterScore(chapter)), progressBar, scoreText, totalText);

    public void OnClickChapterCell()
    {
        if (SpiritViews.Template(_diContainer, ref spiritListChapterPage, InjectedObjectID.SpiritListChapterPage) is not { } template) return;
        var node = uiManager.ShowPage(template, null, false, true);
        node.GetComponent<SpiritListChapterPage>()?.Setup(chapter);
    }
}

/// <summary>What the spirit screens draw and open alike.</summary>
public static class SpiritViews
{
    /// <summary>The template of a screen by id, kept in <paramref name="field"/>.</summary>
    public static UiTemplate Template(IServiceProvider services, ref UiTemplate? field, string id) =>
        field ??= services.GetRequiredKeyedService<UiTemplate>(id);

    /// <summary>The common confirm popup of the resets: title, question, confirm runs <paramref name="onConfirm"/>, with a cancel button.</summary>
    public static void Confirm(IServiceProvider services, UIManager uiManager, ref UiTemplate? template, string title, string content, Action onConfirm)
    {
        if (Template(services, ref template, InjectedObjectID.CommonConfirmPopup) is not { } popup) return;
        uiManager.ShowPopup<CommonConfirmPopup>(popup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true)
            .Setup(title, content, onConfirm, null, true, true, 20, 600, 380);
    }

    /// <summary>The localized name of a spirit skill, by the spirit-skill id in its skill id.</summary>
    public static string SkillName(SpiritSkillSettingManager table, SpiritSkillSetting setting) =>
        Localization.Get("SpiritList_skill_name_" + table.GetSpiritSkillIdBySkillId(setting.skillId));

    public static void ShowScore(ChapterScore score, Image? bar, Text? scoreText, Text? totalText)
    {
        if (bar != null) bar.FillAmount = score.Fill;
        if (scoreText != null) scoreText.Value = score.ScoreText;
        if (totalText != null) totalText.Value = score.TotalText;
    }
}
