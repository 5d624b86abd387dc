using System.Globalization;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Shoal.Server;

/// <summary>
/// Serves the files of one folder (built update steps) over HTTP or HTTPS with single byte ranges, on Kestrel.
/// Only GET and HEAD; paths never leave the folder. <see cref="Faults"/> makes chosen paths misbehave for tests.
/// Owns its web host: <see cref="Stop"/> or dispose it.
/// </summary>
public sealed class ContentServer : IDisposable, IAsyncDisposable
{
    private const int ChunkSize = 1 << 16;
    private static readonly TimeSpan CutGrace = TimeSpan.FromMilliseconds(150);

    private readonly ContentServerOptions options;
    private readonly string root;
    private readonly string realRoot;
    private readonly List<ServedRequest> requests = [];
    private WebApplication? app;

    /// <summary>Prepares a server; nothing listens until <see cref="Start"/>.</summary>
    public ContentServer(ContentServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        this.options = options;
        root = Path.GetFullPath(options.Root).TrimEnd('/');
        if (!Directory.Exists(root))
            throw new DirectoryNotFoundException("The folder to serve does not exist: " + root);
        realRoot = RealPath(root) ?? root;
    }

    /// <summary>The faults in force; change them at any time.</summary>
    public FaultRuleSet Faults { get; } = new();

    /// <summary>The port listened on, known after <see cref="Start"/>.</summary>
    public int Port { get; private set; }

    /// <summary>The address of the folder's root, ending in "/", known after <see cref="Start"/>.</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>Whether https is served.</summary>
    public bool IsHttps => options.CertificatePath is not null;

    /// <summary>Every request answered so far, in order.</summary>
    public IReadOnlyList<ServedRequest> Requests
    {
        get { lock (requests) return requests.ToArray(); }
    }

    /// <summary>Forgets the recorded requests.</summary>
    public void ClearRequests()
    {
        lock (requests) requests.Clear();
    }

    /// <summary>Starts listening; throws when the address cannot be bound or the certificate cannot be read.</summary>
    public void Start() => StartAsync().GetAwaiter().GetResult();

