using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using Raylib_cs;
using Color = Engine.Core.Color;

namespace Game.Tests.Core;

/// <summary>The text popup and a skewed image drawn in the shared real window. SHEET_DIR keeps the picture.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class CoreWindowTests(GameWindowFixture window)
{
    [GameWindowFact]
    public void The_text_popup_and_a_skewed_image_draw()
    {
        var dir = SheetFolder.For("core-screens");
        using var host = new ScreenHost(renderer: window.Renderer);
        var popup = host.ShowPopup<InputTextPopup>(InjectedObjectID.InputTextPopup);
        popup.Setup("玩家一號");

        var node = UI.Node("Skewed").Anchor(AnchorPreset.Center).Pos(0, -300).Size(300, 80).Under(popup.Node).Node;
        var image = node.AddComponent(new SkewedImage { Color = new Color(220, 30, 30) });
        image.offsetRightTop = new Vector3(120, 0, 0);
        host.RunFrames(2);

        var path = host.Screenshot(Path.Combine(dir, "input-text-popup.png"));
        var bounds = node.WorldBounds;
        var shot = Raylib.LoadImage(path);
        try
        {
            // Past the right edge: covered near the top (its corner moved out), bare near the bottom.
            var right = (int)(bounds.XMax + 20);
            var top = Raylib.GetImageColor(shot, right, (int)(bounds.Y + 6));
            var bottom = Raylib.GetImageColor(shot, right, (int)(bounds.YMax - 6));
            Assert.True(top.R > 180 && top.G < 80, $"top {top.R},{top.G},{top.B}");
            Assert.False(bottom.R > 180 && bottom.G < 80, $"bottom {bottom.R},{bottom.G},{bottom.B}");
        }
        finally { Raylib.UnloadImage(shot); }
    }
}
