using Rampart.Bench;

// Benchmarks: `dotnet run -c Release --project bench -- [name...]`; with no name, all of them.
var names = args.Length > 0 ? args : new[] { "runtime", "tweens" };
var code = 0;
foreach (var name in names)
{
    switch (name)
    {
        case "runtime": Console.WriteLine(RuntimeBench.Run()); break;
        case "tweens": Console.WriteLine(TweenBench.Run()); break;
        default: Console.Error.WriteLine($"unknown benchmark '{name}' (known: runtime, tweens)"); code = 2; break;
    }
}
return code;
