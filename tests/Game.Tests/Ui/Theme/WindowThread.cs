/*
 * Runs window tests whole on a single background thread. A discoverer wraps the test method in a
 * test case, whose RunAsync hands a runner to WindowThread.Run. The runner, itself started there,
 * creates a WindowTestRunner, and that a WindowTestInvoker, which makes the test's class and calls
 * its body. WindowThread is both the queue and the context: Post adds work, Pump takes it out in
 * order, and the runner's awaits return through Post. The invoker alone lifts a context, and just
 * around the test's own code.
 */
using System.Collections.Concurrent;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Game.Tests.Ui.Theme;

/// <summary>
/// The one thread every window test runs on, with a context of its own that brings each continuation back to
/// it. The window's drawing context answers on the thread that opened it only, while the runner's own workers
/// may take a collection on from any of them between two tests (seen under load).
/// </summary>
public sealed class WindowThread : SynchronizationContext
{
    /// <summary>
    /// Lazy lets one caller build the value even when several runner threads ask at once, so a
    /// second pump thread can't appear. The thread starts with the first Run or Invoke.
    /// </summary>
    static readonly Lazy<WindowThread> One = new(() => new WindowThread());

    /// <summary>
    /// Filled from whichever thread calls Post and emptied by Pump alone, first in, first out.
    /// Adding is never completed, so Pump blocks while the queue is empty instead of ending.
    /// </summary>
    readonly BlockingCollection<(SendOrPostCallback Work, object? State)> _queue = new();
    /// <summary>
    /// Kept so that Send can tell whether its caller already is on this thread.
    /// </summary>
    readonly Thread _thread;

    WindowThread()
    {
        // As a background thread it doesn't keep the process alive while Pump waits for work.
        // WindowThreadTests compares the name, so change both together.
        _thread = new Thread(Pump) { IsBackground = true, Name = "game window" };
        _thread.Start();
    }

    void Pump()
    {
        // Must come before the first item is run: an await captures the context current at that
        // moment, and without this one its continuation would go to the pool.
        SetSynchronizationContext(this);
        // Work must not let an exception out, since it would end the loop's thread. Run and Send
        // therefore catch inside the item they post.
        foreach (var (work, state) in _queue.GetConsumingEnumerable()) work(state);
    }

    /// <summary>
    /// Returns at once, even when called on the window's thread: the work then runs after the
    /// current item and those queued before it.
    /// </summary>
    public override void Post(SendOrPostCallback d, object? state) => _queue.Add((d, state));

    /// <summary>
    /// Called on the window's thread, it runs the work directly, since waiting there for a queued
    /// item would block the only thread able to run it. The two paths fail differently: a direct
    /// call throws the exception as it is, a queued one wraps it in an AggregateException.
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == _thread.ManagedThreadId) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? failed = null;
        // The finally wakes the caller even when the work throws; without it the wait below would
        // not end. The failure is stored before the event is set, so the caller reads it after
        // waking.
        Post(_ => { try { d(state); } catch (Exception e) { failed = e; } finally { done.Set(); } }, null);
        done.Wait();
        if (failed != null) throw new AggregateException(failed);
    }

    /// <summary>
    /// The base method would give a plain context that posts to the pool; returning this keeps a
    /// copy on the same queue and thread.
    /// </summary>
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Starts <paramref name="start"/> on the window's thread; its awaits come back there.</summary>
    public static Task<T> Run<T>(Func<Task<T>> start)
    {
        // With this option, what waits on started is not run inside SetResult, in the middle of
        // the window thread's queue item.
        var started = new TaskCompletionSource<Task<T>>(TaskCreationOptions.RunContinuationsAsynchronously);
        One.Value.Post(_ =>
        {
            // start returns at its first unfinished await, so the result set here is a task that
            // may still be running. The catch covers a start that throws before it has a task to
            // return; later failures travel in that task.
            try { started.SetResult(start()); }
            catch (Exception e) { started.SetException(e); }
        }, null);
        // Unwrap gives a task that ends with the inner one and carries its result, failure or
        // cancellation.
        return started.Task.Unwrap();
    }

    /// <summary>Runs <paramref name="work"/> on the window's thread and waits for it.</summary>
    public static void Invoke(Action work) => One.Value.Send(_ => work(), null);
}

