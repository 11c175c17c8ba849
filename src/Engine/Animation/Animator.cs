using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using R3;

namespace Engine.Animation;

/// <summary>
/// One state of an <see cref="AnimatorGraph"/>. Its motion is a tween (often a sequence) made for the
/// animator when the state is entered; without one, a <see cref="Duration"/> above 0 makes it a timed
/// state, and with neither it is a resting state that just holds. When the motion or time runs out the
/// state is reported finished and <see cref="Next"/>, when set, is entered.
/// </summary>
public sealed record AnimatorState(string Name, Func<Animator, Tween?>? Motion = null, float Duration = 0, string? Next = null)
{
    public bool IsResting => Motion == null && Duration <= 0;
}

/// <summary>A trigger moves the animator to <see cref="To"/>, from <see cref="From"/> or (null) from any state.</summary>
public sealed record AnimatorTransition(string Trigger, string To, string? From = null);

/// <summary>A small state table written in code: states, triggers, and the entry state.</summary>
public sealed class AnimatorGraph
{
    readonly Dictionary<string, AnimatorState> _states = new();
    readonly List<AnimatorTransition> _transitions = new();

    public AnimatorGraph(string entry = "Idle") { Entry = entry; }

    public string Entry { get; }
    public IReadOnlyDictionary<string, AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorGraph State(string name, Func<Animator, Tween?>? motion = null, float duration = 0, string? next = null)
    {
        _states[name] = new AnimatorState(name, motion, duration, next);
        return this;
    }

    public AnimatorGraph Trigger(string trigger, string to, string? from = null)
    {
        _transitions.Add(new AnimatorTransition(trigger, to, from));
        return this;
    }

    internal AnimatorTransition? Match(string trigger, string? current) =>
        _transitions.FirstOrDefault(t => t.Trigger == trigger && (t.From == null || t.From == current));
}

/// <summary>
/// Plays an <see cref="AnimatorGraph"/> on its node. It enters the entry state when first enabled. A
/// trigger with no transition from the current state stays set until a state it leads from is reached
/// (or <see cref="ResetTrigger"/>). Disabling the component freezes the running motion; enabling resumes it.
/// </summary>
public sealed class Animator : Component
{
    readonly HashSet<string> _triggers = new();
    readonly Subject<string> _finished = new();
    readonly Subject<string> _entered = new();
    AnimatorGraph? _graph;
    Tween? _motion;
    double _enteredAt;

    public Animator() { }
    public Animator(AnimatorGraph graph) { _graph = graph; }

    public AnimatorGraph? Graph
    {
        get => _graph;
        set
        {
            _graph = value;
            StopMotion();
            CurrentState = null;
            _triggers.Clear();
            if (value != null && Node?.ActiveInHierarchy == true && Enabled) Play(value.Entry);
        }
    }

    /// <summary>Plays its motions on unscaled time.</summary>
    public bool UnscaledTime { get; set; }

    public string? CurrentState { get; private set; }
    public bool IsInState(string name) => CurrentState == name;

    /// <summary>Length of the current state in seconds: its motion's, its timed duration, or 0 for a resting state.</summary>
    public float CurrentStateLength { get; private set; }

    /// <summary>Seconds since the current state was entered (on the animator's clock).</summary>
    public float CurrentStateTime => Node?.Loop is { } loop ? (float)((UnscaledTime ? loop.Time.UnscaledTime : loop.Time.Time) - _enteredAt) : 0;

    /// <summary>The name of each state as its motion or time runs out.</summary>
    public Observable<string> StateFinished => _finished;
    public Observable<string> StateEntered => _entered;

    public void SetTrigger(string trigger)
    {
        _triggers.Add(trigger);
        if (CurrentState != null) TakeTriggers();
    }

    public void ResetTrigger(string trigger) => _triggers.Remove(trigger);

    /// <summary>Enters a state now (from its start, also when it is the current one).</summary>
    public void Play(string state)
    {
        if (_graph == null) throw new InvalidOperationException("the animator has no graph");
        if (!_graph.States.TryGetValue(state, out var s))
        {
            EngineLog.WarningOnce($"animator:{state}", $"animator on '{Node?.Name}' has no state '{state}'");
            return;
        }
        Enter(s);
    }

    void Enter(AnimatorState state)
    {
        StopMotion();
        CurrentState = state.Name;
        var loop = Loop;
        _enteredAt = UnscaledTime ? loop.Time.UnscaledTime : loop.Time.Time;
        Tween? motion = state.Motion?.Invoke(this);
        if (motion == null && state.Duration > 0) motion = Tweens.For(loop).Sequence().AppendInterval(state.Duration);
        CurrentStateLength = motion != null ? (float)motion.FullDuration : 0;
        _entered.OnNext(state.Name);
        if (CurrentState != state.Name) return;
        if (motion != null)
        {
            // A motion killed from outside (a kill by target, a newer tween on its property) still ends the state.
            _motion = motion.SetLink(Node).OnComplete(() => Finished(state, motion)).OnKill(() => Finished(state, motion));
            if (UnscaledTime) motion.SetUnscaled();
            if (!Enabled) motion.Pause();
        }
        TakeTriggers();
    }

    void Finished(AnimatorState state, Tween motion)
    {
        if (_motion != motion) return;
        _motion = null;
        _finished.OnNext(state.Name);
        if (CurrentState != state.Name || _motion != null) return;
        if (state.Next != null) Play(state.Next);
    }

