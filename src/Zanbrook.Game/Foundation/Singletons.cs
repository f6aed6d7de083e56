/*
 * Gives a class one shared instance, kept in the current GameState under its type, so a new game
 * state starts with none. For components, Instance returns the stored one while it is alive;
 * otherwise SingletonLookup searches the world and creates one only when the search counts none.
 * Plain classes skip the world and are constructed on first request.
 */
#nullable enable
using System.Reflection;
using System.Runtime.ExceptionServices;
using Zanbrook.Engine;

namespace Zanbrook.Game.Foundation;

/// <summary>Finds or makes the one live component of type T.</summary>
public abstract class OrvixSingleton<T> : Component where T : Component, new()
{
    static T? instance
    {
        get => GameState.Current.singletons.TryGetValue(typeof(T), out var c) ? (T)c : null;
        set { if (value == null) GameState.Current.singletons.TryRemove(typeof(T), out _); else GameState.Current.singletons[typeof(T)] = value; }
    }
    static readonly object lockObj = new();
    static bool applicationIsQuitting => GameState.Current.singletonsGone.ContainsKey(typeof(T));

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Log.Warning(string.Format("[Singleton] Instance {0} have destroyed (Maybe application quit)", typeof(T).Name));
                return null;
            }
            // A destroyed component can still be stored here, so being alive is tested rather than
            // being non-null.
            if (EngineObject.IsAlive(instance)) return instance;
            lock (lockObj)
            {
                // Tested again because another thread may have filled the slot while this one
                // waited for the lock.
                if (!EngineObject.IsAlive(instance))
                    instance = SingletonLookup.FindOrCreate<T>();
                return instance;
            }
        }
    }

    /// <summary>
    /// Marks the type as gone, so a late request during shutdown gets null instead of creating a
    /// new object.
    /// </summary>
    protected override void OnDestroy() => GameState.Current.singletonsGone[typeof(T)] = true;
}

static class SingletonLookup
{
    public static T FindOrCreate<T>() where T : Component, new()
    {
        var found = World.FindObjectOfType<T>();
        int count = World.CountObjectsOfType<T>();
        if (count == 1)
        {
            Log.Info(string.Format("[Singleton] {0} was created", found));
            return found!;
        }
        // Duplicates are only reported; the caller gets the one the search returned.
        if (count > 1)
        {
            Log.Error(string.Format("[Singleton] {0} already has {1} in the scene", typeof(T).Name, count));
            return found!;
        }
        var go = new GameObject("Singleton_" + typeof(T).Name);
        var created = go.AddComponent<T>();
        EngineObject.DontDestroyOnLoad(go);
        Log.Warning(string.Format("[Singleton] Use Lazy Initialization\n{1} was created with KeepBetweenScenes", typeof(T).Name, created));
        return created;
    }
}

/// <summary>The one instance of a plain class, made on first request.</summary>
public static class Singletion<T> where T : class, new()
{
    static readonly object lockObj = new();

    public static T Instance
    {
        get
        {
            var made = GameState.Current.plainSingletons;
            // Check and construction form one step, so two threads cannot both run the
            // constructor. If it throws, nothing is stored and the next request tries again.
            lock (lockObj)
            {
                if (!made.TryGetValue(typeof(T), out var instance))
                {
                    try { made[typeof(T)] = instance = new T(); }
                    catch (TargetInvocationException e) when (e.InnerException != null)
                    {
                        // new T() goes through reflection, which wraps what the constructor threw; pass on the real error.
                        ExceptionDispatchInfo.Throw(e.InnerException);
                        // Not reached, as the call above always throws; it satisfies the compiler
                        // that instance is assigned below.
                        throw;
                    }
                }
                return (T)instance;
            }
        }
    }
}
