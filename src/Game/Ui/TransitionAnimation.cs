using Engine.Core;

namespace Game.Ui;

/// <summary>
/// A full-screen transition graphic with one animation named "animation": <see cref="Play"/> runs it
/// once, from its set-up pose, and reports its end.
/// </summary>
public sealed class TransitionAnimation : Component
{
    public const string AnimationName = "animation";

    Action? _onComplete;
    float _left;

    /// <summary>Length of the animation in seconds.</summary>
    public float Duration { get; set; } = 0.5f;

    public bool IsPlaying => _onComplete != null;

    /// <summary>Progress of the running animation, 0 to 1 (the drawing follows it).</summary>
    public float Progress => Duration <= 0 ? 1f : 1f - Math.Clamp(_left / Duration, 0f, 1f);

    public void Play(Action onComplete)
    {
        _onComplete = onComplete;
        _left = Duration;
    }

    /// <summary>Stops the animation and returns to the set-up pose.</summary>
    public void ClearTracks()
    {
        _onComplete = null;
        _left = 0;
    }

    protected override void Update()
    {
        if (_onComplete == null) return;
        _left -= Time.DeltaTime;
        if (_left > 0) return;
        var done = _onComplete;
        _onComplete = null;
        done();
    }
}

/// <summary>The manager's transition screens: page-out and page-in graphics, loading screen, login loading screen and loading blocker.</summary>
internal readonly record struct TransitionScreens(TransitionAnimation PageOut, TransitionAnimation PageIn, Node LoadingScreen, Node LoginLoading, Node LoadingBlocker)
{
    public static TransitionScreens Build(Node root)
    {
        Node Screen(string name)
        {
            var n = new Node(name);
            n.Stretch();
            root.AddChild(n);
            n.SetActive(false);
            return n;
        }
        var pageOut = Screen("PageOut").AddComponent(new TransitionAnimation());
        var loading = Screen("LoadingScreen");
        var pageIn = Screen("PageIn").AddComponent(new TransitionAnimation());
        var login = Screen("LoginLoading");
        var blocker = Screen("LoadingBlocker");
        return new TransitionScreens(pageOut, pageIn, loading, login, blocker);
    }
}
