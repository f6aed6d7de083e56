/*
 * Checks that a number computed from the menu tells whether its picture would differ. The
 * constructor steps a headless game to the menu, `Find` picks scene nodes by name, and `Sign` asks
 * one `UiRenderer` for the signature at a fixed size. The theory signs, makes one edit, signs
 * again, undoes it and signs a last time; the two facts cover the blinking prompt and an icon that
 * animates. Engine state is static, so the class joins the in-process engine collection and resets
 * the host before and after each test.
 */
using System.Numerics;
using Zanbrook.Desktop.Ui;
using Zanbrook.Engine;
using Zanbrook.Game;
using Zanbrook.Game.Window;
using Color = Zanbrook.Engine.Color;

namespace Zanbrook.Desktop.Tests;

/// <summary>
/// The interface's signature, taken over the menu as it stands: any one drawn property changed changes it, and
/// putting it back, or changing what is not drawn, gives the same one again. A wrong signature puts a wrong picture back.
/// </summary>
[Collection(InProcessEngine.Name)]
public sealed class InterfaceSignatureTests : IDisposable
{
    const int W = 540, H = 960;
    readonly HeadlessGame _g;
    readonly UiRenderer _ui = new(new WindowView());

    /// <summary>
    /// The host is reset and the screen size set before the game is built, so nothing left by an
    /// earlier test reaches this menu. After the menu is reached, 60 more steps pass, two seconds
    /// at the 30 steps a second that the blink test counts with.
    /// </summary>
    public InterfaceSignatureTests()
    {
        EngineHost.ResetAll();
        Screen.width = W;
        Screen.height = H;
        _g = new HeadlessGame(11) { NetworkReachable = true };
        Assert.True(_g.StepUntil(() => _g.InMenu));
        _g.Step(60);
    }

    public void Dispose()
    {
        _g.Dispose();
        _ui.Dispose();
        EngineHost.ResetAll();
    }

    /// <summary>
    /// Size and the last argument stay constant, so two results can differ only through the
    /// interface or the renderer's own settings. The window size case calls `Signature` directly
    /// for that reason.
    /// </summary>
    ulong Sign() => _ui.Signature(W, H, 0f);

