using static Zanbrook.Game.Tests.Sound.SoundMeasure;

namespace Zanbrook.Game.Tests.Sound;

public class MusicTests
{
    public static TheoryData<string> Tracks() => new() { "music_title", "music_game" };

    static Track TrackOf(string name) => name == MusicDesign.Title.Name ? MusicDesign.Title : MusicDesign.Game;

    [Theory]
    [MemberData(nameof(Tracks))]
    public void ATrackIsAtLeastThirtySecondsOfWholeBars(string name)
    {
        var track = TrackOf(name);
        var samples = SoundDesign.Render(name);
        Assert.Equal(track.LoopSamples, samples.Length);
        Assert.Equal(0, samples.Length % track.BarSamples);
        Assert.True(samples.Length >= 30 * SoundDesign.SampleRate, $"{name}: {samples.Length / (float)SoundDesign.SampleRate} s");
    }

    [Fact]
    public void TheTracksShareATempoFamilyTheTitleSlower()
    {
        double title = SoundDesign.Bpm("music_title"), game = SoundDesign.Bpm("music_game");
        Assert.InRange(title, 95.9, 96.1);
        Assert.InRange(game, 111.9, 112.1);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void TheLoopIsWhatPlayingItOverAndOverSounds(string name)
    {
        // Three passes straight: the middle one has the tails of the first, as a looping player hears it.
        var track = TrackOf(name);
        var ring = MusicDesign.Render(track);
        var straight = MusicDesign.Render(track, ring: false, passes: 3);
        int n = ring.Length;
        float worst = 0;
        for (int i = 0; i < n; i++) worst = MathF.Max(worst, MathF.Abs(straight[n + i] - ring[i]));
        Assert.True(worst < 1e-4f * Peak(ring), $"{name}: the loop differs from a continuous render by {worst}");
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void TheSeamIsContinuousInValueAndSlope(string name)
    {
        var track = TrackOf(name);
        var loop = MusicDesign.Render(track);
        Assert.True(SeamIsSmooth(loop), $"{name} clicks at the seam");
        // The same check catches the click of a loop cut from a single straight pass, tails lost.
        Assert.False(SeamIsSmooth(MusicDesign.Render(track, ring: false, passes: 1)));
    }

    /// <summary>
    /// The first and second differences across the seam are no larger than a few times those of
    /// the samples on either side.
    /// </summary>
    static bool SeamIsSmooth(float[] s)
    {
        int n = s.Length;
        float At(int i) => s[((i % n) + n) % n];
        double d1 = 0, d2 = 0;
        int count = 0;
        for (int i = -200; i < 200; i++)
        {
            if (i >= -2 && i <= 1) continue;
            d1 += Math.Pow(At(i + 1) - At(i), 2);
            d2 += Math.Pow(At(i + 1) - 2 * At(i) + At(i - 1), 2);
            count++;
        }
        double step = Math.Sqrt(d1 / count), bend = Math.Sqrt(d2 / count);
        double seamStep = Math.Abs(At(0) - At(-1));
        double seamBend = Math.Max(Math.Abs(At(1) - 2 * At(0) + At(-1)), Math.Abs(At(0) - 2 * At(-1) + At(-2)));
        return seamStep <= 4 * step + 1e-6 && seamBend <= 4 * bend + 1e-6;
    }

    [Theory]
    [InlineData("Fmaj7", 55, new[] { 57, 60, 64, 65 })] // A3 C4 E4 F4: folded above G3, sorted
    [InlineData("Cadd9", 55, new[] { 55, 60, 62, 64 })] // G3 C4 D4 E4
    [InlineData("Am7", 67, new[] { 67, 69, 72, 76 })]   // G4 A4 C5 E5
    public void ChordTonesAreFoldedAboveTheLowNote(string chord, int low, int[] expected)
    {
        var c = Chord.Parse(chord);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], c.Tone(i, low));
        Assert.Equal(expected[0] + 12, c.Tone(expected.Length, low));
    }

    [Theory]
    [InlineData("Gsus4", 3, 36 + 7 + 5)] // the suspended fourth stands in for the third
    [InlineData("Am7", 3, 45 + 3)]
    [InlineData("Cadd9", 5, 36 + 7)]
    public void BassDegreesFollowTheChord(string chord, int degree, int expected) =>
        Assert.Equal(expected, Chord.Parse(chord).BassNote(degree, 36));

    [Theory]
    [InlineData("H7")]
    [InlineData("Cdim")]
    public void AChordWithAnUnknownNameIsAnError(string chord) =>
        Assert.Throws<FormatException>(() => Chord.Parse(chord));
}
