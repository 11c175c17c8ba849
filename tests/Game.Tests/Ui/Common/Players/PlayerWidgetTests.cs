using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Net;
using Game.Net.Records;
using Game.Tests.Core;
using Game.Tests.Screens.Home;
using Game.Tests.TestHost;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.Players;
using Game.Ui.Theme;

namespace Game.Tests.Ui.Common.Players;

/// <summary>The player icon, title badge and info bar, and the icon's tap into another player's profile.</summary>
[Collection(CoreStatics.Name)]
public sealed class PlayerWidgetTests
{
    /// <summary>The profile popup stand-in: records whom it was set up for.</summary>
    public sealed class ProfilePopup(IServiceProvider sp) : PopupContainer(sp), IUserProfilePopup
    {
        /// <summary>
        /// Stays null until Setup runs, so a popup that opened without being told its user fails
        /// the comparison.
        /// </summary>
        public string? shownUserId;
        public void Setup(string userId) => shownUserId = userId;
    }

    static ScreenHost Host(bool withProfilePopup = true) =>
        new HomeWorld().Host(o => { if (withProfilePopup) o.Popup<ProfilePopup>(InjectedObjectID.UserProfilePopup); });

    static PlayerIcon Icon(ScreenHost host)
    {
        var parent = UI.Canvas("IconCanvas").Node;
        // The canvas must join the loop before frames run, or the icon would get neither layout
        // nor input.
        host.Loop.Add(parent);
        var icon = new UiTemplate("icon", ctx => PlayerIcon.Build(ctx, parent, 100).Node).Instantiate(host.Services, parent).GetComponent<PlayerIcon>()!;
        icon.Node.AnchoredPosition = new Vector2(0, 0);
        host.RunFrames(1);
        return icon;
    }

    static (string? atlas, string? sprite) Key(Image? image) => image is ThemedImage { SpriteKey: { } k } ? (k.Atlas, k.Sprite) : (null, null);

    /// <summary>
    /// The name is the id with an n in front, so S1100004 is called nS1100004; the info bar test
    /// expects exactly that.
    /// </summary>
    static UserProfileLite Lite(string id, int icon = 1101, int border = 5, int level = 33, int title = 0) =>
        new() { userId = id, name = "n" + id, icon = icon, iconBorder = border, level = level, titleLevel = title };

    /// <summary>
    /// Border numbers are padded to two digits (5 gives 05). Icon 0 falls back to the default hero,
    /// while border 0 has a picture of its own, Frame_Avatar_00.
    /// </summary>
    [Theory]
    [InlineData(1101, 5, "1101", "Frame_Avatar_05")]
    [InlineData(1305, 12, "1305", "Frame_Avatar_12")]
    [InlineData(0, 0, PlayerIcon.DefaultIconHero, "Frame_Avatar_00")]
    public void The_portrait_and_frame_follow_icon_and_border_numbers(int iconId, int border, string portrait, string frame)
    {
        using var host = Host();
        var icon = Icon(host);
        icon.Setup(iconId, border, 7);
        Assert.Equal(("IconHero", portrait), Key(icon.icon));
        Assert.Equal(("IconHeroFrame", frame), Key(icon.frame));
        Assert.Equal("7", icon.level!.Value);
    }

    [Fact]
    public void Setup_with_no_profile_hides_portrait_and_level_and_keeps_the_user_shown_before()
    {
        using var host = Host();
        var icon = Icon(host);
        icon.Setup(Lite("S1100009"));
        Assert.True(icon.icon!.Node.ActiveSelf && icon.levelGroup!.ActiveSelf);
        // The cast picks the profile overload, since Setup also accepts a bot's settings. No
        // profile clears the picture and level but leaves currentUserId as it was.
        icon.Setup((UserProfileLite?)null);
        Assert.False(icon.icon.Node.ActiveSelf);
        Assert.False(icon.levelGroup!.ActiveSelf);
        Assert.Equal("S1100009", icon.currentUserId);
    }

    [Fact]
    public void A_bot_shows_its_leader_hero_over_its_icon_number()
    {
        using var host = Host();
        var icon = Icon(host);
        // The leader 1305 wins over the icon number 1101. A bot has no border and no user, hence
        // frame 00 and an empty currentUserId.
        icon.Setup(new Game.Settings.BotSetting { icon = 1101, level = 40, leader = "1305" });
        Assert.Equal(("IconHero", "1305"), Key(icon.icon));
        Assert.Equal(("IconHeroFrame", "Frame_Avatar_00"), Key(icon.frame));
        Assert.Equal("", icon.currentUserId);
    }

    [Fact]
    public void A_tap_opens_another_players_profile_but_not_ones_own_nor_an_icon_without_a_profile()
    {
        using var host = Host();
        var icon = Icon(host);
        Assert.False(icon.hitArea!.RaycastTarget); // shown by picture alone: whose it is is not known
        icon.Setup(1, 1, 10);
        Assert.False(icon.button!.Enabled);
        // The handler is called directly, past the disabled button, to show that it refuses by
        // itself when there is no other player to open. The same is done for the own icon below.
        icon.OnClickProfile();
        Assert.False(host.Exists(InjectedObjectID.UserProfilePopup));

        icon.Setup(Lite(HomeWorld.UserId));
        Assert.False(icon.hitArea!.RaycastTarget); // the own icon takes no tap at all
        icon.OnClickProfile();
        Assert.False(host.Exists(InjectedObjectID.UserProfilePopup));

        icon.Setup(Lite("S1100004"));
        host.Click(icon.Node);
        host.RunSeconds(0.5f); // past the button's cool-down
        Assert.Equal("S1100004", host.Find<ProfilePopup>().shownUserId);
    }

