/*
 * Runs the game without a window for a terminal user, with one method per command, each returning
 * the process's exit code. Main picks the command, lets Options.Parse check the arguments against
 * that command's own option list, and turns exceptions thrown further down into a line on standard
 * error and a code. Play, PlayReplay and Bots each step a HeadlessGame until it waits for a move,
 * feed it one and print or check what follows, while Lab applies single operations to a board read
 * from a file. Play and Bots can share a profile folder with the window, so ProfileStore takes its
 * lock before the game is built. Bot chooses the moves for the bots command.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Diagnostics;
using System.Globalization;
using Zanbrook.Engine;
using Zanbrook.Game;

namespace Zanbrook.Sim;

/// <summary>The game on the headless host, from the command line: play scripted moves, run bots, try rules in the lab.</summary>
public static class Program
{
    /// <summary>
    /// A const string can only be joined from constants, so LabOperation.Words and
    /// DailyCommand.Usage must stay const too. The limits in the last line are typed by hand and
    /// have to follow MaxGames and MaxRound.
    /// </summary>
    const string Usage = @"usage:
  Zanbrook.Sim play --seed N --moves R,U,L,D,... [--continue accept|decline] [--events] [--profile DIR]
  Zanbrook.Sim play --resume FILE [--moves R,U,L,D,...] [--continue accept|decline] [--events] [--profile DIR]
  Zanbrook.Sim play --replay FILE [--events]
  Zanbrook.Sim bots --games N --seed N [--bot random|greedy] [--profile DIR]
  Zanbrook.Sim lab --board FILE [--seed N] [--events] OP...
      OP: " + LabOperation.Words + @"
" + DailyCommand.Usage + @"
  Zanbrook.Sim COMMAND --help
  --games 1 to 10,000,000; ROUND 1 to 1,000,000; X,Y on the board; --profile keeps the records under DIR";

    /// <summary>
    /// Returns 0 when the command did its work, 1 when the game, a replay or the rules failed it, 2
    /// for a bad command line, and ProfileLock.InUseExitCode when another process holds the
    /// profile. The commands throw UsageException from any depth, and it becomes code 2 here.
    /// </summary>
    public static int Main(string[] args)
    {
        Log.ConsoleLevel = LogLevel.Warning;
        try
        {
            // No command at all is an error, so the usage goes to standard error with code 2; help
            // that was asked for goes to standard output with code 0.
            if (args.Length == 0) return Fail(Usage);
            if (args[0] is "--help" or "-h" or "help") { Console.WriteLine(Usage); return 0; }
            // Taken before the lookup below because daily is not in Commands: it parses its own
            // arguments.
            if (args[0] == "daily") return DailyCommand.Run(args[1..]);
            if (!Commands.TryGetValue(args[0], out var known)) return Fail($"unknown command '{args[0]}'\n{Usage}");
            var opts = Options.Parse(args[0], args.Skip(1).ToArray(), known);
            if (opts.Help) { Console.WriteLine(Usage); return 0; }
            // The lookup above has refused every name that is not in Commands, so the last arm can
            // only be lab. A command added to the table without an arm here would run as lab.
            return args[0] switch
            {
                "play" => Play(opts),
                "bots" => Bots(opts),
                _ => Lab(opts),
            };
        }
        catch (UsageException e) { return Fail(e.Message); }
        catch (ProfileInUse e)
        {
            Console.Error.WriteLine(e.Message);
            return ProfileLock.InUseExitCode;
        }
        catch (Exception e)
        {
            // Whatever went wrong, the user gets one line, not a stack trace.
            Console.Error.WriteLine($"error: {e.GetType().Name}: {e.Message}");
            return 1;
        }
    }

    /// <summary>The options each command honours; anything else is refused rather than guessed at.</summary>
    static readonly Dictionary<string, string[]> Commands = new()
    {
        ["play"] = new[] { "seed", "moves", "continue", "profile", "resume", "replay" },
        ["bots"] = new[] { "games", "seed", "bot", "profile" },
        ["lab"] = new[] { "board", "seed" },
    };

    /// <summary>
    /// MaxGames is far below int.MaxValue, so the cast in Bots cannot overflow. MaxRound bounds the
    /// round a lab spawn may name.
    /// </summary>
    public const int MaxGames = 10_000_000, MaxRound = 1_000_000;

    /// <summary>
    /// Returns the code as well as printing, so that a caller can write "return Fail(...)" in one
    /// step.
    /// </summary>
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

        /// <summary>
        /// Holds only the options that were given, so a missing key means "not given" and Get falls
        /// back.
        /// </summary>
        readonly Dictionary<string, string> _named = new();
        readonly HashSet<string> _flags = new();
        public readonly List<string> Positional = new();
        /// <summary>
        /// When this is set, Parse has returned early and nothing else here is filled in.
        /// </summary>
        public bool Help;

        /// <summary>
        /// Builds a parser that knows only this command's options, runs it, and copies the results
        /// into plain collections, so that the commands never meet the parser's types. Values stay
        /// text here; GetLong and the commands check what they mean. Throws UsageException for the
        /// first error it chooses to report.
        /// </summary>
        public static Options Parse(string command, string[] args, string[] known)
        {
            // "--" would end the options and turn the rest into operations or stray words: it means nothing here.
            if (args.Contains("--")) throw new UsageException($"'--' means nothing to {command}");
            var cmd = new RootCommand(command);
            // RootCommand brings a --version option of its own; without it, --version is refused
            // like any unknown option. The help option it also brings is kept, and is what sets
            // Help below.
            cmd.Options.Remove(cmd.Options.OfType<VersionOption>().Single());
            // The lambda does more than map names: it also registers each option with cmd.
            // ToDictionary runs it at once, so all of them are in place before Parse is called.
            var named = known.ToDictionary(name => name, name =>
            {
                var option = new Option<string>("--" + name);
                option.Validators.Add(r =>
                {
                    // Counts how often the option's name was written: "--seed 1 --seed 2" gives 2
                    // and is refused, rather than one value quietly winning.
                    if (r.IdentifierTokenCount > 1) r.AddError($"--{name} is given twice");
                    // An option never takes the next option as its value.
                    else if (r.Tokens.Count > 0 && r.Tokens[0].Value.StartsWith("--", StringComparison.Ordinal)) r.AddError($"--{name} needs a value");
                });
                cmd.Options.Add(option);
                return option;
            });
            var flags = new Dictionary<string, Option<bool>>();
            // Bots gets no flags, so "bots --events" is refused as unknown.
            if (command is "play" or "lab")
                foreach (var flag in Flags)
                {
                    // With no arity set, a bool option may take a following "true" or "false" as
                    // its value. Zero keeps the next word out of it, so in lab that word is still
                    // read as an operation.
                    var option = new Option<bool>("--" + flag) { Arity = ArgumentArity.Zero };
                    option.Validators.Add(r => { if (r.IdentifierTokenCount > 1) r.AddError($"--{flag} is given twice"); });
                    cmd.Options.Add(option);
                    flags[flag] = option;
                }
            var operations = new Argument<string[]>("operation") { Arity = ArgumentArity.ZeroOrMore };
            // Only lab takes bare words; for play and bots a stray word matches nothing and
            // becomes a parse error.
            if (command == "lab") cmd.Arguments.Add(operations);
            // No response files: an "@name" would be read as more options.
            var result = cmd.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null, EnablePosixBundling = false });
            var o = new Options { Help = result.Action is System.CommandLine.Help.HelpAction };
            // Help is answered before the errors are looked at, so "play --help" works even beside
            // mistakes.
            if (o.Help) return o;
            if (result.Errors.Count > 0)
            {
                // What an option says of itself comes before the stray words it leaves behind.
                var first = result.Errors.OrderBy(e => e.SymbolResult is OptionResult ? 0 : 1).First();
                throw new UsageException($"{first.Message.TrimEnd('.')} ({command})");
            }
            foreach (var (name, option) in named)
                if (result.GetValue(option) is { } v) o._named[name] = v;
            foreach (var (name, option) in flags)
                if (result.GetValue(option)) o._flags.Add(name);
            if (command == "lab") o.Positional.AddRange(result.GetValue(operations) ?? Array.Empty<string>());
            return o;
        }

        public string? Get(string name, string? fallback = null) => _named.TryGetValue(name, out var v) ? v : fallback;

        public bool Has(string flag) => _flags.Contains(flag);

        /// <summary>
        /// Gives the fallback when the option is absent, without holding it to min and max. Only
        /// digits and a leading sign are read, whatever the machine's culture: "-5" passes, "1,000"
        /// and "1e3" do not. Both bounds are allowed values.
        /// </summary>
        public long GetLong(string name, long fallback, long min = long.MinValue, long max = long.MaxValue)
        {
            var v = Get(name);
            if (v == null) return fallback;
            if (!long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                throw new UsageException($"--{name} wants a whole number, not '{v}'");
            if (n < min || n > max)
                throw new UsageException(FormattableString.Invariant($"--{name} wants a number from {min:N0} to {max:N0}, not '{v}'"));
            return n;
        }
    }

    /// <summary>
    /// With --profile the records (best score, play time) are kept in the same files as the window's, under the
    /// same one-writer rule; without it nothing touches the disk.
    /// </summary>
    static PreferenceStore? ProfileStore(Options o, out ProfileLock? held)
    {
        // Set first, so that the callers' "using" has a null to hold, which it ignores, when there
        // is no profile.
        held = null;
        var dir = o.Get("profile");
        if (dir == null) return null;
        if (string.IsNullOrWhiteSpace(dir)) throw new UsageException("--profile wants a folder, not an empty name");
        if (File.Exists(dir)) throw new UsageException($"--profile wants a folder, but '{dir}' is a file");
        // Must come before the lock, the clean-up and the store, which all take their paths from
        // AppPaths.
        AppPaths.ProfileDir = dir;
        // A null from TryAcquire means someone else holds the folder. ProfileInUse is neither of
        // the types the filter below names, so it passes through to Main and gets its own exit
        // code, while an unusable folder ends as a usage error.
        try { held = ProfileLock.TryAcquire(AppPaths.ConfigDir, out var inUse) ?? throw new ProfileInUse(inUse!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot use the profile folder {AppPaths.ConfigDir}: {e.Message}");
        }
        // Done only once the lock is held: before that, a temporary file could belong to another
        // process still writing it.
        held.RemoveStaleTemporaryFiles(AppPaths.ConfigDir, AppPaths.DataDir, Path.Combine(AppPaths.DataDir, ReplayStore.FolderName));
        return new FilePreferenceStore(AppPaths.PreferencesFile);
    }

    sealed class ProfileInUse : Exception { public ProfileInUse(string m) : base(m) { } }

    /// <summary>
    /// The option is read as a signed number and its bits are reused, so --seed -1 becomes
    /// 18446744073709551615. Without --seed the clock gives the seed, and two runs differ.
    /// </summary>
    static ulong SeedOf(Options o) => unchecked((ulong)o.GetLong("seed", DateTime.UtcNow.Ticks));

    /// <summary>
    /// Spaces around a move and its case do not matter: " left " and "L" are the same move.
    /// </summary>
    static Coordinate ParseMove(string m) => m.Trim().ToUpperInvariant() switch
    {
        "R" or "RIGHT" => Coordinate.Right,
        "L" or "LEFT" => Coordinate.Left,
        "U" or "UP" => Coordinate.Up,
        "D" or "DOWN" => Coordinate.Down,
        _ => throw new UsageException($"unknown move '{m}' (use R, U, L, D)"),
    };

    /// <summary>
    /// Plays the moves in order, printing the board and status after each, until they run out or
    /// the game ends. Moves left over after the end are dropped, and the exit code is still 0.
    /// </summary>
    static int Play(Options o)
    {
        // A replay brings its own seed and moves, so of play's other options only --events is
        // read.
        if (o.Get("replay") is string replayFile) return PlayReplay(o, replayFile);
        var resumeFile = o.Get("resume");
        SavedGame? saved = null;
        if (resumeFile != null)
        {
            saved = SavedGame.ReadFile(resumeFile, out var problem);
            if (saved == null) throw new UsageException($"cannot continue {resumeFile}: {problem}");
        }
        // A saved game may be continued with no moves, which just prints where it stands; a new
        // game needs them.
        var moveText = o.Get("moves") ?? (saved != null ? "" : throw new UsageException("play needs --moves"));
        // ToList parses every move now, so a bad one is refused before a game starts and not
        // halfway through it. Empty entries are dropped: "R,,U" is two moves.
        var moves = moveText.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(ParseMove).ToList();
        var answer = o.Get("continue", "decline");
        if (answer is not ("accept" or "decline")) throw new UsageException("--continue is accept or decline");
        bool events = o.Has("events");
        var store = ProfileStore(o, out var held);
        // Declared before the game, so it is disposed after it: the profile stays locked for as
        // long as the game exists.
        using var _ = held;
        // A saved game's seed wins over --seed.
        using var g = new HeadlessGame(saved?.seed ?? SeedOf(o), store);
        var log = new RulesEventLog();
        if (saved != null)
        {
            // The saved game stands where its last turn ended: print it, then go on from there.
            g.StepUntil(() => g.InMenu);
            // Has to be set before StartGame, which then goes on from it instead of dealing a new
            // game.
            g.Game.savedGame = saved;
            g.StartGame();
            Console.WriteLine("# continued");
            Console.Write(BoardText.Format(g.Game));
            Console.WriteLine(g.StatusLine(moved: false));
        }
        else g.StartGame();
        // Attached only now, so the log holds nothing from the start or from restoring a saved
        // game.
        if (events) g.Game.rulesEvents = log;
        foreach (var m in moves)
        {
            // The last move may have ended the game. An accepted continue can bring the player
            // back, hence the same test again on the next line: only a game still not waiting for
            // a move stops the loop.
            if (!g.Game.IsAwaitingSwipe) EndOfGame(g, answer == "accept", log, events);
            if (!g.Game.IsAwaitingSwipe) break;
            // Each attempt is read when the turn loop is done with it, before a game-over sequence sets anything off.
            g.PlayAttempt(m, stopAtGameOver: true);
            Console.Write(BoardText.Format(g.Game));
            Console.WriteLine(g.StatusLine());
            // A pop can land after the turn is over: the next slide would forget it.
            if (events) g.StepUntil(() => g.Game.PendingRulesEvents == 0 || !g.Game.IsAwaitingSwipe, 300);
            PrintEvents(log, events);
        }
        // Covers a game over caused by the last move. If the loop already played one out,
        // EndOfGame sees another phase and returns at once.
        if (!g.Game.IsAwaitingSwipe) EndOfGame(g, answer == "accept", log, events);
        // When the moves ran out in the middle of a game, no score line is printed.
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
        // Four ways out: the offer appears, the game goes to its ending, it is already back in the
        // menu, or play goes on. Waiting for the offer alone would miss the others.
        g.StepUntil(() => g.Game.phase is GamePhase.Continue or GamePhase.Ending or GamePhase.Menu || g.Game.IsAwaitingSwipe);
        if (g.Game.phase == GamePhase.Continue) g.AnswerContinue(accept);
        // If the game is really over the events stay in the log, and Play prints them once the
        // menu is reached.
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
        // Attached before the game starts, unlike in Play, so the events of the deal are counted
        // too.
        g.Game.rulesEvents = events ? log : null;
        int score = ReplayRun.Play(g, replay, i =>
        {
            Console.Write(BoardText.Format(g.Game));
            Console.WriteLine(g.StatusLine());
            PrintEvents(log, events);
        });
        // Prints what came after the last move's callback, such as the events of the game's end.
        PrintEvents(log, events);
        if (score < 0)
        {
            Console.Error.WriteLine("the replay's moves do not fit the game it starts: it was not made by these rules");
            return 1;
        }
        Console.WriteLine($"game over score={score}");
        // The same seed and moves must give the same score, so a difference means the game did not
        // play out as recorded. The score reached is printed first, and the exit code is 1.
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
        // Restarts even when nothing is printed, so each call shows only what happened since the
        // one before.
        log.Restart();
    }

    /// <summary>
    /// The count must pass this, so the 65th move in a row that moves nothing stops the run.
    /// </summary>
    const int MaxBumps = 64;
    /// <summary>A board is a few dozen characters: anything far larger is not one.</summary>
    const int MaxBoardBytes = 64 * 1024;

    /// <summary>
    /// Plays whole games one after another on a single HeadlessGame and prints one line of totals.
    /// It is a check as well: a game that will not end or a broken board stops the run at once with
    /// code 1, and errors logged along the way give code 1 after the totals.
    /// </summary>
    static int Bots(Options o)
    {
        int games = (int)o.GetLong("games", 100, 1, MaxGames);
        ulong seed = SeedOf(o);
        var kind = o.Get("bot", "greedy");
        if (kind is not ("random" or "greedy")) throw new UsageException("--bot is random or greedy");
        // Seeded from the game's seed, so that --seed repeats the bot's choices as well, but with
        // a different number, so that the two generators do not start alike.
        var botRandom = new Pcg32(seed ^ 0x9e3779b97f4a7c15UL);
        long totalScore = 0, totalRounds = 0, frames = 0;
        int maxScore = 0;
        var sw = Stopwatch.StartNew();
        var store = ProfileStore(o, out var held);
        using var _ = held;
        // Opened before the game is built, so errors from its start-up are counted at the end as
        // well.
        using var errors = Log.Capture(quiet: false);
        using var g = new HeadlessGame(seed, store);
        for (int i = 0; i < games; i++)
        {
            g.StartGame();
            int lastRound = g.Game.round, bumps = 0;
            while (g.Game.isGaming || g.Game.phase == GamePhase.Playing)
            {
                // Read on every pass, so that after the loop it still holds a round from the game
                // itself and not what the game shows once it is over.
                lastRound = g.Game.round;
                if (g.Game.phase == GamePhase.Continue) { g.AnswerContinue(false); break; }
                // Steps until a move is wanted or play has stopped, then lets the loop's own
                // condition decide which it was.
                if (!g.Game.IsAwaitingSwipe) { g.StepUntil(() => g.Game.IsAwaitingSwipe || g.Game.phase != GamePhase.Playing); continue; }
                var dir = kind == "random" ? Bot.Random(g.Game, botRandom) : Bot.Greedy(g.Game, botRandom);
                g.PlayAttempt(dir);
                // The bots bump only when nothing moves, and then the game ends: a run of bumps is a game that never would.
                bumps = g.Game.LastAttemptMoved ? 0 : bumps + 1;
                if (bumps > MaxBumps)
                {
                    Console.Error.WriteLine($"game {i + 1}, round {g.Game.round}: {bumps} moves in a row moved nothing and the game did not end\n{BoardText.Format(g.Game)}");
                    return 1;
                }
                var broken = BoardInvariants.Check(g.Game);
                // A broken rule counts only while play goes on; a board seen after the move that
                // ended the game is not judged.
                if (broken != null && g.Game.phase == GamePhase.Playing)
                {
                    Console.Error.WriteLine($"game {i + 1}, round {g.Game.round}: {broken}\n{BoardText.Format(g.Game)}");
                    return 1;
                }
            }
            // The loop can also end through its condition with the offer still open, so it is
            // declined here too before the wait for the menu.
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
        // Simulated seconds per real second: 36,000 frames of 1/60 s are 600 s, and played in 2 s
        // they give 300x. The tiny minimum keeps a zero reading from dividing.
        double speed = simulated / Math.Max(1e-9, sw.Elapsed.TotalSeconds);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "games={0} mean_score={1:0.00} max_score={2} mean_rounds={3:0.0} frames={4} wall_ms={5} speed={6:0}x",
            games, totalScore / (double)games, maxScore, totalRounds / (double)games, frames, sw.ElapsedMilliseconds, speed));
        int bad = errors.Entries.Count(e => e.Level >= LogLevel.Error);
        if (bad > 0) { Console.Error.WriteLine($"{bad} errors were logged"); return 1; }
        return 0;
    }

    /// <summary>
    /// Checks everything it was given before it touches the board: the file, its format, each
    /// operation's form, spawn rounds, then each operation against the lab. Bad input ends with
    /// code 2, a fault in the rules with code 1.
    /// </summary>
    static int Lab(Options o)
    {
        var file = o.Get("board") ?? throw new UsageException("lab needs --board FILE");
        string text;
        try { text = DataFile.ReadText(file, MaxBoardBytes); }
        catch (Exception e) { throw new UsageException($"cannot read {file}: {e.Message}"); }
        BoardText.Board board;
        try { board = BoardText.Parse(text); }
        catch (BoardText.FormatError e) { throw new UsageException($"{file}: {e.Message}"); }
        List<LabOperation> ops;
        // ToList makes the parsing happen inside this try; left lazy, the FormatException would
        // come later, outside it.
        try { ops = o.Positional.Select(LabOperation.Parse).ToList(); }
        catch (FormatException e) { throw new UsageException(e.Message); }
        if (o.Positional.Count == 0) throw new UsageException("lab needs at least one operation");
        foreach (var op in ops)
            if (op.Name == "spawn" && (op.Round < 1 || op.Round > MaxRound))
                throw new UsageException(FormattableString.Invariant($"bad operation '{op.Text}': spawn wants a round from 1 to {MaxRound:N0}"));

        // Without --seed the lab plays the rules tests' seed, so that its output can be pasted into a test.
        using var lab = new BoardLab(unchecked((ulong)o.GetLong("seed", (long)BoardLab.DefaultSeed)), quiet: false);
        try
        {
            // All are checked before the first is done, so a mistake in the third does not leave
            // two reports already printed.
            foreach (var op in ops) lab.Check(op);
        }
        catch (FormatException e) { throw new UsageException(e.Message); }
        try
        {
            lab.Load(board);
            // The operations share one board, each starting from what the one before left. Reports
            // are written as they come, so those before a fault are still seen.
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
public static class Bot
{
    /// <summary>
    /// Both bots draw indexes into this array, so a new order would change which moves a given seed
    /// plays.
    /// </summary>
    static readonly Coordinate[] Dirs = { Coordinate.Up, Coordinate.Down, Coordinate.Left, Coordinate.Right };

    /// <summary>Any direction that moves, at random; a bump only when nothing moves.</summary>
    public static Coordinate Random(GameController gc, Pcg32 rng)
    {
        Span<int> moving = stackalloc int[4];
        int n = 0;
        for (int i = 0; i < 4; i++)
            if (Value(gc, Dirs[i]) > 0) moving[n++] = i;
        // If only Down and Right move, moving starts 1, 3 and n is 2; a draw of 1 gives moving[1]
        // = 3, Right. The upper bound of Range is exclusive.
        return n == 0 ? Dirs[rng.Range(0, 4)] : Dirs[moving[rng.Range(0, n)]];
    }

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
        // The scan starts at a random direction to vary the choice among equals. With scores 0, 3,
        // 0, 3 a start of 0 or 1 gives Down, and 2 or 3 gives Right. When all are 0 it takes the
        // start itself, a random bump.
        int start = rng.Range(0, 4);
        for (int k = 0; k < 4; k++)
        {
            int i = (start + k) % 4;
            if (scores[i] == best) return Dirs[i];
        }
        // Reached only if every score were below -1, the value best starts from.
        return Dirs[start];
    }

    /// <summary>
    /// Both bots judge by this one number; Random takes anything above 0 as a direction that moves.
    /// </summary>
    static int Value(GameController gc, Coordinate dir) => MoveValue.Of(gc, dir);
}
