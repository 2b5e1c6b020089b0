// Preference store values: kinds survive a save and load in any culture, kinds do not mix, keys are
// deleted, and the static facade and data folder reach the current engine's store.
using System.Globalization;
using Latchwork.Engine;

namespace Latchwork.Engine.Tests.Api;

/// <summary>
/// Tests that touch the disk write with one store and read back through a fresh Load on the same
/// path, so the asserted values come from the file and not from the memory of the first store. The
/// static Preferences class takes no engine argument, so those tests need a live EngineLoop before
/// they call it.
/// </summary>
public class PreferenceStoreTests
{
    [Theory]
    [InlineData("en-US")]
    [InlineData("fr-FR")]
    [InlineData("de-DE")]
    public void Kinds_survive_a_round_trip_in_any_culture(string culture)
    {
        // The culture outlives this method's own code, so it is put back in the finally block. A
        // failed assertion would otherwise leave a comma-decimal culture behind for whatever runs
        // next.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            using var dir = new TempFolder();
            var path = dir.File("preferences.json");
            var store = new PreferenceStore(path);
            store.SetString("GameVolumes", "1_0.5_0.25_1_0.75");
            store.SetString("empty", "");
            store.SetString("unicode", "Été \"quoted\" \n line");
            store.SetInt("InputsType", -7);
            store.SetInt("max", int.MaxValue);
            store.SetFloat("musicVolume", 0.1f);
            // The smallest normal float. The comparison after loading is exact, so a writer that
            // dropped digits would fail here.
            store.SetFloat("tiny", 1.17549435E-38f);
            // Standard JSON has no number for NaN or infinity, yet both must come back as floats.
            store.SetFloat("nan", float.NaN);
            store.SetFloat("inf", float.NegativeInfinity);
            Assert.True(store.Save());
            Assert.Contains("0.1", File.ReadAllText(path));      // decimal point, not comma

            var back = PreferenceStore.Load(path, new DebugLog());

            Assert.Equal("1_0.5_0.25_1_0.75", back.GetString("GameVolumes"));
            // The non-empty default tells a stored empty string apart from a missing key, which
            // would return "default".
            Assert.Equal("", back.GetString("empty", "default"));
            Assert.Equal("Été \"quoted\" \n line", back.GetString("unicode"));
            Assert.Equal(-7, back.GetInt("InputsType"));
            Assert.Equal(int.MaxValue, back.GetInt("max"));
            Assert.Equal(0.1f, back.GetFloat("musicVolume"));
            Assert.Equal(1.17549435E-38f, back.GetFloat("tiny"));
            Assert.True(float.IsNaN(back.GetFloat("nan")));
            Assert.Equal(float.NegativeInfinity, back.GetFloat("inf"));
            Assert.Equal(PreferenceKind.Int, back.KindOf("InputsType"));
            Assert.Equal(PreferenceKind.Float, back.KindOf("musicVolume"));
            Assert.Equal(PreferenceKind.String, back.KindOf("empty"));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void A_key_answers_only_in_its_own_kind_and_a_set_replaces_the_kind()
    {
        var store = new PreferenceStore();
        store.SetInt("k", 3);
        Assert.Equal(3, store.GetInt("k"));
        // The stored int 3 is not converted to 3.0: a getter of another kind acts as if the key
        // were absent and returns the default it was given.
        Assert.Equal(9.5f, store.GetFloat("k", 9.5f));
        Assert.Equal("none", store.GetString("k", "none"));

        store.SetString("k", "3");
        // The text "3" is not parsed. With no default passed, a mismatch of kind gives 0.
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("3", store.GetString("k"));
        // Kinds share one set of keys, so setting "k" again replaces the entry rather than adding
        // a second.
        Assert.Equal(1, store.Count);
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_are_saved()
    {
        using var dir = new TempFolder();
        var path = dir.File("preferences.json");
        var store = new PreferenceStore(path);
        store.SetInt("a", 1); store.SetInt("b", 2); store.SetInt("c", 3);
        store.DeleteKey("b");
        // Deleting an absent key must pass quietly and leave the other entries alone.
        store.DeleteKey("never there");
        store.Save();
        var back = PreferenceStore.Load(path, null);
        Assert.True(back.HasKey("a"));
        Assert.False(back.HasKey("b"));

        back.DeleteAll();
        // This save passes no path, so a loaded store has to remember the file it came from.
        back.Save();
        Assert.Equal(0, PreferenceStore.Load(path, null).Count);
    }

    [Fact]
    public void Facade_reaches_the_current_engine_and_its_data_folder_and_quit_saves()
    {
        using var dir = new TempFolder();
        var data = Path.Combine(dir.Path, "data");
        using (var loop = new EngineLoop())
        {
            // The test never creates this subfolder; it only names it, and the save on quit still
            // has to end up there.
            DataFolders.Use(loop, data);
            Assert.Equal(data, loop.App.PersistentDataPath);
            Assert.Equal(data, Application.dataPath);
            Preferences.SetString("lastLevel", "Cellar");
            Preferences.SetFloat("sfxVolume", 0.5f);
            Assert.True(Preferences.HasKey("lastLevel"));
            Assert.False(File.Exists(Path.Combine(data, "preferences.json")));  // nothing written before Save or quit
            loop.NotifyQuit();
        }
        // The first loop is disposed by now, so "Cellar" can only come from the file, and the
        // static facade must have moved on to this new engine.
        using (var loop = new EngineLoop())
        {
            DataFolders.Use(loop, data);
            Assert.Equal("Cellar", Preferences.GetString("lastLevel"));
            Assert.Equal(0.5f, Preferences.GetFloat("sfxVolume"));
            Assert.Equal(4, Preferences.GetInt("missing", 4));
        }
    }

    [Fact]
    public void An_engine_without_a_data_folder_keeps_preferences_in_memory()
    {
        using var loop = new EngineLoop();
        Assert.Null(loop.Prefs.FilePath);
        Preferences.SetInt("x", 1);
        // With no file to write, Save still reports success.
        Assert.True(loop.Prefs.Save());
        // The value was set through the facade and is read through the loop, which shows that both
        // use one store.
        Assert.Equal(1, loop.Prefs.GetInt("x"));
    }
}