    /// <summary>
    /// Walks each loaded scene depth first and keeps the first node of that name that is not
    /// destroyed. Inactive nodes are found too, so callers that need a visible one must check it.
    /// No match fails the test here instead of returning null.
    /// </summary>
    static GameObject Find(string name)
    {
        GameObject found = null;
        void Visit(Transform t)
        {
            if (t.gameObject.name == name && !t.gameObject.destroyed) found ??= t.gameObject;
            for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i));
        }
        foreach (var scene in SceneManager.loadedScenes)
            foreach (var root in scene.rootObjects) Visit(root.transform);
        Assert.NotNull(found);
        return found;
    }

    /// <summary>One change on the standing menu and its undoing, and whether the picture shows it.</summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "text", true }, { "text enabled", true }, { "text colour", true }, { "text size", true }, { "bold", true },
        { "rich text", true }, { "shadow", true }, { "shadow colour", true }, { "group alpha", true }, { "rect", true },
        { "node scale", true }, { "active", true }, { "image enabled", true }, { "image colour", true }, { "sprite", true },
        { "texture", true }, { "texture pixels", true }, { "pad hints", true }, { "window size", true },
        { "a hidden node's text", false }, { "an image's hit area", false }, { "a group's interactable", false },
    };

    /// <summary>
    /// `original` is the untouched menu and `before` is what the edited menu is compared with. They
    /// are the same unless a case needs some setup first; it then signs again, so that only the
    /// edit itself is measured. The undo must lead back to `original`, so whatever setup leaves
    /// behind has to sign as if it were not there.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void The_signature_changes_with_what_is_drawn_and_only_with_it(string change, bool drawn)
    {
        var prompt = Find("StartPrompt");
        // The blink shows the prompt half the time: held shown, so that its text is drawn.
        prompt.GetComponent<Zanbrook.Game.Presentation.QuillonUIFlash>()!.enabled = false;
        var text = prompt.GetComponent<UIText>()!;
        // With the blink component off nothing turns the text on again, and it may have been
        // stopped in its hidden half.
        text.enabled = true;
        var button = Find("OptionsButton");
        var image = button.GetComponent<UIImage>()!;
        // On a node that is not shown, the edits expected to count would change nothing, and those
        // expected not to count would pass without proving anything.
        Assert.True(prompt.activeInHierarchy && button.activeInHierarchy, "the menu's prompt and options button show");
        var pictured = new Texture(4, 4) { name = "pictured" };
        ulong original = Sign(), before = original;
        // Signing twice with no edit between must agree, or the comparisons below would mean
        // nothing.
        Assert.Equal(original, Sign());

        // Captured by the window size case's undo, which sets it back to `W` before the last
        // signature is taken.
        int w = W;
        Action undo;
        switch (change)
        {
            case "text": { var was = text.text; text.text = "Tap to plax"; undo = () => text.text = was; break; }
            case "text enabled": text.enabled = false; undo = () => text.enabled = true; break;
            case "text colour": { var was = text.color; text.color = new Color(1f, 1f, 0.99f, 1f); undo = () => text.color = was; break; }
            case "text size": { var was = text.fontSize; text.fontSize += 1; undo = () => text.fontSize = was; break; }
            case "bold": text.bold = !text.bold; undo = () => text.bold = !text.bold; break;
            case "rich text": text.richText = !text.richText; undo = () => text.richText = !text.richText; break;
            // The undo only disables the component, so a disabled shadow must sign the same as
            // none at all.
            case "shadow": { var s = prompt.AddComponent<Shadow>(); undo = () => s.enabled = false; break; }
            case "shadow colour":
            {
                // Checks the colour alone while the shadow stays on: a red of 0.2 must change the
                // signature, and black at half alpha must bring back the one the new shadow
                // started with.
                var s = prompt.AddComponent<Shadow>();
                ulong plain = Sign();
                s.effectColor = new Color(0.2f, 0, 0, 0.5f);
                Assert.NotEqual(plain, Sign());
                s.effectColor = new Color(0, 0, 0, 0.5f);
                Assert.Equal(plain, Sign());
                undo = () => s.enabled = false;
                break;
            }
            // The group stays on the button after the undo, so a group at alpha 1 must sign like
            // no group.
            case "group alpha": { var g = button.AddComponent<CanvasGroup>(); g.alpha = 0.5f; undo = () => g.alpha = 1f; break; }
            case "rect":
            {
                var rt = prompt.GetComponent<RectTransform>()!;
                var was = rt.anchoredPosition;
                rt.anchoredPosition = was + new Vector2(0, 1);
                undo = () => rt.anchoredPosition = was;
                break;
            }
            case "node scale": { var was = button.transform.localScale; button.transform.localScale = was * 0.95f; undo = () => button.transform.localScale = was; break; }
            case "active": button.SetActive(false); undo = () => button.SetActive(true); break;
            case "image enabled": image.enabled = false; undo = () => image.enabled = true; break;
            case "image colour": { var was = image.color; image.color = new Color(was.r * 0.5f, was.g, was.b, was.a); undo = () => image.color = was; break; }
            case "sprite": { var was = image.sprite; image.sprite = new Sprite(SpriteNames.Button); undo = () => image.sprite = was; break; }
            case "texture":
            {
                // Two textures alike in name and size must still sign differently, so neither of
                // those can stand for the texture.
                var was = image.sprite;
                image.sprite = new Sprite(pictured);
                ulong one = Sign();
                image.sprite = new Sprite(new Texture(4, 4) { name = "pictured" });
                Assert.NotEqual(one, Sign());
                undo = () => image.sprite = was;
                break;
            }
            case "texture pixels":
            {
                var was = image.sprite;
                image.sprite = new Sprite(pictured);
                // Signed with the new sprite already in place, so the one red pixel is the only
                // difference measured.
                before = Sign();
                pictured.SetPixel(1, 1, new Color(1, 0, 0, 1));
                pictured.Apply();
                undo = () => image.sprite = was;
                break;
            }
            case "pad hints": _ui.PadHints = true; undo = () => _ui.PadHints = false; break;
            case "window size": w = W + 2; undo = () => w = W; break;
            case "a hidden node's text":
            {
                var hidden = new GameObject("Hidden", prompt.transform.parent);
                hidden.AddComponent<RectTransform>();
                var t = hidden.AddComponent<UIText>();
                hidden.SetActive(false);
                // Signed after the inactive node has joined the tree, which leaves its text as the
                // only edit.
                before = Sign();
                t.text = "never shown";
                undo = () => t.text = "";
                break;
            }
            case "an image's hit area": image.raycastTarget = !image.raycastTarget; undo = () => image.raycastTarget = !image.raycastTarget; break;
            case "a group's interactable":
            {
                var g = button.AddComponent<CanvasGroup>();
                // Signed with the group already added, so only `interactable` differs.
                before = Sign();
                g.interactable = false;
                undo = () => g.interactable = true;
                break;
            }
            default: throw new ArgumentException(change);
        }
        ulong changed = _ui.Signature(w, H, 0f);
        if (drawn) Assert.NotEqual(before, changed);
        else Assert.Equal(before, changed);
        undo();
        // Uses `w` and not `W`, so the window size case also proves that its undo took effect.
        Assert.Equal(original, _ui.Signature(w, H, 0f));
    }

    /// <summary>
    /// Steps 180 frames and files each signature under whether the text was enabled. A set keeps
    /// only distinct values, so a single entry means that every frame of that phase signed alike,
    /// and the two entries must differ. At least six flips are required, so that both phases are
    /// really seen.
    /// </summary>
    [Fact]
    public void The_prompts_blink_alternates_between_two_signatures()
    {
        var text = Find("StartPrompt").GetComponent<UIText>()!;
        var seen = new Dictionary<bool, HashSet<ulong>> { [false] = new(), [true] = new() };
        int flips = 0;
        bool last = text.enabled;
        for (int i = 0; i < 30 * 6; i++)
        {
            _g.Step();
            if (text.enabled != last) flips++;
            last = text.enabled;
            seen[text.enabled].Add(Sign());
            Assert.False(_ui.Animated, "the menu left alone shows nothing that moves on its own");
        }
        Assert.True(flips >= 6, $"the prompt blinked {flips} times in six seconds");
        Assert.Single(seen[false]);
        Assert.Single(seen[true]);
        Assert.NotEqual(seen[false].Single(), seen[true].Single());
    }

    /// <summary>
    /// `Animated` is read after a `Sign` in both halves: false for the standing menu, true once the
    /// button carries the loading sprite.
    /// </summary>
    [Fact]
    public void An_icon_that_moves_on_its_own_is_never_taken_as_standing()
    {
        var image = Find("OptionsButton").GetComponent<UIImage>()!;
        Sign();
        Assert.False(_ui.Animated);
        image.sprite = new Sprite(SpriteNames.Loading);
        Sign();
        Assert.True(_ui.Animated);
    }
}
