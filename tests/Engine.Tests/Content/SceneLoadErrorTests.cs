/*
 * Feeds broken scene files, prefabs and build lists to the loader and checks the text of the
 * SceneLoadException. Cases supplies the scene rows, built with the helpers Row, S and On; each
 * row pairs JSON with fragments the message must contain, the first of which must also open it.
 * The constructor writes the prefabs that some rows refer to. Build lists have their own theory,
 * because they must fail earlier, when the runtime is made and before a scene is loaded.
 */
using CargoTown.Engine.Content;

namespace CargoTown.Engine.Tests.Content;

/// <summary>Every mistake in a scene file stops the load with a message naming the file, the object path and what is wrong.</summary>
public sealed class SceneLoadErrorTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public SceneLoadErrorTests()
    {
        // Lid has no components and the root has only a Probe. The prefab rows depend on that:
        // they ask for a child "Lod", a Probe on Lid and a Camera on the root, none of which
        // exist. Adding one of them here would make its row load without an error.
        _content.Write("prefabs/box.json", """
            { "format": 1, "root": { "name": "Box", "components": [ { "type": "Probe" } ], "children": [ { "name": "Lid" } ] } }
            """);
        // This and loop-b include each other. Starting from loop-a, object A holds B, and B asks
        // for loop-a again, so the error is reported in loop-b.json, the file whose entry closes
        // the circle. That last instance has no name yet, so its path ends in the file name in
        // brackets: A/B/(prefabs/loop-a.json).
        _content.Write("prefabs/loop-a.json", """{ "format": 1, "root": { "name": "A", "children": [ { "prefab": "prefabs/loop-b.json" } ] } }""");
        _content.Write("prefabs/loop-b.json", """{ "format": 1, "root": { "name": "B", "children": [ { "prefab": "prefabs/loop-a.json" } ] } }""");
        // "lable" is misspelt on purpose. The mistake lies inside a prefab, so the message must
        // open with the prefab's file, give the object's path in the scene, and then say where the
        // scene used the prefab.
        _content.Write("prefabs/bad-field.json", """
            { "format": 1, "root": { "name": "Bad", "children": [ { "name": "Inner", "components": [ { "type": "Probe", "lable": "x" } ] } ] } }
            """);
    }

    /// <summary>
    /// xUnit makes a new instance for each theory row, so the constructor and this method run once
    /// per row.
    /// </summary>
    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The path under which the fixture's scene is reported, and so the first fragment of most
    /// rows. Inside this class the name hides System.IO.File.
    /// </summary>
    private const string File = "scenes/test.json";

    /// <summary>
    /// The fragments stay one nested array, because the theory takes exactly two arguments: the
    /// JSON and a string[]. Put the text that the message must start with first.
    /// </summary>
    private static object[] Row(string json, params string[] fragments) => new object[] { json, fragments };

    /// <summary>
    /// Both arguments are raw JSON. The objects are the inside of the array, so a second object
    /// needs a comma before it; the extra text is a run of top-level keys and must end with its own
    /// comma, as in "objcts": [], below.
    /// </summary>
    private static string S(string objects, string extra = "") => ContentFixture.Scene(objects, extra);

    /// <summary>A component on object 'A' with the given fields.</summary>
    private static string On(string type, string fields, string more = "") =>
        S($$"""{ "name": "A", "components": [ { "type": "{{type}}", {{fields}} } ] } {{more}}""");

    public static IEnumerable<object[]> Cases() => new[]
    {
        // The file itself.
        Row("{\n  \"format\": 1,\n  \"name\": \"Test\"\n  \"objects\": []\n}", File, "bad JSON at line 4, column 3"),
        Row(S("", "\"objcts\": [],"), File, "'objcts' is not a key of a scene file", "Did you mean 'objects'?"),
        Row("""{ "name": "Test", "objects": [] }""", File, "\"format\": 1"),
        Row("""{ "format": 2, "name": "Test", "objects": [] }""", File, "reads format 1, not a number (2)"),
        Row("""{ "format": 1, "name": "Menu", "objects": [] }""", File, "calls its scene 'Menu'", "loads it as 'Test'"),
        Row(S("", "\"environment\": { \"fogBegin\": 1 },"), File, "'environment.fogBegin'", "SceneEnvironment has no field 'fogBegin'", "fogStart"),
        // Objects.
        Row(S("""{ "name": "A", "children": [ { "name": "B", "compnents": [] } ] }"""), File, "object 'A/B', 'compnents'", "'compnents' is not a key of an object"),
        Row(S("""{ "name": "A", "children": [ { "tag": "x" } ] }"""), File, "object 'A'", "needs a \"name\""),
        Row(S("""{ "name": "A/B" }"""), File, "has a '/'"),
        Row(S("""{ "name": "A", "name": "B" }"""), File, "'name' is written twice"),
        Row(S("""{ "name": "A", "layer": 40 }"""), File, "object 'A', 'layer'", "0 to 31", "a number (40)"),
        Row(S("""{ "name": "A", "children": [ { "name": "B", "whilePaused": "yes" } ] }"""), File, "object 'A/B', 'whilePaused'", "true or false"),
        Row(S("""{ "name": "A", "position": [1, 2] }"""), File, "object 'A', 'position'", "[x, y, z]", "an array of 2"),
        // Types and fields.
        Row(S("""{ "name": "A", "children": [ { "name": "B", "components": [ { "type": "Camra" } ] } ] }"""),
            File, "object 'A/B'", "no component type 'Camra'", "Did you mean 'Camera'?"),
        Row(On("Twin", "\"value\": 1"), File, "object 'A'",
            "CargoTown.Engine.Tests.Content.Twin and CargoTown.Engine.Tests.Content.Twins.Twin", "full name"),
        Row(On("Camera", "\"orthoSize\": 3"), File, "object 'A', 'Camera.orthoSize'", "Camera has no field 'orthoSize'", "orthographicSize"),
        Row(On("Camera", "\"orthographicSize\": \"big\""), File, "object 'A', 'Camera.orthographicSize'", "expects a number, not a text (\"big\")"),
        Row(On("Camera", "\"enabled\": 1"), File, "'Camera.enabled'", "true or false"),
        Row(On("AllKinds", "\"count\": 1.5"), File, "'AllKinds.count'", "whole number", "1.5"),
        Row(On("AllKinds", "\"small\": 300"), File, "'AllKinds.small'", "whole number"),
        Row(On("AllKinds", "\"mode\": \"Arcade\""), File, "'AllKinds.mode'", "Career, FreeDriving"),
        Row(On("AllKinds", "\"mode\": 1"), File, "'AllKinds.mode'", "one of Career, FreeDriving"),
        Row(On("AllKinds", "\"tint\": \"#GG0000\""), File, "'AllKinds.tint'", "not a colour"),
        Row(On("AllKinds", "\"tint\": [1, 0]"), File, "'AllKinds.tint'", "a colour"),
        Row(On("AllKinds", "\"tuning\": { \"sprung\": 1 }"), File, "'AllKinds.tuning.sprung'", "Tuning has no field 'sprung'", "spring"),
        Row(On("AllKinds", "\"tunings\": [ {}, { \"gears\": [1, \"two\"] } ]"), File, "'AllKinds.tunings[1].gears[1]'", "a whole number"),
        Row(On("AllKinds", "\"v3\": [1, 2, \"3\"]"), File, "'AllKinds.v3'", "item 2"),
        Row(On("AllKinds", "\"limits\": 3"), File, "'AllKinds.limits'", "Limits's fields"),
        // References.
        Row(On("Probe", "\"other\": \"@Nowhere\""), File, "object 'A', 'Probe.other'", "no root object 'Nowhere'"),
        Row(On("Probe", "\"other\": \"@B/Mising\"", ", { \"name\": \"B\", \"children\": [ { \"name\": \"Missing\" } ] }"),
            File, "'Probe.other'", "'B' has no child 'Mising'", "Did you mean 'Missing'?"),
        Row(On("Probe", "\"other\": \"@../../X\""), File, "'Probe.other'", "climbs above the scene root"),
        Row(On("Probe", "\"other\": \"B\""), File, "'Probe.other'", "not a reference"),
        Row(On("Probe", "\"other\": 3"), File, "'Probe.other'", "a reference \"@Path/To/Object\""),
        Row(On("AllKinds", "\"camera\": \"@A\""), File, "'AllKinds.camera'", "which has no Camera", "AllKinds"),
        Row(On("AllKinds", "\"camera\": { \"ref\": \"@A\", \"type\": \"Probe\" }"), File, "'AllKinds.camera'", "Probe does not fit a field of type Camera"),
        Row(On("AllKinds", "\"anyComponent\": { \"ref\": \"@A\", \"kind\": \"Probe\" }"), File, "'kind' is not a key of a component reference"),
        // Resources.
        Row(On("AllKinds", "\"sprite\": \"2D/test/sqare\""), File, "'AllKinds.sprite'", "no resource '2D/test/sqare'", "Did you mean '2D/test/square'?"),
        Row(On("AllKinds", "\"clip\": \"2D/test/square\""), File, "'AllKinds.clip'", "is a Texture2D", "takes AudioClip"),
        // Events.
        Row(On("AllKinds", "\"onDone\": [ { \"target\": \"@A\", \"method\": \"Pong\" } ]"), File, "'AllKinds.onDone[0].method'", "no component of 'A' has a method 'Pong'"),
        Row(On("AllKinds", "\"onDone\": [ { \"target\": \"@B\", \"method\": \"Ping\" } ]"), File, "'AllKinds.onDone[0].target'", "no root object 'B'"),
        Row(On("AllKinds", "\"onDone\": [ { \"target\": \"@A\", \"method\": \"Ping\", \"int\": 1, \"string\": \"x\" } ]", ""), File, "at most one argument"),
        Row(On("AllKinds", "\"onDone\": { \"target\": \"@A\" }"), File, "'AllKinds.onDone'", "an array of calls"),
        // Prefabs.
        Row(S("""{ "name": "Holder", "children": [ { "prefab": "prefabs/nothing.json", "name": "P" } ] }"""),
            File, "object 'Holder/P', 'prefab'", "no prefab file 'prefabs/nothing.json'"),
        Row(S("""{ "prefab": "prefabs/box.json", "sett": {} }"""), File, "object 'Box', 'sett'", "'sett' is not a key of a prefab instance"),
        Row(S("""{ "prefab": "prefabs/box.json", "set": { "Lod/Probe": { "label": "x" } } }"""), File, "object 'Box', 'set.Lod/Probe'", "no object 'Lod'", "Lid"),
        Row(S("""{ "prefab": "prefabs/box.json", "set": { "Lid/Probe": { "label": "x" } } }"""), File, "'Box/Lid' has no Probe to set"),
        Row(S("""{ "prefab": "prefabs/box.json", "set": { "Camera": { "depth": 1 } } }"""), File, "object 'Box'", "has no Camera to set"),
        Row(S("""{ "prefab": "prefabs/box.json", "set": { "Probe": { "labl": "x" } } }"""), File, "object 'Box', 'Probe.labl'", "Probe has no field 'labl'", "Did you mean 'label'?"),
        Row(S("""{ "prefab": "prefabs/loop-a.json" }"""), "prefabs/loop-b.json", "object 'A/B/(prefabs/loop-a.json)'", "contains itself",
            "prefabs/loop-a.json → prefabs/loop-b.json → prefabs/loop-a.json"),
        Row(S("""{ "name": "Holder", "children": [ { "prefab": "prefabs/bad-field.json", "name": "Inst" } ] }"""),
            "prefabs/bad-field.json", "object 'Holder/Inst/Inner', 'Probe.lable'", "Probe has no field 'lable'", "used at 'Holder/Inst' in scenes/test.json"),
    };

    /// <summary>
    /// The prefabs from the constructor exist for all rows, but only the rows that name them load
    /// them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_scene_file_fails_naming_file_path_and_fault(string json, string[] fragments)
    {
        // Assert.Throws accepts this exact type only, so a JSON parser's own exception coming
        // through unwrapped fails the row.
        var e = Assert.Throws<SceneLoadException>(() => _content.Load(json));
        // The fragments are matched with case but in no set order, so the wording between them may
        // change freely.
        foreach (var f in fragments) Assert.Contains(f, e.Message);
        // The file is named first, where an editor's "go to" looks for it.
        Assert.StartsWith(fragments[0], e.Message);
    }

    /// <summary>
    /// The second argument says where the fault is, the third what it is. A file name is taken
    /// relative to the scenes folder, so "missing.json" is reported as scenes/missing.json, and a
    /// duplicate is blamed on the later entry, scenes[1].
    /// </summary>
    [Theory]
    [InlineData("""{ "format": 1, "scenes": [ { "name": "Test", "file": "missing.json" } ] }""", "scenes/missing.json", "does not exist")]
    [InlineData("""{ "format": 1, "scenes": [ { "name": "Test", "file": "test.json" }, { "name": "Test", "file": "test.json" } ] }""", "scenes[1]", "listed twice")]
    [InlineData("""{ "format": 1, "scenes": [ { "name": "Test", "path": "test.json" } ] }""", "scenes[0]", "'path' is not a key")]
    [InlineData("""{ "format": 1, "scenes": [] }""", "'scenes'", "index 0 first")]
    [InlineData("""{ "scenes": [ { "name": "Test", "file": "test.json" } ] }""", "'format'", "\"format\": 1")]
    public void A_broken_build_list_fails_when_the_source_is_made(string buildList, string where, string what)
    {
        // A valid, empty scene is put in place so that entries naming test.json find their file
        // and only the build list is at fault.
        _content.Write(ContentFixture.SceneFile, ContentFixture.Scene(""));
        _content.Write(FileSceneSource.BuildListFile, buildList);
        // No scene is asked for: making the runtime must be enough to throw, so both files have to
        // be written before this.
        var e = Assert.Throws<SceneLoadException>(() => _content.NewRuntime());
        // The build list is named first even when the trouble is a scene file that it points to.
        Assert.StartsWith(FileSceneSource.BuildListFile, e.Message);
        Assert.Contains(where, e.Message);
        Assert.Contains(what, e.Message);
    }
}
