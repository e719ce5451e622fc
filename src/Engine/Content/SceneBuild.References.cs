/*
 * Turns the references in a scene file into live objects, and throws a located error, often with a
 * name hint, when one does not resolve. ResolvePath does the walking: it picks a start object,
 * then steps through children and parents. ResolveObject puts a JSON check in front of it,
 * ResolveComponent adds a component lookup on the object found, and ReadEvent builds calls whose
 * targets take the same route. They share the scene being built, the runtime's persistent scene
 * and the owner, the object from which relative paths start.
 */
using System.Text.Json;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Content;

// References: "@Path/From/Root", "@." (the owner), "@./Child", "@../Sibling"; component
// references; scene events. All of them run in the second pass, when every object exists.
internal sealed partial class SceneBuild
{
    private GameObject ResolveObject(JsonElement e, Type fieldType, DataLocation at, GameObject? owner)
    {
        if (e.ValueKind != JsonValueKind.String) throw Wrong(e, fieldType, at);
        return ResolvePath(e.GetString()!, at, owner);
    }

    private GameObject ResolvePath(string text, DataLocation at, GameObject? owner)
    {
        if (!text.StartsWith('@') || text.Length == 1)
        {
            throw at.Error($"'{text}' is not a reference; write \"@Path/To/Object\" from the scene root, \"@.\" for this object, \"@./Child\" or \"@../Sibling\"");
        }
        var segments = text[1..].Split('/');
        GameObject? current;
        // A relative path keeps i at 0, so the loop itself handles the leading "." or "..". An
        // absolute path has used its first segment in FindRoot and goes on from 1.
        var i = 0;
        if (segments[0] is "." or "..")
        {
            current = owner ?? throw at.Error($"'{text}' is relative, but there is no object here to start from; write the path from the scene root");
        }
        else
        {
            current = FindRoot(segments[0]);
            if (current is null)
            {
                throw at.Error($"'{text}' finds nothing: there is no root object '{segments[0]}'.{NameSuggestions.Hint(segments[0], RootNames())}");
            }
            i = 1;
        }

        // Null while standing at the scene's root level (after climbing above a root object).
        for (; i < segments.Length; i++)
        {
            var segment = segments[i];
            if (segment.Length == 0) throw at.Error($"'{text}' has an empty name between two '/'");
            if (segment == ".") continue;
            if (segment == "..")
            {
                if (current is null) throw at.Error($"'{text}' climbs above the scene root");
                // A root has no parent, so climbing from it leaves null, the root level. The next
                // name is then looked up among the roots, which lets one root object reach another
                // with "@../Other".
                current = current.Transform.Parent?.GameObject;
                continue;
            }
            var next = current is null ? FindRoot(segment) : Child(current, segment);
            if (next is null)
            {
                var where = current is null ? "the scene root" : $"'{current.Path}'";
                var names = current is null ? RootNames() : ChildNames(current);
                throw at.Error($"'{text}' finds nothing: {where} has no child '{segment}'.{NameSuggestions.Hint(segment, names)}");
            }
            current = next;
        }
        return current ?? throw at.Error($"'{text}' names the scene root, not an object");
    }

    /// <summary>
    /// Names must match exactly, case included, and the first match wins. The scene being built is
    /// searched before the persistent one, so its own object is preferred when both hold the name.
    /// </summary>
    private GameObject? FindRoot(string name)
    {
        foreach (var root in _scene.RootObjects)
        {
            if (root.Name == name && !root.IsDestroyed) return root;
        }
        // Objects kept across loads are at hand for every scene, as they are for code.
        var persistent = _runtime.Scenes.Persistent;
        if (persistent == _scene) return null;
        foreach (var root in persistent.RootObjects)
        {
            if (root.Name == name && !root.IsDestroyed) return root;
        }
        return null;
    }

    /// <summary>
    /// Looks at direct children, not deeper descendants; of several with the same name it takes the
    /// first.
    /// </summary>
    private static GameObject? Child(GameObject parent, string name)
    {
        foreach (var child in parent.Transform.Children)
        {
            if (child.GameObject.Name == name) return child.GameObject;
        }
        return null;
    }

    /// <summary>
    /// Gathers from the same two scenes as FindRoot, so a hint can suggest persistent objects too.
    /// The check keeps a single scene from being listed twice.
    /// </summary>
    private List<string> RootNames()
    {
        var names = new List<string>();
        foreach (var root in _scene.RootObjects) names.Add(root.Name);
        if (_runtime.Scenes.Persistent != _scene)
        {
            foreach (var root in _runtime.Scenes.Persistent.RootObjects) names.Add(root.Name);
        }
        return names;
    }

    private static List<string> ChildNames(GameObject go)
    {
        var names = new List<string>();
        foreach (var child in go.Transform.Children) names.Add(child.GameObject.Name);
        return names;
    }

