/*
 * Checks how the engine finds resources by path and how cache files are named and written. The two
 * tests that touch the disk build a temporary folder, point a static path of App at it, and in a
 * finally block put the path back and delete the folder, since later tests read the same static
 * paths. The theory between them needs no folder: it feeds names to the check and to the method
 * that must refuse the unsafe ones.
 */
using Engine;

namespace RhythmRoad.Tests.Platform;

public class ResourceTests : EngineTest
{
    [Fact]
    public void Resources_load_clips_once_by_path_and_list_folders()
    {
        var root = Directory.CreateTempSubdirectory("rr-res-").FullName;
        try
        {
            App.ResourcesPath = root;
            Directory.CreateDirectory(System.IO.Path.Combine(root, "Songs"));
            File.Copy(TestFixtures.Path("tone.ogg"), System.IO.Path.Combine(root, "Songs", "intro.ogg"));
            File.WriteAllText(System.IO.Path.Combine(root, "Songs", "list.json"), "[]");
            // Only the last extension is taken off a listed name, so settings.zarvo.json appears
            // below as settings.zarvo and not as settings.
            File.WriteAllText(System.IO.Path.Combine(root, "Songs", "settings.zarvo.json"), "{}");

            var a = Resources.LoadAudioClip("Songs/intro");
            Assert.NotNull(a);
            Assert.Equal("intro", a.Name);
            Assert.Same(a, Resources.LoadAudioClip("Songs/intro"));
            Assert.Null(Resources.LoadAudioClip("Songs/missing"));
            Assert.True(Resources.Exists("Songs/intro"));
            Assert.True(Resources.Exists("Songs/list"));
            Assert.False(Resources.Exists("Songs/missing"));
            Assert.Equal(new[] { "intro", "list", "settings.zarvo" }, Resources.ListFolder("Songs"));
            Assert.Empty(Resources.ListFolder("Nothing"));
            // A path with .. in it throws, whereas a missing clip gives null and a missing folder
            // gives an empty list.
            Assert.Throws<ArgumentException>(() => Resources.ListFolder("../etc"));
            Assert.Throws<ArgumentException>(() => Resources.LoadAudioClip("Songs/../../x"));

            Runtime.Reset();   // the cache goes with the engine state
            // Set again after the reset so that the second load looks in the same folder; a
            // different clip object then proves the cached one was dropped.
            App.ResourcesPath = root;
            Assert.NotSame(a, Resources.LoadAudioClip("Songs/intro"));
        }
        finally
        {
            App.ResourcesPath = System.IO.Path.Combine(AppContext.BaseDirectory, "Resources");
            Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData("1234567", true)]
    [InlineData("-98765.mp3", true)]
    [InlineData("song id with spaces", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("a..b", false)]
    [InlineData("../x", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("a\0b", false)]
    [InlineData("a\nb", false)]
    [InlineData(" lead", false)]
    public void Safe_file_names_are_single_plain_names(string name, bool safe)
    {
        Assert.Equal(safe, Files.IsSafeFileName(name));
        // Assert.Throws accepts exactly ArgumentException and no derived type. Null is checked
        // against IsSafeFileName alone.
        if (!safe && name != null) Assert.Throws<ArgumentException>(() => Files.CacheFile(name));
    }

    [Fact]
    public void Cache_files_live_in_the_created_cache_folder_and_atomic_writes_replace_whole_files()
    {
        var root = Directory.CreateTempSubdirectory("rr-cache-").FullName;
        var old = App.CachePath;
        try
        {
            // Neither deep nor cache exists yet, so the folder found below must have been made by
            // CacheFile.
            App.CachePath = Path.Combine(root, "deep", "cache");
            var f = Files.CacheFile("123");
            Assert.Equal(Path.Combine(App.CachePath, "123"), f);
            Assert.True(Directory.Exists(App.CachePath));

            Files.WriteAllBytesAtomic(f, new byte[] { 1, 2, 3 });
            Files.WriteAllBytesAtomic(f, new byte[] { 9 });
            Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(f));
            Assert.Equal(new[] { f }, Directory.GetFiles(App.CachePath));   // no temporary left behind

            // A failed write leaves the old file and no temporary.
            Directory.CreateDirectory(Path.Combine(App.CachePath, "dir"));
            // The target is an existing folder, so the write cannot replace it. GetFiles lists no
            // folders, which leaves f as the only name allowed afterwards.
            Assert.ThrowsAny<IOException>(() => Files.WriteAllBytesAtomic(Path.Combine(App.CachePath, "dir"), new byte[] { 5 }));
            Assert.Equal(new[] { f }, Directory.GetFiles(App.CachePath));
        }
        finally
        {
            App.CachePath = old;
            Directory.Delete(root, true);
        }
    }
}
