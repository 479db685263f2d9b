using System.Numerics;
using Rampart.Engine.Audio;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Online;
using Rampart.Game.Presentation;

namespace Rampart.Game.Scenes;

/// <summary>
/// The start-up scene: a title screen while the long-lived managers (data, backend connection,
/// localization, audio) come up, sign the player in and load the profile; then the hub.
/// </summary>
public static class IntroScene
{
    public const string Name = SceneNames.Intro;

    public static void Build(Scene scene)
    {
        UIBuild.MainCamera("#24364F");

        // Managers that live for the whole run. In a scene loaded again, their copies discard themselves.
        // The hero roster is built by the first scene that needs it (the hub, a battle), once the
        // pictures are packed: the title builds nothing of the battle's.
        new GameObject("DataManager").AddComponent<DataManager>();
        // Once a profile is loaded, the next scene waits until the title has been seen long enough.
        if (GameServices.Data is { } data) data.OpenScene = IntroSceneManager.LoadAfterTitle;
        new GameObject("LocalizationManager").AddComponent<LocalizationManager>();
        BuildAudioManager();
        new GameObject("FirebaseManager").AddComponent<FirebaseManager>();

        var canvas = UIBuild.Canvas("Canvas");
        var root = canvas.transform;
        var titleSprite = TitleSprite("UI/Title/Background");
        UIBuild.Image(UIBuild.Fill("Background", root), titleSprite != null ? Color.white : UIBuild.Hex("#2E4A3A"), titleSprite);
        var motion = new GameObject("TitleMotion").AddComponent<TitleMotion>();
        BuildTitle(root, motion);
        var progress = UIBuild.Box("Progress", root, new Vector2(0.5f, 0.16f), Vector2.Zero, new Vector2(1400, 60));
        var progressText = UIBuild.Label(progress, "", 36, Skin.TitleCream);

        PictureAtlases.Start();
        var intro = new GameObject("IntroSceneManager").AddComponent<IntroSceneManager>();
        intro._ProgressText = progressText;
        intro._SignIn = BuildSignIn(root);

        BuildLostConnection(canvas);
    }

