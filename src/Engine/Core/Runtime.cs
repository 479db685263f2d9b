namespace Rampart.Engine;

/// <summary>Owns everything of one run. (Being filled in: scenes, time, input, physics.)</summary>
public sealed partial class Runtime
{
    private static Runtime? s_current;

    /// <summary>The runtime of this run; tests each make their own.</summary>
    public static Runtime? Current => s_current;

    public Logger Logger { get; }

    public Runtime(Logger? logger = null)
    {
        Logger = logger ?? new Logger();
        s_current = this;
    }
}
