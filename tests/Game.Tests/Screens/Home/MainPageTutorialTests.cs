/*
 * Follows the newbie tutorial on a real home page, using the tutorial manager taken from the host.
 * A test calls Open with a starting step, usually moves on with MoveTo, and then looks at the
 * dialog, the pages or the messages sent. Open creates the host that the other helpers use, so it
 * has to come first. Steps that react to the page's own opening are tested by starting on them,
 * without MoveTo.
 */
using System.Numerics;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Tutorial;
using Game.Screens.Home;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Tests.Ui;
using Game.Ui;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Screens.Home;

/// <summary>The home page's newbie tutorial steps, with the game's own tutorial managers.</summary>
[Collection(CoreStatics.Name)]
public sealed class MainPageTutorialTests : IDisposable
{
    readonly LocalizationScope _texts = new("key,cn\nTutorMsg_Newbie_MainPageMsg_1,歡迎來到主城\n");
    readonly Journal _journal = new();
    ScreenHost? _host;

    /// <summary>
    /// Starts each test from fresh flags, whatever an earlier test left in the static.
    /// </summary>
    public MainPageTutorialTests() => EventPopupFlags.Process = new EventPopupFlags();

    public void Dispose()
    {
        // The host is null if a test failed before or inside Open. It goes before the texts, which
        // its screens may still be using.
        _host?.Dispose();
        _texts.Dispose();
    }

    (MainPageBg page, NewbieTutorialManager tutorial) Open(TutorNewbieStep step, bool stagePage = false)
    {
        _host = new HomeWorld { TutorialStep = step, Profile = HomeWorld.Player(2, 1, 4) }.Host(o =>
        {
            o.AddServices(s => s.AddSingleton(_journal));
            // The RedirectPage is registered only on request, because the first-stage test expects
            // the real StageSelectionPage.
            if (stagePage) o.Page<RedirectPage>(InjectedObjectID.StageSelectionPage, PageSignature.StageSelectionPage);
        });
        var page = _host.Push<MainPageBg>(InjectedObjectID.MainPageBG, rootPage: true);
        _host.RunSeconds(1f);
        return (page, _host.Get<NewbieTutorialManager>());
    }

    /// <summary>The tutorial moves on to <paramref name="step"/> and publishes it, as finishing the step before does.</summary>
    void MoveTo(NewbieTutorialManager tutorial, TutorNewbieStep step)
    {
        // Next advances by one, so the manager is first set one step back: to publish
        // Msg_Main_Page it is placed on the step whose number is one lower.
        tutorial.currentStep = step - 1;
        tutorial.Next();
        _host!.RunSeconds(0.5f);
    }

    /// <summary>
    /// The pattern skips children that are not tutorial dialogs as well as a dialog already
    /// closing, so the result is the one still in use, or null.
    /// </summary>
    TutorDialogPopup? Dialog() => _host!.UIManager.popupCanvas.Children.Select(c => c.GetComponent<TutorDialogPopup>()).FirstOrDefault(p => p is { IsClosing: false });

    /// <summary>
    /// The name is tested first, so the key is read only from progress messages; other payloads
    /// need not have one.
    /// </summary>
    int Saved(TutorNewbieStep step) =>
        _host!.Wire.Sent.Count(s => s.name == NewbieTutorialManager.UpdateTutorialProgress && s.payload.GetProperty("key").GetString() == step.ToString());

    [Fact]
    public void The_home_message_step_shows_its_dialog_and_a_tap_anywhere_goes_on()
    {
        var (_, tutorial) = Open(TutorNewbieStep.Msg_Avg8);
        MoveTo(tutorial, TutorNewbieStep.Msg_Main_Page);
        var dialog = Dialog()!;
        Assert.Equal("歡迎來到主城", dialog.msgBoxText!.Value);
        // A bare screen position rather than a named button, since any tap should move the dialog
        // on.
        _host!.Driver.Click(new Vector2(30, 1250));
        _host.RunSeconds(0.3f);
        Assert.Equal(TutorNewbieStep.Msg_Gacha_Intro, tutorial.currentStep);
        // Exactly one save: the tap must not record the step twice.
        Assert.Equal(1, Saved(TutorNewbieStep.Msg_Main_Page));
        Assert.True(dialog.IsRemoved);
    }

