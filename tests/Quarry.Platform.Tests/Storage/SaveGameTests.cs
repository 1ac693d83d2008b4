/*
 * Changes a running scene, loads it again and checks which values come back from the save and
 * which from the scene file. The constructor writes the scene "level" into a fresh world; a test
 * then alters live components and gets the scene back through Reopen, a scene change or a second
 * host on the same data folder. Components fetched before that belong to the old scene, so they
 * are looked up again afterwards. Some tests rewrite the scene file between two hosts to make the
 * saved records disagree with it, and count the warnings that the second host logs.
 */
using System.Numerics;
using System.Text.Json;
using Quarry.Platform.Content;
using Quarry.Platform.Graphics;
using Quarry.Platform.Hosting;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;

namespace Quarry.Platform.Tests.Storage;

/// <summary>
/// xUnit builds a new instance for each test case, so no case sees the folders, hosts or log
/// entries of another.
/// </summary>
public sealed class SaveGameTests : IDisposable
{
    /// <summary>
    /// The SaveMarker lists by type name which components of its object are kept. The wallet has
    /// both kinds of reference: "gauge" leads to a component on another object, "target" to an
    /// object's node.
    /// </summary>
    private const string Bank = """
        { "id": "bank", "name": "Bank", "components": [
            { "type": "Wallet", "coins": 5, "speed": 1.5, "gear": "Park", "costs": [10, 20],
              "gauge": { "ref": "gaugeA", "component": "Gauge" }, "target": { "ref": "home" }, "tip": 7 },
            { "type": "Motor", "rpm": 800 },
            { "type": "SaveMarker", "components": ["Wallet", "Motor"] } ] }
        """;

    /// <summary>
    /// Each reference in the bank has a second candidate here, gaugeB beside gaugeA and away beside
    /// home, so a restored reference can be told from the scene's own. The bar is a child of the
    /// HUD, which makes the save reach below the top level of the scene.
    /// </summary>
    private const string Others = """
        { "id": "gaugeA", "name": "Gauge A", "components": [ { "type": "Gauge", "max": 1 } ] },
        { "id": "gaugeB", "name": "Gauge B", "components": [ { "type": "Gauge", "max": 2 } ] },
        { "id": "home", "name": "Home" },
        { "id": "away", "name": "Away" },
        { "id": "hud", "name": "HUD", "children": [
            { "id": "bar", "name": "Bar", "components": [
                { "type": "FakeImage", "Sprite": { "asset": "sprites/empty.png" }, "Text": "0 / 8" },
                { "type": "SaveMarker", "components": ["FakeImage"] } ] } ] }
        """;

    private readonly TestWorld _world = new();
    /// <summary>
    /// Filled only by hosts that are given it. A test that passes it to its second host alone
    /// leaves the first host's messages out of the count.
    /// </summary>
    private readonly List<(LogLevel Level, string Text)> _log = new();

