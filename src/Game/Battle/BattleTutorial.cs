using Rampart.Engine;
using Rampart.Engine.UI;

namespace Rampart.Game;

/// <summary>
/// The tutorial overlay of the battle: step 7 shows its text over the field, and a press on it starts
/// the battle. Steps of the hub are not shown here.
/// </summary>
public sealed class BattleTutorial : Behaviour, ITutorialManager, IInteractionGate
{
    public Text? _Text;
    internal int _currentIndex = -1;
    private int _shownFrame = -1;

    public int CurrentIndex => _currentIndex;
    public bool IsInteractable { get; set; } = true;

    public void SetTutorial(int index, bool affectCanvasCollider)
    {
        _currentIndex = index;
        _shownFrame = Time.frameCount;
        gameObject.SetActive(true);
        if (_Text) _Text!.text = GameServices.Localization?.GetTutoTextByID(index) ?? "";
    }

    /// <summary>A press on the overlay: step 7 ends by starting the battle.</summary>
    public void OnPointerDown()
    {
        if (_currentIndex != 7) return;
        _currentIndex = -1;
        gameObject.SetActive(false);
        GameManager.GetGameSceneManager()?.StartBattle();
    }

    protected override void Update()
    {
        if (Time.frameCount != _shownFrame && (Input.GetMouseButtonDown(0) || Input.GetKeyDown(KeyCode.Space))) OnPointerDown();
    }
}
