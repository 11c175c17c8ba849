using Engine.Core;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// The pictures rich text shows for <c>&lt;sprite=N&gt;</c>, set on the loop as a service. Each is drawn
/// into the square of one character; a number the set does not know draws nothing.
/// </summary>
public interface ITextSpriteSet
{
    int Count { get; }
    void Draw(IRenderer renderer, int index, Rect screen, Color tint);
}
