namespace Zanbrook.Engine;

/// <summary>Application-level requests the game can make.</summary>
public static class Application
{
    /// <summary>One game's requests and hooks; the current <see cref="EngineState"/> holds them.</summary>
    internal sealed class State
    {
        internal bool quitRequested, isMobilePlatform;
        internal Action? quitting;
        internal Func<bool> networkReachable = Network.AnyInterfaceUp;
        internal Action<string>? urlOpener;
    }

    static State S => EngineState.Current.application;
    public static bool QuitRequested { get => S.quitRequested; private set => S.quitRequested = value; }
    public static event Action? Quitting { add => S.quitting += value; remove => S.quitting -= value; }
    public static bool isMobilePlatform { get => S.isMobilePlatform; set => S.isMobilePlatform = value; }
    /// <summary>Where temporary files go (screenshots); see <see cref="AppPaths.CacheDir"/>.</summary>
    public static string temporaryCachePath => AppPaths.CacheDir;
    /// <summary>Where the game keeps its own files; see <see cref="AppPaths.DataDir"/>.</summary>
    public static string persistentDataPath => AppPaths.DataDir;
    /// <summary>Whether any network beyond this machine is reachable; tests inject it.</summary>
    public static Func<bool> NetworkReachable { get => S.networkReachable; set => S.networkReachable = value; }

    /// <summary>Opens a web address with the platform's opener; none is set on a headless host.</summary>
    public static Action<string>? UrlOpener { get => S.urlOpener; set => S.urlOpener = value; }

    public static void OpenURL(string url)
    {
        if (UrlOpener == null) { Log.Info("No opener for " + url); return; }
        UrlOpener(url);
    }

    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        S.quitting?.Invoke();
    }
}
