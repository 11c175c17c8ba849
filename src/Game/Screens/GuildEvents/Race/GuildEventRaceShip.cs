/*
 * Shows the state of one guild's ship and plays its race effects. SetInfo takes in the current
 * race row, writes the texts, sets the shield, speed-up and speed-down flags and recolours the
 * trail. The long routines poll those flags once a second and end when they drop, so a row must be
 * applied before a routine that depends on it is started. Routines only put animations on skeleton
 * tracks; Update turns the matching pictures on and off. SetInfo starts the shield routine and the
 * fall alert itself, while the other routines are left to callers.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Data.Guild.Events;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Theme;

namespace Game.Screens.GuildEvents.Race;

/// <summary>The tracks of the ship skeleton.</summary>
public enum ShipSpineTrack { Base = 0, Light = 1, Boost = 2, Missile = 3, HitByMissile = 4, Boss = 5, Laser = 6, HitByLaser = 7, Shield = 8 }

/// <summary>
/// One guild's ship in the race: its texts and counters, the star-rail trail that follows its boosts, and the
/// animations of the race's events, played on the tracks of a generated airship skeleton. It holds no rules: the
/// race page decides when to run its routines.
/// </summary>
public sealed class GuildEventRaceShip : Component
{
    /// <summary>
    /// Must equal the length of train_boss_in and train_boss_out in AirshipFigure, since the
    /// delayed steps rely on it instead of on the played duration.
    /// </summary>
    public const float BossTransition = 0.833f;

    public readonly UserProfileLiteManager userProfileLiteManager;
    public readonly AirshipRacingSettingManager airshipRacingSettingManager;

    /// <summary>
    /// The view builder fills these fields after the component is created, so the methods allow for
    /// each being null.
    /// </summary>
    public Text? guildName, memberCount, speedText, distanceText, damageItemAmountText, speedItemAmounText, shieldCountDownText, speedDownCountDownText;
    public Node? damageIcon, rootScaleTransform, laserHitTarget, laserBeamSpineRoot;
    public SkeletonGraphic? starrailSpine, shipSpine, hitByMissileSpine, laserBeamSpine, bossCounterEffectSpine;
    public StarRailTrail? starrailTrail;
    public GuildEventRaceShipFallDownAlert? fallDownAlert;
    /// <summary>
    /// Indexed by firing direction 1 to 7, hence eight entries with the first unused.
    /// </summary>
    public Vector2[] plasmaBallStartPos = new Vector2[8];
    public StarRailGradient[] starrailTextures = [];
    /// <summary>Effect pictures shown while their track plays (boost flame, smoke, shock, shield, boss).</summary>
    public readonly Dictionary<ShipSpineTrack, Node> trackLooks = new();

    public GuildEventRaceShipData? shipData;
    /// <summary>
    /// The first three mirror the last row given to SetInfo. The _isDoing ones mark an effect
    /// already under way, so that it is not started twice.
    /// </summary>
    public bool _isShieldUp, _isSpeedDown, _isSpeedUp, _isDoingEncounterBossAnimation, _isDoingSpeedUpAnimation, _isDoingShieldUpAnimation;
    /// <summary>
    /// Set by the caller before it starts ShotMissile or ShowHitByMissileAnimation; the routine
    /// turns the count into volleys and then sets it back to 0.
    /// </summary>
    public int outMissileCount, inMissileCount;
    public Tween? movingTween, changingTween;
    public int plasmaBallDirect = 1;
    public StarRailMaterial starrailSpineMaterial = new();

    public GuildEventRaceShip(UserProfileLiteManager userProfileLiteManager, AirshipRacingSettingManager airshipRacingSettingManager)
    {
        this.userProfileLiteManager = userProfileLiteManager;
        this.airshipRacingSettingManager = airshipRacingSettingManager;
    }

    /// <summary>
    /// Without a trail the ship still gets a fresh material, so UpdateTrail can write to it without
    /// a check.
    /// </summary>
    protected override void Awake()
    {
        // The trail's material is this ship's own copy, so one ship's blend never shows on another.
        starrailSpineMaterial = (starrailTrail?.material ?? new StarRailMaterial()).Copy();
        if (starrailTrail != null) starrailTrail.material = starrailSpineMaterial;
    }

    protected override void OnDestroy()
    {
        // Lets go only of this ship's own copy; a different material put on the trail meanwhile is
        // left in place.
        if (starrailTrail?.material == starrailSpineMaterial) starrailTrail.material = null;
    }

    protected override void Update()
    {
        if (shipSpine == null) return;
        foreach (var (track, look) in trackLooks)
        {
            // An empty animation counts as not playing, which is how Clear makes a picture
            // disappear.
            var playing = shipSpine.Player.GetCurrent((int)track) is { IsEmpty: false };
            // Switches the node only when its state changes, not on every frame.
            if (look.ActiveSelf != playing) look.SetActive(playing);
        }
    }

    /// <summary>
    /// Can be called again and again with new rows: texts are overwritten, while the running
    /// routines are steered through the flags.
    /// </summary>
    public void SetInfo(GuildEventRaceShipData data)
    {
        shipData = data;
        Set(guildName, RichText.Escape(data.guildName));
        Set(memberCount, data.memberCount.ToString());
        var finished = data.finishedResult != null;
        var speed = finished ? 0 : data.curSpeed;
        // A finished ship shows the full race distance from the settings, or its own distance if
        // there is no setting.
        var distance = finished ? airshipRacingSettingManager.GetSetting()?.distance ?? data.distance : data.distance;
        Set(speedText, Localization.Format("GuildEventRace_Speed", speed.ToString("0.0")));
        // MathF.Round takes halves to the even number, so 2.5 shows as 2 and 3.5 as 4.
        Set(distanceText, Localization.Format("GuildEventRace_Distance", MathF.Round(distance).ToString("0")));

        // A negative count hides the badge; 0 still shows it.
        damageIcon?.SetActive(data.displayNumOfDamageItemOut >= 0);
        Set(damageItemAmountText, data.displayNumOfDamageItemOut.ToString());
        Set(speedItemAmounText, data.displayNumOfSpeedItem.ToString());
        _isSpeedUp = data.displayNumOfSpeedItem > 0;

        var shield = data.displayNumOfShieldCountDown;
        shieldCountDownText?.Node.SetActive(shield > 0);
        Set(shieldCountDownText, Localization.Format("GuildEventContestReviveTimeFormat", shield.ToString()));
        // Has to be set before the routine below starts, because the routine runs for as long as
        // this flag holds.
        _isShieldUp = shield > 0;
        // The second test keeps each further row with a shield from starting another copy of the
        // routine.
        if (shield > 0 && !_isDoingShieldUpAnimation) StartRoutine(ShowShieldAnimation());

        var slow = data.displayNumOfSpeedDownCountDown;
        speedDownCountDownText?.Node.SetActive(slow > 0);
        Set(speedDownCountDownText, Localization.Format("GuildEventContestReviveTimeFormat", slow.ToString()));
        _isSpeedDown = slow > 0;

        // Shows at most one fallen member per call, and none while an alert is up; the rest wait
        // in the list. Three members thus need at least three calls.
        if (fallDownAlert is { isPlaying: false } && data.fallingMemberList.Count > 0)
        {
            var userId = data.fallingMemberList[0];
            // Removes the entry from the row's own list, so the same fall is not announced again
            // by the next call.
            data.fallingMemberList.RemoveAt(0);
            // A member whose profile is not loaded is announced with an empty name.
            var name = userProfileLiteManager.userProfileLites.GetValueOrDefault(userId)?.name ?? "";
            Set(fallDownAlert.fallDownText, Localization.Format("GuildEventRaceGamePage_ShipFallDownAlert", RichText.Escape(name)));
            fallDownAlert.Play();
        }

        // Passes the shown speed, which is 0 for a finished ship, so its trail disappears.
        UpdateTrail(speed, data.displayNumOfSpeedItem);
    }

    /// <summary>
    /// Blends the trail's colours by the summed boost. A boost of 28 gives gradients 1 and 2 with a
    /// factor of (28 - 25) / 6 = 0.5.
    /// </summary>
    void UpdateTrail(float speed, int boost)
    {
        var trail = starrailTrail?.Node ?? starrailSpine?.Node;
        if (speed == 0)
        {
            trail?.SetActive(false);
            return;
        }
        trail?.SetActive(true);
        // The blend can ask for index 3, so with fewer than four gradients the material is left as
        // it is.
        if (starrailTextures.Length < 4) return;
        var (slow, fast, factor) = GuildEventRaceRules.StarRailBlend(boost);
        starrailSpineMaterial._GradientTexSlow = starrailTextures[slow];
        starrailSpineMaterial._GradientTexFast = starrailTextures[fast];
        starrailSpineMaterial._SpeedFactor = factor;
    }

    static void Set(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    /// <summary>
    /// Drops whatever plays on all tracks, effects included, then restarts the idle loop, which
    /// ClearTracks removed as well. The flags are not touched.
    /// </summary>
    public void ResetBasicAnimation()
    {
        if (shipSpine == null) return;
        shipSpine.Player.ClearTracks();
        shipSpine.SetAnimation((int)ShipSpineTrack.Base, "idle", true);
    }

    /// <summary>
    /// Puts an empty animation on the track with no blend time; Update then hides the track's
    /// picture.
    /// </summary>
    void Clear(ShipSpineTrack track) => shipSpine?.Player.SetEmptyAnimation((int)track, 0);

    /// <summary>
    /// Returns the animation's length for the caller to wait on, or 0 without a skeleton, so the
    /// routines still run through.
    /// </summary>
    float Play(ShipSpineTrack track, string name, bool loop) => shipSpine?.SetAnimation((int)track, name, loop).Duration ?? 0;

    /// <summary>
    /// Acts only on a change, so it may be called with the same value on every update.
    /// </summary>
    public void ShowEncounterBossAnimation(bool isShow)
    {
        if (isShow == _isDoingEncounterBossAnimation) return;
        _isDoingEncounterBossAnimation = isShow;
        var tweens = Node.GetTweens();
        if (isShow)
        {
            Play(ShipSpineTrack.Boss, "train_boss_in", false);
            // The loop and the swords come in only after the opening animation has run its length.
            tweens.DelayedCall(BossTransition, () =>
            {
                Play(ShipSpineTrack.Boss, "train_boss_loop", true);
                bossCounterEffectSpine?.Node.SetActive(true);
            });
        }
        else
        {
            // On the way out the order is reversed: the swords go at once, and the track is
            // emptied after the closing animation.
            bossCounterEffectSpine?.Node.SetActive(false);
            Play(ShipSpineTrack.Boss, "train_boss_out", false);
            tweens.DelayedCall(BossTransition, () => Clear(ShipSpineTrack.Boss));
        }
    }

    /// <summary>
    /// Plays in, loop and out around the speed-up flag. A call made while it runs ends after one
    /// frame, and the running copy carries on for the longer boost.
    /// </summary>
    public IEnumerator ShowBoostAnimation()
    {
        if (_isDoingSpeedUpAnimation)
        {
            yield return null;
            yield break;
        }
        _isDoingSpeedUpAnimation = true;
        Play(ShipSpineTrack.Boost, "train_boosting_in", false);
        yield return new WaitForSeconds(0.3f);
        // The flag is checked once a second, so the loop can outlast the boost by up to about a
        // second.
        Play(ShipSpineTrack.Boost, "train_boosting_loop", true);
        while (_isSpeedUp) yield return new WaitForSeconds(1);
        Play(ShipSpineTrack.Boost, "train_boosting_out", false);
        yield return new WaitForSeconds(0.3f);
        Clear(ShipSpineTrack.Boost);
        _isDoingSpeedUpAnimation = false;
    }

    /// <summary>
    /// Sets its own busy flag but does not test it, so the caller must, as SetInfo does. The effect
    /// lasts at least 1.6 seconds: one run of 0.6 and a further second.
    /// </summary>
    public IEnumerator ShowShieldAnimation()
    {
        _isDoingShieldUpAnimation = true;
        yield return new WaitForSeconds(Play(ShipSpineTrack.Shield, "train_shield_loop", false));
        yield return new WaitForSeconds(1);
        while (_isShieldUp) yield return new WaitForSeconds(1);
        _isDoingShieldUpAnimation = false;
        Clear(ShipSpineTrack.Shield);
    }

    /// <summary>
    /// Waits a frame before it reads the count, so missiles added in the frame of the start are
    /// included. With 45 missiles it fires two volleys, one second in all.
    /// </summary>
    public IEnumerator ShotMissile()
    {
        yield return null;
        var volleys = GuildEventRaceRules.Volleys(outMissileCount);
        for (var i = 0; i < volleys; i++)
        {
            yield return new WaitForSeconds(Play(ShipSpineTrack.Missile, "train_missile_shoot", false));
            Clear(ShipSpineTrack.Missile);
        }
        outMissileCount = 0;
    }

    public IEnumerator ShowHitByMissileAnimation()
    {
        // Read before the first wait: the shield at the start decides about the smoke, even if it
        // ends before the missiles land.
        var shielded = _isShieldUp;
        yield return null;
        var volleys = GuildEventRaceRules.Volleys(inMissileCount);
        yield return new WaitForSeconds(1.5f);
        if (hitByMissileSpine != null)
        {
            hitByMissileSpine.Node.SetActive(true);
            hitByMissileSpine.Player.ClearTracks();
            StartRoutine(ShowIndivideHitByMissileAnimation(volleys));
            // Waits for the one animation now on the track, not for every volley, so smoke can
            // rise while later volleys are still landing.
            yield return new WaitForSeconds(hitByMissileSpine.Player.GetCurrent(0)?.Duration ?? 0);
        }
        if (!shielded) shipSpine?.AddAnimation((int)ShipSpineTrack.HitByMissile, "train_smoke_loop", true);
        inMissileCount = 0;
        // The smoke loops and would not end by itself, so the track is emptied after three
        // seconds.
        yield return new WaitForSeconds(3);
        Clear(ShipSpineTrack.HitByMissile);
    }

    /// <summary>
    /// Plays flight and hit once per volley, each waiting out its own length, and hides the
    /// skeleton after the last.
    /// </summary>
    public IEnumerator ShowIndivideHitByMissileAnimation(int shootCount)
    {
        for (var i = 0; i < shootCount && hitByMissileSpine != null; i++)
        {
            yield return new WaitForSeconds(hitByMissileSpine.SetAnimation(0, "missile", false).Duration);
            yield return new WaitForSeconds(hitByMissileSpine.SetAnimation(0, "missile_hit", false).Duration);
            hitByMissileSpine.Player.SetEmptyAnimation(0, 0);
        }
        hitByMissileSpine?.Node.SetActive(false);
    }

    /// <summary>Where a ship stands among the race's ships (their common parent's space, Y up).</summary>
    static Vector2 Place(GuildEventRaceShip ship) => ship.Node.LocalPosition;

    /// <summary>
    /// Fires the ball at another ship: half a second to grow, then 0.6 seconds of flight, so it
    /// hits after about 1.1 seconds. Both ships must share a parent, since their local positions
    /// are compared.
    /// </summary>
    public IEnumerator ShotLaserBeam(GuildEventRaceShip ship)
    {
        if (laserBeamSpineRoot == null || laserBeamSpine == null || rootScaleTransform == null) yield break;
        // A target up and to the right at 45° gives direction 2, and with it
        // train_plasmaball_shoot2 and start point 2.
        var n = GuildEventRaceRules.LaserDirection(GuildEventRaceRules.Angle(Place(this), Place(ship)));
        plasmaBallDirect = n;
        Play(ShipSpineTrack.Laser, "train_plasmaball_shoot" + n, false);
        var ball = laserBeamSpineRoot;
        ball.SetActive(true);
        ball.LocalScale = Vector2.Zero;
        ball.ScaleTo(rootScaleTransform.LocalScale, 0.5f);
        laserBeamSpine.Player.ClearTracks();
        laserBeamSpine.SetAnimation(0, "plasmaball", false);
        ball.LocalPosition = plasmaBallStartPos[Math.Clamp(n, 1, plasmaBallStartPos.Length - 1)];
        yield return new WaitForSeconds(0.5f);

        // The target's hit point in this ship's space: both ships stand in the same parent.
        var hit = Place(ship) - Place(this) + (ship.laserHitTarget?.LocalPosition ?? Vector2.Zero);
        // X moves in one stretch while Y takes two halves, which bends the path. From Y 0 to a hit
        // at Y 100 the ball passes 53 halfway and ends at 100.6.
        ball.MoveLocalX(hit.X, 0.6f);
        ball.MoveLocalY((ball.LocalPosition.Y + hit.Y) / 2 + 3, 0.3f);
        // The ball takes on the target's scale during the flight, having started with the
        // shooter's.
        ball.ScaleTo(ship.rootScaleTransform?.LocalScale ?? Vector2.One, 0.6f);
        yield return new WaitForSeconds(0.3f);
        ball.MoveLocalY(hit.Y + 0.6f, 0.3f);
        yield return new WaitForSeconds(0.3f);

        var impact = laserBeamSpine.SetAnimation(0, "plasmaball_hit", false).Duration;
        // The clean-up is a delayed call, not a wait, so the routine ends at the moment of impact
        // and a caller waiting on it can start the target's reaction then.
        Node.GetTweens().DelayedCall(impact, () =>
        {
            ball.SetActive(false);
            Clear(ShipSpineTrack.Laser);
        });
    }

    /// <summary>
    /// Relies on SetInfo having set the speed-down flag already: without it the track is emptied
    /// and no shock is shown.
    /// </summary>
    public IEnumerator ShowHitByLaserBeamAnimation()
    {
        if (!_isSpeedDown)
        {
            Clear(ShipSpineTrack.HitByLaser);
            yield break;
        }
        yield return new WaitForSeconds(Play(ShipSpineTrack.HitByLaser, "train_electricshock_loop", true));
        while (_isSpeedDown) yield return new WaitForSeconds(1);
        Clear(ShipSpineTrack.HitByLaser);
    }
}

/// <summary>The alert of a member who fell off the ship: shown once, then faded and moved out.</summary>
public sealed class GuildEventRaceShipFallDownAlert : Component
{
    public Text? fallDownText;
    public Node? popupTransform, popupGameObject;
    public Image? popupImage;
    /// <summary>
    /// SetInfo reads this to hold back the next fallen member until the current alert is gone.
    /// </summary>
    public bool isPlaying;
    readonly List<Func<Tween>> _tweenAnimations = new();

    /// <summary>The alert box's way out, restarted after each showing.</summary>
    public void AddTweenAnimation(Func<Tween> animation) => _tweenAnimations.Add(animation);

    public void Play() => StartRoutine(ShowFallDownAlert());

    /// <summary>
    /// One showing takes 1.8 seconds: 1.5 standing still and 0.3 leaving.
    /// </summary>
    public IEnumerator ShowFallDownAlert()
    {
        isPlaying = true;
        if (popupGameObject != null)
        {
            popupGameObject.SetActive(true);
            // Stops any leftover tween before the position and alpha are reset; otherwise it would
            // go on changing them. The reset is needed because the last showing left the box moved
            // up and faded out.
            popupGameObject.KillTweens();
            popupGameObject.LocalPosition = Vector2.Zero;
            if (popupGameObject.GetComponent<FadeGroup>() is { } fade) fade.Alpha = 1;
        }
        if (popupImage != null) popupImage.Color = Color.White;
        if (fallDownText != null) fallDownText.Color = Color.White;
        yield return new WaitForSeconds(1.5f);
        foreach (var animation in _tweenAnimations) animation();
        // Must be at least as long as the tweens just started, or the box vanishes before they
        // finish.
        yield return new WaitForSeconds(0.3f);
        popupGameObject?.SetActive(false);
        isPlaying = false;
    }
}
