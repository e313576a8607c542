using BenchmarkDotNet.Running;
using Brask.Bench;

// `-- NAME` runs the benchmarks of one category, `-- all` every one; any BenchmarkDotNet option may follow
// (`--short` for a quick look, `--filter`, `--list flat`, ...).
return BenchCommandLine.Run(args);
