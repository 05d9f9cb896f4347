using Quillmere.Platform;

// Usage: Quillmere.StoreWriter <store file>
// Carries on from the stored counter, so the parent can check that every kill left the last completed write.
// Each write stores "counter" and a "text" derived from it; a store holding one without the other was torn.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Quillmere.StoreWriter <store file>");
    return 2;
}

var log = new GameLog();
log.AddSink(new ConsoleLogSink());
var store = new FilePreferenceStore(args[0], log);
int counter = store.GetInt("counter");
bool announced = false;
while (true)
{
    counter++;
    store.SetInt("counter", counter);
    store.SetString("text", Payload(counter));
    store.SetInt("check", ~counter);
    store.Flush();
    if (!announced)
    {
        // The parent kills only after the first completed write.
        Console.WriteLine("writing");
        Console.Out.Flush();
        announced = true;
    }
}

// Sizes vary from a few bytes to tens of kilobytes so that kills land inside the file write as well as around it.
static string Payload(int n) => n + ":" + new string((char)('a' + n % 26), (int)((long)n * 7919 % 40000));
