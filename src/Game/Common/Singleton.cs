using Rampart.Engine.Animation;
using Rampart.Engine.Core;

namespace Rampart.Game.Common;

/// <summary>
/// Base of the managers: one instance per manager class, reached through <see cref="Instance"/>, which
/// is null until an object of that class has woken. A newcomer that wakes while another instance exists
/// has its object destroyed, and the existing instance stays. Every subclass calls <c>base.Awake()</c>
/// first, and returns at once when <see cref="IsDuplicate"/> is set. The instance is kept by the run
/// (the current runtime), so runs side by side each have their own.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    // The run's instance, kept among its services under this key.
    private sealed class Slot { public T? Instance; }

    // The last run asked, and its slot (one object, read whole): most calls come from the same run and skip the lookup.
    private sealed record Last(Runtime Run, Slot Slot);
    private static Last? s_last;

    private static Slot? SlotOf(Runtime? run, bool make)
    {
        if (run == null) return null;
        var last = s_last;
        if (last != null && ReferenceEquals(last.Run, run)) return last.Slot;
        var slot = run.TryGetService<Slot>();
        if (slot == null)
        {
            if (!make) return null;
            slot = new Slot();
            run.SetService(slot);
        }
        s_last = new Last(run, slot);
        return slot;
    }

    /// <summary>The instance of this run, or null when none has woken (or it was destroyed).</summary>
    public static T? Instance
    {
        get
        {
            var instance = SlotOf(Runtime.Current, make: false)?.Instance;
            return instance is null || instance.IsDestroyed ? null : instance;
        }
    }

    /// <summary>True on a newcomer that found another instance and is being destroyed.</summary>
    protected bool IsDuplicate { get; private set; }

    protected override void Awake()
    {
        var existing = Instance;
        if (existing != null && existing != this)
        {
            IsDuplicate = true;
            Destroy(gameObject);
            return;
        }
        if (SlotOf(Runtime.Current, make: true) is { } slot) slot.Instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (SlotOf(Runtime.Current, make: false) is { } slot && ReferenceEquals(slot.Instance, this)) slot.Instance = null;
    }
}
