/*
 * Wraps single values in mutable objects that several holders can share, and a sprite list with
 * bounds-checked lookup.
 */
#nullable enable
using Zanbrook.Engine;

namespace Zanbrook.Game.Foundation;

public sealed class FloatVariable { public float Value; }
public sealed class IntVariable { public int value; }
public sealed class StringVariable { public string? value; }

public sealed class SpriteList
{
    public List<Sprite> spriteList = new();
    public int Count => spriteList.Count;
    /// <summary>
    /// With Count 0 every index fails the check, giving null.
    /// </summary>
    public Sprite? Get(int index) => index < 0 || index >= Count ? null : spriteList[index];
    public Sprite? GetRandom() => Get(Zanbrook.Engine.Random.Looks.Range(0, Count));
}
