using Rampart.Engine;
using Rampart.Engine.UI;

namespace Rampart.Game;

/// <summary>
/// The lost-connection panel, present in every scene: it stops game time, shows a message and offers a
/// button that reloads the game from the start-up scene.
/// </summary>
public sealed class LostConnection : Behaviour
{
    public GameObject? _Background;
    public Text? _ErrorText;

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
}
