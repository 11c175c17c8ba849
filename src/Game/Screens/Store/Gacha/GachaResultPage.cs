/*
 * Runs the result page from the opening through the encounters to the cards. Setup arranges the
 * drawn ids into cards and a queue of encounter names, then starts the opening routine, which
 * leads to ShowEncounter. Each call of ShowEncounter takes one name from the queue, and an empty
 * queue leads to ShowResultPage. The taps object holds the current view and decides what a tap
 * means, while the routines check that view again after waiting, because a skip can move the page
 * on in the meantime. PageOut is the common way out and takes effect once.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Resources;
using Game.Data.Tutorial;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Figures;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Store.Gacha;

/// <summary>
/// The heroes of a hero draw: the opening animation, an encounter for each drawn hero (its figure arriving with a flash
/// and its name tag), then the cards, one large card for a single draw or two rows for a ten draw, each new hero marked
/// and a known one showing its fragments. Taps move on (see <see cref="GachaResultTaps"/>); the page is made by the
/// gacha page under itself and destroys itself when it is left.
/// </summary>
public sealed partial class GachaResultPage : Component
{
    /// <summary>
    /// Handed to bundled figure templates when they are instantiated.
    /// </summary>
    readonly IServiceProvider _services;
    readonly UIManager uiManager;
    readonly HeroSettingManager heroSettingManager;
    readonly NewbieTutorialManager newbieTutorialManager;
    readonly HeroFigures figures;
    /// <summary>
    /// Optional: without it BundleExists answers false and the encounters use generated figures.
    /// </summary>
    readonly ResourceManager? resources;

    // ---- set by the template
    public Node? encounterGroup, spineHolder, canTapNotice, resultGroup, resultTopRow, resultBottomRow, resultSingleDrawGroup, animationGroup;
    public ThemedImage? flashImg;
    public FadeGroup? nameTag, canvasGroup;
    public Text? heroName;
    public Image? rarity, camp;
    public CommonButton? skipButton, onClickButton;
    /// <summary>
    /// In draw order, top row first, as the template filled it; Setup matches cells to cards by
    /// index.
    /// </summary>
    public List<GachaResultCardCell> resultCardCells = new();
    public GachaResultCardCell? singleDrawCardCell;
    public SkeletonGraphic? gachaAniamtionSpine;
    public Node? singleResultBackButton, drawAgainButton;
    /// <summary>Leaves the result page from any view (the heroes are already the player's); the single card has its own.</summary>
    public Node? backButton;
    public float flashAniDuration = GachaResultTaps.FlashDuration;

    // ---- state
    public SkeletonGraphic? spine;
    /// <summary>
    /// The figure's child named "Backdrop", if it has one. It is kept so that a cut encounter can
    /// put it back to its rest pose.
    /// </summary>
    public Node? spineBg;
    /// <summary>
    /// Encounters still to be shown. Skipping empties it, and finding it empty is what brings up
    /// the cards.
    /// </summary>
    public readonly Queue<string> encounterIds = new();
    public List<string> resultIds = new();
    public IReadOnlyList<ResultCard> Cards { get; private set; } = [];
    public readonly GachaResultTaps taps = new();
    /// <summary>
    /// Observable twin of taps.canProcess that drives the tap hint. Write it through CanProcess, or
    /// the hint and the tap rules drift apart.
    /// </summary>
    public readonly ReactiveProperty<bool> canProcess = new(false);
    public Action? onDrawAgainAction, onCloseAction;
    /// <summary>Lowers the draw's blocker; the gacha page gives its own, which lowers only what it raised.</summary>
    public Action? lowerBlocker;
    /// <summary>
    /// The figure now in the holder. It stays until its successor is ready to be seen, then it is
    /// destroyed.
    /// </summary>
    Node? _spineObject;

    public GachaResultPage(IServiceProvider services, UIManager uiManager, HeroSettingManager heroSettingManager, NewbieTutorialManager newbieTutorialManager,
        HeroFigures figures, ResourceManager? resources = null)
    {
        _services = services;
        this.uiManager = uiManager;
        this.heroSettingManager = heroSettingManager;
        this.newbieTutorialManager = newbieTutorialManager;
        this.figures = figures;
        this.resources = resources;
    }

    public bool pageOut => taps.pageOut;

    /// <summary>The cards came out: the player saw each hero, new or as its fragments.</summary>
    public bool CardsShown => taps.View == ResultView.Cards && Cards.Count > 0;

    /// <summary>
    /// Write-only, and the single place that keeps the tap rules and the observable value equal.
    /// </summary>
    bool CanProcess
    {
        set
        {
            taps.canProcess = value;
            canProcess.Value = value;
        }
    }

    /// <summary>
    /// Fills the cards and the encounters of <paramref name="ids"/> (in draw order) against <paramref name="ownedHeros"/>, which
    /// grows with every new hero shown, and starts the opening.
    /// </summary>
    public void Setup(List<string> ids, List<string> ownedHeros, Action? onDrawAgainAction, Action? onCloseAction)
    {
        resultIds = ids;
        // The lookup and the bundle test are passed in as functions, so Arrange needs neither the
        // setting manager nor the resource manager itself.
        var show = GachaRules.Arrange(ids, ownedHeros, heroSettingManager.GetSetting, id => GachaRules.EncounterName(id, BundleExists));
        Cards = show.Cards;
        // Walks the cells and not the cards, so unused cells are switched off: with three cards,
        // cells 0 to 2 are filled and 3 to 9 hidden. The row animation later skips the hidden
        // ones.
        for (int i = 0; i < resultCardCells.Count; i++)
        {
            var cell = resultCardCells[i];
            cell.Node.SetActive(i < show.Cards.Count);
            if (i < show.Cards.Count) cell.Setup(show.Cards[i].Setting, show.Cards[i].IsNew);
        }
        // A single draw fills the first row cell as well as the large one; ShowResultPage then
        // shows only the large one's group.
        if (show.Cards.Count == 1) singleDrawCardCell?.Setup(show.Cards[0].Setting, show.Cards[0].IsNew);
        encounterIds.Clear();
        foreach (var name in show.Encounters) encounterIds.Enqueue(name);
        this.onDrawAgainAction = onDrawAgainAction;
        this.onCloseAction = onCloseAction;
        // The tutorial walks the first draw to the single card's own back button.
        backButton?.SetActive(newbieTutorialManager.currentStep is not (TutorNewbieStep.Msg_Gacha_First_Draw or TutorNewbieStep.Gacha_Result_Point_Back));
        // Comes last, because the routine works on the queue, cards and callbacks stored above.
        StartRoutine(ShowGachaAnimation());
    }

    /// <summary>
    /// The path check comes before FullPath, so a refused path never reaches the resource manager.
    /// </summary>
    bool BundleExists(string path) =>
        resources != null && HeroUtility.IsSafeAssetPath(path) && resources.IsExistEx(ResourceManager.FullPath(path));

    /// <summary>
    /// A ReactiveProperty emits its current value on subscription, so the hint takes the right
    /// state at once and follows each later change.
    /// </summary>
    protected override void Start()
    {
        if (canTapNotice != null) canProcess.Subscribe(v => canTapNotice.SetActive(v)).AddTo(this);
    }

    /// <summary>
    /// Plays the flourish clip if the figure has one and waits for the first of three things: the
    /// clip completes, a tap sets openingCut, or the view leaves Opening. Without the clip it goes
    /// straight on to the encounters.
    /// </summary>
    public IEnumerator ShowGachaAnimation()
    {
        yield return new WaitForSeconds(GachaResultTaps.BlockerDelay);
        // The blocker of the draw comes down now, whatever happens next.
        (lowerBlocker ?? uiManager.lessAlphaBlocker)();
        animationGroup?.SetActive(true);
        skipButton?.Node.SetActive(true);
        if (gachaAniamtionSpine != null && gachaAniamtionSpine.HasAnimation(FigureClips.Flourish))
        {
            var done = false;
            gachaAniamtionSpine.SetAnimation(0, FigureClips.Flourish, false).Complete += _ => done = true;
            while (!done && !taps.openingCut && taps.View == ResultView.Opening) yield return null;
        }
        // A skip has already brought up the cards in this case, so going on would start encounters
        // over them.
        if (taps.View != ResultView.Opening) yield break;
        animationGroup?.SetActive(false);
        yield return StartShowEncounter();
    }

    /// <summary>
    /// Waits one frame and checks the view again, since a skip may arrive in that frame.
    /// </summary>
    IEnumerator StartShowEncounter()
    {
        yield return null;
        if (taps.View == ResultView.Cards) yield break;
        encounterGroup?.SetActive(true);
        ShowEncounter();
    }

    /// <summary>
    /// Called once after the opening and again for each tap that asks for the next encounter. With
    /// two names queued, the first two calls show figures and the third opens the cards.
    /// </summary>
    public void ShowEncounter()
    {
        if (encounterIds.Count == 0)
        {
            CanProcess = false;
            ShowResultPage();
            return;
        }
        var name = encounterIds.Dequeue();
        taps.BeginEncounter();
        // Lowered before loading, so the tap hint goes away until this encounter has finished.
        CanProcess = false;
        LoadSpine(name);
    }

    /// <summary>Shows the encounter <paramref name="name"/>: its bundle's figure when there is one, else the generated figure of its hero.</summary>
    public void LoadSpine(string name)
    {
        var id = GachaRules.EncounterHeroId(name);
        var path = GachaRules.EncounterPath(name, id);
        // A refused path still finishes the encounter; otherwise the page would wait for a figure
        // that never comes.
        if (!HeroUtility.IsSafeAssetPath(path))
        {
            Logger.Warning("gacha encounter refused: " + path);
            StartRoutine(SpineShowEncounterFinished());
            return;
        }
        if (BundleExists(path))
        {
            // The first callback handles the bundle and falls back to the generated figure if it
            // holds no prefab. The second runs on completion and acts only on failure, finishing
            // the encounter so the player can move on. AddTo ends the subscription with the page.
            resources!.LoadAssetBundleAsync(path).Take(1).Subscribe(bundle =>
            {
                if (bundle.GetSpinePrefab(null) is { } template) ShowFigure(template.Instantiate(_services, spineHolder), id);
                else ShowFigure(Generated(name, id), id);
            }, result =>
            {
                if (!result.IsFailure) return;
                Logger.Debug("[Error] Load Asset : $" + path + " \n" + result.Exception?.StackTrace);
                StartRoutine(SpineShowEncounterFinished());
            }).AddTo(this);
            return;
        }
        ShowFigure(Generated(name, id), id);
    }

    /// <summary>
    /// The name only labels the node; the look and the camp colour come from the hero id.
    /// </summary>
    Node Generated(string name, string id)
    {
        var look = figures.Look(id);
        return FigureBackground.Create("HeroBG" + name, look, EncounterSize, new MaskArt(MaskShape.Glow, UiTheme.Colors.Camp(look.Camp).Fade(0.55f)), 0.2f, 0.62f);
    }

    /// <summary>The encounter's frame: the page's reference size.</summary>
    public static readonly Vector2 EncounterSize = new(720, 1280);

    /// <summary>
    /// Puts the new figure in the holder at alpha 0 and keeps the old one until the encounter clip
    /// starts, so the holder is not empty during the 0.2 delay. A figure without that clip is shown
    /// at once and its encounter finished directly.
    /// </summary>
    void ShowFigure(Node node, string heroId)
    {
        node.SetParent(spineHolder);
        var group = node.GetOrAddComponent<FadeGroup>();
        group.Alpha = 0;
        var old = _spineObject;
        _spineObject = node;
        spine = node.GetComponentInChildren<SkeletonGraphic>(includeInactive: true);
        spineBg = node.Children.FirstOrDefault(c => c.Name == "Backdrop");
        if (spine == null || !spine.HasAnimation(FigureClips.Encounter))
        {
            group.Alpha = 1;
            old?.Destroy();
            SetNameTag(heroId);
            StartRoutine(SpineShowEncounterFinished());
            return;
        }
        spine.RaycastTarget = false;
        spine.Player.ClearTracks();
        var entry = spine.AddAnimation(0, FigureClips.Encounter, false, 0.2f);
        // Captured because the spine field may already hold the next hero's figure when this clip
        // completes. The Complete handler compares the two and ignores a figure that has been
        // replaced.
        var shown = spine;
        // Everything visible changes together when the clip starts: the tag is hidden and
        // rewritten, the flash covers the swap, the new figure appears and the old one is
        // destroyed.
        entry.Start += _ =>
        {
            if (nameTag != null) nameTag.Alpha = 0;
            SetNameTag(heroId);
            ShowFlashAnimation();
            group.Alpha = 1;
            old?.Destroy();
        };
        entry.Complete += _ =>
        {
            if (shown != spine || IsRemoved) return;
            shown.SetAnimation(0, FigureClips.Idle, true);
            StartRoutine(SpineShowEncounterFinished());
        };
    }

    /// <summary>
    /// Without a setting the name falls back to the localized text or the bare id, and the rarity
    /// and camp images are left as they are.
    /// </summary>
    public void SetNameTag(string heroId)
    {
        var setting = heroSettingManager.GetSetting(heroId);
        if (heroName != null) heroName.Value = Localization.Get("full_hero_name_" + heroId, setting?.name ?? heroId);
        if (setting == null) return;
        HeroUtility.LoadHeroRarityImageFromFile(LoadFromFileHeroRarityImageType.heroRare, setting.rarity, rarity);
        HeroUtility.LoadHeroFactionImageFromFile(setting.campsite, camp, false);
    }

    /// <summary>
    /// Sets taps.canSkip when the flash has faded out, or immediately when there is no flash image.
    /// Alpha goes back to 1 afterwards, with the node inactive.
    /// </summary>
    public void ShowFlashAnimation()
    {
        if (flashImg == null)
        {
            taps.canSkip = true;
            return;
        }
        flashImg.Node.SetActive(true);
        flashImg.Alpha = 1;
        flashImg.FadeTo(0, flashAniDuration).OnComplete(() =>
        {
            flashImg.Node.SetActive(false);
            flashImg.Alpha = 1;
            taps.canSkip = true;
        });
    }

    /// <summary>
    /// Common end of an encounter, reached when the clip completes, when a tap cuts it, when
    /// loading fails, or when the figure has no clip. A false from FinishEncounter stops the
    /// routine before the tag fades in.
    /// </summary>
    public IEnumerator SpineShowEncounterFinished()
    {
        Logger.Debug("SpineShowEncounterFinished");
        if (!taps.FinishEncounter()) yield break;
        if (nameTag != null)
        {
            nameTag.Alpha = 0;
            nameTag.FadeTo(1, 0.3f).SetId("GachaNameTagShow");
        }
        yield return new WaitForSeconds(GachaResultTaps.NameTagWait);
        // A skip during the wait has already opened the cards; raising CanProcess here would then
        // allow taps before the cards have settled.
        if (taps.View != ResultView.Encounter) yield break;
        CanProcess = true;
        Logger.Debug("Can Click");
    }

    /// <summary>
    /// Carries out what the tap rules decide. The cut branch uses spine without a null check,
    /// relying on OnTap to answer CutEncounter only when told that a figure exists.
    /// </summary>
    public void OnClick()
    {
        switch (taps.OnTap(spine != null))
        {
            case ResultTap.EndOpening: taps.openingCut = true; break;
            case ResultTap.CutEncounter:
                // Drops the encounter clip and starts the idle loop, then resets the backdrop's
                // scale, position and rotation, which the cut clip may have left halfway.
                spine!.Player.ClearTracks();
                spine.SetAnimation(0, FigureClips.Idle, true);
                if (spineBg != null)
                {
                    spineBg.LocalScale = Vector2.One;
                    spineBg.AnchoredPosition = Vector2.Zero;
                    spineBg.Rotation = 0;
                }
                StartRoutine(SpineShowEncounterFinished());
                break;
            case ResultTap.NextEncounter: ShowEncounter(); break;
            case ResultTap.Leave: PageOut(); break;
        }
    }

    /// <summary>
    /// Clears the queue before opening the cards, so no encounter is left to start. Routines still
    /// waiting see the changed view and stop.
    /// </summary>
    public void OnClickSkipButton()
    {
        animationGroup?.SetActive(false);
        CanProcess = false;
        encounterIds.Clear();
        ShowResultPage();
    }

    public void ShowResultPage()
    {
        // Set first, because the opening and encounter routines test the view to learn that they
        // are over.
        taps.View = ResultView.Cards;
        encounterGroup?.SetActive(false);
        skipButton?.Node.SetActive(false);
        resultGroup?.SetActive(true);
        // Chooses between the two rows and the single group. An empty result also uses the single
        // group, with its large card hidden and the page's back button left on.
        var many = Cards.Count > 1;
        resultTopRow?.SetActive(many);
        resultBottomRow?.SetActive(many);
        resultSingleDrawGroup?.SetActive(!many);
        if (!many && Cards.Count > 0) backButton?.SetActive(false);
        if (many)
        {
            StartRoutine(StartShowGachaResultAnimation());
            return;
        }
        if (Cards.Count == 0)
        {
            // Nothing to show: one tap leaves.
            CanProcess = true;
            singleDrawCardCell?.Node.SetActive(false);
            return;
        }
        var single = singleDrawCardCell?.Node;
        if (single == null) return;
        Reveal(single).OnComplete(() =>
        {
            CanProcess = false;
            // The full-page tap lies over the single card's buttons, so it has to go before back
            // and draw-again can be pressed. The tutorial step is checked only then, as it points
            // at that back button.
            onClickButton?.Node.SetActive(false);
            if (newbieTutorialManager.currentStep == TutorNewbieStep.Gacha_Result_Point_Back)
                newbieTutorialManager.TutorStepChecker(TutorSection.Newbie, singleResultBackButton, PageOut);
        });
    }

    /// <summary>
    /// Shrinks the card to zero and grows it back to the scale it had, so the large card returns to
    /// 2.2 and a row card to its own size. A card already at zero grows to 1, since its former size
    /// is lost.
    /// </summary>
    static Tween Reveal(Node card)
    {
        card.GetOrAddComponent<FadeGroup>().Alpha = 1;
        var scale = card.LocalScale == Vector2.Zero ? Vector2.One : card.LocalScale;
        card.LocalScale = Vector2.Zero;
        return card.ScaleTo(scale, GachaResultTaps.CardGrow).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// The top row runs as a routine of its own, so the bottom row starts RowOffset later without
    /// waiting for it. Taps are allowed only after the bottom row has been started card by card and
    /// CardsSettle has passed.
    /// </summary>
    IEnumerator StartShowGachaResultAnimation()
    {
        yield return null;
        StartRoutine(ShowGachaResultAnimation(resultTopRow));
        yield return new WaitForSeconds(GachaResultTaps.RowOffset);
        yield return ShowGachaResultAnimation(resultBottomRow);
        yield return new WaitForSeconds(GachaResultTaps.CardsSettle);
        CanProcess = true;
    }

    IEnumerator ShowGachaResultAnimation(Node? row)
    {
        if (row == null) yield break;
        // Copied to a list because the loop waits between cards, and the row's children could
        // change during those waits.
        foreach (var child in row.Children.Where(c => c.ActiveSelf).ToList())
        {
            Reveal(child);
            // Waits only for the gap, not for the growth, so the cards' animations can overlap.
            yield return new WaitForSeconds(GachaResultTaps.CardGap);
        }
    }

    public void OnClickDrawAgainButton() => onDrawAgainAction?.Invoke();

    /// <summary>
    /// The guard makes repeated taps harmless: the close action runs once.
    /// </summary>
    public void PageOut()
    {
        if (taps.pageOut) return;
        taps.pageOut = true;
        // Runs on the UI manager because the page destroys itself in the second callback. The
        // first callback hides the page; the second runs the close action and then checks
        // IsRemoved, as that action may have removed the page already.
        uiManager.StartRoutine(uiManager.ShowPageInPageOut(() =>
        {
            if (canvasGroup != null) canvasGroup.Alpha = 0;
        }, () =>
        {
            onCloseAction?.Invoke();
            if (!IsRemoved) Node.Destroy();
        }));
    }

    protected override void OnDestroy() => canProcess.Dispose();
}
