namespace Rampart.Game.Presentation;

/// <summary>
/// Plays the game's sounds. The audio manager implements it and registers itself as the run's sound
/// player when it wakes, unless the run was given another (a test's recorder); a run without one stays silent.
/// </summary>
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
