/*
 * Checks what is stored when games finish: replays, the list of replays that are kept, and the
 * running statistics. The main test plays three games with PlayOne, which counts crushed bombs and
 * explosions from the rules' event lines, so the stored totals are compared with a separate count.
 * It then runs each stored replay on a fresh host and expects the same score. The other tests
 * write replays or statistics straight into the temporary folder, without a game. Dispose clears
 * the shared folder setting and deletes that folder.
 */
using System.Text;
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests.Flows;

/// <summary>What finished games leave: a replay that plays to the same score, and statistics that add up.</summary>
public class RecordsFlowTests : IDisposable
{
    readonly Log.LogCapture log = Log.Capture();
    readonly string folder = Path.Combine(Path.GetTempPath(), "zanbrook-records-" + Guid.NewGuid().ToString("N"));

    public RecordsFlowTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        log.Dispose();
        RecordFiles.Folder = null;
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// One game as counted from outside. BiggestChain is the largest number of explosions found in
    /// a single count, and Replay is the path of the stored replay.
    /// </summary>
    sealed record Played(int Score, int Crushed, int Explosions, int BiggestChain, int Continues, string Replay);

    /// <summary>Plays one game to its end, counting from the rules' own event lines, not from the game's counters.</summary>
    static Played PlayOne(HeadlessGame g, Pcg32 rng, bool acceptContinue)
    {
        // Attached before the game starts, so the event lines cover it from the opening on.
        var events = new RulesEventLog();
        g.Game.rulesEvents = events;
        g.StartGame();
        int crushed = 0, explosions = 0, chain = 0, continues = 0;
        // Adds up the lines written since the last call and then clears them, so how often it is
        // called decides what makes one chain. Counts of 1, 3 and 2 explosions give 6 in all and a
        // biggest chain of 3.
        void Count()
        {
            var lines = events.Lines().ToList();
            crushed += lines.Count(l => l.Contains(" crush-bomb "));
            int e = lines.Count(l => l.Contains(" explode "));
            explosions += e;
            chain = Math.Max(chain, e);
            // Without this the next count would add the same lines again and the chain would grow
            // across turns.
            events.Restart();
        }
        while (true)
        {
            if (g.Game.IsAwaitingSwipe)
            {
                g.PlayAttempt(GreedyPlayer.Move(g.Game, rng));
                // A crushed bomb can pop after the next swipe is awaited: let every pop land before counting.
                g.Step(20);
                // If the turn ended the game, its lines are left for the count at the offer or
                // after the loop, so that the sweep falls into the same chain as the turn.
                if (g.Game.IsAwaitingSwipe) Count();
                continue;
            }
            // Between swipes the game can stop at an offer, reach the menu or await the next
            // swipe; the loop then handles whichever came.
            g.StepUntil(() => g.Game.phase is GamePhase.Continue or GamePhase.Menu || g.Game.IsAwaitingSwipe);
            if (g.Game.phase == GamePhase.Continue)
            {
                // The sweep at a game over belongs to the turn that ended it.
                Count();
                bool take = acceptContinue;
                g.AnswerContinue(take);
                // A continue counts only if play really resumed. The revive's explosions are
                // counted on their own here, or they would be added to the next turn's chain.
                if (take && g.Game.IsAwaitingSwipe) { continues++; Count(); }
                continue;
            }
            if (g.InMenu) break;
        }
        // Picks up the last turn of a game that went to the menu without an offer. After a
        // declined offer it adds only what was logged since.
        Count();
        return new Played(GameController.LastScore, crushed, explosions, chain, continues, g.Game.lastReplayPath);
    }

    [Fact]
    public void Replays_play_to_their_score_and_the_statistics_add_up_the_games()
    {
        var played = new List<Played>();
        using (var g = new HeadlessGame(1928))
        {
            RecordFiles.Folder = folder;
            // One generator serves all three games, so with both seeds fixed the run repeats
            // exactly.
            var rng = new Pcg32(11);
            played.Add(PlayOne(g, rng, acceptContinue: true));
            played.Add(PlayOne(g, rng, acceptContinue: false));
            played.Add(PlayOne(g, rng, acceptContinue: true));
        }
        // These checks guard the test itself: without a continue and an explosion among the games,
        // the sums below would compare zeros. A rule change that alters how these seeds play may
        // call for other seeds.
        Assert.Contains(played, p => p.Continues == 1);
        Assert.Contains(played, p => p.Explosions > 0);
        Assert.All(played, p => Assert.True(p.Score > 0));

        var stats = PlayStats.Load(folder);
        Assert.Equal(3, stats.games);
        Assert.Equal(played.Sum(p => p.Score), stats.totalScore);
        Assert.Equal(played.Max(p => p.Score), stats.best);
        // Compares in order, so the stored last scores must run from the oldest game to the
        // newest.
        Assert.Equal(played.Select(p => p.Score), stats.last);
        Assert.Equal(played.Sum(p => p.Crushed), stats.bombsCrushed);
        Assert.Equal(played.Sum(p => p.Explosions), stats.crossBombs);
        Assert.Equal(played.Max(p => p.BiggestChain), stats.biggestChain);
        Assert.Equal(played.Sum(p => p.Continues), stats.continues);
        Assert.True(stats.totalSeconds > 10 && stats.longestRounds > 20, $"{stats.totalSeconds} s, {stats.longestRounds} rounds");

        // Each replay, in a process started from another seed, plays to the score its game ended with.
        Assert.Equal(3, ReplayStore.List(folder).Count);
        foreach (var p in played)
        {
            var replay = Replay.ReadFile(p.Replay, out var problem);
            // An unreadable file gives null, and the reason is shown as the failure message.
            Assert.True(replay != null, problem);
            Assert.Equal(p.Score, replay.score);
            // This seed differs from the 1928 the games were played with, so an equal score means
            // that the replay brings its own random state.
            using var again = new HeadlessGame(777);
            Assert.Equal(p.Score, ReplayRun.Play(again, replay));
        }
    }

