/*
 * Draws the seats of a team lobby and the small menus that hang from them. The lobby page passes
 * each slot its occupied state; the slot switches its empty look and hands the state on to the
 * block it holds, which then looks up its member. A block finds that member through its battle
 * order in the manager's team data, and takes name and power from the lite profile cache, asking
 * for the profile when it is absent. The two menus keep no team state: one only shows or hides
 * buttons, the other calls back into the page that set it up.
 */
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Modes;
using Game.Net;
using Game.Net.Records;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.Players;
using R3;

namespace Game.Screens.Modes.MultiBoss;

/// <summary>The draggable block of one lobby slot: the member at its order, with leader, ready and helper marks.</summary>
public sealed partial class MultiBossLobbyPlayerBlock(MultiBossManager multiBossManager, UserProfileLiteManager userProfileLiteManager) : Component
{
    /// <summary>
    /// Battle order counted from 1, and the key UpdateUserData looks the member up by. A drop
    /// writes it.
    /// </summary>
    public readonly ReactiveProperty<int> order = new(1);
    public PlayerIcon? playerIcon;
    public Text? playerName, powerText, orderText;
    public CommonButton? adjustButton;
    public Node? leaderTag, helpLabel, ReadyLabel, baseEmptyGroup, bottomEmptyGroup, occupiedGroup, PowerGroup;
    public CommonDragDropCell? dragDropCell;
    public User? CurrUserData;
    public UserProfileLite? userProfileLite;
    bool _setUp;

    public void Setup()
    {
        // A second call ends here, so the subscriptions below are made once and a drop or a
        // received profile is not handled twice.
        if (_setUp) return;
        _setUp = true;
        // A reactive property hands its current value to a new subscriber, so the label shows the
        // starting order before any drop.
        order.Subscribe(o => { if (orderText != null) orderText.Value = o.ToString(CultureInfo.InvariantCulture); }).AddTo(this);
        // A drop changes only the number. The member drawn stays the same until UpdateUserData
        // runs again, which the lobby page does for each non-null team record.
        dragDropCell?.onDroppedBaseIndex.Subscribe(i => order.Value = i).AddTo(this);
        // Completes the request RefreshPlayer sends for an uncached profile: when a list arrives,
        // the lookup is tried again.
        userProfileLiteManager.receiveUserProfileLites.Subscribe(_ => RefreshPlayer()).AddTo(this);
        UpdateUserData();
    }

    public void UpdateUserData()
    {
        // With no entry for this order the block keeps the member and marks it already had.
        if (!multiBossManager.currTeamUsersData.TryGetValue(order.Value, out var user)) return;
        CurrUserData = user;
        RefreshPlayer();
        var member = multiBossManager.SearchTeamMember(user.userId ?? "");
        // An entry without a user id is an empty seat. All three marks are then hidden, whatever
        // the search for an empty id returned.
        var here = !string.IsNullOrEmpty(user.userId);
        leaderTag?.SetActive(here && member.isLeader);
        // The leader shows as ready without having readied, and the next line keeps the helper
        // mark off him even when his helper flag is set.
        ReadyLabel?.SetActive(here && (member.isLeader || member.isReady));
        helpLabel?.SetActive(here && member.isHelper && !member.isLeader);
    }

    /// <summary>The member's name (escaped, from the lite profile) and power; asked for when not cached, nothing shown meanwhile.</summary>
    void RefreshPlayer()
    {
        var id = CurrUserData?.userId;
        if (string.IsNullOrEmpty(id)) return;
        var profile = userProfileLiteManager.GetUserProfileLite(id, null);
        userProfileLite = profile;
        if (profile == null)
        {
            // Blanked so that the previous member's name and power do not stay beside a new member
            // while his profile is on its way.
            if (playerName != null) playerName.Value = "";
            if (powerText != null) powerText.Value = "";
            userProfileLiteManager.EmitGetProfileList([id]);
            return;
        }
        playerIcon?.Setup(profile);
        if (playerName != null) playerName.Value = RichText.Escape(profile.name ?? "");
        if (powerText != null) powerText.Value = profile.power.ToString(CultureInfo.InvariantCulture);
    }

