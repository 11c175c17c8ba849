/*
 * Builds a jointed humanoid skeleton whose proportions, parts and clips depend on class, gender,
 * rarity and seed. Build sets the bones at the stance's rest angles, then adds the parts from back
 * to front through Arm, Leg, Hair, Offhand and Weapon, which find their bones by name. Clips then
 * writes the motions, choosing the attack and skills by class; its rotations add to the rest
 * angles, so the same clips work in different stances. The dice is shared by Build and Hair, so
 * the order of draws is part of what a seed means.
 */
using Engine.Animation;
using Engine.Core;
using Game.Data.Progression;
using Game.Ui.Theme;
using static Game.Ui.Figures.FigureClips;

namespace Game.Ui.Figures;

/// <summary>
/// A hero as a jointed figure facing right, feet at the origin, about 210 units tall: legs, body, head with
/// hair, two arms and a weapon by class (sword, shield and spear, bow, staff, great axe), in the camp's
/// colours with trim of its rarity; the id seeds the proportions, hair and shades. Its clips are those
/// of <see cref="FigureClips"/>.
/// </summary>
static class HeroFigure
{
    /// <summary>
    /// Without clips the result has bones and parts but no animations. The dice is not used by
    /// Clips, so the same look gives the same parts either way.
    /// </summary>
    public static SkeletonData Build(FigureLook look, bool withClips = true)
    {
        // Rest rotations of the limbs: the stance the look asks for.
        var stance = FigureStances.HeroStance(look.DrawnStance);
        var rng = new FigureDice(look.Seed);
        var pal = FigurePalette.Of(look);
        var job = look.Job;
        bool female = look.Gender == HeroGender.F;
        bool heavy = job is HeroType.TANK or HeroType.BREAKER;
        // The heavy classes take the wide build whatever the gender, because heavy is tested
        // first. It widens limbs, torso and the spacing of shoulders and hips, not their height.
        float build = heavy ? 1.12f : female ? 0.92f : 1f;
        // NextDouble lies between 0 and 1, so the height factor runs from 0.96 to just under 1.04;
        // a draw of 0.75 gives 1.02.
        float tall = 1f + (float)(rng.NextDouble() - 0.5) * 0.08f;
        var rig = new FigureRig(look.Name, 180, 230);

        // Hip, thigh and shin scale by the same factor to keep the feet near the ground: at tall =
        // 1, 90 - 2 - 42 - 43 leaves the ankle 3 units up before the slight bends are counted.
        float hipY = 90 * tall, torsoH = 62 * tall;
        // Each leg's three angles sum to zero (-5 + 6 - 1 and 9 - 11 + 2), which keeps the boots
        // flat. The weapon's bone undoes the turns above it so that the weapon points at the
        // wanted screen angle: its parts lie along the bone's y axis, hence the 90. In the ready
        // stance a sword gets 55 - (90 + 28 + 48 + 0) = -111; adding the arm's 76 gives -35, and
        // 90 - 35 is the wanted 55. The stance's own weapon angle, where set, replaces that of the
        // class.
        rig.Bone("hip", "root", 0, hipY)
           .Bone("torso", "hip", 0, 2, stance.Lean)
           .Bone("neck", "torso", 3, torsoH - 2)
           .Bone(HeadBone, "neck", 1, 4, stance.Head)
           .Bone("shoulderB", "torso", -9 * build, torsoH - 8, stance.ShoulderB)
           .Bone("elbowB", "shoulderB", 0, -29, stance.ElbowB)
           .Bone("handB", "elbowB", 0, -26)
           .Bone("shoulderF", "torso", 11 * build, torsoH - 8, stance.ShoulderF)
           .Bone("elbowF", "shoulderF", 0, -29, stance.ElbowF)
           .Bone("handF", "elbowF", 0, -26)
           .Bone("legB", "hip", -9 * build, -2, -5)
           .Bone("kneeB", "legB", 0, -42 * tall, 6)
           .Bone("footB", "kneeB", 0, -43 * tall, -1)
           .Bone("legF", "hip", 9 * build, -2, 9)
           .Bone("kneeF", "legF", 0, -42 * tall, -11)
           .Bone("footF", "kneeF", 0, -43 * tall, 2)
           .Bone("weapon", "handF", 0, 0, (stance.Weapon ?? WeaponAngle(job)) - (90 + stance.ShoulderF + stance.ElbowF + stance.Lean))
           .Bone("offhand", "handB", 0, 0, OffhandAngle(job) - (90 + stance.ShoulderB + stance.ElbowB))
           .Bone("aura", "root", 0, 105)
           .Bone("flash", "torso", 0, 30);

        var skin = pal.Skin;
        var cloth = pal.Cloth;
        // Either branch takes one draw, so gender does not shift the sequence for what follows.
        bool longHair = female ? rng.Next(4) != 0 : rng.Next(5) == 0;
        // Three classes wear a cape at any rarity, the others from SSR upwards.
        bool cape = job is HeroType.WARRIOR or HeroType.TANK or HeroType.SUPPORT || look.Rarity >= HeroRarity.SSR;
        // The draw happens for tanks alone, since && stops early for the other classes.
        bool helmet = job == HeroType.TANK && rng.Next(3) != 0;

        // Back to front.
        if (pal.Aura) rig.Part("aura", "aura", PartShape.Glow, 0, 0, 190, 250, pal.Glow);
        // Long hair at the back goes in before the torso and head so that it hangs behind them,
        // and is dropped under a helmet.
        if (longHair && !helmet) rig.Part("hairBack", HeadBone, PartShape.Leaf, -12, -4, 38, 78, pal.Hair, 12);
        if (cape) rig.Part("cape", "torso", PartShape.Leaf, -16, 22, 40, 96, UiTheme.Colors.Darker(pal.Main, 0.3f), -14);
        // The far arm, what it holds and the far leg precede the torso and are darkened for depth;
        // their near counterparts come later in plain colours.
        Arm(rig, "B", UiTheme.Colors.Darker(job == HeroType.TANK ? pal.Metal : cloth, 0.25f), UiTheme.Colors.Darker(skin, 0.15f), build);
        Offhand(rig, job, pal);
        Leg(rig, "B", UiTheme.Colors.Darker(pal.MainDark, 0.2f), UiTheme.Colors.Darker(pal.Leather, 0.2f), build, tall);
        // Centred at half its length and 4 units longer than the torso, so it overlaps the hip and
        // neck joints by 2 at either end.
        rig.Part("torso", "torso", PartShape.Taper, 0, torsoH / 2, 44 * build, torsoH + 4, pal.Main);
        if (job is HeroType.TANK or HeroType.BREAKER)
            rig.Part("chest", "torso", PartShape.Box, 3, torsoH * 0.62f, 42 * build, torsoH * 0.5f, pal.Metal);
        else
            rig.Part("chest", "torso", PartShape.Taper, 4, torsoH * 0.66f, 30 * build, torsoH * 0.42f, cloth);
        rig.Part("belt", "torso", PartShape.Box, 0, 5, 46 * build, 9, pal.Trim);
        // The skirt hangs on the hip, so it stays still when a clip turns the torso. It covers the
        // top of the far leg, while the near leg is drawn over it.
        rig.Part("skirt", "hip", PartShape.Taper, 0, -10, 48 * build, female ? 34 : 24, pal.MainDark);
        Leg(rig, "F", pal.MainDark, pal.Leather, build, tall);
        rig.Part("neck", "neck", PartShape.Capsule, 0, 2, 14, 14, UiTheme.Colors.Darker(skin, 0.12f));
        rig.Part("face", HeadBone, PartShape.Ellipse, 4, 22, 44, 48, skin);
        // Hair comes between face and eyes so that a fringe or side lock does not cover the eyes.
        Hair(rig, rng, pal, female, helmet);
        rig.Part("eyeB", HeadBone, PartShape.Ellipse, 10, 22, 5, 8, pal.Eye);
        rig.Part("eyeF", HeadBone, PartShape.Ellipse, 21, 22, 6, 9, pal.Eye);
        if (helmet)
        {
            // Added after the eyes and reaching down to y = 22, the eyes' centre, so the helmet's
            // edge cuts across their upper half.
            rig.Part("helmet", HeadBone, PartShape.Box, 1, 36, 50, 28, pal.Metal);
            rig.Part("plume", HeadBone, PartShape.Spike, -6, 58, 12, 26, pal.Trim, 20);
        }
        if (job != HeroType.RANGER && job != HeroType.SUPPORT)
            rig.Part("pauldron", "shoulderF", PartShape.Ellipse, 0, -2, 26 * build, 20, pal.Metal);
        Arm(rig, "F", job == HeroType.TANK ? pal.Metal : cloth, skin, build);
        // The weapon follows the near arm and so lies over the hand that holds it.
        Weapon(rig, job, pal);
        // White part, but a slot colour of zero alpha: unseen until a clip tints "flash".
        rig.Part("flash", "flash", PartShape.Glow, 0, 0, 150, 220, Color.White, 0, Color.White.WithAlpha(0));

        // Has to follow the last part, because the fading clip collects the slot names present at
        // that moment.
        if (withClips) Clips(rig, job);
        return rig.Data;
    }

