using System.Collections;
using System.Reflection;
using Zanbrook.Engine;
using Zanbrook.Game;

namespace Zanbrook.Game.Tests.Foundation;

/// <summary>
/// Everything the engine and the game keep at class level is back to a fresh process's state after
/// <see cref="GameStatics.Reset"/>, so one test's game cannot leak into the next.
/// </summary>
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
        "Zanbrook.Engine.World._serial",
        "Zanbrook.Game.Foundation.Yielders._internalCounter",
        "Zanbrook.Game.Foundation.Yielders._waitForSecondsYielders",
    };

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
        Assert.Contains($"{typeof(GameController)}.instance", (IDictionary<string, object>)fresh);

        using (var g = new HeadlessGame(11))
        {
            g.StartGame();
            for (int i = 0; i < 6 && g.Game.phase == GamePhase.Playing; i++) g.PlayAttempt(i % 2 == 0 ? Coordinate.Right : Coordinate.Up, stopAtGameOver: true);
            // The game must have put something at class level for the check to mean anything.
            Assert.NotEqual(fresh[$"{typeof(GameController)}.instance"], Shape(GameController.instance));
        }
        GameStatics.Reset();
        var after = Snapshot();

        var leaks = after.Where(kv => !MayDiffer.Contains(kv.Key) && (!fresh.TryGetValue(kv.Key, out var was) || !Equals(was, kv.Value)))
            .Select(kv => $"{kv.Key}: {(fresh.TryGetValue(kv.Key, out var w) ? w : "(absent)") ?? "null"} -> {kv.Value ?? "null"}")
            .ToList();
        Assert.True(leaks.Count == 0, "survived the reset:\n" + string.Join("\n", leaks));
    }
}
