using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Moltrane.Server.Data;

/// <summary>
/// The single SQLite writer with group commit. Write requests queue up; one loop takes what is waiting
/// (up to <see cref="MaxBatch"/>), runs each inside its own savepoint of one transaction and commits
/// once, so the cost of a commit is shared. A request that throws is rolled back to its savepoint and
/// fails alone; a failed commit fails the whole batch. A request's task completes only after the commit.
/// </summary>
internal sealed class SqliteWriteQueue : IAsyncDisposable
{
    private const int MaxBatch = 64;
    private const string Savepoint = "w";

    private readonly Func<CancellationToken, Task<SqliteConnection>> _open;
    private readonly Channel<IWrite> _queue = Channel.CreateUnbounded<IWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _loop;
    private SqliteConnection? _connection;

    public SqliteWriteQueue(Func<CancellationToken, Task<SqliteConnection>> open)
    {
        _open = open;
        _loop = Task.Run(RunAsync);
    }

    private interface IWrite
    {
        Task RunAsync(DbConnection connection, DbTransaction transaction);

        void Commit();

        void Fail(Exception ex);
    }

    public Task<T> EnqueueAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        var write = new Write<T>(work, ct);
        if (!_queue.Writer.TryWrite(write))
            throw new ObjectDisposedException(nameof(SqliteWriteQueue));
        return write.Task;
    }

    private async Task RunAsync()
    {
        var batch = new List<IWrite>(MaxBatch);
        var done = new List<IWrite>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            done.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var write))
                batch.Add(write);
            try
            {
                _connection ??= await _open(CancellationToken.None).ConfigureAwait(false);
                await using var transaction = (SqliteTransaction)await _connection.BeginTransactionAsync(System.Data.IsolationLevel.Serializable).ConfigureAwait(false);
                foreach (var write in batch)
                {
                    await transaction.SaveAsync(Savepoint).ConfigureAwait(false);
                    try
                    {
                        await write.RunAsync(_connection, transaction).ConfigureAwait(false);
                        await transaction.ReleaseAsync(Savepoint).ConfigureAwait(false);
                        done.Add(write);
                    }
                    catch (Exception ex) when (FailsAlone(ex))
                    {
                        await transaction.RollbackAsync(Savepoint).ConfigureAwait(false);
                        await transaction.ReleaseAsync(Savepoint).ConfigureAwait(false);
                        write.Fail(ex);
                    }
                }
                await transaction.CommitAsync().ConfigureAwait(false);
                foreach (var write in done)
                    write.Commit();
            }
            catch (Exception ex)
            {
                // The store itself failed (I/O, a full disk, a broken connection): fail what is left and reopen next time.
                foreach (var write in batch)
                    write.Fail(ex);
                if (_connection is not null)
                    await _connection.DisposeAsync().ConfigureAwait(false);
                _connection = null;
            }
        }
    }

    /// <summary>Errors of one request (a constraint, a wrong statement, a cancellation) rather than of the store.</summary>
    private static bool FailsAlone(Exception ex) => ex is not SqliteException s || s.SqliteErrorCode is 1 or 19 or 20 or 25;

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop.ConfigureAwait(false);
        if (_connection is not null)
            await _connection.DisposeAsync().ConfigureAwait(false);
    }

    private sealed class Write<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct) : IWrite
    {
        private readonly TaskCompletionSource<T> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T _result = default!;

        public Task<T> Task => _completion.Task;

        public async Task RunAsync(DbConnection connection, DbTransaction transaction)
        {
            ct.ThrowIfCancellationRequested();
            _result = await work(connection, transaction).ConfigureAwait(false);
        }

        public void Commit() => _completion.TrySetResult(_result);

        public void Fail(Exception ex)
        {
            if (ex is OperationCanceledException)
                _completion.TrySetCanceled(ct);
            else
                _completion.TrySetException(ex);
        }
    }
}
