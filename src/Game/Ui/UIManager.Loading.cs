using System.Collections;
using Engine.Core;
using Game.Core;
using R3;

namespace Game.Ui;

// Full-screen transitions (page-out, loading screen, page-in) and the loading blockers.
public sealed partial class UIManager
{
    public const float DefaultMinLoadTime = 0.7f;
    /// <summary>Real seconds a transition graphic may run past its length before the transition goes on without it.</summary>
    public const float TransitionGrace = 3f;

    public TransitionAnimation? pageOutSpine;
    public TransitionAnimation? pageInSpine;
    public Node? loadingScreen;
    public Node? loginLoading;
    public Node? LoadingBlocker;
    IDisposable? asynBlocker;

    /// <summary>True while a transition graphic or the loading screen is showing.</summary>
    public bool IsTransitionShowing =>
        pageOutSpine is { Node.ActiveSelf: true } || pageInSpine is { Node.ActiveSelf: true } || loadingScreen is { ActiveSelf: true };

    /// <summary>Covers the screen, then loads a scene without activating it until it is ready.</summary>
    public void ShowPageOut(Func<SceneLoadOperation?> loadingAction, Action? postLoadAction = null)
    {
        AddAlphaBlocker();
        StartRoutine(ShowPageOutInternal(loadingAction, postLoadAction));
    }

    public IEnumerator ShowPageOutInternal(Func<SceneLoadOperation?>? loadingAction, Action? postLoadAction)
    {
        startLoadTime = (float)Time.Time;
        SceneLoadOperation? op = null;
        var failed = false;
        if (loadingAction != null)
        {
            failed = !Try(() => op = loadingAction(), "page-out load");
            if (op != null) op.AllowSceneActivation = false;
        }
        yield return PlayTransition(pageOutSpine, pageOut: true);
        if (postLoadAction != null) failed |= !Try(postLoadAction, "page-out");
        if (failed)
        {
            // Nothing will uncover the screen for us: uncover it so that input is not blocked for good.
            yield return ShowPageIn();
            yield break;
        }
        if (op == null) yield break;
        while (!op.IsDone)
        {
            if (op.Progress >= 0.9f) op.AllowSceneActivation = true;
            yield return null;
        }
    }

    /// <summary>Covers the screen, then runs the callback (a battle start); a later <see cref="ShowPageIn"/> uncovers it.</summary>
    public IEnumerator ShowPageOut(Action? loadingAction = null)
    {
        AddAlphaBlocker();
        startLoadTime = (float)Time.Time;
        yield return PlayTransition(pageOutSpine, pageOut: true);
        if (loadingAction != null && !Try(loadingAction, "page-out")) yield return ShowPageIn();
    }

    /// <summary>Uncovers the screen, at least <paramref name="minLoadTime"/> after the last page-out began.</summary>
    public IEnumerator ShowPageIn(Action? endAction = null, float minLoadTime = DefaultMinLoadTime)
    {
        lessAlphaBlocker();
        if (loadingScreen is not { ActiveSelf: true } && pageOutSpine is not { Node.ActiveSelf: true }) yield return null;
        var wait = GetPageInWaitTime(minLoadTime);
        if (wait > 0) yield return new WaitForSeconds(wait);
        pageOutSpine?.Node.SetActive(false);
        yield return PlayTransition(pageInSpine, pageOut: false, afterFirstFrame: () => loadingScreen?.SetActive(false));
        pageInSpine?.Node.SetActive(false);
        if (endAction != null) Try(endAction, "page-in");
    }

    /// <summary>Seconds still to wait so that <paramref name="minLoadTime"/> passes between the page-out and the page-in.</summary>
    public float GetPageInWaitTime(float minLoadTime = DefaultMinLoadTime) => minLoadTime - (float)(Time.Time - startLoadTime);

    /// <summary>Covers a change within the scene: page-out, callback, page-in, callback (no input blocker).</summary>
    public IEnumerator ShowPageInPageOut(Action? loadingAction = null, Action? endAction = null, bool skipPageIn = false)
    {
        yield return PlayTransition(pageOutSpine, pageOut: true);
        if (loadingAction != null) Try(loadingAction, "page-in-page-out");
        pageOutSpine?.Node.SetActive(false);
        if (skipPageIn)
        {
            if (endAction != null) Try(endAction, "page-in-page-out end");
            loadingScreen?.SetActive(false);
            yield break;
        }
        yield return PlayTransition(pageInSpine, pageOut: false, afterFirstFrame: () => loadingScreen?.SetActive(false));
        pageInSpine?.Node.SetActive(false);
        if (endAction != null) Try(endAction, "page-in-page-out end");
    }