    public void SetOccupied(bool isOccupied, bool isLeader)
    {
        baseEmptyGroup?.SetActive(!isOccupied);
        bottomEmptyGroup?.SetActive(!isOccupied);
        occupiedGroup?.SetActive(isOccupied);
        PowerGroup?.SetActive(isOccupied);
        adjustButton?.Node.SetActive(isLeader && isOccupied);
        // An empty seat skips the lookup, so CurrUserData still holds the last member seen there.
        if (isOccupied) UpdateUserData();
    }
}

/// <summary>One lobby slot: the drop place of a block, its empty look and the leader's add button.</summary>
public sealed partial class MultiBossLobbyPlayerBlockBase(IServiceProvider services, UIManager uiManager) : Component
{
    public CommonDragDropBase? dragDropBase;
    public Node? emptyGroup, addButton, bottomBar;

    /// <summary>The block of the cell the slot holds now.</summary>
    public MultiBossLobbyPlayerBlock? CurrPlayerBlock => dragDropBase?.cell.Value?.Node.GetComponentInParent<MultiBossLobbyPlayerBlock>()
        ?? dragDropBase?.cell.Value?.Node.GetComponent<MultiBossLobbyPlayerBlock>();

    public void SetOccupied(bool isOccupied, bool isLeader)
    {
        // The block goes with its cell, so after a drop this reaches whichever block sits in the
        // slot now, not the one it started with.
        if (CurrPlayerBlock is { } block)
        {
            block.Node.SetActive(isOccupied);
            block.SetOccupied(isOccupied, isLeader);
        }
        emptyGroup?.SetActive(!isOccupied);
        bottomBar?.SetActive(!isOccupied);
        addButton?.SetActive(isLeader && !isOccupied);
    }

    public void OnClickInviteButton() => new ScreenOpener(services, uiManager).OpenPopup(InjectedObjectID.MultiBossInvitePopup, MultiBossPage.SetupCall);
}

/// <summary>The small popup that moves a block to another battle order.</summary>
public sealed class MultiBossAdjustOrderPopup : Component
{
    public Node? firstBattleButton, secondBattleButton, lastBattleButton;

    /// <summary>Hides the button of the block's own order.</summary>
    public void Setup(int order)
    {
        // With order 2, for example, the first and last buttons stay and the second is hidden.
        firstBattleButton?.SetActive(order != 1);
        secondBattleButton?.SetActive(order != 2);
        lastBattleButton?.SetActive(order != 3);
    }
}

/// <summary>The leader's menu on a member: the member's formation, or the kick.</summary>
public sealed class MultiBossLobbyPrivilegePopup(IServiceProvider services, UIManager uiManager, UserProfileLiteManager userProfileLiteManager) : Component
{
    public User? _userData;
    Action? _close;
    Action<string>? _kick;

    public void Setup(User? user, Action close, Action<string> kick)
    {
        _userData = user;
        _close = close;
        _kick = kick;
    }

    /// <summary>The member's formation popup, with the member's name (not the id) in its name field.</summary>
    public void OnClickPlayerInfoButton()
    {
        var id = _userData?.userId ?? "";
        var profile = userProfileLiteManager.GetUserProfileLite(id, null);
        // The cached profile's name comes first, then the one in the team data, then an empty
        // text; the server prefix below follows the same order.
        var name = RichText.Escape(profile?.name ?? _userData?.name ?? "");
        var server = RichText.Escape(profile?.serverPrefix ?? _userData?.serverPrefix ?? "");
        new ScreenOpener(services, uiManager).OpenPopup(InjectedObjectID.PlayerFormationInfoPopup, n =>
            ScreenSetup.Call<IPlayerFormationInfoPopup>(n, p =>
            {
                p.Setup(Localization.Get("btn_check"), Localization.Get("btn_add_friend"));
                // Written after Setup, so that within this callback these texts are the last to be
                // set.
                if (p.PlayerNameText != null) p.PlayerNameText.Value = name;
                if (p.PlayerServerText != null) p.PlayerServerText.Value = server;
            }));
        _close?.Invoke();
    }

    public void OnClickKickButton()
    {
        // Without a user id nothing is called. The menu does not close itself here; the callback
        // given to Setup does that.
        if (_userData?.userId is { Length: > 0 } id) _kick?.Invoke(id);
    }
}
