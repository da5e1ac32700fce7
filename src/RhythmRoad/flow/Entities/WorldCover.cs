using Zarvo.Managers;

namespace Zarvo.Application.Entities;

/// <summary>
/// For a screen that, with the opaque backdrop, covers the whole window: while it is up, the 3D
/// world behind it is not drawn (the game camera draws no layer; its clear stays), and when it
/// starts to leave the camera draws what it drew before. Each screen holds its own cover.
/// </summary>
public sealed class WorldCover
{
    int mask;
    bool hidden;

    public bool Hidden => hidden;

    public void Hide()
    {
        var camera = CameraManager.camera?.GetCamera();
        if (camera == null || hidden || camera.CullingMask == 0) return;
        mask = camera.CullingMask;
        camera.CullingMask = 0;
        hidden = true;
    }

    public void Show()
    {
        if (!hidden) return;
        hidden = false;
        var camera = CameraManager.camera?.GetCamera();
        if (camera != null && camera.CullingMask == 0) camera.CullingMask = mask;
    }
}
