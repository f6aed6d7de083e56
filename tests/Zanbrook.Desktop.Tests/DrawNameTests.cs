/*
 * Checks the sprite and look names the scenes use against the names the drawing side knows. The
 * first test steps a headless game, walks the active scene's objects, loads a second scene, walks
 * that too, and compares the pooled names with SpriteNames, Icons and LookNames. The second asks
 * Icons to report one made-up name twice and reads the captured log.
 */
using Zanbrook.Desktop.Rendering;
using Zanbrook.Desktop.Ui;
using Zanbrook.Engine;
using Zanbrook.Game;
using Transform = Zanbrook.Engine.Transform;

namespace Zanbrook.Desktop.Tests;

/// <summary>Every sprite and look the scenes name has a drawing in the window; an unknown name is reported once.</summary>
[Collection(InProcessEngine.Name)]
public class DrawNameTests : IDisposable
{
    HeadlessGame _g;

    /// <summary>
    /// The warning test starts no game, so the field can still be null here.
    /// </summary>
    public void Dispose() => _g?.Dispose();

    /// <summary>
    /// Goes depth first and does not look at the active state, so names on hidden panels are
    /// collected too.
    /// </summary>
    static void Collect(Transform t, HashSet<string> sprites, HashSet<string> looks)
    {
        var go = t.gameObject;
        // A UI image whose sprite carries a texture is passed over; only one without a texture
        // needs a drawing by name.
        if (go.GetComponent<UIImage>() is { sprite: { texture: null } s }) sprites.Add(s.name);
        if (go.GetComponent<SpriteRenderer>() is { sprite: { } w }) sprites.Add(w.name);
        if (go.GetComponent<MeshRenderer>() is { sharedMaterial: { } m }) looks.Add(m.shader);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), sprites, looks);
    }

    static (HashSet<string> sprites, HashSet<string> looks) NamesInActiveScene()
    {
        var sprites = new HashSet<string>();
        var looks = new HashSet<string>();
        foreach (var root in SceneManager.activeScene.rootObjects) Collect(root.transform, sprites, looks);
        return (sprites, looks);
    }

    [Fact]
    public void Every_name_the_scenes_use_has_a_drawer()
    {
        _g = new HeadlessGame(7);
        _g.StartGame();
        _g.Step(5);
        var (sprites, looks) = NamesInActiveScene();
        // The first scene's names are already copied into the sets, so loading another scene loses
        // none of them.
        SceneManager.LoadScene(PluginTestScene.Definition());
        _g.Step(2);
        var (more, moreLooks) = NamesInActiveScene();
        sprites.UnionWith(more);
        looks.UnionWith(moreLooks);

        Assert.Contains(SpriteNames.Pause, sprites);
        Assert.Contains(LookNames.Table, looks);
        // These two names pass without a face in Icons, in both loops below.
        var world = new[] { SpriteNames.Wall, SpriteNames.BonusFrame };
        foreach (var name in sprites)
        {
            Assert.Contains(name, SpriteNames.All);
            Assert.True(Icons.Known.Contains(name) || world.Contains(name), $"no drawing for sprite \"{name}\"");
        }
        foreach (var name in SpriteNames.All.Except(world))
            Assert.True(Icons.Known.Contains(name), $"sprite name \"{name}\" has no face in Icons");
        foreach (var look in looks) Assert.Contains(look, LookNames.All);
    }

    [Fact]
    public void An_unknown_sprite_is_reported_once()
    {
        using var log = Log.Capture();
        // A fresh name on each run, because Icons remembers what it has reported and a repeated
        // name would fail the first assertion.
        string name = "no_such_sprite_" + Guid.NewGuid().ToString("N");
        Assert.True(Icons.WarnUnknown(name));
        Assert.False(Icons.WarnUnknown(name));
        var warning = Assert.Single(log.Entries, e => e.Message.Contains(name));
        Assert.Equal(LogLevel.Warning, warning.Level);
    }
}
