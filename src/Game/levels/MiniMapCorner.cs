namespace CargoTown.Game.Levels;

/// <summary>The corner of the screen the mini-map sits in.</summary>
public enum MiniMapCorner
{
    TopRight,
    TopLeft,
    BottomRight,
    BottomLeft,
}
