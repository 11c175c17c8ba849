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
        var on = LogSwitch.On();
        try
        {
            Logger.Debug(marker + " " + message);
            Logger.ErrorFormat("{0} failed: {1}", marker, message);
            Logger.LogException(new InvalidOperationException(marker + " " + message));
        }
        finally
        {
            on.Dispose();
            Logger.LineWritten -= Capture;
        }
        Assert.Equal(3, lines.Count);
        Assert.All(lines, l => Assert.DoesNotContain("s3cr3t-abc", l));
    }

    [Theory]
    [InlineData("0123456789", 10, "0123456789")]
    [InlineData("0123456789AB", 10, "0123456789 …[2 more characters left out]")]
    [InlineData("abc😀def", 4, "abc …[5 more characters left out]")] // never half an emoji
    public void Cut_keeps_the_head_and_says_how_much_went(string message, int max, string expected) =>
        Assert.Equal(expected, Logger.Cut(message, max));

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

/// <summary>Writes the log to a file of its own: runs alone, so no other test's lines go into that file or turn the log off under it.</summary>
[Collection(Game.Tests.Settings.LogCaptureCollection.Name)]
public sealed class LogFileTests
{
    // A push flood once grew the debug log by megabytes a second, each 100,000-character payload written whole.
    [Fact]
    public void A_flood_leaves_a_bounded_file_of_cut_lines_with_the_secrets_masked()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "logs", "client.log");
        // "receiveData #N: " puts the token's value at characters 1956 to 1959 and its end past 2060: it
        // straddles the cut, so a message cut before it is masked would keep the value's head in the clear.
        var payload = "{\"event\":\"Chat:Push\",\"data\":\"" + new string('x', 1900) + "\",\"token\":\"s3cr3t-" + new string('k', 100) + "\",\"rest\":\"" + new string('y', 8000) + "\"}";
        const int lines = 6000; // about 13 MB cut, 60 MB whole
        var console = Console.Out;
        Console.SetOut(TextWriter.Null);
        Logger.EnableDebugOutput(path);
        try
        {
            for (int i = 0; i < lines; i++) Logger.DebugFormat("receiveData #{0}: {1}", i, payload);
        }
        finally
        {
            Logger.DisableDebugOutput();
            Console.SetOut(console);
        }

        var files = new[] { path, path + ".1" };
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, Logger.MaxFileBytes));
        var written = files.SelectMany(File.ReadLines).ToList();
        Assert.InRange(written.Count, 2, lines - 1); // the oldest went with the roll
        Assert.All(written, l =>
        {
            Assert.InRange(l.Length, Logger.MaxMessageLength, Logger.MaxMessageLength + 80);
            Assert.Matches(@"\] receiveData #\d+: \{""event"".* …\[[\d,]+ more characters left out\]$", l);
            Assert.DoesNotContain("s3cr3t", l);
        });
        Assert.Contains($"receiveData #{lines - 1}:", File.ReadLines(path).Last());
    }
}
