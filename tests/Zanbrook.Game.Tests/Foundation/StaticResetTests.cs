using System.Collections;
using System.Reflection;
using Zanbrook.Engine;
using Zanbrook.Game;

namespace Zanbrook.Game.Tests.Foundation;

/// <summary>
/// What one game keeps lives in its engine state, so that <see cref="GameStatics.Reset"/> (a new state) leaves
/// nothing of it behind and two games side by side share nothing. A class-level field outside the state fails here.
/// </summary>
[Collection(ProcessWide.Name)]
public class StaticResetTests : IDisposable
{
    public void Dispose() => GameStatics.Reset();

    // Class-level values that may differ from a fresh process without leaking a game: caches of
    // fixed data, and counters whose only promise is to be unique.
    static readonly HashSet<string> MayDiffer = new()
    {
        "Zanbrook.Engine.Cloner._fields",
        "Zanbrook.Engine.Component._overrideCache",
        "Zanbrook.Engine.GameObject._nextSerial",
    };

    // The only class-level fields anything may write, each shared by every game in the process on purpose.
    static readonly HashSet<string> SharedByTheProcess = new()
    {
        // How the process logs: the command line and the environment choose it.
        "Zanbrook.Engine.Log.<WriteToStandardError>k__BackingField",
        "Zanbrook.Engine.Log.<ConsoleLevel>k__BackingField",
        "Zanbrook.Engine.Log.<Debug>k__BackingField",
        // The display's density and the window's pixels: one window a process.
        "Zanbrook.Engine.UILayout.ContentScale",
        "Zanbrook.Engine.ScreenCapture._reader",
        // A counter whose only promise is to be unique.
        "Zanbrook.Engine.GameObject._nextSerial",
        // The one background writer of saves, which every game hands its files to.
        "Zanbrook.Game.Records.SaveWriter._path",
        "Zanbrook.Game.Records.SaveWriter._bytes",
        "Zanbrook.Game.Records.SaveWriter._from",
        "Zanbrook.Game.Records.SaveWriter._waiting",
        "Zanbrook.Game.Records.SaveWriter._busy",
        "Zanbrook.Game.Records.SaveWriter._hooked",
        "Zanbrook.Game.Records.SaveWriter._thread",
        "Zanbrook.Game.Records.SaveWriter.<Dropped>k__BackingField",
    };

