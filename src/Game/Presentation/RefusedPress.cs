using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.UI;
using Rampart.Game.Common;

namespace Rampart.Game.Presentation;

/// <summary>
/// Where a screen says why a press was refused: the hub's warning box stands for it while the hub is up.
/// </summary>
public interface IWarningBox
{
    void DisplayWarningMessage(string text);
}

/// <summary>
/// Says why a control cannot be used: a press on its button while the button is shown but not
/// interactable (and so drawn in its disabled colour) puts the reason in the hub's warning box, or, in a
/// scene without one (a battle's outcome panel), in the notice at the foot of the screen. A reason of
/// null (the button is shut for another cause, a tutorial step or a panel in front) says nothing.
/// The button's state is read when the press goes down: a press that buys the last upgrade the gold
/// pays for shuts the button before its click reaches here, and that press was not refused.
/// </summary>
public sealed class RefusedPress : Behaviour, IPointerDownHandler, IPointerClickHandler
{
    /// <summary>Why the control refuses now, in the player's language; null when it is not refused for a reason to tell.</summary>
    public Func<string?>? Reason;
    private Button? _button;
    private bool _shutWhenPressed;

    /// <summary>Puts the component on the button's object; the same button gets one only.</summary>
    public static RefusedPress On(Button button, Func<string?> reason)
    {
        var refused = button.GetComponent<RefusedPress>() ?? button.gameObject.AddComponent<RefusedPress>();
        refused.Reason = reason;
        return refused;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _button ??= GetComponent<Button>();
        _shutWhenPressed = eventData.button == PointerButton.Left && _button != null && _button.enabled && !_button.interactable;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        var shutWhenPressed = _shutWhenPressed;
        _shutWhenPressed = false;
        _button ??= GetComponent<Button>();
        if (!shutWhenPressed || _button == null || !_button.enabled || _button.interactable) return;
        var reason = Reason?.Invoke();
        if (string.IsNullOrEmpty(reason)) return;
        Log.Info("A press was refused: " + reason);
        if (GameServices.Find<IWarningBox>() is { } box) box.DisplayWarningMessage(reason);
        else ScreenNotice.Show(reason);
    }

    /// <summary>The interface text of a key in the player's language (the key itself when the table has none).</summary>
    public static string Text(string key)
    {
        var text = GameServices.Localization?.GetTextByLocalizationIDString(key);
        return string.IsNullOrEmpty(text) ? key : text;
    }

    public const string NotEnoughGold = "NotEnoughGold";
    public const string NotEnoughDiamonds = "NotEnoughDiamonds";
    public const string NotEnoughEnergy = nameof(LocalizationID.NotEnoughEnergy);
    public const string NoVideoLeft = "AdsLimitReached";
}
