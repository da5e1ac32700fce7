using RhythmRoad.Benchmarks;

// Usage: dotnet run -c Release --project bench/RhythmRoad.Benchmarks -- <case>
switch (args.Length > 0 ? args[0] : "")
{
    case "bus": EventBench.Run(); break;
    default:
        Console.WriteLine("RhythmRoad benchmarks. Cases: bus");
        break;
}
