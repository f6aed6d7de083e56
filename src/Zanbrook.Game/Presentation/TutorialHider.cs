using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>Hides the tutorial a moment after the game turns it off, as its closing animation would.</summary>
public sealed class TutorialHider : Component, IReportsMotion
{
    public Tutorial tutorial;
    public Animator animator;
    public float hideDelay = 0.35f;
    float _off;
    int _attemptsAtShow;

    protected override void OnEnable()
    {
        _off = 0f;
        _attemptsAtShow = GameController.instance != null ? GameController.instance.AttemptCount : 0;
    }

    protected override void Update()
    {
        // The first swipe shows the player has got it: the tutorial steps aside instead of covering the board all game.
        var gc = GameController.instance;
        if (animator != null && animator.GetBool(GameController.tutorialStateKey) && gc != null && gc.AttemptCount > _attemptsAtShow)
            gc.OnCloseTutorial();
        if (animator == null || animator.GetBool(GameController.tutorialStateKey)) { _off = 0f; return; }
        _off += Time.unscaledDeltaTime;
        if (_off >= hideDelay) tutorial.Disactive();
    }
}
