using Engine.Ui;
using Game.Ui.Theme;

namespace Game.Ui.Common;

/// <summary>
/// Puts a named atlas sprite into an image. A themed image shows the sprite's procedural stand-in at
/// once and the downloaded sprite when it arrives.
/// </summary>
public static class UiSprites
{
    public static void Load(string atlasName, string spriteName, Image? image)
    {
        if (image == null) return;
        if (image is ThemedImage themed) themed.Request(atlasName, spriteName);
        else if (image.Node.Loop is { } loop) Images.AtlasManager.For(loop).LoadSpriteFromAtlas(atlasName, spriteName, image);
    }
}
