using Engine.Store;

// usage: StoreKiller DB PREFIX [COUNT [MODE]]
// MODE "pairs" (the default): writes PREFIX0, PREFIX1, ... (an int and a string each) and prints
// "committed KEY" once each write has returned.
// MODE "batch": each step writes PREFIXi_0 ... PREFIXi_4 and raises PREFIXcount by one, all in one
// batch, and prints "committed PREFIXi" once the batch has returned.
// MODE "add": each step raises the counter PREFIXcount by one in a batch (a read-modify-write).
// Runs until COUNT steps are done (-1: no end) or the process is killed. It gives up after a
// minute, so a writer whose test died does not run on.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: StoreKiller DB PREFIX [COUNT [MODE]]");
    return 2;
}

string prefix = args[1];
int count = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : -1;
if (count < 0)
{
    count = int.MaxValue;
}

string mode = args.Length > 3 ? args[3] : "pairs";
using KeyValueStore store = KeyValueStore.Open(args[0]);
Console.WriteLine("open");
var deadline = DateTime.UtcNow.AddMinutes(1);
string counter = prefix + "count";
for (int i = 0; i < count && DateTime.UtcNow < deadline; i++)
{
    string key = prefix + i;
    switch (mode)
    {
        case "batch":
            store.Batch(() =>
            {
                for (int j = 0; j < 5; j++)
                {
                    store.SetInt(key + "_" + j, i);
                }

                store.SetInt(counter, store.GetInt(counter, 0) + 1);
            });
            break;
        case "add":
            store.Batch(() => store.SetInt(counter, store.GetInt(counter, 0) + 1));
            break;
        default:
            store.SetInt(key, i);

            // strings of varying length, some spanning pages, so writes also land mid-checkpoint
            store.SetString(key + "_s", new string((char)('a' + (i % 26)), 1 + ((i * 397) % 3000)));
            break;
    }

    Console.WriteLine("committed " + key);
}

Console.WriteLine("done");
return 0;
