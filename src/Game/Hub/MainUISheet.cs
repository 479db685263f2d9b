using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Presentation;

namespace Rampart.Game.Hub;

/// <summary>Base of every sheet of the menu book: its sections, and the book's shared scroll view, rows, title and tabs.</summary>
public class MainUISheet : Behaviour
{
    public GameObject? _SubtitleSection, _DescriptionSection, _ImageSection;
    public RectTransform? _RowsSection;
    public Image? _FirstPageImage;

    protected DataManager? _dataManager;
    protected CastleSceneManager? _castleSceneManager;
    protected LocalizationManager? _localizationManager;
    protected MainUIManager? _mainUIManager;
    private bool _isInitialized;
    protected ScrollRect? _scrollRect;
    protected RectTransform? _rowsSelection;
    protected Text? _mainTitleLabel;
    protected List<Bookmark> _topBookmarks = new(), _leftBookmarks = new(), _rightBookmarks = new();

    public bool IsInitialized => _isInitialized;

    public virtual void Initialize()
    {
        if (_isInitialized) return;
        _isInitialized = true;
        _dataManager = GameServices.Data;
        _mainUIManager = GameServices.Find<MainUIManager>();
        _localizationManager = GameServices.Localization;
        _castleSceneManager = CastleSceneManager.Current;
        if (_mainUIManager == null)
        {
            Log.Error("Couldn't find the menu book for the sheet " + name);
            return;
        }
        _scrollRect = _mainUIManager.ScrollRect;
        _rowsSelection = _mainUIManager.RowsSelection;
        _mainTitleLabel = _mainUIManager.MainTitleLabel;
        _topBookmarks = _mainUIManager.TopBookmarks;
        _rightBookmarks = _mainUIManager.RightBookmarks;
        _leftBookmarks = _mainUIManager.LeftBookmarks;
    }

    public virtual void DisplaySheet()
    {
        if (_scrollRect.IsAlive()) _scrollRect.content = _rowsSelection;
    }

    public virtual void HideSheet()
    {
        if (_SubtitleSection.IsAlive()) _SubtitleSection.SetActive(false);
        if (_DescriptionSection.IsAlive()) _DescriptionSection.SetActive(false);
        if (_ImageSection.IsAlive()) _ImageSection.SetActive(false);
        if (_RowsSection.IsAlive()) _RowsSection.gameObject.SetActive(false);
    }

    public virtual void InstantiateRows() { }

    protected string Text(LocalizationID id) => _localizationManager?.GetTextByLocalizationID(id) ?? id.ToString();
}

/// <summary>
/// A hub label with a fixed interface text, written again when the player changes the language: the
/// text of <see cref="LocalizationID"/>, or of the interface table's <see cref="Key"/> when one is set
/// (texts that have no identifier of their own).
/// </summary>
public sealed class HubLocalizedLabel : Behaviour, ILocalizedLabel
{
    public LocalizationID LocalizationID;
    public string? Key;
    private Text? _text;
    private LocalizationManager? _localizationManager;

    bool ILocalizedLabel.IsDestroyed => IsDestroyed;

    // Start, not Awake: the builder names the text after adding the component, and a label in a closed panel starts when it is first shown.
    protected override void Start()
    {
        _text = GetComponent<Text>();
        _localizationManager = GameServices.Localization;
        _localizationManager?.AddLocalizationText(this);
        SetLocalizationText();
    }

    public void SetLocalizationText()
    {
        if (_text == null || _localizationManager == null) return;
        _text.text = string.IsNullOrEmpty(Key) ? _localizationManager.GetTextByLocalizationID(LocalizationID) : _localizationManager.GetTextByLocalizationIDString(Key);
    }
}
