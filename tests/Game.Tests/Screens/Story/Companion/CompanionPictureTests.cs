using Game.Tests.TestHost;
using Engine.Core;
using Engine.Ui;
using Game.Screens.Story.Companion;
using Game.Tests.Screens.Pvp;
using Game.Tests.Ui.Theme;
using Game.Ui.Theme;

namespace Game.Tests.Screens.Story.Companion;

/// <summary>The tap game's backdrop kept with the page's ground as one picture, in a real window: it looks as the backdrop drawn over the ground.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class CompanionPictureTests(GameWindowFixture window)
{
    [GameWindowFact]
    public void A_backdrop_laid_on_the_ground_in_one_picture_looks_as_the_backdrop_over_the_ground()
    {
        var ground = new PanelArt(new ShapeStyle { Top = UiTheme.Colors.Night, Bottom = UiTheme.Colors.NightDeep, Radius = 0 });
        // The scene's vignette and glows leave its baked picture partly see-through: the ground shows in them.
        var over = KeptPictures.Of(window, canvas =>
        {
            Themed.Image("Ground", ground).Fill().Under(canvas);
            Themed.Image("Backdrop", SecretaryParts.SceneBackdrop("secretary_A1")).Fill().Under(canvas);
        });
        var one = KeptPictures.Of(window, canvas =>
            Themed.Image("Backdrop", SecretaryParts.Grounded(ground, (BakedArt)SecretaryParts.SceneBackdrop("secretary_A1"))).Fill().Under(canvas));
        KeptPictures.AssertSame(over, one);
    }
}
