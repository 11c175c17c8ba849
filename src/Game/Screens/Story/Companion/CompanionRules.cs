using System.Globalization;
using Game.Data.Modes;
using Game.Settings;

namespace Game.Screens.Story.Companion;

/// <summary>What one tap on a touch area of the tap game did.</summary>
public enum TapResult
{
    /// <summary>During the flash: nothing happens.</summary>
    Ignored,
    /// <summary>The cost cannot be paid: alert and redirect.</summary>
    CannotPay,
    /// <summary>A scoring tap below the current target: reaction and line follow.</summary>
    Scored,
    /// <summary>A scoring tap that reached the phase-2 threshold: the batch goes, the flash starts.</summary>
    ReachedPhase2,
    /// <summary>A scoring tap that reached the target: the batch goes, the ending story plays.</summary>
    ReachedTarget,
    /// <summary>A tap on a non-scoring area.</summary>
    Missed,
}

/// <summary>
/// The tap game's score and hints, without a tree: the local score, the scoring taps not sent yet, the misses in a
/// row, the current target and the scoring areas still to hint. The page applies the effects a result names.
/// </summary>
public sealed class SecretaryTapScore
{
    public static readonly string[] addScoreStringNames = ["_happy", "_flirty"];
    public static readonly string[] allClickableAreaStringNames = ["_happy", "_flirty", "_unhappy"];
    public const int MissesBeforeHint = 10;

    public int gameScoreEarn, phase2Score, gameTargetScore;
    public bool isReviewMode;
    public int localScore, localClickCount, failCount, targetScore;
    /// <summary>The indices (in the pose's area list) of the scoring areas not hinted yet.</summary>
    public readonly List<int> hintsParent = new();
    readonly List<int> _scoringAreas = new();

    public static bool IsScoring(string actionName) => addScoreStringNames.Any(p => actionName.Contains(p, StringComparison.Ordinal));

    /// <summary>A new game of a chapter row; a saved score (outside review mode) resumes it, in phase 2 from the threshold.</summary>
    public void Setup(ApostleChapterSetting setting, bool review, UserApostleGameRecord? record)
    {
        (gameScoreEarn, phase2Score, gameTargetScore, isReviewMode) = (setting.gameScoreEarn, setting.phase2Score, setting.gameTargetScore, review);
        failCount = 0;
        localClickCount = 0;
        localScore = !review && record != null ? record.score : 0;
        targetScore = localScore < phase2Score ? phase2Score : gameTargetScore;
        hintsParent.Clear();
    }

    /// <summary>The pose the game shows: 1 below the threshold, 2 from it.</summary>
    public int Pose => localScore < phase2Score ? 1 : 2;

    /// <summary>The bar's share of the target, 0..1.</summary>
    public float Progress => gameTargetScore <= 0 ? 1 : Math.Clamp((float)localScore / gameTargetScore, 0, 1);

    public string ProgressText => ((int)(Progress * 100)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>The areas of a newly loaded pose, by name: the scoring ones are the hints.</summary>
    public void SetAreas(IReadOnlyList<string> names)
    {
        _scoringAreas.Clear();
        for (int i = 0; i < names.Count; i++) if (IsScoring(names[i])) _scoringAreas.Add(i);
        hintsParent.Clear();
        hintsParent.AddRange(_scoringAreas);
    }

    /// <summary>
    /// One tap. <paramref name="hint"/> is the area to mark when a miss earns a hint (the 11th miss in a row with
    /// areas left to hint), else -1.
    /// </summary>
    public TapResult Tap(string actionName, bool inFlash, bool canPay, out int hint)
    {
        hint = -1;
        if (inFlash) return TapResult.Ignored;
        if (!isReviewMode && !canPay) return TapResult.CannotPay;
        if (!IsScoring(actionName))
        {
            failCount++;
            if (failCount > MissesBeforeHint && hintsParent.Count > 0)
            {
                hint = hintsParent[0];
                hintsParent.RemoveAt(0);
                failCount = 0;
            }
            return TapResult.Missed;
        }
        failCount = 0;
        localScore += gameScoreEarn;
        localClickCount++;
        hintsParent.Clear();
        hintsParent.AddRange(_scoringAreas);
        if (localScore < targetScore) return TapResult.Scored;
        if (localScore >= gameTargetScore) return TapResult.ReachedTarget;
        if (localScore >= phase2Score)
        {
            targetScore = gameTargetScore;
            return TapResult.ReachedPhase2;
        }
        return TapResult.Scored;
    }

    /// <summary>The scoring taps to send now (none in review mode); the count starts again.</summary>
    public int TakeBatch()
    {
        if (localClickCount <= 0 || isReviewMode) return 0;
        var n = localClickCount;
        localClickCount = 0;
        return n;
    }
}

/// <summary>The white flash between the poses: in, held, out, finished; the climax is pushed once, when fully white.</summary>
public sealed class FlashState
{
    public const float HoldSeconds = 0.7f;

