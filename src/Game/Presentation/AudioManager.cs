using Rampart.Engine.Audio;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Tweening;
using Rampart.Game.Common;
using Rampart.Game.Data;

namespace Rampart.Game.Presentation;

/// <summary>A sound of the catalogue: several entries with one name are variants, one picked at random.</summary>
public sealed class Sound
{
    public EAudio EAudio;
    public AudioClip? Clip;
    public float Volume = 0.5f;
    /// <summary>Starts rendering a clip that is made only when first asked for (long music); null once started.</summary>
    internal Action? RenderWhenAsked;

    public Sound() { }
    public Sound(EAudio eAudio, AudioClip clip, float volume = 0.5f) { EAudio = eAudio; Clip = clip; Volume = volume; }
}

/// <summary>
/// Plays every sound of the game by name: music on one background player, effects on a small pool of
/// players. A sound plays at its own volume times the master volume (the profile's) times the music
/// or the effects volume (the player's settings, <see cref="SoundSettings"/>). Lives for the whole run,
/// and is the run's <see cref="IGameAudio"/> unless the run was given another.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>, IGameAudio
{
    /// <summary>A full pool is written to the log at most this often (seconds of real time).</summary>
    public const double BusyNoteInterval = 60;
    /// <summary>Changed volumes are written to settings.json once the sliders have rested this long.</summary>
    private const double SaveDelay = 0.5;

    public List<Sound> _Sounds = new();
    public AudioSource? _BGAudioSource;
    public Transform? _SFXAudioSourcesParent;

    private float _masterVolume = 0.5f, _musicVolume = 1f, _effectsVolume = 1f;
    private readonly List<AudioSource> _sfxAudioSources = new();
    private readonly List<double> _startedAt = new();
    private bool _started;
    private Sound? _music;
    private (EAudio Audio, bool Loop)? _waitingMusic;
    private double _lastBusyNote = double.NegativeInfinity;
    private int _droppedSinceNote;
    private SoundSettings? _settings;
    private double _saveAt = double.PositiveInfinity;

    public float MasterVolume => _masterVolume;
    public float MusicVolume => _musicVolume;
    public float EffectsVolume => _effectsVolume;
    public IReadOnlyList<AudioSource> SfxAudioSources => _sfxAudioSources;

    /// <summary>Real seconds since the run began; the log note of a full pool and the settings' save count on it.</summary>
    internal Func<double> Clock = () => Time.realtimeSinceStartup;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        StandFor<IGameAudio>();
        DontDestroyOnLoad(gameObject);
    }

    void IGameAudio.PlaySFX(EAudio audio) => PlaySound(audio, true, false);
    void IGameAudio.PlaySFX(EAudio audio, float pitch) => PlaySound(audio, true, false, pitch);
    void IGameAudio.PlayMusic(EAudio audio, bool loop) => PlaySound(audio, false, loop);

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        _sfxAudioSources.Clear();
        _startedAt.Clear();
        if (_SFXAudioSourcesParent != null)
            for (var i = 0; i < _SFXAudioSourcesParent.childCount; i++)
                if (_SFXAudioSourcesParent.GetChild(i).GetComponent<AudioSource>() is { } source) { _sfxAudioSources.Add(source); _startedAt.Add(0); }
        _settings = GameServices.Find<SoundSettings>()?.Load();
        if (_settings != null) { _musicVolume = _settings.MusicVolume; _effectsVolume = _settings.EffectsVolume; }
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (IsDuplicate) return;
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SaveSettingsNow();
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (GameServices.Data is { } data) SetMasterVolume(data.MasterVolume);
    }

    protected override void Update()
    {
        if (_waitingMusic is { } waiting && IsReady(waiting.Audio))
        {
            _waitingMusic = null;
            PlaySound(waiting.Audio, false, waiting.Loop);
        }
        if (Clock() >= _saveAt) SaveSettingsNow();
    }

    /// <summary>Sets the master volume (0 to 1): the music follows at once, effects already playing keep theirs.</summary>
    public void SetMasterVolume(float value)
    {
        _masterVolume = value;
        ApplyMusicVolume();
        if (GameServices.Data is { } data) data.MasterVolume = value;
    }

    /// <summary>Sets the music volume (0 to 1, over the master volume): the music follows at once; kept in settings.json.</summary>
    public void SetMusicVolume(float value)
    {
        _musicVolume = Clamp(value);
        ApplyMusicVolume();
        SaveSoon();
    }

    /// <summary>Sets the effects volume (0 to 1, over the master volume) of the effects started from now on; kept in settings.json.</summary>
    public void SetEffectsVolume(float value)
    {
        _effectsVolume = Clamp(value);
        SaveSoon();
    }

    private static float Clamp(float value) => float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);

    private void ApplyMusicVolume()
    {
        if (_BGAudioSource?.clip is not { } clip) return;
        var entry = ReferenceEquals(_music?.Clip, clip) ? _music : GetSoundByAudioClip(clip);
        if (entry != null) _BGAudioSource.volume = entry.Volume * _masterVolume * _musicVolume;
    }

    private void SaveSoon()
    {
        if (_settings != null) _saveAt = Clock() + SaveDelay;
    }

    private void SaveSettingsNow()
    {
        if (_settings == null || double.IsPositiveInfinity(_saveAt)) return;
        _saveAt = double.PositiveInfinity;
        _settings.Save(_musicVolume, _effectsVolume);
    }

    /// <summary>
    /// Plays a sound: as an effect on a free player of the pool, or on the background player (replacing
    /// its music). A piece of music still being rendered starts as soon as it is ready, unless another is
    /// asked for first. <paramref name="pitch"/> (0.5 to 2) speeds an effect up or down.
    /// </summary>
    public void PlaySound(EAudio eAudio, bool isSFX, bool loop, float pitch = 1f)
    {
        if (!isSFX) _waitingMusic = null;
        var sound = GetSoundByEAudio(eAudio);
        if (sound == null) return;
        if (sound.Clip == null)
        {
            sound.RenderWhenAsked?.Invoke();
            if (!isSFX) _waitingMusic = (eAudio, loop);
            return;
        }
        var volume = sound.Volume * _masterVolume * (isSFX ? _effectsVolume : _musicVolume);
        var player = isSFX ? GetAvailableSFXAudioSource(volume) : _BGAudioSource;
        if (player == null) return;
        player.Stop();
        player.clip = sound.Clip;
        player.volume = volume;
        player.pitch = pitch;
        player.loop = loop;
        player.Play();
        if (!isSFX) _music = sound;
        else _startedAt[_sfxAudioSources.IndexOf(player)] = Clock();
    }

    /// <summary>Starts rendering a sound made only when first asked for, so it is ready when it is (the boss's theme of a battle with a boss).</summary>
    public void Prepare(EAudio eAudio)
    {
        foreach (var s in _Sounds) if (s.EAudio == eAudio) s.RenderWhenAsked?.Invoke();
    }

    /// <summary>Stops the music, and forgets a piece waiting to be rendered.</summary>
    public void StopMusic()
    {
        _waitingMusic = null;
        _BGAudioSource?.Stop();
    }

    /// <summary>
    /// A free effect player; when all are busy, the one playing the quietest sound (the oldest of equals)
    /// is taken over, unless the new sound is quieter still, which is then dropped. Either way the log
    /// says so at most once a minute, with the count of sounds dropped since.
    /// </summary>
    private AudioSource? GetAvailableSFXAudioSource(float volume)
    {
        AudioSource? victim = null;
        var victimIndex = -1;
        for (var i = 0; i < _sfxAudioSources.Count; i++)
        {
            var source = _sfxAudioSources[i];
            if (!source.isPlaying) return source;
            if (victim == null || source.volume < victim.volume || (source.volume == victim.volume && _startedAt[i] < _startedAt[victimIndex]))
            {
                victim = source;
                victimIndex = i;
            }
        }
        _droppedSinceNote++;
        var now = Clock();
        if (now - _lastBusyNote >= BusyNoteInterval)
        {
            Log.Info($"All {_sfxAudioSources.Count} effect players are busy: the quietest or oldest sound gives way ({_droppedSinceNote} dropped since the last note).");
            _lastBusyNote = now;
            _droppedSinceNote = 0;
        }
        return victim != null && volume >= victim.volume ? victim : null;
    }

    /// <summary>Whether a sound has at least one clip ready to play.</summary>
    public bool IsReady(EAudio eAudio) => _Sounds.Exists(s => s.EAudio == eAudio && s.Clip != null);

    private Sound? GetSoundByEAudio(EAudio eAudio)
    {
        var count = 0;
        foreach (var s in _Sounds) if (s.EAudio == eAudio) count++;
        if (count == 0) { Log.Error("EAudio " + eAudio + " couldn't be found."); return null; }
        var pick = Engine.Core.Random.Range(0, count);
        foreach (var s in _Sounds)
        {
            if (s.EAudio != eAudio) continue;
            if (pick-- == 0) return s;
        }
        return null;
    }

    private Sound? GetSoundByAudioClip(AudioClip audioClip)
    {
        foreach (var s in _Sounds) if (ReferenceEquals(s.Clip, audioClip)) return s;
        Log.Error("AudioClip " + audioClip.name + " couldn't be found.");
        return null;
    }

    /// <summary>
    /// The catalogue from the content folder "Sounds": each file named after a sound ("HitEnemy"), or a
    /// variant of it with a number ("HitEnemy2"); volumes from "Sounds/volumes.json" when it gives one
    /// (the file's own name first, then the sound's). A volume naming no sound there, or outside 0 to 1,
    /// is a warning; the latter is held to the range.
    /// </summary>
    /// <param name="inBackground">
    /// Render the sounds on a worker thread (the first start renders every recipe, which takes a
    /// moment): the entries are there at once and each gets its clip when it is ready; until then
    /// playing it does nothing.
    /// </param>
    public static List<Sound> LoadCatalogue(string folder = "Sounds", bool inBackground = false)
    {
        var pending = inBackground ? new List<(Sound sound, string path)>() : null;
        var given = Resources.Library.FindFile(folder + "/volumes", [".json"], onlyThese: true) != null
            ? Resources.LoadJson<Dictionary<string, float>>(folder + "/volumes") ?? new()
            : new Dictionary<string, float>();
        var volumes = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var (key, value) in given) volumes[key] = CheckedVolume(key, value);
        var list = new List<Sound>();
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var asset in Resources.LoadAll(folder))
        {
            var name = asset.Name;
            if (name.EndsWith(".sfx", StringComparison.Ordinal) || name.EndsWith(".music", StringComparison.Ordinal)) name = name[..name.LastIndexOf('.')];
            if (name == "volumes") continue;
            var baseName = name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
            if (!Enum.TryParse<EAudio>(baseName, ignoreCase: false, out var eAudio))
            {
                Log.Warning($"Sounds: {asset.Path} names no sound of the game; it is left out");
                continue;
            }
            named.Add(name);
            named.Add(baseName);
            var volume = volumes.TryGetValue(name, out var v) ? v : volumes.TryGetValue(baseName, out var bv) ? bv : 0.5f;
            if (pending != null)
            {
                var sound = new Sound { EAudio = eAudio, Volume = volume };
                pending.Add((sound, asset.FullPath));
                list.Add(sound);
            }
            else list.Add(new Sound(eAudio, AudioResources.Load(folder + "/" + name), volume));
        }
        if (pending is { Count: > 0 } && Runtime.Current is { } runtime)
        {
            // Taken here, on the main thread: the worker must not look up the current run's services.
            var cache = AudioResources.Cache;
            var dispatcher = runtime.Dispatcher;
            void Render(Sound sound, string path)
            {
                AudioClip clip;
                try { clip = cache.LoadFile(path); }
                catch (Exception e) { dispatcher.Post(() => Log.Error($"Couldn't render the sound {path}: {e.Message}")); return; }
                dispatcher.Post(() => sound.Clip = clip);
            }
            // The battle's later pieces (the second theme, the boss's) wait until a battle asks for them:
            // a player in the first chapter never holds them in memory.
            foreach (var (sound, path) in pending.Where(p => RenderOrder(p.sound.EAudio) == 4))
                sound.RenderWhenAsked = () => { sound.RenderWhenAsked = null; Task.Run(() => Render(sound, path)); };
            Task.Run(() =>
            {
                // The title theme is wanted soonest, then the effects; the long background pieces last,
                // the hub's before the battle's (a piece asked for before it is ready starts when it is).
                foreach (var (sound, path) in pending.Where(p => RenderOrder(p.sound.EAudio) < 4).OrderBy(p => RenderOrder(p.sound.EAudio)))
                    Render(sound, path);
            });
        }
        foreach (var key in volumes.Keys)
            if (!named.Contains(key)) Log.Warning($"Sounds: volumes.json gives a volume to '{key}', which is no sound there; it is not used");
        return list;
    }

    private static int RenderOrder(EAudio audio) => audio switch
    {
        EAudio.Trailer => 0,
        EAudio.BGMCastle => 2,
        EAudio.BGMBattle => 3,
        EAudio.BGMSkirmish or EAudio.BGMBoss => 4,
        _ => 1,
    };

    /// <summary>
    /// The battle music of a quest: the two battle themes alternate from chapter to chapter, and each
    /// location starts on a different one, so neighbouring chapters and the two locations sound apart.
    /// </summary>
    public static EAudio BattleMusicFor(Location location, int chapter) =>
        (((int)location + Math.Max(0, chapter)) & 1) == 0 ? EAudio.BGMBattle : EAudio.BGMSkirmish;

    private static float CheckedVolume(string key, float value)
    {
        if (value is >= 0f and <= 1f) return value;
        var held = float.IsNaN(value) ? 0.5f : Math.Clamp(value, 0f, 1f);
        Log.Warning($"Sounds: the volume of '{key}' in volumes.json is {value}; a volume is 0 to 1, so {held} is used");
        return held;
    }
}

