using System.Runtime.CompilerServices;

// The whole-run benchmark plays runs through the run harness.
[assembly: InternalsVisibleTo("Gorsefall.Bench")]
