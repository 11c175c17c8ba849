using Engine.Core;
using System.Text.Json.Nodes;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Heroes;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Ui;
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
        // The open level's title on its gold plate is written in the gold plates' dark ink, the others in light text.
        Assert.Equal([Game.Ui.Theme.UiTheme.Colors.Text, Game.Ui.Theme.UiTheme.Colors.TextOnGold, Game.Ui.Theme.UiTheme.Colors.Text], popup.cellList.Select(c => c.title!.Color));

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

    static CommonButton Button(Node node) => node.GetComponent<CommonButton>()!;

    static Node Icon(HeroInfoPotentialCell cell, int place) => cell.skillIcon[place - 1].Node;

    // Greyed while a tap could pick nothing: before a potential is shown, on a locked level, on the level's choice, while a pick is out.
    [Fact]
    public void The_pick_button_is_greyed_unless_the_potential_shown_can_be_picked()
    {
        using (var first = new HeroScreensWorld().Host())
        {
            var locked = Open(first, null);
            Assert.True(locked.selectButton!.isDisabled);
            first.Click(Icon(locked.cellList[0], 1));
            Assert.True(locked.selectButton.isDisabled);
        }

        using var host = new HeroScreensWorld().Host();
        var popup = Open(host, new UserFormationPositionGrade { heroTalent = 2, heroLevel = 10 });
        var select = popup.selectButton!;
        var level1 = popup.cellList[0];
        host.Click(Icon(level1, 2)); // the stored "112"
        Assert.True(select.isDisabled);
        host.Click(Icon(level1, 1));
        Assert.False(select.isDisabled);
        host.Click(select.Node);
        Assert.Equal(0, level1.Pending);
        Assert.True(select.isDisabled);
        HeroScreensWorld.Refuse(host, UserHeroManager.SetPotentialEvent, "HeroPotentialLocked");
        host.RunSeconds(0.3f); // past the button's cool-down
        Assert.False(select.isDisabled); // "111" is still not the choice
        host.Click(select.Node);
        HeroScreensWorld.Receive(host, UserHeroManager.SetPotentialEvent,
            new JsonObject { ["userId"] = "S1100001", ["heroId"] = "1001", ["heroTalent"] = 1, ["heroPotentialId"] = "111" });
        host.RunFrames(2);
        Assert.True(select.isDisabled);
        Assert.Equal(2, host.Wire.SentNames.Count(n => n == UserHeroManager.SetPotentialEvent));
    }

    // The icon whose text is shown is framed and takes no tap; every other icon, of any level, shows its own.
    [Fact]
    public void The_potential_shown_is_framed_and_the_others_take_their_tap()
    {
        using var host = new HeroScreensWorld().Host();
        var popup = Open(host, null);
        var (first, last) = (popup.cellList[0], popup.cellList[2]);
        host.Click(Icon(first, 1));
        var name = popup.skillName!.Value;
        Assert.True(first.viewed[0].ActiveSelf);
        Assert.True(Button(Icon(first, 1)).isDisabled);
        Assert.False(Button(Icon(first, 2)).isDisabled);

        host.Click(Icon(last, 2));
        Assert.Equal("高階狂戰", popup.skillName.Value);
        Assert.NotEqual(name, popup.skillName.Value);
        Assert.False(first.viewed[0].ActiveSelf);
        Assert.False(Button(Icon(first, 1)).isDisabled);
        Assert.Equal([false, true], last.viewed.Take(2).Select(v => v.ActiveSelf));
        Assert.True(Button(Icon(last, 2)).isDisabled);
    }
}
