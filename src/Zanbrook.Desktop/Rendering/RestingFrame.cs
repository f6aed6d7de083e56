namespace Zanbrook.Desktop.Rendering;

/// <summary>How a frame gets the scene under the interface.</summary>
public enum SceneDraw
{
    /// <summary>Collected from the game and drawn.</summary>
    Fresh,
    /// <summary>Drawn again as last collected: only the player's eyes differ, from the window's clock.</summary>
    AsCollected,
    /// <summary>Put back from the kept copy, pixel for pixel.</summary>
    Kept,
}

/// <summary>
/// While the scene stands, its picture changes only with the player's blink, and the eyes come back open onto the
/// very picture they shut on: that one is kept, the shut one drawn from the same collected scene and never kept.
/// </summary>
public static class RestingFrame
{
    /// <param name="sceneStill">Nothing in the scene moved and the window stands as it was, the blink aside.</param>
    /// <param name="blinkDue">The eyes shut or opened since the last picture.</param>
    /// <param name="keptHolds">A kept copy of this size is held: one of the scene as last collected.</param>
    /// <param name="keptOnScreen">The window shows the kept copy's scene now.</param>
    /// <param name="keptEyesShut">The kept copy shows the eyes shut.</param>
    /// <param name="eyesShut">The eyes are shut now.</param>
    public static SceneDraw Choose(bool sceneStill, bool blinkDue, bool keptHolds, bool keptOnScreen, bool keptEyesShut, bool eyesShut)
    {
        if (!sceneStill || !keptHolds) return SceneDraw.Fresh;
        if (blinkDue) return keptEyesShut == eyesShut ? SceneDraw.Kept : SceneDraw.AsCollected;
        return keptOnScreen ? SceneDraw.Kept : SceneDraw.AsCollected;
    }
}
