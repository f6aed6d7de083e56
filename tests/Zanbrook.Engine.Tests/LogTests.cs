/*
 * Checks how Log.Exception words an exception with Log.Debug off and on, putting the flag back
 * afterwards.
 */
using Zanbrook.Engine;

namespace Zanbrook.Engine.Tests;

// The log's settings are the process's.
[Collection(ProcessWide.Name)]
public sealed class LogTests
{
    static Exception Thrown()
    {
        // Really thrown, because .NET fills in the stack trace only on a throw. The message has a
        // line break so that the one-line form has something to join.
        try { throw new InvalidOperationException("the first line\nthe second line"); }
        catch (InvalidOperationException e) { return e; }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_exception_is_one_line_of_words_unless_the_frames_are_asked_for(bool debug)
    {
        bool before = Log.Debug;
        Log.Debug = debug;
        try
        {
            using var log = Log.Capture();
            Log.Exception(Thrown(), "Loading the board");
            var line = Assert.Single(log.Entries).Message;
            Assert.StartsWith("Loading the board: InvalidOperationException", line.Replace("System.", ""));
            Assert.Contains("the second line", line);
            Assert.Equal(debug, line.Contains("   at "));
            Assert.Equal(debug, line.Contains('\n'));
        }
        finally { Log.Debug = before; }
    }
}
