using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Modes.ClanTower;

/// <summary>The look of one point of the chapter path: its state marks, its scale-in, the completed mark's pop and the fighting effect.</summary>
public sealed partial class ClanTowerStageIcon : Component
{
    public const float MarkPopTime = 0.2f;

    public FadeGroup? canvasGroup;
    /// <summary>The node the scale-in tween plays on.</summary>
    public Node? tweenScale;
    public Color gray = new(110, 110, 120);
    public ThemedImage? icon;
    public Node? nextIcon, completedMark, lockIcon;
    public SkeletonGraphic? fightingEffect;
    public Text? nameText;
    public StageState state = StageState.Lock;

    public void SetState(StageState state)
    {
        if (!Enum.IsDefined(state)) return;
        this.state = state;
        if (icon != null) icon.Color = state == StageState.Lock ? gray : Color.White;
        nextIcon?.SetActive(state == StageState.Current);
        completedMark?.SetActive(state == StageState.Completed);
        lockIcon?.SetActive(state == StageState.Lock);
        if (completedMark != null) completedMark.LocalScale = Vector2.One;
    }

    /// <summary>Rewinds the scale-in: small and transparent until <see cref="PlayScaleIn"/>.</summary>
    public void Rewind()
    {
        if (canvasGroup != null) canvasGroup.Alpha = 0;
        if (tweenScale != null) tweenScale.LocalScale = new Vector2(0.6f, 0.6f);
    }

    public void PlayScaleIn(float fade)
    {
        canvasGroup?.FadeTo(1, fade);
        tweenScale?.ScaleTo(1, 0.2f);
    }

    public IEnumerator PlayCompleledMarkAnimation()
    {
        if (completedMark == null) yield break;
        completedMark.SetActive(true);
        completedMark.LocalScale = new Vector2(1, 0);
        completedMark.ScaleTo(Vector2.One, MarkPopTime);
        yield return new WaitForSeconds(MarkPopTime);
    }

    public IEnumerator PlayFightingEffect()
    {
        if (fightingEffect == null) yield break;
        fightingEffect.Node.SetActive(true);
        yield return null;
        fightingEffect.SetAnimation(0, "animation", true);
        yield return new WaitForSeconds(fightingEffect.Data.GetDuration("animation"));
        fightingEffect.Node.SetActive(false);
    }

    public void StopFightingEffect() => fightingEffect?.Node.SetActive(false);
}

/// <summary>The flag of one camp on the clan group (or of the daily trial): its texts, its lock, and its effect while open.</summary>
public sealed partial class ClanTowerFlag : Component
{
    public Game.Data.Progression.Campsite campsiteType;
    public Text? titleText, stageText, lockText;
    public Node? lockGroup, effectGroup, itemsGroup;
    public CommonButton? button;
    /// <summary>The node the open flag's glow pulses on.</summary>
    public Node? effect;

    public void Setup(string titleText, string stageText, string lockText, bool isOpen)
    {
        if (this.titleText != null) this.titleText.Value = titleText;
        if (this.stageText != null) this.stageText.Value = stageText;
        if (this.lockText != null) this.lockText.Value = lockText;
        lockGroup?.SetActive(!isOpen);
        // A locked flag's reason stands where its name and stage are, which it does not show through the veil.
        this.titleText?.Node.SetActive(isOpen);
        this.stageText?.Node.SetActive(isOpen);
        effectGroup?.SetActive(isOpen);
        if (isOpen) PlayEffect();
    }

    public void PlayEffect()
    {
        if (effect == null) return;
        effect.LocalScale = new Vector2(0.9f, 0.9f);
        effect.ScaleTo(1.05f, 0.8f);
    }
}

/// <summary>A pop-in and pop-out of a reward panel; no screen uses it.</summary>
public sealed class ClanTowerRewardPopup : Component
{
    public const float Hold = 1.266f;
    public Node? scaleTween;
    public FadeGroup? canvasGroup;

    public IEnumerator Setup()
    {
        var target = scaleTween ?? Node;
        target.LocalScale = new Vector2(0.5f, 0.5f);
        target.ScaleTo(1, 0.2f);
        canvasGroup?.FadeTo(1, 0.2f);
        yield return new WaitForSeconds(Hold);
        target.ScaleTo(0.5f, 0.2f);
        canvasGroup?.FadeTo(0, 0.2f);
    }
}
