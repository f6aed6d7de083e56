using System.Collections;
using System.Reflection;
using Zanbrook.Engine;

namespace Zanbrook.Game.Services;

public static partial class Utility
{
    /// <summary>The last screenshot's file; empty until one is taken.</summary>
    public static string photoFilePath { get => GameState.Current.photoFilePath; set => GameState.Current.photoFilePath = value; }

    /// <summary>
    /// A phone-shaped capture of the middle of the screen after <paramref name="delay"/> seconds, written to the cache
    /// folder as <paramref name="screenShotNam"/>.png; the stream delivers the texture and completes.
    /// A name that is not a plain file name is refused with a logged error and the stream completes empty.
    /// </summary>
    public static IObservable<Texture> ScreenShot(string screenShotNam, float yOffect, float ratio = 1.45f, float delay = 0f) =>
        FrameObservable.FromRoutine<Texture>((o, ct) => ScreenShotRoutine(screenShotNam, yOffect, ratio, delay, o));

    /// <summary>Capture width and height for a screen: a phone's proportions taken from the screen's height.</summary>
    public static (int width, int height) CaptureSize(int screenWidth, int screenHeight, float ratio)
    {
        int w = screenHeight / screenWidth < 2 ? (int)(screenHeight / 1.77f) : screenWidth;
        return (w, (int)(w * ratio));
    }

    /// <summary>Why a screenshot name cannot be used, or null: it must stay a file in the cache folder.</summary>
    public static string ScreenShotNameRefusal(string name)
    {
        if (string.IsNullOrEmpty(name)) return "the name is empty";
        if (name.Contains('/') || name.Contains('\\')) return "the name contains a folder separator";
        if (name.Contains("..")) return "the name contains '..'";
        foreach (char c in name) if (char.IsControl(c)) return "the name contains a control character";
        return null;
    }

    static IEnumerator ScreenShotRoutine(string name, float yOffect, float ratio, float delay, IObserver<Texture> observer)
    {
        yield return Yielders.GetWaitForSeconds(delay);
        var why = ScreenShotNameRefusal(name);
        if (why != null)
        {
            Log.Error($"Screenshot refused: {why}.");
            observer.OnCompleted();
            yield break;
        }
        string path = Application.temporaryCachePath + "/" + name + ".png";
        photoFilePath = path;
        yield return Yielders.EndOfFrame;

        var (w, h) = CaptureSize(Screen.width, Screen.height, ratio);
        var source = new ScreenRect(Screen.width * 0.5f - w * 0.5f, yOffect + (Screen.height * 0.5f - h * 0.5f), w, h);
        var tex = new Texture(w, h, TextureFormat.RGB24, false);
        // Only the part of the capture inside the window is read; the rest stays black.
        tex.ReadPixels(source, 0, 0);
        tex.Apply();
        var png = tex.EncodeToPNG();
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        if (File.Exists(path)) File.Delete(path);
        File.WriteAllBytes(path, png);
        observer.OnNext(tex);
        observer.OnCompleted();
    }

    /// <summary>The whole window as a PNG file: what the screenshot key saves.</summary>
    public static byte[] CaptureWindowPng()
    {
        var tex = new Texture(Math.Max(1, Screen.width), Math.Max(1, Screen.height), TextureFormat.RGB24);
        tex.ReadPixels(new ScreenRect(0, 0, Screen.width, Screen.height), 0, 0);
        return tex.EncodeToPNG();
    }

    // Type lookup ------------------------------------------------------------

