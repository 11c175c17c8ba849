namespace Game.Ui.Figures;

/// <summary>
/// The stances a figure can stand in, as rest angles of its joints (degrees, counter-clockwise). Stance 0 is the
/// ready stance of battle; the others are the further poses a character shows on its pose page. The clips
/// move the joints relative to their rest, so every stance keeps its idle breathing and flourishes.
/// </summary>
public static class FigureStances
{
    /// <summary>A hero's rest: front and back arm (shoulder, elbow), the weapon's angle on screen, head tilt, body lean.</summary>
    public readonly record struct Hero(float ShoulderF, float ElbowF, float ShoulderB, float ElbowB, float? Weapon, float Head, float Lean);

    /// <summary>A god's rest: body tilt and lift, neck and head angles.</summary>
    public readonly record struct God(float Body, float Lift, float Neck, float Head);

    static readonly Hero[] Heroes =
    [
        new(28, 48, -14, 26, null, 0, 0),      // ready, weapon forward (its angle by class)
        new(150, -12, -34, 40, 84, 8, -4),     // weapon raised high
        new(-6, 18, 40, 104, -30, -7, 3),      // at ease, weapon lowered, hand on the hip
    ];

    static readonly God[] Gods =
    [
        new(0, 0, 35, -35),   // standing
        new(9, 8, 52, -30),   // rearing, head high
        new(-5, -4, 18, -16), // prowling, head low
    ];

    /// <summary>The stances beyond the ready one.</summary>
    public static int Count => Heroes.Length - 1;

    public static Hero HeroStance(int drawn) => Heroes[Math.Clamp(drawn, 0, Heroes.Length - 1)];

    public static God GodStance(int drawn) => Gods[Math.Clamp(drawn, 0, Gods.Length - 1)];
}
