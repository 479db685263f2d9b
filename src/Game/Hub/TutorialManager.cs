using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Presentation;

namespace Rampart.Game.Hub;

/// <summary>One numbered step of the tutorial: where the arrow points, where its text frame sits, and which text it shows.</summary>
public sealed class TutorialStep
{
    /// <summary>A note for whoever edits the step list; nothing reads it.</summary>
    public string Description = "";
    /// <summary>The control the arrow points at; unset for the steps that point at a sheet's first row.</summary>
    public RectTransform? Target;
    public Sprite? Mask;
    /// <summary>The text frame's anchors in its parent, as fractions.</summary>
    public Vector2 MinAnchorFrameText, MaxAnchorFrameText;
    /// <summary>The number of the step's text in the tutorial table.</summary>
    public int TutoLocalizationID;
    /// <summary>A tap on the overlay goes to the next step.</summary>
    public bool NextTuto;
}

/// <summary>
/// The tutorial overlay of a scene (the hub's steps and the battle's step 7): it locks the scene's
/// controls but the one a step points at, draws a bobbing arrow at that control and a text frame with
/// the step's text, and takes the presses that move the tutorial on.
/// </summary>
public sealed class TutorialManager : Behaviour, ITutorialManager, IPointerDownHandler
{
    public List<TutorialStep> TutorialSteps = new();
    /// <summary>The arrow, with its back-and-forth motion; its pivot is its tip.</summary>
    public RectTransform? _Arrow;
    public RectTransform? _TextFrame;
    /// <summary>A ring drawn over the veil around the step's target, so the control to use stands out (optional).</summary>
    public RectTransform? _Highlight;
    public Text? _Text;
    public MainUIManager? _MainUIManager;
    public InteractableManager? _InteractableManager;
    /// <summary>The overlay's picture over the scene's controls: it takes the presses, or lets them through.</summary>
    public Image? _Overlay;
    /// <summary>The step the development key T starts.</summary>
    public int Index = 5;
    /// <summary>How far the arrow's tip stands off its target's corner: this fraction of the screen's width across and of its height up or down.</summary>
    public float ArrowDistance = 0.1f;

    internal DataManager? _dataManager;
    internal int _currentIndex = -1;
    private int _shownFrame = -1;

    /// <summary>The steps whose target must be used: presses go through the overlay to the controls underneath.</summary>
    internal static readonly int[] PressThroughSteps = [4, 5, 6, 19, 23, 24, 25];

    public int CurrentIndex => _currentIndex;

    /// <summary>True while the overlay takes every press (the step on show is not one of <see cref="PressThroughSteps"/>).</summary>
    public bool TakesPresses => _Overlay.IsAlive() && _Overlay.raycastTarget;

    protected override void Start() => _dataManager = GameServices.Data;

    /// <summary>Shows step <paramref name="index"/>. The caller activates the overlay first where the step must be seen.</summary>
    public void SetTutorial(int index, bool affectCanvasCollider)
    {
        var gate = _InteractableManager;
        gate?.SetInteractableObjectTo(false, affectCanvasCollider);
        _currentIndex = index;
        _shownFrame = Time.frameCount;
        if (_Arrow.IsAlive()) _Arrow.gameObject.SetActive(true);
        if (_TextFrame.IsAlive()) _TextFrame.gameObject.SetActive(true);
        if (index == 4) gate?.SetBattleButton(true);
        var pressThrough = Array.IndexOf(PressThroughSteps, index) >= 0;
        if (_Overlay.IsAlive()) _Overlay.raycastTarget = !pressThrough;
        var step = GetTutorialStepByIndex(index);
        var target = step.Target;
        if (!target.IsAlive())
        {
            target = index == 5 ? (_MainUIManager?.GetMainUISheet(ESheet.Quests) as QuestSheet)?.GetFirstRectTransformQuest()
                : UpgradeSheet.SheetOfFirstRowStep(index) is not ESheet.None and var sheet ? (_MainUIManager?.GetMainUISheet(sheet) as UpgradeSheet)?.FirstRow()
                : null;
        }
        // The control the step asks for stays usable while everything else is locked.
        if (pressThrough && target.IsAlive() && gate != null) gate.SetInteractableObjectsIn(target, true);
        var isCastle = index is 7 or 20 or 22;
        var isSheet = UpgradeSheet.SheetOfFirstRowStep(index) != ESheet.None;
        SetArrow(target, isCastle, isSheet);
        SetText(step.MinAnchorFrameText, step.MaxAnchorFrameText, step.TutoLocalizationID);
    }

