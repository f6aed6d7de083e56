// Each test runs on its own engine state (a new one per test flow), so test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

namespace Zanbrook.Game.Tests;

/// <summary>
/// Classes that change what the whole process shares (environment variables, the console, the log's settings,
/// the save writer) run one at a time, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "ProcessWide";
}