/// <summary>Makes the button on the same object play a click sound (or another effect) when pressed.</summary>
public sealed class ButtonClickSFX : Behaviour
{
    public EAudio _EAudio = EAudio.ClickOnButton;

    protected override void Start()
    {
        var button = GetComponent<Rampart.Engine.UI.Button>();
        if (button == null) { Log.Error("Couldn't find the button of the click sound on " + name); return; }
        button.onClick.AddListener(() => GameServices.Find<AudioManager>()?.PlaySound(_EAudio, true, false));
    }
}

/// <summary>
/// In the hub, gold or diamonds gained (a reward, a purchase, a mission claimed) ring the coins, once a
/// frame at most. A profile loaded or switched to while the hub shows is not a gain: the first frame of a
/// new profile only takes its amounts.
/// </summary>
public sealed class RewardChime : Behaviour
{
    private DataManager? _profile, _subscribed;
    private int _gold, _diamond;
    private readonly Action<bool> _onProfileLoaded;

    public RewardChime() { _onProfileLoaded = _ => _profile = null; }

    protected override void Update()
    {
        var data = GameServices.Data;
        if (data == null) return;
        if (!ReferenceEquals(data, _subscribed))
        {
            if (_subscribed != null) _subscribed.ProfileLoaded -= _onProfileLoaded;
            data.ProfileLoaded += _onProfileLoaded;
            _subscribed = data;
        }
        var gained = ReferenceEquals(data, _profile) && (data.Gold > _gold || data.Diamond > _diamond);
        _profile = data;
        _gold = data.Gold;
        _diamond = data.Diamond;
        if (gained) GameServices.PlaySFX(EAudio.Coins);
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.ProfileLoaded -= _onProfileLoaded;
        _subscribed = null;
    }
}

