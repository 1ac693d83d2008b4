/*
 * Checks that objects with a DestroyCheck vanish when A is pressed in developer mode, and that a
 * stored "true" under an object's name removes it at later starts. The constructor writes two
 * small scenes into the world's content copy before any host loads them, and markers are stored
 * before the host that should obey them starts.
 */
using Quarry.Platform.Hosting;
using Quarry.Platform.Input;
using Quarry.Platform.Scene;

namespace Quarry.Game.Tests.Rocks;

public sealed class DestroyCheckTests : IDisposable
{
    private readonly GameWorld _world = new();

    public DestroyCheckTests()
    {
        // Bench has no DestroyCheck and shows that other objects are left alone.
        _world.Write("scenes/yard.json", """
            { "objects": [
              { "name": "Old Crate", "components": [ { "type": "DestroyCheck" } ] },
              { "name": "Barrel", "components": [ { "type": "DestroyCheck" } ] },
              { "name": "Bench" } ] }
            """);
        _world.Write("scenes/shed.json", """{ "objects": [ { "name": "Old Crate", "components": [ { "type": "DestroyCheck" } ] } ] }""");
    }

    public void Dispose() => _world.Dispose();

    private static bool Present(GameHost host, string name) => host.Scene.FindObjectsByName(name).Any(o => o.Exists());

    /// <summary>
    /// The key is held for one whole frame, so the game's update sees it down, and then released
    /// for another.
    /// </summary>
    private static void PressA(GameHost host)
    {
        host.Input.SetKey(Key.A, true);
        host.RunFrame();
        host.Input.SetKey(Key.A, false);
        host.RunFrame();
    }

    [Fact]
    public void The_a_key_in_developer_mode_removes_every_checked_object_for_good()
    {
        var host = _world.Load("yard", dev: true);
        host.RunFrame();

        PressA(host);

        Assert.False(Present(host, "Old Crate"));
        Assert.False(Present(host, "Barrel"));
        Assert.True(Present(host, "Bench"));
        // Opens a second host on the same data folder while the first still runs, so the markers
        // must already be on disk without a quit.
        var stored = _world.Stored();
        Assert.Equal("true", stored.GetString("Old Crate"));
        Assert.Equal("true", stored.GetString("Barrel"));
    }

    [Fact]
    public void Without_developer_mode_the_a_key_removes_nothing()
    {
        var host = _world.Start("yard");

        PressA(host);

        Assert.True(Present(host, "Old Crate"));
        Assert.False(host.Service<Quarry.Platform.Storage.SettingsStore>().HasKey("Old Crate"));
    }

    [Fact]
    public void A_marker_removes_every_object_of_that_name_at_its_next_start_in_any_scene()
    {
        // "yes" is also a stored value, yet Barrel must stay: having the key is not enough.
        _world.Store(s => { s.SetString("Old Crate", "true"); s.SetString("Barrel", "yes"); });

        var yard = _world.Start("yard");
        Assert.False(Present(yard, "Old Crate"));
        Assert.True(Present(yard, "Barrel"));

        var shed = _world.Start("shed");
        Assert.False(Present(shed, "Old Crate"));
    }
}
