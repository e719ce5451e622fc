using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Levels.City;

/// <summary>
/// Static colliders of the city, grouped by what they are: one object per surface tag holds all of
/// that surface's boxes, so the ground ray reads "Street", "Floor" or "Grass" from the object, and
/// the scene holds a handful of objects rather than hundreds. Boxes that are turned (ramps,
/// railings) get an object each, since a box collider is turned by its object. The town never
/// moves once it is built, so every solid object here is marked static and the physics builds it
/// once and leaves it be.
/// </summary>
internal sealed class CityColliders
{
    public const string Street = "Street";
    public const string Floor = "Floor";
    public const string Grass = "Grass";

    /// <summary>
    /// The layer of overhead slabs the truck drives beneath (canopies): no body meets them, but the
    /// chase cameras, which look at every layer but the one rays skip, stay out from under them.
    /// </summary>
    public const int CameraOnlyLayer = 13;

    private readonly Scene _scene;
    private readonly Transform _parent;
    private readonly bool _enabled;
    private readonly Dictionary<string, GameObject> _groups = new();

    public CityColliders(Scene scene, Transform parent, bool enabled)
    {
        _scene = scene;
        _parent = parent;
        _enabled = enabled;
        if (!enabled) return;
        var physics = scene.Runtime.Physics;
        for (var layer = 0; layer < PhysicsLayers.Count; layer++) physics.IgnoreLayerCollision(CameraOnlyLayer, layer);
    }

    public int Count { get; private set; }

    /// <summary>An axis-aligned box, world metres, on the group object of <paramref name="group"/> tagged <paramref name="tag"/>.</summary>
    public void Box(string group, string tag, Vector3 center, Vector3 size)
    {
        if (!_enabled) return;
        var key = group + "\n" + tag;
        if (!_groups.TryGetValue(key, out var go))
        {
            go = _scene.CreateObject(group, _parent);
            go.Tag = tag;
            go.IsStatic = true;
            _groups[key] = go;
        }
        AddBox(go, center, size);
    }

    /// <summary>A box centred at <paramref name="center"/> and turned by <paramref name="rotation"/>, on an object of its own.</summary>
    public GameObject? TurnedBox(string name, string tag, Vector3 center, Quaternion rotation, Vector3 size, Transform? parent = null, int layer = 0, bool trigger = false)
    {
        if (!_enabled) return null;
        var go = _scene.CreateObject(name, parent ?? _parent);
        go.Tag = tag;
        go.Layer = layer;
        go.Transform.Position = center;
        go.Transform.Rotation = rotation;
        go.IsStatic = !trigger;
        var box = AddBox(go, Vector3.Zero, size);
        box.isTrigger = trigger;
        return go;
    }

    /// <summary>A box in the local space of an object the caller owns (a landmark's parts).</summary>
    public void LocalBox(GameObject owner, Vector3 center, Vector3 size)
    {
        if (!_enabled) return;
        owner.IsStatic = true;
        AddBox(owner, center, size);
    }

    private BoxCollider AddBox(GameObject go, Vector3 center, Vector3 size)
    {
        var box = go.AddComponent<BoxCollider>();
        box.center = center;
        box.size = size;
        Count++;
        return box;
    }
}
