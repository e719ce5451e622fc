namespace CargoTown.Engine.Core;

/// <summary>The kind of the one optional argument a scene-event call passes to its method.</summary>
public enum SceneEventArgument
{
    None,
    Int,
    Float,
    String,
    Bool,
    Object,
}
