/*
 * Turns the animator's integer state into active panels, once on Awake and again on each Changed
 * event; without an animator the state is taken as 0.
 */
using Zanbrook.Engine;

namespace Zanbrook.Game.Presentation;

/// <summary>Shows the panels that the UI state machine's "State" asks for.</summary>
public sealed class PanelSwitch : Component
{
    public Animator animator;
    public GameObject menu, options, hud, pause;
    int _shown = -1;

    protected override void Awake()
    {
        if (animator != null) animator.Changed += _ => Apply();
        Apply();
    }

    void Apply()
    {
        int state = animator != null ? animator.GetInteger(GameController.UIParameter) : 0;
        // Changed may fire without a new state, so repeats stop here; _shown starts at -1 so that
        // state 0 is still applied the first time.
        if (state == _shown) return;
        _shown = state;
        menu?.SetActive(state is (int)UIState.Menu or (int)UIState.M_Option);
        options?.SetActive(state == (int)UIState.M_Option);
        hud?.SetActive(state is (int)UIState.Game or (int)UIState.G_Option);
        pause?.SetActive(state == (int)UIState.G_Option);
    }
}
