using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Images;
using Game.Ui.Theme;

namespace Game.Screens.Modes.Stages;

/// <summary>
/// The chapter bonus rewards around the player's place in the campaign: a group of up to six, each for a number of
/// cleared chapters, a bar along them, and how many chapters remain to the next. It claims nothing.
/// </summary>
public sealed class ChapterBonusRewardPopup(IServiceProvider diContainer, ChapterBonusRewardSettingManager chapterBonusRewardSettingManager)
    : PopupContainer(diContainer)
{
    public const int CellCount = 6;
    public const float BarWidth = 560;

    public ImageFromFile? bg, slogan;
    public Text? nextRewardText;
    public readonly List<ChapterRewardCell> rewardIcons = new();
    /// <summary>The bar's fill: its width follows the fill amount.</summary>
    public Node? progressBar;
    public float fill;

    /// <summary>Fills the popup for <paramref name="currentChapter"/> cleared chapters of the difficulty (a negative count counts as 0).</summary>
    public void SetData(ChapterDifficulty difficulty, int currentChapter)
    {
        currentChapter = Math.Max(0, currentChapter);
        var n = difficulty == ChapterDifficulty.HARD ? "2" : "1";
        Picture(bg, "/Images/Stage/stageReward_bg_0" + n + ".png");
        Picture(slogan, "/Images/Stage/stageReward_titleText_chi_0" + n + ".png");
        if (chapterBonusRewardSettingManager.GetSettingGroup(difficulty, currentChapter) is not { } group) return;
        var nextShown = false;
        for (var i = 0; i < group.Count && i < rewardIcons.Count; i++)
        {
            var row = group[i];
            if (!nextShown && row.requiredChapter > currentChapter)
            {
                nextShown = true;
                if (nextRewardText != null)
                    nextRewardText.Value = Localization.Format("ChapterRewardPopupTips", (row.requiredChapter - currentChapter).ToString(CultureInfo.InvariantCulture));
            }
            rewardIcons[i].SetData(row, currentChapter);
            rewardIcons[i].Node.SetActive(true);
        }
        fill = StageRules.BonusFill(difficulty, currentChapter);
        if (progressBar != null) progressBar.SizeDelta = progressBar.SizeDelta with { X = BarWidth * fill };
    }

    // The pictures ship with the downloaded files; without them the themed panel shows.
    static void Picture(ImageFromFile? loader, string path)
    {
        if (loader != null && Game.Core.Resources.ResourceManager.IsExist(Game.Core.Resources.ResourceManager.FullPath(path))) loader.LoadTex(path);
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<ChapterBonusRewardPopup>(ctx, nameof(ChapterBonusRewardPopup), 660, 560,
            Localization.Get("ChapterBonusRewardPopup_Title", "章節獎勵"));
        var art = Themed.Image("Bg").Fill().Stretch(8, 8, 8, 80).Under(panel).Node;
        popup.bg = art.AddComponent(new ImageFromFile { awakeLoad = false, resizeBytexture = false });
        popup.bg.ui1 = art.GetComponent<ThemedImage>();
        var sloganNode = Themed.Image("Slogan").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -90).Size(420, 70).Under(panel).Node;
        popup.slogan = sloganNode.AddComponent(new ImageFromFile { awakeLoad = false, resizeBytexture = false });
        popup.slogan.ui1 = sloganNode.GetComponent<ThemedImage>();

        var track = Themed.Panel("ProgressTrack", PanelStyle.Inset).Anchor(AnchorPreset.Center).Pivot(0.5f, 0.5f).Pos(0, 10).Size(BarWidth, 18).Under(panel).Node;
        popup.progressBar = Themed.Image("ProgressBar", new PanelArt(new ShapeStyle { Top = UiTheme.Colors.GoldLight, Bottom = UiTheme.Colors.Gold, Radius = 8 }))
            .Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(0, 0).Size(0, 18).Under(track).Node;
        var cells = UI.Node("RewardIcons").Anchor(AnchorPreset.Center).Pivot(0.5f, 0.5f).Pos(0, 10).Size(BarWidth, 200).Under(panel).Node;
        for (var i = 0; i < CellCount; i++)
        {
            var cell = ChapterRewardCell.Build(ctx);
            cell.AnchorMin = cell.AnchorMax = new Vector2(0, 0.5f);
            cell.AnchoredPosition = new Vector2(BarWidth * (i + 1) / CellCount - 44, 0);
            cell.SetParent(cells);
            cell.SetActive(false);
            popup.rewardIcons.Add(cell.GetComponent<ChapterRewardCell>()!);
        }
        popup.nextRewardText = Themed.Label("NextRewardText", Localization.Get("ChapterRewardPopup_AllReached", "已領取全部章節獎勵"), TextRole.Body)
            .Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 40).Size(560, 40).Under(panel).Node.GetComponent<Text>();
        return root;
    }
}

