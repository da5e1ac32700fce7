using RhythmRoad.Benchmarks;

// Benchmarks by name: dotnet run -c Release --project bench/RhythmRoad.Benchmarks -- <name>
var name = args.Length > 0 ? args[0] : "";
switch (name)
{
    case "bus": EventBench.Run(); break;
    case "midi": MidiBench.Run(); break;
    default:
        Console.WriteLine("usage: RhythmRoad.Benchmarks <benchmark>");
        Console.WriteLine("  bus    raising an event with 0 and 10 subscribers");
        Console.WriteLine("  midi   note content reading and extraction against NAudio.Midi");
        return 1;
}
return 0;
