/*
 * Checks that a disabled camera fills its texture only when Render is called, and that a canvas
 * image shows that texture the right way up. Eye builds the scene of a red box above a green
 * floor; the tests save pictures as PNG files and judge them by counting or probing red and green
 * pixels. One test runs without a window, where Render must return false. The other opens one, and
 * must close it again in its finally block.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using RL = Raylib_cs;

namespace RhythmRoad.Tests.Platform;

/// <summary>A camera that draws into its texture only when asked (pictures made once), and a
/// user-interface image that shows such a texture upright.</summary>
[Collection("Window")]
public class RenderOnDemandTests : EngineTest
{
    /// <summary>
    /// The folder has a fixed name and is not removed afterwards, so pictures from an earlier run
    /// may still be there.
    /// </summary>
    static readonly string Dir = Path.Combine(Path.GetTempPath(), "rhythmroad-render-on-demand");

    public RenderOnDemandTests() => Directory.CreateDirectory(Dir);

    static GameObject Box(string name, Vector3 size, Vector3 pos, Vector4 color)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(size);
        // Unlit material keeps the drawn colours independent of lighting, which the red and green
        // pixel tests rely on.
        r.Material = new Material(color, MaterialShader.Unlit);
        return go;
    }

    /// <summary>A disabled camera 4 units in front of a red box standing on a green floor.</summary>
    static Camera Eye(RenderTexture target)
    {
        Box("Floor", new Vector3(20, 0.2f, 20), new Vector3(0, -1.1f, 4), Colors.Green);
        Box("Red", new Vector3(1.2f, 1.2f, 1.2f), new Vector3(0, 0, 4), Colors.Red);
        var eye = new GameObject("Eye").AddComponent<Camera>();
        eye.FieldOfView = 40;
        eye.BackgroundColor = new Vector4(0, 0, 0, 0);
        eye.TargetTexture = target;
        // Disabling the camera keeps it out of the normal frames, leaving Render as the only way
        // to fill the texture.
        eye.Enabled = false;
        return eye;
    }

    static RL.Color[] Pixels(string path, out int w, out int h) => WindowRenderTests.Pixels(path, out w, out h);

    static bool IsRed(RL.Color c) => c.R > 200 && c.G < 60 && c.B < 60;
    static bool IsGreen(RL.Color c) => c.G > 200 && c.R < 60 && c.B < 60;

    [Fact]
    public void Without_a_window_nothing_is_drawn_and_the_sprite_keeps_the_texture_size()
    {
        var target = new RenderTexture(64, 32);
        var eye = Eye(target);
        Assert.False(eye.Render());
        var sprite = Sprite.FromRenderTexture(target);
        Assert.Equal((64f, 32f), (sprite.Width, sprite.Height));
        Assert.Same(target, sprite.RenderTexture);
        // Render also returns false for an enabled camera that has no texture to draw into.
        Assert.False(new GameObject("Plain").AddComponent<Camera>().Render());   // no target
    }

    [WindowFact]
    public void A_disabled_camera_draws_its_picture_only_when_asked_and_an_image_shows_it_upright()
    {
        var target = new RenderTexture(64, 64) { Mipmapped = true };
        var eye = Eye(target);
        var window = new GameObject("Window").AddComponent<Camera>();   // the window's own view, away from the box
        window.Transform.Position = new Vector3(0, 50, 0);
        window.BackgroundColor = Colors.Black;
        WindowHost.Open(new WindowOptions { Width = 320, Height = 480, TargetFps = 0 });
        try
        {
            WindowHost.RunFrames(2);
            var blank = Path.Combine(Dir, "blank.png");
            target.SavePng(blank);
            // The count is zero although the red box is in the scene and two frames have run.
            Assert.Equal(0, Pixels(blank, out _, out _).Count(IsRed));   // the frames did not draw the disabled camera

            Assert.True(eye.Render());
            var drawn = Path.Combine(Dir, "drawn.png");
            target.SavePng(drawn);
            var px = Pixels(drawn, out int w, out _);
            // The limit is 512 pixels. The box's front face at distance 3.4 fills about 1.2 / 2.47
            // of the picture each way, roughly 960 pixels.
            Assert.True(px.Count(IsRed) > 64 * 64 / 8, $"{px.Count(IsRed)} red pixels in the picture");
            // Pixels are stored row by row from the top, so row 62 of 64 is near the bottom edge
            // and row 1 near the top. Probing both tells an upright picture from a flipped one.
            Assert.True(IsGreen(px[62 * w + 32]) && !IsGreen(px[1 * w + 32]), "the floor belongs at the bottom of the picture");
            Assert.Equal(0, px[1 * w + 1].A);                             // cleared to the camera's transparent background

            // An image of the texture, 200×200 units in the middle of the canvas.
            var canvas = UiSystem.CreateCanvas();
            var rt = UiSystem.CreateObject("Picture", canvas.Transform);
            rt.SizeDelta = new Vector2(200, 200);
            rt.GameObject.AddComponent<Image>().Sprite = Sprite.FromRenderTexture(target);
            var shot = Path.Combine(Dir, "shown.png");
            // Removing an old picture makes sure the one read below was written by this run.
            File.Delete(shot);
            // The capture is requested first, and the frame run after it produces the file.
            Graphics.CaptureFrame(shot);
            WindowHost.RunFrames(1);
            var screen = Pixels(shot, out int sw, out int sh);
            var rect = rt.ScreenRect;   // pixels, y up
            // The rectangle counts y upwards while picture rows count downwards, so its upper edge
            // YMax becomes the smaller row number.
            int x0 = (int)rect.X, x1 = (int)rect.XMax, top = sh - (int)rect.YMax, bottom = sh - (int)rect.Y;
            int red = 0, outside = 0;
            for (int y = 0; y < sh; y++)
                for (int x = 0; x < sw; x++)
                {
                    if (!IsRed(screen[y * sw + x])) continue;
                    if (x >= x0 && x < x1 && y >= top && y < bottom) red++; else outside++;
                }
            Assert.True(red > (x1 - x0) * (bottom - top) / 8, $"{red} red pixels inside the image");
            // The window's camera is 50 units up and does not see the box, so any red outside the
            // rectangle would mean the image is misplaced.
            Assert.Equal(0, outside);
            // Probing three rows inside the edge avoids border pixels that rounding or filtering
            // may mix with the background.
            Assert.True(IsGreen(screen[(bottom - 3) * sw + (x0 + x1) / 2]), "the floor shows at the bottom of the image");
            Assert.False(IsGreen(screen[(top + 3) * sw + (x0 + x1) / 2]), "the image is upside down");
        }
        finally { WindowHost.Close(); }
    }
}
