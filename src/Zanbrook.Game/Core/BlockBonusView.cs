using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Core;

/// <summary>The bonus decoration: its sprites breathe in brightness and height.</summary>
public sealed class BlockBonusView : Component, IReportsMotion
{
    public SpriteRenderer[] sprites;
    public Vector3 originScale;
    public float yMagnetude;
    public float originAlpha;
    public float alphaMagnetude;
    public float duration;
    /// <summary>The block's own glow at the top of the pulse (its material's emission); black for none.</summary>
    public Color glowColor = Color.black;

    // Looked up each time: a copied view must never speak to its template's block.
    Block OwnerBlock => transform.parent != null ? transform.parent.gameObject.GetComponent<Block>() : null;

    protected override void Update()
    {
        Motion.Moving();
        float t = duration > 0f ? Mathf.Repeat(Time.time / duration, 1f) : 0f;
        float s = MathF.Sin(2f * MathF.PI * t);
        var block = glowColor.r + glowColor.g + glowColor.b > 0f ? OwnerBlock : null;
        if (block != null)
        {
            float k = 0.65f + 0.35f * s;
            block.material.emission = new Color(glowColor.r * k, glowColor.g * k, glowColor.b * k, 1f);
        }
        if (sprites == null) return;
        float v = Mathf.Clamp01(originAlpha + s * alphaMagnetude);
        var color = new Color(v, v, v, 1f);
        var scale = originScale + new Vector3(0f, s * yMagnetude, 0f);
        for (int i = 0; i < sprites.Length; i++)
        {
            var sprite = sprites[i];
            if (!IsAlive(sprite)) continue;
            sprite.color = color;
            sprite.transform.localScale = scale;
        }
    }

    // A block that stops being a bonus block (or goes back to the pool) loses the glow with the decoration.
    protected override void OnDisable()
    {
        var block = glowColor.r + glowColor.g + glowColor.b > 0f ? OwnerBlock : null;
        if (block != null) block.material.emission = Color.black;
    }
}
