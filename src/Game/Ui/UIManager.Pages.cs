using System.Collections;
using System.Numerics;
using Engine.Core;
using Game.Core;
using Engine.Ui;
using R3;

namespace Game.Ui;

// The page stack. Open, back and home are sequences over several frames; they run one at a time
// through the transition queue, so each one sees the stack the one before it left.
public sealed partial class UIManager
{
    /// <summary>Length of the curtain's switch in the default opening animation.</summary>
    public const float DefaultAnimFirstWait = 0.05f, DefaultAnimSecondWait = 0.3333f;

    /// <summary>Pause between a page leaving and the page below being told it is current again.</summary>
    public const float PageShownDelay = 0.05f;

    /// <summary>
    /// Shows a page: an open page of the same kind is reused (and moves to the top), otherwise the
    /// template is instantiated under the page layer. Returns the page's node at once; the page
    /// becomes visible when its open sequence ends.
    /// </summary>
    public Node ShowPage(UiTemplate targetPrefab, OpenNewPageAnimation? animation = null, bool rootPage = false,
        bool skipAnim = true, bool skipPageOut = false, bool inFrontOfPopup = false, Action? onPageShown = null)
    {
        PageContainer? fresh = null;
        if (!_signatures.TryGetValue(targetPrefab, out var signature))
        {
            fresh = PageOf(Instantiate(targetPrefab), targetPrefab);
            signature = fresh.pageSignature;
            _signatures[targetPrefab] = signature;
        }

        PageContainer? page = null;
        foreach (var p in basicUIPageList)
        {
            if (p.pageSignature != signature || p.IsGone) continue;
            p.Node.SetActive(true);
            page = p;
        }
        page ??= _opening.LastOrDefault(p => p.pageSignature == signature && !p.IsGone);

        if (page != null)
        {
            fresh?.Node.DestroyNow(); // built only to read its kind
        }
        else
        {
            page = fresh ?? PageOf(Instantiate(targetPrefab), targetPrefab);
            // Hidden until its sequence runs: the queue may still be busy with another page.
            UiFx.SetFadeAlpha(page.Node, 0f);
            page.Node.SetParent(basicUI);
        }

        Logger.Debug($"UIManager: show page {page.pageSignature}{(rootPage ? " as root" : "")}");
        var opening = page;
        _opening.Add(opening);
        Transitions.Enqueue($"open {page.pageSignature}", () => ChangeNewPage(opening, animation, rootPage, skipAnim, onPageShown),
            () => _opening.Remove(opening));

        if (inFrontOfPopup) HidePopupsBehind(page);
        return page.Node;
    }

    static PageContainer PageOf(Node node, UiTemplate template) =>
        node.GetComponent<PageContainer>() ?? node.GetComponentInChildren<PageContainer>(includeInactive: true)
        ?? throw new InvalidOperationException($"page template {template.Name} carries no PageContainer");

    // A page shown in front of the popups hides them until its back button is pressed, or until it goes away.
    void HidePopupsBehind(PageContainer page)
    {
        SetAllPopupEnable(false);
        var restored = false;
        page.onPageBack.Subscribe(_ => { restored = true; SetAllPopupEnable(true); }).AddTo(page);
        page.Disposables.Add(Disposable.Create(() => { if (!restored && !IsRemoved) SetAllPopupEnable(true); }));
    }

    /// <summary>The open sequence of a page (queued by <see cref="ShowPage"/>).</summary>
    public IEnumerator ChangeNewPage(PageContainer newPage, OpenNewPageAnimation? animation, bool rootPage = false,
        bool skipAnim = true, Action? onPageShown = null, bool skipPageOut = false)
    {
        if (newPage.IsGone) yield break;
        newPage.isRoot = rootPage;
        var node = newPage.Node;
        node.SetParent(basicUI);
        node.SetActive(true);
        node.LocalScale = Vector2.One;
        node.SetSiblingIndex(basicUIPageList.Count(p => p != newPage));
        UiFx.SetFadeAlpha(node, 0f);

        yield return newPage.Loading();
        if (newPage.IsGone) yield break;

        UiFx.SetFadeAlpha(node, 1f);
        UiFx.RemoveFade(node);
        UpdateBgm(newPage);

        var top = basicUIPageList.LastOrDefault(p => p != newPage && !p.IsGone);
        animation ??= skipAnim ? null : DefaultChangePageAnim;
        if (animation != null && top != null)
        {
            yield return animation(node, top.Node, rootPage);
            if (newPage.IsGone) yield break;
        }

        if (rootPage)
        {
            foreach (var p in basicUIPageList.ToArray())
            {
                if (p == newPage) { p.Node.SetActive(true); continue; }
                if (p.Node.IsDestroyed) continue;
                if (p.onCloseAnimation != null) p.onCloseAnimation();
                else p.Node.Destroy();
            }
            basicUIPageList.Clear();
        }
        else
        {
            foreach (var p in basicUIPageList)
                if (!p.Node.IsDestroyed) p.Node.SetActive(p == newPage);
        }

        basicUIPageList.Remove(newPage); // a page already open moves to the top instead of appearing twice
        basicUIPageList.Add(newPage);

        onPageShown?.Invoke();
        newPage.OnPageShown();
    }