    // ---------- parts

    static void Arm(FigureRig rig, string side, Color sleeve, Color skin, float build)
    {
        // Limbs hang down the negative y axis and overlap at the joints so that no gap opens when
        // they bend: the upper arm spans 2 to -30 with the elbow at -29, and the forearm spans 2
        // to -26, where the hand sits.
        rig.Part("upperArm" + side, "shoulder" + side, PartShape.Capsule, 0, -14, 14 * build, 32, sleeve);
        rig.Part("forearm" + side, "elbow" + side, PartShape.Capsule, 0, -12, 12 * build, 28, UiTheme.Colors.Lighter(sleeve, 0.08f));
        rig.Part("hand" + side, "hand" + side, PartShape.Ellipse, 0, 0, 13, 13, skin);
    }

    static void Leg(FigureRig rig, string side, Color cloth, Color boot, float build, float tall)
    {
        // Same overlap as in the arms, scaled by height: at tall = 1 the thigh spans 2 to -44 and
        // the knee sits at -42. Changing the knee or foot offsets in Build means changing these
        // lengths too.
        rig.Part("thigh" + side, "leg" + side, PartShape.Taper, 0, -21 * tall, 19 * build, 46 * tall, cloth);
        rig.Part("shin" + side, "knee" + side, PartShape.Taper, 0, -21 * tall, 16 * build, 46 * tall, UiTheme.Colors.Darker(cloth, 0.1f));
        rig.Part("boot" + side, "foot" + side, PartShape.Box, 6, -2, 26, 13, boot);
    }

