using System.Collections;
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Controller;

// The end of a game: its animation, the single continue, the revive, the record and the rate-us prompt.
public sealed partial class GameController
{
    public const float rate_us_frequency_minutes = 5.0f;
    public const string IS_PERMISSION_REQUIRED = "permission";

    public UIPointerInput rayacaster;
    public List<AudioClip> gameOverSfx = new();
    public AudioClip blockPopSfx, playerFallSfx;
    public AnimationCurve playerFallCurve;
    public ParticleSystem reviveParticles;
    public AudioClip reviveSfx, reviveHitGround, reviveVoice;
    public AudioMixerGroup musicMixerGroup;
    public CanvasGroup loadingPanel;
    public bool isShowingLoadingPanel;

    /// <summary>The local clock; tests replace it.</summary>
    internal static Func<DateTime> Now { get => Statics.now; set => Statics.now = value; }

    /// <summary>
    /// Times the rate prompt and the play time by the game's clock from now on. Scripted runs step a fixed frame
    /// time, so by the wall clock a loaded machine would open the prompt in the middle of a script.
    /// </summary>
    public static void TimeByGameClock()
    {
        var origin = DateTime.Now - TimeSpan.FromSeconds(Time.realtimeSinceStartup);
        Now = () => origin + TimeSpan.FromSeconds(Time.realtimeSinceStartup);
    }

    public bool CheckIsGameOver() => IsStuck(null, Cube.CollideMode.NONE, false);

    public IEnumerator GameOverAnimation()
    {
        if (rayacaster != null) rayacaster.enabled = false;
        var collected = new List<Block>();
        var p = player.coordinate;
        for (int i = 0; i < gameSize; i++)
        {
            var inColumn = GetCubeOnGrid<Block>(new Coordinate(p.x, i));
            if (inColumn != null) collected.Add(inColumn);
            var inRow = GetCubeOnGrid<Block>(new Coordinate(i, p.y));
            if (inRow != null) collected.Add(inRow);
        }
        foreach (var b in collected) b.DOFlash(4, 0.6f);
        if (gameOverSfx.Count > 0) AudioManager.PlaySFX(gameOverSfx, AudioOutput.Voice);
        yield return Yielders.GetWaitForSeconds(0.9f);

        float r = 0f;
        foreach (var b in collected)
        {
            int k = (b.coordinate - p).GetLongistOffset();
            float d = (gameSize - k) * 0.1f;
            b.transform.TweenLocalScaleY(3f, 0.15f).SetEase(Ease.OutCubic).SetDelay(d);
            b.transform.TweenLocalScaleY(0.95f, 0.15f).SetEase(Ease.OutCubic).SetDelay(d + 0.15f);
            r = MathF.Max(r, d * 10f);
        }
        yield return Yielders.GetWaitForSeconds(0.25f);

        for (int i = 1; i < r; i++)
        {
            AudioManager.PlaySFX(blockPopSfx, AudioOutput.Sfx, 1f);
            yield return Yielders.GetWaitForSeconds(0.1f);
        }

        wallHint.FadeAllWall();
        AudioManager.PlaySFX(playerFallSfx, AudioOutput.Sfx, 1f);
        PlayCubeDestroyParticles(player.transform.position);
        var fall = player.transform.TweenPositionY(ThrowHeight(player.transform.position), 0.3f);
        if (playerFallCurve != null) fall.SetEase(playerFallCurve);
        PerlinShaker.ShakePosition(mainCamera.transform, new Vector3(0, 2, 0), 1f, 30f, true, false);
        yield return Yielders.GetWaitForSeconds(0.15f);

        yield return StartRoutine(BombAllLeftCrossBombs());
    }

    public void OnRevived(bool isRevived) => reviveTime = isRevived ? 1 : 2;

    /// <summary>The height the player is thrown to at a game over.</summary>
    public const float playerThrowHeight = 14f;

    /// <summary>
    /// At least <see cref="playerThrowHeight"/>, and high enough to leave the view above however the window is
    /// shaped, so that the countdown shows no player hanging at the top edge: up the view, a point gains
    /// cos(pitch) per unit of height.
    /// </summary>
    public static float ThrowHeight(Vector3 from)
    {
        var cam = mainCamera;
        if (cam == null) return playerThrowHeight;
        var up = Vector3.Transform(Vector3.UnitY, cam.transform.rotation);
        if (up.Y < 0.05f) return playerThrowHeight;
        // The view's top edge, above the camera along its up; never less than a wide window shows.
        float top = MathF.Max(cam.orthographicSize, 5f) + 1.5f;
        var ground = new Vector3(from.X, 0f, from.Z);
        float needed = (top - Vector3.Dot(ground - cam.transform.position, up)) / up.Y;
        return MathF.Max(playerThrowHeight, needed);
    }

