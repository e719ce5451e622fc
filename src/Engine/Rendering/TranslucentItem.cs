namespace CargoTown.Engine.Rendering;

/// <summary>A translucent mesh waiting to be drawn after the solid ones, farthest first.</summary>
internal readonly record struct TranslucentItem(MeshRenderer Renderer, float Distance, int Sequence);