/// <summary>A window fact's test case: run whole (class, before/after, body) on the window's thread.</summary>
public sealed class WindowTestCase : XunitTestCase
{
    [Obsolete("for deserialisation only")]
    public WindowTestCase() { }

    public WindowTestCase(IMessageSink sink, TestMethodDisplay display, TestMethodDisplayOptions options, ITestMethod method, object[]? arguments = null)
        : base(sink, display, options, method, arguments) { }

    /// <summary>
    /// The runner is created inside the lambda, so nothing of it runs on the caller's thread; the
    /// caller gets a task to await and isn't blocked.
    /// </summary>
    public override Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments,
        ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource) =>
        WindowThread.Run(() => new WindowTestCaseRunner(this, DisplayName, SkipReason, constructorArguments, TestMethodArguments, messageBus, aggregator,
            cancellationTokenSource).RunAsync());
}

/// <summary>A window theory's test case, its rows enumerated when it runs: on the window's thread too.</summary>
public sealed class WindowTheoryTestCase : XunitTheoryTestCase
{
    [Obsolete("for deserialisation only")]
    public WindowTheoryTestCase() { }

    public WindowTheoryTestCase(IMessageSink sink, TestMethodDisplay display, TestMethodDisplayOptions options, ITestMethod method)
        : base(sink, display, options, method) { }

    /// <summary>
    /// The runner takes the diagnostic sink in place of method arguments, since it finds the rows
    /// itself while running, and so on the window's thread.
    /// </summary>
    public override Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments,
        ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource) =>
        WindowThread.Run(() => new WindowTheoryTestCaseRunner(this, DisplayName, SkipReason, constructorArguments, diagnosticMessageSink, messageBus,
            aggregator, cancellationTokenSource).RunAsync());
}

