using Game.Core;
using Game.Ui;
using R3;

namespace Game.Net;

/// <summary>
/// Tells the player when an answer was taken without some of its rows (a hero, a mail that could not be read): what
/// could be read is shown, and a line says that part of it could not. Said once per kind of answer until the next login.
/// </summary>
public sealed class PartlyReadNotice : IDisposable
{
    public const string TextKey = "Common_Data_Partly_Read";

    readonly Lazy<UIManager>? _ui;
    readonly HashSet<string> _told = new(StringComparer.Ordinal);
    readonly IDisposable _subscriptions;

    public PartlyReadNotice(NodeSocket socket, GameAccountManager accounts, Lazy<UIManager>? ui = null)
    {
        _ui = ui;
        _subscriptions = Disposable.Combine(
            socket.onPartlyRead.Subscribe(OnPartlyRead),
            accounts.OnLoginedUser.Subscribe(_ => _told.Clear()));
    }

    /// <summary>What the player is told (the alert bar by default; replaceable for tests).</summary>
    public Action<string>? Notice { get; set; }

    void OnPartlyRead(SocketPartlyRead read)
    {
        if (!_told.Add(read.EventName)) return;
        var text = Localization.Get(TextKey, "部分資料無法讀取，已略過有問題的項目");
        if (Notice is { } notice) notice(text);
        else if (_ui?.Value is { IsRemoved: false } ui) ui.ShowAlert(text, 3);
    }

    public void Dispose() => _subscriptions.Dispose();
}
