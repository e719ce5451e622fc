/*
 * Checks how prefab files turn into live objects, both when a scene file names them and when code
 * calls runtime.Prefabs.Instantiate. The constructor writes the prefab files through the fixture;
 * LoadMenu then loads a scene that uses two of them, and the tests inspect the resulting
 * hierarchy. Probe copies its fields when it wakes, so a test can tell a value that was set before
 * Awake from one set later. xUnit makes a new instance of the class per test, so the files are
 * written afresh and disposed of each time.
 */
using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Tests.Content;

public sealed class PrefabTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public PrefabTests()
    {
        // Position 9, layer 5 and label "plain" serve as markers: seeing them on an instance shows
        // that nothing overrode them. "@./Label" starts from the object holding the reference and
        // "@.." from its parent, so the root and Label point at each other.
        _content.Write("prefabs/button.json", """
            // A button: its probe points at its own label, whoever instantiates it.
            { "format": 1,
              "root": { "name": "Button", "layer": 5, "position": [9, 9, 9],
                "components": [ { "type": "Probe", "label": "plain", "other": "@./Label" }, { "type": "EventTarget" } ],
                "children": [ { "name": "Label", "components": [ { "type": "Probe", "label": "label", "other": "@.." } ] } ] } }
            """);
        // A prefab inside a prefab: the button is renamed from Button to Ok, and its label is
        // overridden here rather than in the scene.
        _content.Write("prefabs/panel.json", """
            { "format": 1,
              "root": { "name": "Panel",
                "children": [ { "prefab": "prefabs/button.json", "name": "Ok", "set": { "Probe": { "label": "ok" } } } ] } }
            """);
        // Valid JSON whose only fault is a reference to a root object that does not exist, so
        // instantiation fails at X, below the prefab's root, and not while parsing.
        _content.Write("prefabs/broken.json", """
            { "format": 1, "root": { "name": "Broken", "children": [ { "name": "X", "components": [ { "type": "Probe", "other": "@Nowhere" } ] } ] } }
            """);
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Play overrides nearly everything, Quit only its name and active flag, and the last entry
    /// gives no name, so it becomes "Panel" after its prefab's root. In "set", a plain key means a
    /// component on the instance's root, while "Label/Probe" means the Probe on the child Label.
    /// </summary>
    private GameRuntime LoadMenu() => _content.Load(ContentFixture.Scene("""
        { "name": "Menu", "children": [
            { "prefab": "prefabs/button.json", "name": "Play", "tag": "UI", "position": [0, -0.6, 0], "rotation": [0, 0, 90],
              "set": { "Probe": { "label": "play" }, "EventTarget": { "enabled": false }, "Label/Probe": { "label": "Play!", "otherProbe": "@.." } },
              "components": [ { "type": "Camera", "depth": 2 } ],
              "children": [ { "name": "Extra" } ] },
            { "prefab": "prefabs/button.json", "name": "Quit", "active": false },
            { "prefab": "prefabs/panel.json" } ] }
        """));

    [Fact]
    public void An_instance_takes_the_prefab_then_its_overrides()
    {
        var runtime = LoadMenu();
        var play = ContentFixture.Find(runtime, "Menu/Play");
        var probe = play.GetComponent<Probe>()!;

        // The scene entry gives no layer, so 5 can only come from the prefab.
        Assert.Equal(5, play.Layer);
        Assert.Equal("UI", play.Tag);
        Assert.Equal(new Vector3(0, -0.6f, 0), play.Transform.LocalPosition);
        Assert.Equal(90f, play.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal("play", probe.label);
        // The override was in place before the creation call.
        Assert.Equal("play", probe.LabelAtAwake);
        Assert.False(play.GetComponent<EventTarget>()!.Enabled);
        Assert.Equal(2f, play.GetComponent<Camera>()!.depth);
        // The prefab's own children come first; those added by the instance follow.
        Assert.Equal(new[] { "Label", "Extra" }, play.Transform.Children.Select(c => c.GameObject.Name));
        // A child's field, with a reference relative to that child.
        var label = ContentFixture.Get<Probe>(runtime, "Menu/Play/Label");
        Assert.Equal("Play!", label.label);
        // The "@.." was written under "Label/Probe", so it climbs from Label to Play; the field's
        // type then picks the Probe on it.
        Assert.Same(probe, label.otherProbe);
    }

    [Fact]
    public void Relative_references_inside_a_prefab_stay_inside_each_instance()
    {
        var runtime = LoadMenu();
        foreach (var path in new[] { "Menu/Play", "Menu/Quit", "Menu/Panel/Ok" })
        {
            var root = ContentFixture.Find(runtime, path);
            var label = ContentFixture.Find(runtime, path + "/Label");
            // Identity matters here: all three instances have a child named Label, so comparing
            // names would not notice a reference into another instance.
            Assert.Same(label, root.GetComponent<Probe>()!.other);
            Assert.Same(root, label.GetComponent<Probe>()!.other);
        }
        Assert.False(ContentFixture.Find(runtime, "Menu/Quit").ActiveSelf);
        Assert.Equal("ok", ContentFixture.Get<Probe>(runtime, "Menu/Panel/Ok").label);
        // Quit sets no label, so "plain" shows that the overrides of Play and Ok did not leak into
        // the shared prefab.
        Assert.Equal("plain", ContentFixture.Get<Probe>(runtime, "Menu/Quit").label);
    }

    [Fact]
    public void Code_instantiates_a_prefab_fully_set_before_it_wakes()
    {
        var runtime = LoadMenu();
        var menu = ContentFixture.Find(runtime, "Menu");
        // One frame runs first, so the instantiation below happens in a scene that is already
        // running.
        runtime.RunFrame(ContentFixture.Frame);

        var made = runtime.Prefabs.Instantiate("prefabs/button.json", new Vector3(1, 2, 3), Quaternion.Identity, menu.Transform);
        var probe = made.GetComponent<Probe>()!;
        Assert.Same(menu.Transform, made.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), made.Transform.Position);
        // No frame has run since Instantiate, so Awake and OnEnable must have run inside that
        // call.
        Assert.True(probe.AwakeCalled);
        Assert.True(probe.EnableCalled);
        Assert.Equal("plain", probe.LabelAtAwake);
        // The path starts at Menu, so the parent was attached and the reference resolved before
        // Awake.
        Assert.Equal("Menu/Button/Label", probe.OtherAtAwake);

        // With no parent the instance becomes a root of the active scene, and with no position it
        // keeps the prefab's own.
        var loose = runtime.Prefabs.Instantiate("prefabs/button.json");
        Assert.Contains(loose, runtime.Scenes.ActiveScene.RootObjects);
        Assert.Equal(new Vector3(9, 9, 9), loose.Transform.Position);
        Assert.Same(loose.Transform.Find("Label")!.GameObject, loose.GetComponent<Probe>()!.other);
    }

    [Fact]
    public void An_instance_under_an_inactive_parent_wakes_when_the_parent_does()
    {
        var runtime = LoadMenu();
        var quit = ContentFixture.Find(runtime, "Menu/Quit");
        var made = runtime.Prefabs.Instantiate("prefabs/button.json", quit.Transform);
        Assert.False(made.GetComponent<Probe>()!.AwakeCalled);
        quit.SetActive(true);
        // SetActive itself wakes the instance; no frame is run in between.
        Assert.True(made.GetComponent<Probe>()!.AwakeCalled);
    }

    [Fact]
    public void A_failed_instantiation_leaves_nothing_behind()
    {
        var runtime = LoadMenu();
        var menu = ContentFixture.Find(runtime, "Menu");
        // Both counts are taken before the failures, as the calls below fail with a parent and
        // without one.
        var roots = runtime.Scenes.ActiveScene.RootObjects.Count;
        var children = menu.Transform.ChildCount;

        var e = Assert.Throws<SceneLoadException>(() => runtime.Prefabs.Instantiate("prefabs/broken.json", menu.Transform));
        // The path includes Menu, the parent passed by code, which the prefab file knows nothing
        // of.
        Assert.StartsWith("prefabs/broken.json, object 'Menu/Broken/X'", e.Message);
        Assert.Throws<SceneLoadException>(() => runtime.Prefabs.Instantiate("prefabs/broken.json"));
        Assert.Throws<SceneLoadException>(() => runtime.Prefabs.Instantiate("prefabs/absent.json"));

        Assert.Equal(roots, runtime.Scenes.ActiveScene.RootObjects.Count);
        Assert.Equal(children, menu.Transform.ChildCount);
        // This has no assertion: it passes if a frame still runs without throwing after the failed
        // calls.
        runtime.RunFrame(ContentFixture.Frame);
    }
}
