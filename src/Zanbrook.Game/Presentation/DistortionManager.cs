/*
 * Each play runs as a routine on the current manager: it takes a live ripple, places it, waits on
 * its explosion and queues it again. Manager and pool are both held by GameState.Current, so Awake
 * must have run before Play.
 */
using System.Collections;
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>Plays ripples from a pool of copies of one template.</summary>
public sealed class DistortionManager : Component
{
    public static DistortionManager instance { get => GameState.Current.distortions; set => GameState.Current.distortions = value; }
    static Queue<Distortion> distortionPool => GameState.Current.distortionPool;

    /// <summary>The ripple copied when the pool is empty; kept inactive.</summary>
    public Distortion template;

    protected override void Awake()
    {
        instance = this;
        if (template != null) template.gameObject.SetActive(false);
    }

    public static Routine Play(Vector3 position) => instance.StartRoutine(instance.DistortionTracker(position));

    public IEnumerator DistortionTracker(Vector3 position)
    {
        var d = GetDistortion();
        d.transform.position = position;
        yield return d.PlayExplode();
        // The ripple can be destroyed during the wait, and Pack must not run on a dead one.
        if (IsAlive(d)) Push(d);
    }

    public static Distortion GetDistortion()
    {
        Distortion d = null;
        // Ripples that went with an unloaded scene are skipped.
        while (distortionPool.Count > 0 && !IsAlive(d)) d = distortionPool.Dequeue();
        // With two dead ripples queued, the loop drains both and a copy is made here.
        if (!IsAlive(d)) d = CreateNew();
        d.Init();
        return d;
    }

    public static Distortion CreateNew() => Instantiate(instance.template, instance.transform);

    /// <summary>
    /// Push once per use: the queue accepts duplicates, and two plays would then share one ripple.
    /// </summary>
    public static void Push(Distortion distortion)
    {
        distortion.Pack();
        distortionPool.Enqueue(distortion);
    }

    internal static int PoolCount => distortionPool.Count;
}
