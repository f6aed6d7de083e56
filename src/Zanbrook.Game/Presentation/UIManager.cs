using System.Collections;
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>Menu panel transitions with the camera glide, and the menu's score panel.</summary>
public partial class UIManager : Component
{
    public UIText topScoreText;
    public JuicyQuillon lastScoreText;
    public Transform startText;
    public TitleAnimation titleAnimation;
    public GameObject scoreBanner;
    public Vector3 camTitlePos;
    public Vector3 camGamePos;
    public float camAnimationDuration = 0.5f;
    public AnimationCurve camCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Score of the game that ended last; 0 before the first and after a given-up game.</summary>
    public int lastScore => GameController.LastScore;

    static Transform cameraNode => GameController.mainCamera?.transform;

    /// <summary>Brings the menu in: optionally glides the camera back, flies the title in, then shows the prompt.</summary>
    public Routine PanelIn(bool isMoveCamera) => StartRoutine(PanelInRoutine(isMoveCamera));

    /// <summary>Leaves the menu: hides the prompt, flies the title out and glides the camera to play.</summary>
    public Routine PanelOut() => StartRoutine(PanelOutRoutine());

    IEnumerator PanelInRoutine(bool isMoveCamera)
    {
        // The score panel shows with the menu, so it is filled as the menu comes in.
        if (lastScoreText != null && topScoreText != null) RefreshPanel();
        if (isMoveCamera)
        {
            StartRoutine(TweenGameCamera(camGamePos, camTitlePos));
            yield return Yielders.GetWaitForSeconds(camAnimationDuration * 0.5f);
        }
        if (titleAnimation != null) yield return titleAnimation.Play(true);
        if (startText != null) startText.gameObject.SetActive(true);
    }

    IEnumerator PanelOutRoutine()
    {
        if (startText != null) startText.gameObject.SetActive(false);
        if (titleAnimation != null) titleAnimation.Play(false);
        yield return StartRoutine(TweenGameCamera(camTitlePos, camGamePos));
    }

    /// <summary>Glides the camera's local position along <see cref="camCurve"/>, not clamped, and ends exactly on <paramref name="endPos"/>.</summary>
    public IEnumerator TweenGameCamera(Vector3 startPos, Vector3 endPos)
    {
        var cam = cameraNode;
        if (cam == null) yield break;
        float progress = 0f;
        float rate = 1f / camAnimationDuration;
        cam.localPosition = startPos;
        while (progress < 1f)
        {
            progress += Time.deltaTime * rate;
            float e = camCurve != null ? camCurve.Evaluate(progress) : Mathf.Clamp01(progress);
            cam.localPosition = startPos + (endPos - startPos) * e;
            yield return null;
        }
        cam.localPosition = endPos;
    }

    /// <summary>Puts the camera at its menu position at once.</summary>
    public void Resset()
    {
        var cam = cameraNode;
        if (cam != null) cam.localPosition = camTitlePos;
    }

    /// <summary>Fills the score panel: the last score counts up, the best shows beside it unless the last game set it.</summary>
    public void RefreshPanel()
    {
        int last = lastScore;
        int top = GameDataManager.TopScore;
        if (scoreBanner != null) scoreBanner.SetActive(last != 0 || top != 0);
        if (last != 0)
        {
            lastScoreText.SetTextInstant("0");
            if (last == 1) lastScoreText.SetTextAnimation("1");
            else lastScoreText.SetNumberAnimation(last, 1f);
            topScoreText.text = top > 0 ? NumberText.Of(top) : "";
            if (top == last) topScoreText.text = "";
        }
        else
        {
            ShowBestOnly(top);
        }
    }

    /// <summary>Fills the score panel's texts without animation; the panel's visibility is left alone.</summary>
    public void RefreshPanelInstant()
    {
        int last = lastScore;
        int top = GameDataManager.TopScore;
        if (last != 0)
        {
            lastScoreText.SetTextInstant(NumberText.Of(last));
            topScoreText.text = top > 0 ? NumberText.Of(top) : "";
        }
        else
        {
            ShowBestOnly(top);
        }
    }

    void ShowBestOnly(int top)
    {
        topScoreText.text = "";
        if (top > 0) lastScoreText.SetTextInstant(NumberText.Of(top));
        else lastScoreText.ClearTextInstant();
    }
}
