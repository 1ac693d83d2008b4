using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Quarry.Bench.Summary;

/// <summary>
/// <c>--summary</c>: the short form of every benchmark in this assembly and of the program runs, one line per figure,
/// each against its reference measured in the same process (or the same machine, for the program runs).
/// <c>--summary NAME...</c> runs only the classes whose names contain one of the words ("program" for the program
/// runs); <c>--program PATH</c> starts that program for them instead of the build beside the benchmark.
/// </summary>
internal static class SummaryCommand
{
    private static readonly TimeSpan PerClass = TimeSpan.FromSeconds(3);

    public static int Run(string[] args)
    {
        var words = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--program" && i + 1 < args.Length) ProgramRuns.Program = args[++i];
            else words.Add(args[i]);
        }
        var classes = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => t.GetMethods().Any(m => m.GetCustomAttribute<BenchmarkAttribute>() is not null))
            .Where(t => words.Count == 0 || words.Any(w => t.Name.Contains(w, StringComparison.OrdinalIgnoreCase)))
            .OrderBy(t => t.Name, StringComparer.Ordinal);
        Console.WriteLine(Figure.Header);
        int short_ = 0;
        foreach (var type in classes)
            foreach (var figure in ClassRun.Measure(type, PerClass)) short_ += Print(figure);
        if (words.Count == 0 || words.Any(w => "program".Contains(w, StringComparison.OrdinalIgnoreCase)))
            foreach (var figure in ProgramRuns.Measure()) short_ += Print(figure);
        Console.WriteLine(short_ == 0 ? "every goal reached" : $"{short_} figure(s) short of their goal");
        return 0;
    }

    private static int Print(Figure figure)
    {
        Console.WriteLine(figure);
        return figure.Met == false ? 1 : 0;
    }
}
