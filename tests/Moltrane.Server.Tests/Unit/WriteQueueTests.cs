/*
 * Exercises the database write queue against a real SQLite file in a temporary folder. Forty
 * writes are queued at once, eight of them fail after inserting their row, and the test then
 * compares both the faulted tasks and the stored rows with the expected numbers.
 */
using Dapper;
using Moltrane.Server.Data;

namespace Moltrane.Server.Tests.Unit;

public sealed class WriteQueueTests
{
    [Fact]
    public async Task AFailingWriteInABatch_RollsBackAlone_AndTheOthersCommit()
    {
        var folder = Directory.CreateTempSubdirectory("moltrane-writequeue-");
        try
        {
            await using var db = Database.OpenSqlite(Path.Combine(folder.FullName, "q.db"));
            await db.WriteAsync((c, tx) => c.ExecuteAsync("CREATE TABLE t (v BIGINT NOT NULL UNIQUE)", transaction: tx), default);

            // Queued together, so they share one transaction.
            var writes = Enumerable.Range(0, 40).Select(i => db.WriteAsync(async (c, tx) =>
            {
                await c.ExecuteAsync("INSERT INTO t (v) VALUES (@v)", new { v = (long)i }, tx);
                // Throws once the row is in, so 3, 13, 23 and 33 are missing later only if their
                // inserts were undone.
                if (i % 10 == 3)
                    throw new InvalidOperationException("refused after writing");
                // Relies on write 0 having gone in first; otherwise that write would hit the
                // unique constraint instead.
                if (i % 10 == 7)
                    await c.ExecuteAsync("INSERT INTO t (v) VALUES (0)", transaction: tx); // unique violation
                return i;
            }, default)).ToArray();
            // The empty continuations complete normally even when a write faults, so WhenAll waits
            // for all forty without throwing.
            await Task.WhenAll(writes.Select(w => w.ContinueWith(_ => { }, TaskScheduler.Default)));

            var failed = writes.Select((w, i) => (w, i)).Where(p => p.w.IsFaulted).Select(p => p.i).ToArray();
            Assert.Equal(Enumerable.Range(0, 40).Where(i => i % 10 is 3 or 7), failed);
            var stored = await db.ReadAsync(async c => (await c.QueryAsync<long>("SELECT v FROM t ORDER BY v")).ToArray(), default);
            Assert.Equal(Enumerable.Range(0, 40).Where(i => i % 10 is not (3 or 7)).Select(i => (long)i), stored);
        }
        finally
        {
            // Pooled connections can keep the file open after disposal, which can block deleting
            // the folder.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            folder.Delete(recursive: true);
        }
    }
}
