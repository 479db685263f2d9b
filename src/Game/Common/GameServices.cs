using Rampart.Engine.Core;

namespace Rampart.Game.Common;

/// <summary>
/// The one way to find a long-lived manager or service: by its type, among the services of the current
/// run (<see cref="Runtime.SetService{T}"/>). The managers register themselves when they wake
/// (<see cref="Singleton{T}"/>), the host and the tests register the rest. A lookup yields null when
/// the run has none, so a battle can be played headless with only the data manager registered. The
/// typed shortcuts (<c>GameServices.Audio</c>, <c>GameServices.Localization</c>, ...) are added to this
/// class by the folder of the type they return, and are the same lookup.
/// </summary>
public static class GameServices
{
    /// <summary>The current run's service of type <typeparamref name="T"/>; null without a run, without one registered, or when it was destroyed.</summary>
    public static T? Find<T>() where T : class
    {
        var service = Runtime.Current?.TryGetService<T>();
        return service is EngineObject { IsDestroyed: true } ? null : service;
    }

    /// <summary>True when the run was started with the development option.</summary>
    public static bool IsDev => Runtime.Current?.Switches.Dev ?? false;
}