/// <summary>One bonus reward of the popup: its first reward, the reached or unreached point, and the chapter it needs.</summary>
public sealed class ChapterRewardCell : Component
{
    /// <summary>How far the reward icon stands above the cell's top, clear of the point on the bar at the cell's middle.</summary>
    public const float IconLift = 30;

    public ItemIconController? rewardIcon;
    public Node? claimedPoint, unclaimedPoint;
    public Text? chapterText;

    public void SetData(ChapterBonusReward bonusReward, int currentChapter)
    {
        if (bonusReward.rewards is { Length: > 0 } rewards) rewardIcon?.Setup(new ItemData(rewards[0]), null, null, 0.8f, 0.8f, true, false);
        var reached = currentChapter >= bonusReward.requiredChapter;
        claimedPoint?.SetActive(reached);
        unclaimedPoint?.SetActive(!reached);
        if (chapterText != null)
            chapterText.Value = NameOnItsLine(Localization.Get("ChapterTitle" + (bonusReward.mode == ChapterDifficulty.HARD ? "H" : "") + bonusReward.requiredChapter.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>A chapter's title with its name on a line of its own, under its number: "第一章 啟程之地" on two lines.</summary>
    public static string NameOnItsLine(string title)
    {
        var space = title.LastIndexOf(' ');
        return space < 0 ? title : title[..space] + "\n" + title[(space + 1)..];
    }

    public static Node Build(TemplateContext ctx)
    {
        Node root = UI.Node(nameof(ChapterRewardCell)).Size(88, 200).Node;
        var cell = root.AddComponent(new ChapterRewardCell());
        var icon = ItemIconController.Build(ctx);
        // The icon stands above the bar's point, so that the point covers none of its count.
        icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 1);
        icon.Pivot = new Vector2(0.5f, 1);
        icon.AnchoredPosition = new Vector2(0, IconLift);
        icon.SetParent(root);
        cell.rewardIcon = icon.GetComponent<ItemIconController>();
        cell.claimedPoint = Themed.Image("ClaimedPoint", new EmblemArt(MaskShape.Diamond, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark))
            .Anchor(AnchorPreset.Center).Pivot(0.5f, 0.5f).Pos(0, 0).Size(30, 30).Active(false).Under(root).Node;
        cell.unclaimedPoint = Themed.Image("UnclaimedPoint", new EmblemArt(MaskShape.Diamond, UiTheme.Colors.Panel, UiTheme.Colors.PanelEdge))
            .Anchor(AnchorPreset.Center).Pivot(0.5f, 0.5f).Pos(0, 0).Size(30, 30).Under(root).Node;
        // A chapter's title is wider than its cell: its number and its name stand on two lines under the cell, the
        // text shrunk when a line is wider than the cell, so a name is never cut across lines nor run into the next cell.
        cell.chapterText = Themed.Label("ChapterText", "", TextRole.Caption).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, -6).Size(88, 48).Under(root).Node.GetComponent<Text>();
        cell.chapterText!.Wrap = false;
        cell.chapterText.BestFit = true;
        cell.chapterText.MinSize = 11;
        cell.chapterText.MaxSize = UiTheme.TextSize.Caption;
        return root;
    }
}
