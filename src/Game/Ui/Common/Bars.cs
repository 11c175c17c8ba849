using Engine.Rendering;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using R3;

namespace Game.Ui.Common;

/// <summary>A battle-power value with an optional bonus.</summary>
public partial class CommonBattlePowerBar : Component
{
    public Image? Icon;
    public Image? bgImage;
    public Text? ValueText;
    public Text? bonusText;
    public string valueFormat = "{0}";
    public string bonusFormat = "+{0}";

    public void Setup(float value, float bonus = 0, Sprite? icon = null, Sprite? bg = null)
    {
        if (icon != null) setIcon(icon);
        if (bg != null) setBg(bg);
        SetValue(value, bonus);
    }

    public void SetValue(float value, float bonus)
    {
        UpdateValueText(value);
        UpdateBonusText(bonus);
    }

    public void SetValue(float value) => UpdateValueText(value);

    public void SetBonus(float bonus) => UpdateBonusText(bonus);

    public void UpdateValueText(float value)
    {
        if (ValueText != null) ValueText.Value = string.Format(CultureInfo.InvariantCulture, valueFormat, value);
    }

    public void UpdateBonusText(float bonus)
    {
        if (bonusText == null) return;
        bonusText.Node.SetActive(bonus > 0);
        if (bonus > 0) bonusText.Value = string.Format(CultureInfo.InvariantCulture, bonusFormat, bonus);
    }

    public void setIcon(Sprite icon) { if (Icon != null) Icon.Sprite = icon; }

    public void setBg(Sprite bg) { if (bgImage != null) bgImage.Sprite = bg; }

    /// <summary>Step routine: runs <paramref name="waitEffect"/> to its end, then waits a frame. Derived bars play their own effect.</summary>
    public virtual IEnumerator ShowEffect(IEnumerator? waitEffect = null)
    {
        if (waitEffect != null) yield return waitEffect;
        yield return null;
    }
}

/// <summary>The player's total battle power in a top bar; it counts to the new value whenever the power changes.</summary>
public partial class CommonPowerTopBar : Component
{
    public const int CountFrames = 30;

    readonly IBattlePower totlePowerManager;
    public Text? powerText;
    /// <summary>The value the count shows now; a new bar starts at 0.</summary>
    public float nowPower;
    public Node? layoutGroup;
    Routine? _count;

    public CommonPowerTopBar(IBattlePower totlePowerManager) => this.totlePowerManager = totlePowerManager;

    protected override void Start()
    {
        totlePowerManager.powerChange.Subscribe(_ =>
        {
            if (IsActiveAndEnabled) Reflash();
        }).AddTo(this);
        Reflash();
    }

    public void Reflash()
    {
        if (powerText != null) powerText.Value = totlePowerManager.GetPowerSimplify();
        // A newer power replaces a count still running: the bar always ends on the latest value.
        StopRoutine(_count);
        _count = StartRoutine(TextAnimation(totlePowerManager.power));
    }

    /// <summary>Counts from the value shown to <paramref name="power"/> in at most thirty frames.</summary>
    public IEnumerator TextAnimation(float power)
    {
        float diff = (power - nowPower) / CountFrames;
        float step = diff >= 0 ? MathF.Ceiling(diff) : MathF.Floor(diff);
        while (nowPower != power)
        {
            nowPower = step > 0 ? MathF.Min(nowPower + step, power) : MathF.Max(nowPower + step, power);
            if (step == 0) nowPower = power;
            Write();
            yield return null;
        }
        Write();
        yield return null;
    }

    void Write()
    {
        if (powerText != null) powerText.Value = NumberHelper.SimplifyAsChinese((long)nowPower, "0.0");
        if (layoutGroup != null) LayoutRebuilder.ForceRebuild(layoutGroup);
    }
}

/// <summary>A filled bar with a current-of-maximum text.</summary>
public partial class CommonProcessBar : Component
{
    public Image? barImg;
    public Text? processText;

    public void SetProcess(float cur, float max)
    {
        if (barImg != null) barImg.FillAmount = max == 0 ? 0 : cur / max;
        if (processText != null)
            processText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", (long)MathF.Truncate(cur), (long)MathF.Truncate(max));
    }
}

/// <summary>A plus sign and an amount that rise and fade; the owner removes it.</summary>
public partial class CommonObtainRewardBar : Component
{
    public Text? rewardAmountTMP;
    public Image? itemIcon;
    public FadeGroup? core;

    public void Setup(float rewardAmount)
    {
        if (rewardAmountTMP != null) rewardAmountTMP.Value = "+" + rewardAmount.ToString(CultureInfo.InvariantCulture);
        if (core == null) return;
        core.Alpha = 0;
        core.Node.LocalPosition = new Vector2(0, 30);
        core.FadeTo(1, 0.15f).SetDelay(0.05f).SetEase(Ease.Linear)
            .OnComplete(() => core.FadeTo(0, 0.15f).SetDelay(1.5f).SetEase(Ease.Linear));
        core.Node.MoveLocalY(100, 0.15f).SetDelay(0.05f).SetEase(Ease.Linear)
            .OnComplete(() => core.Node.MoveLocalY(170, 0.15f).SetDelay(1.5f).SetEase(Ease.Linear));
    }
}

/// <summary>A plain value bar: a fill and a value text.</summary>
public partial class ValueBar : Component
{
    public Text? valueText;
    public Image? image;

    public void SetValue(double value, double max, string displayText)
    {
        if (valueText != null) valueText.Value = displayText;
        Fill(value, max);
    }

    public void SetValue(double value, double max, bool isCarryOver)
    {
        if (valueText != null)
            valueText.Value = isCarryOver ? CarryOverCurrency.CarryOver((long)value) : value.ToString(CultureInfo.InvariantCulture);
        Fill(value, max);
    }

    void Fill(double value, double max)
    {
        if (image != null) image.FillAmount = max == 0 ? 0 : (float)(value / max);
    }
}
