using Rampart.Engine.Core;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;

namespace Rampart.Game.Presentation;

/// <summary>
/// Draws a button with the skin's pictures for its states: the raised picture at rest, the pressed one
/// while held, the grey one when it cannot be pressed, and a fourth for a button that is done (a claimed
/// reward); its caption takes the ink that reads on each. The button's tint stays white, so the pictures
/// keep their own colours.
/// </summary>
public sealed class ButtonSkin : Behaviour
{
    public Selectable? _Button;
    public Image? _Image;
    public Text? _Caption;
    public Sprite? _Normal, _Pressed, _Disabled, _Done;
    public Color _CaptionInk = Color.black, _DisabledCaptionInk = Color.black;
    /// <summary>Set when the action is spent (a reward taken): the button shows <see cref="_Done"/>.</summary>
    public bool IsDone { get; set; }

    private Sprite? _shown;

    /// <summary>The state drawn now, for the tests and the contrast checks.</summary>
    public Sprite? Shown => _shown;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (_Button == null || !_Image.IsAlive()) return;
        var disabled = !_Button.IsInteractable();
        var sprite = IsDone && _Done != null ? _Done
            : disabled ? _Disabled ?? _Normal
            : _Button.currentSelectionState == SelectionState.Pressed ? _Pressed ?? _Normal
            : _Normal;
        if (!ReferenceEquals(sprite, _shown))
        {
            _shown = sprite;
            _Image.sprite = sprite;
        }
        if (_Caption.IsAlive()) _Caption.color = disabled || IsDone ? _DisabledCaptionInk : _CaptionInk;
    }

    /// <summary>Puts the skin on <paramref name="button"/>, whose target graphic is <paramref name="image"/>.</summary>
    public static ButtonSkin On(Selectable button, Image image, Text? caption, Sprite? normal, Sprite? pressed, Sprite? disabled, Sprite? done, Color ink, Color disabledInk)
    {
        button.colors = button.colors with { normalColor = Color.white, highlightedColor = Color.white, pressedColor = Color.white, selectedColor = Color.white, disabledColor = Color.white };
        var skin = button.gameObject.AddComponent<ButtonSkin>();
        (skin._Button, skin._Image, skin._Caption) = (button, image, caption);
        (skin._Normal, skin._Pressed, skin._Disabled, skin._Done) = (normal, pressed, disabled, done);
        (skin._CaptionInk, skin._DisabledCaptionInk) = (ink, disabledInk);
        skin.Apply();
        return skin;
    }
}