    /// <summary>
    /// The title's log-in: a button in the lower right corner (for an anonymous player) and the pop-up
    /// it opens, which also opens by itself when nobody is signed in after a log-out.
    /// </summary>
    private static TitleSignIn BuildSignIn(Transform root)
    {
        var ink = UIBuild.Hex("#3b2418");
        var cream = UIBuild.Hex("#fbf1da");
        var signIn = new GameObject("TitleSignIn").AddComponent<TitleSignIn>();
        string T(LocalizationID id) => GameServices.InterfaceText(id.ToString());

        var offer = UIBuild.Box("LogInOffer", root, new Vector2(1, 0), new Vector2(-230, 80), new Vector2(380, 96));
        var offerButton = UIBuild.Button(offer, T(LocalizationID.Login), Color.white, cream, 36, signIn.OpenFromOffer, CastleScene.Pic("UI/Buttons/Button_Blue"));
        signIn._KeyedLabels.Add((offerButton.GetComponentInChildren<Text>()!, nameof(LocalizationID.Login)));
        offer.gameObject.SetActive(false);
        signIn._OfferButton = offer.gameObject;

        var veil = UIBuild.Fill("SignInPanel", root);
        UIBuild.Image(veil, new Color(0, 0, 0, 0.55f), raycastTarget: true);
        var panel = UIBuild.Box("Panel", veil, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(1060, 760));
        UIBuild.Image(panel, Color.white, CastleScene.Pic("UI/Panels/Account"), raycastTarget: true);
        var ribbon = UIBuild.Label(UIBuild.Rect("Title", panel, new Vector2(0.2f, 1), new Vector2(0.8f, 1), new Vector2(0, -96), new Vector2(0, -6)), T(LocalizationID.Account), 48, cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        signIn._KeyedLabels.Add((ribbon, nameof(LocalizationID.Account)));
        var view = UIBuild.Rect("View", panel, Vector2.Zero, Vector2.One, new Vector2(80, 110), new Vector2(-80, -90));
        signIn._Heading = UIBuild.Label(CastleScene.Band("Heading", view, 470, 540), "", 40, ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        signIn._Explained = UIBuild.Label(CastleScene.Band("Explained", view, 400, 470), "", 28, ink, TextAnchor.MiddleCenter, FontStyle.Italic);
        signIn._Explained.horizontalOverflow = HorizontalWrapMode.Wrap;
        signIn._EmailField = CastleScene.FieldRow(view, "Email", 340, T(LocalizationID.Email), false);
        signIn._PasswordField = CastleScene.FieldRow(view, "Password", 250, T(LocalizationID.Password), true);
        foreach (var (field, key) in new[] { (signIn._EmailField, LocalizationID.Email), (signIn._PasswordField, LocalizationID.Password) })
        {
            if (view.Find(field.name.Replace("InputField", "Caption"))?.GetComponent<Text>() is { } caption) signIn._KeyedLabels.Add((caption, key.ToString()));
            if (field.placeholder is Text placeholder) signIn._KeyedLabels.Add((placeholder, key.ToString()));
        }
        signIn._EmailField.onSubmit.AddListener(_ => signIn._PasswordField.ActivateInputField());
        signIn._PasswordField.onSubmit.AddListener(_ => signIn.LogIn());
        signIn._ErrorLabel = CastleScene.ErrorLabel(view);
        signIn._ErrorLabel.rectTransform.offsetMin = new Vector2(0, 162);
        signIn._ErrorLabel.rectTransform.offsetMax = new Vector2(0, 206);
        var logIn = UIBuild.Box("LogInButton", view, new Vector2(0.5f, 0), new Vector2(-210, 90), new Vector2(380, 96));
        var logInButton = UIBuild.Button(logIn, T(LocalizationID.Login), Color.white, cream, 38, signIn.LogIn, CastleScene.Pic("UI/Buttons/Button_Green"));
        signIn._KeyedLabels.Add((logInButton.GetComponentInChildren<Text>()!, nameof(LocalizationID.Login)));
        var second = UIBuild.Box("SecondButton", view, new Vector2(0.5f, 0), new Vector2(210, 90), new Vector2(380, 96));
        signIn._SecondButtonLabel = UIBuild.Button(second, "", Color.white, cream, 38, signIn.SecondButton, CastleScene.Pic("UI/Buttons/Button_Blue")).GetComponentInChildren<Text>();
        signIn._StatusLabel = UIBuild.Label(CastleScene.Band("Status", view, 0, 36), "", 28, ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        signIn._StatusLabel.gameObject.SetActive(false);
        veil.gameObject.SetActive(false);
        signIn._Panel = veil.gameObject;
        return signIn;
    }

    /// <summary>
    /// The title: twinkling stars in the dusk sky, the crest, the drawn name (stone letters on a wooden
    /// beam) in a slowly breathing glow, one subtitle in the player's language, and Sylphe on the meadow.
    /// Without the pictures the name is written in the titles' face instead.
    /// </summary>
    internal static void BuildTitle(Transform root, TitleMotion motion)
    {
        var star = TitleSprite("UI/Title/Star");
        if (star != null)
        {
            // Places of the twinkling stars: spread over the sky above the hills, clear of the name's middle.
            var random = new System.Random(11);
            var stars = new List<Image>();
            while (stars.Count < TitleMotion.StarCount)
            {
                float x = (float)random.NextDouble(), y = 0.42f + 0.56f * (float)random.NextDouble();
                if (MathF.Abs(x - 0.5f) < 0.3f && y is > 0.46f and < 0.68f) continue;
                var size = 18 + 26 * (float)random.NextDouble();
                var image = UIBuild.Image(UIBuild.Box("Star", root, new Vector2(x, y), Vector2.Zero, new Vector2(size, size)), Color.white, star);
                stars.Add(image);
            }
            motion._Stars = stars.ToArray();
        }
        if (TitleSprite("UI/Title/Glow") is { } glow)
            motion._Glow = UIBuild.Image(UIBuild.Box("Glow", root, new Vector2(0.5f, 0.575f), Vector2.Zero, new Vector2(1400, 560)), Color.white, glow);
        if (TitleSprite("UI/Intro/Crest") is { } crest)
        {
            var crestImage = UIBuild.Image(UIBuild.Box("Crest", root, new Vector2(0.5f, 0.83f), Vector2.Zero, new Vector2(250, 250)), Color.white, crest);
            crestImage.preserveAspect = true;
            motion._Crest = crestImage.rectTransform;
        }
        var title = UIBuild.Box("Title", root, new Vector2(0.5f, 0.575f), Vector2.Zero, new Vector2(1200, 400));
        if (TitleSprite("UI/Title/Logo") is { } logo) UIBuild.Image(title, Color.white, logo).preserveAspect = true;
        else UIBuild.Label(title, GameInfo.Title, 150, Skin.TitleGold, TextAnchor.MiddleCenter, FontStyle.Bold);
        var subtitle = UIBuild.Box("Subtitle", root, new Vector2(0.5f, 0.375f), Vector2.Zero, new Vector2(1400, 80));
        motion._Subtitle = UIBuild.Label(subtitle, GameInfo.SubtitleIn(TitleMotion.PlayerIsFrench()), 46, Skin.TitleCream, TextAnchor.MiddleCenter, FontStyle.Italic);
        if (TitleSprite("Heroes/Sylphe") is { } sylphe)
        {
            // She stands on the meadow to the right of the road, facing the castle.
            var hero = UIBuild.Rect("Sylphe", root, new Vector2(0.7f, 0.05f), new Vector2(0.7f, 0.05f));
            hero.pivot = new Vector2(0.5f, 0);
            hero.sizeDelta = new Vector2(340 * 0.8f, 520 * 0.8f);
            hero.anchoredPosition = Vector2.Zero;
            var image = UIBuild.Image(hero, Color.white, sylphe);
            image.preserveAspect = true;
            hero.localScale = new Vector3(-1, 1, 1);
            motion._Hero = hero;
        }
    }

    private static Sprite? TitleSprite(string path) =>
        Resources.Library.FindFile(path, ContentLibrary.PictureExtensions, onlyThese: true) != null ? Resources.LoadSprite(path) : null;

    private static void BuildAudioManager()
    {
        var go = new GameObject("AudioManager");
        go.SetActive(false);
        var manager = go.AddComponent<AudioManager>();
        manager._BGAudioSource = go.AddComponent<AudioSource>();
        var pool = new GameObject("SFXAudioSources").transform;
        pool.SetParent(go.transform, false);
        for (var i = 0; i < 12; i++)
        {
            var player = new GameObject("SFX " + i);
            player.transform.SetParent(pool, false);
            player.AddComponent<AudioSource>();
        }
        manager._SFXAudioSourcesParent = pool;
        manager._Sounds = AudioManager.LoadCatalogue(inBackground: true);
        go.SetActive(true);
    }

    /// <summary>The lost-connection panel every scene carries: hidden until the connection fails.</summary>
    public static LostConnection BuildLostConnection(Canvas canvas)
    {
        var holder = new GameObject("LostConnection");
        holder.transform.SetParent(canvas.transform, false);
        var lost = holder.AddComponent<LostConnection>();

        var background = UIBuild.Fill("Background", canvas.transform);
        UIBuild.Image(background, new Color(0, 0, 0, 0.72f), raycastTarget: true);
        var panel = UIBuild.Box("Panel", background, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 420));
        UIBuild.Image(panel, UIBuild.Hex("#F3E6C4"));
        var text = UIBuild.Rect("Message", panel, new Vector2(0, 0.35f), new Vector2(1, 1), new Vector2(40, 0), new Vector2(-40, -30));
        lost._ErrorText = UIBuild.Label(text, "", 40, UIBuild.Hex("#3B2A1A"));
        lost._ErrorText.horizontalOverflow = HorizontalWrapMode.Wrap;
        var button = UIBuild.Box("Reload", panel, new Vector2(0.5f, 0.18f), Vector2.Zero, new Vector2(360, 96));
        UIBuild.Button(button, "⟳", UIBuild.Hex("#5E8C3A"), Color.white, 56, lost.ReloadGame);
        lost._Background = background.gameObject;
        background.gameObject.SetActive(false);

        // The notice: a strip along the top that leaves the rest of the screen to the game.
        var notice = UIBuild.Rect("Notice", canvas.transform, new Vector2(0.04f, 1), new Vector2(0.86f, 1), new Vector2(0, -190), new Vector2(0, -12));
        UIBuild.Image(notice, UIBuild.Hex("#F3E6C4"), raycastTarget: true);
        var noticeText = UIBuild.Rect("Message", notice, new Vector2(0, 0), new Vector2(1, 1), new Vector2(30, 10), new Vector2(-420, -10));
        lost._NoticeText = UIBuild.Label(noticeText, "", 30, UIBuild.Hex("#3B2A1A"), TextAnchor.MiddleLeft);
        lost._NoticeText.horizontalOverflow = HorizontalWrapMode.Wrap;
        UIBuild.FitInside(lost._NoticeText, 20);
        var action = UIBuild.Rect("Action", notice, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-390, -44), new Vector2(-110, 44));
        lost._NoticeAction = UIBuild.Button(action, "", UIBuild.Hex("#5E8C3A"), Color.white, 30, lost.RunNoticeAction);
        lost._NoticeActionLabel = action.gameObject.GetComponentInChildren<Text>();
        var close = UIBuild.Rect("Close", notice, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-94, -40), new Vector2(-14, 40));
        UIBuild.Button(close, "×", UIBuild.Hex("#8C3A3A"), Color.white, 44, lost.CloseNotice);
        lost._Notice = notice.gameObject;
        notice.gameObject.SetActive(false);
        return lost;
    }
}

