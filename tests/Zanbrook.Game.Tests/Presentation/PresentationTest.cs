/*
 * Gives each presentation test a known starting state by clearing static engine and game state,
 * then building a host, a log capture, an empty preference store and a seeded generator. Dispose
 * clears the shared state again afterwards. Because that state is static, a derived class
 * overriding Dispose must still call the base.
 */
using System.Numerics;
using Zanbrook.Engine;
using Random = Zanbrook.Engine.Random;

namespace Zanbrook.Game.Tests;

/// <summary>A fresh engine, fresh managers, an empty preference store and a seeded generator for every test.</summary>
public abstract class PresentationTest : IDisposable
{
    protected readonly HeadlessHost host;
    protected readonly Log.LogCapture log;
    protected readonly MemoryPreferenceStore prefs = new();

    /// <summary>
    /// At the default frame time, thirty host steps make one second, which the frame counts in the
    /// tests depend on.
    /// </summary>
    protected PresentationTest(float frameTime = 1f / 30f)
    {
        ResetStatics();
        host = new HeadlessHost(frameTime);
        log = Log.Capture();
        // The field and Prefs.Current are one store, so tests may write through either.
        Prefs.Current = prefs;
        Random.InitState(20240611);
    }

    public virtual void Dispose()
    {
        log.Dispose();
        ResetStatics();
        Prefs.Current = null;
    }

    static void ResetStatics()
    {
        EngineHost.ResetAll();
        GameController.instance = null;
        GameController.LastScore = 0;
        Screen.width = 540;
        Screen.height = 960;
    }

    protected static T Make<T>(string name = null, Transform parent = null) where T : Component, new() =>
        new GameObject(name ?? typeof(T).Name, parent).AddComponent<T>();

    protected static Camera MakeMainCamera(float size = 6.66f)
    {
        var cam = Make<Camera>("Main Camera");
        cam.orthographicSize = size;
        return cam;
    }

    protected void AssertNoErrors()
    {
        // Warnings fail the test too, and the logged messages become the failure text.
        Assert.False(log.Entries.Any(e => e.Level >= LogLevel.Warning), string.Join("\n", log.Entries.Select(e => e.Message)));
    }

    protected static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    protected static void AssertClose(Color expected, Color actual, float tolerance = 1e-4f)
    {
        // Each channel has its own tolerance, whereas the vector overload limits the whole
        // distance.
        bool close = MathF.Abs(expected.r - actual.r) <= tolerance && MathF.Abs(expected.g - actual.g) <= tolerance
            && MathF.Abs(expected.b - actual.b) <= tolerance && MathF.Abs(expected.a - actual.a) <= tolerance;
        Assert.True(close, $"expected {expected}, got {actual}");
    }
}
