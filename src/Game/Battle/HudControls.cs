using Rampart.Engine;

namespace Rampart.Game;

/// <summary>
/// A text of the battle's display (level, gold, outcome, labels of bars). It holds what the label shows;
/// the interface layer draws it. Setting the same text again changes nothing.
/// </summary>
public sealed class HudLabel : Behaviour
{
    public string text = "";
    public Color color = Color.white;
    public bool italic;
}

/// <summary>An image of the display that can be filled from 0 to 1 (bars, spell buttons).</summary>
public sealed class HudImage : Behaviour
{
    public float fillAmount = 1f;
    public Sprite? sprite;
    public Color color = Color.white;
}

/// <summary>
/// A pressable control of the display. Presses only reach <see cref="onClick"/> while it is interactable
/// and active, as a player's press would.
/// </summary>
public sealed class HudButton : Behaviour
{
    public bool interactable = true;
    public HudImage? image;
    public event Action? onClick;

    /// <summary>A press by the player: ignored while the button is hidden or not interactable.</summary>
    public bool Press()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        onClick?.Invoke();
        return true;
    }

    public void RemoveAllListeners() => onClick = null;
}
