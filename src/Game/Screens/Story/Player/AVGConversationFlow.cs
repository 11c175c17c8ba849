/*
 * Plays a story as a chain of conversations, each run by a coroutine that drives the view through
 * IAVGStage. The start, a tap, a choice, the skip button and auto mode lead to StartLoadAndPlay,
 * which loads a conversation, stops the running one and starts the routine for its mode. Taps and
 * routines meet in shared flags: a tap sets skipCurrentContext, the routines report progress in
 * dialogShowFinish and conversationShowFinish, and autoSkipCurrentContext lets them go on without
 * a tap. PlayNextConversation follows nextConversationId, and an empty id ends the story. End is
 * the common exit; once Ended is set, no further conversation starts.
 */
using System.Collections;
using Engine.Core;
using Game.Core;
using Game.Settings;

namespace Game.Screens.Story.Player;

/// <summary>The parts of the player's view the flow shows and hides.</summary>
public enum StagePart { TransitionText, BeginningText, NextDialog, ContinueLog, DialogBox, Controls, Choices, Holders }

/// <summary>A running fade of a transition line.</summary>
public interface IStoryFade
{
    bool IsDone { get; }
    void Kill();
}

/// <summary>What the conversation flow needs of the story player's view and stage.</summary>
public interface IAVGStage
{
    /// <summary>Real time in seconds.</summary>
    float Now { get; }
    void Show(StagePart part, bool shown);
    /// <summary>The auto and skip buttons enabled (not while a conversation offers choices).</summary>
    void SetControlsEnabled(bool enabled);
    void SetAutoButton(AVGAutoMode mode);
    void SetName(string text);
    void SetContent(string text);
    void SetBeginning(string text);
    /// <summary>Replaces the transition lines with new, transparent ones.</summary>
    void MakeTransitionLines(IReadOnlyList<string> lines);
    /// <summary>
    /// The index is zero-based and follows the list last given to MakeTransitionLines.
    /// </summary>
    IStoryFade FadeInTransitionLine(int index);
    void ShowAllTransitionLines();
    /// <summary>Loads the conversation's portrait or CG animation when it is not loaded yet.</summary>
    IEnumerator LoadFor(AVGConversationSetting conversation);
    /// <summary>The conversation's <c>changeBG</c> is set and differs from the background shown.</summary>
    bool NeedsBackgroundChange(AVGConversationSetting conversation);
    /// <summary>Starts the background change and waits for its overlay to clear.</summary>
    IEnumerator BackgroundStep(AVGConversationSetting conversation);
    void RemoveBackground();
    void ParkCG();
    IEnumerator SetCharacterSlot(AVGConversationSetting conversation);
    void CGSwitch(AVGConversationSetting conversation);
    bool HasCGSkeleton { get; }
    /// <summary>
    /// The flow reads this only after HasCGSkeleton has returned true.
    /// </summary>
    bool CGTrack0Complete { get; }
    /// <summary>Shows one button per text; a click hides the choices and reports the index.</summary>
    void SetChoices(IReadOnlyList<string> texts, Action<int> chosen);
    IAVGEffectSink Effects { get; }
    void StopVoice();
    void StopSfx();
    /// <summary>Plays the line's voice; a clip that loads reports its length.</summary>
    void PlayVoice(string? vocal, Action<float> onClip);
    /// <summary>Runs a routine tied to the player's life.</summary>
    Routine StartRoutine(IEnumerator body);
    /// <summary>The story ended: the player hides and destroys itself.</summary>
    void Finish();
}

/// <summary>
/// Plays a story's conversations on a stage: the four modes, typing, voices, effects, choices, auto mode, skip and the
/// backlog. Every way out of the story (its end, skip, a broken chain) runs the finish actions once.
/// </summary>
public sealed class AVGConversationFlow(IAVGStage stage, Func<string?, AVGConversationSetting?> row, Func<string> userName)
{
    /// <summary>
    /// Times are in seconds of stage.Now. At speed 1 a character takes 0.05 s, so 40 characters
    /// need about 2 s.
    /// </summary>
    public const float CharacterSeconds = 0.05f, AutoArmSeconds = 1f, AutoWaitSeconds = 2f, ChoiceDelaySeconds = 2f, TransitionLineSeconds = 1f;

