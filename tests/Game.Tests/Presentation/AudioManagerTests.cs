using Rampart.Engine;
using Rampart.Game;

namespace Rampart.Game.Tests.Presentation;

public class AudioManagerTests : IDisposable
{
    private readonly Runtime _rt = new(seed: 3);
    private readonly AudioManager _manager;
    private readonly AudioClip _hitA = Clip("hitA", 0.2f), _hitB = Clip("hitB", 0.2f), _hitC = Clip("hitC", 0.2f);
    private readonly AudioClip _music = Clip("music", 5f), _click = Clip("click", 0.5f);

    public AudioManagerTests()
    {
        new AudioSystem(new SilentAudioBackend()).Attach(_rt);
        var go = new GameObject("AudioManager");
        go.SetActive(false);
        _manager = go.AddComponent<AudioManager>();
        _manager._BGAudioSource = go.AddComponent<AudioSource>();
        var pool = new GameObject("SFX").transform;
        pool.SetParent(go.transform);
        for (var i = 0; i < 2; i++)
        {
            var p = new GameObject("sfx" + i);
            p.transform.SetParent(pool);
            p.AddComponent<AudioSource>();
        }
        _manager._SFXAudioSourcesParent = pool;
        _manager._Sounds = new List<Sound>
        {
            new(EAudio.HitEnemy, _hitA, 0.8f), new(EAudio.HitEnemy, _hitB, 0.8f), new(EAudio.HitEnemy, _hitC, 0.8f),
            new(EAudio.BGMBattle, _music, 0.6f), new(EAudio.ClickOnButton, _click, 1f),
        };
        go.SetActive(true);
        _rt.Step(1 / 60f);
    }

    public void Dispose() => _rt.Dispose();

    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 8000)], 1, 8000);

    [Fact]
    public void Variants_of_one_sound_are_each_chosen_about_a_third_of_the_time_at_entry_volume_times_master()
    {
        var counts = new Dictionary<string, int> { ["hitA"] = 0, ["hitB"] = 0, ["hitC"] = 0 };
        for (var i = 0; i < 900; i++)
        {
            _manager.PlaySound(EAudio.HitEnemy, true, false);
            var playing = _manager.SfxAudioSources.First(s => s.isPlaying);
            counts[playing.clip!.name]++;
            Assert.Equal(0.4f, playing.volume, 4);
            foreach (var s in _manager.SfxAudioSources) s.Stop();
        }
        Assert.All(counts.Values, c => Assert.InRange(c, 240, 360));
    }

    [Fact]
    public void When_every_effect_player_is_busy_the_sound_is_dropped_with_an_error_and_the_others_go_on()
    {
        _manager.PlaySound(EAudio.ClickOnButton, true, false);
        _manager.PlaySound(EAudio.ClickOnButton, true, false);
        _manager.PlaySound(EAudio.HitEnemy, true, false);
        Assert.All(_manager.SfxAudioSources, s => Assert.Equal("click", s.clip!.name));
        Assert.All(_manager.SfxAudioSources, s => Assert.True(s.isPlaying));
        Assert.Contains(_rt.Logger.Recent(), e => e.Level == LogLevel.Error && e.Message == "Couldn't find any available SFX Audio Source.");
    }

    [Fact]
    public void The_master_volume_moves_the_music_at_once_and_leaves_playing_effects_alone()
    {
        _manager.PlaySound(EAudio.BGMBattle, false, true);
        _manager.PlaySound(EAudio.ClickOnButton, true, false);
        Assert.Equal(0.3f, _manager._BGAudioSource!.volume, 4);
        _manager.SetMasterVolume(1f);
        Assert.Equal(0.6f, _manager._BGAudioSource.volume, 4);
        Assert.True(_manager._BGAudioSource.loop);
        Assert.Equal(0.5f, _manager.SfxAudioSources.First(s => s.isPlaying).volume, 4);
    }

    [Fact]
    public void A_sound_with_no_entry_is_an_error_line_and_nothing_plays()
    {
        _manager.PlaySound(EAudio.Bells, true, false);
        Assert.DoesNotContain(_manager.SfxAudioSources, s => s.isPlaying);
        Assert.Contains(_rt.Logger.Recent(), e => e.Level == LogLevel.Error && e.Message == "EAudio Bells couldn't be found.");
    }

    [Fact]
    public void An_effect_frees_its_player_when_its_clip_ends()
    {
        _manager.PlaySound(EAudio.ClickOnButton, true, false);
        _manager.PlaySound(EAudio.ClickOnButton, true, false);
        for (var i = 0; i < 40; i++) _rt.Step(1 / 60f);
        _manager.PlaySound(EAudio.HitEnemy, true, false);
        Assert.Contains(_manager.SfxAudioSources, s => s.isPlaying && s.clip!.name.StartsWith("hit"));
    }

    [Fact]
    public void A_button_with_the_default_click_sound_plays_it_on_every_press()
    {
        var go = new GameObject("button");
        var button = go.AddComponent<Rampart.Engine.UI.Button>();
        go.AddComponent<ButtonClickSFX>();
        _rt.Step(1 / 60f);
        button.onClick.Invoke();
        Assert.Contains(_manager.SfxAudioSources, s => s.isPlaying && s.clip!.name == "click");
        button.onClick.Invoke();
        Assert.Equal(2, _manager.SfxAudioSources.Count(s => s.isPlaying && s.clip!.name == "click"));
    }
}
