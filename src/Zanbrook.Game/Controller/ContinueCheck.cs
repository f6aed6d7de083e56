/*
 * Runs the offer as one routine: StartCountDown shows the panel, and CountDown ticks remain down
 * on game time, reports the answer once and fades the panel out. OnContinue and OnSkip only change
 * remain and the accepted flag, which the routine picks up when it next resumes.
 */
using System.Collections;
using Zanbrook.Engine;

namespace Zanbrook.Game.Controller;

/// <summary>The continue offer: a countdown from five with accept and skip.</summary>
public sealed partial class ContinueCheck : Component
{
    public const int max_wait = 5;
    public Action<bool> onContinueCheckEnd;
    public JuicyQuillon countDownText;
    public Sprite freeButton;
    public UIImage button;
    public CanvasGroup canvasGroup;
    public AudioClip onContinueSfx;
    public AudioClip onContinueVoice;
    /// <summary>Ticks once for each second shown; the last second a fifth higher.</summary>
    public AudioClip countDownSfx;
    public float remain;
    public bool isContinueAccepted;

    float duration;
    int lastCountDown, countDown;

    public Routine StartCountDown(Action<bool> onEnd)
    {
        gameObject.SetActive(true);
        button.sprite = freeButton;
        onContinueCheckEnd = onEnd;
        // EventSystem passes over a group at alpha 0.01 or less, so presses do not reach the panel
        // until the fade-in has begun.
        canvasGroup.alpha = 0f;
        return StartRoutine(CountDown());
    }

    public IEnumerator CountDown()
    {
        duration = 0.3f;
        TweenAlpha(1f, 0.3f);
        isContinueAccepted = false;
        remain = max_wait;
        // A number the countdown cannot show, so the first pass counts as a change and draws the
        // 5.
        lastCountDown = 99;
        while (remain > 0f)
        {
            remain -= Time.deltaTime;
            // Rounded up, so 4.98 shows 5 and the 0 appears only once the time has run out.
            countDown = (int)MathF.Ceiling(remain);
            if (countDown != lastCountDown)
            {
                countDownText.SetTextAnimation(countDown.ToString(System.Globalization.CultureInfo.InvariantCulture));
                var bt = button.transform;
                // The tween samples its start on its first step, so the scale set here is where it
                // shrinks from; the alpha below works likewise.
                bt.localScale = new System.Numerics.Vector3(1.5f);
                bt.TweenLocalScale(1f, 0.5f).SetEase(Ease.OutBack);
                button.color = new Color(1, 1, 1, 0);
                Tweens.To(button, () => button.color.a, a => button.color = button.color.WithAlpha(a), 1f, 0.5f, button.gameObject);
                if (countDown > 0) AudioManager.PlaySFX(countDownSfx, AudioOutput.Sfx, countDown == 1 ? 1.5f : 1f);
                Captions.SecondsLeft(countDown);
                lastCountDown = countDown;
            }
            yield return null;
        }
        // The answer goes out before the fade, so the listener acts while the panel is still
        // visible.
        onContinueCheckEnd?.Invoke(isContinueAccepted);
        canvasGroup.alpha = 1f;
        TweenAlpha(0f, duration);
        yield return Yielders.GetWaitForSeconds(duration);
        gameObject.SetActive(false);
    }

    void TweenAlpha(float to, float seconds) =>
        Tweens.To(canvasGroup, () => canvasGroup.alpha, a => canvasGroup.alpha = a, to, seconds, gameObject);

    public void OnContinue()
    {
        remain = 0f;
        isContinueAccepted = true;
        AudioManager.PlaySFX(onContinueSfx, AudioOutput.Sfx, 1f);
        AudioManager.PlaySFX(onContinueVoice, AudioOutput.Voice, 1f);
    }

    /// <summary>
    /// Drops to the next whole second: 3.4, shown as 4, becomes 3, and anything at 1 or below
    /// becomes 0 and ends the countdown.
    /// </summary>
    public void OnSkip() => remain = MathF.Ceiling(remain - 1f);
}
