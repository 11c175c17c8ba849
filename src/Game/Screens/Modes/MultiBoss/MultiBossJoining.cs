using Engine.Core;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Modes;
using Engine.Ui;
using Game.Net;
using Game.Net.Login;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Modes.MultiBoss;

/// <summary>
/// Joining another player's team from outside the boss page. An invitation the server pushes is put to the invitee,
/// wherever he is looking; a join sent from it, or from a chat invite, opens the lobby on the team's first record, and
/// a refusal or no answer says why.
/// </summary>
public sealed class MultiBossJoining : IDisposable
{
    readonly IServiceProvider _services;
    readonly MultiBossManager _boss;
    readonly Lazy<UIManager> _ui;
    readonly PendingRequests _pending;
    readonly UserProfileLiteManager _profiles;
    readonly GameAccountManager _accounts;
    readonly MultiBossStageSettingManager _stages;
    readonly UiTemplate _confirm;
    readonly IDisposable _invitations;
    IDisposable? _watch, _nameWait;

    public MultiBossJoining(IServiceProvider services, MultiBossManager boss, Lazy<UIManager> ui, PendingRequests pending, UserProfileLiteManager profiles,
        GameAccountManager accounts, MultiBossStageSettingManager stages, [FromKeyedServices(InjectedObjectID.CommonConfirmPopup)] UiTemplate confirm)
    {
        (_services, _boss, _ui, _pending, _profiles, _accounts, _stages, _confirm) = (services, boss, ui, pending, profiles, accounts, stages, confirm);
        _invitations = boss.invitedToTeam.Subscribe(OnInvited);
        // An invite in the chat names its boss as the team screens do, not by the stage's id.
        ChatRecord.MultiBossStageName = _stageName = StageName;
    }

    readonly Func<string, string?> _stageName;

    // A stage as the team screens name it; none for a stage no setting names.
    string? StageName(string? stageId) =>
        _stages.GetSettingList().FirstOrDefault(s => s.stageId == stageId) is { } row && MenuCells.StageName(row) is { Length: > 0 } name ? name : null;

    bool LobbyOpen() => _ui.Value.basicUIPageList.Any(p => !p.Node.IsDestroyed && p.Node.Name.StartsWith(InjectedObjectID.MultiBossLobbyPage, StringComparison.Ordinal));

    /// <summary>Puts an invitation to the player, named by its inviter once his profile is known; none while he is in a team already.</summary>
    public void OnInvited(MultiBossInviteToTeam invite)
    {
        if (invite.teamId is not { Length: > 0 } teamId || invite.userId is not { Length: > 0 } from) return;
        if (from == _accounts.currentUser?.userId || _boss.currTeamRedisRecord.Value != null || LobbyOpen()) return;
        _nameWait?.Dispose();
        if (_profiles.GetUserProfileLite(from, null) is { } known)
        {
            Ask(teamId, known.name, invite.team?.battleId);
            return;
        }
        _nameWait = _profiles.receiveUserProfileLites.Where(list => list.Any(p => p.userId == from)).Take(1)
            .Subscribe(list => Ask(teamId, list.First(p => p.userId == from).name, invite.team?.battleId));
        _profiles.EmitGetProfileList([from]);
    }

    void Ask(string teamId, string? inviter, string? stageId)
    {
        if (_boss.currTeamRedisRecord.Value != null || LobbyOpen()) return;
        var stage = StageName(stageId) ?? stageId ?? "";
        _ui.Value.ShowPopup<CommonConfirmPopup>(_confirm)?.Setup(Localization.Get("MultiBossInviteJoinConfirmTitle"),
            Localization.Format("MultiBossInviteJoinConfirm", RichText.Escape(inviter ?? ""), RichText.Escape(stage)),
            () =>
            {
                _boss.EmitJoinTeam(teamId, TeamMemberPosition.none);
                Watch(teamId);
            });
    }

    /// <summary>Once a join is sent: the lobby opens on the first record of that team, and a refusal or no answer says why.</summary>
    public void Watch(string teamId)
    {
        _watch?.Dispose();
        var watch = new CompositeDisposable();
        _watch = watch;
        _boss.currTeamRedisRecord.Where(t => t?.teamId == teamId).Take(1).Subscribe(_ =>
        {
            watch.Dispose();
            var ui = _ui.Value;
            // The lobby is where the player goes: the chat over it would hide it.
            foreach (var overlay in ui.overlayPageList.OfType<Game.Screens.Social.Chat.ChatOverlay>().ToList()) overlay.OnClose();
            // Set up as the multi-boss page opens it: its seats and its stamina's purchase wired.
            new ScreenOpener(_services, ui).OpenPage(InjectedObjectID.MultiBossLobbyPage, n => ScreenSetup.Call<Game.Core.MainPage.IRedirectSetup>(n, p => p.Setup()));
        }).AddTo(watch);
        _pending.Wait(MultiBossManager.joinTeam, result =>
        {
            if (result.IsReplied) return;
            watch.Dispose();
            RequestAlert.Show(_ui.Value, result);
        }).AddTo(watch);
    }

    public void Dispose()
    {
        _invitations.Dispose();
        if (ChatRecord.MultiBossStageName == _stageName) ChatRecord.MultiBossStageName = null;
        _watch?.Dispose();
        _nameWait?.Dispose();
    }
}
