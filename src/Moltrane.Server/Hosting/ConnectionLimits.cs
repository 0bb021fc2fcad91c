using System.Collections.Concurrent;
using System.Net;
using System.Runtime.InteropServices;
using Microsoft.AspNetCore.Connections;
using Moltrane.Server.Http;

namespace Moltrane.Server.Hosting;

/// <summary>
/// The cap on open connections. Each one holds a file descriptor; when the process runs out of them
/// the runtime itself may fail, so the server turns connections away well before: at three quarters of
/// the descriptor limit (raised from its soft to its hard value at start where the system allows), and
/// never closer to the limit than <see cref="Headroom"/> past the descriptors already open at start.
/// </summary>
internal static partial class ConnectionLimits
{
    private const int Ceiling = 50_000;
    private const int Floor = 64;
    private const int RlimitNoFile = 7; // Linux

    /// <summary>
    /// Descriptors kept free beyond the cap and what is open at start: the runtime holds two for every
    /// assembly it loads later, the store opens its files, and a slot can be reused while the kernel
    /// still closes the socket it held. At a limit of 1,024 the server itself already holds about 190.
    /// </summary>
    internal const int Headroom = 384;

    public static int Resolve(GameServerOptions options)
    {
        var descriptors = RaiseDescriptorLimit();
        var automatic = descriptors is { } limit ? Automatic(limit, OpenDescriptors()) : Ceiling;
        return options.MaxConnections > 0 ? Math.Min(options.MaxConnections, automatic) : automatic;
    }

    /// <summary>The cap for a descriptor limit with <paramref name="open"/> descriptors already in use.</summary>
    internal static int Automatic(ulong limit, int open)
    {
        var descriptors = (long)Math.Min(limit, int.MaxValue);
        return (int)Math.Clamp(Math.Min(descriptors / 4 * 3, descriptors - open - Headroom), Floor, Ceiling);
    }

    /// <summary>Descriptors the process holds now (0 where the system does not list them).</summary>
    private static int OpenDescriptors()
    {
        try
        {
            return Directory.Exists("/proc/self/fd") ? Directory.GetFileSystemEntries("/proc/self/fd").Length : 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>Raises the soft descriptor limit to the hard one; gives the limit now in force (null where it cannot be read).</summary>
    internal static ulong? RaiseDescriptorLimit()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            if (GetRLimit(RlimitNoFile, out var limit) != 0)
                return null;
            if (limit.Current < limit.Maximum)
            {
                var raised = limit with { Current = limit.Maximum };
                if (SetRLimit(RlimitNoFile, in raised) == 0)
                    limit = raised;
            }
            return limit.Current;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    internal readonly record struct RLimit(ulong Current, ulong Maximum);

    [LibraryImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static partial int GetRLimit(int resource, out RLimit limit);

    [LibraryImport("libc", EntryPoint = "setrlimit", SetLastError = true)]
    private static partial int SetRLimit(int resource, in RLimit limit);
}

/// <summary>
/// Caps the connections one peer address holds, so one machine cannot take every slot of the
/// connection cap. Trusted proxies carry many clients and are not capped; IPv6 peers count by /64.
/// </summary>
internal sealed class ConnectionsPerAddress(int cap, ForwardedFor proxies)
{
    private readonly ConcurrentDictionary<IPAddress, int> _open = new();

    public ConnectionDelegate Middleware(ConnectionDelegate next) => async connection =>
    {
        var address = Key((connection.RemoteEndPoint as IPEndPoint)?.Address);
        if (cap <= 0 || address is null || proxies.IsTrusted(address))
        {
            await next(connection).ConfigureAwait(false);
            return;
        }
        if (!TryEnter(address))
        {
            connection.Abort(new ConnectionAbortedException("Too many connections from one address."));
            return;
        }
        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            Leave(address);
        }
    };

    private static IPAddress? Key(IPAddress? address)
    {
        if (address is null)
            return null;
        if (address.IsIPv4MappedToIPv6)
            return address.MapToIPv4();
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6)
            return address;
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes);
    }

    private bool TryEnter(IPAddress address)
    {
        while (true)
        {
            if (!_open.TryGetValue(address, out var count))
            {
                if (_open.TryAdd(address, 1))
                    return true;
                continue;
            }
            if (count >= cap)
                return false;
            if (_open.TryUpdate(address, count + 1, count))
                return true;
        }
    }

    private void Leave(IPAddress address)
    {
        while (true)
        {
            var count = _open[address];
            if (count == 1 ? _open.TryRemove(new KeyValuePair<IPAddress, int>(address, 1)) : _open.TryUpdate(address, count - 1, count))
                return;
        }
    }
}
