using Terraceworks.App;
using Terraceworks.Desktop;

var trace = StartupTrace.FromEnvironment();
trace?.Mark("main");
if (!DesktopOptions.TryParse(args, out var options, out var error))
{
    Console.Error.WriteLine(error);
    return 64;
}
// Asked-for output goes to standard output, so it can be piped.
if (options.ShowHelp)
{
    Console.Out.WriteLine(DesktopOptions.HELP);
    return 0;
}
if (options.ShowVersion)
{
    Console.Out.WriteLine("Terraceworks " + Launch.VERSION);
    return 0;
}

if (!DisplayProbe.HasDisplay(out var reason))
{
    Console.Error.WriteLine("Terraceworks: " + reason);
    return 3;
}

// No collection until the playable screen is up (the host ends it): see StartupHeap.
StartupHeap.Begin();
// Only a start that opens the game records what it compiled: a --help run would overwrite the record.
JitProfile.Start();
var dataDir = DataFolder.Resolve(options.DataDir);
GraphicsPreload.Start(dataDir);
return new DesktopHost(options, dataDir) { Trace = trace }.Run();
