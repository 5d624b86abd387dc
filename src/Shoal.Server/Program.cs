/*
 * Runs the content server as a console process. Main turns the arguments and environment variables
 * into options and fault rules, starts the server and blocks until a stop is requested. The signal
 * and exit handlers only set one shared event, which wakes Main to stop the server itself. The
 * exit code is 0 after such a stop, 2 for unusable arguments and 1 for a caught server error.
 */
using System.Net;
using System.Runtime.InteropServices;

namespace Shoal.Server;

public static class Program
{
    public static int Main(string[] args)
    {
        ContentServerOptions options;
        IReadOnlyList<FaultRule> faults;
        try
        {
            (options, faults) = CommandLine.Parse(args, Environment.GetEnvironmentVariable);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or IOException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine("shoal-serve: " + e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (!IPAddress.IsLoopback(IPAddress.Parse(options.BindAddress)) && options.CertificatePath is null)
            Console.Error.WriteLine("shoal-serve: warning: plain http on a non-loopback address; players accept only https there");
        try
        {
            using var server = new ContentServer(options);
            // Added before Start, so the first request already meets them.
            foreach (var rule in faults)
                server.Faults.Add(rule);
            server.Start();
            // Not disposed: the exit handler may still set it while the process ends.
            var stop = new ManualResetEventSlim();
            Console.CancelKeyPress += (_, e) =>
            {
                e.Cancel = true;
                stop.Set();
            };
            AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
            // Service managers, containers and a shell's kill end a server with SIGTERM: it stops as for Ctrl+C.
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
            {
                // Cancels the default handling, which would end the process before Stop runs.
                context.Cancel = true;
                stop.Set();
            });
            // Setting an already set event changes nothing, so Ctrl+C may reach both handlers.
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context =>
            {
                context.Cancel = true;
                stop.Set();
            });
            stop.Wait();
            server.Stop();
            Console.WriteLine("shoal-serve: stopped");
            return 0;
        }
        catch (Exception e) when (e is IOException or System.Security.Cryptography.CryptographicException or InvalidOperationException)
        {
            Console.Error.WriteLine("shoal-serve: " + e.Message);
            return 1;
        }
    }
}
