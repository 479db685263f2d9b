using Rampart.Bench;

// Benchmarks: `dotnet run -c Release --project bench -- [name...]`; with no name, all of them.
var benches = new (string name, Func<string> run)[]
{
    ("runtime", () => RuntimeBench.Run()),
    ("render", () => RenderBench.Run()),
    ("animation", () => AnimationBench.Run()),
    ("tweens", () => TweenBench.Run()),
    ("save", () => SaveBench.Run()),
    ("backend", () => BackendBench.Run()),
    ("ui", () => UIBench.Run()),
    ("sounds", () => SoundBench.Run()),
    ("battle", () => Rampart.Game.Tools.BattleBench.Run(new Rampart.Game.Tools.BattleBenchSettings(), TextWriter.Null).ToJson()),
};
// `server [--url URL] [--players N] [--saves N] [--concurrency N]`: the game server under many players.
if (args.Length > 0 && args[0] == "server")
{
    Console.WriteLine(await ServerBench.RunAsync(args[1..]));
    return 0;
}
var names = args.Length > 0 ? args : benches.Select(b => b.name).ToArray();
var code = 0;
foreach (var name in names)
{
    var bench = Array.Find(benches, b => b.name == name);
    if (bench.run == null)
    {
        Console.Error.WriteLine($"unknown benchmark '{name}' (known: {string.Join(", ", benches.Select(b => b.name))})");
        code = 2;
        continue;
    }
    Console.WriteLine(bench.run());
}
return code;
