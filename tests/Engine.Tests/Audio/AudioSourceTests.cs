/*
 * Drives AudioSource and AudioSystem through headless frames and checks both what a source reports
 * and what its backend was told. Nearly every test builds its own AudioWorld, creates sources with
 * it, steps it by Run or RunUntil at a sixtieth of a second a frame, then reads the source, the
 * voice count and the recorded voices. The tests rely on Backend.Voices being in start order, so
 * index 0 is the first sound started and Last the newest. Only the device test does without a
 * world: it updates an AudioSystem by hand.
 */
using CargoTown.Engine.Audio;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Expected frames are seconds / pitch × 60, plus the one held frame: 0.5 s at pitch 2 lasts
    /// 0.25 s, which is 15 + 1 = 16.
    /// </summary>
    [Theory]
    // A clip started during a frame holds for that frame, then runs at pitch × real time.
    [InlineData(0.5f, 1f, 31)]
    [InlineData(0.5f, 2f, 16)]
    [InlineData(0.5f, 0.5f, 61)]
    [InlineData(0.25f, 1f, 16)]
    public void A_clip_plays_for_its_length_divided_by_its_pitch(float seconds, float pitch, int expectedFrames)
    {
        using var world = new AudioWorld();
        var source = world.Source(AudioWorld.Clip(seconds));
        source.pitch = pitch;
        source.Play();
        Assert.True(source.isPlaying);

        var frames = world.RunUntil(() => !source.isPlaying);

        // One frame of slack takes up rounding in the summed frame times. RunUntil gives -1 if the
        // clip never ends, which falls outside the range too.
        Assert.InRange(frames, expectedFrames - 1, expectedFrames + 1);
        Assert.Equal(0, world.Audio.VoiceCount);
        Assert.True(world.Backend.Last.Stopped);
    }

    [Fact]
    public void A_looping_clip_wraps_its_time_and_plays_until_stopped()
    {
        using var world = new AudioWorld();
        var source = world.Source(AudioWorld.Clip(0.25f), loop: true);
        source.Play();
        var wraps = 0;
        var previous = 0f;
        for (var i = 0; i < 120; i++)
        {
            world.Run(1);
            Assert.True(source.isPlaying);
            Assert.InRange(source.time, 0f, 0.25f);
            // A pass lasts about 15 frames, so time that went backwards since the last frame means
            // exactly one wrap. The first frame is held, leaving 119 frames of movement, or 1.98
            // s: seven full wraps, with an eighth only just out of reach or in.
            if (source.time < previous) wraps++;
            previous = source.time;
        }
        // Two seconds of a quarter-second loop.
        Assert.InRange(wraps, 7, 8);
        Assert.True(world.Backend.Last.Loop);

        source.Stop();

        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
        Assert.True(world.Backend.Last.Stopped);
    }

    [Fact]
    public void Turning_the_loop_off_lets_the_current_pass_finish()
    {
        using var world = new AudioWorld();
        var source = world.Source(AudioWorld.Clip(0.5f), loop: true);
        source.Play();
        world.Run(40);
        // Read before the loop is turned off, as it is the yardstick for the rest of the pass.
        // After 40 frames, one of them held, 0.65 s have played: 0.15 s into the third... second
        // pass, so about 0.35 s remain.
        var left = 0.5f - source.time;
        source.loop = false;

        var frames = world.RunUntil(() => !source.isPlaying);

        Assert.InRange(frames * AudioWorld.Frame, left - 0.02f, left + 0.04f);
        Assert.False(world.Backend.Voices[0].Loop);
    }

    [Fact]
    public void One_shots_overlap_the_main_clip_and_end_on_their_own()
    {
        using var world = new AudioWorld();
        var source = world.Source(AudioWorld.Clip(1f), loop: true);
        source.volume = 0.5f;
        source.Play();
        source.PlayOneShot(AudioWorld.Clip(0.1f, "click"), 0.5f);
        source.PlayOneShot(AudioWorld.Clip(0.1f, "click"));
        Assert.Equal(3, world.Audio.VoiceCount);
        // Voice 1 is the first one-shot: its own scale of 0.5 times the source's volume of 0.5
        // gives 0.25.
        Assert.Equal(0.25f, world.Backend.Voices[1].Volume, 4);
        Assert.False(world.Backend.Voices[1].Loop);

        // Twelve frames are 0.2 s, well past the seven or so a 0.1 s click needs, so only the
        // looping main voice should be left.
        world.Run(12);

        Assert.Equal(1, world.Audio.VoiceCount);
        Assert.True(source.isPlaying);
        Assert.False(world.Backend.Voices[0].Stopped);
    }

    [Fact]
    public void A_one_shot_alone_counts_as_playing_until_it_ends()
    {
        using var world = new AudioWorld();
        // With no main clip, only the one-shot can make isPlaying true.
        var source = world.Source(null);
        source.PlayOneShot(AudioWorld.Clip(0.1f));
        Assert.True(source.isPlaying);

        var frames = world.RunUntil(() => !source.isPlaying);

        Assert.InRange(frames, 6, 8);
    }

    [Fact]
    public void Pause_holds_the_time_and_unpause_carries_on()
    {
        using var world = new AudioWorld();
        var source = world.Source(AudioWorld.Clip(1f));
        source.Play();
        world.Run(20);
        var held = source.time;

        source.Pause();
        world.Run(30);

        Assert.False(source.isPlaying);
        // Compared exactly, without a tolerance: not even one of the 30 frames may move the time.
        Assert.Equal(held, source.time);
        Assert.True(world.Backend.Last.Paused);

        source.UnPause();
        world.Run(10);

        Assert.True(source.isPlaying);
        Assert.False(world.Backend.Last.Paused);
        Assert.InRange(source.time, held + 9 * AudioWorld.Frame, held + 11 * AudioWorld.Frame);
    }

    [Fact]
    public void A_pitch_set_while_playing_reaches_the_backend_in_the_same_frame()
    {
        using var world = new AudioWorld();
        var source = world.Source(AudioWorld.Clip(2f), loop: true);
        source.Play();
        world.Run(2);
        var voice = world.Backend.Last;
        for (var i = 1; i <= 10; i++)
        {
            source.pitch = 1f + i * 0.1f;
            world.Run(1);
            Assert.Equal(source.pitch, voice.Pitch, 5);
        }
        // One change for each new value, and the pitch the voice started with is not counted among
        // them.
        Assert.Equal(10, voice.PitchChanges);
        // Nothing new is sent while the value stays.
        world.Run(5);
        Assert.Equal(10, voice.PitchChanges);
    }

    [Theory]
    [InlineData(1.7f, false, 1f)]
    [InlineData(-0.3f, false, 0f)]
    [InlineData(0.4f, false, 0.4f)]
    [InlineData(0.8f, true, 0f)]
    public void Volume_is_held_to_zero_to_one_and_mute_silences(float volume, bool mute, float heard)
    {
        using var world = new AudioWorld();
        var source = world.Source(AudioWorld.Clip(1f));
        source.Play();
        // Set after Play, so the test covers values reaching a voice that is already running, not
        // those it was started with.
        source.volume = volume;
        source.mute = mute;

        world.Run(1);

        Assert.Equal(heard, world.Backend.Last.Volume, 5);
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.6f, 0.6f)]
    public void The_master_volume_is_held_to_zero_to_one(float set, float expected)
    {
        using var world = new AudioWorld();
        world.Audio.MasterVolume = set;
        Assert.Equal(expected, world.Audio.MasterVolume);
        // No frame is run before this, so the setter itself has to pass the clamped value on to
        // the backend.
        Assert.Equal(expected, world.Backend.MasterVolume);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_each_time_the_object_is_enabled()
    {
        using var world = new AudioWorld();
        var source = world.Source(AudioWorld.Clip(1f), playOnAwake: true);
        Assert.True(source.isPlaying);

        source.GameObject.SetActive(false);
        Assert.False(source.isPlaying);
        source.GameObject.SetActive(true);

        Assert.True(source.isPlaying);
        // Enabling the object again starts a second voice from the clip instead of reviving the
        // first.
        Assert.Equal(2, world.Backend.Voices.Count);
        Assert.False(world.Source(AudioWorld.Clip(1f), playOnAwake: false).isPlaying);
    }

    /// <summary>
    /// The ways a source can go away while it sounds; LoadScene switches to the other empty scene
    /// of AudioWorld.
    /// </summary>
    public enum Ending { DisableObject, DisableComponent, DestroyObject, LoadScene }

    [Theory]
    [InlineData(Ending.DisableObject)]
    [InlineData(Ending.DisableComponent)]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.LoadScene)]
    public void The_loop_stops_with_its_object_and_a_one_shot_plays_out(Ending ending)
    {
        using var world = new AudioWorld();
        var source = world.Source(AudioWorld.Clip(5f), loop: true);
        source.Play();
        source.PlayOneShot(AudioWorld.Clip(1f));
        world.Run(3);

        switch (ending)
        {
            case Ending.DisableObject: source.GameObject.SetActive(false); break;
            case Ending.DisableComponent: source.Enabled = false; break;
            case Ending.DestroyObject: source.Destroy(source.GameObject); break;
            case Ending.LoadScene: world.Runtime.Scenes.LoadScene("B"); break;
        }
        world.Run(1);

        // A click pressed as its button leaves is heard to its end; the object's loop is not.
        Assert.Equal(1, world.Audio.VoiceCount);
        Assert.Single(world.Backend.Voices, v => !v.Stopped);
        // A one-shot on an enabled source counts as playing, but here the source is gone or
        // disabled, so it reports false even though its one-shot is still sounding.
        Assert.False(source.isPlaying);
        // The one-shot needs about 61 frames; 4 have run already, so 60 more carry it past its
        // end.
        world.Run(60);
        Assert.Equal(0, world.Audio.VoiceCount);
        Assert.All(world.Backend.Voices, v => Assert.True(v.Stopped));
    }

    [Fact]
    public void A_disabled_source_or_a_missing_clip_plays_nothing_and_does_not_throw()
    {
        using var world = new AudioWorld();
        var silent = world.Source(null);
        silent.Play();
        silent.PlayOneShot(null);
        Assert.False(silent.isPlaying);

        var disabled = world.Source(AudioWorld.Clip(1f));
        disabled.Enabled = false;
        disabled.Play();
        disabled.PlayOneShot(AudioWorld.Clip(1f));

        Assert.False(disabled.isPlaying);
        Assert.Equal(0, world.Audio.VoiceCount);
    }

    [Fact]
    public void Playing_again_restarts_the_main_clip_without_stacking_voices()
    {
        using var world = new AudioWorld();
        var source = world.Source(AudioWorld.Clip(1f));
        source.Play();
        world.Run(20);

        source.Play();
        world.Run(1);

        Assert.Equal(1, world.Audio.VoiceCount);
        // Exactly zero even after a frame, because the restarted clip is held for the frame it
        // starts in, like a first start.
        Assert.Equal(0f, source.time);
        Assert.True(world.Backend.Voices[0].Stopped);
    }

    [Fact]
    public void The_time_scale_does_not_slow_sound()
    {
        using var world = new AudioWorld();
        world.Runtime.Time.TimeScale = 0f;
        var source = world.Source(AudioWorld.Clip(0.5f));
        source.Play();

        // 0.5 s is 30 frames plus the held one. If sound followed the stopped game time, the clip
        // would never end and RunUntil would return -1.
        Assert.InRange(world.RunUntil(() => !source.isPlaying), 30, 32);
    }

    [Fact]
    public void Opening_the_device_never_fails_and_a_missing_device_is_reported_once()
    {
        var log = new Log { Output = TextWriter.Null };
        var warnings = 0;
        log.Written += (level, _) => { if (level == LogLevel.Warning) warnings++; };
        using var audio = new AudioSystem(log);

        // Whether a device opens depends on the machine running the test, so the asserts below
        // compare results with this value and expect neither outcome.
        var opened = audio.UseOutput(RaylibAudioOutput.Open);
        var again = audio.UseOutput(RaylibAudioOutput.Open);
        // Volume 0 keeps the test silent where a device exists. The clip is 441 / 44100 = 0.01 s,
        // shorter than one update, so five updates are enough to end it.
        audio.PlayOneShot(new AudioClip("quiet", new float[441], 44100), 0f);
        for (var i = 0; i < 5; i++) audio.Update(1f / 60f);

        Assert.Equal(opened, again);
        Assert.Equal(opened, audio.IsAudible);
        // UseOutput was called twice, so a count of one shows that the second failure adds no
        // further warning.
        Assert.Equal(opened ? 0 : 1, warnings);
        Assert.Equal(0, audio.VoiceCount);
    }

    [Fact]
    public void A_paused_simulation_holds_the_world_s_voices_where_they_are_and_lets_the_menus_play()
    {
        using var world = new AudioWorld();
        var siren = world.Source(AudioWorld.Clip(1f), loop: true, name: "Siren");
        var click = world.Source(AudioWorld.Clip(1f), loop: true, name: "Panel");
        click.GameObject.RunsWhilePaused = true;
        siren.Play();
        click.Play();
        world.Run(30);
        var sirenAt = siren.time;
        var clickAt = click.time;

        world.Runtime.SimulationPaused = true;
        world.Run(30);
        Assert.Equal(sirenAt, siren.time);
        Assert.True(world.Backend.Voices[0].Paused);
        // Thirty frames are 0.5 s. The subtraction holds only while the time has not wrapped: the
        // click goes from about 0.48 s to 0.98 s of its 1 s loop, so longer runs here would break
        // it. The siren's check further down has the same limit.
        Assert.InRange(click.time - clickAt, 0.45f, 0.55f);
        Assert.False(world.Backend.Voices[1].Paused);

        // A source paused by its owner during the pause stays paused after it.
        world.Runtime.SimulationPaused = false;
        world.Run(1);
        Assert.False(world.Backend.Voices[0].Paused);
        world.Run(29);
        Assert.InRange(siren.time - sirenAt, 0.45f, 0.55f);
        world.Runtime.SimulationPaused = true;
        world.Run(1);
        // Now two things hold the voice, the simulation and the owner; lifting the first must not
        // lift the second.
        siren.Pause();
        world.Runtime.SimulationPaused = false;
        world.Run(10);
        Assert.True(world.Backend.Voices[0].Paused);
        siren.UnPause();
        // Checked without running a frame: UnPause has to reach the backend at once.
        Assert.False(world.Backend.Voices[0].Paused);
    }
}
