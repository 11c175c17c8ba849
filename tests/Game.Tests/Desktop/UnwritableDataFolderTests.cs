using System.Diagnostics;
using Game.Core;

namespace Game.Tests.Desktop;

/// <summary>
/// The executable on a data folder it cannot write: one sentence naming the folder, no stack trace, a non-zero exit.
/// The folder lies under a regular file, which no user (root included) can make a folder of; a chmod would not hold for root.
/// </summary>
[Collection(ClientProcesses.Name)]
public sealed class UnwritableDataFolderTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("desktop-ro-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the log file goes in the same folder
    public void A_data_folder_that_cannot_be_written_is_one_sentence_and_a_non_zero_exit(bool debugLog)
    {
        File.WriteAllText(Path.Combine(_dir, "file"), "");
        var data = Path.Combine(_dir, "file", "data");
        string[] args = ["--headless", "--frames", "5", "--data-dir", data, "--server", "http://127.0.0.1:1"];
        var (code, stdout, stderr) = Run(debugLog ? [.. args, "--debug-log"] : args);
        Assert.True(code == 3, $"exit {code}: {stdout}{stderr}");
        Assert.Equal("", stdout);
        Assert.Equal(Localization.Format("DataFolderNotWritable", data), stderr.Trim());
        Assert.DoesNotContain("Exception", stderr);
    }

    static (int code, string stdout, string stderr) Run(string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Game.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("GAME_DATA_DIR");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A guard against a hung child, not a timing check.
        if (!p.WaitForExit(TimeSpan.FromMinutes(2))) { p.Kill(entireProcessTree: true); return (-1, "timed out", ""); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