    [Fact]
    public void The_companion_step_points_at_the_companion_button_and_its_tap_opens_the_companion_and_goes_on()
    {
        var (page, tutorial) = Open(TutorNewbieStep.Msg_Avg11);
        MoveTo(tutorial, TutorNewbieStep.Msg_Secretary_Intro);
        var dialog = Dialog()!;
        // The button lives on the page and the circle in the dialog, so the position is converted
        // before comparing. The hand is expected 120 further along Y than the circle.
        var at = dialog.ConvertTutorElementPosition(page.secretaryButtonGo!);
        Assert.Equal(new Vector2(at.X, at.Y), dialog.circleBtn!.Node.AnchoredPosition);
        Assert.Equal(new Vector2(at.X, at.Y + 120), dialog.hand!.AnchoredPosition);
        // The dialog shows a copy of the button, recognised by the (Clone) ending of its name.
        Assert.Contains(dialog.cloneObjectPlane!.Children, c => c.Name == "SecretaryButton(Clone)");

        _host!.Click(dialog.circleBtn.Node);
        _host.RunSeconds(0.3f);
        Assert.Equal(TutorNewbieStep.Msg_Secretary_Intro + 1, tutorial.currentStep);
        _host.RunUntil(() => _host.UIManager.CurrentPage is Game.Screens.Story.Companion.SecretaryPage, because: "the companion page");
    }

    [Theory]
    [InlineData(TutorNewbieStep.Msg_Gacha_Intro, "GachaButton")]
    [InlineData(TutorNewbieStep.Msg_Main_Page2, "FormationButton")]
    public void The_pointed_steps_highlight_the_page_s_own_button(TutorNewbieStep step, string button)
    {
        // Opens one step early, so the step under test arrives while the page is already showing.
        var (_, tutorial) = Open(step - 1);
        MoveTo(tutorial, step);
        Assert.Contains(Dialog()!.cloneObjectPlane!.Children, c => c.Name == button + "(Clone)");
    }

    /// <summary>
    /// Starts on the story step itself, since its effect belongs to the page's opening.
    /// </summary>
    [Fact]
    public void The_story_step_raises_the_black_screen_at_the_first_frame()
    {
        Open(TutorNewbieStep.Msg_Avg9);
        Assert.True(_host!.UIManager.blackBlockerCount > 0);
    }

    [Fact]
    public void The_first_stage_step_opens_the_stage_page_without_an_alert()
    {
        var (_, tutorial) = Open(TutorNewbieStep.Msg_Avg5);
        MoveTo(tutorial, TutorNewbieStep.Stage_1_1);
        Assert.False(_host!.Exists("CommonAlertBar"));
        // The last entry of the list is the page opened most recently.
        Assert.IsType<Game.Screens.Modes.Stages.StageSelectionPage>(_host.UIManager.basicUIPageList[^1]);
    }

    [Fact]
    public void The_step_to_the_stage_page_follows_the_fade_in_and_its_tap_opens_the_page_whose_first_back_goes_home()
    {
        // Starting on this step lets the page's fade-in raise the dialog; no step is published by
        // the test.
        var (page, tutorial) = Open(TutorNewbieStep.Msg_Main_Page_To_Stage_Page, stagePage: true);
        var dialog = Dialog()!;
        Assert.Contains(dialog.cloneObjectPlane!.Children, c => c.Name == "MainStoryButton(Clone)");
        _host!.Click(dialog.circleBtn!.Node);
        _host.RunSeconds(1f);
        var stage = Assert.IsType<RedirectPage>(_host.UIManager.CurrentPage);
        Assert.Contains("StageSelectionPage.SetData()", _journal.Entries);
        Assert.Equal(TutorNewbieStep.Stage_Page_Press_Chapter_Reward_Button, tutorial.currentStep);
        stage.OnBackBtnClicked();
        _host.RunSeconds(1f);
        // Same checks the instance, so going back must reveal the waiting home page and not build
        // another.
        Assert.Same(page, _host.UIManager.CurrentPage);
    }

    [Fact]
    public void A_finished_tutorial_is_not_followed()
    {
        // With the tutorial at its end when the page opens, a step published later must raise no
        // dialog.
        var (_, tutorial) = Open(TutorNewbieStep.Msg_End);
        MoveTo(tutorial, TutorNewbieStep.Msg_Main_Page);
        Assert.Null(Dialog());
    }
}
