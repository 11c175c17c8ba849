/*
 * Takes the place of the story stage, so the flow and the effect code can run without a real page.
 * What they show is written into plain fields and lists that a test reads back, while fields such
 * as CGComplete and VoiceLength let the test decide what the stage answers. It is its own effect
 * sink, and its own GameLoop drives routines and the clock, so time moves only when that loop is
 * run. StoryTable supplies the conversation rows, by id, that a flow under test can look up.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Game.Screens.Story.Player;
using Game.Settings;

namespace Game.Tests.Screens.Story;

/// <summary>A stage that records what the flow shows, on a loop of its own for routines and time.</summary>
sealed class FakeStage : IAVGStage, IAVGEffectSink, IDisposable
{
    public readonly GameLoop Loop = new(new Vector2(720, 1280));
    public readonly Dictionary<StagePart, bool> Shown = new();
    /// <summary>
    /// Holds stage steps in the order they ran; effects go to the separate Effect list.
    /// </summary>
    public readonly List<string> Log = new();
    public string Name = "", Content = "", Beginning = "";
    public List<string> Lines = new();
    public readonly List<float> LineAlpha = new();
    public List<string>? Choices;
    Action<int>? _choose;
    public bool ControlsEnabled = true;
    public AVGAutoMode AutoSprite;
    public int Finished;
    public bool CGComplete;
    public bool HasCG;
    /// <summary>
    /// Null stands for a voice without a clip: PlayVoice then makes no callback.
    /// </summary>
    public float? VoiceLength;
    public readonly List<(float at, int line)> Fades = new();

    /// <summary>
    /// Unscaled time keeps fades and waits independent of the loop's time scale.
    /// </summary>
    public float Now => (float)Loop.Time.UnscaledTime;
    public void Show(StagePart part, bool shown) => Shown[part] = shown;
    public bool IsShown(StagePart part) => Shown.GetValueOrDefault(part);
    public void SetControlsEnabled(bool enabled) => ControlsEnabled = enabled;
    public void SetAutoButton(AVGAutoMode mode) => AutoSprite = mode;
    public void SetName(string text) => Name = text;
    public void SetContent(string text) => Content = text;
    public void SetBeginning(string text) => Beginning = text;

    /// <summary>
    /// Copies the lines and starts each at alpha 0, one alpha per line, dropping those of an
    /// earlier transition.
    /// </summary>
    public void MakeTransitionLines(IReadOnlyList<string> lines)
    {
        Lines = lines.ToList();
        LineAlpha.Clear();
        LineAlpha.AddRange(lines.Select(_ => 0f));
    }

    /// <summary>
    /// Only the start time and the index are noted. LineAlpha stays at 0 during the fade and turns
    /// 1 through ShowAllTransitionLines alone.
    /// </summary>
    public IStoryFade FadeInTransitionLine(int index)
    {
        Fades.Add((Now, index));
        return new Fade(this, Now);
    }

    sealed class Fade(FakeStage stage, float start) : IStoryFade
    {
        bool _killed;
        /// <summary>
        /// A fade lasts one second on the stage's clock. The small tolerance is for summed frame
        /// times that end just under it: a fade begun at 2.0 is done once Now reaches about 2.9999.
        /// A killed fade counts as done at once.
        /// </summary>
        public bool IsDone => _killed || stage.Now - start >= 1f - 1e-4f;
        public void Kill() => _killed = true;
    }

    public void ShowAllTransitionLines()
    {
        for (int i = 0; i < LineAlpha.Count; i++) LineAlpha[i] = 1;
    }

    /// <summary>
    /// As an iterator, it logs when the routine is first stepped, not when the method is called,
    /// and it ends in that same step.
    /// </summary>
    public IEnumerator LoadFor(AVGConversationSetting conversation) { Log.Add("load " + conversation.id); yield break; }
    /// <summary>
    /// BackgroundStep stores the name in Bg, so asking for the same background again reports no
    /// change, as does an empty name.
    /// </summary>
    public bool NeedsBackgroundChange(AVGConversationSetting c) => !string.IsNullOrEmpty(c.changeBG) && c.changeBG != Bg;
    public string Bg = "";
    public IEnumerator BackgroundStep(AVGConversationSetting c) { Bg = c.changeBG!; Log.Add("bg " + Bg); yield break; }
    public void RemoveBackground() => Log.Add("bg removed");
    public void ParkCG() { }
    public IEnumerator SetCharacterSlot(AVGConversationSetting c) { Log.Add("slot " + c.characterId); yield break; }
    public void CGSwitch(AVGConversationSetting c) => Log.Add("cg " + c.avgSpine);
    public bool HasCGSkeleton => HasCG;
    public bool CGTrack0Complete => CGComplete;

    public void SetChoices(IReadOnlyList<string> texts, Action<int> chosen)
    {
        Choices = texts.ToList();
        _choose = chosen;
    }

    /// <summary>
    /// Acts as the player's click. SetChoices must have run before, since the callback is null
    /// until then.
    /// </summary>
    public void Choose(int k) => _choose!(k);

    public IAVGEffectSink Effects => this;
    public void StopVoice() => Log.Add("stop voice");
    public void StopSfx() => Log.Add("stop sfx");
    public void PlayVoice(string? vocal, Action<float> onClip)
    {
        // The length is reported inside the call, without any loading time.
        if (VoiceLength is { } l && !string.IsNullOrEmpty(vocal)) onClip(l);
    }

    public Routine StartRoutine(IEnumerator body) => Loop.Routines.Start(body);
    public void Finish() => Finished++;

    // effects: recorded by name only
    public readonly List<string> Effect = new();
    public bool HasFocused => true;
    public Vector2 LocalPosition(EffectTarget target) => Vector2.Zero;
    public Vector2 FocusedStartPosition => Vector2.Zero;
    public readonly List<(EffectTarget target, EffectProp prop, Vector4? from, Vector4 to, float duration, Action? done)> Tweens = new();
    /// <summary>
    /// Keeps onComplete without calling it, so a test ends a tween by invoking done itself. The
    /// curve is not recorded.
    /// </summary>
    public void Tween(EffectTarget target, EffectProp prop, Vector4? from, Vector4 to, float duration, EffectCurve curve = EffectCurve.Default, Action? onComplete = null)
    {
        Effect.Add($"{target}.{prop}");
        Tweens.Add((target, prop, from, to, duration, onComplete));
    }
    public void Set(EffectTarget target, EffectProp prop, Vector4 value) { }
    public void Show(EffectTarget target, bool shown) { }
    /// <summary>
    /// Runs the action at once, so delayed effects are recorded within the same call.
    /// </summary>
    public void After(float seconds, Action action) => action();
    public void ChangeBG(string path, float waitSeconds) => Effect.Add($"bg {path} after {waitSeconds}");
    public void PlayBgm(string name) { }
    public void PlaySfx(string name) => Effect.Add("sfx " + name);
    public void SetBgmVolume(float volume) => Effect.Add("volume " + volume);
    public float StoredMusicVolume => 0.7f;
    public void EffectorReset() => Effect.Add("reset");

    /// <summary>
    /// Turns seconds into frames at 60 a second: 0.5 gives 30. Rounding keeps a product just under
    /// a whole number from losing a frame, and less than half a frame, such as 0.005, runs none.
    /// </summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60);
        for (int i = 0; i < frames; i++) Loop.RunFrames(1);
    }

    public void Dispose() => Loop.Dispose();
}

/// <summary>Small story tables: conversations by id.</summary>
sealed class StoryTable
{
    public readonly Dictionary<string, AVGConversationSetting> Rows = new();

    public AVGConversationSetting? Row(string? id) => id != null && Rows.TryGetValue(id, out var r) ? r : null;

    /// <summary>
    /// Basic rows get a speaker and a portrait id, other modes get empty texts. An id used again
    /// replaces the earlier row, and a call without messages yields an empty array, not null.
    /// </summary>
    public AVGConversationSetting Add(string id, AVGConversationMode mode, string next, params string[] msgs)
    {
        var row = new AVGConversationSetting
        {
            id = id, avgMode = mode, nextConversationId = next, displayName = mode == AVGConversationMode.Basic ? "艾莉婭" : "",
            characterId = mode == AVGConversationMode.Basic ? "1001" : "", messages = msgs.Select(m => new AVGMessageSetting { msg = m }).ToArray(),
        };
        Rows[id] = row;
        return row;
    }
}
