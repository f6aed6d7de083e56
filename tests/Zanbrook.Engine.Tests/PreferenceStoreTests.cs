/*
 * Runs FilePreferenceStore against real files, links, folders and a killed writer process. xUnit
 * builds a new instance of the class for each test, so each gets its own temporary folder, which
 * Dispose removes. A typical test puts something at PrefsPath, opens a store there, and then opens
 * another store on the same path, so that the values it checks come from disk and not from memory.
 * Log.Capture starts just before the step whose messages count. Where the name of a set-aside file
 * is checked, the store gets a fixed clock. The kill test at the end drives a separate program
 * through WriterProcess.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Zanbrook.Engine;

namespace Zanbrook.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    static readonly DateTime Now = new(2026, 12, 23, 11, 45, 1, DateTimeKind.Utc);
    /// <summary>
    /// Now written as yyyyMMddTHHmmssZ: 2026-12-23 11:45:01 UTC gives 20261223T114501Z. The two
    /// constants have to change together, or the tests look for set-aside files under the wrong
    /// name.
    /// </summary>
    const string CorruptSuffix = ".corrupt-20261223T114501Z";

    /// <summary>
    /// The system picks a fresh name, so tests running at the same time do not share a folder.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("zanbrook-prefs-").FullName;
    // One folder down, so that the store has to create it.
    string PrefsPath => Path.Combine(_dir, "config", "preferences.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_into_a_new_store_on_the_same_file()
    {
        // Restored in the finally block, so that a failed assertion does not leave the odd culture
        // behind for other code in this flow.
        var saved = CultureInfo.CurrentCulture;
        // InvariantCulture itself is read-only and would throw on the assignments below; its clone
        // can be changed.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // A store that formatted with the current culture would write one third with a comma and
        // int.MinValue with a leading "~". Saving and loading both run under this culture, so the
        // values survive only if neither depends on it.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NegativeSign = "~";
        CultureInfo.CurrentCulture = comma;
        try
        {
            var first = new FilePreferenceStore(PrefsPath);
            first.SetString("text", "Zoë said \"hi\"\n\t<&>");
            first.SetString("empty", "");
            first.SetInt("min", int.MinValue);
            first.SetInt("max", int.MaxValue);
            // The comparison below is exact, so the digits in the file must lead back to the very
            // same float.
            first.SetFloat("third", 1f / 3f);
            // The negative float closest to zero: any rounding on the way turns it into zero and
            // fails the test.
            first.SetFloat("tiny", -float.Epsilon);
            // JSON has no number literal for NaN or an infinity, so these two need a form of their
            // own in the file.
            first.SetFloat("nan", float.NaN);
            first.SetFloat("inf", float.NegativeInfinity);
            first.SetInt("gone", 1);
            first.DeleteKey("gone");

            // Started after the writes, so the empty log below speaks for reading the file back
            // and for nothing else.
            using var log = Log.Capture();
            var second = new FilePreferenceStore(PrefsPath);
            Assert.Equal("Zoë said \"hi\"\n\t<&>", second.GetString("text", null));
            Assert.Equal("", second.GetString("empty", null));
            Assert.Equal(int.MinValue, second.GetInt("min"));
            Assert.Equal(int.MaxValue, second.GetInt("max"));
            Assert.Equal(1f / 3f, second.GetFloat("third"));
            Assert.Equal(-float.Epsilon, second.GetFloat("tiny"));
            Assert.True(float.IsNaN(second.GetFloat("nan")));
            Assert.Equal(float.NegativeInfinity, second.GetFloat("inf"));
            Assert.False(second.HasKey("gone"));
            Assert.Empty(log.Entries);

            second.DeleteAll();
            // A third store shows that DeleteAll reached the disk and did not just empty the
            // second store's memory.
            Assert.False(new FilePreferenceStore(PrefsPath).HasKey("text"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_and_reading_creates_nothing()
    {
        using var log = Log.Capture();
        var store = new FilePreferenceStore(PrefsPath);

        Assert.False(store.HasKey("n"));
        Assert.Equal(7, store.GetInt("n", 7));
        Assert.Empty(log.Entries);
        // The folder may appear with the first save, but not through opening or reading.
        Assert.False(Directory.Exists(Path.GetDirectoryName(PrefsPath)));
    }

    [Fact]
    public void An_entry_read_as_another_type_gives_the_default_also_after_reloading()
    {
        var store = new FilePreferenceStore(PrefsPath);
        store.SetInt("i", 5);
        store.SetFloat("f", 5f);
        store.SetString("s", "5");

        // The same checks run on the store that was written to and on one that read the file. The
        // type has to be kept in the file too: 5f has no fraction, yet it must come back as a
        // float and not as the integer 5.
        foreach (var s in new PreferenceStore[] { store, new FilePreferenceStore(PrefsPath) })
        {
            Assert.Equal(5, s.GetInt("i"));
            Assert.Equal("none", s.GetString("i", "none"));
            Assert.Equal(-1f, s.GetFloat("i", -1f));
            Assert.Equal(5f, s.GetFloat("f"));
            Assert.Equal(-1, s.GetInt("f", -1));
            Assert.Equal("none", s.GetString("f", "none"));
            Assert.Equal(-1, s.GetInt("s", -1));
            Assert.Equal(-1f, s.GetFloat("s", -1f));
        }

        // Setting a key replaces its entry together with the type. The integer 5 is gone, so
        // GetInt falls back to -1 instead of finding the old value.
        store.SetString("i", "now text");
        Assert.Equal(-1, store.GetInt("i", -1));
    }

    /// <summary>
    /// Best and Time are bare name and value pairs without outer braces, so the cases below can
    /// place them anywhere inside "entries". Where Time stands after a damaged entry, the loader
    /// must skip the damage and read on instead of keeping just what came before it.
    /// </summary>
    const string Best = "\"topscore\": {\"type\": \"text\", \"value\": \"500\"}";
    const string Time = "\"play_duration\": {\"type\": \"text\", \"value\": \"01:30:00\"}";

    /// <summary>
    /// Hostile preference files: what the store must keep (the best score wherever it was readable), and that the
    /// file as it was is copied aside byte for byte and its readable part written back.
    /// </summary>
    public static TheoryData<string, byte[], bool> HostileFiles() => new()
    {
        { "empty", Array.Empty<byte>(), false },
        { "not JSON", "not json"u8.ToArray(), false },
        { "top level an array", "[]"u8.ToArray(), false },
        { "no entries", "{\"kept\": \"x\"}"u8.ToArray(), false },
        { "entries an array", "{\"entries\": [1, 2]}"u8.ToArray(), false },
        { "broken off after the best", Utf8($"{{\"entries\": {{{Best}, {Time}, \"quality_setting\": {{\"type\": \"inte"), true },
        { "the best in invalid UTF-8", Bytes($"{{\"entries\": {{{Time}, \"topscore\": {{\"type\": \"text\", \"value\": \"5", 0xFF, Utf8("\"}}}")), false },
        { "another value in invalid UTF-8", Bytes($"{{\"entries\": {{{Best}, \"name\": {{\"type\": \"text\", \"value\": \"5", 0xFF, Utf8($"\"}}, {Time}}}}}")), true },
        { "a name in invalid UTF-8", Bytes($"{{\"entries\": {{{Best}, \"a", 0xC3, Utf8($"\": {{\"type\": \"integer\", \"value\": 1}}, {Time}}}}}")), true },
        { "an integer written as text", Utf8($"{{\"entries\": {{{Best}, \"quality_setting\": {{\"type\": \"integer\", \"value\": \"2\"}}, {Time}}}}}"), true },
        { "an integer out of range", Utf8($"{{\"entries\": {{\"quality_setting\": {{\"type\": \"integer\", \"value\": 1e400}}, {Best}, {Time}}}}}"), true },
        { "a fraction as integer", Utf8($"{{\"entries\": {{{Best}, \"n\": {{\"type\": \"integer\", \"value\": 1.5}}, {Time}}}}}"), true },
        { "a float out of range", Utf8($"{{\"entries\": {{{Best}, \"f\": {{\"type\": \"float\", \"value\": 1e400}}, {Time}}}}}"), true },
        { "nulls", Utf8($"{{\"entries\": {{\"a\": null, \"b\": {{\"type\": null, \"value\": 1}}, \"c\": {{\"type\": \"text\", \"value\": null}}, {Best}, {Time}}}}}"), true },
        { "an unknown type", Utf8($"{{\"entries\": {{{Best}, \"bad\": {{\"type\": \"colour\", \"value\": 1}}, {Time}}}}}"), true },
        { "no value", Utf8($"{{\"entries\": {{{Best}, \"kept\": {{\"type\": \"text\"}}, {Time}}}}}"), true },
        { "deep nesting", Utf8($"{{\"entries\": {{{Best}, {Time}, \"deep\": {new string('[', 5000)}"), true },
        { "trailing comma", Utf8($"{{\"entries\": {{{Best}, {Time},}}}}"), true },
    };

    static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
    /// <summary>
    /// Splices one raw byte between two encoded halves. A string could not carry it, since encoding
    /// U+00FF gives the two bytes C3 BF. A lone FF never occurs in UTF-8, and C3 opens a two-byte
    /// sequence that the quote after it does not complete.
    /// </summary>
    static byte[] Bytes(string a, byte bad, byte[] b) => Utf8(a).Append(bad).Concat(b).ToArray();

    /// <summary>
    /// Loading happens in the constructor, so the warning, the copy and the rewritten file must all
    /// be there once it returns. With bestReadable false the best score has to read as absent, not
    /// as a damaged text.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_hostile_file_keeps_every_readable_entry_and_is_copied_aside_as_it_was(string name, byte[] content, bool bestReadable)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath));
        File.WriteAllBytes(PrefsPath, content);

        using var log = Log.Capture();
        var store = new FilePreferenceStore(PrefsPath, () => Now);

        // The case name is passed as the failure message, to tell which file went wrong.
        Assert.True(log.Contains(LogLevel.Warning, PrefsPath), name);
        Assert.Equal(0, log.ErrorCount);
        Assert.Equal(bestReadable ? "500" : "none", store.GetString("topscore", "none"));
        // Compared as bytes, because reading and re-encoding the text would already change the
        // cases with invalid UTF-8.
        Assert.Equal(content, File.ReadAllBytes(PrefsPath + CorruptSuffix));
        if (bestReadable) Assert.Equal("01:30:00", store.GetString("play_duration"));

        // The readable part is on disk again, and a second start finds nothing to complain about.
        using var again = Log.Capture();
        store.SetInt("after", 3);
        var reloaded = new FilePreferenceStore(PrefsPath, () => Now);
        Assert.Equal(3, reloaded.GetInt("after"));
        Assert.Equal(store.GetString("topscore", "none"), reloaded.GetString("topscore", "none"));
        Assert.Empty(again.Entries);
        // Still one copy after two starts: the second found a good file and set nothing aside.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PrefsPath), "*.corrupt-*"));
    }

    [Fact]
    public void A_folder_in_the_place_of_the_file_is_moved_aside_and_saving_works()
    {
        // Makes a folder at PrefsPath itself, with a child in it. The child is looked for under
        // the new name below, which shows that the folder was moved with its contents and not
        // emptied or deleted.
        Directory.CreateDirectory(Path.Combine(PrefsPath, "inside"));
        using var log = Log.Capture();
        var store = new FilePreferenceStore(PrefsPath, () => Now);
        store.SetInt("n", 4);

        Assert.Equal(4, new FilePreferenceStore(PrefsPath).GetInt("n"));
        Assert.True(Directory.Exists(Path.Combine(PrefsPath + CorruptSuffix, "inside")));
        // Two openings and one save give a single message: the move is reported once, and the file
        // written afterwards loads quietly.
        Assert.Single(log.Entries);
    }

    [Fact]
    public void A_link_to_an_oversized_file_is_moved_aside_as_a_link_and_its_target_left_alone()
    {
        // (A link to an endless device is the case that matters; a large sparse file stands in for it, since a
        // fault here would copy the device until the disk is full.)
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath));
        string target = Path.Combine(_dir, "big");
        // The L suffix makes the product a long, so four times the cap cannot overflow an int.
        using (var f = File.Create(target)) f.SetLength(DataFile.MaxBytes * 4L);
        File.CreateSymbolicLink(PrefsPath, target);
        using var log = Log.Capture();
        var store = new FilePreferenceStore(PrefsPath, () => Now);
        store.SetInt("n", 1);

        Assert.Equal(1, new FilePreferenceStore(PrefsPath).GetInt("n"));
        // The set-aside entry must still be a link to the same target. A copy of the contents
        // would have a null LinkTarget.
        Assert.Equal(target, new FileInfo(PrefsPath + CorruptSuffix).LinkTarget);
        Assert.Equal(DataFile.MaxBytes * 4L, new FileInfo(target).Length);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PrefsPath), "*.corrupt-*"));
        Assert.True(log.Contains(LogLevel.Warning, "larger than"));
    }

    /// <summary>
    /// What is not a plain file is never opened for reading: a FIFO would hold the game on its open until someone
    /// wrote to it, a device never ends. Each is set aside (a link as a link) with one warning and the store starts afresh.
    /// </summary>
    [Theory]
    [InlineData("a FIFO", "fifo")]
    [InlineData("a device", "/dev/zero")]
    [InlineData("a device", "/dev/urandom")]
    public async Task A_fifo_or_a_device_in_the_place_of_the_file_is_set_aside_unread(string kind, string what)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath));
        if (what == "fifo")
        {
            using var p = Process.Start("mkfifo", PrefsPath);
            p.WaitForExit();
            // Stops here if mkfifo failed, rather than testing a path where nothing stands.
            Assert.Equal(0, p.ExitCode);
        }
        else File.CreateSymbolicLink(PrefsPath, what);
        using var log = Log.Capture();
        // Runs on a pool thread, because a store that opened the FIFO would block in the
        // constructor. The test thread then waits at most 20 seconds and fails with a message
        // instead of hanging the run.
        var read = Task.Run(() =>
        {
            var store = new FilePreferenceStore(PrefsPath, () => Now);
            store.SetInt("n", 3);
            return store;
        });
        Assert.True(await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(20))) == read, "the store waited on " + kind);

        Assert.Equal(3, new FilePreferenceStore(PrefsPath).GetInt("n"));
        // Accepts a file under the set-aside name or a link there, which LinkTarget reveals
        // without opening what it points to.
        Assert.True(File.Exists(PrefsPath + CorruptSuffix) || new FileInfo(PrefsPath + CorruptSuffix).LinkTarget != null);
        var warning = Assert.Single(log.Entries);
        // The one message has to name what was found, "a FIFO" or "a device".
        Assert.Contains(kind, warning.Message);
    }

    [Fact]
    public void A_file_beyond_the_size_cap_is_moved_aside_unread()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath));
        // One byte over the cap, the smallest size that has to be refused.
        using (var f = File.Create(PrefsPath)) f.SetLength(DataFile.MaxBytes + 1L);
        using var log = Log.Capture();
        var store = new FilePreferenceStore(PrefsPath, () => Now);

        Assert.False(store.HasKey("topscore"));
        Assert.Equal(DataFile.MaxBytes + 1L, new FileInfo(PrefsPath + CorruptSuffix).Length);
        // Nothing readable was taken over and nothing has been set since, so no new file stands at
        // the old path. A damaged file within the cap differs: its readable part is written back.
        Assert.False(File.Exists(PrefsPath));
        Assert.True(log.Contains(LogLevel.Warning, "larger than"));
    }

    [Fact]
    public void A_corrupt_file_never_replaces_one_set_aside_before()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath));
        // The fixed clock gives each set-aside file the same time stamp, so the name is taken from
        // the start. The next two must move on to "-1" and "-2" instead of overwriting.
        File.WriteAllText(PrefsPath + CorruptSuffix, "older");
        using var log = Log.Capture();

        File.WriteAllText(PrefsPath, "second");
        _ = new FilePreferenceStore(PrefsPath, () => Now);
        File.WriteAllText(PrefsPath, "third");
        _ = new FilePreferenceStore(PrefsPath, () => Now);

        Assert.Equal("older", File.ReadAllText(PrefsPath + CorruptSuffix));
        Assert.Equal("second", File.ReadAllText(PrefsPath + CorruptSuffix + "-1"));
        Assert.Equal("third", File.ReadAllText(PrefsPath + CorruptSuffix + "-2"));
    }

    [Fact]
    public void A_failed_write_is_logged_and_the_value_still_changes_in_memory()
    {
        var store = new FilePreferenceStore(PrefsPath);
        store.SetInt("n", 1);
        // A folder where the temporary file should go makes every write fail.
        Directory.CreateDirectory(PrefsPath + ".tmp");

        using var log = Log.Capture();
        store.SetInt("n", 2);

        Assert.Equal(2, store.GetInt("n"));
        Assert.True(log.Contains(LogLevel.Error, PrefsPath));
        // The failed save left the last good file untouched, so a new store still reads 1 while
        // the running one holds 2.
        Assert.Equal(1, new FilePreferenceStore(PrefsPath).GetInt("n"));

        // Every later save fails the same way: said once, not at every change; saved again once the way is clear.
        store.SetInt("n", 3);
        store.SetInt("n", 4);
        // The saves of 2, 3 and 4 all failed, but only the first was logged.
        Assert.Equal(1, log.ErrorCount);
        Directory.Delete(PrefsPath + ".tmp");
        store.SetInt("n", 5);
        Assert.Equal(5, new FilePreferenceStore(PrefsPath).GetInt("n"));
    }

    /// <summary>
    /// Ten passes work on one file, each starting from what the killed writer before it left. The
    /// growing delay after the last awaited report lets the kill fall at different points of a
    /// rewrite. A store opened afterwards must load without a message and hold at least the rounds
    /// reported.
    /// </summary>
    [Fact]
    public void A_writer_killed_at_any_moment_leaves_a_complete_consistent_file()
    {
        string writerDll = FindWriter();
        int lastN = 0;
        foreach (int delayMs in new[] { 0, 1, 2, 3, 5, 8, 13, 21, 34, 55 })
        {
            using (var writer = new WriterProcess(writerDll, PrefsPath))
            {
                // Rounds it reports are on disk; wait for a few rewrites beyond the last run.
                writer.WaitUntilReported(lastN + 3, TimeSpan.FromSeconds(60));
                Thread.Sleep(delayMs);
                writer.Kill();
            }

            using var log = Log.Capture();
            var store = new FilePreferenceStore(PrefsPath);
            // A quiet load means the file was whole: a torn one would be set aside with a warning,
            // as in the tests above.
            Assert.Empty(log.Entries);
            int n = store.GetInt("n", -1);
            // The blob is 256 * 1024 equal letters after its number, so a value cut short or mixed
            // from two rounds does not match. For n = 12 the file may hold "12:mmm…" or, before
            // the second write, "11:lll…".
            string blob = store.GetString("blob");
            Assert.True(n >= lastN + 3, $"n = {n} after {lastN}");
            // Each round writes "n" first and "blob" second, so the file may be between the two.
            Assert.True(blob == Blob(n) || blob == Blob(n - 1),
                $"n = {n}, blob of {blob.Length} chars starting \"{blob[..Math.Min(12, blob.Length)]}\"");
            lastN = n;
        }
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(PrefsPath), "*.corrupt-*"));
    }

    // Same as the writer's.
    static string Blob(int n) => n + ":" + new string((char)('a' + n % 26), 256 * 1024);

    /// <summary>
    /// Looks beside the tests first, then in the writer's own build output for the same
    /// configuration and framework. Four steps up from the framework folder lead through the
    /// configuration, bin and project folders to tests.
    /// </summary>
    static string FindWriter()
    {
        const string dll = "Zanbrook.PrefsWriter.dll";
        // The test runs from tests/Zanbrook.Engine.Tests/bin/<configuration>/<framework>/.
        string here = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
        // The last two folder names give framework and configuration. This needs the separator
        // trimmed above, as GetFileName returns an empty string for a path that ends in one.
        string framework = Path.GetFileName(here);
        string configuration = Path.GetFileName(Path.GetDirectoryName(here));
        string[] candidates =
        {
            Path.Combine(here, dll),
            Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", "Zanbrook.PrefsWriter", "bin", configuration, framework, dll)),
        };
        return candidates.FirstOrDefault(File.Exists)
            ?? throw new FileNotFoundException($"{dll} not built; looked at {string.Join(", ", candidates)}");
    }

    /// <summary>The writer as a child process; never outlives the test.</summary>
    sealed class WriterProcess : IDisposable
    {
        readonly Process _process;
        /// <summary>
        /// Filled by the process's reader callback and read by the test thread, so both lock on it.
        /// </summary>
        readonly StringBuilder _errors = new();
        /// <summary>
        /// The last round number the writer printed. The callback writes it and the test thread
        /// polls it, hence the Volatile calls.
        /// </summary>
        int _reported;

        public WriterProcess(string dll, string prefsPath)
        {
            // The dotnet command sets DOTNET_HOST_PATH to its own executable, so the child runs on
            // the same host. Without it, dotnet is looked up on the path.
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // ArgumentList quotes each argument by itself, so a path with spaces arrives whole.
            start.ArgumentList.Add(dll);
            start.ArgumentList.Add(prefsPath);
            _process = new Process { StartInfo = start };
            _process.OutputDataReceived += (_, e) =>
            {
                // Data is null when the stream ends. TryParse then returns false, as it does for a
                // line that is no number, and the last count stays.
                if (int.TryParse(e.Data, CultureInfo.InvariantCulture, out int n)) Volatile.Write(ref _reported, n);
            };
            _process.ErrorDataReceived += (_, e) => { lock (_errors) _errors.AppendLine(e.Data); };
            _process.Start();
            // Both streams must be drained, or the writer would block once a pipe is full and
            // report no more rounds.
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        /// <summary>
        /// Polls the count until it reaches n. A writer that has exited or takes too long fails the
        /// test at once, with its error output in the message.
        /// </summary>
        public void WaitUntilReported(int n, TimeSpan timeout)
        {
            var clock = Stopwatch.StartNew();
            while (Volatile.Read(ref _reported) < n)
            {
                if (_process.HasExited)
                    Assert.Fail($"writer exited with {_process.ExitCode}: {Errors()}");
                if (clock.Elapsed > timeout)
                    Assert.Fail($"writer reported {Volatile.Read(ref _reported)} rounds, waited for {n}: {Errors()}");
                Thread.Sleep(1);
            }
        }

        public void Kill()
        {
            // The writer gets no chance to finish what it was writing. Waiting for its exit makes
            // sure that it no longer touches the file when the test opens it.
            _process.Kill(entireProcessTree: true);
            Assert.True(_process.WaitForExit(10_000), "writer did not die");
        }

        string Errors()
        {
            lock (_errors) return _errors.ToString();
        }

        public void Dispose()
        {
            try
            {
                // After Kill the process has already exited and this does nothing. It matters when
                // an assertion failed earlier and the writer is still running.
                if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException) { }
            _process.Dispose();
        }
    }
}
