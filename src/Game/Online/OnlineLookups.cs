using Rampart.Game.Common;

namespace Rampart.Game.Online;

/// <summary>The online services on <see cref="GameServices"/>, found as every service is.</summary>
public static class OnlineLookups
{
    extension(GameServices)
    {
        /// <summary>The run's analytics: one the run was given, else the online services' once their check passed.</summary>
        public static IAnalyticsService? Analytics => GameServices.Find<IAnalyticsService>();

        public static void LogEvent(string name, params AnalyticsParameter[] parameters) => GameServices.Analytics?.LogEvent(name, parameters);
    }
}
