// Benchmarks: `dotnet run -c Release --project bench/Latchwork.Bench -- --filter *` runs them all
// (BenchmarkDotNet); each benchmark class says what figure it stands for.
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
