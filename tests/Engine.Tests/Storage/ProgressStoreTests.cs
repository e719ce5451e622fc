/*
 * Pins down how the progress store keeps integers and texts by key, in memory and in one JSON
 * file. Most tests open a store through the shared fixture, change values, save or flush, then
 * open a second store on the same path, so that what is checked has come from disk and not from
 * memory. Others plant a file or a folder before opening, because damaged content is dealt with
 * during the open. Warnings, errors and trace lines are read back through the fixture, so their
 * number and wording are part of what is tested.
 */
using System.Text.Json;
using CargoTown.Engine.Core;
using CargoTown.Engine.Storage;

namespace CargoTown.Engine.Tests.Storage;

/// <summary>
/// xUnit builds a new instance for each test and each theory row, so the fixture is not shared
/// between them and Dispose ends it after each one.
/// </summary>
public sealed class ProgressStoreTests : IDisposable
{
    private readonly StoreFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_fresh_store_reads_defaults_and_creates_its_folder()
    {
        var store = _f.Open();

        // The folder is there straight after opening, before any save has needed it.
        Assert.True(Directory.Exists(_f.DataDir));
        Assert.Equal(0, store.GetInt("Level"));
        Assert.Equal(-4, store.GetInt("TermsShown", -4));
        Assert.Equal("", store.GetString("GameOver"));
        Assert.Equal("none", store.GetString("GameOver", "none"));
        // Reading with a fallback must not store the fallback: after four reads the key is still
        // absent and the store is not dirty.
        Assert.False(store.HasKey("Level"));
        Assert.False(store.IsDirty);
        Assert.Equal(0, _f.Count(LogLevel.Warning) + _f.Count(LogLevel.Error));
    }

    [Fact]
    public void Keys_are_case_sensitive_and_hold_one_kind_of_value()
    {
        var store = _f.Open();
        store.SetInt("Level", 3);

        Assert.Equal(3, store.GetInt("Level"));
        Assert.Equal(0, store.GetInt("level"));
        Assert.False(store.HasKey("LEVEL"));

        // A text written on an integer key replaces the integer.
        store.SetString("Level", "three");
        Assert.Equal("three", store.GetString("Level"));
        // An integer read of a key that holds a text gives the caller's fallback, here 9; the text
        // is not parsed.
        Assert.Equal(9, store.GetInt("Level", 9));
        store.SetInt("Level", 4);
        Assert.Equal("", store.GetString("Level"));
        Assert.Equal(4, store.GetInt("Level"));
        // The key changed kind twice and still counts once, so the old kind is removed and not
        // merely hidden.
        Assert.Equal(1, store.Count);
    }

    [Fact]
    public void Values_survive_into_the_next_run()
    {
        var first = _f.Open();
        first.SetInt("Level", 3);
        first.SetInt("Lowest", int.MinValue);
        first.SetInt("Highest", int.MaxValue);
        first.SetString("GameOver", "TimeUp");
        // Quote, backslash and newline need escaping in JSON, and the last two characters lie
        // outside ASCII, so this value fails if either escaping or encoding is off.
        first.SetString("Odd", "quote \" slash \\ newline \n ü €");
        first.SetString("Empty", "");
        Assert.True(first.Save());

        var second = _f.Open();

        Assert.Equal(3, second.GetInt("Level"));
        Assert.Equal(int.MinValue, second.GetInt("Lowest"));
        Assert.Equal(int.MaxValue, second.GetInt("Highest"));
        Assert.Equal("TimeUp", second.GetString("GameOver"));
        Assert.Equal("quote \" slash \\ newline \n ü €", second.GetString("Odd"));
        // GetString gives "" for a missing key as well, so only HasKey can show that the empty
        // text was really stored.
        Assert.True(second.HasKey("Empty"));
        Assert.Equal(6, second.Count);
    }

    [Fact]
    public void The_file_has_an_ints_and_a_texts_section()
    {
        var store = _f.Open();
        store.SetInt("Level", 3);
        store.SetString("GameOver", "TimeUp");
        store.Save();

        // Parsed without the store, so a change made alike to its writer and its reader would
        // still be caught here.
        using var doc = JsonDocument.Parse(File.ReadAllText(_f.StorePath));
        Assert.Equal(3, doc.RootElement.GetProperty("ints").GetProperty("Level").GetInt32());
        Assert.Equal("TimeUp", doc.RootElement.GetProperty("texts").GetProperty("GameOver").GetString());
    }

