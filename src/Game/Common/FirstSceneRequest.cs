namespace Rampart.Game.Common;

/// <summary>
/// Where the command line asked the run to go once the first profile is loaded: a quest's battle or the
/// training room instead of the hub. Each request is taken once, so later loads (a log-in, a reload)
/// go to the hub.
/// </summary>
public sealed class FirstSceneRequest(string? quest, bool training)
{
    private string? _quest = quest;
    private bool _training = training;

    /// <summary>True once, when the training room was asked for.</summary>
    public bool TakeTraining()
    {
        var asked = _training;
        _training = false;
        return asked;
    }

    /// <summary>The quest asked for, once; null after that or when none was.</summary>
    public string? TakeQuest()
    {
        var asked = _quest;
        _quest = null;
        return asked;
    }
}
