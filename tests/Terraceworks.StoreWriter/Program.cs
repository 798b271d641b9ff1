using Terraceworks.Platform;

// Writes to a save store as fast as it can and prints the number of each set once it has returned,
// so a test can kill it mid-write and check that every reported value is still there.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Terraceworks.StoreWriter SAVE_FILE");
    return 64;
}
Engine.Boot(new EngineOptions());
using var store = SqliteKeyValueStore.Open(args[0]);
var stdout = Console.Out;
for (int i = 1; ; i++)
{
    store.SetInt("K" + i, i);
    store.SetString("Gold", (i * 1000.0).ToString("0", System.Globalization.CultureInfo.InvariantCulture));
    stdout.WriteLine(i);
    stdout.Flush();
}
