using System.Diagnostics;
using System.Globalization;
using Zanbrook.Engine;
using Zanbrook.Game;

namespace Zanbrook.Sim;

/// <summary>The game on the headless host, from the command line: play scripted moves, run bots, try rules in the lab.</summary>
public static class Program
{
    const string Usage = @"usage:
  Zanbrook.Sim play --seed N --moves R,U,L,D,... [--continue accept|decline] [--events]
  Zanbrook.Sim play --resume FILE [--moves R,U,L,D,...] [--continue accept|decline] [--events]
  Zanbrook.Sim play --replay FILE [--events]
  Zanbrook.Sim bots --games N --seed N [--bot random|greedy]
  Zanbrook.Sim lab --board FILE [--seed N] [--events] OP...
      OP: " + LabOperation.Words;

    public static int Main(string[] args)
    {
        Log.ConsoleLevel = LogLevel.Warning;
        try
        {
            if (args.Length == 0) return Fail(Usage);
            var opts = Options.Parse(args.Skip(1).ToArray());
            return args[0] switch
            {
                "play" => Play(opts),
                "bots" => Bots(opts),
                "lab" => Lab(opts),
                _ => Fail($"unknown command '{args[0]}'\n{Usage}"),
            };
        }
        catch (UsageException e) { return Fail(e.Message); }
    }

