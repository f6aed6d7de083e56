using Zanbrook.Engine;

namespace Zanbrook.Engine.Tests;

/// <summary>Each test starts from a fresh engine: no scenes, no routines, clock at zero.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost host = new(1f / 30f);
    protected readonly Log.LogCapture log;

    protected EngineTest()
    {
        EngineHost.ResetAll();
        log = Log.Capture();
    }

    public virtual void Dispose()
    {
        log.Dispose();
        EngineHost.ResetAll();
    }

    protected static T Make<T>(string name = null) where T : Component, new() =>
        new GameObject(name ?? typeof(T).Name).AddComponent<T>();
}
