using Engine.Core;
using Game.Net;
using Game.Net.Records;
using Game.Ui.Common;
using R3;

namespace Game.Data.Guild;

/// <summary>
/// The player's mailbox as the last "Mail:AllMail" reply gave it, and every "Mail:" request. The mail page reads
/// the replies of its own requests; the home page's mail mark asks <see cref="CheckAnyMail"/>.
/// </summary>
public sealed class UserMailManager : IMailNotice
{
    public const string AllMail = "Mail:AllMail";
    public const string ReadMail = "Mail:ReadMail";
    public const string ClaimMail = "Mail:ClaimMail";
    public const string ClaimAllMail = "Mail:ClaimAllMail";
    public const string DeleteMail = "Mail:DeleteMail";
    public const string DeleteAllMail = "Mail:DeleteAllMail";

    readonly NodeSocket socket;
    readonly Subject<Unit> _onMailUpdate = new();

    public UserMailManager(NodeSocket socket) => this.socket = socket;

    public ReactiveDictionary<string, UserMail> userMail { get; } = new(StringComparer.Ordinal);

    /// <summary>Told after every mailbox the manager took.</summary>
    public Observable<Unit> onMailUpdate => _onMailUpdate;

    public void Register() =>
        socket.SubscribeResponseFor<UserMailResponse>(AllMail).Subscribe(r => { if (r != null) OnMailUpdate(r.mailList ?? []); });

    public void EmitFetchUserMail() => socket.EmitAction(AllMail, "", true);
    public void EmitReadMail(string mailId) => socket.EmitAction(ReadMail, mailId, true);
    public void EmitClaimMail(string mailId) => socket.EmitAction(ClaimMail, mailId, true);
    public void EmitClaimAllMail() => socket.EmitAction(ClaimAllMail, "", true);
    public void EmitDeleteMail(string mailId) => socket.EmitAction(DeleteMail, mailId, true);
    public void EmitDeleteAllMail() => socket.EmitAction(DeleteAllMail, "", true);

    public void OnMailUpdate(IEnumerable<UserMail> mailList)
    {
        userMail.Clear();
        foreach (var mail in mailList)
            if (mail.mailId != null) userMail[mail.mailId] = mail;
        _onMailUpdate.OnNext(Unit.Default);
    }

    /// <summary>True when some mail is neither expired nor read, and carries no rewards or has not had them claimed.</summary>
    public bool CheckAnyMail() =>
        userMail.Values.Any(m => !m.isExpired && !m.isRead && ((m.rewardList?.Length ?? 0) == 0 || !m.claimed));
}
