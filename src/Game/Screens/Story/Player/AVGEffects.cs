using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Game.Core;

namespace Game.Screens.Story.Player;

/// <summary>One stage effect of a line: its id and its parameters (null when the text says so explicitly).</summary>
public sealed record AVGEffectSetting(int id, IReadOnlyDictionary<string, string>? effectParams);

/// <summary>
/// Reads a line's effect text, a JSON array of {id, effectParams}. Text that is not an array, and records whose id
/// is not a whole number or whose parameters are neither null nor a map of texts, are skipped and logged once per
/// text: the line still plays.
/// </summary>
public static class AVGEffectParser
{
    static readonly HashSet<string> Logged = new(StringComparer.Ordinal);
    static readonly IReadOnlyDictionary<string, string> Empty = new Dictionary<string, string>();

    public static List<AVGEffectSetting> Parse(string? text)
    {
        var list = new List<AVGEffectSetting>();
        if (string.IsNullOrWhiteSpace(text)) return list;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e)
        {
            LogOnce(text, "is not JSON: " + e.Message);
            return list;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                LogOnce(text, "is not an array");
                return list;
            }
            bool bad = false;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (Record(e) is { } record) list.Add(record);
                else bad = true;
            }
            if (bad) LogOnce(text, "has records without a whole-number id or with parameters that are not a map of texts; they are skipped");
        }
        return list;
    }

    static AVGEffectSetting? Record(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (!e.TryGetProperty("id", out var idEl) || idEl.ValueKind != JsonValueKind.Number || !idEl.TryGetInt32(out var id)) return null;
        if (!e.TryGetProperty("effectParams", out var p)) return new(id, Empty);
        if (p.ValueKind == JsonValueKind.Null) return new(id, null);
        if (p.ValueKind != JsonValueKind.Object) return null;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var kv in p.EnumerateObject())
        {
            if (kv.Value.ValueKind != JsonValueKind.String) return null;
            map[kv.Name] = kv.Value.GetString()!;
        }
        return new(id, map);
    }

    static void LogOnce(string text, string what)
    {
        lock (Logged)
            if (!Logged.Add(text)) return;
        Logger.Warning($"story effect text {what}: {text}");
    }
}

/// <summary>What an effect moves.</summary>
public enum EffectTarget { Focused, Background, FlashOverlay, TopColor, TopImage }

public enum EffectProp { X, Y, Position, Scale, Alpha, Color }

/// <summary>The template's curves an effect eases along; Default is the tweening library's own ease.</summary>
public enum EffectCurve { Default, Shake0, Shake3, Shake4, Shake5, Focus0, TopColor }

/// <summary>The stage as the effect interpreter drives it: tweens, overlays, timers and sound.</summary>
public interface IAVGEffectSink
{
    /// <summary>A holder is in focus (the position is one of the holders).</summary>
    bool HasFocused { get; }
    /// <summary>The target's local position now.</summary>
    Vector2 LocalPosition(EffectTarget target);
    /// <summary>The focused holder's position when the story started.</summary>
    Vector2 FocusedStartPosition { get; }
    /// <summary>From <paramref name="from"/> (set at once; null: the current value) to <paramref name="to"/>; scalars use X.</summary>
    void Tween(EffectTarget target, EffectProp prop, Vector4? from, Vector4 to, float duration, EffectCurve curve = EffectCurve.Default, Action? onComplete = null);
    void Set(EffectTarget target, EffectProp prop, Vector4 value);
    void Show(EffectTarget target, bool shown);
    /// <summary>Runs the action after a delay; the timer ends with the story.</summary>
    void After(float seconds, Action action);
    /// <summary>Waits, sets the background picture at that path, waits again.</summary>
    void ChangeBG(string path, float waitSeconds);
    void PlayBgm(string name);
    void StopSfx();
    /// <summary>Plays a sound by name and keeps its path to release with the story.</summary>
    void PlaySfx(string name);
    void SetBgmVolume(float volume);
    float StoredMusicVolume { get; }
    /// <summary>The focused holder back to its start, typing speed 1, the top overlays hidden.</summary>
    void EffectorReset();
}

/// <summary>
/// Applies a line's effects: each decides by id and parameters whether it acts when the line starts (before
/// typing) or when its typing ends. Ids without an effect do nothing.
/// </summary>
public static class AVGEffector
{
    enum Phase { Gated, StartOnly, EndOnly }

