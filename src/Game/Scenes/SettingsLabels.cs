using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Presentation;

namespace Rampart.Game.Scenes;

/// <summary>Keeps the settings panel's values (the language's name, the typing speed, the volume's number) in the current language.</summary>
public sealed class SettingsLabels : Behaviour, ILocalizedLabel
{
    public Text? _Language;
    private bool _registered;

    bool ILocalizedLabel.IsDestroyed => IsDestroyed;

    protected override void OnEnable()
    {
        var loc = GameServices.Localization;
        if (loc != null && !_registered)
        {
            loc.AddLocalizationText(this);
            _registered = true;
        }
        SetLocalizationText();
    }

    /// <summary>The panel's values follow the language at once: the language's name, the typing speed, the volume's number.</summary>
    public void SetLocalizationText()
    {
        var loc = GameServices.Localization;
        if (_Language.IsAlive() && loc != null) _Language.text = loc.GetTextByLocalizationIDString(loc.Language.ToString());
        GameServices.Find<DialogManager>()?.SetTypingSpeedText();
        GameManager.Instance?.WriteMasterVolumeText();
    }
}