    static void Hair(FigureRig rig, FigureDice rng, FigurePalette pal, bool female, bool helmet)
    {
        // Returns before the style draw, so a helmeted hero takes one draw fewer; nothing draws
        // after this method.
        if (helmet) return;
        var hair = pal.Hair;
        var light = UiTheme.Colors.Lighter(hair, 0.12f);
        rig.Part("hairTop", HeadBone, PartShape.Ellipse, -2, 34, 52, 34, hair);
        switch (rng.Next(3))
        {
            case 0: // spiky
                // Four spikes in alternating shades run from back to front at x = -16, -6, 4, 14,
                // fanning out at 30, 14, -2 and -18 degrees.
                for (int i = 0; i < 4; i++) rig.Part("spike" + i, HeadBone, PartShape.Spike, -16 + i * 10, 48, 14, 24, i % 2 == 0 ? hair : light, 30 - i * 16);
                break;
            case 1: // fringe swept forward
                rig.Part("fringe", HeadBone, PartShape.Leaf, 16, 34, 16, 32, light, -55);
                break;
            default: // a tail or a bun
                rig.Part(female ? "bun" : "tuft", HeadBone, PartShape.Ellipse, -22, 36, 18, 18, light);
                break;
        }
        rig.Part("sideLock", HeadBone, PartShape.Leaf, -12, 20, 14, female ? 36 : 24, hair, 8);
    }

    /// <summary>The weapon's angle on screen at rest, degrees counter-clockwise from the right.</summary>
    static float WeaponAngle(HeroType job) => job switch
    {
        HeroType.RANGER => 90,     // the bow stands up
        HeroType.SUPPORT => 95,    // the staff stands up
        HeroType.BREAKER => 115,   // the axe rests over the shoulder
        HeroType.TANK => 90,       // the shield faces forward
        _ => 55,                   // the sword points forward and up
    };

    /// <summary>
    /// The spear leans 15 degrees forward of upright, towards the right where 0 lies. For other
    /// classes the offhand bone gets an angle but carries no part.
    /// </summary>
    static float OffhandAngle(HeroType job) => job == HeroType.TANK ? 75 : 90;