    static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }

    sealed class UsageException : Exception { public UsageException(string m) : base(m) { } }

    sealed class Options
    {
        // Options that stand alone, without a value.
        static readonly HashSet<string> Flags = new() { "events" };

        readonly Dictionary<string, string> _named = new();
        readonly HashSet<string> _flags = new();
        public readonly List<string> Positional = new();

        public static Options Parse(string[] args)
        {
            var o = new Options();
            for (int i = 0; i < args.Length; i++)
            {
                if (args[i].StartsWith("--") && Flags.Contains(args[i][2..])) o._flags.Add(args[i][2..]);
                else if (args[i].StartsWith("--"))
                {
                    if (i + 1 >= args.Length) throw new UsageException($"{args[i]} needs a value");
                    o._named[args[i][2..]] = args[++i];
                }
                else o.Positional.Add(args[i]);
            }
            return o;
        }

        public string Get(string name, string fallback = null) => _named.TryGetValue(name, out var v) ? v : fallback;

        public bool Has(string flag) => _flags.Contains(flag);

        public long GetLong(string name, long fallback)
        {
            var v = Get(name);
            if (v == null) return fallback;
            if (!long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                throw new UsageException($"--{name} wants a whole number, not '{v}'");
            return n;
        }
    }

    static ulong SeedOf(Options o) => unchecked((ulong)o.GetLong("seed", DateTime.UtcNow.Ticks));

    static Coordinate ParseMove(string m) => m.Trim().ToUpperInvariant() switch
    {
        "R" or "RIGHT" => Coordinate.Right,
        "L" or "LEFT" => Coordinate.Left,
        "U" or "UP" => Coordinate.Up,
        "D" or "DOWN" => Coordinate.Down,
        _ => throw new UsageException($"unknown move '{m}' (use R, U, L, D)"),
    };

    static int Play(Options o)
    {
        if (o.Get("replay") is string replayFile) return PlayReplay(o, replayFile);
        var resumeFile = o.Get("resume");
        SavedGame saved = null;
        if (resumeFile != null)
        {
            saved = SavedGame.ReadFile(resumeFile, out var problem);
            if (saved == null) throw new UsageException($"cannot continue {resumeFile}: {problem}");
        }
        var moveText = o.Get("moves") ?? (saved != null ? "" : throw new UsageException("play needs --moves"));
        var moves = moveText.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(ParseMove).ToList();
        var answer = o.Get("continue", "decline");
        if (answer is not ("accept" or "decline")) throw new UsageException("--continue is accept or decline");
        bool events = o.Has("events");
        using var g = new HeadlessGame(saved?.seed ?? SeedOf(o));
        var log = new RulesEventLog();
        if (saved != null)
        {
            // The saved game stands where its last turn ended: print it, then go on from there.
            g.StepUntil(() => g.InMenu);
            g.Game.savedGame = saved;
            g.StartGame();
            Console.WriteLine("# continued");
            Console.Write(BoardText.Format(g.Game));
            Console.WriteLine(g.StatusLine(moved: false));
        }
        else g.StartGame();
        if (events) g.Game.rulesEvents = log;
        foreach (var m in moves)
        {
            if (!g.Game.IsAwaitingSwipe) EndOfGame(g, answer == "accept", log, events);
            if (!g.Game.IsAwaitingSwipe) break;
            // Each attempt is read when the turn loop is done with it, before a game-over sequence sets anything off.
            g.PlayAttempt(m, stopAtGameOver: true);
            Console.Write(BoardText.Format(g.Game));
            Console.WriteLine(g.StatusLine());
            PrintEvents(log, events);
        }
        if (!g.Game.IsAwaitingSwipe) EndOfGame(g, answer == "accept", log, events);
        if (!g.Game.isGaming && g.Game.phase != GamePhase.Playing)
        {
            g.StepUntil(() => g.InMenu);
            PrintEvents(log, events);
            Console.WriteLine($"game over score={GameController.LastScore}");
        }
        return 0;
    }

    /// <summary>
    /// Plays out a game over: the sequence with its sweep of cross bombs, then the continue offer, answered.
    /// Its events count from the moment the turn loop found the player stuck; a revive's are printed before play goes on.
    /// </summary>
    static void EndOfGame(HeadlessGame g, bool accept, RulesEventLog log, bool events)
    {
        if (g.Game.phase != GamePhase.GameOver) return;
        log.Restart();
        g.StepUntil(() => g.Game.phase is GamePhase.Continue or GamePhase.Ending or GamePhase.Menu || g.Game.IsAwaitingSwipe);
        if (g.Game.phase == GamePhase.Continue) g.AnswerContinue(accept);
        if (g.Game.IsAwaitingSwipe) PrintEvents(log, events);
    }

    /// <summary>Plays a replay file and prints its trace; a replay of other rules says so and plays nothing.</summary>
    static int PlayReplay(Options o, string file)
    {
        var replay = Replay.ReadFile(file, out var problem);
        if (replay == null) throw new UsageException($"cannot read {file}: {problem}");
        if (!replay.SameRules)
        {
            Console.Error.WriteLine(replay.OtherRulesMessage);
            return 1;
        }
        bool events = o.Has("events");
        using var g = new HeadlessGame(replay.seed);
        var log = new RulesEventLog();
        g.Game.rulesEvents = events ? log : null;
        int score = ReplayRun.Play(g, replay, i =>
        {
            Console.Write(BoardText.Format(g.Game));
            Console.WriteLine(g.StatusLine());
            PrintEvents(log, events);
        });
        PrintEvents(log, events);
        if (score < 0)
        {
            Console.Error.WriteLine("the replay's moves do not fit the game it starts: it was not made by these rules");
            return 1;
        }
        Console.WriteLine($"game over score={score}");
        if (score != replay.score)
        {
            Console.Error.WriteLine($"the replay recorded a score of {replay.score}, but it plays to {score}");
            return 1;
        }
        return 0;
    }

    static void PrintEvents(RulesEventLog log, bool events)
    {
        if (events)
            foreach (var line in log.Lines()) Console.WriteLine(line);
        log.Restart();
    }

    static int Bots(Options o)
    {
        int games = (int)o.GetLong("games", 100);
        ulong seed = SeedOf(o);
        var kind = o.Get("bot", "greedy");
        if (kind is not ("random" or "greedy")) throw new UsageException("--bot is random or greedy");
        var botRandom = new Pcg32(seed ^ 0x9e3779b97f4a7c15UL);
        long totalScore = 0, totalRounds = 0, frames = 0;
        int maxScore = 0;
        var sw = Stopwatch.StartNew();
        using var errors = Log.Capture(quiet: false);
        using var g = new HeadlessGame(seed);
        for (int i = 0; i < games; i++)
        {
            g.StartGame();
            int lastRound = g.Game.round;
            while (g.Game.isGaming || g.Game.phase == GamePhase.Playing)
            {
                lastRound = g.Game.round;
                if (g.Game.phase == GamePhase.Continue) { g.AnswerContinue(false); break; }
                if (!g.Game.IsAwaitingSwipe) { g.StepUntil(() => g.Game.IsAwaitingSwipe || g.Game.phase != GamePhase.Playing); continue; }
                var dir = kind == "random" ? Bot.Random(botRandom) : Bot.Greedy(g.Game, botRandom);
                g.PlayAttempt(dir);
                var broken = BoardInvariants.Check(g.Game);
                if (broken != null && g.Game.phase == GamePhase.Playing)
                {
                    Console.Error.WriteLine($"game {i + 1}, round {g.Game.round}: {broken}\n{BoardText.Format(g.Game)}");
                    return 1;
                }
            }
            if (g.Game.phase == GamePhase.Continue) g.AnswerContinue(false);
            g.StepUntil(() => g.InMenu);
            int score = GameController.LastScore;
            totalScore += score;
            totalRounds += lastRound + 20;
            maxScore = Math.Max(maxScore, score);
        }
        frames = g.Frames;
        sw.Stop();
        double simulated = frames * g.Host.FrameTime;
        double speed = simulated / Math.Max(1e-9, sw.Elapsed.TotalSeconds);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "games={0} mean_score={1:0.00} max_score={2} mean_rounds={3:0.0} frames={4} wall_ms={5} speed={6:0}x",
            games, totalScore / (double)games, maxScore, totalRounds / (double)games, frames, sw.ElapsedMilliseconds, speed));
        int bad = errors.Entries.Count(e => e.Level >= LogLevel.Error);
        if (bad > 0) { Console.Error.WriteLine($"{bad} errors were logged"); return 1; }
        return 0;
    }

    static int Lab(Options o)
    {
        var file = o.Get("board") ?? throw new UsageException("lab needs --board FILE");
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) { throw new UsageException($"cannot read {file}: {e.Message}"); }
        BoardText.Board board;
        try { board = BoardText.Parse(text); }
        catch (BoardText.FormatError e) { throw new UsageException($"{file}: {e.Message}"); }
        List<LabOperation> ops;
        try { ops = o.Positional.Select(LabOperation.Parse).ToList(); }
        catch (FormatException e) { throw new UsageException(e.Message); }

        // Without --seed the lab plays the rules tests' seed, so that its output can be pasted into a test.
        using var lab = new BoardLab(unchecked((ulong)o.GetLong("seed", (long)BoardLab.DefaultSeed)), quiet: false);
        try
        {
            foreach (var op in ops) lab.Check(op);
        }
        catch (FormatException e) { throw new UsageException(e.Message); }
        try
        {
            lab.Load(board);
            foreach (var op in ops) Console.Write(BoardLab.Report(op, lab.Do(op), o.Has("events")));
        }
        catch (BoardLab.Fault e)
        {
            Console.Error.WriteLine("the rules broke: " + e.Message);
            return 1;
        }
        return 0;
    }
}

/// <summary>Simple players for the bots command.</summary>
static class Bot
{
    static readonly Coordinate[] Dirs = { Coordinate.Up, Coordinate.Down, Coordinate.Left, Coordinate.Right };

    public static Coordinate Random(Pcg32 rng) => Dirs[rng.Range(0, 4)];

    /// <summary>Crush the most bombs; otherwise any direction that moves; otherwise anything.</summary>
    public static Coordinate Greedy(GameController gc, Pcg32 rng)
    {
        int best = -1;
        Span<int> scores = stackalloc int[4];
        for (int i = 0; i < 4; i++)
        {
            scores[i] = Value(gc, Dirs[i]);
            best = Math.Max(best, scores[i]);
        }
        int start = rng.Range(0, 4);
        for (int k = 0; k < 4; k++)
        {
            int i = (start + k) % 4;
            if (scores[i] == best) return Dirs[i];
        }
        return Dirs[start];
    }

    static int Value(GameController gc, Coordinate dir) => MoveValue.Of(gc, dir);
}
