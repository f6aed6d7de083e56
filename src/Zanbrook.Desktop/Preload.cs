namespace Zanbrook.Desktop;

/// <summary>
/// Device work done while the splash shows, one step after another: each part of the window adds its own
/// (fonts, shaders, sounds) and reports its progress, and the game scene is built after the last.
/// </summary>
public sealed class Preload
{
    readonly List<(string name, Func<IEnumerable<float>> work)> _steps = new();

    public IReadOnlyList<string> StepNames => _steps.ConvertAll(s => s.name);

    /// <summary>A step done in one go.</summary>
    public void Add(string name, Action work) => _steps.Add((name, () => Once(work)));

    /// <summary>A step in parts, yielding its own progress from 0 to 1 between them (one part a frame).</summary>
    public void Add(string name, Func<IEnumerable<float>> work) => _steps.Add((name, work));

    static IEnumerable<float> Once(Action work)
    {
        work();
        yield return 1f;
    }

    /// <summary>Runs every step in order, yielding the overall progress from 0 to 1.</summary>
    public IEnumerable<float> Run()
    {
        int n = _steps.Count;
        for (int i = 0; i < n; i++)
        {
            foreach (var p in _steps[i].work()) yield return (i + Math.Clamp(p, 0f, 1f)) / n;
            yield return (i + 1f) / n;
        }
    }
}
