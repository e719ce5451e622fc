namespace CargoTown.TestSupport;

/// <summary>A fresh empty folder under the system's temporary folder, removed again on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "cargotown-test-") => Path = Make(prefix);

    public string Path { get; }

    /// <summary>A file or folder name inside this folder.</summary>
    public string this[string name] => System.IO.Path.Combine(Path, name);

    /// <summary>A fresh empty folder that the caller keeps (a failing run's files stay to be looked at).</summary>
    public static string Make(string prefix = "cargotown-test-") => Directory.CreateTempSubdirectory(prefix).FullName;

    public void Dispose()
    {
        // A file still held open by a process that is on its way out is no reason to fail a test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
