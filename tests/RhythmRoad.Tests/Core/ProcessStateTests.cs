using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Engine;
using Zarvo.Application.Managers;
using Zarvo.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;
using Pilot = Zarvo.Application.Autopilot.Autopilot;

namespace RhythmRoad.Tests.Core;

/// <summary>
/// Every static field of the game's assemblies (the game and its stand-in ad networks) after a reset, before and after a whole application
/// has booted, ridden a run with the autopilot and been disposed: the reset must bring each
/// one back, so nothing of one test (or one simulated song) leaks into the next.
/// </summary>
public sealed class ProcessStateTests
{
    /// <summary>Fields allowed to differ after a run, each with the reason it does not leak.</summary>
    static readonly Dictionary<string, string> Allowed = new()
    {
        ["Zarvo.Math.generator"] = "reset on purpose: every reset draws from a new unseeded generator",
        ["Zarvo.Json.Options"] = "System.Text.Json's metadata cache of the game's record types",
        ["Zarvo.HandlerList.forgetters"] = "one entry per handler type the bus has met, for the reset of its kept arrays",
        ["Zarvo.Application.Managers.FormatManager.counterTexts"] = "the counter texts, each made once per process (one per text a counter can show, some 32,000 at most)",
        ["Zarvo.Application.Managers.FormatManager.counterSeparator"] = "the decimal separator the kept counter texts were made with",
        ["Zarvo.LogLine.buffer"] = "the thread's line buffer, written from its start by every line",
        // The bike, road and coin art is built from code once, the same every time; its GPU copies
        // follow the graphics context (a new window uploads them again), so it is valid across resets.
        ["Zarvo.Application.Art.ArtKit.unit"] = "unit meshes built from code",
        ["Zarvo.Application.Art.BikeArt.frames"] = "bike frame meshes built from code",
        ["Zarvo.Application.Art.BikeArt.lightBarMesh"] = "a mesh built from code",
        ["Zarvo.Application.Art.BikeArt.exclamationMesh"] = "a mesh built from code",
        ["Zarvo.Application.Art.RoadArt.coinMaterial"] = "a material built from code",
        ["Zarvo.Application.Art.RoadArt.coinFadeMaterial"] = "a material built from code",
        ["Zarvo.Application.Screens.Game.coinTexts"] = "the HUD's texts \"+0\", \"+1\", … made once so counting allocates nothing",
        ["Zarvo.Application.Screens.Game.totalTexts"] = "the HUD's run totals \"0\", \"1\", … made once so counting allocates nothing",
        ["AdStage.Widgets.numbers"] = "the ads' countdown texts \"0\", \"1\", … made once so a countdown allocates nothing",
        ["AdStage.RewardedView.rewardTexts"] = "the rewarded video's \"Reward in N s\" texts, made once for the same reason",
    };

    [Fact]
    public void A_reset_after_a_whole_run_leaves_every_static_field_as_it_found_it()
    {
        Runtime.Reset();
        Zarvo.CoreState.Reset();
        var before = Snapshot();

        using (var app = new GameApp())
        {
            Zarvo.Math.Seed(7);
            StoredSong.MakeCurrent("alla_turca", 6);
            StorageManager.Save();
            app.Boot().RunUntilStarted();
            // The song's audio decodes in the background in real time: wait for it in the menu
            // (frames are cheap), so that the ride itself has its usual frame budget.
            app.RunUntil(() => StatesManager.currentState == AppState.Menu && LevelsManager.noteDataLoaded && MusicManager.music != null,
                200_000, "the menu did not get the song");
            Pilot.Attach();
            app.RunUntil(() => StatesManager.currentState == AppState.Finish, 60 * 200, "the run did not reach Finish");
            app.Step(120);   // the result screen counts the coins up
        }
        var after = Snapshot();

        var left = new List<string>();
        foreach (var (field, value) in before)
        {
            if (Allowed.ContainsKey(field)) continue;
            var now = after.TryGetValue(field, out var v) ? v : "(missing)";
            if (now != value) left.Add($"{field}\n      before: {Cut(value)}\n      after:  {Cut(now)}");
        }
        Assert.True(left.Count == 0, $"{left.Count} static field(s) not back after the reset:\n  " + string.Join("\n  ", left));
        Assert.True(before.Count > 300, $"only {before.Count} static fields seen");   // the walk reached the game's types
    }

    /// <summary>Every static field of every non-generic type of the game's assemblies, with a text of
    /// its value: plain values as they are, objects by their fields and collections by their
    /// items, a few levels deep. Constants are left out (they cannot change). Reading a field
    /// runs its type's static constructor, so both snapshots see initialised types.</summary>
    static Dictionary<string, string> Snapshot()
    {
        var result = new Dictionary<string, string>();
        foreach (var type in typeof(Zarvo.CoreState).Assembly.GetTypes().Concat(typeof(AdStage.Stage).Assembly.GetTypes()))
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral) continue;
                if (IsLambdaCache(type, field)) continue;
                string text;
                try { text = Text(field.GetValue(null), 4, new HashSet<object>(ReferenceEqualityComparer.Instance)); }
                catch (Exception e) { text = "(unreadable: " + e.GetType().Name + ")"; }
                result[type.FullName + "." + field.Name] = text;
            }
        }
        return result;
    }

    /// <summary>The compiler's caches of delegates to static methods and to lambdas that capture
    /// nothing (the <c>&lt;&gt;O</c> and <c>&lt;&gt;c</c> classes): filled on first use with a
    /// delegate that has no state.</summary>
    static bool IsLambdaCache(Type type, FieldInfo field)
        => type.IsDefined(typeof(CompilerGeneratedAttribute)) && (type.Name == "<>O" || type.Name.StartsWith("<>c", StringComparison.Ordinal));

    static string Text(object value, int depth, HashSet<object> seen)
    {
        switch (value)
        {
            case null: return "null";
            case string s: return "\"" + s + "\"";
            case Type t: return "typeof(" + t.FullName + ")";
            case Enum e: return e.ToString();
            case IFormattable f when value.GetType().IsPrimitive || value is decimal: return f.ToString(null, CultureInfo.InvariantCulture);
            case bool b: return b ? "true" : "false";
            case char c: return "'" + c + "'";
            case Pointer: return "(pointer)";
            case Delegate d: return DelegateText(d);
        }
        var type = value.GetType();
        if (!type.IsValueType && !seen.Add(value)) return "(seen " + type.Name + ")";
        if (depth == 0) return type.Name + (value is ICollection c0 ? $"[{c0.Count}]" : "");
        var text = new StringBuilder(type.Name);
        if (value is IEnumerable items and (ICollection or Array))
        {
            text.Append('[');
            int n = 0;
            foreach (var item in items)
            {
                if (n++ > 0) text.Append(", ");
                text.Append(Text(item, depth - 1, seen));
            }
            return text.Append(']').ToString();
        }
        text.Append('{');
        bool first = true;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!first) text.Append(", ");
                first = false;
                object v;
                try { v = f.GetValue(value); }
                catch (Exception e) { v = "(unreadable: " + e.GetType().Name + ")"; }
                text.Append(f.Name).Append('=').Append(Text(v, depth - 1, seen));
            }
        return text.Append('}').ToString();
    }

    static string DelegateText(Delegate d)
    {
        var parts = d.GetInvocationList().Select(x => x.Method.DeclaringType?.Name + "." + x.Method.Name + (x.Target == null ? "" : "@" + x.Target.GetType().Name));
        return "delegate(" + string.Join(" + ", parts) + ")";
    }

    static string Cut(string s) => s.Length <= 300 ? s : s[..300] + $"… ({s.Length} chars)";
}
