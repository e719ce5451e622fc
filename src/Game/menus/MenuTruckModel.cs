using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Menus;

/// <summary>
/// Shows a truck on a menu screen as a model only: the shapes of a truck prefab, copied under this
/// object, without its rigid body, wheels, drive model, controls or engine sound — a truck in a
/// showroom must neither roll away nor answer the keyboard. The prefab itself is never brought
/// to life; its shapes are copied while it waits, inactive, and then it is discarded.
/// </summary>
public sealed class MenuTruckModel : Component
{
    /// <summary>The truck's prefab file ("prefabs/truck1.json").</summary>
    public string prefab = "";

    /// <summary>Layer of the copied shapes (the camera that shows the model must show it).</summary>
    public int layer;

    /// <summary>How many shape objects were copied (0 when the prefab could not be read).</summary>
    public int ShapeCount { get; private set; }

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(prefab) || !Runtime.Prefabs.Available) return;
        var scene = GameObject.Scene;
        // An inactive holder keeps the instance from waking: nothing of it runs.
        var holder = scene.CreateObject(Name + " (source)", Transform);
        holder.SetActive(false);
        GameObject source;
        try
        {
            source = Runtime.Prefabs.Instantiate(prefab, holder.Transform);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Once(LogLevel.Warning, "menu-truck:" + prefab, $"The menu cannot show '{prefab}': {e.Message}");
            Destroy(holder);
            return;
        }
        Copy(source, source.Transform);
        Destroy(holder);
    }

    private void Copy(GameObject go, Transform root)
    {
        if (!go.ActiveSelf) return;
        var shapes = go.GetComponent<ShapeMesh>();
        if (shapes is not null)
        {
            var copy = GameObject.Scene.CreateObject(go.Name, Transform);
            copy.SetActive(false);
            copy.Layer = layer;
            var t = copy.Transform;
            t.LocalPosition = root.InverseTransformPoint(go.Transform.Position);
            t.LocalRotation = Quaternion.Inverse(root.Rotation) * go.Transform.Rotation;
            t.LocalScale = Divide(go.Transform.LossyScale, root.LossyScale);
            var mesh = copy.AddComponent<ShapeMesh>();
            mesh.parts = shapes.parts;
            copy.SetActive(true);
            ShapeCount++;
        }
        foreach (var child in go.Transform.Children) Copy(child.GameObject, root);
    }

    private static Vector3 Divide(Vector3 a, Vector3 b) =>
        new(b.X != 0f ? a.X / b.X : a.X, b.Y != 0f ? a.Y / b.Y : a.Y, b.Z != 0f ? a.Z / b.Z : a.Z);
}
