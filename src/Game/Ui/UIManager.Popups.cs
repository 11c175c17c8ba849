using System.Numerics;
using Engine.Core;
using Game.Core;
using Game.Core.Installers;
using Engine.Tweening;
using Engine.Ui;
using Game.Data.Progression;

namespace Game.Ui;

/// <summary>Kinds of popup animation.</summary>
public enum AnimationType
{
    FadeIn = 0,
    FadeOut = 1,
    SlideIn = 2,
    SlideOut = 3,
}

// Popups, overlays, alerts, the two counted blockers and the blur count.
public sealed partial class UIManager
{
    public const float PopupFadeTime = 0.2f;

    /// <summary>The popups' fade curve: through (0, 0) and (1, 1) with flat tangents.</summary>
    public static readonly Curve PopupFadeEase = new(new Keyframe(0, 0), new Keyframe(1, 1));

    /// <summary>The popups' scale pop: through (0, 1.08), (0.5, 0.98) and (1, 1) with flat tangents.</summary>
    public static readonly Curve PopupScaleEase = new(new Keyframe(0, 1.08f), new Keyframe(0.5f, 0.98f), new Keyframe(1, 1));

    /// <summary>
    /// Opens a popup on the popup layer. By default the popups already open move to the holder, and
    /// each close brings one back.
    /// </summary>
    public T ShowPopup<T>(UiTemplate targetPrefab, AnimationType openAnim = AnimationType.FadeIn, AnimationType closeAnim = AnimationType.FadeOut,
        bool needAnim = true, Action? actionAfterAnimDone = null, bool moveBackgroundPopup = true) where T : class
    {
        if (moveBackgroundPopup) MoveBackgroundPopupTo(popup);
        var node = Instantiate(targetPrefab, popupCanvas);
        var container = node.GetComponent<PopupContainer>() ?? node.GetComponentInChildren<PopupContainer>(includeInactive: true);
        FadeAndPop(node, needAnim);
        if (needAnim && container != null)
            (switchPageAnimationController ?? SwitchPageAnimationController.instance)?.SetPopupAnim(node, container, openAnim, closeAnim);
        node.LocalPosition = Vector2.Zero;
        Logger.Debug($"UIManager: show popup {node.Name}");
        return ComponentOf<T>(node, targetPrefab);
    }

    /// <summary>Opens an overlay on the page layer, beside the pages; it stays in the overlay list until it closes.</summary>
    public T ShowOverlay<T>(UiTemplate targetPrefab, AnimationType openAnim = AnimationType.FadeIn, AnimationType closeAnim = AnimationType.FadeOut,
        bool needAnim = true, Action? actionAfterAnimDone = null) where T : class
    {
        var node = Instantiate(targetPrefab, basicUI);
        FadeAndPop(node, needAnim && openAnim == AnimationType.FadeIn);
        node.LocalPosition = Vector2.Zero;
        var result = ComponentOf<T>(node, targetPrefab);
        var overlay = node.GetComponent<OverlayContainer>() ?? node.GetComponentInChildren<OverlayContainer>(includeInactive: true);
        if (overlay != null) overlayPageList.Add(overlay);
        return result;
    }

    static T ComponentOf<T>(Node node, UiTemplate template) where T : class =>
        node.GetComponent<T>() ?? node.GetComponentInChildren<T>(includeInactive: true)
        ?? throw new InvalidOperationException($"template {template.Name} carries no {typeof(T).Name}");

    static void FadeAndPop(Node node, bool pop)
    {
        UiFx.SetFadeAlpha(node, 0f);
        UiFx.TweenFadeAlpha(node, 1f, PopupFadeTime, PopupFadeEase);
        if (!pop) return;
        node.LocalScale = Vector2.Zero;
        UiFx.TweenScale(node, Vector2.One, PopupFadeTime, PopupScaleEase);
    }

    /// <summary>Moves every child of the popup layer under <paramref name="newParent"/>, topmost first.</summary>
    public void MoveBackgroundPopupTo(Node newParent)
    {
        while (popupCanvas.ChildCount > 0)
            popupCanvas.GetChild(popupCanvas.ChildCount - 1).SetParent(newParent);
    }

    /// <summary>
    /// Brings back the popup last moved to the holder (the argument is not needed). An alert moved with it, still
    /// counting down, is passed over: brought back first, it left the popup below it in the holder, under the blur.
    /// </summary>
    public void ClosePopup(Node? popupToClose = null)
    {
        for (var i = popup.ChildCount - 1; i >= 0; i--)
        {
            var child = popup.GetChild(i);
            if (child.GetComponent<PopupContainer>() == null)
            {
                if (child == pAlert) continue;
                return;
            }
            child.SetParent(popupCanvas);
            child.LocalPosition = Vector2.Zero;
            return;
        }
    }

    /// <summary>Brings back the holder's last child and drops the overlay from the overlay list.</summary>
    public void CloseOverlay(Node popupToClose)
    {
        if (popup.ChildCount > 0)
        {
            var last = popup.GetChild(popup.ChildCount - 1);
            last.SetParent(popupCanvas);
            last.LocalPosition = Vector2.Zero;
        }
        var index = overlayPageList.FindIndex(o => o.Node == popupToClose);
        if (index >= 0) overlayPageList.RemoveAt(index);
    }