    // The own icon takes no tap wherever it is listed; another player's takes it unless the caller switched it off.
    [Theory]
    [InlineData(null, HomeWorld.UserId, false)]
    [InlineData(null, "S1100004", true)]
    [InlineData(true, HomeWorld.UserId, false)]
    [InlineData(false, "S1100004", false)]
    // A profile without its id (a room member listed by picture and level) has no profile to open.
    [InlineData(null, "", false)]
    [InlineData(true, "", false)]
    public void The_players_own_icon_takes_no_tap_and_the_callers_switch_holds_for_others(bool? callerSwitch, string shownUserId, bool takesTap)
    {
        using var host = Host();
        var icon = Icon(host);
        // Null means that the caller never touches the switch, so the icon's own default decides.
        // Otherwise the switch is set before Setup here and once more after it, because callers
        // may do either.
        if (callerSwitch is { } before) icon.SetOnClickOpenUserProfilePopup(before);
        icon.Setup(Lite(shownUserId));
        Assert.Equal(takesTap, icon.button!.Enabled);
        Assert.Equal(takesTap, icon.hitArea!.RaycastTarget);
        if (callerSwitch is { } after)
        {
            // The switch set again after the setup still cannot turn the own icon on.
            icon.SetOnClickOpenUserProfilePopup(after);
            Assert.Equal(takesTap, icon.button.Enabled);
        }
    }

    [Fact]
    public void A_recycled_icon_takes_the_tap_again_when_it_moves_from_the_player_to_another()
    {
        // One icon is set up twice, as a list does when it reuses its cells. The tap turned off
        // for the own player must come back for the next one, or a reused cell would stay dead.
        using var host = Host();
        var icon = Icon(host);
        icon.Setup(Lite(HomeWorld.UserId));
        Assert.False(icon.button!.Enabled);
        icon.Setup(Lite("S1100004"));
        Assert.True(icon.button.Enabled && icon.hitArea!.RaycastTarget);
        host.Click(icon.Node);
        host.RunSeconds(0.5f); // past the button's cool-down
        Assert.Equal("S1100004", host.Find<ProfilePopup>().shownUserId);
    }

    [Fact]
    public void A_disabled_tap_opens_nothing_and_a_tap_opens_the_games_own_profile_popup_on_that_player()
    {
        using (var host = Host())
        {
            var icon = Icon(host);
            icon.Setup(Lite("S1100004"));
            icon.SetOnClickOpenUserProfilePopup(false);
            // The icon no longer takes the pointer: a tap goes to whatever lies below it.
            Assert.False(icon.hitArea!.RaycastTarget);
            Assert.False(icon.button!.Enabled);
        }
        // The first host is disposed before this one is made, so no popup or icon is carried over
        // between the two halves.
        using (var host = Host(withProfilePopup: false))
        {
            var icon = Icon(host);
            icon.Setup(Lite("S1100004"));
            host.Click(icon.Node);
            host.RunFrames(2);
            Assert.Equal("S1100004", host.Find<Game.Screens.Social.Profile.UserProfilePopup>()._currentUserId);
        }
    }

    [Fact]
    public void Title_rank_0_makes_the_badge_transparent_in_place_and_hides_the_info_bars_badge()
    {
        using var host = Host();
        var parent = UI.Canvas("BarCanvas").Node;
        host.Loop.Add(parent);
        var bar = new UiTemplate("bar", ctx => PlayerInfoBar.Build(ctx, parent, 500).Node).Instantiate(host.Services, parent).GetComponent<PlayerInfoBar>()!;
        var title = PlayerTitleIcon.Build(parent, 40);
        host.RunFrames(1);

        title.SetTitle(0);
        // The badge on its own goes transparent while its node stays active, so it keeps its place
        // in a layout. The info bar instead switches its badge node off, as checked below.
        Assert.Equal(0, title.image!.Color.A);
        Assert.True(title.Node.ActiveSelf);
        title.SetTitle(3);
        // Going from rank 0 to 3 has to restore the colour as well as set the sprite; otherwise
        // the badge would stay invisible.
        Assert.Equal(Color.White, title.image.Color);
        Assert.Equal(("TitlePage", "title_rank_03"), Key(title.image));

        var lite = Lite("S1100004", title: 0);
        lite.power = 98_765;
        bar.Setup(lite);
        // The power is written in full, without separators or shortening.
        Assert.Equal("98765", bar.playerPower!.Value);
        Assert.False(bar.rankIcon!.Node.ActiveSelf);
        Assert.Equal("nS1100004", bar.playerName!.Value);
        // The same bar is set up again with a rank, so a badge hidden for rank 0 must be switched
        // back on.
        bar.Setup(Lite("S1100004", title: 4));
        Assert.True(bar.rankIcon.Node.ActiveSelf);
        Assert.Equal(("TitlePage", "title_rank_04"), Key(bar.rankIcon));
    }
}
