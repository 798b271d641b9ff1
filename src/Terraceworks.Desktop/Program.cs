using Terraceworks.Desktop;

if (!DesktopOptions.TryParse(args, out var options, out var error))
{
    Console.Error.WriteLine(error);
    return args.Contains("--help") || args.Contains("-h") ? 0 : 64;
}

if (!DisplayProbe.HasDisplay(out var reason))
{
    Console.Error.WriteLine("Terraceworks: " + reason);
    return 3;
}

var dataDir = DataFolder.Resolve(options.DataDir);
return new DesktopHost(options, dataDir).Run();
