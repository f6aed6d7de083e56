namespace Zanbrook.Desktop.Rendering;

/// <summary>
/// The kept scene with the interface drawn over it. Over a standing scene the interface alternates between a few
/// pictures (the prompt shown, the prompt hidden): each is composed once and then put back whole, in one copy, or
/// only where it differs from the other when the window can show a part of a frame.
/// </summary>
public sealed class ComposedFrames : IDisposable
{
    readonly KeptFrame[] _frames = [new(), new()];
    readonly (long scene, ulong ui)[] _keys = new (long, ulong)[2];
    int _older;
    // Where the two pictures held differ, once both are of one scene and have been compared.
    PixelRect? _between;
    uint[] _bandA = [], _bandB = [];
    const int BandRows = 64;

    int SlotOf(long scene, ulong ui, int width, int height)
    {
        for (int i = 0; i < _frames.Length; i++)
            if (_frames[i].Holds(width, height) && _keys[i] == (scene, ui)) return i;
        return -1;
    }

    /// <summary>Whether the picture composed over that kept scene with that interface is held.</summary>
    public bool Holds(long scene, ulong ui, int width, int height) => SlotOf(scene, ui, width, height) >= 0;

    /// <summary>Puts back the picture composed over that kept scene with that interface, or that area of it, when one is held.</summary>
    public bool Show(long scene, ulong ui, int width, int height, PixelRect? area = null)
    {
        int i = SlotOf(scene, ui, width, height);
        if (i < 0) return false;
        _frames[i].Show(area ?? new PixelRect(0, 0, width, height));
        return true;
    }

    /// <summary>
    /// Where the picture with interface <paramref name="ui"/> differs from the one with <paramref name="shown"/>, both
    /// composed over that scene, held and compared; false when that is not known.
    /// </summary>
    public bool TryDifference(long scene, ulong shown, ulong ui, int width, int height, out PixelRect area)
    {
        area = default;
        if (_between is not { } d || shown == ui) return false;
        if (SlotOf(scene, shown, width, height) < 0 || SlotOf(scene, ui, width, height) < 0) return false;
        area = d;
        return true;
    }

    /// <summary>
    /// Copies the frame being drawn, the kept scene and the whole interface over it, in place of a picture of an older
    /// scene or the older one. With <paramref name="compare"/>, a second picture over the same scene is compared with
    /// the first, row by row, to find where they differ.
    /// </summary>
    public void Keep(long scene, ulong ui, int width, int height, bool compare = false)
    {
        int slot = Array.FindIndex(_keys, k => k == (scene, ui));
        if (slot < 0) slot = Array.FindIndex(_keys, k => k.scene != scene);
        if (slot < 0) { slot = _older; _older = 1 - _older; }
        else if (slot == _older) _older = 1 - _older;
        _frames[slot].Keep(width, height);
        _keys[slot] = (scene, ui);
        _between = null;
        int other = 1 - slot;
        if (compare && _frames[slot].Holds(width, height) && _frames[other].Holds(width, height) && _keys[other].scene == scene && _keys[other].ui != ui)
            _between = Compare(_frames[slot], _frames[other], width, height);
    }

    PixelRect Compare(KeptFrame a, KeptFrame b, int width, int height)
    {
        if (_bandA.Length < width * BandRows) { _bandA = new uint[width * BandRows]; _bandB = new uint[width * BandRows]; }
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < height; y += BandRows)
        {
            int rows = Math.Min(BandRows, height - y);
            a.Read(y, rows, _bandA);
            b.Read(y, rows, _bandB);
            var d = PixelRect.Difference(_bandA, _bandB, width, rows);
            if (d.IsEmpty) continue;
            x0 = Math.Min(x0, d.X); x1 = Math.Max(x1, d.X + d.Width);
            y0 = Math.Min(y0, y + d.Y); y1 = Math.Max(y1, y + d.Y + d.Height);
        }
        return x1 < 0 ? default : new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    public void Forget()
    {
        foreach (var f in _frames) f.Forget();
        _between = null;
    }

    public void Dispose()
    {
        foreach (var f in _frames) f.Dispose();
    }
}
