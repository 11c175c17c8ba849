// The linked server harness names a test-framework interface for its per-class fixture; the crawler has no test framework.
namespace Xunit
{
    public interface IAsyncLifetime
    {
        Task InitializeAsync();
        Task DisposeAsync();
    }
}