    private Component ResolveComponent(JsonElement e, Type fieldType, DataLocation at, GameObject? owner)
    {
        string reference;
        var wanted = fieldType;
        if (e.ValueKind == JsonValueKind.String)
        {
            reference = e.GetString()!;
        }
        else if (e.ValueKind == JsonValueKind.Object)
        {
            CheckKeys(e, RefKeys, at, "a component reference");
            if (!e.TryGetProperty("ref", out var r) || r.ValueKind != JsonValueKind.String)
            {
                throw at.Error("a component reference needs \"ref\": \"@Path\"");
            }
            reference = r.GetString()!;
            if (e.TryGetProperty("type", out var t))
            {
                if (t.ValueKind != JsonValueKind.String) throw at.Error($"\"type\" expects a component type name, not {Describe(t)}");
                var named = ResolveComponentType(t.GetString()!, at);
                // Without this test a component could be found that the field cannot hold.
                if (!fieldType.IsAssignableFrom(named))
                {
                    throw at.Error($"a {named.Name} does not fit a field of type {fieldType.Name}");
                }
                wanted = named;
            }
        }
        else
        {
            throw Wrong(e, fieldType, at);
        }
        var target = ResolvePath(reference, at, owner);
        return target.GetComponent(wanted)
               ?? throw at.Error($"'{reference}' is '{target.Path}', which has no {wanted.Name}; its components: {ComponentNames(target)}");
    }

    private static readonly string[] RefKeys = { "ref", "type" };
    private static readonly string[] CallKeys = { "target", "method", "int", "float", "string", "bool", "object" };

    /// <summary>
    /// Keeps the calls in file order; an empty array gives an event with no calls. Read answers a
    /// JSON null with an empty event before it gets to this method.
    /// </summary>
    private SceneEvent ReadEvent(JsonElement e, DataLocation at, GameObject? owner)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Wrong(e, typeof(SceneEvent), at);
        var ev = new SceneEvent();
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            ev.calls.Add(ReadCall(item, at.Index(i), owner));
            i++;
        }
        return ev;
    }

    private SceneEventCall ReadCall(JsonElement e, DataLocation at, GameObject? owner)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw at.Error($"a call is written as {{ \"target\": \"@Path\", \"method\": \"Name\" }}, not {Describe(e)}");
        }
        CheckKeys(e, CallKeys, at, "an event call");
        if (!e.TryGetProperty("target", out var target)) throw at.Error("a call needs a \"target\": \"@Path\"");
        if (!e.TryGetProperty("method", out var method) || method.ValueKind != JsonValueKind.String || method.GetString()!.Length == 0)
        {
            throw at.Error("a call needs a \"method\": the name of the operation to call on the target");
        }
        var call = new SceneEventCall
        {
            target = ResolveObject(target, typeof(GameObject), at.Field("target"), owner),
            method = method.GetString()!,
        };
        // Counts argument keys, since a call holds one argument kind: { "int": 1, "bool": true }
        // reaches 2 and is refused after the loop. With no such key, call.argument keeps its
        // initial value.
        var arguments = 0;
        foreach (var p in e.EnumerateObject())
        {
            var argAt = at.Field(p.Name);
            switch (p.Name)
            {
                case "int":
                    call.argument = SceneEventArgument.Int;
                    // The cast unboxes, so the box must hold exactly an int, which ReadInteger
                    // ensures for typeof(int). A number outside the int range has thrown by then.
                    call.intArgument = (int)ReadInteger(p.Value, typeof(int), argAt);
                    break;
                case "float":
                    call.argument = SceneEventArgument.Float;
                    call.floatArgument = (float)Read(p.Value, typeof(float), null, argAt, owner)!;
                    break;
                case "string":
                    call.argument = SceneEventArgument.String;
                    // A null text is accepted and becomes an empty string, whereas null for a
                    // float or bool makes Read throw.
                    call.stringArgument = (string?)Read(p.Value, typeof(string), null, argAt, owner) ?? "";
                    break;
                case "bool":
                    call.argument = SceneEventArgument.Bool;
                    call.boolArgument = (bool)Read(p.Value, typeof(bool), null, argAt, owner)!;
                    break;
                case "object":
                    call.argument = SceneEventArgument.Object;
                    call.objectArgument = ResolveObject(p.Value, typeof(GameObject), argAt, owner);
                    break;
                default:
                    // target and method were handled above; continue moves on to the next property
                    // and so skips the count below.
                    continue;
            }
            arguments++;
        }
        if (arguments > 1) throw at.Error("a call passes at most one argument: one of \"int\", \"float\", \"string\", \"bool\", \"object\"");

        // A misspelt operation would otherwise do nothing at the click, with nothing to say why.
        var receiver = call.target!;
        foreach (var c in receiver.Components)
        {
            if (_runtime.Methods.HasMethod(c.GetType(), call.method)) return call;
        }
        throw at.Field("method").Error($"no component of '{receiver.Path}' has a method '{call.method}'; its components: {ComponentNames(receiver)}");
    }
}
