using System.Text.Json.Nodes;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Heroes;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Ui.Common;
using static Game.Screens.Heroes.HeroInfoPotentialCell;

namespace Game.Tests.Screens.Heroes;

/// <summary>The potential popup: locked levels, the pick shown pending until the reply, and a refused pick put back.</summary>
[Collection(CoreStatics.Name)]
public sealed class HeroPotentialPopupTests : IDisposable
{
    readonly LocalizationScope _texts = new(File.ReadAllText(Path.Combine(HeroScreensWorld.Repo(), "content/Native/Assets/Localization.csv")));

    public void Dispose() => _texts.Dispose();

    // 1001 is a warrior: three talent levels of two potentials; its record holds "112" on level 1.
    static HeroInfoPotentialPopup Open(ScreenHost host, UserFormationPositionGrade? grade)
    {
        HeroScreensWorld.OpenInfo(host, "1001");
        var popup = host.ShowPopup<HeroInfoPotentialPopup>(InjectedObjectID.HeroInfoPotentialPopup);
        popup.Setup("1001", grade);
        host.RunSeconds(0.5f);
        return popup;
    }

    [Fact]
    public void Without_a_grade_every_level_is_locked_readable_and_picks_nothing()
    {
        using var host = new HeroScreensWorld().Host();
        var popup = Open(host, null);
        Assert.Equal(["1", "2", "3"], popup.cellList.Select(c => c.Node.Name)); // ascending talent
        Assert.All(popup.cellList, c => Assert.Equal(Status.Lock, c.status.Value));
        Assert.True(popup.cellList[0].lockIcon[0].ActiveSelf);

        popup.cellList[2].OnClickSkill(2);
        Assert.Equal("高階狂戰", popup.skillName!.Value); // a locked level's potential can be read
        popup.OnClickSelectSkill();
        Assert.DoesNotContain(UserHeroManager.SetPotentialEvent, host.Wire.SentNames);
    }

    [Fact]
    public void A_pick_shows_pending_until_the_reply_marks_it_and_a_refused_pick_puts_back_the_stored_choice()
    {
        using var host = new HeroScreensWorld().Host();
        var popup = Open(host, new UserFormationPositionGrade { heroTalent = 2, heroLevel = 10 });
        var level1 = popup.cellList[0];
        Assert.Equal((Status.Selected, 1), (level1.status.Value, level1.selectedIndex.Value)); // the stored "112"
        Assert.True(level1.tick[1].ActiveSelf);
        Assert.Equal(Status.Unlock, popup.cellList[1].status.Value);
        Assert.Equal(Status.Lock, popup.cellList[2].status.Value);

        level1.OnClickSkill(1);
        popup.OnClickSelectSkill();
        Assert.Equal("111", host.Wire.Sent.Last(s => s.name == UserHeroManager.SetPotentialEvent).payload.GetProperty("heroPotentialId").GetString());
        Assert.Equal(0, level1.Pending);
        Assert.True(level1.ring_OnClick[0].Node.ActiveSelf);
        Assert.Equal(1, level1.selectedIndex.Value); // not chosen before the server says so

        HeroScreensWorld.Refuse(host, UserHeroManager.SetPotentialEvent, "HeroPotentialLocked");
        host.RunFrames(2);
        Assert.Null(level1.Pending);
        Assert.Equal((Status.Selected, 1), (level1.status.Value, level1.selectedIndex.Value));
        Assert.Equal("天賦等級不足，潛能尚未解鎖", host.Find<CommonAlertBar>().contentText!.Value);

        level1.OnClickSkill(1);
        popup.OnClickSelectSkill();
        HeroScreensWorld.Receive(host, UserHeroManager.SetPotentialEvent,
            new JsonObject { ["userId"] = "S1100001", ["heroId"] = "1001", ["heroTalent"] = 1, ["heroPotentialId"] = "111" });
        Assert.Equal((Status.Selected, 0), (level1.status.Value, level1.selectedIndex.Value));
        Assert.Null(level1.Pending);
        Assert.True(level1.tick[0].ActiveSelf);
        Assert.False(level1.tick[1].ActiveSelf);

        // A level already chosen takes a new pick: the request goes again.
        level1.OnClickSkill(2);
        popup.OnClickSelectSkill();
        Assert.Equal(3, host.Wire.SentNames.Count(n => n == UserHeroManager.SetPotentialEvent));
    }
}
