using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench -- --filter '*Backend*' --inProcess
BenchmarkSwitcher.FromAssembly(typeof(Rampart.Bench.BackendBench).Assembly).Run(args);
return 0;
