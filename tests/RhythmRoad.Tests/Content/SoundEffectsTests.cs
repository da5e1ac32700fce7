/*
 * Checks the sound effects from the playing of one reference up to the game events that trigger
 * them. Sound.Play takes a node from the pool of its type, and the node goes back once its delay
 * and clip are over, so most tests read the pool's count and the state of the node's AudioSource.
 * The event tests first install settings through Effects, then raise an event and compare the clip
 * names that Playing collects. Time passes only when a test runs the host. The last test loads the
 * shipped settings and measures their clips.
 */
using Engine;
using Zarvo.Application.Managers;
using Zarvo.Application.Settings;
using Zarvo.Audio;
using Zarvo.Managers;
using AppEvents = Zarvo.Application.Events;
using SoundNode = Zarvo.Audio.Entities.Sound;
using SoundSpatialNode = Zarvo.Audio.Entities.SoundSpatial;

namespace RhythmRoad.Tests.Content;

public class SoundEffectsTests : MusicFixture
{
    /// <summary>
    /// The pool's count covers nodes in use: it is 1 while a sound waits or plays and 0 once the
    /// node is back.
    /// </summary>
    static Zarvo.Pool Sounds => PoolsManager.GetPool<SoundNode>();

    /// <summary>
    /// With delay 0.5 and a clip of 1.0 s the node is due back at 1.5 s. The test looks at 1.4 s,
    /// when it must still play, and at 1.6 s, when it must be gone.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 1.0)]
    [InlineData(0.5f, 1.5)]
    public void A_played_sound_returns_to_its_pool_after_its_delay_and_clip(float delay, double back)
    {
        var reference = new Reference { clip = Clip(1.0), delay = delay };
        var node = Zarvo.Sound.Play(reference, false);
        Assert.Equal(1, Sounds.count);
        var source = node.GameObject.GetComponent<AudioSource>();
        // A delayed sound already holds its node while the source is still silent.
        Assert.Equal(delay == 0, source.IsPlaying);
        Host.RunFor(back - 0.1);
        Assert.Equal(1, Sounds.count);
        Assert.True(source.IsPlaying);
        Host.RunFor(0.2);
        Assert.Equal(0, Sounds.count);
        Assert.False(node.GameObject.ActiveSelf);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_spatial_reference_takes_a_spatial_node_and_a_clipless_one_goes_straight_back()
    {
        var spatial = Zarvo.Sound.Play(new Reference { clip = Clip(0.2), spatial = true }, false);
        Assert.IsType<SoundSpatialNode>(spatial);
        Assert.Equal(1, PoolsManager.GetPool<SoundSpatialNode>().count);

        // The spatial sound is still in use here but counts in its own pool, so 0 in this one
        // shows that the node without a clip was returned before Play ended.
        var none = Zarvo.Sound.Play(new Reference(), false);
        Assert.False(none.GameObject.ActiveSelf);
        Assert.Equal(0, Sounds.count);
    }

    [Fact]
    public void Destroying_a_node_destroys_the_sounds_below_it()
    {
        var owner = new GameObject("owner").AddComponent<ProbeOwner>();
        owner.Create(true);
        // The clip lasts 5 s and no time is run, so only the owner's destruction can empty the
        // pool.
        var sound = Zarvo.Sound.Play(new Reference { clip = Clip(5) }, true);
        sound.SetParent(owner, false);
        owner.Destroy();
        Assert.Equal(0, Sounds.count);
        Assert.False(sound.GameObject.GetComponent<AudioSource>().IsPlaying);
    }

    public class ProbeOwner : Zarvo.Entities.Node { }

    /// <summary>
    /// Each clip carries its own name, by which Playing tells the effects apart. With zero hits the
    /// obstacle array is empty, not null.
    /// </summary>
    SoundSettings Effects(int hits)
    {
        var settings = new SoundSettings
        {
            buttonDown = new Reference { clip = Clip(0.1, "down") },
            buttonRejectShake = new Reference { clip = Clip(0.1, "reject") },
            settingsShow = new Reference { clip = Clip(0.1, "show") },
            stateRevive = new Reference { clip = Clip(0.1, "revive") },
            playerHitObstacle = Enumerable.Range(0, hits).Select(i => new Reference { clip = Clip(0.1, "hit" + i) }).ToArray(),
        };
        SettingsManager.sound = settings;
        return settings;
    }

    static List<string> Playing()
        => PoolsManager.GetPoolActiveElements<SoundNode>().Select(n => n.GameObject.GetComponent<AudioSource>().Clip.Name).ToList();

    [Theory]
    [InlineData("ButtonDown", "down")]
    [InlineData("ButtonRejectShake", "reject")]
    [InlineData("SettingsState", "show")]
    [InlineData("GameReviveSucceed", "revive")]
    public void Events_play_their_effect_while_sound_is_on(string ev, string clip)
    {
        Effects(2);
        Raise(ev);
        Assert.Equal([clip], Playing());
        Zarvo.Sound.ChangeState(Zarvo.Sound.State.Disabled);
        Assert.Empty(Playing());                                   // stopping sound stops what plays
        Raise(ev);
        Assert.Empty(Playing());
        // The default of -1 tells a missing key from the stored value 1 of the disabled state.
        Assert.Equal(1, StorageManager.GetInt(Zarvo.Sound.storageKey, -1));
    }

    /// <summary>
    /// A name outside these cases raises nothing, and the caller's comparison with the expected
    /// clip then fails.
    /// </summary>
    static void Raise(string ev)
    {
        switch (ev)
        {
            case "ButtonDown": Zarvo.Events.OnButtonDown(); break;
            case "ButtonRejectShake": AppEvents.OnButtonRejectShake(); break;
            case "SettingsState": AppEvents.OnSettings(); break;
            case "GameReviveSucceed": AppEvents.OnGameReviveSucceed(); break;
        }
    }

    [Fact]
    public void A_hit_plays_one_of_the_hit_sounds_at_random_and_none_when_there_are_none()
    {
        Effects(2);
        var seen = new HashSet<string>();
        // If both sounds are equally likely, 40 draws miss one of them with a chance of about 2 in
        // 10^12, so the test is random but practically stable.
        for (int i = 0; i < 40; i++)
        {
            AppEvents.OnPlayerHitObstacle();
            seen.UnionWith(Playing());
        }
        Assert.Equal(["hit0", "hit1"], seen.Order());

        // Hits from the loop may still be playing and would spoil the check for an empty list
        // below.
        Zarvo.Sound.Stop();
        Effects(0);
        AppEvents.OnPlayerHitObstacle();
        Assert.Empty(Playing());
    }

    [Fact]
    public void The_shipped_sound_settings_resolve_to_short_synthesized_effects()
    {
        var text = File.ReadAllText(Path.Combine(MusicManagerTests.ShippedResources(), "Settings", "settings.sound.json"));
        var settings = (SoundSettings)System.Text.Json.JsonSerializer.Deserialize(text, typeof(SoundSettings), Zarvo.Json.Options);
        var all = new[] { settings.buttonDown, settings.buttonRejectShake, settings.settingsShow, settings.stateRevive, settings.giftOpen, settings.stateComplete, settings.stateLose }
            .Concat(settings.playerHitObstacle).ToList();
        // Seven single effects and two obstacle hits make nine.
        Assert.Equal(9, all.Count);
        foreach (var r in all)
        {
            Assert.NotNull(r.clip);
            Assert.InRange(r.clip.Length, 0.02, 1.0);
            Assert.InRange(r.volume, 0.05f, 1f);
            float peak = r.clip.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.5f, 0.81f);
            // A last sample far from zero would jump to silence and be heard as a click.
            Assert.True(MathF.Abs(r.clip.Samples[^1]) < 0.05f, r.clip.Name + " ends with a click");
        }
        // The settings must hold the very clip object that a lookup by name returns, not an equal
        // copy.
        Assert.Same(Clips.Find(Clips.ButtonDown), settings.buttonDown.clip);
        Assert.Null(Clips.Find("Sounds/none"));
    }
}
