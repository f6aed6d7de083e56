using System.Numerics;
using System.Text;
using Zanbrook.Engine;

namespace Zanbrook.Game.Controller;

/// <summary>The record panels the menu opens.</summary>
public enum RecordPanel { None, Statistics, HowToPlay, DailyResult, Accessibility, Keys }

// What a game leaves behind: the save after every turn, so that closing the window loses nothing.
public sealed partial class GameController
{
    /// <summary>A saved game found at start; the menu offers to continue it.</summary>
    public SavedGame savedGame;
    /// <summary>A puzzle maker's board: every new game starts from it instead of the dealt one; null deals.</summary>
    public BoardText.Board startBoard;
    /// <summary>Set while the menu asks whether to drop the saved game for a new one.</summary>
    public bool isAskingToDropSave;
    /// <summary>The process seed, kept with saves and replays.</summary>
    public static ulong GameSeed { get => Statics.gameSeed; set => Statics.gameSeed = value; }

    readonly StringBuilder _moves = new(256);
    readonly List<float> _moveTimes = new(256);
    double _clockAtStart;
    /// <summary>This game's figures for the statistics.</summary>
    public int gameBombsCrushed, gameCrossBombs, gameBiggestChain;
    int _chainThisTurn;
    /// <summary>The replay the last finished game left, if records are kept.</summary>
    public string lastReplayPath;
    Pcg32State _startRules, _startLooks;
    SavedGame _resuming;

    public string MovesSoFar => _moves.ToString();
    public Pcg32State StartRulesState => _startRules;
    public Pcg32State StartLooksState => _startLooks;

    string SavePath => SavedGame.PathIn(RecordFiles.Folder);

    /// <summary>Looks for a save once, when the game boots; one that cannot be read is set aside there.</summary>
    void LookForSavedGame()
    {
        if (RecordFiles.Folder == null) return;
        savedGame = SavedGame.Load(RecordFiles.Folder);
        // A game that ended where its save could not be removed is over: never offered again.
        string ended = GameDataBridge.GetString(endedSaveKey, "");
        if (savedGame != null && ended.Length > 0 && savedGame.Fingerprint == ended)
        {
            savedGame = null;
            if (RecordFiles.Delete(SavePath)) GameDataBridge.SetString(endedSaveKey, "");
        }
    }

    /// <summary>The game whose save is still on disk although it ended (a read-only or failing data folder).</summary>
    public const string endedSaveKey = "ended_save";

    /// <summary>Removes the save of a game that is over, or remembers that it is over when it cannot be removed.</summary>
    void RemoveSave(string fingerprint)
    {
        // The last turn's save may still be on its way to the disk: it lands first, then goes.
        SaveWriter.Flush();
        if (!RecordFiles.Delete(SavePath)) GameDataBridge.SetString(endedSaveKey, fingerprint);
    }

    /// <summary>The menu's start: continues the saved game when there is one.</summary>
    void BeginGameRecord()
    {
        _moves.Clear();
        _moveTimes.Clear();
        isOfferingHowToPlay = false;
        gameBombsCrushed = gameCrossBombs = gameBiggestChain = _chainThisTurn = 0;
        _saveFaulted = false;
        _resuming = savedGame;
        savedGame = null;
        isAskingToDropSave = false;
        BeginDaily(_resuming);
        if (_resuming != null)
        {
            _startRules = _resuming.startRules;
            _startLooks = _resuming.startLooks;
            _moves.Append(_resuming.moves);
            _moveTimes.AddRange(_resuming.times);
            gameBombsCrushed = _resuming.bombsCrushed;
            gameCrossBombs = _resuming.crossBombs;
            gameBiggestChain = _resuming.biggestChain;
            _clockAtStart = Time.timeAsDouble - _resuming.playSeconds;
            GameSeed = _resuming.seed;
            gameStartTime = Now() - TimeSpan.FromSeconds(_resuming.playSeconds);
        }
        else
        {
            // The ended game's save is forgotten once it is gone, so that this game's own save is offered.
            if (RecordFiles.Folder != null && GameDataBridge.GetString(endedSaveKey, "").Length > 0 && RecordFiles.Delete(SavePath))
                GameDataBridge.SetString(endedSaveKey, "");
            _clockAtStart = Time.timeAsDouble;
            _startRules = Zanbrook.Engine.Random.Rules.State;
            _startLooks = Zanbrook.Engine.Random.Looks.State;
        }
    }