    /// <summary>
    /// Parts are placed relative to the hand at the bone's origin and extend along y, the direction
    /// Build turns to the wanted screen angle. Classes without a case of their own get the sword.
    /// </summary>
    static void Weapon(FigureRig rig, HeroType job, FigurePalette pal)
    {
        var wood = Color.Hex("#8A5A34");
        switch (job)
        {
            case HeroType.TANK:
                // The metal box is 8 units smaller both ways than the one beneath, which leaves a
                // border of 4 units in the main colour.
                rig.Part("shield", "weapon", PartShape.Box, 2, 6, 44, 58, pal.Main);
                rig.Part("shieldRim", "weapon", PartShape.Box, 2, 6, 36, 50, pal.Metal);
                rig.Part("shieldBoss", "weapon", PartShape.Ellipse, 2, 6, 16, 16, pal.Trim);
                break;
            case HeroType.RANGER:
                rig.Part("bow", "weapon", PartShape.Crescent, 6, 0, 22, 88, wood);
                rig.Part("string", "weapon", PartShape.Capsule, -3, 0, 2, 80, Color.Hex("#EDE6D3"));
                break;
            case HeroType.SUPPORT:
                rig.Part("staff", "weapon", PartShape.Capsule, 0, 26, 6, 128, wood);
                // The staff ends at 26 + 64 = 90, so the orb at 92 sits on its top, with the glow
                // added first to shine from behind.
                rig.Part("orbGlow", "weapon", PartShape.Glow, 0, 92, 46, 46, pal.Glow);
                rig.Part("orb", "weapon", PartShape.Ellipse, 0, 92, 18, 18, pal.Trim);
                break;
            case HeroType.BREAKER:
                rig.Part("haft", "weapon", PartShape.Capsule, 0, 30, 7, 118, wood);
                rig.Part("axe", "weapon", PartShape.Crescent, 12, 78, 38, 46, pal.Metal, 180);
                rig.Part("axeTrim", "weapon", PartShape.Box, 2, 78, 10, 16, pal.Trim);
                break;
            default:
                rig.Part("grip", "weapon", PartShape.Capsule, 0, -2, 5, 16, pal.Leather);
                rig.Part("guard", "weapon", PartShape.Box, 0, 7, 22, 5, pal.Trim);
                // The blade spans 9 to 75 and so starts at the guard, whose upper edge is at 9.5.
                rig.Part("blade", "weapon", PartShape.Blade, 0, 42, 9, 66, pal.Metal);
                break;
        }
    }

    static void Offhand(FigureRig rig, HeroType job, FigurePalette pal)
    {
        // Tanks carry the shield on the weapon bone and the spear here. Build calls this before
        // the torso, which puts the spear behind the body.
        if (job != HeroType.TANK) return;
        rig.Part("spear", "offhand", PartShape.Capsule, 0, 20, 5, 110, Color.Hex("#7A5030"));
        rig.Part("spearTip", "offhand", PartShape.Spike, 0, 80, 12, 22, pal.Metal);
    }

    // ---------- clips

    static bool Ranged(HeroType job) => job is HeroType.RANGER or HeroType.SUPPORT;

    static string HitEffect(HeroType job) => job switch
    {
        HeroType.RANGER => "hit_arrow",
        HeroType.SUPPORT => "hit_burst",
        HeroType.BREAKER or HeroType.TANK => "hit_smash",
        _ => "hit_slash",
    };

