/*
 * Picks a benchmark by the first argument, hands it the remaining ones and returns its result as
 * the exit code of the process. ParallelSimulation starts this program again with "simulate", so
 * that name must change in both places.
 */
using RhythmRoad.Benchmarks;

// Benchmarks by name: dotnet run -c Release --project bench/RhythmRoad.Benchmarks -- <name> [options]
var name = args.Length > 0 ? args[0] : null;
switch (name)
{
    case "engine": return EngineBench.Run(args[1..]);
    case "bus": return EventBench.Run(args[1..]);
    case "midi": return BenchCommands.WithoutOptions(BenchCommands.Midi, args[1..], MidiBench.Run);
    case "pool": return PoolBench.Run(args[1..]);
    case "simulate": return SimulationBench.Run(args[1..]);
    case "simulate-parallel": return ParallelSimulation.Run(args[1..]);
    case "runframes": return RunFramesBench.Run(args[1..]);
    case "ads": return AdsBench.Run(args[1..]);
    case "fuzz": return RhythmRoad.Benchmarks.Fuzz.FuzzBench.Run(args[1..]);
    default:
        // Reached with a null name when no argument was given. A new case needs its options listed
        // here too.
        return BenchCommands.Usage(name, EngineBench.Options, EventBench.Options, BenchCommands.Midi, PoolBench.Options,
            SimulationBench.Options, ParallelSimulation.Options, RunFramesBench.Options, AdsBench.Options,
            RhythmRoad.Benchmarks.Fuzz.FuzzBench.Options);
}
