using System.Collections;
using Zanbrook.Engine;

namespace Zanbrook.Game.Core;

/// <summary>A coloured block; a bonus block is static and wears a pulsing decoration.</summary>
public class Block : Cube
{
    public Color originalColor;
    Material _material;
    public Color flashColor = Color.white;
    bool _isBonus;
    public BlockBonusView blockBonusView;
    public AudioClip bonusSfx;
    public AnimationCurve popOutCurve;
    public AudioClip explode;

    /// <summary>The block's own material; its first colour is kept so that flashes can return to it.</summary>
    public Material material
    {
        get
        {
            if (_material == null)
            {
                var renderer = GetComponentInChildren<MeshRenderer>()
                    ?? throw new InvalidOperationException($"Block '{name}' has no mesh renderer.");
                _material = renderer.material;
                originalColor = _material.color;
            }
            return _material;
        }
    }

    public bool isBonus
    {
        get => _isBonus;
        set => _isBonus = value;
    }

    public void SetIsBonus(bool isBonus)
    {
        this.isBonus = isBonus;
        if (IsAlive(blockBonusView)) blockBonusView.gameObject.SetActive(isBonus);
        collideMode = isBonus ? CollideMode.Static : CollideMode.Pushable;
        if (isBonus) AudioManager.PlaySFX(bonusSfx, AudioOutput.Sfx, 1f);
    }

    public Routine DOFlash(int count, float duration) => StartRoutine(Flash(count, duration));

    /// <summary>Blinks <paramref name="count"/> times within <paramref name="duration"/>, half of each blink lit.</summary>
    public IEnumerator Flash(int count, float duration)
    {
        if (count <= 0) yield break;
        var half = Yielders.GetWaitForSeconds(duration / count * 0.5f);
        for (int i = 0; i < count; i++)
        {
            material.color = flashColor;
            yield return half;
            material.color = originalColor;
            yield return half;
        }
    }

    public Routine PlayPopOutAnimation(float duration, float delay) => StartRoutine(PopOutAnimation(duration, delay));

    public IEnumerator PopOutAnimation(float duration, float delay) =>
        PopOut(popOutCurve, explode, 1f, duration, delay);

    protected override void OnCopied(Component original)
    {
        base.OnCopied(original);
        // A copy fetches the material of its own renderer.
        _material = null;
    }
}