    public AVGConversationSetting? currentConversation { get; private set; }
    /// <summary>
    /// True once the current text is fully shown. PlayConversationMessage clears it for each line
    /// and EndTyping sets it; a tap reads it to choose between completing the text and moving on.
    /// </summary>
    public bool dialogShowFinish { get; private set; }
    /// <summary>
    /// True once the conversation has nothing more to show. For Basic and the tappable CG modes, a
    /// tap leaves the conversation only when this and dialogShowFinish are both set.
    /// </summary>
    public bool conversationShowFinish { get; private set; }
    /// <summary>
    /// A pending request from a tap to hurry the current step. It stays set until a routine clears
    /// it, so one tap can satisfy several waits in a row.
    /// </summary>
    public bool skipCurrentContext { get; private set; }
    /// <summary>
    /// Auto mode in effect. It lags behind currentAutoMode, because ArmAuto sets it only after
    /// AutoArmSeconds.
    /// </summary>
    public bool autoSkipCurrentContext { get; private set; }
    public bool isLoadingNextConversation { get; private set; }
    public AVGAutoMode currentAutoMode { get; private set; }
    /// <summary>The typing speed factor effects may change; the effect reset sets it back to 1.</summary>
    public float speedX = 1;
    /// <summary>Every line shown so far: speaker and text.</summary>
    public List<(string speaker, string text)> logList { get; } = new();
    public readonly List<Action> onStoryFinish = new();
    public bool Ended { get; private set; }

    /// <summary>
    /// Three separate routines: the whole conversation, the text inside it (typing or line fades),
    /// and the timer that arms auto mode. The conversation waits on the text routine, so leaving a
    /// conversation means stopping both.
    /// </summary>
    Routine? currentConversationDisposable, currentPlayer, onClickAutoButtonDisposable;
    readonly HashSet<string> _emptyLinesLogged = new();
    IStoryFade? transitionTextTween;
    float messageStartTime, lastSpeechTime;
    float? currentVoiceLength;

    /// <summary>
    /// Read from currentConversation, so it is valid for a conversation only after PlayConversation
    /// has assigned it; with none, it is the mode numbered 0.
    /// </summary>
    AVGConversationCGModeType CGType => (AVGConversationCGModeType)(currentConversation?.avgModeType ?? 0);
    bool HasChoices(AVGConversationSetting c) => c.optionIds is { Length: > 0 };
    float Speed => StoryText.AutoModeSpeed(currentAutoMode);

    /// <summary>Play begins at the start conversation; without one the story ends at once.</summary>
    public void Begin(AVGConversationSetting? start)
    {
        if (start == null)
        {
            EndBroken("the story has no start conversation");
            return;
        }
        StartLoadAndPlay(start);
    }

    void StartLoadAndPlay(AVGConversationSetting? conversation)
    {
        // Loading runs in a routine of its own. PlayNextConversation is often called from inside
        // the conversation routine, which gets stopped below, and the load must outlive it.
        if (!Ended) stage.StartRoutine(LoadAndPlayConversation(conversation));
    }

    IEnumerator LoadAndPlayConversation(AVGConversationSetting? conversation)
    {
        // A request that arrives during a load is dropped, not queued, so tapping twice quickly
        // cannot start two conversations or skip one.
        if (isLoadingNextConversation) yield break;
        if (conversation == null)
        {
            Logger.Warning("conversationSetting null");
            yield break;
        }
        isLoadingNextConversation = true;
        yield return stage.LoadFor(conversation);
        isLoadingNextConversation = false;
        // The story can be ended while the load is running; nothing may start after that.
        if (Ended) yield break;
        currentConversationDisposable?.Stop();
        currentConversationDisposable = stage.StartRoutine(PlayConversation(conversation));
    }

    /// <summary>
    /// Not an iterator itself: the flags and currentConversation are set as soon as it is called,
    /// before the returned routine runs its first step. CG relies on this when it reads CGType.
    /// </summary>
    IEnumerator PlayConversation(AVGConversationSetting c)
    {
        conversationShowFinish = false;
        currentConversation = c;
        switch (c.avgMode)
        {
            case AVGConversationMode.Basic: return Basic(c);
            case AVGConversationMode.Transition: return Transition(c);
            case AVGConversationMode.Beginning: return Beginning(c);
            case AVGConversationMode.CG: return CG(c);
            default:
                EndBroken($"conversation {c.id} has the unknown mode {(int)c.avgMode}");
                // The caller starts whatever is returned, so even a conversation that cannot play
                // must hand back a routine, here one that ends at once.
                return Nothing();
        }
    }

