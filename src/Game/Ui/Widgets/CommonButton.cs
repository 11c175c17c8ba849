using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Tweening;
using Engine.Ui;
using Game.Core.Sound;
using R3;

namespace Game.Ui;

/// <summary>
/// The common button: press feedback (scale or fade), a click cool-down, a click sound and a disabled
/// state whose clicks go to <see cref="OnClickDisableAction"/>. Accepted clicks come out of
/// <see cref="OnClickAction"/> and run the listeners of <see cref="onClick"/>. Drags pass through it
/// to the scroll view around it, so a list can be scrolled from its buttons.
/// </summary>
public class CommonButton : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public const float PressTime = 0.3f;

    public bool isDisabled;
    public bool needCooldown = true;
    /// <summary>Inside a scroll view: a tap while the list still glides is ignored.</summary>
    public bool dragScrollRect;
    public float cooldown = 0.2f;
    public SoundEffect clickSoundName;
    public Text? buttonText;
    public Image? image;
    public readonly Subject<PointerEvent> OnClickAction = new();
    public readonly Subject<PointerEvent> OnClickDisableAction = new();
    double lastClickTime;
    public bool scaler;
    public bool opacity;
    public float scaleSize = 0.94f;
    Vector2 _scale = Vector2.One;
    /// <summary>The template's click listeners, run on every accepted click.</summary>
    public event Action? onClick;
    FadeGroup? canvasGroup;
    ScrollRect? scrollRect;

    /// <summary>A button node: an image, an optional label, and the common button on it.</summary>
    public static T Build<T>(string name, string? label = null, Color? color = null, float fontSize = 28) where T : CommonButton, new()
    {
        var b = UI.Image(name, color ?? new Color(70, 110, 170));
        var button = b.Node.AddComponent(new T());
        button.image = b.Node.GetComponent<Image>();
        if (label != null)
        {
            Node text = UI.Text("Label", label, fontSize).Stretch().Raycast(false).Under(b.Node);
            button.buttonText = text.GetComponent<Text>();
        }
        return button;
    }

    protected override void Start()
    {
        lastClickTime = -cooldown;
        canvasGroup = Node.GetComponent<FadeGroup>();
        _scale = Node.LocalScale;
        OnClickAction.Subscribe(_ => onClick?.Invoke()).AddTo(this);
        if (dragScrollRect) scrollRect = Node.Parent?.GetComponentInParent<ScrollRect>();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (isDisabled)
        {
            OnClickDisableAction.OnNext(e);
            return;
        }
        if (dragScrollRect && (scrollRect ??= Node.Parent?.GetComponentInParent<ScrollRect>()) is { } list && list.Velocity != Vector2.Zero) return;
        UiSound.PlayOneShot(this, clickSoundName == SoundEffect.None ? SoundEffect.Click : clickSoundName);
        if (needCooldown)
        {
            if (e.Time <= lastClickTime + cooldown) return;
            lastClickTime = e.Time;
        }
        OnClickAction.OnNext(e);
    }

    /// <summary>Clicks from code, as a tap would at the current time.</summary>
    public void Click() => OnPointerClick(new PointerEvent { Hit = Node, Time = Node.Loop?.Time.UnscaledTime ?? 0 });

    public void OnPointerDown(PointerEvent e)
    {
        if (isDisabled) return;
        if (scaler) Node.ScaleTo(Node.LocalScale * scaleSize, PressTime);
        else if (opacity) UiFx.TweenFadeAlpha(Node, 0.5f, PressTime, Utility.EaseInOut);
        Node.GetComponent<Button>()?.OnPointerDown(e);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (isDisabled) return;
        if (scaler) Node.ScaleTo(_scale, PressTime);
        else if (opacity) UiFx.TweenFadeAlpha(Node, 1f, PressTime, Utility.EaseInOut);
        Node.GetComponent<Button>()?.OnPointerUp(e);
    }

    /// <summary>Removes every listener of <see cref="onClick"/>; subscriptions to <see cref="OnClickAction"/> stay.</summary>
    public void RemoveAllListeners() => onClick = null;

    public void SetText(string text)
    {
        if (buttonText != null) buttonText.Value = text;
    }

    /// <summary>Enables or disables the button; an engine button on the node shows its disabled sprite while disabled.</summary>
    public virtual void SetEnable(bool enable)
    {
        isDisabled = !enable;
        if (Node.GetComponent<Button>() is { } button)
        {
            if (enable)
            {
                if (button.Transition == Transition.SpriteSwap) button.Interactable = true;
                button.Transition = Transition.ColorTint;
            }
            else
            {
                button.Transition = Transition.SpriteSwap;
                button.Interactable = false;
            }
        }
        else if (image != null)
        {
            image.StateTint = enable ? Color.White : ColorBlock.Default.Disabled;
            // A themed face draws grey while disabled: its own colours only dimmed still read as a button to press. The
            // grey is its whole disabled look, opaque and undimmed, so that its label has one ground to read on.
            if (image is Theme.ThemedImage themed)
            {
                image.StateTint = Color.White;
                themed.Grey = !enable;
                GreyLabel(themed, enable);
            }
        }
    }

    // The label's own colour while the face is greyed, given back when it is enabled again.
    Color? _enabledLabelColor;

    // A label on a greyed face takes the ink that reads on the grey: the dark label of a gold or green face does not.
    void GreyLabel(Theme.ThemedImage face, bool enable)
    {
        if (buttonText == null) return;
        if (enable)
        {
            if (_enabledLabelColor is { } own) buttonText.Color = own;
            _enabledLabelColor = null;
        }
        else if (face.Face is { } grey)
        {
            _enabledLabelColor ??= buttonText.Color;
            buttonText.Color = Theme.UiTheme.Colors.InkOn(grey);
        }
    }

    protected override void OnDestroy()
    {
        OnClickAction.Dispose();
        OnClickDisableAction.Dispose();
    }

    static class Utility
    {
        public static readonly Curve EaseInOut = Game.Core.Utility.EaseInOutCurve;
    }
}

