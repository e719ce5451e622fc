namespace CargoTown.Engine.Navigation;

/// <summary>An edge of a <see cref="NavGraph"/> as read back: its ends, direction, lane width and length (metres).</summary>
public readonly record struct NavEdge(int A, int B, bool TwoWay, float LaneWidth, float Length);
