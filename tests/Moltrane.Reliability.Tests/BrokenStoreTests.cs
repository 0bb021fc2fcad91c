/*
 * Runs the game as a child process on a temporary data folder, spoils the store and reads the exit
 * code, the output streams and a later dump of the keys. The tests for damaged files and rows
 * begin with a healthy run, so there is something to lose, and end with a fresh process that shows
 * what was really saved. Cases share no data, since each makes its own folder and deletes it in a
 * finally block.
 */
using Moltrane.Reliability.Tests.Support;

namespace Moltrane.Reliability.Tests;

/// <summary>
/// A store file that is cut short or overwritten with garbage: the game moves it aside with a message that says where
/// to, starts with a fresh store, and the fresh store works (what the game then writes is there on the next start).
/// </summary>
public sealed class BrokenStoreTests
{
    /// <summary>
    /// These names are the cases of the switch in Break; a name it does not know would leave the
    /// store whole.
    /// </summary>
    public static TheoryData<string> Damage() => new() { "truncated", "garbage", "garbage after a valid header", "empty" };

    [Theory]
    [MemberData(nameof(Damage))]
    public async Task DamagedStore_IsSetAsideWithAClearMessage_AndTheGameStarts(string damage)
    {
        var dir = Directory.CreateTempSubdirectory("moltrane-broken-");
        try
        {
            var store = Path.Combine(dir.FullName, "prefs.db");
            var script = Path.Combine(dir.FullName, "gold.txt");
            // The value 777 marks the old store: it must be there before the damage and gone after
            // it.
            await File.WriteAllTextAsync(script, "0.2 set-int currentGold_ 777\n0.3 quit\n");
            var (code, _, err) = await Game(["--script", script, "--data-dir", dir.FullName]);
            Assert.True(code == 0, err);
            // Without this check the last assert could pass because the value had never been
            // saved.
            Assert.Contains("currentGold_\tint\t777", (await Game(["--dump-prefs", "--data-dir", dir.FullName])).Out);

            Break(store, damage);

            var (startCode, _, startErr) = await Game(["--headless", "--frames", "30", "--data-dir", dir.FullName]);
            Assert.True(startCode == 0, startErr);
            if (damage != "empty")
            {
                // one line that says what happened and where the old file went
                var line = Assert.Single(startErr.Split('\n'), l => l.Contains("could not be read", StringComparison.Ordinal));
                Assert.Contains(store, line);
                Assert.Contains("moved to", line);
                Assert.Contains("fresh store", line);
                // The pattern also matches log files set aside with the store, so both suffixes
                // are filtered out before one file is expected.
                var aside = Assert.Single(Directory.GetFiles(dir.FullName, "prefs.db.broken-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
                Assert.True(new FileInfo(aside).Length > 0 || damage == "empty");
            }

            // the fresh store is a working one: the game's first-start writes are there, and the next start is clean
            var (dumpCode, dump, dumpErr) = await Game(["--dump-prefs", "--data-dir", dir.FullName]);
            // Another process reads what the recovered run saved; no message this time means the
            // damage is not met again.
            Assert.Equal(0, dumpCode);
            Assert.DoesNotContain("could not be read", dumpErr);
            Assert.Contains("firstStartStatus\tint\t1", dump);
            Assert.DoesNotContain("currentGold_\tint\t777", dump);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Each row holds the bad key, the SQL that spoils it and the reason the game must print. The
    /// first adds a row of an unknown kind, the second pushes an existing number past 32 bits.
    /// </summary>
    public static TheoryData<string, string, string> BadRows() => new()
    {
        { "bad", "INSERT INTO prefs(key, kind, value) VALUES ('bad', 'float', 1.5);", "neither int nor text" },
        { "currentGold_", "UPDATE prefs SET value = 5000000000 WHERE key = 'currentGold_';", "holds 5000000000, outside the integer range" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public async Task OneBadRow_IsLeftOutWithAMessage_AndTheGameKeepsEveryOtherKey(string key, string sql, string reason)
    {
        var dir = Directory.CreateTempSubdirectory("moltrane-badrow-");
        try
        {
            var store = Path.Combine(dir.FullName, "prefs.db");
            var script = Path.Combine(dir.FullName, "gold.txt");
            await File.WriteAllTextAsync(script, "0.2 set-int currentGold_ 777\n0.3 quit\n");
            Assert.Equal(0, (await Game(["--script", script, "--data-dir", dir.FullName])).Code);
            var before = Lines((await Game(["--dump-prefs", "--data-dir", dir.FullName])).Out);
            // Guards the comparison further down, which would prove little on a nearly empty dump.
            Assert.True(before.Count > 170, "the first start writes every first-run key");

            // With pooling off, leaving this block closes the file before the game opens it.
            using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={store};Pooling=False"))
            {
                db.Open();
                using var c = db.CreateCommand();
                c.CommandText = sql;
                c.ExecuteNonQuery();
            }

            var (code, _, err) = await Game(["--headless", "--frames", "30", "--data-dir", dir.FullName]);
            Assert.True(code == 0, err);
            var line = Assert.Single(err.Split('\n'), l => l.Contains("left out", StringComparison.Ordinal));
            Assert.Contains($"\"{key}\"", line);
            Assert.Contains(reason, line);
            Assert.DoesNotContain("moved to", err);
            Assert.Empty(Directory.GetFiles(dir.FullName, "prefs.db.broken-*"));

            var after = Lines((await Game(["--dump-prefs", "--data-dir", dir.FullName])).Out);
            // the connectivity monitor writes its status at every start
            static bool Kept(string line, string left) => !line.StartsWith(left + "\t", StringComparison.Ordinal) && !line.StartsWith("netStatus_\t", StringComparison.Ordinal);
            // The remaining keys must match line for line and in order. For currentGold_ the
            // filter drops the 777 line from the first dump; bad was never in that dump.
            Assert.Equal(before.Where(l => Kept(l, key)), after.Where(l => Kept(l, key)));
            // The number 705032704 is 5000000000 cut to 32 bits (5000000000 - 4294967296), so a
            // wrapped value must not turn up under another key either.
            Assert.DoesNotContain(after, l => l.StartsWith(key + "\t", StringComparison.Ordinal) || l.Contains("705032704", StringComparison.Ordinal));
        }
        finally
        {
            // Releases pooled SQLite handles first, because an open file can stop the folder from
            // being deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            dir.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("--headless", "--frames", "5")]
    [InlineData("--dump-prefs")]
    public async Task StoreThatIsAFolder_StopsWithOneClearLine_AndTouchesNothing(params string[] mode)
    {
        var dir = Directory.CreateTempSubdirectory("moltrane-folder-");
        try
        {
            var store = Path.Combine(dir.FullName, "prefs.db");
            // Makes prefs.db itself a folder, with a subfolder whose survival shows that nothing
            // was cleared away.
            Directory.CreateDirectory(Path.Combine(store, "keep"));
            var (code, output, err) = await Game([.. mode, "--data-dir", dir.FullName]);
            Assert.Equal(1, code);
            Assert.Equal("", output);
            var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal($"moltrane: cannot use the store {store}: it is a folder, not a file; move it away or choose another data folder with --data-dir", line);
            Assert.True(Directory.Exists(Path.Combine(store, "keep")));
            Assert.Empty(Directory.GetFileSystemEntries(dir.FullName, "prefs.db.broken*"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static List<string> Lines(string dump) => dump.Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();

    private static void Break(string store, string damage)
    {
        // the write-ahead log would otherwise still hold the last pages
        foreach (var side in new[] { "-wal", "-shm" }) File.Delete(store + side);
        var bytes = File.ReadAllBytes(store);
        // The seed is the length of the name, so a case writes the same bytes on each run.
        var random = new Random(damage.Length);
        switch (damage)
        {
            case "truncated":
                // Keeps the first third: a store of 90000 bytes becomes 30000, with its header but
                // without its later pages.
                File.WriteAllBytes(store, bytes[..(bytes.Length / 3)]);
                break;
            case "garbage":
                var junk = new byte[bytes.Length];
                random.NextBytes(junk);
                File.WriteAllBytes(store, junk);
                break;
            case "garbage after a valid header":
                // An SQLite header is 100 bytes long; keeping it lets the file pass for a database
                // until more of it is read.
                random.NextBytes(bytes.AsSpan(100));
                File.WriteAllBytes(store, bytes);
                break;
            case "empty":
                // an empty file is a valid empty database to SQLite: the game starts fresh without a message
                File.WriteAllBytes(store, []);
                break;
        }
    }

    private static Task<(int Code, string Out, string Err)> Game(string[] args) =>
        ChildProcess.RunAsync(ChildProcess.GameDll, args, TimeSpan.FromSeconds(60));
}
