/*
 * Drives the sweep popup and its result popup in a hosted screen tree, with the server's part
 * played by Receive and Refuse. Open starts a host with the given stamina and shows the popup for
 * a needed amount; the tests then call the popup's methods, run frames so the tree catches up, and
 * read texts and sent requests. The expected numbers follow from the twelve stones held, two
 * gained a sweep and six stamina spent a sweep.
 */
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Screens.Formation;
using Game.Tests.Core;
using Game.Ui.Common;

namespace Game.Tests.Screens.Formation;

/// <summary>
/// The sweep popups over the demo tables: talent stones (1005001, 12 held) come from two rows, BZ3 and BZ4, two
/// a sweep for six stamina each.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class BlitzPopupTests : IDisposable
{
    /// <summary>
    /// Null until Open has run. xUnit makes a new instance of the class for each test, so no host
    /// is carried from one to the next.
    /// </summary>
    FormationHost? _host;

    public void Dispose() => _host?.Dispose();

    FormationHost Host => _host!;

    /// <summary>
    /// Call it once in a test: a second call would replace the host, and Dispose reaches only the
    /// last one. To show another material, call Setup on the same popup. The frames at the end let
    /// the rows fill before they are read.
    /// </summary>
    BlitzPopup Open(long needed, int ap = 96)
    {
        _host = new FormationHost(profile: p => p["ap"] = ap);
        var popup = Host.Host.ShowPopup<BlitzPopup>(InjectedObjectID.FormationBlitzPopup);
        popup.Setup(new ItemData(AssetType.ITEM, "1005001", needed));
        Host.Host.RunFrames(2);
        return popup;
    }

    /// <summary>
    /// Hidden children are skipped, so only the rows on show are counted. The cells are looked up
    /// anew on each call, so read them again after a change.
    /// </summary>
    static BlitzMissionCell[] Rows(BlitzPopup popup) =>
        popup.content!.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<BlitzMissionCell>()!).ToArray();

    /// <summary>
    /// Walks the whole tree, so it finds a popup wherever it was opened, but only while the node
    /// and its parents are active.
    /// </summary>
    T[] All<T>() where T : class => Host.Host.Loop.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<T>()).OfType<T>().ToArray();

    [Fact]
    public void Each_row_offers_the_sweeps_that_cover_the_shortage_and_the_amount_shows_red_while_short()
    {
        var popup = Open(needed: 19);
        // 19 less 12 leaves 7, and 7 / 2 is rounded up to 4. Each row covers the whole shortage by
        // itself; it is not shared between the two.
        Assert.Equal([4, 4], Rows(popup).Select(r => r.blitzTimes)); // seven missing, two a sweep
        Assert.Equal("<#ff7777>12</color>/19", popup.itemAmountText!.Value);
        Assert.Equal(Game.Core.Localization.Get("item_name_1005001", "材料 I"), popup.itemNameText!.Value);

        popup.Setup(new ItemData(AssetType.ITEM, "1005001", 10));
        Host.Host.RunFrames(2);
        Assert.Equal([16, 16], Rows(popup).Select(r => r.blitzTimes)); // nothing missing: all the stamina, 96 / 6
        Assert.Equal("<#66eeee>12</color>/10", popup.itemAmountText!.Value);
    }

    [Fact]
    public void A_material_no_stage_drops_says_there_is_no_way_to_get_it()
    {
        var popup = Open(needed: 19);
        Assert.False(popup.emptyText!.ActiveSelf);
        popup.Setup(new ItemData(AssetType.ITEM, "1002001", 3)); // an upgrade stone: no sweep row
        Host.Host.RunFrames(2);
        Assert.Empty(Rows(popup));
        Assert.True(popup.emptyText.ActiveInHierarchy);
        Assert.Equal(("獲取途徑", "暫無獲取途徑"), (popup.titleText!.Value, popup.emptyText.GetComponent<Engine.Ui.Text>()!.Value));
    }

    [Fact]
    public void Too_little_stamina_sends_nothing_and_a_sweep_goes_once_while_its_answer_is_out()
    {
        // Five stamina is one less than a single sweep costs. StartBlitzAction is called directly
        // here, so the check has to sit in the method itself and not only in the button.
        var popup = Open(needed: 19, ap: 5);
        Assert.StartsWith("<#FF7777>", Rows(popup)[0].staminaOneText!.Value);
        popup.StartBlitzAction(1, Rows(popup)[0].setting!);
        Assert.Empty(Host.Sent(UserBlitzManager.BlitzClaim));

        Host.Profile["ap"] = 96;
        // The new stamina counts only once the profile update is received; changing Host.Profile
        // alone tells the client nothing. The row is then read again for its new number of sweeps.
        Host.Receive("UserProfileUpdate", Host.Profile);
        var row = Rows(popup)[0];
        popup.StartBlitzAction(row.blitzTimes, row.setting!);
        // The first request is still unanswered, so this second call must send nothing, which
        // Single below proves.
        popup.StartBlitzAction(row.blitzTimes, row.setting!);
        var sent = Host.Sent(UserBlitzManager.BlitzClaim).Single();
        Assert.Equal(("BZ3", 4), (sent.GetProperty("id").GetString(), sent.GetProperty("count").GetInt32()));
    }

    [Fact]
    public void A_refused_sweep_shows_its_text_and_opens_no_result()
    {
        var popup = Open(needed: 19);
        var row = Rows(popup)[1];
        popup.StartBlitzAction(1, row.setting!);
        Host.Refuse(UserBlitzManager.BlitzClaim, "Blitz_StageNotPassed");
        Host.Host.RunFrames(2);
        Assert.Empty(All<BlitzResultPopup>());
        Assert.Contains(All<Text>(), t => t.Value == Game.Core.Localization.Get("Blitz_StageNotPassed"));

        // The press is free again.
        popup.StartBlitzAction(1, row.setting!);
        // Two in total: the refused request and this one. A refusal has to end the waiting state
        // just as an answer does, or the player could not sweep again.
        Assert.Equal(2, Host.Sent(UserBlitzManager.BlitzClaim).Length);
    }

    [Fact]
    public void The_result_counts_up_one_line_a_tenth_of_a_second_from_the_count_when_sent_and_then_says_it_is_enough()
    {
        var popup = Open(needed: 19);
        var row = Rows(popup)[0];
        // Four sweeps of two stones take the count from 12 to 20, so line n shows 12 + 2n: 14, 16,
        // 18, 20. Counting from the 20 already received would start at 22. The answer carries no
        // rewards, so the lines cannot come from it.
        popup.StartBlitzAction(4, row.setting!);
        // The items arrive before the answer: the lines still count from the twelve held when it was sent.
        Host.Receive(UserItemManager.UserItemUpdateEvent, new[] { new { userId = FormationHost.UserId, itemId = "1005001", amount = 20 } });
        Host.Receive(UserBlitzManager.BlitzClaim, new { rewards = Array.Empty<object>() });
        Host.Host.RunFrames(1);
        var result = All<BlitzResultPopup>().Single();
        var lines = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            // The text is read before the wait, because the first line is already there after one
            // frame and each interval then brings the next.
            lines.Add(result.itemAmountText!.Value);
            Host.Host.RunSeconds(BlitzResultPopup.LineInterval);
        }
        // The closing text and the buttons are checked only after a few more frames, once the last
        // line is out.
        Host.Host.RunFrames(3);
        Assert.Equal(["<#ff7777>14</color>/19", "<#ff7777>16</color>/19", "<#ff7777>18</color>/19", "<#66eeee>20</color>/19"], lines);
        Assert.Equal(4, result.content!.Children.Count(c => c.ActiveSelf && c.GetComponent<BlitzResultCell>() != null));
        Assert.True(result.endText!.Node.ActiveSelf);
        Assert.True(result.buttonGroup!.ActiveSelf);
        Assert.False(result.content.Children.First(c => c.GetComponent<BlitzResultCell>() != null).GetComponent<BlitzResultCell>()!.expValueText!.Node.ActiveSelf);

        // Sweeping again spends all the stamina left in one request, from the sweep popup that stays open; its answer
        // is shown in the same result, never a second one over it.
        result.OnClickBltizAgain();
        Host.Host.RunFrames(2);
        Assert.Equal(2, Host.Sent(UserBlitzManager.BlitzClaim).Length);
        // No stamina update was received after the first sweep, so the client still holds 96, and
        // 96 / 6 gives 16.
        Assert.Equal(16, Host.Sent(UserBlitzManager.BlitzClaim)[1].GetProperty("count").GetInt32());
        Host.Receive(UserBlitzManager.BlitzClaim, new { rewards = Array.Empty<object>() });
        Host.Host.RunFrames(2);
        // Popups that are closing stay in the tree for a while and are left out. Single then fails
        // if a second result was opened, and Same fails if the first was replaced.
        Assert.Same(result, All<BlitzResultPopup>().Single(p => !p.IsClosing));
    }

    [Fact]
    public void Without_the_stamina_item_the_stamina_popup_still_opens_with_none()
    {
        var popup = Open(needed: 19, ap: 0);
        // With no stamina item to use, the call must neither throw nor send a sweep.
        popup.ShowAddStamina(); // the item-use popup belongs to the item screens: asked for, none yet
        Assert.Empty(Host.Sent(UserBlitzManager.BlitzClaim));
        var restore = Host.Host.ShowPopup<BlitzRestoreStaminalPopup>(InjectedObjectID.BlitzRestoreStaminalPopup);
        // The restore popup is opened directly here, and Setup has to run before its cost and
        // button texts are read.
        restore.Setup();
        Assert.Equal(("50", "購買 (4)"), (restore.costValueText!.Value, restore.buyStaminaBtnText!.Value));
    }
}
