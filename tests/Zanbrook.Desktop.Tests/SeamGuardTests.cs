/*
 * Searches the desktop sources as text for reads of a game singleton. Reflection over the game
 * assembly gives the type names, ReadOf joins them into one pattern, and CodeOnly blanks comments
 * and literals before that pattern is applied. The first test tries the pattern on samples that
 * must and must not match, which gives meaning to the empty result the second test wants from the
 * real files. DesktopSources climbs from the test's output folder, so the tests have to run inside
 * the source tree.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Zanbrook.Game;

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// The window reaches the game only through <see cref="WindowView"/> and the scene: no desktop source reads a game
/// singleton. The singletons are found in the game assembly itself, so a new one is covered without a word here.
/// </summary>
public class SeamGuardTests
{
    /// <summary>Every game type with a class-level instance of itself (its own or a generic base's), by name.</summary>
    static HashSet<string> SingletonTypes()
    {
        var names = new HashSet<string>();
        foreach (var t in typeof(GameController).Assembly.GetTypes())
        {
            // FlattenHierarchy adds the public and protected statics of base classes, so a type
            // that only inherits its instance is found too.
            const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
            bool has = t.GetFields(statics).Any(f => f.Name.Equals("instance", StringComparison.OrdinalIgnoreCase))
                || t.GetProperties(statics).Any(p => p.Name.Equals("instance", StringComparison.OrdinalIgnoreCase));
            if (!has) continue;
            string name = t.Name;
            // Reflection names a generic type with a backtick and its parameter count, such as
            // "Singletion`1". Source code never writes that suffix, so the name is cut to
            // "Singletion" before it goes into the pattern.
            int tick = name.IndexOf('`');
            names.Add(tick < 0 ? name : name[..tick]);
        }
        return names;
    }

    /// <summary>
    /// Matches a listed name, an optional type argument list, then a dot and "instance" with either
    /// capital. The whitespace parts also accept line breaks, so a chain split over two lines is
    /// caught, and the leading word boundary keeps a longer name that merely ends in a listed one
    /// from matching.
    /// </summary>
    static Regex ReadOf(IEnumerable<string> types) =>
        new(@"\b(?:Zanbrook\.Game\.)?(" + string.Join("|", types.Select(Regex.Escape)) + @")\s*(?:<[^>;()]*>)?\s*\.\s*[Ii]nstance\b");

    /// <summary>The code of a source file with its comments and string contents blanked, lines kept.</summary>
    static string CodeOnly(string source)
    {
        // One pattern covers comments and literals together because the leftmost match wins: a
        // "//" inside a string belongs to the string, and a quote inside a comment belongs to the
        // comment. Singleline lets block comments run over line ends.
        var pattern = new Regex(@"//[^\n]*|/\*.*?\*/|@""(?:""""|[^""])*""|""(?:\\.|[^""\\\n])*""|'(?:\\.|[^'\\\n])+'", RegexOptions.Singleline);
        // Each character becomes one space and newlines stay, so offsets in the result still point
        // to the same place in the source.
        return pattern.Replace(source, m => Regex.Replace(m.Value, @"[^\n]", " "));
    }

    static string DesktopSources()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Zanbrook.sln"))) dir = dir.Parent;
        // Throwing here keeps a run outside the source tree from looking like a search that found
        // nothing.
        if (dir == null) throw new InvalidOperationException("no Zanbrook.sln above " + AppContext.BaseDirectory);
        return Path.Combine(dir.FullName, "src", "Zanbrook.Desktop");
    }

    [Fact]
    public void TheGuardKnowsTheGamesSingletonsAndCatchesEachWayOfReadingOne()
    {
        var types = SingletonTypes();
        // These names check the reflection itself: if it stopped finding singletons, the pattern
        // would have little to match and the search below would pass for the wrong reason.
        foreach (var known in new[] { "GameController", "SettingManager", "AudioManager", "CubeObjectPool", "PerlinShaker", "SnackBar", "Singletion" })
            Assert.Contains(known, types);
        var read = ReadOf(types);
        foreach (var caught in new[]
        {
            "var gc = GameController.instance;",
            "if (SettingManager.instance?.quality == null) return;",
            "Zanbrook.Game.AudioManager.instance.Play();",
            "PerlinShaker.Instance.Shake();",
            "var s = Singletion<Foo>.Instance;",
            "var g = GameController\n    .instance;",
        })
            Assert.Matches(read, CodeOnly(caught));
        // The first two samples are blanked by CodeOnly. The two Instance reads after them pass
        // because their types are not in the list taken from the game assembly.
        foreach (var fine in new[]
        {
            "// GameController.instance is not read here",
            "Log.Info(\"GameController.instance\");",
            "var d = MainThreadDispatcher.Instance;",
            "ReferenceEqualityComparer.Instance",
            "var gc = view.Game;",
        })
            Assert.DoesNotMatch(read, CodeOnly(fine));
    }

    [Fact]
    public void NoDesktopSourceReadsAGameSingleton()
    {
        var read = ReadOf(SingletonTypes());
        var found = new List<string>();
        var files = Directory.EnumerateFiles(DesktopSources(), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar) && !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar))
            .ToList();
        // A lower bound on the file count, so that a moved or nearly empty folder fails instead of
        // passing with nothing searched.
        Assert.True(files.Count > 30, $"only {files.Count} desktop sources found");
        foreach (var file in files)
        {
            var code = CodeOnly(File.ReadAllText(file));
            foreach (Match m in read.Matches(code))
            {
                int line = 1 + code.AsSpan(0, m.Index).Count('\n');
                found.Add($"{Path.GetRelativePath(DesktopSources(), file)}:{line}: {m.Value}");
            }
        }
        // Matches from all files are gathered first, so one failure lists every place to change.
        Assert.True(found.Count == 0, "read through WindowView instead:\n" + string.Join("\n", found));
    }
}
