Console.WriteLine("RhythmRoad benchmarks: none yet");
