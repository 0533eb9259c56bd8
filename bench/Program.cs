using BenchmarkDotNet.Running;

// Pick benchmarks with --filter, e.g. dotnet run -c Release --project bench -- --filter '*Animator*' --job short
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
