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

    // Art drawn from a picture kept under a key of its own: for a piece that has none.
    sealed class KeptArt(Art inner, string key) : Art
    {
        public Art Inner => inner;
        public override string? PictureKey => key;
        public override bool Opaque => inner.Opaque;
        public override float Overhang(float scale) => inner.Overhang(scale);
        public override void Draw(in ArtCanvas c) => inner.Draw(c);
    }
}
