namespace CargoTown.Engine.Automation;

public enum ScriptTargetKind
{
    /// <summary>"fx,fy": fractions of the screen, 0,0 at the top left as a person reads a screen.</summary>
    ScreenFraction,
    /// <summary>"Component.field": the object a component's field refers to (or an object with that dotted name).</summary>
    ComponentField,
    /// <summary>An object's name, or a path of names from the scene root ("HUD/PauseButton").</summary>
    ObjectName,
}
