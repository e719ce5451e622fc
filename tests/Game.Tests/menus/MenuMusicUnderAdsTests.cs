/*
 * Drives a headless ad world through one interstitial, sampling the menu music's volume before the
 * card, midway through the fade, after it and once the card has closed.
 */
using CargoTown.Game.Menus;
using CargoTown.Game.Tests.Ads;

namespace CargoTown.Game.Tests.Menus;

public sealed class MenuMusicUnderAdsTests
{
    [Fact]
    public void The_music_ducks_under_a_full_screen_card_and_comes_back_up_when_it_closes()
    {
        using var world = new FacadeWorld();
        MenuMusic.Register(world.Runtime);
        var music = MenuMusicPlayer.Install(world.Runtime);
        world.Initialize();
        // Showing needs a loaded ad, so wait for one first.
        world.StepUntil(() => world.Facade._inter!.HasAd);
        world.Step(30);
        Assert.Equal(MenuMusicPlayer.Level, music.Source.volume);

        world.Facade.ShowInterstitial();
        world.Step(2);
        Assert.True(world.Service.IsShowingFullScreen);
        // Down over the fade, never to silence, and the music plays on under the card.
        var fade = (int)(MenuMusicPlayer.FadeSeconds * 60);
        world.Step(fade / 2);
        // The 0.05 margins at both ends prove a gradual ramp: a jump to either level would fail
        // here.
        Assert.InRange(music.Source.volume, MenuMusicPlayer.Level * MenuMusicPlayer.UnderAdShare + 0.05f, MenuMusicPlayer.Level - 0.05f);
        // With the half already run, this makes one and a half fades, so the ramp has ended.
        world.Step(fade);
        Assert.Equal(MenuMusicPlayer.Level * MenuMusicPlayer.UnderAdShare, music.Source.volume, 4);
        Assert.True(music.Source.isPlaying);

        Assert.True(world.Service.Close(force: true));
        world.Step(fade + 2);
        Assert.Equal(MenuMusicPlayer.Level, music.Source.volume);
    }
}
