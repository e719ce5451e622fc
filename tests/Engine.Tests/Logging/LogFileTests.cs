/*
 * Checks LogFile on real files: the size cap with its one older file, headers from run to run, the
 * recent lines kept in memory, flushing, and a folder that can't be written. Each test works in a
 * new temporary folder. Before reading a log back, a test either disposes the LogFile or calls
 * Flush, so that the lines have reached the disk. LogFile reports its own trouble to the problems
 * writer, which most tests silence with TextWriter.Null.
 */
using CargoTown.Engine.Core;
using CargoTown.Engine.Storage;

namespace CargoTown.Engine.Tests.Logging;

public class LogFileTests
{
    private static string NewFolder() => Directory.CreateTempSubdirectory("cargotown-log-").FullName;

    private static string Line(int i) => $"line {i:D4} " + new string('x', i % 37);

    [Theory]
    [InlineData(1024, 50)]     // a few moves of the file
    [InlineData(1024, 2000)]   // many more lines than fit: only the newest survive
    [InlineData(4096, 10)]     // nothing to move
    public void The_log_stays_under_its_cap_with_one_predecessor_holding_the_lines_before(int cap, int count)
    {
        var dir = NewFolder();
        using (var file = new LogFile(dir, capBytes: cap, problems: TextWriter.Null))
        {
            for (var i = 0; i < count; i++) file.Write(LogLevel.Info, Line(i));
        }

        var current = Path.Combine(dir, LogFile.FileName);
        var previous = current + ".1";
        Assert.True(new FileInfo(current).Length <= cap, $"current log is {new FileInfo(current).Length} bytes");
        if (File.Exists(previous)) Assert.True(new FileInfo(previous).Length <= cap, $"previous log is {new FileInfo(previous).Length} bytes");
        // Nothing but the log and its predecessor may be in the folder, so a second older file
        // would fail here. The lock file is left out of the comparison, and sorting puts the plain
        // name before the one ending in ".1".
        Assert.Equal(new[] { LogFile.FileName, LogFile.FileName + ".1" }.Take(File.Exists(previous) ? 2 : 1),
            Directory.GetFiles(dir).Select(Path.GetFileName).Where(n => n != LogFile.FileName + CargoTown.Engine.Storage.FileLock.Suffix).Order());

        // The two files together are an unbroken, ordered tail of what was written, newest last.
        var lines = (File.Exists(previous) ? File.ReadAllLines(previous) : []).Concat(File.ReadAllLines(current)).ToList();
        Assert.EndsWith(Line(count - 1), lines[^1]);
        // Index of the oldest line still on disk: if 60 of 2000 lines are left, it is 1940. From
        // there on each line must be the next one written, which shows both gaps and wrong order.
        var first = count - lines.Count;
        Assert.True(first >= 0);
        for (var i = 0; i < lines.Count; i++) Assert.EndsWith("[info] " + Line(first + i), lines[i]);
        // Taking 30 bytes a line, only the row with 2000 lines passes two full files (60000
        // against 2048), so only there must something have been dropped.
        if (count * 30 > 2 * cap) Assert.True(first > 0, "old lines must have been dropped with the oldest file");
    }

    [Fact]
    public void A_new_run_adds_to_the_last_file_and_moves_a_full_one_aside_first()
    {
        var dir = NewFolder();
        // Each run is disposed at the end of its statement, before the next one opens the same
        // file.
        using (var run1 = new LogFile(dir, header: "run 1", problems: TextWriter.Null)) run1.Write(LogLevel.Warning, "from run 1");
        using (var run2 = new LogFile(dir, header: "run 2", problems: TextWriter.Null)) run2.Write(LogLevel.Error, "from run 2");
        var current = Path.Combine(dir, LogFile.FileName);
        var text = File.ReadAllLines(current);
        Assert.Equal(4, text.Length);
        Assert.Equal("---- run 1 ----", text[0]);
        Assert.EndsWith("[warn] from run 1", text[1]);
        Assert.Equal("---- run 2 ----", text[2]);
        Assert.EndsWith("[error] from run 2", text[3]);

        // These 2001 bytes are already over run 3's cap of 1024, so the file has to be moved
        // before the header is written; that makes the header the first line of the new file.
        File.WriteAllText(current, new string('o', 2000) + "\n");
        using (var run3 = new LogFile(dir, header: "run 3", capBytes: 1024, problems: TextWriter.Null)) run3.Write(LogLevel.Info, "from run 3");
        Assert.StartsWith("oooo", File.ReadAllText(current + ".1"));
        Assert.Equal("---- run 3 ----", File.ReadAllLines(current)[0]);
    }

