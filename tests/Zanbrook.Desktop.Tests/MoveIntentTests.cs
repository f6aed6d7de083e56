/*
 * Checks that a direction from a key, the pad, a drag or a queued move slides the cube once during
 * a turn, while outside a turn a key or pad direction goes to the focus ring. Rig joins a headless
 * game to one window input, overlay and navigator, and installs that input as the engine's static
 * backend, so two rigs cannot work side by side; the shared collection keeps these tests in
 * sequence. Each test waits for a state, has Give turn a source name into one device event, runs
 * frames to carry it through, then compares AttemptCount, input_dir or FocusedName.
 */
using System.Numerics;
using Raylib_cs;
using Zanbrook.Desktop.Ui;
using Zanbrook.Engine;
using Zanbrook.Game;

namespace Zanbrook.Desktop.Tests;

/// <summary>Keys, the pad and the pointer against the real game on the headless host, through the window's own readers.</summary>
[Collection(InProcessEngine.Name)]
public class MoveIntentTests
{
    /// <summary>The window's key answers as far as moves and the ring go.</summary>
    sealed class Keys : KeyReader.IActions
    {
        readonly FocusNavigator _nav;
        public Keys(FocusNavigator nav) { _nav = nav; }
        /// <summary>
        /// The navigator is given Time.unscaledTime here and in Rig alike, so presses and ring
        /// updates are measured on one clock.
        /// </summary>
        public void Move(MoveDirection direction) => _nav.Direction(direction, Time.unscaledTime);
        public void Step(int by) => _nav.Step(by, Time.unscaledTime);
        public void Confirm() => _nav.Press(Time.unscaledTime);
        /// <summary>
        /// The remaining actions are left empty because the tests look at directions and the ring,
        /// not at what these keys do.
        /// </summary>
        public void ToggleFullscreen() { }
        public void Back() { }
        public void Screenshot() { }
        public void Volume(int step) { }
        public void Pause() { }
        public void Other(KeyboardKey key) { }
    }

    sealed class Rig : IDisposable
    {
        public readonly HeadlessGame G = new(1928);
        public readonly WindowInput Input = new() { UseRealPointer = false };
        public readonly FocusNavigator Nav;
        readonly OverlayView _overlay;
        readonly TypedKeys _typed = new();
        readonly KeyReader _reader = new();
        readonly Keys _keys;
        readonly GamepadMapper _pad = new();
        readonly List<NavAction> _actions = new();
        /// <summary>
        /// Carried from one Pad call to the next: a button set by one change stays down in the
        /// following ones until a change clears it.
        /// </summary>
        PadState _padState = new() { Connected = true };

        public Rig()
        {
            _overlay = new OverlayView(new NativeOverlay());
            Input.Filter = _overlay;
            // Spelled out in full because Rig's own Input field hides the engine's class of that
            // name. The game already exists by now, since G is made in its field initializer.
            Zanbrook.Engine.Input.Backend = Input;
            Nav = new FocusNavigator(Input, _overlay, new WindowView());
            _keys = new Keys(Nav);
        }

        public void Type(KeyboardKey key)
        {
            // The key is typed and read in one go, so its action reaches the navigator before the
            // next Frame rather than during it.
            _typed.Type(new[] { key });
            _reader.Read(_typed, _keys);
        }

        public void Pad(Func<PadState, PadState> change)
        {
            // The list is reused, so it is emptied first; otherwise actions from an earlier call
            // could be handled a second time.
            _actions.Clear();
            _padState = change(_padState);
            _pad.Feed(_padState, _actions);
            foreach (var a in _actions) Nav.Handle(a, Time.unscaledTime);
        }

        /// <summary>One frame as the window runs it: the ring, the kept keys, then the engine.</summary>
        public void Frame()
        {
            Nav.Update(Screen.width, Screen.height, Time.unscaledTime);
            Input.Tick(Time.unscaledTime);
            _overlay.Update(1f / 30f, Screen.width, Screen.height);
            G.Step();
        }

        public bool FrameUntil(Func<bool> condition, int max)
        {
            // The condition is tested before each frame and once more after the last, so a change
            // made by frame number max still counts, and a condition that already holds costs no
            // frame. It is called repeatedly and must have no side effects.
            for (int i = 0; i < max && !condition(); i++) Frame();
            return condition();
        }

        public void Dispose() => G.Dispose();
    }

    static readonly Vector2 Middle = new(270, 403);

    /// <summary>
    /// Each row is a source name that Give must know, then the expected board direction with x to
    /// the right and y up. A diagonal drag stands for one board direction: up-right is (1, 0),
    /// up-left (0, 1), down-right (0, -1) and down-left (-1, 0).
    /// </summary>
    public static TheoryData<string, int, int> Sources => new()
    {
        { "key D", 1, 0 }, { "key W", 0, 1 }, { "key Down", 0, -1 }, { "key Left", -1, 0 },
        { "pad right", 1, 0 }, { "pad up", 0, 1 }, { "pad stick down", 0, -1 }, { "pad stick left", -1, 0 },
        { "swipe up-right", 1, 0 }, { "swipe up-left", 0, 1 }, { "swipe down-right", 0, -1 }, { "swipe down-left", -1, 0 },
        { "move left", -1, 0 },
    };

