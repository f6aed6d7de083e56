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
    /// <summary>The bonus block's own body colour in place of the plain block's; alpha 0 for none. A flash still shows over it.</summary>
    public Color bodyColor = new(0, 0, 0, 0);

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
        var owner = bodyColor.a > 0f ? OwnerBlock : null;
        // Only over the block's own colour: a flash (its flash colour) is left to show.
        if (owner != null && owner.material.color == owner.originalColor) owner.material.color = bodyColor;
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
        var owner = bodyColor.a > 0f ? OwnerBlock : null;
        if (owner != null && owner.material.color == bodyColor) owner.material.color = owner.originalColor;
    }
}
