using Microsoft.Data.Sqlite;
using Terraceworks.Platform;

// Child process for the store tests.
//   SAVE_FILE            writes to a save store as fast as it can and prints the number of each set
//                        once it has returned, so a test can kill it mid-write and check that every
//                        reported value is still there.
//   hold SAVE_FILE [exclusive]
//                        plays "another program": holds a write transaction on the file (and writes
//                        the key "other" inside it), prints "held", and commits when a line arrives on
//                        standard input.
if (args.Length == 1) return Write(args[0]);
if (args.Length >= 2 && args[0] == "hold") return Hold(args[1], args.Length > 2 && args[2] == "exclusive");
Console.Error.WriteLine("usage: Terraceworks.StoreWriter SAVE_FILE | hold SAVE_FILE [exclusive]");
return 64;

static int Write(string path)
{
    Engine.Boot(new EngineOptions());
    using var store = SqliteKeyValueStore.Open(path);
    var stdout = Console.Out;
    Span<char> coin = stackalloc char[24];
    for (int i = 1; ; i++)
    {
        store.SetInt("K" + i, i);
        store.SetString("Gold", (i * 1000.0).ToString("0", System.Globalization.CultureInfo.InvariantCulture));
        // The autosave's way: the value formatted into a buffer and set from it.
        (i * 1000L).TryFormat(coin, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        store.SetChars("Coin", coin[..n]);
        stdout.WriteLine(i);
        stdout.Flush();
    }
}

static int Hold(string path, bool exclusive)
{
    using var c = new SqliteConnection("Data Source=" + path + ";Pooling=False");
    c.Open();
    using (var begin = c.CreateCommand())
    {
        begin.CommandText = exclusive ? "BEGIN EXCLUSIVE;" : "BEGIN IMMEDIATE;";
        begin.ExecuteNonQuery();
    }
    if (!exclusive)
    {
        using var put = c.CreateCommand();
        put.CommandText = "INSERT INTO kv(key, kind, ival, fval, tval) VALUES('other', 0, 7, NULL, NULL) " +
                          "ON CONFLICT(key) DO UPDATE SET ival=7;";
        put.ExecuteNonQuery();
    }
    Console.Out.WriteLine("held");
    Console.Out.Flush();
    Console.In.ReadLine();
    using (var commit = c.CreateCommand())
    {
        commit.CommandText = "COMMIT;";
        commit.ExecuteNonQuery();
    }
    return 0;
}
