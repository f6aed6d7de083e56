/*
 * Provokes forty failed image loads in the window library, then checks that its messages arrive in
 * the captured log on single lines and end with a closing notice.
 */
using Raylib_cs;
using Zanbrook.Engine;

namespace Zanbrook.Desktop.Tests;

[Collection(InProcessEngine.Name)]
public sealed class LibraryLogTests : IDisposable
{
    public void Dispose() => LibraryLog.ResetForTests();

    [Fact]
    public void The_window_librarys_messages_reach_our_log_escaped_and_stop_after_a_few()
    {
        LibraryLog.ResetForTests();
        using var log = Log.Capture();
        LibraryLog.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The path holds a real line break, so an unescaped message would span two log lines.
        for (int i = 0; i < 40; i++)
            Assert.Equal(0, Raylib.LoadImage($"/nonexistent/zanbrook\n{i}.png").Width);

        var lines = log.Entries.Where(e => e.Message.StartsWith("window library:")).ToList();
        // Ten library messages plus the closing notice, however many loads fail beyond that.
        Assert.Equal(11, lines.Count);
        Assert.Contains("nonexistent/zanbrook\\n0", lines[0].Message);
        Assert.All(lines, l => Assert.DoesNotContain('\n', l.Message));
        Assert.Equal("window library: further messages are not shown.", lines[^1].Message);
    }
}
