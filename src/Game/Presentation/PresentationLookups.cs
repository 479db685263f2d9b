using Rampart.Game.Common;

namespace Rampart.Game.Presentation;

/// <summary>The presentation's services on <see cref="GameServices"/>: the sound player and the texts, found as every service is.</summary>
public static class PresentationLookups
{
    extension(GameServices)
    {
        /// <summary>The run's sound player (the audio manager, or what the run was given instead).</summary>
        public static IGameAudio? Audio => GameServices.Find<IGameAudio>();

        public static LocalizationManager? Localization => GameServices.Find<LocalizationManager>();

        /// <summary>The interface table's text for <paramref name="key"/> in the player's language, or the key itself when it has none.</summary>
        public static string InterfaceText(string key)
        {
            var text = GameServices.Localization?.GetTextByLocalizationIDString(key);
            return string.IsNullOrEmpty(text) ? key : text;
        }

        public static void PlaySFX(EAudio audio) => GameServices.Audio?.PlaySFX(audio);

        public static void PlaySFX(EAudio audio, float pitch) => GameServices.Audio?.PlaySFX(audio, pitch);
    }
}
