using System.Collections;

namespace Zanbrook.Game.Controller;

// The rules' timed events, for the console tool and the tests; nothing is kept without a log.
public sealed partial class GameController
{
    /// <summary>When set, the rules note their events in it; each attempt restarts it as its slide begins.</summary>
    public RulesEventLog rulesEvents;

    int NoteEvent(string kind, Coordinate cell, int score = -1) => rulesEvents?.Add(kind, cell, score) ?? -1;

    /// <summary>Notes an event that happens after a wait, at the frame the game's own routine for it runs.</summary>
    void NoteEventLater(float delay, string kind, Coordinate cell)
    {
        if (rulesEvents == null) return;
        PendingRulesEvents++;
        StartRoutine(NoteAfter(delay, kind, cell));
    }

    /// <summary>Events noted for later that have not landed yet: a reader waits for them before it reads the log.</summary>
    public int PendingRulesEvents { get; private set; }

    IEnumerator NoteAfter(float delay, string kind, Coordinate cell)
    {
        yield return Yielders.GetWaitForSeconds(delay);
        PendingRulesEvents--;
        NoteEvent(kind, cell);
    }
}
