/*
 * Starts the local game server through DevServer and checks it from outside with a socket.io
 * client, an HTTP client and a zip reader. Each test starts a server of its own and disposes it at
 * the end. A test that reads events connects with ConnectAsync, builds an Inbox for the names it
 * expects, and only then emits and reads the answers in order. The DevServer object itself is used
 * to set a case up (clock, scripted replies, asset mode) and to check it afterwards (world, log).
 */
using System.Net.Http.Json;
using System.Text.Json;
using System.Threading.Channels;
using ICSharpCode.SharpZipLib.Zip;
using SocketIOClient;

namespace Game.Tests.EndToEnd;

public class DevServerTests
{
    // What arrives on each event name, in order of arrival.
    internal sealed class Inbox
    {
        /// <summary>
        /// Filled in the constructor and only read after that, so a name not passed there makes
        /// Next fail on the lookup.
        /// </summary>
        readonly Dictionary<string, Channel<JsonElement>> _events = new();

        /// <summary>
        /// Build it before the emit whose answer is awaited: an event that comes in before its
        /// handler is registered does not reach a channel.
        /// </summary>
        public Inbox(SocketIO client, params string[] names)
        {
            foreach (var name in names)
            {
                var channel = _events[name] = Channel.CreateUnbounded<JsonElement>();
                // Only the first argument of the event is kept. Clone detaches it from the JSON
                // document it was parsed into, so it can be read later, and a write to an
                // unbounded channel does not make the callback wait.
                client.On(name, r => channel.Writer.TryWrite(r.GetValue(0).Clone()));
            }
        }

        /// <summary>
        /// Takes the oldest unread element, so two answers under one name are read by two calls. A
        /// missing event ends in a TimeoutException instead of a hang.
        /// </summary>
        public Task<JsonElement> Next(string name) => _events[name].Reader.ReadAsync().AsTask().WaitAsync(DevServer.Timeout);
    }

