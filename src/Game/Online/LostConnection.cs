using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.UI;

namespace Rampart.Game.Online;

/// <summary>
/// The lost-connection panel, present in every scene: it stops game time, shows a message and offers a
/// button that reloads the game from the start-up scene (which opens and checks the database again).
/// It also carries a notice along the top of the screen that leaves the game running: a save that
/// could not be written, a damaged profile kept aside, with one button for what can be done.
/// </summary>
public sealed class LostConnection : Behaviour
{
    public GameObject? _Background;
    public Text? _ErrorText;

    public GameObject? _Notice;
    public Text? _NoticeText;
    public Button? _NoticeAction;
    public Text? _NoticeActionLabel;

    private Action? _noticeAction;

    /// <summary>Stops game time, shows the panel and writes <paramref name="text"/> into it.</summary>
    public void DisplayErrorText(string text)
    {
        Time.timeScale = 0f;
        _Background?.SetActive(true);
        if (_ErrorText != null) _ErrorText.text = text;
    }

    public bool IsShown => _Background != null && _Background.activeSelf;

    /// <summary>The panel's button: loads the start-up scene again.</summary>
    public void ReloadGame() => SceneManager.LoadScene(FirebaseManager.IntroSceneName);

    /// <summary>Shows the notice (game time goes on); <paramref name="action"/> with its caption is the notice's button, none without.</summary>
    public void ShowNotice(string text, string? actionCaption = null, Action? action = null)
    {
        _noticeAction = action;
        if (_NoticeText != null) _NoticeText.text = text;
        if (_NoticeAction != null) _NoticeAction.gameObject.SetActive(action != null);
        if (_NoticeActionLabel != null) _NoticeActionLabel.text = actionCaption ?? "";
        _Notice?.SetActive(true);
    }

    public void HideNotice()
    {
        _noticeAction = null;
        _Notice?.SetActive(false);
    }

    /// <summary>The notice's close button: the player has read it; it is not shown again.</summary>
    public void CloseNotice()
    {
        HideNotice();
        NoticeClosed?.Invoke();
    }

    /// <summary>Raised when the player closes the notice or presses its button.</summary>
    public event Action? NoticeClosed;

    public bool IsNoticeShown => _Notice != null && _Notice.activeSelf;

    public string NoticeText => _NoticeText?.text ?? "";

    /// <summary>The notice's button: runs its action once (the notice closes first, so a second press does nothing).</summary>
    public void RunNoticeAction()
    {
        var action = _noticeAction;
        HideNotice();
        NoticeClosed?.Invoke();
        action?.Invoke();
    }
}