    /// <summary>A press on the overlay (only steps that take presses get one).</summary>
    public void OnPointerDown(PointerEventData? eventData)
    {
        var step = GetTutorialStepByIndex(_currentIndex);
        if (step.NextTuto)
        {
            SetTutorial(_currentIndex + 1, true);
            return;
        }
        switch (_currentIndex)
        {
            case 7:
                var battle = GameSceneManager.Current;
                if (battle == null)
                {
                    Log.Error("Wrong scene");
                    return;
                }
                battle.StartBattle();
                gameObject.SetActive(false);
                break;
            case 17:
                Data?.AddTutoPartsPlayed(new List<int> { 8, 9, 10, 11, 12, 13, 14, 15, 16, 17 });
                ActiveInteractablesAndDisableTuto();
                break;
            case 21:
            case 26:
            {
                // The press that ends the part, made on the button the arrow points at (the castle's upgrade,
                // the battle button), also presses it: the tutorial shows the way and never stands in it.
                var pointedAt = ButtonUnder(step.Target, eventData);
                Data?.AddTutoPartsPlayed(_currentIndex == 21 ? new List<int> { 20, 21 } : new List<int> { 26 });
                ActiveInteractablesAndDisableTuto();
                if (pointedAt != null && pointedAt.interactable && pointedAt.isActiveAndEnabled) pointedAt.onClick.Invoke();
                break;
            }
        }
    }

    /// <summary>The button of <paramref name="target"/> when the press was made on it, else null.</summary>
    private static Button? ButtonUnder(RectTransform? target, PointerEventData? press)
    {
        if (press == null || !target.IsAlive() || !target.ContainsScreenPoint(press.position)) return null;
        return target.GetComponent<Button>();
    }

    public TutorialStep GetTutorialStepByIndex(int index)
    {
        if (index >= 0 && index < TutorialSteps.Count) return TutorialSteps[index];
        Log.Warning("Tutorial step index was wrong.");
        return new TutorialStep();
    }

    /// <summary>Ends the part on show: every control comes back, the overlay hides and the hub plays what comes next.</summary>
    public void ActiveInteractablesAndDisableTuto()
    {
        var gate = _InteractableManager;
        if (gate != null)
        {
            gate.SetInteractableObjectTo(true, true);
            gate.IsInteractable = true;
            gate.SetBattleButton(true);
        }
        gameObject.SetActive(false);
        CastleSceneManager.Current?.LauchTutorialAndDialogs();
    }

    /// <summary>Hides the overlay and gives every control back, without recording anything or playing what comes next.</summary>
    internal void HideAndUnlock()
    {
        var gate = _InteractableManager;
        if (gate != null)
        {
            gate.SetInteractableObjectTo(true, true);
            gate.SetBattleButton(true);
        }
        gameObject.SetActive(false);
    }

    private DataManager? Data => _dataManager ?? GameServices.Data;