    static IEnumerator Nothing() { yield break; }

    IEnumerator BackgroundStepIfNeeded(AVGConversationSetting c, bool hideHoldersFirst)
    {
        if (!stage.NeedsBackgroundChange(c)) yield break;
        if (hideHoldersFirst) stage.Show(StagePart.Holders, false);
        yield return stage.BackgroundStep(c);
    }

    /// <summary>
    /// Plays the lines one after another, waiting for a tap or auto mode between them. After the
    /// last line it offers the choices if there are any; otherwise it moves on itself in auto mode
    /// and leaves it to OnClickContext in manual mode.
    /// </summary>
    IEnumerator Basic(AVGConversationSetting c)
    {
        stage.Show(StagePart.TransitionText, false);
        stage.Show(StagePart.BeginningText, false);
        stage.Show(StagePart.NextDialog, false);
        stage.Show(StagePart.ContinueLog, false);
        stage.Show(StagePart.Controls, true);
        stage.Show(StagePart.Choices, false);
        yield return BackgroundStepIfNeeded(c, hideHoldersFirst: true);
        bool choices = HasChoices(c);
        stage.SetControlsEnabled(!choices);
        stage.ParkCG();
        // Set after the background step, which hides the holders while the picture changes, and
        // before the slot is filled.
        stage.Show(StagePart.Holders, !StoryText.IsNoCharacter(c.characterId));
        yield return stage.SetCharacterSlot(c);
        SetNameText(c);
        var messages = Lines(c);
        if (messages.Length == 0)
        {
            NoMessages(c, showNext: !choices);
            // With no line to read, the choices come at once: nothing else could end this conversation.
            if (choices) ShowChoices(c);
            else if (autoSkipCurrentContext) PlayNextConversation();
            yield break;
        }
        for (int i = 0; i < messages.Length; i++)
        {
            bool last = i == messages.Length - 1;
            // The next marker is hidden only on the last line of a conversation with choices,
            // where a tap leads nowhere.
            stage.Show(StagePart.NextDialog, !choices || !last);
            yield return PlayConversationMessage(c, messages[i]);
            if (!last)
            {
                yield return WaitForNextConversation();
                continue;
            }
            // Set before the wait below, so that a tap during that wait makes OnClickContext move
            // on by itself instead of only setting the skip flag.
            conversationShowFinish = true;
            if (choices)
            {
                yield return WaitSeconds(ChoiceDelaySeconds);
                ShowChoices(c);
                currentPlayer?.Stop();
                yield break;
            }
            yield return WaitForNextConversation();
            if (autoSkipCurrentContext) PlayNextConversation();
        }
    }

    void ShowChoices(AVGConversationSetting c)
    {
        stage.Show(StagePart.Choices, true);
        SetChoiceButton(c);
    }

    /// <summary>The conversation's lines; an empty entry of the table is left out (logged once for its conversation).</summary>
    AVGMessageSetting[] Lines(AVGConversationSetting? c)
    {
        // A null conversation, such as an option whose row is missing, gives no lines. When no
        // entry is null, the setting's own array is returned, so callers must only read it.
        var messages = c?.messages ?? [];
        if (Array.IndexOf(messages, null) < 0) return messages;
        if (_emptyLinesLogged.Add(c!.id ?? "")) Logger.Warning($"conversation {c.id} has empty lines; they are skipped");
        return messages.Where(m => m != null).ToArray();
    }

    void NoMessages(AVGConversationSetting c, bool showNext)
    {
        bool named = !string.IsNullOrEmpty(c.displayName);
        // A conversation with a speaker but no text still leaves an entry in the backlog, with an
        // empty text.
        if (named) logList.Add((StoryText.Substitute(c.displayName, userName()), ""));
        if (showNext) stage.Show(StagePart.NextDialog, true);
        stage.Show(StagePart.DialogBox, named);
        stage.SetContent("");
        conversationShowFinish = true;
    }

