Console.WriteLine("RhythmRoad content tool: not built yet");