sealed class WindowTestCaseRunner(IXunitTestCase testCase, string displayName, string skipReason, object[] constructorArguments,
    object[] testMethodArguments, IMessageBus messageBus, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
    : XunitTestCaseRunner(testCase, displayName, skipReason, constructorArguments, testMethodArguments, messageBus, aggregator, cancellationTokenSource)
{
    /// <summary>
    /// The parameters hide the primary constructor's of the same names. Pass these on: they belong
    /// to the one test being run.
    /// </summary>
    protected override XunitTestRunner CreateTestRunner(ITest test, IMessageBus messageBus, Type testClass, object[] constructorArguments,
        System.Reflection.MethodInfo testMethod, object[] testMethodArguments, string skipReason, IReadOnlyList<BeforeAfterTestAttribute> beforeAfterAttributes,
        ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource) =>
        new WindowTestRunner(test, messageBus, testClass, constructorArguments, testMethod, testMethodArguments, skipReason, beforeAfterAttributes,
            aggregator, cancellationTokenSource);
}

sealed class WindowTheoryTestCaseRunner(IXunitTestCase testCase, string displayName, string skipReason, object[] constructorArguments,
    IMessageSink diagnosticMessageSink, IMessageBus messageBus, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
    : XunitTheoryTestCaseRunner(testCase, displayName, skipReason, constructorArguments, diagnosticMessageSink, messageBus, aggregator, cancellationTokenSource)
{
    /// <summary>
    /// Called for each row, whose own arguments come in as testMethodArguments; the constructor
    /// above receives none.
    /// </summary>
    protected override XunitTestRunner CreateTestRunner(ITest test, IMessageBus messageBus, Type testClass, object[] constructorArguments,
        System.Reflection.MethodInfo testMethod, object[] testMethodArguments, string skipReason, IReadOnlyList<BeforeAfterTestAttribute> beforeAfterAttributes,
        ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource) =>
        new WindowTestRunner(test, messageBus, testClass, constructorArguments, testMethod, testMethodArguments, skipReason, beforeAfterAttributes,
            aggregator, cancellationTokenSource);
}

sealed class WindowTestRunner(ITest test, IMessageBus messageBus, Type testClass, object[] constructorArguments, System.Reflection.MethodInfo testMethod,
    object[] testMethodArguments, string skipReason, IReadOnlyList<BeforeAfterTestAttribute> beforeAfterAttributes, ExceptionAggregator aggregator,
    CancellationTokenSource cancellationTokenSource)
    : XunitTestRunner(test, messageBus, testClass, constructorArguments, testMethod, testMethodArguments, skipReason, beforeAfterAttributes, aggregator,
        cancellationTokenSource)
{
    /// <summary>
    /// Uses the aggregator given for this call, which hides the constructor's, so that the body's
    /// failures are gathered where the base runner looks for them.
    /// </summary>
    protected override Task<decimal> InvokeTestMethodAsync(ExceptionAggregator aggregator) =>
        new WindowTestInvoker(Test, MessageBus, TestClass, ConstructorArguments, TestMethod, TestMethodArguments, BeforeAfterAttributes, aggregator,
            CancellationTokenSource).RunAsync();
}

/// <summary>
/// Makes the test's class and calls its body with no context of their own: what the game awaits inside a test (a
/// server's answer waited for with GetResult) goes on on the pool, instead of queueing behind the window's thread
/// while that thread waits for it, or keeping the runner waiting for it and then going on elsewhere.
/// </summary>
sealed class WindowTestInvoker(ITest test, IMessageBus messageBus, Type testClass, object[] constructorArguments, System.Reflection.MethodInfo testMethod,
    object[] testMethodArguments, IReadOnlyList<BeforeAfterTestAttribute> beforeAfterAttributes, ExceptionAggregator aggregator,
    CancellationTokenSource cancellationTokenSource)
    : XunitTestInvoker(test, messageBus, testClass, constructorArguments, testMethod, testMethodArguments, beforeAfterAttributes, aggregator,
        cancellationTokenSource)
{
    protected override object CreateTestClass() => WithoutContext(base.CreateTestClass);

    protected override object CallTestMethod(object testClassInstance) => WithoutContext(() => base.CallTestMethod(testClassInstance));

    /// <summary>
    /// Lifts the context until the call returns, which for an async body is its first unfinished
    /// await; the rest of that body then goes on on the pool. The finally puts back the context
    /// found on entry even after an exception, otherwise the runner's next await would lose the
    /// window's thread.
    /// </summary>
    static object WithoutContext(Func<object> call)
    {
        var context = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try { return call(); }
        finally { SynchronizationContext.SetSynchronizationContext(context); }
    }
}

public sealed class WindowFactDiscoverer(IMessageSink sink) : FactDiscoverer(sink)
{
    protected override IXunitTestCase CreateTestCase(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute) =>
        new WindowTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod);
}

public sealed class WindowTheoryDiscoverer(IMessageSink sink) : TheoryDiscoverer(sink)
{
    /// <summary>
    /// A row already known at discovery becomes a case of its own that carries its arguments, so it
    /// runs through WindowTestCase like a plain fact.
    /// </summary>
    protected override IEnumerable<IXunitTestCase> CreateTestCasesForDataRow(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod,
        IAttributeInfo theoryAttribute, object[] dataRow) =>
        [new WindowTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod, dataRow)];

    /// <summary>
    /// Used when the rows are not listed at discovery: one case stands for the whole theory.
    /// </summary>
    protected override IEnumerable<IXunitTestCase> CreateTestCasesForTheory(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod,
        IAttributeInfo theoryAttribute) =>
        [new WindowTheoryTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod)];
}
