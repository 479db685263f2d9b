using System.Reflection;
using NetArchTest.Rules;

namespace Rampart.Desktop.Tests;

/// <summary>
/// The directions the code may depend in: the executable on the game, the game on the engine, never
/// back; MonoGame and the database drivers only where they are hosted; and inside each assembly a
/// folder uses only the folders below it. The crossings the code still has are listed by type, so
/// that no new one comes in unseen and a mended one is taken off the list.
/// </summary>
public class ArchitectureTests
{
    private static readonly Assembly Engine = typeof(Rampart.Engine.Core.Runtime).Assembly;
    private static readonly Assembly Game = typeof(Rampart.Game.GameStartup).Assembly;
    private static readonly Assembly Executable = typeof(Launcher).Assembly;

    /// <summary>The game's folders, highest first: a folder may use those after it, not those before.</summary>
    private static readonly string[] GameLayers = ["Tools", "Scenes", "Hub", "Battle", "Presentation", "Online", "Data", "Common"];

    /// <summary>The engine's folders, highest first.</summary>
    private static readonly string[] EngineLayers =
        ["Hosting", "UI", "Animation", "Audio", "Content", "Rendering", "Tweening", "Core", "Physics", "Logging", "Input"];

    /// <summary>
    /// Types that still use a folder above their own, with the folder they use. Each is a debt to pay
    /// (move the piece down, or put what it needs behind an interface below it), then strike from here.
    /// </summary>
    private static readonly (string Type, string Uses)[] KnownCrossings =
    [
        // Two ways to find a service: the service locator knows the concrete managers above it.
        ("Rampart.Game.Common.GameServices", "Data"),
        ("Rampart.Game.Common.GameServices", "Online"),
        ("Rampart.Game.Common.GameServices", "Presentation"),
        ("Rampart.Game.Common.IGameAudio", "Presentation"),
        ("Rampart.Game.Common.AudioManagerSounds", "Presentation"),
        // The data manager names the scene classes for their scene names, and reaches up for its services.
        ("Rampart.Game.Data.DataManager", "Battle"),
        ("Rampart.Game.Data.DataManager", "Online"),
        ("Rampart.Game.Data.DataManager", "Presentation"),
        ("Rampart.Game.Data.DataManager", "Scenes"),
        ("Rampart.Game.Data.CatalogueJson", "Online"),
        ("Rampart.Game.Data.CatalogueJson", "Scenes"),
        ("Rampart.Game.Data.ContentValidator", "Online"),
        ("Rampart.Game.Data.GameContent", "Online"),
        ("Rampart.Game.Data.PlayerData", "Presentation"),
        ("Rampart.Game.Data.SaveDocument/Reader", "Presentation"),
        ("Rampart.Game.Online.FirebaseManager", "Presentation"),
        ("Rampart.Game.Online.StoreTexts", "Presentation"),
        // Shared panels that know the battle, the hub's slider and the scene class.
        ("Rampart.Game.Presentation.VolumeSlider", "Hub"),
        // The engine's runtime drives its subsystems; the subsystems reach back for the runtime.
        ("Rampart.Engine.Core.Runtime", "Rendering"),
        ("Rampart.Engine.Input.Input", "Core"),
        ("Rampart.Engine.Logging.Log", "Core"),
        ("Rampart.Engine.Physics.Collider2D", "Core"),
        ("Rampart.Engine.Physics.RaycastHit2D", "Core"),
        ("Rampart.Engine.Physics.PhysicsWorld", "Core"),
        ("Rampart.Engine.Physics.Physics2D", "Core"),
        ("Rampart.Engine.Physics.PhysicsWorld", "Rendering"),
        ("Rampart.Engine.Physics.Physics2D", "Rendering"),
        ("Rampart.Engine.Rendering.RenderSystem", "Animation"),
        ("Rampart.Engine.Rendering.SpriteRenderer", "Animation"),
        ("Rampart.Engine.Rendering.RenderSystem", "Content"),
    ];

    public static TheoryData<string, string> Layerings => new()
    {
        { "Rampart.Game", string.Join(',', GameLayers) },
        { "Rampart.Engine", string.Join(',', EngineLayers) },
    };

