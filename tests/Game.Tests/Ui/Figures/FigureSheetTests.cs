/*
 * Draws generated hero and god figures in a real window and captures them as one picture for
 * viewing by eye. The test first lays out the line-up in idle, then a row of action poses for each
 * of two heroes from it, then a row of gods. Pose fills one labelled cell per figure and freezes
 * its clip at a chosen time. The only assertion is on the size of the captured file, so a wrong
 * pose has to be spotted in the picture.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Data.Progression;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using Game.Ui.Figures;

namespace Game.Tests.Ui.Figures;

/// <summary>
/// The generated figures in a real window: a line-up of heroes of every class and camp, and pose strips of
/// one hero and one god, each pose a clip held at one moment. SHEET_DIR keeps the picture.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class FigureSheetTests(GameWindowFixture window)
{
    /// <summary>
    /// The pose rows pick their heroes by position, LineUp[0] and LineUp[3], so reordering these
    /// entries changes which figures are shown there.
    /// </summary>
    static readonly FigureLook[] LineUp =
    [
        FigureLook.Hero("1001", Campsite.OLYMPUS, HeroRarity.SSR, HeroType.WARRIOR, HeroGender.F),
        FigureLook.Hero("1002", Campsite.OLYMPUS, HeroRarity.SR, HeroType.TANK, HeroGender.M),
        FigureLook.Hero("1003", Campsite.OLYMPUS, HeroRarity.R, HeroType.SUPPORT, HeroGender.M),
        FigureLook.Hero("1101", Campsite.THEBES, HeroRarity.SR, HeroType.RANGER, HeroGender.F),
        FigureLook.Hero("1102", Campsite.THEBES, HeroRarity.SSR, HeroType.BREAKER, HeroGender.M),
        FigureLook.Hero("1201", Campsite.OCEAN, HeroRarity.SR, HeroType.RANGER, HeroGender.F),
        FigureLook.Hero("1203", Campsite.OCEAN, HeroRarity.R, HeroType.SUPPORT, HeroGender.F),
        FigureLook.Hero("1301", Campsite.UNDERWORLD, HeroRarity.SSR, HeroType.WARRIOR, HeroGender.M),
        FigureLook.Hero("1302", Campsite.UNDERWORLD, HeroRarity.R, HeroType.TANK, HeroGender.F),
        FigureLook.Hero("1202", Campsite.OCEAN, HeroRarity.UR, HeroType.SUPPORT, HeroGender.F),
    ];

    /// <summary>
    /// The label carries the clip and its time with at most two decimals, so 1.0 reads as 1.
    /// </summary>
    static void Pose(Sheet sheet, FigureLook look, string clip, float time, float width, float height, float scale = 0.8f) =>
        sheet.Cell($"{clip} {time:0.##}", width, height, cell =>
        {
            var node = FigureGenerator.CreateNode(look);
            // Both anchors meet at one point, centred and 8% up the cell, so the figure stands
            // near the bottom edge whatever the cell's size.
            node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 0.08f);
            node.LocalScale = new Vector2(scale);
            node.SetParent(cell);
            var g = node.GetComponent<FigureGraphic>()!;
            // Only idle loops; the other clips play once, so a late time shows their closing pose
            // instead of starting over.
            g.SetAnimation(0, clip, clip == FigureClips.Idle);
            // The player is advanced by hand to the wanted moment, and TimeScale is then set to
            // zero so that frames run for the capture do not move the pose on.
            g.Player.Update(time);
            g.TimeScale = 0;
        });

    [GameWindowFact]
    public void Heroes_and_gods_in_their_poses()
    {
        using var host = new ScreenHost(o => { o.UseNet = false; o.UseGameInstaller = false; }, window.Renderer);
        var sheet = new Sheet(host.Loop);
        foreach (var look in LineUp) Pose(sheet, look, FigureClips.Idle, 0.8f, 110, 200, 0.8f);

        sheet.NewRow();
        (string clip, float t)[] poses =
        [
            ("attack", 0.22f), ("attack", 0.33f), ("skill1", 0.3f), ("skill1", 1.0f), ("attacked", 0.05f),
            ("down", 0.12f), ("die", 0.5f), ("die", 0.95f), ("in", 0.32f), ("win", 0.3f),
        ];
        foreach (var (clip, t) in poses) Pose(sheet, LineUp[0], clip, t, 110, 200);
        sheet.NewRow();
        foreach (var (clip, t) in poses) Pose(sheet, LineUp[3], clip, t, 110, 200);

        sheet.NewRow();
        var god = FigureLook.God("2001", MonsterGodRarity.SSR);
        var god2 = FigureLook.God("2002", MonsterGodRarity.SR);
        (FigureLook look, string clip, float t)[] godPoses =
        [
            (god, "idle", 1f), (god2, "idle", 1f), (FigureLook.God("2003", MonsterGodRarity.UR1), "idle", 1f), (god, "in", 0.2f), (god, "move1", 0.3f), (god, "move2", 0.2f),
            (god, "skill", 0.45f), (god, "skill", 0.62f),
        ];
        // Gods get wider cells and a smaller scale than the heroes: 140 by 190 at 0.55 against 110
        // by 200 at 0.8.
        foreach (var (look, clip, t) in godPoses) Pose(sheet, look, clip, t, 140, 190, 0.55f);

        var path = sheet.Capture("figures-sheet.png");
        // The length serves as a rough sign that a picture with content was written; it does not
        // look at the pixels.
        Assert.True(new FileInfo(path).Length > 10_000);
    }
}
