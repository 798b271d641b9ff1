using Terraceworks.Bench;

// dotnet run -c Release --project bench/Terraceworks.Bench -- [--out DIR] [name ...]
// With no name every benchmark runs. Pictures and files go to DIR, else to a fresh temporary folder.
var names = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--out")
    {
        if (i + 1 >= args.Length || string.IsNullOrWhiteSpace(args[i + 1]))
        {
            Console.Error.WriteLine("--out needs a folder");
            return 2;
        }
        BenchOutput.Given = args[++i];
    }
    else names.Add(args[i]);
}
var all = BenchRegistry.All;
var wanted = names.Count == 0 ? all.Keys.ToList() : names;
foreach (var name in wanted)
{
    if (!all.TryGetValue(name, out var run))
    {
        Console.Error.WriteLine($"unknown benchmark {name}; known: {string.Join(", ", all.Keys)}");
        return 2;
    }
    Console.WriteLine($"== {name}");
    run();
}
return 0;
