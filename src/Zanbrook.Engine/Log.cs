namespace Zanbrook.Engine;

/// <summary>
/// The order is the severity: the console threshold and ErrorCount compare levels with &gt;=, so a
/// new level's position decides how both treat it.
/// </summary>
public enum LogLevel { Info, Warning, Error, Exception }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The engine log. Everything goes to standard error; tests swap in a capture.</summary>
public static class Log
{
    // A capture belongs to the flow that made it (a test), and sees what that flow and the work it starts log.
    static readonly AsyncLocal<LogCapture?> _capture = new();
    public static bool WriteToStandardError { get; set; } = true;
    /// <summary>Lowest level that reaches standard error (captures see everything).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    /// <summary>Stack traces are for us: players see one line, unless ZANBROOK_DEBUG=1 asks for the frames.</summary>
    public static bool Debug { get; set; } = Environment.GetEnvironmentVariable("ZANBROOK_DEBUG") == "1";

    public static void Exception(Exception e, string? context = null)
    {
        string what = Debug ? e.ToString() : $"{e.GetType().Name}: {OneLine(e.Message)}";
        Write(LogLevel.Exception, context == null ? what : context + ": " + what);
    }

    static string OneLine(string text) => text.ReplaceLineEndings(" ");

    public static void Write(LogLevel level, string message)
    {
        var capture = _capture.Value;
        capture?.Add(new LogEntry(level, message));
        if (WriteToStandardError && capture?.Quiet != true && level >= ConsoleLevel)
            Console.Error.WriteLine(Prefix(level) + message);
    }

    static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "[info] ",
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "[exception] ",
    };

    /// <summary>Starts capturing log entries until the capture is disposed. Captures nest.</summary>
    public static LogCapture Capture(bool quiet = true) => new LogCapture(quiet);

    public sealed class LogCapture : IDisposable
    {
        readonly LogCapture? _previous;
        readonly List<LogEntry> _entries = new();
        /// <summary>Keeps what it captures off standard error (so does any capture around it that is quiet).</summary>
        internal bool Quiet { get; }
        public IReadOnlyList<LogEntry> Entries => _entries;

        internal LogCapture(bool quiet)
        {
            _previous = _capture.Value;
            Quiet = quiet || _previous?.Quiet == true;
            _capture.Value = this;
        }

        internal void Add(LogEntry e)
        {
            lock (_entries) _entries.Add(e);
            _previous?.Add(e);
        }

        public IEnumerable<LogEntry> OfLevel(LogLevel level) => _entries.Where(e => e.Level == level);
        public bool Contains(LogLevel level, string text) => _entries.Any(e => e.Level == level && e.Message.Contains(text));
        public int ErrorCount => _entries.Count(e => e.Level >= LogLevel.Error);

        public void Dispose()
        {
            _capture.Value = _previous;
        }
    }
}

/// <summary>Outside text made safe for one log line.</summary>
public static class LogText
{
    /// <summary>Everything outside printable ASCII as \n, \t or \uXXXX, and backslashes doubled, so that a line can never be split or forged.</summary>
    public static string Escape(string text)
    {
        if (text == null) return "(none)";
        var sb = new System.Text.StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            // Tested before the printable range, which contains the backslash and would let it
            // through single.
            if (c == '\\') sb.Append("\\\\");
            else if (c >= ' ' && c <= '~') sb.Append(c);
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
