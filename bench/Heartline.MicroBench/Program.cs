using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Running;
using Heartline.Engine;

// Micro-benchmarks of the engine's hot paths. All of them, or some:
//   dotnet run -c Release --project bench/Heartline.MicroBench
//   dotnet run -c Release --project bench/Heartline.MicroBench -- --filter '*Trigger*'
// Any BenchmarkDotNet option works after "--" (--job short, --job dry, --list flat, ...). They always run
// in this process, so no project is generated and built per benchmark.
Log.Enabled = false;
var options = new List<string>(args);
if (!options.Contains("--filter") && !options.Contains("--list")) options.AddRange(["--filter", "*"]);
if (!options.Contains("--inProcess")) options.Add("--inProcess");
var config = DefaultConfig.Instance.AddDiagnoser(MemoryDiagnoser.Default);
var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run([.. options], config);
// a benchmark that threw has no result: say so in the exit code
return summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success)) ? 1 : 0;
