namespace Zanbrook.Engine;

/// <summary>
/// A component whose per-frame steps tell <see cref="Motion"/> when they change what is drawn. The steps of a
/// component without it are taken to change the picture every frame.
/// </summary>
public interface IReportsMotion { }

/// <summary>A component drawn in the interface over the scene: switching it changes nothing in the scene below.</summary>
internal interface IInterfacePart { }

/// <summary>
/// Whether the picture changed since it was last drawn, from the engine's own state: tweens that stepped, routines
/// that resumed, components that started, objects switched on or off, and what per-frame steps report. A window
/// that is left alone draws only when this says so.
/// </summary>
public static class Motion
{
    /// <summary>Game-clock seconds after which continuous motion is worth a new picture: one frame of a fast display.</summary>
    public const double MovingStep = 1.0 / 60.0;
    /// <summary>
    /// Under a time scale this low (the pause's slow motion) things move less than a pixel a display frame: their
    /// motion is worth a new picture once they have moved a few, after this much game time.
    /// </summary>
    public const float SlowScale = 0.05f;
    public const double SlowStep = 0.1;
    /// <summary>
    /// Game-clock seconds after which slow decor (the faint motes drifting behind the board) is worth a new picture
    /// by itself: a window left alone shows it as a still life, refreshed before most motes have come and gone.
    /// </summary>
    public const double DriftStep = 4.0;

    /// <summary>What one game reported since it was last drawn; the current <see cref="EngineState"/> holds it.</summary>
    internal sealed class State
    {
        // A fresh game has never been drawn.
        internal bool changed = true, moving, drifting, interfacePart;
        internal double drawnAt;
    }

    static State S => EngineState.Current.motion;
    static bool _changed { get => S.changed; set => S.changed = value; }
    static bool _moving { get => S.moving; set => S.moving = value; }
    static bool _drifting { get => S.drifting; set => S.drifting = value; }
    static bool _interface { get => S.interfacePart; set => S.interfacePart = value; }
    static double _drawnAt { get => S.drawnAt; set => S.drawnAt = value; }

    /// <summary>Something drawn changed at once (a switch, a text, a jump): the next picture must show it.</summary>
    public static void Changed() => _changed = true;

    /// <summary>Only the interface over the scene changed (a text shown or hidden): the scene under it stands.</summary>
    public static void InterfaceChanged() => _interface = true;

    /// <summary>Something moves with the game clock: worth a picture once the clock has gone on by a display frame.</summary>
    public static void Moving() => _moving = true;

    /// <summary>Slow decor moves with the game clock: worth a picture once every <see cref="DriftStep"/> of game time.</summary>
    public static void Drifting() => _drifting = true;

    /// <summary>Whether a picture drawn now would differ from the last one drawn.</summary>
    public static bool Due => _interface || SceneDue;

    /// <summary>Whether the interface over the scene changed since the last picture.</summary>
    public static bool InterfaceDue => _interface;

    /// <summary>Whether the scene under the interface would differ from the last one drawn.</summary>
    public static bool SceneDue
    {
        get
        {
            if (_changed) return true;
            double since = Time.timeD - _drawnAt;
            double step = Time.timeScale < SlowScale ? SlowStep : MovingStep;
            return (_moving && since >= step - 1e-9) || (_drifting && since >= DriftStep - 1e-9);
        }
    }

    /// <summary>The window drew the picture: what is reported from now on is new.</summary>
    public static void Drawn()
    {
        _changed = _moving = _drifting = _interface = false;
        _drawnAt = Time.timeD;
    }

    /// <summary>Only the interface was drawn again, over the scene as it was: what moves in the scene is still owed.</summary>
    public static void InterfaceDrawn() => _interface = false;
}
