/*
 * Pins two static lookups of the shell: the scene a restart loads for a level number, and the
 * store key that marks a truck as unlocked.
 */
using CargoTown.Game.Shell;

namespace CargoTown.Game.Tests.Shell;

public sealed class SceneNamesTests
{
    /// <summary>
    /// Level 0 alone gives Level_0; the negative and two-digit rows show that the number itself
    /// does not enter the scene name.
    /// </summary>
    [Theory]
    [InlineData(0, "Level_0")]
    [InlineData(1, "Level_1")]
    [InlineData(3, "Level_1")]
    [InlineData(10, "Level_1")]
    [InlineData(11, "Level_1")]
    [InlineData(-1, "Level_1")]
    public void A_restart_goes_to_free_driving_for_level_0_and_to_the_career_scene_otherwise(int level, string scene)
    {
        Assert.Equal(scene, SceneNames.GameSceneForLevel(level));
    }

    [Theory]
    [InlineData(1, "Truck1")]
    [InlineData(4, "Truck4")]
    [InlineData(5, "Truck5")]
    public void Truck_unlock_keys_carry_the_truck_number(int truck, string key)
    {
        Assert.Equal(key, StoreKeys.TruckUnlocked(truck));
    }
}
