/*
 * Starts the real game server on SQLite files in different states and checks which ones it
 * accepts. Each test prepares its file in a temp folder of its own, through an earlier server run,
 * direct SQL or raw bytes, then calls GameServer.StartAsync and looks at the file or at the
 * InvalidDataException message. Servers that did start are disposed before the file is read or
 * altered, so the helpers never compete with a running server.
 */
using Microsoft.Data.Sqlite;
using Moltrane.Server.Hosting;

namespace Moltrane.Server.Tests.Integration;

/// <summary>What the server does with the SQLite file it is pointed at, before it writes anything to it.</summary>
public sealed class StorageTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("moltrane-storage-test-");

    private string PathOf(string name) => Path.Combine(_folder.FullName, name);

    private static GameServerOptions Options(string path) => new() { DbPath = path, RateLimitPerSecond = 0, BotCount = 3, ConfigureLogging = _ => { } };

    /// <summary>
    /// Pooling is off so that disposing the connection closes the file; a pooled handle would still
    /// be open when the server or a raw FileStream opens it next.
    /// </summary>
    private static void Sql(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static long Scalar(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public async Task AMissingFile_IsCreatedAndMarkedAsTheServers()
    {
        var path = PathOf("new.db");
        await (await GameServer.StartAsync(Options(path))).DisposeAsync();
        Assert.Equal(Server.Data.Database.ApplicationId, Scalar(path, "PRAGMA application_id"));
        await (await GameServer.StartAsync(Options(path))).DisposeAsync(); // and opens again
    }

    [Fact]
    public async Task AnEmptyFile_IsRefused_AndLeftEmpty()
    {
        var path = PathOf("empty.db");
        await File.WriteAllBytesAsync(path, []);
        var ex = await Assert.ThrowsAsync<InvalidDataException>(() => GameServer.StartAsync(Options(path)));
        Assert.Contains("empty file", ex.Message, StringComparison.Ordinal);
        // SQLite itself takes a zero-byte file for a valid new database, so the server has to
        // refuse it on its own; the length still being 0 shows that nothing was written first.
        Assert.Equal(0, new FileInfo(path).Length);
    }

    [Fact]
    public async Task AnotherApplicationsDatabase_IsRefused_AndGetsNoTables()
    {
        var path = PathOf("notes.db");
        Sql(path, "CREATE TABLE notes (id INTEGER PRIMARY KEY, text TEXT); INSERT INTO notes (text) VALUES ('keep me')");
        var ex = await Assert.ThrowsAsync<InvalidDataException>(() => GameServer.StartAsync(Options(path)));
        Assert.Contains("not this server's database", ex.Message, StringComparison.Ordinal);
        // The one table is notes itself; a higher count would mean the server had created its
        // schema before refusing.
        Assert.Equal(1, Scalar(path, "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table'"));
    }

    [Fact]
    public async Task AFileThatIsNoDatabase_IsRefused()
    {
        var path = PathOf("readme.db");
        await File.WriteAllTextAsync(path, new string('x', 5000));
        var ex = await Assert.ThrowsAsync<InvalidDataException>(() => GameServer.StartAsync(Options(path)));
        Assert.Contains("not a readable SQLite database", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ADamagedPage_IsFoundAtStart_AndTheServerRefusesToRun()
    {
        var path = PathOf("damaged.db");
        var options = Options(path);
        options.BotCount = 400; // enough rows for several pages of every table and index
        await (await GameServer.StartAsync(options)).DisposeAsync();
        var pageSize = (int)Scalar(path, "PRAGMA page_size");
        var pages = (int)Scalar(path, "PRAGMA page_count");
        Assert.True(pages > 8, $"{pages} pages");
        await using (var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite))
        {
            // Offsets count from zero, so with 40 pages of 4096 bytes this is 81,920, the start of
            // page 21. Page 1 with the file header stays intact, so the file still looks like
            // SQLite and only a check of its content can find the damage.
            file.Position = (long)pageSize * (pages / 2);
            file.Write(Enumerable.Repeat((byte)0xA5, pageSize).ToArray());
        }
        var ex = await Assert.ThrowsAsync<InvalidDataException>(() => GameServer.StartAsync(options));
        Assert.Contains("damaged", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AFileOfAnOlderRelease_WithoutTheApplicationId_IsTakenAndMarked()
    {
        var path = PathOf("older.db");
        await (await GameServer.StartAsync(Options(path))).DisposeAsync();
        // Zero is SQLite's default for a file nobody marked. The notes database above has it too
        // and is refused, so acceptance here must rest on more than the id.
        Sql(path, "PRAGMA application_id = 0");
        await (await GameServer.StartAsync(Options(path))).DisposeAsync();
        Assert.Equal(Server.Data.Database.ApplicationId, Scalar(path, "PRAGMA application_id"));
    }

    public void Dispose()
    {
        // Pooled connections can keep the file open, which on Windows makes the delete fail; a
        // folder that still cannot be deleted does not fail the test.
        SqliteConnection.ClearAllPools();
        try
        {
            _folder.Delete(recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