    /// <summary>The type of that full name: the game's own first, then the module the name starts with, then every loaded one.</summary>
    public static Type GetType(string TypeName)
    {
        if (string.IsNullOrEmpty(TypeName)) return null;
        var own = typeof(Utility).Assembly.GetType(TypeName, false);
        if (own != null) return own;
        int dot = TypeName.IndexOf('.');
        if (dot > 0)
        {
            try
            {
                var module = Assembly.Load(new AssemblyName(TypeName[..dot]));
                var t = module.GetType(TypeName, false);
                if (t != null) return t;
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException or ArgumentException)
            {
                // No module of that name: look everywhere else.
            }
        }
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            var t = a.GetType(TypeName, false);
            if (t != null) return t;
        }
        return null;
    }

    // Textures ---------------------------------------------------------------

    public static Texture CreatePixelTexture(string name, Color color)
    {
        var t = new Texture(1, 1, TextureFormat.ARGB32, false)
        {
            name = name,
            hideFlags = HideFlags.HideAndDontSave,
            filterMode = Zanbrook.Engine.FilterMode.Point,
        };
        t.SetPixel(0, 0, color);
        t.Apply();
        return t;
    }

    static Dictionary<string, Texture> s_Cached { get => GameState.Current.embeddedTextures; set => GameState.Current.embeddedTextures = value; }

    /// <summary>An embedded image by name; an unknown name gets a grey pixel, made once and kept. Call <see cref="LoadResourceAssets"/> first.</summary>
    public static Texture TryGetEditorTexture(string name)
    {
        if (s_Cached.TryGetValue(name, out var t)) return t;
        t = CreatePixelTexture(name, new Color(0.5f, 0.5f, 0.5f, 1f));
        s_Cached[name] = t;
        return t;
    }

    /// <summary>Decodes the embedded images once; later calls answer the same map.</summary>
    public static Dictionary<string, Texture> LoadResourceAssets()
    {
        if (s_Cached != null) return s_Cached;
        s_Cached = new Dictionary<string, Texture>();
        foreach (var (key, base64) in EditorImg)
        {
            var t = Texture.Decode(Convert.FromBase64String(base64), "(Generated)" + key);
            t.hideFlags = HideFlags.HideAndDontSave;
            t.filterMode = Zanbrook.Engine.FilterMode.Point;
            t.Apply();
            s_Cached.Add(key, t);
        }
        return s_Cached;
    }

    internal static void ForgetResourceAssets() => s_Cached = null;

    /// <summary>The lower 16 bits of a PNG's width and height, read from its header.</summary>
    public static void GetImageSize(byte[] imageData, out int width, out int height)
    {
        width = ReadInt(imageData, 18);
        height = ReadInt(imageData, 22);
    }

    public static int ReadInt(byte[] imageData, int offset) => imageData[offset] * 256 + imageData[offset + 1];

    /// <summary>Small images of the tool panels, as PNG files in base64, in this order.</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, string>> EditorImg = new KeyValuePair<string, string>[]
    {
        new("a", "iVBORw0KGgoAAAANSUhEUgAAAB4AAAAQCAYAAAABOs/SAAAAN0lEQVR42mNoaGj4f+LECbpikJ0MoxaPWowPa2hojFpMG4tBFuHDo0E9/CweLblIsphQFqEVBgBqktecOdhJGgAAAABJRU5ErkJggg=="),
        new("b", "iVBORw0KGgoAAAANSUhEUgAAAB4AAAASCAYAAABM8m7ZAAAAOklEQVR42mPQ0ND4PxCYoaGh4f+JEyfoikF2jlo8ajFeDEqdoxbTxGJChcJoUA8/i0dLrqFh8UA1BADRk2Yf9Sf6LwAAAABJRU5ErkJggg=="),
        new("PlusButton", "iVBORw0KGgoAAAANSUhEUgAAAB4AAAAQCAIAAACOWFiFAAAAJUlEQVR42mMQoRlgGDWaEqNPnDgxajQNjT6BG4yG9dA0egSUIQBuPZRdjqdxAQAAAABJRU5ErkJggg=="),
        new("BorderBackgroundGray", "iVBORw0KGgoAAAANSUhEUgAAAAUAAAAECAYAAABGM/VAAAAAH0lEQVR42mNgAIKGhob/MMwAEzhx4gQcgyWwCmLTDgBZXS0Bwl1AagAAAABJRU5ErkJggg=="),
        new("e", "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAFCAYAAACXU8ZrAAAAG0lEQVR42mN49uzZf0KYQUND4z8hzEAUoJp1AFgfXNFSRSRsAAAAAElFTkSuQmCC"),
        new("f", "iVBORw0KGgoAAAANSUhEUgAAAAgAAAACCAIAAADq9gq6AAAAD0lEQVR42mNQxgEYcEkAAKRCBpGidi4NAAAAAElFTkSuQmCC"),
        new("g", "iVBORw0KGgoAAAANSUhEUgAAAAgAAAACCAIAAADq9gq6AAAAD0lEQVR42mO4gwMw4JIAAAeuKUGbgYjoAAAAAElFTkSuQmCC"),
        new("ItemNotSelect", "iVBORw0KGgoAAAANSUhEUgAAAIAAAACACAYAAADDPmHLAAABBUlEQVR42u3cSw7AIAhAQe5/abwEKspMwrKJjW9lPxEAAAAAAAAAAAAAAAAAAAAAAMAU2Xy6r18AAhCAAAQgAAEIQAACEIAABCAA6gLcff3t9QtAAAIQgAAEIAABCEAAAhCAAARgg9/ZAAEIQAACEIAABCAAAQhAAAIQgAAmBdB9A7wQIgABCEAAAhCAAAQgAAEIQAACEMA/Bx0OggQgAAEIQAACEIAABCAAAQhAAAKYcwMCEIAABCAAAQhAAAIQgAAEIAABCKDuBvwo0p9CBSAAAQhAAAIQgAAEIAABCEAAPgwBAAAA+ksz++DIJgjACMAIwAjAeHoIAAAAAAAAAAAAABy1AEMa9ZewFrR+AAAAAElFTkSuQmCC"),
        new("h", "iVBORw0KGgoAAAANSUhEUgAAAAUAAAAECAYAAABGM/VAAAAAJElEQVR42mNgAIKGhob/MMwAE3j27BkcgyVAxIkTJ+AYLoiOAcQxMw1XpU7oAAAAAElFTkSuQmCC"),
    };
}

/// <summary>Where analytics would go; this game sends none.</summary>
public static class AnalyticsManager
{
    public static void Init() { }
    public static void InitializeAnalyticsService() { }
    public static void AnalyticsLogin() { }
    public static void StartNewDataSet(string dataSetName) { }
    public static void AddIntData(string dataSetName, string key, int value) { }
    public static void AddStringData(string dataSetName, string key, string value) { }
    public static void AddFloatData(string dataSetName, string key, float value) { }
    public static void Flush(string dataSetName) { }
    public static void Send(string dataSetName) { }
    public static bool GetIfHasDataSet(string dataSetName) => false;
}