    [Fact]
    public void Replays_keep_the_last_fifty_and_the_best_ten()
    {
        var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // 70 games: the scores of the first twenty are the best of all.
        for (int i = 0; i < 70; i++)
            ReplayStore.Add(folder, new Replay { score = i < 20 ? 1000 + i : i, date = start.AddMinutes(i), startRules = new(1, 3), startLooks = new(1, 5) });
        var kept = ReplayStore.List(folder);
        // Games 20 to 69 are the last fifty, with scores 20 to 69, and the best ten lie outside
        // them, so the two groups do not overlap. Best games that were also recent would make the
        // total smaller.
        Assert.Equal(50 + 10, kept.Count);
        // The list starts with the newest game, the one 69 minutes after the start.
        Assert.Equal(start.AddMinutes(69), kept[0].when);
        // The ten best of the first twenty stay; the other ten of them go.
        var old = kept.Where(k => k.when < start.AddMinutes(20)).Select(k => k.score).OrderBy(x => x).ToList();
        // Range takes a start and a count: 1010 to 1019, the scores of games 10 to 19.
        Assert.Equal(Enumerable.Range(1010, 10), old);
    }

    [Fact]
    public void A_replay_of_other_rules_says_so()
    {
        var path = Path.Combine(folder, "other.json");
        // One above the current rules number. The file must still be readable, with the mismatch
        // reported by the replay itself and not as a read failure.
        var r = new Replay { rules = GameVersion.Rules + 1, moves = "RRUL", score = 5, date = DateTime.UtcNow };
        File.WriteAllBytes(path, r.ToJson());
        var read = Replay.ReadFile(path, out _);
        Assert.False(read.SameRules);
        Assert.Contains("would play a different game", read.OtherRulesMessage);
    }

    /// <summary>
    /// Each row is a label and the text of a statistics file. The first rows are broken as JSON,
    /// type or size; the later ones parse but contradict themselves, such as a total of 500 from
    /// two games whose best is 10. The rows that use Replace depend on the exact spacing ToJson
    /// writes: if that changed, nothing would be replaced and the row would hold ordinary
    /// statistics.
    /// </summary>
    public static TheoryData<string, string> HostileStats => new()
    {
        { "not json", "{ games: 3" },
        { "wrong type", "{\"games\": \"three\"}" },
        { "null", "null" },
        { "negative", Encoding.UTF8.GetString(new PlayStats { games = -1 }.ToJson()) },
        { "not scores", Encoding.UTF8.GetString(new PlayStats { games = 1 }.ToJson()).Replace("\"last\": []", "\"last\": [\"x\"]") },
        { "huge", new string(' ', RecordFiles.MaxBytes + 1) + "{}" },
        { "games at the top of int", Stats(new PlayStats { games = int.MaxValue }) },
        { "a best beyond any game", Stats(new PlayStats { games = 1, best = int.MaxValue, totalScore = int.MaxValue }) },
        { "a last score above the best", Stats(new PlayStats { games = 2, best = 10, totalScore = 20, last = { 10, 50 } }) },
        { "a total above every game at its best", Stats(new PlayStats { games = 2, best = 10, totalScore = 500 }) },
        { "play time of 1e300 s", Stats(new PlayStats { games = 1 }).Replace("\"totalSeconds\": 0", "\"totalSeconds\": 1e300") },
        { "more continues than games", Stats(new PlayStats { games = 1, continues = 2 }) },
        { "a chain longer than the cross bombs", Stats(new PlayStats { games = 1, biggestChain = 4, crossBombs = 1 }) },
    };

    static string Stats(PlayStats s) => Encoding.UTF8.GetString(s.ToJson());

    [Theory]
    [MemberData(nameof(HostileStats))]
    public void Statistics_that_cannot_be_read_are_set_aside_and_counting_starts_again(string what, string text)
    {
        var path = PlayStats.PathIn(folder);
        File.WriteAllText(path, text);
        // Recording has to read the stored file first, and that is where the bad text is found.
        // The first figure, 12, is the score that comes back as the best below.
        var s = PlayStats.Record(folder, new GameFigures(12, 40, 30, 3, 1, 1, 0));
        // One means this game alone; anything taken over from the bad file would change the count.
        Assert.Equal(1, s.games);
        Assert.Equal(1, PlayStats.Load(folder).games);
        // The bad file is kept under a new name, and exactly one such copy may exist even though
        // the statistics were loaded again in between.
        Assert.Single(Directory.GetFiles(folder, PlayStats.FileName + ".corrupt-*"));
        Assert.Equal(12, PlayStats.Load(folder).best);
        // Taken with the next line, this allows exactly one entry, at warning level, for the whole
        // recovery.
        Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
        // The label only names the case in the test results; the discard marks it as used.
        _ = what;
    }
}
