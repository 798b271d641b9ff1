namespace Terraceworks.Desktop;

/// <summary>Command-line options of the desktop host (the game itself takes none).</summary>
public sealed class DesktopOptions
{
    public string DataDir;
    public int Width = 450;
    public int Height = 800;
    /// <summary>Run this many frames, save the screenshot (if any) and exit; 0 runs until closed.</summary>
    public int Frames;
    public string Screenshot;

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
                    case "--data-dir": options.DataDir = Next(); break;
                    case "--size":
                        var parts = Next().Split('x', 'X');
                        if (parts.Length != 2 || !int.TryParse(parts[0], out options.Width) || !int.TryParse(parts[1], out options.Height)
                            || options.Width < 100 || options.Height < 100 || options.Width > 8000 || options.Height > 8000)
                            throw new FormatException("--size takes WxH, for example 450x800");
                        break;
                    case "--frames":
                        if (!int.TryParse(Next(), out options.Frames) || options.Frames < 1) throw new FormatException("--frames takes a positive whole number");
                        break;
                    case "--screenshot": options.Screenshot = Next(); break;
                    case "-h":
                    case "--help":
                        error = USAGE;
                        return false;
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
        "usage: Terraceworks.Desktop [--data-dir DIR] [--size WxH] [--frames N] [--screenshot FILE.png]";
}
