/*
 * Passes the arguments after a leading --summary to SummaryCommand, otherwise all to
 * BenchmarkDotNet's switcher.
 */
using System.Reflection;
using BenchmarkDotNet.Running;
using Quarry.Bench.Summary;

if (args.Length > 0 && args[0] == "--summary") return SummaryCommand.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(Assembly.GetExecutingAssembly()).Run(args);
return 0;