/// <summary>Which volume a <see cref="VolumeSlider"/> sets.</summary>
public enum VolumeChannel { Music, Effects }

/// <summary>
/// A settings slider for the music or the effects volume: it shows the audio manager's value when it
/// starts and sets it as it moves; the label beside it shows the value as the master volume's does, in
/// the number form of the player's language (rewritten when the language changes).
/// </summary>
public sealed class VolumeSlider : Behaviour, ILocalizedLabel
{
    public VolumeChannel Channel;
    public Rampart.Engine.UI.Slider? _Slider;
    public Rampart.Engine.UI.Text? _ValueText;

    bool ILocalizedLabel.IsDestroyed => IsDestroyed;

    public void SetLocalizationText()
    {
        if (_Slider != null) ShowValue(_Slider.value);
    }

    protected override void Start()
    {
        if (_Slider == null) { Log.Error("Couldn't find the slider of the " + Channel + " volume on " + name); return; }
        var audio = GameServices.Find<AudioManager>();
        _Slider.value = audio == null ? 1f : Channel == VolumeChannel.Music ? audio.MusicVolume : audio.EffectsVolume;
        ShowValue(_Slider.value);
        _Slider.onValueChanged.AddListener(Set);
        GameServices.Localization?.AddLocalizationText(this);
    }

    protected override void OnDestroy() => GameServices.Localization?.RemoveLocalizationText(this);

    private void Set(float value)
    {
        var audio = GameServices.Find<AudioManager>();
        if (Channel == VolumeChannel.Music) audio?.SetMusicVolume(value);
        else audio?.SetEffectsVolume(value);
        ShowValue(value);
    }

    private void ShowValue(float value)
    {
        if (_ValueText == null) return;
        var text = value.ToString(LanguageExtensions.NumberCulture(GameServices.Localization?.Language));
        _ValueText.text = text.Length > 4 ? text[..4] : text;
    }
}
