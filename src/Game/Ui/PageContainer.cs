using System.Collections;
using Engine.Core;
using Game.Ui.Lists;
using R3;

namespace Game.Ui;

/// <summary>
/// Base of every full-screen page. The UI manager stacks pages by their <see cref="pageSignature"/>,
/// runs <see cref="Loading"/> while the page is still transparent, and calls <see cref="OnPageShown"/>
/// each time the page becomes current.
/// </summary>
public class PageContainer : Component
{
    public delegate void OnOpenAnimation();
    public delegate void OnCloseAnimation();

    /// <summary>Pause before a closing page runs its close steps.</summary>
    public const float CloseDelay = 0.01f;
    /// <summary>Time given to a close-animation hook before the page is destroyed.</summary>
    public const float CloseAnimationWait = 0.35f;

    public PageSignature pageSignature;
    /// <summary>Whether the page was opened as a root page.</summary>
    public bool isRoot;
    public readonly UIManager uiManager;
    public Action? onCloseAction;
    /// <summary>When set, closing invokes it and waits before destroying, and a root open invokes it instead of destroying the page.</summary>
    public OnOpenAnimation? onCloseAnimation;
    public OnOpenAnimation? onOpenAnimation;
    /// <summary>Emits true when the page's back button is pressed.</summary>
    public readonly Subject<bool> onPageBack = new();

    public PageContainer(UIManager uiManager)
    {
        this.uiManager = uiManager;
    }

    /// <summary>Set once the page has started closing (or is destroyed): sequences leave it alone.</summary>
    public bool IsClosing { get; private set; }

    public bool IsGone => IsClosing || Node == null || Node.IsDestroyed || IsRemoved;

    /// <summary>Runs while the page is transparent, before it is shown; the base waits one frame.</summary>
    public virtual IEnumerator Loading()
    {
        yield return null;
    }

    /// <summary>Called when the page becomes the current page: after opening, and after the page above it closed.</summary>
    public virtual void OnPageShown() { }

    public virtual bool CloseWithDestroy() => true;

    /// <summary>Closes the page: its close routine runs on the loop, so it goes on while the page is inactive.</summary>
    public virtual void OnClose()
    {
        if (IsGone) return;
        IsClosing = true;
        Loop.Routines.Start(OnClosePage(CloseWithDestroy()));
    }

    public virtual IEnumerator OnClosePage(bool destroy = true)
    {
        yield return new WaitForSeconds(CloseDelay);
        if (Node.IsDestroyed) yield break;
        onCloseAction?.Invoke();
        if (onCloseAnimation != null)
        {
            onCloseAnimation();
            yield return new WaitForSeconds(CloseAnimationWait);
        }
        if (Node.IsDestroyed) yield break;
        if (destroy)
        {
            uiManager.basicUIPageList.RemoveAll(p => p == this || p.Node.IsDestroyed);
            foreach (var list in Node.GetComponentsInChildren<UIScrollModule>(includeInactive: true)) list.RecyclePool();
            Node.Destroy();
        }
        else
        {
            Node.SetActive(false);
            Node.SetParent(uiManager.hidePool);
        }
    }

    /// <summary>The page's back button: tells the page and the manager, then goes back.</summary>
    public virtual void OnBackBtnClicked()
    {
        onPageBack.OnNext(true);
        uiManager.onPageBack.OnNext(true);
        uiManager.Onback();
    }

    /// <summary>The page's home button.</summary>
    public virtual void OnHomeBtnClick() => uiManager.OnMainPage();

    protected override void OnDestroy()
    {
        IsClosing = true;
        if (!uiManager.IsRemoved) uiManager.basicUIPageList.Remove(this);
        onPageBack.Dispose();
    }
}
