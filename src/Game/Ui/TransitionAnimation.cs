using Engine.Core;
using Engine.Ui;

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

    /// <summary>The cover it fades: in over the animation for a page-out, out for a page-in.</summary>
    public Image? cover;
    public bool fadesOut;

    /// <summary>Length of the animation in seconds.</summary>
    public float Duration { get; set; } = 0.5f;

    public bool IsPlaying => _onComplete != null;

    /// <summary>Progress of the running animation, 0 to 1 (the drawing follows it).</summary>
    public float Progress => Duration <= 0 ? 1f : 1f - Math.Clamp(_left / Duration, 0f, 1f);

    public void Play(Action onComplete)
    {
        _onComplete = onComplete;
        _left = Duration;
        Show();
    }

    void Show()
    {
        if (cover != null) cover.Alpha = fadesOut ? 1f - Progress : Progress;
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
        Show();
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
        Node Screen(string name, Color color)
        {
            Node n = UI.Image(name, color).Stretch();
            root.AddChild(n);
            n.SetActive(false);
            return n;
        }
        TransitionAnimation Cover(string name, bool fadesOut)
        {
            var node = Screen(name, Color.Black);
            return node.AddComponent(new TransitionAnimation { cover = node.GetComponent<Image>(), fadesOut = fadesOut });
        }
        var pageOut = Cover("PageOut", fadesOut: false);
        var loading = Screen("LoadingScreen", Color.Black);
        var pageIn = Cover("PageIn", fadesOut: true);
        var login = Screen("LoginLoading", new Color(0, 0, 0, 160));
        var blocker = Screen("LoadingBlocker", new Color(0, 0, 0, 0));
        Common.WaitingCue.Build(blocker);
        return new TransitionScreens(pageOut, pageIn, loading, login, blocker);
    }
}
