using Engine.Core;
using Engine.Ui;
using Game.Core;

namespace Game.Ui;

/// <summary>
/// A large button of a hub menu: its common button, a lock group with the reason it is locked, a notice dot and
/// its entrance tween. Its click stream is the button's: <see cref="CommonButton.OnClickAction"/> while enabled,
/// <see cref="CommonButton.OnClickDisableAction"/> while disabled.
/// </summary>
public class CampaignMenuButton : Component
{
    public CommonButton? button;
    public Node? lockGroup;
    public Node? notice;
    public Text? lockText;
    public EntranceTween? tweenAniamtor;

    /// <summary>Locked below a level: "campaign_lock" with that level; a locked button may stay tappable (to tell why).</summary>
    public void SetStatus(bool isEnable, int lockLevel, bool noticeOn, bool isLockButtonClickable)
    {
        Apply(isEnable, noticeOn, isEnable || isLockButtonClickable);
        if (lockText != null) lockText.Value = Localization.Format("campaign_lock", lockLevel);
    }

    /// <summary>Locked for a reason: the localized text of <paramref name="lockContent"/>; a locked button is disabled.</summary>
    public void SetStatus(bool isEnable, string lockContent, bool noticeOn)
    {
        Apply(isEnable, noticeOn, isEnable);
        if (lockText != null) lockText.Value = Localization.Format(lockContent);
    }

    /// <summary>Shows the lock with the localized <paramref name="lockContent"/>; whether the button takes taps is left as it is.</summary>
    public void SetLock(string lockContent)
    {
        lockGroup?.SetActive(true);
        notice?.SetActive(false);
        if (lockText != null) lockText.Value = Localization.Get(lockContent);
    }

    void Apply(bool isEnable, bool noticeOn, bool enabled)
    {
        lockGroup?.SetActive(!isEnable);
        notice?.SetActive(isEnable && noticeOn);
        button?.SetEnable(enabled);
    }
}