/// <summary>The start-up scene's controller: plays the theme and tells the player how far the start-up is.</summary>
public sealed class IntroSceneManager : Behaviour
{
    /// <summary>The title stays at least this long (real time), so it is seen even when the start-up is quick.</summary>
    public static float MinimumTitleSeconds = 2.5f;

    public Text? _ProgressText;
    /// <summary>The title's log-in; while its pop-up is open the title stays.</summary>
    public TitleSignIn? _SignIn;
    private string _shown = "";
    private float _shownSince;
    private string? _nextScene;

    private bool _themeStarted;

    protected override void Start() => _shownSince = Time.unscaledTime;

    /// <summary>Whether a profile was loaded while this title showed.</summary>
    public bool ProfileReady { get; private set; }

    private bool MayLeave => Time.unscaledTime - _shownSince >= MinimumTitleSeconds && PictureAtlases.Ready && !(_SignIn.IsAlive() && _SignIn.HoldsTitle);

    /// <summary>Loads the scene once the title has been seen long enough and nobody holds it (at once outside the start-up scene).</summary>
    public static void LoadAfterTitle(string scene)
    {
        var intro = SceneManager.GetActiveScene().name == IntroScene.Name ? FindObjectOfType<IntroSceneManager>() : null;
        if (intro != null) intro.ProfileReady = true;
        if (intro == null || intro.MayLeave) SceneManager.LoadScene(scene);
        else intro._nextScene = scene;
    }

