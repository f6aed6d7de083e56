using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Services;

/// <summary>A bar with a message and one button that slides up from the bottom edge and hides itself after two seconds.</summary>
public sealed class SnackBar : Component
{
    public const string TemplateName = "SnackBar";
    public const float ShownSeconds = 2f, SlideSeconds = 0.3f, HiddenY = -40f;

    static SnackBar _instance { get => GameState.Current.snackBar; set => GameState.Current.snackBar = value; }

    public RectTransform rectTransform;
    public UIText Message;
    public UIText Button;
    /// <summary>The button's pointer events; wired to <see cref="OnButtonClick"/> on each copy, since handlers are not copied.</summary>
    public PointerEventHub ButtonHub;
    public Tween hideTweener;
    public float timer;
    Tween _showTweener;

    public event Action BtnClickEvent;

    /// <summary>The one panel, made from its template under the scene's "Canvas" on first use, hidden.</summary>
    public static SnackBar Instance
    {
        get
        {
            if (IsAlive(_instance)) return _instance;
            ServiceTemplates.Register();
            var template = Resources.Load(TemplateName) ?? throw new InvalidOperationException("No template named " + TemplateName);
            var canvas = SceneManager.activeScene.Find("Canvas");
            var go = Instantiate(template, canvas?.transform);
            go.transform.position = new Vector3(0, -40, 0);
            _instance = go.GetComponent<SnackBar>();
            _instance.rectTransform = go.GetComponent<RectTransform>();
            _instance.ButtonHub?.AddClick(_instance.OnButtonClick);
            go.SetActive(false);
            return _instance;
        }
    }

    public void Show(string msg, string btn)
    {
        hideTweener?.Kill();
        hideTweener = null;
        gameObject.SetActive(true);
        _showTweener?.Kill();
        _showTweener = SlideTo(0f);
        Message.text = msg ?? "";
        Button.text = btn ?? "";
        timer = 0f;
    }

    protected override void Update()
    {
        timer += Time.deltaTime;
        if (timer > ShownSeconds) Hide();
    }

    public void Hide()
    {
        // Asked again every frame until the panel is gone: one slide is enough, and a pile of them
        // would outlive a later Show and switch the panel off under it.
        if (hideTweener != null && hideTweener.isActive) return;
        _showTweener?.Kill();
        hideTweener = SlideTo(HiddenY).OnComplete(() => gameObject.SetActive(false));
    }

    public void OnButtonClick() => BtnClickEvent?.Invoke();

    Tween SlideTo(float y) =>
        Tweens.To(rectTransform, () => rectTransform.anchoredPosition.Y,
            v => rectTransform.anchoredPosition = new Vector2(rectTransform.anchoredPosition.X, v), y, SlideSeconds, gameObject);
}
