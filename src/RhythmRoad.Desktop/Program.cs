// Desktop entry point (filled in with the window host).
Console.WriteLine("RhythmRoad: window host not built yet");
