namespace Zarvo.NativeAudio;

/// <summary>The native audio library's latest state.</summary>
public enum PlayerEvent
{
    PlayerEvent_None = 0,
    PlayerEvent_Opening = 1,
    PlayerEvent_OpenFailed = 2,
    PlayerEvent_ConnectionLost = 3,
    PlayerEvent_Opened = 10,
    PlayerEvent_ProgressiveDownloadFinished = 11,
}
