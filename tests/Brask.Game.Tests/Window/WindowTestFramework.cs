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
/// Tests in a named collection (the engine's, the process statics') keep running one at a time. A test marked
/// <see cref="RunsLongAttribute"/> takes a free slot before the others, so no test of minutes starts last.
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
        private readonly WindowSlots _windows = new(executionOptions.DisableParallelizationOrDefault() ? 1 : Math.Max(1, executionOptions.MaxParallelThreadsOrDefault()));

        // The in-process collections of the parallel part not ended yet, and the signal that they all have.
        private HashSet<Guid> _inProcess = new();
        private int _inProcessLeft;
        private readonly TaskCompletionSource _inProcessEnded = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// xunit runs the collections that must run alone (the engine's, the process statics') one after another
        /// once every other collection has ended, so the run's last minutes used one core. They need only be kept
        /// from the in-process tests, which may log through the engine's process-wide log or set other process-wide
        /// state: those are quick, and once they have ended the collections run alone one after another, beside the
        /// window tests still running, whose games are processes of their own.
        /// </summary>
        protected override async Task<RunSummary> RunTestCollectionsAsync(IMessageBus messageBus, CancellationTokenSource cancellationTokenSource)
        {
            if (ExecutionOptions.DisableParallelizationOrDefault()) return await base.RunTestCollectionsAsync(messageBus, cancellationTokenSource);
            var all = OrderTestCollections();
            var alone = all.Where(c => RunsAlone(c.Item1)).ToList();
            // The window tests first: they take the time, the in-process classes fill in beside them.
            var windows = all.ToDictionary(c => c.Item1.UniqueID, c => c.Item2.Count(IsWindowTest));
            _inProcess = all.Where(c => !RunsAlone(c.Item1) && windows[c.Item1.UniqueID] == 0).Select(c => c.Item1.UniqueID).ToHashSet();
            _inProcessLeft = _inProcess.Count;
            if (_inProcessLeft == 0) _inProcessEnded.TrySetResult();
            TestCollectionOrderer = new ParallelPart(TestCollectionOrderer, windows, alone.Select(c => c.Item1.UniqueID).ToHashSet());
            var inTurn = Task.Run(async () =>
            {
                await _inProcessEnded.Task;
                var summary = new RunSummary();
                foreach (var (collection, cases) in alone)
                {
                    if (cancellationTokenSource.IsCancellationRequested) break;
                    summary.Aggregate(await RunTestCollectionAsync(messageBus, collection, cases, cancellationTokenSource));
                }
                return summary;
            });
            var total = await base.RunTestCollectionsAsync(messageBus, cancellationTokenSource);
            // Every collection of the parallel part has ended (or the run was cancelled before some started).
            _inProcessEnded.TrySetResult();
            total.Aggregate(await inTurn);
            return total;
        }

        /// <summary>The given order without the collections run apart, those with the most window tests first.</summary>
        private sealed class ParallelPart(ITestCollectionOrderer inner, Dictionary<Guid, int> windows, HashSet<Guid> apart) : ITestCollectionOrderer
        {
            public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
                inner.OrderTestCollections(testCollections).Where(c => !apart.Contains(c.UniqueID))
                    .OrderByDescending(c => windows.GetValueOrDefault(c.UniqueID)).ToList();
        }

        private static bool RunsAlone(ITestCollection collection) =>
            collection.CollectionDefinition?.GetCustomAttributes(typeof(CollectionDefinitionAttribute)).SingleOrDefault()
                ?.GetNamedArgument<bool>(nameof(CollectionDefinitionAttribute.DisableParallelization)) == true;

        protected override async Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection,
            IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource)
        {
            try
            {
                return await new CollectionRunner(_windows, testCollection, testCases, DiagnosticMessageSink, messageBus, TestCaseOrderer,
                    new ExceptionAggregator(Aggregator), cancellationTokenSource).RunAsync();
            }
            finally
            {
                if (_inProcess.Contains(testCollection.UniqueID) && Interlocked.Decrement(ref _inProcessLeft) == 0) _inProcessEnded.TrySetResult();
            }
        }
    }

    private sealed class CollectionRunner(WindowSlots windows, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases,
        IMessageSink diagnosticMessageSink, IMessageBus messageBus, ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator,
        CancellationTokenSource cancellationTokenSource)
        : XunitTestCollectionRunner(testCollection, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource)
    {
        protected override Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases) =>
            new ClassRunner(windows, testClass, @class, testCases, DiagnosticMessageSink, MessageBus, TestCaseOrderer,
                new ExceptionAggregator(Aggregator), CancellationTokenSource, CollectionFixtureMappings).RunAsync();
    }

    private sealed class ClassRunner(WindowSlots windows, ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases,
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
            await windows.WaitAsync(RunsLongAttribute.On(method.Key), CancellationTokenSource.Token);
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
