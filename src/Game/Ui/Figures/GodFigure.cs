/*
 * Builds the skeleton, parts and clips of a four-legged beast from a FigureLook. Build draws the
 * variations from a dice seeded by the look, lays out the bones from the resulting sizes and the
 * chosen stance, adds the parts from back to front with Leg for the legs, and ends with Clips.
 * Bones and slots are tied together by name through the shared FigureRig, so renaming a bone means
 * renaming it in its parts and clips too. Clips runs last because it reads the slot names the
 * parts have registered.
 */
using Engine.Animation;
using Engine.Core;
using Game.Ui.Theme;
using static Game.Ui.Figures.FigureClips;

namespace Game.Ui.Figures;

/// <summary>
/// A monster god as a beast facing right, feet at the origin, about 300 units long and 240 tall: a body on
/// four legs, a horned head, a tail and, for some, wings, in a hide colour of its own with markings and a
/// glow of its rarity. Its clips: idle, the entry "in", the teleport "move1" (out, ending unseen) and
/// "move2" (in), and the skill.
/// </summary>
static class GodFigure
{
    public static SkeletonData Build(FigureLook look)
    {
        // The draws below share one sequence in a fixed order. Adding, removing or moving one
        // shifts the draws after it and so changes how existing seeds look.
        var rng = new FigureDice(look.Seed);
        var pal = FigurePalette.Of(look);
        bool wings = rng.Next(3) != 0;
        bool mane = rng.Next(2) == 0;
        int horns = rng.Next(4), marks = rng.Next(3), tailKind = rng.Next(3);
        float bw = 170 + rng.Next(40), bh = 92 + rng.Next(22), leg = 52 + rng.Next(12);
        var rig = new FigureRig(look.Name, 320, 260);

        // The body's height follows leg length and body thickness, so the paws stay near the
        // ground at different sizes: leg 52 and bh 92 give 52 + 41.4 + 8 = 101.4, before the
        // stance's lift.
        float bodyY = leg + bh * 0.45f + 8;
        var stance = FigureStances.GodStance(look.DrawnStance);
        // Child angles add to their parent's. Standing, the neck's 35 and the head's -35 cancel
        // and the head is level; rearing, 9 + 52 - 30 leaves it tilted up by 31. The wing bones
        // exist even when no wings are drawn. The aura hangs on root, so body moves leave it in
        // place while root's scale carries it along.
        rig.Bone("body", "root", 0, bodyY + stance.Lift, stance.Body)
           .Bone("neck", "body", bw * 0.33f, bh * 0.25f, stance.Neck)
           .Bone(HeadBone, "neck", 0, 40, stance.Head)
           .Bone("jaw", HeadBone, 20, -12)
           .Bone("tail", "body", -bw * 0.42f, bh * 0.1f, 150)
           .Bone("tailTip", "tail", 0, 50, -30)
           .Bone("legFB", "body", bw * 0.25f, -bh * 0.3f, 8).Bone("pawFB", "legFB", 0, -leg)
           .Bone("legHB", "body", -bw * 0.27f, -bh * 0.26f, -6).Bone("pawHB", "legHB", 0, -leg)
           .Bone("legFF", "body", bw * 0.31f, -bh * 0.34f, -4).Bone("pawFF", "legFF", 0, -leg + 2)
           .Bone("legHF", "body", -bw * 0.21f, -bh * 0.3f, 6).Bone("pawHF", "legHF", 0, -leg)
           .Bone("wingB", "body", -6, bh * 0.34f, 40)
           .Bone("wingF", "body", 8, bh * 0.32f, 25)
           .Bone("aura", "root", 0, 120)
           .Bone("flash", "body", 0, 0);

        var hide = pal.Main;
        var dark = pal.MainDark;
        var belly = pal.Cloth;
        var mark = pal.Trim;

        rig.Part("aura", "aura", PartShape.Glow, 0, 0, 360, 300, pal.Glow);
        if (wings)
        {
            // The far wing is added before the body, which then covers its base, and is darkened
            // to read as further away. The near wing comes after the head.
            rig.Part("wingB", "wingB", PartShape.Leaf, 0, 60, 56, 140, UiTheme.Colors.Darker(hide, 0.35f), -8);
            rig.Part("wingBEdge", "wingB", PartShape.Leaf, 6, 70, 30, 110, mark.Fade(0.8f), -8);
        }
        rig.Part("tail", "tail", PartShape.Taper, 0, 26, 26, 64, dark);
        switch (tailKind)
        {
            case 0: rig.Part("tailTip", "tailTip", PartShape.Spike, 0, 20, 26, 46, mark); break;
            case 1:
                // The glow is added before the tip so that it shines from behind it.
                rig.Part("tailGlow", "tailTip", PartShape.Glow, 0, 24, 60, 70, pal.Glow);
                rig.Part("tailTip", "tailTip", PartShape.Leaf, 0, 22, 26, 52, mark);
                break;
            default: rig.Part("tailTip", "tailTip", PartShape.Ellipse, 0, 18, 34, 44, belly); break;
        }
        // The far legs go in before the body and in a darker hide; the near pair follows after the
        // body and its markings.
        Leg(rig, "HB", UiTheme.Colors.Darker(hide, 0.3f), leg);
        Leg(rig, "FB", UiTheme.Colors.Darker(hide, 0.3f), leg);
        rig.Part("body", "body", PartShape.Ellipse, 0, 0, bw, bh, hide)
           .Part("belly", "body", PartShape.Ellipse, bw * 0.05f, -bh * 0.22f, bw * 0.72f, bh * 0.48f, belly);
        // Kind 0 gives three stripes, kind 1 three spots, and kind 2 skips the loop. With bw = 170
        // they sit at x = -30.6, -3.4 and 23.8; stripes turn by -20, -10 and 0 degrees, and the
        // middle spot sits 10 lower than its neighbours.
        for (int i = 0; i < 3 && marks < 2; i++)
        {
            float x = -bw * 0.18f + i * bw * 0.16f;
            if (marks == 0) rig.Part("mark" + i, "body", PartShape.Leaf, x, bh * 0.33f, 14, bh * 0.42f, dark, -20 + i * 10);
            else rig.Part("mark" + i, "body", PartShape.Ellipse, x, bh * 0.28f - i % 2 * 10, 18, 14, mark.Fade(0.9f));
        }
        Leg(rig, "HF", hide, leg);
        Leg(rig, "FF", hide, leg);
        if (mane) rig.Part("mane", "neck", PartShape.Ellipse, -6, 18, 70, 86, dark);
        rig.Part("neck", "neck", PartShape.Capsule, 0, 18, 44, 64, hide);
        // The far horn of the straight pair must precede the head, which hides its root. Its
        // partner hornF is added after the head, in the switch below.
        if (horns == 0) rig.Part("hornB", HeadBone, PartShape.Spike, -14, 34, 14, 46, pal.Metal, 30);
        // The jaw lies under the head and on its own bone, so a negative jaw rotation in the clips
        // swings it down and opens the mouth.
        rig.Part("jaw", "jaw", PartShape.Ellipse, 12, -2, 44, 20, UiTheme.Colors.Darker(hide, 0.15f))
           .Part("head", HeadBone, PartShape.Ellipse, 12, 8, 70, 54, hide)
           .Part("snout", HeadBone, PartShape.Ellipse, 40, 0, 34, 26, UiTheme.Colors.Lighter(hide, 0.15f))
           .Part("eye", HeadBone, PartShape.Ellipse, 22, 14, 12, 9, pal.Eye)
           .Part("brow", HeadBone, PartShape.Leaf, 20, 22, 8, 26, dark, -70);
        switch (horns)
        {
            case 0: rig.Part("hornF", HeadBone, PartShape.Spike, -2, 36, 16, 52, pal.Metal, 22); break;
            case 1: rig.Part("hornF", HeadBone, PartShape.Crescent, -6, 40, 30, 50, pal.Metal, -30); break;
            case 2:
                // The three antlers fan out over the head: x = -12, -3, 6, y = 40, 48, 40 and
                // angles 40, 15, -10.
                for (int i = 0; i < 3; i++) rig.Part("antler" + i, HeadBone, PartShape.Spike, -12 + i * 9, 40 + i % 2 * 8, 10, 40, pal.Metal, 40 - i * 25);
                break;
            default: rig.Part("ear", HeadBone, PartShape.Leaf, -8, 38, 20, 44, dark, 25); break;
        }
        rig.Part("crest", HeadBone, PartShape.Spike, -20, 22, 18, 30, mark, 60);
        if (wings)
        {
            rig.Part("wingF", "wingF", PartShape.Leaf, 0, 64, 62, 150, hide, -12);
            rig.Part("wingFEdge", "wingF", PartShape.Leaf, 8, 76, 32, 116, mark.Fade(0.85f), -12);
        }
        // The part is white, but its slot colour has zero alpha, so it stays unseen until a clip
        // tints the slot.
        rig.Part("flash", "flash", PartShape.Glow, 0, 0, 320, 240, Color.White, 0, Color.White.WithAlpha(0));

        Clips(rig, wings);
        return rig.Data;
    }

