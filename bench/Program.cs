using Rampart.Bench;

// Benchmarks: `dotnet run -c Release --project bench -- [name...]`; with no name, all of them.
var names = args.Length > 0 ? args : new[] { "runtime", "animation", "save", "backend", "ui" };
var code = 0;
foreach (var name in names)
{
    switch (name)
    {
        case "runtime": Console.WriteLine(RuntimeBench.Run()); break;
        case "animation": Console.WriteLine(AnimationBench.Run()); break;
        case "save": Console.WriteLine(SaveBench.Run()); break;
        case "backend": Console.WriteLine(BackendBench.Run()); break;
        case "ui": Console.WriteLine(UIBench.Run()); break;
        default: Console.Error.WriteLine($"unknown benchmark '{name}' (known: runtime, animation, save, backend, ui)"); code = 2; break;
    }
}
return code;
