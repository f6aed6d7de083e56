/*
 * Runs one game after another as a single endless coroutine: boot, menu, a dealt or resumed board,
 * turns, game over, a possible continue, and the menu again. Start launches that loop; Update runs
 * beside it each frame for audio, the back key and the glow. The two meet in shared flags: button
 * handlers, the back key and window events set isGameStart, isGiveUpGame and isPause, and the loop
 * tests the first two after its waits. Init readies counters, board and player at each menu entry,
 * and Clear empties the cube lists once a game has ended.
 */
using System.Collections;
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Controller;

/// <summary>Which panels show: written into the UI state machine's "State".</summary>
public enum UIState { Menu = 0, M_Option = 1, Game = 2, G_Option = 3 }

/// <summary>What the next round will place, shown by the hint icon.</summary>
public enum HintType { None = 0, Block = 1, BonusBlock = 2, Bomb = 3, FullBomb = 4 }

/// <summary>
/// Runs the game from menu to menu: the board, the player, every per-game counter and flag, and the main loop.
/// One class split by area: the loop and handlers here, the rest in the files beside it.
/// </summary>
public sealed partial class GameController : Component, IReportsMotion
{
    // The class-level values live in the engine state, so that a new one starts the game afresh.
    static Foundation.GameState Statics => Foundation.GameState.Current;
    public static GameController instance { get => Statics.controller; set => Statics.controller = value; }
    static Camera _mainCamera { get => Statics.mainCamera; set => Statics.mainCamera = value; }
    /// <summary>Score of the last finished game; 0 at start and after a game that was given up.</summary>
    public static int LastScore { get => Statics.lastScore; set => Statics.lastScore = value; }

    public const string UIParameter = "State";
    /// <summary>The phone's words for the back key's first press in the menu; a desktop says them its own way.</summary>
    public const string QuitHint = "Press return button again to close the application.";
    public const string tutorialStateKey = "TutorialOn";

    // Game fields
    public int gameSize = 5;
    public bool isSlidePlay = true;
    /// <summary>
    /// Set once the menu panel has gone, and dropped when CheckIsGameOver reports the end; a
    /// granted continue raises it again. The turn loop leaves when it is false, and the back key
    /// pauses only while it is true.
    /// </summary>
    public bool isGaming;
    public bool isGameStart;
    public bool isGiveUpGame;
    /// <summary>
    /// Setting this also switches swipe listening, which is on only when a swipe is awaited and the
    /// game is not paused. Writing _isPause directly would leave the two out of step.
    /// </summary>
    public bool isPause { get => _isPause; set { _isPause = value; Input.swipeListened = IsAwaitingSwipe && !value; } }
    bool _isPause;
    public bool isHighScore;
    public bool isCrossBomb;
    public bool isBombAnyCrossBomb;
    /// <summary>
    /// Zeroed by Init. The countdown is offered only while this is 0, and the continue goes ahead
    /// only if it is 1 afterwards.
    /// </summary>
    public int reviveTime;
    public bool isContinueGranted;
    public int round = -20;
    public int score;
    public int lastColorRound = -20;
    public int lastScoreLevel;
    public DateTime gameStartTime;
    public DateTime lastRateUsTimes;
    /// <summary>
    /// Far in the past, so the first back press in the menu shows the hint instead of quitting.
    /// </summary>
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

    /// <summary>
    /// Moved on by the main loop. WindowResponses accepts its menu keys only while this is Menu.
    /// </summary>
    public GamePhase phase { get; private set; } = GamePhase.Boot;

    public static Camera mainCamera
    {
        get
        {
            // The cached camera may have been destroyed since the last call, so it is tested for
            // life and looked up again if needed.
            if (!IsAlive(_mainCamera)) _mainCamera = Camera.main;
            return _mainCamera;
        }
    }

    protected override void Awake() { instance = this; _window = WindowResponses.Listen(this); }
    protected override void OnDestroy() { _window?.Dispose(); Input.swipeListened = false; }
    WindowResponses _window;

