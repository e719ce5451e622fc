/*
 * Puts damaged, oversized or unreadable things where the progress file belongs, opens a store over
 * them and checks values, log lines and what lies beside the path. Two outcomes are told apart: a
 * file that is unusable as a whole is moved aside and the store starts empty, while a file with
 * some bad entries is copied aside and its good entries stay. A fixed clock makes the name of the
 * kept file predictable. The fixture gathers the log lines of all stores opened in a test, so
 * warnings are counted before a second store is opened, or the lines are cleared first.
 */
using System.Diagnostics;
using System.Text;
using CargoTown.Engine.Core;
using CargoTown.Engine.Storage;

namespace CargoTown.Engine.Tests.Storage;

/// <summary>
/// A corpus of progress files that a crash, a disk, a text editor or a curious player could leave
/// behind. Each must open without throwing or hanging, start from defaults, keep the bad file
/// aside byte for byte, say so in exactly one warning, and save normally afterwards.
/// </summary>
public sealed class BrokenStoreFileTests : IDisposable
{
    private static readonly DateTimeOffset Now = new(2025, 6, 1, 8, 30, 0, TimeSpan.Zero);
    /// <summary>
    /// Spells the instant in Now, in UTC and down to the second, so the two values must change
    /// together.
    /// </summary>
    private const string Aside = ".bad-20250601T083000Z";

    private readonly StoreFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A valid file: cut short it feeds the corpus, whole it serves the tests where only the byte
    /// order mark or the file mode is unusual.
    /// </summary>
    private const string Good = """{"ints": {"Level": 3, "UnlockedLevel": 4, "TotalEarning": 650}, "texts": {"GameOver": "LevelComplete"}}""";

    public static TheoryData<string, byte[]> Corpus()
    {
        var data = new TheoryData<string, byte[]>();
        // Text cases go through UTF-8 here; cases that need exact bytes call data.Add themselves.
        void Add(string name, string text) => data.Add(name, Encoding.UTF8.GetBytes(text));

        Add("empty", "");
        Add("only white space", "  \n\t ");
        // The first 20 characters end just after the 3 of Level, with both braces still open. The
        // entry looks complete, yet the test expects Level to read 0.
        Add("truncated mid-key", Good[..20]);
        Add("truncated before the last brace", Good[..^1]);
        Add("not json", "Level=3\nGameOver=TimeUp\n");
        Add("an html error page", "<html><body>404</body></html>");
        data.Add("binary noise", new byte[] { 0x00, 0xff, 0xfe, 0x13, 0x37, 0x80, 0x81, 0x00 });
        data.Add("zeroes where the text was", new byte[4096]);
        // This case and the next three are valid JSON whose root is not an object, so parsing
        // alone does not reveal them.
        Add("a list", "[1, 2, 3]");
        Add("a bare text", "\"Level\"");
        Add("a bare number", "42");
        Add("null", "null");
        Add("ints is a list", """{"ints": [3], "texts": {}}""");
        // A section of the wrong kind condemns the whole file: the sound Level entry beside it is
        // lost as well.
        Add("texts is a text", """{"ints": {"Level": 3}, "texts": "TimeUp"}""");
        Add("ints is a number", """{"ints": 7}""");
        // Either half would be a valid file alone; what follows the first document makes it
        // broken.
        Add("two documents", """{"ints": {}}{"ints": {}}""");
        // The brackets balance, so depth is the strain here. A reader that recursed once per level
        // could overflow the stack, which .NET code cannot catch.
        Add("deep nesting", new string('[', 100_000) + new string(']', 100_000));
        // Here the depth costs the whole file, unlike the shallow "Nest" entry in the next theory,
        // which is dropped alone.
        Add("deep nesting inside an entry", """{"ints": {"Level": """ + new string('[', 5000) + new string(']', 5000) + "}}");
        return data;
    }