    /// <summary>
    /// Fades the lines in one by one. The first tap completes them and the next one moves on; the
    /// routine itself only marks the conversation finished and never starts the next.
    /// </summary>
    IEnumerator Transition(AVGConversationSetting c)
    {
        stage.Show(StagePart.TransitionText, true);
        stage.Show(StagePart.BeginningText, false);
        stage.Show(StagePart.NextDialog, true);
        stage.Show(StagePart.ContinueLog, true);
        stage.Show(StagePart.DialogBox, false);
        stage.Show(StagePart.Controls, false);
        stage.Show(StagePart.Choices, false);
        stage.Show(StagePart.Holders, false);
        if (string.IsNullOrEmpty(c.changeBG)) stage.RemoveBackground();
        else yield return BackgroundStepIfNeeded(c, hideHoldersFirst: false);
        stage.ParkCG();
        var lines = Lines(c).Select(m => m.msg ?? "").ToList();
        stage.MakeTransitionLines(lines);
        dialogShowFinish = false;
        skipCurrentContext = false;
        currentPlayer?.Stop();
        currentPlayer = stage.StartRoutine(FadeInLines(lines.Count));
        yield return new WaitUntil(() => currentPlayer.IsDone);
        // The last line's fade is usually still running when FadeInLines ends. The field is
        // checked for null again inside the wait because a tap kills the fade and clears the field
        // in the meantime.
        if (transitionTextTween != null) yield return new WaitUntil(() => transitionTextTween == null || transitionTextTween.IsDone);
        transitionTextTween = null;
        skipCurrentContext = false;
        dialogShowFinish = true;
        conversationShowFinish = true;
    }

    IEnumerator FadeInLines(int count)
    {
        float start = stage.Now;
        for (int t = 0; t < count; t++)
        {
            // Each line is timed from the common start and not from the line before, so late
            // frames do not add up: three lines start at 1, 2 and 3 s.
            float at = start + TransitionLineSeconds * (t + 1);
            while (stage.Now < at)
            {
                if (skipCurrentContext) yield break;
                yield return null;
            }
            // A tap can come in the very frame a line falls due, when the loop above is left
            // without looking at the flag. Starting a fade then would act on a line that
            // ShowAllTransitionLines has already shown.
            if (skipCurrentContext) yield break;
            transitionTextTween = stage.FadeInTransitionLine(t);
        }
    }

    IEnumerator Beginning(AVGConversationSetting c)
    {
        stage.Show(StagePart.TransitionText, false);
        stage.Show(StagePart.BeginningText, true);
        stage.Show(StagePart.NextDialog, true);
        stage.Show(StagePart.ContinueLog, true);
        stage.Show(StagePart.DialogBox, false);
        stage.Show(StagePart.Controls, true);
        stage.SetControlsEnabled(true);
        stage.Show(StagePart.Choices, false);
        stage.Show(StagePart.Holders, false);
        if (string.IsNullOrEmpty(c.changeBG)) stage.RemoveBackground();
        else yield return BackgroundStepIfNeeded(c, hideHoldersFirst: false);
        stage.ParkCG();
        // All lines appear at once as one text, each followed by a line break, so there is nothing
        // to type or hurry and any tap moves on.
        stage.SetBeginning(string.Concat(Lines(c).Select(m => (m.msg ?? "") + "\n")));
        skipCurrentContext = false;
        dialogShowFinish = true;
        conversationShowFinish = true;
    }

