using CargoTown.Engine.Storage;

namespace CargoTown.Engine.Tests.Storage;

/// <summary>
/// A replayed run plays with a copy of the progress it started from: it reads those values, what
/// it sets reaches neither the file nor the trace, and the player's own values come back whole
/// — the ones not yet saved too — when the copy ends.
/// </summary>
public sealed class ProgressCopyTests : IDisposable
{
    private readonly StoreFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void A_copy_reads_its_own_values_writes_nothing_and_gives_the_players_back()
    {
        var store = _fx.Open(traced: true);
        store.SetInt("TotalEarning", 900);
        store.SetString("GameOver", "LevelComplete");
        Assert.True(store.Save());
        store.SetInt("Unsaved", 5);
        var onDisk = File.ReadAllText(_fx.StorePath);
        var before = store.ToJson();

        store.BeginCopy("{\"ints\":{\"Level\":2,\"TotalEarning\":100},\"texts\":{}}");
        Assert.True(store.PlaysWithCopy);
        Assert.Equal(100, store.GetInt("TotalEarning"));
        Assert.Equal(2, store.GetInt("Level"));
        Assert.False(store.HasKey("GameOver"));
        store.SetInt("TotalEarning", 300);
        store.SetString("GameOver", "Crash");
        store.Save();
        store.Flush();
        Assert.Equal(onDisk, File.ReadAllText(_fx.StorePath));

        store.EndCopy();
        Assert.False(store.PlaysWithCopy);
        Assert.Equal(before, store.ToJson());
        // What was not saved before the copy is still waiting to be saved.
        Assert.True(store.IsDirty);
        store.Flush();
        Assert.Contains("\"Unsaved\": 5", File.ReadAllText(_fx.StorePath));
        var trace = string.Join("\n", _fx.TraceLines());
        // The player's own writes are traced; the copy's are not.
        Assert.Contains("900", trace);
        Assert.DoesNotContain("300", trace);
        Assert.DoesNotContain("Crash", trace);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    public void A_copy_from_nothing_or_from_something_unreadable_starts_empty(string json)
    {
        var store = _fx.Open();
        store.SetInt("Level", 7);
        store.BeginCopy(json);
        Assert.Equal(0, store.Count);
        store.EndCopy();
        Assert.Equal(7, store.GetInt("Level"));
    }

    [Fact]
    public void The_values_as_json_open_as_the_same_store()
    {
        var store = _fx.Open();
        store.SetInt("Level", 3);
        store.SetString("GameOver", "TimeUp \"late\"");
        var json = store.ToJson();
        var other = _fx.Open(path: Path.Combine(_fx.Root, "other", ProgressStore.FileName));
        other.BeginCopy(json);
        Assert.Equal(3, other.GetInt("Level"));
        Assert.Equal("TimeUp \"late\"", other.GetString("GameOver"));
        Assert.Equal(json, other.ToJson());
    }
}
