namespace CargoTown.Engine.Rendering;

/// <summary>One sprite or text of a camera's blended pass, with what decides when it is drawn.</summary>
internal readonly record struct DrawItem(int SortingOrder, float Distance, int Sequence, bool IsText, int Index);
