using Rampart.Engine.Core;

namespace Rampart.Game.Common;

/// <summary>
/// Base of the managers: one instance per manager class and run. An instance that wakes registers
/// itself among the run's services under its class, where <see cref="GameServices.Find{T}"/> finds it
/// (and so does <see cref="Instance"/>, the same lookup); it is taken off when destroyed. A newcomer that
/// wakes while another woken instance exists has its object destroyed, and the existing instance stays.
/// An instance a test or a tool registered without waking it gives way to one that wakes. Every subclass
/// calls <c>base.Awake()</c> first, and returns at once when <see cref="IsDuplicate"/> is set.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    /// <summary>The run's instance: <see cref="GameServices.Find{T}"/> of this class.</summary>
    public static T? Instance => GameServices.Find<T>();

    /// <summary>True on a newcomer that found another instance and is being destroyed.</summary>
    protected bool IsDuplicate { get; private set; }

    // Woke and registered itself (one registered by hand, never woken, gives way to a woken newcomer).
    private bool _registered;
    // The interfaces it also stands for in this run.
    private List<Type>? _standsFor;

    /// <summary>
    /// Registers this instance also as the run's <typeparamref name="TService"/> (an interface a lower
    /// folder knows it by), unless the run was given one; taken off with the instance. Call it in Awake,
    /// after <c>base.Awake()</c>.
    /// </summary>
    protected void StandFor<TService>() where TService : class
    {
        if (this is not TService self) throw new InvalidOperationException($"{GetType().Name} is no {typeof(TService).Name}.");
        if (!_registered || Runtime.Current is not { } run || run.TryGetService<TService>() != null) return;
        run.SetService(self);
        (_standsFor ??= new()).Add(typeof(TService));
    }

    protected override void Awake()
    {
        var run = Runtime.Current;
        if (run == null) return;
        if (run.TryGetService<T>() is { _registered: true, IsDestroyed: false } existing && existing != this)
        {
            IsDuplicate = true;
            Destroy(gameObject);
            return;
        }
        run.SetService((T)this);
        _registered = true;
    }

    protected override void OnDestroy()
    {
        if (!_registered) return;
        _registered = false;
        if (Runtime.Current is not { } run) return;
        if (ReferenceEquals(run.TryGetService<T>(), this)) run.Services.Remove(typeof(T));
        foreach (var type in _standsFor ?? [])
            if (run.Services.TryGetValue(type, out var service) && ReferenceEquals(service, this)) run.Services.Remove(type);
        _standsFor = null;
    }
}
