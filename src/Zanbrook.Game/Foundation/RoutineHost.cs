#nullable enable
using System.Reflection;
using System.Runtime.ExceptionServices;
using Zanbrook.Engine;

namespace Zanbrook.Game.Foundation;

/// <summary>Gives the process a place to start frame routines on.</summary>
public sealed class RoutineHost : Component
{
    static RoutineHost? instance;
    static readonly object lockObj = new();
    static bool applicationIsQuitting;

    public static RoutineHost? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Log.Warning(string.Format("[Singleton] Instance {0} have destroyed (Maybe application quit)", nameof(RoutineHost)));
                return null;
            }
            if (EngineObject.IsAlive(instance)) return instance;
            lock (lockObj)
            {
                if (!EngineObject.IsAlive(instance))
                    instance = SingletonLookup.FindOrCreate<RoutineHost>();
                return instance;
            }
        }
    }

    protected override void OnDestroy() => applicationIsQuitting = true;

    internal static void ResetForTests() { instance = null; applicationIsQuitting = false; }
}