    static void Give(Rig r, string source)
    {
        float d = Screen.width * 0.06f;
        switch (source)
        {
            case "key D": r.Type(KeyboardKey.D); break;
            case "key W": r.Type(KeyboardKey.W); break;
            case "key Down": r.Type(KeyboardKey.Down); break;
            case "key Left": r.Type(KeyboardKey.Left); break;
            case "pad right": r.Pad(p => p with { DpadRight = true }); break;
            case "pad up": r.Pad(p => p with { DpadUp = true }); break;
            // The stick's y grows downwards, against the board's: 0.9 here is expected to give (0,
            // -1).
            case "pad stick down": r.Pad(p => p with { StickY = 0.9f }); break;
            case "pad stick left": r.Pad(p => p with { StickX = -0.9f }); break;
            // A finger's drag, 0.085 of the width long, in the screen's y-up pixels.
            case "swipe up-right": r.Input.QueueDrag(Middle, new Vector2(d, d)); break;
            case "swipe up-left": r.Input.QueueDrag(Middle, new Vector2(-d, d)); break;
            case "swipe down-right": r.Input.QueueDrag(Middle, new Vector2(d, -d)); break;
            case "swipe down-left": r.Input.QueueDrag(Middle, new Vector2(-d, -d)); break;
            // A replay's or a script's move.
            case "move left": r.Input.Move(MoveDirection.Left); break;
            // A row in Sources without a case here fails loudly instead of passing as a device
            // that did nothing.
            default: throw new ArgumentException(source);
        }
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void EveryDeviceDuringATurnSlidesTheCubeOnceAlongItsDirection(string source, int x, int y)
    {
        using var r = new Rig();
        r.G.StartGame();
        Assert.True(r.FrameUntil(() => r.G.Game.phase == GamePhase.Playing && r.G.Game.IsAwaitingSwipe, 600));
        // Taken once the turn is open, so the count can rise only through what Give sends next.
        int before = r.G.Game.AttemptCount;
        Give(r, source);
        Assert.True(r.FrameUntil(() => r.G.Game.AttemptCount > before, 300), source + " made no move");
        Assert.Equal(new Coordinate(x, y), r.G.Game.input_dir);
        Assert.True(r.FrameUntil(() => r.G.Game.IsAwaitingSwipe, 600));
        // Thirty more frames after the next turn opens give a repeated or leftover direction time
        // to show up as a second attempt.
        for (int i = 0; i < 30; i++) r.Frame();
        Assert.Equal(before + 1, r.G.Game.AttemptCount);
        // No focus means the direction was spent on the cube and did not also bring up the ring.
        Assert.Null(r.Nav.FocusedName);
    }

    [Fact]
    public void ADragShorterThanTheThresholdIsNoMoveAndTheTurnWaitsOn()
    {
        using var r = new Rig();
        r.G.StartGame();
        Assert.True(r.FrameUntil(() => r.G.Game.phase == GamePhase.Playing && r.G.Game.IsAwaitingSwipe, 600));
        int before = r.G.Game.AttemptCount;
        // 0.045 of the width, under the 0.05 that makes a swipe.
        float d = Screen.width * 0.045f / MathF.Sqrt(2f);
        // Both axes get 0.045 / √2, about 0.032 of the width, so the drag's length is 0.045. The
        // later one doubles each axis to about 0.064, a length of 0.09, which clears the
        // threshold.
        r.Input.QueueDrag(Middle, new Vector2(d, d));
        for (int i = 0; i < 60; i++) r.Frame();
        Assert.Equal(before, r.G.Game.AttemptCount);
        Assert.True(r.G.Game.IsAwaitingSwipe);
        // The same turn still takes a real one.
        r.Input.QueueDrag(Middle, new Vector2(d * 2, d * 2));
        Assert.True(r.FrameUntil(() => r.G.Game.AttemptCount > before, 300));
        Assert.Equal(Coordinate.Right, r.G.Game.input_dir);
    }

    [Theory]
    [InlineData("key D")]
    [InlineData("pad right")]
    public void OutsideATurnADirectionMovesTheRingAndNeverTheBoard(string source)
    {
        using var r = new Rig();
        Assert.True(r.FrameUntil(() => r.G.InMenu, 3000));
        Give(r, source);
        // Asked before any frame runs, while a pointer action made out of the press would still be
        // pending.
        Assert.False(r.Input.SyntheticActive);
        for (int i = 0; i < 10; i++)
        {
            r.Frame();
            // Looked at after every frame, since a move that lasted a single frame would be missed
            // by one check at the end.
            Assert.Equal(MoveDirection.None, Input.move);
        }
        Assert.NotNull(r.Nav.FocusedName);
        Assert.True(r.G.InMenu);

        // Paused in a game: the pause panel's buttons get the ring, the cube stays.
        r.G.StartGame();
        Assert.True(r.FrameUntil(() => r.G.Game.phase == GamePhase.Playing && r.G.Game.IsAwaitingSwipe, 600));
        int before = r.G.Game.AttemptCount;
        r.G.Game.OnPuase();
        r.Frame();
        // The second direction differs from the first because the pad still holds DpadRight:
        // asking for right again would feed the mapper an unchanged state.
        Give(r, source == "pad right" ? "pad up" : "key W");
        for (int i = 0; i < 10; i++)
        {
            r.Frame();
            Assert.Equal(MoveDirection.None, Input.move);
        }
        Assert.NotNull(r.Nav.FocusedName);
        r.G.Game.OnResume();
        // The frames after resuming would let a direction held back during the pause reach the
        // board, and the count from before the pause would then no longer match.
        for (int i = 0; i < 30; i++) r.Frame();
        Assert.Equal(before, r.G.Game.AttemptCount);
    }
}
