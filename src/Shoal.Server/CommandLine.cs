/*
 * Turns the argument list into the options a ContentServer is built from, plus a list of fault
 * rules. One pass collects raw values, then checks that span several arguments run, and only then
 * are the environment and the rules file read. The rules come back beside the options because
 * ContentServerOptions has no place for them.
 */
using System.Globalization;

namespace Shoal.Server;

/// <summary>
/// The arguments of shoal-serve: --root DIR (required), --port N (default 8080), --bind ADDR (default 127.0.0.1),
/// --cert FILE.pfx with --cert-password-env VAR (the password is read from that variable, never from the command
/// line), --faults RULES.json, --quiet.
/// </summary>
public static class CommandLine
{
    /// <summary>The usage text.</summary>
    public const string Usage =
        "usage: shoal-serve --root DIR [--port N] [--bind ADDR] [--cert FILE.pfx [--cert-password-env VAR]] [--faults RULES.json] [--quiet]";

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with a message for the user when they do not fit.</summary>
    public static (ContentServerOptions Options, IReadOnlyList<FaultRule> Faults) Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        string? root = null, bind = null, cert = null, passwordVariable = null, faultsFile = null;
        var port = 8080;
        var quiet = false;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // The one switch without a value, so it must be handled before the lookahead below,
            // which would otherwise consume the next argument.
            if (name == "--quiet")
            {
                quiet = true;
                continue;
            }
            if (i + 1 >= args.Count)
                throw new ArgumentException(name + " needs a value");
            // Advancing i here skips the value on the next turn. It is taken as is, even if it
            // starts with "--", and a repeated argument overwrites the earlier one.
            var value = args[++i];
            switch (name)
            {
                case "--root": root = value; break;
                case "--bind": bind = value; break;
                case "--cert": cert = value; break;
                case "--cert-password-env": passwordVariable = value; break;
                case "--faults": faultsFile = value; break;
                case "--port":
                    // NumberStyles.None admits digits only, so "-1" and "+80" fail to parse and
                    // only the upper bound needs a test; 0 passes and lets the system choose.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                        throw new ArgumentException("--port needs a number from 0 to 65535");
                    break;
                default:
                    throw new ArgumentException("unknown argument " + name);
            }
        }
        if (root is null)
            throw new ArgumentException("--root is required");
        // ContentServer.StartAsync runs IPAddress.Parse on this text, so a host name such as
        // "localhost" is refused here first.
        if (bind is not null && !System.Net.IPAddress.TryParse(bind, out _))
            throw new ArgumentException("--bind needs an IP address");
        if (passwordVariable is not null && cert is null)
            throw new ArgumentException("--cert-password-env needs --cert");
        string? password = null;
        if (passwordVariable is not null)
        {
            password = environment(passwordVariable);
            if (password is null)
                throw new ArgumentException("environment variable " + passwordVariable + " is not set");
        }
        // Without a rules file the list is empty, not null.
        var faults = faultsFile is null ? [] : FaultRuleSet.ParseJson(File.ReadAllText(faultsFile));
        var options = new ContentServerOptions
        {
            Root = root,
            Port = port,
            BindAddress = bind ?? "127.0.0.1",
            CertificatePath = cert,
            CertificatePassword = password,
            Log = quiet ? null : Console.WriteLine,
        };
        return (options, faults);
    }
}
