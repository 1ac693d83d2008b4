using System.Diagnostics;
using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Quarry.Bench.Summary;

/// <summary>
/// The short form of one benchmark class (for one value of its parameter): set up once, every method warmed, then
/// timed in alternating batches of at least 20 ms each, so the baseline and the others share the machine's state; a
/// method's iteration set-up and clean-up run around each of its calls, outside the clock.
/// A method's time is its fastest batch per operation, the one least disturbed by whatever else the machine runs; its
/// bytes, what all its batches allocated per operation.
/// </summary>
internal static class ClassRun
{
    private const double BatchSeconds = 0.02;
    private const int Rounds = 15;

    // Long enough for the runtime to finish compiling the methods' hot paths in their optimised form: the code it
    // starts with can allocate where the optimised code does not, and what is measured is the game in its steady state.
    private const double WarmSeconds = 0.5;

    public static IEnumerable<Figure> Measure(Type type, TimeSpan budget)
    {
        var parameter = type.GetProperties().FirstOrDefault(p => p.GetCustomAttribute<ParamsAttribute>() is not null);
        var values = parameter?.GetCustomAttribute<ParamsAttribute>()!.Values ?? [null];
        foreach (var value in values)
        {
            string label = type.Name + (value is null ? "" : $"({value})");
            List<Figure> figures;
            try { figures = MeasureOne(type, parameter, value, label, budget); }
            catch (Exception e) when (e is TargetInvocationException or InvalidOperationException or DllNotFoundException)
            {
                var cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
                figures = [new Figure(label + ": not run", 0, null, "", cause.Message.Split('\n')[0], null)];
            }
            foreach (var figure in figures) yield return figure;
        }
    }

    private static List<Figure> MeasureOne(Type type, PropertyInfo? parameter, object? value, string label, TimeSpan budget)
    {
        var instance = Activator.CreateInstance(type)!;
        parameter?.SetValue(instance, value);
        var methods = type.GetMethods().Where(m => m.GetCustomAttribute<BenchmarkAttribute>() is not null).ToList();
        // Its methods run in alternating batches on one instance, so every set-up runs for all of them: a set-up meant
        // for one method alone would leave a second game or window behind for the classes after it.
        if (type.GetMethods().Any(m => m.GetCustomAttribute<GlobalSetupAttribute>() is { Targets.Length: > 0 }))
            throw new InvalidOperationException("a set-up for one method alone (GlobalSetup Target) cannot run in alternating batches");
        Call(type, instance, typeof(GlobalSetupAttribute));
        try
        {
            var runs = methods.Select(m => new MethodRun(m, instance)).ToList();
            foreach (var run in runs) run.Warm();
            var clock = Stopwatch.StartNew();
            for (int round = 0; round < Rounds && (round < 3 || clock.Elapsed < budget); round++)
                foreach (var run in runs) run.Batch();

            var baseline = runs.FirstOrDefault(r => r.Method.GetCustomAttribute<BenchmarkAttribute>()!.Baseline);
            var figures = new List<Figure>();
            foreach (var run in runs)
            {
                if (run == baseline) continue;
                var goal = run.Method.GetCustomAttribute<GoalAttribute>() ?? new GoalAttribute();
                double? reference = baseline?.Microseconds;
                var (text, met) = Figure.Judge(run.Microseconds, reference, goal.Ratio, goal.Microseconds, "us");
                string name = $"{label}.{run.Method.Name}";
                figures.Add(new Figure(name, run.Microseconds, reference, "us", text, met));
                if (!double.IsNaN(goal.Bytes))
                {
                    var (bytesText, bytesMet) = Figure.Judge(run.Bytes, null, double.NaN, goal.Bytes, "B");
                    figures.Add(new Figure(name + " bytes", run.Bytes, baseline?.Bytes, "B", bytesText, bytesMet));
                }
            }
            return figures;
        }
        finally { Call(type, instance, typeof(GlobalCleanupAttribute)); }
    }

    private static void Call(Type type, object instance, Type attribute)
    {
        foreach (var method in type.GetMethods().Where(m => m.GetCustomAttribute(attribute) is not null)) method.Invoke(instance, null);
    }

    private sealed class MethodRun(MethodInfo method, object instance)
    {
        private readonly Action _call = AsAction(method, instance);
        private readonly Action? _before = EachCall<IterationSetupAttribute>(method, instance);
        private readonly Action? _after = EachCall<IterationCleanupAttribute>(method, instance);
        private readonly int _operations = Math.Max(method.GetCustomAttribute<BenchmarkAttribute>()!.OperationsPerInvoke, 1);
        private readonly List<double> _perOperation = new();
        private long _bytes, _operationsDone;
        private int _calls = 1;

        public MethodInfo Method => method;
        public double Microseconds => _perOperation.Min();
        public double Bytes => _operationsDone == 0 ? 0 : (double)_bytes / _operationsDone;

        // A benchmark that returns its result has it kept in a field, so the work is not optimised away and nothing is boxed.
        private static Action AsAction(MethodInfo method, object instance) =>
            method.ReturnType == typeof(void)
                ? method.CreateDelegate<Action>(instance)
                : (Action)typeof(MethodRun).GetMethod(nameof(Keeping), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(method.ReturnType).Invoke(null, [method, instance])!;

        private static Action Keeping<T>(MethodInfo method, object instance)
        {
            var call = method.CreateDelegate<Func<T>>(instance);
            return () => Kept<T>.Value = call();
        }

        private static class Kept<T>
        {
            public static T? Value;
        }

        // An iteration set-up or clean-up that names the method, or names none, runs around each of its calls, as
        // BenchmarkDotNet runs it around each iteration: a break measured on a fresh piece, a frame right after one.
        private static Action? EachCall<T>(MethodInfo method, object instance) where T : TargetedAttribute
        {
            var around = method.DeclaringType!.GetMethods()
                .Where(m => m.GetCustomAttribute<T>() is { } a && (a.Targets.Length == 0 || a.Targets.Contains(method.Name)))
                .Select(m => m.CreateDelegate<Action>(instance))
                .ToArray();
            return around.Length == 0 ? null : () => { foreach (var step in around) step(); };
        }

        public void Warm()
        {
            var clock = Stopwatch.StartNew();
            double timed = 0;
            int calls = 0;
            while (calls < 3 || clock.Elapsed.TotalSeconds < WarmSeconds)
            {
                timed += Timed(1).Seconds;
                calls++;
            }
            _calls = Math.Max(1, (int)(calls * BatchSeconds / timed));
        }

        public void Batch()
        {
            var (seconds, bytes) = Timed(_calls);
            _bytes += bytes;
            _operationsDone += (long)_calls * _operations;
            _perOperation.Add(seconds * 1e6 / ((double)_calls * _operations));
        }

        // The calls' own time and allocations: a set-up or clean-up around each call stays outside both.
        private (double Seconds, long Bytes) Timed(int calls)
        {
            if (_before is null && _after is null) return Run(calls);
            (double Seconds, long Bytes) sum = (0, 0);
            for (int i = 0; i < calls; i++)
            {
                _before?.Invoke();
                var one = Run(1);
                _after?.Invoke();
                sum = (sum.Seconds + one.Seconds, sum.Bytes + one.Bytes);
            }
            return sum;
        }

        private (double Seconds, long Bytes) Run(int calls)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < calls; i++) _call();
            return (Stopwatch.GetElapsedTime(start).TotalSeconds, GC.GetAllocatedBytesForCurrentThread() - bytes);
        }
    }
}
