/*
 * Checks the key-value store kept in an SQLite file: defaults, persistence, one commit per frame,
 * and recovery from damage. Most tests follow the same path: write through one PrefStore, close
 * it, spoil the file or its rows, then open it again and see what survived. Damage to the whole
 * file sets it aside, while a single bad row is only dropped with a message. The last test kills a
 * separate writer process to check that frames are stored whole.
 */
using System.Diagnostics;
using Moltrane.Platform.Storage;

namespace Moltrane.Platform.Tests.Storage;

public sealed class PrefStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so no two of them share a
    /// folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("moltrane-store-").FullName;
    private string StorePath => Path.Combine(_dir, "prefs.db");

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failed one; the folder is then
        // left behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void MissingKeysReadDefaults_AndValuesSurviveReopen()
    {
        using (var s = PrefStore.Open(StorePath))
        {
            Assert.Equal(0, s.GetInt("currentGold_"));
            Assert.Equal("", s.GetString("nickname"));
            s.SetInt("currentGold_", 150);
            // Quotes, a semicolon and SQL words must come back as plain text, which they would not
            // if values were pasted into the statement.
            s.SetString("nickname", "Kaan's \"team\"; DROP TABLE prefs;--");
            s.SetInt("gone", 1);
            s.DeleteKey("gone");
            Assert.Equal(150, s.GetInt("currentGold_")); // visible before any commit
        }
        // Nothing called Commit above, so closing the store has to write the pending values.
        using var again = PrefStore.Open(StorePath);
        Assert.Equal(150, again.GetInt("currentGold_"));
        Assert.Equal("Kaan's \"team\"; DROP TABLE prefs;--", again.GetString("nickname"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(0, again.GetInt("nickname")); // text read as int gives the default
    }

    [Fact]
    public void Host_CommitsOncePerFrame_OnlyWhenSomethingChanged()
    {
        var store = PrefStore.Open(StorePath);
        using var host = new GameHost(_ => { }, new GameHostOptions { Store = store });
        host.Start();
        host.RunFrames(5);
        // Opening the store and running idle frames must not count as changes.
        Assert.Equal(0, store.CommitCount);
        host.BeforeUpdate += () => { store.SetInt("a", store.GetInt("a") + 1); store.SetInt("b", 2); };
        host.RunFrames(10);
        // Ten frames with two writes each give 10 commits, not 20, as the writes of a frame are
        // gathered into one.
        Assert.Equal(10, store.CommitCount);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    public void UnreadableFile_IsSetAside_AndAFreshStoreStarts(string damage)
    {
        // 200 values of 200 characters come to about 40,000, so the file spans many pages and
        // cutting it to a third really loses data.
        using (var s = PrefStore.Open(StorePath))
            for (var i = 0; i < 200; i++) s.SetString("k" + i, new string('x', 200));
        var bytes = File.ReadAllBytes(StorePath);
        // A fixed pattern rather than random bytes, so each run meets the same damage: 0, 37, 74,
        // and at i = 7 the value 259 wraps to 3.
        if (damage == "garbage") File.WriteAllBytes(StorePath, Enumerable.Range(0, 8192).Select(i => (byte)(i * 37)).ToArray());
        else File.WriteAllBytes(StorePath, bytes[..(bytes.Length / 3)]);

        using var fresh = PrefStore.Open(StorePath);
        Assert.NotNull(fresh.RecoveryMessage);
        Assert.Contains("moved to", fresh.RecoveryMessage);
        Assert.False(fresh.HasKey("k1"));
        // The pattern also matches SQLite's -wal and -shm side files, which are left out so that
        // just the main file is counted.
        Assert.Single(Directory.GetFiles(_dir, "prefs.db.broken-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        fresh.SetInt("x", 1);
        fresh.Commit();
    }

    /// <summary>
    /// The first two strings are pasted into the statement as SQL, so text carries its own quotes
    /// and x'...' makes a blob. The two range rows lie outside -2147483648 to 2147483647, the
    /// second by just one.
    /// </summary>
    public static TheoryData<string, string, string> BadRows() => new()
    {
        // kind, value as SQL, what the message says
        { "'float'", "1.5", "neither int nor text" },
        { "'int'", "'abc'", "kind int but holds a text" },
        { "'int'", "2.5", "kind int but holds a real number" },
        { "'text'", "42", "kind text but holds an integer" },
        { "'text'", "x'00ff'", "kind text but holds a blob" },
        { "'int'", "5000000000", "holds 5000000000, outside the integer range" },
        { "'int'", "-2147483649", "holds -2147483649, outside the integer range" },
        { "x'696e74'", "1", "kind is a blob, not int or text" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void BadRow_IsLeftOutWithAMessage_AndEveryOtherKeyIsKept(string kind, string value, string message)
    {
        using (var s = PrefStore.Open(StorePath))
        {
            // 177 numbered keys plus max, min and nothing make the 180 entries expected below; the
            // bad row must not be among them.
            for (var i = 0; i < 177; i++) s.SetInt("k" + i, i);
            s.SetInt("max", int.MaxValue);
            s.SetInt("min", int.MinValue);
            s.SetString("nothing", "");
        }
        Raw($"INSERT OR REPLACE INTO prefs(key, kind, value) VALUES ('bad', {kind}, {value});");
        var lines = new List<string>();
        PrefStore again;
        // Listens only while the store opens, as that is when rows are dropped. The list is locked
        // because a log line may come from another thread.
        using (Log.Listen((_, line) => { lock (lines) lines.Add(line); }))
            again = PrefStore.Open(StorePath);
        using (again)
        {
            Assert.Null(again.RecoveryMessage);
            Assert.False(again.HasKey("bad"));
            Assert.Equal(0, again.GetInt("bad"));
            Assert.Equal(180, again.Entries().Count());
            Assert.Equal(176, again.GetInt("k176"));
            Assert.Equal(int.MaxValue, again.GetInt("max"));
            Assert.Equal(int.MinValue, again.GetInt("min"));
            var dropped = Assert.Single(again.DroppedRows);
            Assert.Contains("\"bad\"", dropped);
            Assert.Contains(message, dropped);
            Assert.Contains(StorePath, dropped);
            // The very same text must reach both DroppedRows and the log.
            lock (lines) Assert.Contains(dropped, lines);
            Assert.Empty(Directory.GetFiles(_dir, "prefs.db.broken-*"));
            // the game writing the key replaces the row
            again.SetInt("bad", 3);
        }
        // Opening once more shows that the new value replaced the bad row on disk, not only in
        // memory.
        using var third = PrefStore.Open(StorePath);
        Assert.Empty(third.DroppedRows);
        Assert.Equal(3, third.GetInt("bad"));
    }

    [Fact]
    public void StoreThatIsAFolder_IsRefusedWithItsPath_AndNothingIsMoved()
    {
        // The inner folder is there to show that the contents stay in place: a folder is refused,
        // not set aside like a damaged file.
        Directory.CreateDirectory(Path.Combine(StorePath, "inside"));
        var e = Assert.Throws<StoreUnavailableException>(() => PrefStore.Open(StorePath));
        Assert.Contains(StorePath, e.Message);
        Assert.Contains("is a folder", e.Message);
        Assert.DoesNotContain("moved", e.Message);
        Assert.True(Directory.Exists(Path.Combine(StorePath, "inside")));
        Assert.Empty(Directory.GetFiles(_dir, "prefs.db.broken-*"));
    }

    /// <summary>
    /// Writes rows that the store's own setters cannot make. Pooling is off so that the file is let
    /// go when the connection closes, rather than held open for the next use.
    /// </summary>
    private void Raw(string sql)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={StorePath};Pooling=False");
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    [Fact]
    public void KilledWriter_LeavesAStoreThatOpens_AtMostOneFrameBehind()
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Moltrane.StoreProbe.dll");
        Assert.True(File.Exists(probe), "the store probe is built next to the tests");
        // A fixed seed gives the same line counts in each run, 50 to 399, though the exact moment
        // of the kill still varies.
        var rnd = new Random(7);
        for (var round = 0; round < 5; round++)
        {
            // The same store is used in all five rounds, so each later child starts from what a
            // killed one left behind.
            var psi = new ProcessStartInfo("dotnet", $"\"{probe}\" \"{StorePath}\"") { RedirectStandardOutput = true, UseShellExecute = false };
            using var p = Process.Start(psi)!;
            var start = p.StandardOutput.ReadLine();
            Assert.StartsWith("start", start);
            var lines = rnd.Next(50, 400);
            var last = 0;
            for (var i = 0; i < lines; i++) last = int.Parse(p.StandardOutput.ReadLine()!);
            // The child gets no chance to close its store, so only what it had already committed
            // can be found.
            p.Kill(); // SIGKILL on Linux
            p.WaitForExit();
            // everything the child printed before it died: each line is a frame that had been committed
            while (p.StandardOutput.ReadLine() is { } more)
                if (int.TryParse(more, out var v)) last = v;
            using var s = PrefStore.Open(StorePath);
            Assert.Null(s.RecoveryMessage);
            // The kill can fall after a commit but before its line is printed: with 230 as the
            // last line, 230 or 231 may be stored.
            var stored = s.GetInt("counter");
            Assert.InRange(stored, last, last + 1); // the last printed frame was committed; at most the one after it also was
            Assert.Equal("frame " + stored, s.GetString("note")); // both keys of a frame land together
        }
    }
}
