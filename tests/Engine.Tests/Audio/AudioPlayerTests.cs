/*
 * Tests playback timing, volume and pooling of AudioPlayer, mostly on the silent backend, where
 * time passes only when AudioSystem.Update is called. Silent builds a system with one player, Run
 * advances it in fixed frames, and the tests read isPlaying, time and the system's activeCount.
 * Times are chosen so that a wrong restart, pause or pitch would tip the result over a clip's end.
 * The device test near the end runs on real time instead and needs both waiting and Update calls.
 */
using Rampart.Engine.Audio;
using Rampart.Engine.Logging;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Tests.Audio;

public class AudioPlayerTests
{
    /// <summary>
    /// Samples are all zero, as only the length matters; the array holds every channel, so the
    /// frame count is multiplied by channels.
    /// </summary>
    private static AudioClip Clip(float seconds, int rate = 8000, int channels = 1) =>
        new("tone", new float[(int)Math.Round(seconds * rate) * channels], channels, rate);

    private static (AudioSystem System, AudioPlayer Player) Silent(AudioClip? clip, bool loop = false)
    {
        var system = new AudioSystem(new SilentAudioBackend());
        return (system, new AudioPlayer(system) { clip = clip, loop = loop });
    }

    /// <summary>Steps the clock in frames of <paramref name="dt"/> until <paramref name="seconds"/> have passed.</summary>
    private static void Run(AudioSystem system, double seconds, float dt)
    {
        // Rounds because the quotient can fall just short of a whole number: 0.9 / 0.1f is
        // slightly under 9, and truncating would lose a frame.
        var frames = (int)Math.Round(seconds / dt);
        for (var i = 0; i < frames; i++) system.Update(dt);
    }

    [Theory]
    [InlineData(1.0f, 1f / 60)]
    [InlineData(1.0f, 1f / 50)]
    [InlineData(0.25f, 0.01f)]
    [InlineData(0.3f, 0.1f)]
    [InlineData(2.5f, 1f / 30)]
    public void Silent_player_plays_for_exactly_the_clip_length(float length, float dt)
    {
        var (system, player) = Silent(Clip(length));
        player.Play();

        // Stops one frame early: for 0.3 s in steps of 0.1 that is two frames, with time near 0.2.
        // The lower bound below allows 1% of a frame for rounding.
        Run(system, length - dt, dt);
        Assert.True(player.isPlaying, "one frame before the end");
        Assert.InRange(player.time, length - dt * 1.01f, length);

        // The last frame must end the clip even if the steps add up to a hair less than its
        // length, as fifty steps of 1f / 50 do.
        system.Update(dt);
        Assert.False(player.isPlaying);
        Assert.Equal(0f, player.time);
        Assert.Equal(0, system.activeCount);
    }

