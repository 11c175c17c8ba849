/*
 * Drives the auto-battle controller through its stage, battle, result and story states, using
 * small fakes that count presses, and then once from the real map page. Make creates the
 * controller from its template in a StageHost, a test calls the state entry it wants, and Run
 * moves the host on so that the controller's waits can pass. Checks just before and just after the
 * two-second mark show when a press happens. The host is shared by the controllers of one test and
 * disposed after it.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Engine.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Screens.Modes.Stages;
using Game.Settings;
using Game.Tests.Core;
using Game.Ui.Common;

namespace Game.Tests.Screens.Modes.Stages;

/// <summary>The auto-battle chain's states: each watch presses its button 2 s after its screen is ready; stamina, defeats and the stop end it.</summary>
[Collection(CoreStatics.Name)]
public sealed class StageBattleAutoControllerTests : IDisposable
{
    /// <summary>
    /// battleStart can be changed in the middle of a test, so the battle can be entered before it
    /// is ready. Skips are counted, which makes a repeated press visible.
    /// </summary>
    sealed class Scene : IAutoBattleScene
    {
        public bool battleStart { get; set; }
        public int skips;
        public void OnClickSkipBattle() => skips++;
    }

    sealed class Result : IAutoResultPage
    {
        public bool IsVictoryShown { get; set; }
        public int presses;
        public void PressNext() => presses++;
    }

    /// <summary>
    /// The controls count as shown from the start, so the delay runs from the moment the story is
    /// handed over. Separate counters tell a skip from automatic play.
    /// </summary>
    sealed class Story : IAutoStoryPlayer, IAVGPlayer
    {
        public bool IsControlShown => true;
        public int skips, autos;
        public void OnClickSkipButton() => skips++;
        public void StartAuto() => autos++;
        public void PlayAVG(AVGSetting data, Action? onStoryFinishAction, Action? onLoadFinish) { }
    }

    StageHost? _host;
    int _presses;

    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// The stamina counts only when this call creates the host; a later call reuses the host, so
    /// two controllers meet in the same loop.
    /// </summary>
    StageBattleAutoController Make(int ap = 96)
    {
        _host ??= new StageHost(p => p["ap"] = ap);
        var ui = _host.Host.UIManager;
        return ui.Instantiate(_host.Host.Template(InjectedObjectID.StageBattleAutoController), ui.alert).GetComponent<StageBattleAutoController>()!;
    }

    /// <summary>
    /// Stands in for the map's own press routine. It is an iterator, so nothing runs until the
    /// controller steps it, and a chain stopped during the wait leaves _presses at 0.
    /// </summary>
    IEnumerator Press()
    {
        yield return new WaitForSeconds(StageBattleAutoController.PressDelay);
        _presses++;
    }

    void Run(float seconds) => _host!.Host.RunSeconds(seconds);

    [Fact]
    public void A_state_entry_below_five_stamina_ends_the_chain_before_the_map_s_routine_presses()
    {
        // One below the five stamina that an entry needs.
        var auto = Make(ap: 4);
        auto.StageOnStartAuto(new ChapterSetting { chapterId = "6" }, Press());
        // Checked before any frame has run: the refusal happens inside the call itself.
        Assert.True(auto.IsStopped);
        Assert.Equal("", auto.autoID);
        Assert.False(auto.Node.ActiveInHierarchy); // the bar goes from sight at once, the controller a moment later
        Run(StageBattleAutoController.DestroyDelay + 0.1f);
        Assert.True(auto.IsRemoved);
        // Together with the run above this is longer than PressDelay, so a count of 0 means the
        // routine was dropped and is not merely still waiting.
        Run(StageBattleAutoController.PressDelay);
        Assert.Equal(0, _presses);
        Assert.Null(StageBattleAutoController.InstanceIn(_host!.Host.Loop));
    }

    [Fact]
    public void A_won_link_skips_the_battle_and_presses_next_two_seconds_after_each_screen_is_ready()
    {
        var auto = Make();
        auto.StageOnStartAuto(new ChapterSetting { chapterId = "6" }, Press());
        Assert.Equal((WaitState.STAGE, "stage"), (auto.state, auto.autoID));
        Assert.Equal(Game.Core.Localization.Get("ChapterTitle6"), auto.chapterText!.Value);
        Run(2.1f);
        Assert.Equal(1, _presses);

        var scene = new Scene();
        auto.BattleOnStarted(scene);
        Assert.Equal(WaitState.BATTLE, auto.state);
        Run(3);
        Assert.Equal(0, scene.skips); // not started yet
        scene.battleStart = true;
        // The three seconds before battleStart don't count. From readiness, 1.9 seconds give no
        // skip and 0.2 more, 2.1 in all, give one.
        Run(1.9f);
        Assert.Equal(0, scene.skips);
        Run(0.2f);
        Assert.Equal(1, scene.skips);
        Run(3);
        Assert.Equal(1, scene.skips); // once

        var result = new Result();
        auto.BattleEnded(StageBattleAutoController.WinReason, result);
        Assert.Equal(WaitState.RESULT, auto.state);
        // The result page is up but its victory isn't shown yet; the two seconds begin only when
        // it is.
        Run(1);
        result.IsVictoryShown = true;
        Run(2.1f);
        Assert.Equal(1, result.presses);
        Assert.False(auto.IsStopped);
    }

    [Theory]
    [InlineData("Def Win")]
    [InlineData("Over round limit")]
    [InlineData(null)]
    public void A_battle_that_is_not_won_ends_the_chain_and_leaves_the_result_page_alone(string? reason)
    {
        var auto = Make();
        auto.StageOnStartAuto(new ChapterSetting(), Press());
        // Victory is already shown, so only the reason can hold the press back. The three-second
        // run is past the two-second delay.
        var result = new Result { IsVictoryShown = true };
        auto.BattleEnded(reason, result);
        Run(3);
        Assert.True(auto.IsStopped);
        Assert.Equal(0, result.presses);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_story_is_skipped_or_played_on_auto_two_seconds_after_it_starts(bool skip)
    {
        var auto = Make();
        auto.isSkipStory = skip;
        var story = new Story();
        auto.EnableAutoStory(story);
        Assert.Equal(WaitState.AVG, auto.state);
        Run(1.9f);
        Assert.Equal((0, 0), (story.skips, story.autos));
        Run(0.2f);
        Assert.Equal(skip ? (1, 0) : (0, 1), (story.skips, story.autos));
    }

    [Fact]
    public void A_second_controller_stops_the_first_and_the_stop_button_ends_the_chain()
    {
        var first = Make();
        // Creating the second controller is enough to stop the first; no state has been entered
        // yet.
        var second = Make();
        Assert.True(first.IsStopped);
        Assert.Same(second, StageBattleAutoController.InstanceIn(_host!.Host.Loop));
        second.StageOnStartAuto(new ChapterSetting(), Press());
        _host.Host.Click(_host.Host.Find("StopButton", second.Node));
        Assert.True(second.IsStopped);
        Run(3);
        Assert.Equal(0, _presses);
        Assert.True(second.IsRemoved);
    }

    [Fact]
    public void On_the_map_a_confirmed_chain_presses_the_battle_button_once_the_entry_is_over()
    {
        // Sets the host directly instead of through Make, because here the map page itself creates
        // the controller when the chain is confirmed.
        _host = new StageHost(p => p["ap"] = 50);
        var page = _host.Open();
        page.ConfirmAuto(["story_skip"]);
        var auto = StageBattleAutoController.InstanceIn(_host.Host.Loop)!;
        Assert.True(auto.isSkipStory);
        Assert.True(page.isAutoBattle);
        _host.Host.RunUntil(() => _host.Sent(Game.Battle.StageBattleStarter.NormalBattleEvent).Length == 1, 300, "the chain's battle");
        Assert.True(page.isAnimationPlaying); // the start holds the page
        // Longer than the press delay, so a second press by the chain would show up as a second
        // request.
        _host.Host.RunSeconds(3);
        Assert.Single(_host.Sent(Game.Battle.StageBattleStarter.NormalBattleEvent));
    }
}