    IEnumerator CG(AVGConversationSetting c)
    {
        // Set up front so that a conversation without lines can still be left by a tap once
        // NoMessages marks it finished; every line played clears it again.
        dialogShowFinish = true;
        stage.Show(StagePart.TransitionText, false);
        stage.Show(StagePart.BeginningText, false);
        stage.Show(StagePart.NextDialog, true);
        stage.Show(StagePart.ContinueLog, false);
        stage.Show(StagePart.Controls, true);
        stage.Show(StagePart.Choices, false);
        yield return BackgroundStepIfNeeded(c, hideHoldersFirst: false);
        stage.Show(StagePart.Holders, false);
        stage.CGSwitch(c);
        SetNameText(c);
        var type = CGType;
        // In these two modes the end of the animation starts the next conversation, whether auto
        // mode is on or not. ClickOrAutoToNext also accepts a tap, while AutoToNextOnComplete
        // ignores taps.
        bool moveOnByAnimation = type is AVGConversationCGModeType.ClickOrAutoToNext or AVGConversationCGModeType.AutoToNextOnComplete;
        var messages = Lines(c);
        if (messages.Length == 0)
        {
            NoMessages(c, showNext: false);
            if (moveOnByAnimation) yield return NextAfterAnimation();
            else if (autoSkipCurrentContext) PlayNextConversation();
            yield break;
        }
        for (int i = 0; i < messages.Length; i++)
        {
            yield return PlayConversationMessage(c, messages[i]);
            if (i < messages.Length - 1)
            {
                // Only ClickToNext pauses between lines. In the other modes the next line follows
                // as soon as PlayConversationMessage returns, after typing and voice.
                if (type == AVGConversationCGModeType.ClickToNext) yield return WaitForNextConversation();
                continue;
            }
            conversationShowFinish = true;
            if (moveOnByAnimation) yield return NextAfterAnimation();
            else
            {
                if (type == AVGConversationCGModeType.ClickToNext) yield return WaitForNextConversation();
                if (autoSkipCurrentContext) PlayNextConversation();
            }
        }
    }

    IEnumerator NextAfterAnimation()
    {
        // Without a skeleton there is no animation to wait for and the next conversation starts at
        // once. Testing for it again in the wait keeps the routine from hanging if the skeleton
        // goes away.
        if (stage.HasCGSkeleton) yield return new WaitUntil(() => !stage.HasCGSkeleton || stage.CGTrack0Complete);
        PlayNextConversation();
    }

    /// <summary>
    /// Shows one line: logs it, applies its start effects, types it, plays its voice and returns
    /// when the line may be left. The pause for the reader between lines is not included; callers
    /// add WaitForNextConversation.
    /// </summary>
    IEnumerator PlayConversationMessage(AVGConversationSetting c, AVGMessageSetting message)
    {
        dialogShowFinish = false;
        skipCurrentContext = false;
        messageStartTime = stage.Now;
        var speaker = StoryText.Substitute(c.displayName, userName());
        var text = StoryText.Substitute(message.msg, userName());
        // A line with neither speaker nor text hides the dialog box and stays out of the backlog,
        // but its effects and voice still run.
        bool shown = !string.IsNullOrEmpty(c.displayName) || !string.IsNullOrEmpty(message.msg);
        if (shown) logList.Add((speaker, text));
        var effects = string.IsNullOrEmpty(message.effect) ? null : AVGEffectParser.Parse(message.effect);
        if (effects != null) AVGEffector.Apply(effects, atStart: true, stage.Effects);
        stage.Show(StagePart.DialogBox, shown);

        currentPlayer?.Stop();
        bool typingEnded = false;
        // Runs once per line, when typing has run through or a tap cut it short. It shows the full
        // text and applies the effects meant for the end of the line.
        void EndTyping()
        {
            if (typingEnded) return;
            typingEnded = true;
            // The tap that completed the text is used up here; left set, it would also end the
            // wait for the voice and the pause after the line.
            skipCurrentContext = false;
            dialogShowFinish = true;
            // End has already cleared the text, so it must not be written again, and no effect may
            // start.
            if (Ended) return;
            stage.SetContent(StoryText.AfterLastSeparator(text));
            if (effects != null) AVGEffector.Apply(AVGEffectParser.Parse(message.effect), atStart: false, stage.Effects);
        }
        var typing = stage.StartRoutine(Typing(text));
        typing.Completed += EndTyping;
        // Typing may finish before the handler is attached, as with an empty text, which never
        // yields. typingEnded keeps the two paths from running the body twice.
        if (typing.IsDone) EndTyping();
        currentPlayer = typing;

        stage.StopVoice();
        stage.PlayVoice(message.vocal, length => currentVoiceLength = length);
        // The text must be complete in every case. With a 4 s voice and typing done at 2 s, the
        // line ends by itself after 4 s, or at once on a tap at 2.5 s. A tap within the first
        // second stays pending until that second has passed.
        yield return new WaitUntil(() => dialogShowFinish && (
            skipCurrentContext && stage.Now - messageStartTime > 1 ||
            currentVoiceLength == null ||
            stage.Now - messageStartTime > currentVoiceLength));
    }