    /// <summary>
    /// Writes the shared clips and picks attack and skills by class. Keys for a bone the rig lacks
    /// are silently dropped by FigureClip, so a misspelt bone name shows up as a missing motion,
    /// not as an error.
    /// </summary>
    static void Clips(FigureRig rig, HeroType job)
    {
        // The flash is kept out, because the white start of the death fade would light it up;
        // clips key it on its own.
        var all = rig.SlotNames.Where(s => s != "flash").ToArray();

        // Starts and ends on the same values so that it loops smoothly, and sends no end event.
        // The aura bone exists even for heroes without an aura part, where its scale simply has
        // nothing to show.
        rig.Clip(Idle, 1.6f)
            .Move("hip", (0, 0, 0), (0.8f, 0, -2.5f), (1.6f, 0, 0))
            .Scale("torso", (0, 1, 1), (0.8f, 1.01f, 1.025f), (1.6f, 1, 1))
            .Rotate(HeadBone, (0, 0), (0.8f, 3), (1.6f, 0))
            .Rotate("shoulderF", (0, 0), (0.8f, -4), (1.6f, 0))
            .Rotate("shoulderB", (0, 0), (0.8f, 4), (1.6f, 0))
            .Rotate("weapon", (0, 0), (0.8f, 3), (1.6f, 0))
            .Scale("aura", (0, 1, 1), (0.8f, 1.05f, 1.04f), (1.6f, 1, 1))
            .Done();

        if (Ranged(job)) RangedAttack(rig, job); else MeleeAttack(rig, job);
        // Support must be tested first, since Ranged is true for it as well and would give it the
        // ranger's skills. This leaves the ranger as the one class that reaches RangedSkill.
        if (job == HeroType.SUPPORT) { CastSkill(rig, Skill1); CastSkill(rig, Skill2); }
        else if (Ranged(job)) { RangedSkill(rig, Skill1, job, 1); RangedSkill(rig, Skill2, job, 2); }
        else { MeleeSkill(rig, Skill1, job, false); MeleeSkill(rig, Skill2, job, true); }

        // The recoil peaks within 0.06 to 0.08 s and eases back to rest by 0.4 s, just ahead of
        // the end event at 0.42 s.
        rig.Clip(Attacked, 0.45f)
            .Move("root", KeyCurve.Out, (0, 0, 0), (0.06f, -12, 0), (0.4f, 0, 0))
            .Rotate("torso", KeyCurve.Out, (0, 0), (0.06f, 14), (0.4f, 0))
            .Rotate(HeadBone, KeyCurve.Out, (0, 0), (0.08f, 12), (0.4f, 0))
            .Rotate("shoulderF", (0, 0), (0.08f, 22), (0.4f, 0))
            .Rotate("shoulderB", (0, 0), (0.08f, -18), (0.4f, 0))
            .Tint("flash", (0, Color.White.WithAlpha(0)), (0.04f, Color.White.WithAlpha(0.85f)), (0.24f, Color.White.WithAlpha(0)))
            .Event(0.02f, PlaySound, s: "BattleSfx020")
            .Event(0.42f, EndEvent(Attacked))
            .Done();

        rig.Clip(Down, 0.6f)
            .Rotate("root", KeyCurve.Out, (0, 0), (0.12f, 24), (0.5f, 0))
            .Move("root", (0, 0, 0), (0.12f, -10, 10), (0.5f, 0, 0))
            .Tint("flash", (0, Color.White.WithAlpha(0)), (0.05f, Color.White.WithAlpha(0.7f)), (0.25f, Color.White.WithAlpha(0)))
            .Event(0.55f, EndEvent(Down))
            .Done();

        // Tips the whole figure backwards around its feet, with a small bounce from 86 to 80 and
        // up to 84 degrees. Unlike the other clips it does not return to rest: the channels hold
        // their last key while the parts fade out from 0.7 to 1.15 s, before the end event.
        rig.Clip(Die, 1.2f)
            .Rotate("root", KeyCurve.In, (0, 0), (0.1f, -6), (0.5f, 86), (0.6f, 80), (0.7f, 84))
            .Move("root", (0, 0, 0), (0.5f, -30, 0), (0.7f, -34, 0))
            .Rotate(HeadBone, (0, 0), (0.5f, 20))
            .Rotate("shoulderF", (0, 0), (0.5f, 60))
            .Rotate("legF", (0, 0), (0.5f, 20))
            .Tint(all, (0.7f, Color.White), (1.15f, Color.White.WithAlpha(0)))
            .Tint("flash", (0, Color.White.WithAlpha(0)), (0.05f, Color.White.WithAlpha(0.9f)), (0.3f, Color.White.WithAlpha(0)))
            .Event(0.08f, PlaySound, s: "BattleSfx021")
            .Event(0.5f, Shake, 1)
            .Event(1.2f, EndEvent(Die))
            .Done();

        // A hop into the battle stance, landing where it stands.
        rig.Clip(In, 0.6f)
            .Move("root", (0, 0, 0), (0.12f, 0, -8), (0.32f, 0, 80), (0.52f, 0, 0), (0.6f, 0, 0))
            .Scale("root", (0, 1, 1), (0.12f, 1.06f, 0.9f), (0.3f, 0.96f, 1.06f), (0.52f, 1.06f, 0.92f), (0.6f, 1, 1))
            .Rotate("legF", (0.12f, 0), (0.32f, 40), (0.52f, 0))
            .Rotate("kneeF", (0.12f, 0), (0.32f, -60), (0.52f, 0))
            .Rotate("legB", (0.12f, 0), (0.32f, 30), (0.52f, 0))
            .Rotate("kneeB", (0.12f, 0), (0.32f, -50), (0.52f, 0))
            .Event(0.52f, PlaySound, s: "BattleSfx005")
            .Event(0.6f, EndEvent(In))
            .Done();

        // Meeting the player: a hop, the weapon swung up in a circle, the aura flaring.
        rig.Clip(Encounter, 1.8f)
            .Move("root", (0, 0, 0), (0.25f, 0, -10), (0.5f, 0, 46), (0.8f, 0, 0), (1.8f, 0, 0))
            .Scale("root", (0, 1, 1), (0.25f, 1.05f, 0.92f), (0.5f, 0.97f, 1.05f), (0.85f, 1.04f, 0.95f), (1.05f, 1, 1))
            .Rotate("shoulderF", (0, 0), (0.45f, 110), (0.9f, 160), (1.3f, 90), (1.8f, 0))
            .Rotate("elbowF", (0, 0), (0.45f, -40), (0.9f, -20), (1.3f, -30), (1.8f, 0))
            .Rotate("weapon", (0, 0), (0.9f, -40), (1.3f, 20), (1.8f, 0))
            .Rotate("shoulderB", (0, 0), (0.5f, 40), (1.3f, 30), (1.8f, 0))
            .Rotate(HeadBone, (0, 0), (0.5f, 10), (1.3f, 6), (1.8f, 0))
            .Scale("aura", (0, 1, 1), (0.5f, 1.35f, 1.3f), (1.3f, 1.2f, 1.2f), (1.8f, 1, 1))
            .Tint("flash", (0.45f, Color.White.WithAlpha(0)), (0.55f, Color.White.WithAlpha(0.5f)), (0.8f, Color.White.WithAlpha(0)))
            .Event(1.8f, EndEvent(Encounter))
            .Done();

        // A tap: a little bow with a wave of the free hand.
        rig.Clip(Touch, 1.0f)
            .Rotate("torso", (0, 0), (0.3f, -10), (0.7f, -10), (1.0f, 0))
            .Rotate(HeadBone, (0, 0), (0.3f, -8), (0.7f, -6), (1.0f, 0))
            .Rotate("shoulderB", (0, 0), (0.3f, 120), (0.45f, 135), (0.6f, 115), (0.75f, 135), (1.0f, 0))
            .Rotate("elbowB", (0, 0), (0.3f, -40), (0.75f, -40), (1.0f, 0))
            .Event(1.0f, EndEvent(Touch))
            .Done();

        rig.Clip(Win, 1.2f)
            .Move("root", (0, 0, 0), (0.2f, 0, 40), (0.4f, 0, 0), (0.6f, 0, 30), (0.8f, 0, 0))
            .Rotate("shoulderF", (0, 0), (0.2f, 120), (1.0f, 120), (1.2f, 0))
            .Rotate("elbowF", (0, 0), (0.2f, -40), (1.0f, -40), (1.2f, 0))
            .Event(1.2f, EndEvent(Win))
            .Done();

        ScreenClips(rig);
    }

