/*
 * Runs one round of the game: a looping tween moves the arrow and a press reads its height. Start
 * loads the settings, the character and the bar; the start button plays the count-down, and
 * BeginRunning launches the tween. Each press goes through OnClickShootButton, which pauses the
 * tween, scores and plays a reaction, and then ShootFinish, which either resumes the arrow or
 * sends the results. The fields shooting and _finished decide whether a press counts, and the
 * tween is shared by all these steps.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Storage;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Records;
using Game.Core.Resources;
using Game.Core.Sound;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Screens.Modes.MiniGames;

/// <summary>
/// The timing-shot game: an arrow runs up and down beside a bar of Fail, Nice and Perfect portions; each shot stops it,
/// and the portion it stands in gives the points, a line and the character's reaction. After the last shot the results
/// go to the server and its rewards are shown.
/// </summary>
public sealed partial class MiniGame1Page : PageContainer
{
    public const string InfoKey = "MiniGame1PageInfoContent", ScoreKey = "MiniGame1PageCurrentScore", ShootKey = "MiniGame1PageShootButton";

    /// <summary>True until the page has been shown once in this run.</summary>
    public static bool isFirst = true;

    readonly IServiceProvider diContainer;
    readonly MiniGameSettingManager miniGameSettingManager;
    readonly MiniGameOptionSettingManager miniGameOptionSettingManager;
    readonly UserMiniGameManager userMiniGameManager;
    readonly PendingRequests pendingRequests;
    readonly ResourceManager? resources;

    public UiTemplate? commonDescriptionPopup;
    public Node? startButton, gamePanel, countDownHolder, eventSpinePanel, resultHolder, conversationBar, determinationBar, arrowRect;
    public SkeletonGraphic? countDownSpine, resultSpine, eventSpine;
    public Text? scoreText, remainTimeText, conversationText, resultText;
    /// <summary>The arrow's run up and down the bar (one way in <see cref="ArrowRunSeconds"/>).</summary>
    public Tween? tweenArrow;
    public const float ArrowRunSeconds = 1.2f;

    public MiniGameSetting? gameSetting;
    /// <summary>
    /// Names of the scored shots in order. A shot above every portion adds no entry, so the list
    /// can be shorter than maxTime.
    /// </summary>
    public readonly List<string> currentResult = new();
    /// <summary>
    /// remainTime and maxTime count shots, not seconds. playsoundCount is a toggle between 0 and 1,
    /// not a running total.
    /// </summary>
    public int currentScore, remainTime = 5, maxTime = 5, playsoundCount;
    public bool shooting;
    public MiniGame1Result result = MiniGame1Result.None;
    /// <summary>Raised for each sound a character event plays (the "/sfx/" name).</summary>
    public event Action<string>? SoundPlayed;

    /// <summary>
    /// Owns the finishing request, so destroying the page disposes a request that is still waiting.
    /// </summary>
    readonly SerialDisposable actionFinish = new();
    IDisposable? _characterLoad;
    bool _finished;

    public MiniGame1Page(UIManager uiManager, IServiceProvider diContainer, MiniGameSettingManager miniGameSettingManager,
        MiniGameOptionSettingManager miniGameOptionSettingManager, UserMiniGameManager userMiniGameManager, PendingRequests pendingRequests,
        ResourceManager? resources = null) : base(uiManager)
    {
        this.diContainer = diContainer;
        this.miniGameSettingManager = miniGameSettingManager;
        this.miniGameOptionSettingManager = miniGameOptionSettingManager;
        this.userMiniGameManager = userMiniGameManager;
        this.pendingRequests = pendingRequests;
        this.resources = resources;
        pageSignature = PageSignature.MiniGame1Page;
    }

    protected override void Start()
    {
        base.Start();
        gameSetting = miniGameSettingManager.GetMiniGameSetting(1);
        remainTime = maxTime = gameSetting?.timePerGame ?? 5;
        LoadSpine();
        UpdateScore();
        DrawPortions();
    }

    public override void OnPageShown()
    {
        base.OnPageShown();
        if (!isFirst) return;
        isFirst = false;
        OnClickInfoButton();
    }

    public void OnClickInfoButton()
    {
        if (commonDescriptionPopup == null) return;
        uiManager.ShowPopup<CommonDescriptionPopup>(commonDescriptionPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true)
            .SetText(Localization.Get(InfoKey));
    }

    void LoadSpine()
    {
        if (eventSpinePanel == null) return;
        // One skeleton is taken. The subscription is kept so that OnDestroy can drop a load that
        // would otherwise finish after the page is gone.
        _characterLoad = MiniGameFigures.LoadCharacter(MiniGameFigures.CharacterId, eventSpinePanel, resources).Take(1).Subscribe(skeleton =>
        {
            eventSpine = skeleton;
            skeleton.Player.Event += HandleEvent;
        });
    }

    /// <summary>The bar's portions, bottom to top, in their results' colours.</summary>
    void DrawPortions()
    {
        if (determinationBar == null) return;
        // Running lower edge as a fraction of the bar. Portions of 50, 30 and 20 span 0 to 0.5,
        // 0.5 to 0.8 and 0.8 to 1. The upper edge is capped at 1, and a sum below 100 leaves the
        // top of the bar bare.
        float from = 0;
        int i = 0;
        foreach (var p in gameSetting?.portion ?? [])
        {
            var share = p.portion / 100f;
            var color = (MiniGame1Result)p.optionId switch
            {
                MiniGame1Result.Perfect => Color.Hex("#F0C040"),
                MiniGame1Result.Nice => Color.Hex("#4A9AE0"),
                _ => Color.Hex("#6A6478"),
            };
            var part = Game.Ui.Theme.Themed.Panel("Portion" + i++, Game.Ui.Theme.PanelStyle.BarFill).Under(determinationBar).Node;
            part.AnchorMin = new Vector2(0, from);
            part.AnchorMax = new Vector2(1, MathF.Min(1, from + share));
            // With no size of its own the part is sized by its anchors alone, so it follows the
            // bar's height.
            part.SizeDelta = Vector2.Zero;
            part.AnchoredPosition = Vector2.Zero;
            if (part.GetComponent<Game.Ui.Theme.ThemedImage>() is { } image)
                image.Art = new Game.Ui.Theme.PanelArt(new Game.Ui.Theme.ShapeStyle { Top = color, Bottom = Game.Ui.Theme.UiTheme.Colors.Darker(color, 0.3f), Radius = 4 });
            from += share;
        }
    }

    public void UpdateScore()
    {
        if (scoreText != null) scoreText.Value = Localization.Format(ScoreKey, currentScore);
        if (remainTimeText != null) remainTimeText.Value = Localization.Format(ShootKey, remainTime, maxTime);
    }

    public void OnClickStartButton()
    {
        // Checked before the button is hidden, so a press made while the character is still
        // loading can be repeated.
        if (gameSetting == null || eventSpine == null) return;
        startButton?.SetActive(false);
        if (countDownSpine == null)
        {
            BeginRunning();
            return;
        }
        countDownHolder?.SetActive(true);
        // Played once, not looped, because the game starts from its completion; without a
        // count-down figure it starts at once.
        countDownSpine.SetAnimation(0, MiniGameFigures.Animation, false).Complete += _ => BeginRunning();
    }

    void BeginRunning()
    {
        countDownHolder?.SetActive(false);
        gamePanel?.SetActive(true);
        if (arrowRect == null || determinationBar == null) return;
        arrowRect.AnchoredPosition = new Vector2(arrowRect.AnchoredPosition.X, 0);
        // Linear, so every height gets equal time: a bar of 640 is crossed at 640 / 1.2, about 533
        // units a second. The loop has no end, so it runs until it is paused or killed.
        tweenArrow = arrowRect.MoveAnchoredY(determinationBar.SizeDelta.Y, ArrowRunSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>The arrow's height on the bar now.</summary>
    public float ArrowY => arrowRect?.AnchoredPosition.Y ?? 0;

    public void UpdateSpeed()
    {
        // The factor scales duration, so its inverse scales speed: a factor of 0.5 gives a time
        // scale of 2, and one pass takes 0.6 seconds instead of 1.2.
        if (tweenArrow != null) tweenArrow.TimeScale = 1 / MiniGame1Rules.DurationFactor(gameSetting?.speed, currentScore, remainTime);
    }

    MiniGameOptionSetting? Option(int optionId) =>
        miniGameOptionSettingManager.ConfigMap.Values.FirstOrDefault(o => o.gameType == 1 && o.optionId == optionId);

    public void OnClickShootButton()
    {
        // Ignores presses during a reaction, before the count-down ends and after the last shot.
        if (shooting || _finished || gamePanel is not { ActiveSelf: true } || remainTime <= 0) return;
        shooting = true;
        // Paused before ArrowY is read, so the portion that is scored is the one the arrow is seen
        // to stop at.
        tweenArrow?.Pause();
        result = MiniGame1Result.None;
        // Spent before the portion is known, so a shot without a result costs one too, and
        // UpdateSpeed works with the lowered count.
        remainTime--;
        var chosen = MiniGame1Rules.Portion(gameSetting?.portion, ArrowY, determinationBar?.SizeDelta.Y ?? 0);
        if (chosen is not { } optionId)
        {
            // Above every portion: the shot is spent without a result and the arrow runs on.
            UpdateScore();
            ShootFinish();
            return;
        }
        result = (MiniGame1Result)optionId;
        var option = Option(optionId);
        // A result without a configured option scores 0 but is still recorded.
        currentScore += option?.score ?? 0;
        if (option?.conversation is { Length: > 0 } lines)
        {
            conversationBar?.SetActive(true);
            if (conversationText != null) conversationText.Value = lines[0].message ?? "";
        }
        currentResult.Add(MiniGame1Rules.Name(result));
        UpdateScore();
        // Needs the new score and count, so it follows both changes. The tween is paused here; the
        // new speed shows once ShootFinish resumes it.
        UpdateSpeed();
        resultHolder?.SetActive(true);
        if (resultText != null) resultText.Value = result.ToString().ToUpperInvariant();
        resultSpine?.SetAnimation(0, result.ToString(), false);
        // The character's clips use the lower-case name ("perfect"), the banner's the enum name
        // ("Perfect"). A character without the clip goes straight to ShootFinish, since no
        // completion would come to unlock the next shot.
        var reaction = result.ToString().ToLowerInvariant();
        if (eventSpine is { } spine && spine.HasAnimation(reaction))
        {
            spine.SetAnimation(0, reaction, false).Complete += _ =>
            {
                spine.SetAnimation(0, "idle", true);
                ShootFinish();
            };
        }
        else ShootFinish();
    }

    public void ShootFinish()
    {
        conversationBar?.SetActive(false);
        if (remainTime > 0)
        {
            shooting = false;
            tweenArrow?.Play();
            return;
        }
        // shooting is left set as well, so no later press can send the results twice.
        _finished = true;
        actionFinish.Disposable = MiniGameFinish.Send(userMiniGameManager, pendingRequests, 1, currentScore, currentResult.ToArray(), ShowRewards);
    }

    void ShowRewards(RewardData[]? rewards)
    {
        // The answer may arrive after the page has gone.
        if (IsGone) return;
        actionFinish.Disposable = null;
        var items = (rewards ?? []).Where(r => r != null).Select(r => r.ToItemData()).ToList();
        var popup = CommonRewardPopup.Open(diContainer, uiManager, items, "");
        // The page is left only once the rewards are closed. The check is repeated because the
        // page may go while the popup is open.
        if (popup != null) popup.onCloseDelegate += () => { if (!IsGone) uiManager.Onback(); };
    }

    /// <summary>
    /// A character's "PlaySound": in an idle clip every second event plays, elsewhere every one. Names that are not plain
    /// file names never reach a path.
    /// </summary>
    public void HandleEvent(TrackEntry entry, SkeletonEvent e)
    {
        if (e.Name != "PlaySound") return;
        var name = (e.String ?? "").Trim('\r', '\n');
        if (entry.Animation.Contains("idle", StringComparison.Ordinal))
        {
            // Successive idle events play, skip, play. The toggle turns before the name is
            // checked, so an empty name uses up a turn, and an event from another clip resets it
            // so that the next idle sound plays.
            var play = playsoundCount == 0;
            playsoundCount = 1 - playsoundCount;
            if (!play) return;
        }
        else playsoundCount = 0;
        if (name.Length == 0) return;
        if (!SafePath.IsPlainName(name))
        {
            Logger.Warning("mini-game: a sound name that is not a plain name was ignored");
            return;
        }
        // Stops the current effect first, so event sounds replace each other instead of
        // overlapping.
        SoundManager.Instance?.StopSfx();
        SoundManager.Instance?.PlayOneShotLite(name);
        SoundPlayed?.Invoke(name);
    }

    protected override void OnDestroy()
    {
        actionFinish.Dispose();
        _characterLoad?.Dispose();
        if (eventSpine != null) eventSpine.Player.Event -= HandleEvent;
        // The endless loop would not end by itself and would go on moving a destroyed arrow.
        tweenArrow?.Kill();
        base.OnDestroy();
    }
}
