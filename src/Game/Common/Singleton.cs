using Rampart.Engine;

namespace Rampart.Game;

/// <summary>
/// Base of the managers: one instance per manager class, reached through <see cref="Instance"/>, which
/// is null until an object of that class has woken. A newcomer that wakes while another instance exists
/// has its object destroyed, and the existing instance stays. Every subclass calls <c>base.Awake()</c>
/// first, and returns at once when <see cref="IsDuplicate"/> is set.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static T? s_instance;
    private static Runtime? s_owner;

    /// <summary>The instance of this run, or null when none has woken (or it was destroyed).</summary>
    public static T? Instance
    {
        get
        {
            if (s_instance is null || s_owner != Runtime.Current || s_instance.IsDestroyed) return null;
            return s_instance;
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
        s_instance = (T)this;
        s_owner = Runtime.Current;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) { s_instance = null; s_owner = null; }
    }
}