/// <summary>A common button with a price and its currency icon, greyed while disabled.</summary>
public sealed class CommonConsumeButton : CommonButton
{
    public Image? consumeIcon;
    /// <summary>The icon's tint while disabled (stands for the disabled material).</summary>
    public Color disableMat = new(128, 128, 128);

    public void Setup(int price) => SetText(price.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public override void SetEnable(bool enable)
    {
        base.SetEnable(enable);
        if (consumeIcon != null) consumeIcon.StateTint = enable ? Color.White : disableMat;
    }
}

/// <summary>
/// A cool-down on an engine button: its clicks pass through <see cref="OnClick"/>, and for
/// <see cref="cooldown"/> seconds after one, further clicks are dropped.
/// </summary>
public sealed class ButtonCooldown : Component
{
    public Button? button;
    public float cooldown = 0.3f;
    readonly Subject<PointerEvent> _click = new();
    double _readyAt;

    public Observable<PointerEvent> OnClick => _click;

    protected override void Awake()
    {
        button ??= Node.GetComponent<Button>();
        button?.OnClick.Subscribe(e =>
        {
            var now = Loop.Time.Time;
            if (now < _readyAt) return;
            _readyAt = now + cooldown;
            _click.OnNext(e);
        }).AddTo(this);
    }

    protected override void OnDestroy() => _click.Dispose();
}

/// <summary>Press feedback for any element: scaled down while pressed.</summary>
public sealed class ButtonScaler : Component
{
    public float scaleSize = 0.9f;
    Vector2 target = Vector2.One;

    public void Setup(ObservablePointerTrigger trigger)
    {
        trigger.OnPointerDownAsObservable().Subscribe(_ =>
        {
            target = Node.LocalScale;
            Node.LocalScale = new Vector2(target.X * scaleSize, target.Y * scaleSize);
        }).AddTo(this);
        trigger.OnPointerUpAsObservable().Subscribe(_ => Node.LocalScale = target).AddTo(this);
    }
}