    /// <summary>
    /// The default opening animation: the black blocker is the curtain, its animator's "switch" fades it
    /// in and out while the pages swap places behind it.
    /// </summary>
    public IEnumerator DefaultChangePageAnim(Node object1, Node object2, bool isRoot = false)
    {
        var curtain = blackBlocker?.Node;
        if (isRoot)
        {
            AddAlphaBlocker();
            object1.SetSiblingIndex(0);
            if (curtain != null)
            {
                UiFx.SetFadeAlpha(curtain, 0f);
                curtain.SetActive(true);
                curtain.SetParent(basicUI);
                UiFx.SetTrigger(curtain, "switch");
            }
        }
        else
        {
            object2.SetAsLastSibling();
            if (curtain != null)
            {
                UiFx.SetFadeAlpha(curtain, 0f);
                curtain.SetActive(true);
                UiFx.SetTrigger(curtain, "switch");
            }
        }

        yield return new WaitForSeconds(DefaultAnimFirstWait);
        if (!object2.IsDestroyed) object2.SetSiblingIndex(0);
        yield return new WaitForSeconds(DefaultAnimSecondWait);

        if (curtain != null && !curtain.IsDestroyed)
        {
            if (isRoot) curtain.SetParent(blocker);
            // The curtain is also the counted black blocker: it stays while someone holds it.
            curtain.SetActive(blackBlockerCount > 0);
            UiFx.SetFadeAlpha(curtain, 1f);
        }
        if (isRoot)
        {
            object2.Destroy();
            lessAlphaBlocker();
        }
    }

    // ---------- back ----------

    /// <summary>Back: closes the current page and shows the one below.</summary>
    public void Onback() => StartRoutine(ChangeOldPage());

    /// <summary>Back, as a step routine that ends when the back sequence has run.</summary>
    public IEnumerator ChangeOldPage(ClosePageAnimation? animation = null)
    {
        yield return Transitions.Enqueue("back", () => BackSequence(animation));
    }

    IEnumerator BackSequence(ClosePageAnimation? animation)
    {
        DropGonePages();
        if (basicUIPageList.Count < 2) yield break;
        var leaving = basicUIPageList[^1];
        var returning = basicUIPageList[^2];
        Logger.Debug($"UIManager: back from {leaving.pageSignature} to {returning.pageSignature}");

        returning.Node.SetSiblingIndex(basicUIPageList.Count - 2);
        returning.Node.SetActive(true);
        if (animation != null) yield return animation(leaving.Node, returning.Node);

        basicUIPageList.Remove(leaving);
        leaving.OnClose();

        yield return new WaitForSeconds(PageShownDelay);
        if (returning.IsGone) yield break;
        UpdateBgm(returning);
        returning.OnPageShown();
    }

    // ---------- home ----------

    /// <summary>Home: closes every page above the home page.</summary>
    public void OnMainPage() => StartRoutine(ShowMainPage());

    /// <summary>Home, as a step routine that ends when the home sequence has run.</summary>
    public IEnumerator ShowMainPage(ClosePageAnimation? animation = null)
    {
        yield return Transitions.Enqueue("home", () => HomeSequence(animation));
    }

    IEnumerator HomeSequence(ClosePageAnimation? animation)
    {
        DropGonePages();
        if (basicUIPageList.Count < 2) yield break;
        var home = basicUIPageList.FirstOrDefault(p => p.pageSignature == PageSignature.MainPage);
        if (home == null)
        {
            Logger.Warning("UIManager: home asked with no home page in the stack; nothing changes");
            yield break;
        }

        PageContainer? last = null;
        foreach (var p in basicUIPageList.ToArray())
        {
            if (p == home) continue;
            if (basicUIPageList.Count > 2)
            {
                basicUIPageList.Remove(p);
                p.OnClose();
            }
            else last = p;
        }
        Logger.Debug($"UIManager: home from {last?.pageSignature}");

        home.Node.SetSiblingIndex(basicUIPageList.Count - 2);
        home.Node.SetActive(true);
        if (animation != null && last != null) yield return animation(last.Node, home.Node);

        if (last != null)
        {
            basicUIPageList.Remove(last);
            last.OnClose();
        }
        yield return new WaitForSeconds(PageShownDelay);
        if (home.IsGone) yield break;
        UpdateBgm(home);
        home.OnPageShown();
    }

    // ---------- closing everything ----------

    /// <summary>
    /// Closes every page of the stack and empties it at once, together with pages whose open sequence
    /// has not ended; sequences that were waiting to run are dropped.
    /// </summary>
    public void CloseAllPage(bool runCloseAnimation = true)
    {
        Logger.Debug($"UIManager: close all pages ({basicUIPageList.Count})");
        var pages = basicUIPageList.ToList();
        foreach (var p in _opening)
            if (!pages.Contains(p)) pages.Add(p);
        basicUIPageList.Clear();
        foreach (var p in pages)
        {
            if (p.IsGone) continue;
            if (!runCloseAnimation) p.onCloseAnimation = null;
            p.OnClose();
        }
    }

    /// <summary>The lowest page of the stack that is of kind <typeparamref name="T"/>, or null.</summary>
    public T? GetPageInBasicUIPageList<T>() where T : class
    {
        foreach (var p in basicUIPageList)
            if (p is T t && !p.Node.IsDestroyed) return t;
        return null;
    }

    internal void DropGonePages() => basicUIPageList.RemoveAll(p => p.Node.IsDestroyed);
}
