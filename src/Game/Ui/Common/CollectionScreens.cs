namespace Game.Ui.Common;

// The set-up calls of the collection screens (titles, tactics, spirits), for the pages that open them
// (the area page opens the title page), which do not know the screens themselves.

/// <summary>The title page, as the area page sets it up right after opening it.</summary>
public interface ITitlePage
{
    void Setup();
}
