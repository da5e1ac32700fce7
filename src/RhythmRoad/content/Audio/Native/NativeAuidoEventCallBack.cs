namespace Zarvo.NativeAudio;

/// <summary>The scene component the native player's loading steps run on (one per scene,
/// made on first use).</summary>
public sealed class NativeAuidoEventCallBack : SingletonMono<NativeAuidoEventCallBack>
{
}
