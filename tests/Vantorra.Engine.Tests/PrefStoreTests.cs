/*
 * Checks the normal life of a PrefStore on a real disk: values written, saved, reopened and
 * recovered after an interrupted save or a damaged file. Tests usually write through one store and
 * open a second on the same folder, because only the second shows what reached the disk. Two saves
 * in a row leave the older one in the .bak file, which the recovery tests rely on.
 */
using Vantorra.Engine;

namespace Vantorra.Engine.Tests;

public sealed class PrefStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives every case a folder of its
    /// own and cases cannot read each other's saves.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantorra-prefs-" + Guid.NewGuid().ToString("N"));
    private string File0 => Path.Combine(dir, PrefStore.FileName);

    public void Dispose()
    {
        // A test that never saves has no folder to delete; the DirectoryNotFoundException this
        // raises is an IOException and is swallowed here.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void SavedValuesComeBackAndThePreviousFileIsKept()
    {
        var s = PrefStore.Open(dir);
        s.SetInt("Coins", 250);
        s.SetString("LastDate", "2026-12-23 10:00:00");
        Assert.True(s.Save());
        s.SetInt("Coins", 300);
        Assert.True(s.Save());

        var again = PrefStore.Open(dir);
        Assert.Equal(300, again.GetInt("Coins"));
        Assert.Equal("2026-12-23 10:00:00", again.GetString("LastDate"));
        // A key that was never stored gives the fallback passed by the caller.
        Assert.Equal(7, again.GetInt("Missing", 7));
        Assert.Equal(PrefRecovery.None, again.Recovery);
        Assert.True(File.Exists(File0 + ".bak"));
        Assert.Contains("250", File.ReadAllText(File0 + ".bak"));
    }

    [Fact]
    public void UnsavedWritesDoNotReachTheDisk()
    {
        var s = PrefStore.Open(dir);
        s.SetInt("Coins", 5);
        // The second store reads only the disk, so it sees no Coins key and returns 0, not the 5
        // still held in memory by the first.
        Assert.Equal(0, PrefStore.Open(dir).GetInt("Coins"));
    }

    [Fact]
    public void ASaveStoppedBeforeTheRenameLosesNothingSavedBefore()
    {
        var s = PrefStore.Open(dir);
        s.SetInt("Coins", 100);
        s.Save();
        s.SetInt("Coins", 999);
        // The hook runs inside Save before the file is replaced. Its IOException has to come back
        // as a false result, not as an exception, with the file of the first save still in place.
        s.BeforeReplace = _ => throw new IOException("power cut");
        Assert.False(s.Save());

        var after = PrefStore.Open(dir);
        Assert.Equal(100, after.GetInt("Coins"));
        Assert.Equal(PrefRecovery.None, after.Recovery);
    }

    [Fact]
    public void EachSaveWritesTheWholeStoreInKeyOrderWithNothingLeftFromTheSaveBefore()
    {
        var s = PrefStore.Open(dir);
        s.SetInt("b", 2);
        s.SetInt("Zeta", -7);
        s.SetString("name", "Tank \"One\" \u00e9");
        s.SetInt("a", 1);
        s.SetString("long", new string('x', 5000)); // more than the buffer's first size
        Assert.True(s.Save());
        Assert.Contains(new string('x', 5000), File.ReadAllText(File0));

        // a key moved to the other kind, one deleted, one added, a value changed: the next file is only the new store
        s.DeleteKey("long");
        // The key b held an int until now. Giving it a text must remove the int, or the next file
        // would list b in both sections.
        s.SetString("b", "two");
        s.SetInt("c", 3);
        s.SetInt("a", 10);
        Assert.True(s.Save());
        string nl = Environment.NewLine;
        string expected = string.Join(nl,
            "{",
            "  \"version\": 1,",
            "  \"ints\": {",
            "    \"Zeta\": -7,",
            "    \"a\": 10,",
            "    \"c\": 3",
            "  },",
            "  \"texts\": {",
            "    \"b\": \"two\",",
            "    \"name\": \"Tank \\u0022One\\u0022 \\u00E9\"",
            "  }",
            "}");
        Assert.Equal(expected, File.ReadAllText(File0));

        s.DeleteAll();
        Assert.True(s.Save());
        Assert.Equal(string.Join(nl, "{", "  \"version\": 1,", "  \"ints\": {},", "  \"texts\": {}", "}"), File.ReadAllText(File0));
        var again = PrefStore.Open(dir);
        Assert.Equal(PrefRecovery.None, again.Recovery);
        Assert.Empty(again.Keys);
    }

    [Fact]
    public void ASaveOfAChangedValueMakesNoGarbageBeyondTheFileHandle()
    {
        var s = PrefStore.Open(dir);
        for (int i = 0; i < 40; i++) s.SetInt("Key" + i, i);
        s.SetString("Name", "Rookie");
        // These saves come before the measurement so that one-time costs, such as first-call work
        // and buffer growth, are not counted.
        for (int i = 0; i < 3; i++) { s.SetInt("Coins", i); Assert.True(s.Save()); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) { s.SetInt("Coins", 100 + i); Assert.True(s.Save()); }
        // Averages ten saves with integer division. The last one stores 100 + 9, which is the 109
        // read back below.
        long perSave = (GC.GetAllocatedBytesForCurrentThread() - before) / 10;
        Assert.True(perSave <= 256, $"{perSave} bytes per save");
        Assert.Equal(109, PrefStore.Open(dir).GetInt("Coins"));
    }

    [Fact]
    public void ASaveStoppedBetweenTheTwoRenamesFallsBackToTheBackup()
    {
        var s = PrefStore.Open(dir);
        s.SetInt("Coins", 100);
        s.Save();
        s.SetInt("Coins", 200);
        s.Save();
        // The second save left 100 in the backup, so with the main file gone 100 is the newest
        // value that can still be read.
        File.Delete(File0); // the file was renamed to the backup; the new one never arrived
        Assert.Equal(100, PrefStore.Open(dir).GetInt("Coins"));
    }

    [Theory]
    [InlineData("{ \"ints\": { \"Coins\": 12")]               // cut short
    [InlineData("\0\0\0\0")]                                  // zeroed
    [InlineData("{ \"ints\": [ 12 ], \"texts\": {} }")]     // wrong type (a single wrong value is dropped alone: see below)
    public void ADamagedFileIsMovedAsideAndTheBackupUsed(string damage)
    {
        var s = PrefStore.Open(dir);
        s.SetInt("Coins", 40);
        s.Save();
        s.SetInt("Coins", 41);
        s.Save();
        // At this point the backup holds 40 and the main file held 41, so reading 40 below proves
        // that the value came from the backup.
        File.WriteAllText(File0, damage);

        var r = PrefStore.Open(dir);
        Assert.Equal(PrefRecovery.FromBackup, r.Recovery);
        Assert.Equal(40, r.GetInt("Coins"));
        Assert.NotNull(r.DamagedCopy);
        Assert.StartsWith(File0 + ".damaged", r.DamagedCopy);
        Assert.Equal(damage, File.ReadAllText(r.DamagedCopy!));
        // Saving with no new change must still put a sound main file back, which is why the next
        // open reports no recovery.
        Assert.True(r.Save());
        Assert.Equal(PrefRecovery.None, PrefStore.Open(dir).Recovery);
    }

    [Fact]
    public void DamageWithoutASoundBackupGivesTheDefaults()
    {
        // No store has saved yet, so the folder has to be made before the two garbage files can be
        // written.
        Directory.CreateDirectory(dir);
        File.WriteAllText(File0, "garbage");
        File.WriteAllText(File0 + ".bak", "also garbage");
        var r = PrefStore.Open(dir);
        Assert.Equal(PrefRecovery.Defaults, r.Recovery);
        Assert.False(r.HasKey("Coins"));
        Assert.True(File.Exists(r.DamagedCopy));
    }

    [Fact]
    public void DataFolderOverrideWins()
    {
        // GetFullPath on the expected side keeps the check valid on Windows, where a rooted path
        // without a drive gains one.
        Assert.Equal(Path.GetFullPath("/tmp/x"), PrefStore.ResolveDataFolder("/tmp/x"));
        Assert.False(string.IsNullOrEmpty(PrefStore.ResolveDataFolder(null)));
    }
}
