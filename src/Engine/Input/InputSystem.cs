using Engine.Core;
using Engine.Ui;

namespace Engine.Input;

public sealed class InputSystem : IFrameSystem
{
    readonly GameLoop _loop;
    readonly UiSystem _ui;

    internal InputSystem(GameLoop loop, UiSystem ui, IInputSource source)
    {
        _loop = loop;
        _ui = ui;
        Source = source;
    }

    public IInputSource Source { get; }

    public void OnFrame(GameLoop loop) => Source.BeginFrame();
}
