#nullable enable
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Window;

/// <summary>
/// The one door between the window and the game: what the window reads of the running game, and the few requests
/// it makes. It looks the live game up on every read, so that it stays true across scene loads; with no game yet
/// (the splash, a test screen) it answers as a game at boot would.
/// </summary>
public sealed class WindowView
{
    /// <summary>The running game; null before the game scene is built. The window reads it only through the members below.</summary>
    GameController? Game
    {
        get
        {
            var gc = GameController.instance;
            return EngineObject.IsAlive(gc) ? gc : null;
        }
    }

    static SettingManager? Settings
    {
        get
        {
            var s = SettingManager.instance;
            return EngineObject.IsAlive(s) ? s : null;
        }
    }

    public GamePhase Phase => Game?.phase ?? GamePhase.Boot;
    public bool Paused => Game?.isPause ?? false;
    /// <summary>A game is in progress (from the deal to its end), paused or not.</summary>
    public bool InGame => Game?.isGaming ?? false;

    /// <summary>How much of the continue offer's time is left, 0..1; below zero when the game has no offer to make.</summary>
    public float ContinueLeft
    {
        get
        {
            var cc = Game?.continueCheck;
            return cc != null ? Math.Clamp(cc.remain / ContinueCheck.max_wait, 0f, 1f) : -1f;
        }
    }

    /// <summary>Where the table stands and how many cells a side has; false until the board is built.</summary>
    public bool TryTable(out Vector3 centre, out int size)
    {
        var gc = Game;
        if (gc == null || gc.table == null) { centre = default; size = 0; return false; }
        centre = gc.table.position;
        size = gc.gameSize;
        return true;
    }

    /// <summary>The camera's two resting places, the title's and the game's, between which it glides.</summary>
    public bool TryCameraStops(out Vector3 title, out Vector3 game)
    {
        var ui = Game?.uiManager;
        if (ui == null) { title = game = default; return false; }
        title = ui.camTitlePos;
        game = ui.camGamePos;
        return true;
    }

    /// <summary>A game scene stands (from the menu on); before it, and on a test screen, every read answers as at boot.</summary>
    public bool HasGame => Game != null;

    /// <summary>The turn waits for a move; asking also tells the input whether a swipe is listened for, as the turn does.</summary>
    public bool AwaitingSwipe => Game?.IsAwaitingSwipe ?? false;

    /// <summary>The game ended by giving it up.</summary>
    public bool GaveUp => Game?.isGiveUpGame ?? false;

    // What the scripts, the capture and the simple player read of the rules.
    public int Round => Game?.round ?? 0;
    public int Score => Game?.score ?? 0;

    /// <summary>Turns tried so far, moved or not.</summary>
    public int AttemptCount => Game?.AttemptCount ?? 0;

    /// <summary>The board in the game's text notation, top row first; empty with no game.</summary>
    public string BoardNotation => Game is { } gc ? BoardText.Format(gc) : "";

    /// <summary>What a move in that direction would be worth to the simple player (bombs crushed first, then any slide).</summary>
    public int ValueOfMove(MoveDirection move) => Game is { } gc ? MoveValue.Of(gc, Coordinate.Of(move)) : 0;

    /// <summary>The waiting cross bombs, and whether a bonus block stands on the board.</summary>
    public void CountSpecialPieces(out int crossBombs, out bool bonus)
    {
        crossBombs = 0;
        bonus = false;
        if (Game is not { } gc) return;
        foreach (var c in gc.allCube)
        {
            if (c is CrossBomb) crossBombs++;
            else if (c is Block b && b.isBonus) bonus = true;
        }
    }

