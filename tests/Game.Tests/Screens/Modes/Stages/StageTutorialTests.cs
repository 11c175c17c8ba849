/*
 * Plays the tutorial's battle steps and its chapter reward step on the campaign map. Open builds a
 * host at a given step on a chapter 1 stage, Dialog finds the live tutorial dialog and Tap presses
 * its circle, after which the tests check the page, the team editor and the requests sent. The
 * helpers read the host from a shared field, so it must be created before any of them is used.
 * Some tests tap through the dialog, while others close it or never get one, to show that the
 * map's own buttons do the right thing without it.
 */
using System.Text.Json.Nodes;
using Game.Battle;
using Game.Core;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Data.Tutorial;
using Game.Screens.Home;
using Game.Screens.Modes.Stages;
using Game.Tests.Core;

namespace Game.Tests.Screens.Modes.Stages;

/// <summary>The map's tutorial steps through the tutorial dialog: the first three battles and the chapter reward button.</summary>
[Collection(CoreStatics.Name)]
public sealed class StageTutorialTests : IDisposable
{
    /// <summary>
    /// Set by Open, or by the test itself when it needs another chapter.
    /// </summary>
    StageHost? _host;

    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// The stage index has to fit the step, so the callers pass 2 for Stage_1_2 and 3 for
    /// Stage_1_3. The extra frames after opening leave the dialog time to come up.
    /// </summary>
    StageSelectionPage Open(TutorNewbieStep step, int battleIndex = 1)
    {
        _host = new StageHost(p =>
        {
            p["chapter"] = 1;
            p["battleIndex"] = battleIndex;
        }, step);
        var page = _host.Open();
        _host.Host.RunFrames(30);
        return page;
    }

    /// <summary>
    /// Gives null when there is no live dialog. The pattern drops popups of other kinds, whose
    /// component is null, and dialogs that are closing or removed, so one still animating out
    /// counts as gone.
    /// </summary>
    TutorDialogPopup? Dialog() => _host!.Host.UIManager.popupCanvas.Children.Select(c => c.GetComponent<TutorDialogPopup>()).FirstOrDefault(p => p is { IsClosing: false, IsRemoved: false });

    void Tap(TutorDialogPopup dialog)
    {
        _host!.Host.Click(dialog.circleBtn!.Node);
        _host.Host.RunFrames(5);
    }

    string[] SentBattles() => _host!.Sent(StageBattleStarter.NormalBattleEvent).Select(e => e.GetRawText()).ToArray();

    [Fact]
    public void Step_10_points_at_the_challenge_button_and_its_tap_sends_the_first_tutorial_battle()
    {
        var page = Open(TutorNewbieStep.Stage_1_1);
        Assert.True(page.newbieTutorialChallengeButton!.ActiveSelf);
        // The challenge button takes the place of the normal battle button during these steps; the
        // two are not shown together.
        Assert.False(page.battleButton!.ActiveSelf);
        var dialog = Dialog()!;
        // The dialog displays a copy of the button on its own plane. Only the start of the name is
        // compared, so a suffix on the copy does no harm.
        Assert.Contains(dialog.cloneObjectPlane!.Children, c => c.Name.StartsWith("NewbieTutorialChallengeButton", StringComparison.Ordinal));
        Tap(dialog);
        _host!.Host.RunUntil(() => SentBattles().Length == 1, 200, "the tutorial battle");
        Assert.Equal("""{"battleId":"1-1","battleType":"0","formationType":"NORMAL","teamId":0}""", SentBattles()[0]);
        _host.Receive(StageBattleStarter.NormalBattleEvent, new { record = new { battleId = "1-1" }, log = StageHost.Log("1-1") });
        // The reply is accepted because the tap had a request waiting for it, and it hands battle
        // 1-1 to the battle manager.
        Assert.Equal("1-1", _host.Get<BattleManager>().battleId);
    }

    [Fact]
    public void Step_12_picks_team_0_opens_the_editor_explains_it_and_leaves_the_battle_button_to_the_player()
    {
        var page = Open(TutorNewbieStep.Stage_1_2, battleIndex: 2);
        // Team 1 is chosen first so that the 0 checked after the tap has to come from the tutorial
        // step and not from the starting state.
        _host!.Get<UserFormationManager>().SetTeamId(FormationType.NORMAL, "1");
        Tap(Dialog()!);
        Assert.Equal(0, _host.Get<UserFormationManager>().GetCurrentUserFormation().teamId);
        // Both are awaited, because the message may come up later than the editor it explains.
        _host.Host.RunUntil(() => _host.Host.UIManager.CurrentPage is FakeTeamEditor && Dialog() != null, 300, "the editor and its message");
        var editor = (FakeTeamEditor)_host.Host.UIManager.CurrentPage!;
        var message = Dialog()!;
        Assert.Equal(Localization.Get(StageTutorial.TeamEditMessageKey), message.msgBoxText!.Value);
        _host.Host.RunSeconds(0.5f);
        _host.Host.Driver.Click(new System.Numerics.Vector2(30, 1250)); // a tap anywhere
        _host.Host.RunSeconds(0.3f);
        // The message goes; the battle waits for the player's own press, after any change to the team.
        Assert.Null(Dialog());
        // The tap that dismisses the message must not pass through as a press on the editor's
        // battle button.
        Assert.Equal(0, editor.battlePresses);
        Assert.Same(editor, _host.Host.UIManager.CurrentPage);
        Assert.Empty(SentBattles());
        // The editor's start sends the tutorial battle 1-2.
        editor.start.OnNext(true);
        _host.Host.RunUntil(() => SentBattles().Length == 1, 200, "the tutorial battle");
        Assert.Contains("\"1-2\"", SentBattles()[0]);
        // Sending the battle does not move the step on: the page still holds Stage_1_2.
        Assert.Equal(TutorNewbieStep.Stage_1_2, page.tutorialStep);
    }

