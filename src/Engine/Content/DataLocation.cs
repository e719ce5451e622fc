namespace CargoTown.Engine.Content;

/// <summary>Where in the data a value comes from, for error messages: file, object path, field, and the prefab use.</summary>
internal readonly record struct DataLocation(string File, string? ObjectPath, string? Member, string? Via)
{
    public DataLocation WithObject(string? objectPath) => this with { ObjectPath = objectPath, Member = null };

    public DataLocation WithMember(string member) => this with { Member = member };

    /// <summary>A field inside the current one ("Truck.wheels[2].radius").</summary>
    public DataLocation Field(string name) => this with { Member = Member is null ? name : Member + "." + name };

    public DataLocation Index(int index) => this with { Member = (Member ?? "") + "[" + index + "]" };

    public SceneLoadException Error(string detail, Exception? inner = null) =>
        new(File, ObjectPath, Member, detail, Via, inner);
}