    public enum Phase { Idle, In, Held, Out, Finished }

    public Phase phase { get; private set; } = Phase.Idle;
    public float alpha { get; private set; }
    float _duration = 2, _time;

    public void Start(float duration)
    {
        _duration = Math.Max(0.01f, duration);
        _time = 0;
        alpha = 0;
        phase = Phase.In;
    }

    public enum Event { None, Climax, Finished }

    /// <summary>Moves the flash on by <paramref name="dt"/>; tells the moment it turned white and the moment it was over.</summary>
    public Event Step(float dt)
    {
        var half = _duration * 0.5f;
        _time += dt;
        switch (phase)
        {
            case Phase.In:
                alpha = Math.Min(1, _time / half);
                if (_time < half) return Event.None;
                (phase, _time, alpha) = (Phase.Held, 0, 1);
                return Event.Climax;
            case Phase.Held:
                if (_time < HoldSeconds) return Event.None;
                (phase, _time) = (Phase.Out, 0);
                return Event.None;
            case Phase.Out:
                alpha = Math.Max(0, 1 - _time / half);
                if (_time < half) return Event.None;
                (phase, alpha) = (Phase.Finished, 0);
                return Event.Finished;
            default:
                return Event.None;
        }
    }
}

/// <summary>One change of the animation on track 0: set or queue an animation, looping or once.</summary>
public readonly record struct AnimationStep(bool Queue, string Name, bool Loop);

/// <summary>How a tap changes the companion's animation: enter an area's reaction, keep it, or leave the old one first.</summary>
public static class SecretaryReactions
{
    /// <summary>
    /// The steps for a tap on <paramref name="actionName"/> while <paramref name="current"/> plays, and whether the
    /// 2 s leave timer restarts. Nothing changes during a transition or for an area without its animation.
    /// </summary>
    public static (List<AnimationStep> steps, bool restartLeave) Plan(string? current, string actionName, Func<string, bool> has)
    {
        var steps = new List<AnimationStep>();
        if (current == null || current.Contains("_in", StringComparison.Ordinal) || current.Contains("_out", StringComparison.Ordinal) || !has(actionName))
            return (steps, false);
        if (current == actionName) return (steps, has(actionName + "_out"));
        bool hasIn = has(actionName + "_in");
        if (has(current + "_out"))
        {
            steps.Add(new(false, current + "_out", false));
            if (hasIn) steps.AddRange([new(true, actionName + "_in", false), new(true, actionName, true)]);
            else steps.AddRange([new(true, actionName, false), new(true, "idle", true)]);
            return (steps, hasIn);
        }
        if (hasIn) steps.AddRange([new(false, actionName + "_in", false), new(true, actionName, true)]);
        else steps.AddRange([new(false, actionName, false), new(true, "idle", true)]);
        return (steps, hasIn);
    }

    /// <summary>When the leave timer runs out: leave the reaction now playing through its "_out", when it has one.</summary>
    public static List<AnimationStep> Leave(string? current, Func<string, bool> has) =>
        current != null && has(current + "_out") ? [new(false, current + "_out", false), new(true, "idle", true)] : [];
}

public enum ConversationStatus { idle = 0, reaction = 1, double_click = 2, cooldown = 3, conversation = 4 }

/// <summary>
/// When the companion speaks in the tap game: two taps on one area within the reaction window, then a tap within
/// the cooldown window, speaks the last area's line; then 8 s pass before another can. Driven by the page's clock.
/// </summary>
public sealed class SecretaryLineMachine
{
    public const float reactionInterval = 2f, cooldownInterval = 1f, CONV_TIME = 8f;

    public ConversationStatus converStatus { get; private set; } = ConversationStatus.idle;
    public string reactionArea { get; private set; } = "";
    double? _reactionAt, _cooldownAt, _conversationAt;
    public readonly List<string> log = new();

