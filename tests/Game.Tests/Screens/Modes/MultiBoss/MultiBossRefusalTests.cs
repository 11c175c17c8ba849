/*
 * Checks what the player sees when the server refuses a multi-boss request. Each test starts a
 * MultiBossWorld, opens the lobby or a popup with prepared replies, sends the request through the
 * screen's own controls and then has the server refuse it. Tap holds one route per request and
 * returns the event name, which the test uses both to count what was sent and to address the
 * refusal. Two further tests cover a swap and a helper toggle, whose views must return to the
 * record, and a refused battle start.
 */
using Game.Core.Installers;
using Game.Data.Modes;
using Game.Screens.Modes.MultiBoss;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Ui.Common;

namespace Game.Tests.Screens.Modes.MultiBoss;

/// <summary>
/// The server's refusals of the multi-boss team requests, tapped on the screens that send them, reach the player as the
/// refusal's own text (the game's table), and the refusals that leave a moved view behind put the team record back.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class MultiBossRefusalTests : IDisposable
{
    /// <summary>
    /// Created before the world and disposed after it, so the texts are available for as long as a
    /// screen may ask for them.
    /// </summary>
    readonly LocalizationScope _texts = new(LocalizationScope.DemoTable.Value);
    readonly MultiBossWorld _world = new();

    public void Dispose()
    {
        _world.Dispose();
        _texts.Dispose();
    }

    /// <summary>
    /// Looks the key up in the table that _texts installed, so expectations follow the table's
    /// wording instead of repeating it.
    /// </summary>
    static string Text(string key) => Game.Core.Localization.Get(key);

    /// <summary>
    /// Delivers the team as the answer to a create request before the page opens, so the lobby
    /// finds it at Setup. The record alone decides the player's role: with S2 as leader the player
    /// is a plain member, although the event is createTeam.
    /// </summary>
    MultiBossLobbyPage OpenLobby(ScreenHost host, Game.Net.Records.MultiBossTeamRedisRecord team)
    {
        _world.TeamReply(MultiBossManager.createTeam, team);
        var page = host.Push<MultiBossLobbyPage>(InjectedObjectID.MultiBossLobbyPage);
        page.Setup();
        host.RunFrames(3);
        return page;
    }

    /// <summary>
    /// Collects all the alert bars on screen, where the world's Alert gives only the last. That is
    /// what lets a test notice the same text shown twice.
    /// </summary>
    List<string?> Alerts(ScreenHost host) => host.Loop.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy)
        .Select(n => n.GetComponent<CommonAlertBar>()).OfType<CommonAlertBar>().Select(a => a.contentText?.Value).ToList();

    /// <summary>Taps the screen control that sends the request; returns the request's event.</summary>
    string Tap(ScreenHost host, string request)
    {
        switch (request)
        {
            case "create":
            {
                var popup = host.ShowPopup<MultiBossDifficultySelectPopup>(InjectedObjectID.MultiBossDifficultySelectPopup);
                popup.Setup();
                // The search starts at the popup's own node, so a button of the same name on a
                // page behind it is not clicked.
                host.Click(host.Find("CreateButton", popup.Node));
                return MultiBossManager.createTeam;
            }
            case "join":
            {
                var popup = host.ShowPopup<MultiBossJoinTeamPopup>(InjectedObjectID.MultiBossJoinTeamPopup);
                popup.Setup();
                // The list has to arrive after Setup and before the click. It holds a single team
                // with two free places, so there is one team to join.
                _world.Modes.Reply(MultiBossManager.listTeams, new
                {
                    teams = new[] { new { teamId = "A", leaderId = "S2", battleId = "1", requiredPower = 0, member1Id = "S2", member2Id = "", member3Id = "" } },
                });
                host.Click(host.Find("JoinButton", popup.Node));
                return MultiBossManager.joinTeam;
            }
            case "ready":
                // S2 leads and the player is the second member, so the ready button is pressed
                // from a member's side.
                OpenLobby(host, MultiBossWorld.Team(leader: "S2", m1: "S2", m2: MultiBossWorld.Me));
                host.Click("ReadyButton");
                return MultiBossManager.ready;
            case "kick":
            {
                var lobby = OpenLobby(host, MultiBossWorld.Team(m2: "S2"));
                // Finds the block by user rather than by position, and throws if the lobby does
                // not show S2, so the kick cannot be aimed at someone else.
                lobby.ShowPrivilegePopup(lobby.playerBlocks.First(b => b.CurrUserData?.userId == "S2"));
                host.Click("KickButton");
                return MultiBossManager.kick;
            }
            case "visibility":
            {
                OpenLobby(host, MultiBossWorld.Team());
                var popup = host.ShowPopup<MultiBossLobbySettingPopup>(InjectedObjectID.MultiBossLobbySettingPopup);
                popup.Setup();
                // Changes the setting first; the request is expected from the confirm button.
                popup.privateCheckBox!.IsOn = true;
                host.Click(host.Find("ConfirmButton", popup.Node));
                return MultiBossManager.visibility;
            }
            case "invite":
            {
                OpenLobby(host, MultiBossWorld.Team());
                var popup = host.ShowPopup<MultiBossInvitePopup>(InjectedObjectID.MultiBossInvitePopup);
                popup.Setup();
                // Both the profile of S2 and the online list are supplied, then two frames pass
                // before the invite button is looked up.
                _world.Profiles(("S2", "好友"));
                _world.Modes.Reply(MultiBossManager.listInvites, new { onlineFriends = new[] { new { userId = "S2", stamina = 10 } }, onlineGuildMembers = Array.Empty<object>() });
                host.RunFrames(2);
                host.Click(host.Find("InviteButton", popup.Node));
                return MultiBossManager.invite;
            }
            case "energy":
            {
                OpenLobby(host, MultiBossWorld.Team()).OnClickBuyConsumeItemPopup();
                // Waits just past the popup's fade time before confirming.
                host.RunSeconds(Game.Ui.UIManager.PopupFadeTime + 0.05f);
                host.Find<Game.Screens.Store.Packages.PackageSelectionConfirmPopup>().OnClickConfirm();
                // The energy purchase belongs to another manager, so its event is not one of
                // MultiBossManager's.
                return Game.Data.Economy.UserEnergyPurchaseManager.PurchaseEvent;
            }
            default: // leaving by the lobby's back, which does not wait for the answer
                OpenLobby(host, MultiBossWorld.Team()).OnBackBtnClicked();
                host.RunFrames(2);
                return MultiBossManager.leaveTeam;
        }
    }

    /// <summary>
    /// Each row pairs a route in Tap with the error key the server answers with; "leave" takes the
    /// default branch.
    /// </summary>
    [Theory]
    [InlineData("create", "MultiBoss_StageLocked")]
    [InlineData("join", "MultiBoss_TeamFull")]
    [InlineData("ready", "MultiBoss_StaminaNotEnough")]
    [InlineData("kick", "MultiBoss_PositionChanged")]
    [InlineData("visibility", "MultiBoss_NotLeader")]
    [InlineData("invite", "MultiBoss_CannotInvite")]
    [InlineData("leave", "MultiBoss_NotInTeam")]
    [InlineData("energy", "EnergyPurchase_NotEnoughGem")]
    public void A_refused_team_request_shows_the_refusals_text_once(string request, string error)
    {
        var host = _world.Start();
        _world.Profile(1);
        var sent = Tap(host, request);
        // One tap must send exactly one request. The text must also be absent before the refusal,
        // or finding it afterwards would prove nothing.
        Assert.Single(_world.Sent(sent));
        Assert.DoesNotContain(Text(error), Alerts(host));

        _world.Modes.Refuse(sent, error);
        Assert.Single(Alerts(host), a => a == Text(error));
        // Rules out a match on the bare key: the text found above must differ from the error code.
        Assert.NotEqual(error, Text(error));
    }

    [Fact]
    public void A_refused_swap_gives_the_input_back_with_the_records_order_and_a_refused_helper_turns_its_toggle_off()
    {
        var host = _world.Start();
        _world.Profile(1);
        // The starting order is the player, S2, S3. The swap asks for S2's block to move to place
        // 3.
        var lobby = OpenLobby(host, MultiBossWorld.Team(m2: "S2", m3: "S3", r2: true));
        lobby.ShowAdjustOrderPopup(true, lobby.playerBlocks[1]);
        lobby.OnClickAdjustOrderButton(3);
        host.RunFrames(2);
        Assert.Single(_world.Sent(MultiBossManager.positionSwap));
        Assert.True(host.UIManager.alphaBlockerCount > 0, "the swap holds the input");

        _world.Modes.Refuse(MultiBossManager.positionSwap, "MultiBoss_SwapNotMembers");
        // The blocker raised while the request was pending must be gone, or the lobby would stay
        // untouchable after a refusal.
        Assert.Equal(0, host.UIManager.alphaBlockerCount);
        Assert.Equal(Text("MultiBoss_SwapNotMembers"), _world.Modes.Alert());
        // Checks the order twice: here in the team data, and next in the blocks, which are found
        // by their order value because a swap may change it independently of the array position.
        Assert.Equal([MultiBossWorld.Me, "S2", "S3"], new[] { 1, 2, 3 }.Select(k => _world.Boss.currTeamUsersData[k].userId));
        Assert.Equal(["S2", "S3"], new[] { 2, 3 }.Select(k => lobby.playerBlocks.Single(b => b.order.Value == k).CurrUserData?.userId));

        // A member's helper toggle the server refuses (two helpers already, as the server counts them) goes back off.
        _world.Modes.Reply(MultiBossManager.joinTeam, new { teamId = "T1", team = MultiBossWorld.Team(leader: "S2", m1: "S2", m2: MultiBossWorld.Me, m3: "S3") });
        // Setting the toggle sends the help request at once. The refusal has to turn it off again
        // without a second tap.
        lobby.supportCheckBox!.IsOn = true;
        Assert.Single(_world.Sent(MultiBossManager.help));
        _world.Modes.Refuse(MultiBossManager.help, "MultiBoss_TooManyHelpers");
        Assert.False(lobby.supportCheckBox.IsOn);
        Assert.Equal(Text("MultiBoss_TooManyHelpers"), _world.Modes.Alert());
    }

    [Fact]
    public void A_refused_start_is_told_once_by_the_lobby_that_waits_on_it()
    {
        var host = _world.Start();
        _world.Profile(1);
        // Both other members are marked ready, so the lobby lets the start go out and the refusal
        // comes from the server alone.
        var lobby = OpenLobby(host, MultiBossWorld.Team(m2: "S2", m3: "S3", r2: true, r3: true));
        lobby.StartBattle();
        // The request need not leave in the same frame as StartBattle, so the test waits for it,
        // within a limit, before refusing.
        host.RunUntil(() => _world.Sent(MultiBossManager.battle).Count == 1, 300, "the start request");
        _world.Modes.Refuse(MultiBossManager.battle, "MultiBoss_NotAllReady");
        Assert.Single(Alerts(host), a => a == Text("MultiBoss_NotAllReady"));
    }
}
