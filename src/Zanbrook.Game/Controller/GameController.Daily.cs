using System.Text;
using Zanbrook.Engine;

namespace Zanbrook.Game.Controller;

// Today's game: the day's seed for everyone, the first finished game of a day its result, the card at the end.
public sealed partial class GameController
{
    /// <summary>The day of the daily game being played; null in any other game.</summary>
    public DateOnly? dailyDay;
    /// <summary>What the last finished daily game showed on its card (and shares).</summary>
    public DailyResult dailyResult;
    /// <summary>Set by the card's copy button until the card closes, so that the card can say it worked.</summary>
    public bool dailyCopied;
    DateOnly? _pendingDaily;
    bool _showDailyCard;
    readonly StringBuilder _beats = new(256);
    int _swipes, _swipesAtBeat, _crushedAtBeat;

    public DateOnly Today => DailySeed.DayOf(Now());

    /// <summary>
    /// The menu's today's game: continues today's saved daily game, asks before dropping any other saved game,
    /// and otherwise starts the day's game.
    /// </summary>
    public void OnTodaysGame()
    {
        if (phase != GamePhase.Menu || isPause) return;
        if (savedGame != null)
        {
            if (savedGame.daily == Today) { OnGameStart(); return; }
            _pendingDaily = Today;
            isAskingToDropSave = true;
            isPause = true;
            return;
        }
        StartDaily(Today);
    }

    /// <summary>Starts the game of a given day from the menu, whatever is saved: the console tool's way in.</summary>
    public void StartDaily(DateOnly day)
    {
        _pendingDaily = day;
        OnGameStart();
    }

    /// <summary>At the game's start, before its first draw: a daily game takes the day's seed.</summary>
    void BeginDaily(SavedGame resuming)
    {
        _beats.Clear();
        _swipes = _swipesAtBeat = _crushedAtBeat = 0;
        dailyCopied = false;
        if (resuming != null)
        {
            dailyDay = resuming.daily;
            _beats.Append(resuming.beats);
            _swipes = _swipesAtBeat = resuming.moves.Count(c => c != Moves.Continue);
            _crushedAtBeat = resuming.bombsCrushed;
        }
        else if (_pendingDaily.HasValue)
        {
            dailyDay = _pendingDaily;
            ulong seed = DailySeed.For(dailyDay.Value);
            Zanbrook.Engine.Random.InitState(seed);
            GameSeed = seed;
        }
        else dailyDay = null;
        _pendingDaily = null;
    }

    /// <summary>A turn is over: what it did, in one digit.</summary>
    void NoteBeat()
    {
        if (_swipes <= _swipesAtBeat) return;
        _swipesAtBeat = _swipes;
        int crushed = gameBombsCrushed - _crushedAtBeat;
        _crushedAtBeat = gameBombsCrushed;
        _beats.Append(_chainThisTurn >= 2 ? '3' : _chainThisTurn == 1 ? '2' : crushed > 0 ? '1' : '0');
    }

    public string BeatsSoFar => _beats.ToString();

    /// <summary>A finished daily game: the day's result or practice, kept with its replay when records are kept.</summary>
    void EndDaily(Replay replay, int continues)
    {
        if (dailyDay == null) return;
        NoteBeat();
        var figures = new GameFigures(score, round + 20, SinceStart, gameBombsCrushed, gameCrossBombs, gameBiggestChain, continues);
        dailyResult = DailyRecord.Record(RecordFiles.Folder, dailyDay.Value, Today, figures, BeatsSoFar, replay);
        _showDailyCard = true;
        dailyDay = null;
    }

    /// <summary>Back in the menu after a daily game: its card comes up.</summary>
    void ShowDailyCardIfDue()
    {
        if (!_showDailyCard) return;
        _showDailyCard = false;
        dailyCopied = false;
        OpenRecordPanel(RecordPanel.DailyResult);
    }

    /// <summary>Where the window makes a replay into a video; null without one (the console tool, the tests).</summary>
    public static Action<string> SaveVideo { get => Statics.saveVideo; set => Statics.saveVideo = value; }

    /// <summary>The statistics panel's video button: the newest finished game's replay goes to the window's video maker.</summary>
    public void OnSaveLastGameVideo()
    {
        var last = ReplayStore.List(RecordFiles.Folder);
        SaveVideo?.Invoke(last.Count > 0 ? last[0].path : null);
    }

    public void OnCopyDailyResult()
    {
        if (dailyResult == null) return;
        dailyCopied = Clipboard.SetText(dailyResult.ShareText());
    }
}