    IEnumerator PlayTransition(TransitionAnimation? graphic, bool pageOut, Action? afterFirstFrame = null)
    {
        if (graphic == null || graphic.IsRemoved)
        {
            if (pageOut) loadingScreen?.SetActive(true);
            yield return null;
            afterFirstFrame?.Invoke();
            yield break;
        }
        var playing = true;
        void Finish()
        {
            if (pageOut) loadingScreen?.SetActive(true);
            graphic.ClearTracks();
            playing = false;
        }
        graphic.Node.SetActive(true);
        graphic.Play(Finish);
        // A graphic that never reports its end (time stopped, hidden by someone else) must not keep the
        // screen covered: past its length and a grace period of real time, the transition goes on without it.
        var until = Time.UnscaledTime + graphic.Duration + TransitionGrace;
        yield return null;
        afterFirstFrame?.Invoke();
        while (playing)
        {
            if (Time.UnscaledTime >= until)
            {
                Logger.Warning($"UIManager: the {graphic.Node.Name} transition did not end within {graphic.Duration + TransitionGrace:0.#} s; going on without it");
                Finish();
                break;
            }
            yield return null;
        }
    }

    static bool Try(Action action, string what)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e)
        {
            Logger.Error($"UIManager: {what} callback failed");
            Logger.LogException(e);
            return false;
        }
    }

    // ---------- login loading and loading blockers ----------

    public void ShowLoginLoading() => loginLoading?.SetActive(true);
    public void HideLoginLoading() => loginLoading?.SetActive(false);

    /// <summary>Shows the loading blocker (not counted: one hide ends it).</summary>
    public void ShowLoadingBlocker() => LoadingBlocker?.SetActive(true);
    public void HideLoadingBlocker() => LoadingBlocker?.SetActive(false);

    /// <summary>
    /// Shows the loading blocker until <paramref name="operation"/> gives its first value or
    /// <paramref name="timeout"/> seconds pass; the value comes out of the returned subject.
    /// </summary>
    public Subject<M> ShowLoadingBlockerAsyn<M>(Observable<M> operation, float timeout = 10f, Action? onError = null, Action? onComplete = null, Action? onCancel = null)
    {
        ShowLoadingBlocker();
        var result = new Subject<M>();
        var watch = new AsynWatch(this, onError, onComplete, onCancel);
        watch.Timer = Observable.Timer(TimeSpan.FromSeconds(timeout), Loop.UnscaledTimeProvider).Subscribe(_ => watch.TimedOut());
        asynBlocker?.Dispose();
        var called = 0;
        IDisposable? subscription = null;
        subscription = operation.Subscribe(value =>
        {
            called++;
            Logger.Debug("operation called :" + called);
            result.OnNext(value);
            result.OnCompleted();
            watch.Completed();
            subscription?.Dispose();
            if (asynBlocker == subscription) asynBlocker = null;
        }, _ => { });
        watch.Operation = subscription;
        if (!watch.Ended) asynBlocker = subscription;
        else subscription.Dispose();
        return result;
    }

    /// <summary>Shows the loading blocker for an operation; a timeout shows <paramref name="errorMessage"/> in an alert.</summary>
    public Subject<M> ShowLoadingBlockerAsyn<M>(Observable<M> operation, float timeout, string errorMessage) =>
        ShowLoadingBlockerAsyn(operation, timeout, () => ShowAlert(errorMessage, 2f));

    sealed class AsynWatch(UIManager manager, Action? onError, Action? onComplete, Action? onCancel) : IDisposable
    {
        public IDisposable? Timer;
        public IDisposable? Operation;
        public bool Ended { get; private set; }

        public void TimedOut()
        {
            if (!End()) return;
            Logger.Debug("1Blocker asyn error");
            onError?.Invoke();
            Operation?.Dispose();
            if (manager.asynBlocker == Operation) manager.asynBlocker = null;
        }

        public void Completed()
        {
            if (!End()) return;
            Logger.Debug("2Blocker asyn complete");
            onComplete?.Invoke();
        }

        public void Dispose()
        {
            if (!End()) return;
            Logger.Debug("3Blocker asyn cancel");
            onCancel?.Invoke();
        }

        bool End()
        {
            if (Ended) return false;
            Ended = true;
            Timer?.Dispose();
            manager.HideLoadingBlocker();
            return true;
        }
    }
}
