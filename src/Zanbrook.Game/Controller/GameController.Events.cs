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
        StartRoutine(NoteAfter(delay, kind, cell));
    }

    IEnumerator NoteAfter(float delay, string kind, Coordinate cell)
    {
        yield return Yielders.GetWaitForSeconds(delay);
        NoteEvent(kind, cell);
    }
}
