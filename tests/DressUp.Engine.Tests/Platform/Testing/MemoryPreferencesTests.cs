using DressUp.Engine.Testing.Platform;

namespace DressUp.Engine.Tests.Platform.Testing;

public class MemoryPreferencesTests
{
    [Fact]
    public void KeepsTypedValuesAndCountsSaves()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("muz", 0);
        prefs.SetFloat("vol", 0.5f);
        prefs.SetString("s", "x");
        prefs.Save();

        Assert.Equal(0, prefs.GetInt("muz", 1));
        // "vol" holds a float, so reading it as an int gives the caller's default, 9.
        Assert.Equal(9, prefs.GetInt("vol", 9));
        Assert.Equal(0.5f, prefs.GetFloat("vol"));
        // Alphabetical order, though "vol" was set before "s".
        Assert.Equal(["muz", "s", "vol"], prefs.Keys);
        Assert.Equal(1, prefs.SaveCount);
        prefs.DeleteKey("s");
        Assert.False(prefs.HasKey("s"));
        prefs.DeleteAll();
        Assert.Empty(prefs.Keys);
    }
}