    IEnumerator Typing(string text)
    {
        for (int k = 0; k < text.Length;)
        {
            if (skipCurrentContext) yield break;
            float now = stage.Now;
            // Speed and speedX are read for every character, so a change acts in the middle of a
            // line: with Speed 1 and speedX 2 the step is 0.025 s. At most one character is added
            // per frame, however high the speed.
            if (now >= lastSpeechTime + CharacterSeconds / Speed / speedX)
            {
                lastSpeechTime = now;
                // The slice ends before character k, so the loop stops one character short of the
                // whole text; EndTyping shows the rest.
                stage.SetContent(StoryText.AfterLastSeparator(text[..k]));
                k++;
            }
            yield return null;
        }
    }

    IEnumerator WaitForNextConversation()
    {
        // In manual mode this ends on a tap, or when auto mode is armed meanwhile; in the latter
        // case the auto pause below still applies. A tap left pending from the voice wait passes
        // both waits at once.
        if (!autoSkipCurrentContext) yield return new WaitUntil(() => skipCurrentContext || autoSkipCurrentContext);
        if (!autoSkipCurrentContext) yield break;
        float until = stage.Now + AutoWaitSeconds;
        yield return new WaitUntil(() => skipCurrentContext || stage.Now >= until);
    }

    IEnumerator WaitSeconds(float seconds)
    {
        float until = stage.Now + seconds;
        yield return new WaitUntil(() => stage.Now >= until);
    }

    void SetNameText(AVGConversationSetting c) => stage.SetName(StoryText.Substitute(c.displayName, userName()));

    void SetChoiceButton(AVGConversationSetting c)
    {
        // Missing rows stay in the list as null, so that button k still matches optionIds[k]. Such
        // a button has an empty text and ends the story only if it is chosen.
        var options = (c.optionIds ?? []).Select(id => row(id)).ToList();
        // A button shows the first line of the conversation it leads to.
        var texts = options.Select(o => Lines(o) is { Length: > 0 } m ? StoryText.Substitute(m[0].msg, userName()) : "").ToList();
        stage.SetChoices(texts, k =>
        {
            stage.Show(StagePart.Choices, false);
            stage.Show(StagePart.NextDialog, false);
            if (options[k] == null) EndBroken($"no option conversation {c.optionIds![k]}");
            else StartLoadAndPlay(options[k]);
        });
    }

    // ---------------- controls ----------------

    public void SetCurrentAutoMode(AVGAutoMode mode)
    {
        currentAutoMode = mode;
        stage.SetAutoButton(mode);
        // An earlier timer must go first: after a quick change back to Manual it would otherwise
        // still switch auto on. Changing from one auto mode to another leaves
        // autoSkipCurrentContext set, so playback does not pause.
        onClickAutoButtonDisposable?.Stop();
        onClickAutoButtonDisposable = null;
        if (mode == AVGAutoMode.Manual)
        {
            autoSkipCurrentContext = false;
            return;
        }
        onClickAutoButtonDisposable = stage.StartRoutine(ArmAuto());
    }

    IEnumerator ArmAuto()
    {
        yield return WaitSeconds(AutoArmSeconds);
        autoSkipCurrentContext = true;
    }

    public void OnClickAutoButton() => SetCurrentAutoMode(StoryText.NextAutoMode(currentAutoMode));

    public void StartAuto()
    {
        // Does nothing when the mode is already AutoX1, so repeated calls do not restart the
        // arming delay.
        if (currentAutoMode != AVGAutoMode.AutoX1) SetCurrentAutoMode(AVGAutoMode.AutoX1);
    }

