using Xunit.Abstractions;

// Test classes run in parallel (at most maxParallelThreads at once, see xunit.runner.json): a window test starts
// its own game in a child process, on its own virtual display, with its own profile and temporary folder, so such
// classes share nothing. Two kinds of class must not run beside others; each is marked with a collection below.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
[assembly: TestCollectionOrderer("Zanbrook.Desktop.Tests.LongestFirst", "Zanbrook.Desktop.Tests")]

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// Classes that drive the engine inside the test process. Each game has a state of its own, but some of these also
/// touch what the process shares (the window library's log and sound device, environment variables), so they run
/// one at a time, beside the window tests (which touch none of it).
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessEngine { public const string Name = "InProcessEngine"; }

/// <summary>
/// Classes that need the machine to themselves: they act in real time (keys sent by the clock, a bound on how long
/// quitting takes) and would fail on a loaded machine for want of CPU, not for a fault. They run after every other
/// class has finished, one at a time; the sound capture tests (<see cref="Listening"/>) run the same way.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Alone { public const string Name = "Alone"; }

/// <summary>
/// Starts the longest chains first: the engine's collection (its classes run one after another) and the classes that
/// play several whole games; started last, any of them would keep the parallel part going long after the rest.
/// </summary>
public sealed class LongestFirst : ITestCollectionOrderer
{
    // Measured, longest first; a class not named here only starts later, it runs all the same.
    static readonly string[] Longest =
    {
        InProcessEngine.Name, nameof(WindowReplayTests), nameof(CaptureSeed77Tests), nameof(CaptureSeed4242Tests), nameof(WindowFlowTests),
        nameof(FocusNavigationTests), nameof(WindowSmokeTests), nameof(PieceLookTests), nameof(PieceSightTests), nameof(PackageTests),
    };

    static int Rank(ITestCollection c)
    {
        // A class's own collection is named after the class ("Test collection for Namespace.Class").
        int i = Array.FindIndex(Longest, n => c.DisplayName == n || c.DisplayName.EndsWith("." + n, StringComparison.Ordinal));
        return i < 0 ? Longest.Length : i;
    }

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(Rank).ThenBy(c => c.UniqueID);
}
