/*
 * Turns the target of a script command into a screen pixel, or a ScriptException that names the
 * script and line. Resolve converts a screen fraction by arithmetic alone; any other target goes
 * to FindObject, whose result is projected through a camera and checked against the screen.
 * FindObject reads a dotted target as component and field first, then as an object's own name,
 * searching the active scene and the persistent one. The helpers report failure as null plus a
 * problem text, and Resolve alone turns that into an exception. The class keeps no state between
 * calls.
 */
using System.Numerics;
using System.Reflection;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Automation;

/// <summary>
/// Finds where a scripted press lands. Objects are hit where the camera that shows their layer
/// (the topmost one, as a finger would meet it) draws their position. Runs once per command, never
/// per frame, so it may search and reflect freely.
/// </summary>
internal static class ScriptTargetResolver
{
    /// <summary>
    /// DeclaredOnly limits a lookup to one class, because reflection on a derived type does not
    /// return the private fields of its bases. ReadField therefore climbs the base types itself.
    /// </summary>
    private const BindingFlags FieldFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The screen point of <paramref name="target"/>, pixels from the bottom-left.</summary>
    public static Vector2 Resolve(GameRuntime runtime, ScriptTarget target, ScriptCommand command, string scriptName)
    {
        var screen = runtime.Screen;
        if (target.Kind == ScriptTargetKind.ScreenFraction)
        {
            // The fraction counts down from the top while the result counts up from the bottom,
            // hence the flip: Y = 0.25 on a screen 800 high gives 600.
            return new Vector2(target.X * screen.Width, (1f - target.Y) * screen.Height);
        }

        var go = FindObject(runtime, target, out var problem)
                 ?? throw Fail(command, scriptName, problem!);
        // Only this one camera is tried; an object outside its view fails below even if another
        // camera would show it.
        var camera = runtime.Cameras.TopmostShowing(go.Layer)
                     ?? throw Fail(command, scriptName, $"no enabled camera shows layer {go.Layer} of '{go.Path}', so '{target.Text}' cannot be pressed");
        var point = camera.WorldToScreenPoint(go.Transform.Position);
        // Negative Z is behind the camera, where X and Y could still look valid. The edges
        // themselves count as on screen.
        if (point.Z < 0f || point.X < 0f || point.Y < 0f || point.X > screen.Width || point.Y > screen.Height)
        {
            throw Fail(command, scriptName,
                $"'{go.Path}' is off the screen of camera '{camera.Name}' (at {point.X:0.#}, {point.Y:0.#}, depth {point.Z:0.##}; the screen is {screen.Width} x {screen.Height})");
        }
        return new Vector2(point.X, point.Y);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after "?? throw".
    /// </summary>
    public static ScriptException Fail(ScriptCommand command, string scriptName, string problem) =>
        new($"{scriptName} line {command.Line}: {problem} (in \"{command.Text}\")", command.Line);

    /// <summary>
    /// Whenever this returns null, problem holds the reason; Resolve relies on that.
    /// </summary>
    private static GameObject? FindObject(GameRuntime runtime, ScriptTarget target, out string? problem)
    {
        problem = null;
        var scenes = runtime.Scenes;
        var sceneName = scenes.ActiveScene.Name;
        if (target.Kind == ScriptTargetKind.ComponentField)
        {
            // Being active outranks the scene: an active component among the persistent objects
            // beats a hidden one in the active scene.
            var component = FindComponent(scenes.ActiveScene, target.ComponentType, activeOnly: true)
                            ?? FindComponent(scenes.Persistent, target.ComponentType, activeOnly: true)
                            ?? FindComponent(scenes.ActiveScene, target.ComponentType, activeOnly: false)
                            ?? FindComponent(scenes.Persistent, target.ComponentType, activeOnly: false);
            // A component match is final. If its field is missing or empty, that error is reported
            // and the whole text is not tried as an object name.
            if (component is not null) return ReadField(component, target.Field, out problem);
            // A dotted name may be an object's own name ("Sign.Left").
            var named = FindByName(runtime, target.Text);
            if (named is not null) return named;
            problem = $"no component '{target.ComponentType}' and no object named '{target.Text}' in scene '{sceneName}'";
            return null;
        }

        var found = FindByName(runtime, target.Text);
        if (found is null) problem = $"no object named '{target.Text}' in scene '{sceneName}' or among the objects kept across loads";
        return found;
    }

    private static GameObject? FindByName(GameRuntime runtime, string name)
    {
        var scenes = runtime.Scenes;
        if (name.Contains('/'))
        {
            return scenes.ActiveScene.FindPath(name) ?? scenes.Persistent.FindPath(name);
        }
        // Active objects first, as a person looking at the screen would pick; then hidden ones.
        return scenes.Find(name) ?? FindInactive(scenes.ActiveScene, name) ?? FindInactive(scenes.Persistent, name);
    }

    private static GameObject? FindInactive(Scene scene, string name)
    {
        foreach (var root in scene.RootObjects)
        {
            var found = FindInactive(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Depth first, parent before children, so the first match in hierarchy order wins. The name
    /// must match exactly, including case.
    /// </summary>
    private static GameObject? FindInactive(GameObject go, string name)
    {
        if (go.Name == name && !go.IsDestroyed) return go;
        foreach (var child in go.Transform.Children)
        {
            var found = FindInactive(child.GameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static Component? FindComponent(Scene scene, string typeName, bool activeOnly)
    {
        foreach (var root in scene.RootObjects)
        {
            var found = FindComponent(root, typeName, activeOnly);
            if (found is not null) return found;
        }
        return null;
    }

    private static Component? FindComponent(GameObject go, string typeName, bool activeOnly)
    {
        // Cuts off the whole branch, not just this object.
        if (go.IsDestroyed || (activeOnly && !go.ActiveInHierarchy)) return null;
        var own = go.GetComponent(typeName);
        if (own is not null) return own;
        foreach (var child in go.Transform.Children)
        {
            var found = FindComponent(child.GameObject, typeName, activeOnly);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? ReadField(Component component, string field, out string? problem)
    {
        problem = null;
        object? value = null;
        var found = false;
        // Goes from the runtime type towards its bases, so the most derived member wins; within
        // one class a field beats a property.
        for (var type = component.GetType(); type is not null && !found; type = type.BaseType)
        {
            var f = type.GetField(field, FieldFlags);
            if (f is not null) { value = f.GetValue(component); found = true; break; }
            var p = type.GetProperty(field, FieldFlags);
            // An indexer or write-only property is passed over, and the search goes on in the base
            // type.
            if (p is not null && p.GetIndexParameters().Length == 0 && p.CanRead) { value = p.GetValue(component); found = true; }
        }
        var name = $"{component.GetType().Name}.{field}";
        if (!found)
        {
            problem = $"{component.GetType().Name} on '{component.GameObject.Path}' has no field '{field}'";
            return null;
        }
        switch (value)
        {
            case GameObject go: return go;
            case Transform t: return t.GameObject;
            case Component c: return c.GameObject;
            // A member that exists but holds null gets its own message, distinct from a member
            // that was not found.
            case null:
                problem = $"{name} on '{component.GameObject.Path}' is empty";
                return null;
            default:
                problem = $"{name} is a {value.GetType().Name}, not an object, transform or component";
                return null;
        }
    }
}
