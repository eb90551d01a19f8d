/*
 * Checks text lookup by language and key, its fallbacks, and how labels and the preference store
 * follow the chosen language. xUnit builds the class anew for each test case, so each gets its own
 * Runtime, filled from Table and shut down in Dispose. A UiFixture brings another world, so the
 * label test has to load the table again.
 */
using Curbside.Engine.Ui;

namespace Curbside.Engine.Tests.Ui;

public class LocalizationTests : IDisposable
{
    readonly Runtime _rt = new();

    public LocalizationTests()
    {
        Log.ToConsole = false;
        Localization.LoadTable(Table);
    }

    /// <summary>
    /// Rows may be shorter than the header. The quotes keep the comma of 1,000 inside one cell, and
    /// levelcomplete holds a backslash and an n, which Get returns as a line break.
    /// </summary>
    const string Table = "KEY,English,Italian,German\ncrashed,Crashed!,Incidente!,\n\"price\",\"Price: 1,000\",Prezzo\nlevelcomplete,Ride\\ncomplete";

    public void Dispose() => _rt.Shutdown();

    [Theory]
    [InlineData("Italian", "crashed", "Incidente!")]
    [InlineData("German", "crashed", "Crashed!")]          // an empty cell is not translated yet
    [InlineData("German", "price", "Price: 1,000")]        // no German row: English
    [InlineData("Spanish", "price", "Price: 1,000")]       // no Spanish table at all: English
    [InlineData("", "crashed", "Crashed!")]                // no language chosen yet
    [InlineData("Italian", "unknown_key", "unknown_key")]  // nowhere: the key itself
    [InlineData("English", "levelcomplete", "Ride\ncomplete")]
    public void GetFallsBackToEnglishThenToTheKey(string language, string key, string expected)
    {
        Localization.CurrentLanguage = language;
        Assert.Equal(expected, Localization.Get(key));
    }

    [Fact]
    public void LanguageIsKeptInThePreferenceStoreAndChangesAreAnnounced()
    {
        int changes = 0;
        _rt.Localization.LanguageChanged += Count;
        try
        {
            Localization.CurrentLanguage = "French";
            // Registering can add a language the table lacks. It raises no change event, hence the
            // count of 1 below.
            Localization.Register("French", "crashed", "Accident !");
            Assert.Equal("French", Prefs.GetString("Language"));
            Assert.Equal("Accident !", Localization.Get("crashed"));
            Assert.Equal(1, changes);
        }
        finally { _rt.Localization.LanguageChanged -= Count; }
        void Count() => changes++;
    }

    [Fact]
    public void LabelWithAKeyFollowsTheLanguage()
    {
        using var f = new UiFixture();
        Localization.LoadTable(Table);   // the fixture's own world starts with no texts
        var label = f.Add<Label>("title", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(600, 40));
        label.Key = "crashed";
        f.Host.Frame();
        Assert.Equal("Crashed!", f.Ui.DrawList[0].Text);
        Localization.CurrentLanguage = "Italian";
        f.Host.Frame();
        Assert.Equal("Incidente!", f.Ui.DrawList[0].Text);
    }

    [Fact]
    public void BadRowsAreSkippedWithAWarningAndAMissingResourceIsReported()
    {
        _rt.Logged.Clear();
        // The result counts the rows kept: the one with an empty key is dropped and loading goes
        // on.
        Assert.Equal(1, Localization.LoadTable("KEY,English\n,orphan\nok,Fine\n"));
        Assert.Equal("Fine", Localization.Get("ok"));
        Assert.False(Localization.LoadResource("Texts/no_such_table"));
        Assert.True(_rt.Logged.WarningCount >= 2);
    }
}