    // The hero screens' card and effect clips: they start and end in the rest pose, so "idle" follows without a jump.
    static void ScreenClips(FigureRig rig)
    {
        // A slow breath of light around the figure, looped on the cards of the highest rarity.
        rig.Clip(Light, 2.0f)
            .Scale("aura", (0, 1, 1), (1.0f, 1.18f, 1.14f), (2.0f, 1, 1))
            .Tint("flash", (0, Color.White.WithAlpha(0)), (1.0f, Color.White.WithAlpha(0.22f)), (2.0f, Color.White.WithAlpha(0)))
            .Done();

        // A flourish of the weapon in a flash.
        rig.Clip(Flourish, 0.8f)
            .Rotate("shoulderF", (0, 0), (0.25f, 130), (0.55f, 60), (0.8f, 0))
            .Rotate("elbowF", (0, 0), (0.25f, -50), (0.55f, -10), (0.8f, 0))
            .Scale("aura", (0, 1, 1), (0.3f, 1.35f, 1.3f), (0.8f, 1, 1))
            .Tint("flash", (0, Color.White.WithAlpha(0)), (0.12f, Color.White.WithAlpha(0.75f)), (0.5f, Color.White.WithAlpha(0)))
            .Event(0.8f, EndEvent(Flourish))
            .Done();
    }

