using System.Globalization;
using System.Text.RegularExpressions;

namespace Zanbrook.Desktop.Platform;

/// <summary>
/// With ZANBROOK_GPU_LEDGER=1, counts what the window library reports putting on and taking off the graphics
/// card (textures, shaders, meshes, framebuffers, by id) and prints what is left once the window is closed: a
/// teardown that forgets something shows it there. A framebuffer's own texture goes with it.
/// </summary>
static partial class GpuLedger
{
    public static readonly bool On = Environment.GetEnvironmentVariable("ZANBROOK_GPU_LEDGER") == "1";

    static readonly object Gate = new();
    static readonly SortedSet<int> Textures = new(), Shaders = new(), Meshes = new(), Framebuffers = new();
    static readonly Dictionary<int, int> FramebufferTexture = new();
    static int s_lastTexture = -1, s_textures, s_shaders, s_meshes, s_framebuffers;

    [GeneratedRegex(@"^(TEXTURE|SHADER|VAO|FBO): \[ID (\d+)\] (.*)$")]
    private static partial Regex Line();

    /// <summary>One of the library's lines; true when it was the ledger's.</summary>
    public static bool Heard(string text)
    {
        var m = Line().Match(text);
        if (!m.Success) return false;
        int id = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        string what = m.Groups[3].Value;
        lock (Gate)
        {
            switch (m.Groups[1].Value)
            {
                case "TEXTURE" when what.StartsWith("Texture loaded successfully", StringComparison.Ordinal):
                    Textures.Add(id); s_lastTexture = id; s_textures++; break;
                // The library's own default texture and shader go when the window closes.
                case "TEXTURE" when what.StartsWith("Unloaded texture data", StringComparison.Ordinal) || what.StartsWith("Default texture unloaded", StringComparison.Ordinal):
                    Textures.Remove(id); break;
                case "SHADER" when what.StartsWith("Program shader loaded successfully", StringComparison.Ordinal):
                    Shaders.Add(id); s_shaders++; break;
                case "SHADER" when what.StartsWith("Unloaded shader program data", StringComparison.Ordinal) || what.StartsWith("Default shader unloaded", StringComparison.Ordinal):
                    Shaders.Remove(id); break;
                case "VAO" when what.StartsWith("Mesh uploaded successfully", StringComparison.Ordinal):
                    Meshes.Add(id); s_meshes++; break;
                case "VAO" when what.StartsWith("Unloaded vertex array data", StringComparison.Ordinal):
                    Meshes.Remove(id); break;
                case "FBO" when what.StartsWith("Framebuffer object created successfully", StringComparison.Ordinal):
                    Framebuffers.Add(id); s_framebuffers++;
                    // Its colour texture is loaded just before it and deleted with it, unreported.
                    if (s_lastTexture >= 0 && Textures.Remove(s_lastTexture)) FramebufferTexture[id] = s_lastTexture;
                    break;
                case "FBO" when what.StartsWith("Unloaded framebuffer", StringComparison.Ordinal):
                    Framebuffers.Remove(id); FramebufferTexture.Remove(id); break;
            }
        }
        return true;
    }

    /// <summary>After the window is closed: one line, what was loaded and what is left.</summary>
    public static void Report()
    {
        if (!On) return;
        lock (Gate)
        {
            int left = Textures.Count + Shaders.Count + Meshes.Count + Framebuffers.Count;
            Console.WriteLine($"gpu-ledger: loaded textures={s_textures} shaders={s_shaders} meshes={s_meshes} framebuffers={s_framebuffers}; left={left} textures=[{string.Join(",", Textures)}] shaders=[{string.Join(",", Shaders)}] meshes=[{string.Join(",", Meshes)}] framebuffers=[{string.Join(",", Framebuffers)}]");
        }
    }
}
