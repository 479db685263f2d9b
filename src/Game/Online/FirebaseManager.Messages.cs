using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Game.Common;

namespace Rampart.Game.Online;

// What the start-up tells the player: the lost-connection panel, and its texts in the player's language.
public sealed partial class FirebaseManager
{
    /// <summary>Shows the lost-connection panel with <paramref name="text"/> and stops game time.</summary>
    public void DisplayErrorMessage(string text)
    {
        _firebaseReadyToUse = false;
        if (_lostConnection == null) SetLostConnectionPanel();
        if (_lostConnection != null) _lostConnection.DisplayErrorText(text);
        else
        {
            Log.Error("Couldn't find the lost-connection panel to show: " + text);
            Time.timeScale = 0f;
        }
    }

    private void SetLostConnectionPanel()
    {
        var panel = FindObjectOfType<LostConnection>(includeInactive: true);
        if (panel == _lostConnection) return;
        _lostConnection = panel;
        if (panel != null) panel.NoticeClosed += () => _notice = null;
    }

    // The interface table's texts, once the localization manager woke.
    private static IInterfaceTexts? Texts => GameServices.Find<IInterfaceTexts>();

    // The lost-connection panel's text in the player's language.
    internal string VerifyConnectionText() => Texts?.Text(VerifyConnectionKey) ?? "Check your connection.";

    /// <summary>The interface table's key of the lost-connection panel's text.</summary>
    public const string VerifyConnectionKey = "VerifyConnection";

    /// <summary>The interface table's keys of the storage messages and the restore notice.</summary>
    public static readonly string[] TextKeys =
    [
        "StorageDiskFull", "StorageNotWritable", "StorageFailed", "StorageTooNew", "StorageRetrying", "StorageRetryNow",
        "ProfileKeptAside", "OfferRestore", "RestoreBackup", "NoGoodBackup",
    ];

    /// <summary>The text of <paramref name="key"/> in the player's language; <paramref name="english"/> when the tables have none.</summary>
    private static string Tr(string key, string english)
    {
        var text = Texts?.Text(key);
        return string.IsNullOrEmpty(text) ? english : text;
    }

    /// <summary>What the player reads about a failed check: a local disk or folder named as such, never as the internet.</summary>
    public string ProblemText(DependencyCheck check)
    {
        var folder = check.Folder ?? "";
        return check.Status switch
        {
            DependencyStatus.UnavailableDiskFull => Tr("StorageDiskFull", "The disk is full: your progress can't be saved in ##.").Replace("##", folder),
            DependencyStatus.UnavailableNotWritable => Tr("StorageNotWritable", "The folder ## can't be written: your progress can't be saved there.").Replace("##", folder),
            DependencyStatus.UnavailableStorage when check.Folder != null => Tr("StorageFailed", "The game's save file in ## can't be used. Nothing saved was erased.").Replace("##", folder),
            DependencyStatus.UnavailableUpdateRequired => Tr("StorageTooNew", "Your progress was saved by a newer version of the game: update the game. Nothing was changed."),
            _ => VerifyConnectionText(),
        };
    }
}
