using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Core.Startup;
using Game.Net;
using Game.Settings;
using Engine.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Bench.Kit;

/// <summary>
/// The game as a page bench starts it: its own loop (the main one), the data folder it is given, the bench wire in
/// place of a server, the required settings and the named further tables loaded.
/// </summary>
public sealed class BenchGame : IDisposable
{
    public GameLoop Loop { get; }
    public GameStartup Game { get; }
    public BenchTransport Wire { get; } = new();

    BenchGame(IRenderer renderer, string folder, Type[] tables)
    {
        Loop = new GameLoop(new Vector2(renderer.Width, renderer.Height));
        GameLoop.Main = Loop;
        Game = GameStartup.Start(Loop, renderer, new GameStartupOptions
        {
            Data = new DataDirectory(folder),
            Services = s => s.AddSingleton<ISocketTransportFactory>(Wire),
        });
        var loading = Loop.Routines.Start(Game.Get<SettingManagerController>().LoadRequiredSettings());
        while (!loading.IsDone) Loop.Step(1f / 60f);
        foreach (var table in tables) ((ISettingTable)Game.Services.GetRequiredService(table)).LoadSetting();
    }

    /// <summary>Starts the game over <paramref name="folder"/> (see <see cref="BenchData.Folder"/>) and loads <paramref name="tables"/> besides the required ones.</summary>
    public static BenchGame Start(IRenderer renderer, string folder, params Type[] tables) => new(renderer, folder, tables);

    /// <summary>
    /// Closes the popups the main scene opens for the bench's player (the day's login reward, then the offers it queues
    /// after it) until none comes back: left open, they hide the page behind their blur and the bench times the popup.
    /// </summary>
    public static void ClosePopups(Game.Ui.UIManager ui, GameLoop loop, Action? step = null)
    {
        step ??= () => loop.Step(1f / 60f);
        for (int round = 0; round < 10 && ui.popupCanvas.Children.Any(c => c.ActiveSelf && c.GetComponent<Game.Ui.PopupContainer>() != null); round++)
        {
            ui.CloseAllPopup();
            for (int i = 0; i < 60; i++) step();
        }
    }

    public void Dispose()
    {
        Game.Dispose();
        Loop.Dispose();
    }
}
