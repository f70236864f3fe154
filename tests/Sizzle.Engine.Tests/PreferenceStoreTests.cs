namespace Sizzle.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("sizzle-prefs-").FullName;
    private readonly MemoryLog log = new();

    private string FilePath => Path.Combine(folder, FilePreferenceStore.DefaultFileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Flushed_values_survive_a_restart_and_unflushed_ones_do_not()
    {
        var store = new FilePreferenceStore(FilePath, log);
        store.SetInt("money", 110);
        store.SetInt("currentLevel", 3);
        store.Flush();
        store.SetInt("money", 999); // never flushed: lost with the process

        var again = new FilePreferenceStore(FilePath, log);
        Assert.Equal(110, again.GetInt("money"));
        Assert.Equal(3, again.GetInt("currentLevel"));
        Assert.Equal(7, again.GetInt("absent", 7));
        Assert.Empty(log.Warnings);
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_keeps_the_old_file()
    {
        var store = new FilePreferenceStore(FilePath, log);
        store.SetInt("money", 50);
        store.Flush();

        // The process died after writing half of the next save to the temporary file.
        File.WriteAllText(FilePath + ".tmp", "{\"money\": 12");

        var again = new FilePreferenceStore(FilePath, log);
        Assert.Equal(50, again.GetInt("money"));
        Assert.Empty(log.Warnings);
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("{\"money\": 12")]
    [InlineData("not json at all")]
    [InlineData("{\"money\": \"lots\"}")]
    [InlineData("[1, 2, 3]")]
    public void An_unreadable_file_is_set_aside_with_one_warning_and_defaults_are_used(string content)
    {
        File.WriteAllText(FilePath, content);

        var store = new FilePreferenceStore(FilePath, log);

        Assert.Equal(0, store.GetInt("money"));
        Assert.Single(log.Warnings);
        Assert.Contains("could not be read", log.Warnings[0]);
        Assert.Equal(FilePath + ".corrupt", store.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));

        // Nothing else is lost: the next save writes a fresh file and a later corrupt one gets its own name.
        store.SetInt("money", 5);
        store.Flush();
        Assert.Equal(5, new FilePreferenceStore(FilePath, log).GetInt("money"));
        File.WriteAllText(FilePath, "{");
        var third = new FilePreferenceStore(FilePath, log);
        Assert.Equal(FilePath + ".corrupt.1", third.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_reported_once_and_values_stay_in_memory()
    {
        // The data folder's place is taken by a plain file, so nothing can be written under it.
        var blocker = Path.Combine(folder, "blocked");
        File.WriteAllText(blocker, "");
        var store = new FilePreferenceStore(Path.Combine(blocker, FilePreferenceStore.DefaultFileName), log);

        store.SetInt("money", 10);
        store.Flush();
        store.SetInt("money", 20);
        store.Flush();

        Assert.Single(log.Warnings);
        Assert.Contains("could not save preferences", log.Warnings[0]);
        Assert.Equal(20, store.GetInt("money"));
    }

    [Fact]
    public void The_data_folder_honours_an_explicit_choice()
    {
        Assert.Equal(Path.GetFullPath(folder), DataFolder.Resolve(folder));
        Assert.False(string.IsNullOrWhiteSpace(DataFolder.Resolve()));
    }
}
