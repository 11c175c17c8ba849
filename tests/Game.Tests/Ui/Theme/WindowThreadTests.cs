/*
 * Checks that work started through WindowThread.Run keeps one thread across its awaits, and that a
 * window fact's body runs on the thread Pump names.
 */
namespace Game.Tests.Ui.Theme;

public class WindowThreadTests
{
    [Fact]
    public async Task Work_started_on_the_window_thread_comes_back_to_it_after_each_await()
    {
        var (first, afterYield, afterPool, pool) = await WindowThread.Run(async () =>
        {
            var first = Environment.CurrentManagedThreadId;
            await Task.Yield();
            var afterYield = Environment.CurrentManagedThreadId;
            // The inner id comes from a pool thread, which proves the await really left the
            // window's thread before coming back.
            var pool = await Task.Run(() => Environment.CurrentManagedThreadId);
            return (first, afterYield, Environment.CurrentManagedThreadId, pool);
        });
        Assert.Equal(first, afterYield);
        Assert.Equal(first, afterPool);
        Assert.NotEqual(first, pool);
    }

    [GameWindowFact]
    public void A_window_test_runs_on_the_window_thread() => Assert.Equal("game window", Thread.CurrentThread.Name);
}
