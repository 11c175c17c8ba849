using System.Collections;
using Engine.Animation;
using Engine.Core;

namespace Game.Ui;

/// <summary>Attaches the open and close animations to the popups the UI manager opens.</summary>
public sealed class SwitchPageAnimationController : Component
{
    /// <summary>The first controller made (and not destroyed since); the UI manager uses its own.</summary>
    public static SwitchPageAnimationController? instance;

    readonly IServiceProvider _diContainer;

    public SwitchPageAnimationController(IServiceProvider diContainer)
    {
        _diContainer = diContainer;
        if (instance == null || instance.IsRemoved) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Adds a <see cref="PopupAnim"/> to the popup and sets the popup's open and close hooks to it; a
    /// popup that closes on its black blocker waits for that blocker first, so the blocker animates too.
    /// </summary>
    public void SetPopupAnim(Node popup, PopupContainer pop, AnimationType openAnim, AnimationType closeAnim)
    {
        var anim = popup.AddComponent(new PopupAnim { fadeInType = openAnim, fadeOutType = closeAnim });
        if (pop.closeOnBlack)
        {
            Loop.Routines.Start(WaitForBlocker(pop, anim));
        }
        else
        {
            anim.OpenAnim();
            pop.onOpenAnimation = anim.OpenAnim;
            pop.onCloseAnimation = anim.CloseAnim;
        }
    }

    static IEnumerator WaitForBlocker(PopupContainer pop, PopupAnim anim)
    {
        while (pop.black == null)
        {
            if (pop.IsRemoved || anim.IsRemoved) yield break;
            yield return null;
        }
        anim.blackBlockerAnim = UiFx.GetAnimator(pop.black.Node);
        pop.onOpenAnimation = anim.OpenAnim;
        pop.onCloseAnimation = anim.CloseAnim;
    }

    /// <summary>Pages carry no switch animation of their own.</summary>
    public void SetPageAnim(Node page, AnimationType openAnim, AnimationType closeAnim) { }
}

/// <summary>Drives a popup's open and close animation through its animator, and destroys the popup when the close animation ends.</summary>
public sealed class PopupAnim : Component
{
    public Animator? anim;
    public AnimationType fadeInType;
    public AnimationType fadeOutType;
    public Animator? blackBlockerAnim;

    public void Setup(AnimationType fadeIn, AnimationType fadeOut)
    {
        fadeInType = fadeIn;
        fadeOutType = fadeOut;
    }

    protected override void Start() => anim ??= UiFx.GetAnimator(Node);

    public void OpenAnim()
    {
        anim ??= UiFx.GetAnimator(Node);
        blackBlockerAnim?.SetTrigger("in");
        anim?.SetTrigger(fadeInType.ToString());
        Node.Loop?.Routines.Start(OnOpenFinish());
    }

    public IEnumerator OnOpenFinish()
    {
        while (anim != null && !IsRemoved && !anim.IsInState("FinishIn")) yield return null;
    }

    public void CloseAnim()
    {
        anim?.SetTrigger(fadeOutType.ToString());
        blackBlockerAnim?.SetTrigger("out");
        Node.Loop?.Routines.Start(OnCloseFinish());
    }

    public IEnumerator OnCloseFinish()
    {
        while (anim != null && !IsRemoved && !anim.IsInState("FinishOut")) yield return null;
        if (IsRemoved || Node.IsDestroyed) yield break;
        PopupContainerBase.RecycleLists(Node);
        if (Node.GetComponent<PopupContainerBase>() is { black: { } black }) black.Node.Destroy();
        Node.Destroy();
    }
}
