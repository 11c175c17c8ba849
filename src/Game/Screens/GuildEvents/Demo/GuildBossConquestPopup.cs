/*
 * Builds and drives a popup for one guild boss stronghold. The static Build lays out the nodes and
 * stores the ones that change later in the popup's fields; Setup then fills them for a level and
 * starts listening to the difficulty boxes. A box switched on changes the hint through SetTipsText
 * and nothing else, so the battle is the same whichever difficulty is on. The conquest button goes
 * through a page transition whose callback closes the popups and starts a battle from JSON read
 * out of the built-in resources.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Ui;
using Game.Battle;
using Game.Core;
using Game.Net.Records;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.GuildEvents.Demo;

/// <summary>
/// A stronghold's conquest: its level and progress, the three difficulties with their hint, and the conquest, which
/// replays the battle stored with the program (no request is sent).
/// </summary>
public sealed class GuildBossConquestPopup(IServiceProvider diContainer, BattleManager battleManager) : PopupContainer(diContainer)
{
    /// <summary>The stored battle reply, a built-in resource written by content/tools/make_guild_boss_demo_battle.js.</summary>
    public const string StoredBattle = "Native/Assets/GuildBossDemoBattle";

    public readonly BattleManager battleManager = battleManager;
    /// <summary>
    /// Bar pictures indexed by level, filled by Build with one entry per colour in Bars.
    /// </summary>
    public Art[] tempBarImgs = [];
    public ThemedImage? bossNameBar;
    public Text? bossLevelText;
    public CommonProcessBar? processBar;
    public Text? conditionText;
    public CommonCheckBox[] difficultyCheckBoxes = [];
    public Node? tipsGroup;
    public Image? tipsIndicator;
    public Text? tipsText;
    public Text? conquestCountText;
    /// <summary>
    /// Set by the first Setup call, so later calls refresh the texts without subscribing to the
    /// boxes again. That first call must find difficultyCheckBoxes already filled, or the boxes
    /// stay without listeners.
    /// </summary>
    bool _following;

    /// <summary>
    /// Of everything shown here, the level text and the bar picture depend on the level; progress,
    /// condition and conquest count come from fixed keys and demo data.
    /// </summary>
    public void Setup(int level)
    {
        if (bossLevelText != null) bossLevelText.Value = GuildBossObject.LevelText(level);
        // With two bar pictures, levels 0 and 1 pick their own; level 2 or -1 leaves the bar as it
        // is, which after Build is picture 0.
        if (bossNameBar != null && level >= 0 && level < tempBarImgs.Length) bossNameBar.Art = tempBarImgs[level];
        processBar?.SetProcess(GuildBossDemoData.ConquestProcess, GuildBossDemoData.ConquestProcessMax);
        if (!_following)
        {
            _following = true;
            foreach (var box in difficultyCheckBoxes)
            {
                var index = box.index;
                // When the group switches from one box to another, the old box reports false; the
                // filter drops that, so just the newly chosen box sets the hint.
                box.toggle?.OnValueChanged.Where(on => on).Subscribe(_ => SetTipsText(index)).AddTo(this);
            }
        }
        if (conditionText != null) conditionText.Value = Localization.Get("GuildBossConquestPopupCondition_1304");
        if (conquestCountText != null) conquestCountText.Value = Localization.Format("GuildBossConquestPopupConquestCount", GuildBossDemoData.ConquestCount);
    }

    /// <summary>
    /// An index without a hint leaves the former text and colour standing.
    /// </summary>
    public void SetTipsText(int index)
    {
        if (GuildBossDemoData.Hint(index) is { } hint)
        {
            if (tipsText != null) tipsText.Value = Localization.Get(hint.key);
            if (tipsIndicator != null) tipsIndicator.Color = hint.color;
        }
        // Comes after the text is set, so that the row is laid out for the new hint.
        if (tipsGroup != null) LayoutRebuilder.ForceRebuild(tipsGroup);
    }

    /// <summary>
    /// The first callback yields the battle's load operation, or null when no stored log could be
    /// read; the second closes the pages.
    /// </summary>
    public void OnClickConquestButton() =>
        uiManager.ShowPageOut(() =>
        {
            uiManager.CloseAllPopup();
            return StartBattleOffline();
        }, () => uiManager.CloseAllPage(true));

    /// <summary>The stored battle reply read and its log handed to the battle scene; none when the resource is missing or unreadable.</summary>
    public Engine.Core.SceneLoadOperation? StartBattleOffline()
    {
        // A reply that could not be read and a reply without a log both end up as null here and
        // share the error below.
        var log = ReadStoredBattle()?.log;
        if (log == null)
        {
            Logger.Error("GuildBossConquestPopup: the stored battle " + StoredBattle + " is missing or unreadable");
            return null;
        }
        return battleManager.StartBattleAsync([log], BattleType.GuildBoss, null, false);
    }

    /// <summary>
    /// Null stands for a missing resource, malformed JSON or a JSON null. Malformed JSON is logged
    /// here with the parser's message, and StartBattleOffline then logs its own line as well;
    /// exceptions other than JsonException pass through to the caller.
    /// </summary>
    public static BattleStartResponse? ReadStoredBattle()
    {
        var json = Config.Builtin.ReadAllText(StoredBattle);
        if (json == null) return null;
        try
        {
            return JsonSerializer.Deserialize<BattleStartResponse>(json, WireJson.Options);
        }
        catch (JsonException e)
        {
            Logger.Error("GuildBossConquestPopup: " + e.Message);
            return null;
        }
    }

    // ---------------- view ----------------

    static readonly Color[] Bars = [Color.Hex("#4A78B8"), Color.Hex("#B04A5A")];

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildBossConquestPopup>(ctx, nameof(GuildBossConquestPopup), 640, 880,
            Localization.Get("GuildBossConquestPopup_Title", "據點討伐"));
        PopupParts.Close(panel, popup);
        // Must be filled before the name bar is made below, which takes entry 0 as its first
        // picture.
        popup.tempBarImgs = Bars.Select(c => (Art)new PanelArt(new ShapeStyle { Top = UiTheme.Colors.Lighter(c, 0.15f), Bottom = UiTheme.Colors.Darker(c, 0.4f), Radius = 12 }))
            .ToArray();
        var banner = Themed.Image("BossBanner", new PanelArt(new ShapeStyle { Top = Color.Hex("#3A2A3E"), Bottom = Color.Hex("#1A1420"), Radius = 14 })).Anchor(AnchorPreset.Top)
            .Pivot(0.5f, 1).Pos(0, -70).Size(580, 220).Under(panel).Node;
        Themed.Image("BossEmblem", new EmblemArt(MaskShape.Shield, Color.Hex("#8A3A4A"), Color.Hex("#2A0E18"), "魔")).Anchor(AnchorPreset.Center).Size(150, 170).Under(banner);
        popup.bossNameBar = Themed.Image("BossNameBar", popup.tempBarImgs[0]).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 10).Size(300, 48).Under(banner).Node
            .GetComponent<ThemedImage>();
        popup.bossLevelText = ModeParts.Label(popup.bossNameBar!.Node, "BossLevelText", "", TextRole.Heading, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280, 42));
        var bar = CommonProcessBar.Build(ctx);
        // Anchors and pivot share the panel's top centre, so SizeDelta is the real size and the
        // bar spans 310 to 344 below the top, 20 under the banner, which ends at 70 + 220 = 290.
        bar.AnchorMin = bar.AnchorMax = bar.Pivot = new Vector2(0.5f, 1);
        bar.AnchoredPosition = new Vector2(0, -310);
        bar.SizeDelta = new Vector2(520, 34);
        bar.SetParent(panel);
        popup.processBar = bar.GetComponent<CommonProcessBar>();
        popup.conditionText = ModeParts.Label(panel, "ConditionText", "", TextRole.Body, new Vector2(0.5f, 1), new Vector2(0, -360), new Vector2(560, 44));

        var boxes = UI.Row("DifficultyToggleGroup", spacing: 16, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -420).Height(64)
            .InsetX(30, 30).Under(panel).Node;
        // Shared by the toggles made below, which makes them exclude one another.
        var group = boxes.AddComponent<ToggleGroup>();
        (string key, string label)[] difficulties =
            [("GuildBossConquestPopup_Easy", "簡單"), ("GuildBossConquestPopup_Normal", "普通"), ("GuildBossConquestPopup_Hard", "困難")];
        var checks = new List<CommonCheckBox>();
        for (int i = 0; i < difficulties.Length; i++)
        {
            var toggle = CommonSelectionPopup.BuildToggle(ctx);
            toggle.Name = "DifficultyCheckBox" + i;
            toggle.SetParent(boxes);
            toggle.GetComponentInChildren<Text>()!.Value = Localization.Get(difficulties[i].key, difficulties[i].label);
            var t = toggle.GetComponent<Toggle>()!;
            t.Group = group;
            // The index is the box's place in the difficulties array and reaches
            // GuildBossDemoData.Hint unchanged, so reordering the array also changes which hint
            // each label gets.
            checks.Add(toggle.AddComponent(new CommonCheckBox { index = i, toggle = t }));
        }
        popup.difficultyCheckBoxes = [.. checks];

        var tips = UI.Row("TipsGroup", spacing: 12, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -500).Height(56).InsetX(40, 40)
            .Under(panel).Node;
        popup.tipsGroup = tips;
        var indicator = UI.Image("TipsIndicator", Color.White).Size(24, 24).Under(tips).Node;
        // Gives the row a width to reserve for the indicator; with the label, 24 + 12 + 460 = 496
        // fits the 560 left by the insets of a 640 panel.
        indicator.AddComponent<LayoutElement>().PreferredWidth = 24;
        popup.tipsIndicator = indicator.GetComponent<Image>();
        var tipsLabel = Themed.Label("TipsText", "", TextRole.Body, TextAnchor.MiddleLeft).Size(460, 50).Under(tips).Node;
        tipsLabel.AddComponent<LayoutElement>().PreferredWidth = 460;
        popup.tipsText = tipsLabel.GetComponent<Text>();
        popup.conquestCountText = ModeParts.Label(panel, "ConquestCountText", "", TextRole.Secondary, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(500, 40));
        var conquest = PopupParts.BottomButton(panel, "ConquestButton", Localization.Get("GuildBossConquestPopup_Conquest", "討伐"), ButtonStyle.Primary);
        Clicks.Bind(conquest, popup.OnClickConquestButton, popup);
        return root;
    }
}
