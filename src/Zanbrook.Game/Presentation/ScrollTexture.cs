/*
 * Each frame moves the material's texture offset by scrollSpeed and swings its tiling on a sine
 * wave, both driven by scaled game time.
 */
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>Scrolls a background texture and lets its tiling breathe.</summary>
public sealed class ScrollTexture : Component
{
    public Material material;
    /// <summary>Texture units per second.</summary>
    public Vector2 scrollSpeed;
    /// <summary>Seconds per breathing cycle.</summary>
    public float tile_sine_duration = 1f;
    public float tile_sine_init_scale = 1f;
    public float tile_sine_magnetude_scale;
    public float progress;

    protected override void Update()
    {
        if (material == null) return;
        float dt = Time.deltaTime;
        var offset = material.mainTextureOffset + scrollSpeed * dt;
        // The remainder keeps the offset small however long it runs, and keeps its sign: 1.25
        // becomes 0.25 and -1.25 becomes -0.25.
        material.mainTextureOffset = new Vector2(offset.X % 1f, offset.Y % 1f);
        progress += dt / tile_sine_duration;
        // With an initial scale of 1 and a magnitude of 0.1, progress 0.25 gives 1.1 and 0.75
        // gives 0.9.
        material.mainTextureScale = Vector2.One * (tile_sine_init_scale + MathF.Sin(2f * MathF.PI * progress) * tile_sine_magnetude_scale);
    }
}