    /// <summary>
    /// Each piece with its kind (player, block, bonus, bomb, crossbomb): the player first, then every piece on the
    /// board that shows.
    /// </summary>
    public void Pieces(List<(string Kind, Transform At)> into)
    {
        if (Game is not { } gc) return;
        if (gc.player != null) into.Add(("player", gc.player.transform));
        foreach (var cube in gc.allCube)
        {
            string? kind = cube switch
            {
                Block b => b.isBonus ? "bonus" : "block",
                CrossBomb => "crossbomb",
                Bomb => "bomb",
                _ => null,
            };
            if (kind != null && cube.gameObject.activeInHierarchy) into.Add((kind, cube.transform));
        }
    }

    /// <summary>How much larger the player wants every interface text (1, 1.25 or 1.5).</summary>
    public static float TextScale => Access.TextScale;

    /// <summary>The accessibility page's options by the scripts' name, each with its values separated by '|'.</summary>
    public static IReadOnlyDictionary<string, string> AccessOptions => Access.Options;

    /// <summary>Stores an accessibility option as pressing its row would; false with why when the name or value is unknown.</summary>
    public static bool TrySetAccessOption(string name, string value, out string error) => Access.TrySet(name, value, out error);

    /// <summary>The splash's logo animation is playing.</summary>
    public static bool LogoPlaying
    {
        get
        {
            var logo = World.FindObjectOfType<Logo>();
            return logo != null && logo._animation != null && logo._animation.isPlaying;
        }
    }

    /// <summary>Opens the rate prompt as the game does after a new best.</summary>
    public void ShowRatePrompt() => Game?.OnRateUs();

    /// <summary>Opens the local leaderboard as its button does.</summary>
    public void ShowLeaderboard() => Game?.OnLeaderboard();

    // What the replay viewer reads and asks of the game.

    /// <summary>The line the game shows over itself while a replay plays; null for none.</summary>
    public void ShowReplayCaption(string? text)
    {
        if (Game is { } gc) gc.replayCaption = text;
    }

    /// <summary>Starts a game from the menu on this seed, as the play area does; the generators are set beforehand.</summary>
    public void StartGame(ulong seed)
    {
        if (Game is not { } gc) return;
        GameController.GameSeed = seed;
        gc.OnGameStart();
    }

    /// <summary>Game-clock seconds since the game in progress started, as its moves are timed.</summary>
    public double SecondsSinceStart => Game?.SecondsSinceStart ?? 0;

    /// <summary>The continue offer is counting down and can still be answered.</summary>
    public bool ContinueOpen => Game is { } gc && gc.phase == GamePhase.Continue && gc.continueCheck.remain < ContinueCheck.max_wait;

    public void TakeContinue() => Game?.continueCheck.OnContinue();
    public void SkipContinue() => Game?.continueCheck.OnSkip();

    /// <summary>The score of the game that ended last.</summary>
    public static int LastScore => GameController.LastScore;

    // What the sound probe reads: the music's group, its two tracks and the pause's low-pass filters.
    public AudioMixerGroup? MusicGroup => Game?.musicMixerGroup;
    public AudioSource? TitleMusic => Game?.titleMusicSource;
    public AudioSource? GameMusic => Game?.gameMusicSource;
    public AudioLowPassFilter[] LowPassFilters => Game?.lowPassFilters ?? Array.Empty<AudioLowPassFilter>();

    /// <summary>With a starting board, the game that is about to be dealt starts from it instead; the window asks every frame.</summary>
    public void PlaceBoard(StartingBoard? board)
    {
        if (board != null && Game is { } gc) gc.startBoard ??= board.Board;
    }

    /// <summary>The settings exist once the game scene is built: before that the window's requests wait.</summary>
    public bool SettingsReady => Settings != null;

    /// <summary>The stored quality level in lower case, or null before the settings exist.</summary>
    public string? QualityName => Settings?.quality.ToString().ToLowerInvariant();

    /// <summary>A shader the window needs failed: the low level, which does without it.</summary>
    public void FallBackToLowQuality() => Settings?.OnLowQuality();

    public void SetQuality(Quality level) => Settings?.OnChangeQuality(level);

    /// <summary>The volume keys: a tenth down or up.</summary>
    public void StepVolume(int steps) => Settings?.OnVolumeStep(steps);
}
