// Content server entry point (filled in with the song pack routes).
Console.WriteLine("RhythmRoad content server: not built yet");
