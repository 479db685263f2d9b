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
        ["Hosting", "UI", "Animation", "Audio", "Content", "Rendering", "Tweening", "Physics", "Core", "Logging", "Input"];

    /// <summary>
    /// Types that still use a folder above their own, with the folder they use. Each is a debt to pay
    /// (move the piece down, or put what it needs behind an interface below it), then strike from here.
    /// </summary>
    private static readonly (string Type, string Uses)[] KnownCrossings =
    [
        // The engine's runtime drives physics (makes its world, steps it, tells it of components come and
        // gone), and a behaviour's trigger notices name the collider: physics is built on the core's objects.
        ("Rampart.Engine.Core.Runtime", "Physics"),
        ("Rampart.Engine.Core.Behaviour", "Physics"),
        ("Rampart.Engine.Core.BehaviourKinds", "Physics"),
        // The frame turns the content paths of skeleton and particle pictures into sprites through the library.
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
