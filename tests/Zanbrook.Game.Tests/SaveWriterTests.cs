#nullable enable
using System.Text;
using Zanbrook.Engine;

namespace Zanbrook.Game.Tests;

// Counts the one save writer's replaced saves.
[Collection(ProcessWide.Name)]
public class SaveWriterTests : IDisposable
{
    readonly Log.LogCapture log = Log.Capture();
    readonly string root = Path.Combine(Path.GetTempPath(), "zanbrook-writer-" + Guid.NewGuid().ToString("N"));

    public SaveWriterTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        SaveWriter.Flush();
        log.Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    static byte[] B(string s) => Encoding.UTF8.GetBytes(s);

    // Each case: what is handed over, in order ("w:TEXT" a save, "d" removing it); what the file holds at the end (null: no file).
    public static TheoryData<string[], string?> Orders => new()
    {
        { new[] { "w:one" }, "one" },
        { new[] { "w:one", "w:two", "w:three" }, "three" },
        { new[] { "w:one", "d" }, null },
        { new[] { "w:one", "d", "w:two" }, "two" },
        { new[] { "d", "w:one", "w:two", "d" }, null },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_newest_save_handed_over_is_what_lands(string[] steps, string? expected)
    {
        var path = Path.Combine(root, "savegame.json");
        foreach (var step in steps)
        {
            if (step == "d") SaveWriter.Delete(path);
            else SaveWriter.Write(path, B(step[2..]));
        }
        SaveWriter.Flush();
        if (expected == null) Assert.False(File.Exists(path));
        else Assert.Equal(expected, File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_burst_of_saves_lands_the_last_one_and_drops_older_waiting_ones()
    {
        var path = Path.Combine(root, "savegame.json");
        int droppedBefore = SaveWriter.Dropped;
        for (int i = 0; i < 500; i++) SaveWriter.Write(path, B("save " + i));
        SaveWriter.Flush();
        Assert.Equal("save 499", File.ReadAllText(path));
        // Written one at a time, 500 saves would each have waited for the disk; most were replaced while waiting.
        Assert.True(SaveWriter.Dropped - droppedBefore > 0, "no waiting save was ever replaced");
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_reported_and_the_next_one_still_lands()
    {
        // A folder where the file should be: the rename over it fails.
        var blocked = Path.Combine(root, "blocked.json");
        Directory.CreateDirectory(blocked);
        SaveWriter.Write(blocked, B("lost"));
        var path = Path.Combine(root, "savegame.json");
        SaveWriter.Write(path, B("kept"));
        SaveWriter.Flush();
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("blocked.json"));
        Assert.Equal("kept", File.ReadAllText(path));
        Assert.False(File.Exists(blocked + ".tmp"));
    }
}
