using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Game.Screens.Home;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Tests.Ui.Theme;
using Game.Tests.TestHost;
using Xunit.Abstractions;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The guild president tours the pages the home page opens, four times, in a real window against the local game server:
/// after the second tour a tour leaves behind no more textures than the one before it, the managed heap stays where it
/// stood, and the process's resident size grows by less than 10 % over the last two tours. A closed page that keeps its pictures, a store
/// that only grows, or native memory that no ledger counts and nobody lets go shows here.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class MemoryTourWindowTests(GameWindowFixture window, ITestOutputHelper output)
{
    [GameWindowFact]
    // Synchronous, as every window test: the window's drawing context belongs to the thread that made it.
    public void Touring_the_pages_again_keeps_textures_the_heap_and_the_resident_size_flat()
    {
        var server = DevServer.StartAsync(user: "S1100002").GetAwaiter().GetResult();
        try { Tour(server); }
        finally { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
    }

    void Tour(DevServer server)
    {
        using var quiet = new DailyPopupsOff();
        var input = new FakeInputSource();
        var renderer = window.Renderer;
        using var e2e = new EndToEndGame(server, input, autoLogin: true, renderer: new PortraitWindow(renderer));
        var driver = new UiTestDriver(e2e.Loop, input);
        var ui = e2e.Game.UIManager;
        e2e.Loop.Scenes.Load(Game.Core.Startup.GameStartup.LoginScene);
        e2e.Until(() => ui.CurrentPage is MainPageBg && !ui.Transitions.Busy, "the home page");
        var home = (MainPageBg)ui.CurrentPage!;
        e2e.Frames(90);
        HomeEntries.CloseQueuedPopups(ui, e2e.Frames);

        var tours = new List<(int Count, long Bytes, long Heap, long Resident)>();
        for (int tour = 0; tour < 4; tour++)
        {
            foreach (var name in HomeEntries.Names(home.Node))
            {
                var entry = home.Node.DescendantsAndSelf().First(n => n.Name == name && n.ActiveInHierarchy);
                if (tour == 0) output.WriteLine($"{name}: {Visit(e2e, driver, ui, home, entry)}");
                else Visit(e2e, driver, ui, home, entry);
            }
            e2e.Frames(30);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var ledger = renderer.Textures;
            tours.Add((ledger.Count, ledger.Bytes, GC.GetTotalMemory(forceFullCollection: true), Environment.WorkingSet));
            int pages = (renderer.DefaultFont as Engine.Text.DynamicFont)?.Pages.Count ?? 0;
            output.WriteLine($"tour {tour + 1}: {ledger.Count} textures, {ledger.Bytes / 1024} KiB, heap {tours[^1].Heap / 1024 / 1024} MiB, "
                + $"resident {tours[^1].Resident / 1024 / 1024} MiB, glyph pages {pages}; "
                + string.Join(", ", ledger.Largest(8).Select(e => $"{e.Name}×{e.Count} {e.Bytes / 1024} KiB")));
        }
        // A picture made a frame earlier or later may stand at a tour's end: a margin of 5 %, far below a page's worth.
        Assert.True(tours[3].Count <= tours[1].Count * 1.05 && tours[3].Bytes <= tours[1].Bytes * 1.05,
            "textures kept growing after the second tour: " + string.Join(" → ", tours.Select(t => $"{t.Count} ({t.Bytes / 1024} KiB)")));
        Assert.True(tours[3].Heap < tours[1].Heap * 1.05,
            "the managed heap kept growing after the second tour: " + string.Join(" → ", tours.Select(t => $"{t.Heap / 1024 / 1024} MiB")));
        // The test host's own native memory drifts by 1 to 4 % a tour (its allocator, not the game's pages), so the
        // resident size is held over the last two tours together: a page's worth of kept pictures a tour is far more.
        Assert.True(tours[3].Resident < tours[1].Resident * 1.10,
            "the resident size grew by 10 % or more over the third and fourth tours: " + string.Join(" → ", tours.Select(x => $"{x.Resident / 1024 / 1024} MiB")));
    }

    static string Visit(EndToEndGame e2e, UiTestDriver driver, UIManager ui, MainPageBg home, Node entry)
    {
        int overlays = ui.overlayPageList.Count;
        try { driver.Click(entry); }
        catch (UiTestException e) { return "not pressed: " + e.Message.Split('\n')[0]; }
        for (int i = 0; i < 240 && ui.CurrentPage == home && HomeEntries.OpenPopup(ui) == null && ui.overlayPageList.Count == overlays; i++) e2e.Frames(1);
        e2e.Frames(45);
        string what = ui.CurrentPage != home ? $"page {ui.CurrentPage?.GetType().Name}" : HomeEntries.OpenPopup(ui) is { } p ? $"popup {p.Name}"
            : ui.overlayPageList.Count > overlays ? "overlay" : "nothing";
        if (ui.overlayPageList.Count > overlays)
        {
            // An overlay closes itself through its own close button.
            var overlay = ui.overlayPageList[^1].Node;
            driver.Click(overlay.DescendantsAndSelf().First(n => n.Name == "CloseBtn" && n.ActiveInHierarchy));
            e2e.Until(() => ui.overlayPageList.Count == overlays && !ui.Transitions.Busy, "the overlay closed");
            e2e.Frames(60);
        }
        ui.CloseAllPopup();
        for (int i = 0; i < 6 && ui.CurrentPage != home; i++)
        {
            ui.Onback();
            e2e.Until(() => !ui.Transitions.Busy, "the way back");
            e2e.Frames(20);
            ui.CloseAllPopup();
        }
        e2e.Frames(20);
        return what;
    }
}