    [Theory]
    [MemberData(nameof(Layerings))]
    public void Each_folder_uses_only_the_folders_below_it(string root, string layerList)
    {
        var layers = layerList.Split(',');
        var assembly = root == "Rampart.Game" ? Game : Engine;
        var problems = new List<string>();

        var folders = assembly.GetTypes().Select(t => t.Namespace ?? "")
            .Where(n => n.StartsWith(root + ".", StringComparison.Ordinal))
            .Select(n => n[(root.Length + 1)..].Split('.')[0]).Distinct();
        foreach (var folder in folders.Where(f => !layers.Contains(f)))
            problems.Add($"{root}.{folder} is in no layer: place it in the list of {root}'s folders");

        for (var low = 0; low < layers.Length; low++)
            for (var high = 0; high < low; high++)
            {
                var from = layers[low];
                var to = layers[high];
                foreach (var type in Users(assembly, $"{root}.{from}", $"{root}.{to}"))
                    if (!KnownCrossings.Contains((type, to)))
                        problems.Add($"{type} uses {root}.{to}, a folder above its own");
            }

        foreach (var (type, uses) in KnownCrossings.Where(k => k.Type.StartsWith(root + ".", StringComparison.Ordinal)))
        {
            var folder = type[(root.Length + 1)..].Split('.')[0];
            if (!Users(assembly, $"{root}.{folder}", $"{root}.{uses}").Contains(type))
                problems.Add($"{type} no longer uses {root}.{uses}: strike it from the known crossings");
        }

        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    public static TheoryData<string, string> ForbiddenReferences => new()
    {
        { "Rampart.Engine", "Rampart.Game" },
        { "Rampart.Engine", "Rampart.Desktop" },
        { "Rampart.Engine", "Microsoft.Data.Sqlite" },
        { "Rampart.Engine", "Npgsql" },
        { "Rampart.Game", "Rampart.Desktop" },
        { "Rampart.Game", "Microsoft.Xna" },
        { "Rampart.Game", "FontStashSharp" },
        { "Rampart.Game", "Npgsql" },
        { "Rampart.Game", "System.CommandLine" },
    };

    [Theory]
    [MemberData(nameof(ForbiddenReferences))]
    public void The_assemblies_depend_downwards_only(string assembly, string forbidden)
    {
        var types = Types.InAssembly(assembly == "Rampart.Game" ? Game : Engine);
        var result = types.ShouldNot().HaveDependencyOn(forbidden).GetResult();
        Assert.True(result.IsSuccessful, $"{assembly} uses {forbidden}: {string.Join(", ", result.FailingTypeNames ?? [])}");
    }

    [Theory]
    [InlineData("Microsoft.Xna", "Rampart.Engine.Hosting", "Rampart.Engine.Audio")]
    [InlineData("FontStashSharp", "Rampart.Engine.Hosting", "Rampart.Engine.UI")]
    [InlineData("SkiaSharp", "Rampart.Engine.Hosting", "Rampart.Engine.Content")]
    [InlineData("Microsoft.Data.Sqlite", "Rampart.Game.Online.Embedded")]
    public void Libraries_are_used_only_where_they_are_hosted(string library, params string[] places)
    {
        var users = Types.InAssemblies([Engine, Game, Executable]).That().HaveDependencyOn(library).GetTypes()
            .Select(t => t.FullName ?? t.Name)
            .Where(n => !places.Any(p => n.StartsWith(p + ".", StringComparison.Ordinal)) && !n.StartsWith("Rampart.Desktop.", StringComparison.Ordinal))
            .ToArray();
        Assert.True(users.Length == 0, $"{library} is used outside {string.Join(", ", places)}: {string.Join(", ", users)}");
    }

    /// <summary>The types of a folder (and its subfolders) that use another folder.</summary>
    private static string[] Users(Assembly assembly, string folder, string used) =>
        Types.InAssembly(assembly).That().ResideInNamespaceMatching($"^{Escape(folder)}(\\..*)?$")
            .And().HaveDependencyOn(used).GetTypes().Select(Name).Distinct().ToArray();

    private static string Name(Type t) => (t.FullName ?? t.Name).Replace('+', '/');

    private static string Escape(string ns) => ns.Replace(".", "\\.");
}
