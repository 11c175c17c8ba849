using Engine.Core;
using Engine.Input;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using R3;

namespace Game.Screens.Modes.Hubs;

/// <summary>A large menu button of the hubs: its lock cover with the reason, a red dot, and an entry tween.</summary>
public sealed class CampaignMenuButton : Component
{
    public const string LockFormatKey = "campaign_lock";
    public const float EntryTime = 0.25f, EntryDrop = 60;

    public CommonButton? button;
    public Node? lockGroup, notice;
    public Text? lockText;
    public MenuEntryTween? tweenAniamtor;

    public Observable<PointerEvent> OnClickAction => button?.OnClickAction ?? Observable.Empty<PointerEvent>();
    public Observable<PointerEvent> OnClickDisableAction => button?.OnClickDisableAction ?? Observable.Empty<PointerEvent>();

    public bool IsEnabled => button is { isDisabled: false };

    /// <summary>Locked below a level: enabled when open, or still tappable (for its alert) when <paramref name="isLockButtonClickable"/>.</summary>
    public void SetStatus(bool isEnable, int lockLevel, bool noticeOn, bool isLockButtonClickable)
    {
        lockGroup?.SetActive(!isEnable);
        button?.SetEnable(isEnable || isLockButtonClickable);
        notice?.SetActive(isEnable && noticeOn);
        if (lockText != null) lockText.Value = Localization.Format(LockFormatKey, lockLevel);
    }

    /// <summary>Locked for a reason named by a text key.</summary>
    public void SetStatus(bool isEnable, string lockContent, bool noticeOn)
    {
        lockGroup?.SetActive(!isEnable);
        button?.SetEnable(isEnable);
        notice?.SetActive(isEnable && noticeOn);
        if (lockText != null) lockText.Value = Localization.Format(lockContent);
    }

    /// <summary>Shows the lock with its reason and leaves the button as it is.</summary>
    public void SetLock(string lockContent)
    {
        lockGroup?.SetActive(true);
        notice?.SetActive(false);
        if (lockText != null) lockText.Value = Localization.Get(lockContent);
    }
}

/// <summary>The entry of a menu part: it rises into place while it fades in.</summary>
public sealed class MenuEntryTween : Component
{
    public float duration = CampaignMenuButton.EntryTime, drop = CampaignMenuButton.EntryDrop;
    FadeGroup? _fade;
    float _home = float.NaN;

    public void Play()
    {
        _fade ??= Node.GetOrAddComponent<FadeGroup>();
        if (float.IsNaN(_home)) _home = Node.AnchoredPosition.Y;
        Node.KillTweens();
        _fade.Alpha = 0;
        Node.AnchoredPosition = Node.AnchoredPosition with { Y = _home - drop };
        Node.MoveAnchoredY(_home, duration);
        _fade.FadeTo(1, duration);
    }
}
