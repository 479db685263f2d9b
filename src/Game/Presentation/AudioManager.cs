using Rampart.Engine;

namespace Rampart.Game;

/// <summary>A sound of the catalogue: several entries with one name are variants, one picked at random.</summary>
public sealed class Sound
{
    public EAudio EAudio;
    public AudioClip? Clip;
    public float Volume = 0.5f;

    public Sound() { }
    public Sound(EAudio eAudio, AudioClip clip, float volume = 0.5f) { EAudio = eAudio; Clip = clip; Volume = volume; }
}

/// <summary>
/// Plays every sound of the game by name: music on one background player, effects on a small pool of
/// players, each at the sound's own volume times the master volume. Lives for the whole run.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public List<Sound> _Sounds = new();
    public AudioSource? _BGAudioSource;
    public Transform? _SFXAudioSourcesParent;

    private float _masterVolume = 0.5f;
    private readonly List<AudioSource> _sfxAudioSources = new();
    private bool _started;

    public float MasterVolume => _masterVolume;
    public IReadOnlyList<AudioSource> SfxAudioSources => _sfxAudioSources;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        _sfxAudioSources.Clear();
        if (_SFXAudioSourcesParent != null)
            for (var i = 0; i < _SFXAudioSourcesParent.childCount; i++)
                if (_SFXAudioSourcesParent.GetChild(i).GetComponent<AudioSource>() is { } source) _sfxAudioSources.Add(source);
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (IsDuplicate) return;
        SceneManager.sceneLoaded -= OnSceneLoaded;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (DataManager.Instance is { } data) SetMasterVolume(data.MasterVolume);
    }

    /// <summary>Sets the master volume (0 to 1): the music follows at once, effects already playing keep theirs.</summary>
    public void SetMasterVolume(float value)
    {
        _masterVolume = value;
        if (_BGAudioSource?.clip is { } clip)
        {
            var entry = GetSoundByAudioClip(clip);
            if (entry != null) _BGAudioSource.volume = entry.Volume * value;
        }
        if (DataManager.Instance is { } data) data.MasterVolume = value;
    }

    /// <summary>Plays a sound: on a free effect player, or on the background player (replacing its music).</summary>
    public void PlaySound(EAudio eAudio, bool isSFX, bool loop)
    {
        var player = isSFX ? GetAvailableSFXAudioSource() : _BGAudioSource;
        if (player == null) return;
        var sound = GetSoundByEAudio(eAudio);
        if (sound?.Clip == null) return;
        player.Stop();
        player.clip = sound.Clip;
        player.volume = sound.Volume * _masterVolume;
        player.loop = loop;
        player.Play();
    }

    private AudioSource? GetAvailableSFXAudioSource()
    {
        foreach (var source in _sfxAudioSources)
            if (!source.isPlaying) return source;
        Log.Error("Couldn't find any available SFX Audio Source.");
        return null;
    }

    /// <summary>Whether a sound has at least one clip ready to play.</summary>
    public bool IsReady(EAudio eAudio) => _Sounds.Exists(s => s.EAudio == eAudio && s.Clip != null);

    private Sound? GetSoundByEAudio(EAudio eAudio)
    {
        var count = 0;
        foreach (var s in _Sounds) if (s.EAudio == eAudio) count++;
        if (count == 0) { Log.Error("EAudio " + eAudio + " couldn't be found."); return null; }
        var pick = Engine.Random.Range(0, count);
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
            Task.Run(() =>
            {
                // Music first: the title theme is wanted soonest.
                foreach (var (sound, path) in pending.OrderBy(p => p.path.EndsWith(".music.json", StringComparison.Ordinal) ? 0 : 1))
                {
                    AudioClip clip;
                    try { clip = cache.LoadFile(path); }
                    catch (Exception e) { dispatcher.Post(() => Log.Error($"Couldn't render the sound {path}: {e.Message}")); continue; }
                    dispatcher.Post(() => sound.Clip = clip);
                }
            });
        }
        foreach (var key in volumes.Keys)
            if (!named.Contains(key)) Log.Warning($"Sounds: volumes.json gives a volume to '{key}', which is no sound there; it is not used");
        return list;
    }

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
        button.onClick.AddListener(() => AudioManager.Instance?.PlaySound(_EAudio, true, false));
    }
}
