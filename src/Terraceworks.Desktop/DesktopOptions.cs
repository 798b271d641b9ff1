namespace Terraceworks.Desktop;

/// <summary>Command-line options of the desktop host (the game itself takes none).</summary>
public sealed class DesktopOptions
{
    /// <summary>Below this the interface's text is too small to read.</summary>
    public const int MIN_WIDTH = 360;
    public const int MIN_HEIGHT = 640;
    public const int DEFAULT_WIDTH = 450;
    public const int DEFAULT_HEIGHT = 800;

    public string DataDir;
    public int Width = DEFAULT_WIDTH;
    public int Height = DEFAULT_HEIGHT;
    /// <summary>True when --size was given: it wins over the size remembered from the last run.</summary>
    public bool SizeGiven;
    /// <summary>Run this many frames, save the screenshot (if any) and exit; 0 runs until closed.</summary>
    public int Frames;
    public string Screenshot;
    /// <summary>Print the usage or the version on standard output and exit.</summary>
    public bool ShowHelp;
    public bool ShowVersion;
    /// <summary>Print start-up and frame times on standard output at exit; frames after start-up run uncapped.</summary>
    public bool Timing;

    public static bool TryParse(string[] args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Length) throw new FormatException(a + " needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--data-dir":
                        options.DataDir = Next();
                        // An empty value is a script's unset variable, not a wish for the default folder.
                        if (string.IsNullOrWhiteSpace(options.DataDir)) throw new FormatException("--data-dir needs a folder, not an empty text");
                        break;
                    case "--size":
                        var parts = Next().Split('x', 'X');
                        if (parts.Length != 2 || !int.TryParse(parts[0], out options.Width) || !int.TryParse(parts[1], out options.Height)
                            || options.Width < MIN_WIDTH || options.Height < MIN_HEIGHT || options.Width > 8000 || options.Height > 8000)
                            throw new FormatException($"--size takes WxH from {MIN_WIDTH}x{MIN_HEIGHT} up, for example {DEFAULT_WIDTH}x{DEFAULT_HEIGHT}");
                        options.SizeGiven = true;
                        break;
                    case "--frames":
                        if (!int.TryParse(Next(), out options.Frames) || options.Frames < 1) throw new FormatException("--frames takes a positive whole number");
                        break;
                    case "--screenshot":
                        options.Screenshot = Next();
                        if (string.IsNullOrWhiteSpace(options.Screenshot)) throw new FormatException("--screenshot needs a file name");
                        break;
                    case "-h":
                    case "--help":
                        options.ShowHelp = true;
                        break;
                    case "--version":
                        options.ShowVersion = true;
                        break;
                    case "--timing":
                        options.Timing = true;
                        break;
                    default:
                        throw new FormatException("unknown option " + a);
                }
            }
            catch (FormatException ex)
            {
                error = ex.Message + Environment.NewLine + USAGE;
                return false;
            }
        }
        if (options.Screenshot != null && options.Frames == 0) options.Frames = 60;
        return true;
    }

    public const string USAGE =
        "usage: Terraceworks.Desktop [--data-dir DIR] [--size WxH] [--frames N] [--screenshot FILE.png] [--timing] [--version] [--help]";

    public const string HELP = USAGE + @"

  --data-dir DIR        where the save, the logs and the event logs live
                        (default $XDG_DATA_HOME/terraceworks, else ~/.local/share/terraceworks)
  --size WxH            window size, at least 360x640 (default: the size of the last run, else 450x800)
  --frames N            run N frames, then exit
  --screenshot FILE     save a PNG of the last frame (with --frames; 60 frames when not given)
  --timing              print the time to the playable screen and the frame times at exit
                        (frames after start-up then run as fast as they can)
  --version             print the version and exit
  -h, --help            print this help and exit";
}
