using System.Reflection;
using System.Runtime.CompilerServices;
using Game.Tests.Ui.Theme;
using Xunit.Sdk;

[assembly: Game.Tests.TestHost.CheckSheetPictures]

namespace Game.Tests.TestHost;

/// <summary>
/// After every test: each picture it saved into a <see cref="SheetFolder"/> must show something below its
/// header, or the test fails, since a sheet of black frames (a window drawn from a thread not its own, a
/// screen that drew nothing) passes every other check. A test that used the shared window must also end
/// on the window's thread, where every later window test has to draw.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class CheckSheetPicturesAttribute : BeforeAfterTestAttribute
{
    /// <summary>
    /// The least share of a picture's screen that must show a shape (see <see cref="DrawnShare"/>, at a reach of 6): more
    /// than one small word on a bare ground, which is a screen that drew next to nothing; a list's empty state (its
    /// picture and line under a tab bar) is about twice the bar.
    /// </summary>
    public const double MinDrawn = 0.01;

    /// <summary>
    /// The step of colour (the channels' differences summed) between pixels 6 apart that marks a shape's edge. A blank
    /// frame has none at any step; a lesson's dim leaves the page under it at a fraction of its contrast, a dark figure on
    /// dark hills a few edges of 20 to 40.
    /// </summary>
    public const int ShapeStep = 20;

    public override void Before(MethodInfo methodUnderTest)
    {
        SheetFolder.Watching.Value = new();
        GameWindowFixture.UsedByTest.Value = new StrongBox<bool>();
    }

    public override void After(MethodInfo methodUnderTest)
    {
        var failures = new List<string>();
        if (GameWindowFixture.UsedByTest.Value is { Value: true } && GameWindowFixture.OffItsThread() is { } moved)
            failures.Add($"the test ended off the window's thread ({moved}): an await let it go on elsewhere, and the window tests after it would draw nothing");
        foreach (var folder in SheetFolder.Watching.Value ?? [])
            foreach (var picture in folder.Saved().Order())
            {
                var drawn = DrawnShare.Of(picture, reach: 6, threshold: ShapeStep);
                if (drawn < MinDrawn) failures.Add($"{picture}: nothing drawn below its header ({drawn:P2})");
            }
        SheetFolder.Watching.Value = null;
        GameWindowFixture.UsedByTest.Value = null;
        if (failures.Count > 0) throw new XunitException(string.Join("\n", failures));
    }
}
