using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Game.Data.Guild;
using Game.Net.Records;

namespace Bench;

/// <summary>
/// dotnet run -c Release --project bench/Guild.Bench               a channel's history merged into a full channel
/// dotnet run -c Release --project bench/Guild.Bench -- --once     one merge, timed and checked (a quick check of the set-up)
/// dotnet run -c Release --project bench/Guild.Bench -- --city     a 500-player city state and 100 city-war pushes, one frame each
/// dotnet run -c Release --project bench/Guild.Bench -- --join-popup [--headless] [--frames N]   the join popup's frame times (see JoinPopupBench)
/// dotnet run -c Release --project bench/Guild.Bench -- --auction [--headless] [--frames N]      the auction page's frame times (see AuctionBench)
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Contains("--city"))
        {
            CityStateBench.Run(args);
            return;
        }
        if (args.Contains("--join-popup"))
        {
            JoinPopupBench.Run(args);
            return;
        }
        if (args.Contains("--auction"))
        {
            AuctionBench.Run(args);
            return;
        }
        if (args.Contains("--once"))
        {
            var bench = new ChatHistoryMergeBenchmarks();
            bench.Setup();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var count = bench.MergeHistory();
            Console.WriteLine($"{count} records after the merge in {watch.Elapsed.TotalMilliseconds:0.00} ms");
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}

/// <summary>
/// A channel history reply of 5,000 records merged into a channel that holds 5,000 (live ones among them): the
/// duplicate check, the sort by time and the date lines, as the chat does on every history reply.
/// </summary>
[MemoryDiagnoser]
public class ChatHistoryMergeBenchmarks
{
    const int Held = 5000;
    const int History = 5000;
    static readonly DateTime Start = new(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    List<ChatRecord> _held = null!;
    ChatRecord[] _history = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Held: every other minute; the history fills the minutes between and repeats the last 500 held records.
        _held = Enumerable.Range(0, Held).Select(i => Record("h" + i, Start.AddMinutes(2 * i))).ToList();
        _history = Enumerable.Range(0, History - 500).Select(i => Record("n" + i, Start.AddMinutes(2 * i + 1)))
            .Concat(_held.Skip(Held - 500)).ToArray();
    }

    static ChatRecord Record(string id, DateTime time) => new()
    {
        chatRecordId = id, senderId = "S1100004", channelId = "Guild::g1", content = "集合", contentType = "TEXT", createTime = time,
    };

    [Benchmark]
    public int MergeHistory()
    {
        var channel = new ChannelData { channelId = "Guild::g1", chatRecords = new List<ChatRecord>(_held) };
        ChatManager.Merge(channel, _history);
        ChatManager.Sort(channel.chatRecords);
        return channel.chatRecords.Count;
    }
}
