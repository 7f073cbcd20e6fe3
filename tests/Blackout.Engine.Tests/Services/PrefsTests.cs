/*
 * Exercises PrefsStore against a JSON file in a temporary folder, and the static Prefs class that
 * forwards to the store in use. Setters change only the store's memory; Save writes the file, and
 * so does disposing the runtime or quitting. Most tests therefore write with one store and read
 * with a second one on the same path, which can know the values only from disk. The damaged-file
 * tests write the file by hand first and then check what was set aside.
 */
using Blackout.Engine.Services;

namespace Blackout.Engine.Tests.Services;

public sealed class PrefsTests : EngineFixture
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the Guid gives each test its own folder. It is
    /// not created here: Save creates it when needed, and tests that write the file by hand create
    /// it first.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blackout-prefs-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(_dir, "prefs.json");

    public override void Dispose()
    {
        // Disposing a runtime can save preferences, so the folder is deleted only afterwards; in
        // the other order a late save could bring it back.
        base.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void ValuesSurviveASaveAndANewStore()
    {
        var store = new PrefsStore(FilePath);
        store.SetString("PlayerName", "Зоя \"42\"");
        store.SetInt("Tutorial", 1);
        store.SetFloat("Sensitivity", 45.6f);
        store.SetFloat("", 0.02f);
        store.Save();
        Assert.False(store.HasUnsavedChanges);
        // A finished save must leave no temporary file beside the real one.
        Assert.False(File.Exists(FilePath + ".tmp"));

        var reopened = new PrefsStore(FilePath);
        Assert.Equal("Зоя \"42\"", reopened.GetString("PlayerName"));
        Assert.Equal(1, reopened.GetInt("Tutorial"));
        Assert.Equal(45.6f, reopened.GetFloat("Sensitivity"));
        Assert.Equal(0.02f, reopened.GetFloat(""));
    }

    [Fact]
    public void AKeyOfAnotherTypeReadsAsTheDefault()
    {
        // A null path gives a store without a file, which is enough here because nothing is saved.
        var store = new PrefsStore(null);
        store.SetInt("n", 7);
        // A key holds one value of one type. Reading it as another type gives the caller's
        // default, while HasKey ignores the type.
        Assert.Equal(-1f, store.GetFloat("n", -1f));
        Assert.Equal("d", store.GetString("n", "d"));
        Assert.True(store.HasKey("n"));

        // Setting the key with another type replaces the old value: the int 7 is gone, so GetInt
        // falls back to 0.
        store.SetFloat("n", 2.5f);
        Assert.Equal(0, store.GetInt("n"));
        Assert.Equal(2.5f, store.GetFloat("n"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAllReachTheFile()
    {
        var store = new PrefsStore(FilePath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        store.Save();
        // A fresh store is opened for each check, since the first one would answer from memory
        // even if the deletion never reached the file.
        Assert.False(new PrefsStore(FilePath).HasKey("a"));
        Assert.True(new PrefsStore(FilePath).HasKey("b"));

        store.DeleteAll();
        store.Save();
        Assert.False(new PrefsStore(FilePath).HasKey("b"));
    }

    [Fact]
    public void TheFileKeepsItsLayout()
    {
        var store = new PrefsStore(FilePath);
        store.SetString("PlayerName", "Player1131");
        store.SetInt("Tutorial", 1);
        store.SetFloat("Sensitivity", 10f);
        // JSON has no number for NaN, so it is stored as the string "NaN" and must be turned back
        // into a float on reading.
        store.SetFloat("odd", float.NaN);
        store.Save();
        // Compares the exact text: section order, two-space indent, and 10f written as 10. Only
        // line endings are evened out, so the test passes on each platform.
        Assert.Equal(
            "{\n  \"Strings\": {\n    \"PlayerName\": \"Player1131\"\n  },\n  \"Ints\": {\n    \"Tutorial\": 1\n  },\n" +
            "  \"Floats\": {\n    \"Sensitivity\": 10,\n    \"odd\": \"NaN\"\n  }\n}",
            File.ReadAllText(FilePath).ReplaceLineEndings("\n"));
        Assert.True(float.IsNaN(new PrefsStore(FilePath).GetFloat("odd")));
    }

    [Fact]
    public void SettingWhatIsStoredLeavesNothingToSave()
    {
        var store = new PrefsStore(FilePath);
        store.SetFloat("Sensitivity", 10f);
        store.SetString("Language", "en");
        store.Save();
        // With the file removed behind the store's back, a Save that writes anything would make it
        // reappear. That is how the test sees that the second Save did nothing.
        File.Delete(FilePath);

        store.SetFloat("Sensitivity", 10f);
        store.SetString("Language", "en");
        Assert.False(store.HasUnsavedChanges);
        store.Save();
        Assert.False(File.Exists(FilePath));

        // The name already holds the string "en", so storing an int under it is a change even
        // though the int is 0.
        store.SetInt("Language", 0);
        Assert.True(store.HasUnsavedChanges);
    }

    [Fact]
    public void AFileReadEarlyGivesTheSameValues()
    {
        var first = new PrefsStore(FilePath);
        first.SetString("PlayerName", "Зоя");
        first.SetFloat("Sensitivity", 12.5f);
        first.Save();

        var store = new PrefsStore(FilePath);
        // A repeated BeginLoad must do no harm, and the getters that follow must see the loaded
        // values, not an empty store.
        store.BeginLoad();
        store.BeginLoad();
        Assert.Equal("Зоя", store.GetString("PlayerName"));
        Assert.Equal(12.5f, store.GetFloat("Sensitivity"));

        // A file that does not exist is a normal first start, not damage, so it gives no warning.
        var missing = new PrefsStore(Path.Combine(_dir, "none.json"));
        missing.BeginLoad();
        Assert.False(missing.HasKey("PlayerName"));
        Assert.Empty(Log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Valid JSON of the wrong shape counts as damage too: an array at the top, or text where an
    /// int belongs. The flag repeats some cases with the file read ahead through BeginLoad, which
    /// must report the damage in the same way.
    /// </summary>
    [Theory]
    [InlineData("{ not json", false)]
    [InlineData("[1, 2, 3]", false)]
    [InlineData("{\"Ints\": {\"a\": \"text\"}}", false)]
    [InlineData("", false)]
    [InlineData("{ not json", true)]
    [InlineData("", true)]
    public void DamagedFileIsSetAsideWithOneWarningAndNewValuesAreSaved(string damaged, bool readEarly)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, damaged);

        var store = new PrefsStore(FilePath);
        if (readEarly) store.BeginLoad();
        Assert.False(store.HasKey("a"));
        Assert.Equal(5, store.GetInt("a", 5));
        // Two reads have been made by now, yet the damage is reported once.
        Assert.Single(Log.Messages(LogLevel.Warning));
        Assert.Equal(damaged, File.ReadAllText(FilePath + ".bad"));

        store.SetInt("a", 3);
        store.Save();
        Assert.Equal(3, new PrefsStore(FilePath).GetInt("a"));
        // Saving new values writes a good prefs.json and leaves the copy set aside as it was.
        Assert.Equal(damaged, File.ReadAllText(FilePath + ".bad"));
    }

    [Fact]
    public void ASecondDamagedFileDoesNotOverwriteTheFirstOneSetAside()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "first");
        // HasKey is called only to make the store read the file and move it aside; its result does
        // not matter.
        _ = new PrefsStore(FilePath).HasKey("x");
        File.WriteAllText(FilePath, "second");
        _ = new PrefsStore(FilePath).HasKey("x");
        Assert.Equal("first", File.ReadAllText(FilePath + ".bad"));
        // As the .bad name is taken, the next one gets a number: prefs.json.bad, then
        // prefs.json.2.bad.
        Assert.Equal("second", File.ReadAllText(FilePath + ".2.bad"));
    }

    [Fact]
    public void StaticFacadeUsesTheRuntimeStoreAndSavesWhenTheRuntimeGoes()
    {
        Prefs.Use(new PrefsStore(FilePath));
        Prefs.SetString("Language", "ru");
        Assert.Equal("ru", Prefs.GetString("Language"));
        // Setting a value does not write the file by itself; the disposal below does.
        Assert.False(File.Exists(FilePath));

        Runtime.Dispose();
        // The new runtime gets a new store on the same path, so "ru" can come only from what the
        // old runtime saved as it went.
        EngineRuntime.Create();
        Prefs.Use(new PrefsStore(FilePath));
        Assert.Equal("ru", Prefs.GetString("Language"));
    }

    [Fact]
    public void QuitSavesAfterTheQuitHandlersRan()
    {
        Prefs.Use(new PrefsStore(FilePath));
        Prefs.SetString("ad", "1");
        new GameObject("quitter").AddComponent<DeleteOnQuit>();
        // DeleteOnQuit changes the preferences while quitting. Had the save come before the
        // handlers, the file would still hold "ad" and would lack "quit".
        Application.Quit();
        var saved = new PrefsStore(FilePath);
        Assert.False(saved.HasKey("ad"));
        Assert.Equal(1, saved.GetInt("quit"));
    }

    [Fact]
    public void DefaultStoreLivesInTheDataFolderFromTheEnvironment()
    {
        var previous = Environment.GetEnvironmentVariable(Application.DataDirVariable);
        // Set before the runtime is created, so the default store finds this folder whenever it
        // looks the path up. The variable belongs to the whole process, hence the finally block
        // that restores it.
        Environment.SetEnvironmentVariable(Application.DataDirVariable, _dir);
        // A runtime of its own: the fixture's runtime holds a memory store.
        using var runtime = EngineRuntime.Create();
        try
        {
            Assert.Equal(Path.GetFullPath(_dir), Application.PersistentDataPath);
            Prefs.SetInt("x", 1);
            Prefs.Save();
            Assert.True(File.Exists(FilePath));
        }
        finally
        {
            Environment.SetEnvironmentVariable(Application.DataDirVariable, previous);
        }
    }

    private sealed class DeleteOnQuit : Behaviour
    {
        protected override void OnApplicationQuit()
        {
            Prefs.DeleteKey("ad");
            Prefs.SetInt("quit", 1);
        }
    }
}
