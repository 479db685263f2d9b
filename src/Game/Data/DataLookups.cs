using Rampart.Game.Common;

namespace Rampart.Game.Data;

/// <summary>The data manager on <see cref="GameServices"/>, found as every service is: among the run's services.</summary>
public static class DataLookups
{
    extension(GameServices)
    {
        /// <summary>
        /// The run's data manager: the one that woke in the start-up scene, or the one a headless tool or a
        /// test registered. Null when the run has none, or it was destroyed.
        /// </summary>
        public static DataManager? Data => GameServices.Find<DataManager>();
    }
}
