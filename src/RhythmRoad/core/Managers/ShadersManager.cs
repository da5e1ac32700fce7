namespace Zarvo.Managers;

/// <summary>
/// The shader detail switch of the phone engine (level-of-detail caps 1000 while paused and
/// 9001 on resume). This engine's shaders have no levels of detail, so the switch is dropped
/// and there is nothing to subscribe.
/// </summary>
public static class ShadersManager
{
    public static void Initialize() { }
}
