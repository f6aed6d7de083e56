using System.Globalization;
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Flows;

/// <summary>One seed and one list of moves give one game, whatever the profile holds.</summary>
public class SeedReplayTests : IDisposable
{
    readonly Log.LogCapture log = Log.Capture();

    public void Dispose() => log.Dispose();

    sealed record Run(List<Coordinate> Moves, List<string> Turns, int Score, int Round, Pcg32State Looks, List<float> Ends);

    /// <summary>
    /// Plays from the menu: the given moves, or, without them, a greedy player until the game is over.
    /// Each turn's board and status are read when the turn loop has finished with it.
    /// </summary>
    static Run Play(ulong seed, int best, AudioSetting sound, Quality quality, IReadOnlyList<Coordinate> moves = null, bool calm = false)
    {
        // The game stores every value as text.
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(GameDataManager.PP_TOP_SCORE, best.ToString(CultureInfo.InvariantCulture));
        prefs.SetString(SettingManager.PP_MUTE, ((int)sound).ToString(CultureInfo.InvariantCulture));
        prefs.SetString(SettingManager.PP_QUALITY, ((int)quality).ToString(CultureInfo.InvariantCulture));
        if (calm) prefs.SetString(Access.PP_CALM_MOTION, "True");
        using var g = new HeadlessGame(seed, prefs);
        Assert.Equal(best, GameDataManager.TopScore);
        Assert.Equal(sound, SettingManager.audioSetting);
        g.StartGame();
        var chooser = new Pcg32(99);
        var played = new List<Coordinate>();
        var turns = new List<string>();
        var ends = new List<float>();
        for (int i = 0; moves == null || i < moves.Count; i++)
        {
            if (!g.Game.IsAwaitingSwipe || i > 2000) break;
            var dir = moves?[i] ?? Greedy(g.Game, chooser);
            played.Add(dir);
            g.PlayAttempt(dir, stopAtGameOver: true);
            turns.Add(BoardText.Format(g.Game) + g.StatusLine());
            ends.Add(Time.time);
        }
        int score = g.Game.score, round = g.Game.round;
        return new Run(played, turns, score, round, Zanbrook.Engine.Random.Looks.State, ends);
    }

    static Coordinate Greedy(GameController gc, Pcg32 rng)
    {
        Coordinate[] dirs = { Coordinate.Up, Coordinate.Down, Coordinate.Left, Coordinate.Right };
        int start = rng.Range(0, 4), best = -1;
        var pick = dirs[start];
        for (int k = 0; k < 4; k++)
        {
            var d = dirs[(start + k) % 4];
            int v = MoveValue.Of(gc, d);
            if (v > best) { best = v; pick = d; }
        }
        return pick;
    }

    [Theory]
    [InlineData(1928UL)]
    [InlineData(31UL)]
    public void A_seed_and_its_moves_give_the_same_boards_on_every_profile(ulong seed)
    {
        var fresh = Play(seed, 0, AudioSetting.All, Quality.MEDIUM);
        // The game is long enough to pass a colour round and to score: on the fresh profile the first point
        // is a new best, with its voice; on a profile holding 500 it is not.
        Assert.True(fresh.Round > 20, $"round {fresh.Round}");
        Assert.InRange(fresh.Score, 1, 499);
        Assert.Contains("stuck=true", fresh.Turns[^1]);

        var variants = new[]
        {
            Play(seed, 500, AudioSetting.All, Quality.MEDIUM, fresh.Moves),
            Play(seed, 0, AudioSetting.Mute, Quality.MEDIUM, fresh.Moves),
            Play(seed, 500, AudioSetting.Mute, Quality.LOW, fresh.Moves),
            Play(seed, 0, AudioSetting.Sfx, Quality.HIGH, fresh.Moves),
        };
        foreach (var v in variants)
        {
            Assert.Equal(fresh.Turns.Count, v.Turns.Count);
            for (int t = 0; t < fresh.Turns.Count; t++) Assert.Equal(fresh.Turns[t], v.Turns[t]);
            Assert.Equal(fresh.Score, v.Score);
        }
        // The profiles did make the looks draw differently; the rules never saw it.
        Assert.NotEqual(fresh.Looks, variants[0].Looks);
    }

    /// <summary>
    /// Calm motion only takes the size out of shakes and ripples: the same moves give the same boards, each turn
    /// ends at the same game time, and even the looks draw the same numbers.
    /// </summary>
    [Fact]
    public void Calm_motion_plays_the_same_game_at_the_same_times()
    {
        var lively = Play(1928UL, 0, AudioSetting.All, Quality.HIGH);
        Assert.True(lively.Round > 20, $"round {lively.Round}");
        var calm = Play(1928UL, 0, AudioSetting.All, Quality.HIGH, lively.Moves, calm: true);
        Assert.Equal(lively.Turns, calm.Turns);
        Assert.Equal(lively.Score, calm.Score);
        Assert.Equal(lively.Ends, calm.Ends);
        Assert.Equal(lively.Looks, calm.Looks);
    }
}