    /// <summary>A tap on an area at <paramref name="now"/>; returns the area whose line plays now, or null.</summary>
    public string? Tap(string name, double now)
    {
        Tick(now);
        switch (converStatus)
        {
            case ConversationStatus.idle:
                Enter(name, now);
                return null;
            case ConversationStatus.reaction when name == reactionArea:
                converStatus = ConversationStatus.double_click;
                Log("into double click: " + name);
                return null;
            case ConversationStatus.reaction:
            case ConversationStatus.double_click when name != reactionArea:
                Enter(name, now);
                Log("reaction change area :" + name);
                return null;
            case ConversationStatus.cooldown:
                _cooldownAt = null;
                converStatus = ConversationStatus.conversation;
                _conversationAt = now + CONV_TIME;
                Log("play conversation :" + name);
                return name;
            default:
                return null;
        }
    }

    /// <summary>Runs out the windows that ended by <paramref name="now"/>.</summary>
    public void Tick(double now)
    {
        if (_reactionAt is { } r && now >= r)
        {
            _reactionAt = null;
            if (converStatus == ConversationStatus.double_click)
            {
                converStatus = ConversationStatus.cooldown;
                _cooldownAt = r + cooldownInterval;
                Log("into cooldown");
            }
            else
            {
                ToIdle();
                Log("rection time out");
            }
        }
        if (_cooldownAt is { } c && now >= c)
        {
            _cooldownAt = null;
            ToIdle();
            Log("cooldown time up");
        }
        if (_conversationAt is { } v && now >= v)
        {
            _conversationAt = null;
            ToIdle();
        }
    }

    void Enter(string name, double now)
    {
        converStatus = ConversationStatus.reaction;
        reactionArea = name;
        _reactionAt = now + reactionInterval;
    }

    void ToIdle()
    {
        converStatus = ConversationStatus.idle;
        reactionArea = "";
    }

    void Log(string text)
    {
        log.Add(text);
        Game.Core.Logger.Debug(text);
    }
}

/// <summary>Which animation sound events play: none while a voice line is on, every second one in the idle animation.</summary>
public sealed class SecretarySoundThinning
{
    public double muteSpineSoundTime;
    public int playsoundCount;

    /// <summary>The sound name to play for an event, or null.</summary>
    public string? Handle(string eventName, string? text, string animation, double now)
    {
        if (eventName != "PlaySound") return null;
        if (muteSpineSoundTime - now > 0) return null;
        bool idle = animation.Contains("idle", StringComparison.Ordinal);
        if (idle && playsoundCount == 1)
        {
            playsoundCount = 0;
            return null;
        }
        var name = (text ?? "").Trim('\r', '\n');
        playsoundCount = idle ? 1 : 0;
        return name.Length > 0 ? name : null;
    }
}

/// <summary>The state a date block shows for the companion's record.</summary>
public enum StoryBlockState { NoRecord, Unlocked, NextToUnlock, Locked }

public static class SecretaryDates
{
    public static StoryBlockState BlockState(ApostleChapterSetting row, UserApostleRecord? record)
    {
        if (record == null) return StoryBlockState.NoRecord;
        if (record.chapter >= row.chapterId) return StoryBlockState.Unlocked;
        if (IsNextToUnlock(row, record)) return StoryBlockState.NextToUnlock;
        return StoryBlockState.Locked;
    }

    public static bool IsNextToUnlock(ApostleChapterSetting row, UserApostleRecord record) =>
        record.chapter + 1 == row.chapterId && record.relationshipLevel >= row.requireRelationshipLevel && record.level >= row.requireObeyLevel;

    /// <summary>Whether a locked chapter waits only for the one before it: its level and relationship are met.</summary>
    public static bool WaitsForPreviousChapter(ApostleChapterSetting row, UserApostleRecord? record) =>
        record != null && record.chapter + 1 < row.chapterId && record.relationshipLevel >= row.requireRelationshipLevel && record.level >= row.requireObeyLevel;

    /// <summary>The percent of a tap game's hint: "0.00%" to "100.00%".</summary>
    public static string GamePercent(UserApostleGameRecord game, int target) =>
        (Math.Clamp(target <= 0 ? 1f : (float)game.score / target, 0, 1) * 100).ToString("0.00", CultureInfo.InvariantCulture) + "%";

    /// <summary>A chapter reward cell: the bar, whether the text is "complete", the claim and the redirect buttons; null keeps the cell as it is.</summary>
    public static RewardCellView? RewardCell(ApostleChapterSetting row, UserApostleRecord? record, UserApostleGameRecord? game)
    {
        if (record == null || record.chapter < row.chapterId) return new RewardCellView(0, false, false, true);
        bool claimed = record.rewardClaimed?.Contains(row.chapterId) == true;
        if (row.gameMode == ApostleChapterGameMode.TAP_GAME)
        {
            if (game == null) return null;
            return new RewardCellView(game.finished ? 1 : 0, game.finished, game.finished && !claimed, !game.finished);
        }
        return new RewardCellView(1, true, !claimed, false);
    }

