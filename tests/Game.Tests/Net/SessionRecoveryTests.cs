using Game.Core;
using Game.Net;
using Game.Net.Login;
using Game.Net.Platform;
using Game.Tests.Core;
using R3;

namespace Game.Tests.Net;

[Collection(CoreStatics.Name)]
public class SessionRecoveryTests
{
    sealed class Session : IDisposable
    {
        public readonly NetHost Host = new();
        public readonly List<string> Notices = new();
        public readonly SessionRecovery Recovery;

        public Session()
        {
            var settings = new ClientSettings { PlatformUserId = "S1100002" };
            var desktop = new DesktopPlatformSDK(Host.Loop, Host.Web, settings);
            var cnsdk = CNSDK.Create(Host.Loop, desktop);
            desktop.Receiver = cnsdk;
            Recovery = new SessionRecovery(Host.Socket, Host.Accounts, new CNPlatformSDK(cnsdk, settings), Host.Loop) { Notice = Notices.Add };
            Host.Connect();
            Host.LoginAccount();
            Host.Accounts.ServerPrefix = "S2"; // the player's choice, not the account's last server
            Host.Accounts.LoginUser();
            ReplyUser();
            Host.Socket.eventRegistered = true; // in the game
        }

        public void ReplyUser()
        {
            Host.Wire.Receive(NodeSocket.UserLoginEvent, NetHost.Envelope(new { userId = "S1100001", serverPrefix = "S2", profile = new { userId = "S1100001" } }, name: NodeSocket.UserLoginEvent));
            Host.Frame();
        }

        public IEnumerable<string> SentTokens => Host.Wire.Sent.Where(s => s.name == NodeSocket.UserLoginEvent).Select(s => s.payload.GetProperty("token").GetString()!);

        public void Dispose()
        {
            Recovery.Dispose();
            Host.Dispose();
        }
    }

    // The server went away and came back without the session: the old token is refused, the account logs in again
    // for a new one, the user with it on the server he was on, and he is told of the loss and of the return.
    [Theory]
    [InlineData("Invalid login token", NodeSocket.UserLoginEvent)]
    [InlineData("Not logged in", "Mail:GetMail")]
    public void A_session_the_server_no_longer_knows_logs_in_again_by_itself(string refusal, string refused)
    {
        using var s = new Session();
        var host = s.Host;
        host.Wire.Drop();
        host.Frame();
        Assert.Equal(["與伺服器的連線中斷，正在重新連線…"], s.Notices);
        host.Loop.RunSeconds(0.6f);
        Assert.True(host.Socket.IsConnected);
        Assert.Equal(["tok-123", "tok-123"], s.SentTokens); // the reconnect's login with the token it had
        var newToken = NetHost.LoginInfoJson(token: "tok-new");
        host.Web.Handler = r => r.Path.EndsWith(APIPath.LoginGameAccountByPlatform) ? FakeAnswer.Json(newToken) : null;
        host.Wire.Receive("error", NetHost.Envelope(null, error: refusal, name: refused));
        host.Wire.Receive("error", NetHost.Envelope(null, error: refusal, name: "Hero:GetHeroList")); // one login again, not one per refusal
        host.Frame(4);
        Assert.Equal("S1100002", host.Web.To(APIPath.LoginGameAccountByPlatform).Skip(1).Single().Query("userId"));
        Assert.Equal(["tok-123", "tok-123", "tok-new"], s.SentTokens);
        Assert.Equal("S2", host.Wire.Sent.Last(x => x.name == NodeSocket.UserLoginEvent).payload.GetProperty("prefix").GetString());
        Assert.True(host.Socket.isReconnecting); // the login flow asks the start-up records again on its reply
        s.ReplyUser();
        Assert.Equal(["與伺服器的連線中斷，正在重新連線…", "已重新連線到伺服器"], s.Notices);
        Assert.False(s.Recovery.IsRecovering);
    }

    [Fact]
    public void A_refused_login_again_is_told_and_tried_again()
    {
        using var s = new Session();
        var host = s.Host;
        host.Web.Handler = _ => FakeAnswer.Down();
        host.Wire.Receive("error", NetHost.Envelope(null, error: "Invalid login token", name: NodeSocket.UserLoginEvent));
        host.Frame(4);
        host.Loop.RunSeconds(4.4f); // two more tries, said once
        Assert.Equal(["與伺服器的連線中斷，正在重新連線…", "無法重新登入，稍後會再試一次"], s.Notices);
        host.Web.Handler = r => FakeAnswer.Json(NetHost.LoginInfoJson(token: "tok-new"));
        host.Loop.RunSeconds(2.2f);
        Assert.Equal("tok-new", s.SentTokens.Last());
    }

    [Fact]
    public void Before_the_game_is_entered_a_refusal_is_the_login_page_s_own()
    {
        using var s = new Session();
        s.Host.Socket.eventRegistered = false;
        s.Host.Wire.Receive("error", NetHost.Envelope(null, error: "Invalid login token", name: NodeSocket.UserLoginEvent));
        s.Host.Frame(4);
        Assert.Empty(s.Host.Web.To(APIPath.LoginGameAccountByPlatform).Skip(1));
        Assert.Empty(s.Notices);
    }
}
