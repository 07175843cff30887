using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Pelloro.TestSupport;

/// <summary>
/// xunit's own framework, with one step more at the end of a test assembly's run: the run's temporary folder is
/// removed before the run reports that it has finished, since the host may be ended as soon as it has. A test
/// assembly takes it with <c>[assembly: TestFramework("Pelloro.TestSupport.TestRunEnd", "Pelloro.TestSupport")]</c>.
/// </summary>
public sealed class TestRunEnd(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink,
            ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new Runner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class Runner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink,
        IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        : XunitTestAssemblyRunner(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
    {
        protected override Task BeforeTestAssemblyFinishedAsync()
        {
            TestRunFolder.Remove();
            return base.BeforeTestAssemblyFinishedAsync();
        }
    }
}
