using Sonvra.Content;

namespace RhythmRoad.Tests.Content;

/// <summary>Collects the content library's log lines for one test and restores the sink.</summary>
internal sealed class ContentLogCapture : IDisposable
{
    readonly Action<string> previous = ContentLog.Sink;
    public readonly List<string> Lines = new();

    public ContentLogCapture() => ContentLog.Sink = Lines.Add;

    public void Dispose() => ContentLog.Sink = previous;
}
