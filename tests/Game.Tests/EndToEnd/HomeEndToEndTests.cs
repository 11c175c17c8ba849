using Game.Core.Startup;
using Game.Net;
using Game.Screens.Home;
using Game.Tests.Core;
using Game.Ui.Common;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The way home through the game's own composition against the local game server: the login lands on the
/// home page with the server's profile and currencies, and a payment the platform completed is collected once.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class HomeEndToEndTests(DevServerFixture fixture) : IClassFixture<DevServerFixture>
{
    const string Order = "e2e-order-1";

    [Fact]
    public async Task The_login_lands_home_with_the_server_profile_and_collects_the_paid_order_once()
    {
        var server = fixture.Server;
        await server.ResetAsync(new
        {
            orders = new[]
            {
                // Package 102 for real money (300 gems and 10 scrolls), paid through the platform's callback, not collected.
                new { id = Order, userId = "S1100001", serverPrefix = "S1", productId = "102", productType = "Package", price = 30, state = 4,
                      createTime = "2025-01-02T00:00:00.000Z", paidTime = "2025-01-02T00:01:00.000Z" },
            },
        });
        // The profile before the order is collected: the collection may land before the first look at the bar.
        var profile = (await server.GetWorldAsync()).GetProperty("users").GetProperty("S1100001").GetProperty("profile");
        // The daily popups have their own flow (DailyRewardsEndToEndTests); here they stay away.
        using var quiet = new DailyPopupsOff();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var (loop, game) = (e2e.Loop, e2e.Game);
        e2e.EnterHomePage();
        var page = (MainPageBg)game.UIManager.CurrentPage!;

        // The panel and the bar show the server's profile.
        e2e.Until(() => page.playerNameText?.Value == profile.GetProperty("name").GetString(), "the panel");
        Assert.Equal("Lv." + profile.GetProperty("level").GetInt32(), page.playerLevelText!.Value);
        Assert.Equal("6-2", page.currentStageText!.Value);
        string Amounts() => string.Join(",", page.currencyNavbar!.currencyPairList.Select(p => p.currencyHolder.amountText!.Value));
        // Before or after the order's push, which may already have come; the stamina as the login regenerated it.
        var ap = (await server.GetWorldAsync()).GetProperty("users").GetProperty("S1100001").GetProperty("profile").GetProperty("ap").GetInt32();
        Assert.Contains(Amounts(), new[] { $"{ap},{profile.GetProperty("gems").GetInt64()}", $"{ap},{profile.GetProperty("gems").GetInt64() + 300}" });

        // The pending list, then one collect of the order, and its rewards in the common popup.
        e2e.Until(() => FindPopup(game) != null, "the reward popup");
        var log = (await server.GetLogAsync()).Where(e => e.Kind == "socket").Select(e => e.Event).ToList();
        Assert.True(log.IndexOf("Payment:GetPendingTransaction") < log.IndexOf("Payment:CollectTransaction"), string.Join(", ", log));
        var collects = (await server.GetLogAsync()).Where(e => e.Event == "Payment:CollectTransaction").ToList();
        Assert.Single(collects);
        Assert.Equal(Order, collects[0].Payload.GetProperty("orderId").GetString());

        // The server's push of the new gems reaches the bar.
        var gems = profile.GetProperty("gems").GetInt64() + 300;
        e2e.Until(() => Amounts().EndsWith("," + gems, StringComparison.Ordinal), "the new gems on the bar");
        var world = await server.GetWorldAsync();
        Assert.Equal(gems, world.GetProperty("users").GetProperty("S1100001").GetProperty("profile").GetProperty("gems").GetInt64());
        Assert.Equal(5, world.GetProperty("orders")[0].GetProperty("state").GetInt32()); // claimed

        // Closing the popup leaves nothing else to collect.
        FindPopup(game)!.OnClose();
        e2e.Until(() => page.Payments is { IsCollecting: false }, "the collection ended");
        Assert.Single(await server.GetLogAsync(), e => e.Event == "Payment:CollectTransaction");
    }

    static CommonRewardPopup? FindPopup(GameStartup game) =>
        game.UIManager.popupCanvas.Children.Select(c => c.GetComponent<CommonRewardPopup>()).FirstOrDefault(p => p is { IsClosing: false });
}
