using System.Collections;
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;

namespace Rampart.Game.Presentation;

/// <summary>A full-screen black panel whose alpha is faded for scene and dialogue transitions.</summary>
public sealed class BlackScreen : Behaviour
{
    public Image? _Image;
    private Coroutine? _fade;

    private Image? Image => _Image ??= GetComponent<Image>();

    public float Alpha => Image?.color.a ?? 0f;

    /// <summary>Shows the panel and fades it to black; it stays shown.</summary>
    public void FadeInBlackScreen(float fadeDuration) => Run(Fade(Alpha, 1f, fadeDuration, hideAtEnd: false));

    /// <summary>Black at once, then fades out and hides the panel.</summary>
    public void FadeOutBlackScreen(float fadeDuration) => Run(Fade(1f, 0f, fadeDuration, hideAtEnd: true));

    /// <summary>Fades to black, runs <paramref name="whileBlack"/> if given (a new background, say), then fades out and hides.</summary>
    public void FadeBlackScreen(float fadeInDuration, float fadeOutDuration, Action? whileBlack = null) =>
        Run(FadeInAndOut(fadeInDuration, fadeOutDuration, whileBlack));

    private void Run(IEnumerator routine)
    {
        gameObject.SetActive(true);
        if (_fade != null) StopCoroutine(_fade);
        _fade = StartCoroutine(routine);
    }

    private IEnumerator FadeInAndOut(float fadeIn, float fadeOut, Action? whileBlack)
    {
        yield return Fade(Alpha, 1f, fadeIn, hideAtEnd: false);
        whileBlack?.Invoke();
        yield return Fade(1f, 0f, fadeOut, hideAtEnd: true);
    }

    private IEnumerator Fade(float from, float to, float duration, bool hideAtEnd)
    {
        // Going to black (and while black), the screen takes the presses: nothing behind it can be pressed
        // again on its way out. A fade that uncovers the scene gives the presses back at once.
        if (Image != null) Image.raycastTarget = to > from || to >= 1f;
        SetAlpha(from);
        var elapsed = 0f;
        while (elapsed < duration)
        {
            yield return null;
            elapsed += Time.deltaTime;
            SetAlpha(Mathf.Lerp(from, to, elapsed / duration));
        }
        SetAlpha(to);
        if (hideAtEnd) gameObject.SetActive(false);
    }

    private void SetAlpha(float a)
    {
        var image = Image;
        if (image == null) return;
        var c = image.color;
        image.color = new Color(c.r, c.g, c.b, a);
    }
}

/// <summary>The tutorial arrow: slides back and forth along its own right axis near its start.</summary>
public sealed class MoveBackAndForth : Behaviour
{
    public Transform? RectTranforme;
    public float TranslationValue = 0.75f;
    public Vector2 MaxTranslationValue = new(0.3f, 0.3f);
    internal Vector3 _initialRightVector;
    internal Vector3 _initialPosition;
    internal bool _rightWay = true;

    protected override void Start()
    {
        _initialRightVector = transform.right;
        _initialPosition = transform.position;
    }

    public void SetArrowPosition(Vector3 position, Vector3 rotation)
    {
        _initialPosition = position;
        transform.position = position;
        transform.localEulerAngles = rotation;
        _initialRightVector = transform.right;
    }

    protected override void Update() => Step(Time.deltaTime);

    internal void Step(float dt)
    {
        var p = transform.position;
        var r = _initialRightVector;
        var m = MaxTranslationValue;
        float minX = _initialPosition.X - m.X, maxX = _initialPosition.X + m.X;
        float minY = _initialPosition.Y - m.Y, maxY = _initialPosition.Y + m.Y;
        bool inside;
        if (_rightWay)
            inside = (r.X >= 0 ? p.X <= maxX : p.X >= minX) && (r.Y >= 0 ? p.Y <= maxY : p.Y >= minY);
        else
            inside = (r.X >= 0 ? p.X >= minX : p.X <= maxX) && (r.Y >= 0 ? p.Y >= minY : p.Y <= maxY);
        if (!inside) { _rightWay = !_rightWay; return; }
        transform.position = p + (_rightWay ? r : -r) * (TranslationValue * dt);
    }
}

/// <summary>A spinning decoration: 100 degrees per second about the vertical axis.</summary>
public sealed class Rotate : Behaviour
{
    public Vector3 angle;

    protected override void Start() => angle = transform.localEulerAngles;

    protected override void Update()
    {
        angle.Y += 100f * Time.deltaTime;
        transform.localEulerAngles = angle;
    }
}

/// <summary>A mask scaled to the screen's shape.</summary>
public sealed class AdjustMaskScale : Behaviour
{
    public Camera? UICamera;
    public float WidthFactor = 1f, HeightFactor = 1f;

    protected override void Start()
    {
        if (!UICamera.IsAlive()) return;
        var rt = Runtime.Current;
        var width = rt?.ScreenWidth ?? 1920;
        var height = Math.Max(1, rt?.ScreenHeight ?? 1080);
        var s = UICamera.orthographicSize * width / height;
        transform.localScale = new Vector3(s * WidthFactor, s * HeightFactor, 1);
    }
}

/// <summary>A button that opens a web address in the player's browser.</summary>
public sealed class OpenLink : Behaviour
{
    public string Link = "";
    /// <summary>Opens an address; the host supplies it (a headless run records instead of opening).</summary>
    public static Action<string>? Opener;

    protected override void Start()
    {
        var button = GetComponent<Button>();
        if (button != null) button.onClick.AddListener(OpenAssociatedLink);
    }

    /// <summary>Opens only web addresses (http or https): the link is content, and any other scheme could start a program.</summary>
    public void OpenAssociatedLink()
    {
        if (!Uri.TryCreate(Link, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning("Couldn't open the link \"" + Link + "\": only web addresses are opened.");
            return;
        }
        if (Opener != null) { Opener(uri.AbsoluteUri); return; }
        try
        {
            System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true });
        }
        catch (Exception e)
        {
            Log.Warning("Couldn't open the link " + uri.AbsoluteUri + ": " + e.Message);
        }
    }
}