    protected override void Start()
    {
        Application.Quitting += RecordEndedGameOnQuit;
        lastRateUsTimes = Now();
        // Its frame-by-frame waits only watch for the start; what it shows goes through panels and tweens.
        StartRoutine(GameState()).polls = true;
        // The scene's own particle system becomes a pool entry, ready to be handed out.
        if (cubeParticle != null) CubeParticlePoolPush(cubeParticle);
    }

    protected override void Update()
    {
        AdjustAudio();

        // The back key has three meanings, tested in this order: in a game it toggles the pause;
        // with a menu panel open (paused, but no game) it returns to the menu; otherwise a second
        // press within one second quits.
        if (Input.GetKeyUp(KeyCode.Escape))
        {
            if (isGaming)
            {
                OnCloseTutorial();
                if (isPause) { isPause = false; OnChangeUI((int)UIState.Game); }
                else { isPause = true; OnChangeUI((int)UIState.G_Option); }
            }
            else if (isPause)
            {
                isHighScore = false;
                OnChangeUI((int)UIState.Menu);
                isPause = false;
            }
            else if (Time.time - lastEscapeTime > 1.0f)
            {
                lastEscapeTime = Time.time;
                Guarded("toast", () => HF_APIController.ShowToastMessage(QuitHint));
            }
            else
            {
                Application.Quit();
            }
        }

        float glowWas = lastGlowIntesity;
        // Raising 0.95 to the elapsed sixtieths of a second makes the easing independent of frame
        // rate. At 60 frames a second each step closes 5% of the gap; at 30 it closes 9.75%, the
        // same as two of the shorter steps.
        lastGlowIntesity = Mathf.Lerp(lastGlowIntesity, targetGlowIntensity, 1f - MathF.Pow(0.95f, Time.deltaTime * 60f));
        // Motion is reported only while the glow visibly changes, so a settled glow stops counting
        // as movement.
        if (MathF.Abs(lastGlowIntesity - glowWas) > 1e-5f) Motion.Changed();
        // The eased value is on a logarithmic scale: 0.75 gives an intensity of about 1.12, and 3
        // gives about 19.1.
        postProcessing?.bloomMaterial.SetFloat(PostProcessing.BloomIntensityKey, MathF.Exp(lastGlowIntesity) - 1f);
    }

    public void Init()
    {
        isHighScore = false;
        score = 0;
        targetGlowIntensity = 0.75f;
        round = -20;
        lastColorRound = -20;
        scoreText.SetTextInstant("");
        highScorePar?.Stop();
        // This only empties the list. Handing cubes back to the pool is Clear's work, which the
        // loop does before it comes round to Init again.
        allCube.Clear();
        blockList.Clear();
        PlaceBoard();
        lastScoreLevel = 0;
        // RoundToInt takes halves to the even number, so size 5 gives 2.5, then 2, and the player
        // starts at (2, 2).
        float a = gameSize * 0.5f;
        int r = Mathf.RoundToInt(a);
        player.MoveToCoordinate(new Coordinate(r, r), true, Cube.moveDuration, 0f, Ease.OutSine);
        fullBombHint.localPosition = new Vector3(0, -20, 0);
        allCube.Add(player);
        player.PlayRotateAnimation(Coordinate.Right);
        SetHint(HintType.None);
        bonusText.transform.localScale = Vector3.Zero;
        bonusText.gameObject.SetActive(false);
        player.gameObject.SetActive(true);
        reviveTime = 0;
        // The game UI stops taking input at a game over; a new game gets it back.
        if (rayacaster != null) rayacaster.enabled = true;
    }

    public void Clear()
    {
        // The player goes first because the loop below pushes whatever is left into the cube pool,
        // and the player is reused by the next Init. The loop ends only because each removal
        // shortens the list.
        RemoveCubeFromAllCubeList(player);
        while (allCube.Count > 0)
        {
            var c = allCube[0];
            RemoveCubeFromAllCubeList(c);
            CubeObjectPool.Push(c);
        }
        blockList.Clear();
    }

