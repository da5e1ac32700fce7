using RhythmRoad.Benchmarks;

// Usage: dotnet run -c Release --project bench/RhythmRoad.Benchmarks -- <bench> [options]
switch (args.Length > 0 ? args[0] : null)
{
    case "engine":
        return EngineBench.Run(args[1..]);
    default:
        Console.WriteLine("usage: RhythmRoad.Benchmarks <bench> [options]");
        Console.WriteLine("  engine [frames]   frame loop with 2,000 objects, 500 tweens and 50 bodies");
        if (args.Length > 0) { Console.Error.WriteLine($"unknown benchmark '{args[0]}'"); return 1; }
        return 0;
}
