#nullable disable
using System.Collections.Concurrent;
using Zanbrook.Engine;

namespace Zanbrook.Game.Foundation;

/// <summary>
/// What the game keeps at class level for one game: its managers' instances and the values around them. It is a
/// part of the engine's state, so a host that starts afresh with a new engine state starts a new one of these too.
/// </summary>
internal sealed class GameState
{
    public static GameState Current => EngineState.Current.Part<GameState>();

    // The controller and the values the host hands it.
    public GameController controller;
    public Camera mainCamera;
    public int lastScore;
    public ulong gameSeed;
    public bool offersHowToPlay = true;
    public Func<DateTime> now = () => DateTime.Now;
    public Func<DateTime> utcNow = () => DateTime.UtcNow;
    public Action<string> saveVideo;

    // Managers.
    public AudioManager audioManager;
    public FloatingTextMeshManager floatingTexts;
    public SettingManager settings;
    public PerlinShaker shaker;
    public readonly Dictionary<Transform, PerlinShaker.NodeShake> shaken = new();
    public readonly Stack<PerlinShaker.NodeShake> spareShakes = new();
    public DistortionManager distortions;
    public readonly Queue<Distortion> distortionPool = new();
    public CrossBombWavePool waves;
    public CubeObjectPool pieces;
    public SnackBar snackBar;
    public HollowfenAPITest pluginTestScreen;
    public readonly ConcurrentDictionary<Type, Component> singletons = new();
    public readonly ConcurrentDictionary<Type, bool> singletonsGone = new();
    public readonly ConcurrentDictionary<Type, object> plainSingletons = new();

    // Presentation.
    public string captionLine;
    public float captionUntil = float.NegativeInfinity;
    public int captionPriority;
    public KeyAction? keyCapturing;
    public string keyRefusal;
    public bool yieldersEnabled = true;
    public int yieldersCounter;
    public readonly List<KeyValuePair<float, WaitForSeconds>> waitForSeconds = new(100);

    // Records and services.
    public string recordFolder;
    public readonly HashSet<string> failedRecords = new();
    public int firstTimeStamp, firstGameClock;
    public string photoFilePath = "";
    public Dictionary<string, Texture> embeddedTextures;
    public INativePlugin plugin;
    public string applicationId, topScoreLeaderboardId, storeUrl, websiteUrl;
    public string promoBaseUrl;
    public TimeSpan promoTimeout = TimeSpan.FromSeconds(10);
    public Func<string, string[], Task<int?>> launch;
    public Task lastOpenerAnswer;
}
