using Zanbrook.Desktop;
using Zanbrook.Desktop.Ui;
using Zanbrook.Engine;

namespace Zanbrook.Desktop.Tests;

public class ScriptPlayerTests : IDisposable
{
    sealed class Host : IScriptHost
    {
        public WindowInput Input { get; } = new();
        public UiRenderer Ui { get; } = new(null);
        public int Width => 540;
        public int Height => 960;
        public readonly List<string> Applied = new();
        public void ApplyQuality(string level) => Applied.Add(level);
        public void Resize(int width, int height) => Applied.Add($"{width}x{height}");
    }

    readonly Host _host = new();

    public ScriptPlayerTests() => EngineHost.ResetAll();
    public void Dispose() => EngineHost.ResetAll();

    static ScriptPlayer Play(string text) => new(ScriptParser.Parse(text));

    [Fact]
    public void WaitsTakeGameTimeShotsTakeTheirFrameAndQuitEnds()
    {
        var p = Play("wait 0.1\nshot a\nquality low\nframes 2\nquit\nshot never\n");
        var shots = new List<string>();
        int frames = 0;
        while (!p.Finished && frames < 20)
        {
            p.BeforeFrame(0.05f, _host);
            shots.Add(p.PendingShot);
            frames++;
        }
        // Two frames of waiting, the shot's frame, two counted frames, then the quit.
        Assert.Equal(new string[] { null, null, "a", null, null, null }, shots);
        Assert.Equal(new[] { "low" }, _host.Applied);
        Assert.Null(p.Error);
    }

    [Fact]
    public void ASwipeWaitsUntilItsDragHasBeenPlayed()
    {
        var p = Play("swipe left\nshot after\n");
        p.BeforeFrame(1f / 30f, _host);
        Assert.True(_host.Input.SyntheticActive);
        var frame = new InputFrame();
        for (int i = 0; i < KeyDrag.Frames; i++)
        {
            Assert.Null(p.PendingShot);
            _host.Input.Sample(ref frame);
            p.BeforeFrame(1f / 30f, _host);
        }
        Assert.Equal("after", p.PendingShot);
    }

    [Fact]
    public void AConditionThatNeverComesFailsWithItsLine()
    {
        var p = Play("# nothing runs the game here\nuntil awaiting timeout 0.2\n");
        for (int i = 0; i < 20 && !p.Finished; i++) p.BeforeFrame(0.05f, _host);
        Assert.True(p.Finished);
        Assert.StartsWith("script line 2: the game was not at 'awaiting' within 0.2 s", p.Error);
    }

    [Fact]
    public void ALoopingScriptStartsOverInsteadOfFailing()
    {
        var p = Play("shot top\nuntil menu timeout 0.1\nquit\n");
        p.Loop = true;
        var shots = 0;
        for (int i = 0; i < 30; i++) { p.BeforeFrame(0.05f, _host); if (p.PendingShot == "top") shots++; }
        Assert.Null(p.Error);
        Assert.False(p.Finished);
        Assert.True(p.Restarts >= 2);
        Assert.True(shots >= 3);

        var q = Play("shot top\nquit\n");
        q.Loop = true;
        shots = 0;
        for (int i = 0; i < 6; i++) { q.BeforeFrame(0.05f, _host); if (q.PendingShot == "top") shots++; }
        Assert.False(q.Finished);
        Assert.Equal(3, shots);
    }
}
