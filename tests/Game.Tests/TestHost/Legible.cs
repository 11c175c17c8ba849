using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Tests.TestHost;

/// <summary>
/// The robot player's contrast check run on a headless frame: the texts under a node a player could not read on what
/// is drawn beneath them. Pictures of unknown colour (textures) leave the text unjudged, as they do in a crawl.
/// </summary>
public static class Legible
{
    public static List<string> Unreadable(GameLoop loop, Node under)
    {
        var ui = loop.GetService<UiSystem>()!;
        var probe = new DrawProbe(ui.Renderer);
        probe.Start(Vector2.Zero);
        ui.DrawSubtree(probe, loop.Root);
        var texts = under.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<Text>())
            .OfType<Text>().Where(t => t.Enabled && !string.IsNullOrWhiteSpace(t.VisibleText)).ToList();
        return global::Crawler.Readable.Unreadable(texts, probe.Draws, d => d.Source is ITexture { Width: <= 2, Height: <= 2 } ? Color.White : null).ToList();
    }
}