    // ConnectAsync of SocketIOClient 3.0.6 can return before the socket.io handshake has
    // finished; OnConnected is what says the connection is usable.
    internal static async Task<SocketIO> ConnectAsync(DevServer server)
    {
        // With reconnection off, a dropped connection stays dropped and the test fails, rather
        // than carrying on over a new socket.
        var client = new SocketIO(server.BaseUrl, new SocketIOOptions { Reconnection = false, EIO = 4 });
        // Without this option the awaiting test could continue inside the client's own event
        // callback and hold it up.
        var connected = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Both handlers are attached before ConnectAsync because either event may be raised while
        // that call runs. The Try methods let the first signal win and ignore later ones.
        client.OnConnected += (_, _) => connected.TrySetResult();
        client.OnError += (_, e) => connected.TrySetException(new InvalidOperationException($"connect error {e}\n{server.RecentOutput}"));
        await client.ConnectAsync().WaitAsync(DevServer.Timeout);
        await connected.Task.WaitAsync(DevServer.Timeout);
        return client;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_restart_on_the_same_save_keeps_what_the_server_answered_on_the_same_port(bool kill)
    {
        // The save lives in a folder outside the server, so it is still there when the server
        // comes back.
        var dir = Directory.CreateTempSubdirectory("devserver-restart-");
        try
        {
            // Declared inside the try so that the server is disposed before the finally block
            // deletes the folder it saves into.
            await using var server = await DevServer.StartAsync(save: Path.Combine(dir.FullName, "world.json"));
            await server.TriggerAsync();
            // Raw text is compared after the restart, so even the order of the packages and of
            // their properties has to survive.
            var offered = (await server.GetWorldAsync()).GetProperty("users").GetProperty(DevServer.VeteranUser).GetProperty("packages").GetRawText();
            var port = server.Port;

            await server.RestartAsync(kill);

            Assert.Equal(port, server.Port);
            Assert.Equal(offered, (await server.GetWorldAsync()).GetProperty("users").GetProperty(DevServer.VeteranUser).GetProperty("packages").GetRawText());
            // Shows that the restarted server takes socket connections again, besides still having
            // its world.
            using var client = await ConnectAsync(server);
            Assert.True(client.Connected);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task Login_reply_push_and_error_reach_a_SocketIOClient()
    {
        await using var server = await DevServer.StartAsync();
        using var http = new HttpClient { BaseAddress = server.BaseUri };
        // The HTTP login comes first because the socket login has to send the token and account id
        // it returns.
        var account = (await http.GetFromJsonAsync<JsonElement>("api/auth/accounts/cnlogin?userId=p1&accessToken=x")).GetProperty("account");

        using var client = await ConnectAsync(server);
        var inbox = new Inbox(client, "User:Login", "UserProfileUpdate", "error");

        // The world's own answer to the login.
        var login = new
        {
            prefix = "S1",
            token = account.GetProperty("token").GetString(),
            accountId = account.GetProperty("id").GetString(),
            deviceId = "dev",
            deviceType = "desktop",
            platformType = "ANDROID",
        };
        await client.EmitAsync("User:Login", login);
        var reply = await inbox.Next("User:Login");
        // The names are compared as a sequence, so the order of the properties is checked too.
        Assert.Equal(["system", "event", "status", "data", "error", "serverTime"], reply.EnumerateObject().Select(p => p.Name));
        Assert.Equal("S1100001", reply.GetProperty("data").GetProperty("profile").GetProperty("userId").GetString());
        Assert.Equal(JsonValueKind.Null, reply.GetProperty("error").ValueKind);
        // GetDateTime gives the Utc kind only for text ending in Z; a numeric offset would give
        // Local and no zone Unspecified.
        Assert.Equal(DateTimeKind.Utc, reply.GetProperty("serverTime").GetDateTime().Kind);

        // A scripted reply replaces it once.
        await server.ScriptReplyAsync("User:Login", new { userId = "S1100001", name = "腳本" }, once: true);
        await client.EmitAsync("User:Login", login);
        Assert.Equal("腳本", (await inbox.Next("User:Login")).GetProperty("data").GetProperty("name").GetString());

        // The result must be 1, with one client connected here.
        Assert.Equal(1, await server.PushAsync(DevEmit.Reply(new { gems = 7 }, "UserProfileUpdate")));
        Assert.Equal(7, (await inbox.Next("UserProfileUpdate")).GetProperty("data").GetProperty("gems").GetInt32());

        // A refusal comes as the "error" event, which SocketIOClient hands to On("error").
        await server.ScriptErrorAsync("Gacha:Draw", "Not enough gems");
        await client.EmitAsync("Gacha:Draw", new { times = 10 });
        var refusal = await inbox.Next("error");
        // The refusal names the request in two halves: "Gacha:Draw" comes back as system "Gacha"
        // and event "Draw".
        Assert.Equal(("Gacha", "Draw", "Not enough gems"),
            (refusal.GetProperty("system").GetString(), refusal.GetProperty("event").GetString(), refusal.GetProperty("error").GetString()));

        // A plain-text emit arrives as a JSON string, a record as a JSON object.
        await client.EmitAsync("Soul:List", "");
        // This test awaits no reply to the emit, so it waits for the server's log to show that it
        // arrived.
        var log = await server.WaitForAsync("Soul:List");
        Assert.Equal(JsonValueKind.String, log[0].Payload.ValueKind);
        var sent = (await server.GetLogAsync()).Where(e => e.Kind == "socket").Select(e => e.Event);
        // User:Login stands twice because it was emitted once for the world's answer and once for
        // the scripted one.
        Assert.Equal(["User:Login", "User:Login", "Gacha:Draw", "Soul:List"], sent);
    }

    [Fact]
    public async Task A_second_connection_logs_in_as_a_demo_user_on_the_moved_clock_and_a_dry_run_changes_nothing()
    {
        await using var server = await DevServer.StartAsync(seed: 7);
        var demo = await server.LoginOfAsync("S1100002");
        using var client = await ConnectAsync(server);
        var inbox = new Inbox(client, "User:Login", "Soul:List");

        var noon = new DateTime(2025, 3, 5, 12, 0, 0, DateTimeKind.Utc);
        // The clock is frozen so that the times below can be compared exactly, however long the
        // calls take.
        Assert.Equal(noon, await server.SetClockAsync(set: noon, frozen: true));
        // Advancing builds on the time just set: 5 March 12:00 becomes 6 March 12:00, which the
        // login reply must carry as its serverTime.
        Assert.Equal(noon.AddDays(1), await server.SetClockAsync(advance: TimeSpan.FromDays(1)));
        await client.EmitAsync("User:Login", new { prefix = demo.Prefix, token = demo.Token, accountId = demo.AccountId, deviceId = "dev", deviceType = "desktop", platformType = "ANDROID" });
        var reply = await inbox.Next("User:Login");
        Assert.Equal(("S1100002", "星月"), (reply.GetProperty("data").GetProperty("userId").GetString(), reply.GetProperty("data").GetProperty("name").GetString()));
        Assert.Equal(noon.AddDays(1), reply.GetProperty("serverTime").GetDateTime().ToUniversalTime());

        // The users are kept as text, so any change the dry run made to them would show in the
        // comparison at the end.
        var before = (await server.GetWorldAsync()).GetProperty("users").ToString();
        var dry = await server.DryRunAsync("Hero:GetUserAllHero", new { userId = "S1100002" }, userId: "S1100002");
        Assert.Equal(JsonValueKind.Null, dry.GetProperty("error").ValueKind);
        Assert.Equal(6, dry.GetProperty("reply").GetProperty("data").GetArrayLength());
        Assert.Equal(before, (await server.GetWorldAsync()).GetProperty("users").ToString());
    }

    [Fact]
    public async Task The_pack_opens_with_the_clients_zip_reader_and_the_pack_password()
    {
        var content = Directory.CreateTempSubdirectory("devserver-content-");
        try
        {
            // One file in a subfolder and one at the root with Chinese text check both the entry
            // paths and the encoding.
            Directory.CreateDirectory(Path.Combine(content.FullName, "ConfigData"));
            await File.WriteAllTextAsync(Path.Combine(content.FullName, "ConfigData", "VipSetting.json"), "[{\"level\":1}]");
            await File.WriteAllTextAsync(Path.Combine(content.FullName, "Localization.csv"), "key,zh\nhello,你好\n");

            await using var server = await DevServer.StartAsync(content.FullName);
            // Set before the list is requested, which must then hold exactly one file.
            await server.SetHttpAsync(assets: "pack");
            using var http = new HttpClient { BaseAddress = server.BaseUri };
            var list = await http.GetFromJsonAsync<JsonElement>("api/game-data/hash/latest");
            var pack = Assert.Single(list.EnumerateArray().ToList());
            var bytes = await http.GetByteArrayAsync("files/" + pack.GetProperty("url").GetString());
            Assert.Equal(pack.GetProperty("size").GetInt32(), bytes.Length);
            // Size and hash are recomputed from the downloaded bytes; the listed hash must be
            // SHA-256 in lower-case hex.
            Assert.Equal(pack.GetProperty("hash").GetString(), Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes)));

            using var zip = new ZipFile(new MemoryStream(bytes)) { Password = "mqlx" };
            var entry = zip.GetEntry("ConfigData/VipSetting.json");
            // Checked on its own because an unencrypted entry would be read just as well with a
            // password set.
            Assert.True(entry.IsCrypted);
            using var reader = new StreamReader(zip.GetInputStream(entry));
            Assert.Equal("[{\"level\":1}]", await reader.ReadToEndAsync());
            using var csv = new StreamReader(zip.GetInputStream(zip.GetEntry("Localization.csv")));
            Assert.Equal("key,zh\nhello,你好\n", await csv.ReadToEndAsync());
        }
        finally
        {
            content.Delete(recursive: true);
        }
    }
}