    public void AddRound()
    {
        int n = round;
        round = n + 1;
        // The hint climbs one unit a round and drops back every twenty. From round -20 the target
        // is 1 - 20.15 = -19.15, from -2 it is -1.15, and from -1 the remainder is 0, so it falls
        // to -20.15.
        fullBombHint.TweenLocalPositionY((Math.Abs(n + 21) % 20) - 20.15f, 0.5f).SetEase(Ease.OutBounce);
    }

    public IEnumerator GameState()
    {
        // Boot
        lightChanger.ResetHue();
        lightChanger.ResetLightChangerProp();
        uiManager.Resset();
        LookForSavedGame();
        OnChangeUI((int)UIState.Menu);
        yield return uiManager.PanelIn(false);

        while (true)
        {
            // Menu entry
            if (isHighScore)
            {
                // isHighScore still speaks of the game just ended, so this must come before Init
                // clears it.
                if (highScoreVoice.Count > 0) AudioManager.PlaySFX(highScoreVoice, AudioOutput.Voice);
                AudioManager.PlaySFX(highScoreSfx, AudioOutput.Sfx, 1f);
                highScoreParticle?.Play();
                PerlinShaker.ShakePosition(mainCamera.transform, new Vector3(1.5f), 0.5f, 50f, true, false);
            }
            else AudioManager.PlaySFX(titleSfx, AudioOutput.Voice, 1f);
            UpdateSceneVFX();
            Init();
            lightChanger.hue = 0.6f;
            lightChanger.ResetLightChangerProp();
            wallsParticles?.Clear();
            // Cleared just before the idle wait, so a start pressed while the panel was still
            // coming in does not begin a game.
            isGameStart = false;
            isGiveUpGame = false;

            // Menu idle
            phase = GamePhase.Menu;
            ShowDailyCardIfDue();
            while (!isGameStart) yield return null;

            // Game start
            phase = GamePhase.Starting;
            gameStartTime = Now();
            gameRecorded = false;
            BeginGameRecord();
            if (gameStartSfx.Count > 0) AudioManager.PlaySFX(gameStartSfx, AudioOutput.Voice);
            OnChangeUI((int)UIState.Game);
            gameMusicState = true;
            gameMusicSource?.Stop();
            gameMusicSource?.Play();
            UpdateSceneVFX();
            lightChanger.NextLightChangerProp();
            yield return uiManager.PanelOut();
            player.PlayRotateAnimation(Coordinate.Left);
            isGaming = true;
            yield return Yielders.GetWaitForSeconds(0.5f);
            if (IsResuming) ApplySavedGameOrDrop();
            else
            {
                yield return StartRoutine(SpawnInitBlock());
                // Dealt first, so that a puzzle's board leaves the generators where a dealt game would have them.
                if (startBoard != null) BoardText.Load(this, startBoard);
            }
            if (GameDataManager.TopScore == 0 && _moves.Length == 0) OnShowTutorial();
            wallsParticles?.Play();
            phase = GamePhase.Playing;

            // Turn loop, with the game-over sequence. A board can be stuck before its first move (a dealt one, a
            // continued save, a puzzle's board): it goes straight to the game over instead of waiting for a move
            // that can never come.
            bool stuckBeforeTurn = CheckIsGameOver();
            // Each continue below returns to the test at the top, which is the way out: giving up,
            // or isGaming left false after a game over, ends the game there.
            while (true)
            {
                if (!isGaming || isGiveUpGame) break;
                if (stuckBeforeTurn)
                {
                    // Cleared before the jump, so that a continued game plays on instead of being
                    // sent to the game over again.
                    stuckBeforeTurn = false;
                    isGaming = false;
                    goto gameOver;
                }
                SaveTurn();
                if (isGiveUpGame) break;
                isCrossBomb = false;
                yield return StartRoutine(InputManager());
                if (!isGiveUpGame) yield return StartRoutine(CheckLine());
                AddRound();
                if (isCrossBomb && !isGiveUpGame) yield return Yielders.GetWaitForSeconds(0.5f);
                if (isGiveUpGame) continue;
                yield return Yielders.GetWaitForSeconds(0.1f);
                SpawnLevelCube(out var spawnedCube);
                if (spawnedCube is Block && IsCoordinateIsMatch(spawnedCube.coordinate))
                    yield return Yielders.GetWaitForSeconds(0.5f);
                if (isGiveUpGame) continue;
                // The spawned cube may itself complete a line, so lines are checked a second time
                // before the board is judged stuck.
                yield return StartRoutine(CheckLine());
                isGaming = !CheckIsGameOver();
                if (isGaming) continue;
            gameOver:
                yield return Yielders.GetWaitForSeconds(0.5f);

                isBombAnyCrossBomb = false;
                phase = GamePhase.GameOver;
                yield return StartRoutine(GameOverAnimation());
                // A continue has already been used in this game. isGaming is false here, so the
                // loop ends without another offer.
                if (reviveTime != 0) continue;
                SuspendAudio();
                phase = GamePhase.Continue;
                yield return continueCheck.StartCountDown(OnRevived);
                phase = GamePhase.GameOver;
                ResumeAudio();
                if (reviveTime != 1) continue;
                isContinueGranted = false;
                // Without a network the grant stays false, isGaming follows it, and the game ends
                // even though the player accepted.
                if (Application.NetworkReachable())
                {
                    ShowLoadingPanel();
                    SuspendAudio();
                    isContinueGranted = true;
                    ResumeAudio();
                    CloseLoadingPanel();
                }
                isGaming = isContinueGranted;
                if (isGaming)
                {
                    NoteContinue();
                    yield return StartRoutine(ReviveAnimation());
                    phase = GamePhase.Playing;
                }
            }

            // Game end
            phase = GamePhase.Ending;
            wallsParticles?.Stop();
            bool givenUp = isGiveUpGame;
            EndGameRecord(givenUp);
            if (givenUp)
            {
                LastScore = 0;
                isHighScore = false;
                OnCloseTutorial();
            }
            else if (!gameRecorded) OnGameOver();
            isGaming = false;
            gameMusicState = false;
            titleMusicSource?.Play();
            lightChanger.hue = 0.5f;
            OnChangeUI((int)UIState.Menu);
            // After a finished game the player is hidden until Init shows it again; after a
            // given-up one it stays visible while the panel comes in.
            if (!givenUp) player.gameObject.SetActive(false);
            lightChanger.ResetLightChangerProp();
            yield return uiManager.PanelIn(true);
            // The board is emptied only once the panel is in.
            Clear();
            OnRateUsCheck();
        }
    }

