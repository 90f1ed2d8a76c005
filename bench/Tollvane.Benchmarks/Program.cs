using BenchmarkDotNet.Running;

namespace Tollvane.Benchmarks;

public static class Program
{
    /// <summary>Pick suites with the usual BenchmarkDotNet arguments, e.g. <c>--filter *Routine*</c>.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
