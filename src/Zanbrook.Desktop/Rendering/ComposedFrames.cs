namespace Zanbrook.Desktop.Rendering;

/// <summary>
/// The kept scene with the interface drawn over it. Over a standing scene the interface alternates between a few
/// pictures (the prompt shown, the prompt hidden): each is composed once and then put back whole, in one copy.
/// </summary>
public sealed class ComposedFrames : IDisposable
{
    readonly KeptFrame[] _frames = [new(), new()];
    readonly (long scene, ulong ui)[] _keys = new (long, ulong)[2];
    int _older;

    /// <summary>Puts back the picture composed over that kept scene with that interface, when one is held.</summary>
    public bool Show(long scene, ulong ui, int width, int height)
    {
        for (int i = 0; i < _frames.Length; i++)
        {
            if (!_frames[i].Holds(width, height) || _keys[i] != (scene, ui)) continue;
            _frames[i].Show();
            return true;
        }
        return false;
    }

    /// <summary>Copies the frame being drawn, the kept scene and the whole interface over it, in place of a picture of an older scene or the older one.</summary>
    public void Keep(long scene, ulong ui, int width, int height)
    {
        int slot = Array.FindIndex(_keys, k => k == (scene, ui));
        if (slot < 0) slot = Array.FindIndex(_keys, k => k.scene != scene);
        if (slot < 0) { slot = _older; _older = 1 - _older; }
        else if (slot == _older) _older = 1 - _older;
        _frames[slot].Keep(width, height);
        _keys[slot] = (scene, ui);
    }

    public void Forget()
    {
        foreach (var f in _frames) f.Forget();
    }

    public void Dispose()
    {
        foreach (var f in _frames) f.Dispose();
    }
}
