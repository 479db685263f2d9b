using Rampart.Engine;
using Rampart.Engine.UI;

namespace Rampart.Game;

/// <summary>Presses of the display's buttons by the keyboard: only what a player's press could do.</summary>
public static class ButtonPresses
{
    /// <summary>Presses a button like a click: ignored while it is hidden or not interactable.</summary>
    public static bool PressAsPlayer(this Button? button)
    {
        if (button == null || !button || !button.isActiveAndEnabled || !button.IsInteractable()) return false;
        button.onClick.Invoke();
        return true;
    }

    /// <summary>The image a button fills (its own).</summary>
    public static Image? FillImage(this Button button) => button.targetGraphic as Image ?? button.GetComponent<Image>();
}
