/*
 * Loads each drive prefab and compares its drive component, field by field, with the prefab's own
 * JSON. The test spawns the prefab, reads the same file again as raw JSON, finds the entry whose
 * type matches the model, and looks up each property by reflection. AssertLoaded picks the
 * comparison from the kind of JSON value and calls itself for the elements of a list. Expected
 * values come from the file, so changing a number in a prefab needs no change here, while a new
 * kind of value does.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Vehicles;

/// <summary>
/// The drive models keep their common fields in a shared base class; the prefabs name those
/// fields as they always have. Every field a prefab sets on its drive model must arrive on the
/// loaded component with the value the file gives it.
/// </summary>
public sealed class DriveModelPrefabTests
{
    [Theory]
    [InlineData("prefabs/truck1.json", typeof(DriveScript))]
    [InlineData("prefabs/truck2.json", typeof(DriveScript))]
    [InlineData("prefabs/truck3.json", typeof(DriveScript))]
    [InlineData("prefabs/truck4.json", typeof(DriveScript))]
    [InlineData("prefabs/special/vostrel-car.json", typeof(DriveScriptVostrel))]
    [InlineData("prefabs/special/garbage-truck.json", typeof(SimpleDriveScript))]
    public void Every_field_the_prefab_sets_on_its_drive_model_is_loaded(string prefab, Type model)
    {
        using var world = new VehicleWorld();
        var root = world.Truck(Vector3.Zero, prefab: prefab);
        var drive = root.GetComponent(model);
        Assert.NotNull(drive);
        Assert.IsAssignableFrom<DriveModel>(drive);

        using var file = new ContentFolder().Read(prefab);
        var entry = DriveEntry(file.RootElement.GetProperty("root"), model.Name);
        var checkedFields = 0;
        foreach (var property in entry.EnumerateObject())
        {
            if (property.Name == "type") continue;
            // With these flags GetField also finds public fields inherited from a base class, so a
            // field may live in the model or in DriveModel. The name must match exactly, case
            // included.
            var field = model.GetField(property.Name, BindingFlags.Instance | BindingFlags.Public);
            Assert.True(field is not null, $"{model.Name} has no field '{property.Name}'");
            AssertLoaded(root, $"{model.Name}.{property.Name}", property.Value, field!.GetValue(drive));
            checkedFields++;
        }
        // The prefab sets wheels, meshes and both centres at the least: a base that lost its fields shows here.
        Assert.True(checkedFields >= 4, $"{prefab} sets only {checkedFields} fields of {model.Name}");
        Assert.Contains(entry.EnumerateObject(), p => p.Name == "wheels");
        Assert.Contains(entry.EnumerateObject(), p => p.Name == "centerOfMass_");
    }

    private static JsonElement DriveEntry(JsonElement root, string type)
    {
        foreach (var c in root.GetProperty("components").EnumerateArray())
        {
            if (c.GetProperty("type").GetString() == type) return c;
        }
        throw new Xunit.Sdk.XunitException($"the prefab's root has no {type}");
    }

    private static void AssertLoaded(GameObject root, string what, JsonElement json, object? value)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.Number:
                // Going through double lets int and float fields share one comparison, to five
                // decimals.
                Assert.Equal(json.GetDouble(), Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture), 5);
                break;
            case JsonValueKind.String when json.GetString()!.StartsWith("@./", StringComparison.Ordinal):
                Assert.Same(Referenced(root, json.GetString()!), AsObject(value));
                break;
            // This case must come before the general list: [0, -0.5, 1] is compared as one
            // Vector3, whereas an array of three references falls through to the next case.
            case JsonValueKind.Array when json.GetArrayLength() == 3 && json[0].ValueKind == JsonValueKind.Number:
                Assert.Equal(new Vector3(json[0].GetSingle(), json[1].GetSingle(), json[2].GetSingle()), Assert.IsType<Vector3>(value));
                break;
            case JsonValueKind.Array:
                var list = Assert.IsAssignableFrom<IList>(value);
                Assert.Equal(json.GetArrayLength(), list.Count);
                for (var i = 0; i < list.Count; i++) AssertLoaded(root, $"{what}[{i}]", json[i], list[i]);
                break;
            default:
                throw new Xunit.Sdk.XunitException($"{what}: a value of kind {json.ValueKind} this test does not read; add it here");
        }
    }

    private static GameObject Referenced(GameObject root, string reference)
    {
        // Cuts off the leading three characters, so "@./Wheels/A" is looked up as "Wheels/A" below
        // the root.
        var found = root.Transform.Find(reference["@./".Length..]);
        Assert.True(found is not null, $"the prefab has no '{reference}'");
        return found!.GameObject;
    }

    /// <summary>
    /// A reference names an object, while the field may hold that object or a component on it, so
    /// both are reduced to the object. Anything else, null included, becomes null and fails the
    /// Same check.
    /// </summary>
    private static GameObject? AsObject(object? value) => value switch
    {
        GameObject go => go,
        Component c => c.GameObject,
        _ => null,
    };
}
