/*
 * Checks how far the tutorial has come and which game functions are open to a player. TutorManager
 * keeps the saved steps of a section, and ProcessLockManager decides from level and campaign
 * progress. The two meet at the clan tower: when the player's level crosses its threshold, the
 * lock check saves the section's first tutorial step and announces the function.
 */
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Tutorial;
using Game.Net;
using Game.Tests.Core;

namespace Game.Tests.Data.Economy;

[Collection(CoreStatics.Name)]
public sealed class UnlockTests : IDisposable
{
    readonly EconomyHost _host = new();

    public UnlockTests() => _host.Get<ClanTowerManager>().Register();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The step saved last decides, not the highest: after 0, 1, 3, 2 the last step is 2. Step 11
    /// ends the section.
    /// </summary>
    [Theory]
    [InlineData("", false, null)]
    [InlineData("0,1,2,3,4,5,6,7,8,9,10,11", true, 11)]
    [InlineData("0,1,3,2", false, 2)]
    public void The_clan_tower_section_is_complete_when_its_last_saved_step_is_the_last(string saved, bool complete, int? last)
    {
        var tutor = _host.Get<TutorManager>();
        // Dropping empty entries turns the empty string into no steps at all; otherwise int.Parse
        // would throw on it.
        foreach (var s in saved.Split(',', StringSplitOptions.RemoveEmptyEntries)) tutor.SaveTutorProcess(TutorSection.ClanTower, int.Parse(s));
        Assert.Equal(complete, tutor.IsTutorComplete(TutorSection.ClanTower));
        Assert.Equal(last, tutor.GetTutorLastStep(TutorSection.ClanTower)?.index);
    }

    [Fact]
    public void A_reset_keeps_the_entries_and_restarts_after_the_given_step()
    {
        var tutor = _host.Get<TutorManager>();
        for (var i = 0; i <= 11; i++) tutor.SaveTutorProcess(TutorSection.ClanTower, i);
        tutor.SaveTutorProcess(TutorSection.ClanTower, 5);
        tutor.ResetTutorProcess(TutorSection.ClanTower, 1);
        Assert.False(tutor.IsTutorComplete(TutorSection.ClanTower));
        Assert.Equal(1, tutor.GetTutorLastStep(TutorSection.ClanTower)!.index);
        // Twelve steps were saved, then step 5 again, then a reset to 1. Still 12 entries means
        // that a repeated save adds none and a reset removes none.
        Assert.Equal(12, tutor.clanTower_step.Count);
        tutor.SaveTutorProcess(TutorSection.Newbie, 3);
        Assert.Empty(tutor.newbie_step);
        // Progress is not sent to the server: login is the only request on the wire.
        Assert.DoesNotContain(_host.Wire.Sent, s => s.name != "User:Login");
    }

    /// <summary>
    /// Campaign locks compare the chapter first and the battle only within the same chapter: auto
    /// battle opens at chapter 12 battle 11, and chapter 13 battle 0 is past that. An unknown
    /// function stays closed however far the player is.
    /// </summary>
    [Theory]
    // The multi-player boss at the level of the levels table (20 in the demo's), as the level-up popup announces it.
    [InlineData(FunctionLock.MultiBoss, 19, 1, 1, false)]
    [InlineData(FunctionLock.MultiBoss, 20, 1, 1, true)]
    [InlineData(FunctionLock.ChapterAutoBattle, 40, 12, 10, false)]
    [InlineData(FunctionLock.ChapterAutoBattle, 40, 12, 11, true)]
    [InlineData(FunctionLock.ChapterAutoBattle, 40, 13, 0, true)]
    [InlineData(FunctionLock.ChapterHard, 54, 1, 1, false)]
    [InlineData(FunctionLock.ChapterHard, 55, 1, 1, true)]
    [InlineData(FunctionLock.StageMainGame, 10, 1, 1, true)]
    [InlineData(FunctionLock.Gallery, 1, 3, 6, false)]
    [InlineData(FunctionLock.Gallery, 1, 4, 1, true)]
    [InlineData(FunctionLock.Title, 1, 6, 4, true)]
    [InlineData(FunctionLock.ClanTower, 14, 1, 1, false)]
    [InlineData(FunctionLock.ClanTower, 15, 1, 1, true)]
    [InlineData(FunctionLock.Campsite, 1, 2, 5, false)]
    [InlineData(FunctionLock.Campsite, 1, 2, 6, true)]
    [InlineData((FunctionLock)99, 99, 99, 99, false)]
    public void Functions_open_by_level_or_campaign_progress(FunctionLock func, int level, int chapter, int battle, bool open)
    {
        _host.Profile(level, chapter, battle);
        Assert.Equal(open, _host.Get<ProcessLockManager>().CheckFunctionActive(func));
    }

    [Theory]
    [InlineData(14, 15, true)]
    [InlineData(15, 15, false)]
    [InlineData(15, 16, false)]
    public void Reaching_the_clan_towers_level_saves_its_first_step_and_announces_it(int before, int now, bool announced)
    {
        var locks = _host.Get<ProcessLockManager>();
        _host.Profile(level: before);
        // The copy must be taken before the profile changes, as it is the earlier state that the
        // checks compare with.
        var cache = _host.Get<GameAccountManager>().CloneUserProfile()!;
        _host.Profile(level: now);
        var calls = 0;
        locks.CheckFunctionPopupActive(cache, FunctionLock.ClanTower, () => calls++);
        locks.CheckFunctionPopupActive(cache, FunctionLock.MultiBoss, () => calls++);
        // Only a level that crosses 15 announces, so going from 15 to 16 does not. The
        // multi-player boss opens at 20 and adds no call in these cases.
        Assert.Equal(announced ? 1 : 0, calls);
        Assert.Equal(announced, _host.Get<TutorManager>().GetTutorLastStep(TutorSection.ClanTower)?.index == 0);
        // This flag follows any change of level, so it is true for 15 to 16 although nothing is
        // announced there.
        Assert.Equal(before != now, locks.CheckProfileUpdate(cache).levelUpdate);
        Assert.False(locks.CheckProfileUpdate(cache).chapterUpdate);
    }
}
