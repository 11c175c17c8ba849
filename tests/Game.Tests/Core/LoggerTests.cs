using Game.Core;

namespace Game.Tests.Core;

[Collection(CoreStatics.Name)]
public sealed class LoggerTests
{
    [Theory]
    [InlineData("receiveData: {\"event\":\"User:Login\",\"token\":\"s3cr3t-abc\"}")]
    [InlineData("emit User:Login {\"accountToken\": \"s3cr3t-abc\", \"deviceId\":\"d\"}")]
    [InlineData("GET https://h/api/auth/accounts/cnlogin?userId=7&accessToken=s3cr3t-abc")]
    [InlineData("{\"password\":\"s3cr3t-abc\"}")]
    [InlineData("Authorization: Bearer s3cr3t-abc")]
    [InlineData("LoginCallback: 10001,玩家,s3cr3t-abc,game7")]
    public void Credentials_never_reach_the_log(string message)
    {
        var marker = Guid.NewGuid().ToString("N"); // other tests may log at the same time
        var lines = new List<string>();
        void Capture(string line) { if (line.Contains(marker)) lines.Add(line); }
        Logger.LineWritten += Capture;
        Logger.EnableDebugOutput(null);
        try
        {
            Logger.Debug(marker + " " + message);
            Logger.ErrorFormat("{0} failed: {1}", marker, message);
            Logger.LogException(new InvalidOperationException(marker + " " + message));
        }
        finally
        {
            Logger.DisableDebugOutput();
            Logger.LineWritten -= Capture;
        }
        Assert.Equal(3, lines.Count);
        Assert.All(lines, l => Assert.DoesNotContain("s3cr3t-abc", l));
    }

    [Fact]
    public void The_shipped_logger_writes_exceptions_only()
    {
        var marker = Guid.NewGuid().ToString("N");
        var lines = new List<string>();
        void Capture(string line) { if (line.Contains(marker)) lines.Add(line); }
        Logger.LineWritten += Capture;
        try
        {
            Logger.Debug(marker);
            Logger.Warning(marker);
            Logger.Error(marker);
            Logger.LogException(new Exception(marker + " boom"));
        }
        finally { Logger.LineWritten -= Capture; }
        Assert.Contains("boom", Assert.Single(lines));
    }
}
