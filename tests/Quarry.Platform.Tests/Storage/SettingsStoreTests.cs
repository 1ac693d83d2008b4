/*
 * Checks what the settings store keeps, refuses and writes, mostly by storing values in one host
 * and reading them in a second one on the same data folder. Disposing a host or finishing a frame
 * writes pending changes to settings.json, so a test does one of these before it reads back. The
 * scene is empty unless a component has to do the storing. The last test replaces the file with
 * bad content before a new host starts, and looks at the value, the warning and the files left
 * behind.
 */
using Quarry.Platform.Hosting;
using Quarry.Platform.Storage;

namespace Quarry.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly List<(LogLevel Level, string Text)> _log = new();

    public SettingsStoreTests() => _world.Scene("empty", "[]");

    public void Dispose() => _world.Dispose();

    private string SettingsPath => _world.DataPath("settings.json");

    [Fact]
    public void Values_of_each_type_survive_a_restart()
    {
        var host = _world.StartWithStorage("empty");
        var store = host.Service<SettingsStore>();
        store.SetInt("level", 3);
        store.SetInt("debt", -12);
        store.SetFloat("currentProgressLevel 1", 0.1f);
        store.SetFloat("tiny", 2.5e-8f);
        store.SetString("Wall 3", "true");
        store.SetString("name", "Zoë ✓ \"quoted\"");
        store.SetString("blank", "");
        host.Dispose();

        store = _world.StartWithStorage("empty").Service<SettingsStore>();

        Assert.Equal(3, store.GetInt("level"));
        Assert.Equal(-12, store.GetInt("debt"));
        // Compared without a tolerance, here and for the tiny value, so the text in the file must
        // give back the very same float.
        Assert.Equal(0.1f, store.GetFloat("currentProgressLevel 1"));
        Assert.Equal(2.5e-8f, store.GetFloat("tiny"));
        Assert.Equal("true", store.GetString("Wall 3"));
        Assert.Equal("Zoë ✓ \"quoted\"", store.GetString("name"));
        Assert.True(store.HasKey("blank"));
        Assert.Equal("", store.GetString("blank", "absent"));
    }

    [Theory]
    [InlineData("runaway", float.PositiveInfinity)]
    [InlineData("undefined", float.NaN)]
    [InlineData("shelf 1", 10f)]
    [InlineData("shelf 2", -0.5f)]
    public void A_number_the_file_could_not_take_back_is_not_stored_and_the_key_keeps_its_value(string key, float value)
    {
        var host = _world.StartWithStorage("empty", _log);
        var store = host.Service<SettingsStore>();
        // A good value goes in first, so the test can tell a refused write, which leaves 2, from
        // one that clears the key. Infinity and NaN are refused for being no finite numbers; 10
        // and -0.5 lie outside the 0 to 9 allowed for the shelf keys.
        store.SetFloat(key, 2f);
        store.SetFloat(key, value);
        host.Dispose();

        Assert.Equal(2f, _world.StartWithStorage("empty").Service<SettingsStore>().GetFloat(key));
        // The text is checked only up to "expected a" because the rest depends on the case.
        Assert.StartsWith($"settings.json: '{key}' was not stored: expected a", Assert.Single(_log.Warnings()), StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_key_or_one_of_another_type_reads_as_the_default()
    {
        var store = _world.StartWithStorage("empty").Service<SettingsStore>();
        store.SetFloat("progress", 0.5f);
        store.SetInt("stars", 2);
        store.SetString("Wall 1", "true");

        Assert.False(store.HasKey("level"));
        Assert.Equal(0, store.GetInt("level"));
        Assert.Equal(7, store.GetInt("level", 7));
        Assert.Equal("", store.GetString("Wall 2"));
        // The default of -1 differs from both the stored 0.5 and 0, so neither a rounded value nor
        // a plain zero would pass.
        Assert.Equal(-1, store.GetInt("progress", -1));
        // There is no conversion between number types: a stored int 2 read as a float gives the
        // default, not 2.
        Assert.Equal(-1f, store.GetFloat("stars", -1f));
        Assert.Equal(-1, store.GetInt("Wall 1", -1));
        Assert.Equal("none", store.GetString("stars", "none"));

        // The level loader treats a stored 0 like a missing key: both read 0.
        store.SetInt("level", 0);
        Assert.True(store.HasKey("level"));
        Assert.Equal(0, store.GetInt("level"));

        // A key holds one value: storing another type replaces it.
        store.SetString("stars", "many");
        Assert.Equal(-1, store.GetInt("stars", -1));
        Assert.Equal("many", store.GetString("stars"));
    }

    [Fact]
    public void A_change_is_written_at_the_end_of_its_frame_and_an_unchanged_store_is_not_written_again()
    {
        // The component stores its value in the second frame, so the first frame must leave no
        // file and the second must produce one.
        _world.Scene("writer", """[ { "components": [ { "type": "SettingsWriter", "key": "level", "value": 4, "onFrame": 2 } ] } ]""");
        var host = _world.StartWithStorage("writer");
        host.RunFrame();
        Assert.False(File.Exists(SettingsPath));

        host.RunFrame();
        Assert.Equal(4, _world.StartWithStorage("empty").Service<SettingsStore>().GetInt("level"));

        // With the file deleted, its return is the sign of a write. Storing 4 over 4 is no change
        // and must not bring it back, while the 5 stored later must.
        File.Delete(SettingsPath);
        host.Service<SettingsStore>().SetInt("level", 4);
        host.RunFrames(2);
        Assert.False(File.Exists(SettingsPath));

        host.Service<SettingsStore>().SetInt("level", 5);
        host.RunFrame();
        Assert.True(File.Exists(SettingsPath));
    }

    [Fact]
    public void What_a_component_stores_while_the_game_quits_is_written()
    {
        _world.Scene("writer", """[ { "components": [ { "type": "SettingsWriter", "onDestroyKey": "torn down" } ] } ]""");
        // No frame runs, so the value is stored only while Dispose tears the scene down. The
        // store's last write therefore has to come after the components are destroyed.
        _world.StartWithStorage("writer").Dispose();

        Assert.Equal(1, _world.StartWithStorage("empty").Service<SettingsStore>().GetInt("torn down"));
    }

    [Theory]
    [InlineData("""{ "version": 1, "ints": { "level": 3 """, "not valid JSON", true)]
    [InlineData("""{ "version": 1, "ints": { "level": "three" } }""", "field 'ints.level'", true)]
    [InlineData("""{ "version": 1, "ints": { "level": 3 }, "floats": { "level": 0.5 } }""", "field 'floats.level'", false)]
    [InlineData("""{ "ints": { "level": 3 } }""", "field 'version'", false)]
    [InlineData("""{ "version": 1, "ints": { "level": 3 }, "floats": { "progress": "NaN" } }""", "field 'floats.progress': expected a finite number", true)]
    [InlineData("""{ "version": 1, "ints": { "level": 3, "shelf 4": 12 } }""", "field 'ints.shelf 4': expected a number from 0 to 9, got 12", true)]
    public void A_corrupt_settings_file_is_set_aside_with_one_warning_and_the_game_goes_on(string content, string problem, bool hasBackup)
    {
        var host = _world.StartWithStorage("empty");
        host.Service<SettingsStore>().SetInt("level", 6);
        host.Dispose();
        // Moves the good file, with level 6, into the place of the backup. Without this step the
        // bad content overwrites it and nothing is left to go back to.
        if (hasBackup) File.Move(SettingsPath, SettingsPath + ".bak");
        File.WriteAllText(SettingsPath, content);

        var store = _world.StartWithStorage("empty", _log).Service<SettingsStore>();

        // Several of the bad files hold a readable level of 3, but one bad field rejects the whole
        // file. The result is 6 from the backup or 0 from the defaults, not 3.
        Assert.Equal(hasBackup ? 6 : 0, store.GetInt("level"));
        var warning = Assert.Single(_log.Warnings());
        Assert.StartsWith($"settings.json: {problem}", warning, StringComparison.Ordinal);
        Assert.EndsWith(hasBackup ? "going on from settings.json.bak" : "going on from defaults", warning, StringComparison.Ordinal);
        // The rejected file is kept under a new name with its content unchanged, and there is
        // exactly one such copy.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(_world.DataFolder, "settings.json.corrupt-*"))));
    }
}
