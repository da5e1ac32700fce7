/*
 * Covers reading JSON into records and filling the settings holders from asset files. The tests
 * write small resource files, run SettingsManager.Initialize and inspect its static holders, the
 * content key material it puts in force, or the error it raises. An asset is found by its file
 * name, and its assetType decides which record it becomes, so the failure cases vary just these
 * two. The last test reads the shipped Resources folder instead.
 */
using System.Globalization;
using System.Numerics;
using Zarvo;
using Zarvo.Application.Managers;
using Zarvo.Application.Settings;
using Sonvra.Content;
using Sonvra.Data;

namespace RhythmRoad.Tests.Core;

public class SettingsTests : CoreTest
{
    /// <summary>
    /// Each field starts with a value that differs from its type's default, so a member missing
    /// from the JSON can be told from one that was overwritten with zero or null.
    /// </summary>
    sealed class Record
    {
        public float speed = 1.5f;
        public int count = 3;
        public string title = "default";
        public Inner[] inner = [];
        public Color tint = new(0f, 0f, 1f, 1f);
        public Vector3 rotation = Vector3.One;
    }

    sealed class Inner { public double value = -1; }

    [Fact]
    public void Members_match_by_exact_name_unknown_ignored_missing_keep_defaults()
    {
        var previous = CultureInfo.CurrentCulture;
        // German writes the decimal point as a comma; under this culture 0.25 and 10.5 read
        // correctly only if the parser ignores the current culture. The finally block restores the
        // old one, as the setting belongs to the thread.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var r = Json.GetFromText<Record>("""
                { "Speed": 9, "count": 7, "extra": { "a": [1, 2] }, "inner": [ { "value": 0.25 }, { "other": 1 } ],
                  "tint": "#FF000080", "rotation": [10.5, -90, 0] }
                """);
            Assert.Equal(1.5f, r.speed);          // "Speed" is another member
            Assert.Equal(7, r.count);
            Assert.Equal("default", r.title);
            Assert.Equal(new[] { 0.25, -1 }, r.inner.Select(i => i.value));   // the second keeps its default
            // The colour text is red, green, blue, alpha in hex pairs: FF0000 is full red and 80
            // is 128, hence 128 / 255 for alpha.
            Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), r.tint);
            Assert.Equal(new Vector3(10.5f, -90f, 0f), r.rotation);
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void Get_reads_json_resources_and_fails_on_a_missing_one()
    {
        WriteResource("Json/structure.test.json", """{ "count": 11 }""");
        Assert.Equal(11, Json.Get<Record>("structure.test").count);
        Assert.Throws<FileNotFoundException>(() => Json.Get<Record>("structure.missing"));
    }

    /// <summary>
    /// Writes the five assets that SettingsManager looks up, each holding nothing but its type, so
    /// the other members keep their defaults. A name in skip is left out, for tests that need it
    /// missing or written differently.
    /// </summary>
    void WriteGameAssets(params string[] skip)
    {
        foreach (var (name, type) in new[]
                 {
                     ("settings.application", "ApplicationSettings"), ("settings.sound", "SoundSettings"),
                     ("settings.music", "MusicSettings"), ("settings.generation", "GenerationSettings"),
                     ("settings.items", "ItemSettings"),
                 })
            if (!skip.Contains(name))
                WriteResource($"Settings/{name}.json", $$"""{ "assetType": "Zarvo/Application/{{type}}" }""");
    }

    [Fact]
    public void SettingsManager_fills_the_holders_and_an_unauthored_scroll_step_is_a_tenth()
    {
        WriteGameAssets();
        SettingsManager.Initialize();
        // The file has no scrollbarSteps, so the value seen here does not come from the asset.
        Assert.Equal(0.1f, SettingsManager.application.scrollbarSteps);
        Assert.Equal("Json/KQV_Config", SettingsManager.application.songListPath);
        Assert.NotNull(SettingsManager.sound);
        Assert.NotNull(SettingsManager.music);
        Assert.NotNull(SettingsManager.generation);
        Assert.NotNull(SettingsManager.items);
    }

    [Fact]
    public void The_content_key_material_in_force_is_the_one_of_the_application_settings()
    {
        // Two charts tell the keys apart: a plain one with a single note, encrypted below with the
        // test's own material, and one from the shipped songs.
        var chart = RhythmRoad.Tests.Content.MidiBytes.SingleTrack(t => t.Note(0, 72, 10));
        var packChart = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Songs", "greensleeves.bin"));

        // Settings without key material: none is in force, no built-in key stands in for it.
        WriteDevelopment();
        WriteGameAssets();
        SettingsManager.Initialize();
        Assert.False(GlobalKey.IsSet);
        Assert.Contains(Logged, l => l.Text.Contains("content key material of the settings is unusable"));
        // Without a key the load reports its failure through Error rather than by throwing.
        Assert.Equal(GlobalKey.NotSetMessage, NoteGeneration.Load(packChart, Difficulty.Easy).Error);

        WriteResource("Settings/settings.application.json",
            """{ "assetType": "Zarvo/Application/ApplicationSettings", "contentPassPhrase": "studio phrase", "contentSalt": "0011223344556677" }""");
        // The registry is reset before the second initialisation, so that the rewritten
        // application file is the one read.
        Zarvo.Platform.Settings.Reset();
        SettingsManager.Initialize();
        Assert.Equal("studio phrase", GlobalKey.GetMidiKey());
        var own = ContentKeyMaterial.FromHex("studio phrase", "0011223344556677");
        // The single note comes back only if the key in force equals the one built here from the
        // same phrase and salt; the shipped chart then fails, as it was made with other material.
        Assert.Single(NoteGeneration.Load(CryptoHelper.EnCryptContentFile(chart, own), Difficulty.Easy).Notes);
        Assert.False(NoteGeneration.Load(packChart, Difficulty.Easy).Succeeded);
    }

    [Fact]
    public void A_missing_asset_stops_the_initialisation_with_a_key_not_found_error()
    {
        WriteGameAssets(skip: "settings.music");
        var e = Assert.Throws<KeyNotFoundException>(SettingsManager.Initialize);
        Assert.Contains("settings.music", e.Message);
        // Initialisation stops at the missing music asset, so the generation holder, which is
        // filled later, is still null.
        Assert.Null(SettingsManager.generation);
    }

    [Fact]
    public void An_asset_of_another_record_type_leaves_its_holder_empty()
    {
        // The file has the right name but declares the music record. The sound holder stays null
        // without an error, and the holders after it are still filled.
        WriteGameAssets(skip: "settings.sound");
        WriteResource("Settings/settings.sound.json", """{ "assetType": "Zarvo/Application/MusicSettings" }""");
        SettingsManager.Initialize();
        Assert.Null(SettingsManager.sound);
        Assert.NotNull(SettingsManager.music);
    }

    [Fact]
    public void Two_assets_with_one_name_fail_the_registry_load()
    {
        WriteDevelopment();
        // The folder is not part of the key: this file shares its name with the development
        // settings one level up, and the duplicate makes the load throw.
        WriteResource("Settings/Other/settings.development.json", """{ "assetType": "Zarvo/Development" }""");
        Assert.Throws<ArgumentException>(Zarvo.Platform.Settings.LoadSetting);
    }

    [Fact]
    public void The_shipped_settings_load_with_their_records()
    {
        // Points the engine at the Resources folder beside the test binaries, so the values
        // checked below are those of the shipped files.
        global::Engine.App.ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources");
        Zarvo.Platform.Settings.Initialize();
        SettingsManager.Initialize();
        var app = SettingsManager.application;
        Assert.Equal("%Rwq7Lk!Tz09Bv#Yc6mP=f", app.contentPassPhrase);
        Assert.Equal(Convert.FromHexString("5ce19a37b40d62f8"), app.GetContentSaltBytes());
        Assert.Equal(app.contentPassPhrase, GlobalKey.GetMidiKey());
        // The salt in force must be the bytes decoded from the settings, not just a phrase that
        // matches.
        Assert.Equal(app.GetContentSaltBytes(), GlobalKey.Material.Salt);
        Assert.Equal(5, app.bikesRaritySettings.Length);
        Assert.Equal(ItemsManager.CarData.Rarity.Legendary, app.bikesRaritySettings[4].rarity);
        Assert.NotNull(Zarvo.Platform.Settings.development);
        Assert.NotNull(Zarvo.Platform.Settings.settings);
        // The registry's keys are file names without folder or extension.
        Assert.IsType<LightSettings>(Zarvo.Platform.Settings.settingsByFilename["settings.light"]);
    }
}
