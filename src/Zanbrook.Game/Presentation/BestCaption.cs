using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>
/// The "BEST" caption of the menu's score panel: beside the small best score when it shows, under the big number
/// when that number is the best itself (no game finished yet in this run), and hidden otherwise.
/// </summary>
public sealed class BestCaption : Component, IReportsMotion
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
        if (!(beside || under)) return;
        var at = beside ? besideBest : underBig;
        if (caption.anchoredPosition != at) { caption.anchoredPosition = at; Motion.Changed(); }
    }
}
