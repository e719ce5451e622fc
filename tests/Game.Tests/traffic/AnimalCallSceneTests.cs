using System.Numerics;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Tests.Levels;
using CargoTown.Game.Traffic;

namespace CargoTown.Game.Tests.Traffic;

/// <summary>The park animals' calls: each its own, heard from where it stands, and only when the camera is near.</summary>
public sealed class AnimalCallSceneTests
{
    [Theory]
    [InlineData("lion", "animal-lion")]
    [InlineData("bear", "animal-bear")]
    [InlineData("wolf", "animal-wolf")]
    [InlineData("deer", "animal-deer")]
    [InlineData("doe", "animal-deer")]
    [InlineData("hippopotamus", "animal-hippopotamus")]
    public void Each_animal_calls_its_own_call_from_its_side_when_the_camera_is_near_and_keeps_quiet_far_off(string prefab, string clip)
    {
        using var world = new LevelWorld();
        var tap = new MixTap(world.Runtime);
        world.Runtime.Audio.MusicVolume = 0f;
        var eye = world.Empty("Eye", Vector3.Zero, tag: "MainCamera");
        eye.AddComponent<Camera>();
        var animal = world.Prefab($"prefabs/animals/{prefab}.json");
        var call = animal.GetComponent<AnimalCall>()!;
        Assert.Equal(clip, call.Clip?.Name);

        // Far off: it keeps quiet however long the camera waits.
        animal.Transform.Position = new Vector3(0f, 0f, call.hearingDistance + 20f);
        world.Run(60 * 12);
        Assert.Equal(0, call.Calls);

        // Near, on the right: a call after its first wait, heard on the right.
        animal.Transform.Position = new Vector3(15f, 0f, 5f);
        var mark = tap.Mark;
        world.Run((int)(60 * call.firstCallSeconds) + 60);
        Assert.Equal(1, call.Calls);
        var (left, right) = tap.Level(mark);
        Assert.True(right > 0.003 && right > 2 * left, $"{prefab}: {left:0.0000} left, {right:0.0000} right");
        // ... and again after its interval, not before.
        world.Run((int)(60 * call.everySeconds) - 70);
        Assert.Equal(1, call.Calls);
        world.Run(20);
        Assert.Equal(2, call.Calls);
    }

    [Fact]
    public void An_animal_of_a_kind_with_no_call_keeps_quiet()
    {
        using var world = new LevelWorld();
        world.Empty("Eye", Vector3.Zero, tag: "MainCamera").AddComponent<Camera>();
        var go = world.Inactive("Unicorn", new Vector3(5f, 0f, 5f));
        go.AddComponent<AnimalCall>().kind = "unicorn";
        go.SetActive(true);
        world.Run(60 * 15);
        var call = go.GetComponent<AnimalCall>()!;
        Assert.Null(call.Clip);
        Assert.Equal(0, call.Calls);
        Assert.Equal(0, world.Runtime.Audio.VoiceCountOf(call.Source!));
    }
}
