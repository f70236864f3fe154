/*
 * Exercises the preference store and the data folder lock against real files in a temporary
 * folder. A store test typically prepares what lies at the save path, opens a store, changes and
 * flushes values, then checks the values, the warnings and what is left on disk. Opening another
 * store on the same path plays the part of a restart, since it can only know what was flushed.
 * Cases that need Unix tools or a read-only disk return early where these cannot be had, and then
 * pass without checking anything.
 */
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;

namespace Sizzle.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the folder and the log start empty every
    /// time and cases cannot see each other's files.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("sizzle-prefs-").FullName;
    /// <summary>
    /// Shared by the stores a test opens, so a check for no warning or a single one covers all of
    /// them together, restarts included.
    /// </summary>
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

        // Opening takes the value from the finished save and deletes the half-written leftover. No
        // warning is due, as the last completed save is intact.
        var again = new FilePreferenceStore(FilePath, log);
        Assert.Equal(50, again.GetInt("money"));
        Assert.Empty(log.Warnings);
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// The cases are an object cut short, plain text, valid JSON whose root is a list, an empty
    /// file, and two objects in a row. The last shows that text after a complete object spoils the
    /// whole file: money reads 0, not 12.
    /// </summary>
    [Theory]
    [InlineData("{\"money\": 12")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("{\"money\": 12} {\"money\": 13}")]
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
        // The first copy already holds the ".corrupt" name, so the second gets a numbered one.
        // Reusing the name would overwrite the player's earlier file.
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

        // Two flushes failed but only the first was reported. Opening was silent too, because a
        // save that does not exist yet is no fault.
        Assert.Single(log.Warnings);
        Assert.Contains("could not save preferences", log.Warnings[0]);
        Assert.Equal(20, store.GetInt("money"));
    }

    /// <summary>
    /// Each text is valid JSON, so the damage stays with one key: a string, a fraction, a number
    /// too large for an int, a null and a nested object.
    /// </summary>
    [Theory]
    [InlineData("{\"money\": \"lots\", \"currentLevel\": 4}", "money")]
    [InlineData("{\"money\": 12.5, \"currentLevel\": 4}", "money")]
    [InlineData("{\"money\": 99999999999999999999, \"currentLevel\": 4}", "money")]
    [InlineData("{\"money\": null, \"currentLevel\": 4}", "money")]
    [InlineData("{\"money\": {\"a\": [1]}, \"currentLevel\": 4}", "money")]
    public void One_bad_value_is_left_out_with_one_warning_and_the_others_are_kept(string content, string bad)
    {
        File.WriteAllText(FilePath, content);

        var store = new FilePreferenceStore(FilePath, log);

        Assert.Equal(4, store.GetInt("currentLevel"));
        // The bad value counts as absent; it is not stored as 0 or rounded, so 12.5 does not
        // become 12.
        Assert.False(store.HasKey(bad));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains($"\"{bad}\"", warning);
        // The file as it was is kept beside the save, and the save itself is still there.
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));
        Assert.Equal(content, File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_byte_order_mark_is_read_past()
    {
        // The bytes are written raw so that the file starts with exactly the three-byte UTF-8
        // mark, followed by the JSON.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. "{\"money\": 30}"u8]);

        Assert.Equal(30, new FilePreferenceStore(FilePath, log).GetInt("money"));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_folder_in_the_preferences_place_is_reported_and_play_goes_on_without_saving()
    {
        Directory.CreateDirectory(FilePath);

        var store = new FilePreferenceStore(FilePath, log);
        store.SetInt("money", 5);
        store.Flush();

        Assert.False(store.Saves);
        Assert.Equal(5, store.GetInt("money"));
        // One warning covers both the opening and the flush: once Saves is false, flushing adds
        // nothing to the log.
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("not a regular file (it is a folder)", warning);
        Assert.True(Directory.Exists(FilePath));
    }

    [Fact]
    public async Task A_pipe_in_the_preferences_place_never_blocks_the_start()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", FilePath))
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }

        // Reading a pipe would wait for a writer forever; the store must not even try.
        var store = await Task.Run(() => new FilePreferenceStore(FilePath, log)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.False(store.Saves);
        Assert.Contains("not a regular file", Assert.Single(log.Warnings));
    }

    [Fact]
    public void Each_store_writes_through_a_temporary_file_of_its_own()
    {
        var first = new FilePreferenceStore(FilePath, log);
        var second = new FilePreferenceStore(FilePath, log);
        // A leftover of a flush cut short in a third process: the next start clears it.
        File.WriteAllText(FilePath + ".4242-0123.tmp", "{");

        for (int i = 0; i < 20; i++)
        {
            first.SetInt("money", i);
            first.Flush();
            second.SetInt("money", 100 + i);
            second.Flush();
        }

        // The last flush wins: the second store's final round writes 100 + 19 = 119 over the first
        // store's 19.
        Assert.Equal(119, new FilePreferenceStore(FilePath, log).GetInt("money"));
        Assert.Empty(log.Warnings);
        // Only the save remains, so every temporary file was renamed or removed, the planted
        // leftover included.
        Assert.Equal([FilePreferenceStore.DefaultFileName], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_flush_syncs_the_folder_after_the_rename()
    {
        var synced = new List<string>();
        // The third argument takes over the folder sync. It is called during Flush, which lets the
        // check inside look at the disk at that very moment. Syncing before the rename would leave
        // the rename itself unprotected against a power cut.
        var store = new FilePreferenceStore(FilePath, log, f =>
        {
            // By the time the folder is synced, the new file has taken the old one's name.
            Assert.Equal("{\n  \"money\": 8\n}", File.ReadAllText(FilePath).ReplaceLineEndings("\n"));
            synced.Add(f);
            return true;
        });
        store.SetInt("money", 8);
        store.Flush();

        // One flush syncs once, and it is given the folder that holds the save, not the path of
        // the save.
        Assert.Equal([folder], synced);
    }

    [Fact]
    public void A_data_folder_is_held_by_one_holder_at_a_time()
    {
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryTake(folder, out var held, out _));
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(folder, out var second, out _));
        Assert.Null(second);

        // Disposing the holder is what frees the folder; until then a second attempt is turned
        // down even within the same process.
        held!.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryTake(folder, out var again, out _));
        again!.Dispose();
    }

    /// <summary>A folder, a pipe or a device where the lock file goes cannot be locked: it is refused as a held lock is, never skipped.</summary>
    [Theory]
    [InlineData("folder", "is a folder, not a file")]
    [InlineData("pipe", "is a named pipe, not a file")]
    [InlineData("device", "is a device, not a file")]
    public void A_lock_path_that_is_not_a_file_is_refused_and_named(string kind, string said)
    {
        if (OperatingSystem.IsWindows() && kind != "folder")
        {
            return;
        }

        string path = Path.Combine(folder, DataFolderLock.FileName);
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "pipe":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
            default:
                // A link to an existing device avoids having to create one, which needs root. The
                // expected message speaks of a device, so the link is followed to its target.
                File.CreateSymbolicLink(path, "/dev/null");
                break;
        }

        Assert.Equal(DataFolderLock.Outcome.NotAFile, DataFolderLock.TryTake(folder, out var held, out string? problem));
        Assert.Null(held);
        Assert.Equal($"'{path}' {said}", problem);
    }

    /// <summary>
    /// A save on a disk that can be read but not written (a read-only mount; a folder the player may not write
    /// when the tests do not run as root): the saved values are played, one warning says progress will not be
    /// saved, and a flush says nothing more.
    /// </summary>
    [Fact]
    public void A_save_that_can_be_read_but_not_written_is_played_and_said_once()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        string disk = Path.Combine(folder, "disk");
        Directory.CreateDirectory(disk);
        string path = Path.Combine(disk, FilePreferenceStore.DefaultFileName);
        bool root = Environment.UserName == "root";
        // Root is not stopped by permission bits, so a root run needs a disk that is truly mounted
        // read-only. For other users the mount is not even tried.
        bool mounted = root && Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", disk) == 0;
        try
        {
            if (root && !mounted)
            {
                // No read-only disk to be had: root writes any folder whatever its mode.
                return;
            }

            // The save must be in place before the disk turns read-only just below.
            File.WriteAllText(path, """{"money":330,"currentLevel":7}""");
            if (mounted)
            {
                Assert.Equal(0, Run("mount", "-o", "remount,ro", disk));
            }
            else
            {
                // Read and execute still allow the file to be found and opened, but without write
                // no file can be created or renamed in the folder, which a save needs.
                File.SetUnixFileMode(disk, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            }

            var store = new FilePreferenceStore(path, log);
            store.SetInt("money", 400);
            store.Flush();

            // The 400 lives only in memory, while the 7 came from the file. The file itself must
            // still hold 330 at the end.
            Assert.Equal(400, store.GetInt("money"));
            Assert.Equal(7, store.GetInt("currentLevel"));
            var warning = Assert.Single(log.Warnings);
            Assert.Contains("can be read but not written", warning, StringComparison.Ordinal);
            Assert.Contains("progress will not be saved", warning, StringComparison.Ordinal);
            // The save was read whole, so there is nothing to set aside.
            Assert.Null(store.SetAsidePath);
            Assert.Equal("""{"money":330,"currentLevel":7}""", File.ReadAllText(path));
        }
        finally
        {
            // This has to be undone even when an assertion fails, or Dispose could not delete the
            // folder: a mount point cannot be removed, nor can a folder without write permission
            // be emptied.
            if (mounted)
            {
                Run("umount", disk);
            }
            else if (!root)
            {
                File.SetUnixFileMode(disk, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
    }

    /// <summary>
    /// Waits for the program and hands back its exit code, so a refused mount is an answer the
    /// caller can act on. A program that is not installed still throws from Start.
    /// </summary>
    private static int Run(string program, params string[] args)
    {
        using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(program, args) { RedirectStandardError = true })!;
        process.WaitForExit();
        return process.ExitCode;
    }

    [Fact]
    public void The_data_folder_honours_an_explicit_choice()
    {
        Assert.Equal(Path.GetFullPath(folder), DataFolder.Resolve(folder));
        // With no choice given the result depends on the machine, so the test asks only that some
        // path comes back.
        Assert.False(string.IsNullOrWhiteSpace(DataFolder.Resolve()));
    }
}