    protected override void Update()
    {
        if (GameServices.IsDev && Input.GetKeyDown(KeyCode.T))
        {
            SetTutorial(Index, true);
            return;
        }
        // On the desktop, Space or Return presses the overlay as a tap would.
        if (TakesPresses && Time.frameCount != _shownFrame && (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return)))
            OnPointerDown(null);
    }

    // ---- Arrow and text -------------------------------------------------------------------------

    private readonly Vector3[] _corners = new Vector3[4];

    private void SetArrow(RectTransform? target, bool isCastle, bool isSheet)
    {
        if (!_Arrow.IsAlive()) return;
        if (!target.IsAlive())
        {
            Log.Warning("Couldn't find the target of tutorial step " + _currentIndex);
            _Arrow.gameObject.SetActive(false);
            if (_Highlight.IsAlive()) _Highlight.gameObject.SetActive(false);
            return;
        }
        target.GetComponent<WorldTarget>()?.Refresh();
        target.GetWorldCorners(_corners);
        var rt = Runtime.Current;
        var camera = Camera.main;
        float width = camera?.pixelWidth ?? rt?.ScreenWidth ?? 1920, height = camera?.pixelHeight ?? rt?.ScreenHeight ?? 1080;
        // The target's own scale, apart from the canvas's (which turns canvas units into pixels).
        var canvasScale = CanvasScale(target);
        var scale = target.lossyScale;
        var ox = width * ArrowDistance * scale.X / canvasScale;
        var oy = height * ArrowDistance * scale.Y / canvasScale;
        var (rotation, position) = ArrowPlacement(_corners, new Vector2(width, height), ox, oy, isCastle, isSheet);
        _Arrow.localEulerAngles = new Vector3(0, 0, rotation);
        _Arrow.position = position;
        PlaceHighlight(canvasScale, new Vector2(width, height));
        var motion = _Arrow.GetComponent<MoveBackAndForth>();
        if (motion != null) motion.SetArrowPosition(position, new Vector3(0, 0, rotation));
    }

    /// <summary>
    /// Where the arrow goes for a target with screen corners bottom-left, top-left, top-right,
    /// bottom-right (pixels, origin bottom left): its rotation about z in degrees and the place of its
    /// tip. The castle and sheet rows are measured from the middle of the screen, where the camera looks.
    /// </summary>
    internal static (float rotation, Vector3 position) ArrowPlacement(Vector3[] corners, Vector2 screen, float ox, float oy, bool isCastle, bool isSheet)
    {
        var middle = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0);
        Vector3 bl = corners[0] - middle, tl = corners[1] - middle, tr = corners[2] - middle, br = corners[3] - middle;
        var centre = (bl + tr) * 0.5f + middle;
        var vx = screen.X > 0 ? centre.X / screen.X : 0.5f;
        var vy = screen.Y > 0 ? centre.Y / screen.Y : 0.5f;
        (float rotation, Vector3 at) = true switch
        {
            _ when isCastle => (180f, new Vector3(br.X + ox, tr.Y * 0.5f - oy, br.Z)),
            _ when isSheet => (90f, new Vector3(ox + (tl.X - bl.X) * 0.5f, br.Y - oy, br.Z)),
            _ when vx <= 0.5f && vy > 0.5f => (150f, new Vector3(br.X + ox, br.Y - oy, br.Z)),
            _ when vx <= 0.5f => (210f, new Vector3(tr.X + ox, tr.Y + oy, tr.Z)),
            _ when vy > 0.5f => (20f, new Vector3(bl.X - ox, bl.Y - oy, bl.Z)),
            _ => (330f, new Vector3(tl.X - ox, tl.Y + oy, tl.Z)),
        };
        return (rotation, at + middle);
    }

    /// <summary>The ring around the target just measured (<see cref="_corners"/>, in pixels), a little larger than it.</summary>
    private void PlaceHighlight(float canvasScale, Vector2 screen)
    {
        if (!_Highlight.IsAlive()) return;
        var (centre, size) = RingAround(_corners[0], _corners[2], canvasScale, screen);
        _Highlight.gameObject.SetActive(size.X > 0 && size.Y > 0);
        _Highlight.position = centre;
        _Highlight.sizeDelta = size;
    }

    /// <summary>Pixels kept between the ring and the screen's edge.</summary>
    internal const float RingMargin = 6f;

    /// <summary>
    /// The ring for a target with screen corners bottom-left and top-right (pixels): its centre in pixels
    /// and its size in canvas units, a little larger than the target, and cut to the screen (less a small
    /// margin) so that a wide target along an edge, the header say, keeps its ring in view.
    /// </summary>
    internal static (Vector3 centre, Vector2 size) RingAround(Vector3 bottomLeft, Vector3 topRight, float canvasScale, Vector2 screen)
    {
        var scale = MathF.Max(canvasScale, 1e-4f);
        var target = new Vector2(topRight.X - bottomLeft.X, topRight.Y - bottomLeft.Y);
        if (target.X <= 0 || target.Y <= 0) return ((bottomLeft + topRight) * 0.5f, Vector2.Zero);
        var half = (target / scale * 1.2f + new Vector2(28, 28)) * scale * 0.5f;
        var mid = new Vector2(bottomLeft.X + topRight.X, bottomLeft.Y + topRight.Y) * 0.5f;
        float left = mid.X - half.X, right = mid.X + half.X, bottom = mid.Y - half.Y, top = mid.Y + half.Y;
        if (screen.X > 2 * RingMargin && screen.Y > 2 * RingMargin)
        {
            left = MathF.Max(left, RingMargin);
            right = MathF.Min(right, screen.X - RingMargin);
            bottom = MathF.Max(bottom, RingMargin);
            top = MathF.Min(top, screen.Y - RingMargin);
        }
        if (right <= left || top <= bottom) return (new Vector3(mid, bottomLeft.Z), Vector2.Zero);
        return (new Vector3((left + right) * 0.5f, (bottom + top) * 0.5f, bottomLeft.Z), new Vector2(right - left, top - bottom) / scale);
    }

    private static float CanvasScale(Transform t)
    {
        Canvas? root = null;
        for (Transform? p = t; p != null; p = p.parent)
            if (p.gameObject.GetComponent<Canvas>() is { } c && c) root = c;
        return root != null && root.scaleFactor > 0 ? root.scaleFactor : 1f;
    }

    private int _shownText = -1;
    private Action<InputDevice>? _onDevice;

    protected override void OnEnable()
    {
        base.OnEnable();
        // The prompt follows the device the player picks up (mouse, keyboard, gamepad).
        _onDevice = _ => { if (_shownText >= 0 && _Text.IsAlive()) _Text.text = (GameManager.Instance?.LocalizationManager ?? GameServices.Localization)?.GetTutoTextByID(_shownText) ?? _Text.text; };
        if (Runtime.Current != null) Runtime.Current.Input.DeviceChanged += _onDevice;
    }

    protected override void OnDisable()
    {
        if (Runtime.Current != null && _onDevice != null) Runtime.Current.Input.DeviceChanged -= _onDevice;
        base.OnDisable();
    }

    private void SetText(Vector2 minAnchorFrameText, Vector2 maxAnchorFrameText, int tutoLocalizationID)
    {
        var localization = GameManager.Instance?.LocalizationManager ?? GameServices.Localization;
        _shownText = tutoLocalizationID;
        if (_Text.IsAlive()) _Text.text = localization?.GetTutoTextByID(tutoLocalizationID) ?? "";
        if (!_TextFrame.IsAlive()) return;
        _TextFrame.anchorMin = minAnchorFrameText;
        _TextFrame.anchorMax = maxAnchorFrameText;
        _TextFrame.offsetMin = Vector2.Zero;
        _TextFrame.offsetMax = Vector2.Zero;
    }
}

/// <summary>
/// A rectangle of the interface laid over a box of the world (the hero's or the castle's tap zone),
/// covering its place on the screen, so the tutorial can point at it like at any control.
/// </summary>
public sealed class WorldTarget : Behaviour
{
    /// <summary>The world object the box goes with; the box is its position plus <see cref="_Offset"/>, <see cref="_Size"/> across.</summary>
    public Transform? _World;
    public Vector2 _Offset, _Size = Vector2.One;

    protected override void Start() => Refresh();

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        var camera = Camera.main;
        if (!_World.IsAlive() || camera == null || transform is not RectTransform rect) return;
        var centre = _World.position + new Vector3(_Offset, 0);
        var a = camera.WorldToScreenPoint(centre - new Vector3(_Size * 0.5f, 0));
        var b = camera.WorldToScreenPoint(centre + new Vector3(_Size * 0.5f, 0));
        var scale = 1f;
        for (Transform? p = transform; p != null; p = p.parent)
            if (p.gameObject.GetComponent<Canvas>() is { } c && c && c.scaleFactor > 0) scale = c.scaleFactor;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.sizeDelta = new Vector2(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)) / scale;
        rect.position = new Vector3(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), 0);
    }
}