    static readonly Dictionary<int, Phase> Phases = new()
    {
        [7] = Phase.Gated, [8] = Phase.Gated, [9] = Phase.StartOnly, [14] = Phase.StartOnly, [15] = Phase.StartOnly,
        [16] = Phase.EndOnly, [17] = Phase.EndOnly, [18] = Phase.EndOnly, [19] = Phase.EndOnly, [20] = Phase.StartOnly,
        [22] = Phase.Gated, [29] = Phase.Gated, [30] = Phase.Gated, [32] = Phase.StartOnly, [33] = Phase.Gated,
        [34] = Phase.StartOnly, [35] = Phase.StartOnly, [47] = Phase.Gated, [48] = Phase.Gated, [50] = Phase.Gated,
        [51] = Phase.Gated, [52] = Phase.Gated, [56] = Phase.Gated, [57] = Phase.Gated,
    };

    /// <summary>Whether the effect acts in this phase (<paramref name="atStart"/>: before typing).</summary>
    public static bool Acts(AVGEffectSetting e, bool atStart, bool flag = false)
    {
        if (!Phases.TryGetValue(e.id, out var phase)) return false;
        if (flag && !atStart && e.id is 34 or 35) return true;
        return phase switch
        {
            Phase.StartOnly => atStart,
            Phase.EndOnly => !atStart,
            _ when e.effectParams == null => true,
            _ when e.effectParams.TryGetValue("atStart", out var s) => atStart == (s == "1"),
            _ => !atStart,
        };
    }

    /// <summary>A parameter as a number (invariant culture); missing, not a number, NaN or infinite gives the default.</summary>
    public static float GetEffectParam(IReadOnlyDictionary<string, string>? dict, string key, float defaultValue)
    {
        if (dict == null || !dict.TryGetValue(key, out var text)) return defaultValue;
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : defaultValue;
    }

    static bool Has(AVGEffectSetting e, string key) => e.effectParams?.ContainsKey(key) == true;

    static string? Text(AVGEffectSetting e, string key) => e.effectParams != null && e.effectParams.TryGetValue(key, out var v) && v.Length > 0 ? v : null;

    /// <summary>Applies every record in order, in the same frame.</summary>
    public static void Apply(IEnumerable<AVGEffectSetting> effects, bool atStart, IAVGEffectSink sink, bool flag = false)
    {
        foreach (var e in effects)
            if (Acts(e, atStart, flag)) Run(e, sink);
    }

    static Vector4 V(float x, float y = 0, float z = 0, float w = 0) => new(x, y, z, w);
    static Vector4 V(Vector2 p) => new(p.X, p.Y, 0, 0);

    static void Run(AVGEffectSetting e, IAVGEffectSink s)
    {
        var p = e.effectParams;
        float P(string key, float d) => GetEffectParam(p, key, d);
        const EffectTarget F = EffectTarget.Focused;
        switch (e.id)
        {
            case 7:
                if (!s.HasFocused) return;
                float d7 = P("duration", 0.5f);
                s.After(P("delay", 0), () =>
                {
                    if (!s.HasFocused) return;
                    var x = s.LocalPosition(F).X;
                    s.Tween(F, EffectProp.X, V(x - 10), V(x + 10), d7, EffectCurve.Shake0);
                });
                return;
            case 8: Hop(s, 25, P("duration", 0.5f), EffectCurve.Shake5); return;
            case 9: Hop(s, 15, P("duration", 0.5f), EffectCurve.Shake4); return;
            case 14: Shake(s, 10, P("duration", 1)); return;
            case 15: Shake(s, 30, P("duration", 1)); return;
            case 16 or 17:
                if (!s.HasFocused) return;
                float d16 = P("duration", 1);
                s.Tween(F, EffectProp.Alpha, V(1), V(0), d16);
                s.Tween(F, EffectProp.X, null, V(s.LocalPosition(F).X + (e.id == 16 ? -600 : 600)), d16);
                return;
            case 18:
                if (!s.HasFocused) return;
                float d18 = P("duration", 2);
                s.Tween(F, EffectProp.Alpha, V(1), V(0), d18);
                s.Tween(F, EffectProp.Position, null, V(0), 2);
                s.Tween(F, EffectProp.Scale, null, V(0.5f, 0.5f), d18, EffectCurve.Focus0);
                return;
            case 19:
                if (!s.HasFocused) return;
                s.Set(F, EffectProp.Position, V(s.FocusedStartPosition));
                s.Tween(F, EffectProp.Alpha, V(1), V(0), P("duration", 1));
                return;
            case 20:
                if (!s.HasFocused) return;
                s.Set(F, EffectProp.Position, V(s.FocusedStartPosition));
                s.Set(F, EffectProp.Scale, V(1, 1));
                s.Tween(F, EffectProp.Alpha, V(0), V(1), P("duration", 1));
                return;
            case 22:
                s.Show(EffectTarget.TopColor, true);
                s.Tween(EffectTarget.TopColor, EffectProp.Color, V(0, 0, 0, 0), V(1, 1, 1, 1), 1, EffectCurve.TopColor,
                    () => s.Show(EffectTarget.TopColor, false));
                return;
            case 29 or 30:
                Flash(e, s, white: e.id == 30);
                return;
            case 32:
                if (Text(e, "param1") is { } bgm && StoryPaths.IsSafe(bgm, "music")) s.PlayBgm(bgm);
                return;
            case 33:
                if (Text(e, "param1") is not { } sfx || !StoryPaths.IsSafe(sfx, "sound")) return;
                s.StopSfx();
                s.PlaySfx(sfx);
                return;
            case 34: s.SetBgmVolume(0); return;
            case 35: s.SetBgmVolume(s.StoredMusicVolume); return;
            case 47:
            {
                float d = P("duration", 0.5f), z = P("param1", 1.5f);
                s.Tween(EffectTarget.Background, EffectProp.Scale, null, V(z, z), d);
                s.Tween(EffectTarget.Background, EffectProp.Position, null, V(P("x", 0), P("y", 0)), d);
                return;
            }
            case 48:
            {
                float d = P("duration", 0.5f);
                s.Tween(EffectTarget.Background, EffectProp.Scale, null, V(1, 1), d);
                s.Tween(EffectTarget.Background, EffectProp.Position, null, V(0), d);
                return;
            }
            case 50: Pan(e, s, EffectTarget.Background, EffectCurve.Default); return;
            case 51:
                if (s.HasFocused) Pan(e, s, F, EffectCurve.Focus0);
                return;
            case 52: s.EffectorReset(); return;
            case 56:
                s.Show(EffectTarget.TopImage, true);
                s.Tween(EffectTarget.TopImage, EffectProp.Alpha, V(0), V(1), 0.5f);
                return;
            case 57:
                s.Show(EffectTarget.TopImage, true);
                s.Tween(EffectTarget.TopImage, EffectProp.Alpha, V(1), V(0), 0.5f, EffectCurve.Default, () => s.Show(EffectTarget.TopImage, false));
                return;
        }
    }

