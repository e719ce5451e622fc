namespace CargoTown.Game.Levels;

/// <summary>The five kinds of stop the checklist and the mini-map show, as flags of one row.</summary>
[Flags]
public enum StopKinds
{
    None = 0,
    Start = 1,
    End = 2,
    Fuel = 4,
    Sleep = 8,
    Repair = 16,
    All = Start | End | Fuel | Sleep | Repair,
}