    /// <summary>Drops the scene the title was to open (a log-in on the title starts again on another account).</summary>
    internal void ForgetNextScene() => _nextScene = null;

    protected override void Update()
    {
        // The theme starts as soon as it is rendered (on a first start it takes a moment).
        if (!_themeStarted && GameServices.Find<AudioManager>() is { } audio && audio.IsReady(EAudio.Trailer))
        {
            _themeStarted = true;
            audio.PlaySound(EAudio.Trailer, false, false);
        }
        if (_nextScene != null && MayLeave)
        {
            SceneManager.LoadScene(_nextScene);
            _nextScene = null;
        }
        if (_ProgressText == null) return;
        var french = TitleMotion.PlayerIsFrench();
        var firebase = GameServices.Find<FirebaseManager>();
        string line;
        if (firebase == null || !firebase.ReadyToUse && !firebase.Initialized) line = french ? "Connexion…" : "Connecting…";
        else if (firebase.AwaitingPlayer) line = french ? "Déconnecté" : "Logged out";
        else if (firebase.CurrentUser == null) line = french ? "Ouverture de la session…" : "Signing in…";
        else line = french ? "Chargement de votre partie…" : "Loading your game…";
        if (PictureAtlases.Current is { IsCompleted: false } build)
            line = (french ? "Préparation des images… " : "Preparing the pictures… ") + (int)(build.Progress * 100) + " %";
        if (line == _shown) return;
        _shown = line;
        _ProgressText.text = line;
    }
}