    [Theory]
    [MemberData(nameof(Corpus))]
    public void A_broken_file_is_kept_aside_with_one_warning_and_the_game_starts_from_defaults(string name, byte[] content)
    {
        // The helper takes text, so it only lays down an empty file, which the exact bytes then
        // replace.
        _f.WriteStoreFile("");
        File.WriteAllBytes(_f.StorePath, content);

        var store = _f.Open(new FixedClock(Now));

        Assert.True(store.Count == 0, name);
        Assert.Equal(0, store.GetInt("Level"));
        Assert.Equal("", store.GetString("GameOver"));
        // Must come before SavesAgain: it demands that no file is left at the store path, and
        // saving puts one there.
        AssertOneWarningAndKeptAside(content);
        SavesAgain(store);
    }

    /// <summary>
    /// In each row Level is the one good entry, hence the count of 1 below. The second argument is
    /// text the single warning must contain; where several entries are bad it checks just one of
    /// them. A key that is itself invalid Unicode is recognised by the reason instead of its name.
    /// </summary>
    [Theory]
    [InlineData("""{"ints": {"Level": 3, "Big": 99999999999999999999}}""", "'Big'")]
    [InlineData("""{"ints": {"Level": 3, "Tiny": -1e400}}""", "'Tiny'")]
    [InlineData("""{"ints": {"Level": 3, "Huge": 1e400}}""", "'Huge'")]
    [InlineData("""{"ints": {"Level": 3, "Word": "three", "Flag": true, "Half": 0.5}}""", "'Word'")]
    [InlineData("""{"ints": {"Level": 3}, "texts": {"GameOver": 5, "Other": [], "Null": null}}""", "'GameOver'")]
    [InlineData("""{"ints": {"Level": 3, "Nest": [[[[[[[[1]]]]]]]]}}""", "'Nest'")]
    [InlineData("""{"ints": {"Level": 3}, "texts": {"GameOver": "\ud800"}}""", "'GameOver'")]
    [InlineData("""{"ints": {"Level": 3, "\udc00Odd": 3}}""", "not valid Unicode")]
    [InlineData("""{"ints": {"Level": 3}, "texts": {"GameOver": "\u00c3rash"}}""", "'GameOver'")]
    public void Entries_of_the_wrong_kind_are_dropped_in_one_warning_the_rest_is_kept_and_the_file_is_copied_aside(string content, string named)
    {
        var bytes = Encoding.UTF8.GetBytes(content);
        // "\u00c3" stands for a raw lead byte with no continuation: invalid UTF-8 on the disk.
        var marker = Encoding.UTF8.GetBytes("\\u00c3");
        var at = bytes.AsSpan().IndexOf(marker);
        // Swaps the six bytes of the written escape for the single byte 0xc3, leaving the file
        // five bytes shorter. The following "r" cannot continue that lead byte. In the other rows
        // the marker is not found, at is -1 and the bytes stay as they are.
        if (at >= 0) bytes = [.. bytes[..at], 0xc3, .. bytes[(at + marker.Length)..]];
        _f.WriteStoreFile("");
        File.WriteAllBytes(_f.StorePath, bytes);

        var store = _f.Open(new FixedClock(Now));

        // What could be read is the player's progress: it is kept, not thrown away with the rest.
        Assert.Equal(3, store.GetInt("Level"));
        Assert.Equal(1, store.Count);
        // The filter lets errors through too, so an error beside the warning would fail the count.
        var warning = Assert.Single(_f.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(named, warning.Message);
        Assert.Contains(_f.StorePath + Aside, warning.Message);
        Assert.Equal(bytes, File.ReadAllBytes(_f.StorePath + Aside));
        // The cleaned store is written back at the next flush, so the warning does not return.
        Assert.True(store.IsDirty);
        store.Flush();
        // The first store's warning is still in the list and would fail the last check.
        _f.Lines.Clear();
        Assert.Equal(3, _f.Open().GetInt("Level"));
        Assert.DoesNotContain(_f.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_warning_quotes_no_more_than_the_start_of_a_monstrous_value()
    {
        // Half a million digits still form a valid JSON number, so just this entry is dropped, for
        // not fitting an int.
        _f.WriteStoreFile("""{"ints": {"Level": 3, "Money": """ + new string('9', 500_000) + "}}");

        var store = _f.Open(new FixedClock(Now));

        Assert.Equal(3, store.GetInt("Level"));
        var warning = Assert.Single(_f.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Contains("'Money'", warning.Message);
        Assert.True(warning.Message.Length < 600, $"a warning of {warning.Message.Length} characters");
    }

    [Fact]
    public void A_badly_damaged_file_lists_its_first_dropped_entries_and_counts_the_rest()
    {
        // Thirty texts in the integer section, K0 to K29. The warning names the first 8 and counts
        // the others: 30 - 8 = 22.
        var entries = string.Join(", ", Enumerable.Range(0, 30).Select(i => $"\"K{i}\": \"x\""));
        _f.WriteStoreFile("{\"ints\": {\"Level\": 3, " + entries + "}}");

        _f.Open(new FixedClock(Now));

        var warning = Assert.Single(_f.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Contains("30 entries", warning.Message);
        Assert.Contains("'K0'", warning.Message);
        Assert.DoesNotContain("'K29'", warning.Message);
        Assert.Contains("and 22 more", warning.Message);
    }

    [Fact]
    public void A_file_that_a_text_editor_saved_with_a_byte_order_mark_is_read_as_it_is()
    {
        _f.WriteStoreFile("");
        // The three leading bytes are the UTF-8 byte order mark. They must be skipped before
        // parsing, as JSON does not allow them there.
        File.WriteAllBytes(_f.StorePath, [0xef, 0xbb, 0xbf, .. Encoding.UTF8.GetBytes(Good)]);

        var store = _f.Open(new FixedClock(Now));

        Assert.Equal(3, store.GetInt("Level"));
        Assert.Equal("LevelComplete", store.GetString("GameOver"));
        Assert.DoesNotContain(_f.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_file_far_larger_than_any_progress_is_kept_aside_unread()
    {
        _f.WriteStoreFile("");
        // OpenWrite does not shorten an existing file, but the file is empty, so the content is
        // exactly what is written here.
        using (var stream = File.OpenWrite(_f.StorePath))
        {
            // Valid JSON, so that only its size can be the reason.
            stream.Write("{\"ints\": {\"Level\": 3}, \"texts\": {\"Pad\": \""u8);
            var block = new byte[1 << 20];
            Array.Fill(block, (byte)'x');
            // 40 blocks of 1 MiB give a text of 41,943,040 characters.
            for (var i = 0; i < 40; i++) stream.Write(block);
            stream.Write("\"}}"u8);
        }
        // Measured before opening, since the file then moves; comparing lengths later avoids
        // reading 40 MiB back.
        var length = new FileInfo(_f.StorePath).Length;

        var store = _f.Open(new FixedClock(Now));

        Assert.Equal(0, store.Count);
        Assert.Single(_f.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Equal(length, new FileInfo(_f.StorePath + Aside).Length);
        SavesAgain(store);
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_moved_aside_with_one_warning()
    {
        // Creates the store path itself as a folder, and the inner folder shows later that it
        // moved with its content.
        Directory.CreateDirectory(Path.Combine(_f.StorePath, "inside"));

        var store = _f.Open(new FixedClock(Now));

        Assert.Equal(0, store.Count);
        Assert.Single(_f.Lines, l => l.Level >= LogLevel.Warning);
        Assert.True(Directory.Exists(Path.Combine(_f.StorePath + Aside, "inside")));
        SavesAgain(store);
    }

    [UnixFact]
    public void A_pipe_in_place_of_the_file_neither_hangs_nor_is_read()
    {
        // No store has been opened yet, so the folder that mkfifo needs must be made here.
        Directory.CreateDirectory(_f.DataDir);
        Run("mkfifo", _f.StorePath);

        // Opening a pipe for reading waits for a writer that never comes; a hang here is the fault.
        var open = Task.Run(() => _f.Open(new FixedClock(Now)));
        // Opening runs on another thread so that a hang ends in a failed assertion after a minute
        // instead of blocking the test run.
        Assert.True(open.Wait(TimeSpan.FromMinutes(1)), "opening the store hung on a named pipe");

        Assert.Equal(0, open.Result.Count);
        Assert.Single(_f.Lines, l => l.Level >= LogLevel.Warning);
        Assert.True(File.Exists(_f.StorePath + Aside));
        SavesAgain(open.Result);
    }

    [UnixFact]
    public void A_link_to_an_endless_device_is_not_read_to_the_end()
    {
        Directory.CreateDirectory(_f.DataDir);
        // The device delivers zero bytes without end, so a reader waiting for the end of the file
        // would never return.
        File.CreateSymbolicLink(_f.StorePath, "/dev/zero");

        var open = Task.Run(() => _f.Open(new FixedClock(Now)));
        Assert.True(open.Wait(TimeSpan.FromMinutes(1)), "opening the store kept reading /dev/zero");

        Assert.Equal(0, open.Result.Count);
        Assert.Single(_f.Lines, l => l.Level >= LogLevel.Warning);
        // The link itself is moved aside; what it points to is none of our business.
        Assert.Equal("/dev/zero", new FileInfo(_f.StorePath + Aside).LinkTarget);
        SavesAgain(open.Result);
    }

    /// <summary>
    /// Root may read a file whatever its mode says, so the test would prove nothing there.
    /// </summary>
    [UnixFact(NotAsRoot = true)]
    public void A_file_we_may_not_read_is_kept_aside_with_one_warning()
    {
        _f.WriteStoreFile(Good);
        if (OperatingSystem.IsWindows()) return;
        File.SetUnixFileMode(_f.StorePath, UnixFileMode.None);

        var store = _f.Open(new FixedClock(Now));

        Assert.Equal(0, store.Count);
        Assert.Single(_f.Lines, l => l.Level >= LogLevel.Warning);
        // Renaming needs rights on the folder, not on the file, so an unreadable file can still be
        // moved. Its content is not compared, because it remains unreadable.
        Assert.True(File.Exists(_f.StorePath + Aside));
        SavesAgain(store);
    }

    [Fact]
    public void A_text_with_half_a_surrogate_pair_still_saves()
    {
        var store = _f.Open();
        store.SetInt("Level", 4);
        // A .NET string may hold a lone high surrogate, but UTF-8 has no encoding for it. The test
        // requires the save to succeed and Level to survive; it does not settle what Name reads
        // back as.
        store.SetString("Name", "truck \ud83d");

        Assert.True(store.Save());
        Assert.Equal(4, _f.Open().GetInt("Level"));
        Assert.DoesNotContain(_f.Lines, l => l.Level >= LogLevel.Warning);
    }

    private void AssertOneWarningAndKeptAside(byte[] content)
    {
        var complaints = _f.Lines.Where(l => l.Level >= LogLevel.Warning).ToList();
        var warning = Assert.Single(complaints);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(_f.StorePath + Aside, warning.Message);
        // The file was moved, not copied, unlike one with just a few bad entries.
        Assert.False(File.Exists(_f.StorePath));
        Assert.Equal(content, File.ReadAllBytes(_f.StorePath + Aside));
    }

    /// <summary>
    /// Shows that the path is usable again, by writing a value and reading it through a second
    /// store. That store logs to the same list, so callers count warnings first.
    /// </summary>
    private void SavesAgain(ProgressStore store)
    {
        store.SetInt("Level", 2);
        Assert.True(store.Save());
        Assert.Equal(2, _f.Open().GetInt("Level"));
    }

    private static void Run(string program, params string[] args)
    {
        // Arguments go as a list, so a path with spaces needs no quoting. A failing program is
        // reported here and not as a puzzling failure later.
        using var p = Process.Start(new ProcessStartInfo(program, args) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
