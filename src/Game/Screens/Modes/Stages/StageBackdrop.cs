using Engine.Core;
using Game.Ui.Theme;

namespace Game.Screens.Modes.Stages;

public sealed partial class StageSelectionPage
{
    /// <summary>
    /// The chapter's lit stage behind the map, kept as one picture per hue: drawn from its shapes it fills the screen
    /// about four times over (its body, gradient bands, edge, spotlight and floor glows) on every frame.
    /// </summary>
    public static Art Backdrop(Color hue) => new KeptArt(new StageArt(hue), $"stage|{hue}");
}
