using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Brask.Game.Tests.Window;

/// <summary>
/// xunit's framework, except that the window tests of a class in no named collection run side by side instead of one
/// after another. Such a test starts the game on a display of its own and shares nothing with its neighbours in the
/// class, so the longest class no longer sets the time of the whole run; at most as many of them run at once as the
/// run allows tests at once (maxParallelThreads in xunit.runner.json: 8, for an 8-core machine with other work on it,
/// as CI may be; more games at once slow each one, and the tests click by frame). Each gets its own
/// constructor arguments, since a test output helper serves one test at a time.
/// Tests in a named collection (the engine's, the process statics') keep running one at a time.
/// </summary>
public sealed class WindowTestFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    public const string TypeName = "Brask.Game.Tests.Window.WindowTestFramework";

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class AssemblyRunner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink,
        IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        : XunitTestAssemblyRunner(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
    {
        // As many window tests at once as the run allows tests at once; one at a time when parallel runs are off.
        private readonly SemaphoreSlim _windows = new(executionOptions.DisableParallelizationOrDefault() ? 1 : Math.Max(1, executionOptions.MaxParallelThreadsOrDefault()));

        protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection,
            IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource) =>
            new CollectionRunner(_windows, testCollection, testCases, DiagnosticMessageSink, messageBus, TestCaseOrderer,
                new ExceptionAggregator(Aggregator), cancellationTokenSource).RunAsync();

        public override void Dispose()
        {
            _windows.Dispose();
            base.Dispose();
        }
    }

    private sealed class CollectionRunner(SemaphoreSlim windows, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases,
        IMessageSink diagnosticMessageSink, IMessageBus messageBus, ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator,
        CancellationTokenSource cancellationTokenSource)
        : XunitTestCollectionRunner(testCollection, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource)
    {
        protected override Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases) =>
            new ClassRunner(windows, testClass, @class, testCases, DiagnosticMessageSink, MessageBus, TestCaseOrderer,
                new ExceptionAggregator(Aggregator), CancellationTokenSource, CollectionFixtureMappings).RunAsync();
    }

    private sealed class ClassRunner(SemaphoreSlim windows, ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases,
        IMessageSink diagnosticMessageSink, IMessageBus messageBus, ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator,
        CancellationTokenSource cancellationTokenSource, IDictionary<Type, object> collectionFixtureMappings)
        : XunitTestClassRunner(testClass, @class, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource,
            collectionFixtureMappings)
    {
        protected override async Task<RunSummary> RunTestMethodsAsync()
        {
            if (TestClass.TestCollection.CollectionDefinition is not null || !TestCases.Any(IsWindowTest)) return await base.RunTestMethodsAsync();

            List<IXunitTestCase> ordered;
            try
            {
                ordered = TestCaseOrderer.OrderTestCases(TestCases).ToList();
            }
            catch (Exception e)
            {
                DiagnosticMessageSink.OnMessage(new DiagnosticMessage($"The test case orderer failed ({e.Message}); the tests run in their given order"));
                ordered = TestCases.ToList();
            }
            var methods = ordered.GroupBy(t => t.TestMethod, TestMethodComparer.Instance).ToList();
            var runs = methods.Where(m => m.Any(IsWindowTest)).Select(RunAlone).ToList();
            // The class's other tests keep their usual one-after-another run, beside its window tests.
            runs.Add(RunInTurn(methods.Where(m => !m.Any(IsWindowTest)).ToList()));
            var summary = new RunSummary();
            foreach (var run in runs) summary.Aggregate(await run);
            return summary;
        }

        private async Task<RunSummary> RunAlone(IGrouping<ITestMethod, IXunitTestCase> method)
        {
            await windows.WaitAsync(CancellationTokenSource.Token);
            try
            {
                // Arguments of its own: a test output helper serves one test at a time.
                return await Task.Run(() => RunTestMethodAsync(method.Key, (IReflectionMethodInfo)method.Key.Method, method, CreateTestClassConstructorArguments()));
            }
            finally
            {
                windows.Release();
            }
        }

        private async Task<RunSummary> RunInTurn(List<IGrouping<ITestMethod, IXunitTestCase>> methods)
        {
            var summary = new RunSummary();
            if (methods.Count == 0) return summary;
            var arguments = CreateTestClassConstructorArguments();
            foreach (var method in methods)
            {
                summary.Aggregate(await RunTestMethodAsync(method.Key, (IReflectionMethodInfo)method.Key.Method, method, arguments));
                if (CancellationTokenSource.IsCancellationRequested) break;
            }
            return summary;
        }
    }

    private static bool IsWindowTest(IXunitTestCase testCase) =>
        testCase.TestMethod.Method.GetCustomAttributes(typeof(WindowFactAttribute)).Any()
        || testCase.TestMethod.Method.GetCustomAttributes(typeof(WindowTheoryAttribute)).Any();
}
