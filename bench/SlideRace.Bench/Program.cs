using BenchmarkDotNet.Running;

namespace SlideRace.Bench;

/// <summary>Runs the benchmarks picked on the command line, e.g. <c>-- --filter *Engine*</c>, <c>-- race-times</c> (see <see cref="RaceTimes"/>) or <c>-- picture-costs FILE KIND</c> (see <see cref="PictureCosts"/>).</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "race-times")
        {
            RaceTimes.Run(args.Length > 1 && int.TryParse(args[1], out int races) && races > 0 ? races : 30);
            return;
        }
        if (args.Length > 2 && args[0] == "picture-costs")
        {
            PictureCosts.Run(args[1], args[2]);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
