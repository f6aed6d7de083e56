#nullable enable
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// The window reaches the game through its contract namespace alone: every game type the desktop assembly's metadata
/// references is the contract's, no desktop source names another game namespace, and no desktop source
/// reads a game singleton (a read of one the metadata cannot tell from any other use of the type). The singletons
/// and the contract are found in the game assembly itself, so a new one is covered without a word here.
/// </summary>
public class SeamGuardTests
{
    const string Contract = "Zanbrook.Game.Window";

    static string GameAssemblyName => typeof(GameController).Assembly.GetName().Name!;

    /// <summary>The contract: every type the game assembly defines in the contract namespace, nested ones included.</summary>
    static HashSet<string> ContractTypes() =>
        typeof(GameController).Assembly.GetTypes()
            .Where(t => t.Namespace == Contract && !t.Name.StartsWith('<'))
            .Select(t => t.FullName!)
            .ToHashSet();

    /// <summary>
    /// The game types an assembly's metadata references (nested types as Outer+Inner), each with the members of it
    /// the assembly uses; constants are compiled in and leave no trace, everything else goes through a type reference.
    /// </summary>
    static SortedDictionary<string, SortedSet<string>> GameTypesReferencedBy(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        string game = GameAssemblyName;
        string? NameIfGame(TypeReferenceHandle h)
        {
            var t = md.GetTypeReference(h);
            var scope = t.ResolutionScope;
            if (scope.Kind == HandleKind.TypeReference)
                return NameIfGame((TypeReferenceHandle)scope) is { } outer ? outer + "+" + md.GetString(t.Name) : null;
            if (scope.Kind != HandleKind.AssemblyReference) return null;
            if (md.GetString(md.GetAssemblyReference((AssemblyReferenceHandle)scope).Name) != game) return null;
            string ns = md.GetString(t.Namespace);
            return ns.Length > 0 ? ns + "." + md.GetString(t.Name) : md.GetString(t.Name);
        }
        var found = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var h in md.TypeReferences)
            if (NameIfGame(h) is { } name) found.TryAdd(name, new SortedSet<string>(StringComparer.Ordinal));
        foreach (var h in md.MemberReferences)
        {
            var m = md.GetMemberReference(h);
            if (m.Parent.Kind == HandleKind.TypeReference && NameIfGame((TypeReferenceHandle)m.Parent) is { } owner)
                found[owner].Add(md.GetString(m.Name));
        }
        return found;
    }

    static string DesktopAssembly => typeof(Zanbrook.Desktop.Program).Assembly.Location;

    /// <summary>What of <paramref name="referenced"/> lies outside the contract, one line a type with the members used.</summary>
    static List<string> Outside(SortedDictionary<string, SortedSet<string>> referenced, HashSet<string> contract) =>
        referenced.Where(r => !contract.Contains(r.Key))
            .Select(r => r.Key + (r.Value.Count > 0 ? " (" + string.Join(", ", r.Value) + ")" : ""))
            .ToList();

    [Fact]
    public void TheDesktopReferencesNoGameTypeOutsideTheContract()
    {
        var contract = ContractTypes();
        foreach (var known in new[] { "WindowView", "WindowGame", "GamePhase", "Quality", "TitleLayout", "StartingBoard", "SpriteNames", "LookNames", "ButtonWords", "NativeOverlay", "KeyMap", "Replay", "SoundBank" })
            Assert.Contains(Contract + "." + known, contract);
        var referenced = GameTypesReferencedBy(DesktopAssembly);
        Assert.Contains(Contract + ".WindowView", referenced.Keys);
        var outside = Outside(referenced, contract);
        Assert.True(outside.Count == 0, "the window reaches these game types outside " + Contract + ":\n" + string.Join("\n", outside));
    }

    /// <summary>The game namespaces (without "Zanbrook.Game.") a source names outside the contract: in a using of any kind or written out.</summary>
    static SortedSet<string> GameNamespacesNamedIn(string code, IReadOnlyCollection<string> namespaces)
    {
        var named = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Match m in Regex.Matches(code, @"\bZanbrook\s*\.\s*Game\b((?:\s*\.\s*\w+)*)"))
        {
            var parts = Regex.Replace(m.Groups[1].Value, @"\s", "").Split('.', StringSplitOptions.RemoveEmptyEntries);
            // The longest game namespace the name starts with; the bare root (a using of it, or nothing after it) counts too.
            string? longest = null;
            for (int k = parts.Length; k >= 1 && longest == null; k--)
            {
                string candidate = string.Join('.', parts.Take(k));
                if (namespaces.Contains(candidate)) longest = candidate;
            }
            longest ??= parts.Length == 0 ? "(root)" : parts[0];
            if (longest != Contract["Zanbrook.Game.".Length..]) named.Add(longest);
        }
        return named;
    }

    static IReadOnlyCollection<string> GameNamespaces() =>
        typeof(GameController).Assembly.GetTypes()
            .Select(t => t.Namespace)
            .Where(n => n != null && n.StartsWith("Zanbrook.Game."))
            .Select(n => n!["Zanbrook.Game.".Length..])
            .ToHashSet();

    [Fact]
    public void NoDesktopFileNamesAGameNamespaceButTheContract()
    {
        var namespaces = GameNamespaces();
        Assert.Contains("Window", namespaces);
        var found = new List<string>();
        var root = DesktopSources();
        foreach (var file in Directory.EnumerateFiles(root, "*.*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            if (rel.StartsWith("obj/") || rel.StartsWith("bin/")) continue;
            string text = File.ReadAllText(file);
            SortedSet<string> named;
            if (rel.EndsWith(".cs")) named = GameNamespacesNamedIn(CodeOnly(text), namespaces);
            else if (rel.EndsWith(".props") || rel.EndsWith(".csproj"))
            {
                // A project-wide import is never allowed: the game's own list of them least of all.
                Assert.DoesNotContain("GameNamespaces.props", text);
                named = new SortedSet<string>(Regex.Matches(text, @"Using\s+Include=""Zanbrook\.Game\.?([\w.]*)""")
                    .Select(m => m.Groups[1].Value).Where(n => n != "Window"), StringComparer.Ordinal);
                if (named.Count > 0) found.Add($"{rel}: imports Zanbrook.Game.{string.Join(", Zanbrook.Game.", named)} into every file");
                continue;
            }
            else continue;
            if (named.Count > 0) found.Add($"{rel}: names Zanbrook.Game.{string.Join(", Zanbrook.Game.", named)} (the window reads the game through Zanbrook.Game.Window)");
        }
        Assert.Contains(@"<Using Include=""Zanbrook.Game.Window"" />", File.ReadAllText(Path.Combine(root, "DesktopNamespaces.props")));
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Fact]
    public void TheNamespaceReaderFindsEveryWayOfNamingAGameNamespace()
    {
        var namespaces = new HashSet<string> { "Window", "Core", "Presentation", "Presentation.Sound", "Records" };
        foreach (var (code, expected) in new[]
        {
            ("using Zanbrook.Game.Core;", "Core"),
            ("using static Zanbrook.Game.Presentation.Access;", "Presentation"),
            ("using S = Zanbrook.Game.Presentation.Sound.SoundLoad;", "Presentation.Sound"),
            ("var d = Zanbrook.Game.Presentation.Distortion.intenseKey;", "Presentation"),
            ("var r = Zanbrook . Game\n  .Records.Replay.ReadFile(f);", "Records"),
            ("using Zanbrook.Game;", "(root)"),
            ("global using Zanbrook.Game.Core;", "Core"),
        })
            Assert.Equal(new[] { expected }, GameNamespacesNamedIn(CodeOnly(code), namespaces));
        foreach (var fine in new[] { "using Zanbrook.Game.Window;", "var v = Zanbrook.Game.Window.WindowView.TextScale;", "// Zanbrook.Game.Core is not used", "Log.Info(\"Zanbrook.Game.Core\");", "using Zanbrook.GameTools;" })
            Assert.Empty(GameNamespacesNamedIn(CodeOnly(fine), namespaces));
    }

    [Fact]
    public void TheMetadataReaderNamesAGameTypeOutsideTheContractAndTheMembersUsed()
    {
        // This test assembly reads the game far beyond the window's contract, through every kind of reference.
        var referenced = GameTypesReferencedBy(typeof(SeamGuardTests).Assembly.Location);
        var outside = Outside(referenced, ContractTypes());
        var names = outside.Select(l => l.Split(' ')[0]).ToList();
        Assert.Contains("Zanbrook.Game.Hosts.HeadlessGame", names);
        // A method called on a game type is named with it.
        Assert.Contains("LayoutOf", Assert.Single(outside, l => l.StartsWith("Zanbrook.Game.Presentation.TitleAnimation (")));
        // A type used only as a generic argument (GetComponent<SimpleUIButtonMotion>) counts too.
        Assert.Contains("Zanbrook.Game.Presentation.SimpleUIButtonMotion", names);
        // A nested type, under its outer type's name.
        Assert.Contains("Zanbrook.Game.Core.BoardText+Board", names);
        // The contract's own types are never reported; engine and framework types are not the game's.
        Assert.DoesNotContain(names, n => n.StartsWith(Contract + "."));
        Assert.Contains(Contract + ".WindowView", referenced.Keys);
        Assert.DoesNotContain(referenced.Keys, k => k.StartsWith("Zanbrook.Engine.") || k.StartsWith("System."));
    }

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
