using System.Numerics;
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>The line under the in-game score: the best so far, and "New best!" once this game has passed it.</summary>
public sealed class BestScoreLine : Component, IReportsMotion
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
            if (!_shownNew) { text.text = NewBest; _shownNew = true; Motion.Changed(); }
            return;
        }
        // The stored best changes only between games: read it when the line shows, not every frame.
        if (_shownNew || _shownTop == int.MinValue)
        {
            _shownNew = false;
            _shownTop = GameDataManager.TopScore;
            text.text = _shownTop > 0 ? "Best " + NumberText.Of(_shownTop) : "";
            Motion.Changed();
        }
    }
}