    void TakeTriggers()
    {
        if (_graph == null) return;
        foreach (var trigger in _triggers.ToArray())
        {
            if (_graph.Match(trigger, CurrentState) is not { } t || !_graph.States.TryGetValue(t.To, out var to)) continue;
            _triggers.Remove(trigger);
            Enter(to);
            return;
        }
    }

    void StopMotion()
    {
        var m = _motion;
        _motion = null;
        m?.Kill();
    }

    protected internal override void OnEnable()
    {
        if (CurrentState == null && _graph != null) Play(_graph.Entry);
        else _motion?.Play();
    }

    protected internal override void OnDisable() => _motion?.Pause();

    protected internal override void OnDestroy()
    {
        StopMotion();
        _finished.Dispose();
        _entered.Dispose();
    }
}

/// <summary>The animators that screens fire by trigger name, over any alpha (a fade group's, for example).</summary>
public static class AnimatorPresets
{
    /// <summary>
    /// The page-switch curtain: "switch" fades it in ("SwitchIn"), then out ("SwitchOut"), back to "Idle".
    /// Callers set the alpha to 0 before the trigger.
    /// </summary>
    public static AnimatorGraph Curtain(Func<float> getAlpha, Action<float> setAlpha, float fadeIn = 0.05f, float fadeOut = 0.25f) =>
        new AnimatorGraph("Idle")
            .State("Idle")
            .State("SwitchIn", a => Fade(a, getAlpha, setAlpha, 1, fadeIn), next: "SwitchOut")
            .State("SwitchOut", a => Fade(a, getAlpha, setAlpha, 0, fadeOut), next: "Idle")
            .Trigger("switch", "SwitchIn");

    /// <summary>
    /// A popup: triggers "FadeIn" and "SlideIn" show it and rest in "FinishIn"; "FadeOut" and "SlideOut"
    /// hide it and rest in "FinishOut". Slides move <paramref name="panel"/> up from <paramref name="slide"/> units below.
    /// </summary>
    public static AnimatorGraph Popup(Func<float> getAlpha, Action<float> setAlpha, Node? panel = null, float duration = 0.2f, float slide = 120f)
    {
        var rest = panel?.AnchoredPosition ?? default;
        return new AnimatorGraph("Idle")
            .State("Idle")
            .State("FadeIn", a => Fade(a, getAlpha, setAlpha, 1, duration, from: 0), next: "FinishIn")
            .State("FadeOut", a => Fade(a, getAlpha, setAlpha, 0, duration), next: "FinishOut")
            .State("SlideIn", a => Slide(a, getAlpha, setAlpha, panel, rest, duration, slide, shown: true), next: "FinishIn")
            .State("SlideOut", a => Slide(a, getAlpha, setAlpha, panel, rest, duration, slide, shown: false), next: "FinishOut")
            .State("FinishIn")
            .State("FinishOut")
            .Trigger("FadeIn", "FadeIn").Trigger("FadeOut", "FadeOut")
            .Trigger("SlideIn", "SlideIn").Trigger("SlideOut", "SlideOut");
    }

    /// <summary>A popup's black blocker: "in" fades it in to "FinishIn", "out" fades it out to "FinishOut".</summary>
    public static AnimatorGraph Blocker(Func<float> getAlpha, Action<float> setAlpha, float duration = 0.2f) =>
        new AnimatorGraph("Idle")
            .State("Idle")
            .State("In", a => Fade(a, getAlpha, setAlpha, 1, duration, from: 0), next: "FinishIn")
            .State("Out", a => Fade(a, getAlpha, setAlpha, 0, duration), next: "FinishOut")
            .State("FinishIn")
            .State("FinishOut")
            .Trigger("in", "In").Trigger("out", "Out");

    public static AnimatorGraph Curtain(FadeGroup group, float fadeIn = 0.05f, float fadeOut = 0.25f) =>
        Curtain(() => group.Alpha, a => group.Alpha = a, fadeIn, fadeOut);

    public static AnimatorGraph Popup(FadeGroup group, Node? panel = null, float duration = 0.2f, float slide = 120f) =>
        Popup(() => group.Alpha, a => group.Alpha = a, panel, duration, slide);

    public static AnimatorGraph Blocker(FadeGroup group, float duration = 0.2f) =>
        Blocker(() => group.Alpha, a => group.Alpha = a, duration);

    static Tween Fade(Animator a, Func<float> get, Action<float> set, float to, float duration, float? from = null)
    {
        var t = Tweens.For(a.Loop).To(get, set, to, duration).SetEase(Ease.Linear);
        if (from is { } f) t.From(f);
        return t;
    }

    static Tween Slide(Animator a, Func<float> get, Action<float> set, Node? panel, System.Numerics.Vector2 rest, float duration, float slide, bool shown)
    {
        var tweens = Tweens.For(a.Loop);
        var seq = tweens.Sequence().Append(Fade(a, get, set, shown ? 1 : 0, duration, shown ? 0 : null));
        if (panel != null)
        {
            var low = rest - new System.Numerics.Vector2(0, slide);
            if (shown) panel.AnchoredPosition = low;
            seq.Join(panel.MoveAnchored(shown ? rest : low, duration).SetEase(shown ? Ease.OutCubic : Ease.InCubic));
        }
        return seq;
    }
}
