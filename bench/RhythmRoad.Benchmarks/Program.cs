using RhythmRoad.Benchmarks;

// Benchmarks by name: dotnet run -c Release --project bench/RhythmRoad.Benchmarks -- <name> [options]
var name = args.Length > 0 ? args[0] : null;
switch (name)
{
    case "engine": return EngineBench.Run(args[1..]);
    case "bus": EventBench.Run(); return 0;
    case "midi": MidiBench.Run(); return 0;
    case "pool": PoolBench.Run(); return 0;
    case "simulate": return SimulationBench.Run(args[1..]);
    case "simulate-parallel": return ParallelSimulation.Run(args[1..]);
    case "runframes": return RunFramesBench.Run(args[1..]);
    default:
        Console.WriteLine("usage: RhythmRoad.Benchmarks <benchmark> [options]");
        Console.WriteLine("  engine [frames]   frame loop with 2,000 objects, 500 tweens and 50 bodies");
        Console.WriteLine("  bus               raising an event with 0 and 10 subscribers");
        Console.WriteLine("  midi              note content reading and extraction against NAudio.Midi");
        Console.WriteLine("  pool              handing a pooled node out and taking it back");
        Console.WriteLine("  simulate [--songs id,id|all] [--frame-ms 16.667] [--jitter-ms 2] [--long-frames 0.01 --long-ms 50]");
        Console.WriteLine("           [--seed N] [--formula measured|notes|both] [--no-revive] [--careless]");
        Console.WriteLine("                    the autopilot plays every song of the pack headless: beat deviations, bots, bytes and CPU per frame");
        Console.WriteLine("  simulate-parallel [--runs 4] [--load N] [-- simulate options]");
        Console.WriteLine("                    simulate alone, then that many at once beside N busy threads: every figure compared");
        Console.WriteLine("  runframes [--seconds 60] [--warmup 20] [--song id] [--seed n] [--logs on|off] [--where] [--window]");
        Console.WriteLine("                    allocation and CPU profiler of a whole run in the headless host:");
        Console.WriteLine("                    bytes allocated and CPU time per frame in Game (--where: by part and type;");
        Console.WriteLine("                    --window: in a window, drawing every frame)");
        if (name != null) { Console.Error.WriteLine($"unknown benchmark '{name}'"); return 1; }
        return 0;
}