    public IEnumerator ReviveAnimation()
    {
        var c = player.coordinate;
        if (reviveParticles != null)
        {
            reviveParticles.transform.localPosition = new Vector3(c.x, 0, c.y);
            reviveParticles.Play();
        }
        player.transform.TweenPositionY(0f, 1.5f).SetEase(Ease.InCirc);
        player.PlayRotateAnimation(Coordinate.Down);
        AudioManager.PlaySFX(reviveSfx, AudioOutput.Sfx, 1f);
        yield return Yielders.GetWaitForSeconds(1.5f);

        PerlinShaker.ShakePosition(mainCamera.transform, new Vector3(0, 2, 0), 1f, 30f, true, false);
        AudioManager.PlaySFX(reviveHitGround, AudioOutput.Sfx, 1f);
        AudioManager.PlaySFX(reviveVoice, AudioOutput.Voice, 1f);
        OnJuiceDownPlayer();
        yield return StartRoutine(CrossBombExplode(player.coordinate, 0f));
        OnJuiceUpPlayer();
        // The in-game buttons were switched off when the game ended; the game goes on, so they come back.
        if (rayacaster != null) rayacaster.enabled = true;
    }

    /// <summary>Whether this game's score and time are stored already; a game is recorded once.</summary>
    bool gameRecorded;

    /// <summary>
    /// A game that has ended (its game-over sequence or the continue offer is running) is recorded before the
    /// program quits: the back key pressed twice there must not throw the finished game away. A game still in
    /// play, or one given up, is not a finished game and records nothing, as before.
    /// </summary>
    void RecordEndedGameOnQuit()
    {
        if (gameRecorded || isGiveUpGame || phase is not (GamePhase.GameOver or GamePhase.Continue)) return;
        Log.Info("Quitting during the game over: recording the game first.");
        OnGameOver();
    }

    public void OnGameOver()
    {
        gameRecorded = true;
        LastScore = score;
        GameDataManager.SetTopScore(score);
        Guarded("leaderboard submit", () => ServiceManager.SumbmitLeaderBoard(ServiceIDs.top_score_leader_board_ID, LastScore));
        try
        {
            GameDataManager.AddPlayDuration(Now() - gameStartTime);
        }
        catch (Exception e)
        {
            // A stored play time we cannot read stays as it is; the game goes on.
            Log.Warning("Play time not updated: " + e.Message);
        }
    }

    /// <summary>Runs a platform-service call; a failure is logged and the game goes on.</summary>
    static void Guarded(string what, Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Error($"Service call failed ({what}): {e.Message}"); }
    }

    public void OnRateUsCheck()
    {
        var now = Now();
        if (GameDataManager.IsRated) return;
        double minutes = (now - lastRateUsTimes).TotalMinutes;
        if (minutes <= rate_us_frequency_minutes) return;
        if (isHighScore) { OnRateUs(); return; }
        if (GameDataManager.TopScore > 50 && minutes > 15 && LastScore >= 76) OnRateUs();
    }

    public void OnRateUs()
    {
        var t = Now();
        Guarded("rate dialog", () => HF_APIController.ShowRateUsDialog("Enjoy Zanbrook?", "Cancel", "Rate", "Later", null));
        lastRateUsTimes = t;
    }

    public void SuspendAudio()
    {
        if (SettingManager.audioSetting == AudioSetting.All) musicMixerGroup?.audioMixer.SetFloat("Volume", -80f);
    }

    public void ResumeAudio()
    {
        if (SettingManager.audioSetting == AudioSetting.All) musicMixerGroup?.audioMixer.SetFloat("Volume", -5f);
    }

    public void ShowLoadingPanel()
    {
        if (!isShowingLoadingPanel) StartRoutine(LoadingPanelState());
    }

    public void CloseLoadingPanel() => isShowingLoadingPanel = false;

    public IEnumerator LoadingPanelState()
    {
        isShowingLoadingPanel = true;
        loadingPanel.gameObject.SetActive(true);
        yield return StartRoutine(FadeLoadingPanel(0f, 1f, 0.3f));
        while (isShowingLoadingPanel) yield return null;
        yield return StartRoutine(FadeLoadingPanel(1f, 0f, 0.3f));
        loadingPanel.gameObject.SetActive(false);
    }

    public IEnumerator FadeLoadingPanel(float startAlpha, float targetAlpha, float duration)
    {
        float rate = 1f / duration;
        float progress = 0f;
        loadingPanel.alpha = startAlpha;
        while (progress < 1f)
        {
            progress += rate * Time.deltaTime / Time.timeScale;
            float e = Mathf.Clamp01(Easing.Evaluate(Ease.InOutCubic, Mathf.Clamp01(progress)));
            loadingPanel.alpha = startAlpha + (targetAlpha - startAlpha) * e;
            yield return null;
        }
        loadingPanel.alpha = targetAlpha;
    }

    public bool isPermissionRequired
    {
        get => GameDataBridge.GetBool(IS_PERMISSION_REQUIRED, false);
        set => GameDataBridge.SetBool(IS_PERMISSION_REQUIRED, value);
    }
}
