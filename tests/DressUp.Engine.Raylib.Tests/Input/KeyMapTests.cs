/*
 * Checks KeyMap.ToRaylib, the table indexed by the engine key's number. One test walks the whole
 * enum for gaps and duplicates, the other pins single keys to their counterparts.
 */
using DressUp.Engine.Raylib.Input;
using Raylib_cs;

namespace DressUp.Engine.Raylib.Tests.Input;

public sealed class KeyMapTests
{
    [Fact]
    public void EveryEngineKeyHasItsOwnRaylibKey()
    {
        var seen = new HashSet<KeyboardKey>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None)
            {
                continue;
            }

            // A new engine key without an entry fails here, either as Null or as an index outside
            // the table.
            var rk = KeyMap.ToRaylib[(int)key];
            Assert.True(rk != KeyboardKey.Null, $"{key} has no Raylib key");
            // Add returns false for a value already seen, which exposes two engine keys on one
            // Raylib key.
            Assert.True(seen.Add(rk), $"{key} shares {rk} with another key");
        }
    }

    [Theory]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Alpha0, KeyboardKey.Zero)]
    [InlineData(Key.Alpha9, KeyboardKey.Nine)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Backspace, KeyboardKey.Backspace)]
    [InlineData(Key.LeftControl, KeyboardKey.LeftControl)]
    public void KeysMapToTheirNamesakes(Key key, KeyboardKey expected) => Assert.Equal(expected, KeyMap.ToRaylib[(int)key]);
}
