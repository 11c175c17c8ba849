/*
 * Tries the headless screen host on a small popup, a settings table and its own failure messages.
 * xUnit makes a new test object for each test, so each starts with a fresh host, which Dispose
 * tears down. The popup's click goes from the input router through OnClickDraw to the fake socket
 * wire, where the test reads the payload back as JSON.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Net;
using Game.Settings;
using Game.Tests.Ui;
using Game.Ui;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.TestHost;

/// <summary>A popup of the kind screens are: it builds its view, takes a service by injection, and sends on a click.</summary>
public sealed class DrawPopup(IServiceProvider sp, NodeSocket drawSocket) : PopupContainer(sp)
{
    public static Node Build(TemplateContext ctx)
    {
        Node root = UI.Image("DrawPopup", Color.Gray).Size(500, 400);
        var popup = ctx.Add<DrawPopup>(root);
        var draw = CommonButton.Build<CommonButton>("drawButton", "Draw");
        draw.Node.SizeDelta = new Vector2(200, 80);
        draw.Node.SetParent(root);
        draw.onClick += popup.OnClickDraw;
        return root;
    }

    public void OnClickDraw() => drawSocket.EmitData("Gacha:Draw", new DrawParams { gachaId = "g1", count = 10 });
}

public sealed class DrawParams
{
    public string gachaId { get; set; } = "";
    public int count { get; set; }
}

public sealed class ScreenHostTests : IDisposable
{
    readonly ScreenHost _host = new(o =>
    {
        // The id is the class name because ShowPopup looks that name up when it is given no id.
        o.Template(nameof(DrawPopup), DrawPopup.Build);
        // The host joins this key to its assets folder as plain text, so the leading slash is
        // needed.
        o.SettingsFiles["/ConfigData/UserLevelSetting.json"] = """[{"level":1,"totalExp":0},{"level":2,"totalExp":120}]""";
        UiTestScreens.Standard(o);
    });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_screen_clicked_through_the_input_router_sends_on_the_wire()
    {
        _host.ConnectSocket();
        _host.ShowPopup<DrawPopup>();
        _host.Click("drawButton");
        var (name, payload) = Assert.Single(_host.Wire.Sent, s => s.name == "Gacha:Draw");
        Assert.Equal(10, payload.GetProperty("count").GetInt32());
        Assert.Contains(Game.Core.Sound.SoundEffect.Click, _host.Sounds.Played);
    }

    [Fact]
    public void Settings_come_from_the_fixture_files()
    {
        var levels = _host.Settings<UserLevelSettingManager>();
        Assert.Equal(120, levels.GetSetting("2")!.totalExp);
    }

    [Fact]
    public void A_missing_node_fails_with_the_tree()
    {
        // Puts a named page into the live tree, so the dump in Find's message has a name to look
        // for.
        _host.Push<TestPage>(UiTestScreens.Home, rootPage: true);
        var e = Assert.ThrowsAny<Exception>(() => _host.Find("NoSuchNode"));
        Assert.Contains(UiTestScreens.Home, e.Message);
        // The condition never holds: three frames run, then RunUntil throws with the given reason.
        var wait = Assert.ThrowsAny<Exception>(() => _host.RunUntil(() => false, 3, "never"));
        Assert.Contains("never", wait.Message);
    }
}
