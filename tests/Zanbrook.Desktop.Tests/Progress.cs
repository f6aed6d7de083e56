using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: Xunit.TestFramework("Zanbrook.Desktop.Tests.ProgressFramework", "Zanbrook.Desktop.Tests")]

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// xunit's own framework, saying a line as each test class finishes (the window tests take minutes, and the
/// runner is silent until the end otherwise): the class, its counts and how long its tests took.
/// </summary>
public sealed class ProgressFramework : XunitTestFramework
{
    public ProgressFramework(IMessageSink messageSink) : base(messageSink) { }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName)
        => new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    sealed class Executor : XunitTestFrameworkExecutor
    {
        public Executor(AssemblyName name, ISourceInformationProvider source, IMessageSink diagnostics) : base(name, source, diagnostics) { }

        protected override void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
            => base.RunTestCases(testCases, new ClassLines(executionMessageSink, DiagnosticMessageSink), executionOptions);
    }

    /// <summary>Passes every message on; a finished class also goes to the runner's output as a line.</summary>
    sealed class ClassLines : LongLivedMarshalByRefObject, IMessageSink
    {
        readonly IMessageSink _inner, _diag;
        public ClassLines(IMessageSink inner, IMessageSink diag) { _inner = inner; _diag = diag; }

        public bool OnMessage(IMessageSinkMessage message)
        {
            if (message is ITestClassFinished f)
            {
                string name = f.TestClass.Class.Name;
                name = name[(name.LastIndexOf('.') + 1)..];
                string line = $"finished {name}: {f.TestsRun - f.TestsFailed - f.TestsSkipped} passed, {f.TestsFailed} failed, {f.TestsSkipped} skipped, {f.ExecutionTime:0.#} s";
                // The runner keeps the test host's own output to itself; its diagnostic messages it prints
                // (xunit.runner.json turns them on).
                _diag.OnMessage(new DiagnosticMessage(line));
            }
            return _inner.OnMessage(message);
        }
    }
}
