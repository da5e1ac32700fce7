using RhythmRoad.Benchmarks;

// Benchmarks by name: dotnet run -c Release --project bench/RhythmRoad.Benchmarks -- <name>
var name = args.Length > 0 ? args[0] : "";
switch (name)
{
    case "midi": MidiBench.Run(); break;
    default:
        Console.WriteLine("usage: RhythmRoad.Benchmarks <benchmark>");
        Console.WriteLine("  midi   note content reading and extraction against NAudio.Midi");
        return 1;
}
return 0;
