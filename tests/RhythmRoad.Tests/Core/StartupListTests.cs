/*
 * Guards the two lists of manager types that start-up runs through by reflection. One test checks
 * their sizes, that no type is listed twice, and that each can be initialised; the other pins
 * chosen positions and the namespaces. Adding, removing or moving a manager means changing these
 * numbers too.
 */
using System.Reflection;
using Zarvo.Startup;

namespace RhythmRoad.Tests.Core;

public class StartupListTests
{
    [Fact]
    public void Every_listed_manager_has_a_public_static_parameterless_Initialize()
    {
        // The phone game's 16 framework managers, and the daily-rewards calendar that its claiming screen needs;
        // the game's 27 and the purchase store, which the no-ads offer needs.
        Assert.Equal(17, StartupLists.Framework.Length);
        Assert.Equal(28, StartupLists.Game.Length);
        var all = StartupLists.Framework.Concat(StartupLists.Game).ToArray();
        // A type present in both lists would be initialised twice.
        Assert.Equal(all.Length, all.Distinct().Count());
        // With these flags and no parameter types, an Initialize that takes an argument, is not
        // public, or is only inherited does not count.
        foreach (var type in all)
            Assert.True(type.GetMethod("Initialize", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes) != null,
                $"Static manager {type.FullName} does not has Initialize method");
    }

    [Fact]
    public void Managers_live_in_their_namespaces()
    {
        Assert.Equal("Zarvo.Managers.NotificationsManager", StartupLists.Framework[0].FullName);
        Assert.Equal("Zarvo.Platform.Settings", StartupLists.Framework[1].FullName);
        Assert.Equal("Zarvo.Managers.PresentManager", StartupLists.Framework[9].FullName);
        Assert.Equal("Zarvo.Managers.RewardsManager", StartupLists.Framework[10].FullName);
        Assert.Equal("Zarvo.Managers.PoolsManager", StartupLists.Framework[16].FullName);
        Assert.Equal("Zarvo.Application.Managers.InputManager", StartupLists.Game[0].FullName);
        // These five have no namespace, so FullName is the bare class name; their relative order
        // is checked as well.
        Assert.Equal(new[] { "BotsManager", "NotesManager", "CharactersManager", "ControlManager", "PauseManager" },
            StartupLists.Game.Where(t => t.Namespace == null).Select(t => t.FullName));
        Assert.All(StartupLists.Game.Where(t => t.Namespace != null), t => Assert.Equal("Zarvo.Application.Managers", t.Namespace));
    }
}
