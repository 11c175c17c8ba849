using Engine.Core;
using R3;

namespace Game.Net;

/// <summary>
/// A developer harness a developer scene can carry: connects, logs in with the harness account and
/// sends test events. The normal login does not use it; its login id and password are settings (empty by default).
/// </summary>
public sealed class TestSocket : Component
{
    public NodeSocket? nodeSocket;
    public GameAccountManager? gameAccountManager;
    public string emitString = "";
    public string harnessLoginId = "";
    /// <summary>Never logged.</summary>
    public string harnessPassword = "";

    protected override void Start()
    {
        if (nodeSocket == null || gameAccountManager == null) return;
        nodeSocket.Connect().Subscribe(_ =>
        {
            nodeSocket.EmitAction("GetItemSettings", "", true);
            gameAccountManager.LoginAccount(harnessLoginId, harnessPassword).Subscribe(_ =>
                gameAccountManager.LoginUser().Take(1).Subscribe(_ => nodeSocket.EmitAction("GetUserItemList", "", true)).AddTo(this)).AddTo(this);
        }).AddTo(this);
    }

    public void TestEmitAction() => nodeSocket?.EmitAction(emitString, "", true);

    public void TestLoginUser() => gameAccountManager?.LoginUser();

    public void TestLoginAccount() => gameAccountManager?.LoginAccount(harnessLoginId, harnessPassword).Subscribe(_ => { }, _ => { });
}
