namespace Shoal;

/// <summary>The player's command line: its own switches, and everything else passed on to the application as launch arguments.</summary>
public sealed class PlayerOptions
{
    /// <summary>The persistent data folder (--data).</summary>
    public string? DataFolder { get; private set; }

    /// <summary>The shipped content (--content): a build output holding StreamingAssets/ and InternalRes/, or a streaming assets folder.</summary>
    public string? ContentFolder { get; private set; }

    /// <summary>Editor mode (--editor): the content source tree is read directly.</summary>
    public bool Editor { get; private set; }

    /// <summary>No window (--headless).</summary>
    public bool Headless { get; private set; }

    /// <summary>Frames to run before quitting (--frames); null runs until closed.</summary>
    public int? Frames { get; private set; }

    /// <summary>Where to write a screenshot after the frames (--screenshot).</summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>Window size (--size WxH).</summary>
    public (int Width, int Height) WindowSize { get; private set; } = (1280, 720);

    /// <summary>Curve authoring mode (--author [CURVE.json]) instead of the game.</summary>
    public bool Author { get; private set; }

    /// <summary>The curve file to author, relative to <see cref="CurveFolder"/> (or absolute inside it); null for "new_curve.json".</summary>
    public string? AuthorCurve { get; private set; }

    /// <summary>The folder curve files are opened from and saved to (--curves); by default the authored curve's folder, else the working directory.</summary>
    public string? CurveFolder { get; private set; }

    /// <summary>The folder under which the preview markers lie (--preview-base); by default the working directory.</summary>
    public string? PreviewBase { get; private set; }

    /// <summary>Arguments not meant for the player (e.g. "AppConfig:...").</summary>
    public List<string> Rest { get; } = [];

    /// <summary>Reads the command line; null with <paramref name="error"/> set when it is wrong.</summary>
    public static PlayerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new PlayerOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            string Value()
            {
                if (i + 1 >= args.Count) throw new FormatException(args[i] + " needs a value");
                return args[++i];
            }
            try
            {
                switch (args[i])
                {
                    case "--data": o.DataFolder = Path.GetFullPath(Value()); break;
                    case "--content": o.ContentFolder = Path.GetFullPath(Value()); break;
                    case "--editor": o.Editor = true; break;
                    case "--headless": o.Headless = true; break;
                    case "--author":
                        o.Author = true;
                        if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.AuthorCurve = args[++i];
                        break;
                    case "--curves": o.CurveFolder = Path.GetFullPath(Value()); break;
                    case "--preview-base": o.PreviewBase = Path.GetFullPath(Value()); break;
                    case "--screenshot": o.ScreenshotPath = Path.GetFullPath(Value()); break;
                    case "--frames":
                        var text = Value();
                        if (!int.TryParse(text, out var n) || n < 1) throw new FormatException("--frames needs a positive number, not " + text);
                        o.Frames = n;
                        break;
                    case "--size":
                        var size = Value().Split('x');
                        if (size.Length != 2 || !int.TryParse(size[0], out var w) || !int.TryParse(size[1], out var h) || w < 1 || h < 1)
                            throw new FormatException("--size needs WIDTHxHEIGHT");
                        o.WindowSize = (w, h);
                        break;
                    default: o.Rest.Add(args[i]); break;
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        if (o.Headless && o.ScreenshotPath is not null)
        {
            error = "--screenshot needs a window; drop --headless (use xvfb-run without a display)";
            return null;
        }
        if (o.Author && o.CurveFolder is null)
        {
            var curve = o.AuthorCurve is null ? null : Path.GetFullPath(o.AuthorCurve);
            o.CurveFolder = curve is null ? Directory.GetCurrentDirectory() : Path.GetDirectoryName(curve)!;
            if (curve is not null) o.AuthorCurve = Path.GetFileName(curve);
        }
        return o;
    }
}
