namespace Zanbrook.Engine;

/// <summary>
/// Typed values under string keys. An entry keeps the type it was written with: reading it as
/// another type gives the caller's default, so an integer entry is never mistaken for text.
/// </summary>
public abstract class PreferenceStore
{
    // Values are boxed string, int or float; nothing else gets in.
    private protected readonly Dictionary<string, object> entries = new(StringComparer.Ordinal);

    public string GetString(string key, string defaultValue = "") =>
        Find(key) is string s ? s : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        Find(key) is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Find(key) is float f ? f : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, value);
    }

    public void SetInt(string key, int value) => Put(key, value);

    public void SetFloat(string key, float value) => Put(key, value);

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        entries.Clear();
        Changed();
    }

    /// <summary>Called after every change, with the new values already in place.</summary>
    protected abstract void Changed();

    object? Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.GetValueOrDefault(key);
    }

    void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        entries[key] = value;
        Changed();
    }
}

/// <summary>Keeps values for the life of the process only: tests, tools, headless runs.</summary>
public sealed class MemoryPreferenceStore : PreferenceStore
{
    protected override void Changed() { }
}

/// <summary>The store the game reads and writes.</summary>
public static class Prefs
{
    /// <summary>
    /// Falls back to a memory store, so nothing touches the player's files unless the host
    /// installs a file store on purpose.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static PreferenceStore Current
    {
        get => EngineState.Current.prefs ??= new MemoryPreferenceStore();
        set => EngineState.Current.prefs = value;
    }
}
