/*
 * Tests the platform layer for login, purchase and analytics. Calls go from CNPlatformSDK to CNSDK
 * and on to the desktop class, which answers through its Receiver, again the CNSDK; purchases go
 * out over a fake web. Some tests skip the desktop side and call the CNSDK callbacks directly, in
 * which case results arrive at once. Those that go through the desktop class must run the loop
 * first. Failures end a stream with an exception in its result, while a refused purchase is an
 * ordinary value.
 */
using System.Text.Json;
using Engine.Core;
using Game.Net;
using Game.Net.Platform;
using Game.Tests.Core;
using R3;

namespace Game.Tests.Net;

[Collection(CoreStatics.Name)]
public class PlatformTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test, so the loop, the settings and the
    /// SDK objects start fresh every time.
    /// </summary>
    readonly GameLoop _loop = new();
    readonly FakeWeb _web;
    readonly ClientSettings _settings = new();
    readonly DesktopPlatformSDK _desktop;
    readonly CNSDK _cnsdk;
    readonly CNPlatformSDK _sdk;

    /// <summary>
    /// CNSDK needs the desktop object to call, and the desktop object needs the CNSDK to answer, so
    /// the Receiver can only be set after both exist. Without it the desktop class would have
    /// nobody to report to.
    /// </summary>
    public PlatformTests()
    {
        _web = new FakeWeb(_loop);
        _desktop = new DesktopPlatformSDK(_loop, _web, _settings);
        _cnsdk = CNSDK.Create(_loop, _desktop);
        _desktop.Receiver = _cnsdk;
        _sdk = new CNPlatformSDK(_cnsdk, _settings);
    }

    public void Dispose() => _loop.Dispose();

    [Fact]
    public void Login_gives_the_settings_account_a_frame_later_and_keeps_its_token()
    {
        _settings.PlatformUserId = "u1";
        _settings.PlatformAccessToken = "tok";
        var accounts = new List<PlatformAccountInfo>();
        using var log = new LogCapture();
        _sdk.Login().Subscribe(accounts.Add);
        // Still empty right after the subscription: the account comes on the next frame, so
        // callers cannot count on it within the same call.
        Assert.Empty(accounts);
        _loop.RunFrames(1);
        Assert.Equal([new PlatformAccountInfo("u1", "tok")], accounts);
        Assert.Equal(("u1", "tok"), (_sdk.UserId, _sdk.Token));
        // The token is held in the SDK and compared in the account above, but must appear neither
        // in the log nor in the account's text form.
        Assert.DoesNotContain(log.Lines, l => l.Contains("tok"));
        Assert.DoesNotContain("tok", accounts[0].ToString());
    }

    [Theory]
    [InlineData("--account", "S1100002")]
    [InlineData("--account=S1100002", null)]
    public void The_account_argument_is_the_account_the_login_gives(string arg, string? value)
    {
        // ApplyArguments returns null when all went well. The value may be the next argument or
        // follow an equals sign, and a flag with no value gives a non-null result, as the last
        // line checks.
        Assert.Null(_settings.ApplyArguments(value == null ? [arg] : [arg, value]));
        var accounts = new List<PlatformAccountInfo>();
        _sdk.Login().Subscribe(accounts.Add);
        _loop.RunFrames(1);
        Assert.Equal("S1100002", Assert.Single(accounts).userId);
        Assert.NotNull(new ClientSettings().ApplyArguments(["--account"]));
    }

    /// <summary>
    /// The message reads user id, name, token, game id. The id is taken from the front and the
    /// token and game id from the back, so whatever lies between is the name: "u1,Ann, the
    /// 2nd,tok,g1" has five pieces, and the middle two form "Ann, the 2nd".
    /// </summary>
    [Theory]
    [InlineData("u1,Ann,tok,g1", "u1", "Ann", "tok", "g1")]
    [InlineData("u1,Ann, the 2nd,tok,g1", "u1", "Ann, the 2nd", "tok", "g1")]
    [InlineData("u1,,tok,g1", "u1", "", "tok", "g1")]
    public void A_name_with_commas_cannot_shift_the_token(string message, string userId, string name, string token, string gameId)
    {
        CNGameAC? got = null;
        _cnsdk.Login().Subscribe(a => got = a);
        _cnsdk.LoginCallback(message);
        Assert.Equal((userId, name, token, gameId), (got!.userId, got.name, got.accessToken, got.gameId));
        Assert.Same(got, _cnsdk.currentAC);
    }

    [Fact]
    public void Short_login_texts_and_failures_end_the_login_with_an_error()
    {
        string? error = null;
        _sdk.Login().Subscribe(_ => { }, r => error = r.Exception?.Message);
        // Two pieces are fewer than the four a login needs, so the stream ends with an error and
        // no account is pushed.
        _cnsdk.LoginCallback("u1,tok");
        Assert.Equal("Invalid login result", error);
        _sdk.Login().Subscribe(_ => { }, r => error = r.Exception?.Message);
        _cnsdk.LoginFailCallback("cancelled");
        Assert.Equal("cancelled", error);
    }

    /// <summary>
    /// The stream stays open after the first account, so a subscriber can be called again when the
    /// platform reports another login.
    /// </summary>
    [Fact]
    public void Later_login_messages_reach_the_same_stream()
    {
        var got = 0;
        _cnsdk.Login().Subscribe(_ => got++);
        _cnsdk.LoginCallback("a,b,c,d");
        _cnsdk.LoginCallback("e,f,g,h");
        Assert.Equal(2, got);
    }

    [Fact]
    public void A_purchase_posts_the_order_to_its_callback_and_reports_the_answer()
    {
        // Echoes the first form field back as the transaction id, so the id in the result shows
        // that the order id went out in the post.
        _web.Handler = r => FakeAnswer.Json(new { success = true, transactionId = r.Fields![0].Value });
        var results = new List<PlatformPaymentStatus>();
        _sdk.Purchase("order-1", "寶石", "", "6.00", "60 寶石", "http://127.0.0.1:9/api/payment/paymentCallback").Subscribe(results.Add);
        _loop.RunFrames(2);
        var post = Assert.Single(_web.Requests);
        Assert.Equal(("POST", "http://127.0.0.1:9/api/payment/paymentCallback"), (post.Method, post.Url));
        Assert.Equal([new KeyValuePair<string, string>("transactionId", "order-1")], post.Fields);
        Assert.Equal([new PlatformPaymentStatus("order-1", "SUCCESS", "", true)], results);
    }

    [Fact]
    public void A_refused_purchase_is_a_value_and_a_failed_callback_an_error()
    {
        // The server did answer, so even a 404 is read for its JSON body and becomes a FAIL value
        // with the server's text. Only when no connection is made does the stream fail.
        _web.Handler = _ => FakeAnswer.Http(404, "{\"success\":false,\"error\":\"Unknown order\"}");
        var results = new List<PlatformPaymentStatus>();
        _sdk.Purchase("o", "n", "", "6", "d", "https://api.test/cb").Subscribe(results.Add);
        _loop.RunFrames(2);
        Assert.Equal([new PlatformPaymentStatus("o", "FAIL", "Unknown order", false)], results);

        _web.Handler = _ => FakeAnswer.Down();
        string? error = null;
        _sdk.Purchase("o", "n", "", "6", "d", "https://api.test/cb").Subscribe(_ => { }, r => error = r.Exception?.Message);
        _loop.RunFrames(2);
        Assert.Equal("Purchase Fail:Connection refused", error);
    }

    [Fact]
    public void Purchase_messages_are_read_safely()
    {
        _cnsdk.PurchaseResult("{\"success\":true}"); // before any purchase: ignored
        string? error = null;
        _sdk.Purchase("o", "n", "", "6", "d", "https://api.test/cb").Subscribe(_ => { }, r => error = r.Exception?.Message);
        // Text that is not JSON ends the open purchase with an error rather than an exception
        // thrown at the caller.
        _cnsdk.PurchaseResult("not json");
        Assert.Equal("Invalid result format", error);
        _sdk.Purchase("o", "n", "", "six", "d", "x").Subscribe(_ => { }, r => error = r.Exception?.Message);
        Assert.Equal("Invalid price", error);
    }

    /// <summary>
    /// The SDK takes whole units. A value like 5.999 must not be rounded to 6, and the empty call
    /// list shows that the refusal comes before the SDK is reached.
    /// </summary>
    [Theory]
    [InlineData("6.5")]
    [InlineData("0.01")]
    [InlineData("5.999")]
    public void A_fractional_price_is_refused_not_rounded(string price)
    {
        var calls = new List<object[]>();
        var cnsdk = CNSDK.Create(_loop, new RecordingClass(calls));
        string? error = null;
        new CNPlatformSDK(cnsdk, _settings).Purchase("o", "n", "", price, "d", "https://api.test/cb").Subscribe(_ => { }, r => error = r.Exception?.Message);
        Assert.Equal("Invalid price", error);
        Assert.Empty(calls);
    }

    [Fact]
    public void The_sdk_gets_the_fixed_product_image_and_whole_price_units()
    {
        var calls = new List<object[]>();
        var recorder = new RecordingClass(calls);
        var cnsdk = CNSDK.Create(_loop, recorder);
        new CNPlatformSDK(cnsdk, _settings).Purchase("o", "n", "https://elsewhere/img.png", "6.00", "d", "https://api.test/cb").Subscribe(_ => { });
        // "6.00" passes because its fraction is zero, and it arrives as the int 6. The image
        // address given by the caller is replaced by the fixed one.
        Assert.Equal(new object[] { "o", "n", 6, "https://cdn.game.invalid/Logo_90x90.png", "d", "https://api.test/cb" }, calls.Single());
    }

    sealed class RecordingClass(List<object[]> calls) : IPlatformSDKClass
    {
        public void CallStatic(string method, params object[] args)
        {
            // The string must match, letter for letter, the method name that CNSDK passes. Other
            // static calls are dropped, so the list holds purchases alone.
            if (method == "Purcase") calls.Add(args);
        }
        public string CallStaticString(string method) => "";
    }

    [Fact]
    public void Analytics_keeps_its_events_locally()
    {
        var analytics = new AnalyticsRecorder();
        analytics.Start(ClientSettings.DefaultAnalyticsAppId, "Base", "1.0.0.0");
        analytics.SetUserId("acc1");
        // Each call adds one line of text in call order, and the app id is written out here, so a
        // change of the default id shows up in this test.
        Assert.Equal(["start app=k3ma9wzt7bhyd2ul channel=Base version=1.0.0.0", "user acc1"], analytics.Events);
    }
}
