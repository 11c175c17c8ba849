namespace Game.Ui.Common;

/// <summary>
/// An open event-map page that walks the player to the region of a chat position link. Each page takes
/// only the links of its own event and returns whether it did.
/// </summary>
public interface IRegionAutoMove
{
    bool StartAutoMove(string linkId);
}
