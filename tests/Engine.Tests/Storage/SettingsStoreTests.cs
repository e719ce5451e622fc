/*
 * Checks a typed settings file: what survives a save and reopen, what counts as a change, and what
 * happens when the file is damaged, blocked by a folder or cannot be written. Typically a test
 * sets values on one store, saves, then opens another on the same path, which sees only what
 * reached the disk. The fixture's log is the second witness: stores opened with it add to one
 * tally, so an expected count of warnings or errors covers the whole test up to that line.
 */
using System.Text.Json;
using CargoTown.Engine.Core;
using CargoTown.Engine.Storage;

namespace CargoTown.Engine.Tests.Storage;

public class SettingsStoreTests
{
    private static string SettingsPath(StoreFixture f) => Path.Combine(f.DataDir, SettingsStore.FileName);

    private static SettingsStore Open(StoreFixture f) => SettingsStore.Open(SettingsPath(f), f.Log);

    [Fact]
    public void Every_kind_of_value_survives_a_save_and_a_new_store_on_the_same_file()
    {
        using var f = new StoreFixture();
        var s = Open(f);
        // 0.7000001f and 0.7f are different floats, yet the read below expects exactly 0.7f, so
        // the store has to round somewhere between this call and the reopened read.
        s.SetFloat("audio.music", 0.7000001f);
        s.SetInt("window.width", 1600);
        s.SetBool("focus.pause", false);
        s.SetString("window.mode", "Borderless");
        s.SetList("bind.Horn.keys", new[] { "j", "" });
        Assert.True(s.IsDirty);
        Assert.True(s.Save());
        Assert.False(s.IsDirty);
        // Save goes through a temporary file beside the real one; a successful save must leave
        // none behind.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(SettingsPath(f))!, "*" + SettingsStore.TempSuffix));

        var again = Open(f);
        Assert.Equal(0.7f, again.GetFloat("audio.music", 1f));
        Assert.Equal(1600, again.GetInt("window.width", 0));
        Assert.False(again.GetBool("focus.pause", true));
        Assert.Equal("Borderless", again.GetString("window.mode", "Windowed"));
        Assert.Equal(new[] { "j", "" }, again.GetList("bind.Horn.keys"));
        // A key never written, or read as another kind, gives the caller's default.
        Assert.Equal(0.25f, again.GetFloat("camera.height", 0.25f));
        Assert.True(again.GetBool("window.mode", true));
        Assert.Null(again.GetList("audio.music"));
        Assert.Equal(0, f.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_change_is_announced_once_and_setting_the_same_value_is_no_change()
    {
        using var f = new StoreFixture();
        var s = Open(f);
        var changes = 0;
        s.Changed += () => changes++;
        s.SetFloat("audio.music", 0.5f);
        s.SetFloat("audio.music", 0.5f);
        // The two arrays are separate objects with equal items, so lists must be compared by
        // content. The tally runs 1 for the float, 2 for the list and 3 for the first Remove;
        // removing the absent key adds nothing.
        s.SetList("k", new[] { "a" });
        s.SetList("k", new[] { "a" });
        Assert.Equal(2, changes);
        Assert.Equal(2, s.Version);
        s.Remove("k");
        s.Remove("k");
        Assert.Equal(3, changes);
        Assert.Throws<ArgumentOutOfRangeException>(() => s.SetFloat("x", float.NaN));
    }

    /// <summary>
    /// The array, the quoted text and the nested object are well-formed JSON, so parsing alone is
    /// not enough: the root must be an object, and one nested this deeply costs the whole file, not
    /// just its entry.
    /// </summary>
    [Theory]
    [InlineData("{\"audio.music\": 0.5,")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"just a text\"")]
    [InlineData("")]
    [InlineData("{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":1}}}}}}}}}}}}}}}}}}")]
    public void An_unreadable_file_is_kept_aside_with_one_warning_and_defaults_are_used(string content)
    {
        using var f = new StoreFixture();
        Directory.CreateDirectory(f.DataDir);
        File.WriteAllText(SettingsPath(f), content);
        var s = SettingsStore.Open(SettingsPath(f), f.Log, new FixedClock());
        Assert.Equal(0, s.Count);
        Assert.Equal(0.8f, s.GetFloat("audio.music", 0.8f));
        Assert.Equal(1, f.Count(LogLevel.Warning));
        // The suffix is the fixed clock's UTC instant, which makes the name predictable. The file
        // is moved, not copied, so its old path must be empty afterwards.
        var aside = SettingsPath(f) + SettingsStore.BadSuffix + "20260102T030405Z";
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(SettingsPath(f)));
        // The next save starts a good file; the evidence stays.
        s.SetBool("focus.pause", true);
        Assert.True(s.Save());
        Assert.True(Open(f).GetBool("focus.pause", false));
        Assert.True(File.Exists(aside));
    }

    [Fact]
    public void A_folder_where_the_file_belongs_is_moved_aside()
    {
        using var f = new StoreFixture();
        // This also creates the data folder, so the settings path itself is a directory that a
        // save could not replace with a file until it is moved away.
        Directory.CreateDirectory(SettingsPath(f));
        var s = SettingsStore.Open(SettingsPath(f), f.Log, new FixedClock());
        Assert.Equal(1, f.Count(LogLevel.Warning));
        Assert.True(Directory.Exists(SettingsPath(f) + SettingsStore.BadSuffix + "20260102T030405Z"));
        s.SetInt("window.width", 1024);
        Assert.True(s.Save());
    }

    [Fact]
    public void An_entry_of_a_kind_it_does_not_keep_is_skipped_and_the_rest_kept()
    {
        using var f = new StoreFixture();
        Directory.CreateDirectory(f.DataDir);
        File.WriteAllText(SettingsPath(f), """
            { "audio.music": 0.3, "odd": { "x": 1 }, "mixed": ["a", 2], "none": null, "focus.pause": false }
            """);
        var s = Open(f);
        Assert.Equal(0.3f, s.GetFloat("audio.music", 1f));
        Assert.False(s.GetBool("focus.pause", true));
        Assert.False(s.HasKey("odd"));
        Assert.False(s.HasKey("mixed"));
        // One warning for each skipped entry: the object, the list holding a number, and the null.
        // The file still counts as readable, so it stays in place.
        Assert.Equal(3, f.Count(LogLevel.Warning));
        Assert.True(File.Exists(SettingsPath(f)));
        s.SetFloat("audio.music", 0.4f);
        s.Save();
        using var doc = JsonDocument.Parse(File.ReadAllText(SettingsPath(f)));
        // Saving rewrites the file from the kept entries only, so the three skipped ones are gone
        // from disk.
        Assert.Equal(new[] { "audio.music", "focus.pause" }, doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray());
    }

    [Fact]
    public void A_save_that_cannot_write_keeps_the_old_file_and_the_values()
    {
        using var f = new StoreFixture();
        var s = Open(f);
        s.SetFloat("audio.music", 0.2f);
        Assert.True(s.Save());
        // The disk refuses the temporary file, so every write fails, even as root.
        s.OpenTemp = _ => throw new IOException("No space left on device");
        s.SetFloat("audio.music", 0.9f);
        Assert.False(s.Save());
        Assert.True(s.IsDirty);
        Assert.Equal(0.9f, s.GetFloat("audio.music", 0f));
        Assert.Equal(1, f.Count(LogLevel.Error));
        // Reading through a fresh store shows the disk still at 0.2 while the first store holds
        // 0.9. It gets its own log, keeping its messages out of the fixture's tally.
        Assert.Equal(0.2f, SettingsStore.Open(SettingsPath(f), new Log { Output = TextWriter.Null }).GetFloat("audio.music", 0f));
    }

    [Fact]
    public void Two_copies_on_one_settings_file_keep_each_others_changes_and_removals()
    {
        using var f = new StoreFixture();
        var seed = Open(f);
        seed.SetFloat("audio.music", 0.5f);
        seed.SetString("window.mode", "Borderless");
        Assert.True(seed.Save());
        var a = Open(f);
        // Both stores load before either saves, so b still holds 0.5 for the music when a writes
        // 0.1. If b wrote out all it holds, a's change would be lost; its save must apply only its
        // own changes to the current file.
        var b = Open(f);

        a.SetFloat("audio.music", 0.1f);
        Assert.True(a.Save());
        b.SetFloat("audio.effects", 0.3f);
        // The file still has this key when b saves, so the removal must be remembered as a change;
        // merely lacking the key would let the merge bring it back.
        b.Remove("window.mode");
        Assert.True(b.Save());

        var back = Open(f);
        Assert.Equal(0.1f, back.GetFloat("audio.music", 1f));
        Assert.Equal(0.3f, back.GetFloat("audio.effects", 1f));
        Assert.False(back.HasKey("window.mode"));
    }

    /// <summary>
    /// Inside this class the name hides the namespace's FixedClock, which takes its instant as an
    /// argument.
    /// </summary>
    private sealed class FixedClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);
    }
}
