/*
 * Checks how the managers build the permanent scene from registered templates, and how prefabs are
 * looked up by path. RegisterScreen adds small test screens with chosen orders, so that sorting
 * and parenting can be seen beside the game's own prefabs. The first test runs the initialisers of
 * prefabs, scenes, camera and canvas in that order, raises the application-loaded event and reads
 * the outcome from PrefabsManager.instances. The second asks PrefabsManager directly, without that
 * sequence.
 */
using Engine;
using Zarvo.Entities;
using Zarvo.Managers;
using Zarvo.Presentations;

namespace RhythmRoad.Tests.Core;

public class SceneTests : CoreTest
{
    /// <summary>
    /// The object is named after the last path segment, so "UI/Screens/a.five" gives "a.five", the
    /// name the assertions look for.
    /// </summary>
    static void RegisterScreen(string path, int order)
        => Templates.Register("Prefabs/" + path, () =>
        {
            var go = new GameObject(path[(path.LastIndexOf('/') + 1)..]);
            var s = go.AddComponent<TestScreen>();
            s.orderInParent = order;
            s.disableOnStart = true;
            return go;
        });

    [Fact]
    public void The_permanent_scene_has_camera_canvas_misc_and_presentations_by_order()
    {
        Zarvo.Prefabs.Registry.RegisterAll();
        Zarvo.Prefabs.Registry.RegisterAll();   // a second call registers nothing twice
        RegisterScreen("UI/Screens/a.five", 5);
        RegisterScreen("UI/Screens/b.zero", 0);
        RegisterScreen("UI/Screens/c.minus", -1);
        RegisterScreen("UI/Screens/d.zero", 0);
        Templates.Register("Prefabs/Misc/helper", () => { var go = new GameObject("helper"); go.AddComponent<ProbeNode>(); return go; });

        PrefabsManager.Initialize();
        ScenesManager.Initialize();
        CameraManager.Initialize();
        CanvasManager.Initialize();
        Zarvo.Events.OnApplicationLoaded();

        Assert.Equal("camera.main", CameraManager.camera.GetName());
        Assert.NotNull(CameraManager.camera.GetCamera());
        Assert.Same(CameraManager.camera.GetCamera(), CanvasManager.renderCamera);
        Assert.Equal(1f, CanvasManager.planeDistance);
        Assert.Equal(new System.Numerics.Vector2(1080, 1920), CanvasManager.canvas.GetCanvas().ReferenceResolution);

        // The game's own screens are created in the same pass; look at the test's ones.
        var ours = new HashSet<string> { "camera.main", "canvas", "helper", "c.minus", "b.zero", "d.zero", "a.five" };
        var names = PrefabsManager.instances.Select(n => n.GetName()).Where(ours.Contains).ToArray();
        // Sorted by order and not by registration: -1, then the two zeros, then 5, although a.five
        // was registered first.
        Assert.Equal(["camera.main", "canvas", "helper", "c.minus", "b.zero", "d.zero", "a.five"], names);
        var screens = PrefabsManager.instances.OfType<TestScreen>().ToArray();
        // The first test screen is c.minus: with order -1 it gets no parent, while those of order
        // 0 and 5 go under the canvas.
        Assert.Null(screens[0].GetParent());
        Assert.All(screens[1..], s => Assert.Same(CanvasManager.canvas.Transform, s.GetParent()));
        Assert.Equal(["b.zero", "d.zero", "a.five"], CanvasManager.canvas.Transform.Children.Select(t => t.GameObject.Name).Where(ours.Contains));
        Assert.All(PrefabsManager.instances.OfType<ProbeNode>(), n => Assert.Equal(1, n.subscribed));

        // One frame is enough for disableOnStart to leave the test screens inactive.
        Host.Step();
        Assert.All(screens, s => Assert.False(s.GameObject.ActiveSelf));
    }

    [Fact]
    public void Missing_templates_fail_and_prefabs_come_path_by_path()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => PrefabsManager.Instantiate<Zarvo.Entities.Canvas>());
        Assert.Throws<ArgumentNullException>(() => PrefabsManager.Instantiate<Zarvo.Entities.Camera>("Cameras/none"));

        RegisterScreen("B/one", 0);
        RegisterScreen("A/two", 0);
        // Folders are searched in the order of the arguments, so B comes before A here; with no
        // arguments the result follows the paths, although B/one was registered first.
        var found = PrefabsManager.GetPrefabs<TestScreen>("B", "A").Select(s => s.GameObject.Name);
        Assert.Equal(["one", "two"], found);
        Assert.Equal(["two", "one"], PrefabsManager.GetPrefabs<TestScreen>().Select(s => s.GameObject.Name));
    }
}
