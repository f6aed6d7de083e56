using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game;

/// <summary>Which panels show: written into the UI state machine's "State".</summary>
public enum UIState { Menu = 0, M_Option = 1, Game = 2, G_Option = 3 }

/// <summary>What the next round will place, shown by the hint icon.</summary>
public enum HintType { None = 0, Block = 1, BonusBlock = 2, Bomb = 3, FullBomb = 4 }

/// <summary>
/// Runs the game from menu to menu: the board, the player, every per-game counter and flag, and the main loop.
/// One class split by area: the loop and handlers here, the rest in the files beside it.
/// </summary>
public sealed partial class GameController : Component
{
    public static GameController instance;
    static Camera _mainCamera;
    /// <summary>Score of the last finished game; 0 at start and after a game that was given up.</summary>
    public static int LastScore;

    public const string UIParameter = "State";
    public const string tutorialStateKey = "TutorialOn";

    // Game fields
    public int gameSize = 5;
    public bool isSlidePlay = true;
    public bool isGaming;
    public bool isGameStart;
    public bool isGiveUpGame;
    public bool isPause;
    public bool isHighScore;
    public bool isCrossBomb;
    public bool isBombAnyCrossBomb;
    public int reviveTime;
    public bool isContinueGranted;
    public int round = -20;
    public int score;
    public int lastColorRound = -20;
    public int lastScoreLevel;
    public DateTime gameStartTime;
    public DateTime lastRateUsTimes;
    public float lastEscapeTime = -9999f;
    public float lastGlowIntesity = 3f;
    public float targetGlowIntensity = 0.75f;
    public bool gameMusicState;
    public Vector3 tableOffset;

    // Scene references
    public Player player;
    public JuicyQuillon scoreText;
    public UIText bonusText;
    public Transform environment;
    public Transform table;
    public Transform fullBombHint;
    public UIManager uiManager;
    public Animator uiStateMachine;
    public Animator tutorialStateMachine;
    public LightChanger lightChanger;
    public ContinueCheck continueCheck;
    public ParticleSystem wallsParticles;
    public ParticleSystem highScoreParticle;
    public ParticleSystem highScorePar;
    public ParticleSystem cubeParticle;
    public AudioSource titleMusicSource;
    public AudioSource gameMusicSource;
    public AudioClip titleSfx;
    public AudioClip highScoreSfx;
    public List<AudioClip> gameStartSfx = new();
    public List<AudioClip> highScoreVoice = new();
    public PostProcessing postProcessing;

    public static Camera mainCamera
    {
        get
        {
            if (!IsAlive(_mainCamera)) _mainCamera = Camera.main;
            return _mainCamera;
        }
    }

    protected override void Awake() => instance = this;
}
