#nullable enable
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Hosts;

/// <summary>
/// The whole game on the headless host: a fresh engine, the game scene, scripted pointer input,
/// a recording plug-in and an in-memory preference store. Tests, the console tool and benchmarks drive it.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly ScriptedInput Pointer = new();
    /// <summary>Records every call in front of the desktop's own answers, as the window's game gets them.</summary>
    public readonly RecordingNativePlugin Plugin;
    public bool NetworkReachable = true;
    public long Frames { get; private set; }

    public GameController Game => GameController.instance;

    public HeadlessGame(ulong seed, PreferenceStore? prefs = null, float frameTime = 1f / 30f)
    {
        GameStatics.Reset();
        Zanbrook.Engine.Random.InitState(seed);
        GameController.GameSeed = seed;
        Prefs.Current = prefs ?? new MemoryPreferenceStore();
        NativePlugin.Current = Plugin = new RecordingNativePlugin(DesktopPlatformPlugin.ForHeadless());
        Application.NetworkReachable = () => NetworkReachable;
        Input.Backend = Pointer;
        Host = new HeadlessHost(frameTime);
        SceneManager.LoadScene(GameScene.Definition());
    }

    public void Step(int frames = 1)
    {
        Host.Step(frames);
        Frames += frames;
    }

    /// <summary>Steps until the condition holds; false when it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 20000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public bool InMenu => Game.phase == GamePhase.Menu;

    /// <summary>From the menu, presses start and waits until the first turn asks for a swipe.</summary>
    public void StartGame()
    {
        if (!StepUntil(() => InMenu)) throw new InvalidOperationException("The menu never came.");
        Game.OnGameStart();
        if (!StepUntil(() => Game.IsAwaitingSwipe || Game.phase is not (GamePhase.Menu or GamePhase.Starting)))
            throw new InvalidOperationException("The first turn never came.");
    }

    /// <summary>Screen delta of a swipe towards a board direction, past the threshold.</summary>
    public static Vector2 SwipeDelta(Coordinate dir)
    {
        float d = Screen.width * 0.08f;
        if (dir == Coordinate.Right) return new Vector2(d, d);
        if (dir == Coordinate.Down) return new Vector2(d, -d);
        if (dir == Coordinate.Up) return new Vector2(-d, d);
        if (dir == Coordinate.Left) return new Vector2(-d, -d);
        throw new ArgumentException("Not a direction: " + dir);
    }

    public void QueueSwipe(Coordinate dir) =>
        Pointer.Swipe(new Vector2(Screen.width * 0.5f, Screen.height * 0.4f), SwipeDelta(dir));

    /// <summary>
    /// Performs one swipe when the turn waits for one, and steps until that attempt and what it set off are over:
    /// the next swipe is awaited, the continue is offered, or the game has ended. With <paramref name="stopAtGameOver"/>
    /// it stops as soon as the turn loop has found the player stuck, before the game-over sequence changes the board.
    /// False when no swipe was awaited.
    /// </summary>
    public bool PlayAttempt(Coordinate dir, int maxFrames = 20000, bool stopAtGameOver = false)
    {
        if (!Game.IsAwaitingSwipe) return false;
        int before = Game.AttemptCount;
        QueueSwipe(dir);
        StepUntil(() => Game.AttemptCount > before, maxFrames);
        StepUntil(() => Game.IsAwaitingSwipe || Game.phase is GamePhase.Continue or GamePhase.Menu or GamePhase.Ending
            || (stopAtGameOver && Game.phase == GamePhase.GameOver), maxFrames);
        return true;
    }

    /// <summary>Answers the continue offer, then steps until play resumes or the menu is back.</summary>
    public void AnswerContinue(bool accept, int maxFrames = 20000)
    {
        StepUntil(() => Game.phase == GamePhase.Continue && Game.continueCheck.remain < ContinueCheck.max_wait, maxFrames);
        if (Game.phase != GamePhase.Continue) return;
        if (accept) Game.continueCheck.OnContinue();
        else while (Game.continueCheck.remain > 0) Game.continueCheck.OnSkip();
        StepUntil(() => Game.IsAwaitingSwipe || InMenu, maxFrames);
    }

    /// <summary>One line of state; <paramref name="moved"/> defaults to whether the last swipe moved anything.</summary>
    public string StatusLine(bool? moved = null) =>
        $"round={Game.round} score={Game.score} moved={((moved ?? Game.LastAttemptMoved) ? "true" : "false")} stuck={(Game.CheckIsGameOver() ? "true" : "false")} hint={Game.currentHint}";

    public void Dispose()
    {
        Input.Backend = new NullInput();
        NativePlugin.Current = null;
        EngineHost.ResetAll();
        GameStatics.Reset();
    }
}
