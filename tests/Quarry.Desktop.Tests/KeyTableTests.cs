/*
 * Checks the table that pairs game keys with window keys for gaps, for duplicates and for two
 * sample pairs.
 */
using Quarry.Desktop.Window;
using Quarry.Platform.Input;

namespace Quarry.Desktop.Tests;

public sealed class KeyTableTests
{
    [Fact]
    public void Every_game_key_maps_to_its_own_window_key()
    {
        var table = RaylibInput.BuildKeyTable();

        // One Key value has no entry, hence the minus one.
        Assert.Equal(Enum.GetValues<Key>().Length - 1, table.Length);
        Assert.Equal(table.Length, table.Select(entry => entry.Item2).Distinct().Count());
        Assert.Contains((Key.Digit7, Raylib_cs.KeyboardKey.Seven), table);
        Assert.Contains((Key.F11, Raylib_cs.KeyboardKey.F11), table);
    }
}
