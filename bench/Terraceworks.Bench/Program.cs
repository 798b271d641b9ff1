using Terraceworks.Bench;

// dotnet run -c Release --project bench/Terraceworks.Bench -- [name ...]
// With no name every benchmark runs.
var all = BenchRegistry.All;
var wanted = args.Length == 0 ? all.Keys.ToList() : args.ToList();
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
