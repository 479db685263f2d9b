using Rampart.Engine.Core;
using Rampart.Game.Online;
using Rampart.Game.Presentation;

namespace Rampart.Game.Common;

/// <summary>Plays the game's sounds. The audio manager implements it; a run without one stays silent.</summary>
public interface IGameAudio
{
    /// <summary>Plays a sound once as an effect.</summary>
    void PlaySFX(EAudio audio);

    /// <summary>Plays a sound once as an effect, sped up or slowed down (0.5 to 2; a step up of a scale, say).</summary>
    void PlaySFX(EAudio audio, float pitch) => PlaySFX(audio);

    /// <summary>Plays a piece on the music channel.</summary>
    void PlayMusic(EAudio audio, bool loop);

    /// <summary>Stops the music channel (the battle's music when the victory fanfare plays).</summary>
    void StopMusic() { }

    /// <summary>The master volume, 0 to 1.</summary>
    void SetMasterVolume(float value);
}

/// <summary>
/// The long-lived managers as the battle and the hub reach them: services registered on the current
/// runtime (<see cref="Runtime.SetService{T}"/>). Each lookup yields null when the run has none, so a
/// battle can be played headless with only the data manager registered.
/// </summary>
public static class GameServices
{
    /// <summary>A sound player registered on the runtime, else the audio manager.</summary>
    public static IGameAudio? Audio =>
        Runtime.Current?.TryGetService<IGameAudio>() ?? (AudioManager.Instance is { } audio ? new AudioManagerSounds(audio) : null);

    public static IAnalyticsService? Analytics =>
        Runtime.Current?.TryGetService<IAnalyticsService>() ?? FirebaseManager.Instance?.Services?.Analytics;

    public static LocalizationManager? Localization => LocalizationManager.Instance ?? Runtime.Current?.TryGetService<LocalizationManager>();

    /// <summary>The interface table's text for <paramref name="key"/> in the player's language, or the key itself when it has none.</summary>
    public static string InterfaceText(string key)
    {
        var text = Localization?.GetTextByLocalizationIDString(key);
        return string.IsNullOrEmpty(text) ? key : text;
    }

    public static void PlaySFX(EAudio audio)
    {
        var service = Runtime.Current?.TryGetService<IGameAudio>();
        if (service != null) service.PlaySFX(audio);
        else AudioManager.Instance?.PlaySound(audio, true, false);
    }

    public static void PlaySFX(EAudio audio, float pitch)
    {
        var service = Runtime.Current?.TryGetService<IGameAudio>();
        if (service != null) service.PlaySFX(audio, pitch);
        else AudioManager.Instance?.PlaySound(audio, true, false, pitch);
    }

    public static void LogEvent(string name, params AnalyticsParameter[] parameters) => Analytics?.LogEvent(name, parameters);

    /// <summary>True when the run was started with the development option.</summary>
    public static bool IsDev => Runtime.Current?.Switches.Dev ?? false;
}

internal readonly struct AudioManagerSounds(AudioManager audio) : IGameAudio
{
    public void PlaySFX(EAudio e) => audio.PlaySound(e, true, false);
    public void PlaySFX(EAudio e, float pitch) => audio.PlaySound(e, true, false, pitch);
    public void PlayMusic(EAudio e, bool loop) => audio.PlaySound(e, false, loop);
    public void StopMusic() => audio.StopMusic();
    public void SetMasterVolume(float value) => audio.SetMasterVolume(value);
}
