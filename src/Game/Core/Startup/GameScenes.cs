using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Net.LoginScene;
using Game.Ui.Common;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Core.Startup;

/// <summary>
/// The builders of the game's three scenes: the login scene (its canvas and <see cref="LoginPage"/>),
/// the main scene (its canvas and <see cref="MainPageControl"/>) and the battle scene (a canvas; the
/// battle replay builds on it).
/// </summary>
public sealed class GameScenes(GameStartup startup)
{
    public const string LoginCanvas = "LoginCanvas", MainCanvas = "MainCanvas", BattleCanvas = "BattleCanvas";

    /// <summary>The login screen of the login scene loaded last, or null.</summary>
    public LoginPage? LoginPage { get; private set; }

    /// <summary>The entry of the main scene loaded last, or null.</summary>
    public MainPageControl? MainPageControl { get; private set; }

    public void Register()
    {
        var scenes = startup.Loop.Scenes;
        scenes.Register(GameStartup.LoginScene, BuildLogin);
        scenes.Register(GameStartup.MainScene, BuildMain);
        scenes.Register(GameStartup.BattleScene, BuildBattle);
    }

    void BuildLogin(GameLoop loop)
    {
        Node canvas = UI.Canvas(LoginCanvas);
        loop.Add(canvas);
        var services = startup.Services;
        var page = services.GetRequiredKeyedService<UiTemplate>(InjectedObjectID.LoginPage).Instantiate(services, canvas);
        LoginPage = page.GetComponent<LoginPage>()!;
        LoginPage.autoLogin = startup.Options.AutoLogin;
    }

    void BuildMain(GameLoop loop)
    {
        BuildMainLayers(loop, startup.Services);
        var entry = MainPageControl.CreateNode(startup.Services);
        loop.Add(entry);
        MainPageControl = entry.GetComponent<MainPageControl>();
        LoginPage = null;
    }

    /// <summary>
    /// The main scene's own layers under the UI manager: its canvas with the night ground, and its post-processing
    /// volume over them. The hub menus stand on the UI manager's perspective layer, above its pages and below its
    /// popups, so the scene brings none of its own. Screen tests build the same layers, so that their pictures show
    /// what the client shows.
    /// </summary>
    public static void BuildMainLayers(GameLoop loop, IServiceProvider services)
    {
        Node canvas = UI.Canvas(MainCanvas);
        Themed.Image("Background", new PanelArt(new ShapeStyle { Top = UiTheme.Colors.Night, Bottom = UiTheme.Colors.NightDeep, Radius = 0 }))
            .Stretch().Under(canvas);
        loop.Add(canvas);
        loop.Add(PostProcessVolume.Create(services));
    }

    /// <summary>The battle scene's controller loaded last, or null.</summary>
    public Game.Battle.Scene.CoreGameSystem? CoreGameSystem { get; private set; }

    void BuildBattle(GameLoop loop)
    {
        CoreGameSystem = Game.Battle.Scene.BattleSceneView.Build(startup.Services, loop);
        LoginPage = null;
        MainPageControl = null;
    }
}
