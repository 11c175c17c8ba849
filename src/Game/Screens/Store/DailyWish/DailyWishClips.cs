using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Game.Screens.Store.DailyWish;

/// <summary>A clip of the wheel, played once with an event when it ends; the wheel's "animation" and a slot's "Trigger".</summary>
public interface IWishClip
{
    /// <summary>Shows or hides the clip's node.</summary>
    void SetVisible(bool visible);

    /// <summary>Plays <paramref name="clip"/> once from its start; <paramref name="onComplete"/> runs when it ends (a clip cut short by another play never ends).</summary>
    void Play(string clip, Action onComplete);
}

/// <summary>A clip timed by the frame loop, <see cref="Duration"/> seconds long, drawn by <see cref="Pose"/> at each share of its time.</summary>
public abstract class TimedWishClip : Component, IWishClip
{
    public float Duration = 1f;
    float _elapsed = -1;
    Action? _onComplete;

    public bool Playing => _elapsed >= 0;

    public void SetVisible(bool visible) => Node.SetActive(visible);

    public void Play(string clip, Action onComplete)
    {
        _elapsed = 0;
        _onComplete = onComplete;
        Pose(0);
    }

    protected override void Update()
    {
        if (_elapsed < 0) return;
        _elapsed += Node.Loop?.Time.DeltaTime ?? 1f / 60;
        var t = Math.Clamp(_elapsed / Duration, 0, 1);
        Pose(t);
        if (t < 1) return;
        _elapsed = -1;
        var done = _onComplete;
        _onComplete = null;
        done?.Invoke();
    }

    protected abstract void Pose(float t);
}

/// <summary>
/// The wheel's "animation": a light running round the slots, two laps and then slowing down to stop on the slot
/// drawn (<see cref="Target"/>, 0-based).
/// </summary>
public sealed class WheelLight : TimedWishClip
{
    public const int Laps = 2;
    public Vector2[] slotPositions = [];
    public Node? light;
    public int Target;

    public int Step { get; private set; }

    protected override void Pose(float t)
    {
        if (slotPositions.Length == 0 || light == null) return;
        var n = slotPositions.Length;
        var steps = Laps * n + Math.Clamp(Target, 0, n - 1);
        // Fast at first, slow at the end (quadratic ease-out).
        var eased = 1 - (1 - t) * (1 - t);
        Step = (int)MathF.Round(steps * eased);
        light.AnchoredPosition = slotPositions[Step % n];
    }
}

/// <summary>A slot's "Trigger": a ring bursting out from the slot and fading.</summary>
public sealed class SlotBurst : TimedWishClip
{
    public Graphic? ring;

    protected override void Pose(float t)
    {
        Node.LocalScale = new Vector2(0.6f + 0.9f * t);
        if (ring != null) ring.Color = ring.Color with { A = (byte)(255 * (1 - t)) };
    }
}