    /// <summary>Closes every active popup on the popup layer and in the holder.</summary>
    public void CloseAllPopup()
    {
        foreach (var layer in new[] { popupCanvas, popup })
            for (int i = 0; i < layer.ChildCount; i++)
            {
                var child = layer.GetChild(i);
                if (child.ActiveSelf && child.GetComponent<PopupContainer>() is { } p) p.OnClose();
            }
    }

    /// <summary>
    /// Shows or hides every popup on the popup layer with its black blocker, taking one blur reference
    /// (showing) or giving one back (hiding) for all of them. The holder's popups stay as they are: they
    /// come back one per close anyway.
    /// </summary>
    public void SetAllPopupEnable(bool isActive)
    {
        SetBackgroundBlur(isActive);
        foreach (var child in popupCanvas.Children.ToArray())
            child.GetComponent<PopupContainer>()?.SetPopupEnable(isActive);
    }

    /// <summary>The oldest open overlay of kind <typeparamref name="T"/>, or null.</summary>
    public T? GetOverlayInPageList<T>() where T : class
    {
        foreach (var o in overlayPageList)
            if (o is T t && !o.Node.IsDestroyed) return t;
        return null;
    }

    // ---------- alerts ----------

    /// <summary>The "popupAlert" node, brought to the front of the popup layer on every access.</summary>
    public Node popupAlert
    {
        get
        {
            if (pAlert == null || pAlert.IsDestroyed)
            {
                pAlert = new Node("popupAlert");
                pAlert.Stretch();
            }
            pAlert.SetParent(popupCanvas);
            pAlert.LocalPosition = Vector2.Zero;
            pAlert.Rotation = 0;
            pAlert.LocalScale = Vector2.One;
            pAlert.SetAsLastSibling();
            return pAlert;
        }
    }

    /// <summary>Shows the floating alert bar with <paramref name="content"/> for <paramref name="duration"/> seconds.</summary>
    public void ShowAlert(string content, float duration = 2f, Node? parent = null)
    {
        if (Template(ref commonAlertBar, InjectedObjectID.CommonAlertBar) is not { } template)
        {
            Logger.Warning($"UIManager: alert not shown: {content}");
            return;
        }
        var node = Instantiate(template, parent ?? popupAlert);
        node.GetComponentInChildren<IAlertBar>(includeInactive: true)?.Setup(content, duration);
    }

    /// <summary>Shows the floating stat-gain effect.</summary>
    public void ShowBattlePowerBar(Dictionary<StatType, float>? status = null, Dictionary<string, float>? stat = null, Node? parent = null)
    {
        if (Template(ref battlePowerEffect, InjectedObjectID.BattlePowerPopupEffect) is not { } template) return;
        var node = Instantiate(template, parent ?? popupAlert);
        var effect = node.GetComponentInChildren<IBattlePowerEffect>(includeInactive: true);
        if (effect == null) return;
        if (status != null) effect.Setup(status);
        else effect.Setup(stat);
    }

    // ---------- blockers ----------

    public void AddAlphaBlocker()
    {
        alphaBlockerCount++;
        showBlocker(true, true);
    }

    public void lessAlphaBlocker()
    {
        if (alphaBlockerCount <= 0) return;
        alphaBlockerCount--;
        showBlocker(alphaBlockerCount > 0, true);
    }

    public void AddBlackBlocker()
    {
        blackBlockerCount++;
        showBlocker(true, false);
    }

    public void LessBlackBlocker()
    {
        if (blackBlockerCount <= 0) return;
        blackBlockerCount--;
        showBlocker(blackBlockerCount > 0, false);
    }

    /// <summary>Shows or hides one blocker; the input blocker sits on the popup layer while popups are open.</summary>
    public void showBlocker(bool status, bool isAlpha)
    {
        if (isAlpha)
        {
            if (alphaBlocker == null || alphaBlocker.IsRemoved) return;
            var node = alphaBlocker.Node;
            var onPopups = popupCanvas.ChildCount > (node.Parent == popupCanvas ? 1 : 0);
            node.SetParent(onPopups ? popupCanvas : blocker);
            if (onPopups) node.SetAsLastSibling();
            node.SetActive(status);
        }
        else
        {
            if (blackBlocker == null || blackBlocker.IsRemoved) return;
            blackBlocker.Node.SetActive(status);
        }
    }

    // ---------- background blur ----------

    /// <summary>Takes (true) or gives back (false) one blur reference; the blur is on while any is held.</summary>
    public void SetBackgroundBlur(bool active)
    {
        blurCount = active ? blurCount + 1 : Math.Max(0, blurCount - 1);
        ApplyBlur();
    }

    void ApplyBlur()
    {
        if (blurFeature is { IsRemoved: false } blur) blur.SetActive(blurCount > 0);
    }
}

/// <summary>The alert bar's set-up call, as <see cref="UIManager.ShowAlert"/> makes it.</summary>
public interface IAlertBar
{
    void Setup(string content, float duration);
}

/// <summary>The stat-gain effect's set-up calls, as <see cref="UIManager.ShowBattlePowerBar"/> makes them.</summary>
public interface IBattlePowerEffect
{
    void Setup(Dictionary<StatType, float> status);
    void Setup(Dictionary<string, float>? stat);
}