    bool IsResuming => _resuming != null;

    /// <summary>Set when this game's save could not be applied or written: the game was dropped, its file left alone.</summary>
    bool _saveFaulted;

    /// <summary>A fault in the records must never stop the game's loop: the game goes, the menu comes back.</summary>
    void DropGame(string what, Exception e)
    {
        Log.Error($"The game was dropped and the menu is back: its save could not be {what} ({e.GetType().Name}: {e.Message}).");
        if (Log.Debug) Log.Exception(e);
        _saveFaulted = true;
        isGiveUpGame = true;
    }

    void ApplySavedGameOrDrop()
    {
        try { ApplySavedGame(); }
        catch (Exception e)
        {
            _resuming = null;
            DropGame("applied", e);
            if (RecordFiles.Folder != null && File.Exists(SavePath)) RecordFiles.SetAside(SavePath, "it could not be continued");
        }
    }

    /// <summary>Puts the saved board, score and HUD back at once, in place of the first spawns.</summary>
    void ApplySavedGame()
    {
        var s = _resuming;
        _resuming = null;
        BoardText.Load(this, BoardText.Parse(s.board, gameSize));
        score = s.score;
        round = s.round;
        lastColorRound = s.lastColorRound;
        lastScoreLevel = s.lastScoreLevel;
        reviveTime = s.reviveTime;
        isHighScore = s.isHighScore;
        scoreText.SetTextInstant(score > 0 ? score.ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
        SetHint(s.hint);
        fullBombHint.localPosition = new Vector3(fullBombHint.localPosition.X, (Math.Abs(round + 20) % 20) - 20.15f, fullBombHint.localPosition.Z);
        lightChanger.hue = s.hue;
        lightChanger.lightChangerPropIndex = Math.Clamp(s.lightProp, 0, Math.Max(0, lightChanger.lightChangerProps.Count - 1));
        if (isHighScore)
        {
            UpdateSceneVFX();
            highScorePar?.Play();
        }
        // The player faces the way it last went.
        for (int i = s.moves.Length - 1; i >= 0; i--)
            if (s.moves[i] != Moves.Continue) { player.PlayRotateAnimation(Moves.Direction(s.moves[i])); break; }
        Zanbrook.Engine.Random.Rules.State = s.rulesState;
        Zanbrook.Engine.Random.Looks.State = s.looksState;
    }

    float SinceStart => (float)Math.Max(0, Time.timeAsDouble - _clockAtStart);

    /// <summary>Game-clock seconds since this game began, counting what a continued game had played.</summary>
    public double SecondsSinceStart => SinceStart;

    /// <summary>A line shown over the game while a replay plays (or why it cannot); null for none.</summary>
    public string replayCaption;

    void NoteMove(Coordinate dir)
    {
        _swipes++;
        _moves.Append(Moves.Letter(dir));
        _moveTimes.Add(SinceStart);
    }

    void NoteContinue()
    {
        _moves.Append(Moves.Continue);
        _moveTimes.Add(SinceStart);
    }

    void NoteBombsCrushed(int n) => gameBombsCrushed += n;

    /// <summary>A cross bomb goes off; those of one turn count as one chain.</summary>
    void NoteCrossBombOff()
    {
        gameCrossBombs++;
        _chainThisTurn++;
        if (_chainThisTurn > gameBiggestChain) gameBiggestChain = _chainThisTurn;
    }

    public IReadOnlyList<float> MoveTimes => _moveTimes;

    /// <summary>The game as it stands between turns.</summary>
    public SavedGame CurrentSave() => new()
    {
        board = BoardText.Format(this),
        score = score,
        round = round,
        lastColorRound = lastColorRound,
        lastScoreLevel = lastScoreLevel,
        reviveTime = reviveTime,
        hint = currentHint,
        isHighScore = isHighScore,
        hue = lightChanger.hue,
        lightProp = lightChanger.lightChangerPropIndex,
        rulesState = Zanbrook.Engine.Random.Rules.State,
        looksState = Zanbrook.Engine.Random.Looks.State,
        startRules = _startRules,
        startLooks = _startLooks,
        seed = GameSeed,
        moves = _moves.ToString(),
        times = _moveTimes.ToArray(),
        playSeconds = SinceStart,
        bombsCrushed = gameBombsCrushed,
        crossBombs = gameCrossBombs,
        biggestChain = gameBiggestChain,
        daily = dailyDay,
        beats = BeatsSoFar,
    };

    /// <summary>Called when a turn is over and the next swipe is awaited.</summary>
    void SaveTurn()
    {
        NoteBeat();
        _chainThisTurn = 0;
        if (RecordFiles.Folder == null) return;
        byte[] json;
        try { json = CurrentSave().ToJson(); }
        catch (Exception e)
        {
            // The last turn's save stays on disk as it was: it is readable, and the next start offers it.
            DropGame("written", e);
            return;
        }
        // Written off the frame: the turn never waits for the disk.
        SaveWriter.Write(SavePath, json);
    }

    /// <summary>A game that ended, recorded or given up, leaves no save behind.</summary>
    void EndGameRecord(bool givenUp)
    {
        if (RecordFiles.Folder == null)
        {
            if (!givenUp) EndDaily(null, 0);
            dailyDay = null;
            return;
        }
        if (_saveFaulted) { dailyDay = null; return; }
        RemoveSave(SavedGame.Identify(_startRules, _startLooks, GameSeed));
        if (givenUp) { dailyDay = null; return; }
        if (OffersHowToPlay && !GameDataBridge.GetBool(howToPlayOfferedKey, false))
        {
            GameDataBridge.SetBool(howToPlayOfferedKey, true);
            isOfferingHowToPlay = true;
        }
        var moves = _moves.ToString();
        int continues = moves.Count(c => c == Moves.Continue);
        var replay = new Replay
        {
            seed = GameSeed, startRules = _startRules, startLooks = _startLooks, moves = moves, times = new List<float>(_moveTimes),
            score = score, rounds = round + 20, date = DateTime.UtcNow,
        };
        lastReplayPath = ReplayStore.Add(RecordFiles.Folder, replay);
        PlayStats.Record(RecordFiles.Folder, new GameFigures(score, round + 20, SinceStart, gameBombsCrushed, gameCrossBombs, gameBiggestChain, continues));
        EndDaily(replay, continues);
    }

    // Menu: with a save, start continues it; a new game asks first.
    public void OnNewGame()
    {
        _pendingDaily = null;
        if (savedGame == null) { OnGameStart(); return; }
        // Asking is a panel over the menu: the back key closes it as it closes the options.
        isAskingToDropSave = true;
        isPause = true;
    }

    public void OnDropSaveAndStart()
    {
        var dropped = savedGame;
        savedGame = null;
        isAskingToDropSave = false;
        isPause = false;
        if (dropped != null) RemoveSave(dropped.Fingerprint);
        else SaveWriter.Delete(SavePath);
        OnGameStart();
    }

    public RecordPanel openRecordPanel;

    public const string howToPlayOfferedKey = "howtoplay_offered";
    /// <summary>After the first finished game the menu offers how to play, once.</summary>
    public bool isOfferingHowToPlay;
    /// <summary>Off for scripted runs, which must look the same each time they run on one profile.</summary>
    public static bool OffersHowToPlay { get => Statics.offersHowToPlay; set => Statics.offersHowToPlay = value; }

    public void OnStatistics() => OpenRecordPanel(RecordPanel.Statistics);
    public void OnHowToPlay()
    {
        isOfferingHowToPlay = false;
        OpenRecordPanel(RecordPanel.HowToPlay);
    }

    void OpenRecordPanel(RecordPanel which)
    {
        if (phase != GamePhase.Menu) return;
        openRecordPanel = which;
        isPause = true;
    }

    public void OnCloseRecordPanel()
    {
        openRecordPanel = RecordPanel.None;
        isPause = false;
    }

    /// <summary>The options' accessibility button: its page lies over the options, which stay open under it.</summary>
    public void OnAccessibility()
    {
        if (phase == GamePhase.Menu && isPause) openRecordPanel = RecordPanel.Accessibility;
    }

    public void OnCloseAccessibility()
    {
        if (openRecordPanel == RecordPanel.Accessibility) openRecordPanel = RecordPanel.None;
    }

    /// <summary>The accessibility page's keys row: its page lies over it and goes back to it.</summary>
    public void OnKeys()
    {
        if (phase == GamePhase.Menu && isPause && openRecordPanel == RecordPanel.Accessibility) openRecordPanel = RecordPanel.Keys;
    }

    public void OnCloseKeys()
    {
        if (openRecordPanel == RecordPanel.Keys) openRecordPanel = RecordPanel.Accessibility;
    }

    public void OnKeepSave() { isAskingToDropSave = false; isPause = false; _pendingDaily = null; }
}