/// <summary>
/// The title's little motion: the stars twinkle each at its own pace, the glow behind the name breathes,
/// the crest floats, Sylphe breathes; the subtitle follows the player's language (the device's until a
/// profile says otherwise). Nothing is allocated per frame.
/// </summary>
public sealed class TitleMotion : Behaviour
{
    public const int StarCount = 34;
    public Image[] _Stars = [];
    public Image? _Glow;
    public RectTransform? _Crest;
    public RectTransform? _Hero;
    public Text? _Subtitle;
    private float[] _phase = [];
    private float[] _pace = [];
    private Vector2 _crestHome;
    private bool _shownFrench;
    private float _time;

    /// <summary>The player's language is French: the profile's once there is one, else the device's.</summary>
    public static bool PlayerIsFrench() =>
        GameServices.Data is { } data ? data.Language == Language.FRANCAIS : Application.systemLanguage == "fr";

    protected override void Start()
    {
        var random = new System.Random(5);
        _phase = new float[_Stars.Length];
        _pace = new float[_Stars.Length];
        for (var i = 0; i < _Stars.Length; i++)
        {
            _phase[i] = (float)(random.NextDouble() * MathF.Tau);
            _pace[i] = 0.6f + 1.6f * (float)random.NextDouble();
        }
        if (_Crest.IsAlive()) _crestHome = _Crest.anchoredPosition;
        _shownFrench = PlayerIsFrench();
    }

    protected override void Update() => Advance(Time.unscaledDeltaTime);

    /// <summary>Moves the title on by <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt)
    {
        _time += dt;
        var t = _time;
        for (var i = 0; i < _Stars.Length && i < _phase.Length; i++)
        {
            var twinkle = 0.5f + 0.5f * MathF.Sin(t * _pace[i] + _phase[i]);
            _Stars[i].color = new Color(1, 1, 1, 0.25f + 0.75f * twinkle * twinkle);
        }
        if (_Glow.IsAlive()) _Glow.color = new Color(1, 1, 1, 0.55f + 0.3f * MathF.Sin(t * 1.3f));
        if (_Crest.IsAlive()) _Crest.anchoredPosition = _crestHome + new Vector2(0, 6f * MathF.Sin(t * 1.1f));
        if (_Hero.IsAlive()) _Hero.localScale = new Vector3(-1, 1 + 0.012f * MathF.Sin(t * 2.2f), 1);
        var french = PlayerIsFrench();
        if (french != _shownFrench && _Subtitle.IsAlive())
        {
            _shownFrench = french;
            _Subtitle.text = GameInfo.SubtitleIn(french);
        }
    }
}
