/*
 * Shows the game's content in a paged grid for checking by eye and ear. The scene's Build makes
 * the camera and canvas, then Gallery.Build lays out the bar, scans the content folder into lists
 * and opens the first page. Tabs, arrows and keys lead to Gallery.Show, which clears the old page
 * and builds the new one from the current tab and page index. Pictures and sounds are interface
 * cells, while rigs stand in the world behind theirs, each with an AnimationCycler that steps
 * through its animations and writes to the cell's caption.
 */
using System.Numerics;
using Rampart.Engine.Animation;
using Rampart.Engine.Audio;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Rampart.Engine.Tweening;
using Rampart.Engine.UI;
using Rampart.Engine.UI.Samples;
using Rampart.Game.Battle;
using Rampart.Game.Presentation;

using Rampart.Game.Common;

namespace Rampart.Game.Scenes;

/// <summary>
/// The content gallery (--gallery): every picture under content/, every rig playing its animations in
/// turn, every sound on a button. Artists and developers check content here. Tabs at the top, pages
/// with the arrows (or the Left / Right keys).
/// </summary>
public static class GalleryScene
{
    public const string Name = SceneNames.Gallery;

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        // The camera has to exist before a rig page is opened, because RigCell measures its cells
        // from Camera.main.
        UIBuild.MainCamera("#3A3F47");

        var canvas = UIBuild.Canvas("Canvas");
        var gallery = canvas.gameObject.AddComponent<Gallery>();
        gallery.Build(canvas);
    }
}

/// <summary>The gallery's pages and their contents.</summary>
public sealed class Gallery : Behaviour
{
    public enum Tab { Pictures, Rigs, Sounds, Controls }

    private const int Columns = 6, Rows = 3;
    private RectTransform? _page;
    private Text? _title;
    private Tab _tab;
    private int _pageIndex;
    private readonly List<string> _pictures = new();
    private readonly List<string> _rigs = new();
    /// <summary>
    /// Taken from the enum and not from the catalogue, so a sound without a clip still gets a
    /// button, and pressing it logs a warning.
    /// </summary>
    private readonly List<EAudio> _sounds = Enum.GetValues<EAudio>().ToList();
    /// <summary>
    /// Rigs are not children of the page, so Show needs this list to destroy them when the page
    /// changes.
    /// </summary>
    private readonly List<GameObject> _worldObjects = new();
    private List<Sound> _catalogue = new();
    /// <summary>
    /// Made on the first visit to the Controls tab, then kept and only shown or hidden.
    /// </summary>
    private Canvas? _controls;
    private AudioSource? _player;

    public Tab CurrentTab => _tab;
    public int PageIndex => _pageIndex;
    /// <summary>
    /// Rounds up, so 37 items at 18 a page give 3 pages. The minimum of 1 keeps the upper limit of
    /// the clamp in Show at 0 or more when a list is empty.
    /// </summary>
    public int PageCount => Math.Max(1, (int)Math.Ceiling(ItemCount / (double)(Columns * Rows)));
    private int ItemCount => _tab switch { Tab.Pictures => _pictures.Count, Tab.Rigs => _rigs.Count, Tab.Sounds => _sounds.Count, _ => 1 };

