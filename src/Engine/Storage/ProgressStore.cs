using CargoTown.Engine.Core;

namespace CargoTown.Engine.Storage;

/// <summary>The persistent store of integers and texts.</summary>
public sealed class ProgressStore
{
    public const string FileName = "progress.json";

    public static ProgressStore Open(string path, Log log, Trace trace) => new();

    public void Flush() { }
}
