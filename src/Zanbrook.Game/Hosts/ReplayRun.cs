#nullable enable
using Zanbrook.Engine;

namespace Zanbrook.Game.Hosts;

/// <summary>Plays a replay on the headless host, turn by turn, as the console tool and the tests do.</summary>
public static class ReplayRun
{
    /// <summary>From the menu: both generators put where the game began, then start.</summary>
    public static void Begin(HeadlessGame g, Replay r)
    {
        if (!g.StepUntil(() => g.InMenu)) throw new InvalidOperationException("The menu never came.");
        Zanbrook.Engine.Random.Rules.State = r.startRules;
        Zanbrook.Engine.Random.Looks.State = r.startLooks;
        GameController.GameSeed = r.seed;
        g.StartGame();
    }

    /// <summary>
    /// Plays every move, calling <paramref name="turn"/> after each slide (before a game-over sequence changes
    /// the board), and the game through to the menu. Returns the final score, or -1 when the moves did not fit
    /// the game (a move where no swipe was awaited, a continue where none was offered).
    /// </summary>
    public static int Play(HeadlessGame g, Replay r, Action<int>? turn = null)
    {
        Begin(g, r);
        return PlayMoves(g, r.moves, turn);
    }

    /// <summary>The moves of a game that has started, as <see cref="Play"/> plays them.</summary>
    public static int PlayMoves(HeadlessGame g, string moves, Action<int>? turn = null)
    {
        for (int i = 0; i < moves.Length; i++)
        {
            char c = moves[i];
            if (c == Moves.Continue)
            {
                g.StepUntil(() => g.Game.phase is GamePhase.Continue or GamePhase.Ending or GamePhase.Menu || g.Game.IsAwaitingSwipe);
                if (g.Game.phase != GamePhase.Continue) return -1;
                g.AnswerContinue(true);
                if (!g.Game.IsAwaitingSwipe) return -1;
                continue;
            }
            if (!g.Game.IsAwaitingSwipe) return -1;
            // A bump changes nothing and is not kept; every kept letter moved something.
            g.PlayAttempt(Moves.Direction(c), stopAtGameOver: true);
            turn?.Invoke(i);
            if (!g.Game.LastAttemptMoved) return -1;
        }
        if (g.Game.IsAwaitingSwipe) return -1; // the game had not ended there
        g.StepUntil(() => g.Game.phase is GamePhase.Continue or GamePhase.Ending or GamePhase.Menu);
        if (g.Game.phase == GamePhase.Continue) g.AnswerContinue(false);
        g.StepUntil(() => g.InMenu);
        return GameController.LastScore;
    }
}
