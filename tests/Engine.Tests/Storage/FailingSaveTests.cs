using CargoTown.Engine.Core;
using CargoTown.Engine.Storage;

namespace CargoTown.Engine.Tests.Storage;

/// <summary>
/// Saves that the disk refuses — full, or read-only — leave the old file exactly as it was, keep
/// the new values in memory for a later attempt, and are logged once however often the game asks.
/// </summary>
public sealed class FailingSaveTests : IDisposable
{
    private const int Attempts = 6;

    private readonly StoreFixture _f = new();

    public void Dispose() => _f.Dispose();

    [MountFact]
    public void A_full_disk_leaves_the_old_file_and_is_logged_once()
    {
        using var disk = ScratchMount.Create(64);
        var path = Path.Combine(disk.Path, ProgressStore.FileName);
        var store = _f.Open(path: path);
        store.SetInt("Level", 3);
        Assert.True(store.Save());
        var before = File.ReadAllBytes(path);

        // The rest of the disk is taken, and the next save needs more than is left.
        var filler = Path.Combine(disk.Path, "filler");
        FillUp(filler);
        store.SetInt("Level", 4);
        store.SetString("Notes", new string('n', 32 * 1024));

        AttemptAndCheck(store, path, before);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*" + ProgressStore.TempSuffix));

        // Once space is freed the pending values go out, and the recovery is said.
        File.Delete(filler);
        Assert.True(store.Save());
        Assert.Contains(_f.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("again"));
        Assert.Equal(4, _f.Open(path: path).GetInt("Level"));
    }

    [MountFact]
    public void A_read_only_folder_leaves_the_old_file_and_is_logged_once_until_a_save_works_again()
    {
        using var disk = ScratchMount.Create(256);
        var path = Path.Combine(disk.Path, ProgressStore.FileName);
        var store = _f.Open(path: path);
        store.SetInt("Level", 3);
        Assert.True(store.Save());
        var before = File.ReadAllBytes(path);

        disk.MakeReadOnly();
        store.SetInt("Level", 4);
        AttemptAndCheck(store, path, before);

        disk.MakeWritable();
        Assert.True(store.Save());
        Assert.Equal(4, _f.Open(path: path).GetInt("Level"));

        // A new spell of failures is news again: one more error, not one per attempt.
        disk.MakeReadOnly();
        _f.Lines.Clear();
        store.SetInt("Level", 5);
        AttemptAndCheck(store, path, File.ReadAllBytes(path), level: 5);
        disk.MakeWritable();
    }

    [Fact]
    public void A_simulated_full_disk_leaves_the_old_file_and_is_logged_once()
    {
        var store = _f.Open();
        store.SetInt("Level", 3);
        Assert.True(store.Save());
        var before = File.ReadAllBytes(_f.StorePath);

        // Where no real disk can be filled, the temporary file fails the way a full one does:
        // part of the bytes go out, then the write is refused.
        var real = store.OpenTemp;
        store.OpenTemp = temp => new FullDiskStream(real(temp), room: 10);
        store.SetInt("Level", 4);

        AttemptAndCheck(store, _f.StorePath, before);
        Assert.Empty(Directory.GetFiles(_f.DataDir, "*" + ProgressStore.TempSuffix));

        store.OpenTemp = real;
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(4, _f.Open().GetInt("Level"));
    }

    private void AttemptAndCheck(ProgressStore store, string path, byte[] before, int level = 4)
    {
        var results = new List<bool>();
        for (var i = 0; i < Attempts; i++)
        {
            results.Add(store.Save());
            store.Flush();
        }

        Assert.All(results, Assert.False);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(level, store.GetInt("Level"));
        Assert.True(store.IsDirty);
        Assert.Single(_f.Lines, l => l.Level == LogLevel.Error);
    }

    private static void FillUp(string filler)
    {
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
        var block = new byte[4096];
        try
        {
            while (true) stream.Write(block);
        }
        catch (IOException)
        {
            // Full: exactly what was wanted.
        }
    }

    /// <summary>Passes <paramref name="room"/> bytes through, then fails as ENOSPC does.</summary>
    private sealed class FullDiskStream(Stream inner, int room) : Stream
    {
        private int _room = room;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            var take = Math.Min(_room, buffer.Length);
            inner.Write(buffer[..take]);
            _room -= take;
            if (take < buffer.Length) throw new IOException("No space left on device");
        }

        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