    [Fact]
    public void Recent_lines_are_the_last_ones_oldest_first_without_the_header()
    {
        using var file = new LogFile(NewFolder(), header: "start", recentLines: 5, problems: TextWriter.Null);
        for (var i = 0; i < 12; i++) file.Write(LogLevel.Debug, $"n{i}");
        var recent = file.RecentLines();
        Assert.Equal(5, recent.Count);
        // Of n0 to n11 the last five remain, n7 to n11.
        for (var i = 0; i < 5; i++) Assert.EndsWith($"[debug] n{7 + i}", recent[i]);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_said_once_and_the_game_goes_on()
    {
        var dir = NewFolder();
        var blocked = Path.Combine(dir, "not-a-folder");
        // A plain file under this name keeps the folder from being created, whatever rights the
        // user has.
        File.WriteAllText(blocked, "a file where the folder should be");
        var problems = new StringWriter();
        using var file = new LogFile(blocked, problems: problems);
        for (var i = 0; i < 20; i++) file.Write(LogLevel.Info, $"line {i}");
        // Flush has to return true even though nothing could be written. Waiting for it also makes
        // sure the failure has happened before Failed is read.
        Assert.True(file.Flush(TimeSpan.FromSeconds(10)));
        Assert.True(file.Failed);
        // Lines written after the failure must neither throw nor add a second message.
        for (var i = 0; i < 20; i++) file.Write(LogLevel.Info, $"later {i}");
        file.Flush(TimeSpan.FromSeconds(10));

        var said = problems.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(said);
        Assert.Contains(blocked, said[0]);
        // The lines a crash report needs are still at hand.
        Assert.EndsWith("later 19", file.RecentLines()[^1]);
    }

    [Fact]
    public void Flush_puts_every_line_so_far_on_disk_while_the_file_stays_open()
    {
        var dir = NewFolder();
        using var file = new LogFile(dir, problems: TextWriter.Null);
        for (var i = 0; i < 300; i++) file.Write(LogLevel.Info, Line(i));
        Assert.True(file.Flush(TimeSpan.FromSeconds(10)));
        // The log still has the file open for writing, so the reader must share write access or
        // the open can fail.
        using var reader = new StreamReader(new FileStream(file.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        var lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(300, lines.Length);
        Assert.EndsWith(Line(299), lines[^1]);
    }

    [Fact]
    public void A_line_longer_than_the_cap_is_cut_instead_of_filling_a_file_alone()
    {
        var dir = NewFolder();
        using (var file = new LogFile(dir, capBytes: 512, problems: TextWriter.Null))
        {
            file.Write(LogLevel.Info, "before");
            // Each é takes two bytes in UTF-8, so this is 10000 bytes of text. A cap that counted
            // characters would let the file grow past 512.
            file.Write(LogLevel.Error, new string('é', 5000));
        }
        var current = Path.Combine(dir, LogFile.FileName);
        Assert.True(new FileInfo(current).Length <= 512);
        Assert.Contains("[error] éé", File.ReadAllText(current));
        // The ellipsis marks the cut, and it has to fit under the cap too.
        Assert.EndsWith("…", File.ReadAllLines(current)[^1]);
    }

    [Fact]
    public void The_file_gets_debug_lines_that_the_console_filters_out()
    {
        var dir = NewFolder();
        var console = new StringWriter();
        // The minimum level applies to the console only; the sink must get the debug line as well.
        var log = new Log { Output = console, MinimumLevel = LogLevel.Info };
        using (var file = new LogFile(dir, problems: TextWriter.Null))
        {
            log.Sink = file;
            log.Debug("quiet detail");
            log.Warning("loud news");
        }
        var written = File.ReadAllText(Path.Combine(dir, LogFile.FileName));
        Assert.Contains("[debug] quiet detail", written);
        Assert.Contains("[warn] loud news", written);
        Assert.Equal("[warn] loud news", console.ToString().Trim());
    }
}
