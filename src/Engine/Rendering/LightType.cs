namespace CargoTown.Engine.Rendering;

/// <summary>Kinds of light. The renderer lights the world with one directional sun and one spot (headlights).</summary>
public enum LightType { Directional, Spot }
