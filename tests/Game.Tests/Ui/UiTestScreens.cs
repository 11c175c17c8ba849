/*
 * Supplies small pages, popups and an overlay that UI tests open in place of real screens. The
 * pages and popups write their calls into one Journal, which Standard registers as a singleton, so
 * entries from different screens form a single ordered list. A test passes Standard to its host
 * first, then opens screens by name and reads the journal.
 */
using System.Collections;
using Engine.Core;
using Game.Tests.TestHost;
using Game.Ui;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Ui;

/// <summary>What the test screens did, in order, with the engine time of each entry.</summary>
public sealed class Journal
{
    public List<string> Entries { get; } = new();
    public List<double> Times { get; } = new();

    /// <summary>
    /// Both lists grow together, so an index means the same entry in each; a node that is in no
    /// loop gets the time -1.
    /// </summary>
    public void Add(Component c, string entry)
    {
        Entries.Add(entry);
        Times.Add(c.Node.Loop?.Time.Time ?? -1);
    }

    /// <summary>
    /// Finds the first entry with that text, and throws when there is none because IndexOf gives
    /// -1.
    /// </summary>
    public double TimeOf(string entry) => Times[Entries.IndexOf(entry)];
}

/// <summary>A page that records its calls; its loading lasts <see cref="LoadingFrames"/> frames.</summary>
public class TestPage(UIManager ui, Journal journal) : PageContainer(ui)
{
    protected Journal Journal => journal;
    public int LoadingFrames = 1;
    public bool InLoading;

    /// <summary>
    /// With LoadingFrames at 2 it yields twice before InLoading drops; at 0 it ends in its first
    /// step.
    /// </summary>
    public override IEnumerator Loading()
    {
        InLoading = true;
        journal.Add(this, Node.Name + " loading");
        for (int i = 0; i < LoadingFrames; i++) yield return null;
        InLoading = false;
    }

    public override void OnPageShown() => journal.Add(this, Node.Name + " shown");

    public override void OnClose()
    {
        // Checked before the base call, so closing a page already gone adds no second entry.
        if (!IsGone) journal.Add(this, Node.Name + " close");
        base.OnClose();
    }
}

/// <summary>Another page kind, for lookups by class.</summary>
public sealed class OtherTestPage(UIManager ui, Journal journal) : TestPage(ui, journal);

public sealed class TestPopup(IServiceProvider sp, Journal journal) : PopupContainer(sp)
{
    public override void OnClose()
    {
        if (!IsClosing) journal.Add(this, Node.Name + " close");
        base.OnClose();
    }
}

public sealed class TestOverlay(IServiceProvider sp) : OverlayContainer(sp);

public static class UiTestScreens
{
    public const string A = "PageA", B = "PageB", C = "PageC", D = "PageD", Home = "HomePage";

    /// <summary>Home (MainPage) and four pages of other kinds, two popups and an overlay.</summary>
    public static void Standard(ScreenHostOptions o)
    {
        o.AddServices(s => s.AddSingleton<Journal>());
        o.Page<TestPage>(Home, PageSignature.MainPage);
        o.Page<TestPage>(A, PageSignature.FormationPage);
        o.Page<TestPage>(B, PageSignature.StageSelectionPage);
        o.Page<TestPage>(C, PageSignature.HeroInfoPage);
        o.Page<OtherTestPage>(D, PageSignature.GachaMainPage);
        o.Page<OtherTestPage>("PageE", PageSignature.StorePage);
        o.Popup<TestPopup>("PopupA");
        o.Popup<TestPopup>("PopupB");
        o.Popup<TestPopup>("PopupC");
        o.Popup<TestOverlay>("Overlay");
    }
}
