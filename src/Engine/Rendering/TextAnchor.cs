namespace CargoTown.Engine.Rendering;

/// <summary>Which point of a text block sits at its position (world text) or in its rectangle (interface text).</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
