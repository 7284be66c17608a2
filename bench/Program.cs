/*
 * Lets the command-line arguments choose which of this assembly's BenchmarkDotNet benchmarks run.
 */
using BenchmarkDotNet.Running;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Bench;

public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
