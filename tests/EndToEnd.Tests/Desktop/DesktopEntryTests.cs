/*
 * Checks what ties the game to a desktop: the Linux menu entry and the icons. The first test reads
 * the entry as key=value lines and compares it with the assembly's name and the install script, so
 * renaming any of these alone fails here. The second has the executable write its icons, looks at
 * the pixels of each PNG, then takes the Windows icon apart byte by byte and compares its pictures
 * with those PNGs.
 */
using CargoTown.EndToEnd.Tests.Rendering;

namespace CargoTown.EndToEnd.Tests.Desktop;

public class DesktopEntryTests
{
    [Fact]
    public void The_desktop_entry_starts_the_published_file_with_the_icon_the_installer_puts_in_place()
    {
        var root = PublishedBuildTests.RepositoryRoot();
        var lines = File.ReadAllLines(Path.Combine(root, "packaging", "linux", "cargotown.desktop"));
        Assert.Equal("[Desktop Entry]", lines[0]);
        var keys = new Dictionary<string, string>();
        foreach (var line in lines.Skip(1))
        {
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Splitting at the first equals sign leaves any later one in the value. An index of -1
            // means no sign and 0 means an empty key; both fail.
            var eq = line.IndexOf('=');
            Assert.True(eq > 0, $"not a key=value line: {line}");
            Assert.True(keys.TryAdd(line[..eq], line[(eq + 1)..]), $"key given twice: {line}");
        }
        Assert.Equal("Application", keys["Type"]);
        Assert.Equal("CargoTown", keys["Name"]);
        Assert.Equal("false", keys["Terminal"]);
        Assert.Contains("Game", keys["Categories"].Split(';'));
        // The list must close with a semicolon, so the split above yields an empty last item,
        // which does not disturb the search for Game.
        Assert.EndsWith(";", keys["Categories"]);
        // Exec names the file that the publish makes (the assembly's name), Icon the installed icon.
        Assert.Equal(Path.GetFileNameWithoutExtension(GameProcess.DllPath), keys["Exec"].Split(' ')[0]);
        var installer = File.ReadAllText(Path.Combine(root, "packaging", "linux", "install.sh"));
        Assert.Contains($"apps/{keys["Icon"]}.png", installer);
    }

    [Fact]
    public void Write_icon_draws_the_three_sizes_as_rounded_tiles_with_the_red_truck_and_a_windows_icon_of_them()
    {
        // Neither "new" nor "icons" is created here, so the executable has to make both levels.
        var folder = Path.Combine(GameProcess.NewFolder(), "new", "icons");
        var r = GameProcess.Run("--write-icon", folder);
        Assert.True(r.ExitCode == 0, r.Stderr);
        foreach (var size in new[] { 48, 128, 256 })
        {
            var path = Path.Combine(folder, $"cargotown-{size}.png");
            Assert.Contains(path, r.Stdout);
            var png = PngImage.Read(path);
            Assert.Equal((size, size), (png.Width, png.Height));
            // Rounded corners are see-through, the middle is solid, and the cab's red is there.
            Assert.Equal(0, png[0, 0].A);
            Assert.Equal(0, png[size - 1, size - 1].A);
            Assert.Equal(255, png[size / 2, size / 2].A);
            var red = Pixels.Find(png, 0, 0, size, size, p => Pixels.Near(p, 0xE9, 0x4F, 0x37, 12));
            // The threshold grows with the area: more than 57 red pixels at size 48, more than
            // 1638 at 256.
            Assert.True(red.Count > size * size / 40, $"{red.Count} red pixels at {size}");
            Assert.True(red.X > size / 2, "the cab is on the right");
        }

        // The Windows icon holds the same three pictures, 256 written as 0 in its one-byte fields.
        var ico = File.ReadAllBytes(Path.Combine(folder, "cargotown.ico"));
        // The header is three little-endian 16-bit numbers: 0 reserved, 1 for an icon, 3 pictures.
        Assert.Equal(new byte[] { 0, 0, 1, 0, 3, 0 }, ico[..6]);
        var sizes = new[] { 48, 128, 256 };
        for (var i = 0; i < 3; i++)
        {
            // Directory entries of 16 bytes follow the 6-byte header, so they start at 6, 22 and
            // 38. Bytes 8 to 11 hold the picture's length and 12 to 15 its offset from the start
            // of the file.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            Assert.Equal(sizes[i] & 0xFF, entry[0]);
            Assert.Equal(sizes[i] & 0xFF, entry[1]);
            var length = BitConverter.ToInt32(entry[8..12]);
            var offset = BitConverter.ToInt32(entry[12..16]);
            var png = File.ReadAllBytes(Path.Combine(folder, $"cargotown-{sizes[i]}.png"));
            Assert.Equal(png, ico.AsSpan(offset, length).ToArray());
        }
    }
}
