/*
 * Checks three independent pieces of the desktop program: the rich text parser, the command-line
 * parser and the stepwise preloader. The text tests compare a parsed string's plain text, lines
 * and styled runs. The option tests feed argument arrays to one parse call and examine either the
 * resulting values or the message of the error it throws. The preload test pulls progress values
 * one at a time, because pulling is what makes the work advance.
 */
using Zanbrook.Desktop;
using Zanbrook.Desktop.Ui;
using Zanbrook.Engine;

namespace Zanbrook.Desktop.Tests;

public class RichTextTests
{
    /// <summary>
    /// The number counts runs on the first line only. An unknown tag, a bad colour or a lone '&lt;'
    /// stays as text and doesn't split a run, whereas a known size tag does: "Best " and "12" make
    /// two.
    /// </summary>
    [Theory]
    [InlineData("<color=#ffd35a>Bonus!</color>", "Bonus!", 1)]
    [InlineData("plain", "plain", 1)]
    [InlineData("<b>42</b>", "42", 1)]
    [InlineData("Best <size=40>12</size>", "Best 12", 2)]
    [InlineData("a <wave>b</wave>", "a <wave>b</wave>", 1)]
    [InlineData("1 < 2 and <color=nope>x</color>", "1 < 2 and <color=nope>x</color>", 1)]
    [InlineData("Swipe\nor keys", "Swipe\nor keys", 1)]
    public void TagsWeKnowAreTakenOutAndEveryOtherCharacterStays(string text, string plain, int runsOnFirstLine)
    {
        var b = RichText.Parse(text);
        Assert.Equal(plain, b.Plain);
        Assert.Equal(runsOnFirstLine, b.Lines[0].Runs.Length);
    }

    [Fact]
    public void RunsCarryTheirColourSizeAndWeightAndNestedTagsUnwind()
    {
        // The space between the two tagged parts becomes a run of its own, since both neighbours
        // carry styles it must not inherit.
        var b = RichText.Parse("<color=#ff0000>red <size=150%><b>big</b></size></color> <size=20>small</size>\nnext");
        Assert.Equal(2, b.Lines.Length);
        var r = b.Lines[0].Runs;
        Assert.Equal(new[] { "red ", "big", " ", "small" }, r.Select(x => x.Text));
        Assert.True(r[0].HasColor && r[0].Color.r == 1f && r[0].Color.g == 0f);
        // A percentage becomes a factor in Scale (150% gives 1.5), while a bare number such as 20
        // lands in Size.
        Assert.Equal((1.5f, true, true), (r[1].Scale, r[1].Bold, r[1].HasColor));
        Assert.Equal((1f, false, false), (r[2].Scale, r[2].Bold, r[2].HasColor));
        Assert.Equal(20f, r[3].Size);
        Assert.Equal("next", b.Lines[1].Runs[0].Text);
        // Ready for the drawing library: UTF-8 with a closing NUL.
        Assert.Equal(new byte[] { (byte)'b', (byte)'i', (byte)'g', 0 }, r[1].Utf8);
    }

    [Fact]
    public void TheSameTextParsesOnceAndPlainTextIgnoresTags()
    {
        // Same compares references, so a repeated parse must hand back the very object made
        // before.
        Assert.Same(RichText.Parse("<b>7</b>"), RichText.Parse("<b>7</b>"));
        // The tagged result for this string already exists by now, so the rich flag has to count
        // when an earlier result is looked up.
        Assert.Equal("<b>7</b>", RichText.Parse("<b>7</b>", rich: false).Plain);
        Assert.Empty(RichText.Parse("").Lines);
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

    /// <summary>
    /// The faulty argument stands first in each row, because the test looks for args[0] in the
    /// message.
    /// </summary>
    [Theory]
    [InlineData("--seed", "-3")]
    [InlineData("--bench", "0")]
    [InlineData("--quality", "ultra")]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "wide")]
    [InlineData("--what", "1")]
    [InlineData("--capture")]
    [InlineData("stray")]
    [InlineData("--profile", "")]
    [InlineData("--profile", "  ")]
    [InlineData("--")]
    [InlineData("--", "--seed", "1")]
    [InlineData("--seed", "1", "--seed", "2")]
    [InlineData("--plugin-test", "--plugin-test")]
    [InlineData("--frame-rate", "0")]
    [InlineData("--frame-rate", "vsync")]
    public void RejectsBadOptions(params string[] args) =>
        Assert.Contains(args[0], Assert.Throws<OptionsError>(() => DesktopOptions.Parse(args)).Message);

    /// <summary>
    /// The first string is the expected wording and the rest become the arguments. In the --profile
    /// row, the following --seed must not be swallowed as the missing value.
    /// </summary>
    [Theory]
    [InlineData("Unrecognized command or argument '--what'", "--what")]
    [InlineData("Unrecognized command or argument '--what'", "--what", "--seed", "1")]
    [InlineData("'--seed' expects a single argument but 2 were provided", "--seed", "1", "--seed", "2")]
    [InlineData("--plugin-test is given twice", "--plugin-test", "--plugin-test")]
    [InlineData("--profile needs a value", "--profile", "--seed", "1")]
    [InlineData("--capture", "--capture")]
    [InlineData("Unrecognized command or argument '@args.txt'", "@args.txt")]
    public void SaysWhatIsWrongInWords(string words, params string[] args) =>
        Assert.Contains(words, Assert.Throws<OptionsError>(() => DesktopOptions.Parse(args)).Message);

    [Fact]
    public void A_profile_that_names_a_file_is_refused()
    {
        // GetTempFileName also creates the file, so the path really exists as a file when it is
        // parsed.
        string file = Path.GetTempFileName();
        try
        {
            var e = Assert.Throws<OptionsError>(() => DesktopOptions.Parse(new[] { "--profile", file }));
            Assert.Contains(file, e.Message);
        }
        finally { File.Delete(file); }
    }
}

public class PreloadTests
{
    [Fact]
    public void StepsRunInTheOrderAddedAndTheProgressClimbsToOne()
    {
        var done = new List<string>();
        var p = new Preload();
        p.Add("fonts", () => done.Add("fonts"));
        p.Add("sounds", () => Parts());
        // An iterator's body runs only as it is enumerated, so "sounds 1" is logged when Run
        // reaches this step, not when it is added.
        IEnumerable<float> Parts()
        {
            done.Add("sounds 1");
            yield return 0.5f;
            done.Add("sounds 2");
        }
        var progress = new List<float>();
        foreach (var f in p.Run())
        {
            progress.Add(f);
            if (progress.Count == 1) Assert.Equal(new[] { "fonts" }, done); // one step a frame: nothing runs ahead
        }
        Assert.Equal(new[] { "fonts", "sounds 1", "sounds 2" }, done);
        Assert.Equal(new[] { "fonts", "sounds" }, p.StepNames);
        Assert.Equal(1f, progress[^1]);
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] >= progress[i - 1]);
        // Both steps weigh the same: one finished plus half of the second is 1.5 / 2 = 0.75.
        Assert.Contains(0.75f, progress);
    }
}
