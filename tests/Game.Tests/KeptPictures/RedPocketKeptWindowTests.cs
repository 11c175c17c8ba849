using Game.Data.Guild;
using Game.Screens.Guild;
using Game.Tests.Ui.Theme;

namespace Game.Tests.Kept;

/// <summary>
/// A red pocket sent and grabbed in the window, as the guild president does it from the home page: the guild page,
/// the hall, its red-pocket tab, the reached pocket sent from its row, its floating chest come and gone, a share of it and of a
/// guild mate's pocket grabbed, their claims shown.
/// Each frame from the kept pictures is the one drawn directly: no chest of a row stays over the row after it.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class RedPocketKeptWindowTests(GameWindowFixture window)
{
    [GameWindowTheory]
    [MemberData(nameof(KeptWalk.Capacities), MemberType = typeof(KeptWalk))]
    public void Sending_and_grabbing_a_red_pocket_looks_as_drawn_directly(int artCapacity)
    {
        using var walk = new KeptWalk(window, artCapacity);
        var home = walk.Home();
        var guild = walk.Game.Get<UserGuildManager>();
        walk.Until(() => guild.IsActiveMember(), "the guild");

        walk.TapHome(home, "GuildButton");
        var main = walk.Page<GuildMainPage>("the guild's page");
        walk.Frames(40);
        walk.Same("the guild's page");
        walk.Tap(main.Node.FindDeep("EntryGuildHall")!, "the hall's entry");
        var hall = walk.Page<GuildHallTabBarPage>("the hall");
        walk.Frames(40);
        walk.Same("the hall's news");

        walk.Tap(hall.leftBar!.cells.First(c => c.index == (int)GuildHallTabBarPage.GuildHallPage.RedPockePage).Node, "the red-pocket tab");
        GuildHallRedPocketPage? tab = null;
        walk.Until(() => (tab = hall.Node.GetComponentsInChildren<GuildHallRedPocketPage>().FirstOrDefault()) is { myRedPocketScrollview.Node.ActiveInHierarchy: true }
            && Cells(tab).Any(c => c.redPocket?.redPocketId == "RP3" && c.sendButton!.Node.ActiveInHierarchy), "the red-pocket tab with the reached pocket to send");
        walk.Frames(40);
        walk.Same("the red-pocket tab");

        var row = Cells(tab!).First(c => c.redPocket?.redPocketId == "RP3");
        walk.Tap(row.sendButton!.Node, "發紅包");
        GuildHallRedPocketSendPopup? send = null;
        walk.Until(() => (send = walk.Popup<GuildHallRedPocketSendPopup>()) != null, "the send popup");
        walk.Frames(40);
        walk.Same("the send popup");
        walk.Tap(send!.sendButton!.Node, "the send popup's button");
        walk.Until(() => walk.Popup<GuildHallRedPocketSendPopup>() == null && Cells(tab!).Any(c => c.redPocket?.redPocketId == "RP3" && c.claimButton!.Node.ActiveInHierarchy),
            "the pocket sent, to grab from");
        // The sent pocket's chest floats over the rows for its while, then goes: the row under it shows whole again.
        walk.Until(() => walk.Popup<GuildHallRedPocketFloatingObject>() != null, "the sent pocket's floating chest");
        walk.Frames(40);
        walk.Same("the pocket sent, its chest floating");
        walk.Until(() => walk.Popup<GuildHallRedPocketFloatingObject>() == null, "the floating chest gone");
        walk.Frames(20);
        walk.Same("the pocket sent, its chest gone");
        var next = Cells(tab!).Where(c => c.sendButton!.Node.ActiveInHierarchy).ToList();
        Assert.NotEmpty(next);
        foreach (var other in next) walk.Drawn("the rows after the sending", other.sendButton!.Node);

        row = Cells(tab!).First(c => c.redPocket?.redPocketId == "RP3");
        walk.Tap(row.claimButton!.Node, "the grab button");
        GuildHallRedPocketResultPopup? result = null;
        walk.Until(() => (result = walk.Popup<GuildHallRedPocketResultPopup>()) != null, "the claims popup");
        walk.Frames(40);
        walk.Same("the claims popup");
        walk.TapClose(result!);
        walk.Until(() => Cells(tab!).Any(c => c.redPocket?.redPocketId == "RP3" && c.disableButton!.Node.ActiveInHierarchy), "the pocket grabbed, to watch");
        walk.Frames(40);
        walk.Same("the pocket grabbed");

        // A guild mate's pocket grabbed from the guild's list.
        var mates = tab!.redPocketScrollview!.objectList.Select(n => n.GetComponent<GuildHallRedPocketCell>())
            .First(c => c is { Node.ActiveInHierarchy: true, redPocket: { } p } && guild.IsGuildRedPocketCanBeClaim(p))!;
        walk.Tap(mates.claimButton!.Node, "搶紅包");
        walk.Until(() => (result = walk.Popup<GuildHallRedPocketResultPopup>()) != null, "the mate's pocket's claims");
        walk.Frames(40);
        walk.Same("the mate's pocket's claims");
        walk.TapClose(result!);
        walk.Frames(40);
        walk.Same("the mate's pocket grabbed");
        walk.Done();
    }

    static IEnumerable<GuildHallMyRedPocketCell> Cells(GuildHallRedPocketPage tab) =>
        tab.myRedPocketScrollview!.objectList.Select(n => n.GetComponent<GuildHallMyRedPocketCell>()).OfType<GuildHallMyRedPocketCell>().Where(c => c.Node.ActiveInHierarchy);
}
