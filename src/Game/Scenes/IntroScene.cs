using System.Numerics;
using Rampart.Engine;
using Rampart.Engine.UI;

namespace Rampart.Game;

/// <summary>
/// The start-up scene: a title screen while the long-lived managers (data, backend connection,
/// localization, audio) come up, sign the player in and load the profile; then the hub.
/// </summary>
public static class IntroScene
{
    public const string Name = "IntroScene";

    public static void Build(Scene scene)
    {
        UIBuild.MainCamera("#24364F");

        // Managers that live for the whole run. In a scene loaded again, their copies discard themselves.
        var existing = DataManager.Instance;
        var dataManager = new GameObject("DataManager").AddComponent<DataManager>();
        // The hero roster lives with the data manager for the whole run; a copy of the manager brings none.
        if (existing == null) dataManager.AddRosterHero(GameSceneTemplates.CreateRosterHero());
        new GameObject("LocalizationManager").AddComponent<LocalizationManager>();
        BuildAudioManager();
        new GameObject("FirebaseManager").AddComponent<FirebaseManager>();

        var canvas = UIBuild.Canvas("Canvas");
        var root = canvas.transform;
        var titleSprite = TitleSprite("UI/Title/Background");
        UIBuild.Image(UIBuild.Fill("Background", root), titleSprite != null ? Color.white : UIBuild.Hex("#2E4A3A"), titleSprite);
        var title = UIBuild.Box("Title", root, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1400, 220));
        UIBuild.Label(title, GameInfo.Title, 150, UIBuild.Hex("#FFE9B0"), TextAnchor.MiddleCenter, FontStyle.Bold);
        var subtitle = UIBuild.Box("Subtitle", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1400, 80));
        UIBuild.Label(subtitle, GameInfo.Subtitle, 44, UIBuild.Hex("#F3F0E2"), TextAnchor.MiddleCenter, FontStyle.Italic);
        var progress = UIBuild.Box("Progress", root, new Vector2(0.5f, 0.16f), Vector2.Zero, new Vector2(1400, 60));
        var progressText = UIBuild.Label(progress, "", 36, UIBuild.Hex("#F3F0E2"));

        PictureAtlases.Start();
        var intro = new GameObject("IntroSceneManager").AddComponent<IntroSceneManager>();
        intro._ProgressText = progressText;

        BuildLostConnection(canvas);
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
        var notice = UIBuild.Rect("Notice", canvas.transform, new Vector2(0.1f, 1), new Vector2(0.9f, 1), new Vector2(0, -190), new Vector2(0, -12));
        UIBuild.Image(notice, UIBuild.Hex("#F3E6C4"), raycastTarget: true);
        var noticeText = UIBuild.Rect("Message", notice, new Vector2(0, 0), new Vector2(1, 1), new Vector2(30, 10), new Vector2(-420, -10));
        lost._NoticeText = UIBuild.Label(noticeText, "", 30, UIBuild.Hex("#3B2A1A"), TextAnchor.MiddleLeft);
        lost._NoticeText.horizontalOverflow = HorizontalWrapMode.Wrap;
        UIBuild.FitInside(lost._NoticeText, 20);
        var action = UIBuild.Rect("Action", notice, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-390, -44), new Vector2(-110, 44));
        lost._NoticeAction = UIBuild.Button(action, "", UIBuild.Hex("#5E8C3A"), Color.white, 30, lost.RunNoticeAction);
        lost._NoticeActionLabel = action.gameObject.GetComponentInChildren<Text>();
        var close = UIBuild.Rect("Close", notice, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-94, -40), new Vector2(-14, 40));
        UIBuild.Button(close, "×", UIBuild.Hex("#8C3A3A"), Color.white, 44, lost.HideNotice);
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
    private string _shown = "";
    private float _shownSince;
    private string? _nextScene;

    private bool _themeStarted;

    protected override void Start() => _shownSince = Time.unscaledTime;

    /// <summary>Loads the scene once the title has been seen long enough (at once outside the start-up scene).</summary>
    public static void LoadAfterTitle(string scene)
    {
        var intro = SceneManager.GetActiveScene().name == IntroScene.Name ? FindObjectOfType<IntroSceneManager>() : null;
        if (intro == null || Time.unscaledTime - intro._shownSince >= MinimumTitleSeconds && PictureAtlases.Ready) SceneManager.LoadScene(scene);
        else intro._nextScene = scene;
    }

    protected override void Update()
    {
        // The theme starts as soon as it is rendered (on a first start it takes a moment).
        if (!_themeStarted && AudioManager.Instance is { } audio && audio.IsReady(EAudio.Trailer))
        {
            _themeStarted = true;
            audio.PlaySound(EAudio.Trailer, false, false);
        }
        if (_nextScene != null && Time.unscaledTime - _shownSince >= MinimumTitleSeconds && PictureAtlases.Ready)
        {
            SceneManager.LoadScene(_nextScene);
            _nextScene = null;
        }
        if (_ProgressText == null) return;
        var french = Application.systemLanguage == "fr";
        var firebase = FirebaseManager.Instance;
        string line;
        if (firebase == null || !firebase.ReadyToUse && !firebase.Initialized) line = french ? "Connexion…" : "Connecting…";
        else if (firebase.CurrentUser == null) line = french ? "Ouverture de la session…" : "Signing in…";
        else line = french ? "Chargement de votre partie…" : "Loading your game…";
        if (PictureAtlases.Current is { IsCompleted: false } build)
            line = (french ? "Préparation des images… " : "Preparing the pictures… ") + (int)(build.Progress * 100) + " %";
        if (line == _shown) return;
        _shown = line;
        _ProgressText.text = line;
    }
}
