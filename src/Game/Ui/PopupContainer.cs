using Game.Core.Sound;
using System.Collections;
using Engine.Core;
using Game.Core.Installers;
using Engine.Tweening;
using Engine.Ui;
using Game.Net;
using Game.Ui.Lists;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Ui;

/// <summary>
/// What popups and overlays share: the black blocker and full-page close button made on the first
/// frame, the animation hooks, the close routine that destroys the screen, and the blur reference
/// the screen holds while it is shown.
/// </summary>
public abstract class PopupContainerBase : Component
{
    public delegate void OnCloseDelegate();
    public delegate void OnOpenAnimation();
    public delegate void OnCloseAnimation();

    public const float OpenDelay = 0.01f, CloseDelay = 0.01f;
    /// <summary>How long the close routine stays after handing the popup to its close animation.</summary>
    public const float CloseAnimationHold = 2f;

    protected readonly IServiceProvider _diContainer;
    public readonly UIManager uiManager;
    NodeSocket? _socket;

    /// <summary>The game connection, for the subclasses (the base sends nothing).</summary>
    public NodeSocket socket => _socket ??= _diContainer.GetRequiredService<NodeSocket>();
    /// <summary>Template of the black blocker made for the screen.</summary>
    public UiTemplate? blackBlocker;
    /// <summary>Template of the full-page close button made for the screen.</summary>
    public UiTemplate? fullPageButton;
    public OnCloseDelegate? onCloseDelegate;
    public OnOpenAnimation? onCloseAnimation;
    public OnOpenAnimation? onOpenAnimation;
    public Action? onFullPageBtnClicked;
    public BlackBlocker? black;
    public FullPageButton? myFullPageBtn;
    /// <summary>Whether the screen gets a black blocker and a full-page button.</summary>
    public bool closeOnBlack = true;
    /// <summary>When true the screen skips its open routine and its animation hooks.</summary>
    public bool noAnimation;
    /// <summary>Whether a tap on the full-page button closes the screen.</summary>
    public bool isFullPagebuttonActive = true;

    bool _holdsBlur, _closing;

    protected PopupContainerBase(IServiceProvider diContainer)
    {
        _diContainer = diContainer;
        uiManager = diContainer.GetRequiredService<UIManager>();
    }

    /// <summary>True while this screen holds one of the manager's blur references.</summary>
    public bool HoldsBlurReference => _holdsBlur;

    public bool IsClosing => _closing;

    protected abstract bool TakesBlurOnOpen { get; }
    protected abstract void PlaySound(SoundEffect effect);
    /// <summary>Brings back the screen below (popup) or leaves the overlay list (overlay).</summary>
    protected abstract void ReturnToManager();

    protected override void Start()
    {
        if (!noAnimation) StartRoutine(OpenPopup());
    }

    public virtual IEnumerator OpenPopup()
    {
        if (closeOnBlack) yield return SetBlackBlockerBlur();
        if (TakesBlurOnOpen) TakeBlurReference();
        if (black != null && closeOnBlack) black.Node.SetSiblingIndex(Math.Max(0, Node.SiblingIndex - 1));
        yield return new WaitForSeconds(OpenDelay);
        if (onOpenAnimation != null && !noAnimation) onOpenAnimation();
        Node.LocalPosition = System.Numerics.Vector2.Zero;
        Node.LocalScale = System.Numerics.Vector2.One;
        PlaySound(SoundEffect.OpenPopup);
    }

    /// <summary>Makes the black blocker (under the manager's popup holder) and the full-page button (behind the content).</summary>
    public IEnumerator SetBlackBlockerBlur()
    {
        var blockerTemplate = blackBlocker ??= TemplateOrNull(InjectedObjectID.BlackBlocker);
        if (blockerTemplate != null)
            black = blockerTemplate.Instantiate(_diContainer, uiManager.popup).GetComponentInChildren<BlackBlocker>(includeInactive: true);
        var buttonTemplate = fullPageButton ??= TemplateOrNull(InjectedObjectID.FullPageButton);
        if (buttonTemplate != null)
        {
            var buttonNode = buttonTemplate.Instantiate(_diContainer, Node);
            buttonNode.SetSiblingIndex(0);
            myFullPageBtn = buttonNode.GetComponentInChildren<FullPageButton>(includeInactive: true);
            if (myFullPageBtn != null) myFullPageBtn.Clicked += OnFullPageButton;
        }
        yield return null;
    }

