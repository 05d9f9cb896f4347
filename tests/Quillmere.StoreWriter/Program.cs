using Quillmere.Platform;

// Usage: Quillmere.StoreWriter <store file>
// Carries on from the stored counter, so the parent can check that every kill left a whole, later store.
// Each change stores one "record": the counter, its complement and a payload derived from it, so a value that was
// cut short or mixed from two saves shows. After one flush it only changes the value, as the game does, and the
// store's writer thread saves it, now and then at once on request, as the game's pauses and deaths ask.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Quillmere.StoreWriter <store file>");
    return 2;
}

var log = new GameLog();
log.AddSink(new ConsoleLogSink());
var store = new FilePreferenceStore(args[0], log);
int counter = StoredCounter(store.GetString("record"));
bool announced = false;
while (true)
{
    counter++;
    store.SetString("record", Record(counter));
    if (counter % 64 == 0) store.RequestSave();
    if (!announced)
    {
        store.Flush();
        // The parent kills only after the first completed write.
        Console.WriteLine("writing");
        Console.Out.Flush();
        announced = true;
    }
}

// Sizes vary from a few bytes to tens of kilobytes so that kills land inside the file write as well as around it.
static string Record(int n) => n + ":" + ~n + ":" + new string((char)('a' + n % 26), (int)((long)n * 7919 % 40000));

static int StoredCounter(string record) => record.Length == 0 ? 0 : int.Parse(record[..record.IndexOf(':')]);
