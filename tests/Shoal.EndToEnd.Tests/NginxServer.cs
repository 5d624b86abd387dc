/*
 * Runs a private nginx for tests that need a real static file server, and skips those tests where
 * it is missing. The constructor writes a configuration into a new temp folder, starts the process
 * and returns only once the port accepts connections, so BaseUrl can be used at once. Dispose
 * stops the process before it deletes the folder that nginx writes to. The fact attribute looks
 * for the same binary as the constructor, so a skipped test never gets as far as starting a
 * server.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Shoal.EndToEnd.Tests;

/// <summary>
/// nginx from the system serving one folder as plain static files on a free loopback port, in the foreground as
/// one process with its configuration, logs and temp folders in a folder of its own; disposing stops it.
/// </summary>
internal sealed class NginxServer : IDisposable
{
    private readonly Process process;
    private readonly string folder;

    public NginxServer(string root)
    {
        var binary = Binary ?? throw new InvalidOperationException(MissingMessage);
        folder = Path.Combine(Path.GetTempPath(), "shoal-nginx-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Port = FreePort();
        var config = Path.Combine(folder, "nginx.conf");
        // In this raw string double braces insert values and single braces are nginx's own blocks.
        // With daemon and master_process off, the process started here is the one that serves, so
        // its exit state and the quit signal apply to the server itself. The temp paths keep nginx
        // out of system folders, which an ordinary user may not write to.
        File.WriteAllText(config, string.Create(CultureInfo.InvariantCulture, $$"""
            daemon off;
            master_process off;
            pid {{folder}}/nginx.pid;
            error_log {{folder}}/error.log;
            events { worker_connections 64; }
            http {
                access_log {{folder}}/access.log;
                client_body_temp_path {{folder}}/body;
                proxy_temp_path {{folder}}/proxy;
                fastcgi_temp_path {{folder}}/fastcgi;
                uwsgi_temp_path {{folder}}/uwsgi;
                scgi_temp_path {{folder}}/scgi;
                types { text/plain txt; application/zip zip; }
                server {
                    listen 127.0.0.1:{{Port}};
                    root {{Path.GetFullPath(root)}};
                }
            }
            """));
        var start = new ProcessStartInfo(binary, ["-p", folder, "-c", config]) { RedirectStandardOutput = true, RedirectStandardError = true };
        process = Process.Start(start)!;
        var clock = Stopwatch.StartNew();
        while (!Listening(Port))
        {
            // An early exit, such as after a configuration error, ends the wait without using up
            // the 10 seconds. The message joins standard error and the error log, as nginx may
            // report to either.
            if (process.HasExited || clock.Elapsed > TimeSpan.FromSeconds(10))
                throw new InvalidOperationException("nginx did not start: " + process.StandardError.ReadToEnd() + ErrorLog);
            Thread.Sleep(20);
        }
    }

    /// <summary>The nginx program, or null when it is not installed.</summary>
    public static string? Binary =>
        new[] { "/usr/sbin/nginx", "/usr/local/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists);

    /// <summary>
    /// Used both as the skip reason and as the constructor's exception text.
    /// </summary>
    public const string MissingMessage = "nginx is not installed; scripts/setup-machine installs it through apt when run as root";

    public int Port { get; }

    public string BaseUrl => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture) + "/";

    /// <summary>The access log lines written so far.</summary>
    public string[] AccessLog
    {
        get
        {
            var path = Path.Combine(folder, "access.log");
            // The file does not exist until nginx has opened it, which reads as no requests.
            return File.Exists(path) ? File.ReadAllLines(path) : [];
        }
    }

    private string ErrorLog
    {
        get
        {
            var path = Path.Combine(folder, "error.log");
            return File.Exists(path) ? File.ReadAllText(path) : "";
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            // SIGQUIT is nginx's graceful stop; the kill is the fallback.
            using (var quit = Process.Start("kill", ["-QUIT", process.Id.ToString(CultureInfo.InvariantCulture)]))
                quit.WaitForExit(5_000);
            // The folder is deleted only after this wait, since a running nginx still has its logs
            // open there.
            if (!process.WaitForExit(5_000))
                process.Kill();
        }
        process.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static int FreePort()
    {
        // Port 0 makes the system pick an unused port. The listener is closed on return, which
        // frees the port for nginx to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static bool Listening(int port)
    {
        // A refused connection means that nginx is not up yet, so it gives false and the
        // constructor tries again after 20 ms.
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}

/// <summary>A fact that is skipped, saying why, on a machine without nginx.</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        // xunit runs a fact whose Skip is null and reports any other as skipped with that text, so
        // Skip is set only when no binary is found.
        if (NginxServer.Binary is null)
            Skip = NginxServer.MissingMessage;
    }
}