    /// <summary>
    /// Expects bones named "leg" and "paw" plus the side to exist, since Part does not check. The
    /// shape overlaps the hip and ends at the paw joint: length 52 gives a centre of -23 and a
    /// height of 58, so it spans from 6 down to -52.
    /// </summary>
    static void Leg(FigureRig rig, string side, Color hide, float length)
    {
        rig.Part("leg" + side, "leg" + side, PartShape.Taper, 0, -length / 2 + 3, 30, length + 6, hide);
        rig.Part("paw" + side, "paw" + side, PartShape.Ellipse, 8, -2, 34, 18, UiTheme.Colors.Darker(hide, 0.25f));
    }

    static void Clips(FigureRig rig, bool wings)
    {
        // The flash is left out because tinting it white with the rest would make it visible;
        // clips that need it key it separately.
        var all = rig.SlotNames.Where(s => s != "flash").ToArray();
        var clear = Color.White.WithAlpha(0);

        // First and last keys are equal, so the clip can loop without a jump, and it has no end
        // event. The variable stays open until Done because the wing channels are added
        // conditionally.
        var idle = rig.Clip(Idle, 2f)
            .Scale("body", (0, 1, 1), (1, 1.02f, 1.04f), (2, 1, 1))
            .Move("body", (0, 0, 0), (1, 0, -3), (2, 0, 0))
            .Rotate("neck", (0, 0), (1, -4), (2, 0))
            .Rotate(HeadBone, (0, 0), (1, 5), (2, 0))
            .Rotate("tail", (0, 0), (1, 14), (2, 0))
            .Rotate("tailTip", (0, 0), (1, -18), (2, 0))
            .Scale("aura", (0, 1, 1), (1, 1.06f, 1.06f), (2, 1, 1));
        if (wings) idle.Rotate("wingF", (0, 0), (1, 12), (2, 0)).Rotate("wingB", (0, 0), (1, 10), (2, 0));
        idle.Done();

        // Rises from 60 below the ground, overshoots to 10 above and settles at 0.5 s. The neck
        // and jaw channels hold their first value, zero, until 0.4 s, so the roar starts as the
        // beast lands.
        rig.Clip(In, 1.0f)
            .Move("root", KeyCurve.Out, (0, 0, -60), (0.35f, 0, 10), (0.5f, 0, 0))
            .Scale("root", (0, 0.6f, 0.6f), (0.35f, 1.05f, 1.05f), (0.5f, 1, 1))
            .Tint(all, (0, clear), (0.25f, Color.White))
            .Rotate("neck", (0.4f, 0), (0.6f, 20), (0.9f, 0))
            .Rotate("jaw", (0.4f, 0), (0.6f, -25), (0.9f, 0))
            .Event(0.45f, PlaySound, s: "BattleSfx080")
            .Event(1.0f, EndEvent(In))
            .Done();

        // Ends invisible and squeezed to 0.2 by 1.6. The teleport in starts from that same scale
        // and tint, so the two join while the beast is unseen; keep both ends equal when changing
        // either.
        rig.Clip(TeleportOut, 0.45f)
            .Scale("root", KeyCurve.In, (0, 1, 1), (0.15f, 1.1f, 0.9f), (0.45f, 0.2f, 1.6f))
            .Tint(all, (0.1f, Color.White), (0.45f, clear))
            .Tint("flash", (0, clear), (0.15f, Color.White.WithAlpha(0.8f)), (0.45f, clear))
            .Event(0.02f, PlaySound, s: "BattleSfx081")
            .Event(0.45f, EndEvent(TeleportOut))
            .Done();

        rig.Clip(TeleportIn, 0.45f)
            .Scale("root", KeyCurve.Out, (0, 0.2f, 1.6f), (0.3f, 1.1f, 0.92f), (0.45f, 1, 1))
            .Tint(all, (0, clear), (0.3f, Color.White))
            .Tint("flash", (0, Color.White.WithAlpha(0.8f)), (0.35f, clear))
            .Event(0.05f, PlaySound, s: "BattleSfx082")
            .Event(0.45f, EndEvent(TeleportIn))
            .Done();

        // Meeting the player: it rears up and roars, the aura flaring.
        var encounter = rig.Clip(Encounter, 1.8f)
            .Rotate("body", (0, 0), (0.4f, 12), (1.2f, 10), (1.8f, 0))
            .Move("body", (0, 0, 0), (0.4f, -8, 16), (1.2f, -6, 12), (1.8f, 0, 0))
            .Rotate("neck", (0, 0), (0.4f, 26), (1.2f, 22), (1.8f, 0))
            .Rotate("jaw", (0.3f, 0), (0.5f, -32), (1.1f, -28), (1.4f, 0))
            .Rotate("legFF", (0, 0), (0.4f, 35), (1.2f, 30), (1.8f, 0))
            .Rotate("tail", (0, 0), (0.6f, 30), (1.4f, -10), (1.8f, 0))
            .Scale("aura", (0, 1, 1), (0.5f, 1.4f, 1.4f), (1.3f, 1.25f, 1.25f), (1.8f, 1, 1))
            .Event(1.8f, EndEvent(Encounter));
        if (wings) encounter.Rotate("wingF", (0, 0), (0.5f, 35), (1.3f, 30), (1.8f, 0)).Rotate("wingB", (0, 0), (0.5f, 30), (1.8f, 0));
        encounter.Done();

        // A tap: a shake of the head and a flick of the tail.
        rig.Clip(Touch, 1.0f)
            .Rotate("neck", (0, 0), (0.25f, 10), (0.5f, -6), (0.75f, 6), (1.0f, 0))
            .Rotate(HeadBone, (0, 0), (0.25f, -12), (0.5f, 10), (0.75f, -6), (1.0f, 0))
            .Rotate("tail", (0, 0), (0.3f, 25), (0.6f, -15), (1.0f, 0))
            .Event(1.0f, EndEvent(Touch))
            .Done();

        // Winds up until 0.45 s and strikes at 0.62 and 1.05 s, where the hit events carry 0.5
        // each, adding up to 1. Slow motion brackets the first blow, from 0.58 to 0.75 s, and the
        // switch off must stay behind the switch on. The pose is back at rest by 1.7 s, when the
        // end event fires.
        var skill = rig.Clip(GodSkill, 1.8f)
            .Rotate("body", (0, 0), (0.45f, 14), (0.62f, -10), (1.05f, -6), (1.2f, 4), (1.6f, 0))
            .Move("body", (0, 0, 0), (0.45f, -16, 14), (0.62f, 30, -6), (1.05f, 24, -2), (1.6f, 0, 0))
            .Rotate("neck", (0, 0), (0.45f, 30), (0.62f, -25), (1.05f, -30), (1.6f, 0))
            .Rotate("jaw", (0, 0), (0.45f, -35), (0.62f, 0), (0.95f, -30), (1.1f, 0))
            .Rotate("legFF", (0, 0), (0.45f, 40), (0.62f, -20), (1.1f, 0))
            .Rotate("legFB", (0, 0), (0.45f, 30), (0.62f, -15), (1.1f, 0))
            .Scale("aura", (0, 1, 1), (0.45f, 1.4f, 1.4f), (1.2f, 1.3f, 1.3f), (1.7f, 1, 1))
            .Event(0.1f, PlaySound, s: "BattleSfx083")
            .Event(0.58f, SlowMotionOn, f: 0.3f)
            .Event(0.62f, Hit, f: 0.5f, s: "hit_god")
            .Event(0.62f, Shake, 3)
            .Event(0.75f, SlowMotionOff)
            .Event(1.05f, Hit, f: 0.5f, s: "hit_god")
            .Event(1.05f, Tackle)
            .Event(1.05f, Shake, 2)
            .Event(1.7f, EndEvent(GodSkill));
        if (wings) skill.Rotate("wingF", (0, 0), (0.45f, 35), (0.62f, -30), (1.05f, 25), (1.6f, 0)).Rotate("wingB", (0, 0), (0.45f, 30), (0.62f, -25), (1.6f, 0));
        // Nothing reaches the rig before Done: it samples the channels and stores the clip under
        // its name, so the wing keys have to be added first.
        skill.Done();
    }
}
