using CargoTown.Engine.Core;
using CargoTown.Engine.Storage;

namespace CargoTown.Engine.Tests.Core;

public class SceneLoadSavingTests
{
    [Fact]
    public void Progress_written_in_a_scene_is_on_disk_once_the_next_scene_loads()
    {
        using var runtime = CodeScenes.Runtime(("A", _ => { }), ("B", _ => { }));
        runtime.Start("A");
        runtime.Store.SetInt("Level", 4);
        runtime.Scenes.LoadScene("B");
        runtime.RunFrame(1f / 60f);

        // A second store over the same file stands for the next run after a crash: no shutdown
        // happened, yet the value written before the load is there.
        var path = Path.Combine(runtime.Options.DataDirectory, ProgressStore.FileName);
        var reread = ProgressStore.Open(path, new Log { Output = TextWriter.Null }, runtime.Trace);
        Assert.Equal("B", runtime.Scenes.ActiveScene.Name);
        Assert.Equal(4, reread.GetInt("Level"));
    }
}