    /// <summary>A tap on the story.</summary>
    public void OnClickContext()
    {
        if (currentConversation is not { } c || Ended) return;
        switch (c.avgMode)
        {
            case AVGConversationMode.Transition:
                if (dialogShowFinish)
                {
                    PlayNextConversation();
                    return;
                }
                // The fade is killed before all lines are shown, so that it cannot go on changing
                // a line that is already complete.
                transitionTextTween?.Kill();
                transitionTextTween = null;
                skipCurrentContext = true;
                stage.ShowAllTransitionLines();
                return;
            case AVGConversationMode.Basic:
                // With choices a tap can only hurry the text; the way out is through a button.
                TapToNext(dialogShowFinish && conversationShowFinish && !HasChoices(c));
                return;
            case AVGConversationMode.Beginning:
                PlayNextConversation();
                return;
            case AVGConversationMode.CG:
                switch (CGType)
                {
                    case AVGConversationCGModeType.ClickToNext or AVGConversationCGModeType.ClickOrAutoToNext:
                        TapToNext(dialogShowFinish && conversationShowFinish);
                        return;
                    case AVGConversationCGModeType.ClickToNextOnComplete:
                        // Here only the animation counts: a tap before it completes is ignored,
                        // and one after it moves on even if lines are still being typed.
                        if (stage.HasCGSkeleton && stage.CGTrack0Complete) MoveOn();
                        return;
                }
                return;
        }
    }

    void TapToNext(bool done)
    {
        if (done) MoveOn();
        else skipCurrentContext = true;
    }

    void MoveOn()
    {
        // Both routines stop before the next load begins; otherwise the old conversation could go
        // on typing or advance while its successor loads.
        currentConversationDisposable?.Stop();
        currentPlayer?.Stop();
        PlayNextConversation();
    }

    public void PlayNextConversation()
    {
        if (currentConversation is not { } c || Ended) return;
        if (string.IsNullOrEmpty(c.nextConversationId))
        {
            // The regular end of the chain, which unlike a skip does not stop voice and sound
            // effects.
            End(stopSounds: false);
            return;
        }
        if (row(c.nextConversationId) is { } next) StartLoadAndPlay(next);
        else EndBroken($"no conversation {c.nextConversationId} after {c.id}");
    }

    public void OnClickSkipButton()
    {
        if (currentConversation is not { } c || HasChoices(c) || Ended) return;
        // The result has four outcomes: a row to land on with a background to set first, a row
        // alone, a reason the chain is broken, or none of these, which skips the whole story.
        var target = StorySkip.Follow(c, row);
        if (target.PlayRow is { } r && target.Background is { } bg) stage.StartRoutine(SkipOnto(r, bg));
        else if (target.PlayRow is { } r2) StartLoadAndPlay(r2);
        else if (target.Reason != null) EndBroken(target.Reason);
        else SkipStory();
    }

    // The background the skipped conversations would have left, then the landing.
    IEnumerator SkipOnto(AVGConversationSetting landing, string background)
    {
        stage.Show(StagePart.TransitionText, false);
        stage.Show(StagePart.BeginningText, false);
        // A conversation holding nothing but the background is enough here, and lets the skip use
        // the same check and wait as normal play.
        yield return BackgroundStepIfNeeded(new AVGConversationSetting { changeBG = background }, hideHoldersFirst: true);
        StartLoadAndPlay(landing);
    }

    public void SkipStory() => End(stopSounds: true);

    /// <summary>A story whose data leads nowhere ends as a skip does, so the player is never trapped.</summary>
    public void EndBroken(string reason)
    {
        // Tested here as well as in End, so that a story already over does not log a warning.
        if (Ended) return;
        Logger.Warning("story ends: " + reason);
        SkipStory();
    }

    void End(bool stopSounds)
    {
        if (Ended) return;
        // Set before anything else, so that a finish action or routine callback that tries to end
        // the story again returns at once and the actions run only once.
        Ended = true;
        if (stopSounds)
        {
            stage.StopSfx();
            stage.StopVoice();
        }
        currentConversationDisposable?.Stop();
        currentPlayer?.Stop();
        onClickAutoButtonDisposable?.Stop();
        stage.SetContent("");
        stage.SetName("");
        // The copy lets an action change the list while it is being walked. A failing action is
        // logged and passed over, so the remaining ones and stage.Finish still run.
        foreach (var action in onStoryFinish.ToArray())
        {
            try { action(); }
            catch (Exception e) { Logger.Warning("story finish action failed: " + e); }
        }
        stage.Finish();
    }
}