    [Fact]
    public void Saving_leaves_only_the_store_file_behind()
    {
        var store = _f.Open();
        store.SetInt("Level", 1);
        store.Save();
        store.SetInt("Level", 2);
        store.Save();

        // The store and the lock that copies of the game take turns on; no temporary file.
        Assert.Equal(new[] { ProgressStore.FileName, ProgressStore.FileName + FileLock.Suffix }, Directory.GetFileSystemEntries(_f.DataDir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(2, _f.Open().GetInt("Level"));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_the_values_in_memory()
    {
        var store = _f.Open();
        store.SetInt("Level", 1);
        store.Save();
        var before = File.ReadAllText(_f.StorePath);
        // The disk refuses the temporary file, so the write fails before the rename.
        var real = store.OpenTemp;
        store.OpenTemp = _ => throw new IOException("No space left on device");

        store.SetInt("Level", 2);
        var saved = store.Save();
        // The failed save left the store dirty, so this flush is a second attempt. It has to
        // swallow the same IOException.
        store.Flush();

        Assert.False(saved);
        Assert.Equal(before, File.ReadAllText(_f.StorePath));
        Assert.Equal(2, store.GetInt("Level"));
        Assert.True(store.IsDirty);
        // Both attempts failed alike; only the first is worth an error line.
        Assert.Equal(1, _f.Count(LogLevel.Error));

        // Once the obstacle is gone the pending change is written.
        store.OpenTemp = real;
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(2, _f.Open().GetInt("Level"));
    }

    [Fact]
    public void A_data_folder_that_cannot_exist_costs_persistence_but_never_throws()
    {
        // A plain file stands where a parent folder is needed, so the data folder cannot be
        // created beneath it.
        File.WriteAllText(Path.Combine(_f.Root, "plain-file"), "x");
        var path = Path.Combine(_f.Root, "plain-file", "data", ProgressStore.FileName);

        var store = _f.Open(path: path);
        store.SetInt("Level", 5);
        var saved = store.Save();
        store.Flush();

        Assert.False(saved);
        Assert.Equal(5, store.GetInt("Level"));
        // The folder's failure is said once; the saves that fail for the same reason add nothing.
        Assert.Equal(1, _f.Count(LogLevel.Error));
    }

    /// <summary>
    /// The rows break at different depths: text that does not parse, a root that is not an object,
    /// and a section of the wrong type. Two rows hold a readable-looking Level of 3, yet nothing is
    /// salvaged from them: the store must come up with a count of 0.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"ints\": {\"Level\": 3}")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": [3], \"texts\": {}}")]
    [InlineData("{\"ints\": {\"Level\": 3}, \"texts\": \"TimeUp\"}")]
    [InlineData("\u0000\u0001\u0002")]
    public void An_unreadable_file_is_kept_aside_and_the_game_starts_from_defaults(string content)
    {
        _f.WriteStoreFile(content);
        var clock = new FixedClock(new DateTimeOffset(2024, 3, 9, 14, 5, 7, TimeSpan.FromHours(2)));

        var store = _f.Open(clock);

        Assert.Equal(0, store.GetInt("Level"));
        Assert.Equal(0, store.Count);
        // The name carries the time in UTC: 14:05:07 at offset +2 becomes 120507Z.
        var aside = _f.StorePath + ".bad-20240309T120507Z";
        Assert.True(File.Exists(aside));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(_f.StorePath));
        Assert.Contains(_f.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(aside));

        store.SetInt("Level", 1);
        Assert.True(store.Save());
        Assert.Equal(1, _f.Open(clock).GetInt("Level"));
    }

    [Fact]
    public void A_second_broken_file_in_the_same_second_does_not_overwrite_the_first()
    {
        var clock = new FixedClock(new DateTimeOffset(2024, 3, 9, 12, 0, 0, TimeSpan.Zero));
        _f.WriteStoreFile("first");
        _f.Open(clock);
        _f.WriteStoreFile("second");
        _f.Open(clock);

        Assert.Equal("first", File.ReadAllText(_f.StorePath + ".bad-20240309T120000Z"));
        // Both opens see the same fixed second, so the second name gets "-1" added.
        Assert.Equal("second", File.ReadAllText(_f.StorePath + ".bad-20240309T120000Z-1"));
    }

    [Fact]
    public void A_folder_where_the_file_belongs_is_moved_aside()
    {
        Directory.CreateDirectory(_f.StorePath);
        var store = _f.Open(new FixedClock(new DateTimeOffset(2024, 1, 1, 0, 0, 0, TimeSpan.Zero)));
        store.SetInt("Level", 2);

        Assert.True(store.Save());
        Assert.True(Directory.Exists(_f.StorePath + ".bad-20240101T000000Z"));
        Assert.Equal(2, _f.Open().GetInt("Level"));
    }

    [Fact]
    public void Bad_entries_are_skipped_one_by_one_and_the_rest_is_kept_with_a_copy_of_the_file_aside()
    {
        // Big is one above int.MaxValue and Small one below int.MinValue, while Max sits exactly
        // on the limit and must be kept.
        _f.WriteStoreFile("""
            {
              "ints": { "Level": 3, "Big": 2147483648, "Small": -2147483649, "Half": 1.5,
                        "Word": "7", "Flag": true, "Nothing": null, "Max": 2147483647 },
              "texts": { "GameOver": "Crash", "Number": 5, "List": [], "Empty": "" },
              "comment": "unknown sections are ignored"
            }
            """);

        var store = _f.Open();

        Assert.Equal(3, store.GetInt("Level"));
        Assert.Equal(int.MaxValue, store.GetInt("Max"));
        Assert.Equal("Crash", store.GetString("GameOver"));
        Assert.True(store.HasKey("Empty"));
        foreach (var skipped in new[] { "Big", "Small", "Half", "Word", "Flag", "Nothing", "Number", "List" })
        {
            Assert.False(store.HasKey(skipped), skipped);
            Assert.Contains(_f.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains($"'{skipped}'"));
        }
        // One warning names them all, and the file as it was is kept beside the store.
        Assert.Equal(1, _f.Count(LogLevel.Warning));
        Assert.True(File.Exists(_f.StorePath));
        // Unlike a wholly unreadable file, which is moved away, this one stays in place and a copy
        // goes beside it.
        Assert.Single(Directory.GetFiles(_f.DataDir, "*.bad-*"));
    }

    [Fact]
    public void Flush_writes_only_after_a_change()
    {
        var store = _f.Open(traced: true);

        store.Flush();
        Assert.False(File.Exists(_f.StorePath));

        store.SetInt("Level", 1);
        store.Flush();
        Assert.True(File.Exists(_f.StorePath));
        var stamp = File.GetLastWriteTimeUtc(_f.StorePath);
        // Set back an hour so that a needless rewrite shows as a changed time, even when it
        // happens within the clock's resolution.
        File.SetLastWriteTimeUtc(_f.StorePath, stamp.AddHours(-1));

        store.Flush();
        // Rewriting a value it already holds is no change either.
        store.SetInt("Level", 1);
        store.Flush();
        Assert.Equal(stamp.AddHours(-1), File.GetLastWriteTimeUtc(_f.StorePath));

        store.Save();
        var lines = _f.TraceLines();
        // The second SetInt is traced although it changed nothing, while the flushes with nothing
        // to write leave no line. "auto" marks the save made by Flush; the explicit Save has none.
        Assert.Equal(
            new[]
            {
                """{"frame":7,"event":"store","key":"Level","value":1}""",
                """{"frame":7,"event":"save","auto":true}""",
                """{"frame":7,"event":"store","key":"Level","value":1}""",
                """{"frame":7,"event":"save"}""",
            },
            lines);
    }

    [Fact]
    public void Every_write_is_traced_with_its_value()
    {
        var store = _f.Open(traced: true);
        store.SetInt("Earning", 150);
        store.SetString("GameOver", "LevelComplete");

        // Nothing was saved here, so the lines come from the setters themselves.
        Assert.Equal(
            new[]
            {
                """{"frame":7,"event":"store","key":"Earning","value":150}""",
                """{"frame":7,"event":"store","key":"GameOver","value":"LevelComplete"}""",
            },
            _f.TraceLines());
    }

    [Fact]
    public void Two_stores_on_one_file_keep_each_others_changes_and_the_later_one_wins_a_shared_key()
    {
        _f.WriteStoreFile("""{"ints": {"Level": 1, "UnlockedLevel": 1, "TotalEarning": 100}, "texts": {}}""");
        // Both stores open before either saves, so each starts with UnlockedLevel 1 and
        // TotalEarning 100.
        var free = _f.Open();
        var career = _f.Open();

        career.SetInt("UnlockedLevel", 2);
        career.SetInt("TotalEarning", 150);
        Assert.True(career.Save());
        free.SetInt("Truck", 3);
        free.SetInt("TotalEarning", 120);
        Assert.True(free.Save());

        var back = _f.Open();
        // The second store still held 1 when it saved. Getting 2 back shows that a save puts only
        // the store's own changes over what is on disk.
        Assert.Equal(2, back.GetInt("UnlockedLevel"));
        Assert.Equal(3, back.GetInt("Truck"));
        // Both set this key, 150 and then 120; the order of the saves decides.
        Assert.Equal(120, back.GetInt("TotalEarning"));
        // The store that wrote last now also reads what the other saved.
        Assert.Equal(2, free.GetInt("UnlockedLevel"));
    }
}
