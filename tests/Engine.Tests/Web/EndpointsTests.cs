/*
 * Tables which addresses the game may contact, and holds Endpoints.IsAllowed and Endpoints.Check
 * to the same answer: Check returns null exactly where IsAllowed returns true.
 */
using Engine.Web;

namespace Engine.Tests.Web;

public sealed class EndpointsTests
{
    [Theory]
    [InlineData("https://game.example.com/api", true)]
    [InlineData("wss://game.example.com", true)]
    [InlineData("http://game.example.com/api", false)]
    [InlineData("ws://game.example.com", false)]
    [InlineData("http://127.0.0.1:5000/api", true)]
    [InlineData("ws://127.0.0.1:5000", true)]
    [InlineData("http://[::1]:5000", true)]
    [InlineData("http://localhost:5000", true)]
    [InlineData("  http://localhost:5000  ", true)]
    [InlineData("http://localhost.game.example.com", false)]
    [InlineData("http://10.0.0.5:5000", false)]
    [InlineData("ftp://game.example.com/file", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("game.example.com", false)]
    [InlineData("/api/auth/servers", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Secure_schemes_go_anywhere_plain_ones_only_to_loopback(string? url, bool allowed)
    {
        Assert.Equal(allowed, Endpoints.IsAllowed(url));
        Assert.Equal(allowed, Endpoints.Check(url) == null);
    }
}
