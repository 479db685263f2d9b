using Rampart.Engine.Core;
using Rampart.Engine.Physics;
using Rampart.Engine.UI;
using Rampart.Game.Battle;

namespace Rampart.Game.Hub;

/// <summary>
/// Switches the scene's controls on and off, so the tutorial can lock everything but the control it
/// points at; and the scene's gate, open when nothing stands in front of the scene.
/// </summary>
/// <remarks>
/// Buttons whose interactable state means something (an upgrade that the gold does not cover, a save
/// with nothing to save) are locked through their picture instead: a picture that receives no presses
/// lets them fall on the page beneath, and unlocking gives the picture back its presses without
/// touching the button's own state.
/// </remarks>
public sealed class InteractableManager : Behaviour, IInteractionGate
{
    public List<Image> _CanvasImages = new();
    public List<Button> _CanvasButtons = new();
    /// <summary>The tappable objects of the scene that a step may lock.</summary>
    public List<Collider2D> _CanvasColliders = new();
    public List<Image> _FrontCanvasImages = new();
    public List<Button> _FrontCanvasButtons = new();
    public Button? _BattleButton;

    /// <summary>True when nothing stands in front of the scene; taps on the hero and the castle are ignored while it is false.</summary>
    public bool IsInteractable { get; set; }

    /// <summary>The main layer's buttons (the name the hub's builder used first).</summary>
    public List<Button> _HubControls => _CanvasButtons;

    public void SetInteractableObjectTo(bool value, bool affectCanvasColliders)
    {
        foreach (var image in _CanvasImages) if (image) image.raycastTarget = value;
        foreach (var button in _CanvasButtons) if (button) button.interactable = value;
        if (affectCanvasColliders)
            foreach (var collider in _CanvasColliders) if (collider) collider.enabled = value;
        foreach (var image in _FrontCanvasImages) if (image) image.raycastTarget = value;
        foreach (var button in _FrontCanvasButtons) if (button) button.interactable = value;
    }

    public void SetBattleButton(bool value)
    {
        if (_BattleButton.IsAlive()) _BattleButton.interactable = value;
    }

    /// <summary>Switches the listed controls that are <paramref name="target"/> or lie inside it: the control a step points at stays usable.</summary>
    internal void SetInteractableObjectsIn(Transform target, bool value)
    {
        foreach (var image in _CanvasImages) if (image && Inside(image.transform, target)) image.raycastTarget = value;
        foreach (var button in _CanvasButtons) if (button && Inside(button.transform, target)) button.interactable = value;
        foreach (var collider in _CanvasColliders) if (collider && Inside(collider.transform, target)) collider.enabled = value;
        foreach (var image in _FrontCanvasImages) if (image && Inside(image.transform, target)) image.raycastTarget = value;
        foreach (var button in _FrontCanvasButtons) if (button && Inside(button.transform, target)) button.interactable = value;
    }

    private static bool Inside(Transform t, Transform target)
    {
        for (Transform? p = t; p != null; p = p.parent) if (p == target) return true;
        return false;
    }
}
