/*
 * Checks how the audio manager picks a clip, sets its volume, shares a small pool of effect
 * players and switches music. The constructor builds a runtime with a silent audio backend and a
 * manager with one music source, two effect players and a short sound list, and the tests then
 * call PlaySound and inspect the sources. Effects are requested with the flags true, false and
 * music with false, true. Two kinds of time are involved: stepping the runtime lets clips end and
 * late music start, while the manager's Clock, which some tests replace, decides the age of sounds
 * and the spacing of log notes.
 */
using Rampart.Engine.Audio;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Game.Data;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Presentation;

public class AudioManagerTests : IDisposable
{
    /// <summary>
    /// The game objects are created without being handed a runtime, so this field has to be set
    /// before the constructor body makes them.
    /// </summary>
    private readonly Runtime _rt = new(seed: 3);
    private readonly AudioManager _manager;
    private readonly AudioClip _hitA = Clip("hitA", 0.2f), _hitB = Clip("hitB", 0.2f), _hitC = Clip("hitC", 0.2f);
    private readonly AudioClip _music = Clip("music", 5f), _click = Clip("click", 0.5f);

    public AudioManagerTests()
    {
        new AudioSystem(new SilentAudioBackend()).Attach(_rt);
        var go = new GameObject("AudioManager");
        // Kept inactive until the music source, pool and sound list are in place, so the manager
        // doesn't start up half configured.
        go.SetActive(false);
        _manager = go.AddComponent<AudioManager>();
        _manager._BGAudioSource = go.AddComponent<AudioSource>();
        var pool = new GameObject("SFX").transform;
        pool.SetParent(go.transform);
        // Tests depend on there being exactly two players: two sounds fill the pool, and 1 - taken
        // names the other player.
        for (var i = 0; i < 2; i++)
        {
            var p = new GameObject("sfx" + i);
            p.transform.SetParent(pool);
            p.AddComponent<AudioSource>();
        }
        _manager._SFXAudioSourcesParent = pool;
        // The three entries for HitEnemy make it a sound with variants; the other sounds have one
        // clip each.
        _manager._Sounds = new List<Sound>
        {
            new(EAudio.HitEnemy, _hitA, 0.8f), new(EAudio.HitEnemy, _hitB, 0.8f), new(EAudio.HitEnemy, _hitC, 0.8f),
            new(EAudio.BGMBattle, _music, 0.6f), new(EAudio.ClickOnButton, _click, 1f),
        };
        go.SetActive(true);
        _rt.Step(1 / 60f);
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Makes a silent mono clip at 8000 samples a second, so 0.5 s is 4000 zeros. Only the length
    /// and name matter to the tests.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 8000)], 1, 8000);

    [Fact]
    public void Variants_of_one_sound_are_each_chosen_about_a_third_of_the_time_at_entry_volume_times_master()
    {
        var counts = new Dictionary<string, int> { ["hitA"] = 0, ["hitB"] = 0, ["hitC"] = 0 };
        // An even choice gives about 300 plays per clip. The accepted range of 240 to 360 is more
        // than four standard deviations (about 14) to either side.
        for (var i = 0; i < 900; i++)
        {
            _manager.PlaySound(EAudio.HitEnemy, true, false);
            var playing = _manager.SfxAudioSources.First(s => s.isPlaying);
            counts[playing.clip!.name]++;
            // The entry volume 0.8 times the master volume 0.5, which the tests here start from.
            Assert.Equal(0.4f, playing.volume, 4);
            // Frees the pool, so the next round has exactly one playing source for First to find.
            foreach (var s in _manager.SfxAudioSources) s.Stop();
        }
        Assert.All(counts.Values, c => Assert.InRange(c, 240, 360));
    }

    [Theory]
    // Pool of two, both busy; the third sound at the given entry volume.
    [InlineData(0.5f, 1f, 0.8f, "hit", 0)]    // the quietest player (0.5 x master) gives way to a louder sound
    [InlineData(1f, 0.5f, 0.8f, "hit", 1)]    // whichever of the two it is
    [InlineData(1f, 1f, 1f, "hit", 0)]        // equals: the oldest gives way
    [InlineData(1f, 1f, 0.3f, "click", -1)]   // a sound quieter than all playing is the one dropped
    public void When_every_effect_player_is_busy_the_quietest_or_oldest_sound_gives_way(float first, float second, float incoming, string heard, int taken)
    {
        var now = 0.0;
        // The lambda reads the local variable on each call, so assigning now moves the manager's
        // clock.
        _manager.Clock = () => now;
        // Both sounds that fill the pool use the click clip and the newcomer a hit clip, so the
        // clip name tells which player was taken. In the first row the volumes are 0.25 and 0.5
        // against 0.4 for the newcomer, so player 0 gives way.
        _manager._Sounds.AddRange([new(EAudio.Bells, _click, first), new(EAudio.Writing, _click, second), new(EAudio.Coins, _hitA, incoming)]);
        _manager.PlaySound(EAudio.Bells, true, false);
        // Makes the first sound older than the second; without a difference in age the row with
        // equal volumes would have no oldest.
        now = 0.01;
        _manager.PlaySound(EAudio.Writing, true, false);
        _manager.PlaySound(EAudio.Coins, true, false);

        var names = _manager.SfxAudioSources.Select(s => s.clip!.name).ToList();
        Assert.All(_manager.SfxAudioSources, s => Assert.True(s.isPlaying));
        // A negative value means that no player was taken and the newcomer was dropped.
        if (taken < 0) Assert.All(names, n => Assert.Equal("click", n));
        else
        {
            Assert.StartsWith(heard, names[taken]);
            Assert.Equal("click", names[1 - taken]);
        }
        Assert.DoesNotContain(_rt.Logger.Recent(), e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_full_pool_is_noted_in_the_log_at_most_once_a_minute_with_the_count_dropped()
    {
        var now = 0.0;
        _manager.Clock = () => now;
        // These two fill the pool. The runtime is never stepped in this test, so they don't end
        // however far the clock moves.
        _manager.PlaySound(EAudio.ClickOnButton, true, false);
        _manager.PlaySound(EAudio.ClickOnButton, true, false);
        for (var i = 0; i < 500; i++) { now += 0.05; _manager.PlaySound(EAudio.ClickOnButton, true, false); } // 25 s of a crowded battle
        Assert.Single(BusyNotes());
        // More than a minute after the pool first overflowed at 0.05 s, so a second note is due.
        // By then 501 sounds have met a full pool, and the note is expected to say 500.
        now = 61;
        _manager.PlaySound(EAudio.ClickOnButton, true, false);
        var notes = BusyNotes();
        Assert.Equal(2, notes.Count);
        Assert.Contains("(500 dropped since the last note)", notes[1]);
    }

    /// <summary>
    /// Returns a copy of the matching messages as they stand now, so it has to be called again
    /// after more sounds are played.
    /// </summary>
    private List<string> BusyNotes() =>
        _rt.Logger.Recent().Where(e => e.Message.Contains("effect players are busy", StringComparison.Ordinal)).Select(e => e.Message).ToList();

    [Fact]
    public void Music_and_effects_volumes_scale_their_own_channel_on_top_of_the_master_volume()
    {
        _manager.SetMusicVolume(0.5f);
        _manager.SetEffectsVolume(0.25f);
        _manager.PlaySound(EAudio.BGMBattle, false, true);
        _manager.PlaySound(EAudio.ClickOnButton, true, false);
        // Music is 0.6 x 0.5 master x 0.5 music = 0.15, and the click 1 x 0.5 master x 0.25
        // effects = 0.125; neither channel's setting touches the other.
        Assert.Equal(0.6f * 0.5f * 0.5f, _manager._BGAudioSource!.volume, 4);
        Assert.Equal(1f * 0.5f * 0.25f, _manager.SfxAudioSources.First(s => s.isPlaying).volume, 4);

        // The music follows its slider at once; an effect already playing keeps its volume.
        _manager.SetMusicVolume(1f);
        _manager.SetEffectsVolume(1f);
        Assert.Equal(0.3f, _manager._BGAudioSource.volume, 4);
        Assert.Equal(0.125f, _manager.SfxAudioSources.First(s => s.isPlaying).volume, 4);
        _manager.SetMasterVolume(1f);
        Assert.Equal(0.6f, _manager._BGAudioSource.volume, 4);
    }

    [Fact]
    public void Music_asked_for_before_it_is_rendered_starts_when_its_clip_arrives_unless_other_music_was_asked_for()
    {
        // Has no clip yet, so the request can only be remembered; the first step must leave the
        // music silent.
        var boss = new Sound { EAudio = EAudio.BGMBoss, Volume = 0.5f };
        _manager._Sounds.Add(boss);
        _manager.PlaySound(EAudio.BGMBoss, false, true);
        _rt.Step(1 / 60f);
        Assert.False(_manager._BGAudioSource!.isPlaying);
        boss.Clip = Clip("boss", 4f);
        _rt.Step(1 / 60f);
        Assert.True(_manager._BGAudioSource.isPlaying);
        Assert.Equal("boss", _manager._BGAudioSource.clip!.name);
        Assert.True(_manager._BGAudioSource.loop);

        var late = new Sound { EAudio = EAudio.BGMSkirmish, Volume = 0.5f };
        _manager._Sounds.Add(late);
        // The later request for battle music, whose clip is ready, replaces this pending one, so
        // the clip arriving afterwards must not take over.
        _manager.PlaySound(EAudio.BGMSkirmish, false, true);
        _manager.PlaySound(EAudio.BGMBattle, false, true);
        late.Clip = Clip("late", 4f);
        _rt.Step(1 / 60f);
        Assert.Equal("music", _manager._BGAudioSource.clip!.name);
    }

    /// <summary>
    /// Odd chapters in Lesname get BGMBattle and even ones BGMSkirmish; Tours has them the other
    /// way round.
    /// </summary>
    [Theory]
    [InlineData(Location.Lesname, 1, EAudio.BGMBattle)]
    [InlineData(Location.Lesname, 2, EAudio.BGMSkirmish)]
    [InlineData(Location.Lesname, 3, EAudio.BGMBattle)]
    [InlineData(Location.Tours, 1, EAudio.BGMSkirmish)]
    [InlineData(Location.Tours, 2, EAudio.BGMBattle)]
    public void The_battle_music_alternates_by_chapter_and_each_location_starts_on_another_theme(Location location, int chapter, EAudio expected) =>
        Assert.Equal(expected, AudioManager.BattleMusicFor(location, chapter));

    [Fact]
    public void The_master_volume_moves_the_music_at_once_and_leaves_playing_effects_alone()
    {
        _manager.PlaySound(EAudio.BGMBattle, false, true);
        _manager.PlaySound(EAudio.ClickOnButton, true, false);
        Assert.Equal(0.3f, _manager._BGAudioSource!.volume, 4);
        _manager.SetMasterVolume(1f);
        Assert.Equal(0.6f, _manager._BGAudioSource.volume, 4);
        Assert.True(_manager._BGAudioSource.loop);
        // Still 1 x 0.5: an effect takes the master volume when it starts and isn't rescaled
        // afterwards.
        Assert.Equal(0.5f, _manager.SfxAudioSources.First(s => s.isPlaying).volume, 4);
    }

    [Fact]
    public void A_sound_with_no_entry_is_an_error_line_and_nothing_plays()
    {
        // Bells isn't in the list the constructor builds, so the lookup finds nothing.
        _manager.PlaySound(EAudio.Bells, true, false);
        Assert.DoesNotContain(_manager.SfxAudioSources, s => s.isPlaying);
        Assert.Contains(_rt.Logger.Recent(), e => e.Level == LogLevel.Error && e.Message == "EAudio Bells couldn't be found.");
    }

    [Fact]
    public void An_effect_frees_its_player_when_its_clip_ends()
    {
        _manager.PlaySound(EAudio.ClickOnButton, true, false);
        _manager.PlaySound(EAudio.ClickOnButton, true, false);
        // 40 steps are about 0.67 s, longer than the 0.5 s click. If the players were still busy,
        // the hit at 0.8 would be quieter than both clicks and be dropped, so hearing it shows
        // that a player was freed.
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
        // Gives the new component a step to start before the button is pressed.
        _rt.Step(1 / 60f);
        button.onClick.Invoke();
        Assert.Contains(_manager.SfxAudioSources, s => s.isPlaying && s.clip!.name == "click");
        button.onClick.Invoke();
        // The second press takes the other player and leaves the first click playing.
        Assert.Equal(2, _manager.SfxAudioSources.Count(s => s.isPlaying && s.clip!.name == "click"));
    }
}
