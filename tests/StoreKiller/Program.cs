using Engine.Store;

// usage: StoreKiller DB PREFIX [COUNT]
// Writes PREFIX0, PREFIX1, ... (an int and a string each) and prints "committed KEY" once each
// write has returned, until COUNT pairs are written or the process is killed. It gives up after
// a minute, so a writer whose test died does not run on.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: StoreKiller DB PREFIX [COUNT]");
    return 2;
}

string prefix = args[1];
int count = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : int.MaxValue;
using KeyValueStore store = KeyValueStore.Open(args[0]);
Console.WriteLine("open");
var deadline = DateTime.UtcNow.AddMinutes(1);
for (int i = 0; i < count && DateTime.UtcNow < deadline; i++)
{
    string key = prefix + i;
    store.SetInt(key, i);

    // strings of varying length, some spanning pages, so writes also land mid-checkpoint
    store.SetString(key + "_s", new string((char)('a' + (i % 26)), 1 + ((i * 397) % 3000)));
    Console.WriteLine("committed " + key);
}

Console.WriteLine("done");
return 0;
