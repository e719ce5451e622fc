using System.Diagnostics;
using CargoTown.Engine.Storage;

namespace CargoTown.Engine.Tests.Storage;

/// <summary>
/// The kept files' text as a recorded run copies it into its replay: what is there, or nothing,
/// and never a wait on a pipe or an endless read in the file's place.
/// </summary>
public sealed class SmallFileTextTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cargotown-smallfile-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    public static TheoryData<string, string> Files() => new()
    {
        // what is at the path; the text a replay gets
        { "none", "" },
        { "text", "{\"ints\":{\"Level\":3}}" },
        { "marked", "{\"ints\":{\"Level\":3}}" },
        { "folder", "" },
        { "pipe", "" },
        { "endless", "" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public async Task The_text_is_what_the_file_holds_or_nothing(string what, string expected)
    {
        if (!OperatingSystem.IsLinux() && what is "pipe" or "endless") return;
        var path = Path.Combine(_dir, "progress.json");
        switch (what)
        {
            case "text": File.WriteAllText(path, expected); break;
            case "marked": File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(expected)]); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "pipe":
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!) p.WaitForExit();
                break;
            case "endless": File.CreateSymbolicLink(path, "/dev/zero"); break;
        }

        // A pipe with no writer makes a plain read wait for ever: that wait is the fault.
        var text = await Task.Run(() => SmallFile.ReadText(path)).WaitAsync(TimeSpan.FromMinutes(1));
        Assert.Equal(expected, text);
    }
}
