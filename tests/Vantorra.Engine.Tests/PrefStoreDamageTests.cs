using System.Text;
using Vantorra.Engine;

namespace Vantorra.Engine.Tests;

/// <summary>Saved files that are damaged in part or whole, and places the store cannot write.</summary>
public sealed class PrefStoreDamageTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantorra-prefdamage-" + Guid.NewGuid().ToString("N"));
    private string File0 => Path.Combine(dir, PrefStore.FileName);
    private string Bak => File0 + ".bak";

    public PrefStoreDamageTests() => Log.ClearRecent();

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>UTF-8 of the text, with %BAD% standing for the invalid bytes C3 28 and %BOM% for a byte-order mark.</summary>
    private static byte[] Bytes(string text)
    {
        var ms = new MemoryStream();
        foreach (var part in text.Split('%'))
        {
            if (part == "BAD") ms.Write(new byte[] { 0xC3, 0x28 });
            else if (part == "BOM") ms.Write(Encoding.UTF8.Preamble);
            else ms.Write(Encoding.UTF8.GetBytes(part));
        }
        return ms.ToArray();
    }

    /// <summary>A backup holding 4000 coins and a file holding 5000: which one opening keeps tells what it made of the file.</summary>
    private void TwoSaves()
    {
        var s = PrefStore.Open(dir);
        s.SetInt("coins", 4000);
        s.Save();
        s.SetInt("coins", 5000);
        s.Save();
    }

    private static IEnumerable<string> Warnings() => Log.RecentLines().Where(l => l.StartsWith("warning: ", StringComparison.Ordinal));
    private static IEnumerable<string> Errors() => Log.RecentLines().Where(l => l.StartsWith("error: ", StringComparison.Ordinal));

    [Theory]
    // text that is not UTF-8, or a lone surrogate: the whole file is damaged
    [InlineData("{\"version\":1,\"ints\":{\"coins\":5000},\"texts\":{\"name\":\"a%BAD%b\"}}", PrefRecovery.FromBackup, 4000, null)]
    [InlineData("{\"version\":1,\"ints\":{\"coins\":5000},\"texts\":{\"name\":\"\\ud800\"}}", PrefRecovery.FromBackup, 4000, null)]
    [InlineData("{\"version\":1,\"ints\":{\"coins\":5000,\"x%BAD%\":1},\"texts\":{}}", PrefRecovery.FromBackup, 4000, null)]
    [InlineData("{\"version\":1,\"ints\":{\"coins\":5000},\"texts\":{\"\\udc00\":\"a\"}}", PrefRecovery.FromBackup, 4000, null)]
    // a byte-order mark is not damage
    [InlineData("%BOM%{\"version\":1,\"ints\":{\"coins\":5000},\"texts\":{\"name\":\"ok\"}}", PrefRecovery.None, 5000, null)]
    // one value that is not a 32-bit integer (or not a text) is dropped alone
    [InlineData("{\"version\":1,\"ints\":{\"coins\":5000,\"xp\":2147483648},\"texts\":{}}", PrefRecovery.ValuesDropped, 5000, "xp")]
    [InlineData("{\"version\":1,\"ints\":{\"coins\":5000,\"xp\":1.5},\"texts\":{}}", PrefRecovery.ValuesDropped, 5000, "xp")]
    [InlineData("{\"version\":1,\"ints\":{\"coins\":5000,\"xp\":\"500\"},\"texts\":{}}", PrefRecovery.ValuesDropped, 5000, "xp")]
    [InlineData("{ \"ints\": { \"coins\": 5000, \"Coins\": \"many\" }, \"texts\": {} }", PrefRecovery.ValuesDropped, 5000, "Coins")]
    [InlineData("{\"version\":1,\"ints\":{\"coins\":5000},\"texts\":{\"name\":7}}", PrefRecovery.ValuesDropped, 5000, "name")]
    public void ABadFileIsReadAsFarAsItCanBeAndSaysWhatItRecovered(string file, PrefRecovery recovery, int coins, string? dropped)
    {
        TwoSaves();
        byte[] bytes = Bytes(file);
        File.WriteAllBytes(File0, bytes);
        Log.ClearRecent();

        var r = PrefStore.Open(dir);

        Assert.Equal(recovery, r.Recovery);
        Assert.Equal(coins, r.GetInt("coins"));
        Assert.Null(r.WriteProblem);
        if (recovery == PrefRecovery.None)
        {
            Assert.Empty(Warnings());
            Assert.Equal("ok", r.GetString("name"));
            return;
        }
        string line = Assert.Single(Warnings()); // one clear line of what was recovered
        Assert.Equal("warning: " + r.RecoveryReport, line);
        if (dropped is null)
        {
            Assert.Empty(r.DroppedKeys);
            Assert.Equal(bytes, File.ReadAllBytes(r.DamagedCopy!)); // moved aside as it was
            Assert.Contains("restored the previous save", line, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(new[] { dropped }, r.DroppedKeys);
            Assert.False(r.HasKey(dropped));
            Assert.Contains(dropped, line, StringComparison.Ordinal);
            Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(r.MovedAside))); // a copy as it was
        }
        // every text of the file can be read and written back
        r.SetInt("coins", coins + 1);
        Assert.True(r.Save());
        var again = PrefStore.Open(dir);
        Assert.Equal(PrefRecovery.None, again.Recovery);
        Assert.Equal(coins + 1, again.GetInt("coins"));
    }

    [Theory]
    [InlineData(false)] // the file is missing (a save died between its renames) and the backup is damaged
    [InlineData(true)]  // both are damaged
    public void ADamagedBackupIsKeptAsideAndNeverWrittenOver(bool fileDamagedToo)
    {
        Directory.CreateDirectory(dir);
        if (fileDamagedToo) File.WriteAllText(File0, "file garbage");
        File.WriteAllText(Bak, "backup garbage");

        var r = PrefStore.Open(dir);

        Assert.Equal(PrefRecovery.Defaults, r.Recovery);
        Assert.False(r.HasKey("coins"));
        Assert.Contains("starting afresh", Assert.Single(Warnings()), StringComparison.Ordinal);
        Assert.Equal(fileDamagedToo ? 2 : 1, r.MovedAside.Count);
        string bakCopy = Assert.Single(r.MovedAside, p => p.StartsWith(Bak + ".damaged", StringComparison.Ordinal));
        for (int i = 1; i <= 3; i++)
        {
            r.SetInt("coins", i);
            Assert.True(r.Save());
        }
        Assert.Equal("backup garbage", File.ReadAllText(bakCopy));
        if (fileDamagedToo) Assert.Equal("file garbage", File.ReadAllText(r.DamagedCopy!));
        Assert.Equal(3, PrefStore.Open(dir).GetInt("coins"));
    }

    [Fact]
    public void AFolderWhereTheFileShouldBeIsReadAroundReportedAndRetried()
    {
        TwoSaves();
        File.Delete(File0);
        Directory.CreateDirectory(File0); // something made a folder in the file's place
        Log.ClearRecent();

        var r = PrefStore.Open(dir);

        Assert.Equal(4000, r.GetInt("coins")); // the backup is what can be read
        Assert.Equal(PrefRecovery.FromBackup, r.Recovery);
        Assert.True(Directory.Exists(File0)); // not ours to move
        Assert.Contains(File0, r.WriteProblem, StringComparison.Ordinal);
        r.SetInt("coins", 4100);
        Assert.False(r.Save());
        Assert.False(r.Save());
        Assert.Single(Errors()); // told once, not at every retry
        Assert.Contains("cannot be written", Errors().Single(), StringComparison.Ordinal);

        Directory.Delete(File0);
        Assert.True(r.Save()); // the next save moment tries again
        Assert.Null(r.WriteProblem);
        Assert.Equal(4100, PrefStore.Open(dir).GetInt("coins"));
    }

    [Fact]
    public void AFolderWhereTheBackupShouldBeLeavesTheSaveReadableAndIsReported()
    {
        TwoSaves();
        File.Delete(Bak);
        Directory.CreateDirectory(Bak);

        var r = PrefStore.Open(dir);

        Assert.Equal(5000, r.GetInt("coins"));
        Assert.Equal(PrefRecovery.None, r.Recovery);
        Assert.Contains(Bak, r.WriteProblem, StringComparison.Ordinal);
        r.SetInt("coins", 5100);
        Assert.False(r.Save());
        Assert.Equal(5000, PrefStore.Open(dir).GetInt("coins")); // the old file stays whole

        Directory.Delete(Bak);
        Assert.True(r.Save());
        Assert.Equal(5100, PrefStore.Open(dir).GetInt("coins"));
    }

    [Fact]
    public void ADataFolderThatCannotBeMadeStartsEmptyAndIsMadeWhenItCanBe()
    {
        File.WriteAllText(dir, "a file, not a folder");
        try
        {
            var r = PrefStore.Open(dir); // does not throw

            Assert.False(r.HasKey("coins"));
            Assert.NotNull(r.WriteProblem);
            Assert.Single(Errors());
            r.SetInt("coins", 7);
            Assert.False(r.Save());
            Assert.Equal(7, r.GetInt("coins")); // the game goes on with the value

            File.Delete(dir);
            Assert.True(r.Save());
            Assert.Null(r.WriteProblem);
            Assert.Equal(7, PrefStore.Open(dir).GetInt("coins"));
        }
        finally
        {
            if (File.Exists(dir)) File.Delete(dir);
        }
    }
}
