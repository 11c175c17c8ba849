using Engine.Ui;
using Game.Core.Installers;

namespace Game.Ui;

/// <summary>
/// Binds the one <see cref="UIManager"/>, made from <see cref="uiManagerPrefab"/>, then installs the
/// screen-template registry into the same container.
/// </summary>
public sealed class UIInstaller : IInstaller
{
    public UiTemplate uiManagerPrefab = new("UIManager", UIManager.BuildTemplate);

    public UIInstaller(MainPageUIInstaller? screens = null)
    {
        Screens = screens ?? new MainPageUIInstaller();
    }

    /// <summary>The screen-template registry it installs; screens' builders are set on its registry.</summary>
    public MainPageUIInstaller Screens { get; }

    public void InstallBindings(Bindings b)
    {
        b.Template<UIManager>(uiManagerPrefab);
        Screens.InstallBindings(b);
    }
}