    /// <summary>The chapter to finish when the companion page shows: the record's chapter when it was played through but not finished.</summary>
    public static ApostleChapterSetting? ChapterToFinish(IEnumerable<ApostleChapterSetting> rows, UserApostleRecord record, UserApostleGameRecord? game)
    {
        foreach (var row in rows)
        {
            if (row.chapterId != record.chapter || row.unlockRelationshipLevel <= record.relationshipLevel) continue;
            if (row.gameMode == ApostleChapterGameMode.AVG) return row;
            if (game is { finished: true }) return row;
        }
        return null;
    }
}

public readonly record struct RewardCellView(float Bar, bool Complete, bool Claim, bool Redirect);

/// <summary>What a gift tap does.</summary>
public enum GiftDecision { TopLevel, Redirect, NoRow, Send }

public static class SecretaryGifts
{
    public static GiftDecision Decide(bool topLevel, bool canPay, bool hasRow) =>
        topLevel ? GiftDecision.TopLevel : !canPay ? GiftDecision.Redirect : !hasRow ? GiftDecision.NoRow : GiftDecision.Send;
}

/// <summary>The chat energy between the server's records: the steps regenerated since the last one, and the wait to the next.</summary>
public static class SecretaryEnergy
{
    /// <summary>
    /// Adds the whole periods passed to the record, below the maximum (the record is changed in place); returns the
    /// seconds to the next step, or null at the maximum (no timer).
    /// </summary>
    public static long? Predict(UserApostleSystemRecord record, ApostleSystemSetting system, DateTime now)
    {
        if (system.regenPeriod > 0)
        {
            var n = (long)Math.Floor((now - record.lastRegenTime).TotalSeconds / system.regenPeriod);
            if (n > 0 && record.energy < system.maxConversationEnergy)
            {
                record.energy = (int)Math.Min(system.maxConversationEnergy, record.energy + n * system.regenAmount);
                record.lastRegenTime = record.lastRegenTime.AddSeconds(n * system.regenPeriod);
            }
        }
        if (record.energy >= system.maxConversationEnergy) return null;
        return (long)Math.Abs(Math.Floor((record.lastRegenTime.AddSeconds(system.regenPeriod) - now).TotalSeconds));
    }

    /// <summary>Seconds as "hh:mm:ss".</summary>
    public static string Clock(long seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return ((int)t.TotalHours).ToString("00", CultureInfo.InvariantCulture) + ":" + t.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":"
            + t.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }
}

/// <summary>The chat's topics: one line per category, drawn from the lines open at the level, in the order the shuffle gives.</summary>
public static class SecretaryTopics
{
    public static List<ApostleTalkConversation> Build(IEnumerable<ApostleTalkConversation> lines, Random random)
    {
        var list = lines.ToList();
        Shuffle(list, random);
        var topics = new List<ApostleTalkConversation>();
        foreach (var line in list)
            if (!topics.Exists(t => t.messageCat == line.messageCat)) topics.Add(line);
        return topics;
    }

    /// <summary>The game's in-place shuffle (swap n − 1 with a uniform k in [0, n)) on a given generator.</summary>
    public static void Shuffle<T>(IList<T> list, Random random)
    {
        for (var n = list.Count; n > 1; n--)
        {
            var k = random.Next(n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }
}

/// <summary>One side of the rise popup: badge, level and relationship name.</summary>
public readonly record struct RiseSide(int RelationshipLevel, int Level);

/// <summary>What the rise popup shows: a relationship rise has both sides and the arrow; a level rise the new values only.</summary>
public readonly record struct RiseView(bool Relationship, string HeadlineKey, RiseSide First, RiseSide? After)
{
    public static RiseView Of(bool relationship, UserApostleRecord old, UserApostleRecord now) => relationship
        ? new(true, "Secretary_relationshipup_text", new(old.relationshipLevel, old.level), new(now.relationshipLevel, now.level))
        : new(false, "Secretary_levelup_text", new(now.relationshipLevel, now.level), null);

    public static string BadgeName(int relationshipLevel) => "Secretary_loveLevel_badge_" + relationshipLevel.ToString("00", CultureInfo.InvariantCulture);
}