    /// <summary>
    /// A test may write "level" again with other content, as long as it does so before the host
    /// that should read it loads the scene.
    /// </summary>
    public SaveGameTests() => _world.Scene("level", $"[ {Bank}, {Others} ]");

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("reload")]
    [InlineData("restart")]
    public void Kept_fields_references_and_widget_properties_come_back_before_start_and_the_rest_falls_back(string how)
    {
        // The values set below differ from those in the scene file, so a value that was not
        // restored cannot pass by chance.
        var host = _world.StartWithStorage("level");
        var scene = host.Scene;
        var wallet = Wallet(scene);
        wallet.coins = 120;
        wallet.speed = 2.25f;
        wallet.ready = true;
        wallet.gear = Gear.Reverse;
        wallet.costs = [30, 40, 50];
        wallet.gauge = scene.FindById("gaugeB")!.GetComponent<Gauge>();
        wallet.target = scene.FindById("away")!.Node;
        // The scene gives 7 and the test expects 7 back, not 99: this field stands for the state
        // that a save does not carry even though its component is listed.
        wallet.tip = 99;
        var image = Image(scene);
        image.Sprite = host.Content.Assets.Get<TestSprite>("sprites/full.png");
        image.Tint = new Color(0.5f, 0.25f, 1f, 0.75f);
        image.FillAmount = 0.375f;
        image.Fill = FillMethod.Radial;
        image.PreserveAspect = true;
        image.Text = "3 / 8";
        image.Slide(0.625f);
        image.LocalScale = new Vector3(1.2f, 1.2f, 1f);

        host = Reopen(host, how);

        var after = host.Scene;
        wallet = Wallet(after);
        Assert.Equal(120, wallet.coins);
        Assert.Equal(2.25f, wallet.speed);
        Assert.True(wallet.ready);
        Assert.Equal(Gear.Reverse, wallet.gear);
        Assert.Equal([30, 40, 50], wallet.costs);
        // Same, not Equal: the reference must lead to the object in the newly loaded scene, not to
        // a leftover from the old one.
        Assert.Same(after.FindById("gaugeB")!.GetComponent<Gauge>(), wallet.gauge);
        Assert.Same(after.FindById("away")!.Node, wallet.target);
        Assert.Equal(7, wallet.tip);
        image = Image(after);
        Assert.Equal("sprites/full.png", image.Sprite!.AssetPath);
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 0.75f), image.Tint);
        Assert.Equal(0.375f, image.FillAmount);
        Assert.Equal(FillMethod.Radial, image.Fill);
        Assert.True(image.PreserveAspect);
        Assert.Equal("3 / 8", image.Text);
        Assert.Equal(0.625f, image.Value);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1f), image.Node.LocalScale);
        // The fields above already hold the saved values. After this frame coinsAtStart must read
        // 120 and not the scene's 5, which shows that the restore comes before the component
        // starts.
        host.RunFrame();
        Assert.Equal(120, wallet.coinsAtStart);
    }

    [Theory]
    [InlineData("reload")]
    [InlineData("restart")]
    public void A_component_switched_off_comes_back_off_and_does_not_start(string how)
    {
        var host = _world.StartWithStorage("level");
        var motor = host.Scene.FindById("bank")!.GetComponent<Motor>()!;
        motor.rpm = 4200;
        motor.Enabled = false;

        host = Reopen(host, how);
        // Gives the motor frames in which it would start if it had come back enabled. Its rpm must
        // return all the same, so being switched off does not keep a component out of the save.
        host.RunFrames(2);

        motor = host.Scene.FindById("bank")!.GetComponent<Motor>()!;
        Assert.False(motor.Enabled);
        Assert.False(motor.started);
        Assert.Equal(4200, motor.rpm);
    }

    [Fact]
    public void SaveNow_puts_the_state_on_disk_at_once_in_a_versioned_file()
    {
        var host = _world.StartWithStorage("level");
        Wallet(host.Scene).coins = 42;

        // True reports that the file was written; no frame has to run first.
        Assert.True(host.Service<SaveGame>().SaveNow());

        using (var file = JsonDocument.Parse(File.ReadAllText(_world.DataPath("save.json"))))
            Assert.Equal(1, file.RootElement.GetProperty("version").GetInt32());
        // The first host is still open and has not been disposed, so the 42 can only have come
        // from the file that SaveNow wrote.
        var second = _world.StartWithStorage("level");
        Assert.Equal(42, Wallet(second.Scene).coins);
    }

    [Fact]
    public void Scenes_saved_in_turn_each_come_back_as_they_were_left_within_the_run_and_after_a_restart()
    {
        // Both scenes hold an object with the id "bank", so the records have to be kept apart by
        // scene as well as by id.
        _world.Scene("vault", $"[ {Bank}, {Others} ]");
        var host = _world.StartWithStorage("level");
        Wallet(host.Scene).coins = 11;
        host.Service<SaveGame>().SaveNow();
        // Changed after the save and not saved again. The 12 expected later shows that leaving a
        // scene takes its state at that moment and does not fall back to the 11 last written.
        Wallet(host.Scene).coins = 12;
        host.Scene.LoadScene("vault");
        // LoadScene on a running scene needs a frame to take effect, so the new scene is read only
        // after this call.
        host.RunFrame();
        Wallet(host.Scene).coins = 21;
        host.Scene.LoadScene("level");
        host.RunFrame();

        Assert.Equal(12, Wallet(host.Scene).coins);
        Wallet(host.Scene).coins = 13;
        host.Scene.LoadScene("vault");
        host.RunFrame();
        Assert.Equal(21, Wallet(host.Scene).coins);
        // One call has to write both scenes: the vault that is loaded, with 21, and the level left
        // earlier, with 13.
        Assert.True(host.Service<SaveGame>().SaveNow());

        Assert.Equal(13, Wallet(_world.StartWithStorage("level").Scene).coins);
        Assert.Equal(21, Wallet(_world.StartWithStorage("vault").Scene).coins);
    }

    [Fact]
    public void A_record_for_an_object_that_is_gone_is_skipped_with_a_warning()
    {
        // With two dollar signs, single braces are plain JSON text and only double braces insert a
        // value.
        _world.Scene("level", $$"""
            [ {{Bank}}, {{Others}},
              { "id": "crate", "name": "Crate", "components": [
                  { "type": "Wallet", "coins": 1 }, { "type": "SaveMarker", "components": ["Wallet"] } ] } ]
            """);
        var host = _world.StartWithStorage("level");
        Wallet(host.Scene).coins = 300;
        host.Scene.FindById("crate")!.GetComponent<Wallet>()!.coins = 9;
        // Disposing the host writes the save, crate included. The scene file is replaced only
        // afterwards, so the next host finds a record with no object to match.
        host.Dispose();
        _world.Scene("level", $"[ {Bank}, {Others} ]");

        host = _world.StartWithStorage("level", _log);
        // Several frames run so that a warning repeated per frame would break the Single check
        // below.
        host.RunFrames(3);

        Assert.Equal(300, Wallet(host.Scene).coins);
        var warning = Assert.Single(_log.Warnings());
        Assert.Contains("'crate'", warning, StringComparison.Ordinal);
        Assert.Contains("skipped", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void A_reference_whose_target_is_gone_keeps_its_scene_value_with_a_warning()
    {
        var host = _world.StartWithStorage("level");
        Wallet(host.Scene).target = host.Scene.FindById("away")!.Node;
        Wallet(host.Scene).coins = 64;
        host.Dispose();
        // The search text includes the quotes and is compared by case, so it changes the id "away"
        // and leaves the name "Away" alone.
        _world.Scene("level", $"[ {Bank}, {Others.Replace("\"away\"", "\"elsewhere\"", StringComparison.Ordinal)} ]");

        host = _world.StartWithStorage("level", _log);

        // Only the broken reference falls back, to the scene's "home"; the coins in the same
        // record are still restored.
        Assert.Same(host.Scene.FindById("home")!.Node, Wallet(host.Scene).target);
        Assert.Equal(64, Wallet(host.Scene).coins);
        var warning = Assert.Single(_log.Warnings());
        Assert.Contains("Wallet.target", warning, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{ "objects": [ { "id": "a", "components": [ { "type": "Wallet" }, { "type": "SaveMarker", "components": ["Gauge"] } ] } ] }""", "SaveMarker.components[0]")]
    [InlineData("""{ "objects": [ { "id": "a", "components": [ { "type": "Gauge" }, { "type": "SaveMarker", "components": ["Gauge"] } ] } ] }""", "SaveMarker.components[0]")]
    [InlineData("""{ "objects": [ { "id": "a", "components": [ { "type": "Wallet" }, { "type": "SaveMarker" } ] } ] }""", "SaveMarker.components")]
    public void A_save_marker_that_cannot_work_stops_the_load_naming_the_field(string sceneJson, string field)
    {
        // The cases are a marker naming a component its object lacks, one naming a Gauge that is
        // present but still refused, and one with no list at all. The object has an id but no
        // name, which is why the message calls it 'Object'.
        _world.Write("scenes/bad.json", sceneJson);
        // The host is made without a scene, so that LoadScene alone runs inside the Throws check.
        var host = _world.StorageHost();

        var error = Assert.Throws<ContentException>(() => host.LoadScene("bad"));

        Assert.StartsWith("scenes/bad.json: object 'Object'", error.Message, StringComparison.Ordinal);
        Assert.Contains($"field '{field}'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_participant_from_a_template_takes_the_id_the_scene_gives_it_and_one_with_no_id_is_not_saved()
    {
        // The template carries the marker but no id, so the id can only come from the scene entry
        // that uses it.
        _world.Write("templates/safe.json", """
            { "name": "Safe", "components": [ { "type": "Wallet", "coins": 1 }, { "type": "SaveMarker", "components": ["Wallet"] } ] }
            """);
        _world.Scene("vault", """
            [ { "template": "safe", "id": "safe1", "name": "Safe 1" },
              { "template": "safe", "name": "Safe 2" } ]
            """);
        var host = _world.StartWithStorage("vault", _log);
        host.Scene.FindObjectsByName("Safe 1")[0].GetComponent<Wallet>()!.coins = 11;
        // The second safe has no id and can be found only by name. Without an id there is nothing
        // to file its record under, so it returns with the template's 1 coin.
        host.Scene.FindObjectsByName("Safe 2")[0].GetComponent<Wallet>()!.coins = 22;

        host.Scene.LoadScene("vault");
        host.RunFrame();

        Assert.Equal(11, host.Scene.FindObjectsByName("Safe 1")[0].GetComponent<Wallet>()!.coins);
        Assert.Equal(1, host.Scene.FindObjectsByName("Safe 2")[0].GetComponent<Wallet>()!.coins);
        var warning = Assert.Single(_log.Warnings());
        Assert.Contains("'Safe 2' was not saved: it has no id", warning, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("reload")]
    [InlineData("restart")]
    public void A_part_shown_hidden_or_grown_in_play_comes_back_so_where_its_object_keeps_that(string how)
    {
        // Spikes start hidden and get shown, while buy starts shown and gets hidden, so both
        // directions are covered. Plain has no keeper and serves as the control: its change must
        // be lost.
        _world.Scene("level", """
            [ { "id": "spikes", "name": "Spikes", "active": false, "components": [
                  { "type": "KeptActive" }, { "type": "SaveMarker", "components": ["KeptActive"] } ] },
              { "id": "buy", "name": "Buy", "components": [ { "type": "KeptActive" }, { "type": "SaveMarker", "components": ["KeptActive"] } ] },
              { "id": "blade", "name": "Blade", "scale": [1, 2, 1], "components": [
                  { "type": "KeptScale" }, { "type": "SaveMarker", "components": ["KeptScale"] } ] },
              { "id": "plain", "name": "Plain" } ]
            """);
        var host = _world.StartWithStorage("level");
        host.RunFrame();
        host.Scene.FindById("spikes")!.SetActive(true);
        host.Scene.FindById("buy")!.SetActive(false);
        // Each axis grows by a different share of the scene's [1, 2, 1], so a scale restored on
        // one axis only, or reset to 1, would not match.
        host.Scene.FindById("blade")!.Node.LocalScale = new Vector3(1.21f, 2.21f, 1.21f);
        host.Scene.FindById("plain")!.SetActive(false);

        host = Reopen(host, how);

        var scene = host.Scene;
        Assert.True(scene.FindById("spikes")!.ActiveSelf);
        Assert.False(scene.FindById("buy")!.ActiveSelf);
        Assert.Equal(new Vector3(1.21f, 2.21f, 1.21f), scene.FindById("blade")!.Node.LocalScale);
        Assert.True(scene.FindById("plain")!.ActiveSelf, "an object without the keeper comes back as the scene has it");
    }

    /// <summary>
    /// Brings "level" back in one of two ways. "reload" loads it again inside the same host; any
    /// other value disposes the host and starts a new one, which has only the data folder to go by.
    /// Callers must go on with the returned host, because the one passed in may be disposed.
    /// </summary>
    private GameHost Reopen(GameHost host, string how)
    {
        if (how == "reload")
        {
            host.Scene.LoadScene("level");
            host.RunFrame();
            return host;
        }
        // The world still lists this host and disposes it again at the end of the test, so
        // GameHost.Dispose has to accept a second call.
        host.Dispose();
        return _world.StartWithStorage("level");
    }

    /// <summary>
    /// Searches the given scene on each call, so it finds the current component after a reload. The
    /// type is written Platform.Scene.Scene because plain Scene would name the namespace here.
    /// </summary>
    private static Wallet Wallet(Platform.Scene.Scene scene) => scene.FindById("bank")!.GetComponent<Wallet>()!;

    private static FakeImage Image(Platform.Scene.Scene scene) => scene.FindById("bar")!.GetComponent<FakeImage>()!;
}
