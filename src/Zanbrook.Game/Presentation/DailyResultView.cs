/*
 * The card polls the controller each update and rewrites its texts only when the result object or
 * the copied flag differs from what it last showed.
 */
using System.Globalization;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>Fills the daily game's card from the game's last daily result.</summary>
public sealed class DailyResultView : Component
{
    public UIText title, date, score, figures, streak, note;
    DailyResult _shown;
    bool _copied;

    /// <summary>
    /// Forgetting the shown result forces a refill as the card appears, without waiting for the
    /// next update.
    /// </summary>
    protected override void OnEnable() { _shown = null; Update(); }

    protected override void Update()
    {
        var gc = GameController.instance;
        var r = gc?.dailyResult;
        // Results are compared by reference, so changing fields of the result already shown does
        // not refresh the card; a new object does.
        if (r == null || (ReferenceEquals(r, _shown) && _copied == gc.dailyCopied)) return;
        _shown = r;
        _copied = gc.dailyCopied;
        var inv = CultureInfo.InvariantCulture;
        title.text = r.practice ? "Practice" : "Today's game";
        date.text = r.day.ToString("dddd d MMMM yyyy", inv);
        score.text = r.score.ToString(inv);
        figures.text = string.Format(inv, "{0} rounds \u00B7 biggest chain {1}", r.rounds, r.biggestChain);
        streak.text = string.Format(inv, "Streak {0} \u00B7 longest {1}", Days(r.streak), Days(r.longestStreak));
        // The copied notice wins over both other notes, in practice too.
        note.text = _copied ? "Copied to the clipboard"
            : r.practice ? string.Format(inv, "Practice: the day's result stays {0}", r.dayScore) : "Come back tomorrow for a new one";
    }

    static string Days(int n) => n == 1 ? "1 day" : n.ToString(CultureInfo.InvariantCulture) + " days";
}
