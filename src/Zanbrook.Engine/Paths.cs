namespace Zanbrook.Engine;

/// <summary>Where the game keeps its files. A profile folder (tests, tools) replaces every root.</summary>
public static class AppPaths
{
    public const string AppFolder = "zanbrook";
    public static string? ProfileDir { get => EngineState.Current.profileDir; set => EngineState.Current.profileDir = value; }

    public static string ConfigDir => ProfileDir != null
        ? Path.Combine(ProfileDir, "config")
        : Path.Combine(XdgOr("XDG_CONFIG_HOME", ".config"), AppFolder);

    public static string DataDir => ProfileDir != null
        ? Path.Combine(ProfileDir, "data")
        : Path.Combine(XdgOr("XDG_DATA_HOME", Path.Combine(".local", "share")), AppFolder);

    /// <summary>Temporary files such as screenshots, beside the data folder: anything here may be thrown away.</summary>
    public static string CacheDir => ProfileDir != null
        ? Path.Combine(ProfileDir, "cache")
        : Path.Combine(XdgOr("XDG_CACHE_HOME", ".cache"), AppFolder);

    public static string PreferencesFile => Path.Combine(ConfigDir, "preferences.json");

    static string XdgOr(string variable, string homeRelative)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(v)) return v;
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, homeRelative);
    }
}
