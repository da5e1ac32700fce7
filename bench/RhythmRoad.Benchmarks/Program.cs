using RhythmRoad.Benchmarks;

// Benchmarks by name: dotnet run -c Release --project bench/RhythmRoad.Benchmarks -- <name> [options]
var name = args.Length > 0 ? args[0] : null;
switch (name)
{
    case "engine": return EngineBench.Run(args[1..]);
    case "bus": EventBench.Run(); return 0;
    case "midi": MidiBench.Run(); return 0;
    case "pool": PoolBench.Run(); return 0;
    default:
        Console.WriteLine("usage: RhythmRoad.Benchmarks <benchmark> [options]");
        Console.WriteLine("  engine [frames]   frame loop with 2,000 objects, 500 tweens and 50 bodies");
        Console.WriteLine("  bus               raising an event with 0 and 10 subscribers");
        Console.WriteLine("  midi              note content reading and extraction against NAudio.Midi");
        Console.WriteLine("  pool              handing a pooled node out and taking it back");
        if (name != null) { Console.Error.WriteLine($"unknown benchmark '{name}'"); return 1; }
        return 0;
}