    [Fact]
    public void Nothing_outside_the_engine_state_is_written_at_class_level_but_what_the_process_shares()
    {
        var writable = new List<string>();
        foreach (var asm in new[] { typeof(EngineHost).Assembly, typeof(GameController).Assembly })
            foreach (var t in asm.GetTypes())
            {
                if (t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)) continue;
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsLiteral && !f.IsInitOnly) writable.Add(Key(f));
            }
        var unknown = writable.Where(k => !SharedByTheProcess.Contains(k)).ToList();
        Assert.True(unknown.Count == 0, "class-level fields outside the engine state (move them into EngineState or GameState):\n" + string.Join("\n", unknown));
        // The list stays true: a field that went away leaves it.
        var gone = SharedByTheProcess.Where(k => !writable.Contains(k)).ToList();
        Assert.True(gone.Count == 0, "listed but no longer there:\n" + string.Join("\n", gone));
    }

    [Fact]
    public void Starting_afresh_is_a_new_state_whose_game_knows_nothing_of_the_last()
    {
        GameStatics.Reset();
        var first = EngineState.Current;
        using (var g = new HeadlessGame(4))
        {
            g.StartGame();
            Assert.NotSame(first, EngineState.Current);
            Assert.NotNull(GameController.instance);
        }
        var played = EngineState.Current;
        GameStatics.Reset();
        Assert.NotSame(played, EngineState.Current);
        Assert.Null(GameController.instance);
        Assert.Equal(0, World.ComponentCount);
        Assert.Equal(0, Scheduler.RunningCount);
        Assert.Equal(0f, Time.time);
    }

    static string PlayAlone(ulong seed)
    {
        using var g = new HeadlessGame(seed);
        g.StartGame();
        var dirs = new[] { Coordinate.Right, Coordinate.Up, Coordinate.Left, Coordinate.Down };
        for (int i = 0; i < 30 && g.Game.IsAwaitingSwipe; i++) g.PlayAttempt(dirs[(i * 5 + i / 3) % 4], stopAtGameOver: true);
        return $"{g.Game.MovesSoFar} {g.Game.score} {BoardText.Format(g.Game)} {World.ComponentCount} {Time.frameCount}";
    }

    [Fact]
    public void Two_games_side_by_side_play_as_each_plays_alone()
    {
        var alone = new[] { PlayAlone(21), PlayAlone(22) };
        var together = new string[2];
        var threads = new Thread[2];
        // Each thread starts with no state of its own to inherit, as two tests do.
        using (ExecutionContext.SuppressFlow())
            for (int i = 0; i < 2; i++)
            {
                int k = i;
                threads[k] = new Thread(() => together[k] = PlayAlone(21 + (ulong)k));
                threads[k].Start();
            }
        foreach (var t in threads) t.Join();
        Assert.Equal(alone, together);
        Assert.NotEqual(alone[0], alone[1]);
    }

    static IEnumerable<Type> TypesWithState()
    {
        var seen = new HashSet<Type>();
        foreach (var asm in new[] { typeof(EngineHost).Assembly, typeof(GameController).Assembly })
        {
            foreach (var t in asm.GetTypes())
            {
                // The compiler's own lambda caches hold no game state.
                if (t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)) continue;
                if (!t.ContainsGenericParameters && seen.Add(t)) yield return t;
                // A generic base closed over this type (the singletons) has statics of its own.
                for (var b = t.BaseType; b != null; b = b.BaseType)
                    if (b.IsGenericType && !b.ContainsGenericParameters && (b.Assembly == typeof(EngineHost).Assembly || b.Assembly == typeof(GameController).Assembly) && seen.Add(b))
                        yield return b;
            }
        }
    }

    static IEnumerable<FieldInfo> StaticFields(Type t) =>
        t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsLiteral && !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false) || f.Name.Contains("k__BackingField"));

    static string Key(FieldInfo f) => $"{f.DeclaringType}.{f.Name}";

    /// <summary>What a field holds, reduced to something two runs can compare.</summary>
    static object Shape(object v)
    {
        switch (v)
        {
            case null: return null;
            case EngineObject e: return EngineObject.IsAlive(e) ? $"live {e.GetType().Name}" : "dead object";
            case Delegate d: return $"delegate x{d.GetInvocationList().Length}";
            case string s: return s;
            case ICollection c: return $"{c.GetType().Name} of {c.Count}";
            case IEnumerable when v.GetType().GetProperty("Count") is { } count && count.GetIndexParameters().Length == 0:
                return $"{v.GetType().Name} of {count.GetValue(v)}";
            default:
                var t = v.GetType();
                return t.IsPrimitive || t.IsEnum || t.IsValueType ? v : $"a {t.Name}";
        }
    }

    static Dictionary<string, object> Snapshot()
    {
        var map = new Dictionary<string, object>();
        foreach (var t in TypesWithState())
        {
            try { System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(t.TypeHandle); }
            catch (TypeInitializationException) { continue; }
            foreach (var f in StaticFields(t)) map[Key(f)] = Shape(f.GetValue(null));
        }
        return map;
    }

    [Fact]
    public void A_played_game_leaves_no_class_level_state_after_reset()
    {
        GameStatics.Reset();
        var fresh = Snapshot();
        Assert.Contains($"{typeof(GameObject)}._nextSerial", (IDictionary<string, object>)fresh);

        using (var g = new HeadlessGame(11))
        {
            g.StartGame();
            for (int i = 0; i < 6 && g.Game.phase == GamePhase.Playing; i++) g.PlayAttempt(i % 2 == 0 ? Coordinate.Right : Coordinate.Up, stopAtGameOver: true);
            // The game must have changed something at class level for the check to mean anything.
            Assert.NotEqual(fresh[$"{typeof(GameObject)}._nextSerial"], Snapshot()[$"{typeof(GameObject)}._nextSerial"]);
        }
        GameStatics.Reset();
        var after = Snapshot();

        var leaks = after.Where(kv => !MayDiffer.Contains(kv.Key) && (!fresh.TryGetValue(kv.Key, out var was) || !Equals(was, kv.Value)))
            .Select(kv => $"{kv.Key}: {(fresh.TryGetValue(kv.Key, out var w) ? w : "(absent)") ?? "null"} -> {kv.Value ?? "null"}")
            .ToList();
        Assert.True(leaks.Count == 0, "survived the reset:\n" + string.Join("\n", leaks));
    }
}
