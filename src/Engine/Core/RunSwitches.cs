namespace Rampart.Engine.Core;

/// <summary>The switches a run was started with, as the command line gave them, for engine and game code to read.</summary>
public sealed class RunSwitches
{
    /// <summary>Development inputs (shortcuts for testing) are on.</summary>
    public bool Dev { get; set; }

    /// <summary>A font file or folder to draw the interface with instead of the bundled typeface; null for the bundled one.</summary>
    public string? FontPath { get; set; }
}
