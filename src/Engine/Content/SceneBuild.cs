/*
 * Turns parsed scene and prefab JSON into game objects. BuildScene and BuildPrefabForCode walk the
 * JSON through BuildObject, which hands an element with a "prefab" key to BuildInstance; that one
 * calls BuildObject again on the prefab's root. Names, transforms and flags are applied during
 * this walk, while component fields wait in a shared queue until the caller runs Finish. A shared
 * stack of open prefab files catches a prefab that contains itself. A DataLocation is narrowed on
 * the way down, so that an error can name the file, object and field.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Content;

/// <summary>
/// One load of a scene file or prefab into a scene. It works in two passes: first every object
/// and component is made (names, transforms, which components, which fields) and every key is
/// checked; then the fields get their values, so a reference may point at any object of the
/// scene, including one written further down. Nothing is brought to life here: creation calls
/// happen afterwards, when every field of every object is set.
/// </summary>
internal sealed partial class SceneBuild
{
    /// <summary>
    /// CheckKeys rejects a key that is not in the matching list, so a new key must be added here as
    /// well as read below.
    /// </summary>
    private static readonly string[] SceneKeys = { "format", "name", "environment", "objects" };
    private static readonly string[] ObjectKeys = { "name", "tag", "layer", "active", "whilePaused", "position", "rotation", "scale", "components", "children" };
    /// <summary>
    /// The object keys plus "prefab" and "set". The presence of "prefab" picks this list, so "set"
    /// on an object without it is reported as an unknown key.
    /// </summary>
    private static readonly string[] InstanceKeys = { "prefab", "name", "tag", "layer", "active", "whilePaused", "position", "rotation", "scale", "set", "components", "children" };
    private static readonly string[] PrefabFileKeys = { "format", "root" };

    /// <summary>
    /// Shared by scene and prefab files and compared for equality: raising it makes files with the
    /// old number fail to load.
    /// </summary>
    public const int Format = 1;

    private readonly SceneLoader _loader;
    private readonly Scene _scene;
    private readonly GameRuntime _runtime;
    /// <summary>
    /// Filled in walk order and applied in the same order, which is what makes overrides work: if a
    /// prefab writes speed 2 and the instance's "set" writes 5, both are queued and the 5 is
    /// applied last.
    /// </summary>
    private readonly List<Assignment> _assignments = new();
    /// <summary>
    /// Normalized paths of the prefabs being built right now, outermost first.
    /// </summary>
    private readonly List<string> _prefabStack = new();

    /// <summary>
    /// Value is a view into its JsonDocument, so that document must stay open until Finish has run.
    /// SceneLoader.Load disposes the scene's document only after that, and prefab documents stay in
    /// the loader's cache.
    /// </summary>
    private readonly record struct Assignment(object Target, SettableMember Member, JsonElement Value, DataLocation At, GameObject Owner);

    public SceneBuild(SceneLoader loader, Scene scene)
    {
        _loader = loader;
        _scene = scene;
        _runtime = scene.Runtime;
    }

    /// <summary>The first object this build made: the root of a prefab made by code.</summary>
    public GameObject? FirstObject { get; private set; }

    /// <summary>The first pass over a whole scene file.</summary>
    public void BuildScene(JsonElement root, string file, string? expectedName)
    {
        var at = new DataLocation(file, null, null, null);
        if (root.ValueKind != JsonValueKind.Object) throw at.Error($"a scene file holds one JSON object, not {Describe(root)}");
        CheckKeys(root, SceneKeys, at, "a scene file");
        CheckFormat(root, at);
        // The kind is tested before GetString, which throws on a number or an object and would
        // give an error without a location.
        if (!root.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String || name.GetString()!.Length == 0)
        {
            throw at.WithMember("name").Error("a scene file needs a \"name\" (a text)");
        }
        // The comparison is case-sensitive: 'Main' does not match 'main'.
        if (expectedName is not null && name.GetString() != expectedName)
        {
            throw at.WithMember("name").Error($"the file calls its scene '{name.GetString()}', but the build list loads it as '{expectedName}'; make them the same");
        }
        // Read at once rather than queued, before any object of the file exists. Without the key
        // the scene keeps the environment it has.
        if (root.TryGetProperty("environment", out var environment)) _scene.Environment = ReadEnvironment(environment, at.WithMember("environment"));
        // A file without "objects" is accepted and adds nothing to the scene.
        if (root.TryGetProperty("objects", out var objects))
        {
            var objectsAt = at.WithMember("objects");
            RequireArray(objects, objectsAt);
            foreach (var o in objects.EnumerateArray()) BuildObject(o, null, at, null);
        }
    }

    /// <summary>The first pass over a prefab made by code, as a new object under <paramref name="parent"/>.</summary>
    public GameObject BuildPrefabForCode(string path, Transform? parent)
    {
        // The normalized path is the one key for the loader's cache, the check for self-containing
        // prefabs and the messages, so two spellings of a path must meet here.
        var file = ContentFolder.Normalize(path);
        var at = new DataLocation(file, parent?.GameObject.Path, null, null);
        if (!_loader.Content.Exists(file)) throw at.Error($"there is no prefab file '{file}' (looked for {_loader.Content.FullPath(file)})");
        var root = PrefabRoot(file, at);
        // Pushed before the root is built, so that a nested use of the same file is noticed. A
        // throw leaves the entry behind, but SceneLoader makes a new SceneBuild for each load, so
        // the stack does not outlive the failed one.
        _prefabStack.Add(file);
        var go = BuildObject(root, parent, new DataLocation(file, null, null, "made by code"), null);
        _prefabStack.RemoveAt(_prefabStack.Count - 1);
        return go;
    }

    /// <summary>The second pass: every field gets its value, in the order the files wrote them.</summary>
    public void Finish()
    {
        // Index loop: reading a value never adds assignments, but keep it cheap and plain.
        for (var i = 0; i < _assignments.Count; i++)
        {
            var a = _assignments[i];
            object? value;
            try
            {
                // The current value is fetched just before the read, so a "set" override is read
                // with the prefab's value already in the field, not with the constructor's
                // default.
                value = Read(a.Value, a.Member.Type, a.Member.Get(a.Target), a.At, a.Owner);
            }
            catch (SceneLoadException)
            {
                // Already carries its location; the general catch below would wrap it in a second
                // one.
                throw;
            }
            catch (Exception e)
            {
                throw a.At.Error($"reading the value failed: {e.Message}", e);
            }
            try
            {
                // A separate try from the read, so the message tells a bad value from a setter
                // that threw.
                a.Member.Set(a.Target, value);
            }
            catch (Exception e)
            {
                throw a.At.Error($"setting the value failed: {e.Message}", e);
            }
        }
        _assignments.Clear();
    }

    /// <summary>Makes one object (or prefab instance) with its components and children.</summary>
    private GameObject BuildObject(JsonElement e, Transform? parent, DataLocation frame, string? nameOverride)
    {
        // The object's own name is not known yet, so early errors are placed at its parent; at the
        // top level the path is null.
        var parentPath = parent?.GameObject.Path;
        var here = frame.WithObject(parentPath);
        if (e.ValueKind != JsonValueKind.Object) throw here.Error($"an object is written as a JSON object, not {Describe(e)}");
        // Must come before the key check, because an instance has its own list of allowed keys.
        if (e.TryGetProperty("prefab", out _)) return BuildInstance(e, parent, frame, nameOverride);

        // Key mistakes are reported on the object itself when it has a usable name.
        var peeked = nameOverride ?? PeekName(e);
        // Runs before ReadName, so a misspelt "nmae" is reported as an unknown key and not as a
        // missing name.
        CheckKeys(e, ObjectKeys, peeked is null ? here : frame.WithObject(Join(parentPath, peeked)), "an object");
        // With an override the object's own "name" is not read at all, so a prefab root may leave
        // it out as long as each instance supplies one.
        var name = nameOverride ?? ReadName(e, here, required: true)!;
        var go = NewObject(name, parent);
        var at = frame.WithObject(go.Path);
        ApplyObjectKeys(go, e, at);
        // Components come before children, so a parent's fields are queued, and later set, ahead
        // of those of its children.
        if (e.TryGetProperty("components", out var components)) AddComponents(go, components, at);
        if (e.TryGetProperty("children", out var children)) AddChildren(go, children, frame, at);
        return go;
    }

    /// <summary>A prefab instance: the prefab's tree, then the instance's overrides, extra components and children.</summary>
    private GameObject BuildInstance(JsonElement e, Transform? parent, DataLocation frame, string? nameOverride)
    {
        var parentPath = parent?.GameObject.Path;
        var here = frame.WithObject(parentPath);
        // Null is allowed here: the instance then takes the name of the prefab's root.
        var name = nameOverride ?? ReadName(e, here, required: false);
        var prefabValue = e.GetProperty("prefab");
        if (prefabValue.ValueKind != JsonValueKind.String || prefabValue.GetString()!.Length == 0)
        {
            throw here.WithObject(Join(parentPath, name ?? "(prefab instance)")).WithMember("prefab").Error(
                $"expects the path of a prefab file under the content folder (\"prefabs/x.json\"), not {Describe(prefabValue)}");
        }
        var file = ContentFolder.Normalize(prefabValue.GetString()!);
        // An instance without a name is shown by its file, for example 'Road/(prefabs/car.json)',
        // as the prefab has not been opened yet.
        var where = frame.WithObject(Join(parentPath, name ?? $"({file})")).WithMember("prefab");
        // Only prefabs still being built are on the stack, so the same one may be used many times
        // side by side. If a.json uses b.json and b.json uses a.json, the stack holds both when
        // a.json comes up again, and the message reads a.json → b.json → a.json.
        if (_prefabStack.Contains(file))
        {
            throw where.Error($"the prefab '{file}' contains itself ({string.Join(" → ", _prefabStack)} → {file})");
        }
        if (!_loader.Content.Exists(file))
        {
            throw where.Error($"there is no prefab file '{file}' (looked for {_loader.Content.FullPath(file)})");
        }
        var root = PrefabRoot(file, where);
        // Waits until the prefab is open so that the error can fall back on its root's name. A
        // mistake at the top of the prefab file is therefore reported before an unknown key here.
        CheckKeys(e, InstanceKeys, frame.WithObject(Join(parentPath, name ?? PeekName(root) ?? $"({file})")), "a prefab instance");

        // The chain grows outwards, nearest use first. For a wheel inside a car inside a scene it
        // names the wheel's place in the car's file, then, from frame.Via, the car's place in the
        // scene file.
        var via = $"in prefab {file}, used at '{Join(parentPath, name ?? PeekName(root) ?? "?")}' in {frame.File}";
        if (frame.Via is not null) via += ", " + frame.Via;
        _prefabStack.Add(file);
        // The root may itself be an instance of another prefab; the name then travels down as the
        // override, and the keys of each level are applied from the innermost outwards.
        var go = BuildObject(root, parent, new DataLocation(file, null, null, via), name);
        _prefabStack.RemoveAt(_prefabStack.Count - 1);

        var at = frame.WithObject(go.Path);
        // Runs after the prefab's own keys and writes only those present: a prefab with layer 3
        // keeps it unless the instance writes another.
        ApplyObjectKeys(go, e, at);
        // Comes before the instance's own "components", so "set" sees only components the prefab
        // brought.
        if (e.TryGetProperty("set", out var set)) ApplySet(go, set, at.WithMember("set"));
        if (e.TryGetProperty("components", out var components)) AddComponents(go, components, at);
        if (e.TryGetProperty("children", out var children)) AddChildren(go, children, frame, at);
        return go;
    }

    /// <summary>
    /// The location passed in serves only the reading of the file; mistakes inside it are placed in
    /// the prefab file itself. The loader caches the parsed document, not the outcome of these
    /// checks, so they run on each use.
    /// </summary>
    private JsonElement PrefabRoot(string file, DataLocation usedAt)
    {
        var doc = _loader.Prefab(file, usedAt);
        var at = new DataLocation(file, null, null, null);
        var top = doc.RootElement;
        if (top.ValueKind != JsonValueKind.Object) throw at.Error($"a prefab file holds one JSON object, not {Describe(top)}");
        CheckKeys(top, PrefabFileKeys, at, "a prefab file");
        CheckFormat(top, at);
        if (!top.TryGetProperty("root", out var root) || root.ValueKind != JsonValueKind.Object)
        {
            throw at.WithMember("root").Error("a prefab file needs a \"root\": the object it makes");
        }
        return root;
    }

    /// <summary>
    /// Serves error locations only, so it lets a missing or unusable name pass as null or as
    /// written; ReadName does the real check. The element must be a JSON object.
    /// </summary>
    private static string? PeekName(JsonElement root) =>
        root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;

    private GameObject NewObject(string name, Transform? parent)
    {
        // Made directly rather than through Scene.CreateObject: in a live scene that would wake the
        // object before its components and fields are there.
        var go = new GameObject(_scene, name);
        // Parents are made before their children, so for a prefab this is the top of the tree,
        // which SceneLoader.BuildPrefab unhooks when the build fails.
        FirstObject ??= go;
        if (parent is null) _scene.AddRoot(go);
        else go.Transform.SetParent(parent, keepWorld: false);
        return go;
    }

    /// <summary>
    /// Called once for a plain object and once more for each instance level around a prefab root.
    /// An absent key leaves the object as it is.
    /// </summary>
    private void ApplyObjectKeys(GameObject go, JsonElement e, DataLocation at)
    {
        if (e.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind != JsonValueKind.String) throw at.WithMember("tag").Error($"expects a text, not {Describe(tag)}");
            go.Tag = tag.GetString()!;
        }
        if (e.TryGetProperty("layer", out var layer))
        {
            // TryGetInt32 also turns down fractions and numbers too large for an int, so 2.5 and
            // 32 both end in this error.
            if (layer.ValueKind != JsonValueKind.Number || !layer.TryGetInt32(out var l) || l < 0 || l > 31)
            {
                throw at.WithMember("layer").Error($"expects a layer number from 0 to 31, not {Describe(layer)}");
            }
            go.Layer = l;
        }
        if (e.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                throw at.WithMember("active").Error($"expects true or false, not {Describe(active)}");
            }
            go.SetActive(active.GetBoolean());
        }
        if (e.TryGetProperty("whilePaused", out var whilePaused))
        {
            if (whilePaused.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                throw at.WithMember("whilePaused").Error($"expects true or false, not {Describe(whilePaused)}");
            }
            go.RunsWhilePaused = whilePaused.GetBoolean();
        }
        if (e.TryGetProperty("position", out var position))
        {
            // The null stands for the current value: unlike a field in Finish, the vector is read
            // without the position already there.
            go.Transform.LocalPosition = (Vector3)Read(position, typeof(Vector3), null, at.WithMember("position"), go)!;
        }
        if (e.TryGetProperty("rotation", out var rotation))
        {
            go.Transform.LocalEulerAngles = (Vector3)Read(rotation, typeof(Vector3), null, at.WithMember("rotation"), go)!;
        }
        if (e.TryGetProperty("scale", out var scale))
        {
            go.Transform.LocalScale = (Vector3)Read(scale, typeof(Vector3), null, at.WithMember("scale"), go)!;
        }
    }

    private void AddComponents(GameObject go, JsonElement list, DataLocation at)
    {
        RequireArray(list, at.WithMember("components"));
        // Until a component's type is known, its place in the array, counted from 0, is all an
        // error can point to.
        var index = 0;
        foreach (var c in list.EnumerateArray())
        {
            AddComponent(go, c, at.WithMember($"components[{index}]"));
            index++;
        }
    }

    private void AddComponent(GameObject go, JsonElement e, DataLocation at)
    {
        if (e.ValueKind != JsonValueKind.Object) throw at.Error($"a component is written as {{ \"type\": \"Name\", … }}, not {Describe(e)}");
        // Only duplicates can be checked at this point; which other keys are allowed depends on
        // the type, and QueueMember checks them.
        CheckDuplicates(e, at);
        if (!e.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            throw at.Error("a component needs a \"type\": the name of its class");
        }
        var type = ResolveComponentType(typeName.GetString()!, at.Field("type"));
        // From here on errors name the class instead of the array index.
        at = at.WithMember(type.Name);
        Component component;
        try
        {
            component = (Component)Activator.CreateInstance(type)!;
        }
        catch (MissingMethodException)
        {
            throw at.Error($"{type.Name} has no public constructor without parameters, so a scene file cannot make one");
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            // Reflection wraps an exception from the constructor; the inner one is reported
            // because the wrapper's own message does not say what went wrong.
            throw at.Error($"the constructor of {type.Name} threw: {ex.InnerException.Message}", ex.InnerException);
        }
        // Attached in the first pass, so that a "set" of an enclosing instance can find it.
        go.AddComponent(component);
        var table = _loader.Members(type);
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "type") continue;
            QueueMember(component, table, p, at, go);
        }
    }

    /// <summary>The "enabled" key, or one field: checked now, its value read in the second pass.</summary>
    private void QueueMember(Component component, MemberTable table, JsonProperty p, DataLocation at, GameObject owner)
    {
        // Takes effect at once, outside the queue. An instance's "set" still wins over the prefab,
        // because ApplySet runs after the prefab is built.
        if (p.Name == "enabled")
        {
            if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                throw at.Field("enabled").Error($"expects true or false, not {Describe(p.Value)}");
            }
            component.Enabled = p.Value.GetBoolean();
            return;
        }
        // An unknown field stops the load here, before any queued value is read.
        var member = table.Find(p.Name) ?? throw at.Field(p.Name).Error(table.UnknownMessage(p.Name, "\"type\" and \"enabled\""));
        _assignments.Add(new Assignment(component, member, p.Value, at.Field(member.Name), owner));
    }

    /// <summary>
    /// "set": { "TypeName": { field: value }, "Child/TypeName": { … } } — fields of components the
    /// prefab already has, on its root or on an object under it.
    /// </summary>
    private void ApplySet(GameObject go, JsonElement set, DataLocation at)
    {
        if (set.ValueKind != JsonValueKind.Object) throw at.Error($"expects {{ \"ComponentType\": {{ field: value }} }}, not {Describe(set)}");
        CheckDuplicates(set, at);
        foreach (var entry in set.EnumerateObject())
        {
            var entryAt = at.Field(entry.Name);
            // "Type" sets a component of the instance's root; "Child/Path/Type" one further down.
            var slash = entry.Name.LastIndexOf('/');
            // Traced for "Body/Wheel/Spin": the last slash is at 10, so the child path is
            // "Body/Wheel" and the type "Spin". With no slash the index is -1, the slice below
            // starts at 0 and the whole key is the type.
            var owner = go;
            if (slash >= 0)
            {
                var childPath = entry.Name[..slash];
                owner = go.Transform.Find(childPath)?.GameObject ?? throw entryAt.Error(
                    $"the prefab has no object '{childPath}' under '{go.Name}'; its children: {string.Join(", ", ChildNames(go))}");
            }
            var type = ResolveComponentType(entry.Name[(slash + 1)..], entryAt);
            var component = owner.GetComponent(type) ?? throw entryAt.Error(
                $"'{owner.Path}' has no {type.Name} to set; its components: {ComponentNames(owner)}. Add one under \"components\" instead");
            if (entry.Value.ValueKind != JsonValueKind.Object) throw entryAt.Error($"expects {{ field: value }}, not {Describe(entry.Value)}");
            CheckDuplicates(entry.Value, entryAt);
            // Taken from the component's actual class, not the type named in the key, so fields a
            // subclass adds can be set when GetComponent returns one.
            var table = _loader.Members(component.GetType());
            var componentAt = owner == go ? at.WithMember(component.GetType().Name) : at.WithObject(owner.Path).WithMember(component.GetType().Name);
            foreach (var p in entry.Value.EnumerateObject())
            {
                // AddComponent skips this key because it chose the class there; here the class is
                // already fixed.
                if (p.Name == "type") throw componentAt.Error("\"set\" changes fields of an existing component; \"type\" does not belong here");
                QueueMember(component, table, p, componentAt, owner);
            }
        }
    }

    private void AddChildren(GameObject go, JsonElement children, DataLocation frame, DataLocation at)
    {
        RequireArray(children, at.WithMember("children"));
        // Passes frame and not the parent's own location, since BuildObject works out the path
        // from the parent. Children written on an instance are thus reported in the instance's
        // file, and those of the prefab in the prefab's file.
        foreach (var child in children.EnumerateArray()) BuildObject(child, go.Transform, frame, null);
    }

    private SceneEnvironment ReadEnvironment(JsonElement e, DataLocation at)
    {
        if (e.ValueKind != JsonValueKind.Object) throw at.Error($"expects an object of settings, not {Describe(e)}");
        CheckDuplicates(e, at);
        // Starts from a new object, so a setting the file leaves out has its initial value, not
        // that of the scene's previous environment.
        var environment = new SceneEnvironment();
        var table = _loader.Members(typeof(SceneEnvironment));
        foreach (var p in e.EnumerateObject())
        {
            var member = table.Find(p.Name) ?? throw at.Field(p.Name).Error(table.UnknownMessage(p.Name));
            var memberAt = at.Field(member.Name);
            // Set immediately, with no owner, as the environment belongs to no object.
            member.Set(environment, Read(p.Value, member.Type, member.Get(environment), memberAt, null));
        }
        return environment;
    }

    /// <summary>
    /// Relies on Find giving an error text whenever it returns null.
    /// </summary>
    private Type ResolveComponentType(string name, DataLocation at) =>
        _loader.Types.Find(name, out var error) ?? throw at.Error(error!);

    private static string? ReadName(JsonElement e, DataLocation at, bool required)
    {
        // Only a missing name may pass as null. A name that is written but empty, or not a text,
        // is an error even where it is optional.
        if (!e.TryGetProperty("name", out var name))
        {
            if (required) throw at.Error("an object needs a \"name\"");
            return null;
        }
        if (name.ValueKind != JsonValueKind.String || name.GetString()!.Length == 0)
        {
            throw at.WithMember("name").Error($"expects a name (a text that is not empty), not {Describe(name)}");
        }
        var text = name.GetString()!;
        // Join builds paths with '/', and ApplySet splits its keys there, so such a name could not
        // be told from a parent and child.
        if (text.Contains('/')) throw at.WithMember("name").Error($"the name '{text}' has a '/', which separates names in references; choose another");
        return text;
    }

    private static void CheckFormat(JsonElement root, DataLocation at)
    {
        if (!root.TryGetProperty("format", out var format))
        {
            throw at.WithMember("format").Error($"the file needs \"format\": {Format} at the top");
        }
        if (format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var f) || f != Format)
        {
            throw at.WithMember("format").Error($"this engine reads format {Format}, not {Describe(format)}");
        }
    }

    private static void CheckKeys(JsonElement e, string[] allowed, DataLocation at, string what)
    {
        // Comes first because TryGetProperty returns the last of several equal keys; without it
        // the earlier value would be dropped silently. The key lookup below is case-sensitive, so
        // "Name" is refused.
        CheckDuplicates(e, at);
        foreach (var p in e.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) >= 0) continue;
            throw at.Field(p.Name).Error(
                $"'{p.Name}' is not a key of {what}.{NameSuggestions.Hint(p.Name, allowed)} The keys are: {string.Join(", ", allowed)}");
        }
    }

    private static void CheckDuplicates(JsonElement e, DataLocation at)
    {
        var count = 0;
        foreach (var _ in e.EnumerateObject()) count++;
        // Fewer than two keys cannot repeat, which spares small objects the set.
        if (count < 2) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (!seen.Add(p.Name)) throw at.Field(p.Name).Error($"the key '{p.Name}' is written twice");
        }
    }

    /// <summary>
    /// Goes before each EnumerateArray, which throws an error without a location on anything else.
    /// </summary>
    private static void RequireArray(JsonElement e, DataLocation at)
    {
        if (e.ValueKind != JsonValueKind.Array) throw at.Error($"expects an array [ … ], not {Describe(e)}");
    }

    private static string Join(string? parentPath, string name) => parentPath is null ? name : parentPath + "/" + name;

    private static string ComponentNames(GameObject go)
    {
        if (go.Components.Count == 0) return "none";
        var names = new List<string>(go.Components.Count);
        foreach (var c in go.Components) names.Add(c.GetType().Name);
        return string.Join(", ", names);
    }
}
