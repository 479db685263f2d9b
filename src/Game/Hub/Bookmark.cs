/*
 * Slides a book tab along one axis between its rest place and a place shifted by _Offset, and
 * fills in its colour, icons and number. Initialize has to run first, since it finds the button,
 * records the rest position and picks the axis that OnPressed and Deselect rely on. A press runs
 * OnPressed, which moves this tab and has the MainUIManager deselect tabs of the same side, and
 * then the action given to AddListener.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Rampart.Engine.Tweening;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Presentation;

namespace Rampart.Game.Hub;

/// <summary>
/// One tab of the menu book: pressing it slides it out from the book's edge, slides the other tabs of
/// that edge back in, clicks, then runs the action its owner attached.
/// </summary>
public sealed class Bookmark : Behaviour
{
    public FourSides BookmarkSide;
    public float _Offset;
    public GameObject? _GroupBookmark;
    public Image? _Image;
    public Text? _Number;
    public List<Image> _Icons = new();

    private bool _moveOnX;
    private float _slideDuration = 0.5f;
    private Button? _button;
    /// <summary>
    /// Taken once in Initialize. Slide targets are worked out from it and not from where the tab is
    /// now, so repeated presses do not add up.
    /// </summary>
    private Vector3 _initialLocalPosition;
    private MainUIManager? _mainUIManager;
    private Action? _action;

    internal Vector3 InitialLocalPosition => _initialLocalPosition;
    internal Button? Button => _button;

    public void Initialize(MainUIManager mainUIManager)
    {
        _button = GetComponent<Button>();
        _moveOnX = BookmarkSide is FourSides.Left or FourSides.Right;
        if (_GroupBookmark.IsAlive()) _initialLocalPosition = _GroupBookmark.transform.localPosition;
        _mainUIManager = mainUIManager;
        _slideDuration = mainUIManager.UIConfig?.BookmarkSlideDuration ?? 0.5f;
        if (_button.IsAlive()) _button.onClick.AddListener(OnPressed);
    }

    public void SetIcon(int indexIcon, Sprite? sprite)
    {
        if (indexIcon < 0 || indexIcon >= _Icons.Count)
        {
            Log.Warning("Couldn't find the icon slot " + indexIcon + " of the bookmark " + name);
            return;
        }
        // A null sprite hides the slot instead of leaving an empty image on the tab.
        _Icons[indexIcon].gameObject.SetActive(sprite != null);
        _Icons[indexIcon].sprite = sprite;
    }

    public void SetColor(Color32 color)
    {
        if (_Image.IsAlive()) _Image.color = color;
    }

    /// <summary>Replaces the attached action; a press still slides the tab first.</summary>
    public void AddListener(Action action)
    {
        _action = action;
        if (!_button.IsAlive()) return;
        // This takes OnPressed off as well, so it has to be added again, ahead of the action.
        _button.onClick.RemoveAllListeners();
        _button.onClick.AddListener(OnPressed);
        _button.onClick.AddListener(action);
    }

    internal Action? Action => _action;

    public void OnPressed()
    {
        // With a rest coordinate of 100 and an _Offset of 30 the target is 130 however often the
        // tab is pressed, and Deselect brings it back to 100.
        Slide(RestCoordinate + _Offset);
        GameServices.PlaySFX(EAudio.FlipPage);
        _mainUIManager?.DeselectBookmarks(BookmarkSide, this);
    }

    public void Deselect() => Slide(RestCoordinate);

    private float RestCoordinate => _moveOnX ? _initialLocalPosition.X : _initialLocalPosition.Y;

    private void Slide(float target)
    {
        // Ends the slide still under way, which SetTarget ties to this gameObject, so that a press
        // and a Deselect in quick succession do not pull the tab both ways.
        Tween.Kill(gameObject);
        if (!_GroupBookmark.IsAlive()) return;
        var t = _GroupBookmark.transform;
        if (_moveOnX)
            Tween.To(() => t.localPosition.X, x => t.localPosition = new Vector3(x, t.localPosition.Y, t.localPosition.Z), target, _slideDuration).SetTarget(gameObject);
        else
            Tween.To(() => t.localPosition.Y, y => t.localPosition = new Vector3(t.localPosition.X, y, t.localPosition.Z), target, _slideDuration).SetTarget(gameObject);
    }

    public void ActivateBookmark(BookmarkDisplayInfos sheetBookmark)
    {
        // Hiding the slots first clears what an earlier sheet left: with four slots and two icons,
        // the last two stay hidden.
        foreach (var icon in _Icons) icon.gameObject.SetActive(false);
        if (_Number.IsAlive()) _Number.gameObject.SetActive(false);
        SetColor(sheetBookmark.Color);
        for (var k = 0; k < sheetBookmark.Icons.Count; k++) SetIcon(k, sheetBookmark.Icons[k]);
        gameObject.SetActive(true);
    }

    /// <summary>
    /// ActivateBookmark hides the number, so this has to be called after it for the number to show.
    /// </summary>
    public void SetNumberBookmark(int number)
    {
        if (!_Number.IsAlive()) return;
        _Number.gameObject.SetActive(true);
        _Number.text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