    /// <summary>Starts listening.</summary>
    public async Task StartAsync()
    {
        if (app is not null)
            throw new InvalidOperationException("The server is already started.");
        var address = IPAddress.Parse(options.BindAddress);
        X509Certificate2? certificate = null;
        if (options.CertificatePath is not null)
            certificate = X509CertificateLoader.LoadPkcs12FromFile(options.CertificatePath, options.CertificatePassword);
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = root });
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(address, options.Port, listen =>
            {
                if (certificate is not null)
                    listen.UseHttps(certificate);
            });
        });
        builder.Services.AddLogging(logging => logging.ClearProviders());
        var web = builder.Build();
        web.Run(ServeAsync);
        await web.StartAsync().ConfigureAwait(false);
        app = web;
        var bound = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Port = new Uri(bound.Replace("[::]", "localhost", StringComparison.Ordinal)).Port;
        var host = address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? "[" + address + "]" : address.ToString();
        if (address.Equals(IPAddress.Any))
            host = "127.0.0.1";
        BaseUrl = (certificate is null ? "http" : "https") + "://" + host + ":" + Port.ToString(CultureInfo.InvariantCulture) + "/";
        options.Log?.Invoke("shoal-serve: serving " + root + " at " + BaseUrl);
    }

    /// <summary>Stops listening and ends open transfers.</summary>
    public void Stop() => StopAsync().GetAwaiter().GetResult();

    /// <summary>Stops listening and ends open transfers.</summary>
    public async Task StopAsync()
    {
        var web = app;
        app = null;
        if (web is null)
            return;
        await web.StopAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false);
        await web.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>Stops the server.</summary>
    public void Dispose() => Stop();

    /// <summary>Stops the server.</summary>
    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    private async Task ServeAsync(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        // Kestrel has already decoded the path (and resolved dot segments); it is not decoded a second time.
        var relative = (request.Path.Value ?? "/").TrimStart('/');
        var rangeHeader = request.Headers.Range.Count > 0 ? request.Headers.Range.ToString() : null;
        var status = 0;
        try
        {
            status = await AnswerAsync(context, relative, rangeHeader).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client went away mid-body; the status line had already gone out.
            status = response.StatusCode;
        }
        finally
        {
            lock (requests) requests.Add(new ServedRequest(request.Method, relative, rangeHeader, status));
            options.Log?.Invoke(request.Method + " /" + relative + (rangeHeader is null ? "" : " [" + rangeHeader + "]") + " -> " + status);
        }
    }

    private async Task<int> AnswerAsync(HttpContext context, string relative, string? rangeHeader)
    {
        var request = context.Request;
        var response = context.Response;
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            response.Headers.Allow = "GET, HEAD";
            return await PlainAsync(response, StatusCodes.Status405MethodNotAllowed).ConfigureAwait(false);
        }
        var path = Resolve(relative);
        if (path is null)
            return await PlainAsync(response, StatusCodes.Status404NotFound).ConfigureAwait(false);
        var faults = Faults.Take(relative);
        var forced = faults.LastOrDefault(f => f.Kind == FaultKind.Status);
        if (forced is not null)
            return await PlainAsync(response, (int)forced.Amount).ConfigureAwait(false);
        // Links are followed only where they stay inside the folder, and what is served is the regular file they end at.
        var real = RealPath(path);
        if (real is null || !real.StartsWith(realRoot + "/", StringComparison.Ordinal) || !IsRegularFile(real))
            return await PlainAsync(response, StatusCodes.Status404NotFound).ConfigureAwait(false);
        path = real;

        byte[]? rewritten = faults.Any(f => f.Kind == FaultKind.WrongDigest) ? CorruptDigests(await File.ReadAllBytesAsync(path).ConfigureAwait(false)) : null;
        var length = rewritten?.LongLength ?? new FileInfo(path).Length;
        var ignoreRange = faults.Any(f => f.Kind == FaultKind.IgnoreRange);
        ByteRange? range = null;
        if (!ignoreRange)
        {
            range = ByteRange.Parse(rangeHeader, length, out var unsatisfiable);
            if (unsatisfiable)
            {
                response.Headers.ContentRange = "bytes */" + length.ToString(CultureInfo.InvariantCulture);
                return await PlainAsync(response, StatusCodes.Status416RangeNotSatisfiable).ConfigureAwait(false);
            }
        }
        var early = faults.LastOrDefault(f => f.Kind == FaultKind.EarlyRange);
        if (range is { } r && early is not null)
        {
            var start = Math.Max(0, r.Start - early.Amount);
            range = new ByteRange(start, r.Start + r.Length - start);
        }

        var offset = range?.Start ?? 0;
        var count = range?.Length ?? length;
        var status = range is null ? StatusCodes.Status200OK : StatusCodes.Status206PartialContent;
        response.StatusCode = status;
        response.ContentType = path.EndsWith(".txt", StringComparison.Ordinal) ? "text/plain; charset=utf-8" : "application/octet-stream";
        var announced = faults.LastOrDefault(f => f.Kind == FaultKind.AnnounceLength)?.Amount;
        var endless = faults.Any(f => f.Kind == FaultKind.Endless);
        response.ContentLength = endless ? null : announced ?? count;
        if (!ignoreRange)
            response.Headers.AcceptRanges = "bytes";
        if (range is { } served)
        {
            response.Headers.ContentRange = string.Create(CultureInfo.InvariantCulture,
                $"bytes {served.Start}-{served.Start + served.Length - 1}/{length}");
        }
        if (HttpMethods.IsHead(request.Method))
            return status;

        var cut = faults.Where(f => f.Kind == FaultKind.CutAfter).Select(f => (long?)f.Amount).Min();
        var trickle = faults.Where(f => f.Kind == FaultKind.Trickle).Select(f => (long?)f.Amount).Min();
        if (endless)
        {
            await SendEndlessAsync(context, await File.ReadAllBytesAsync(path).ConfigureAwait(false)).ConfigureAwait(false);
            return status;
        }
        if (announced is { } lie && lie != count)
        {
            // Bytes other than the announced count break the answer off, as a lying server's connection would end.
            var bytes = await File.ReadAllBytesAsync(path).ConfigureAwait(false);
            var sent = (int)Math.Min(lie, count);
            await response.Body.WriteAsync(bytes.AsMemory((int)offset, sent), context.RequestAborted).ConfigureAwait(false);
            await response.Body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
            await Task.Delay(CutGrace, context.RequestAborted).ConfigureAwait(false);
            context.Abort();
            return status;
        }
        if (rewritten is null && cut is null && trickle is null)
        {
            await response.SendFileAsync(path, offset, count, context.RequestAborted).ConfigureAwait(false);
            return status;
        }
        await using Stream source = rewritten is null
            ? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize, useAsync: true)
            : new MemoryStream(rewritten, writable: false);
        source.Position = offset;
        await PumpAsync(context, source, count, cut, trickle).ConfigureAwait(false);
        return status;
    }

    private static async Task PumpAsync(HttpContext context, Stream source, long count, long? cut, long? trickle)
    {
        var token = context.RequestAborted;
        var limit = cut is { } c ? Math.Min(c, count) : count;
        // A trickle sends a tenth of its rate (at least one byte) at a time and pauses so the average stays at the
        // rate, so slowness shows within a fraction of a second.
        var chunk = trickle is { } rate ? (int)Math.Clamp(rate / 10, 1, ChunkSize) : ChunkSize;
        var pause = trickle is { } r ? TimeSpan.FromSeconds((double)chunk / r) : TimeSpan.Zero;
        var buffer = new byte[chunk];
        long sent = 0;
        while (sent < limit)
        {
            var want = (int)Math.Min(chunk, limit - sent);
            var n = await source.ReadAsync(buffer.AsMemory(0, want), token).ConfigureAwait(false);
            if (n <= 0)
                break;
            await context.Response.Body.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
            sent += n;
            if (trickle is not null)
            {
                await context.Response.Body.FlushAsync(token).ConfigureAwait(false);
                if (sent < limit)
                    await Task.Delay(pause, token).ConfigureAwait(false);
            }
        }
        if (cut is not null && sent < count)
        {
            await context.Response.Body.FlushAsync(token).ConfigureAwait(false);
            // A flush only hands the bytes to the transport, and an abort drops what it has not sent yet; the pause
            // lets the bytes reach the socket, so the client really gets the first N bytes before the connection dies.
            await Task.Delay(CutGrace, token).ConfigureAwait(false);
            context.Abort();
        }
    }

    private static async Task SendEndlessAsync(HttpContext context, byte[] content)
    {
        var token = context.RequestAborted;
        if (content.Length == 0)
            content = [0];
        while (!token.IsCancellationRequested)
        {
            await context.Response.Body.WriteAsync(content, token).ConfigureAwait(false);
            await context.Response.Body.FlushAsync(token).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// The path with every symbolic link along it resolved, absolute, without a trailing '/'; null when it does not
    /// exist or a link cannot be resolved (a loop, a dangling target).
    /// </summary>
    internal static string? RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var resolved = "/";
        var hops = 0;
        var pending = new Stack<string>(full.Split('/', StringSplitOptions.RemoveEmptyEntries).Reverse());
        while (pending.Count > 0)
        {
            var segment = pending.Pop();
            if (segment == ".")
                continue;
            if (segment == "..")
            {
                resolved = Path.GetDirectoryName(resolved.TrimEnd('/')) ?? "/";
                continue;
            }
            var next = Path.Join(resolved, segment);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (!info.Exists && info.LinkTarget is null)
                return null;
            if (info.LinkTarget is { } target)
            {
                if (++hops > 40)
                    return null;
                // The target's segments replace the link's; a relative target continues from the link's folder.
                foreach (var part in target.Split('/', StringSplitOptions.RemoveEmptyEntries).Reverse())
                    pending.Push(part);
                if (target.StartsWith('/'))
                    resolved = "/";
                continue;
            }
            resolved = next;
        }
        return resolved.Length > 1 ? resolved.TrimEnd('/') : resolved;
    }

    private static bool IsRegularFile(string path)
    {
        var info = new FileInfo(path);
        return info.Exists && info.LinkTarget is null && (info.Attributes & (FileAttributes.Directory | FileAttributes.Device)) == 0;
    }

    private static async Task<int> PlainAsync(HttpResponse response, int status)
    {
        response.StatusCode = status;
        response.ContentType = "text/plain; charset=utf-8";
        var text = Encoding.UTF8.GetBytes(status.ToString(CultureInfo.InvariantCulture) + " " + ReasonPhrase(status) + "\n");
        response.ContentLength = text.Length;
        await response.Body.WriteAsync(text).ConfigureAwait(false);
        return status;
    }

    private static string ReasonPhrase(int status) => Microsoft.AspNetCore.WebUtilities.ReasonPhrases.GetReasonPhrase(status);

    // Only plain relative paths inside the served folder: no NUL, no backslash, no "." or ".." segment, no rooted form.
    private string? Resolve(string relative)
    {
        if (relative.Length == 0 || relative.Contains('\0') || relative.Contains('\\') || relative.StartsWith('/'))
            return null;
        foreach (var segment in relative.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
                return null;
        }
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root + "/", StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Gives every "md5:" line another well-formed digest: each hex digit moves one place on.</summary>
    internal static byte[] CorruptDigests(byte[] content)
    {
        var text = Encoding.UTF8.GetString(content);
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            if (!lines[i].StartsWith("md5:", StringComparison.Ordinal))
                continue;
            var digits = lines[i].ToCharArray();
            for (var k = 4; k < digits.Length; k++)
                digits[k] = Shift(digits[k]);
            lines[i] = new string(digits);
        }
        return Encoding.UTF8.GetBytes(string.Join('\n', lines));
    }

    private static char Shift(char c) => c switch
    {
        >= '0' and <= '8' => (char)(c + 1),
        '9' => 'a',
        >= 'a' and <= 'e' => (char)(c + 1),
        'f' => '0',
        >= 'A' and <= 'E' => (char)(c + 1),
        'F' => '0',
        _ => c,
    };
}
