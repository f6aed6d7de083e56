namespace Zanbrook.Game.Services;

/// <summary>One call that reached the plug-in.</summary>
public readonly record struct NativeCall(string className, string methodName, object[] args)
{
    public override string ToString() => NativePlugin.Describe(className, methodName, args);
}

/// <summary>
/// A plug-in that remembers every call in order, answers with what it was told per method name, and can fail a
/// method on purpose; any other call goes on to the plug-in it stands in front of, when it has one. For tests and
/// the console tool.
/// </summary>
public sealed class RecordingNativePlugin : INativePlugin
{
    readonly INativePlugin _answers;

    /// <param name="answers">Answers what this one was not told to; without it those calls answer nothing.</param>
    public RecordingNativePlugin(INativePlugin answers = null) => _answers = answers;

    /// <summary>The plug-in behind this one, when there is one.</summary>
    public INativePlugin Answers => _answers;

    readonly List<NativeCall> _calls = new();
    readonly Dictionary<string, object> _results = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<Exception>> _failures = new(StringComparer.Ordinal);

    public IReadOnlyList<NativeCall> Calls => _calls;

    /// <summary>Makes every later call of <paramref name="methodName"/> return <paramref name="result"/>.</summary>
    public RecordingNativePlugin Returns(string methodName, object result)
    {
        _results[methodName] = result;
        return this;
    }

    /// <summary>Makes every later call of <paramref name="methodName"/> throw a fresh error made by <paramref name="error"/>.</summary>
    public RecordingNativePlugin Throws(string methodName, Func<Exception> error)
    {
        _failures[methodName] = error;
        return this;
    }

    /// <summary>Calls of one method, in order.</summary>
    public List<NativeCall> CallsTo(string methodName)
    {
        var list = new List<NativeCall>();
        foreach (var c in _calls) if (c.methodName == methodName) list.Add(c);
        return list;
    }

    /// <summary>The method names called so far, in order.</summary>
    public string[] MethodNames()
    {
        var names = new string[_calls.Count];
        for (int i = 0; i < names.Length; i++) names[i] = _calls[i].methodName;
        return names;
    }

    public void ClearCalls() => _calls.Clear();

    /// <summary>Method name recorded for an object's creation and for its release.</summary>
    public const string New = "<new>", Release = "<release>";

    readonly Dictionary<int, string> _objects = new();
    int _nextHandle = 1;

    /// <summary>Handles made and not yet released.</summary>
    public int LiveObjects => _objects.Count;

    public int NewObject(string className, object[] args)
    {
        _calls.Add(new NativeCall(className, New, (object[])args.Clone()));
        if (_failures.TryGetValue(className + "." + New, out var fail)) throw fail();
        int h = _answers != null ? _answers.NewObject(className, args) : _nextHandle++;
        _objects[h] = className;
        return h;
    }

    public object CallObject(int handle, string methodName, object[] args)
    {
        if (!_objects.TryGetValue(handle, out var cls)) throw new ObjectDisposedException($"object {handle}");
        return Record(cls, methodName, args) ? _results[methodName] : _answers != null ? _answers.CallObject(handle, methodName, args) : null;
    }

    public void ReleaseObject(int handle)
    {
        if (!_objects.Remove(handle, out var cls)) return;
        _calls.Add(new NativeCall(cls, Release, new object[] { handle }));
        _answers?.ReleaseObject(handle);
    }

    public object CallStatic(string className, string methodName, object[] args) =>
        Record(className, methodName, args) ? _results[methodName] : _answers?.CallStatic(className, methodName, args);

    /// <summary>Records the call and throws when told to; true when this one was told what to answer.</summary>
    bool Record(string className, string methodName, object[] args)
    {
        // A failing call was still made, so it is recorded before it throws.
        _calls.Add(new NativeCall(className, methodName, args == null ? Array.Empty<object>() : (object[])args.Clone()));
        if (_failures.TryGetValue(methodName, out var fail)) throw fail();
        return _results.ContainsKey(methodName);
    }
}
