/*
 * Loads the stored play statistics and daily results and writes them into the texts, bars and day
 * cells of a panel. Enabling the component runs Refresh, which fills the figures and the score
 * chart and then hands over to RefreshDaily for the day squares and their caption. Both read their
 * record afresh on each run and keep it in a property, so a change in the stored data shows only
 * after another Refresh.
 */
using System.Globalization;
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>Fills the statistics panel from the stored record each time it opens.</summary>
public sealed class StatisticsView : Component
{
    public UIText[] values;
    public RectTransform[] bars;
    public UIText[] barScores;
    public UIText empty;
    public float chartHeight = 120f;
    public UIText dailyCaption;
    public UIImage[] dailyCells;

    static readonly Color Played = new(1f, 0.827f, 0.353f, 0.95f), NotPlayed = new(1, 1, 1, 0.1f);

    /// <summary>What the panel shows now; tests read it.</summary>
    public PlayStats shown { get; private set; }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var s = RecordFiles.Folder != null ? PlayStats.Load(RecordFiles.Folder) : new PlayStats();
        shown = s;
        var inv = CultureInfo.InvariantCulture;
        // The order here is the order of the values array; the loop below stops at the shorter of
        // the two.
        string[] text =
        {
            s.games.ToString(inv),
            s.best.ToString(inv),
            s.average.ToString("0.0", inv),
            Duration(s.totalSeconds),
            s.longestRounds.ToString(inv) + " rounds",
            s.bombsCrushed.ToString(inv),
            s.crossBombs.ToString(inv),
            s.biggestChain.ToString(inv),
            s.continues.ToString(inv),
        };
        for (int i = 0; i < values.Length && i < text.Length; i++) values[i].text = text[i];

        // At least 1, so that an empty list or all-zero scores cannot divide by zero below.
        int max = Math.Max(1, s.last.Count == 0 ? 1 : s.last.Max());
        for (int i = 0; i < bars.Length; i++)
        {
            // Oldest on the left, the last game on the right.
            int k = i - (bars.Length - s.last.Count);
            bool has = k >= 0;
            int score = has ? s.last[k] : 0;
            // Scaled to the best score in the list: at height 120, 50 out of 200 gives 30. A score
            // of 0 still gets a bar 4 high.
            float h = has ? MathF.Max(4f, chartHeight * score / max) : 0f;
            var p = bars[i].anchoredPosition;
            bars[i].size = new Vector2(bars[i].size.X, h);
            bars[i].anchoredPosition = new Vector2(p.X, h * 0.5f);
            bars[i].gameObject.SetActive(has);
            barScores[i].text = has ? score.ToString(inv) : "";
            var sp = barScores[i].GetComponent<RectTransform>();
            sp.anchoredPosition = new Vector2(sp.anchoredPosition.X, h + 12f);
        }
        if (empty != null) empty.gameObject.SetActive(s.games == 0);
        RefreshDaily();
    }

    /// <summary>The last two weeks of today's games: a lit square for each day with a result, today on the right.</summary>
    void RefreshDaily()
    {
        if (dailyCells == null) return;
        var d = DailyRecord.Load(RecordFiles.Folder);
        shownDaily = d;
        var today = GameController.instance != null ? GameController.instance.Today : DailySeed.DayOf(DateTime.UtcNow);
        for (int i = 0; i < dailyCells.Length; i++)
        {
            // With 14 cells, cell 0 is 13 days ago and the last cell is today.
            var day = today.AddDays(i - (dailyCells.Length - 1));
            dailyCells[i].color = d.days.ContainsKey(day) ? Played : NotPlayed;
        }
        if (dailyCaption != null)
        {
            var inv = CultureInfo.InvariantCulture;
            int played = 0;
            for (int i = 0; i < dailyCells.Length; i++) if (d.days.ContainsKey(today.AddDays(-i))) played++;
            dailyCaption.text = string.Format(inv, "Today's game, last 14 days: {0} · streak {1} · best {2}",
                played, d.CurrentStreak(today), d.LongestStreak());
        }
    }

    /// <summary>The daily record the panel shows now; tests read it.</summary>
    public DailyRecord shownDaily { get; private set; }

    public static string Duration(double seconds)
    {
        // Negative input counts as zero. Whole hours come from TotalHours, so they run past a day:
        // 90000 seconds gives "25h 00m", and 125 gives "2m 05s".
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        var inv = CultureInfo.InvariantCulture;
        if (t.TotalHours >= 1) return string.Format(inv, "{0}h {1:00}m", (int)t.TotalHours, t.Minutes);
        return string.Format(inv, "{0}m {1:00}s", (int)t.TotalMinutes, t.Seconds);
    }
}
