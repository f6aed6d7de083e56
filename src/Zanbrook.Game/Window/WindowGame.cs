#nullable enable
using Zanbrook.Engine;

namespace Zanbrook.Game.Window;

/// <summary>
/// What the window asks of the game to start it, wire it to the desktop and end it: each request passes straight on
/// to the part of the game that answers it, so that the window never names those parts.
/// </summary>
public static class WindowGame
{
    /// <summary>Every piece of game state back to a fresh start, before a game is set up.</summary>
    public static void StartAfresh() => GameStatics.Reset();

    /// <summary>The rate prompt and play time go by the game's clock (scripted runs).</summary>
    public static void TimeByGameClock() => GameController.TimeByGameClock();

    /// <summary>The seed the games of this run are dealt from.</summary>
    public static void UseSeed(ulong seed) => GameController.GameSeed = seed;

    /// <summary>Whether how to play is offered after the first game.</summary>
    public static void OfferHowToPlay(bool offer) => GameController.OffersHowToPlay = offer;

    /// <summary>Who makes a replay into a video when the player asks for one.</summary>
    public static void SaveVideosWith(Action<string> save) => GameController.SaveVideo = save;

    /// <summary>Where the saved game, replays and statistics are kept; null keeps nothing.</summary>
    public static void UseRecordFolder(string? folder) => RecordFiles.Folder = folder;

    /// <summary>The folder under the data folder that holds the replays.</summary>
    public const string ReplaysFolderName = ReplayStore.FolderName;

    /// <summary>The pending save lands before the program ends.</summary>
    public static void FlushSaves() => SaveWriter.Flush();

    /// <summary>The desktop's dialogs, sharing and addresses for a game in the window.</summary>
    public static void WirePlatformForWindow(NativeOverlay overlay, Func<string, bool> open) =>
        NativePlugin.Current = DesktopPlatformPlugin.ForWindow(overlay, open);

    /// <summary>The same for a replay being watched: what it would share goes to a scratch folder.</summary>
    public static void WirePlatformForReplay(NativeOverlay overlay, string scratchFolder, Func<string, bool> open) =>
        NativePlugin.Current = DesktopPlatformPlugin.ForReplay(overlay, scratchFolder, open);

    /// <summary>The preferences a replay being watched takes over from the player's: sound, quality and the best score.</summary>
    public static string[] PreferencesKeptForReplays() =>
        new[] { SettingManager.PP_MUTE, SettingManager.PP_QUALITY, GameDataManager.PP_TOP_SCORE };

    public const string SplashSceneName = SplashScene.Name;

    public static void LoadSplash(SoundBank? sounds, Func<IEnumerable<float>>? preload) =>
        SceneManager.LoadScene(SplashScene.Definition(sounds, preload));

    public static void LoadGame(SoundBank? sounds) => SceneManager.LoadScene(GameScene.Definition(sounds));

    public static void LoadPluginTest() => SceneManager.LoadScene(PluginTestScene.Definition());

    /// <summary>Opens a web or store address with the desktop's opener; what is refused is told.</summary>
    public static bool OpenAddress(string url, Action<string>? tell) => UrlOpener.Open(url, tell);

    /// <summary>Whether an address would be opened, without opening it; what is refused is told.</summary>
    public static bool CheckAddress(string url, Action<string>? tell) => UrlOpener.Check(url, tell);

    /// <summary>An address as a log line may show it.</summary>
    public static string DescribeAddress(string url) => UrlOpener.Describe(url);

    /// <summary>The desktop's pictures folder, where shared pictures and videos go.</summary>
    public static string PicturesFolder() => DesktopPlatformPlugin.PicturesDir();

    /// <summary>The window's last frame as a PNG.</summary>
    public static byte[] CaptureWindowPng() => Utility.CaptureWindowPng();

    /// <summary>Shares a picture the way the game shares its own.</summary>
    public static void SharePicture(string path) => HF_APIController.Share(path, "", "", ShareType.Image);

    /// <summary>The letter a replay's moves mark the continue taken with.</summary>
    public const char ContinueLetter = Moves.Continue;

    /// <summary>The move a replay's letter stands for; none for the continue or anything else.</summary>
    public static MoveDirection MoveOfLetter(char letter) => Moves.Direction(letter).ToMove();
}
