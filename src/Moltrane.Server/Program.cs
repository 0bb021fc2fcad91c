/*
 * Turns the command line into one run of the server program and its result into an exit code: 0
 * for help, a normal stop or cancellation, 1 for a listed failure or an audit that does not
 * balance, 2 for arguments that fail to parse. After parsing, control goes either to a one-off
 * audit that prints its report and returns, or to a server that runs until a signal cancels the
 * stop token.
 */
using Moltrane.Server.Hosting;

namespace Moltrane.Server;

internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        CommandLine command;
        try
        {
            command = CommandLine.Parse(args);
        }
        catch (FormatException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (command.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        try
        {
            if (command.Audit)
            {
                var report = await GameServer.AuditAsync(command.Options).ConfigureAwait(false);
                Console.WriteLine($"users {report.Users}, recorded games {report.RecordedGames}, open {report.OpenGames}, penalised {report.PenalisedGames}, penalties {report.PenaltyRows}, ledger rows {report.LedgerRows}, world cup scores {report.WorldCupResults}");
                foreach (var problem in report.Problems)
                    Console.WriteLine("problem: " + problem);
                Console.WriteLine(report.Balanced ? "books balance" : "books do NOT balance");
                return report.Balanced ? 0 : 1;
            }

            using var stop = new CancellationTokenSource();
            // Setting Cancel suppresses the default ending of the process, so the code after the
            // wait can still stop the server in order.
            using var sigint = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, c => { c.Cancel = true; stop.Cancel(); });
            using var sigterm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Cancel(); });
            await using var server = await GameServer.StartAsync(command.Options, stop.Token).ConfigureAwait(false);
            Console.WriteLine($"Moltrane server on {server.BaseAddress} (Ctrl+C to stop)");
            try
            {
                await Task.Delay(Timeout.Infinite, stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
            // The stop token is already cancelled by now, so shutdown gets its own token, which
            // allows it five seconds.
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await server.StopAsync(patience.Token).ConfigureAwait(false);
            return 0;
        }
        catch (OperationCanceledException)
        {
            // Cancellation that surfaces outside the wait, such as from start-up interrupted by a
            // signal, also counts as a normal end.
            return 0;
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or InvalidDataException or System.Data.Common.DbException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            Console.Error.WriteLine("moltrane-server: " + ex.Message);
            return 1;
        }
    }
}
