using System.Runtime.CompilerServices;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Tests.Kept;

/// <summary>
/// Every test of the client keeps subtree pictures as a window does, headless too, and checks them: a picture that
/// shows a subtree other than the one it stands for fails the frame (and with it the test). Headless, a picture shows
/// as the draws it was made of, so what a test reads of a frame is what a window would show.
/// </summary>
static class KeptPicturesEverywhere
{
    [ModuleInitializer]
    internal static void SwitchOn()
    {
        UiSystem.KeepPicturesHeadless = true;
        UiSystem.CheckKeptPicturesByDefault = true;
        HeadlessRenderer.ShowPicturesAsDrawnByDefault = true;
    }
}
