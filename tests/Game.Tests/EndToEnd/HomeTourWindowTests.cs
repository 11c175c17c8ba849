using Engine.Core;
using Engine.Input;
using Game.Screens.Home;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Tests.EndToEnd;

/// <summary>
/// A tour of the home page in a real window, as a player takes it: the main demo player logs in against the
/// local game server, then every entry of the home page is pressed, and every entry of each hub it opens.
/// Each must open a page or popup that draws more than its bare background, or answer with an alert; an
/// entry its menu shows disabled (with its lock) is left as it is. The pictures go to the "home-tour" sheet.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class HomeTourWindowTests(GameWindowFixture window)
{
    // The left and right columns, the row above the bottom bar, the bottom bar; chat and the adventure button stand alone.
    static readonly string[] HomeGroups = ["SocialColumn", "ChatBtn", "EventColumn", "ModeRow", "DockSlots", "MainStoryButton"];

    static IEnumerable<Node> Entries(Node home)
    {
        foreach (var name in HomeGroups)
        {
            var group = home.DescendantsAndSelf().First(n => n.Name == name);
            if (group.GetComponent<CommonButton>() != null) { if (group.ActiveInHierarchy) yield return group; continue; }
            foreach (var child in group.Children)
                if (child.ActiveInHierarchy && child.GetComponent<CommonButton>() != null) yield return child;
        }
    }

    EndToEndGame _e2e = null!;
    UiTestDriver _driver = null!;
    string _dir = "";
    readonly List<string> _report = new();

    UIManager Ui => _e2e.Game.UIManager;

    [GameWindowFact]
    // Synchronous from start to end, its server started and stopped by blocking waits: the window's drawing context
    // belongs to the thread that made it, and an await (or an asynchronous fixture) could go on on another thread,
    // drawing nothing there and leaving the window to that thread for every window test after it.
    public void Every_home_entry_and_every_hub_entry_opens_something_drawn()
    {
        var server = DevServer.StartAsync().GetAwaiter().GetResult();
        try { Tour(server); }
        finally { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
    }

    void Tour(DevServer server)
    {
        _dir = SheetFolder.For("home-tour");
        using var quiet = new DailyPopupsOff();
        var input = new FakeInputSource();
        using var e2e = new EndToEndGame(server, input, autoLogin: true, renderer: new PortraitWindow(window.Renderer));
        _e2e = e2e;
        _driver = new UiTestDriver(e2e.Loop, input);
        e2e.Loop.Scenes.Load(Game.Core.Startup.GameStartup.LoginScene);
        e2e.Until(() => Ui.CurrentPage is MainPageBg && !Ui.Transitions.Busy, "the home page");
        var home = (MainPageBg)Ui.CurrentPage!;
        Settle(90);
        Shoot("home");

        var failures = new List<string>();
        var entries = Entries(home.Node).ToList();
        Assert.True(entries.Count >= 18, string.Join(", ", entries.Select(e => e.Name)));
        foreach (var entry in entries) failures.AddRange(Press(entry, entry.Name, home, tourHub: true));
        File.WriteAllLines(Path.Combine(_dir, "tour.txt"), _report);
        Assert.True(failures.Count == 0, string.Join("\n", failures) + "\n--\n" + string.Join("\n", _report));
    }

    // Presses an entry of the page on top and checks what came of it; puts the page back on top after.
    List<string> Press(Node entry, string name, PageContainer from, bool tourHub)
    {
        var failures = new List<string>();
        int overlays = Ui.overlayPageList.Count;
        try { _driver.Click(entry); }
        catch (UiTestException e)
        {
            failures.Add($"{name}: cannot be pressed where it shows ({e.Message.Split('\n')[0]})");
            return failures;
        }
        Node? popup = null;
        string? alert = null;
        // The answer may need the server: a page, a popup, an overlay or an alert, whichever comes first.
        for (int i = 0; i < 240 && Ui.CurrentPage == from && (popup = OpenPopup()) == null && (alert = AlertText()) == null && Ui.overlayPageList.Count == overlays; i++)
            _e2e.Frames(1);
        Settle(60);
        var page = Ui.CurrentPage;
        popup ??= OpenPopup();
        alert ??= AlertText();

        if (page != from && page != null)
        {
            var picture = Shoot(name);
            Record(failures, name, $"page {page.GetType().Name}", picture);
            if (tourHub && page is PerspectiveMenuPage { menuObj: { } menu })
                foreach (var button in menu.DescendantsAndSelf().Select(n => n.GetComponent<CampaignMenuButton>()).OfType<CampaignMenuButton>().ToList())
                {
                    var label = $"{name}/{button.Node.Name}";
                    if (button.button is { isDisabled: true })
                    {
                        _report.Add($"{label}: disabled, {button.lockText?.Value}");
                        if (button.lockGroup is not { ActiveSelf: true }) failures.Add($"{label}: disabled without its lock");
                        continue;
                    }
                    failures.AddRange(Press(button.Node, label, page, tourHub: false));
                }
            Back(from);
        }
        else if (Ui.overlayPageList.Count > overlays)
        {
            var overlay = Ui.overlayPageList[^1];
            Record(failures, name, $"overlay {overlay.GetType().Name}", Shoot(name));
            Ui.CloseOverlay(overlay.Node);
            Settle(40);
        }
        else if (popup != null)
        {
            Record(failures, name, $"popup {popup.Name}", Shoot(name));
            Ui.CloseAllPopup();
            Settle(40);
        }
        else if (alert != null)
        {
            Shoot(name);
            _report.Add($"{name}: alert 「{alert}」");
            // Let the alert go before the next entry.
            for (int i = 0; i < 240 && AlertText() != null; i++) _e2e.Frames(1);
        }
        else failures.Add($"{name}: pressing it did nothing");
        return failures;
    }

    void Record(List<string> failures, string name, string what, string picture)
    {
        var drawn = DrawnShare(picture);
        _report.Add($"{name}: {what}, {drawn:P1} drawn");
        if (drawn < MinDrawn) failures.Add($"{name}: {what} draws little more than its background ({drawn:P1})");
    }

    void Back(PageContainer to)
    {
        Ui.CloseAllPopup();
        for (int i = 0; i < 6 && Ui.CurrentPage != to; i++)
        {
            Ui.Onback();
            _e2e.Until(() => !Ui.Transitions.Busy, "the way back");
            Settle(30);
        }
        Assert.Same(to, Ui.CurrentPage);
        Settle(30);
    }

    void Settle(int frames) => _e2e.Frames(frames);

    Node? OpenPopup()
    {
        foreach (var layer in new[] { Ui.popupCanvas, Ui.popup })
            foreach (var child in layer.Children)
                if (child.ActiveSelf && child.GetComponent<PopupContainerBase>() is { IsClosing: false }) return child;
        return null;
    }

    string? AlertText() =>
        _e2e.Loop.Root.DescendantsAndSelf().Select(n => n.ActiveInHierarchy ? n.GetComponent<CommonAlertBar>() : null)
            .FirstOrDefault(a => a != null)?.contentText?.Value;

    string Shoot(string name)
    {
        var path = Path.Combine(_dir, name.Replace('/', '-') + ".png");
        window.Renderer.RequestScreenshot(path);
        _e2e.Frames(1);
        return path;
    }

    // The least share of the screen below the header that a screen's own content must mark: more than its bare background.
    const double MinDrawn = 0.02;

    // The portrait screen in the window's left part, at a reach of one pixel: panels, icons and texts count, grounds and glows not.
    static double DrawnShare(string picture) => TestHost.DrawnShare.Of(picture, screenWidth: GameWindowFixture.Height * 9 / 16);
}
