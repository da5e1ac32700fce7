namespace Engine;

/// <summary>
/// The one way to drop every piece of process-wide engine state: the scene, clocks,
/// routines, templates, tweens, physics, input, audio, HTTP requests, background work and
/// cached resources.
/// Tests call it before booting a fresh application; nothing of the old scene runs again.
/// Folders (<see cref="App.DataPath"/>, …) are kept: callers set them for their run.
/// </summary>
public static class Runtime
{
    public static void Reset()
    {
        FrameLoop.Reset();
        Scene.Reset();
        Routines.Reset();
        Templates.Reset();
        Tweens.Reset();
        PhysicsWorld.Reset();
        Input.Reset();
        AudioSystem.Reset();
        Http.Reset();
        BackgroundWork.Reset();
        Resources.Reset();
        Prefs.Reset();
        Graphics.Reset();
        Time.Reset();
        App.Reset();
    }
}
