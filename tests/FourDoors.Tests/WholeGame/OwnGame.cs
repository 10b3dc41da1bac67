using System.Reflection;
using System.Runtime.Loader;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("FourDoors.Tests.WholeGame.OwnGameFramework", "FourDoors.Tests")]

namespace FourDoors.Tests.WholeGame;

/// <summary>
/// The game's state lives in static fields, so two games in one set of assemblies cannot play at
/// once. Each case of a class marked so gets a fresh copy of the game's assemblies (an assembly load
/// context of its own, kept to the end of the run), and the class's cases run side by side with each other and
/// with every other collection.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class OwnGameEachAttribute : Attribute;

/// <summary>xunit's own framework, but for classes marked <see cref="OwnGameEachAttribute"/>.</summary>
public sealed class OwnGameFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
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

    private sealed class AssemblyRunner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        : XunitTestAssemblyRunner(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
    {
        protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource) =>
            new CollectionRunner(testCollection, testCases, DiagnosticMessageSink, messageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), cancellationTokenSource).RunAsync();
    }

    private sealed class CollectionRunner(ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageBus messageBus, ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
        : XunitTestCollectionRunner(testCollection, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource)
    {
        private readonly IMessageSink _diagnostics = diagnosticMessageSink;

        protected override Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases) =>
            @class.Type.GetCustomAttribute<OwnGameEachAttribute>() == null
                ? base.RunTestClassAsync(testClass, @class, testCases)
                : new ClassRunner(testClass, @class, testCases, _diagnostics, MessageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), CancellationTokenSource, CollectionFixtureMappings).RunAsync();
    }

    private sealed class ClassRunner(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageBus messageBus, ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource, IDictionary<Type, object> collectionFixtureMappings)
        : XunitTestClassRunner(testClass, @class, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource, collectionFixtureMappings)
    {
        private readonly IMessageSink _diagnostics = diagnosticMessageSink;

        // Every method at once, each case at once; the assembly runner's scheduler holds them to
        // the parallel thread limit.
        protected override async Task<RunSummary> RunTestMethodsAsync()
        {
            var scheduler = SideBySide.Scheduler();
            var constructorArguments = CreateTestClassConstructorArguments();
            var runs = TestCaseOrderer.OrderTestCases(TestCases)
                .GroupBy(c => c.TestMethod.Method.Name, StringComparer.Ordinal)
                .Select(m => SideBySide.Start(scheduler, CancellationTokenSource, () =>
                    new MethodRunner(m.First().TestMethod, Class, (IReflectionMethodInfo)m.First().TestMethod.Method, m, _diagnostics, MessageBus, new ExceptionAggregator(Aggregator), CancellationTokenSource, constructorArguments, scheduler).RunAsync()))
                .ToList();
            var summary = new RunSummary();
            foreach (var run in await Task.WhenAll(runs))
            {
                summary.Aggregate(run);
            }

            return summary;
        }
    }

    private sealed class MethodRunner(ITestMethod testMethod, IReflectionTypeInfo @class, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageBus messageBus, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource, object[] constructorArguments, TaskScheduler scheduler)
        : XunitTestMethodRunner(testMethod, @class, method, testCases, diagnosticMessageSink, messageBus, aggregator, cancellationTokenSource, constructorArguments)
    {
        private readonly object[] _constructorArguments = constructorArguments;

        protected override async Task<RunSummary> RunTestCasesAsync()
        {
            var runs = TestCases.Select(c => SideBySide.Start(scheduler, CancellationTokenSource, () => RunTestCaseAsync(c))).ToList();
            var summary = new RunSummary();
            foreach (var run in await Task.WhenAll(runs))
            {
                summary.Aggregate(run);
            }

            return summary;
        }

        protected override Task<RunSummary> RunTestCaseAsync(IXunitTestCase testCase)
        {
            // One output helper a case: xunit's is one a class, which cases side by side would share.
            var arguments = _constructorArguments.Select(a => a is TestOutputHelper ? new TestOutputHelper() : a).ToArray();
            if (testCase.GetType() != typeof(XunitTestCase))
            {
                // A theory whose rows xunit could not list ahead, a skipped row, a discovery error:
                // nothing here to play in a context of its own, so refuse rather than share the state.
                return SideBySide.Refuse(testCase, MessageBus);
            }

            return new CaseRunner(testCase, testCase.DisplayName, testCase.SkipReason, arguments, testCase.TestMethodArguments, MessageBus, new ExceptionAggregator(Aggregator), CancellationTokenSource).RunAsync();
        }
    }

    private sealed class CaseRunner(IXunitTestCase testCase, string displayName, string skipReason, object[] constructorArguments, object[] testMethodArguments, IMessageBus messageBus, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
        : XunitTestCaseRunner(testCase, displayName, skipReason, constructorArguments, testMethodArguments, messageBus, aggregator, cancellationTokenSource)
    {
        protected override XunitTestRunner CreateTestRunner(ITest test, IMessageBus messageBus, Type testClass, object[] constructorArguments, MethodInfo testMethod, object[] testMethodArguments, string skipReason, IReadOnlyList<BeforeAfterTestAttribute> beforeAfterAttributes, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource) =>
            new OwnGameRunner(test, messageBus, testClass, constructorArguments, testMethod, testMethodArguments, skipReason, beforeAfterAttributes, aggregator, cancellationTokenSource);
    }

    private sealed class OwnGameRunner(ITest test, IMessageBus messageBus, Type testClass, object[] constructorArguments, MethodInfo testMethod, object[] testMethodArguments, string skipReason, IReadOnlyList<BeforeAfterTestAttribute> beforeAfterAttributes, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
        : XunitTestRunner(test, messageBus, testClass, constructorArguments, testMethod, testMethodArguments, skipReason, beforeAfterAttributes, aggregator, cancellationTokenSource)
    {
        // Whole games at a time: one a core, each on a thread of its own, so that they neither
        // starve the thread pool other tests' background work runs on nor crowd each other.
        private static readonly SemaphoreSlim Cores = new(Environment.ProcessorCount);

        protected override async Task<decimal> InvokeTestMethodAsync(ExceptionAggregator aggregator)
        {
            await Cores.WaitAsync();
            try
            {
                return await Task.Factory.StartNew(() => InvokeInOwnContext(aggregator), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
            }
            finally
            {
                Cores.Release();
            }
        }

        private async Task<decimal> InvokeInOwnContext(ExceptionAggregator aggregator)
        {
            var context = new OwnGameContext();

            // The same class and method in the copy: same file, so the same metadata token.
            var ownClass = context.LoadFromAssemblyName(TestClass.Assembly.GetName()).GetType(TestClass.FullName!, throwOnError: true)!;
            var ownMethod = (MethodInfo)ownClass.Module.ResolveMethod(TestMethod.MetadataToken)!;
            using var scope = context.EnterContextualReflection();
            return await new XunitTestInvoker(Test, MessageBus, ownClass, ConstructorArguments, ownMethod, TestMethodArguments, BeforeAfterAttributes, aggregator, CancellationTokenSource).RunAsync();
        }
    }

    /// <summary>The game's own assemblies loaded afresh; everything else (xunit, the libraries) shared with the runner.</summary>
    /// <remarks>Not collectible: with contexts unloading while other games still played, the test host
    /// died now and then of an access violation inside shared generic code (a sort in the scheduler's
    /// description). A few megabytes of code a case is the cheaper price.</remarks>
    private sealed class OwnGameContext() : AssemblyLoadContext("own game", isCollectible: false)
    {
        protected override Assembly? Load(AssemblyName assemblyName) =>
            assemblyName.Name is { } name && name.StartsWith("FourDoors", StringComparison.Ordinal)
                ? LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, name + ".dll"))
                : null;
    }

    private static class SideBySide
    {
        // The assembly runner's own scheduler when it runs collections in parallel, which bounds the threads.
        public static TaskScheduler Scheduler() =>
            SynchronizationContext.Current == null ? TaskScheduler.Current : TaskScheduler.FromCurrentSynchronizationContext();

        public static Task<RunSummary> Start(TaskScheduler scheduler, CancellationTokenSource cancellation, Func<Task<RunSummary>> run) =>
            Task.Factory.StartNew(run, cancellation.Token, TaskCreationOptions.DenyChildAttach | TaskCreationOptions.HideScheduler, scheduler).Unwrap();

        public static Task<RunSummary> Refuse(IXunitTestCase testCase, IMessageBus messageBus)
        {
            var test = new XunitTest(testCase, testCase.DisplayName);
            messageBus.QueueMessage(new TestStarting(test));
            messageBus.QueueMessage(new TestFailed(test, 0, null, new InvalidOperationException(
                $"{testCase.DisplayName}: a class marked {nameof(OwnGameEachAttribute)} plays each case in a copy of its own; this case is a {testCase.GetType().Name}, which cannot be (give theories data xunit can list ahead)")));
            messageBus.QueueMessage(new TestFinished(test, 0, null));
            return Task.FromResult(new RunSummary { Total = 1, Failed = 1 });
        }
    }
}