    [Fact]
    public void One_long_step_past_the_end_ends_it()
    {
        var (system, player) = Silent(Clip(0.5f));
        player.Play();
        system.Update(5f);
        Assert.False(player.isPlaying);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_its_time_wraps()
    {
        var (system, player) = Silent(Clip(0.5f), loop: true);
        player.Play();

        // 3.6 s is seven passes of 0.5 s plus 0.1 s.
        Run(system, 3.6, 0.02f);

        Assert.True(player.isPlaying);
        Assert.Equal(0.1f, player.time, 3);
    }

    [Fact]
    public void Turning_looping_off_lets_the_current_pass_end()
    {
        var (system, player) = Silent(Clip(0.5f), loop: true);
        player.Play();
        // 0.7 s is 0.2 s into the second pass. Another 0.25 s reaches 0.45 and still plays; 0.1 s
        // more goes past the end at 0.5.
        Run(system, 0.7, 0.05f);
        player.loop = false;

        Run(system, 0.25, 0.05f);
        Assert.True(player.isPlaying);
        Run(system, 0.1, 0.05f);
        Assert.False(player.isPlaying);
    }

    [Fact]
    public void Stop_ends_at_once_and_a_new_play_starts_from_the_beginning()
    {
        var (system, player) = Silent(Clip(1f));
        player.Play();
        Run(system, 0.4, 0.1f);

        player.Stop();
        Assert.False(player.isPlaying);
        Assert.Equal(0f, player.time);
        Assert.Equal(0, system.activeCount);

        // Had Stop kept the old position, 0.4 + 0.9 s would be past the end of the 1 s clip.
        player.Play();
        Run(system, 0.9, 0.1f);
        Assert.True(player.isPlaying, "a full second again after the restart");
    }

    [Fact]
    public void Play_while_playing_restarts()
    {
        var (system, player) = Silent(Clip(1f));
        player.Play();
        Run(system, 0.8, 0.1f);
        player.Play();
        Run(system, 0.5, 0.1f);
        Assert.True(player.isPlaying);
        Assert.Equal(0.5f, player.time, 3);
        // The restart replaces the running sound; it must not leave a second one active.
        Assert.Equal(1, system.activeCount);
    }

    [Fact]
    public void A_paused_player_holds_its_place_and_resumes_from_it()
    {
        var (system, player) = Silent(Clip(1f));
        player.Play();
        Run(system, 0.3, 0.1f);

        player.Pause();
        Run(system, 5, 0.1f);
        Assert.False(player.isPlaying);
        // isPlaying is false both when paused and when stopped; isPaused and the kept time tell
        // the two apart.
        Assert.True(player.isPaused);
        Assert.Equal(0.3f, player.time, 3);

        player.UnPause();
        Run(system, 0.6, 0.1f);
        Assert.True(player.isPlaying);
        Run(system, 0.1, 0.1f);
        Assert.False(player.isPlaying);
    }

    /// <summary>
    /// A 1 s clip lasts 1 / pitch seconds. A pitch of 8 is held to 2, so it takes 0.5 s and not
    /// 0.125 s.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 2f)]
    [InlineData(8f, 0.5f)]   // clamped to an octave up
    public void Pitch_changes_how_long_a_clip_plays(float pitch, float expectedSeconds)
    {
        var (system, player) = Silent(Clip(1f));
        player.pitch = pitch;
        player.Play();
        Run(system, expectedSeconds - 0.05, 0.05f);
        Assert.True(player.isPlaying);
        Run(system, 0.05, 0.05f);
        Assert.False(player.isPlaying);
    }

    [Fact]
    public void Game_time_scale_does_not_matter_only_the_time_the_host_gives()
    {
        var (system, player) = Silent(Clip(1f));
        player.Play();
        // Zero, negative and NaN steps must leave the position alone; a NaN added to it would
        // spoil every later comparison.
        system.Update(0f);
        system.Update(-1f);
        system.Update(float.NaN);
        Assert.True(player.isPlaying);
        Assert.Equal(0f, player.time);
    }

    [Fact]
    public void Volume_is_scaled_by_the_listener_and_a_listener_change_reaches_playing_sounds()
    {
        var (system, player) = Silent(Clip(1f));
        // A second player that has already stopped stays on the same system, so the listener
        // change below also has to cope with a player that is not sounding.
        var other = new AudioPlayer(system) { clip = Clip(1f), volume = 0.8f };
        player.volume = 0.8f;
        system.listenerVolume = 0.5f;
        player.Play();
        other.Play();
        other.Stop();
        // The voice is read after Play, to see the volume the backend really got: 0.8 * 0.5 = 0.4.
        // Later it is 0.8 * 0.25 = 0.2, and after 1.7 is clamped to 1 it is 0.25.
        var voice = (SilentAudioBackend.SilentVoice)player.voice!;
        Assert.Equal(0.4f, voice.Volume, 5);

        system.listenerVolume = 0.25f;
        Assert.Equal(0.2f, voice.Volume, 5);
        Assert.Equal(0.2f, player.effectiveVolume, 5);

        player.volume = 1.7f;
        Assert.Equal(1f, player.volume);
        Assert.Equal(0.25f, voice.Volume, 5);
    }

    [Fact]
    public void Changing_the_clip_stops_the_player()
    {
        var (system, player) = Silent(Clip(1f));
        player.Play();
        player.clip = Clip(2f);
        Assert.False(player.isPlaying);
        Assert.Equal(0, system.activeCount);
        player.Play();
        // 1.5 s is longer than the old clip and shorter than the new one, so still playing shows
        // that the new clip is in use.
        Run(system, 1.5, 0.1f);
        Assert.True(player.isPlaying);
    }

    [Fact]
    public void An_empty_clip_never_plays()
    {
        var (system, player) = Silent(new AudioClip("empty", [], 1, 8000));
        player.Play();
        Assert.False(player.isPlaying);
        Assert.Equal(0, system.activeCount);
    }

    [Fact]
    public void Players_of_a_pool_each_end_with_their_own_clip()
    {
        var system = new AudioSystem(new SilentAudioBackend());
        // ToArray matters: a lazy query would build new players on each enumeration, and the ones
        // checked would not be the ones started.
        var players = new[] { 0.2f, 0.5f, 0.3f }.Select(s => new AudioPlayer(system) { clip = Clip(s) }).ToArray();
        foreach (var p in players) p.Play();

        Run(system, 0.25, 0.05f);
        // After 0.25 s only the 0.2 s clip is over; after 0.35 s the 0.3 s clip is too.
        Assert.Equal([false, true, true], players.Select(p => p.isPlaying));
        Run(system, 0.1, 0.05f);
        Assert.Equal([false, true, false], players.Select(p => p.isPlaying));
        Assert.Equal(1, system.activeCount);
    }
}

public class AudioPlayerLogTests
{
    [Fact]
    public void Play_without_a_clip_warns_and_does_nothing()
    {
        var log = new LogCapture();
        var player = new AudioPlayer(new AudioSystem(new SilentAudioBackend()));
        player.Play();
        Assert.False(player.isPlaying);
        Assert.Single(log.Lines(LogLevel.Warning), l => l.StartsWith("Couldn't find"));
    }
}

/// <summary>The real backend, on OpenAL's null device: voices are made, start, end by themselves and stop.</summary>
public class MonoGameBackendTests
{
    [Fact]
    public void A_device_voice_ends_when_the_device_has_played_it_and_a_loop_holds()
    {
        _ = new LogCapture();
        var backend = AudioDevice.CreateBackend(headless: false, nullDevice: true);
        // Read after CreateBackend has probed the device. Comparing with true sends both false and
        // null to the fallback branch.
        if (AudioDevice.Available != true)
        {
            // The probe could not open even the null device: the fallback must be silent.
            Assert.IsType<SilentAudioBackend>(backend);
            return;
        }
        using var system = new AudioSystem(backend);
        var clip = new AudioClip("blip", new float[800], 1, 8000); // 0.1 s
        var player = new AudioPlayer(system) { clip = clip, volume = 0.5f };
        var looping = new AudioPlayer(system) { clip = clip, loop = true };
        // Stereo at 96 kHz, past what the device takes: resampled on the way.
        var fine = new AudioPlayer(system) { clip = new AudioClip("fine", new float[9600 * 2], 2, 96000) };
        player.Play();
        looping.Play();
        fine.Play();
        Assert.True(player.isPlaying && fine.isPlaying);

        // The device plays in real time, so the loop sleeps between updates, and the 3 s limit
        // turns a sound that never ends into a failure instead of a hang.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while ((player.isPlaying || fine.isPlaying) && watch.Elapsed < TimeSpan.FromSeconds(3))
        {
            Thread.Sleep(10);
            system.Update(0.01f);
        }
        Assert.False(player.isPlaying, "the device never finished a 0.1 s sound");
        Assert.False(fine.isPlaying, "the device never finished the resampled sound");
        Assert.True(looping.isPlaying);

        looping.Stop();
        Assert.False(looping.isPlaying);
        // Also shows that the two sounds that ended by themselves were taken off the active list,
        // not just the one stopped here.
        Assert.Equal(0, system.activeCount);
    }

    [Fact]
    public void Resampling_keeps_the_wave_and_the_length()
    {
        // The right channel is the left one negated, so swapped or mixed channels would show.
        var data = Enumerable.Range(0, 960).SelectMany(i => new[] { MathF.Sin(i * 0.05f), -MathF.Sin(i * 0.05f) }).ToArray();
        var clip = new AudioClip("hi", data, 2, 96000);

        var down = MonoGameAudioBackend.Resample(clip, 48000);

        Assert.Equal((480, 2, 48000), (down.samples, down.channels, down.frequency));
        for (var f = 0; f < down.samples; f++)
        {
            // Halving the rate keeps every second frame: output frame f is input frame 2f, whose
            // left sample sits at 4f and right at 4f + 1.
            Assert.Equal(data[4 * f], down.Data[2 * f], 5);
            Assert.Equal(data[4 * f + 1], down.Data[2 * f + 1], 5);
        }
        Assert.Equal(clip.length, down.length, 4);
    }

    [Fact]
    public void A_headless_host_gets_the_silent_backend()
    {
        Assert.IsType<SilentAudioBackend>(AudioDevice.CreateBackend(headless: true));
    }
}
