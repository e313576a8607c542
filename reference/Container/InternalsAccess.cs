using System.Runtime.CompilerServices;

// The container tests and benchmarks read through both the one-thread and the many-thread read, which the public
// read chooses between.
[assembly: InternalsVisibleTo("Brask.Reference.Tests")]
[assembly: InternalsVisibleTo("Brask.Bench")]