    /// <summary>
    /// The arm swings from 115 to -50 degrees between 0.22 and 0.34 s, and the hit fires at 0.32 s,
    /// late in the swing: the smooth curve is then about 0.93 of the way, near -38 degrees. Move
    /// inside Event is an event name from FigureClips; the chained call Move keys a position.
    /// </summary>
    static void MeleeAttack(FigureRig rig, HeroType job)
    {
        rig.Clip(Attack, 0.7f)
            .Event(0.06f, Move)
            .Rotate("shoulderF", (0, 0), (0.22f, 115), (0.34f, -50), (0.62f, 0))
            .Rotate("elbowF", (0, 0), (0.22f, -30), (0.34f, 12), (0.62f, 0))
            .Rotate("torso", (0, 0), (0.22f, 9), (0.34f, -14), (0.62f, 0))
            .Rotate("shoulderB", (0, 0), (0.22f, -20), (0.34f, 25), (0.62f, 0))
            .Move("root", (0, 0, 0), (0.22f, -4, 0), (0.34f, 16, 0), (0.62f, 0, 0))
            .Event(0.3f, PlaySound, s: "BattleSfx001")
            .Event(0.32f, Hit, f: 1, s: HitEffect(job))
            .Event(0.62f, EndEvent(Attack))
            .Done();
    }

    static void RangedAttack(FigureRig rig, HeroType job)
    {
        var clip = rig.Clip(Attack, 0.7f);
        // The ranger's front arm holds the bow steady until 0.5 s while the back arm draws until
        // 0.38 s and lets go by 0.42 s. The support class raises the staff instead, and the weapon
        // swells briefly.
        if (job == HeroType.RANGER)
            clip.Rotate("shoulderF", (0, 0), (0.18f, 60), (0.5f, 60), (0.64f, 0))
                .Rotate("elbowF", (0, 0), (0.18f, -45), (0.5f, -45), (0.64f, 0))
                .Rotate("weapon", (0, 0), (0.18f, -8), (0.5f, -8), (0.64f, 0))
                .Rotate("shoulderB", (0, 0), (0.18f, 95), (0.38f, 100), (0.42f, 80), (0.64f, 0))
                .Rotate("elbowB", (0, 0), (0.18f, 70), (0.38f, 80), (0.42f, 40), (0.64f, 0))
                .Rotate("torso", (0, 0), (0.38f, 6), (0.44f, -4), (0.64f, 0));
        else
            clip.Rotate("shoulderF", (0, 0), (0.25f, 105), (0.42f, 70), (0.64f, 0))
                .Rotate("elbowF", (0, 0), (0.25f, -35), (0.42f, -20), (0.64f, 0))
                .Scale("weapon", (0, 1, 1), (0.36f, 1.1f, 1.1f), (0.46f, 1, 1))
                .Rotate("torso", (0, 0), (0.25f, 5), (0.42f, -6), (0.64f, 0));
        // These events serve both variants, so the poses above must keep their release near 0.42
        // s, when the hit fires, and be back at rest by 0.64 s.
        clip.Event(0.38f, PlaySound, s: job == HeroType.RANGER ? "BattleSfx003" : "BattleSfx004")
            .Event(0.42f, Hit, f: 1, s: HitEffect(job))
            .Event(0.64f, EndEvent(Attack))
            .Done();
    }

    // Camera: follow the performer closely, zoom in, and a strong shake on the last blow.
    static FigureClip CameraIn(this FigureClip clip) => clip
        .Event(0, CamFollowSourceWeight, 1).Event(0, CamFollowSourceTransition, f: 0.25f)
        .Event(0, CamFollowTargetWeight, 0).Event(0, CamFollowTargetTransition, f: 0)
        .Event(0.02f, CamZoomWeight, f: 0.35f).Event(0.02f, CamZoomDuration, f: 0.3f);

