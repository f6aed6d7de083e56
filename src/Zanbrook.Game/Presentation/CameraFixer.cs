using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>Fits the orthographic size to the screen so the board fills portrait and landscape screens alike.</summary>
public sealed class CameraFixer : Component, IReportsMotion
{
    public Camera _camera;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        AdjustCamera();
    }

    protected override void LateUpdate() => AdjustCamera();

    public void AdjustCamera()
    {
        // Also when the camera was added after this component.
        if (_camera == null) _camera = GetComponent<Camera>();
        // A minimised window has no shape to fit.
        if (_camera == null || Screen.width <= 0 || Screen.height <= 0) return;
        float size = SizeFor(Screen.width, Screen.height);
        if (_camera.orthographicSize == size) return;
        _camera.orthographicSize = size;
        Motion.Changed();
    }

    /// <summary>6.66 from 9:16 to square; narrower keeps the 9:16 width; wider shrinks, down to 3.5.</summary>
    public static float SizeFor(int width, int height)
    {
        float a = (float)width / height;
        if (a < 0.5625f) return 3.74625f / a;
        if (a <= 1f) return 6.66f;
        return MathF.Max(6.66f / ((a - 1f) / 0.5625f + 1f), 3.5f);
    }
}
