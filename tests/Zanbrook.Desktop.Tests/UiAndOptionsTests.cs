using System.Numerics;
using Zanbrook.Desktop;
using Zanbrook.Desktop.Ui;
using Zanbrook.Engine;

namespace Zanbrook.Desktop.Tests;

public class UiLayoutTests : IDisposable
{
    public UiLayoutTests() => EngineHost.ResetAll();
    public void Dispose() => EngineHost.ResetAll();

    [Fact]
    public void ChildrenAnchorInTheirParentAndTheCanvasReachesTheWindowsEdges()
    {
        var canvas = UiLayout.Canvas(1080, 1920);
        Assert.Equal(new UiRect(0, 0, 540, 960), canvas);
        var wide = UiLayout.Canvas(1920, 960);
        Assert.Equal(960f, wide.H);
        Assert.Equal(1920f, wide.W);

        var r = new GameObject("score").AddComponent<RectTransform>();
        r.anchor = new Vector2(0.5f, 1f);
        r.anchoredPosition = new Vector2(0, -120);
        r.size = new Vector2(400, 140);
        var rect = canvas.Child(r);
        Assert.Equal(new UiRect(70, 770, 400, 140), rect);
        Assert.True(rect.Contains(new Vector2(270, 840)));
        Assert.False(rect.Contains(new Vector2(270, 700)));
        Assert.Equal(new Vector2(270 * 2, 1920 - 840 * 2), UiLayout.ToWindow(rect.Centre, 1080, 1920));
    }

    [Theory]
    [InlineData("Menu", 0, true)] [InlineData("Menu", 1, true)] [InlineData("Menu", 2, false)] [InlineData("Menu", 3, false)]
    [InlineData("HUD", 0, false)] [InlineData("HUD", 2, true)] [InlineData("HUD", 3, true)]
    [InlineData("OptionPanel", 1, true)] [InlineData("OptionPanel", 0, false)]
    [InlineData("PausePanel", 3, true)] [InlineData("PausePanel", 2, false)]
    [InlineData("ContinuePanel", 2, true)]
    public void TheUiStateShowsItsPanels(string name, int state, bool shown) => Assert.Equal(shown, UiLayout.ShownInState(name, state));

    [Theory]
    [InlineData("<color=#ffd35a>Bonus!</color>", "Bonus!", 1f, 211 / 255f)]
    [InlineData("plain", "plain", -1f, 0f)]
    [InlineData("<b>42</b>", "42", -1f, 0f)]
    public void RichTextIsStrippedToPlainTextAndItsColour(string text, string plain, float r, float g)
    {
        var p = RichText.Parse(text);
        Assert.Equal(plain, p.Plain);
        if (r < 0) Assert.Null(p.Color);
        else Assert.Equal(new Color(r, g, 90 / 255f, 1f), p.Color);
    }
}

public class OptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        var o = DesktopOptions.Parse(new[] { "--capture", "out", "--script", "s.txt", "--seed", "42", "--profile", "p", "--quality", "HIGH", "--size", "800x600" });
        Assert.Equal(("out", "s.txt", 42UL, "p", "high", 800, 600), (o.CaptureDir, o.ScriptFile, o.Seed, o.ProfileDir, o.Quality, o.Width, o.Height));
        Assert.True(o.IsScripted);
        Assert.Equal(500, DesktopOptions.Parse(new[] { "--bench", "500" }).BenchFrames);
        Assert.False(DesktopOptions.Parse(Array.Empty<string>()).IsScripted);
    }

    [Theory]
    [InlineData("--seed", "-3")]
    [InlineData("--bench", "0")]
    [InlineData("--quality", "ultra")]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "wide")]
    [InlineData("--what", "1")]
    [InlineData("--capture")]
    [InlineData("stray")]
    public void RejectsBadOptions(params string[] args) => Assert.Throws<OptionsError>(() => DesktopOptions.Parse(args));
}
