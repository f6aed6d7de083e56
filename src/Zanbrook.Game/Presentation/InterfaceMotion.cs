using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>
/// The splash logo's motion, read off the logo animation's clock: the mark pops in with an overshoot,
/// the word rises after it, both hold, and everything fades before the game scene takes over.
/// Hidden until the animation starts.
/// </summary>
public sealed class LogoMotion : Component
{
    public AnimationPlayer player;
    public UIImage mark;
    public UIText word;
    public float markIn = 0.55f;
    public float wordDelay = 0.3f, wordIn = 0.45f, wordRise = 26f;
    public float fadeOut = 0.4f;

    RectTransform _wordRect;
    Vector2 _wordAt;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    void Apply()
    {
        if (player == null) return;
        if (_wordRect == null && word != null && (_wordRect = word.GetComponent<RectTransform>()) != null) _wordAt = _wordRect.anchoredPosition;
        bool started = player.isPlaying || player.normalizedTime > 0f;
        float t = player.normalizedTime * player.length;
        float fade = started ? 1f - Mathf.Clamp01((t - (player.length - fadeOut)) / fadeOut) : 0f;
        if (mark != null)
        {
            float p = Mathf.Clamp01(t / markIn);
            mark.transform.localScale = new Vector3(started ? Easing.Evaluate(Ease.OutBack, p) : 0f);
            mark.color = mark.color.WithAlpha(started ? Mathf.Clamp01(t / (markIn * 0.4f)) * fade : 0f);
        }
        if (word != null)
        {
            float p = Mathf.Clamp01((t - wordDelay) / wordIn);
            float e = Easing.Evaluate(Ease.OutCubic, p);
            word.color = word.color.WithAlpha(started ? e * fade : 0f);
            if (_wordRect != null) _wordRect.anchoredPosition = _wordAt + new Vector2(0, -wordRise * (1f - e));
        }
    }
}

/// <summary>
/// A UI group that follows an animator's bool: it fades in while the bool is on and out when it goes off
/// (the tutorial's showing and hiding), rising a little as it comes.
/// </summary>
public sealed class FadeWithAnimatorBool : Component
{
    public Animator animator;
    public string parameter = GameController.tutorialStateKey;
    public CanvasGroup group;
    public float seconds = 0.3f;
    public float rise = 18f;

    RectTransform _rect;
    Vector2 _at;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect != null) _at = _rect.anchoredPosition;
    }

    bool _fresh;

    protected override void OnEnable()
    {
        _fresh = true;
        if (group != null) group.alpha = 0f;
        Place();
    }

    protected override void Update()
    {
        if (group == null || animator == null) return;
        // Every showing starts from nothing, even when the group was set after the object woke.
        if (_fresh) { group.alpha = 0f; _fresh = false; }
        float target = animator.GetBool(parameter) ? 1f : 0f;
        float step = seconds > 0f ? Time.unscaledDeltaTime / seconds : 1f;
        group.alpha = group.alpha < target ? MathF.Min(target, group.alpha + step) : MathF.Max(target, group.alpha - step);
        Place();
    }

    void Place()
    {
        if (_rect == null || group == null) return;
        _rect.anchoredPosition = _at + new Vector2(0, -rise * (1f - Easing.Evaluate(Ease.OutCubic, group.alpha)));
    }
}

/// <summary>The line under the in-game score: the best so far, and "New best!" once this game has passed it.</summary>
public sealed class BestScoreLine : Component
{
    public UIText text;
    public const string NewBest = "<color=#ffd35a>New best!</color>";

    int _shownTop = int.MinValue;
    bool _shownNew;

    protected override void OnEnable() => _shownTop = int.MinValue;

    protected override void LateUpdate()
    {
        var gc = GameController.instance;
        if (text == null || gc == null) return;
        bool isNew = gc.isHighScore;
        if (isNew)
        {
            if (!_shownNew) { text.text = NewBest; _shownNew = true; }
            return;
        }
        // The stored best changes only between games: read it when the line shows, not every frame.
        if (_shownNew || _shownTop == int.MinValue)
        {
            _shownNew = false;
            _shownTop = GameDataManager.TopScore;
            text.text = _shownTop > 0 ? "Best " + NumberText.Of(_shownTop) : "";
        }
    }
}

/// <summary>
/// The "BEST" caption of the menu's score panel: beside the small best score when it shows, under the big number
/// when that number is the best itself (no game finished yet in this run), and hidden otherwise.
/// </summary>
public sealed class BestCaption : Component
{
    public UIText best;
    public UIText big;
    public RectTransform caption;
    public Vector2 besideBest;
    public Vector2 underBig;

    protected override void LateUpdate()
    {
        if (best == null || big == null || caption == null) return;
        bool beside = !string.IsNullOrEmpty(best.text);
        bool under = !beside && GameController.LastScore == 0 && !string.IsNullOrEmpty(big.text);
        var go = caption.gameObject;
        if (go.activeSelf != (beside || under)) go.SetActive(beside || under);
        if (beside || under) caption.anchoredPosition = beside ? besideBest : underBig;
    }
}

/// <summary>
/// A second place for an element in a window wider than tall: the portrait layout puts the menu's score
/// under the title, and a landscape window has no room there but plenty beside the board.
/// </summary>
public sealed class WideLayout : Component
{
    public Vector2 wideAnchor = new(0f, 0.5f);
    public Vector2 widePosition;
    /// <summary>
    /// For an element whose parent is centred on the window and larger than it (a panel's full-window layer):
    /// <see cref="wideAnchor"/> is then a point of the window itself, kept as the window's size changes.
    /// </summary>
    public bool anchorToWindow;

    RectTransform _rect;
    Vector2 _tallAnchor, _tallPosition;
    int _wide = -1;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    void Apply()
    {
        if (_rect == null)
        {
            _rect = GetComponent<RectTransform>();
            if (_rect == null) return;
            _tallAnchor = _rect.anchor;
            _tallPosition = _rect.anchoredPosition;
        }
        int wide = Screen.width > Screen.height ? 1 : 0;
        if (wide == 1 && anchorToWindow)
        {
            float s = UILayout.Scale;
            _rect.anchor = new Vector2(0.5f, 0.5f);
            if (s > 0f) _rect.anchoredPosition = widePosition + (wideAnchor - new Vector2(0.5f)) * new Vector2(Screen.width, Screen.height) / s;
            _wide = 1;
            return;
        }
        if (wide == _wide) return;
        _wide = wide;
        _rect.anchor = wide == 1 ? wideAnchor : _tallAnchor;
        _rect.anchoredPosition = wide == 1 ? widePosition : _tallPosition;
    }
}
