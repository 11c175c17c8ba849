using Engine.Core;
using Engine.Ui;
using Game.Core;

namespace Game.Ui.Common;

/// <summary>
/// What the loading blocker shows while a request waits: nothing for a moment, so that a quick answer does not flash it,
/// then a dimmed screen with a line saying the game waits for the server.
/// </summary>
public sealed class WaitingCue : Component
{
    public const string TextKey = "Common_Waiting_Server";
    /// <summary>How long the blocker stays clear before the cue shows.</summary>
    public const float Delay = 0.4f;

    FadeGroup? _fade;
    double _shownAt;

    /// <summary>Builds the cue under the loading blocker <paramref name="blocker"/>.</summary>
    public static WaitingCue Build(Node blocker)
    {
        Node cue = UI.Image("WaitingCue", new Color(0, 0, 0, 110)).Stretch();
        blocker.AddChild(cue);
        Node panel = UI.Image("WaitingPanel", new Color(20, 22, 32, 220)).Anchor(AnchorPreset.Center).Size(420, 96);
        cue.AddChild(panel);
        panel.AddChild(UI.Text("WaitingText", Localization.Get(TextKey, "正在等待伺服器回應…"), 28, Color.White).Stretch());
        var fade = cue.AddComponent(new FadeGroup { Alpha = 0 });
        return cue.AddComponent(new WaitingCue { _fade = fade });
    }

    protected override void OnEnable()
    {
        _shownAt = Time.UnscaledTime;
        if (_fade != null) _fade.Alpha = 0;
    }

    protected override void Update()
    {
        if (_fade == null || _fade.Alpha >= 1) return;
        if (Time.UnscaledTime - _shownAt >= Delay) _fade.Alpha = 1;
    }
}
