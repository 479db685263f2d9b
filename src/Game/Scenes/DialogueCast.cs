using System.Numerics;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Rampart.Game.Data;

namespace Rampart.Game.Scenes;

/// <summary>
/// The characters who stand in the scene while a dialogue plays: one template per name, made the first
/// time a name is asked for and kept for the scene's life (the templates hang, inactive, under a holder
/// of the scene, so they go with it). The cast's standing pictures are drawn at their size in the world
/// (1.6 units, the hero's height; Krom a little taller); a hero stands as her still picture, scaled to
/// the same height. Every template faces right, as the allies are drawn: the villains' pictures, drawn
/// facing left, are mirrored, so that whoever is staged on the right and turned round faces left.
/// </summary>
public sealed class DialogueCast
{
    /// <summary>The standing pictures of the cast, by name.</summary>
    public const string CastFolder = "Characters/Cast/";

    /// <summary>The heroes' still pictures, by name.</summary>
    public const string HeroesFolder = "Heroes/";

    /// <summary>The height of a hero in the world, which her still picture is scaled to.</summary>
    public const float HeroHeight = 1.6f;

    /// <summary>Drawn over the castle, the spikes and the wall archers; the interface stays in front.</summary>
    public const int SortingOrder = GameScene.ArcherOrder + 5;

    /// <summary>The cast drawn facing left (toward the allies) in their pictures.</summary>
    private static readonly HashSet<string> DrawnFacingLeft = new(StringComparer.Ordinal) { "Vexa", "Krom" };

    private readonly Dictionary<string, GameObject?> _templates = new(StringComparer.Ordinal);
    private readonly Func<string, Sprite?> _pictures;
    private Transform? _holder;

    /// <param name="pictures">Loads a picture by its content path, or gives nothing when there is none.</param>
    public DialogueCast(Func<string, Sprite?>? pictures = null) => _pictures = pictures ?? GameScene.Picture;

    /// <summary>The resolver a scene's <see cref="GameManager.CharacterTemplates"/> takes.</summary>
    public Func<string, GameObject?> Resolver => Template;

    /// <summary>
    /// The template of a character, made once. An unknown name writes one line to the log, the first
    /// time it is asked for, and gives nothing from then on.
    /// </summary>
    public GameObject? Template(string name)
    {
        if (_templates.TryGetValue(name, out var known)) return known ? known : null;
        var template = Make(name);
        if (template == null) Log.Warning("Couldn't find the dialogue character " + (name.Length == 0 ? "(no name)" : name) + ".");
        _templates[name] = template;
        return template;
    }

    /// <summary>The content path of a character's picture, or nothing when none is drawn.</summary>
    public static string? PicturePath(string name, Func<string, bool> exists)
    {
        if (!IsPlainName(name)) return null;
        if (exists(CastFolder + name)) return CastFolder + name;
        if (exists(HeroesFolder + name)) return HeroesFolder + name;
        return null;
    }

    /// <summary>A character's name is a plain word: it becomes part of a picture's path.</summary>
    public static bool IsPlainName(string name) => name.Length > 0 && name.All(char.IsAsciiLetterOrDigit);

    /// <summary>
    /// A content check: every character a quest or the hub's introduction stages has a picture
    /// (one "file: problem" line for each that has none).
    /// </summary>
    public static IEnumerable<string> CheckNames(string contentRoot, GameContent content)
    {
        bool Exists(string path) => ContentLibrary.PictureExtensions.Any(e => File.Exists(Path.Combine(contentRoot, path + e)));
        IEnumerable<string> Missing(string file, string list, List<string>? names)
        {
            foreach (var name in names ?? [])
                if (PicturePath(name, Exists) == null)
                    yield return $"{file}: {list} names \"{name}\", who has no picture ({CastFolder}{name} or {HeroesFolder}{name})";
        }
        var config = content.GameConfig;
        foreach (var line in Missing(GameContent.GameConfigFile, nameof(GameConfig.IntroCharactersToSpawnMiddleLeft), config.IntroCharactersToSpawnMiddleLeft)) yield return line;
        foreach (var line in Missing(GameContent.GameConfigFile, nameof(GameConfig.IntroCharactersToSpawnMiddleRight), config.IntroCharactersToSpawnMiddleRight)) yield return line;
        foreach (var quest in content.Quests)
        {
            var file = GameContent.QuestsFolder + "/" + quest.AssetName + ".json";
            foreach (var line in Missing(file, nameof(Quest.CharactersToSpawnOnLeft), quest.CharactersToSpawnOnLeft)) yield return line;
            foreach (var line in Missing(file, nameof(Quest.CharactersToSpawnOnMiddleLeft), quest.CharactersToSpawnOnMiddleLeft)) yield return line;
            foreach (var line in Missing(file, nameof(Quest.CharactersToSpawnOnMiddleRight), quest.CharactersToSpawnOnMiddleRight)) yield return line;
            foreach (var line in Missing(file, nameof(Quest.CharactersToSpawnOnRight), quest.CharactersToSpawnOnRight)) yield return line;
        }
    }

    private GameObject? Make(string name)
    {
        if (!IsPlainName(name)) return null;
        var isHero = false;
        var sprite = _pictures(CastFolder + name);
        if (sprite == null)
        {
            sprite = _pictures(HeroesFolder + name);
            isHero = sprite != null;
        }
        if (sprite == null || sprite.isStandIn) return null;
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.SetParent(Holder(), false);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingOrder = SortingOrder;
        renderer.flipX = DrawnFacingLeft.Contains(name);
        // A hero's still picture is drawn larger than the world needs; the cast's are drawn to size.
        if (isHero && sprite.size.Y > 0)
        {
            var scale = HeroHeight / sprite.size.Y;
            go.transform.localScale = new Vector3(scale, scale, 1);
        }
        return go;
    }

    private Transform Holder()
    {
        if (_holder.IsAlive()) return _holder;
        var holder = new GameObject("DialogueCastTemplates");
        holder.SetActive(false);
        _holder = holder.transform;
        return _holder;
    }
}
