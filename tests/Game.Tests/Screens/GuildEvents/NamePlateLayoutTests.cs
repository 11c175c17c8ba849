/*
 * Checks NamePlateLayout.Place on bare rectangles, without a scene. The helpers pass in plates
 * with an array for the offsets, then add the offsets to the plates, so the tests judge final
 * positions. They pin three rules: plates do not overlap each other, they keep off fixed
 * rectangles, and one that is already clear does not move.
 */
using System.Numerics;
using Engine.Core;
using Game.Screens.GuildEvents.Map;

namespace Game.Tests.Screens.GuildEvents;

/// <summary>The name plates of map markers laid out so that none covers another.</summary>
public sealed class NamePlateLayoutTests
{
    /// <summary>
    /// All plates share one size, so two of them clash when their x differ by less than 170 and
    /// their y by less than 60.
    /// </summary>
    static Rect Plate(float x, float y) => new(x, y, 170, 60);

    static Rect[] Laid(params Rect[] plates) => LaidOff([], plates);

    static Rect[] LaidOff(Rect[] fixedParts, params Rect[] plates)
    {
        var offsets = new Vector2[plates.Length];
        // Place answers through offsets, one per plate in the same order; the third array needs
        // the same length, and its contents are not read here.
        NamePlateLayout.Place(plates, offsets, new Rect[plates.Length], fixedParts);
        return [.. plates.Select((p, i) => new Rect(p.X + offsets[i].X, p.Y + offsets[i].Y, p.Width, p.Height))];
    }

    static void NoneOverlap(Rect[] laid)
    {
        for (var i = 0; i < laid.Length; i++)
            for (var j = i + 1; j < laid.Length; j++)
                Assert.False(laid[i].Overlaps(laid[j]), $"plates {i} and {j} overlap: {laid[i]} {laid[j]}");
    }

    [Fact]
    public void Plates_apart_keep_their_places_and_the_first_of_a_crowd_keeps_its_own()
    {
        var apart = new[] { Plate(0, 0), Plate(400, 0), Plate(0, 300) };
        Assert.Equal(apart, Laid(apart));

        var crowd = new[] { Plate(10, 5), Plate(-20, 30), Plate(35, -25), Plate(0, 0) };
        var laid = Laid(crowd);
        Assert.Equal(crowd[0], laid[0]);
        NoneOverlap(laid);
        Assert.All(laid, r => Assert.True(MathF.Abs(r.X - crowd[0].X) < 400 && MathF.Abs(r.Y - crowd[0].Y) < 300, "a moved plate stays near its marker"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(12)]
    [InlineData(30)]
    [InlineData(60)]
    public void A_node_with_many_markers_gets_every_plate_clear_of_the_others(int markers)
    {
        // The fixed seed gives the same plates on each run, so a failure can be repeated.
        var random = new Random(7);
        var plates = Enumerable.Range(0, markers).Select(_ => Plate((float)(random.NextDouble() * 80 - 40), (float)(random.NextDouble() * 80 - 140))).ToArray();
        NoneOverlap(Laid(plates));
    }

    [Fact]
    public void Plates_keep_off_the_nodes_labels_and_one_already_clear_stays()
    {
        // A node's plate and health bar under it, and its region name: the markers standing on it hang their plates there.
        Rect[] labels = [new(-75, -167, 150, 64), new(-75, -103, 150, 28), new(300, 0, 150, 28)];
        // The first two start on top of the labels around x -75 and have to move. The third starts
        // at x 600, past the last label's right edge at 450, and so must stay.
        var plates = new[] { Plate(-85, -120), Plate(-60, -130), Plate(600, 0) };
        var laid = LaidOff(labels, plates);
        NoneOverlap(laid);
        foreach (var plate in laid)
            Assert.All(labels, l => Assert.False(plate.Overlaps(l), $"{plate} covers the label {l}"));
        Assert.Equal(plates[2], laid[2]);
    }
}
