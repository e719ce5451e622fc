namespace CargoTown.Engine.Core;

/// <summary>
/// A component whose fields are part of the simulation's state beyond its bodies (a level's
/// clock, lives and progress): the state hash at the end of a run takes them in, so two runs that
/// went apart in them do not hash alike.
/// </summary>
public interface IStateSource
{
    void AddState(ref StateHash hash);
}
