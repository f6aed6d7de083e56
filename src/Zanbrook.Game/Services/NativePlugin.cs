using System.Text;
using Zanbrook.Engine;

namespace Zanbrook.Game.Services;

/// <summary>
/// The publisher's device plug-in, reached by the class's fully qualified name and a static method name.
/// The result is whatever the method returns: a boxed int, a boxed bool, or null for methods that return nothing.
/// </summary>
public interface INativePlugin
{
    object CallStatic(string className, string methodName, object[] args);

    /// <summary>Makes an object of the class and answers its handle. Arguments may be <see cref="NativeObject"/>s.</summary>
    int NewObject(string className, object[] args) => throw new MissingMethodException(className, "<init>");

    /// <summary>Calls an instance method of the object behind the handle.</summary>
    object CallObject(int handle, string methodName, object[] args) => throw new MissingMethodException("object " + handle, methodName);

    /// <summary>Lets the object behind the handle go; a handle already let go is ignored.</summary>
    void ReleaseObject(int handle) { }
}

/// <summary>The plug-in every native call goes to.</summary>
public static class NativePlugin
{
    /// <summary>A plug-in that only logs unless the host installs a real one; setting null goes back to it.</summary>
    public static INativePlugin Current
    {
        get => GameState.Current.plugin ??= new NullNativePlugin();
        set => GameState.Current.plugin = value;
    }

    /// <summary>Text form of a call, for logs and test messages.</summary>
    public static string Describe(string className, string methodName, object[] args)
    {
        var sb = new StringBuilder(className).Append('.').Append(methodName).Append('(');
        for (int i = 0; args != null && i < args.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(args[i] switch
            {
                null => "null",
                string s => "\"" + s + "\"",
                bool b => b ? "true" : "false",
                IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
                var o => o.ToString(),
            });
        }
        return sb.Append(')').ToString();
    }
}

/// <summary>
/// Stands in where the device has no plug-in (desktop, headless runs): logs each call and returns no value,
/// which the bridge reads as false or 0.
/// </summary>
public sealed class NullNativePlugin : INativePlugin
{
    public object CallStatic(string className, string methodName, object[] args)
    {
        Log.Info("[NativePlugin] " + NativePlugin.Describe(className, methodName, args));
        return null;
    }
}

/// <summary>Handle of one native class; each call goes to the plug-in installed at the time of the call.</summary>
public sealed class NativeClass
{
    public string className { get; }

    public NativeClass(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        this.className = className;
    }

    public object CallStatic(string methodName, params object[] args) =>
        NativePlugin.Current.CallStatic(className, methodName, args);

    public bool CallStaticBool(string methodName, params object[] args) =>
        CallStatic(methodName, args) switch
        {
            null => false,
            bool b => b,
            var other => throw WrongResult(methodName, "bool", other),
        };

    public int CallStaticInt(string methodName, params object[] args) =>
        CallStatic(methodName, args) switch
        {
            null => 0,
            int i => i,
            var other => throw WrongResult(methodName, "int", other),
        };

    InvalidCastException WrongResult(string methodName, string expected, object got) =>
        new($"{className}.{methodName} returned {got.GetType().Name} '{got}', expected {expected}");

    public override string ToString() => className;
}

/// <summary>
/// An object the plug-in made for us. Its handle is ours to release: dispose it as soon as the plug-in holds
/// what it needs (a list it was added to keeps its own reference).
/// </summary>
public sealed class NativeObject : IDisposable
{
    readonly INativePlugin _plugin;
    public string className { get; }
    public int handle { get; }
    public bool released { get; private set; }

    public NativeObject(string className, params object[] args)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        this.className = className;
        _plugin = NativePlugin.Current;
        handle = _plugin.NewObject(className, args ?? Array.Empty<object>());
    }

    public object Call(string methodName, params object[] args)
    {
        ObjectDisposedException.ThrowIf(released, this);
        return _plugin.CallObject(handle, methodName, args ?? new object[] { null });
    }

    public void Dispose()
    {
        if (released) return;
        released = true;
        _plugin.ReleaseObject(handle);
    }

    public override string ToString() => $"{className}#{handle}";
}
