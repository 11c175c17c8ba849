/*
 * Draws the same page twice in the shared window, once with StageArt and once with the art that
 * StageSelectionPage.Backdrop gives for the same hue, and requires the two pictures to match.
 */
using Game.Tests.TestHost;
using Engine.Core;
using Engine.Ui;
using Game.Screens.Modes.Stages;
using Game.Tests.Screens.Pvp;
using Game.Tests.Ui.Theme;
using Game.Ui.Theme;

namespace Game.Tests.Screens.Modes;

/// <summary>The campaign map's backdrop from its kept picture, in a real window: it looks as the stage drawn from its shapes.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class StageBackdropPictureTests(GameWindowFixture window)
{
    [GameWindowFact]
    public void The_kept_stage_backdrop_looks_as_the_stage_drawn_from_its_shapes()
    {
        var hue = UiTheme.Colors.Negative;
        var ground = new PanelArt(new ShapeStyle { Top = UiTheme.Colors.Night, Bottom = UiTheme.Colors.NightDeep, Radius = 0 });
        // Both pictures get the same ground first, so see-through parts of a backdrop blend over
        // equal colours and a difference can come only from the backdrop.
        void Page(Node canvas, Art backdrop)
        {
            Themed.Image("Ground", ground).Fill().Under(canvas);
            Themed.Image("Background", backdrop).Fill().Under(canvas);
        }
        var shapes = KeptPictures.Of(window, canvas => Page(canvas, new StageArt(hue)));
        var kept = KeptPictures.Of(window, canvas => Page(canvas, StageSelectionPage.Backdrop(hue)));
        KeptPictures.AssertSame(shapes, kept);
    }
}
