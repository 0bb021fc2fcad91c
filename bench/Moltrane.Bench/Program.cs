/*
 * Runs the benchmark named by the first argument and returns its result as the process exit code.
 * The modes get the remaining arguments wrapped in BenchArgs, while physics-quick reads its
 * numbers by position and bdn passes its options on unparsed.
 */
using Moltrane.Bench;
using Moltrane.Bench.Modes;
using Moltrane.Platform.Physics;

// CLI figures (a mode name first) and BenchmarkDotNet classes ("bdn" then its switcher's options,
// e.g. bdn --filter *PhysicsStep*). See bench/README.md.
var mode = args.Length > 0 ? args[0] : "";
var rest = new BenchArgs(args.Skip(1).ToArray());
switch (mode)
{
    // Custom settings need all three numbers, in the order iterations, relaxation, substeps; with
    // fewer, null selects the defaults. Text that is not a number makes int.Parse throw.
    case "physics-quick":
        PhysicsWorldSettings? settings = args.Length >= 4
            ? new PhysicsWorldSettings
            {
                SolverIterations = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture),
                RelaxationIterations = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture),
                Substeps = int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture),
            }
            : null;
        PhysicsStepBenchmark.RunQuick(5000, settings, Console.Out);
        return 0;
    case "alloc":
        return AllocMode.Run(rest, Console.Out);
    case "replay":
        return ReplayMode.Run(rest, Console.Out);
    case "simulate":
        return SimulateMode.Run(rest, Console.Out);
    case "trace":
        return TraceMode.Run(rest, Console.Out);
    case "feel":
        return FeelMode.Run(rest, Console.Out);
    case "session":
        return SessionMode.Run(rest, Console.Out);
    case "netplay":
        return NetplayMode.Run(rest, Console.Out);
    case "bdn":
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(PhysicsStepBenchmark).Assembly).Run(args.Skip(1).ToArray());
        return 0;
    // A missing mode name also lands here, since mode is then empty; exit code 2 tells a usage
    // error from a finished run.
    default:
        Console.Error.WriteLine("usage: Moltrane.Bench simulate|feel|alloc|session|replay|netplay|physics-quick [options] | bdn [BenchmarkDotNet options]; see bench/README.md");
        return 2;
}
