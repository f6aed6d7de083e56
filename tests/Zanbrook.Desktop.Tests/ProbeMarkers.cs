using System.Globalization;

namespace Zanbrook.Desktop.Tests;

/// <summary>One marker line of the game's audio probe: a sound started, or a setting changed, at a mixer frame.</summary>
sealed record Marker(string Kind, string Name, double Value, long Frame)
{
    const string Prefix = "audio-probe ";

    /// <summary>"play CLIP PITCH FRAME" or "KIND VALUE FRAME" (values: numbers, on or off).</summary>
    public static Marker Parse(string line)
    {
        if (line == null || !line.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        var w = line.Substring(Prefix.Length).Split(' ');
        long frame = long.Parse(w[^1], CultureInfo.InvariantCulture);
        if (w[0] == "play") return new Marker("play", w[1], double.Parse(w[2], CultureInfo.InvariantCulture), frame);
        double v = w[1] switch { "on" => 1, "off" => 0, _ => double.Parse(w[1], CultureInfo.InvariantCulture) };
        return new Marker(w[0], null, v, frame);
    }

    public bool IsMusic => Kind == "play" && Name.StartsWith("music_", StringComparison.Ordinal);
}
