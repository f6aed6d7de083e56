using System.Collections;
using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>Flies the two title words in and out, and keeps the title fitted to the camera.</summary>
public sealed class TitleAnimation : Component, IReportsMotion
{
    public Transform firstWord;
    public float firstWordDelay;
    public float firstWordDuration = 0.5f;
    public Vector3 firstWordStart;
    public Vector3 firstWordEnd;
    public AnimationCurve firstWordInCurve;
    public AnimationCurve firstWordOutCurve;

    public Transform secondWord;
    public float secondWordDelay;
    public float secondWordDuration = 0.5f;
    public Vector3 secondWordStart;
    public Vector3 secondWordEnd;
    public AnimationCurve secondWordInCurve;
    public AnimationCurve secondWordOutCurve;

    /// <summary>Camera size the title is laid out for.</summary>
    public float originalCamSize = 6.66f;
    /// <summary>Title height at <see cref="originalCamSize"/>.</summary>
    public float high = 16.3f;
    /// <summary>Title height at the smallest camera size, 3.5.</summary>
    public float low = 14.7f;

    const float SmallestCamSize = 3.5f;

    protected override void Awake() => ScaleToFit();

    protected override void LateUpdate()
    {
        var (at, scale) = (transform.position, transform.localScale);
        ScaleToFit();
        if (transform.position != at || transform.localScale != scale) Motion.Changed();
    }

    /// <summary>Where the title stands and how far <paramref name="word"/> has flown from its place, for the window.</summary>
    public TitleLayout LayoutOf(Transform word)
    {
        bool first = word == firstWord;
        var start = first ? firstWordStart : secondWordStart;
        var end = first ? firstWordEnd : secondWordEnd;
        float path = Vector3.Distance(start, end);
        float flown = path > 1e-4f ? Math.Clamp(Vector3.Distance(word.localPosition, end) / path, 0f, 1.5f) : 0f;
        return new TitleLayout(transform.position, flown);
    }

    /// <summary>Flies the words in (<paramref name="playback"/> true) or out; ends when the later word has landed.</summary>
    public Routine Play(bool playback) => StartRoutine(PlayRoutine(playback));

    IEnumerator PlayRoutine(bool playback)
    {
        StartWord(firstWord, firstWordStart, firstWordEnd, firstWordDuration, firstWordDelay, firstWordInCurve, firstWordOutCurve, playback);
        StartWord(secondWord, secondWordStart, secondWordEnd, secondWordDuration, secondWordDelay, secondWordInCurve, secondWordOutCurve, playback);
        float wait = MathF.Max(firstWordDelay + firstWordDuration, secondWordDelay + secondWordDuration);
        if (wait > 0f) yield return Yielders.GetWaitForSeconds(wait);
    }

    void StartWord(Transform node, Vector3 start, Vector3 end, float duration, float delay, AnimationCurve inCurve, AnimationCurve outCurve, bool playback)
    {
        if (node == null) return;
        if (playback) StartRoutine(Animation(node, start, end, duration, delay, inCurve));
        else StartRoutine(Animation(node, end, start, duration, delay, outCurve));
    }

    /// <summary>Moves one word from <paramref name="start"/> to <paramref name="end"/> after <paramref name="delay"/>, ending exactly on <paramref name="end"/>.</summary>
    public IEnumerator Animation(Transform node, Vector3 start, Vector3 end, float duration, float delay, AnimationCurve curve)
    {
        node.localPosition = start;
        if (delay > 0f) yield return Yielders.GetWaitForSeconds(delay);
        Tweens.Kill(node);
        node.TweenLocalPosition(end, duration).SetEase(curve);
        if (duration > 0f) yield return Yielders.GetWaitForSeconds(duration);
        node.localPosition = end;
    }

    /// <summary>
    /// A larger camera scales the title up with it; a smaller one keeps its scale and lowers it
    /// from <see cref="high"/> towards <see cref="low"/>, reached at size 3.5.
    /// </summary>
    public void ScaleToFit()
    {
        var cam = GameController.mainCamera;
        if (cam == null) return;
        float s = cam.orthographicSize;
        if (s > originalCamSize)
        {
            transform.localScale = new Vector3(s / originalCamSize);
        }
        else
        {
            float f = Mathf.InverseLerp(originalCamSize, SmallestCamSize, s);
            var p = transform.position;
            p.Y = high + (low - high) * f;
            transform.position = p;
            transform.localScale = Vector3.One;
        }
    }
}
