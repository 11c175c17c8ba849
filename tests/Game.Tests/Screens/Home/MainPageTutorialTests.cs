using System.Numerics;
using Game.Core.Installers;
using Game.Screens.Home;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Tests.Ui;
using Game.Ui;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Screens.Home;

/// <summary>The home page's newbie tutorial steps, against a fake tutorial.</summary>
[Collection(CoreStatics.Name)]
public sealed class MainPageTutorialTests : IDisposable
{
    readonly LocalizationScope _texts = new("key,cn\nTutorMsg_Newbie_MainPageMsg_1,歡迎來到主城\nMainPage_FeatureNotReady,此功能尚未開放\n");
    readonly Journal _journal = new();
    ScreenHost? _host;

    public MainPageTutorialTests() => EventPopupFlags.Process = new EventPopupFlags();

    public void Dispose()
    {
        _host?.Dispose();
        _texts.Dispose();
    }

    (MainPageBg page, FakeTutorial tutorial) Open(int step, bool stagePage = false, bool complete = false)
    {
        _host = new HomeWorld { WithTutorial = true, Profile = HomeWorld.Player(2, 1, 4) }.Host(o =>
        {
            o.AddServices(s => s.AddSingleton(_journal));
            if (stagePage) o.Page<RedirectPage>(InjectedObjectID.StageSelectionPage, PageSignature.StageSelectionPage);
        });
        var tutorial = (FakeTutorial)_host.Get<Game.Ui.Common.INewbieTutorial>();
        tutorial.Step = step;
        tutorial.Complete = complete;
        var page = _host.Push<MainPageBg>(InjectedObjectID.MainPageBG, rootPage: true);
        _host.RunSeconds(1f);
        return (page, tutorial);
    }

    [Fact]
    public void The_home_message_step_lifts_the_black_screen_and_a_tap_anywhere_goes_on()
    {
        var (_, tutorial) = Open(15);
        tutorial.Publish(MainPageTutorial.Msg_Main_Page);
        _host!.RunSeconds(0.4f);
        Assert.Equal(["black-", "dialog"], tutorial.Calls);
        var dialog = (TutorDialogPopup)tutorial.Dialog!;
        Assert.Equal("歡迎來到主城", dialog.msgBoxText!.Value);
        _host.Driver.Click(new Vector2(30, 1250));
        _host.RunSeconds(0.3f);
        Assert.Equal(["black-", "dialog", "next"], tutorial.Calls);
        Assert.True(dialog.IsRemoved);
    }

    [Fact]
    public void The_companion_step_points_at_the_companion_button_and_its_tap_opens_the_companion_and_goes_on()
    {
        var (page, tutorial) = Open(35);
        tutorial.Publish(MainPageTutorial.Msg_Secretary_Intro);
        _host!.RunSeconds(0.5f);
        var dialog = (TutorDialogPopup)tutorial.Dialog!;
        var at = dialog.ConvertTutorElementPosition(page.secretaryButtonGo!);
        Assert.Equal(new Vector2(at.X, at.Y), dialog.circleBtn!.Node.AnchoredPosition);
        Assert.Equal(new Vector2(at.X, at.Y + 120), dialog.hand!.AnchoredPosition);
        Assert.Contains(dialog.cloneObjectPlane!.Children, c => c.Name == "SecretaryButton(Clone)");

        _host.Click(dialog.circleBtn.Node);
        _host.RunSeconds(0.3f);
        Assert.Equal("next", tutorial.Calls[^1]);
        Assert.True(_host.Exists("CommonAlertBar")); // the companion page is not built: its alert
    }

    [Theory]
    [InlineData(MainPageTutorial.Msg_Gacha_Intro, "checker GachaButton")]
    [InlineData(MainPageTutorial.Msg_Main_Page2, "checker FormationButton")]
    [InlineData(MainPageTutorial.Msg_Avg3, "checker MainPageBg")]
    [InlineData(MainPageTutorial.Msg_Avg9, "checker -")]
    [InlineData(MainPageTutorial.Msg_End, "end")]
    public void Steps_reach_the_tutorial_with_their_element(int step, string call)
    {
        var (_, tutorial) = Open(step - 1);
        tutorial.Calls.Clear();
        tutorial.Publish(step);
        Assert.Equal([call], tutorial.Calls);
    }

    [Fact]
    public void The_story_step_raises_the_black_screen_at_the_first_frame()
    {
        var (_, tutorial) = Open(MainPageTutorial.Msg_Avg9);
        Assert.Equal("black+", tutorial.Calls[0]);
    }

    [Fact]
    public void A_step_to_a_page_that_is_not_built_waits_without_an_alert()
    {
        var (_, tutorial) = Open(9);
        tutorial.Publish(MainPageTutorial.Stage_1_1);
        _host!.RunSeconds(0.5f);
        Assert.False(_host.Exists("CommonAlertBar"));
        Assert.Single(_host.UIManager.basicUIPageList);
    }

    [Fact]
    public void The_step_to_the_stage_page_follows_the_fade_in_and_the_first_back_goes_home()
    {
        var (page, tutorial) = Open(MainPageTutorial.Msg_Main_Page_To_Stage_Page, stagePage: true);
        Assert.Equal("checker MainStoryButton", tutorial.Calls.Last());
        tutorial.LastAction!();
        _host!.RunSeconds(1f);
        var stage = Assert.IsType<RedirectPage>(_host.UIManager.CurrentPage);
        Assert.Contains("StageSelectionPage.SetData()", _journal.Entries);
        stage.OnBackBtnClicked();
        _host.RunSeconds(1f);
        Assert.Same(page, _host.UIManager.CurrentPage);
    }

    [Fact]
    public void A_finished_tutorial_is_not_followed()
    {
        var (_, tutorial) = Open(MainPageTutorial.Msg_End, complete: true);
        tutorial.Publish(MainPageTutorial.Msg_Main_Page);
        _host!.RunSeconds(0.5f);
        Assert.Empty(tutorial.Calls);
    }
}
