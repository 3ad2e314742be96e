using Longhaul.Engine.Logging;
using Longhaul.Engine.Storage;

// Usage: Longhaul.StoreWriter <folder>
// Writes generation after generation of a store whose every key holds the generation number, so a reader can
// tell a whole file (all keys equal) from a torn one. Prints "ready" once the first generation is saved.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Longhaul.StoreWriter <folder>");
    return 2;
}

var store = new PreferenceStore(args[0], new Logger());
const int Keys = 200;
for (int generation = 1; ; generation++)
{
    for (int k = 0; k < Keys; k++) store.SetInt($"Key{k}", generation);
    store.SetString("Padding", new string('x', 4096 + generation % 7));
    store.SaveIfChanged();
    if (generation == 1)
    {
        Console.WriteLine("ready");
        Console.Out.Flush();
    }
}
