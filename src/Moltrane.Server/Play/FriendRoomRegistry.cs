using System.Security.Cryptography;
using System.Text;
using Dapper;
using Moltrane.Server.Data;

namespace Moltrane.Server.Play;

/// <summary>
/// Where the rooms of every instance are listed, in the store: a room's row names the instance whose memory holds
/// the room and its relay, so a JOIN that reaches any instance can claim the Red seat and answer where to dial.
/// Seat tokens are kept only as SHA-256 hashes. The table is the registry's own (created when missing), not part
/// of the game's books.
/// </summary>
internal sealed class FriendRoomRegistry(Database db, TimeProvider clock)
{
    private long Now() => clock.GetUtcNow().ToUnixTimeSeconds();

    public static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(token)));

    public Task PrepareAsync(CancellationToken ct) =>
        db.WriteAsync(async (c, tx) =>
        {
            // Instances that start together on an empty PostgreSQL database would race on the table's type row.
            if (db.Dialect == SqlDialect.Postgres)
                await c.ExecuteAsync("SELECT pg_advisory_xact_lock(@id)", new { id = GameStore.StartupLockId }, tx).ConfigureAwait(false);
            await c.ExecuteAsync(
                """
                CREATE TABLE IF NOT EXISTS friend_rooms (
                    code TEXT PRIMARY KEY, creator TEXT NOT NULL, instance TEXT NOT NULL,
                    red_token_hash TEXT NULL, last_active BIGINT NOT NULL)
                """, transaction: tx).ConfigureAwait(false);
            await c.ExecuteAsync("CREATE INDEX IF NOT EXISTS friend_rooms_creator ON friend_rooms (creator)", transaction: tx).ConfigureAwait(false);
            return 0;
        }, ct);

    /// <summary>Lists a new room for <paramref name="creator"/>, unlisting the creator's earlier ones. False when the code is taken.</summary>
    public async Task<bool> AddAsync(string code, string creator, string instance, CancellationToken ct)
    {
        try
        {
            return await db.WriteAsync(async (c, tx) =>
            {
                await c.ExecuteAsync("DELETE FROM friend_rooms WHERE creator = @creator", new { creator }, tx).ConfigureAwait(false);
                await c.ExecuteAsync("INSERT INTO friend_rooms (code, creator, instance, last_active) VALUES (@code, @creator, @instance, @now)",
                    new { code, creator, instance, now = Now() }, tx).ConfigureAwait(false);
                return true;
            }, ct).ConfigureAwait(false);
        }
        catch (Exception e) when (Database.IsUniqueViolation(e))
        {
            return false;
        }
    }

    /// <summary>Claims a room's Red seat for the holder of <paramref name="token"/>; the room's instance on success.</summary>
    /// <remarks>A row idle for longer than <paramref name="idle"/> is a room that has expired or whose instance is gone.</remarks>
    public Task<(RoomRefusal Refusal, string Instance)> ClaimRedAsync(string code, string token, TimeSpan idle, CancellationToken ct) =>
        db.WriteAsync(async (c, tx) =>
        {
            var now = Now();
            var cutoff = now - (long)idle.TotalSeconds;
            var claimed = await c.ExecuteAsync(
                "UPDATE friend_rooms SET red_token_hash = @hash, last_active = @now WHERE code = @code AND red_token_hash IS NULL AND last_active > @cutoff",
                new { hash = Hash(token), now, code, cutoff }, tx).ConfigureAwait(false);
            var instance = await c.QuerySingleOrDefaultAsync<string>("SELECT instance FROM friend_rooms WHERE code = @code AND last_active > @cutoff",
                new { code, cutoff }, tx).ConfigureAwait(false);
            if (instance is null) return (RoomRefusal.NoRoom, "");
            return (claimed == 1 ? RoomRefusal.None : RoomRefusal.Full, instance);
        }, ct);

    /// <summary>The hash of the Red seat's token, or null while it is free (or the room is not listed).</summary>
    public Task<string?> RedTokenHashAsync(string code, CancellationToken ct) =>
        db.ReadAsync(c => c.QuerySingleOrDefaultAsync<string?>("SELECT red_token_hash FROM friend_rooms WHERE code = @code", new { code }), ct);

    /// <summary>
    /// The owner's sweep: writes when its live rooms were last used, unlists its closed ones and any room no instance has marked
    /// for the idle time (its instance is gone). Returns the codes among <paramref name="live"/> that are no longer
    /// listed (their creator opened another room elsewhere).
    /// </summary>
    public Task<IReadOnlyList<string>> SweepAsync(IReadOnlyCollection<(string Code, long LastActive)> live, IReadOnlyCollection<string> closed, TimeSpan idle,
        CancellationToken ct) =>
        db.WriteAsync(async (c, tx) =>
        {
            var now = Now();
            var gone = new List<string>();
            var larger = db.Dialect == SqlDialect.Postgres ? "GREATEST" : "MAX";
            foreach (var (code, lastActive) in live)
                if (await c.ExecuteAsync($"UPDATE friend_rooms SET last_active = {larger}(last_active, @lastActive) WHERE code = @code",
                        new { lastActive, code }, tx).ConfigureAwait(false) == 0)
                    gone.Add(code);
            foreach (var code in closed)
                await c.ExecuteAsync("DELETE FROM friend_rooms WHERE code = @code", new { code }, tx).ConfigureAwait(false);
            await c.ExecuteAsync("DELETE FROM friend_rooms WHERE last_active < @cutoff", new { cutoff = now - (long)idle.TotalSeconds }, tx).ConfigureAwait(false);
            return (IReadOnlyList<string>)gone;
        }, ct);
}
