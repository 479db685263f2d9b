using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.UI;
using Rampart.Game.Common;
using Rampart.Game.Data;

namespace Rampart.Game.Presentation;

/// <summary>
/// The localization manager in the scenes: created in the start-up scene and kept for the whole run;
/// labels of later scenes register with it and are dropped when their scene goes. It is the run's
/// <see cref="IInterfaceTexts"/> and <see cref="IProfileTexts"/> for the folders below the presentation.
/// </summary>
public partial class LocalizationManager : Singleton<LocalizationManager>, IInterfaceTexts
{
    private bool _started;

    /// <summary>The settings label that shows the current language's name, when the scene has one.</summary>
    public Text? LanguageLabel
    {
        get => _languageLabel;
        set
        {
            _languageLabel = value;
            LanguageText = value == null ? null : name => { if (_languageLabel.IsAlive()) _languageLabel.text = name; };
            if (value != null && _started) SetLanguageText();
        }
    }
    private Text? _languageLabel;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        StandFor<IInterfaceTexts>();
        StandFor<IProfileTexts>();
        DontDestroyOnLoad(gameObject);
        ContentRoot = Resources.Library.Root.FullPath;
        DataManagerSource ??= () => GameServices.Data;
    }

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        StartLocalization();
    }

    string IInterfaceTexts.Text(string key) => GetTextByLocalizationIDString(key);
}

/// <summary>Gives a label a fixed interface text, rewritten when the language changes.</summary>
public sealed class LocalizationText : Behaviour, ILocalizedLabel
{
    public LocalizationID LocalizationID;

    private LocalizationManager? _localizationManager;
    private Text? _text;

    protected override void Start()
    {
        _localizationManager = GameServices.Localization;
        _text = GetComponent<Text>();
        if (_localizationManager == null) { Log.Error("Couldn't find the localization manager for " + name); return; }
        _localizationManager.AddLocalizationText(this);
        SetLocalizationText();
    }

    public void SetLocalizationText()
    {
        if (_text == null || _localizationManager == null) return;
        _text.text = _localizationManager.GetTextByLocalizationID(LocalizationID);
    }
}
