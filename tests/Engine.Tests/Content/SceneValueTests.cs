/*
 * Loads valid scenes and checks what arrives in the live objects: field values, object keys,
 * environment settings, references and component types. Each test writes one scene through the
 * fixture, loads it, then looks objects up by their path from the scene root. Probe records what
 * it saw in its Awake, which lets the tests check order as well as values: the scene is built and
 * its fields filled before components come to life. The fixture belongs to one test instance and
 * is disposed with it.
 */
using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Engine.Tests.Content;

public sealed class SceneValueTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Every_value_kind_reaches_its_field()
    {
        // The Holder comes before Later, so its references to Later point forward in the file. The
        // trailing commas and the comment inside the JSON are part of the test as well.
        var runtime = _content.Load(ContentFixture.Scene("""
            {
              "name": "Holder",
              "components": [
                {
                  // Comments and trailing commas are part of the format.
                  "type": "AllKinds",
                  "flag": true, "count": -7, "big": 5000000000, "small": 200,
                  "speed": 12.5, "precise": 0.1,
                  "title": "Route 66",
                  "mode": "freedriving",
                  "v2": [1, 2], "v3": [1, 2, 3], "v4": [1, 2, 3, 4],
                  "turn": [0, 90, 0],
                  "tint": "#FF000080", "tintArray": [0, 0.5, 1],
                  "numbers": [3, 1, 2],
                  "names": ["a", "b"],
                  "tuning": { "spring": 30000 },
                  "limits": { "max": 90 },
                  "tunings": [ { "damper": 1 }, { "gears": [5] } ],
                  "target": "@Later",
                  "targetTransform": "@Later/Child",
                  "camera": "@Later",
                  "anyComponent": { "ref": "@Later", "type": "Probe" },
                  "targets": ["@Holder", "@Later/Child"],
                  "sprite": "2D/test/square",
                  "texture": "2D/test/square",
                  "clip": "Sounds/click",
                  "onDone": [ { "target": "@Later", "method": "Ping" } ],
                  "cleared": null,
                  "optional": 3,
                  "level": 4,
                },
              ],
            },
            {
              "name": "Later",
              "components": [ { "type": "Camera" }, { "type": "Probe" }, { "type": "EventTarget" } ],
              "children": [ { "name": "Child" } ],
            },
            """));
        var k = ContentFixture.Get<AllKinds>(runtime, "Holder");
        var later = ContentFixture.Find(runtime, "Later");

        Assert.True(k.flag);
        Assert.Equal(-7, k.count);
        // Above the int limit of 2,147,483,647, so the number must not pass through an int on its
        // way to the field.
        Assert.Equal(5_000_000_000L, k.big);
        Assert.Equal(200, k.small);
        Assert.Equal(12.5f, k.speed);
        Assert.Equal(0.1, k.precise);
        Assert.Equal("Route 66", k.title);
        // The file says "freedriving", so enum names are matched without regard to case.
        Assert.Equal(DriveMode.FreeDriving, k.mode);
        Assert.Equal(new Vector2(1, 2), k.v2);
        Assert.Equal(new Vector3(1, 2, 3), k.v3);
        Assert.Equal(new Vector4(1, 2, 3, 4), k.v4);
        // Euler degrees: a quarter turn about y takes forward (+z) to the right (+x).
        var forward = Vector3.Transform(Vector3.UnitZ, k.turn);
        // Compared to four decimals, since the turned vector is the result of float arithmetic and
        // need not be exactly 1 or 0.
        Assert.Equal(1f, forward.X, 4);
        Assert.Equal(0f, forward.Z, 4);
        // The fourth pair of hex digits is alpha: 80 is 128 of 255, about half. In the next check
        // an array of three numbers leaves alpha at 1.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), k.tint);
        Assert.Equal(new Color(0, 0.5f, 1, 1), k.tintArray);
        Assert.Equal(new[] { 3, 1, 2 }, k.numbers);
        Assert.Equal(new[] { "a", "b" }, k.names);
        Assert.Equal(30000f, k.tuning.spring);
        // The file sets only spring, so damper must keep the value the object already had: a
        // nested object is filled in key by key and unnamed fields are left alone. The min of
        // limits is checked the same way.
        Assert.Equal(2200f, k.tuning.damper);
        Assert.Equal(0f, k.limits.min);
        Assert.Equal(90f, k.limits.max);
        Assert.Equal(2, k.tunings.Count);
        Assert.Equal(1f, k.tunings[0].damper);
        Assert.Equal(new[] { 5 }, k.tunings[1].gears);
        Assert.Same(later, k.target);
        Assert.Same(later.Transform.GetChild(0), k.targetTransform);
        // The reference names only an object; the type of the field decides which of its
        // components is taken.
        Assert.Same(later.GetComponent<Camera>(), k.camera);
        // A field that could hold several of Later's components needs the "type" key to say which
        // one is meant.
        Assert.Same(later.GetComponent<Probe>(), k.anyComponent);
        Assert.Equal(new[] { "Holder", "Child" }, k.targets.Select(t => t.Name));
        // Same, not Equal: loading the path again must give the very instance the field holds, and
        // the sprite made from that path must wrap the same texture.
        Assert.Same(runtime.Resources.Load<Texture2D>("2D/test/square"), k.texture);
        Assert.Same(k.texture, k.sprite!.Texture);
        Assert.Equal("click", k.clip!.Name);
        Assert.Null(k.cleared);
        Assert.Equal(3f, k.optional);
        Assert.Equal(4, k.Level);

        // Raising the event shows that the stored call was tied to the EventTarget on Later, which
        // a look at the field alone would not.
        k.onDone.Invoke();
        Assert.Equal(new[] { "Ping()" }, later.GetComponent<EventTarget>()!.Received);
    }

    [Fact]
    public void Object_keys_and_environment_are_applied()
    {
        var runtime = _content.Load(ContentFixture.Scene(
            """
            {
              "name": "Parent", "tag": "Truck", "layer": 5, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
              "children": [
                { "name": "Off", "active": false, "position": [0, 0, 1],
                  "components": [ { "type": "Probe" } ] },
                { "name": "Disabled", "components": [ { "type": "Probe", "enabled": false } ] },
              ],
            }
            """,
            """ "environment": { "fogStart": 10, "fogEnd": 50, "skyTop": "#102030", "drawSky": false, "sunDirection": [0, -1, 0] }, """));
        var parent = ContentFixture.Find(runtime, "Parent");
        Assert.Equal("Truck", parent.Tag);
        Assert.Equal(5, parent.Layer);
        Assert.Equal(new Vector3(1, 2, 3), parent.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), parent.Transform.LocalScale);

        var off = ContentFixture.Find(runtime, "Parent/Off");
        Assert.False(off.ActiveSelf);
        // The child's local +z, turned a quarter about y and scaled by 2, lands 2 m along world +x.
        var p = off.Transform.Position;
        // Worked through: local (0, 0, 1) scaled by 2 is (0, 0, 2), turned a quarter about y it is
        // (2, 0, 0), and with the parent's (1, 2, 3) added it is (3, 2, 3).
        Assert.Equal(3f, p.X, 4);
        Assert.Equal(3f, p.Z, 4);
        // An inactive object holds back even Awake. A disabled component on an active object,
        // checked next, does get Awake but not its enable call.
        Assert.False(off.GetComponent<Probe>()!.AwakeCalled);

        var disabled = ContentFixture.Get<Probe>(runtime, "Parent/Disabled");
        Assert.False(disabled.Enabled);
        Assert.True(disabled.AwakeCalled);
        Assert.False(disabled.EnableCalled);

        var env = runtime.Scenes.ActiveScene.Environment;
        Assert.Equal(10f, env.FogStart);
        Assert.Equal(50f, env.FogEnd);
        Assert.Equal(Color.FromHex("#102030"), env.SkyTop);
        Assert.False(env.DrawSky);
        Assert.Equal(new Vector3(0, -1, 0), env.SunDirection);
    }

    /// <summary>
    /// A path starting with "." or ".." is walked from the object that owns the component; other
    /// paths start at the scene root. For "@../../../Other" on A/B/C the steps go up to B, to A, to
    /// the scene root, and then down to Other.
    /// </summary>
    [Theory]
    // reference written on the component of 'A/B/C'  →  the object it must find
    [InlineData("@.", "A/B/C")]
    [InlineData("@./D", "A/B/C/D")]
    [InlineData("@..", "A/B")]
    [InlineData("@../Sibling", "A/B/Sibling")]
    [InlineData("@../../Uncle", "A/Uncle")]
    [InlineData("@../../../Other", "Other")]
    [InlineData("@A/B/C/D", "A/B/C/D")]
    [InlineData("@Other", "Other")]
    public void References_resolve_relative_to_the_owner_and_forward(string reference, string expected)
    {
        // 'Other' is written after the object that refers to it.
        var runtime = _content.Load(ContentFixture.Scene($$"""
            { "name": "A", "children": [
                { "name": "B", "children": [
                    { "name": "C", "components": [ { "type": "Probe", "label": "x", "other": "{{reference}}" } ],
                      "children": [ { "name": "D" } ] },
                    { "name": "Sibling" } ] },
                { "name": "Uncle" } ] },
            { "name": "Other" }
            """));
        var probe = ContentFixture.Get<Probe>(runtime, "A/B/C");
        // Identity is checked, so a different object that happens to bear the same name would not
        // pass.
        Assert.Same(ContentFixture.Find(runtime, expected), probe.other);
        // Fields, references included, are set before the creation call.
        Assert.Equal(expected, probe.OtherAtAwake);
        Assert.Equal("x", probe.LabelAtAwake);
    }

    /// <summary>
    /// The short name "Twin" fits two component types, and the error tests show it being refused.
    /// Here both are written in full on one object, and only the first has a value field to set.
    /// </summary>
    [Fact]
    public void A_full_type_name_picks_one_of_two_types_sharing_a_short_name()
    {
        var runtime = _content.Load(ContentFixture.Scene("""
            { "name": "T", "components": [
                { "type": "CargoTown.Engine.Tests.Content.Twin", "value": 3 },
                { "type": "CargoTown.Engine.Tests.Content.Twins.Twin" } ] }
            """));
        var t = ContentFixture.Find(runtime, "T");
        Assert.Equal(3, t.GetComponent<Twin>()!.value);
        Assert.NotNull(t.GetComponent<Twins.Twin>());
    }

    [Fact]
    public void Components_come_to_life_only_after_the_whole_scene_is_built()
    {
        // First's Awake looks at Second's field: Second is further down the file.
        var runtime = _content.Load(ContentFixture.Scene("""
            { "name": "First", "components": [ { "type": "Probe", "otherProbe": "@Second" } ] },
            { "name": "Second", "components": [ { "type": "Probe", "label": "two" } ] }
            """));
        // The order matters for First: had its Awake run as soon as it was read, Second would not
        // yet exist and there would be no label "two" to see.
        var first = ContentFixture.Get<Probe>(runtime, "First");
        Assert.Same(ContentFixture.Get<Probe>(runtime, "Second"), first.otherProbe);
        Assert.Equal("two", first.OtherProbeLabelAtAwake);
    }
}