    void OnFullPageButton()
    {
        if (!isFullPagebuttonActive) return;
        onFullPageBtnClicked?.Invoke();
        OnClose();
    }

    UiTemplate? TemplateOrNull(string id)
    {
        try { return _diContainer.GetRequiredKeyedService<UiTemplate>(id); }
        catch (Exception e) when (e is ScreenTemplateNotBuiltException or InvalidOperationException or KeyNotFoundException) { return null; }
    }

    /// <summary>Closes the screen: gives its blur reference back, then runs the close routine on the loop.</summary>
    public virtual void OnClose()
    {
        if (_closing || Node == null || Node.IsDestroyed) return;
        _closing = true;
        ReleaseBlurReference();
        Loop.Routines.Start(OnClosePopup(true));
    }

    public virtual IEnumerator OnClosePopup(bool destroy = true)
    {
        yield return new WaitForSeconds(CloseDelay);
        if (Node.IsDestroyed) yield break;
        onCloseDelegate?.Invoke();
        PlaySound(SoundEffect.ClosePopup);
        if (!noAnimation && onCloseAnimation != null)
        {
            // The close animation destroys the screen and its black blocker when it ends.
            onCloseAnimation();
            ReturnToManager();
            yield return new WaitForSeconds(CloseAnimationHold);
            yield break;
        }
        // At once, so that the holder's last child is the screen below when it is brought back.
        black?.Node.DestroyNow();
        ReturnToManager();
        if (Node.IsDestroyed) yield break;
        if (destroy)
        {
            RecycleLists(Node);
            Node.Destroy();
        }
        else
        {
            Node.SetParent(uiManager.hidePool);
        }
    }

    internal static void RecycleLists(Node node)
    {
        foreach (var list in node.GetComponentsInChildren<UIScrollModule>(includeInactive: true)) list.RecyclePool();
    }

    /// <summary>Shows or hides the screen with its black blocker (the blur is the caller's: see <see cref="UIManager.SetAllPopupEnable"/>).</summary>
    public void SetPopupEnable(bool isActive)
    {
        Node.SetActive(isActive);
        black?.Node.SetActive(isActive);
    }

    protected void TakeBlurReference()
    {
        if (_holdsBlur) return;
        _holdsBlur = true;
        uiManager.SetBackgroundBlur(true);
    }

    protected void ReleaseBlurReference()
    {
        if (!_holdsBlur) return;
        _holdsBlur = false;
        uiManager.SetBackgroundBlur(false);
    }

    protected override void OnDestroy()
    {
        // Destroyed without closing (a scene load, a close animation): the reference goes with it.
        if (!uiManager.IsRemoved) ReleaseBlurReference();
    }
}

/// <summary>Base of every popup: opened by <see cref="UIManager.ShowPopup{T}"/>, then filled by its own set-up call.</summary>
public class PopupContainer : PopupContainerBase
{
    public PopupContainer(IServiceProvider diContainer) : base(diContainer) { }

    protected override bool TakesBlurOnOpen => true;
    protected override void PlaySound(SoundEffect effect) => UiSound.PlayOneShot(this, effect);
    protected override void ReturnToManager() => uiManager.ClosePopup(Node);
}

/// <summary>Base of the overlays (the chat overlay): like a popup, but on the page layer, without blur or sounds.</summary>
public class OverlayContainer : PopupContainerBase
{
    public OverlayContainer(IServiceProvider diContainer) : base(diContainer) { }

    protected override bool TakesBlurOnOpen => false;
    protected override void PlaySound(SoundEffect effect) { }
    protected override void ReturnToManager() => uiManager.CloseOverlay(Node);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!uiManager.IsRemoved) uiManager.overlayPageList.Remove(this);
    }
}
