using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Game.Battle.Actions;
using Game.Battle.Hud;
using Game.Core;

namespace Game.Battle.Scene;

// What the units' animations ask of the scene: slow motion, the camera commands carried in two halves,
// and the screen shake the scene plays out frame by frame.
public partial class CoreGameSystem
{
    /// <summary>The pause hook of the performances: nothing pauses (a debug line only).</summary>
    public virtual void PauseGame(bool pause) => Logger.Debug("PauseGame " + pause);

    /// <summary>Slow motion: the chosen speed times <paramref name="scale"/>, never below a tenth.</summary>
    public void SwitchSlowMotion(float scale) => Loop.Time.TimeScale = MathF.Max(scale, 0.1f) * timeScale;

    static bool Given(float v) => v != cameraEventEmptyValue;

    /// <summary>Fires the follow command once its four values are there: the source when asked for, else the targets; then forgets it.</summary>
    public void SetCameraFollowTarget(Node source, List<BattlePet> targets)
    {
        if (!Given(cameraFollowSourceWeight) || !Given(cameraFollowSourceTransition) || !Given(cameraFollowTargetWeight) || !Given(cameraFollowTargetTransition))
            return;
        if (sceneController != null)
        {
            if (cameraFollowSourceWeight == 1 || cameraFollowSourceTransition > 0)
                sceneController.FocusOnTarget(source, cameraFollowSourceWeight == 1, cameraFollowSourceTransition);
            else if (cameraFollowTargetWeight == 1 || cameraFollowTargetTransition > 0)
                sceneController.FocusOnTarget(targets, cameraFollowTargetWeight == 1, cameraFollowTargetTransition);
        }
        cameraFollowSourceWeight = cameraFollowTargetWeight = cameraEventEmptyValue;
        cameraFollowSourceTransition = cameraFollowTargetTransition = cameraEventEmptyValue;
    }

    public void SetCameraZoom()
    {
        if (!Given(cameraZoomWeight) || !Given(cameraZoomDuration)) return;
        sceneController?.ZoomCamera(cameraZoomWeight, cameraZoomDuration);
        cameraZoomWeight = cameraZoomDuration = cameraEventEmptyValue;
    }

    public void SetCameraShake()
    {
        if (!Given(cameraShakeWeight) || !Given(cameraShakeDuration)) return;
        sceneController?.ShakeCamera(cameraShakeWeight, cameraShakeDuration);
        cameraShakeWeight = cameraEventEmptyValue;
        cameraShakeDuration = cameraEventEmptyValue;
    }

    /// <summary>Drops every pending camera value and puts the camera back at once.</summary>
    public void ResetCameraEvent()
    {
        cameraFollowSourceWeight = cameraFollowTargetWeight = cameraShakeWeight = cameraEventEmptyValue;
        cameraFollowSourceTransition = cameraFollowTargetTransition = cameraEventEmptyValue;
        cameraZoomWeight = cameraZoomDuration = cameraShakeDuration = cameraEventEmptyValue;
        sceneController?.ResetCamera(0);
    }

    /// <summary>A god's skill: the HUD fades out, the camera follows the god in close, and it shakes.</summary>
    public void PerformZoomGod(BattleGod executor, List<BattlePet> targets)
    {
        sceneUICanvasGroup?.FadeTo(0, 0.1f);
        cameraFollowSourceWeight = 1;
        cameraFollowSourceTransition = 0.1f;
        cameraZoomWeight = 0.5f;
        cameraZoomDuration = 0.1f;
        cameraFollowTargetWeight = 0;
        cameraFollowTargetTransition = 0;
        SetCameraFollowTarget(executor.Node, targets);
        SetCameraZoom();
        cameraShakeWeight = 1;
        cameraShakeDuration = 1;
        SetCameraShake();
        executeGod = executor;
    }

    /// <summary>A long, strong shake of the field.</summary>
    public void ShakeScreen()
    {
        shakingScreen = 5;
        shakeRange = 192;
    }

    protected override void Update()
    {
        StepScreenShake(Time.DeltaTime);
        ShowControlsLive();
    }

    /// <summary>One frame of the screen shake: the background and the units move together by one random offset.</summary>
    public void StepScreenShake(float dt)
    {
        if (shakingScreen <= 0) return;
        shakingScreen -= dt;
        var offset = Vector2.Zero;
        if (shakingScreen >= 0)
        {
            if (shakeDirection is ShakeDirection.Anywhere or ShakeDirection.Horisonal) offset.X = ShakeDraw();
            if (shakeDirection is ShakeDirection.Anywhere or ShakeDirection.Vertical) offset.Y = ShakeDraw();
        }
        // Offsets from where the two layers rest (the background sits a little off the field's centre).
        if (bgImage != null) bgImage.LocalPosition = (_bgRest ??= bgImage.LocalPosition) + offset;
        if (petPanel != null) petPanel.LocalPosition = (_petRest ??= petPanel.LocalPosition) + offset;
    }

    Vector2? _bgRest, _petRest;

    float ShakeDraw()
    {
        var random = sceneController?.Dice ?? (_fallbackRandom ??= new SeededBattleRandom(Loop.Random));
        return shakeRange > 18 ? random.Range(-shakeRange / 2, shakeRange / 2) : random.Range(-shakeRange, 0f);
    }

    IBattleRandom? _fallbackRandom;
}