    [Fact]
    public void Step_14_puts_the_challenge_button_on_the_editor_s_start_and_its_tap_sends_the_third_battle()
    {
        Open(TutorNewbieStep.Stage_1_3, battleIndex: 3);
        Tap(Dialog()!);
        _host!.Host.RunUntil(() => _host.Host.UIManager.CurrentPage is FakeTeamEditor && Dialog() != null, 300, "the editor and the dialog");
        var dialog = Dialog()!;
        var editor = (FakeTeamEditor)_host.Host.UIManager.CurrentPage!;
        // The editor's button and the dialog's circle have different parents, so the button's
        // position is converted into the dialog's space before the two are compared.
        var at = dialog.ConvertTutorElementPosition(editor.startButton!);
        Assert.Equal(new System.Numerics.Vector2(at.X, at.Y), dialog.circleBtn!.Node.AnchoredPosition);
        // The circle pictures a button that is drawn (the editor's own), not the map's one hidden under the editor.
        var picture = dialog.Node.GetComponentsInChildren<Game.Screens.Home.TutorElementPicture>(includeInactive: true).Single();
        Assert.Same(editor.startButton, picture.target);
        Assert.True(picture.target!.ActiveInHierarchy);
        _host.Host.RunSeconds(0.5f);
        Tap(dialog);
        _host.Host.RunUntil(() => SentBattles().Length == 1, 200, "the tutorial battle");
        Assert.Contains("\"1-3\"", SentBattles()[0]);
    }

    [Fact]
    public void Step_48_from_the_home_page_claims_the_chapter_reward_and_moves_the_tutorial_on()
    {
        // Built here and not through Open, which is fixed to chapter 1. Standing on 2-1 means
        // chapter 1 is cleared, which makes its bonus CB01 claimable.
        _host = new StageHost(p =>
        {
            p["chapter"] = 2;
            p["battleIndex"] = 1;
        }, TutorNewbieStep.Stage_Page_Press_Chapter_Reward_Button);
        var page = _host.Open();
        // The home page asks too, after its own step hook opened the map: one dialog all the same.
        page.Tutor((int)TutorNewbieStep.Stage_Page_Press_Chapter_Reward_Button);
        _host.Host.RunFrames(30);
        // Counts the live dialogs directly, since Dialog() returns the first one and would not
        // notice a second.
        Assert.Single(_host.Host.UIManager.popupCanvas.Children, c => c.GetComponent<TutorDialogPopup>() is { IsClosing: false, IsRemoved: false });
        Tap(Dialog()!);
        Assert.Equal("""{"settingId":"CB01"}""", _host.Sent(UserChapterManager.ClaimChapterBonusReward).Single().GetRawText());
        // The test feeds in no reply to the claim, so the step moves on with the tap itself.
        Assert.Equal(TutorNewbieStep.Msg_End, _host.Get<NewbieTutorialManager>().currentStep);
    }

    [Theory]
    [InlineData(TutorNewbieStep.Stage_1_1, 1, "1-1")]
    [InlineData(TutorNewbieStep.Stage_1_2, 2, "1-2")]
    [InlineData(TutorNewbieStep.Stage_1_3, 3, "1-3")]
    public void The_challenge_button_tapped_by_itself_opens_the_editor_with_the_team_for_the_tutorial_s_stage(TutorNewbieStep step, int battleIndex, string stage)
    {
        var page = Open(step, battleIndex);
        // The lesson's dialog went (the game was left and came back to the map, say): the button itself is tapped.
        Dialog()!.OnClose();
        _host!.Host.RunSeconds(0.5f);
        // As in the step 12 test, a team other than 0 is set so that the tutorial's choice can be
        // seen.
        _host.Get<UserFormationManager>().SetTeamId(FormationType.NORMAL, "1");
        _host.Host.Click(page.newbieTutorialChallengeButton!);
        _host.Host.RunUntil(() => _host.Host.UIManager.CurrentPage is FakeTeamEditor, 300, "the editor");
        var editor = (FakeTeamEditor)_host.Host.UIManager.CurrentPage!;
        // Assert.All passes on an empty list, so the enemies must first be shown to be there.
        Assert.NotEmpty(editor.enemies!);
        Assert.All(editor.enemies!, e => Assert.Equal(stage, e.battleId));
        // The switch to team 0 is expected for the second and third battles only.
        if (step != TutorNewbieStep.Stage_1_1) Assert.Equal(0, _host.Get<UserFormationManager>().GetCurrentUserFormation().teamId);
        editor.start.OnNext(true);
        _host.Host.RunUntil(() => SentBattles().Length == 1, 200, "the tutorial battle");
        Assert.Contains($"\"{stage}\"", SentBattles()[0]);
    }

    [Fact]
    public void With_the_tutorial_complete_the_map_opens_no_dialog_and_hears_no_steps()
    {
        var page = Open(TutorNewbieStep.Msg_End);
        // Open has already run its extra frames, so a missing dialog here is not just one that has
        // yet to appear.
        Assert.Null(Dialog());
        Assert.True(page.battleButton!.ActiveSelf);
    }
}
