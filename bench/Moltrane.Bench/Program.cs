using Moltrane.Bench;
using Moltrane.Platform.Physics;

// "physics-quick [iterations relaxation substeps]" times the physics step without BenchmarkDotNet;
// anything else goes to BenchmarkDotNet's switcher (e.g. --filter *PhysicsStep*).
if (args.Length > 0 && args[0] == "physics-quick")
{
    PhysicsWorldSettings? settings = args.Length >= 4
        ? new PhysicsWorldSettings
        {
            SolverIterations = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture),
            RelaxationIterations = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture),
            Substeps = int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture),
        }
        : null;
    PhysicsStepBenchmark.RunQuick(5000, settings, Console.Out);
    return;
}

BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(PhysicsStepBenchmark).Assembly).Run(args);
