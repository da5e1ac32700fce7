using RhythmRoad.Server;

// RhythmRoad content server: serves the song pack over HTTP for the game's downloader.
return await ServerCommand.RunAsync(args, Console.Out, Console.Error);