    /// <summary>
    /// Both melee skills share this motion and differ by name and by the spin. The three hits carry
    /// 0.3, 0.3 and 0.4, adding up to 1, and fall on the keys at 0.55, 0.78 and 1.0 s where the arm
    /// reverses; move a key and its hit together. The last blow adds the shakes.
    /// </summary>
    static void MeleeSkill(FigureRig rig, string name, HeroType job, bool spin)
    {
        var clip = rig.Clip(name, 1.45f).CameraIn()
            .Event(0.05f, PlaySound, s: "BattleSfx010")
            .Move("hip", (0, 0, 0), (0.3f, 0, -12), (0.42f, 0, 6), (1.1f, 0, 0))
            .Rotate("torso", (0, 0), (0.3f, 8), (0.55f, -16), (0.78f, 10), (1.0f, -18), (1.35f, 0))
            .Rotate("shoulderF", (0, 0), (0.3f, 150), (0.55f, -40), (0.78f, 120), (1.0f, -55), (1.35f, 0))
            .Rotate("elbowF", (0, 0), (0.3f, -40), (0.55f, 10), (0.78f, -30), (1.0f, 15), (1.35f, 0))
            .Scale("aura", (0, 1, 1), (0.3f, 1.35f, 1.3f), (1.0f, 1.2f, 1.2f), (1.4f, 1, 1))
            .Event(0.35f, Move)
            .Event(0.55f, Hit, f: 0.3f, s: HitEffect(job))
            .Event(0.78f, Hit, f: 0.3f, s: HitEffect(job))
            .Event(0.98f, PlaySound, s: "BattleSfx011")
            .Event(1.0f, Hit, f: 0.4f, s: HitEffect(job))
            .Event(1.0f, Shake, 2)
            .Event(1.0f, CamShakeWeight, 2).Event(1.0f, CamShakeDuration, f: 0.3f)
            .Event(1.4f, EndEvent(name));
        // One full clockwise turn between 0.8 and 0.95 s, just before the last hit. Linear keys
        // make it even, about 80 degrees per 1/30 s sample. The channel then holds -360, which
        // looks like rest; a closing key at 0 would unwind the turn visibly.
        if (spin) clip.Rotate("root", KeyCurve.Linear, (0.5f, 0), (0.8f, 0), (0.95f, -360), (1.0f, -360));
        clip.Done();
    }

    // A healer's skill: the staff raised, a swell of light. It keys no hit: a heal's numbers show when the skill ends.
    static void CastSkill(FigureRig rig, string name)
    {
        // Arm, torso, lift and staff reach their raised pose by 0.4 s, hold it until 0.9 s through
        // repeated keys, and are back at rest by 1.15 s, together with the end event.
        rig.Clip(name, 1.2f).CameraIn()
            .Event(0.05f, PlaySound, s: "BattleSfx013")
            .Rotate("shoulderF", (0, 0), (0.35f, 150), (0.9f, 150), (1.15f, 0))
            .Rotate("elbowF", (0, 0), (0.35f, -20), (0.9f, -20), (1.15f, 0))
            .Rotate("torso", (0, 0), (0.35f, -6), (0.9f, -6), (1.15f, 0))
            .Move("root", (0, 0, 0), (0.4f, 0, 18), (0.9f, 0, 18), (1.15f, 0, 0))
            .Scale("aura", (0, 1, 1), (0.4f, 1.6f, 1.5f), (0.9f, 1.5f, 1.45f), (1.15f, 1, 1))
            .Scale("weapon", (0, 1, 1), (0.4f, 1.15f, 1.15f), (0.9f, 1.15f, 1.15f), (1.15f, 1, 1))
            .Tint("flash", (0.3f, Color.White.WithAlpha(0)), (0.45f, Color.White.WithAlpha(0.6f)), (0.8f, Color.White.WithAlpha(0)))
            .Event(1.15f, EndEvent(name))
            .Done();
    }

    /// <summary>
    /// Variant 2 leaps to 30 units where variant 1 rises by 8; timing, pose and events are
    /// otherwise the same. The effect starts at 0.55 s, shortly before the arm finishes its forward
    /// swing and the shakes fire at 0.6 s.
    /// </summary>
    static void RangedSkill(FigureRig rig, string name, HeroType job, int variant)
    {
        var clip = rig.Clip(name, 1.3f).CameraIn()
            .Event(0.05f, PlaySound, s: "BattleSfx012")
            .Rotate("shoulderF", (0, 0), (0.35f, 130), (0.6f, 80), (1.2f, 0))
            .Rotate("elbowF", (0, 0), (0.35f, -50), (0.6f, -20), (1.2f, 0))
            .Rotate("torso", (0, 0), (0.35f, 8), (0.6f, -8), (1.2f, 0))
            .Move("root", (0, 0, 0), (0.35f, 0, variant == 2 ? 30 : 8), (0.7f, 0, 0))
            .Scale("aura", (0, 1, 1), (0.35f, 1.4f, 1.35f), (1.2f, 1, 1))
            .Scale("weapon", (0, 1, 1), (0.5f, 1.12f, 1.12f), (0.7f, 1, 1))
            // The effect on every target carries the hits: the executor's own clip shows none.
            .Event(0.55f, EffectShow, 0, s: HitEffect(job))
            .Event(0.6f, Shake, 1)
            .Event(0.6f, CamShakeWeight, 1).Event(0.6f, CamShakeDuration, f: 0.25f)
            .Event(1.25f, EndEvent(name));
        clip.Done();
    }
}
