using Game.Settings;

namespace Game.Screens.Modes.MiniGames;

/// <summary>The grades of a rhythm-game note.</summary>
public enum MiniGame2NoteGrade { None = -1, Poor = 1, Nice = 2, Great = 3, Fever = 4 }

/// <summary>The rhythm game's states.</summary>
public enum MiniGame2Status { Ready = 0, Playing = 1, Fever = 2, Ended = 3 }

/// <summary>Which way the character's holder shakes.</summary>
public enum ShakeDirection { Anywhere = 0, Vertical = 1, Horisonal = 2 }

/// <summary>The result of a timing shot; a portion's option id is one of them.</summary>
public enum MiniGame1Result { Fail = 1, Nice = 2, Perfect = 3, None = 99 }

/// <summary>
/// The rhythm game's arithmetic: the note time that quickens with the Greats, the grade of a tap by the circle's scale,
/// the points of a grade, and the shakes of the character's events.
/// </summary>
public static class MiniGame2Rules
{
    public const int MAX_NOTE_COUNT = 20;
    public const float FEVER_TAP_INTERVAL = 0.05f;
    public const float GreatScale = 1.15f, NiceScale = 1.3f;

    /// <summary>sec × value^(greats / param, truncated), to one decimal (halves to even), at least 0; 0 without a setting.</summary>
    public static float NoteDuration(MiniGameSetting? setting, int greats)
    {
        if (setting == null) return 0;
        var speed = setting.speed is { Length: > 0 } s ? s[0] : null;
        int e = speed == null || speed.param == 0 ? 0 : greats / speed.param;
        var value = speed?.value ?? 1f;
        var time = setting.sec * MathF.Pow(value, e);
        return MathF.Max(0, (float)Math.Round(time, 1, MidpointRounding.ToEven));
    }

    /// <summary>At most 1.15 Great, at most 1.3 Nice, Poor above.</summary>
    public static MiniGame2NoteGrade Grade(float scaleY) =>
        scaleY <= GreatScale ? MiniGame2NoteGrade.Great : scaleY <= NiceScale ? MiniGame2NoteGrade.Nice : MiniGame2NoteGrade.Poor;

    /// <summary>The score of the first option row of game 2 whose key is <paramref name="key"/> (any case); 0 when none.</summary>
    public static int OptionScore(IEnumerable<MiniGameOptionSetting> options, string key) =>
        options.FirstOrDefault(o => o.gameType == 2 && string.Equals(o.scoreKey, key, StringComparison.OrdinalIgnoreCase))?.score ?? 0;

    /// <summary>Great scores "GREAT", Nice "NICE", anything else "POOR".</summary>
    public static string ScoreKey(MiniGame2NoteGrade grade) => grade switch
    {
        MiniGame2NoteGrade.Great => "GREAT",
        MiniGame2NoteGrade.Nice => "NICE",
        _ => "POOR",
    };

    /// <summary>A "Shake" event's value: 1–4 a quarter-second shake everywhere of 24, 48, 96, 192 (others keep the range); 0 and 5 a short one, up and down or sideways.</summary>
    public static (float seconds, float range, ShakeDirection direction) Shake(int value, float range) => value switch
    {
        0 => (0.06667f, 18, ShakeDirection.Vertical),
        5 => (0.06667f, 18, ShakeDirection.Horisonal),
        1 => (0.25f, 24, ShakeDirection.Anywhere),
        2 => (0.25f, 48, ShakeDirection.Anywhere),
        3 => (0.25f, 96, ShakeDirection.Anywhere),
        4 => (0.25f, 192, ShakeDirection.Anywhere),
        _ => (0.25f, range, ShakeDirection.Anywhere),
    };

    /// <summary>One shake offset: each moved axis a draw within ±r/8 when r is above 18, else within −r … 0.</summary>
    public static System.Numerics.Vector2 ShakeOffset(float range, ShakeDirection direction, Random random)
    {
        float Draw() => range > 18 ? (float)(random.NextDouble() * (range / 4) - range / 8) : (float)(-random.NextDouble() * range);
        return direction switch
        {
            ShakeDirection.Vertical => new(0, Draw()),
            ShakeDirection.Horisonal => new(Draw(), 0),
            _ => new(Draw(), Draw()),
        };
    }
}

/// <summary>The timing-shot game's arithmetic: the portion an arrow stands in, and the arrow's speed.</summary>
public static class MiniGame1Rules
{
    /// <summary>
    /// The option of the first portion (bottom to top) whose running top is at or above <paramref name="y"/>, on a bar
    /// <paramref name="barHeight"/> high; none when the arrow stands above every portion.
    /// </summary>
    public static int? Portion(IReadOnlyList<MiniGamePortion>? portions, float y, float barHeight)
    {
        int sum = 0;
        foreach (var p in portions ?? [])
        {
            sum += p.portion;
            if (y <= sum * barHeight / 100f) return p.optionId;
        }
        return null;
    }

    /// <summary>
    /// How much longer one run of the arrow takes: 3 / x, x being 3 plus the values of the entries that apply (a score entry
    /// from its score on, a shots entry once that few shots are left). Below 1 the arrow runs faster.
    /// </summary>
    public static float DurationFactor(IEnumerable<MiniGameSpeed>? speed, int score, int shotsLeft)
    {
        float x = 3;
        foreach (var s in speed ?? [])
        {
            if (s.type == SpeedType.SCORE && score >= s.param) x += s.value;
            else if (s.type == SpeedType.REMAIN_CHANCE && shotsLeft <= s.param) x += s.value;
        }
        return x <= 0 ? 1 : 3 / x;
    }

    /// <summary>The capitalised name a shot's result is sent as.</summary>
    public static string Name(MiniGame1Result result) => result.ToString().ToUpperInvariant();
}