    static void Hop(IAVGEffectSink s, float height, float duration, EffectCurve curve)
    {
        if (!s.HasFocused) return;
        var y = s.LocalPosition(EffectTarget.Focused).Y;
        s.Tween(EffectTarget.Focused, EffectProp.Y, V(y - height), V(y), duration, curve);
    }

    static void Shake(IAVGEffectSink s, float width, float duration)
    {
        if (!s.HasFocused) return;
        var x = s.LocalPosition(EffectTarget.Focused).X;
        s.Tween(EffectTarget.Focused, EffectProp.X, V(x - width), V(x + width), duration, EffectCurve.Shake3);
    }

    static void Flash(AVGEffectSetting e, IAVGEffectSink s, bool white)
    {
        float d = GetEffectParam(e.effectParams, "duration", 0.5f), delay = GetEffectParam(e.effectParams, "delay", 0);
        var bg = Text(e, "param1");
        float c = white ? 1 : 0;
        s.Show(EffectTarget.FlashOverlay, true);
        s.Tween(EffectTarget.FlashOverlay, EffectProp.Color, V(c, c, c, 0), V(c, c, c, 1), white ? d : d / 2, EffectCurve.Default, () =>
        {
            if (bg != null && StoryPaths.IsSafe(bg, "background")) s.ChangeBG(bg, delay);
            s.Tween(EffectTarget.FlashOverlay, EffectProp.Color, null, V(c, c, c, 0), d / 2, EffectCurve.Default, () => s.Show(EffectTarget.FlashOverlay, false));
        });
    }

    static void Pan(AVGEffectSetting e, IAVGEffectSink s, EffectTarget target, EffectCurve scaleCurve)
    {
        var p = e.effectParams;
        float z = GetEffectParam(p, "param1", 1.5f);
        var now = s.LocalPosition(target);
        var from = Has(e, "x") && Has(e, "y") ? new Vector2(GetEffectParam(p, "x", now.X), GetEffectParam(p, "y", now.Y)) : now;
        var to = Has(e, "xTo") && Has(e, "yTo") ? new Vector2(GetEffectParam(p, "xTo", now.X), GetEffectParam(p, "yTo", now.Y)) : now;
        s.Tween(target, EffectProp.Scale, null, V(z, z), 0.5f, scaleCurve);
        s.Tween(target, EffectProp.Position, V(from), V(to), GetEffectParam(p, "duration2", 3));
    }
}
