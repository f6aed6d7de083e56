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
    /// <summary>The running game, for the tools (scripts, replays, the sound probe); null before the game scene is built.</summary>
    public GameController? Game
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
    public int ValueOfMove(Coordinate direction) => Game is { } gc ? MoveValue.Of(gc, direction) : 0;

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
