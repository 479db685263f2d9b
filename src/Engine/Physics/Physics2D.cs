namespace Rampart.Engine;

/// <summary>2D physics of one runtime: trigger colliders, contacts, queries.</summary>
public sealed partial class Physics2D
{
    private readonly Runtime _runtime;

    internal Physics2D(Runtime runtime) { _runtime = runtime; }

    internal void OnComponentAdded(Component c) { }
    internal void OnComponentDestroyed(Component c) { }
    internal void OnActiveChanged(GameObject go) { }
}
