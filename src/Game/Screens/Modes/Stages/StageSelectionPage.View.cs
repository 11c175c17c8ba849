/*
 * Builds the campaign map's nodes in code and plays the entrance that runs over them. Build stores
 * the nodes in the page's fields, through which the page later shows, hides and fills them;
 * whatever depends on the player's progress starts hidden or empty. SetChapterData starts
 * EntryAnimation once the stage panel and currentIndex are set, because the animation reads both.
 * The animation keeps isAnimationPlaying true through its tweens, the claimed-reward popup and the
 * chapter-clear banner, then may move to the next chapter through SetNormal or SetHard, which
 * starts a new entrance.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Images;
using Game.Ui.Theme;

namespace Game.Screens.Modes.Stages;

// The campaign map's tree, back to front: the chapter backdrop and the hard-mode glow, the map with the path and the
// player marker, the header with the currencies, the difficulty bars and the progress bar with the bonus box, the
// stage-lock tips, the bottom bar of buttons, and the chapter-clear banner; then the entry animation that plays over it.
public sealed partial class StageSelectionPage
{
    /// <summary>
    /// MapTop is the map area's upper edge, measured down from the top of the page. The area is
    /// pivoted at its centre, so Build places it at MapTop - MapHeight / 2, that is -344 - 380 =
    /// -724.
    /// </summary>
    public const float MapTop = -344, MapHeight = 760;

    /// <summary>
    /// The page component is added to the root first, because each later step writes the nodes it
    /// makes into that component's fields. The bars must be built before the control groups are
    /// collected, since those are looked up by node name and through mainGameButton.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(StageSelectionPage));
        var page = ctx.Add<StageSelectionPage>(root);

        var backdrop = Themed.Image("Background", Backdrop(UiTheme.Colors.Info)).Fill().Under(root).Node;
        page.backgroundImage = backdrop.GetComponent<ThemedImage>();
        // The loader is told not to load on awake: the picture is known only when a chapter is
        // set, and SetBackground then calls LoadTex, or draws themed art on the same image.
        page.backgroundLoader = backdrop.AddComponent(new ImageFromFile { awakeLoad = false, resizeBytexture = false });
        page.backgroundLoader.ui1 = page.backgroundImage;
        page.hardEffect1 = Themed.Image("HardEffect1", new MaskArt(MaskShape.Glow, UiTheme.Colors.Negative.Fade(0.35f))).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1)
            .Height(520).Active(false).Under(root).Node;
        page.hardEffect2 = Themed.Image("HardEffect2", new MaskArt(MaskShape.Glow, UiTheme.Colors.Negative.Fade(0.25f))).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0)
            .Height(420).Active(false).Under(root).Node;

        var map = UI.Node("MapArea").Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(0, MapTop - MapHeight / 2).Size(StagePointPanel.Width, MapHeight).Under(root).Node;
        // SetPath instantiates the stage panel under this node, next to the marker, so both share
        // one parent and PlaceMarker can work in the map's coordinates.
        page.mapArea = map;
        BuildMarker(page, map);

        var title = PageParts.Header(root, page, "");
        page.chapterTitleText = title;
        // The header is reached through its title, and the back button by name among its children;
        // the field stays null when there is no child of that name.
        var header = title.Node.Parent!;
        page.backButton = header.Children.FirstOrDefault(c => c.Name == "BackButton");
        var currencies = CurrencyNavbar.Build(ctx);
        currencies.AnchorMin = currencies.AnchorMax = currencies.Pivot = new Vector2(1, 0.5f);
        currencies.AnchoredPosition = new Vector2(-12, 0);
        currencies.SizeDelta = new Vector2(300, 64);
        currencies.SetParent(header);
        page.currencyNavbar = currencies.GetComponent<CurrencyNavbar>();
        title.Node.SizeDelta = new Vector2(300, title.Node.SizeDelta.Y);
        // Chapter names differ in length, so the text may shrink to size 18 inside the 300-wide
        // box set just above; SetChapterData supplies the name.
        title.BestFit = true;
        title.MinSize = 18;
        title.MaxSize = UiTheme.TextSize.Title;

        // Both calls must come before the loop that fills controlGroups: First throws when
        // DifficultyBars, ProgressStrip or BottomBar is missing, and mainGameButton is made by the
        // second call.
        BuildTopBars(ctx, page, root);
        BuildBottomBar(page, root);

        // Stays hidden until StageLockCheck finds the current stage locked and writes that stage's
        // requirement into the label.
        var tips = Themed.Panel("StageLockTips", PanelStyle.Toast).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 200).Size(560, 56).Active(false).Under(root).Node;
        page.stageLockTips = tips;
        page.stageLockTipsText = Themed.Label("StageLockTipsText", "", TextRole.Body).Fill().Stretch(16, 0, 16, 0).Under(tips).Node.GetComponent<Text>();
        page.stageLockTipsText!.Color = UiTheme.Colors.Warning;

        // Hidden until EntryAnimation shows it for chapterClearBannerTime, which happens only when
        // showChapterClear is set.
        var banner = Themed.Panel("ChapterClearBanner", PanelStyle.Header).Anchor(AnchorPreset.Center).Pivot(0.5f, 0.5f).Pos(0, 80).Size(560, 120).Active(false).Under(root).Node;
        var bannerText = Themed.Label("ChapterClearText", Localization.Get("StageSelectionPage_ChapterClear", "章節通關"), TextRole.Display).Fill().Under(banner).Node.GetComponent<Text>()!;
        bannerText.Color = UiTheme.Colors.TextOnGold;
        page.chapterClearBanner = banner;

        // Every control of the page lies under one of these: they take no taps, and look it, while the page plays.
        foreach (var host in new[] { map, header, root.Children.First(c => c.Name == "DifficultyBars"), root.Children.First(c => c.Name == "ProgressStrip"),
                     root.Children.First(c => c.Name == "BottomBar"), page.mainGameButton! })
            page.controlGroups.Add(host.AddComponent(new FadeGroup()));
        return root;
    }

    // The player's marker: a gold pin whose mask fills in as it arrives, with the glow of its teleport in and out.
    static void BuildMarker(StageSelectionPage page, Node map)
    {
        // The pivot is at the bottom centre, so the position PlaceMarker assigns is where the foot
        // of the pin stands, not its middle.
        var marker = UI.Node("PlayerMarker").Anchor(AnchorPreset.Center).Pivot(0.5f, 0).Size(StagePointPanel.MarkerWidth, StagePointPanel.MarkerHeight).Under(map).Node;
        page.playerMarker = marker;
        page.teleportOut = Themed.Image("TeleportOut", new MaskArt(MaskShape.Glow, UiTheme.Colors.Info.Fade(0.6f))).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0.5f).Size(150, 70).Active(false).Under(marker).Node;
        page.teleportIn = Themed.Image("TeleportIn", new MaskArt(MaskShape.Glow, UiTheme.Colors.GoldLight.Fade(0.7f))).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0.5f).Size(150, 70).Active(false).Under(marker).Node;
        // The mask clips its children and is pivoted at the bottom, so SetMarkerFill uncovers the
        // pin from the foot upwards by growing the height. The pin reaches 16 + 72 = 88, which
        // fits under the full height of 96.
        var mask = UI.Node("PlayerMarkerMask").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(96).Clip().Under(marker).Node;
        page.playerMarkerMask = mask;
        Themed.Image("PinGlow", new MaskArt(MaskShape.Glow, UiTheme.Colors.GoldLight.Fade(0.6f))).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 0).Size(96, 40).Under(mask);
        Themed.Image("Pin", new EmblemArt(MaskShape.Shield, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark, "★", UiTheme.Colors.TextOnGold)).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0)
            .Pos(0, 16).Size(60, 72).Under(mask);
    }

    static void BuildTopBars(TemplateContext ctx, StageSelectionPage page, Node root)
    {
        // The bars begin 6 below the header and are 64 high, ending at 70; the progress strip
        // begins at 76, which leaves a gap of 6. Changing one height means moving what lies under
        // it.
        var bars = UI.Node("DifficultyBars").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(64).Pos(0, -PageParts.HeaderHeight - 6).Under(root).Node;
        page.normalBar = Bar(bars, "NormalBar", Localization.Get("StageSelectionPage_Normal", "普通"), UiTheme.Colors.Info);
        page.hardBar = Bar(bars, "HardBar", Localization.Get("StageSelectionPage_Hard", "困難"), UiTheme.Colors.Negative);
        // The normal and hard bars occupy the same place, so one must be hidden while the other
        // shows; SetChapterData switches the pair by the chapter's difficulty.
        page.hardBar.SetActive(false);
        page.difficultyButton = Button(bars, "DifficultyButton", Localization.Get("StageSelectionPage_Difficulty", "切換難度"), ButtonStyle.Secondary, 180, 54,
            new Vector2(1, 0.5f), new Vector2(-20, 0));
        Clicks.Bind(page.difficultyButton, page.OnClickDifficultyButton, page);
        // The difficulty button covers 20 to 200 from the right edge, so an offset of 212 puts
        // this button 12 to its left.
        page.helpButton = Button(bars, "HelpButton", "?", ButtonStyle.Secondary, 54, 54, new Vector2(1, 0.5f), new Vector2(-212, 0));
        Clicks.Bind(page.helpButton, page.OnClickHelpButton, page);

        var strip = Themed.Panel("ProgressStrip", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(150).InsetX(10, 10)
            .Pos(0, -PageParts.HeaderHeight - 76).Under(root).Node;
        // The bar is built without steps; SetProgressBar gives it the chapter's reward counts and
        // the tap handler of its cells.
        var bar = TreasureRewardProgressBar.Build(ctx);
        bar.AnchorMin = bar.AnchorMax = bar.Pivot = new Vector2(0, 0.5f);
        bar.AnchoredPosition = new Vector2(0, -6);
        bar.SetParent(strip);
        page.progressBar = bar.GetComponent<TreasureRewardProgressBar>();

        var box = UI.Node("ChapterRewardButton").Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-14, 0).Size(110, 120).Under(strip).Node;
        page.chapterRewardButton = box;
        Themed.Image("BoxGlow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Fill().Stretch(-20, -20, -20, -20).Under(box);
        // This picture is the box the player sees and taps, hence raycast. BonusCheck changes its
        // art between Locked and On together with the skeleton's animation.
        page.bonusRewardBoxStandIn = Themed.Image("BoxArt", ArtCatalog.TreasureBox("Locked"), raycast: true).Fill().Stretch(6, 22, 6, 0).Under(box).Node.GetComponent<ThemedImage>();
        var skeleton = box.AddComponent(new SkeletonGraphic { StartingAnimation = BoxIdle });
        // The data holds just two named durations, and the names must equal BoxIdle and BoxFull,
        // because BonusCheck asks HasAnimation for them before it plays one.
        skeleton.SetData(SkeletonData.Parse("""{"animations":{"idle":{"duration":1.2},"full":{"duration":0.8}}}""", "ChapterRewardBox"));
        // The skeleton runs its animations in a clear colour and takes no raycasts, so it neither
        // covers the picture beneath nor swallows its taps.
        skeleton.Color = Color.Clear;
        skeleton.RaycastTarget = false;
        page.bonusRewardBox = skeleton;
        Themed.Label("BoxLabel", Localization.Get("StageSelectionPage_ChapterReward", "章節獎勵"), TextRole.Caption).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0)
            .Pos(0, 0).Size(120, 24).Under(box);
        PopupParts.Tappable(page.bonusRewardBoxStandIn!.Node);
        Clicks.Bind(page.bonusRewardBoxStandIn.Node, page.OnClickCompleteRewardButton, page);
    }

    /// <summary>
    /// Plates a label in shades of the given colour. The position is fixed at the left, the same
    /// for each call, which suits the two difficulty bars because they are shown by turns.
    /// </summary>
    static Node Bar(Node parent, string name, string label, Color color)
    {
        var bar = UI.Node(name).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(20, 0).Size(200, 50).Under(parent).Node;
        var text = Themed.Label("Label", label, TextRole.Heading).Fill().Under(bar).Node.GetComponent<Text>();
        UiTheme.Plate(bar, new ShapeStyle { Top = UiTheme.Colors.Lighter(color, 0.2f), Bottom = UiTheme.Colors.Darker(color, 0.35f), Radius = 25,
            Edge = UiTheme.Colors.GoldDark, EdgeWidth = 2 }, text);
        return bar;
    }

    /// <summary>
    /// The anchor serves as both anchors and the pivot, so the offset is measured between matching
    /// edges: (1, 0.5) with (-20, 0) puts the button's right edge 20 inside the parent's right
    /// edge.
    /// </summary>
    static Node Button(Node parent, string name, string label, ButtonStyle style, float w, float h, Vector2 anchor, Vector2 pos)
    {
        var b = PopupParts.Button(name, label, style, w, h);
        b.AnchorMin = b.AnchorMax = b.Pivot = anchor;
        b.AnchoredPosition = pos;
        b.SetParent(parent);
        return b;
    }

    /// <summary>
    /// Builds the buttons with their taps bound and leaves the state to others: Start fills the
    /// price and decides on the auto button, StartTutorial chooses the battle button, and OnEnable
    /// decides on the mini-game button.
    /// </summary>
    static void BuildBottomBar(StageSelectionPage page, Node root)
    {
        var bar = Themed.Panel("BottomBar", PanelStyle.Dark).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(170).InsetX(10, 10).Pos(0, 12).Under(root).Node;

        page.battleButton = Button(bar, "BattleButton", Localization.Get("StageSelectionPage_Battle", "挑戰"), ButtonStyle.Primary, 240, 92, new Vector2(0.5f, 0.5f), new Vector2(0, 10));
        Clicks.Bind(page.battleButton, page.OnClickBattleButton, page);
        // Has the same place, size and label as the battle button but its own handler.
        // StartTutorial keeps exactly one of the two active, so they do not compete for a tap.
        page.newbieTutorialChallengeButton = Button(bar, "NewbieTutorialChallengeButton", Localization.Get("StageSelectionPage_Battle", "挑戰"), ButtonStyle.Primary, 240, 92,
            new Vector2(0.5f, 0.5f), new Vector2(0, 10));
        page.newbieTutorialChallengeButton.SetActive(false);
        Clicks.Bind(page.newbieTutorialChallengeButton, page.OnClickTutorialBattleButton, page);

        var cost = UI.Node("BattleCostHolder").Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 8).Size(160, 30).Under(bar).Node;
        page.battleCostHolder = cost;
        // The stamina's own picture, the one the bar above shows beside the amount the price is taken from.
        Themed.Image("CostIcon", ArtCatalog.For("ItemIcon", "Stamina")).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(30, 0).Size(28, 28).Under(cost);
        page.battleCostText = Themed.Label("BattleCostText", "", TextRole.Number, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(64, 0).Size(80, 30)
            .Under(cost).Node.GetComponent<Text>();

        (page.autoBattleButton, page.autoBattleOnIcon, page.autoBattleOffIcon) = Switch(bar, "AutoBattleButton", Localization.Get("StageSelectionPage_Auto", "自動"), new Vector2(-240, 10));
        Clicks.Bind(page.autoBattleButton, page.OnClickAutoBattleButton, page);
        // Hidden until Start has asked processLockManager whether ChapterAutoBattle is open to the
        // player.
        page.autoBattleButton.SetActive(false);
        (page.teamLockButton, page.teamLockOnIcon, page.teamLockOffIcon) = Switch(bar, "TeamLockButton", Localization.Get("StageSelectionPage_TeamLock", "鎖定隊伍"), new Vector2(240, 10));
        Clicks.Bind(page.teamLockButton, page.OnClickTeamLockButton, page);

        // It hangs on the root, not on the bar, and therefore needs its own entry in
        // controlGroups. At 200 from the bottom it clears the bar, whose top is at 12 + 170 = 182.
        page.mainGameButton = Button(root, "MainGameButton", Localization.Get("StageSelectionPage_MainGame", "小遊戲"), ButtonStyle.Secondary, 140, 60,
            new Vector2(0, 0), new Vector2(20, 200));
        Clicks.Bind(page.mainGameButton, page.OnClickMainGameButton, page);
        page.mainGameButton.SetActive(false);
    }

    // A toggle button: its label and an on and an off mark.
    static (Node button, Node on, Node off) Switch(Node parent, string name, string label, Vector2 pos)
    {
        var b = Button(parent, name, "", ButtonStyle.Secondary, 170, 72, new Vector2(0.5f, 0.5f), pos);
        var text = b.GetComponentInChildren<Text>()!;
        text.Value = label;
        // The icons take 10 to 42 from the left edge, so the label starts at 46 to stay clear of
        // them.
        new UiBuilder(text.Node).Stretch(46, 0, 8, 0);
        // The on mark starts hidden and the off mark shown, which agrees with flags that start
        // false; SetAutoBattle and SetTeamLock must flip both marks together, as they lie on the
        // same spot.
        var on = Themed.Image("OnIcon", new LayeredArt(new MaskArt(MaskShape.Circle, UiTheme.Colors.Positive, UiTheme.Colors.Darker(UiTheme.Colors.Positive, 0.5f)),
            new MaskArt(MaskShape.Check, Color.White, share: 0.62f))).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(10, 0).Size(32, 32).Active(false).Under(b).Node;
        var off = Themed.Image("OffIcon", new MaskArt(MaskShape.Circle, UiTheme.Colors.Well, UiTheme.Colors.PanelEdge)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f)
            .Pos(10, 0).Size(32, 32).Under(b).Node;
        return (b, on, off);
    }

    // ---------------- the entry animation ----------------

    public const float PointsDelay = 0.333f, PointsFade = 0.133f, PointsWait = 0.533f, AfterPoints = 0.1f, Stagger = 0.066f, MarkerFill = 0.233f;

    /// <summary>Points, boss lines and icons, the marker's arrival; then the claimed rewards and, after a chapter's last stage, the clear banner.</summary>
    IEnumerator EntryAnimation()
    {
        // From here the controls are disabled and the page's handlers ignore taps. Each way out of
        // this routine has to set the flag back, or the page stays dead.
        isAnimationPlaying = true;
        SetMarkerFill(0);
        // The timed part is one tween sequence, so that the page is seen to be busy for its whole length.
        _entrySequence?.Kill();
        var tweens = Tweens.For(Node.Loop!);
        var entry = _entrySequence = tweens.Sequence().SetLink(Node);
        // Kept in a local so that the tween callbacks go on using the panel this run started with,
        // even if SetPath puts another one in the field.
        var panel = stagePointPanel;
        // The running start time of the next group: 0.533 + 0.1 = 0.633 s. The points themselves
        // fade in earlier, from 0.333 to 0.466 s. Without a panel the marker arrives at 0.633 s.
        double at = PointsWait + AfterPoints;
        if (panel != null)
        {
            // The starting look is applied at once, before any tween runs; otherwise points, lines
            // and icons would be seen in full until their turn came.
            if (panel.stagePointsCanvasGroup != null) panel.stagePointsCanvasGroup.Alpha = 0;
            foreach (var line in panel.bossLines) line.LocalScale = Vector2.Zero;
            foreach (var icon in panel.bossIcons)
            {
                if (icon.canvasGroup != null) icon.canvasGroup.Alpha = 0;
                icon.Node.LocalScale = new Vector2(0.6f, 0.6f);
            }
            entry.Insert(PointsDelay, Ease01(tweens, PointsFade, t => { if (panel.stagePointsCanvasGroup != null) panel.stagePointsCanvasGroup.Alpha = t; }));
            for (var i = 0; i < panel.bossLines.Count; i++)
            {
                var line = panel.bossLines[i];
                // Lines grow one after another, 0.066 s apart: the third starts at 0.633 + 2 *
                // 0.066 = 0.765 s.
                entry.Insert(at + i * Stagger, Ease01(tweens, PointsFade, t => line.LocalScale = new Vector2(t, t)));
            }
            // The icons begin when the first line has finished growing, at 0.766 s, so later lines
            // and early icons overlap.
            at += PointsFade;
            for (var i = 0; i < panel.bossIcons.Count; i++)
            {
                var icon = panel.bossIcons[i];
                entry.Insert(at + i * Stagger, Ease01(tweens, PointsFade, t =>
                {
                    if (icon.canvasGroup != null) icon.canvasGroup.Alpha = t;
                    var s = 0.6f + 0.4f * t;
                    icon.Node.LocalScale = new Vector2(s, s);
                }));
            }
            // Moves the marker to about the end of the last icon's fade. With three icons that is
            // 0.766 + 3 * 0.066 + 0.066 = 1.03 s; with none, 0.832 s.
            at += panel.bossIcons.Count * Stagger + Stagger;
        }
        // The marker is placed at the moment its mask starts to fill; until then the mask has no
        // height, so the jump to the new point is not seen.
        entry.InsertCallback(at, () =>
        {
            PlaceMarker();
            teleportIn?.SetActive(true);
        });
        entry.Insert(at, Ease01(tweens, MarkerFill, SetMarkerFill));
        entry.AppendCallback(() => teleportIn?.SetActive(false));
        while (entry.IsActive && !entry.IsComplete) yield return null;
        // The wait above also ends when the sequence is killed, so the field is cleared only if it
        // still holds this run's sequence and not a newer one.
        if (_entrySequence == entry) _entrySequence = null;

        if (userChapterManager.claimedProgressReward.Count > 0)
        {
            var rewards = userChapterManager.claimedProgressReward.Select(r => new ItemData(r)).ToList();
            var popup = CommonRewardPopup.Open(_services, uiManager, rewards, "");
            while (popup is { IsRemoved: false } && popup.Node is { IsDestroyed: false, ActiveInHierarchy: true }) yield return null;
            // Emptied only after the popup is gone. AutoBattleProcess looks at the same list to
            // know that a popup is coming, and a run stopped earlier leaves the rewards for the
            // next entrance to show.
            userChapterManager.claimedProgressReward = new();
        }

        if (!showChapterClear)
        {
            isAnimationPlaying = false;
            yield break;
        }
        // Cleared before the banner shows, so that the entrance started by the move to the next
        // chapter, or by a change of difficulty, does not repeat it.
        showChapterClear = false;
        chapterClearBanner?.SetActive(true);
        // Held by a tween, not a bare wait: the banner stands over the map for its time and goes by itself, a moment of
        // the page still playing, as its other entrances are.
        var held = Node.GetTweens().DelayedCall(chapterClearBannerTime, () => { }).SetLink(Node);
        while (held.IsActive && !held.IsComplete) yield return null;
        chapterClearBanner?.SetActive(false);
        if (!haveNextChapter)
        {
            isAnimationPlaying = false;
            yield break;
        }
        haveNextChapter = false;
        var difficulty = Difficulty;
        // SetData would not do here: it has reset lastBattleDifficulty to normal by now, so the
        // difficulty is taken from the chapter on show. The choice of chapter is made again, this
        // time with isWinLastBattle already consumed.
        uiManager.StartRoutine(uiManager.ShowPageInPageOut(() =>
        {
            // The transition takes time, and the page may have been closed before this callback
            // runs.
            if (IsGone) return;
            if (difficulty == Game.Settings.ChapterDifficulty.HARD) SetHard();
            else SetNormal();
        }, () => isAnimationPlaying = false));
    }

    /// <summary>The marker stands at the current stage's point (the last one for a cleared chapter), clear of the other points and names.</summary>
    void PlaceMarker()
    {
        if (playerMarker == null || stagePointPanel is not { stagePoints.Count: > 0 } panel) return;
        var points = panel.stagePoints.Select(p => p.Node.AnchoredPosition).ToArray();
        // currentIndex counts from 1 and passes the last stage in a cleared chapter. With 10
        // points, 11 is clamped to 10 and gives array index 9; 0 is raised to 1 and gives 0.
        var at = Math.Clamp(currentIndex, 1, points.Length) - 1;
        // MarkerSpot works from the points' positions inside the panel, while the marker is the
        // panel's sibling, so the panel's own position is added.
        playerMarker.AnchoredPosition = panel.Node.AnchoredPosition + StagePointPanel.MarkerSpot(points, at, panel.stagePoints[at].Node.Size.X);
    }

    void SetMarkerFill(float t)
    {
        // 96 is the mask's full height from BuildMarker and must change with it: t = 0.5 uncovers
        // 48.
        if (playerMarkerMask != null) playerMarkerMask.SizeDelta = playerMarkerMask.SizeDelta with { Y = 96 * t };
    }

    /// <summary>Eases 0 → 1 over <paramref name="duration"/> seconds of engine time, evenly.</summary>
    static Tween Ease01(Tweens tweens, float duration, Action<float> apply)
    {
        // Each call has its own value, which the tween reads and writes; every change is passed on
        // to apply, so one helper drives alpha, scale and mask height alike.
        float value = 0;
        return tweens.To(() => value, v => { value = v; apply(v); }, 1f, duration).SetEase(Ease.Linear);
    }
}
