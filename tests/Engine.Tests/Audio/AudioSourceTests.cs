/*
 * Runs audio sources on a runtime without a sound device and checks how playback follows frames,
 * pausing, activation, copying and the change of runtime. The tests make silent clips with Clip,
 * attach them to game objects and move time on with Frames, which steps the runtime by a fixed
 * tenth of a second. Playback is then read back from the source, from the AudioSystem service or
 * from the private logger. A runtime must exist before a test makes a GameObject, so the
 * constructor creates one for each test.
 */
using Rampart.Engine.Audio;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    private const float Dt = 0.1f;
    private readonly Logger _log = new() { WriteToConsole = false };
    private readonly Runtime _rt;

    public AudioSourceTests() { _rt = new Runtime(seed: 1, logger: _log); }
    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The samples are all zero because only the length matters: 1 second is 8000 mono samples at
    /// 8000 Hz.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("horn", new float[(int)(seconds * 8000)], 1, 8000);

    private void Frames(int n) { for (var i = 0; i < n; i++) _rt.Step(Dt); }

    [Fact]
    public void A_headless_runtime_plays_a_source_for_its_clip_length_in_frames()
    {
        var source = new GameObject("horn").AddComponent<AudioSource>();
        source.clip = Clip(1f);
        source.Play();

        // Nine steps reach 0.9 s of a 1 s clip, and the tenth reaches its end, which stops a
        // source that does not loop.
        Frames(9);
        Assert.True(source.isPlaying);
        Assert.Equal(0.9f, source.time, 3);
        Frames(1);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Sound_goes_on_while_the_game_is_paused()
    {
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.clip = Clip(1f);
        source.loop = true;
        source.Play();
        Time.timeScale = 0f;
        Frames(15);
        Assert.True(source.isPlaying);
        // Fifteen steps are 1.5 s of real time, so the 1 s loop has wrapped once and stands at 0.5
        // s. Had the source followed the zero time scale, it would still be at 0.
        Assert.Equal(0.5f, source.time, 3);
    }

    [Fact]
    public void Disabling_or_destroying_stops_it_and_a_disabled_source_refuses_to_play()
    {
        var go = new GameObject("fx");
        var source = go.AddComponent<AudioSource>();
        source.clip = Clip(5f);
        source.Play();
        Frames(1);

        go.SetActive(false);
        Assert.False(source.isPlaying);
        source.Play();
        Assert.False(source.isPlaying);
        Assert.Contains(_log.Recent(), e => e.Level == LogLevel.Warning && e.Message.StartsWith("Can't play a disabled audio source"));

        go.SetActive(true);
        source.Play();
        var audio = _rt.GetService<AudioSystem>();
        Assert.Equal(1, audio.activeCount);
        EngineObject.Destroy(go);
        // The count is read after one more step, so the test does not ask for the voice to go
        // within the Destroy call itself.
        Frames(1);
        Assert.Equal(0, audio.activeCount);
    }

    [Fact]
    public void A_copy_keeps_the_settings_but_plays_on_its_own()
    {
        var template = new GameObject("template").AddComponent<AudioSource>();
        template.clip = Clip(1f);
        template.volume = 0.3f;
        template.loop = true;
        template.Play();

        var copy = EngineObject.Instantiate(template);

        Assert.Same(template.clip, copy.clip);
        Assert.Equal((0.3f, true), (copy.volume, copy.loop));
        Assert.False(copy.isPlaying);
        // Stopping the copy must not reach the template, which would happen if the two shared
        // playback state as they share the clip.
        copy.Stop();
        Assert.True(template.isPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_is_activated()
    {
        var go = new GameObject("ambience");
        // The object is inactive before the component is added, so the clip and playOnAwake are
        // both set by the time activation looks at them.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = Clip(1f);
        source.playOnAwake = true;

        go.SetActive(true);

        Assert.True(source.isPlaying);
    }

    [Fact]
    public void The_master_volume_is_the_runtime_listener_and_a_new_runtime_starts_fresh()
    {
        AudioListener.volume = 0.2f;
        Assert.Equal(0.2f, AudioSystem.Current.listenerVolume);

        // Creating a runtime makes it the current one, so the static listener now reads the new
        // audio system's volume of 1 and not the 0.2 set before.
        using var next = new Runtime(seed: 2, logger: _log);
        Assert.Equal(1f, AudioListener.volume);
        Assert.NotSame(_rt.GetService<AudioSystem>(), AudioSystem.Current);
        // Makes the first runtime current again before the using declaration disposes the second
        // at the end of the method.
        _rt.MakeCurrent();
    }
}
