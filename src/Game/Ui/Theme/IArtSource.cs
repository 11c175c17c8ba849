namespace Game.Ui.Theme;

/// <summary>
/// Stand-ins of atlas sprites that depend on the game's data (a hero's portrait drawn from its settings row),
/// served per loop by the running game. A themed image asks it before the fixed catalogue.
/// </summary>
public interface IArtSource
{
    /// <summary>The art for the sprite, or none to fall back to the catalogue.</summary>
    Art? For(string atlas, string sprite);
}