    public void Build(Canvas canvas)
    {
        var root = canvas.transform;
        var bar = UIBuild.Rect("Tabs", root, new Vector2(0, 1), Vector2.One, new Vector2(0, -90), Vector2.Zero);
        UIBuild.Image(bar, UIBuild.Hex("#22262C"));
        var tabs = Enum.GetValues<Tab>();
        for (var i = 0; i < tabs.Length; i++)
        {
            // A fresh variable for each turn of the loop: the press handler captures it, whereas
            // capturing i would leave every button with its final value.
            var tab = tabs[i];
            var box = UIBuild.Rect("Tab " + tab, bar, new Vector2(i * 0.13f, 0), new Vector2((i + 1) * 0.13f, 1), new Vector2(8, 10), new Vector2(-8, -10));
            UIBuild.Button(box, tab.ToString(), UIBuild.Hex("#4B6A88"), Color.white, 32, () => Show(tab, 0));
        }
        var prev = UIBuild.Box("Previous", bar, new Vector2(0.585f, 0.5f), Vector2.Zero, new Vector2(110, 70));
        // The handler reads the tab and page when pressed, and may ask for page -1 because Show
        // clamps it.
        UIBuild.Button(prev, "◀", UIBuild.Hex("#4B6A88"), Color.white, 36, () => Show(_tab, _pageIndex - 1));
        var next = UIBuild.Box("Next", bar, new Vector2(0.96f, 0.5f), Vector2.Zero, new Vector2(110, 70));
        UIBuild.Button(next, "▶", UIBuild.Hex("#4B6A88"), Color.white, 36, () => Show(_tab, _pageIndex + 1));
        var title = UIBuild.Rect("Title", bar, new Vector2(0.66f, 0), new Vector2(0.92f, 1));
        _title = UIBuild.Label(title, "", 30, Color.white);
        _page = UIBuild.Rect("Page", root, Vector2.Zero, Vector2.One, new Vector2(20, 20), new Vector2(-20, -100));

        var root2 = Resources.Library.Root.FullPath;
        foreach (var file in Directory.EnumerateFiles(root2, "*.*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            // Forward slashes on every platform let the "Rigs/" test below work and keep the
            // captions alike.
            var rel = Path.GetRelativePath(root2, file).Replace('\\', '/');
            var ext = Path.GetExtension(file).ToLowerInvariant();
            // Pictures are stored without their extension, the form LoadSprite is given here; rigs
            // keep theirs because RigCell opens the file itself.
            if (ext is ".svg" or ".png") _pictures.Add(rel[..^ext.Length]);
            else if (ext == ".json" && rel.StartsWith("Rigs/", StringComparison.Ordinal) && !rel.EndsWith(".meta.json", StringComparison.Ordinal)) _rigs.Add(rel);
        }
        _catalogue = AudioManager.LoadCatalogue();
        _player = gameObject.AddComponent<AudioSource>();
        // Must come last: Show needs the page rectangle and counts the lists filled above.
        Show(Tab.Pictures, 0);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.RightArrow)) Show(_tab, _pageIndex + 1);
        if (Input.GetKeyDown(KeyCode.LeftArrow)) Show(_tab, _pageIndex - 1);
    }

    public void Show(Tab tab, int page)
    {
        // The tab is set before the clamp because PageCount depends on it. With 37 pictures, page
        // 5 becomes 2 and page -1 becomes 0.
        _tab = tab;
        _pageIndex = Math.Clamp(page, 0, PageCount - 1);
        if (_page == null) return;
        // Counting down keeps the remaining indices valid even if a child leaves the list at once.
        for (var i = _page.childCount - 1; i >= 0; i--) Destroy(_page.GetChild(i).gameObject);
        foreach (var go in _worldObjects) Destroy(go);
        _worldObjects.Clear();
        // Every interface control in its states, on a canvas of its own under the tabs.
        if (tab == Tab.Controls && _controls == null) _controls = UISample.Build(sortingOrder: -1);
        if (_controls != null) _controls.gameObject.SetActive(tab == Tab.Controls);
        // Controls has no cells, so it stops here, after the old page and its rigs are gone.
        if (tab == Tab.Controls) { if (_title != null) _title.text = "Controls"; return; }
        if (_title != null) _title.text = $"{tab}  {_pageIndex + 1} / {PageCount}  ({ItemCount})";

        var perPage = Columns * Rows;
        var first = _pageIndex * perPage;
        // The second condition ends a short last page: with 37 items, page index 2 starts at 36
        // and makes one cell.
        for (var k = 0; k < perPage && first + k < ItemCount; k++)
        {
            var col = k % Columns;
            var row = k / Columns;
            // Rows count from the top but anchors rise from the bottom, hence the subtraction.
            // Cell 8 is column 2, row 1, and spans x 2/6 to 3/6 and y 1/3 to 2/3.
            var cell = UIBuild.Rect("Cell " + k, _page, new Vector2(col / (float)Columns, 1 - (row + 1) / (float)Rows), new Vector2((col + 1) / (float)Columns, 1 - row / (float)Rows), new Vector2(6, 6), new Vector2(-6, -6));
            UIBuild.Image(cell, new Color(1, 1, 1, 0.06f));
            var caption = UIBuild.Rect("Caption", cell, Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, 56));
            var index = first + k;
            switch (tab)
            {
                case Tab.Pictures: PictureCell(cell, caption, _pictures[index]); break;
                case Tab.Rigs: RigCell(cell, caption, _rigs[index], col, row); break;
                case Tab.Sounds: SoundCell(cell, _sounds[index]); break;
            }
        }
    }

    private static void PictureCell(RectTransform cell, RectTransform caption, string path)
    {
        // Starts 60 above the cell's bottom, clear of the caption strip, which is 56 high.
        var pic = UIBuild.Rect("Picture", cell, Vector2.Zero, Vector2.One, new Vector2(10, 60), new Vector2(-10, -10));
        var image = UIBuild.Image(pic, Color.white, Resources.LoadSprite(path, new PixelSize(256, 0)));
        image.preserveAspect = true;
        image.type = ImageType.Simple;
        var label = UIBuild.Label(caption, path, 18, UIBuild.Hex("#DDE3EA"));
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
    }

    private void RigCell(RectTransform cell, RectTransform caption, string path, int col, int row)
    {
        var label = UIBuild.Label(caption, path, 18, UIBuild.Hex("#DDE3EA"));
        var data = SkeletonJson.ReadFile(Path.Combine(Resources.Library.Root.FullPath, path));
        // The rig stands in the world, under its cell: the camera shows 10 units of height.
        var cam = Camera.main!;
        var (x, y, w, h) = cam.WorldBounds();
        // Leaves out the same 100 at the top as the page rectangle does, so world cells line up
        // with interface cells. With a view from -5 to 5, usableTop is about 4.07 and a cell is
        // about 3.02 high.
        var usableTop = y + h * (1 - 100f / 1080f);
        var cellW = w / Columns;
        var cellH = (usableTop - y) / Rows;
        var go = new GameObject("Rig " + path);
        go.transform.position = new Vector3(x + cellW * (col + 0.5f), usableTop - cellH * (row + 1) + 0.45f, 0);
        // Big rigs (bosses) are shown smaller so they keep to their cell.
        var (rigWidth, rigHeight) = RigSize(data);
        // The cap of 1 means a small rig is never enlarged, and the 0.01 floors prevent division
        // by zero. In a cell 3.02 high, 2.32 is usable, so a rig 4.64 high is halved unless its
        // width demands less.
        var fit = MathF.Min(1f, MathF.Min((cellH - 0.7f) / MathF.Max(rigHeight, 0.01f), cellW * 0.9f / MathF.Max(rigWidth, 0.01f)));
        go.transform.localScale = new Vector3(fit, fit, 1);
        var anim = go.AddComponent<SkeletonAnimation>();
        anim.skeletonData = data;
        var cycler = go.AddComponent<AnimationCycler>();
        cycler.Label = label;
        cycler.RigName = Path.GetFileNameWithoutExtension(path);
        _worldObjects.Add(go);
    }

    /// <summary>
    /// Measures the rig by posing a temporary skeleton at the start of "Idle", or of the first
    /// animation if there is none. Other frames may reach further than this size.
    /// </summary>
    private static (float width, float height) RigSize(SkeletonData data)
    {
        var pose = new AnimatedSkeleton(data);
        var idle = data.FindAnimation("Idle") ?? (data.Animations.Count > 0 ? data.Animations[0] : null);
        if (idle != null) pose.AnimationState.SetAnimation(0, idle.Name, true);
        // A step of zero applies the pose without moving time on.
        pose.Update(0f);
        var quads = new Rampart.Engine.Rendering.QuadBuffer(256);
        pose.FillQuads(quads);
        // Nothing drawn means no bounds, and the extremes below would give a meaningless size, so
        // 1 by 1 stands in.
        if (quads.Count == 0) return (1, 1);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var q in quads.AsSpan())
            foreach (var c in new[] { q.BottomLeft, q.BottomRight, q.TopLeft, q.TopRight })
            {
                minX = MathF.Min(minX, c.X); maxX = MathF.Max(maxX, c.X);
                minY = MathF.Min(minY, c.Y); maxY = MathF.Max(maxY, c.Y);
            }
        return (maxX - minX, maxY - minY);
    }

    private void SoundCell(RectTransform cell, EAudio sound)
    {
        var area = UIBuild.Rect("Button", cell, Vector2.Zero, Vector2.One, new Vector2(20, 40), new Vector2(-20, -40));
        UIBuild.Button(area, "♪ " + sound, UIBuild.Hex("#5E8C3A"), Color.white, 26, () => Play(sound));
    }

    private void Play(EAudio sound)
    {
        // Several catalogue entries may share one sound; those with a clip are candidates and one
        // is picked at random on each press.
        var entries = _catalogue.Where(s => s.EAudio == sound && s.Clip != null).ToList();
        if (entries.Count == 0 || _player == null) { Log.Warning("Gallery: no sound for " + sound); return; }
        // One player serves all buttons, so a new press cuts off the sound before it.
        _player.Stop();
        _player.clip = entries[Engine.Core.Random.Range(0, entries.Count)].Clip;
        _player.volume = 0.8f;
        _player.Play();
    }
}

/// <summary>Plays each animation of a rig in turn, two seconds each, and names it under the rig.</summary>
public sealed class AnimationCycler : Behaviour
{
    public Text? Label;
    public string RigName = "";
    /// <summary>
    /// Starts at -1 so that the first step lands on animation 0.
    /// </summary>
    private int _index = -1;
    private float _next;

    protected override void Update()
    {
        if (Time.time < _next) return;
        var anim = GetComponent<SkeletonAnimation>();
        var names = anim?.skeletonData?.Animations;
        // Leaves _next unchanged, so the check repeats on each update until the skeleton has
        // animations.
        if (anim == null || names == null || names.Count == 0) return;
        // Wraps round: three animations play as 0, 1, 2, 0.
        _index = (_index + 1) % names.Count;
        var name = names[_index].Name;
        // Looped, so an animation shorter than two seconds repeats until its turn ends; a longer
        // one is cut off.
        anim.AnimationState.SetAnimation(0, name, true);
        _next = Time.time + 2f;
        if (Label != null) Label.text = $"{RigName}: {name}";
    }
}