    // UI handlers: they only set flags or the UI state; the main loop reads them at its waits.
    public void OnGameStart() => isGameStart = true;
    public void OnChangeUI(int state) => uiStateMachine?.SetInteger(UIParameter, state);
    public void OnOpenMenuOption() { OnChangeUI((int)UIState.M_Option); isPause = true; }
    public void OnPuase() { isPause = true; OnChangeUI((int)UIState.G_Option); }
    public void OnResume() { isPause = false; OnChangeUI((int)UIState.Game); }
    public void OnBackToMenu() { isHighScore = false; OnChangeUI((int)UIState.Menu); isPause = false; }
    /// <summary>
    /// The pause is lifted as well, and the loop notices the flag at its next check. It then sets
    /// the score to 0 and switches the UI to the menu itself.
    /// </summary>
    public void OnGiveUpGame() { isGiveUpGame = true; isPause = false; OnChangeUI((int)UIState.Game); }

    public void OnShowTutorial()
    {
        if (tutorialStateMachine == null) return;
        tutorialStateMachine.gameObject.SetActive(true);
        tutorialStateMachine.Play("Show");
        tutorialStateMachine.SetBool(tutorialStateKey, true);
    }

    public void OnCloseTutorial() => tutorialStateMachine?.SetBool(tutorialStateKey, false);

    public void OnLeaderboard() => Guarded("leaderboard", ServiceManager.ShowLearderBoard);

    /// <summary>Asks the platform to open a web address; the platform's opener decides what it accepts.</summary>
    public void OnOpenURL(string url) => Application.OpenURL(url);
}
