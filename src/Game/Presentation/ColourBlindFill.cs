using Rampart.Engine.Core;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Game.Common;

namespace Rampart.Game.Presentation;

/// <summary>
/// A battle bar's fill in its usual colours, or, with the colour-blind-safe setting, in colours that stay
/// apart for every kind of colour vision (UI/Bars/Safe: the castle bluish green, enemies orange, bosses
/// reddish purple, magic sky blue, experience blue, progression yellow). Follows the setting at once.
/// </summary>
public sealed class ColourBlindFill : Behaviour
{
    public Image? _Image;
    public Sprite? _Usual, _Safe;

    /// <summary>Gives a fill image its safe twin (UI/Bars/Safe/Fill_<paramref name="kind"/>).</summary>
    public static ColourBlindFill Attach(Image image, string kind)
    {
        var fill = image.gameObject.AddComponent<ColourBlindFill>();
        fill._Image = image;
        fill._Usual = image.sprite;
        fill._Safe = UIBuild.Picture("UI/Bars/Safe/Fill_" + kind);
        fill.Show();
        return fill;
    }

    protected override void OnEnable() => Show();

    // One comparison a frame: the setting may change on the settings page at any time.
    protected override void LateUpdate() => Show();

    private void Show()
    {
        if (!_Image.IsAlive()) return;
        var sprite = GameSettings.Current.ColourBlindSafe && _Safe != null ? _Safe : _Usual;
        if (_Image.sprite != sprite) _Image.sprite = sprite;
    }
}
